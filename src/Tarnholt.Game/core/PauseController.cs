// The pause button and panel, and the control hints shown at the start of a race.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The pause button and its overlay: freezes the race and the music; resume, home, restart.
/// Escape (the back key) opens it too.</summary>
public sealed class PauseController : Component
{
    public string myFont;
    public Color32 myColor = Color32.White;
    public GameObject pauseContainer;
    public bool isResumePressed, isHomePressed, isExitPressed;
    public SceneLoad ao;
    public UISprite pauseSprite;

    public override void OnStart()
    {
        isResumePressed = isHomePressed = isExitPressed = false;
        myFont ??= "FasterOne-Regular";
        pauseContainer = GameObject.Find("PauseContainer");
        pauseContainer?.SetActive(false);
        pauseSprite ??= GetComponent<UISprite>();
    }

    public override void OnUpdate()
    {
        // Start toggles the pause; Escape pauses (the open panel itself takes Escape and B to resume)
        if (ControlBindings.PadUp(RaceAction.Pause))
        {
            if (GameController.isPaused && pauseContainer != null && pauseContainer.activeSelf) OnResumeClick();
            else OnPauseClick();
        }
        else if (App.hasBackKey && Input.GetKeyUp(Key.Escape) && !Engine.Current.ui.backTaken) OnPauseClick();
        else if (ControlBindings.KeyUpExceptEscape(RaceAction.Pause)) OnPauseClick();
        // alt-tab and the like pause the race, as the pause button does (a setting turns it off)
        if (Input.focusLost && DesktopSettings.On(DesktopSettings.PauseOnFocusLoss)) OnPauseClick();
        // a minimised window always pauses: the race waits, with its pause panel, for the window to come back
        if (Input.minimizedNow) OnPauseClick();
        // a pad that goes away mid-race pauses it, so the bike does not ride on alone
        if (Input.padLost) OnPauseClick();
    }

    public void OnPauseClick()
    {
        if (GameController.isPaused || GameController.isLevelFailed || GameController.isLevelComplete || !GameController.isTouchEnable) return;
        GameController.isPaused = true;
        if (pauseContainer != null)
        {
            pauseContainer.SetActive(true);
            pauseContainer.GetComponent<TweenPosition>()?.PlayForward();
        }
        GameController.isTouchEnable = false;
        if (pauseSprite != null) pauseSprite.enabled = false;
        GameController.isMuteAudio = true;
        SoundUses.RaceClick.Play();
    }

    void Choose(ref bool choice)
    {
        choice = true;
        pauseContainer?.GetComponent<TweenPosition>()?.PlayReverse();
        SoundUses.RaceClick.Play();
    }

    public void OnResumeClick() => Choose(ref isResumePressed);
    public void OnHomeClick() => Choose(ref isHomePressed);
    public void OnExitClick() => Choose(ref isExitPressed);

    /// <summary>Bound to the finish of the overlay's slide, either way.</summary>
    public void OnTweenFinish()
    {
        if (isHomePressed)
        {
            pauseContainer?.SetActive(false);
            ao = Scenes.LoadAsync(SceneIds.Home);
        }
        else if (isResumePressed)
        {
            pauseContainer?.SetActive(false);
            GameController.isPaused = false;
            if (pauseSprite != null) pauseSprite.enabled = true;
            GameController.isMuteAudio = false;
            // a resume pressed while the panel was still sliding in never saw step 4: the pause button must work again
            GameController.isTouchEnable = true;
        }
        else if (isExitPressed)
        {
            pauseContainer?.SetActive(false);
            ao = Scenes.LoadAsync(Scenes.activeIndex);
        }
        else GameController.isTouchEnable = true;
        isResumePressed = isHomePressed = isExitPressed = false;
    }

    public override void OnGui() => LoadingOverlay.Draw(myFont, myColor, ao);
}

/// <summary>The three control hints at the start of the first races.</summary>
public sealed class HideControlNotification : Component
{
    public GameObject tapToAccelerate, tapToBrake, tapToControl;
    public bool isHideNow;
    bool _hiddenByPause;

    public override void OnStart()
    {
        isHideNow = false;
        Invoke(HideNow, 3.7f);
        if (Prefs.GetInt(Keys.CountNotification) > 4) HideAll();
    }

    public void HideNow() => isHideNow = true;

    void HideAll()
    {
        tapToAccelerate?.SetActive(false);
        tapToBrake?.SetActive(false);
        tapToControl?.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (Prefs.GetInt(Keys.CountNotification) > 4 || _hiddenByPause) return;
        if (isHideNow && (PlayerController.isAcceleratorPressed || PlayerController.isBrakePressed) && !GameController.isPaused)
        {
            Prefs.SetInt(Keys.CountNotification, Prefs.GetInt(Keys.CountNotification) + 1);
            isHideNow = false;
            HideAll();
        }
        // a pause hides them for the rest of the race, and this race does not count
        if (GameController.isPaused) { HideAll(); _hiddenByPause = true; }
    }
}

/// <summary>A control hint that names the gamepad's controls while the player uses a pad, the keys otherwise.</summary>
public sealed class ControlHintText : Component
{
    public string keys, pad;
    UILabel _label;

    public override void OnUpdate()
    {
        _label ??= GetComponent<UILabel>();
        var want = Input.padUsedLast ? pad : keys;
        if (_label != null && want != null && _label.text != want) _label.text = want;
    }
}
