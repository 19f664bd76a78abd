// Gamepads: buttons, readings and the mapping from raw pads to the pad keys.
namespace Tarnholt.Platform;

/// <summary>Gamepad buttons, as a bit set. The last three are derived from the axes by the mapping.</summary>
[Flags]
public enum PadButton : ushort
{
    None = 0,
    A = 1, B = 2, X = 4, Y = 8, Start = 16, Back = 32,
    Up = 64, Down = 128, Left = 256, Right = 512, LB = 1024, RB = 2048,
    /// <summary>Right / left trigger past the engage threshold.</summary>
    RT = 4096, LT = 8192,
    /// <summary>The left stick pushed well away from the centre.</summary>
    Stick = 16384,
}

/// <summary>One gamepad slot as a backend reads it.</summary>
public struct PadState
{
    public bool connected;
    public PadButton buttons;
    /// <summary>Left stick, −1..1, positive right and up.</summary>
    public float leftX, leftY;
    /// <summary>Triggers as the device reports them: −1 at rest to 1 fully pulled.</summary>
    public float leftTrigger, rightTrigger;

    /// <summary>A connected pad with nothing touched.</summary>
    public static PadState Resting => new() { connected = true, leftTrigger = -1f, rightTrigger = -1f };
}

/// <summary>What the mapping keeps from one frame to the next.</summary>
public struct PadMemory
{
    /// <summary>The pad that drives, −1 before any pad was used.</summary>
    public int driver;
    /// <summary>Per slot: the previous frame's button and axis bits, and bit 16 for "connected".</summary>
    public uint slot0, slot1, slot2, slot3;
    /// <summary>Menu stick directions held after the hysteresis, and the time to the next repeat.</summary>
    public int navX, navY;
    public float repeatX, repeatY;

    public static PadMemory Fresh => new() { driver = -1 };

    internal uint Get(int i) => i switch { 0 => slot0, 1 => slot1, 2 => slot2, _ => slot3 };
    internal void Set(int i, uint v) { switch (i) { case 0: slot0 = v; break; case 1: slot1 = v; break; case 2: slot2 = v; break; default: slot3 = v; break; } }
}

/// <summary>One frame of gamepad input, as the game reads it: the driving pad only.</summary>
public struct PadReading
{
    /// <summary>The slot that drives (−1: none).</summary>
    public int slot;
    /// <summary>The driving pad was unplugged this frame.</summary>
    public bool lost;
    /// <summary>Some pad was used this frame (a button or axis newly engaged).</summary>
    public bool used;
    /// <summary>Buttons held, with <see cref="PadButton.RT"/>, <see cref="PadButton.LT"/> and <see cref="PadButton.Stick"/> from the axes.</summary>
    public PadButton buttons;
    /// <summary>Steering −1..1 from the left stick, 0 inside the dead zone and rising from 0 at its edge.</summary>
    public float steer;
    /// <summary>Trigger travel 0 (rest) .. 1 (full).</summary>
    public float accelerator, brake;
    /// <summary>Menu moves from the stick this frame: −1, 0 or 1 (up is +1).</summary>
    public int navX, navY;

    public bool Held(PadButton b) => (buttons & b) != 0;
}

/// <summary>Turns the gamepad slots into the game's reading: the pad last used drives; triggers are read
/// as travel; the stick steers past its dead zone and moves menu focus with hysteresis and repeat.</summary>
public static class GamepadMapping
{
    public const int MaxPads = 4;
    /// <summary>Stick steering starts past this deflection.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>A trigger engages at this fraction of its travel.</summary>
    public const float TriggerThreshold = 0.3f;
    /// <summary>Menu stick: a move fires at this deflection and re-arms once back under the release.</summary>
    public const float NavPress = 0.5f, NavRelease = 0.35f;
    /// <summary>Menu stick held: first repeat after this long, then one every <see cref="NavRepeat"/>.</summary>
    public const float NavDelay = 0.45f, NavRepeat = 0.15f;

    const uint ConnectedBit = 1u << 16;

    /// <summary>Trigger axis (−1 rest .. 1 full) to travel 0..1.</summary>
    public static float Travel(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    /// <summary>A stick axis rescaled past the dead zone: 0 at its edge, ±1 at full deflection.</summary>
    public static float PastDeadZone(float v) => PastDeadZone(v, DeadZone);

    /// <summary>A stick axis rescaled past a dead zone of <paramref name="zone"/>.</summary>
    public static float PastDeadZone(float v, float zone)
    {
        zone = Math.Clamp(zone, 0f, 0.95f);
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - zone) / (1f - zone));
    }

    /// <summary>Buttons plus the axis bits of one slot.</summary>
    public static PadButton Bits(in PadState p)
    {
        var b = p.buttons & ~(PadButton.RT | PadButton.LT | PadButton.Stick);
        if (Travel(p.rightTrigger) >= TriggerThreshold) b |= PadButton.RT;
        if (Travel(p.leftTrigger) >= TriggerThreshold) b |= PadButton.LT;
        if (MathF.Max(MathF.Abs(p.leftX), MathF.Abs(p.leftY)) >= NavPress) b |= PadButton.Stick;
        return b;
    }

    /// <summary>One frame: <paramref name="pads"/> are the slots as read, <paramref name="memory"/> what the last frame left.</summary>
    public static PadReading Map(ReadOnlySpan<PadState> pads, ref PadMemory memory, float dt) => Map(pads, ref memory, dt, DeadZone);

    /// <summary>As <see cref="Map(ReadOnlySpan{PadState}, ref PadMemory, float)"/>, steering past a dead zone of <paramref name="deadZone"/>.</summary>
    public static PadReading Map(ReadOnlySpan<PadState> pads, ref PadMemory memory, float dt, float deadZone)
    {
        var r = new PadReading { slot = -1 };
        int n = Math.Min(pads.Length, MaxPads);
        int usedSlot = -1;
        for (int i = 0; i < MaxPads; i++)
        {
            uint prev = memory.Get(i);
            if (i >= n || !pads[i].connected)
            {
                if ((prev & ConnectedBit) != 0 && memory.driver == i) { r.lost = true; memory.driver = -1; }
                memory.Set(i, 0);
                continue;
            }
            uint bits = (uint)Bits(pads[i]);
            uint newly = bits & ~prev;
            if ((prev & ConnectedBit) == 0)
            {
                // just plugged in: a trigger reading exactly 0 (rest is −1) belongs to a device without a gamepad
                // mapping, or one that has not reported yet; it is its baseline, not a use
                if (pads[i].rightTrigger == 0f) newly &= ~(uint)PadButton.RT;
                if (pads[i].leftTrigger == 0f) newly &= ~(uint)PadButton.LT;
            }
            if (newly != 0 && usedSlot < 0) usedSlot = i;
            memory.Set(i, bits | ConnectedBit);
        }
        if (usedSlot >= 0)
        {
            r.used = true;
            if (memory.driver != usedSlot) { memory.driver = usedSlot; memory.navX = memory.navY = 0; }
        }
        int d = memory.driver;
        if (d < 0 || d >= n || !pads[d].connected) { memory.navX = memory.navY = 0; return r; }

        ref readonly var p = ref pads[d];
        r.slot = d;
        r.buttons = Bits(p);
        r.accelerator = Travel(p.rightTrigger);
        r.brake = Travel(p.leftTrigger);
        r.steer = PastDeadZone(p.leftX, deadZone);
        r.navX = Nav(p.leftX, ref memory.navX, ref memory.repeatX, dt);
        r.navY = Nav(p.leftY, ref memory.navY, ref memory.repeatY, dt);
        return r;
    }

    static int Nav(float v, ref int held, ref float repeat, float dt)
    {
        int want = v >= NavPress ? 1 : v <= -NavPress ? -1 : 0;
        if (held != 0)
        {
            // released, or swung straight to the other side
            if (MathF.Abs(v) < NavRelease || (want != 0 && want != held)) held = 0;
            else
            {
                repeat -= dt;
                if (repeat > 0f) return 0;
                repeat += NavRepeat;
                if (repeat <= 0f) repeat = NavRepeat;
                return held;
            }
        }
        if (want == 0) return 0;
        held = want;
        repeat = NavDelay;
        return want;
    }
}
