using System.Globalization;
using Slowshot.Game.Settings;

namespace Slowshot.ProfileWriter;

/// <summary>
/// Saves the settings file over and over, each time with a different field of view, as a copy of the
/// game changing its options would; two of these at once are the test of two copies saving together.
/// </summary>
public static class SettingsRun
{
    public static int Run(string path, int saves, int seed)
    {
        var store = new SettingsStore(path);
        var settings = new GameSettings();
        Console.WriteLine("ready");
        for (var n = 0; n < saves; n++)
        {
            settings.fieldOfView = GameSettings.MinFieldOfView + ((seed * 7 + n) % 50);
            settings.masterVolume = (n % 10) / 10f;
            if (store.Save(settings) is { } problem)
            {
                Console.WriteLine("problem " + problem);
                return 1;
            }
        }
        Console.WriteLine("finished " + saves.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
