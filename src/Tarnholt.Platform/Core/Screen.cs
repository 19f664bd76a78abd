// The size of the screen in pixels.
namespace Tarnholt.Platform;

/// <summary>The size of the screen in pixels (the reference 1280x720 without a backend).</summary>
public static class Screen
{
    public static int width => Engine.Current?.backend.ScreenWidth ?? 1280;
    public static int height => Engine.Current?.backend.ScreenHeight ?? 720;
}
