// The registry of the game's scenes and resources with the engine.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Registers the game's scenes and resources with the engine.</summary>
public static class GameContent
{
    /// <summary>
    /// Set by the first RegisterResources call and not cleared here, so a second Engine in the same
    /// process gets its own scenes while the resources are registered only once.
    /// </summary>
    static bool _resources;

    public static void Register(Engine e)
    {
        RegisterResources();
        DesktopSettings.ApplyRuntime(e);
        var t = e.scenes;
        // A menu scene's number is its position in MenuNames, so reordering that array renumbers
        // the scenes.
        for (int i = 0; i < SceneIds.MenuNames.Length; i++) t.Name(i, SceneIds.MenuNames[i]);
        t.Name(SceneIds.SpinWheelAfterRace, SceneIds.SpinWheelAfterRaceName);
        t.Register(SceneIds.Endless, SceneIds.EndlessName, () => RaceScene.Build(SceneIds.EndlessName));
        t.Register(SceneIds.TimeAttack, SceneIds.TimeAttackName, () => RaceScene.Build(SceneIds.TimeAttackName));
        for (int level = 1; level <= SceneIds.LevelCount; level++)
        {
            // The builder lambda captures this per-pass string; capturing the loop's shared
            // counter instead would make a builder run after the loop see LevelCount + 1.
            string name = level.ToString();
            t.Register(SceneIds.OfLevel(level), name, () => RaceScene.Build(name));
        }
        MenuScenes.Register(e);
        SpinWheelScenes.Register(e);
        RaceReplays.Attach(e);
        SaveNotices.Attach(e);
    }

    /// <summary>
    /// Can be called without an engine, and repeated calls return at once.
    /// </summary>
    public static void RegisterResources()
    {
        if (_resources) return;
        _resources = true;
        foreach (var path in SoundBank.Paths)
        {
            string p = path;
            Resources.Register(p, () => SoundBank.Create(p));
        }
        // Built from the program's own folder, so the fonts are found whatever the working
        // directory is.
        string fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        Fonts.Register(Ui.Display, Path.Combine(fonts, "BebasNeue-Bold.otf"));
        Fonts.Register(Fonts.Body, Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
        // Loading this key yields the font's name, the same one registered with Fonts above, not
        // font data.
        Resources.Register(Ui.Display, () => Ui.Display);
        foreach (var path in RaceGeometry.VehiclePaths)
        {
            string vp = path;
            Resources.Register(vp, () => VehicleTemplates.Vehicle(vp));
        }
        // The flag picks the drawing: false for brake or left, true for accelerator or right.
        Resources.Register("Brake", () => new Sprite("Brake", SpriteArt.Pedal(false)));
        Resources.Register("Accelerator", () => new Sprite("Accelerator", SpriteArt.Pedal(true)));
        Resources.Register("BrakeSafe", () => new Sprite("BrakeSafe", SpriteArt.Pedal(false, safe: true)));
        Resources.Register("AcceleratorSafe", () => new Sprite("AcceleratorSafe", SpriteArt.Pedal(true, safe: true)));
        Resources.Register("Left", () => new Sprite("Left", SpriteArt.Arrow(false)));
        Resources.Register("Right", () => new Sprite("Right", SpriteArt.Arrow(true)));
    }
}
