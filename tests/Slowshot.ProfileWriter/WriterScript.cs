using System.Globalization;
using Slowshot.Engine;

namespace Slowshot.ProfileWriter;

/// <summary>
/// The n-th write the profile writer makes, cycling through the three kinds so a torn write of any kind
/// would show. The crash test uses the same table to know what it must find after the kill.
/// </summary>
public static class WriterScript
{
    public static string Key(int n) => "crash.key." + n.ToString(CultureInfo.InvariantCulture);

    public static void Write(IPreferenceStore store, int n)
    {
        switch (n % 3)
        {
            case 0:
                store.SetInt(Key(n), IntValue(n));
                break;
            case 1:
                store.SetFloat(Key(n), FloatValue(n));
                break;
            default:
                store.SetString(Key(n), TextValue(n));
                break;
        }
    }

    /// <summary>Null when the store holds the n-th write exactly, otherwise what is wrong.</summary>
    public static string? Check(IPreferenceStore store, int n)
    {
        var key = Key(n);
        return (n % 3) switch
        {
            0 => store.TryGetInt(key, out var i) && i == IntValue(n) ? null : $"{key}: int {IntValue(n)} missing or wrong",
            1 => store.TryGetFloat(key, out var f) && f.Equals(FloatValue(n)) ? null : $"{key}: float {FloatValue(n)} missing or wrong",
            _ => store.TryGetString(key, out var s) && s == TextValue(n) ? null : $"{key}: string missing or wrong",
        };
    }

    private static int IntValue(int n) => unchecked((n * 7919) ^ 0x5A5A5A5A);

    private static float FloatValue(int n) => n * 0.37f + 0.001f;

    private static string TextValue(int n) => new string((char)('a' + n % 26), 1 + n % 200);
}
