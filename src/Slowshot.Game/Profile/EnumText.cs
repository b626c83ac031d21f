namespace Slowshot.Game.Profile;

/// <summary>
/// The text of an enumeration value as keys and scene names use it: the declared name when the value
/// is one, else its decimal digits ("-" first when negative).
/// </summary>
public static class EnumText
{
    public static string Of<T>(T value)
        where T : struct, Enum =>
        Enum.IsDefined(value) ? Enum.GetName(value)! : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text of an integer read as a value of the enumeration.</summary>
    public static string Of<T>(int value)
        where T : struct, Enum
    {
        var e = (T)Enum.ToObject(typeof(T), value);
        return Enum.IsDefined(e) ? Enum.GetName(e)! : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
