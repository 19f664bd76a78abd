// Physical keyboard key codes and their names.
namespace Tarnholt.Platform;

/// <summary>Physical keyboard keys by code (the window library's codes, which follow the US layout) and their
/// names. Bindings store these codes; the backend reports every code in <see cref="All"/> each frame.</summary>
public static class KeyCodes
{
    public const int Max = 350;
    public const int Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259;
    public const int Right = 262, Left = 263, Down = 264, Up = 265, F11 = 300, KpEnter = 335;

    static readonly Dictionary<int, string> _names = Build();
    /// <summary>Every code the game knows, in code order.</summary>
    public static readonly int[] All = _names.Keys.OrderBy(k => k).ToArray();

    static Dictionary<int, string> Build()
    {
        var d = new Dictionary<int, string>
        {
            [Space] = "Space", [39] = "'", [44] = ",", [45] = "-", [46] = ".", [47] = "/", [59] = ";", [61] = "=",
            [91] = "[", [92] = "\\", [93] = "]", [96] = "`",
            [Escape] = "Escape", [Enter] = "Enter", [Tab] = "Tab", [Backspace] = "Backspace", [260] = "Insert", [261] = "Delete",
            [Right] = "Right", [Left] = "Left", [Down] = "Down", [Up] = "Up", [266] = "Page Up", [267] = "Page Down",
            [268] = "Home", [269] = "End", [280] = "Caps Lock",
            [340] = "Left Shift", [341] = "Left Ctrl", [342] = "Left Alt", [344] = "Right Shift", [345] = "Right Ctrl", [346] = "Right Alt",
            [KpEnter] = "Keypad Enter", [330] = "Keypad .", [331] = "Keypad /", [332] = "Keypad *", [333] = "Keypad -", [334] = "Keypad +",
        };
        for (int c = '0'; c <= '9'; c++) d[c] = ((char)c).ToString();
        for (int c = 'A'; c <= 'Z'; c++) d[c] = ((char)c).ToString();
        for (int i = 1; i <= 12; i++) d[289 + i] = "F" + i;
        for (int i = 0; i <= 9; i++) d[320 + i] = "Keypad " + i;
        return d;
    }

    public static bool IsKnown(int code) => _names.ContainsKey(code);
    public static string NameOf(int code) => _names.TryGetValue(code, out var n) ? n : code == 0 ? "-" : $"key {code}";

    /// <summary>The physical key behind a logical one, for scripted input (0: none).</summary>
    public static int PrimaryOf(Key k) => k switch
    {
        Key.Up => Up, Key.Down => Down, Key.Left => Left, Key.Right => Right, Key.Escape => Escape, Key.C => 'C',
        Key.Enter => Enter, Key.Space => Space, Key.Tab => Tab, Key.F11 => F11, Key.Backspace => Backspace,
        Key.Num1 => '1', Key.Num2 => '2', Key.Num3 => '3',
        _ => 0,
    };
}
