// The race actions' key and pad bindings, their defaults, and the rebinding session of the controls page.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race's actions, each bound to keys and pad buttons of the player's choice.</summary>
public enum RaceAction { Accelerate, Brake, Left, Right, Camera, Pause, Booster, Magnet, Shield }

public enum BindDevice { Keyboard, Pad }

/// <summary>The key and pad bindings of the race actions. Each action has two slots per device (a key code, or a
/// single pad button's bit; 0 for none), stored in settings.json as "key_accelerate", "key_accelerate_2",
/// "pad_accelerate", "pad_accelerate_2" and so on. The triggers and the stick keep their analog roles as well:
/// the right trigger's travel accelerates, the left one's brakes, the stick steers.</summary>
public static class ControlBindings
{
    public static readonly RaceAction[] Actions = (RaceAction[])Enum.GetValues(typeof(RaceAction));

    /// <summary>The pad buttons a binding may name.</summary>
    public static readonly PadButton[] PadChoices =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.LB, PadButton.RB, PadButton.RT, PadButton.LT,
        PadButton.Start, PadButton.Back, PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right,
    };

    static readonly Dictionary<RaceAction, (int, int)> DefaultKeys = new()
    {
        [RaceAction.Accelerate] = (KeyCodes.Up, 'W'), [RaceAction.Brake] = (KeyCodes.Down, 'S'),
        [RaceAction.Left] = (KeyCodes.Left, 'A'), [RaceAction.Right] = (KeyCodes.Right, 'D'),
        [RaceAction.Camera] = ('C', 0), [RaceAction.Pause] = (KeyCodes.Escape, 'P'),
        [RaceAction.Magnet] = ('1', 321), [RaceAction.Booster] = ('2', 322), [RaceAction.Shield] = ('3', 323),
    };
    static readonly Dictionary<RaceAction, (PadButton, PadButton)> DefaultPad = new()
    {
        [RaceAction.Accelerate] = (PadButton.RT, PadButton.A), [RaceAction.Brake] = (PadButton.LT, 0),
        [RaceAction.Left] = (0, 0), [RaceAction.Right] = (0, 0),
        [RaceAction.Camera] = (PadButton.Y, 0), [RaceAction.Pause] = (PadButton.Start, 0),
        [RaceAction.Magnet] = (PadButton.Left, 0), [RaceAction.Booster] = (PadButton.Up, 0), [RaceAction.Shield] = (PadButton.Right, 0),
    };

    public static string NameOf(RaceAction a) => _names[(int)a];
    /// <summary>The settings name of a binding slot (made once: the race reads these every frame).</summary>
    public static string Key(BindDevice d, RaceAction a, int slot) => _keys[(int)d, (int)a, slot];

    static readonly string[] _names = Array.ConvertAll((RaceAction[])Enum.GetValues(typeof(RaceAction)), a => a.ToString().ToLowerInvariant());
    static readonly string[,,] _keys = MakeKeys();
    static string[,,] MakeKeys()
    {
        var k = new string[2, _names.Length, 2];
        for (int a = 0; a < _names.Length; a++)
            for (int slot = 0; slot < 2; slot++)
            {
                k[0, a, slot] = "key_" + _names[a] + (slot == 0 ? "" : "_2");
                k[1, a, slot] = "pad_" + _names[a] + (slot == 0 ? "" : "_2");
            }
        return k;
    }

    public static IEnumerable<string> AllKeys
    {
        get
        {
            foreach (var a in Actions)
                for (int slot = 0; slot < 2; slot++) { yield return Key(BindDevice.Keyboard, a, slot); yield return Key(BindDevice.Pad, a, slot); }
        }
    }

    static bool Parse(string key, out BindDevice d, out RaceAction a, out int slot)
    {
        d = default; a = default; slot = 0;
        string rest;
        if (key.StartsWith("key_")) { d = BindDevice.Keyboard; rest = key[4..]; }
        else if (key.StartsWith("pad_") && key != DesktopSettings.PadDeadZone) { d = BindDevice.Pad; rest = key[4..]; }
        else return false;
        if (rest.EndsWith("_2")) { slot = 1; rest = rest[..^2]; }
        foreach (var x in Actions) if (NameOf(x) == rest) { a = x; return true; }
        return false;
    }

    public static int DefaultCode(BindDevice d, RaceAction a, int slot)
    {
        if (d == BindDevice.Keyboard) { var (p, s) = DefaultKeys[a]; return slot == 0 ? p : s; }
        var (pp, ps) = DefaultPad[a];
        return (int)(slot == 0 ? pp : ps);
    }

    public static int DefaultOf(string key) => Parse(key, out var d, out var a, out int slot) ? DefaultCode(d, a, slot) : 0;

    public static bool ValidCode(BindDevice d, int v) =>
        v == 0 || (d == BindDevice.Keyboard ? KeyCodes.IsKnown(v) : Array.IndexOf(PadChoices, (PadButton)v) >= 0);

    public static bool Valid(string key, int v) => Parse(key, out var d, out _, out _) && ValidCode(d, v);
    public static string RangeOf(string key) => key.StartsWith("pad_") ? "a pad button" : "a known key code";

    // ---------------------------------------------------------------- reading

    static PrefStore Store => Engine.Current.settings;

    /// <summary>A binding slot's input as stored, or its default when it is missing or bad (no allocation: read every frame).</summary>
    public static int Code(PrefStore store, BindDevice d, RaceAction a, int slot)
    {
        int def = DefaultCode(d, a, slot);
        string key = Key(d, a, slot);
        if (!store.HasKey(key)) return def;
        int v = store.GetInt(key);
        return ValidCode(d, v) ? v : def;
    }
    public static int Code(BindDevice d, RaceAction a, int slot) => Code(Store, d, a, slot);

    /// <summary>What the binding page shows: "Up / W", "RT / A".</summary>
    public static string Describe(PrefStore store, BindDevice d, RaceAction a)
    {
        int p = Code(store, d, a, 0), s = Code(store, d, a, 1);
        string Name(int c) => d == BindDevice.Keyboard ? KeyCodes.NameOf(c) : PadName((PadButton)c);
        if (p == 0 && s == 0) return "-";
        if (s == 0) return Name(p);
        if (p == 0) return Name(s);
        return Name(p) + " / " + Name(s);
    }

    /// <summary>The first input of an action on a device, in capitals, for the race's hints ("DOWN", "LT").</summary>
    public static string FirstName(BindDevice d, RaceAction a)
    {
        var store = Store;
        int c = Code(store, d, a, 0);
        if (c == 0) c = Code(store, d, a, 1);
        return (d == BindDevice.Keyboard ? KeyCodes.NameOf(c) : PadName((PadButton)c)).ToUpperInvariant();
    }

    public static string PadName(PadButton b) => b switch
    {
        PadButton.Up => "D-pad up", PadButton.Down => "D-pad down", PadButton.Left => "D-pad left", PadButton.Right => "D-pad right",
        PadButton.None => "-",
        _ => b.ToString(),
    };

    // ---------------------------------------------------------------- changing

    /// <summary>The other action that already uses <paramref name="code"/> on this device, or null.</summary>
    public static RaceAction? ClashOf(PrefStore store, BindDevice d, RaceAction a, int code)
    {
        if (code == 0) return null;
        foreach (var other in Actions)
        {
            if (other == a) continue;
            if (Code(store, d, other, 0) == code || Code(store, d, other, 1) == code) return other;
        }
        return null;
    }

    /// <summary>Bind <paramref name="code"/> as the action's only input on this device. A clash is resolved by a swap:
    /// the other action takes this action's old first input in the slot that held the code.</summary>
    public static void Assign(PrefStore store, BindDevice d, RaceAction a, int code)
    {
        int oldFirst = Code(store, d, a, 0);
        var clash = ClashOf(store, d, a, code);
        if (clash is RaceAction other)
        {
            for (int slot = 0; slot < 2; slot++)
                if (Code(store, d, other, slot) == code) store.SetInt(Key(d, other, slot), oldFirst == code ? 0 : oldFirst);
        }
        store.SetInt(Key(d, a, 0), code);
        store.SetInt(Key(d, a, 1), 0);
    }

    /// <summary>Bind <paramref name="code"/> in one slot of the action, leaving its other slot as it is. Another
    /// action that holds the code takes this slot's old input in its place (a swap); the action's own other slot,
    /// if it held the code, takes it too, so no input is on two slots.</summary>
    public static void AssignSlot(PrefStore store, BindDevice d, RaceAction a, int slot, int code)
    {
        int old = Code(store, d, a, slot);
        if (old == code) return;
        foreach (var other in Actions)
            for (int s = 0; s < 2; s++)
            {
                if (other == a && s == slot) continue;
                if (Code(store, d, other, s) == code) store.SetInt(Key(d, other, s), old);
            }
        store.SetInt(Key(d, a, slot), code);
    }

    /// <summary>The name of one slot's input as the binding page shows it ("-" for none).</summary>
    public static string SlotName(PrefStore store, BindDevice d, RaceAction a, int slot)
    {
        int c = Code(store, d, a, slot);
        if (c == 0) return "-";
        return d == BindDevice.Keyboard ? KeyCodes.NameOf(c) : PadName((PadButton)c);
    }

    /// <summary>The pad buttons that end a capture instead of binding: B and Back, a pad's way back.</summary>
    public static bool CancelsCapture(PadButton b) => b == PadButton.B || b == PadButton.Back;

    /// <summary>Every binding back to its default.</summary>
    public static void ResetDefaults(PrefStore store)
    {
        foreach (var key in AllKeys) store.SetInt(key, DefaultOf(key));
    }

    // ---------------------------------------------------------------- the race reads these

    /// <summary>The action's keys or pad buttons are held.</summary>
    public static bool Held(RaceAction a)
    {
        var store = Store;
        for (int slot = 0; slot < 2; slot++)
        {
            if (Input.GetCode(Code(store, BindDevice.Keyboard, a, slot))) return true;
            int b = Code(store, BindDevice.Pad, a, slot);
            if (b != 0 && Input.pad.Held((PadButton)b)) return true;
        }
        return false;
    }

    /// <summary>One of the action's keys or pad buttons went down this frame.</summary>
    public static bool Down(RaceAction a)
    {
        var store = Store;
        for (int slot = 0; slot < 2; slot++)
            if (Input.GetCodeDown(Code(store, BindDevice.Keyboard, a, slot)) || Input.GetPadDown((PadButton)Code(store, BindDevice.Pad, a, slot))) return true;
        return false;
    }

    /// <summary>One of the action's keys went up this frame (Escape left out: it is the back key too).</summary>
    public static bool KeyUpExceptEscape(RaceAction a)
    {
        var store = Store;
        for (int slot = 0; slot < 2; slot++)
        {
            int c = Code(store, BindDevice.Keyboard, a, slot);
            if (c != KeyCodes.Escape && Input.GetCodeUp(c)) return true;
        }
        return false;
    }

    /// <summary>One of the action's pad buttons went up this frame.</summary>
    public static bool PadUp(RaceAction a)
    {
        var store = Store;
        for (int slot = 0; slot < 2; slot++)
            if (Input.GetPadUp((PadButton)Code(store, BindDevice.Pad, a, slot))) return true;
        return false;
    }
}

/// <summary>One rebinding on the controls page: the capture of one slot of one action on one device, armed once
/// every key and button is up (so the press that opened it is not taken), then asking about a clash.</summary>
public sealed class RemapSession
{
    public enum Stage { Idle, Waiting, AskSwap }
    public Stage stage { get; private set; }
    public RaceAction action { get; private set; }
    public BindDevice device { get; private set; }
    /// <summary>The slot being captured (0 the first, 1 the second).</summary>
    public int slot { get; private set; }
    /// <summary>The press that opened the capture has been released: the next press binds.</summary>
    public bool armed { get; private set; }
    /// <summary>The input pressed that another action uses (while asking).</summary>
    public int pending { get; private set; }
    public RaceAction clashWith { get; private set; }
    readonly PrefStore _own;
    PrefStore _store => _own ?? Engine.Current.settings;

    /// <summary>A session on <paramref name="store"/>; null: the current engine's settings.</summary>
    public RemapSession(PrefStore store) { _own = store; }

    /// <summary>Wait for the input of one slot. The capture takes nothing until <see cref="Release"/> says every
    /// key and button is up; <paramref name="armed"/> skips that wait (a session driven by hand).</summary>
    public void Begin(RaceAction a, BindDevice d, int slot = 0, bool armed = true)
    {
        action = a; device = d; this.slot = slot; stage = Stage.Waiting; this.armed = armed; pending = 0;
    }
    public void Cancel() { stage = Stage.Idle; pending = 0; armed = false; }

    /// <summary>Every key and button is up: the capture now takes the next press.</summary>
    public void Release() { if (stage == Stage.Waiting) armed = true; }

    /// <summary>An input arrived while waiting: bound at once in the captured slot, or a clash to ask about.
    /// Escape cancels on the keyboard.</summary>
    public void Offer(int code)
    {
        if (stage != Stage.Waiting || !armed || code == 0) return;
        if (device == BindDevice.Keyboard && code == KeyCodes.Escape) { Cancel(); return; }
        if (ControlBindings.Code(_store, device, action, slot) == code) { Cancel(); return; }
        var clash = ControlBindings.ClashOf(_store, device, action, code);
        if (clash is RaceAction other) { pending = code; clashWith = other; stage = Stage.AskSwap; return; }
        ControlBindings.AssignSlot(_store, device, action, slot, code);
        Cancel();
    }

    /// <summary>The answer to "swap?": yes swaps the two, no leaves both as they were.</summary>
    public void Answer(bool swap)
    {
        if (stage != Stage.AskSwap) return;
        if (swap) ControlBindings.AssignSlot(_store, device, action, slot, pending);
        Cancel();
    }
}
