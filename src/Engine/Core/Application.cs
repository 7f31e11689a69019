using System.Diagnostics;

namespace GarageIdle.Engine;

/// <summary>Process-level facts the game asks about: where data lives, whether it is quitting, the frame-rate wish.</summary>
public sealed class ApplicationState
{
    public string persistentDataPath { get; set; } = DefaultDataPath();
    public int targetFrameRate { get; set; } = 60;
    public string version { get; set; } = "1.0.0";
    public bool QuitRequested { get; internal set; }
    public bool IsQuitting { get; internal set; }
    public bool isFocused { get; set; } = true;
    public bool isHeadless { get; set; } = true;
    /// <summary>Whether a network is thought reachable; the remote services set it.</summary>
    public bool internetReachable { get; set; } = true;
    /// <summary>Called to open an address in the user's browser; the desktop host sets it.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>XDG data folder (~/.local/share/garage-idle) unless overridden.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            if (OperatingSystem.IsWindows()) xdg = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            else xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "garage-idle");
    }
}

public static class Application
{
    private static ApplicationState S => Runtime.Current.Application;
    public static string persistentDataPath => S.persistentDataPath;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static string version => S.version;
    public static bool isFocused => S.isFocused;
    public static bool internetReachability => S.internetReachable;

    /// <summary>Asks the host to end the run after this frame; quit notifications follow.</summary>
    public static void Quit() { S.QuitRequested = true; }

    /// <summary>Opens a web address. Only http and https are passed on, never a command or file.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only web addresses are opened.");
            return;
        }
        var opener = S.UrlOpener;
        if (opener != null) { opener(uri.AbsoluteUri); return; }
        Log.Info($"OpenURL {uri.AbsoluteUri}");
    }

    /// <summary>
    /// Opens a page the game wrote itself (an existing local file) with the same handler as web addresses. The path
    /// is the game's own, never outside input; it is passed on as a file address.
    /// </summary>
    public static void OpenFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            Log.Warning($"Refused to open '{full}': no such file.");
            return;
        }
        string uri = new Uri(full).AbsoluteUri;
        var opener = S.UrlOpener;
        if (opener != null) { opener(uri); return; }
        Log.Info($"OpenFile {uri}");
    }

    /// <summary>Opens an address with the desktop's handler, passing it as a single argument.</summary>
    public static void OpenWithDesktop(string absoluteUri)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(absoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) { Log.Warning($"Could not open {absoluteUri}: {e.Message}"); }
    }
}
