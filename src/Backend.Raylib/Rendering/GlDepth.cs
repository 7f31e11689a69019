using System.Runtime.InteropServices;

namespace GarageIdle.Backend;

/// <summary>
/// Clears only the depth buffer, for cameras that draw over earlier ones. raylib offers no depth-only clear, so the
/// call goes straight to the system's OpenGL library (the context raylib made is current on this thread).
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _resolved;

    public static bool Clear()
    {
        if (!_resolved)
        {
            _resolved = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glClear", out var fn)) { _glClear = (delegate* unmanaged<uint, void>)fn; break; }
            }
            if (_glClear == null) Engine.Log.Warning("No OpenGL library found for depth-only clears; later cameras share depth with earlier ones.");
        }
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }
}
