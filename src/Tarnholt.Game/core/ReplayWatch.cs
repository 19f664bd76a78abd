// What a watched replay shows and how it is skipped: the REPLAY badge, the SKIP control, no pause panel.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>While a replay of the race plays: a REPLAY badge and a SKIP control show; Escape, B or a press on SKIP
/// runs the rest of the replay at once (unseen and unheard) so it ends on its result screen. The pause panel the
/// rider opened during the race is not drawn over the replay, and its time is run through at once, as is the time
/// the rider spent on the result screen once the race has ended. The player's own devices are read past the
/// replay's input, which drives the race.</summary>
public sealed class ReplayWatch : Component
{
    /// <summary>How long an ended race is watched before the replay runs on to its result screen.</summary>
    public const float EndWatched = 2f;
    public const string BadgeText = "REPLAY", SkipText = "SKIP  ESC / B";

    public GameObject badge, skip;
    public GameObject pauseContainer;
    bool _skipping, _lastBack, _lastMouse, _muted;
    float _keepVolume, _endedAt = -1f;
    Func<bool> _ahead;

    static ReplayTape Tape => Engine.Current.replays;

    /// <summary>Build the badge and the SKIP control on the race screen (hidden until a replay plays).</summary>
    public static ReplayWatch Build(Hud.Parts hud)
    {
        var root = Ui.Node("ReplayWatch", hud.topRight, -130, -290);
        var w = root.AddComponent<ReplayWatch>();
        const int d = 96;
        var badge = Ui.Sprite("ReplayBadge", root.transform, 0, 0, 220, 50, new Color32(10, 14, 24, 210), SpriteShape.Rounded, d);
        badge.outlineColor = Ui.Bad; badge.outlineWidth = 3;
        Ui.Sprite("ReplayDot", badge.transform, -78, 0, 18, 18, Ui.Bad, SpriteShape.Circle, d + 1).gameObject.AddComponent<Pulse>();
        Ui.Label("ReplayBadgeText", badge.transform, 12, 0, BadgeText, 34, Ui.Text, d + 1, Ui.Display, 160, 40);
        var skip = Ui.Sprite("ReplaySkip", root.transform, 0, -60, 220, 50, new Color32(230, 235, 245), SpriteShape.Rounded, d);
        skip.gradient = new Color32(170, 176, 190);
        Ui.Label("ReplaySkipText", skip.transform, 0, 0, SkipText, 28, new Color32(20, 24, 32), d + 1, Ui.Display, 200, 40).outline = false;
        w.badge = badge.gameObject; w.skip = skip.gameObject;
        w.pauseContainer = hud.center.Find("PauseContainer")?.gameObject;
        badge.gameObject.SetActive(false); skip.gameObject.SetActive(false);
        return w;
    }

    public override void OnStart()
    {
        // the pause panel's own dimmer and card: hidden while a replay plays
        if (pauseContainer != null && pauseContainer.GetComponent<UIPanel>() == null) pauseContainer.AddComponent<UIPanel>();
        _ahead = () => Tape.Playing && (_skipping || GameController.isPaused || Ended);
        Engine.Current.runAhead = _ahead;
    }

    bool Ended => _endedAt >= 0f && Time.time - _endedAt >= EndWatched;

    public override void OnUpdate()
    {
        var tape = Tape;
        bool playing = tape.Playing;
        if (badge != null && badge.activeSelf != playing) badge.SetActive(playing);
        if (skip != null && skip.activeSelf != playing) skip.SetActive(playing);
        var panel = pauseContainer?.GetComponent<UIPanel>();
        if (panel != null) panel.alpha = playing ? 0f : 1f;
        if (playing)
        {
            if (_endedAt < 0f && (GameController.isLevelFailed || GameController.isLevelComplete)) _endedAt = Time.time;
            if (tape.liveBack && !_lastBack) Skip();
            if (tape.liveMouseDown && !_lastMouse && skip != null && Inside(skip.GetComponent<UISprite>().RefRect, UISystem.ScreenToRef(tape.liveMouse))) Skip();
            _lastBack = tape.liveBack; _lastMouse = tape.liveMouseDown;
        }
        // what runs ahead is not heard
        bool ahead = _ahead != null && _ahead();
        if (ahead && !_muted) { _muted = true; _keepVolume = Engine.Current.audio.masterVolume; Engine.Current.audio.masterVolume = 0f; }
        else if (!ahead && _muted) { _muted = false; Engine.Current.audio.masterVolume = _keepVolume; }
    }

    static bool Inside((float x, float y, float w, float h) r, System.Numerics.Vector2 p) => p.X >= r.x && p.X <= r.x + r.w && p.Y >= r.y && p.Y <= r.y + r.h;

    /// <summary>Run the rest of the replay at once: it ends on its result screen.</summary>
    public void Skip()
    {
        if (!Tape.Playing || _skipping) return;
        _skipping = true;
    }

    public bool Skipping => _skipping;

    public override void OnDestroyed()
    {
        if (_muted) Engine.Current.audio.masterVolume = _keepVolume;
        if (Engine.Current.runAhead == _ahead) Engine.Current.runAhead = null;
    }
}
