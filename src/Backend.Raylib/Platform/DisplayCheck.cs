using System.Runtime.InteropServices;

namespace GarageIdle.Backend;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: when GLFW finds no display raylib carries on
/// into OpenGL calls and the process dies with a segmentation fault instead of a message. raylib's Linux library
/// speaks X11 only (it loads libX11.so.6 itself), so on Linux the check is the one GLFW will make: connect to
/// the X server named by DISPLAY (and hang up only once the window is open). Windows and macOS always have a
/// desktop to draw on.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when the window can be opened; otherwise the reason, as one line for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), TryConnectX11);
    }

    /// <summary>The rule, with the connection attempt passed in: it answers null when libX11 cannot be loaded.</summary>
    internal static string? Problem(string? display, Func<string, bool?> connect)
    {
        const string Hint = "start it from a desktop session, or run it with --headless.";
        if (string.IsNullOrWhiteSpace(display))
            return $"Cannot open the game window: no display (DISPLAY is not set); {Hint}";
        return connect(display) switch
        {
            null => $"Cannot open the game window: the X11 client library (libX11.so.6) is not installed; install it (libx11-6), or run it with --headless.",
            false => $"Cannot open the game window: the display {display} does not answer; {Hint}",
            true => null,
        };
    }

    private static nint _lib, _connection, _close;

    /// <summary>
    /// Connects to the X server and keeps the connection until <see cref="Release"/>: an X server such as Xvfb resets
    /// when its last client hangs up, and GLFW connecting during that reset fails (and raylib then crashes).
    /// </summary>
    private static bool? TryConnectX11(string display)
    {
        if (_connection != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        // Null asks for the display named by DISPLAY, exactly as GLFW will.
        nint connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (connection == 0)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        (_lib, _connection, _close) = (lib, connection, close);
        return true;
    }

    /// <summary>Hangs up the check's connection; call once the window is open (GLFW then holds its own).</summary>
    public static void Release()
    {
        if (_connection == 0) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_connection);
        NativeLibrary.Free(_lib);
        _lib = _connection = _close = 0;
    }
}
