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
    /// <summary>
    /// Handles to the pieces that change during the race. A piece the race does not use stays null,
    /// or its array empty, and Wire hands it to the tracker like that.
    /// </summary>
    public sealed class Parts
    {
        public GameObject root, bar, marker;
        public GameObject[] rivalBars = Array.Empty<GameObject>(), rivalMarkers = Array.Empty<GameObject>();
        public GameObject clockLabel, fastLabel;
        /// <summary>
        /// Two slots, so a rule may have at most two counters; a third would fail on the index in
        /// Build.
        /// </summary>
        public GameObject[] counts = new GameObject[2], targets = new GameObject[2];
        public GameObject coinLabel;
        public GameObject[] letters = Array.Empty<GameObject>();
        public GameObject limitedCoins;
    }

    /// <summary>
    /// The bar runs from x -240 to 240 around the centre. Markers start at its left end, -BarHalf,
    /// and the rows below are measured down from BarY.
    /// </summary>
    const float BarY = 326, BarHalf = 240;
    static readonly Color32 Dark = new(10, 14, 24, 190);
    static readonly Color32 Unlit = new(90, 98, 112);

    /// <summary>Build the display, the tracker, the clock and the rivals of a race.</summary>
    public static Parts Build(string scene, Hud.Parts hud, GameObject finishPoint)
    {
        var row = LevelTable.For(scene);
        var rule = TrackerRules.For(scene);
        var p = new Parts { root = Ui.Node("MissionDisplay", hud.center, 0, 0) };
        var t = p.root.transform;

        // progress bar: the bike's marker rides from the left end to the mirror point on the right
        Ui.Sprite("BarBack", t, 0, BarY, BarHalf * 2 + 16, 26, Dark, SpriteShape.Rounded, 24);
        var bar = Ui.Sprite("BikeBar", t, 0, BarY, BarHalf * 2, 12, rule.distance ? Ui.Accent : new Color32(120, 200, 255), SpriteShape.Rounded, 25);
        bar.fill = FillKind.Horizontal; bar.fillAmount = 0f;
        p.bar = bar.gameObject;
        // at the bar's far end, on the bar (the race's coin count sits just beyond it)
        Ui.Label("BarEnd", t, BarHalf - 36, BarY, rule.distance ? "FINISH" : "TIME", 16, Ui.Text, 27, Ui.Display, 70, 20);
        // Both arrays share their index with row.rivals, so entry i is the same rival in all
        // three. A race without rivals gets empty arrays.
        p.rivalBars = new GameObject[row.rivals.Length];
        p.rivalMarkers = new GameObject[row.rivals.Length];
        for (int i = 0; i < row.rivals.Length; i++)
        {
            var c = Rivals.MarkerColors[i % Rivals.MarkerColors.Length];
            // Thin bars stacked below the main one: three rivals give y 309, 304 and 299, each bar
            // 3 high with a gap of 2.
            var rb = Ui.Sprite($"RivalBar{i + 1}", t, 0, BarY - 17 - 5 * i, BarHalf * 2, 3, c, SpriteShape.Rect, 25);
            rb.fill = FillKind.Horizontal; rb.fillAmount = 0f;
            p.rivalBars[i] = rb.gameObject;
            var m = Ui.Sprite($"RivalMarker{i + 1}", t, -BarHalf, BarY, 18, 18, c, SpriteShape.Circle, 27);
            m.outlineColor = new Color32(0, 0, 0, 200); m.outlineWidth = 2;
            p.rivalMarkers[i] = m.gameObject;
        }
        var marker = Ui.Sprite("BikeShow", t, -BarHalf, BarY, 26, 26, Ui.Bad, SpriteShape.Circle, 28);
        marker.outlineColor = Ui.Text; marker.outlineWidth = 3;
        p.marker = marker.gameObject;

        // the clock left of the bar (the race's coin count and the power-ups hold the right), the fast seconds under it
        var clockType = LevelClocks.ClassFor(scene);
        // Level 1 is named because its row holds 0 seconds, its limit coming from the Time Attack
        // record. Without this test it would get no label, and so no clock in Wire. Endless also
        // holds 0 and gets neither.
        bool timed = row.sec > 0 || scene == "1";
        if (timed)
        {
            Ui.Sprite("ClockBack", t, -318, BarY - 8, 118, 62, Dark, SpriteShape.Rounded, 24);
            Ui.Label("ClockCaption", t, -318, BarY + 12, "TIME", 16, Ui.Muted, 26, Ui.Display, 110, 20);
            p.clockLabel = Ui.Label("Counter", t, -318, BarY - 14, "0", 40, Ui.Text, 26, Ui.Display, 110, 44).gameObject;
        }
        // Rules is keyed by class name, so a clock class needs an entry under its exact name.
        // Without a clock class this is null, which fails the pattern below and skips the fast
        // seconds.
        var clockRule = clockType != null ? LevelClocks.Rules[clockType.Name] : null;
        if (clockRule is { secondLabel: true })
        {
            Ui.Sprite("FastBack", t, -318, BarY - 76, 118, 62, Dark, SpriteShape.Rounded, 24);
            Ui.Label("FastCaption", t, -318, BarY - 56, "AT " + clockRule.fastKmph + "+ KM/H", 16, Ui.Muted, 26, Ui.Display, 116, 20);
            p.fastLabel = Ui.Label("FastSeconds", t, -318, BarY - 82, "0", 40, Ui.Good, 26, Ui.Display, 110, 44).gameObject;
        }

        // count labels
        float y = BarY - 46;
        int n = rule.counters.Length;
        for (int i = 0; i < n; i++)
        {
            // One counter is centred. Two sit at -150 and 150; at a width of 250 they cover -275
            // to -25 and 25 to 275.
            float x = n == 1 ? 0 : (i == 0 ? -150 : 150);
            CountRow(t, $"Count{i + 1}", x, y, rule.counters[i].caption, out p.counts[i], out p.targets[i]);
        }
        if (rule.coinLabelCap > 0) CountRow(t, "CoinCount", 170, y, "COINS", out p.coinLabel, out var coinTarget);

        // the word's letters
        if (rule.letters.Length > 0)
        {
            // Five letters become coloured tiles, other lengths coloured text on dark tiles. So
            // p.letters holds sprites in one case and labels in the other, and code that lights
            // them has to handle both.
            bool sprites = rule.letters.Length == 5;
            // Half the word's span goes left of its centre: five letters start at -76. With a coin
            // count they start at -186 and end at -34, clear of the coin row, which begins at 45.
            float w = 38, x0 = (rule.coinLabelCap > 0 ? -110 : 0) - (rule.letters.Length - 1) * w / 2;
            p.letters = new GameObject[rule.letters.Length];
            for (int i = 0; i < rule.letters.Length; i++)
            {
                // The first character is drawn, but the whole entry names the object. An empty
                // entry would throw here.
                string glyph = rule.letters[i][..1];
                // In the text form, letters from the fifth on move 14 further right, which splits
                // the word: with ten letters and no coin count the fourth is at -57 and the fifth
                // at -5.
                float x = x0 + i * w + (!sprites && i >= 4 ? 14 : 0);
                if (sprites)
                {
                    var s = Ui.Sprite("Letter" + rule.letters[i], t, x, y, 32, 34, Unlit, SpriteShape.Rounded, 25);
                    Ui.Label("Glyph", s.transform, 0, 0, glyph, 28, new Color32(16, 20, 28), 26, Ui.Display, 32, 34).outline = false;
                    p.letters[i] = s.gameObject;
                }
                else
                {
                    Ui.Sprite("LetterBack" + rule.letters[i], t, x, y, 32, 34, Dark, SpriteShape.Rounded, 24);
                    p.letters[i] = Ui.Label("Letter" + rule.letters[i], t, x, y, glyph, 30, Unlit, 26, Ui.Display, 32, 34).gameObject;
                }
            }
        }

        // level 5: the road holds a limited number of coins
        if (scene == "5")
        {
            var notice = Ui.Label("LimitedCoins", t, 0, y - 40, "ONLY " + row.coins + " COINS ON THE ROAD", 24, Ui.Accent, 26, Ui.Display, 500, 30);
            var rot = notice.gameObject.AddComponent<TweenRotation>();
            rot.from = new Vector3(0, 0, -4); rot.to = new Vector3(0, 0, 4); rot.duration = 1.2f;
            p.limitedCoins = notice.gameObject;
        }

        // Has to follow the building of the parts above, since it copies them into the tracker and
        // passes them to Rivals.Spawn.
        Wire(scene, row, p, finishPoint);
        MissionPickups.Build(scene);
        LevelComplete.Build(hud.root.transform, hud.root.GetComponent<SpeedoMeter>(), scene);
        return p;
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
        // A scene without a tracker also gets no rivals, and its limited-coins notice, if any, is
        // not set swinging.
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
                // Bound by name in a string, so renaming the tracker's method means changing it
                // here too. Added before PlayForward so that the end of the swing is not missed.
                rot.onFinished.Add(new EventDelegate(tracker, "OnLimitedCoinsTweenFinish"));
                rot.PlayForward();
            }
        }
        if (p.clockLabel != null)
        {
            // The result is used without a null check, so each scene that gets a clock label must
            // have a clock class. For level 1 the sec passed on is 0.
            var clock = LevelClocks.AddFor(p.clockLabel, scene);
            clock.sec = row.sec;
            clock.timer2Label = p.fastLabel;
        }
    }
}
