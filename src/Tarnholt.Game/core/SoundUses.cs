// Every place a clip plays, with the volume it plays at there: the mix in one table.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>One place a clip is played: the clip's resource path and the source volume it plays at
/// there. What the player hears is the clip's own loudness (its row of the sound bank) through this
/// volume, under the group and master sliders.</summary>
public readonly record struct SoundUse(string Place, string Clip, float Volume, AudioGroup Group = AudioGroup.Effects)
{
    /// <summary>The loudness heard at this place (LUFS, sliders at full): the clip's own target through this volume.</summary>
    public float Heard => SoundBank.Find(Clip) is { } e ? e.Target + 20f * MathF.Log10(Volume) : float.NegativeInfinity;

    /// <summary>Fire this use's clip once, at its volume (effects only while the "sound" setting is on).</summary>
    public void Play() => Sfx.Play(this);

    /// <summary>Set a source up to play this use: its clip, volume and group.</summary>
    public void On(AudioSource s)
    {
        if (s == null) return;
        s.clip = Resources.Load<AudioClip>(Clip);
        s.volume = Volume;
        s.group = Group;
    }
}

/// <summary>The mix: every place a clip plays, with its volume. Most play their clip at the volume the
/// sound bank levelled it for, so they are heard at the clip's own target; a row that differs says why.
/// Nothing in the game plays a clip at a volume that is not here.</summary>
public static class SoundUses
{
    // ---- music
    public static readonly SoundUse RaceMusic = new("race music", "sound/play_area", 1f, AudioGroup.Music);
    /// <summary>The race music ducked under a running power-up's hum (about 10 dB down), not cut.</summary>
    public static readonly SoundUse RaceMusicUnderPowerUp = new("race music under a power-up", "sound/play_area", 0.32f, AudioGroup.Music);
    public static readonly SoundUse ResultMusic = new("result screens (the race's music source)", "sound/menu_and_complete_fail", 0.5f, AudioGroup.Music);
    public static readonly SoundUse MenuMusic = new("menu pages", "sound/menu_and_complete_fail", 0.5f, AudioGroup.Music);

    // ---- the race
    public static readonly SoundUse Countdown = new("countdown, 3 and 2", "sound/countdown", 0.5f);
    public static readonly SoundUse CountdownGo = new("countdown, go", "sound/go", 0.5f);
    public static readonly SoundUse EngineOpen = new("engine, throttle open, at a standstill", "sound/bike rise", 0.5f);
    /// <summary>The engine grows fuller with the speed, up to this at top speed (+2 dB).</summary>
    public static readonly SoundUse EngineOpenTop = new("engine, throttle open, at top speed", "sound/bike rise", 0.63f);
    public static readonly SoundUse EngineFall = new("engine, throttle closed (falling to idle)", "sound/bike down", 0.5f);
    /// <summary>Ticking over and coasting, the engine sits under the race music (6 dB under its clip's level).</summary>
    public static readonly SoundUse EngineIdle = new("engine, idle and coasting, under the music", "sound/bike idle", 0.25f);
    public static readonly SoundUse Wind = new("wind, at top speed (nothing under 50 km/h)", "sound/wind", 1f);
    public static readonly SoundUse BrakeSqueal = new("brake squeal (its own voice, over the engine)", "sound/brake", 0.5f);
    public static readonly SoundUse Crash = new("crash", "sound/CAR_CRASH2", 1f);
    public static readonly SoundUse ShieldSmash = new("a vehicle smashed by the shield", "sound/BLAST", 0.4f);
    public static readonly SoundUse Pickup = new("a power-up, ticket or gift box picked up", "sound/ENERGY_POWER_ACTIVATED", 1f);
    public static readonly SoundUse CoinPickup = new("a coin picked up (the coin's own source)", "sound/coin", 0.5f);
    public static readonly SoundUse ClosePass = new("close pass", "sound/whoosh", 0.7f);
    /// <summary>The countdown's bright "go", softer: the rider has stayed ahead of the ghost for two seconds.</summary>
    public static readonly SoundUse GhostPassed = new("the ghost left behind for good", "sound/go", 0.35f);
    public static readonly SoundUse PowerUpStart = new("power-up button", "sound/power_up_start", 0.25f);
    public static readonly SoundUse PowerUpHum = new("power-up running", "sound/power_up_loop", 0.25f);
    /// <summary>The race's own buttons (pause, resume, a power-up with none left) click under the effects: 6 dB under the menus' clicks.</summary>
    public static readonly SoundUse RaceClick = new("pause panel and race buttons, under the effects", "sound/click", 0.5f);

    // ---- results, menus, shop, gift box and wheel
    public static readonly SoundUse MenuClick = new("result screen, settings and shop buttons", "sound/click", 1f);
    public static readonly SoundUse LevelWon = new("level complete screen", "sound/win", 1f);
    public static readonly SoundUse Purchase = new("shop purchase, wheel ticket bought", "sound/coin", 0.5f);
    public static readonly SoundUse GiftTap = new("gift box tapped", "sound/Box Tap", 0.3f);
    public static readonly SoundUse GiftBlast = new("gift box bursting", "sound/Box blast ", 0.3f);
    public static readonly SoundUse GiftOpened = new("gift box open, its coins shown", "sound/gift", 1f);
    public static readonly SoundUse GiftCoin = new("gift box coins counted (one in three)", "sound/coin", 0.5f);
    public static readonly SoundUse WheelWin = new("wheel prize", "sound/win", 1f);
    public static readonly SoundUse WheelWhirr = new("wheel turning, at full speed (softer as it slows)", "sound/spin", 0.5f);
    public static readonly SoundUse WheelTick = new("wheel tick, one per segment passing the needle", "sound/spin_rotation", 0.5f);
    public static readonly SoundUse WheelTickSlowing = new("wheel tick once Stop is pressed", "sound/spin_stopping", 0.5f);

    /// <summary>Every row, in the order above.</summary>
    public static IReadOnlyList<SoundUse> All { get; } = typeof(SoundUses)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(SoundUse)).Select(f => (SoundUse)f.GetValue(null)).ToArray();
}
