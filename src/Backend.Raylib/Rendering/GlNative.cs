using System.Runtime.InteropServices;

namespace GarageIdle.Backend;

/// <summary>
/// The few OpenGL calls raylib does not offer: a depth-only clear (for cameras drawing over earlier ones) and the
/// renderer's name. They go straight to the system's OpenGL library; the context raylib made is current on this thread.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Renderer = 0x1F01;
    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<uint, byte*> _glGetString;

    private static bool _resolved;

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear)) _glClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var str)) _glGetString = (delegate* unmanaged<uint, byte*>)str;

            if (_glClear != null) break;
        }
        if (_glClear == null) Engine.Log.Warning("No OpenGL library found for depth-only clears; later cameras share depth with earlier ones.");
    }

    public static bool ClearDepth()
    {
        Resolve();
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }

    /// <summary>The OpenGL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" when unknown.</summary>
    public static string RendererName()
    {
        Resolve();
        if (_glGetString == null) return "";
        var p = _glGetString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Renderers that draw on the processor, where multisampling costs several times the frame.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
