// The raylib window's settings side: mode, size, vsync, frame cap, focus, clipboard and physical keys.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>The window's settings side: mode, size, vsync, frame cap, focus, clipboard and the physical keys.</summary>
public sealed partial class RaylibBackend
{
    VideoMode _video;
    /// <summary>The window size to go back to when leaving a fullscreen mode.</summary>
    int _windowedW = 1280, _windowedH = 720;

    public VideoMode Video => _video;
    WindowMode _given;
    public WindowMode Given => _given;

    public int renderScale { get; set; } = RenderScales.Max;
    public bool SoftwareRenderer => IsSoftwareRenderer(Renderer);

    public (int w, int h) DesktopSize
    {
        get
        {
            if (!_open) return (_w, _h);
            int m = GetCurrentMonitor();
            int w = GetMonitorWidth(m), h = GetMonitorHeight(m);
            return w > 0 && h > 0 ? (w, h) : (_w, _h);
        }
    }

    public void ApplyVideo(VideoMode v)
    {
        if (!_open) { _video = v; return; }
        // leave the current fullscreen mode first, so that each mode starts from a plain window
        if (IsWindowFullscreen()) ToggleFullscreen();
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        var (dw, dh) = DesktopSize;
        int w = v.width > 0 ? v.width : dw, h = v.height > 0 ? v.height : dh;
        switch (v.mode)
        {
            case WindowMode.Windowed:
                // a window as big as the desktop would hide its own frame: fit it
                var (fw, fh) = DisplayProbe.Fit(w, h, dw, dh);
                SetWindowSize(fw, fh);
                SetWindowPosition(Math.Max(0, (dw - fw) / 2), Math.Max(0, (dh - fh) / 2));
                _windowedW = fw; _windowedH = fh;
                break;
            case WindowMode.Borderless:
                ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // the monitor's own mode, which a window manager hands over whole; a chosen window size that
                // differs from it is for the window
                SetWindowSize(dw, dh);
                ToggleFullscreen();
                break;
        }
        _given = v.mode;
        // a window manager may take the request and still frame the window: look again once it has been shown
        _fullscreenCheck = v.mode == WindowMode.Fullscreen ? FullscreenCheckFrames : 0;
        _fullscreenRetried = false;
        if (v.mode == WindowMode.Fullscreen && !IsWindowFullscreen())
        {
            // refused: fill the screen without a frame instead, and say so
            ToggleBorderlessWindowed();
            _given = WindowMode.Borderless;
            Log.Info("window: fullscreen was refused; borderless instead");
        }
        // measuring uncapped: no vsync either
        if (v.vsync && !_uncapped) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
        _video = v;
        _fps = -1;
        UpdateSize();
        Log.Info($"window: {v.mode.ToString().ToLowerInvariant()} {(v.width > 0 ? $"{v.width}x{v.height}" : "at the desktop's size")}, vsync {(v.vsync ? "on" : "off")}, frame cap {(v.frameCap > 0 ? v.frameCap.ToString() : "none")}");
    }

    const int FullscreenCheckFrames = 12;
    int _fullscreenCheck;
    bool _fullscreenRetried;

    /// <summary>Fullscreen as the screen shows it: the window's picture at the monitor's corner and of its size.</summary>
    bool FullscreenOnScreen()
    {
        var (dw, dh) = DesktopSize;
        var at = GetWindowPosition();
        return IsWindowFullscreen() && (int)at.X == 0 && (int)at.Y == 0 && GetScreenWidth() >= dw && GetScreenHeight() >= dh;
    }

    /// <summary>A few frames after fullscreen was asked for: if the window manager framed the window instead (it can
    /// take the request before the window is shown and ignore it), ask once more; if it is still framed, fill the
    /// screen without a frame and say so, rather than claim a fullscreen the player can't see.</summary>
    void CheckFullscreenGiven()
    {
        if (_fullscreenCheck <= 0 || --_fullscreenCheck > 0) return;
        if (_video.mode != WindowMode.Fullscreen || FullscreenOnScreen()) return;
        var (dw, dh) = DesktopSize;
        if (IsWindowFullscreen()) ToggleFullscreen();
        if (!_fullscreenRetried)
        {
            _fullscreenRetried = true;
            SetWindowSize(dw, dh);
            ToggleFullscreen();
            _fullscreenCheck = FullscreenCheckFrames;
            return;
        }
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        _given = WindowMode.Borderless;
        UpdateSize();
        Log.Info("window: the window manager framed the fullscreen window; borderless instead");
    }

    /// <summary>F11: borderless fullscreen and back to the window as it was.</summary>
    void ToggleFullscreenKey()
    {
        var v = _video;
        v.mode = v.mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        if (v.mode == WindowMode.Windowed && v.width <= 0) { v.width = _windowedW; v.height = _windowedH; }
        ApplyVideo(v);
    }

    /// <summary>The game's rate under the player's cap (a cap only ever lowers it).</summary>
    int CappedRate(int fps) => DrawRate(_uncapped, fps, _video.frameCap);

    /// <summary>Drawn frames a second (0: no cap) from the window's own rate <paramref name="fps"/> and the player's
    /// <paramref name="frameCap"/>, which only ever lowers it; measuring <paramref name="uncapped"/> lifts both.</summary>
    internal static int DrawRate(bool uncapped, int fps, int frameCap)
    {
        if (uncapped) return 0;
        if (frameCap <= 0) return fps;
        return fps <= 0 ? frameCap : Math.Min(fps, frameCap);
    }

    void ReadCodes(RawInput raw)
    {
        foreach (int c in KeyCodes.All) raw.codes[c] = IsKeyDown((KeyboardKey)c);
        raw.minimized = IsWindowMinimized();
        raw.focused = IsWindowFocused() && !raw.minimized;
    }

    public bool SetText(string text)
    {
        if (!_open) return false;
        try { SetClipboardText(text ?? ""); return true; }
        catch (Exception e) { Log.Info($"clipboard: {e.Message}"); return false; }
    }
}
