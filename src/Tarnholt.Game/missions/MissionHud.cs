// The mission display's builder: bar, markers, clock, counts and letters, and the race's tracker and clock.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds a race's mission display along the top of the screen (the progress bar with the
/// bike's and the rivals' markers, the clock, the fast seconds, the count labels, the word's letters)
/// and wires the race's tracker, clock and rivals to it.</summary>
public static class MissionHud
{
    public sealed class Parts
    {
        public GameObject root, bar, marker;
        public GameObject[] rivalBars = Array.Empty<GameObject>(), rivalMarkers = Array.Empty<GameObject>();
        public GameObject clockLabel, fastLabel;
        public UIPanel clockBox;
        public GameObject[] counts = new GameObject[2], targets = new GameObject[2];
        public GameObject coinLabel;
        public GameObject[] letters = Array.Empty<GameObject>();
        public GameObject limitedCoins;
    }

    // the top row's height, with the progress bar and the clock box centred on it
    const float RowY = -44, BarMaxHalf = 240, ClockW = 118, ClockH = 62, ClockX = Hud.Layout.Margin + ClockW / 2;
    // the counts and letters row under the progress bar
    const float CountsY = -92, CountsHalfH = 17;
    static readonly Color32 Dark = new(10, 14, 24, 190);
    static readonly Color32 Unlit = new(90, 98, 112);

    /// <summary>Half the progress bar's length for a screen <paramref name="refWidth"/> reference pixels wide: as long
    /// as it can be while staying centred (the markers travel to the mirror point across the middle) and clear of
    /// the clock box on the left and the top-right buttons.</summary>
    public static float BarHalfFor(float refWidth, bool clock)
    {
        float hw = refWidth / 2, g = Hud.Layout.Gap;
        float left = clock ? Hud.Layout.Margin + ClockW + g : Hud.Layout.Margin;
        float right = Hud.Layout.RightButtons + g;
        // the bar's dark back reaches 8 past each end
        return Math.Clamp(hw - MathF.Max(left, right) - 8, 80, BarMaxHalf);
    }

    /// <summary>Build the display, the tracker, the clock and the rivals of a race.</summary>
    public static Parts Build(string scene, Hud.Parts hud, GameObject finishPoint)
    {
        var row = LevelTable.For(scene);
        var p = new Parts { root = Ui.Node("MissionDisplay", hud.center, 0, 0) };
        bool timed = row.Timed;
        float refWidth = UISystem.RefWidth;
        float barHalf = BarHalfFor(refWidth, timed);

        // progress bar, centred in the top row: the bike's marker rides from the left end to the mirror point on the right
        var t = Ui.Node("MissionBar", hud.top, 0, RowY).transform;
        Ui.Sprite("BarBack", t, 0, 0, barHalf * 2 + 16, 26, Dark, SpriteShape.Rounded, 24);
        var bar = Ui.Sprite("BikeBar", t, 0, 0, barHalf * 2, 12, !row.ClockOnly ? Ui.Accent : new Color32(120, 200, 255), SpriteShape.Rounded, 25);
        bar.fill = FillKind.Horizontal; bar.fillAmount = 0f;
        p.bar = bar.gameObject;
        // at the bar's far end, on the bar
        Ui.Label("BarEnd", t, barHalf - 36, 0, !row.ClockOnly ? Texts.BarFinish : Texts.BarTime, 16, Ui.Text, 27, Ui.Display, 70, 20);
        p.rivalBars = new GameObject[row.rivals.Length];
        p.rivalMarkers = new GameObject[row.rivals.Length];
        for (int i = 0; i < row.rivals.Length; i++)
        {
            var c = Rivals.MarkerColors[i % Rivals.MarkerColors.Length];
            var rb = Ui.Sprite($"RivalBar{i + 1}", t, 0, -17 - 5 * i, barHalf * 2, 3, c, SpriteShape.Rect, 25);
            rb.fill = FillKind.Horizontal; rb.fillAmount = 0f;
            p.rivalBars[i] = rb.gameObject;
            var m = Ui.Sprite($"RivalMarker{i + 1}", t, -barHalf, 0, 18, 18, c, SpriteShape.Circle, 27);
            m.outlineColor = new Color32(0, 0, 0, 200); m.outlineWidth = 2;
            p.rivalMarkers[i] = m.gameObject;
        }
        var marker = Ui.Sprite("BikeShow", t, -barHalf, 0, 26, 26, Ui.Bad, SpriteShape.Circle, 28);
        marker.outlineColor = Ui.Text; marker.outlineWidth = 3;
        p.marker = marker.gameObject;

        // the clock in the top left corner, the fast seconds under it
        var ct = Ui.Node("MissionClock", hud.topLeft, ClockX, 0).transform;
        float leftBottom = RowY - ClockH / 2;
        if (timed)
        {
            var box = Ui.Node("ClockBox", ct, 0, 0);
            p.clockBox = box.AddComponent<UIPanel>();
            var bt = box.transform;
            Ui.Sprite("ClockBack", bt, 0, RowY, ClockW, ClockH, Dark, SpriteShape.Rounded, 24);
            Ui.Label("ClockCaption", bt, 0, RowY + 20, Texts.Clock, 16, Ui.Muted, 26, Ui.Display, 110, 20);
            p.clockLabel = Ui.Label("Counter", bt, 0, RowY - 6, "0", 40, Ui.Text, 26, Ui.Display, 110, 44).gameObject;
        }
        if (row.clock != null && row.fastKmph > 0)
        {
            float fy = RowY - ClockH - 6;
            Ui.Sprite("FastBack", ct, 0, fy, ClockW, ClockH, Dark, SpriteShape.Rounded, 24);
            Ui.Label("FastCaption", ct, 0, fy + 20, Texts.FastCaption(row.fastKmph), 16, Ui.Muted, 26, Ui.Display, 116, 20);
            p.fastLabel = Ui.Label("FastSeconds", ct, 0, fy - 6, "0", 40, Ui.Good, 26, Ui.Display, 110, 44).gameObject;
            leftBottom = fy - ClockH / 2;
        }

        // count labels and letters: a row under the progress bar, centred where it fits
        var counts = Ui.Node("MissionCounts", hud.top, 0, CountsY);
        t = counts.transform;
        float y = 0, lo = float.MaxValue, hi = float.MinValue, bottom = CountsY;
        void Spans(float x, float half) { lo = MathF.Min(lo, x - half); hi = MathF.Max(hi, x + half); }
        int n = row.counters.Length;
        for (int i = 0; i < n; i++)
        {
            float x = n == 1 ? 0 : (i == 0 ? -130 : 130);
            CountRow(t, $"Count{i + 1}", x, y, row.counters[i].Caption, out p.counts[i], out p.targets[i]);
            Spans(x, 125);
        }
        if (row.coinLabelCap > 0) { CountRow(t, "CoinCount", 170, y, Texts.CountCoins, out p.coinLabel, out var coinTarget); Spans(170, 125); }

        // the word's letters
        var word = row.letters;
        if (word.Length > 0)
        {
            // a word of single letters as tiles; the long word, with its two-character tokens, as lit glyphs
            bool sprites = word.All(tok => tok.Length == 1);
            float w = 38, x0 = (row.coinLabelCap > 0 ? -110 : 0) - (word.Length - 1) * w / 2;
            p.letters = new GameObject[word.Length];
            for (int i = 0; i < word.Length; i++)
            {
                string glyph = word[i][..1];
                float x = x0 + i * w + (!sprites && i >= 4 ? 14 : 0);
                Spans(x, 16);
                if (sprites)
                {
                    var s = Ui.Sprite("Letter" + word[i], t, x, y, 32, 34, Unlit, SpriteShape.Rounded, 25);
                    Ui.Label("Glyph", s.transform, 0, 0, glyph, 28, new Color32(16, 20, 28), 26, Ui.Display, 32, 34).outline = false;
                    p.letters[i] = s.gameObject;
                }
                else
                {
                    Ui.Sprite("LetterBack" + word[i], t, x, y, 32, 34, Dark, SpriteShape.Rounded, 24);
                    p.letters[i] = Ui.Label("Letter" + word[i], t, x, y, glyph, 30, Unlit, 26, Ui.Display, 32, 34).gameObject;
                }
            }
        }
        if (lo <= hi) bottom = CountsY - CountsHalfH;

        // a coin mission whose road holds a limited number of coins says so
        if (row.coinsNotice)
        {
            var notice = Ui.Label("LimitedCoins", t, 0, y - 40, Texts.LimitedCoins(row.coins), 24, Ui.Accent, 26, Ui.Display, 500, 30);
            var rot = notice.gameObject.AddComponent<TweenRotation>();
            rot.from = new Vector3(0, 0, -4); rot.to = new Vector3(0, 0, 4); rot.duration = 1.2f;
            p.limitedCoins = notice.gameObject;
            // the notice rocks a few degrees either way
            Spans(0, 250);
            bottom = CountsY - 40 - 22;
        }
        if (lo <= hi) FitCounts(counts, lo, hi, refWidth, timed);
        var fit = p.root.AddComponent<TopStripFit>();
        fit.clock = timed; fit.half = barHalf; fit.width = refWidth;
        fit.bar = hud.top.Find("MissionBar").gameObject; fit.counts = lo <= hi ? counts : null; fit.lo = lo; fit.hi = hi;

        // the power-up bars go under everything on the left
        Hud.StackBars(hud, MathF.Min(leftBottom, bottom) - Hud.Layout.Gap);

                Wire(scene, row, p, finishPoint);
        MissionPickups.Build(scene);
        LevelComplete.Build(hud.root.transform, hud.root.GetComponent<SpeedoMeter>(), scene);
        return p;
    }

    /// <summary>Centres the counts row (spanning <paramref name="lo"/>..<paramref name="hi"/>) between the clock boxes
    /// and the power-up buttons, shifting it aside and shrinking it only as far as the screen's width needs.</summary>
    internal static void FitCounts(GameObject counts, float lo, float hi, float refWidth, bool clock)
    {
        float hw = refWidth / 2, g = Hud.Layout.Gap;
        float left = -hw + (clock ? Hud.Layout.Margin + ClockW + g : Hud.Layout.Margin);
        float right = hw - Hud.Layout.PowerUpsRow - g;
        float s = MathF.Min(1f, (right - left) / (hi - lo));
        float dx = 0;
        if (lo * s + dx < left) dx = left - lo * s;
        if (hi * s + dx > right) dx = right - hi * s;
        counts.transform.localPosition = new Vector3(dx, CountsY, 0);
        counts.transform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// The count is right-aligned and ends at x + 69, where the left-aligned target begins, so the
    /// two stay together whatever their number of digits. Both start blank.
    /// </summary>
    static void CountRow(Transform t, string name, float x, float y, string caption, out GameObject count, out GameObject target)
    {
        Ui.Sprite(name + "Back", t, x, y, 250, 34, Dark, SpriteShape.Rounded, 24);
        Ui.Label(name + "Caption", t, x - 50, y, caption, 20, Ui.Muted, 26, Ui.Display, 140, 24).align = TextAlign.Right;
        var c = Ui.Label(name, t, x + 44, y, "", 28, Ui.Text, 26, Ui.Display, 50, 30);
        c.align = TextAlign.Right;
        var g = Ui.Label(name + "Target", t, x + 94, y, "", 28, Ui.Muted, 26, Ui.Display, 50, 30);
        g.align = TextAlign.Left;
        count = c.gameObject; target = g.gameObject;
    }

    static void Wire(string scene, LevelRow row, Parts p, GameObject finishPoint)
    {
        var tracker = Trackers.AddFor(p.root, scene);
        if (tracker != null)
        {
            tracker.bikeBar = p.bar;
            tracker.bike_show = p.marker;
            tracker.finishPoint = finishPoint;
            tracker.achievedTarget = p.counts[0]; tracker.target = p.targets[0];
            tracker.achievedTarget2 = p.counts[1]; tracker.target2 = p.targets[1];
            tracker.coinLabelOjb = p.coinLabel;
            tracker.letterObjects = p.letters;
            tracker.limitedCoins = p.limitedCoins;
            tracker.opponents = Rivals.Spawn(row, p);
            if (p.limitedCoins != null)
            {
                var rot = p.limitedCoins.GetComponent<TweenRotation>();
                rot.onFinished.Add(new EventDelegate(tracker, "OnLimitedCoinsTweenFinish"));
                rot.PlayForward();
            }
        }
        if (p.clockLabel != null)
        {
            var clock = LevelClocks.AddFor(p.clockLabel, scene);
            clock.sec = row.sec;
            clock.timer2Label = p.fastLabel;
            clock.box = p.clockBox;
        }
    }
}

/// <summary>Refits the top strip's progress bar and counts row when the window changes shape during a race
/// (the markers' ends move with the bar's ends).</summary>
public sealed class TopStripFit : Component
{
    public GameObject bar, counts;
    public bool clock;
    public float half, width, lo, hi;

    public override void OnUpdate()
    {
        float w = UISystem.RefWidth;
        if (w == width) return;
        width = w;
        if (counts != null) MissionHud.FitCounts(counts, lo, hi, w, clock);
        float h = MissionHud.BarHalfFor(w, clock);
        if (h == half || bar == null) return;
        float k = h / half;
        half = h;
        foreach (var s in bar.GetComponentsInChildren<UIWidget>(true))
        {
            var c = s.transform;
            string n = s.gameObject.name;
            if (n == "BarBack") s.width = h * 2 + 16;
            else if (n == "BikeBar" || n.StartsWith("RivalBar")) s.width = h * 2;
            else if (n == "BarEnd") c.localPosition = new Vector3(h - 36, c.localPosition.Y, c.localPosition.Z);
            else if (n == "BikeShow" || n.StartsWith("RivalMarker")) c.localPosition = new Vector3(c.localPosition.X * k, c.localPosition.Y, c.localPosition.Z);
        }
        var tracker = GetComponent<MissionTracker>();
        if (tracker != null) { tracker.bikeStartPoint.X *= k; tracker.bikeEndPoint.X *= k; }
        foreach (var oc in Engine.Current.FindAll<OpponentController>())
        { oc.bikeShowStartPoint.X *= k; oc.bikeShowEndPoint.X *= k; }
    }
}
