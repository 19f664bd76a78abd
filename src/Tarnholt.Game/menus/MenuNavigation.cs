// The menu pages' navigation: page buttons, back keys, the loading overlay and the page latches.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Fixed values of the menus: the two outside pages of the exit panel.</summary>
public static class MenuConfig
{
    /// <summary>The game's own page (the exit panel's "rate" button); see <see cref="GameLinks"/>.</summary>
    public static string RateUrl => GameLinks.StoreUrl;
    /// <summary>The maker's page with the other games (the exit panel's "more games" button).</summary>
    public static string MoreGamesUrl => GameLinks.MoreGamesUrl;
}

/// <summary>The menus' one latch, "a scene load has started": once a press has asked for the next page or race,
/// no other press (a back key, a second race button) may start another. The engine owns it: every load request
/// sets it and the build of the scene it leads to clears it, whichever page or path asked.</summary>
public static class RaceLoad
{
    public static bool Started => Engine.Current?.LoadStarted ?? false;
}

/// <summary>The back key of the menus: Escape (or the gamepad's B) released this frame, where the platform has one.
/// A press that closed an advert card belongs to the advert, not to the page underneath.</summary>
public static class MenuKeys
{
    static Engine _engine;
    static int _advertFrame = -10, _downFrame = -10;

    public static bool BackReleased
    {
        get
        {
            var e = Engine.Current;
            if (e != _engine) { _engine = e; _advertFrame = -10; _downFrame = -10; }
            int f = Time.frameCount;
            if (e.ui.modal || HouseAdOverlay.Showing) _advertFrame = f;
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB)) _downFrame = f;
            if (!App.hasBackKey || !(Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.PadB))) return false;
            // an open panel or dialog took the key: it closes, the page behind stays
            if (e.ui.backTaken) return false;
            return _downFrame > _advertFrame + 1 && _advertFrame != f;
        }
    }
}

/// <summary>The full-screen "Loading..." button the menu pages draw while their background load runs.</summary>
public static class MenuLoading
{
    /// <summary>Page font and colour (set once, when the font differs), text a fifteenth of the screen width.</summary>
    public static void DrawStyled(string myFont, Color32 myColor, SceneLoad ao) => LoadingOverlay.Draw(myFont, myColor, ao, 15);

    /// <summary>Only the text size, a tenth of the screen width.</summary>
    public static void DrawSized(SceneLoad ao)
    {
        Gui.buttonFontSize = Screen.width / 10;
        Draw(ao);
    }

    public static void Draw(SceneLoad ao)
    {
        if (ao != null) Gui.Button(0, 0, Screen.width, Screen.height, "Loading...");
    }

    /// <summary>The page font resource.</summary>
    public static string PageFont() => Resources.Load<string>("FasterOne-Regular") ?? "FasterOne-Regular";

    public static bool PanelShown => Exit_page.rest_button_ThrowExit || setting_show.rest_button_throwsetting;
}

/// <summary>Home page: Play, after an interstitial, opens the mode page.</summary>
public sealed class Play_button : Component
{
    public SceneLoad ao;

    public void On_click() => ao = Navigator.Go("PlayButton", SceneIds.Home) ?? ao;

    public override void OnGui() => MenuLoading.DrawSized(ao);
}

/// <summary>A page button that loads its scene in the background behind the page-styled "Loading..." overlay.</summary>
public abstract class StyledLoadButton : Component
{
    public SceneLoad ao;
    public string myFont;
    public Color32 myColor = new(255, 196, 40);

    public override void OnStart() => myFont = MenuLoading.PageFont();

    public override void OnGui() => MenuLoading.DrawStyled(myFont, myColor, ao);

    /// <summary>Follow this button's row of the navigator.</summary>
    protected void Go(string button, int page) => ao = Navigator.Go(button, page) ?? ao;
}

/// <summary>Home page: the garage button.</summary>
public sealed class garage_call : StyledLoadButton
{
    public void on_click() => Go("GarageButton", SceneIds.Home);
}

/// <summary>Home page: the rider button.</summary>
public sealed class character_call : StyledLoadButton
{
    public void on_click() => Go("RiderButton", SceneIds.Home);
}

/// <summary>Garage and rider buttons of the mode and rider pages.</summary>
public sealed class hit_char : Component
{
    public void on_click_garage() => Navigator.Go("GarageButton");
    public void on_click_char() => Navigator.Go("RiderButton");
}

/// <summary>Mode page: the leagues button (league races are one-way).</summary>
public sealed class leagues_on_click : StyledLoadButton
{
    public void On_click() => Go("LeaguesButton", SceneIds.Mode);
}

/// <summary>Mode page: the Endless button.</summary>
public sealed class endless_his_page : StyledLoadButton
{
    public void On_click() => Go("EndlessButton", SceneIds.Mode);
}

/// <summary>Mode page: the quick ride, straight into an Endless race with the stored traffic layout (the name
/// is the handler's own; it does not open Time Attack).</summary>
public sealed class time_attack : Component
{
    public SceneLoad ao;

    public void TimeAttack() => ao = Navigator.Go("QuickRideButton", SceneIds.Mode) ?? ao;

    public override void OnGui() => MenuLoading.Draw(ao);
}

/// <summary>A page's back key: the way back of the navigator's row for the page. One per page.</summary>
public abstract class PageBackKey : Component
{
    public override void OnUpdate()
    {
        if (MenuKeys.BackReleased) Navigator.Back();
    }
}

/// <summary>Leagues page: back to the mode page, by its button or the back key.</summary>
public sealed class Lea_pa1_to_le_mode : PageBackKey
{
    public void On_click() => Navigator.Back(SceneIds.Leagues);
}

/// <summary>Level pages: the back button, to the leagues page.</summary>
public sealed class le_1_to_leagues : Component
{
    public void On_click() => Navigator.Back();
}

/// <summary>Back to the home page, by its button or the back key.</summary>
public sealed class back_to_main : PageBackKey
{
    public SceneLoad ao;

    public void On_click() => Navigator.Back();

    /// <summary>A scene load has begun and no back press may override it.</summary>
    public static bool RaceLoadStarted => RaceLoad.Started;

    public override void OnGui() => MenuLoading.DrawSized(ao);
}

/// <summary>The back key leads to the home page.</summary>
public sealed class PhoneBackBtn : PageBackKey { }

/// <summary>The back key (or the page's back button) leads to the mode page.</summary>
public sealed class backClickMode : PageBackKey
{
    public void On_click() => Navigator.Back();
}

/// <summary>The back key leads to the leagues page.</summary>
public sealed class League_back : PageBackKey { }

/// <summary>Home page: the back key opens the exit panel (not over the settings panel).</summary>
public sealed class HomePage_back : PageBackKey { }

/// <summary>Shows the total cash, "TotalCash", as a plain number.</summary>
public sealed class Total_cash : Component
{
    public GameObject total_cash;
    UILabel _label;

    public override void OnUpdate()
    {
        _label ??= total_cash?.GetComponent<UILabel>();
        if (_label != null) _label.text = Prefs.GetInt(Keys.TotalCash).ToString();
    }
}

/// <summary>Starts the leagues page scrolled towards the leagues the total cash has reached.</summary>
public sealed class scroll_change : Component
{
    public override void OnStart()
    {
        var bar = GetComponent<MenuScrollBar>();
        if (bar == null) return;
        int total = Prefs.GetInt(Keys.TotalCash);
        if (total >= 1000) bar.value = 0.3401104f;
        if (total >= 12000) bar.value = 0.6664827f;
        if (total >= 35000) bar.value = 1.0f;
    }
}

/// <summary>Renames its sprite "Bike_1" while the player has been on the endless-mode page.</summary>
public sealed class display_endless_text : Component
{
    UISprite _sprite;

    public override void OnStart() => _sprite = GetComponent<UISprite>();

    public override void OnUpdate()
    {
        if (_sprite != null && Prefs.GetInt(Keys.Endless) == 1) _sprite.spriteName = "Bike_1";
    }
}
