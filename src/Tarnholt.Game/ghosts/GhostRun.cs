// The race's ghost: records this run, rides the kept best beside the bike, shows the gap and keeps a new best.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Each race records the bike's pose at every racing step. When the race has a ghost (the player's own
/// best, or a friend's file), a translucent bike rides its recorded poses beside the player, fading where it
/// would hide the bike or fill the camera, and the HUD shows the gap to it. A run that beats the kept ghost
/// becomes the new one as the race ends.</summary>
public sealed class GhostRun : Component
{
    /// <summary>Racing steps a second (the logic's fixed rate).</summary>
    const float StepsPerSecond = 35f;
    /// <summary>The game's Endless metres per world unit of road (the distance counts km/h × seconds).</summary>
    public const float MetresPerUnit = 240f / 7f;
    /// <summary>Steps after the race ends before its run is judged, so that the award of the finish is in.</summary>
    const int JudgeAfterSteps = 6;
    /// <summary>How long the player must stay ahead before the pass counts for good.</summary>
    const int PassedForGoodSteps = 70;
    const byte BaseAlpha = 80;
    /// <summary>The pause panel's button that hides the ghost for the rest of the race.</summary>
    public const string HideButtonName = "HideGhostButton";

    // the ghost of the race on screen (not race state: a race rides the same with or without one, so these stay
    // out of the shared race values and come in the dump's own "ghost" entry)
    /// <summary>A ghost rides this race.</summary>
    public static bool hasGhost { get; private set; }
    /// <summary>The gap to the ghost: seconds behind (positive) or ahead (negative); metres in Endless.</summary>
    public static float ghostGap { get; private set; }
    /// <summary>The ghost's distance ahead of the bike along the road (world units; negative: behind).</summary>
    public static float ghostZ { get; private set; }
    /// <summary>The player hid the ghost for the rest of this race.</summary>
    public static bool ghostHidden { get; private set; }
    /// <summary>This race's run became the race's ghost.</summary>
    public static bool newGhostKept { get; private set; }
    /// <summary>Where the ghost came from: "own", a friend's file, or "" with none.</summary>
    public static string ghostSource { get; private set; } = "";

    public GameObject ghostModel;
    public UILabel gapLabel;
    public GameObject gapPanel;

    GhostFile _ghost;
    string _race, _scene;
    Transform _bike;
    GameObject _hint;
    Material _look;
    readonly GhostRecorder _recorder = new();
    float _distance;
    int _step, _endedAt = -1, _aheadSince = -1;
    bool _judged, _cuePlayed, _wasBehind;

    public GhostFile Ghost => _ghost;
    /// <summary>Racing steps recorded so far.</summary>
    public int Steps => _step;
    /// <summary>The run so far, as a ghost would keep it.</summary>
    public GhostFile RunSoFar(int result, bool finished) =>
        _recorder.ToGhost(_race, result, finished, DateTime.UtcNow).WithBike(Prefs.GetInt(Keys.PlayerIndex));

    public override void OnStart()
    {
        hasGhost = ghostHidden = newGhostKept = false;
        ghostGap = ghostZ = 0f;
        ghostSource = "";
        _scene = Scenes.activeName;
        _race = Ghosts.RaceOf(_scene);
        _bike = GameObject.FindWithTag(Tags.Player)?.transform;
        _hint = FindInactive("TapToControl");
        _ghost = Choose(out string source);
        if (!Engine.Current.replays.InReplay) { Ghosts.NoteRiddenWith(_scene, _ghost, source); Ghosts.lastRace = _race; }
        if (_ghost != null)
        {
            hasGhost = true;
            ghostSource = source;
            ghostModel = GhostModel.Build(_ghost.bike, out _look);
            OfferHideButton();
        }
        gapPanel?.SetActive(false);
    }

    /// <summary>The pause panel grows a HIDE GHOST button under HOME while a ghost rides.</summary>
    void OfferHideButton()
    {
        var b = FindInactive(HideButtonName)?.GetComponent<UIButton>();
        if (b == null) return;
        b.onClick.Add(new EventDelegate(this, nameof(HideGhost)));
        b.gameObject.SetActive(true);
        var card = b.transform.parent?.Find("PauseCard")?.GetComponent<UISprite>();
        if (card != null)
        {
            card.height += 90;
            var lp = card.transform.localPosition;
            card.transform.localPosition = new Vector3(lp.X, lp.Y - 45, lp.Z);
        }
    }

    static GameObject FindInactive(string name)
    {
        foreach (var go in Engine.Current.AllObjects)
            if (go.IsAlive && go.name == name) return go;
        return null;
    }

    GhostFile Choose(out string source)
    {
        source = "";
        if (Engine.Current.replays.InReplay)
        {
            var (ridden, from) = Ghosts.RiddenWith(_scene);
            source = from ?? "";
            return ridden;
        }
        if (DesktopSettings.Get(Engine.Current.settings, DesktopSettings.GhostsOn) == 0) return null;
        var friend = Ghosts.LoadFriend(_race);
        if (friend != null) { source = Ghosts.friendFile; return friend; }
        var own = Ghosts.LoadOwn(_race);
        if (own != null) { source = "own"; return own; }
        return null;
    }

    /// <summary>The pause panel's HIDE GHOST: the ghost goes for the rest of this race.</summary>
    public void HideGhost()
    {
        ghostHidden = true;
        ghostModel?.SetActive(false);
        gapPanel?.SetActive(false);
    }

    public override void OnLateUpdate()
    {
        bool racing = GameController.isStartNow && !GameController.isPaused && !GameController.isLevelComplete && !GameController.isLevelFailed;
        if (racing)
        {
            // the road scrolls by a fifth of the bike's speed each racing step: that is the distance ridden
            _distance += PlayerController.player_speed / 5f;
            _recorder.Step(_bike != null ? _bike.position.X : 0f, _distance);
            _step++;
        }
        if (_ghost != null && !ghostHidden) Follow();
        if (_endedAt < 0 && (GameController.isLevelComplete || GameController.isLevelFailed)) _endedAt = Time.frameCount;
        if (!_judged && _endedAt >= 0 && Time.frameCount - _endedAt >= JudgeAfterSteps) Judge();
    }

    /// <summary>Place the ghost at its pose of this step, fade it where it would get in the way, and show the gap.</summary>
    void Follow()
    {
        var (gx, gd) = _ghost.PoseAt(_step - 1);
        float ahead = gd - _distance;
        ghostZ = ahead;
        if (ghostModel != null && _bike != null)
        {
            var bp = _bike.position;
            ghostModel.transform.position = new Vector3(gx, 0f, bp.Z + ahead);
            var (px, _) = _ghost.PoseAt(_step - 2);
            ghostModel.transform.rotation = Mathx.Euler(0, 0, Mathx.Clamp((gx - px) * -900f, -22f, 22f));
            // gone as it comes up to the camera from behind; faint where it covers the player's bike
            float nearCamera = Mathx.Clamp01((ahead + 0.75f) / 0.45f);
            bool covers = MathF.Abs(gx - bp.X) < 0.09f && MathF.Abs(ahead) < 0.45f;
            float a = nearCamera * (covers ? 0.3f : 1f);
            var c = _look.color;
            _look.color = new Color32(c.r, c.g, c.b, (byte)(BaseAlpha * a));
            bool show = a > 0.02f && _step > 0;
            if (ghostModel.activeSelf != show) ghostModel.SetActive(show);
        }

        ghostGap = Gap();
        bool behind = ghostGap > 0f;
        if (behind) { _aheadSince = -1; _wasBehind = true; }
        else if (_aheadSince < 0) _aheadSince = _step;
        if (!_cuePlayed && _wasBehind && _aheadSince >= 0 && _step - _aheadSince >= PassedForGoodSteps)
        {
            _cuePlayed = true;
            SoundUses.GhostPassed.Play();
        }
        if (gapLabel != null)
        {
            // the readout waits for the start's control hints, which sit where it does, and goes as the race ends
            // (the result screen is over it then)
            bool show = _step > 0 && !GameController.isLevelComplete && !GameController.isLevelFailed && (_hint == null || !_hint.activeInHierarchy);
            if (gapPanel.activeSelf != show) gapPanel.SetActive(show);
            gapLabel.text = GapText(ghostGap, Ghosts.KindOf(_race) == Ghosts.Kind.Distance);
            gapLabel.color = MathF.Abs(ghostGap) < 0.05f ? Ui.Text : behind ? Ui.Bad : Ui.Good;
        }
    }

    /// <summary>Seconds behind the ghost (negative: ahead) at this distance; metres in Endless.</summary>
    float Gap()
    {
        if (Ghosts.KindOf(_race) == Ghosts.Kind.Distance)
            return (_ghost.PoseAt(_step - 1).d - _distance) * MetresPerUnit;
        var reached = _ghost.StepAtDistance(_distance);
        if (reached != null) return (_step - 1 - reached.Value) / StepsPerSecond;
        // the ghost's run ended short of here: a finished ghost is over the line already, a crashed one is beaten
        return _ghost.finished ? (_step - _ghost.steps) / StepsPerSecond : -(_distance - _ghost.FinalDistance) * MetresPerUnit / Math.Max(1f, SpeedoMeter.speed_kmph) * 3.6f;
    }

    // the gap texts of a minute either way at a tenth of a second, made once (the readout allocates nothing)
    static string[] _secondsBehind, _secondsAhead;

    /// <summary>"+1.4 s" behind the ghost, "−0.8 s" ahead; in metres for Endless.</summary>
    public static string GapText(float gap, bool metres)
    {
        if (metres)
        {
            int m = (int)MathF.Round(gap);
            return m > 0 ? $"+{m} m" : m < 0 ? $"\u2212{-m} m" : "0 m";
        }
        int tenths = (int)MathF.Round(MathF.Abs(gap) * 10f);
        if (tenths == 0) return "0.0 s";
        _secondsBehind ??= Texts("+");
        _secondsAhead ??= Texts("\u2212");
        var table = gap > 0 ? _secondsBehind : _secondsAhead;
        return tenths < table.Length ? table[tenths] : $"{(gap > 0 ? "+" : "\u2212")}{tenths / 10}.{tenths % 10} s";
    }

    static string[] Texts(string sign)
    {
        var t = new string[600];
        for (int i = 0; i < t.Length; i++) t[i] = $"{sign}{i / 10}.{i % 10} s";
        return t;
    }

    /// <summary>The race is over: a run that beats the kept ghost becomes the race's ghost (never from a replay).</summary>
    void Judge()
    {
        _judged = true;
        if (_step == 0) return;
        // a replay shows what its race showed, and keeps nothing
        if (Engine.Current.replays.InReplay)
        {
            newGhostKept = Ghosts.KeptWhenRidden(_scene);
            if (newGhostKept) OfferRaceGhost();
            return;
        }
        bool finished = GameController.isLevelComplete;
        int result = Ghosts.KindOf(_race) switch
        {
            Ghosts.Kind.Time => _step,
            Ghosts.Kind.Cash => PlayerController.thisLevelCash,
            _ => SpeedoMeter.distance,
        };
        newGhostKept = Ghosts.Offer(RunSoFar(result, finished));
        Ghosts.NoteKept(_scene, newGhostKept);
        if (newGhostKept) { Ghosts.bestRunToKeep = _race; OfferRaceGhost(); }
    }

    /// <summary>After a new best, the result screen says so and its replay button races the new ghost.</summary>
    static void OfferRaceGhost()
    {
        foreach (var (screen, button) in ResultScreens)
        {
            var root = FindInactive(screen);
            if (root == null) continue;
            var caption = root.transform.FindDeepOptional(button)?.gameObject.GetComponentInChildren<UILabel>(true);
            if (caption != null) caption.text = "RACE GHOST";
            root.transform.FindDeepOptional(NewBestName)?.gameObject.SetActive(true);
        }
    }

    /// <summary>The result screens and the button on each that rides the race again.</summary>
    public static readonly (string screen, string replayButton)[] ResultScreens =
    {
        ("LevelCompleteContainer", "ReplayLevelButton"), ("LevelFailedContainer", "ReplayButton"),
    };

    /// <summary>The result screen's badge after a new best run.</summary>
    public const string NewBestName = "NewBestGhost";
}
