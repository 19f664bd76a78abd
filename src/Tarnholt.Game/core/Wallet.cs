// The coin wallet and stock counts: never below 0 to read or spend, clamped when added to.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The coin wallet and the stock counts as the pages read and change them: a hand-edited negative value
/// counts as 0, an addition stops at the largest value the store holds, and nothing is spent below 0.</summary>
public static class Wallet
{
    /// <summary>The stored value, never below 0.</summary>
    public static int Get(string key) => Math.Max(0, Prefs.GetInt(key));

    /// <summary>a + b without wrapping past int.MaxValue (or below 0).</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)Math.Max(0, a) + b, 0, int.MaxValue);

    /// <summary>Add to a stored count, clamped.</summary>
    public static void Give(string key, int amount) => Prefs.SetInt(key, Add(Prefs.GetInt(key), amount));

    /// <summary>Take <paramref name="amount"/> from a stored count if it holds that much; false (nothing taken) otherwise.</summary>
    public static bool Spend(string key, int amount)
    {
        int have = Get(key);
        if (have < amount) return false;
        Prefs.SetInt(key, have - amount);
        return true;
    }
}
