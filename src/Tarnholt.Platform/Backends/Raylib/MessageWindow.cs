// A small window that shows one message and closes on any key, click or pad button.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>One message in a window of its own, for a launch that cannot go on (the player started the game from
/// an icon and sees no terminal). Check <see cref="DisplayProbe"/> first.</summary>
public static class MessageWindow
{
    /// <summary>Show <paramref name="message"/> until a key, a click, a pad button or the window's close, or
    /// <paramref name="seconds"/>; <paramref name="frames"/> ≥ 0 closes it after that many drawn frames (tests),
    /// and <paramref name="screenshot"/> keeps the last one as a PNG.</summary>
    public static void Show(string title, string message, float seconds = 15f, int frames = -1, string screenshot = null)
    {
        RaylibLog.Install();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(0);
        InitWindow(640, 180, title ?? "");
        if (!IsWindowReady()) return;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(30);
        const int size = 22, hintSize = 16;
        const string hint = "Press any key to close";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int n = 0; ; n++)
        {
            bool last = frames >= 0 && n + 1 >= frames;
            BeginDrawing();
            ClearBackground(new Color(24, 26, 32, 255));
            int w = GetScreenWidth(), h = GetScreenHeight();
            int tw = MeasureText(message, size);
            DrawText(message, Math.Max(8, (w - tw) / 2), h / 2 - size, size, Color.RayWhite);
            DrawText(hint, (w - MeasureText(hint, hintSize)) / 2, h / 2 + size, hintSize, new Color(160, 166, 178, 255));
            if (last && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = LoadImageFromScreen();
                ExportImage(img, screenshot);
                UnloadImage(img);
            }
            EndDrawing();
            if (last || WindowShouldClose() || clock.Elapsed.TotalSeconds >= seconds) break;
            if (n > 2 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left) || GetGamepadButtonPressed() > 0)) break;
        }
        CloseWindow();
    }
}
