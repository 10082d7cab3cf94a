using Aerocab.Engine;

namespace Aerocab.Game.Core;

/// <summary>
/// Reads of stored progress that a damaged or hand-edited save must not break: a value outside its
/// range is clamped, reported in one line and written back, so the next read finds it whole. Coins
/// are added without wrapping round.
/// </summary>
public static class StoredValues
{
    /// <summary>The stored value of <paramref name="key"/> held to min..max (a missing key reads as <paramref name="fallback"/>).</summary>
    public static int ReadInRange(string key, int fallback, int min, int max, string reader)
    {
        int stored = Prefs.GetInt(key, fallback);
        int value = Math.Clamp(stored, min, max);
        if (value != stored)
        {
            Log.Error($"{reader}: stored \"{key}\" {stored} is outside {min} to {max}, using {value}");
            Prefs.SetInt(key, value);
        }
        return value;
    }

    /// <summary>The sum, held at the ends of the int range instead of wrapping round.</summary>
    public static int AddCoins(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> to "MyCoins" (a missing balance reads as <paramref name="fallback"/>) and returns the new balance.</summary>
    public static int GrantCoins(int amount, int fallback = 0)
    {
        int coins = AddCoins(Prefs.GetInt(PrefKeys.MyCoins, fallback), amount);
        Prefs.SetInt(PrefKeys.MyCoins, coins);
        return coins;
    }
}
