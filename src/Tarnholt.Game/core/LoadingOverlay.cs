// The full-screen "Loading..." button shown while a background scene load runs.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The full-screen "Loading..." button shown while a background scene load runs.</summary>
public static class LoadingOverlay
{
    /// <summary>Restyle when the font differs (font, colour, text a <paramref name="divisor"/>-th of the screen width),
    /// then draw the overlay while a load runs.</summary>
    public static void Draw(string font, Color32 color, SceneLoad ao, int divisor = 10)
    {
        if (Gui.font != font)
        {
            Gui.font = font;
            Gui.color = color;
            Gui.buttonFontSize = Screen.width / divisor;
        }
        if (ao != null) Gui.Button(0, 0, Screen.width, Screen.height, "Loading...");
    }
}
