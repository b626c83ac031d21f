using Slowshot.Engine;

namespace Slowshot.Game.Profile;

/// <summary>
/// Adds to a count kept in the profile (a balance, stored grenades and medkits). The sum stops at the
/// int limits instead of wrapping round: a rich player's balance never turns negative.
/// </summary>
public static class StoredCount
{
    /// <summary><paramref name="current"/> + <paramref name="amount"/>, held within the int range.</summary>
    public static int Saturate(int current, long amount) => (int)Math.Clamp(current + amount, int.MinValue, int.MaxValue);

    /// <summary>Stores the saturated sum of the stored count and <paramref name="amount"/>; returns it.</summary>
    public static int Add(string key, long amount)
    {
        var sum = Saturate(PlayerPrefs.GetInt(key), amount);
        PlayerPrefs.SetInt(key, sum);
        return sum;
    }
}
