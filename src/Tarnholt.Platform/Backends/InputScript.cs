// Scripted input for headless runs and tests: keys over frame ranges, UI presses, taps and pads.
using System.Globalization;
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Scripted input for headless runs and tests: keys held over frame ranges, UI presses by
/// object name and taps at reference pixels. Frames count from 0 (the first frame stepped).</summary>
public sealed class InputScript
{
    /// <summary>
    /// Both ends of a frame range are inclusive, here and in the pad lists, so a one-frame hold has
    /// from equal to to. Overlapping ranges of one key simply merge.
    /// </summary>
    readonly List<(Key key, int from, int to)> _keys = new();
    readonly List<(string name, int frame)> _presses = new();
    /// <summary>
    /// Points count from the top left with y downwards, in reference pixels; Apply turns them into
    /// screen pixels with y upwards.
    /// </summary>
    readonly List<(Vector2 refTopLeft, int frame)> _taps = new();
    public enum PadAxis { StickX, StickY, LeftTrigger, RightTrigger }
    readonly List<(int slot, PadButton button, int from, int to)> _padButtons = new();
    readonly List<(int slot, PadAxis axis, float value, int from, int to)> _padAxes = new();
    /// <summary>
    /// These ranges win over the buttons and axes scripted for the same slot and frame.
    /// </summary>
    readonly List<(int slot, int from, int to)> _padOff = new();
    /// <summary>Slots the script plugs in (bit per slot).</summary>
    int _padSlots;
    /// <summary>Called last every frame with the 0-based frame index; tests use it to drive input live.</summary>
    public Action<int, RawInput> custom;
    /// <summary>
    /// Apply copies this into the raw input every frame, replacing what was there; Clear leaves it
    /// as it is.
    /// </summary>
    public Vector3 acceleration;

    /// <summary>
    /// Parse looks key names up here, ignoring case. Hold takes a Key directly, so a script built
    /// in code is not bound to these names.
    /// </summary>
    static readonly Dictionary<string, Key> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right,
        ["escape"] = Key.Escape, ["esc"] = Key.Escape, ["c"] = Key.C, ["enter"] = Key.Enter, ["space"] = Key.Space,
        ["tab"] = Key.Tab, ["f11"] = Key.F11, ["1"] = Key.Num1, ["2"] = Key.Num2, ["3"] = Key.Num3,
    };

    /// <summary>
    /// Returns the script so that calls can be chained. The range is not checked here: with from
    /// above to, no frame matches and the key stays up.
    /// </summary>
    public InputScript Hold(Key k, int from, int to) { _keys.Add((k, from, to)); return this; }
    public InputScript Press(string objectName, int frame) { _presses.Add((objectName, frame)); return this; }
    public InputScript Tap(float x, float y, int frame) { _taps.Add((new Vector2(x, y), frame)); return this; }
    /// <summary>Hold a gamepad button (slot 0..3) over a frame range; the pad is plugged in for the whole run.</summary>
    public InputScript Pad(PadButton b, int from, int to, int slot = 0) { _padButtons.Add((slot, b, from, to)); _padSlots |= 1 << slot; return this; }
    /// <summary>Set a pad axis over a frame range: the stick −1..1 (positive right / up), a trigger by its travel 0..1.</summary>
    public InputScript PadAxisValue(PadAxis axis, float value, int from, int to, int slot = 0) { _padAxes.Add((slot, axis, value, from, to)); _padSlots |= 1 << slot; return this; }
    /// <summary>The pad in <paramref name="slot"/> is unplugged over a frame range.</summary>
    public InputScript PadOff(int from, int to, int slot = 0) { _padOff.Add((slot, from, to)); _padSlots |= 1 << slot; return this; }
    public void Clear() { _keys.Clear(); _presses.Clear(); _taps.Clear(); _padButtons.Clear(); _padAxes.Clear(); _padOff.Clear(); _padSlots = 0; custom = null; }

    /// <summary>
    /// Names such as "up" also stand for keyboard keys; the "pad:" head decides which table is
    /// asked.
    /// </summary>
    static readonly Dictionary<string, PadButton> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = PadButton.A, ["b"] = PadButton.B, ["x"] = PadButton.X, ["y"] = PadButton.Y,
        ["start"] = PadButton.Start, ["back"] = PadButton.Back, ["lb"] = PadButton.LB, ["rb"] = PadButton.RB,
        ["up"] = PadButton.Up, ["down"] = PadButton.Down, ["left"] = PadButton.Left, ["right"] = PadButton.Right,
    };
    static readonly Dictionary<string, PadAxis> PadAxes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["stick"] = PadAxis.StickX, ["stickx"] = PadAxis.StickX, ["sticky"] = PadAxis.StickY,
        ["lt"] = PadAxis.LeftTrigger, ["rt"] = PadAxis.RightTrigger,
    };

    /// <summary>
    /// Reads "40" as 40 to 40 and "10-20" as 10 to 20. NumberStyles.None takes digits alone, so a
    /// sign, a space or an empty side fails: "-5" splits into "" and "5" and is refused, as is the
    /// backward "20-10".
    /// </summary>
    static bool Range(string when, out int from, out int to)
    {
        to = from = 0;
        var range = when.Split('-');
        if (range.Length > 2 || !int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)) return false;
        to = from;
        if (range.Length == 2 && !int.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) return false;
        return to >= from;
    }

    /// <summary>"pad:a", "pad1:start", "pad:stick:0.3", "pad:rt:0.6", "pad:off" (head) over a frame range.</summary>
    static string ParsePad(InputScript s, string item, string head, string when)
    {
        const string form = "pad[N]:BUTTON@F-T, pad[N]:stick|sticky|lt|rt:VALUE@F-T or pad[N]:off@F-T";
        var parts = head.Split(':');
        int slot = 0;
        // "pad" alone means slot 0, and "pad1" gives 1 from the text after the three letters. The
        // upper bound matters because the slot later becomes a bit in _padSlots and an index into
        // raw.pads.
        if (parts[0].Length > 3 && (!int.TryParse(parts[0][3..], NumberStyles.None, CultureInfo.InvariantCulture, out slot) || slot >= GamepadMapping.MaxPads))
            return $"input item \"{item}\" names no pad slot 0..{GamepadMapping.MaxPads - 1}";
        if (!Range(when, out int from, out int to)) return $"input item \"{item}\" has a bad frame range";
        if (parts.Length == 2 && parts[1].Equals("off", StringComparison.OrdinalIgnoreCase)) { s.PadOff(from, to, slot); return null; }
        if (parts.Length == 2 && PadButtons.TryGetValue(parts[1], out var b)) { s.Pad(b, from, to, slot); return null; }
        // NumberStyles.Float can also yield NaN or infinity. NaN would slip through the range test
        // below, where every comparison with it is false, so IsFinite has to refuse it here.
        if (parts.Length == 3 && PadAxes.TryGetValue(parts[1], out var axis)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            bool trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
            if (trigger ? v < 0f || v > 1f : v < -1f || v > 1f) return $"input item \"{item}\": a stick runs −1..1, a trigger 0..1";
            s.PadAxisValue(axis, v, from, to, slot);
            return null;
        }
        // Whatever matched no form ends here: an unknown button or axis, a value that is not a
        // number, or the wrong count of parts, as in "pad:a:1".
        return $"input item \"{item}\" is not {form} (buttons: a b x y start back lb rb up down left right)";
    }

    /// <summary>
    /// The character after "pad" must be a colon or a digit, so "pad1:a" is a pad item while
    /// "paddle:a" goes on to the key names and is reported as an unknown key.
    /// </summary>
    static bool IsPadItem(string head) =>
        head.StartsWith("pad", StringComparison.OrdinalIgnoreCase) && head.Contains(':')
        && (head.Length == 3 || head[3] == ':' || char.IsDigit(head[3]));

    /// <summary>Parse "up@0-700,right@100-130,press:PlayButton@40,tap:640,360@90".
    /// Returns null and an error message for a malformed script.</summary>
    public static InputScript Parse(string text, out string error)
    {
        error = null;
        var s = new InputScript();
        // No text is a valid script that does nothing, so this returns an empty one with no error;
        // null is kept for malformed input.
        if (string.IsNullOrWhiteSpace(text)) return s;
        // split on commas that start a new item (a tap's "x,y" keeps its comma)
        var items = new List<string>();
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            // "tap:640,360@90" arrives as "tap:640" and "360@90". The first has no '@' yet, so the
            // second is joined back on; once the '@' is there, the next comma starts a new item.
            if (items.Count > 0 && items[^1].StartsWith("tap:", StringComparison.OrdinalIgnoreCase) && !items[^1].Contains('@'))
                items[^1] += "," + part;
            else items.Add(part);
        }
        foreach (var item in items)
        {
            // Taking the last '@' lets an object name hold one: "press:a@b@40" presses "a@b" at
            // frame 40. An index of 0 means there is no name before it.
            int at = item.LastIndexOf('@');
            if (at <= 0 || at == item.Length - 1) { error = $"input item \"{item}\" needs NAME@FRAME"; return null; }
            string head = item[..at], when = item[(at + 1)..];
            if (head.StartsWith("press:", StringComparison.OrdinalIgnoreCase))
            {
                // "press:" is six characters long, so a head no longer than that has no object
                // name.
                if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || head.Length <= 6) { error = $"input item \"{item}\" is not press:NAME@FRAME"; return null; }
                s.Press(head[6..], f);
            }
            else if (head.StartsWith("tap:", StringComparison.OrdinalIgnoreCase))
            {
                var xy = head[4..].Split(',');
                if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) { error = $"input item \"{item}\" is not tap:X,Y@FRAME"; return null; }
                s.Tap(x, y, f);
            }
            else if (IsPadItem(head))
            {
                // ParsePad adds the item to the script itself and returns null on success,
                // otherwise the message to pass on.
                var err = ParsePad(s, item, head, when);
                if (err != null) { error = err; return null; }
            }
            else
            {
                if (!Names.TryGetValue(head, out var key)) { error = $"unknown input key \"{head}\" (keys: up down left right escape c enter space tab)"; return null; }
                var range = when.Split('-');
                if (!int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)) { error = $"input item \"{item}\" has a bad frame"; return null; }
                int to = from;
                if (range.Length == 2 && !int.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) { error = $"input item \"{item}\" has a bad frame range"; return null; }
                // A range of three parts, such as "1-2-3", skips the parse of the second number
                // above and is turned away here.
                if (range.Length > 2 || to < from) { error = $"input item \"{item}\" has a bad frame range"; return null; }
                s.Hold(key, from, to);
            }
        }
        return s;
    }

    /// <summary>Fill this frame's raw input. <paramref name="frameCount"/> is the engine's 1-based count.</summary>
    public void Apply(int frameCount, RawInput raw, IBackend screen)
    {
        int f = frameCount - 1;
        Span<bool> before = stackalloc bool[(int)Key.Count];
        // Remembers which keys were down before the script ran. The last loop compares against
        // this, so physical codes are added just for keys that the script or custom pressed.
        raw.keys.CopyTo(before);
        foreach (var (key, from, to) in _keys) if (f >= from && f <= to) raw.keys[(int)key] = true;
        foreach (var (name, frame) in _presses) if (frame == f) raw.pressNames.Add(name);
        foreach (var (p, frame) in _taps)
        {
            if (frame != f && frame + 1 != f) continue;
            float scale = screen.ScreenHeight / UISystem.RefHeightConst;
            // The height sets the scale for x as well as y. On a screen twice the reference
            // height, a tap at 640,360 lands at x 1280 and 720 pixels below the top.
            raw.mouse = new Vector2(p.X * scale, screen.ScreenHeight - p.Y * scale);
            raw.mouseDown = frame == f;
        }
        raw.acceleration = acceleration;
        ApplyPads(f, raw);
        // Running after the keys, taps and pads lets the callback override them, and running
        // before the loop below gives keys it presses their physical codes too.
        custom?.Invoke(f, raw);
        // a scripted key presses its physical key too, so the race's key bindings see it
        for (int k = 0; k < before.Length; k++)
            if (raw.keys[k] && !before[k]) { int code = KeyCodes.PrimaryOf((Key)k); if (code > 0) raw.codes[code] = true; }
    }

    void ApplyPads(int f, RawInput raw)
    {
        // With no scripted slot, raw.pads keeps what it already held; the loop likewise passes
        // over slots the script does not use.
        if (_padSlots == 0) return;
        for (int slot = 0; slot < GamepadMapping.MaxPads; slot++)
        {
            if ((_padSlots & (1 << slot)) == 0) continue;
            bool off = false;
            foreach (var (s, from, to) in _padOff) if (s == slot && f >= from && f <= to) off = true;
            if (off) { raw.pads[slot] = default; continue; }
            // The state is built afresh from rest every frame, so a button or axis lets go by
            // itself once its range has ended.
            var p = PadState.Resting;
            foreach (var (s, b, from, to) in _padButtons) if (s == slot && f >= from && f <= to) p.buttons |= b;
            // Where ranges of one axis overlap, the entry added last wins, whereas overlapping
            // buttons add up.
            foreach (var (s, axis, v, from, to) in _padAxes)
            {
                if (s != slot || f < from || f > to) continue;
                switch (axis)
                {
                    case PadAxis.StickX: p.leftX = v; break;
                    case PadAxis.StickY: p.leftY = v; break;
                    // a trigger's travel as the device reports it: −1 at rest, 1 fully pulled
                    case PadAxis.LeftTrigger: p.leftTrigger = v * 2f - 1f; break;
                    // Travel 0 becomes −1, 0.5 becomes 0 and 1 stays 1, so a scripted 0.6 is sent
                    // as 0.2.
                    case PadAxis.RightTrigger: p.rightTrigger = v * 2f - 1f; break;
                }
            }
            raw.pads[slot] = p;
        }
    }
}
