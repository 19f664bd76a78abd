// Builds the video, audio, controls and key-binding pages of the settings panel.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the video, audio, controls and key-binding pages and the buttons that open them.</summary>
public static class SettingsPageBuilder
{
    /// <summary>
    /// The shared row pitch. Panel uses it to size a page and RowY to place its rows, so the two
    /// stay in step; the key-binding page has a tighter pitch of its own.
    /// </summary>
    const float RowH = 60f;
    static int D => MenuKit.PanelDepth + 3;

    /// <summary>The three page buttons inside the settings panel, and the pages themselves on the home page.</summary>
    public static void AddTo(MenuKit.Page p, Transform settingsBox, float y)
    {
        // The pages hang under the home page's centre and not under settingsBox, because the
        // settings panel slides away while one of them is shown.
        var root = Ui.Node("SettingsPages", p.center);
        var pages = root.AddComponent<SettingsPages>();
        // Set before the pages are built: the labels and buttons of the key-binding page read
        // pages.remap without a null check whenever they run.
        pages.remap = new RemapSession(null);
        pages.video = Video(p, pages);
        pages.audio = Audio(p, pages);
        pages.controls = Controls(p, pages);
        pages.keys = KeyBindings(p, pages);
        // The lambdas read pages.video and its siblings at the moment of the click, so they open
        // whatever those fields hold by then. Open ignores a null page.
        MenuKit.Button("VideoButton", settingsBox, -186, y, 176, 62, "VIDEO", () => pages.Open(pages.video), MenuKit.Style.Dark, 30, D);
        MenuKit.Button("AudioButton", settingsBox, 0, y, 176, 62, "AUDIO", () => pages.Open(pages.audio), MenuKit.Style.Dark, 30, D);
        MenuKit.Button("ControlsButton", settingsBox, 186, y, 176, 62, "CONTROLS", () => pages.Open(pages.controls), MenuKit.Style.Dark, 30, D);
    }

    /// <summary>
    /// Builds the shell shared by the video, audio and controls pages. The height is 200 for title
    /// and DONE button, 60 per row, plus extra for a note: seven rows and 40 extra give 660.
    /// Callers must pass the same rows and extra to RowY and the same total to Done, or rows and
    /// button drift from the frame.
    /// </summary>
    static MenuKit.Panel Panel(MenuKit.Page p, SettingsPages pages, string name, string title, int rows, float extra = 0f)
    {
        float h = 200f + rows * RowH + extra;
        var panel = MenuKit.SlidingPanel(name, p.center, 760, h, title, SettingsPages.Shown);
        // The back key takes the same route as DONE, so both end in SettingsPages.Close, which
        // also clears current and brings back the settings panel.
        panel.scope.back = pages.Close;
        FitHeight(panel, h);
        return panel;
    }

    /// <summary>A panel taller than the window's reference height (a large UI scale) shrinks to fit it.</summary>
    static void FitHeight(MenuKit.Panel panel, float h) => panel.box.AddComponent<FitToHeight>().contentHeight = h + 24f;

    /// <summary>
    /// Gives a row's y measured from the panel's centre, repeating Panel's height sum. For the
    /// video page (h = 660) row 0 lies at 330 - 130 = 200 and row 6 at 200 - 360 = -160.
    /// </summary>
    static float RowY(MenuKit.Panel panel, int row, int rows, float extra = 0f)
    {
        float h = 200f + rows * RowH + extra;
        return h / 2f - 130f - row * RowH;
    }

    /// <summary>"LABEL   [<]  value  [>]"; the arrows step the value.</summary>
    static UIButton Stepper(Transform box, string name, float y, string label, Func<string> value, Action<int> step)
    {
        MenuKit.Text(name + "Text", box, -340, y, label, 30, Ui.Text, D, Ui.Display, 300, TextAlign.Left);
        // The left arrow is what the method returns, so that a page can make its first row's arrow
        // the scope's main button.
        var less = MenuKit.Button(name + "Less", box, 20, y, 64, 50, "<", () => step(-1), MenuKit.Style.Dark, 30, D);
        // the value keeps between the arrows: a long one ("125 % (100 % FITS)") is drawn smaller
        var val = MenuKit.Text(name + "Value", box, 175, y, "", 28, Ui.Accent, D, null, 230);
        // The label is created empty and LiveText fills it, calling value again on each update.
        // The arrows therefore only change the setting and need not touch the label.
        val.gameObject.AddComponent<LiveText>().text = value;
        FitText.On(val);
        MenuKit.Button(name + "More", box, 330, y, 64, 50, ">", () => step(1), MenuKit.Style.Dark, 30, D);
        return less;
    }

    /// <summary>
    /// A two-way stepper: the direction is ignored, so either arrow flips the setting between 0 and
    /// 1.
    /// </summary>
    static UIButton Switch(Transform box, string name, float y, string label, string key)
        => Stepper(box, name, y, label, () => DesktopSettings.On(key) ? "ON" : "OFF", _ => SettingsPages.Change(key, DesktopSettings.On(key) ? 0 : 1));

    /// <summary>
    /// The parameter h is the full panel height, since the button is placed 56 above the bottom
    /// edge: for h = 660 that is y = -274.
    /// </summary>
    static void Done(MenuKit.Panel panel, SettingsPages pages, string name, float h, float x = 0f)
        => MenuKit.Button(name, panel.box.transform, x, -h / 2f + 56f, 240, 64, "DONE", pages.Close, MenuKit.Style.Accent, 36, D);

    // ---------------------------------------------------------------- video

    static readonly (int w, int h)[] Sizes = new[] { (0, 0) }.Concat(DesktopSettings.Resolutions).ToArray();

    /// <summary>
    /// The size (0, 0), which heads Sizes, stands for the desktop's own size, so the text shows the
    /// measured size in its place. Without a window the Screen size is used.
    /// </summary>
    static string SizeText()
    {
        var (w, h) = DesktopSettings.Resolution(Engine.Current.settings);
        if (w == 0)
        {
            var d = App.window?.DesktopSize ?? (Screen.width, Screen.height);
            return $"DESKTOP ({d.w}x{d.h})";
        }
        return $"{w} x {h}";
    }

    static void StepSize(int dir)
    {
        var now = DesktopSettings.Resolution(Engine.Current.settings);
        // A stored size that is not in the list gives -1, which becomes 0, so stepping then starts
        // from the desktop entry.
        int i = Math.Max(0, Array.IndexOf(Sizes, now));
        // C# keeps the sign of the dividend in %, so the length is added before the second %.
        // Stepping back from index 0 of 5 gives (-1 + 5) % 5 = 4, the last entry.
        var next = Sizes[((i + dir) % Sizes.Length + Sizes.Length) % Sizes.Length];
        // The width is only stored here; the Change call after it stores the height and applies
        // both. Applying between the two would use the new width with the old height.
        DesktopSettings.Set(DesktopSettings.WindowWidth, next.w);
        SettingsPages.Change(DesktopSettings.WindowHeight, next.h);
    }

    /// <summary>The scale asked for, and the one this window can hold when that is less.</summary>
    static string UiScaleText()
    {
        int want = DesktopSettings.Get(DesktopSettings.UiScale);
        // The effective scale is a fraction and the setting a percentage, so it is rounded to
        // whole percent before comparing. Asking for 125 with an effective 1.0 shows "125 % (100 %
        // FITS)".
        int got = (int)MathF.Round(UISystem.EffectiveUserScale * 100f);
        return got < want ? $"{want} % ({got} % FITS)" : $"{want} %";
    }

    /// <summary>
    /// Indexed both by the stored WindowMode number and by the window's mode cast to int, so the
    /// order here must match those values.
    /// </summary>
    static readonly string[] ModeNames = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };

    /// <summary>The mode chosen, and what the platform gave when that differs ("FULLSCREEN (GOT BORDERLESS)").</summary>
    static string ModeText()
    {
        int want = DesktopSettings.Get(DesktopSettings.WindowMode);
        var w = App.window;
        // The plain name is shown when there is no window, when the window's requested mode is not
        // yet the stored one, or when the request was met. Only a request that was made and
        // answered differently reaches the "GOT" text.
        if (w == null || (int)w.Video.mode != want || (int)w.Given == want) return ModeNames[want];
        return $"{ModeNames[want]} (GOT {ModeNames[(int)w.Given]})";
    }

    static Animator Video(MenuKit.Page p, SettingsPages pages)
    {
        const int rows = 7; const float extra = 40f;
        var panel = Panel(p, pages, "VideoPanel", "VIDEO", rows, extra);
        var box = panel.box.transform;
        // Binds this page's rows and extra once, so the rows below cannot disagree with the height
        // given to Panel.
        float Y(int r) => RowY(panel, r, rows, extra);
        panel.scope.main = Stepper(box, "Resolution", Y(0), "WINDOW SIZE", SizeText, StepSize);
        // Adding 3 before the % 3 keeps the result in 0 to 2 when stepping down: from 0 with d =
        // -1 it is 2.
        Stepper(box, "WindowMode", Y(1), "DISPLAY", ModeText,
            d => SettingsPages.Change(DesktopSettings.WindowMode, (DesktopSettings.Get(DesktopSettings.WindowMode) + d + 3) % 3));
        Switch(box, "Vsync", Y(2), "VSYNC", DesktopSettings.Vsync);
        // A cap of 0 or less reads as NONE. StepIn wraps round the list of caps, and a stored
        // value missing from the list is treated as its first entry.
        Stepper(box, "FrameCap", Y(3), "FRAME CAP", () => DesktopSettings.Get(DesktopSettings.FrameCap) is int c && c > 0 ? $"{c} FPS" : "NONE",
            d => SettingsPages.Change(DesktopSettings.FrameCap, SettingsPages.StepIn(DesktopSettings.FrameCaps, DesktopSettings.Get(DesktopSettings.FrameCap), d)));
        Stepper(box, "Antialiasing", Y(4), "ANTI-ALIASING", () => DesktopSettings.Get(DesktopSettings.Antialiasing) is int a && a > 0 ? $"{a}X" : "OFF",
            d => SettingsPages.Change(DesktopSettings.Antialiasing, SettingsPages.StepIn(DesktopSettings.AntialiasingLevels, DesktopSettings.Get(DesktopSettings.Antialiasing), d)));
        // Unlike the list settings above, percentages stop at their limits: StepRange clamps and
        // does not wrap.
        Stepper(box, "UiScale", Y(5), "UI SCALE", UiScaleText,
            d => SettingsPages.Change(DesktopSettings.UiScale, SettingsPages.StepRange(DesktopSettings.Get(DesktopSettings.UiScale), d, 5, DesktopSettings.MinUiScale, DesktopSettings.MaxUiScale)));
        Stepper(box, "RenderScale", Y(6), "3D PIXELS", () => $"{DesktopSettings.Get(DesktopSettings.RenderScale)} %",
            d => SettingsPages.Change(DesktopSettings.RenderScale, SettingsPages.StepRange(DesktopSettings.Get(DesktopSettings.RenderScale), d, RenderScales.Step, RenderScales.Min, RenderScales.Max)));
        var note = MenuKit.Text("VideoNote", box, 0, Y(6) - 48, "", 19, Ui.Muted, D, null, 700);
        // One line of note, chosen by priority: the 2x explanation first, then the pending
        // restart, then the software renderer, and the general hint last. A new message must be
        // placed with that order in mind.
        note.gameObject.AddComponent<LiveText>().text = () =>
        {
            int aa = DesktopSettings.Get(DesktopSettings.Antialiasing);
            // A negative RunningAntialiasing gives nothing to compare with, so no restart is
            // announced then.
            bool later = DesktopSettings.RunningAntialiasing >= 0 && aa != DesktopSettings.RunningAntialiasing;
            if (aa == 2) return later ? "2x draws as 4x (the only level the window offers), from the next start." : "2x draws as 4x (the only level the window offers).";
            if (later) return "Anti-aliasing changes at the next start of the game.";
            if (App.window is { SoftwareRenderer: true } && aa > 0)
                return "A software renderer draws here: anti-aliasing stays off.";
            return "F11 switches fullscreen. The command line overrides these for one run.";
        };
        Done(panel, pages, "VideoDoneButton", 200f + rows * RowH + extra);
        return panel.animator;
    }

    // ---------------------------------------------------------------- audio

    static UIButton Slider(Transform box, string name, float y, string label, string key)
    {
        // The arrows move by 10 and clamp to 0 to 100, while SliderDrag defaults to steps of 5. A
        // volume dragged to 85 therefore goes to 95 and then 100 with the arrow.
        var less = Stepper(box, name, y, label, () => $"{DesktopSettings.Get(key)} %",
            d => SettingsPages.Change(key, SettingsPages.StepRange(DesktopSettings.Get(key), d, 10, 0, 100)));
        var track = Ui.Sprite(name + "Track", box, 175, y - 22, 200, 6, new Color32(255, 255, 255, 40), SpriteShape.Rect, D);
        var fill = Ui.Sprite(name + "Fill", box, 75, y - 22, 200, 6, Ui.Accent, SpriteShape.Rect, D + 1);
        // With the left pivot, x = 75 is the bar's left edge, so it spans 75 to 275 and covers the
        // 200-wide track centred on 175.
        fill.pivot = Pivot.Left;
        // filled from the left to the value, so 80 % reads as 80 %
        fill.fill = FillKind.Horizontal;
        fill.fillAmount = 1f;
        // Dividing by 100f keeps the fraction; an integer division would leave the bar empty below
        // 100.
        fill.gameObject.AddComponent<LiveFill>().value = () => DesktopSettings.Get(key) / 100f;
        // The drag sits on the track and not the fill, because SliderDrag turns the mouse position
        // into a value using the rectangle of the sprite on its own object.
        track.gameObject.AddComponent<SliderDrag>().key = key;
        return less;
    }

    static Animator Audio(MenuKit.Page p, SettingsPages pages)
    {
        const int rows = 3; const float extra = 40f;
        var panel = Panel(p, pages, "AudioPanel", "AUDIO", rows, extra);
        var box = panel.box.transform;
        float Y(int r) => RowY(panel, r, rows, extra);
        panel.scope.main = Slider(box, "MasterVolume", Y(0), "MASTER", DesktopSettings.MasterVolume);
        Slider(box, "MusicVolume", Y(1), "MUSIC", DesktopSettings.MusicVolume);
        Slider(box, "EffectsVolume", Y(2), "EFFECTS", DesktopSettings.EffectsVolume);
        MenuKit.Text("AudioNote", box, 0, Y(2) - 50, "The MUSIC and SOUND switches still mute their part.", 19, Ui.Muted, D, null, 700);
        Done(panel, pages, "AudioDoneButton", 200f + rows * RowH + extra);
        return panel.animator;
    }

    // ---------------------------------------------------------------- controls

    static Animator Controls(MenuKit.Page p, SettingsPages pages)
    {
        // Seven settings plus the button that opens the key bindings, which takes the eighth row.
        const int rows = 8;
        var panel = Panel(p, pages, "ControlsPanel", "CONTROLS", rows);
        var box = panel.box.transform;
        float Y(int r) => RowY(panel, r, rows);
        panel.scope.main = Stepper(box, "Steering", Y(0), "STEERING", () => $"{DesktopSettings.Get(DesktopSettings.SteerSensitivity)} %",
            d => SettingsPages.Change(DesktopSettings.SteerSensitivity, SettingsPages.StepRange(DesktopSettings.Get(DesktopSettings.SteerSensitivity), d, 10, DesktopSettings.MinSteer, DesktopSettings.MaxSteer)));
        Stepper(box, "DeadZone", Y(1), "PAD DEAD ZONE", () => $"{DesktopSettings.Get(DesktopSettings.PadDeadZone)} %",
            d => SettingsPages.Change(DesktopSettings.PadDeadZone, SettingsPages.StepRange(DesktopSettings.Get(DesktopSettings.PadDeadZone), d, 5, DesktopSettings.MinDeadZone, DesktopSettings.MaxDeadZone)));
        Switch(box, "FocusPause", Y(2), "PAUSE ON ALT-TAB", DesktopSettings.PauseOnFocusLoss);
        Switch(box, "ColourBlind", Y(3), "COLOUR-BLIND COLOURS", DesktopSettings.ColourBlind);
        Switch(box, "HouseAds", Y(4), "HOUSE ADVERTS", DesktopSettings.HouseAds);
        Switch(box, "Ghosts", Y(5), "RIDE AGAINST YOUR BEST", DesktopSettings.GhostsOn);
        Switch(box, "ReduceMotion", Y(6), "REDUCE SCREEN MOTION", DesktopSettings.ReduceMotion);
        // Controls runs before KeyBindings, so pages.keys is still unset here; reading it inside
        // the lambda defers that to the click. Closing that page returns to this one.
        MenuKit.Button("KeyBindingsButton", box, 0, Y(7), 420, 56, "KEYS AND GAMEPAD", () => pages.Open(pages.keys), MenuKit.Style.Dark, 30, D);
        Done(panel, pages, "ControlsDoneButton", 200f + rows * RowH);
        return panel.animator;
    }

    // ---------------------------------------------------------------- key bindings

    static readonly string[] ActionNames = { "ACCELERATE", "BRAKE", "STEER LEFT", "STEER RIGHT", "CAMERA", "PAUSE", "BOOSTER", "MAGNET", "SHIELD" };

    /// <summary>
    /// The caption of one binding button. Only the slot being captured shows a prompt or "SWAP?";
    /// the rest show the stored binding, so a cancelled capture restores the caption without
    /// further work.
    /// </summary>
    static string BindingText(SettingsPages pages, RaceAction a, BindDevice d, int slot)
    {
        var m = pages.remap;
        if (m.stage != RemapSession.Stage.Idle && m.action == a && m.device == d && m.slot == slot)
            return m.stage == RemapSession.Stage.Waiting ? (d == BindDevice.Keyboard ? "PRESS A KEY" : "PRESS A BUTTON") : "SWAP?";
        return ControlBindings.SlotName(Engine.Current.settings, d, a, slot).ToUpperInvariant();
    }

    static Animator KeyBindings(MenuKit.Page p, SettingsPages pages)
    {
        const float rowH = 46f;
        // The row count follows ControlBindings.Actions, so a new action also needs a name in
        // ActionNames or the loop below runs past its end.
        int rows = ControlBindings.Actions.Length;
        // With nine actions this is 250 + 9 * 46 = 664. The larger base leaves room for the column
        // heads and the two-line hint.
        float h = 250f + rows * rowH;
        var panel = MenuKit.SlidingPanel("KeysPanel", p.center, 860, h, "KEYS AND GAMEPAD", SettingsPages.Shown);
        FitHeight(panel, h);
        // the back key first cancels a question, then leaves the page
        panel.scope.back = () =>
        {
            if (pages.remap.stage != RemapSession.Stage.Idle) pages.remap.Cancel();
            else pages.Close();
        };
        var box = panel.box.transform;
        float top = h / 2f - 112f;
        // each action has two slots per device; a capture replaces the one pressed
        MenuKit.Text("KeysHeadKeyboard", box, -36, top + 6, "KEYBOARD", 22, Ui.Muted, D, null, 300);
        MenuKit.Text("KeysHeadPad", box, 274, top + 6, "GAMEPAD", 22, Ui.Muted, D, null, 300);
        for (int i = 0; i < rows; i++)
        {
            var a = ControlBindings.Actions[i];
            float y = top - 30f - i * rowH;
            string n = ControlBindings.NameOf(a);
            // The row takes its name by position, but the hint below takes it by the action's enum
            // value. The two agree only while Actions[i] has the value i.
            MenuKit.Text($"Bind_{n}_Text", box, -410, y, ActionNames[i], 26, Ui.Text, D, Ui.Display, 220, TextAlign.Left);
            for (int slot = 0; slot < 2; slot++)
            {
                // The lambdas need their own copy: a for loop has a single slot variable, and by
                // the time of a click it would be 2 for both buttons.
                int sl = slot;
                string suffix = slot == 0 ? "" : "2";
                // The two slots sit 148 apart, keyboard at -110 and 38, gamepad at 200 and 348.
                // The "-" is a placeholder until LiveText writes the binding.
                var kb = MenuKit.Button($"Bind_{n}_Key{suffix}", box, -110 + slot * 148, y, 140, 40, "-", () => Begin(pages, a, BindDevice.Keyboard, sl), MenuKit.Style.Dark, 22, D);
                MenuKit.Caption(kb).gameObject.AddComponent<LiveText>().text = () => BindingText(pages, a, BindDevice.Keyboard, sl);
                var pb = MenuKit.Button($"Bind_{n}_Pad{suffix}", box, 200 + slot * 148, y, 140, 40, "-", () => Begin(pages, a, BindDevice.Pad, sl), MenuKit.Style.Dark, 22, D);
                MenuKit.Caption(pb).gameObject.AddComponent<LiveText>().text = () => BindingText(pages, a, BindDevice.Pad, sl);
                if (i == 0 && slot == 0) panel.scope.main = kb;
            }
        }
        float bottom = -h / 2f + 52f;
        // inside the panel: a long hint takes two lines (and a smaller size if it must)
        var hint = MenuKit.Text("KeysHint", box, 0, bottom + 56, "", 20, Ui.Muted, D, null, 800);
        hint.height = 44;
        hint.wrap = true;
        FitText.On(hint);
        // The hint follows the capture's stage: what to press and how to cancel, then which action
        // already holds the input, otherwise the general advice.
        hint.gameObject.AddComponent<LiveText>().text = () =>
        {
            var m = pages.remap;
            return m.stage switch
            {
                RemapSession.Stage.Waiting => $"Press the new {(m.device == BindDevice.Keyboard ? "key" : "pad button")} for {ActionNames[(int)m.action]}. {(m.device == BindDevice.Keyboard ? "Escape" : "B")} cancels.",
                RemapSession.Stage.AskSwap => $"{(m.device == BindDevice.Keyboard ? KeyCodes.NameOf(m.pending) : ControlBindings.PadName((PadButton)m.pending))} is {ActionNames[(int)m.clashWith]}'s. Swap the two?",
                _ => "Choose an action to change it. The triggers and the stick always accelerate, brake and steer.",
            };
        };
        // the question's answers show only while it is asked
        var ask = Ui.Node("KeysAsk", box);
        // ShowWhile toggles the node's children and leaves the node itself active, so its update
        // keeps running and can show them again.
        ask.AddComponent<ShowWhile>().when = () => pages.remap.stage == RemapSession.Stage.AskSwap;
        MenuKit.Button("SwapYesButton", ask.transform, -120, bottom, 200, 60, "SWAP", () => pages.remap.Answer(true), MenuKit.Style.Accent, 32, D + 4);
        MenuKit.Button("SwapNoButton", ask.transform, 120, bottom, 200, 60, "KEEP", () => pages.remap.Answer(false), MenuKit.Style.Dark, 32, D + 4);
        var idle = Ui.Node("KeysIdle", box);
        // The exact opposite of the condition above, so the SWAP and KEEP pair and the DEFAULTS
        // and DONE pair take turns in the same strip.
        idle.AddComponent<ShowWhile>().when = () => pages.remap.stage != RemapSession.Stage.AskSwap;
        // No refresh is needed after the reset, as the captions read the bindings again through
        // LiveText.
        MenuKit.Button("KeysResetButton", idle.transform, -140, bottom, 240, 60, "DEFAULTS", () => ControlBindings.ResetDefaults(Engine.Current.settings), MenuKit.Style.Dark, 30, D);
        MenuKit.Button("KeysDoneButton", idle.transform, 140, bottom, 240, 60, "DONE", pages.Close, MenuKit.Style.Accent, 34, D);
        return panel.animator;
    }

    /// <summary>
    /// Starts a capture for one slot. From here SettingsPages.OnUpdate drives it: it waits until
    /// the session is armed, then offers the next input to the session or cancels.
    /// </summary>
    static void Begin(SettingsPages pages, RaceAction a, BindDevice d, int slot)
    {
        // An open swap question has to be answered or cancelled first; starting another capture
        // would drop it.
        if (pages.remap.stage == RemapSession.Stage.AskSwap) return;
        // a click fires on its release: armed at once; an Enter or A still held arms on its release
        pages.remap.Begin(a, d, slot, armed: !Input.anyHeld);
        // Set at once and not left to the next SettingsPages update, which keeps it on while the
        // session waits and clears it afterwards.
        Engine.Current.ui.captureKeys = true;
    }
}

/// <summary>Shrinks its object when the reference height is less than <see cref="contentHeight"/>.</summary>
public sealed class FitToHeight : Component
{
    public float contentHeight = 700f;
    public override void OnUpdate()
    {
        // The outer Min means the panel is never enlarged, and the inner Max avoids dividing by
        // zero. A content height of 800 in a reference height of 600 gives a scale of 0.75.
        float s = MathF.Min(1f, UISystem.RefHeight / MathF.Max(1f, contentHeight));
        transform.localScale = new System.Numerics.Vector3(s, s, 1f);
    }
}

/// <summary>Shows its children only while a condition holds.</summary>
public sealed class ShowWhile : Component
{
    public Func<bool> when;
    public override void OnUpdate()
    {
        // Without a condition the children are shown.
        bool on = when?.Invoke() ?? true;
        foreach (var c in transform.children)
            if (c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}
