// The home page's panels: the settings switches and the exit panel.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The settings panel's two switches: menu music ("music_on": 1 on, 2 off) and sound effects ("sound": 2 on, 1 off).</summary>
public sealed class bg_music_on_off : Component
{
    public GameObject music_check, music_check_off, soundCheck;

    public override void OnStart()
    {
        if (GameSettings.Sound == null) { GameSettings.SetSound(true); SoundSprite("on"); }
        var sound = GameSettings.Sound;
        if (sound == true) SoundSprite("on");
        else if (sound == false) SoundSprite("off");

        if (GameSettings.Music == null) { Enable(music_check, true); GameSettings.SetMusic(true); }
        var music = GameSettings.Music;
        if (music == true) { Enable(music_check, true); Enable(music_check_off, false); }
        else if (music == false) { Enable(music_check, false); Enable(music_check_off, true); }
    }

    public void music_press()
    {
        var music = GameSettings.Music;
        if (music == true)
        {
            Enable(music_check, false); Enable(music_check_off, true);
            GameSettings.SetMusic(false);
        }
        else if (music == false)
        {
            Enable(music_check, true); Enable(music_check_off, false);
            GameSettings.SetMusic(true);
        }
    }

    public void OnSoundClick()
    {
        var sound = GameSettings.Sound;
        if (sound == false) { GameSettings.SetSound(true); SoundSprite("on"); }
        else if (sound == true) { GameSettings.SetSound(false); SoundSprite("off"); }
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
        Open(MenuConfig.RateUrl);
        Exit_fir.Exit_animation?.SetTrigger("exit_up");
        rest_button_ThrowExit = false;
    }

    public void Onclick_moreApp() => Open(MenuConfig.MoreGamesUrl);

    /// <summary>Open a page in the browser; when that fails (no browser, a bad address), say so on screen.</summary>
    static void Open(string url)
    {
        if (!App.OpenURL(url)) ScreenNotice.Show("Could not open " + url);
    }

    public void Onclick_Exit() => App.Quit();
}
