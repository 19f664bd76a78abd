// Tests of the resting page: a still menu is drawn at a low rate, any change brings the full rate back at once.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>A page rests once nothing changed for half a second; input, interface changes and races keep it awake.</summary>
public class FrameRestTests
{
    /// <summary>
    /// The callback fills the two captured locals, so the returned label and button are usable once
    /// TestEngine.With has run it. The tests change these objects later, from inside a step.
    /// </summary>
    static (Engine e, HeadlessBackend b, UILabel label, UIButton button) Page()
    {
        UILabel label = null; UIButton button = null;
        var (e, b) = TestEngine.With(() =>
        {
            label = new GameObject("Label").AddComponent<UILabel>();
            label.text = "COINS 0";
            var go = new GameObject("Button");
            go.AddComponent<UISprite>();
            button = go.AddComponent<UIButton>();
        });
        return (e, b, label, button);
    }

    /// <summary>Frames until the page rests (at most <paramref name="max"/>).</summary>
    static int FramesToRest(Engine e, int max = 200)
    {
        // The step comes before the check, so the result is a 1-based count of steps, and a page
        // that was already resting gives 1 if it stays at rest. -1 means the page was still awake
        // after max steps.
        for (int i = 1; i <= max; i++) { e.Step(); if (e.rest.resting) return i; }
        return -1;
    }

    [Fact]
    public void AStillPageRestsAfterHalfASecond()
    {
        var (e, _, _, _) = Page();
        // 0.5 s divided by 1/35 s is 17.5 steps, so the range below allows the nearest whole
        // counts and a little slack for the first frames.
        int n = FramesToRest(e);
        // 0.5 s of 1/35 s steps
        Assert.InRange(n, 17, 20);
        // Fifty further steps without input show that resting is stable and that the low rate does
        // not wake the page by itself.
        e.Run(50);
        Assert.True(e.rest.resting);
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. A name without a case would change
    /// nothing, the page would stay at rest and the test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "mouse", "key", "code", "wheel", "pad button", "stick", "trigger", "text", "colour", "moved", "scaled", "disabled", "alpha", "gui", "wake" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeWakesTheRestingPageInTheSameFrame(string change)
    {
        var (e, b, label, button) = Page();
        Assert.True(FramesToRest(e) > 0);
        int at = Time.frameCount; // the script counts steps from 0
        // The hook runs inside Step with that step's raw input, so device changes and scene
        // changes alike happen in the very frame that is judged.
        b.script.custom = (f, raw) =>
        {
            if (f != at) return;
            switch (change)
            {
                case "mouse": raw.mouse = new Vector2(300, 200); break;
                case "key": raw.keys[(int)Key.Down] = true; break;
                case "code": raw.codes[KeyCodes.All[0]] = true; break;
                case "wheel": raw.wheel = 1f; break;
                // The pad starts from PadState.Resting because a default PadState has its trigger
                // axes at 0, which the mapping reads as half travel.
                case "pad button": raw.pads[0] = PadState.Resting; raw.pads[0].buttons = PadButton.A; break;
                case "stick": raw.pads[0] = PadState.Resting; raw.pads[0].leftX = 0.6f; break;
                case "trigger": raw.pads[0] = PadState.Resting; raw.pads[0].rightTrigger = 0.5f; break;
                case "text": label.text = "COINS 1"; break;
                case "colour": label.color = new Color32(200, 10, 10, 255); break;
                case "moved": label.transform.position += new Vector3(3, 0, 0); break;
                case "scaled": label.transform.localScale = new Vector3(1.1f, 1.1f, 1f); break;
                case "disabled": button.isEnabled = false; break;
                case "alpha": label.alpha = 0.5f; break;
                case "gui": label.gameObject.AddComponent<Hello>(); break;
                case "wake": Engine.Current.rest.Wake(); break;
            }
        };
        // Exactly one step lies between the change and the check; a wake that came a frame late
        // would fail here.
        e.Step();
        Assert.False(e.rest.resting, change);
    }

    [Fact]
    public void AConnectedPadAtRestAndAStillPointerLetThePageRest()
    {
        var (e, b, _, _) = Page();
        // The same pad and pointer values are set in each step, so they count as a change at most
        // when they first appear. Presence without movement must not hold the page awake.
        b.script.custom = (f, raw) => { raw.pads[1] = PadState.Resting; raw.mouse = new Vector2(640, 360); };
        Assert.True(FramesToRest(e) > 0);
    }

    [Fact]
    public void ATweenKeepsThePageAwakeUntilItArrives()
    {
        var (e, _, label, _) = Page();
        Assert.True(FramesToRest(e) > 0);
        var tween = label.gameObject.AddComponent<TweenPosition>();
        tween.from = Vector3.Zero; tween.to = new Vector3(0, 200, 0); tween.duration = 1f;
        tween.PlayForward();
        // One second is 35 steps of 1/35 s, so these 34 steps stay within the tween's run.
        for (int i = 0; i < 34; i++) { e.Step(); Assert.False(e.rest.resting, $"frame {i}"); }
        Assert.True(FramesToRest(e) > 0);
    }

    sealed class Hello : Component { public override void OnGui() => Engine.Current.gui.Label(10, 10, 100, 20, "hello", 20); }

    sealed class FixedRate : Component { public override void OnLoad() => App.targetFrameRate = 35; }

    [Fact]
    public void AFixedRateSceneNeverRests()
    {
        var (e, _) = TestEngine.With(() => new GameObject("Race").AddComponent<FixedRate>());
        // 100 steps are about 2.9 s, well past the half second, so -1 means that the page does not
        // rest rather than that the loop gave up early.
        Assert.Equal(-1, FramesToRest(e, 100));
    }

    /// <summary>
    /// The rows show 0 standing for no limit: with 60 and 30 the lower wins, with 0 and 75 the cap
    /// alone counts, and uncapped gives 0 whatever the other two say.
    /// </summary>
    [Theory]
    [InlineData(false, 60, 0, 60)]
    [InlineData(false, 60, 30, 30)]
    [InlineData(false, 144, 240, 144)]
    [InlineData(false, 0, 75, 75)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(true, 60, 30, 0)]
    [InlineData(true, 144, 0, 0)]
    public void UncappedMeasuringLiftsThePlayersFrameCapToo(bool uncapped, int fps, int frameCap, int expected)
    {
        Assert.Equal(expected, RaylibBackend.DrawRate(uncapped, fps, frameCap));
    }
}
