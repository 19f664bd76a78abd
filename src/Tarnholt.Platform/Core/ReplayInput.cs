// One logic step's input: its short text in a replay file, and the plain values a recording keeps.
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tarnholt.Platform;

/// <summary>One step's input as a short text: "k" and the held keys in hex, "c" each held physical key code,
/// "f0" a window without the focus, "m" the pointer (only while it is
/// down or just let go), "w" the wheel, "a" the tilt, "p" each connected pad, "n" a pressed UI name.</summary>
public static class ReplayInput
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The key mask is written even when it is zero, so an idle step is "k0" and no coded step is
    /// empty. The other entries appear only where they differ from what Decode resets to, which
    /// keeps equal steps equal in text. Touches are not coded.
    /// </summary>
    public static string Encode(RawInput raw, bool withMouse)
    {
        var sb = new StringBuilder(24);
        ulong keys = 0;
        // Bit i stands for keys[i]: with indexes 0 and 4 held the mask is 0x11, written "k11".
        for (int i = 0; i < raw.keys.Length; i++) if (raw.keys[i]) keys |= 1UL << i;
        sb.Append('k').Append(keys.ToString("x", Inv));
        for (int c = 0; c < raw.codes.Length; c++) if (raw.codes[c]) sb.Append(" c").Append(c.ToString(Inv));
        if (!raw.focused) sb.Append(" f0");
        if (withMouse) sb.Append(" m").Append(F(raw.mouse.X)).Append(',').Append(F(raw.mouse.Y)).Append(',').Append(raw.mouseDown ? '1' : '0');
        if (raw.wheel != 0f) sb.Append(" w").Append(F(raw.wheel));
        if (raw.acceleration != Vector3.Zero) sb.Append(" a").Append(F(raw.acceleration.X)).Append(',').Append(F(raw.acceleration.Y)).Append(',').Append(F(raw.acceleration.Z));
        // The slot number goes into the text because unconnected pads are skipped: a lone pad in
        // slot 2 must come back in slot 2.
        for (int i = 0; i < raw.pads.Length; i++)
        {
            var p = raw.pads[i];
            if (!p.connected) continue;
            sb.Append(" p").Append(i).Append(',').Append(((int)p.buttons).ToString("x", Inv)).Append(',').Append(F(p.leftX)).Append(',').Append(F(p.leftY))
              .Append(',').Append(F(p.leftTrigger)).Append(',').Append(F(p.rightTrigger));
        }
        // Escaping turns a space in a name into %20; a bare one would be cut in two by Decode's
        // split on spaces.
        foreach (var n in raw.pressNames) sb.Append(" n").Append(Uri.EscapeDataString(n));
        return sb.ToString();
    }

    /// <summary>
    /// "R" gives text that parses back to the same float, and the invariant culture keeps the
    /// decimal mark a point, since the comma separates fields.
    /// </summary>
    static string F(float f) => f.ToString("R", Inv);

    /// <summary>Fill <paramref name="raw"/> from a coded step (the pointer is kept when the step has none);
    /// a reason when the text is not one.</summary>
    public static string Decode(string s, RawInput raw)
    {
        // Everything an entry can leave out is reset first, because callers reuse one RawInput
        // from step to step. Only raw.mouse keeps its old value. A failed decode returns midway
        // and leaves raw partly filled, so Replay.Parse tries each entry on a probe before
        // accepting the replay.
        Array.Clear(raw.keys);
        Array.Clear(raw.codes);
        raw.focused = true;
        raw.wheel = 0f; raw.acceleration = Vector3.Zero; raw.mouseDown = false;
        Array.Clear(raw.pads);
        raw.pressNames.Clear(); raw.touches.Clear();
        // Dropping empty pieces guarantees that each token has a first character, so tok[0] and
        // AsSpan(1) stay in range. An empty text decodes to a step with nothing held.
        foreach (var tok in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var body = tok.AsSpan(1);
            switch (tok[0])
            {
                case 'k':
                    if (!ulong.TryParse(body, NumberStyles.HexNumber, Inv, out ulong keys)) return "bad keys";
                    // Refuses bits beyond the key array: with 10 keys, 0x400 >> 10 leaves 1. The
                    // length test comes first because C# takes a ulong's shift count modulo 64, so
                    // a shift by 64 would shift nothing and refuse every held key.
                    if (raw.keys.Length < 64 && keys >> raw.keys.Length != 0) return "unknown keys";
                    for (int i = 0; i < raw.keys.Length; i++) raw.keys[i] = (keys >> i & 1) != 0;
                    break;
                case 'm':
                {
                    var f = Floats(body, 3);
                    if (f == null) return "bad pointer";
                    raw.mouse = new Vector2(f[0], f[1]);
                    raw.mouseDown = f[2] != 0f;
                    break;
                }
                case 'c':
                    // NumberStyles.None admits no sign, so a parsed code can't be negative and
                    // only the upper bound needs a test.
                    if (!int.TryParse(body, NumberStyles.None, Inv, out int code) || code >= raw.codes.Length) return "bad key code";
                    raw.codes[code] = true;
                    break;
                case 'f':
                    if (body.Length != 1 || (body[0] != '0' && body[0] != '1')) return "bad focus";
                    raw.focused = body[0] == '1';
                    break;
                case 'w':
                    // TryParse accepts "NaN" and "Infinity" as floats, hence the separate finite
                    // test.
                    if (!float.TryParse(body, NumberStyles.Float, Inv, out raw.wheel) || !float.IsFinite(raw.wheel)) return "bad wheel";
                    break;
                case 'a':
                {
                    var f = Floats(body, 3);
                    if (f == null) return "bad tilt";
                    raw.acceleration = new Vector3(f[0], f[1], f[2]);
                    break;
                }
                case 'p':
                {
                    var parts = body.ToString().Split(',');
                    // Six fields: slot, buttons in hex, two stick axes, two triggers.
                    // "p1,3,0,0,0.5,1" is slot 1 with button bits 3, a centred stick and triggers
                    // at 0.5 and 1.
                    if (parts.Length != 6 || !int.TryParse(parts[0], NumberStyles.None, Inv, out int slot) || slot >= raw.pads.Length
                        || !int.TryParse(parts[1], NumberStyles.HexNumber, Inv, out int buttons)) return "bad pad";
                    // The last four fields are joined again so that Floats applies its own count
                    // and finite checks to them.
                    var f = Floats(string.Join(',', parts, 2, 4), 4);
                    if (f == null) return "bad pad";
                    raw.pads[slot] = new PadState { connected = true, buttons = (PadButton)buttons, leftX = f[0], leftY = f[1], leftTrigger = f[2], rightTrigger = f[3] };
                    break;
                }
                case 'n':
                    raw.pressNames.Add(Uri.UnescapeDataString(body.ToString()));
                    break;
                default:
                    return $"unknown entry \"{tok}\"";
            }
        }
        return null;
    }

    /// <summary>
    /// Null unless there are exactly n finite numbers. "1,,0" has three parts, but the empty one
    /// doesn't parse, so it is refused too.
    /// </summary>
    static float[] Floats(ReadOnlySpan<char> s, int n)
    {
        var parts = s.ToString().Split(',');
        if (parts.Length != n) return null;
        var f = new float[n];
        for (int i = 0; i < n; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, Inv, out f[i]) || !float.IsFinite(f[i])) return null;
        return f;
    }
}

/// <summary>One step's input as plain values (press names only when there are some).</summary>
internal struct StepInput
{
    public ulong keys;
    // the physical keys (codes below 384) as bits, and the window's focus
    public ulong c0, c1, c2, c3, c4, c5;
    /// <summary>
    /// Stored inverted, so that a default StepInput means a focused window.
    /// </summary>
    public bool unfocused;
    public bool withMouse, mouseDown;
    public Vector2 mouse;
    public float wheel;
    public Vector3 acceleration;
    public PadState pad0, pad1, pad2, pad3;
    public string[] names;

    /// <summary>
    /// Takes a snapshot that later changes to raw don't reach; the names are copied to an array for
    /// that. Keys from index 64, codes from 384 and pads from the fifth on have no field here and
    /// are left out.
    /// </summary>
    public static StepInput Of(RawInput raw, bool withMouse)
    {
        var s = new StepInput { withMouse = withMouse, wheel = raw.wheel, acceleration = raw.acceleration, unfocused = !raw.focused };
        for (int i = 0; i < raw.keys.Length && i < 64; i++) if (raw.keys[i]) s.keys |= 1UL << i;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) if (raw.codes[c]) s.SetCode(c);
        if (withMouse) { s.mouse = raw.mouse; s.mouseDown = raw.mouseDown; }
        int n = raw.pads.Length;
        if (n > 0) s.pad0 = raw.pads[0];
        if (n > 1) s.pad1 = raw.pads[1];
        if (n > 2) s.pad2 = raw.pads[2];
        if (n > 3) s.pad3 = raw.pads[3];
        if (raw.pressNames.Count > 0) s.names = raw.pressNames.ToArray();
        return s;
    }

    void SetCode(int c)
    {
        // The high part of the code picks the word and the low six bits the bit: code 200 is bit 8
        // of c3, as 3 * 64 + 8 = 200.
        ulong bit = 1UL << (c & 63);
        switch (c >> 6) { case 0: c0 |= bit; break; case 1: c1 |= bit; break; case 2: c2 |= bit; break; case 3: c3 |= bit; break; case 4: c4 |= bit; break; default: c5 |= bit; break; }
    }

    public readonly ulong CodeWord(int w) => w switch { 0 => c0, 1 => c1, 2 => c2, 3 => c3, 4 => c4, _ => c5 };
    readonly bool Code(int c) => (CodeWord(c >> 6) >> (c & 63) & 1) != 0;

    /// <summary>
    /// Two unconnected pads are equal whatever values they still hold, as Encode writes neither.
    /// </summary>
    static bool SamePad(in PadState a, in PadState b) =>
        a.connected == b.connected && (!a.connected || (a.buttons == b.buttons && a.leftX == b.leftX && a.leftY == b.leftY && a.leftTrigger == b.leftTrigger && a.rightTrigger == b.rightTrigger));

    /// <summary>
    /// Decides whether ReplayTape.OnInput lengthens the last run or starts a new one. It compares
    /// against raw directly, without building a snapshot, and floats must match exactly. A pointer
    /// that moves while withMouse is false on both sides doesn't break the run.
    /// </summary>
    public bool Same(RawInput raw, bool withMouse)
    {
        if (withMouse != this.withMouse || raw.wheel != wheel || raw.acceleration != acceleration || raw.focused == unfocused) return false;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) if (raw.codes[c] != Code(c)) return false;
        if (withMouse && (raw.mouse != mouse || raw.mouseDown != mouseDown)) return false;
        for (int i = 0; i < raw.keys.Length && i < 64; i++) if (raw.keys[i] != ((keys >> i & 1) != 0)) return false;
        int n = raw.pads.Length;
        if ((n > 0 && !SamePad(raw.pads[0], pad0)) || (n > 1 && !SamePad(raw.pads[1], pad1)) || (n > 2 && !SamePad(raw.pads[2], pad2)) || (n > 3 && !SamePad(raw.pads[3], pad3))) return false;
        // A null array counts as no names. Order matters: the same names pressed in another order
        // make a different step.
        int names = this.names?.Length ?? 0;
        if (raw.pressNames.Count != names) return false;
        for (int i = 0; i < names; i++) if (raw.pressNames[i] != this.names[i]) return false;
        return true;
    }

    public void To(RawInput raw)
    {
        raw.Clear();
        for (int i = 0; i < raw.keys.Length && i < 64; i++) raw.keys[i] = (keys >> i & 1) != 0;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) raw.codes[c] = Code(c);
        raw.focused = !unfocused;
        // For a step taken without the pointer, mouse is still zero here; ReplayTape.Stop passes
        // the step's withMouse to Encode, which then leaves it out.
        raw.mouse = mouse; raw.mouseDown = mouseDown; raw.wheel = wheel; raw.acceleration = acceleration;
        int n = raw.pads.Length;
        if (n > 0) raw.pads[0] = pad0;
        if (n > 1) raw.pads[1] = pad1;
        if (n > 2) raw.pads[2] = pad2;
        if (n > 3) raw.pads[3] = pad3;
        if (names != null) raw.pressNames.AddRange(names);
    }
}
