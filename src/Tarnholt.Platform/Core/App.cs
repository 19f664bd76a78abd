// Application-level facts and requests: frame-rate cap, back key, tilt, opened links, quit.
using System.Diagnostics;

namespace Tarnholt.Platform;

/// <summary>Application-level facts and requests.</summary>
public static class App
{
    static IBackend _backend;
    public static int targetFrameRate = -1;
    public static bool keepScreenOn;
    public static bool isHeadless => _backend == null || _backend.IsHeadless;
    /// <summary>The desktop has no accelerometer; headless tests may pretend it has one.</summary>
    public static bool supportsAccelerometer;
    /// <summary>Escape acts as the phone's back key on the desktop.</summary>
    public static bool hasBackKey = true;
    public static readonly List<string> openedUrls = new();
    /// <summary>The system clipboard (a remembering one without a window); tests may put their own.</summary>
    public static IClipboard clipboard = new MemoryClipboard();
    /// <summary>The share sheet: on the desktop, the clipboard.</summary>
    public static IShareSheet shareSheet = new ClipboardShareSheet();
    /// <summary>The desktop window's controls, or null.</summary>
    public static IDesktopWindow window => _backend as IDesktopWindow;
    internal static void Reset(IBackend b) { _backend = b; targetFrameRate = -1; supportsAccelerometer = false; openedUrls.Clear(); clipboard = b as IClipboard ?? new MemoryClipboard(); UISystem.userScale = 1f; }
    public static void Quit() { if (Engine.Current != null) Engine.Current.quitRequested = true; }

    /// <summary>Open an http(s) page in the user's browser; any other scheme is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "https" && u.Scheme != "http")) { Log.Info($"refused to open \"{url}\""); return false; }
        openedUrls.Add(u.AbsoluteUri);
        if (isHeadless) return true;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(u.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e) { Log.Info($"could not open the browser: {e.Message}"); return false; }
    }
}
