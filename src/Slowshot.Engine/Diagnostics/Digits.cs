using System.Globalization;

namespace Slowshot.Engine;

/// <summary>
/// Whole numbers as plain decimal text (invariant culture), made once for all: counters shown on the HUD
/// and numbers written to the log in play cost nothing after their first use. Numbers outside the
/// kept range are made each time.
/// </summary>
public static class Digits
{
    /// <summary>The numbers kept: 0 up to this, excluded.</summary>
    public const int Kept = 1024;

    private static readonly string[] _texts = MakeTexts();

    /// <summary>Makes the kept texts now (the first call does; later ones cost nothing).</summary>
    public static void Prepare() => _ = _texts.Length;

    /// <summary>The decimal text of a number ("-3", "0", "42").</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        return _texts[value];
    }

    private static string[] MakeTexts()
    {
        var texts = new string[Kept];
        for (var i = 0; i < Kept; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
