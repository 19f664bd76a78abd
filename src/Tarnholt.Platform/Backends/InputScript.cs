using System.Globalization;
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Scripted input for headless runs and tests: keys held over frame ranges, UI presses by
/// object name and taps at reference pixels. Frames count from 0 (the first frame stepped).</summary>
public sealed class InputScript
{
    readonly List<(Key key, int from, int to)> _keys = new();
    readonly List<(string name, int frame)> _presses = new();
    readonly List<(Vector2 refTopLeft, int frame)> _taps = new();
    /// <summary>Called last every frame with the 0-based frame index; tests use it to drive input live.</summary>
    public Action<int, RawInput> custom;
    public Vector3 acceleration;

    static readonly Dictionary<string, Key> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right,
        ["escape"] = Key.Escape, ["esc"] = Key.Escape, ["c"] = Key.C, ["enter"] = Key.Enter, ["space"] = Key.Space,
        ["tab"] = Key.Tab, ["f11"] = Key.F11, ["1"] = Key.Num1, ["2"] = Key.Num2, ["3"] = Key.Num3,
    };

    public InputScript Hold(Key k, int from, int to) { _keys.Add((k, from, to)); return this; }
    public InputScript Press(string objectName, int frame) { _presses.Add((objectName, frame)); return this; }
    public InputScript Tap(float x, float y, int frame) { _taps.Add((new Vector2(x, y), frame)); return this; }
    public void Clear() { _keys.Clear(); _presses.Clear(); _taps.Clear(); custom = null; }

    /// <summary>Parse "up@0-700,right@100-130,press:PlayButton@40,tap:640,360@90".
    /// Returns null and an error message for a malformed script.</summary>
    public static InputScript Parse(string text, out string error)
    {
        error = null;
        var s = new InputScript();
        if (string.IsNullOrWhiteSpace(text)) return s;
        // split on commas that start a new item (a tap's "x,y" keeps its comma)
        var items = new List<string>();
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            if (items.Count > 0 && items[^1].StartsWith("tap:", StringComparison.OrdinalIgnoreCase) && !items[^1].Contains('@'))
                items[^1] += "," + part;
            else items.Add(part);
        }
        foreach (var item in items)
        {
            int at = item.LastIndexOf('@');
            if (at <= 0 || at == item.Length - 1) { error = $"input item \"{item}\" needs NAME@FRAME"; return null; }
            string head = item[..at], when = item[(at + 1)..];
            if (head.StartsWith("press:", StringComparison.OrdinalIgnoreCase))
            {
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
            else
            {
                if (!Names.TryGetValue(head, out var key)) { error = $"unknown input key \"{head}\" (keys: up down left right escape c enter space tab)"; return null; }
                var range = when.Split('-');
                if (!int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)) { error = $"input item \"{item}\" has a bad frame"; return null; }
                int to = from;
                if (range.Length == 2 && !int.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) { error = $"input item \"{item}\" has a bad frame range"; return null; }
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
        foreach (var (key, from, to) in _keys) if (f >= from && f <= to) raw.keys[(int)key] = true;
        foreach (var (name, frame) in _presses) if (frame == f) raw.pressNames.Add(name);
        foreach (var (p, frame) in _taps)
        {
            if (frame != f && frame + 1 != f) continue;
            float scale = screen.ScreenHeight / UISystem.RefHeightConst;
            raw.mouse = new Vector2(p.X * scale, screen.ScreenHeight - p.Y * scale);
            raw.mouseDown = frame == f;
        }
        raw.acceleration = acceleration;
        custom?.Invoke(f, raw);
    }

    public bool IsEmpty => _keys.Count == 0 && _presses.Count == 0 && _taps.Count == 0 && custom == null;
}
