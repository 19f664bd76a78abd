// The objective trackers: the progress bar, the counts and letters, the clock-only wins, the award and the lines.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The scene wiring every objective tracker has.</summary>
public abstract class MissionTracker : Component
{
    public GameObject bikeBar;
    public UISprite uibike_barSprite;
    public GameObject bike_show;
    public Vector3 bikeStartPoint, bikeEndPoint;
    public GameObject finishPoint;
    public GameObject player;
    public float finishPointDistance;
    public GameObject target, target2, achievedTarget, achievedTarget2;
    public UILabel targetLabel, targetLabel2, achievedTargetLabelText, achievedTargetLabel2;
    public GameObject coinLabelOjb;
    public UILabel coinLabel;
    public GameObject[] opponents = Array.Empty<GameObject>();
    public OpponentController opponentScript;
    /// <summary>The letter widgets, in the order of the word's tokens.</summary>
    public GameObject[] letterObjects = Array.Empty<GameObject>();
    public Color32 _color = new(255, 200, 40);
    public GameObject limitedCoins;

    /// <summary>The counts the race is judged on now.</summary>
    public abstract Tally Now();
}

/// <summary>A race's objective tracker: moves the progress bar and the bike's marker, keeps the count
/// labels and letters up to date, wins the clock-only missions when their clock runs out with the target
/// met, and writes the award and the result line once the race is over. What differs from race to race
/// is in <see cref="TrackerRules"/>; each member of the family keeps its own statics.</summary>
public abstract partial class BikeBar<TSelf> : MissionTracker
{
    /// <summary>The race this class serves, and its row.</summary>
    static readonly LevelRow Row = LevelTable.Served(typeof(TSelf));
    public static readonly string Scene = Row.scene;

    bool _boosted;
    /// <summary>The award and the win line have been written: the result of the finish line (or of the clock) stands.</summary>
    bool _settled;

    public override void OnStart()
    {
        player = GameObject.FindWithTag(Tags.Player);
        uibike_barSprite = bikeBar?.GetComponent<UISprite>();
        if (!Row.ClockOnly && player != null && finishPoint != null)
            finishPointDistance = Vector3.Distance(player.transform.position, finishPoint.transform.position);
        if (bike_show != null)
        {
            bikeStartPoint = bike_show.transform.position;
            bikeEndPoint = new Vector3(-bikeStartPoint.X, bikeStartPoint.Y, bikeStartPoint.Z);
        }
        targetLabel = LabelOf(target);
        targetLabel2 = LabelOf(target2);
        achievedTargetLabelText = LabelOf(achievedTarget);
        achievedTargetLabel2 = LabelOf(achievedTarget2);
        coinLabel = LabelOf(coinLabelOjb);
        var counters = Row.counters;
        if (counters.Length > 0 && counters[0].Target > 0 && targetLabel != null) targetLabel.text = " / " + counters[0].Target;
        if (counters.Length > 1 && counters[1].Target > 0 && targetLabel2 != null) targetLabel2.text = " / " + counters[1].Target;
        if (achievedTargetLabelText != null) achievedTargetLabelText.text = "";
        if (achievedTargetLabel2 != null) achievedTargetLabel2.text = "";
        if (coinLabel != null) coinLabel.text = "0";
        if (Row.countOwnSmash != null) smashedVehicles = 0;
        achievedTargetLabel = "";
        if (Row.rivals.Length > 0) opponentScript = GameObject.FindWithTag(Tags.Opponent)?.GetComponent<OpponentController>();
    }

    static UILabel LabelOf(GameObject go) => go?.GetComponent<UILabel>() ?? go?.GetComponentInChildren<UILabel>(true);

    OpponentController Rival(int i) => i < opponents.Length ? opponents[i]?.GetComponent<OpponentController>() : null;

    /// <summary>Raise the rivals' top speeds by the level's boost, after they have drawn their own.</summary>
    void BoostRivals()
    {
        _boosted = true;
        var a = Rival(0);
        if (a == null || Row.boost == RivalBoost.None) return;
        a.DrawTopSpeed();
        if (Row.boost == RivalBoost.First) { a.max_speed += Row.boostBy; return; }
        var b = Rival(1);
        if (b == null) { a.max_speed += Row.boostBy; return; }
        b.DrawTopSpeed();
        if (a.max_speed >= b.max_speed) a.max_speed += Row.boostBy;
        if (b.max_speed >= a.max_speed) b.max_speed += Row.boostBy;
    }

    /// <summary>How many rivals are on the finish line now.</summary>
    public int RivalsAhead()
    {
        int n = 0;
        foreach (var o in opponents)
            if (o != null && o.GetComponent<OpponentController>() is { isOnFinishPoint: true }) n++;
        return n;
    }

    /// <summary>Seconds the race has run (not paused, not over), whatever its clock does.</summary>
    float _ridden;

    public override Tally Now() => Tally.Now(Scene, achievedTargetLabel, RivalsAhead(), _ridden);

    public override void OnUpdate()
    {
        if (!_boosted) BoostRivals();
        if (LevelClocks.Running) _ridden += Time.deltaTime;
        LimitedCoinsNotice();
        if (uibike_barSprite == null) return;
        var tally = Now();

        // 1. count labels, up to their caps
        var counters = Row.counters;
        if (counters.Length > 0) ShowCount(achievedTargetLabelText, counters[0], tally);
        if (counters.Length > 1) ShowCount(achievedTargetLabel2, counters[1], tally);
        if (Row.coinLabelCap > 0 && coinLabel != null && tally.coins <= Row.coinLabelCap) SetText(coinLabel, tally.coins.ToString());

        // 2. letters light up once collected
        if (!string.IsNullOrEmpty(achievedTargetLabel))
            for (int i = 0; i < Row.letters.Length && i < letterObjects.Length; i++)
                if (letterObjects[i]?.GetComponent<UIWidget>() is { } w && achievedTargetLabel.Contains(Row.letters[i]) && w.color != _color)
                    w.color = _color;

        // 3.-4. the bar and the bike's marker
        float fill;
        if (!Row.ClockOnly)
        {
            float d = player != null && finishPoint != null ? Vector3.Distance(player.transform.position, finishPoint.transform.position) : 0f;
            fill = finishPointDistance > 0 ? Mathx.Clamp01(1f - d / finishPointDistance) : 0f;
        }
        else
        {
            var clock = LevelClocks.Read(Scene);
            fill = clock.sec3 > 0 ? Mathx.Clamp01(clock.totalConsumedTime / clock.sec3) : 0f;
        }
        uibike_barSprite.fillAmount = fill;
        if (bike_show != null) bike_show.transform.position = Vector3.Lerp(bikeStartPoint, bikeEndPoint, Mathx.Clamp01(uibike_barSprite.fillAmount));

        // 5. the clock-only missions: what they ask, met, keeps the clock from failing them and wins them at time-out
        if (Row.ClockOnly && Row.Wins(tally))
        {
            if (Row.clock == null) sec_display.notFailOnTimer = true;
            var clock = LevelClocks.Read(Scene);
            if (clock.sec2 <= 0 && !GameController.isLevelComplete && !GameController.isLevelFailed) GameController.isLevelComplete = true;
        }

        // 6. the award and the win line, written once in the first frame of the win: what happens after the
        // finish (a rival crossing the line later, a coin picked up on the run-out) never changes the result
        if (GameController.isLevelComplete && !_settled)
        {
            _settled = true;
            PlayerController.thisLevelCash = Row.award(tally);
            LevelComplete.reasonText = Row.winLine(tally);
            if (Row.keepsTimeAttackRecord) KeepTimeAttackRecord();
        }

        // 7. the loss line (not while the wreck is still flying)
        if (GameController.isLevelFailed && !GameController.isLevelComplete && !PlayerController.isDestroyPlayer && Row.lossLine != null)
            LevelFailed.reasonText = Row.lossLine(tally);
    }

    static void ShowCount(UILabel label, TrackerCounter c, Tally tally)
    {
        int n = tally.Of(c.What);
        if (label != null && n <= c.Cap) SetText(label, n.ToString());
    }

    static void SetText(UILabel l, string s) { if (l.text != s) l.text = s; }

    /// <summary>The record is the fewest seconds a Time Attack has taken; an equal time keeps it.</summary>
    public static void KeepTimeAttackRecord()
    {
        if (Scenes.activeName != SceneIds.TimeAttackName) return;
        int t = sec_display.sec3 - sec_display.sec2;
        int r = Prefs.GetInt(Keys.TimeAttackRecord);
        if (t < r || r == 0) Prefs.SetInt(Keys.TimeAttackRecord, t);
    }

    void LimitedCoinsNotice()
    {
        if (limitedCoins == null) return;
        bool hide = GameController.isLevelFailed || GameController.isPaused;
        if (hide && limitedCoins.activeSelf) limitedCoins.SetActive(false);
        else if (!hide && !limitedCoins.activeSelf) limitedCoins.SetActive(true);
    }

    /// <summary>Bound to the end of the coin notice's swing; swings it back after 3 s.</summary>
    public void OnLimitedCoinsTweenFinish()
    {
        var tw = limitedCoins?.GetComponent<TweenRotation>();
        if (tw == null) return;
        tw.delay = 3f;
        tw.PlayReverse();
    }
}

public sealed class bike_bar : BikeBar<bike_bar> { }
public sealed class BikeBar1 : BikeBar<BikeBar1> { }
public sealed class BikeBar2 : BikeBar<BikeBar2> { }
public sealed class BikeBar3 : BikeBar<BikeBar3> { }
public sealed class BikeBar4 : BikeBar<BikeBar4> { }
public sealed class BikeBar5 : BikeBar<BikeBar5> { }
public sealed class BikeBar8 : BikeBar<BikeBar8> { }
public sealed class BikeBar9 : BikeBar<BikeBar9> { }
public sealed class BikeBar10 : BikeBar<BikeBar10> { }
public sealed class BikeBar11 : BikeBar<BikeBar11> { }
public sealed class BikeBar12 : BikeBar<BikeBar12> { }
public sealed class BikeBar13 : BikeBar<BikeBar13> { }
public sealed class BikeBar14 : BikeBar<BikeBar14> { }
public sealed class BikeBar15 : BikeBar<BikeBar15> { }
public sealed class BikeBar16 : BikeBar<BikeBar16> { }
public sealed class BikeBar18 : BikeBar<BikeBar18> { }
public sealed class BikeBar19 : BikeBar<BikeBar19> { }
public sealed class BikeBar20 : BikeBar<BikeBar20> { }
public sealed class BikeBar21 : BikeBar<BikeBar21> { }
public sealed class BikeBar22 : BikeBar<BikeBar22> { }
public sealed class BikeBar23 : BikeBar<BikeBar23> { }
public sealed class BikeBar24 : BikeBar<BikeBar24> { }
public sealed class BikeBar25 : BikeBar<BikeBar25> { }
public sealed class BikeBar26 : BikeBar<BikeBar26> { }
public sealed class BikeBar27 : BikeBar<BikeBar27> { }
public sealed class BikeBar28 : BikeBar<BikeBar28> { }
public sealed class BikeBar29 : BikeBar<BikeBar29> { }
public sealed class BikeBar30 : BikeBar<BikeBar30> { }
public sealed class BikeBar31 : BikeBar<BikeBar31> { }
public sealed class BikeBar32 : BikeBar<BikeBar32> { }
public sealed class BikeBar33 : BikeBar<BikeBar33> { }
public sealed class BikeBar34 : BikeBar<BikeBar34> { }
public sealed class BikeBar35 : BikeBar<BikeBar35> { }
public sealed class BikeBar36 : BikeBar<BikeBar36> { }
public sealed class BikeBar37 : BikeBar<BikeBar37> { }
public sealed class BikeBar38 : BikeBar<BikeBar38> { }

/// <summary>Adds the tracker of a race to an object (the class its row names; none for Endless).</summary>
public static class Trackers
{
    /// <summary>The tracker class named for a race: <see cref="bike_bar"/> for Time Attack, BikeBarN for level N (the rows take it from here).</summary>
    public static Type ClassFor(string scene) => scene == SceneIds.TimeAttackName ? typeof(bike_bar)
        : int.TryParse(scene, out int n) && n >= 1 && n <= 40 && n.ToString() == scene ? typeof(bike_bar).Assembly.GetType($"Tarnholt.Game.BikeBar{n}") : null;

    public static MissionTracker AddFor(GameObject go, string scene)
    {
        var type = LevelTable.For(scene).tracker;
        if (type == null) return null;
        return (MissionTracker)typeof(Trackers).GetMethod(nameof(Add))!.MakeGenericMethod(type).Invoke(null, new object[] { go });
    }

    public static T Add<T>(GameObject go) where T : MissionTracker, new() => go.AddComponent<T>();
}
