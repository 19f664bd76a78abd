// The power-up panel's logic: owned counts, presses, keys and pad, the power-up sound over the race music.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race's power-up panel: shows the owned magnets, boosters and shields, spends one on a press
/// (button, keys 1/2/3, d-pad left/up/right), starts it on the bike, plays the power-up sound over the paused race
/// music while any power-up runs, and slides away when the race ends. A boost and a shield exclude each other.</summary>
public sealed class PowerUpsController : Component
{
    public GameObject magnetLabel, boosterLabel, shieldLabel;
    public UILabel magnetText, boosterText, shieldText;
    public GameObject player;
    public AudioSource audioS;
    public AudioClip powerClickClip, powerLoop;
    TweenPosition _tween;
    /// <summary>The power-up sound holds the race music paused.</summary>
    public static bool holdsMusic;

    public override void OnStart()
    {
        holdsMusic = false;
        powerClickClip = OptionalClip.Load("sound/power_up_start");
        powerLoop = OptionalClip.Load("sound/power_up_loop");
        audioS = gameObject.AddComponent<AudioSource>();
        audioS.clip = powerClickClip; audioS.loop = false; audioS.volume = SoundUses.PowerUpStart.Volume; audioS.playOnLoad = false;
        magnetText = magnetLabel?.GetComponent<UILabel>();
        boosterText = boosterLabel?.GetComponent<UILabel>();
        shieldText = shieldLabel?.GetComponent<UILabel>();
        ShowCounts();
        player = GameObject.FindWithTag(Tags.Player);
        _tween = GetComponent<TweenPosition>();
    }

    PlayerController Bike => player?.GetComponent<PlayerController>();
    /// <summary>A race that is over spends no power-up (the wreck still flies, the result screen slides in).</summary>
    static bool RaceOver => GameController.isLevelFailed || GameController.isLevelComplete;
    static bool SoundOn => GameSettings.SoundOn;

    // the counts last shown, so that a label's text is made only when its count changes
    int _magnets = -1, _boosters = -1, _shields = -1;

    void ShowCounts()
    {
        Show(magnetText, Keys.Magnet, ref _magnets);
        Show(boosterText, Keys.Booster, ref _boosters);
        Show(shieldText, Keys.Shield, ref _shields);
    }

    static void Show(UILabel l, string key, ref int shown)
    {
        if (l == null) return;
        int v = Wallet.Get(key);
        if (v == shown && l.text != null) return;
        shown = v;
        l.text = v.ToString();
    }

    /// <summary>Hold the race music and play the power-up sound. The race controller holds the music
    /// while <see cref="holdsMusic"/> is set; this panel never pauses or resumes it itself.</summary>
    void StartSound()
    {
        if (!SoundOn) return;
        holdsMusic = true;
        audioS?.Play();
    }

    public void OnMagnetClick()
    {
        if (!GameController.isTouchEnable || PlayerController.isGotMagnet || GameController.isPaused || RaceOver) return;
        if (!Wallet.Spend(Keys.Magnet, 1)) { SoundUses.RaceClick.Play(); return; }
        Show(magnetText, Keys.Magnet, ref _magnets);
        Bike?.magnetBar?.SetActive(true);
        PlayerController.isGotMagnet = true;
        PlayerController.magnetDuration = 0f;
        StartSound();
    }

    public void OnBoosterClick()
    {
        if (GameController.isLevelFailed || GameController.isLevelComplete || GameController.isPaused) return;
        if (GameController.isTouchEnable && !PlayerController.isGotBooster && !PlayerController.isDestroyPlayer && !PlayerController.isGotShield)
        {
            if (Wallet.Spend(Keys.Booster, 1))
            {
                Show(boosterText, Keys.Booster, ref _boosters);
                PlayerController.boosterRemainedDuration = 0f;
                PlayerController.isGotBooster = true;
                PlayerController.useBoosterNow = true;
                var bike = Bike;
                bike?.boosterBar?.SetActive(true);
                if (bike != null) foreach (var c in bike.playerCollider) c.isTrigger = true;
            }
            else SoundUses.RaceClick.Play();
        }
        StartSound();
    }

    public void OnShieldClick()
    {
        if (!GameController.isTouchEnable || PlayerController.isGotShield || PlayerController.useBoosterNow
            || PlayerController.isDestroyPlayer || GameController.isPaused || RaceOver) return;
        if (!Wallet.Spend(Keys.Shield, 1)) { SoundUses.RaceClick.Play(); return; }
        Show(shieldText, Keys.Shield, ref _shields);
        PlayerController.t = 0f;
        PlayerController.isGotShield = true;
        var bike = Bike;
        if (bike != null)
        {
            foreach (var c in bike.playerCollider) c.isTrigger = true;
            bike.shieldBar?.SetActive(true);
            bike.shieldProtectionLayer?.SetActive(true);
        }
        StartSound();
    }

    public override void OnUpdate()
    {
        bool ended = GameController.isLevelFailed || GameController.isLevelComplete;
        // once the race is over (or paused) the d-pad moves through the panels on screen and spends nothing
        if (!ended && !GameController.isPaused)
        {
            if (ControlBindings.Down(RaceAction.Magnet)) OnMagnetClick();
            if (ControlBindings.Down(RaceAction.Booster)) OnBoosterClick();
            if (ControlBindings.Down(RaceAction.Shield)) OnShieldClick();
        }
        if (ended && _tween != null && _tween.delay != 0.1f)
        {
            _tween.delay = 0.1f;
            _tween.PlayReverse();
        }
        ShowCounts();
        if (!SoundOn || audioS == null) return;
        PowerUpSound(ended);
    }

    /// <summary>The power-up sound follows the race: the start click, then the hum while a power-up
    /// runs; a pause holds the hum where it is (and the music stays held) and the resume takes it on;
    /// the end of the last power-up, or of the race, stops it and lets the music back.</summary>
    void PowerUpSound(bool ended)
    {
        bool running = PlayerController.isGotBooster || PlayerController.isGotMagnet || PlayerController.isGotShield;
        if (running && !ended)
        {
            if (GameController.isPaused) { audioS.Pause(); return; }
            if (audioS.isPaused) { audioS.UnPause(); return; }
            if (audioS.isPlaying) return;
            if (powerLoop != null) audioS.clip = powerLoop;
            audioS.loop = true;
            audioS.Play();
            return;
        }
        // a press with nothing to run (none left) has had its click: the music comes back
        audioS.loop = false;
        holdsMusic = false;
        if (audioS.isPlaying || audioS.isPaused) audioS.Stop();
    }
}

/// <summary>Scrolls the texture of the shield bubble ("Capsule") endlessly along x, and ping-pongs the
/// booster flame's texture up and down.</summary>
public sealed class ChangeTilingOffset : Component
{
    public Material shieldMaterial;
    public bool isGrown;

    public override void OnStart()
    {
        shieldMaterial = GetComponent<MeshRenderer>()?.Instanced();
        isGrown = false;
    }

    public override void OnUpdate()
    {
        if (shieldMaterial == null) return;
        var o = shieldMaterial.mainTextureOffset;
        float s = 2f * Time.deltaTime;
        if (gameObject.name == "Capsule") { shieldMaterial.mainTextureOffset = new Vector2(o.X + s, o.Y); return; }
        float y = o.Y;
        if (y <= 0.2f && !isGrown) { y += s; if (y >= 0.2f) isGrown = true; }
        else if (y >= -0.2f && isGrown) { y -= s; if (y <= -0.2f) isGrown = false; }
        shieldMaterial.mainTextureOffset = new Vector2(o.X, y);
    }
}
