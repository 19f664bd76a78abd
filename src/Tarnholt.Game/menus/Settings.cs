using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The one menu music player of the run: created by the first menu page that carries one, kept
/// across scene loads, playing on the menu pages while "music_on" is 1 and silent in the races.</summary>
public sealed class bg_music : Component
{
    public static bg_music instance;
    public AudioSource audiosource;
    /// <summary>Seconds the menu music takes to fade out when it is switched off.</summary>
    public const float MusicFade = 0.2f;

    public override void OnLoad()
    {
        audiosource = GetComponent<AudioSource>();
        if (instance != null && instance != this && instance.gameObject.IsAlive)
        {
            // a copy from a later page: silence it before it starts and remove it
            if (audiosource != null) audiosource.enabled = false;
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        // switched off as a race loads, the music fades away instead of stopping dead
        if (audiosource != null) audiosource.fadeOut = MusicFade;
    }


    public override void OnUpdate()
    {
        var src = audiosource;
        if (src == null) return;
        int music = Prefs.GetInt("music_on");
        bool on = src.enabled;
        if (music == 1) on = true;
        if (music == 2 || Scenes.activeIndex >= 11) on = false;
        // one change per frame at most, so the clip is not restarted by an on-off within the frame
        if (on != src.enabled) src.enabled = on;
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>The settings panel's two switches: menu music ("music_on": 1 on, 2 off) and sound effects ("sound": 2 on, 1 off).</summary>
public sealed class bg_music_on_off : Component
{
    public GameObject music_check, music_check_off, soundCheck;

    public override void OnStart()
    {
        int sound = Prefs.GetInt("sound");
        if (sound != 1 && sound != 2) { Prefs.SetInt("sound", 2); SoundSprite("on"); }
        sound = Prefs.GetInt("sound");
        if (sound == 2) SoundSprite("on");
        else if (sound == 1) SoundSprite("off");

        int music = Prefs.GetInt("music_on");
        if (music != 1 && music != 2) { Enable(music_check, true); Prefs.SetInt("music_on", 1); }
        music = Prefs.GetInt("music_on");
        if (music == 1) { Enable(music_check, true); Enable(music_check_off, false); }
        else if (music == 2) { Enable(music_check, false); Enable(music_check_off, true); }
    }

    public void music_press()
    {
        int music = Prefs.GetInt("music_on");
        if (music == 1)
        {
            Enable(music_check, false); Enable(music_check_off, true);
            Prefs.SetInt("music_on", 2);
        }
        else if (music == 2)
        {
            Enable(music_check, true); Enable(music_check_off, false);
            Prefs.SetInt("music_on", 1);
        }
    }

    public void OnSoundClick()
    {
        int sound = Prefs.GetInt("sound");
        if (sound == 1) { Prefs.SetInt("sound", 2); SoundSprite("on"); }
        else if (sound == 2) { Prefs.SetInt("sound", 1); SoundSprite("off"); }
    }

    void SoundSprite(string spriteName)
    {
        var s = soundCheck?.GetComponent<UISprite>();
        if (s != null) s.spriteName = spriteName;
    }

    static void Enable(GameObject go, bool on)
    {
        var s = go?.GetComponent<UISprite>();
        if (s != null) s.enabled = on;
    }
}

/// <summary>Registers its animator as the page's settings panel (home) or insufficient-coins panel (garage).</summary>
public sealed class setting_fir : Component
{
    public static Animator animation_1;
    public override void OnStart() => animation_1 = GetComponent<Animator>();
}

/// <summary>The settings button: opens the panel unless a panel is already shown.</summary>
public sealed class setting_show : Component
{
    public static bool rest_button_throwsetting;

    public override void OnStart() => rest_button_throwsetting = false;

    public void Onclick()
    {
        if (Exit_page.rest_button_ThrowExit || rest_button_throwsetting) return;
        setting_fir.animation_1?.SetTrigger("set_trigger");
        rest_button_throwsetting = true;
    }
}

/// <summary>The settings panel's back button.</summary>
public sealed class setting_back : Component
{
    public void Onclick()
    {
        if (!setting_show.rest_button_throwsetting) return;
        setting_show.rest_button_throwsetting = false;
        setting_fir.animation_1?.SetTrigger("set_back");
    }
}

/// <summary>Registers its animator as the exit panel's.</summary>
public sealed class Exit_fir : Component
{
    public static Animator Exit_animation;
    public override void OnStart() => Exit_animation = GetComponent<Animator>();
}

/// <summary>The exit panel: resume, rate the game, more games from the maker, quit.</summary>
public sealed class Exit_page : Component
{
    public static bool rest_button_ThrowExit;

    public override void OnStart() => rest_button_ThrowExit = false;

    /// <summary>The home page's Exit button.</summary>
    public void Onclick()
    {
        if (setting_show.rest_button_throwsetting) return;
        Exit_fir.Exit_animation?.SetTrigger("exit_down");
        rest_button_ThrowExit = true;
    }

    public void Onclick_resume()
    {
        rest_button_ThrowExit = false;
        Exit_fir.Exit_animation?.SetTrigger("exit_up");
    }

    public void Onclick_rateit()
    {
        App.OpenURL(MenuConfig.RateUrl);
        Exit_fir.Exit_animation?.SetTrigger("exit_up");
        rest_button_ThrowExit = false;
    }

    public void Onclick_moreApp() => App.OpenURL(MenuConfig.MoreGamesUrl);

    public void Onclick_Exit() => App.Quit();
}
