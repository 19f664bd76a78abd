// The race controller: sets a race up, counts it down, starts it and runs its music.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Sets every race up and starts it: spawns the chosen bike and a random road, runs the
/// two-second countdown, adapts the traffic density to the speed, shows the objective pop-up while
/// the camera swings in, and switches the music when the race ends.</summary>
public sealed class GameController : Component
{
    // shared race state
    public static bool isPaused;
    public static bool isMuteAudio;
    public static bool isStartNow;
    public static bool isEndlessMode;
    public static bool isTimeTrial;
    public static int maxAllowedVehiclesInLane;
    public static bool isTwoWay;
    public static bool isLevelFailed;
    public static bool isLevelComplete;
    public static bool isTouchEnable;
    public static AudioSource audiosource;
    public static float t;

    // scene wiring
    public GameObject lanes;
    public GameObject spriteObj;
    public GameObject labelObj;
    public GameObject targetLabel;
    public GameObject[] players = Array.Empty<GameObject>();
    public GameObject[] roadParent = Array.Empty<GameObject>();
    public GameObject replay;

    public UISprite sprite;
    public UILabel label;
    public UILabel showTargetLabel;
    TweenScale _targetTween;
    public string targetString;
    public AudioClip bgMusicClip;
    public AudioClip playBgMusicClip;

    /// <summary>The race bike spawned on load (for tests and the camera).</summary>
    public GameObject spawnedPlayer;
    public GameObject spawnedRoad;
    /// <summary>The last whole second of the countdown that beeped (-1 before the first).</summary>
    int _lastBeep = -1;
    /// <summary>How far the race music is ducked under a power-up's hum: 1 not at all, 0 all the way
    /// to its ducked row; it glides there and back over <see cref="DuckSeconds"/>.</summary>
    float _duck = 1f;
    const float DuckSeconds = 0.25f;

    public override void OnLoad()
    {
        bgMusicClip = Resources.Load<AudioClip>("sound/menu_and_complete_fail");
        playBgMusicClip = Resources.Load<AudioClip>("sound/play_area");
        audiosource = gameObject.AddComponent<AudioSource>();
        audiosource.volume = SoundUses.RaceMusic.Volume;
        audiosource.group = AudioGroup.Music;
        audiosource.loop = true;
        _duck = 1f;
        App.targetFrameRate = 35;
        App.keepScreenOn = true;
        // every race is recorded from its first step, so that it can be watched again
        Engine.Current.replays.Record();
        maxAllowedVehiclesInLane = 4;
        lanes?.SetActive(false);

        if (Prefs.GetInt(Keys.PlayerIndex) == 0) Prefs.SetInt(Keys.PlayerIndex, 1);
        int pi = Prefs.GetInt(Keys.PlayerIndex);
        if ((pi < 1 || pi > players.Length) && players.Length > 0)
        {
            // a damaged or hand-edited save: race the first bike rather than none
            Log.Info($"player_index {pi} has no bike template ({players.Length} templates); racing bike 1");
            pi = 1;
        }
        if (pi >= 1 && pi <= players.Length)
        {
            var tpl = players[pi - 1];
            spawnedPlayer = GameObject.Instantiate(tpl, tpl.transform.position, Quaternion.Identity);
        }

        if (roadParent.Length > 0)
        {
            int i = Rng.Range(0, roadParent.Length);
            var road = roadParent[i];
            spawnedRoad = GameObject.Instantiate(road, road.transform.position, Quaternion.Identity);
        }
        isMuteAudio = false;
    }

    public override void OnStart()
    {
        isPaused = isStartNow = isTimeTrial = isEndlessMode = isLevelFailed = isLevelComplete = false;
        isTouchEnable = true;
        t = 0f;
        sprite = spriteObj?.GetComponent<UISprite>();
        label = labelObj?.GetComponent<UILabel>();
        showTargetLabel = targetLabel?.GetComponentInChildren<UILabel>(true);
        _targetTween = targetLabel?.GetComponent<TweenScale>();
        targetLabel?.SetActive(false);
        if (showTargetLabel != null) showTargetLabel.depth = 10;

        string scene = Scenes.activeName;
        if (scene == SceneIds.EndlessName) isEndlessMode = true;
        else
        {
            isTimeTrial = true;
            Prefs.SetInt(Keys.Way, 1);
        }
        int way = Prefs.GetInt(Keys.Way);
        if (way == 1) isTwoWay = false;
        else if (way == 2) isTwoWay = true;

        SetTarget();

        if (replay != null)
        {
            var l = replay.GetComponent<UILabel>();
            if (l != null) l.text = scene;
            replay.transform.parent?.gameObject.SetActive(false);
        }
    }

    /// <summary>The objective text of this race.</summary>
    public void SetTarget()
    {
        var text = LevelCatalogue.ObjectiveText(Scenes.activeName, Prefs.GetInt(Keys.TimeAttackRecord));
        if (text != null) targetString = text;
    }

    public override void OnUpdate()
    {
        // 1. countdown
        GoBeep();
        if (labelObj != null && labelObj.activeInHierarchy)
        {
            if (!isStartNow)
            {
                // each beep sounds as the clock reaches its second, so that "go" sounds as the race starts
                CountdownBeep();
                t += Time.deltaTime;
                if (t >= 2.0f)
                {
                    isStartNow = true;
                    lanes?.SetActive(true);
                }
            }
            if (sprite != null) sprite.fillAmount = Mathx.Lerp(1f, 0f, t * 0.5f);
            int n = Mathx.RoundToInt(t);
            string text = n switch { 0 => "3", 1 => "2", 2 => "Go...", _ => label?.text };
            if (label != null && text != null) label.text = text;
            if (t > 2.0f && labelObj.activeSelf) labelObj.SetActive(false);
        }

        // 2. traffic density
        float kmph = SpeedoMeter.speed_kmph;
        if (kmph > 40f) maxAllowedVehiclesInLane = 3;
        else if (kmph < 40f) maxAllowedVehiclesInLane = 2;

        // 3.-5. objective pop-up
        if (targetLabel != null)
        {
            var tween = _targetTween;
            if (t > 2.0f && !CameraController.isCameraSet && !targetLabel.activeSelf && !isPaused)
            {
                targetLabel.SetActive(true);
                tween?.PlayForward();
                if (showTargetLabel != null) showTargetLabel.text = targetString ?? "";
            }
            if (CameraController.isCameraSet && targetLabel.activeSelf) tween?.PlayReverse();
            if (targetLabel.activeSelf && PlayerController.isDestroyPlayer) tween?.PlayReverse();
        }

        AudioControll();
    }

    /// <summary>A beep on each whole second of the countdown's clock, at 0 and 1 s, and "go" at 2 s, heard
    /// from the first step that starts at that time (the step in which the race begins, for "go").</summary>
    void CountdownBeep()
    {
        // the clock before this step's time is added: the step's sound starts at that moment
        int second = Math.Min(2, (int)MathF.Floor(t + 1e-4f));
        if (second <= _lastBeep) return;
        _lastBeep = second;
        (second == 2 ? SoundUses.CountdownGo : SoundUses.Countdown).Play();
    }

    /// <summary>Fires "go" in the step the race starts: the countdown's last step raised the start.</summary>
    void GoBeep()
    {
        if (isStartNow && _lastBeep == 1) CountdownBeep();
    }

    /// <summary>Bound to the finish of the objective pop-up's scale tween.</summary>
    public void HideTagetPopUp()
    {
        if (CameraController.isCameraSet) targetLabel?.SetActive(false);
    }

    /// <summary>Music follows "music_on", the race state and the pause state.</summary>
    public void AudioControll()
    {
        var src = audiosource;
        if (src == null || src.IsDestroyed) return;
        var music = GameSettings.Music;
        if (music == true && !src.enabled) src.enabled = true;
        else if (music == false && src.enabled) src.enabled = false;
        if (!src.enabled) return;
        bool ended = isLevelFailed || isLevelComplete;
        if (ended)
        {
            if (src.clip != bgMusicClip) { src.clip = bgMusicClip; src.Play(); }
        }
        else if (src.clip != playBgMusicClip) { src.clip = playBgMusicClip; src.Play(); }
        // each clip at its own row's volume: the result music is levelled for another volume than the race's;
        // under a power-up's hum the race music ducks to its ducked row and comes back up after it
        bool ducked = PowerUpsController.holdsMusic && !ended;
        if (!isMuteAudio) _duck = Mathx.MoveTowards(_duck, ducked ? 0f : 1f, Time.deltaTime / DuckSeconds);
        src.volume = ended ? SoundUses.ResultMusic.Volume
            : Mathx.Lerp(SoundUses.RaceMusicUnderPowerUp.Volume, SoundUses.RaceMusic.Volume, _duck);
        if (isMuteAudio)
        {
            if (src.isPlaying) src.Pause();
            return;
        }
        if (!src.isPlaying) src.Play();
    }
}
