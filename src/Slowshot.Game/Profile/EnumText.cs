using Slowshot.Game.Enums;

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

/// <summary>How the menus name a place: readable words, while the scene name stays the key that loads it.</summary>
public static class PlaceNames
{
    public static string Of(EnvironmenName place) => place switch
    {
        EnvironmenName.WareHouseDay => "Warehouse (day)",
        EnvironmenName.Hangar => "Hangar",
        EnvironmenName.RuinedCity => "Ruined city",
        _ => EnumText.Of(place),
    };
}
