// The level clocks: countdown, fast seconds and the time-out rule of each.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What a level clock shows the rest of the race: seconds left, its start value, fast seconds and time used.</summary>
public readonly record struct ClockReading(int sec2, int sec3, int surviveSec, float totalConsumedTime)
{
    public int Elapsed => sec3 - sec2;
}

/// <summary>The level clocks: which class a race carries (its row says), and reading it.</summary>
public static class LevelClocks
{
    /// <summary>The clock class of a race (null: <see cref="sec_display"/>; Endless has none but reads it too).</summary>
    public static Type ClassFor(string scene) => LevelTable.For(scene).clock;

    /// <summary>The speed at which a race's clock counts fast seconds (0: it counts none).</summary>
    public static float FastThreshold(string scene) => LevelTable.For(scene).fastKmph;

    /// <summary>Adds the clock of a race to an object.</summary>
    public static LevelClock AddFor(GameObject go, string scene)
    {
        var type = ClassFor(scene) ?? typeof(sec_display);
        return (LevelClock)typeof(LevelClocks).GetMethod(nameof(Add))!.MakeGenericMethod(type).Invoke(null, new object[] { go });
    }

    public static T Add<T>(GameObject go) where T : LevelClock, new() => go.AddComponent<T>();

    /// <summary>The present reading of a race's own clock.</summary>
    public static ClockReading Read(string scene) => ClassFor(scene)?.Name switch
    {
        nameof(SecDisplayLevel1) => SecDisplayLevel1.Reading,
        nameof(SecDisplayLevel3) => SecDisplayLevel3.Reading,
        nameof(SecDisplayLevel9) => SecDisplayLevel9.Reading,
        nameof(SecDisplayLevel10) => SecDisplayLevel10.Reading,
        nameof(SecDisplayLevel13) => SecDisplayLevel13.Reading,
        nameof(SecDisplayLevel25) => SecDisplayLevel25.Reading,
        nameof(SecDisplayLevel34) => SecDisplayLevel34.Reading,
        nameof(SecDisplayLevel35) => SecDisplayLevel35.Reading,
        nameof(SecDisplayLevel36) => SecDisplayLevel36.Reading,
        nameof(SecDisplayLevel37) => SecDisplayLevel37.Reading,
        nameof(SecDisplayLevel38) => SecDisplayLevel38.Reading,
        _ => sec_display.Reading,
    };

    /// <summary>The race runs: started, and neither paused nor over.</summary>
    public static bool Running => GameController.isStartNow && !GameController.isPaused && !GameController.isLevelComplete && !GameController.isLevelFailed;

    /// <summary>One step of a whole-second count: the partial second carries over, the overshoot is dropped.</summary>
    public static bool Tick(ref float partial)
    {
        partial += Time.deltaTime;
        if (partial < 1f) return false;
        partial = 0f;
        return true;
    }
}

/// <summary>The scene wiring of every level clock.</summary>
public abstract class LevelClock : Component
{
    /// <summary>The time limit in whole seconds; counts down during the race.</summary>
    public int sec;
    public UILabel counttext;
    /// <summary>The fast-seconds label (clocks that count them).</summary>
    public GameObject timer2Label;
    public UILabel timer2LabelText;
    public float t, t2;
    /// <summary>The clock's box on the race display: a clock that is off (no time limit) is not shown at all.</summary>
    public UIPanel box;

    protected void ShowBox(int start) { if (box != null) box.alpha = start > 0 ? 1f : 0f; }
}

/// <summary>The race clock shared by Time Attack and most levels: close passes may add to it.</summary>
public sealed partial class sec_display : LevelClock
{
    public static float totalConsumedTime;
    public static ClockReading Reading => new(sec2, sec3, 0, totalConsumedTime);

    public override void OnStart()
    {
        counttext = GetComponent<UILabel>();
        sec2 = sec; sec3 = sec;
        notFailOnTimer = false;
        totalConsumedTime = 0f;
        ShowBox(sec3);
    }

    public override void OnUpdate()
    {
        string shown = sec2.ToString();
        if (counttext != null && counttext.text != shown) counttext.text = shown;
        if (!LevelClocks.Running || sec3 <= 0) return;
        totalConsumedTime += Time.deltaTime;
        if (sec2 > 0 && LevelClocks.Tick(ref t)) sec2 -= 1;
        sec = sec2;
    }

    public override void OnLateUpdate()
    {
        if (!LevelClocks.Running || sec3 <= 0) return;
        if (sec == 0 && !notFailOnTimer) GameController.isLevelFailed = true;
    }
}

/// <summary>A level's own clock: counts down, counts the seconds ridden at its row's speed, and fails the race
/// at time-out (a clock-only race keeps going when its fast seconds meet what it asks: its tracker wins it).</summary>
public abstract partial class SecDisplayLevel<TSelf> : LevelClock
{
    static readonly LevelRow Row = LevelTable.Served(typeof(TSelf));
    public static ClockReading Reading => new(sec2, sec3, surviveSec, totalConsumedTime);

    public override void OnStart()
    {
        counttext = GetComponent<UILabel>();
        if (Row.fastKmph > 0) timer2LabelText = timer2Label?.GetComponent<UILabel>() ?? timer2Label?.GetComponentInChildren<UILabel>(true);
        if (Row.clockFromRecord) sec = Prefs.GetInt(Keys.TimeAttackRecord);
        sec2 = sec; sec3 = sec;
        notFailOnTimer = false;
        totalConsumedTime = 0f;
        surviveSec = 0;
        ShowBox(sec3);
    }

    public override void OnUpdate()
    {
        string shown = sec.ToString();
        if (counttext != null && counttext.text != shown) counttext.text = shown;
        if (timer2LabelText != null)
        {
            string fast = surviveSec.ToString();
            if (timer2LabelText.text != fast) timer2LabelText.text = fast;
        }
        if (!LevelClocks.Running || sec3 <= 0) return;
        totalConsumedTime += Time.deltaTime;
        if (sec > 0 && LevelClocks.Tick(ref t)) sec -= 1;
        if (Row.fastKmph > 0 && SpeedoMeter.speed_kmph >= Row.fastKmph && LevelClocks.Tick(ref t2)) surviveSec += 1;
        sec2 = sec;
    }

    public override void OnLateUpdate()
    {
        if (!LevelClocks.Running || sec3 <= 0) return;
        if (sec != 0 || (Row.ClockOnly && Row.Wins(default(Tally) with { fast = surviveSec }))) return;
        GameController.isLevelFailed = true;
        if (Row.timeoutLine != null) LevelFailed.reasonText = Row.timeoutLine;
    }
}
