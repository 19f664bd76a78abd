// The one card design both result screens share, and their button row.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The two result screens share one card: a dim, the title, the result line, the place,
/// this race against the level's bests, the wallet strip and a row of buttons.</summary>
public static class ResultScreens
{
    /// <summary>The names that tell the two screens apart.</summary>
    public sealed record Look(string root, string title, string titleText, Color32 accent, string suffix, string placeCaption, string bestCaption);

    /// <summary>What the builder made, for the screen's component to hold.</summary>
    public sealed class Parts
    {
        public GameObject root, levelBestCah, earnedCash, collectedCoin, levelBestCoin, bestContainer, bestCoinContainer;
        public TweenPosition slide;
        public UIButton[] buttons;
    }

    /// <summary>One button of the row: its object name, caption, handler and colour.</summary>
    public readonly record struct Button(string name, string caption, string method, Color32 color);

    public static Look Failed(string scene) => new("LevelFailedContainer", "FailContainer", scene == SceneIds.EndlessName ? Texts.Wrecked : Texts.RaceFailed, Ui.Bad, "2",
        scene == SceneIds.EndlessName ? Texts.Distance : Texts.Place, scene == SceneIds.EndlessName ? Texts.Best : Texts.BestCash);

    public static Look Complete(string scene) => new("LevelCompleteContainer", "CompleteContainer", scene == SceneIds.TimeAttackName ? Texts.Finished : Texts.LevelComplete, Ui.Good, "",
        Texts.Place, Texts.BestCash);

    /// <summary>Build the screen under the speedometer's object; its slide's end calls the speedometer's navigation.</summary>
    public static Parts Build(Transform speedoRoot, SpeedoMeter speedo, Look look, Func<GameObject, Component> addScreen, IReadOnlyList<Button> buttons)
    {
        var p = new Parts();
        var root = Ui.Node(look.root, speedoRoot, 0, 0);
        p.root = root;
        var tw = root.AddComponent<TweenPosition>();
        p.slide = tw;
        tw.from = new Vector3(0, -900, 0); tw.to = Vector3.Zero; tw.duration = 0.45f;
        root.transform.localPosition = tw.from;
        tw.onFinished.Add(new EventDelegate(speedo, nameof(SpeedoMeter.Reload)));
        var screen = addScreen(root);

        // the race dims behind the screen as it slides in (one screen high, so it stays below while out)
        Ui.Sprite(look.root + "Dim", root.transform, 0, 0, 4000, 740, new Color32(0, 0, 0, 120), SpriteShape.Rect, 70);
        var card = Ui.Sprite(look.root + "Card", root.transform, 0, 0, 900, 600, Ui.Panel, SpriteShape.Rounded, 71);
        card.outlineColor = look.accent; card.outlineWidth = 4;
        var title = Ui.Node(look.title, root.transform, 0, 240);
        Ui.Label(look.title + "Title", title.transform, 0, 0, look.titleText, 76, look.accent, 73, Ui.Display, 800, 90);
        var trt = title.AddComponent<TweenRotation>(); trt.from = new Vector3(0, 0, -6); trt.to = Vector3.Zero; trt.duration = 0.4f;
        var reason = Ui.Label("Reason", root.transform, 0, 170, "", 30, Ui.Text, 73, null, 820, 40);
        var rrt = reason.gameObject.AddComponent<TweenRotation>(); rrt.from = new Vector3(0, 0, 3); rrt.to = Vector3.Zero; rrt.duration = 0.3f;

        // result lines: left column the place, right column the bests and this race
        float y0 = 95;
        var place = Ui.Node("PositionContainer" + look.suffix, root.transform, -230, y0 - 10);
        Ui.Label("Label", place.transform, 0, 28, look.placeCaption, 26, Ui.Muted, 73, Ui.Display, 300, 32);
        Ui.Label("PositionLabel", place.transform, 0, -22, "X", 64, Ui.Text, 73, Ui.Display, 300, 70);
        p.bestContainer = Row(root.transform, "BestContainer", y0 + 18, look.bestCaption, "$0", Ui.Accent, out p.levelBestCah);
        p.bestCoinContainer = Row(root.transform, "BestCoinContainer", y0 - 28, Texts.BestCoins, "0", Ui.Accent, out p.levelBestCoin);
        Row(root.transform, "EarnedRow", y0 - 74, Texts.Cash, "$0", Ui.Text, out p.earnedCash);
        Row(root.transform, "CoinsRow", y0 - 120, Texts.Coins, "0", Ui.Text, out p.collectedCoin);

        // wallet strip
        Wallet(root.transform, "TotalCashContainer" + look.suffix, "TotalCash", -240, -120, Texts.TotalCash, new Color32(120, 230, 140));
        Wallet(root.transform, "TotalCoinContainer" + look.suffix, "TotalCoin", 0, -120, Texts.Coins, Ui.Accent);
        var spin = Wallet(root.transform, "SpinWheelContainer" + look.suffix, "TotalSpinWheel", 240, -120, Texts.Tickets, new Color32(235, 120, 235));
        var wheel = Ui.Sprite("WheelPicture", spin.transform, -80, 0, 30, 30, new Color32(235, 120, 235), SpriteShape.Ring, 74);
        wheel.ringThickness = 6;
        var wrt = wheel.gameObject.AddComponent<TweenRotation>(); wrt.from = Vector3.Zero; wrt.to = new Vector3(0, 0, -360); wrt.duration = 2f; wrt.easeOut = false;

        // buttons, centred; a button whose page the game does not have is left out
        var row = new List<UIButton>();
        foreach (var b in buttons)
            row.Add(Ui.Button(b.name, root.transform, 0, -225, 164, 66, b.caption, screen, b.method, b.color, 75, 34));
        p.buttons = row.ToArray();
        root.AddComponent<ResultButtons>().buttons = p.buttons;
        return p;
    }

    static GameObject Row(Transform parent, string name, float y, string caption, string value, Color32 c, out GameObject valueLabel)
    {
        var row = Ui.Node(name, parent, 150, y);
        Ui.Label(name + "Caption", row.transform, -40, 0, caption, 26, Ui.Muted, 73, Ui.Display, 200, 32).align = TextAlign.Right;
        var l = Ui.Label(name + "Value", row.transform, 170, 0, value, 34, c, 73, Ui.Display, 200, 40);
        l.align = TextAlign.Left;
        valueLabel = l.gameObject;
        return row;
    }

    static GameObject Wallet(Transform parent, string name, string labelName, float x, float y, string caption, Color32 c)
    {
        var go = Ui.Node(name, parent, x, y);
        Ui.Sprite(name + "Back", go.transform, 0, 0, 220, 64, new Color32(0, 0, 0, 110), SpriteShape.Rounded, 72);
        Ui.Label(name + "Caption", go.transform, 0, 16, caption, 20, Ui.Muted, 73, Ui.Display, 200, 24);
        Ui.Label(labelName, go.transform, 0, -12, "0", 32, c, 73, Ui.Display, 200, 36);
        return go;
    }

    /// <summary>Set the text of the label on an object or under it.</summary>
    public static void SetText(GameObject go, string text)
    {
        var l = go?.GetComponent<UILabel>() ?? go?.GetComponentInChildren<UILabel>(true);
        if (l != null) l.text = text;
    }

    /// <summary>A container of a result screen and the label under it.</summary>
    public static GameObject Take(Transform screen, string container, string child, out UILabel label)
    {
        var c = screen.FindDeep(container)?.gameObject;
        label = c?.transform.FindDeep(child)?.GetComponent<UILabel>();
        return c;
    }

    /// <summary>Credit what the race beat the level's bests by, then show its cash and coins beside the bests.</summary>
    public static void ShowAgainstBests(GameObject bestCash, GameObject earnedCash, GameObject bestCoin, GameObject coins, string cashKey, string coinKey)
    {
        CreditBests(cashKey, coinKey);
        SetText(bestCash, "$" + Prefs.GetInt(cashKey));
        SetText(earnedCash, "$" + PlayerController.thisLevelCash);
        SetText(bestCoin, Prefs.GetInt(coinKey).ToString());
        SetText(coins, PlayerController.thisLevelCoins.ToString());
    }

    /// <summary>The wallet: total cash, coins and tickets; the wheel picture turns while a ticket is left.</summary>
    public static void ShowWallet(UILabel cash, UILabel coin, UILabel tickets, GameObject wheelPicture)
    {
        if (cash != null) cash.text = Prefs.GetInt(Keys.TotalCash).ToString();
        if (coin != null) coin.text = Prefs.GetInt(Keys.Coin).ToString();
        if (tickets != null) tickets.text = Prefs.GetInt(Keys.SpinWheel).ToString();
        var spin = wheelPicture?.GetComponent<TweenRotation>();
        if (spin != null) { if (Prefs.GetInt(Keys.SpinWheel) > 0) spin.PlayForward(); else spin.enabled = false; }
    }

    /// <summary>Store the race's cash and coins where they beat the level's bests, crediting the difference.</summary>
    public static void CreditBests(string cashKey, string coinKey)
    {
        int best = Prefs.GetInt(cashKey), earned = PlayerController.thisLevelCash;
        if (best < earned)
        {
            Prefs.SetInt(cashKey, earned);
            Prefs.SetInt(Keys.TotalCash, Prefs.GetInt(Keys.TotalCash) + (earned - best));
            Prefs.Save();
        }
        // a hand-edited negative best counts as 0, and the wallet stops at its largest value
        best = Math.Max(0, Prefs.GetInt(coinKey)); earned = PlayerController.thisLevelCoins;
        if (best < earned)
        {
            Prefs.SetInt(coinKey, earned);
            Tarnholt.Game.Wallet.Give(Keys.Coin, earned - best);
            Prefs.Save();
        }
    }

    /// <summary>The finishing place shown for a cash award (null: leave the label).</summary>
    public static string PlaceFor(int cash) => cash switch { 3000 => "1", 1500 => "2", 500 => "3", <= 50 => "X", _ => null };

    /// <summary>The complete screen's place box: the place among the rivals or, in a race without rivals (where a
    /// place would read as third of one), the award's tier.</summary>
    public static (string caption, string text) PlaceShown(int cash, bool rivals) => rivals
        ? (Texts.Place, PlaceFor(cash))
        : (Texts.Award, Texts.Tier(cash));

    /// <summary>The shop overlay of the race, if the game has one.</summary>
    public static bool HasShop => GameObject.Find("ShopWindowContainer") != null;

    /// <summary>The spin wheel page after a race, if the game has one.</summary>
    public static bool HasSpinPage => Engine.Current.scenes.IsBuilt(SceneIds.SpinWheelAfterRace);
}

/// <summary>The result screen's button row: leaves out the buttons whose page the game lacks (saying so
/// once in the log) and centres the rest. The screen's focus scope lets the keyboard or a pad move along it.</summary>
public sealed class ResultButtons : Component
{
    public UIButton[] buttons = Array.Empty<UIButton>();

    public override void OnStart()
    {
        var shown = new List<UIButton>();
        foreach (var b in buttons)
        {
            string n = b.gameObject.name;
            bool missing = (n.StartsWith("Shop") && !ResultScreens.HasShop) || (n.StartsWith("Spin") && !ResultScreens.HasSpinPage);
            if (missing) { Log.Info($"{gameObject.name}: no page behind {n} in this build; the button is left out"); b.gameObject.SetActive(false); }
            else shown.Add(b);
        }
        float step = 176, x0 = -(shown.Count - 1) * step / 2;
        for (int i = 0; i < shown.Count; i++)
        {
            var lp = shown[i].transform.localPosition;
            shown[i].transform.localPosition = new Vector3(x0 + i * step, lp.Y, lp.Z);
        }
    }
}
