// What a desktop window offers the settings: window mode, size, vsync, frame cap; and the clipboard.
namespace Tarnholt.Platform;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode { Windowed = 0, Borderless = 1, Fullscreen = 2 }

/// <summary>What the player chose for the window; applied at once by <see cref="IDesktopWindow.ApplyVideo"/>.</summary>
public struct VideoMode
{
    public WindowMode mode;
    /// <summary>The window's size in windowed mode and the screen mode's in fullscreen; 0 x 0 for the desktop's own.</summary>
    public int width, height;
    public bool vsync;
    /// <summary>The most frames a second (0: no cap of its own; the game's own rate still holds).</summary>
    public int frameCap;
}

/// <summary>A backend with a desktop window: the settings reach it through here.</summary>
public interface IDesktopWindow
{
    /// <summary>The size of the monitor the window is on.</summary>
    (int w, int h) DesktopSize { get; }
    void ApplyVideo(VideoMode v);
    /// <summary>The last mode applied (F11 changes it too).</summary>
    VideoMode Video { get; }
    /// <summary>The mode the platform really gave for the last one applied (a window manager may refuse one).</summary>
    WindowMode Given => Video.mode;
    /// <summary>The 3D scene's share of the window's pixels, in percent (50..100): the scene is drawn at that many
    /// pixels and scaled up to the window; the interface keeps the window's own.</summary>
    int renderScale { get; set; }
    /// <summary>The renderer draws on the processor (llvmpipe and the like).</summary>
    bool SoftwareRenderer { get; }
}

/// <summary>The render scale's choices.</summary>
public static class RenderScales
{
    public const int Min = 50, Max = 100, Step = 10;

    /// <summary>The side of the 3D picture for a window side and a share of the pixels (the square root per side).</summary>
    public static int Side(int windowSide, int percent) => percent >= Max ? windowSide : Math.Max(1, (int)MathF.Round(windowSide * MathF.Sqrt(percent / 100f)));
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    /// <summary>Put text on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard that only remembers (no window, and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public readonly List<string> texts = new();
    public string text => texts.Count > 0 ? texts[^1] : null;
    public bool SetText(string t) { texts.Add(t); return true; }
}
