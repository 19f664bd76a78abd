// The race screen's top strip: its boxes, bars and buttons keep clear of each other on every window shape.
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class HudLayoutTests
{
    // what a rider reads or presses along the top of the race screen; each one is drawn as one block
    static readonly string[] Blocks =
    {
        "ShieldBar", "BoosterBar", "MagnetBar", "DistanceBack", "MissionBar", "ClockBack", "FastBack", "MissionCounts",
        "RaceCoins", "PauseButton", "CameraButton", "MagnetButton", "BoosterButton", "ShieldButton",
    };

    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        // Endless, Time Attack, a clock with fast seconds (3), a counter (11), the rocking notice (5),
        // ten letters (17), three rivals with a counter (30), letters beside a coin count (40)
        foreach (var scene in new[] { SceneIds.EndlessName, SceneIds.TimeAttackName, "3", "5", "11", "17", "30", "40" })
            foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
                d.Add(scene, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TopStripBlocksDoNotOverlap(string scene, int w, int h)
    {
        var r = Race.Start(scene, p => { p.SetInt(Keys.Shield, 3); p.SetInt(Keys.Magnet, 3); p.SetInt(Keys.Booster, 3); }, screenWidth: w, screenHeight: h);
        r.Step(3);
        var hud = GameObject.Find("HUD").transform;
        // every power-up running at once
        foreach (var bar in new[] { "ShieldBar", "BoosterBar", "MagnetBar" }) hud.FindDeep(bar).gameObject.SetActive(true);
        r.Step(1);
        AssertClear(r, $"{scene} at {w}x{h}");
    }

    [Theory]
    [InlineData("3", 1280, 720, 1.5f)]
    [InlineData("40", 2560, 1080, 1.5f)]
    [InlineData(SceneIds.EndlessName, 1280, 720, 1.5f)]
    [InlineData("30", 1920, 1080, 0.75f)]
    public void TopStripStaysClearAtThePlayersUiSize(string scene, int w, int h, float uiScale)
    {
        // the UI size setting changes the reference height the corner anchors sit at
        var r = Race.Start(scene, screenWidth: w, screenHeight: h);
        float before = UISystem.userScale;
        try
        {
            UISystem.userScale = uiScale;
            r.Step(3);
            Assert.NotEqual(UISystem.RefHeightConst, UISystem.RefHeight);
            AssertClear(r, $"{scene} at {w}x{h}, UI size {uiScale}");
        }
        finally { UISystem.userScale = before; }
    }

    /// <summary>The blocks shown, each as the rectangle its widgets cover (reference pixels).</summary>
    static List<(string name, float x0, float y0, float x1, float y1)> Shown(IEnumerable<string> names)
    {
        var hud = GameObject.Find("HUD").transform;
        var rects = new List<(string name, float x0, float y0, float x1, float y1)>();
        foreach (var name in names)
        {
            var t = hud.FindDeepOptional(name);
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var wdg in t.gameObject.GetComponentsInChildren<UIWidget>())
            {
                if (!wdg.gameObject.activeInHierarchy) continue;
                var q = wdg.RefRect;
                x0 = MathF.Min(x0, q.x); y0 = MathF.Min(y0, q.y); x1 = MathF.Max(x1, q.x + q.w); y1 = MathF.Max(y1, q.y + q.h);
            }
            if (x0 > x1) continue;
            rects.Add((name, x0, y0, x1, y1));
        }
        return rects;
    }

    static void AssertClear(Race r, string where)
    {
        float hw = UISystem.RefWidth / 2, hh = UISystem.RefHeight / 2;
        var rects = Shown(Blocks);
        foreach (var (name, x0, y0, x1, y1) in rects)
        {
            Assert.True(x0 >= -hw && x1 <= hw && y1 <= hh, $"{where}: {name} leaves the screen: {x0:0}..{x1:0} x {y0:0}..{y1:0} of ±{hw:0}, {hh:0}");
        }
        Assert.Contains(rects, q => q.name == "PauseButton");
        Assert.Contains(rects, q => q.name == "DistanceBack" || q.name == "MissionBar");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var b = rects[j];
                bool overlap = a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
                Assert.False(overlap, $"{where}: {a.name} ({a.x0:0}..{a.x1:0}, {a.y0:0}..{a.y1:0}) overlaps {b.name} ({b.x0:0}..{b.x1:0}, {b.y0:0}..{b.y1:0})");
            }
    }

    public static TheoryData<string, int, int> EveryRace()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var scene in Enumerable.Range(1, 40).Select(i => i.ToString()).Append(SceneIds.TimeAttackName).Append(SceneIds.EndlessName))
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (800, 600) })
                d.Add(scene, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryRace))]
    public void TheObjectivePopUpHidesNoneOfTheRaceScreen(string scene, int w, int h)
    {
        var r = Race.Start(scene, screenWidth: w, screenHeight: h);
        var hud = GameObject.Find("HUD").transform;
        var pop = hud.FindDeep("TargetLabel").gameObject;
        // the pop-up shows as the countdown ends, and has grown to its size a moment later
        r.Step();
        int i = 0;
        while (i++ < 200 && !pop.activeInHierarchy) r.Step();
        Assert.True(pop.activeInHierarchy, $"{scene}: no objective pop-up");
        r.Step(13);
        Assert.True(pop.activeInHierarchy, $"{scene}: the pop-up went before it had grown");
        // every power-up running at once
        foreach (var bar in new[] { "ShieldBar", "BoosterBar", "MagnetBar" }) hud.FindDeep(bar).gameObject.SetActive(true);
        r.Step(1);
        var card = Assert.Single(Shown(new[] { "TargetLabel" }));
        float hw = UISystem.RefWidth / 2, hh = UISystem.RefHeight / 2;
        Assert.True(card.x0 >= -hw && card.x1 <= hw && card.y0 >= -hh && card.y1 <= hh, $"{scene} at {w}x{h}: the pop-up leaves the screen");
        var others = Shown(Blocks.Concat(new[] { "TapToBrake", "TapToAccelerate", "TapToControl", "LimitedCoins" }));
        Assert.Contains(others, q => q.name == "PauseButton");
        foreach (var b in others)
        {
            bool overlap = card.x0 < b.x1 && b.x0 < card.x1 && card.y0 < b.y1 && b.y0 < card.y1;
            Assert.False(overlap, $"{scene} at {w}x{h}: the pop-up ({card.x0:0}..{card.x1:0}, {card.y0:0}..{card.y1:0}) covers {b.name} ({b.x0:0}..{b.x1:0}, {b.y0:0}..{b.y1:0})");
        }
    }

    [Theory]
    [InlineData(800, 600, 800, 600)]
    [InlineData(2560, 1080, 2560, 1080)]
    [InlineData(1920, 1080, 800, 600)]
    [InlineData(800, 600, 2560, 1080)]
    public void TheMarkersRideTheWholeBarAfterTheWindowChangesShape(int w, int h, int w2, int h2)
    {
        // level 30: the bike's marker and three rivals' markers travel to the mirror point across the middle,
        // so the bar stays centred and its ends are where the markers start and finish
        var r = Race.Start("30", screenWidth: w, screenHeight: h);
        r.Ride();
        r.Step(30);
        r.b.ScreenWidth = w2; r.b.ScreenHeight = h2;
        r.Step(2);
        AssertClear(r, $"30 at {w}x{h} then {w2}x{h2}");
        var bar = GameObject.Find("BikeBar").GetComponent<UISprite>().RefRect;
        Assert.Equal(0, bar.x + bar.w / 2, 1);
        var tracker = r.Find<MissionTracker>();
        Assert.Equal(bar.x, tracker.bikeStartPoint.X, 1);
        Assert.Equal(bar.x + bar.w, tracker.bikeEndPoint.X, 1);
        var rivals = r.e.FindAll<OpponentController>().ToList();
        Assert.Equal(3, rivals.Count);
        Assert.All(rivals, oc => { Assert.Equal(bar.x, oc.bikeShowStartPoint.X, 1); Assert.Equal(bar.x + bar.w, oc.bikeShowEndPoint.X, 1); });
    }
}
