// Tests of the gamepad mapping.
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

public class GamepadMappingTests
{
    const float Dt = 1f / 35f;

    static PadState Pad(PadButton b = PadButton.None, float x = 0, float y = 0, float rt = 0, float lt = 0) =>
        new() { connected = true, buttons = b, leftX = x, leftY = y, rightTrigger = rt * 2 - 1, leftTrigger = lt * 2 - 1 };

    /// <summary>Run the mapping over a sequence of frames of four slots; returns every frame's reading.</summary>
    static List<PadReading> Run(params PadState[][] frames)
    {
        var m = PadMemory.Fresh;
        var list = new List<PadReading>();
        foreach (var f in frames) list.Add(GamepadMapping.Map(f, ref m, Dt));
        return list;
    }

    static PadState[] Slots(PadState s0 = default, PadState s1 = default, PadState s2 = default, PadState s3 = default) => new[] { s0, s1, s2, s3 };

    [Fact]
    public void TheLastPadUsedDrivesWhateverItsSlot()
    {
        var idle = Pad();
        var r = Run(
            Slots(idle, idle),                        // both plugged in, nobody touched anything
            Slots(idle, Pad(PadButton.A)),            // slot 1 presses A
            Slots(idle, Pad(PadButton.A)),
            Slots(Pad(PadButton.Start), idle),        // slot 0 takes over
            Slots(default, Pad(PadButton.B)),         // slot 0 unplugged: lost; slot 1 is used again and drives
            Slots(default, Pad(PadButton.B)));
        Assert.Equal(-1, r[0].slot);
        Assert.Equal(1, r[1].slot); Assert.True(r[1].Held(PadButton.A)); Assert.True(r[1].used);
        Assert.False(r[2].used);
        Assert.Equal(0, r[3].slot); Assert.True(r[3].Held(PadButton.Start)); Assert.False(r[3].Held(PadButton.A));
        Assert.True(r[4].lost);
        Assert.Equal(1, r[4].slot); Assert.True(r[4].Held(PadButton.B));
    }

    [Fact]
    public void UnpluggingTheDrivingPadIsReportedOnceAndAnotherPadCanDrive()
    {
        var r = Run(
            Slots(Pad(), Pad()),
            Slots(Pad(rt: 1f), Pad()),
            Slots(default, Pad()),
            Slots(default, Pad()),
            Slots(default, Pad(rt: 0.8f)));
        Assert.Equal(0, r[1].slot);
        Assert.True(r[2].lost); Assert.Equal(-1, r[2].slot); Assert.Equal(0f, r[2].accelerator);
        Assert.False(r[3].lost);
        Assert.Equal(1, r[4].slot); Assert.True(r[4].Held(PadButton.RT));
    }

    [Fact]
    public void AJoystickWithoutAMappingDoesNotHideARealPad()
    {
        // an unmapped device reads all axes 0: triggers at half travel, but it never changes, so it is never "used"
        var junk = new PadState { connected = true };
        var r = Run(Slots(junk, Pad()), Slots(junk, Pad()), Slots(junk, Pad(PadButton.A)));
        Assert.Equal(-1, r[1].slot);
        Assert.Equal(1, r[2].slot);
        Assert.False(r[2].Held(PadButton.RT));
    }

    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.32f, true)]   // about a third of the travel engages
    [InlineData(0.6f, true)]
    public void ATriggerEngagesAtAThirdOfItsTravel(float travel, bool engaged)
    {
        var r = Run(Slots(Pad()), Slots(Pad(PadButton.A)), Slots(Pad(rt: travel, lt: travel)));
        Assert.Equal(engaged, r[2].Held(PadButton.RT));
        Assert.Equal(engaged, r[2].Held(PadButton.LT));
        Assert.Equal(travel, r[2].accelerator, 3);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.3f, 0.125f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    public void TheStickSteersFromZeroAtTheEdgeOfItsDeadZone(float x, float steer)
    {
        var r = Run(Slots(Pad()), Slots(Pad(PadButton.A, x: x)));
        Assert.Equal(steer, r[1].steer, 3);
    }

    [Fact]
    public void TheMenuStickHasHysteresisAndARepeatDelay()
    {
        var frames = new List<PadState[]> { Slots(Pad()), Slots(Pad(PadButton.A)) };
        // a stick resting around 0.5 for a second: wobbling 0.42..0.58
        for (int i = 0; i < 35; i++) frames.Add(Slots(Pad(y: i % 2 == 0 ? 0.58f : 0.42f)));
        var wobble = Run(frames.ToArray()).Skip(2).Sum(p => p.navY);
        // one press, then repeats only as held: at most the delay plus a few repeats, never one per crossing
        Assert.InRange(wobble, 1, 1 + (int)((1f - GamepadMapping.NavDelay) / GamepadMapping.NavRepeat) + 1);

        // pushed, released below 0.35, pushed again: two presses; held for a second: press, then repeats after the delay
        var r = Run(Slots(Pad()), Slots(Pad(PadButton.A)), Slots(Pad(y: -0.6f)), Slots(Pad(y: -0.3f)), Slots(Pad(y: -0.6f)));
        Assert.Equal(new[] { 0, -1, 0, -1 }, r.Skip(1).Select(p => p.navY).ToArray());
        var held = new List<PadState[]> { Slots(Pad()), Slots(Pad(PadButton.A)) };
        for (int i = 0; i < 35; i++) held.Add(Slots(Pad(x: 0.9f)));
        var hx = Run(held.ToArray()).Skip(2).Select(p => p.navX).ToList();
        Assert.Equal(1, hx[0]);
        int firstRepeat = hx.FindIndex(1, v => v != 0);
        Assert.InRange(firstRepeat * Dt, GamepadMapping.NavDelay - Dt, GamepadMapping.NavDelay + Dt);
    }

    [Fact]
    public void ScriptedPadsFillTheirSlots()
    {
        var s = InputScript.Parse("pad:a@0-2,pad:start@5,pad:stick:0.3@1-3,pad:rt:0.6@0-9,pad1:sticky:-0.7@2,pad1:off@4-6", out var err);
        Assert.Null(err);
        var (_, b) = TestEngine.With(() => { });
        var raw = new RawInput();
        raw.Clear(); s.Apply(2, raw, b); // frame 1
        Assert.True(raw.pads[0].connected);
        Assert.Equal(PadButton.A, raw.pads[0].buttons);
        Assert.Equal(0.3f, raw.pads[0].leftX);
        Assert.Equal(0.6f, GamepadMapping.Travel(raw.pads[0].rightTrigger), 3);
        Assert.True(raw.pads[1].connected);
        Assert.Equal(-1f, raw.pads[1].rightTrigger); // an untouched trigger rests
        raw.Clear(); s.Apply(6, raw, b); // frame 5
        Assert.Equal(PadButton.Start, raw.pads[0].buttons);
        Assert.False(raw.pads[1].connected);
        Assert.False(raw.pads[2].connected);
        foreach (var bad in new[] { "pad:z@1", "pad:stick:2@1", "pad:rt:-0.5@1", "pad7:a@1", "pad:a@5-2", "pad:stick@1" })
        {
            Assert.Null(InputScript.Parse(bad, out var e2));
            Assert.NotNull(e2);
        }
    }
}
