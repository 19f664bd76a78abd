// The menu tests' base: adverts off, and pressing buttons and keys by name.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Base of the menu tests: adverts switched off (no advert card takes the clicks), and small helpers to
/// press buttons and keys by name. (The shared managers of an earlier test are gone already: see FreshStatics.)</summary>
[AdvertsOff]
public abstract class MenuTest
{
    internal Race r;

    /// <summary>Open a page (by scene name) and run its first frame, so every start step has run.</summary>
    internal Race Open(string scene, Action<PrefStore> prefs = null, IAudioBackend audio = null)
    {
        r = Race.Start(scene, prefs, audio: audio);
        r.Step();
        return r;
    }

    internal static UIButton Button(string name)
    {
        var go = GameObject.Find(name);
        Assert.True(go != null, $"no active object named {name}");
        var b = go.GetComponent<UIButton>();
        Assert.True(b != null, $"{name} is not a button");
        return b;
    }

    internal static void Click(string name) => Button(name).Click();

    /// <summary>Click, then run long enough for a background load to switch the scene.</summary>
    internal void ClickAndSettle(string name, int frames = 6)
    {
        Click(name);
        r.Step(frames);
    }

    /// <summary>Hold a key for one frame and release it in the next (the release is the back key's moment).</summary>
    internal void Tap(Key key)
    {
        int f = Time.frameCount;
        r.input.Hold(key, f, f);
        r.Step(3);
    }

    internal int Scene => r.e.activeSceneIndex;
    internal int Pref(string key) => r.e.prefs.GetInt(key);

    /// <summary>"key=value;key=value" into the store.</summary>
    internal static Action<PrefStore> With(string settings) => p =>
    {
        if (string.IsNullOrEmpty(settings)) return;
        foreach (var kv in settings.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = kv.Split('=');
            p.SetInt(parts[0], int.Parse(parts[1]));
        }
    };
}

/// <summary>The test's adverts are house adverts switched off.</summary>
public sealed class AdvertsOffAttribute : Tarnholt.Tests.TestStateAttribute
{
    public override void Set() => AdMobManager.Service = new HouseAds(off: true);
}
