using System.Globalization;
using Slowshot.Engine;
using Slowshot.ProfileWriter;

// Opens the profile given on the command line and makes the writer script's writes one by one,
// printing "done N" after each write has returned. The crash test kills this process mid-run.
// With "credit" first, wins a mission on the profile instead and kills itself at the n-th change;
// with "settings" first, saves a settings file again and again; with "hold", holds a profile.
if (args.Length == 3 && args[0] == "credit" && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var killAt))
{
    return CreditRun.Run(args[1], killAt);
}
if (args.Length == 4 && args[0] == "settings"
    && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var saves)
    && int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
{
    return SettingsRun.Run(args[1], saves, seed);
}
if (args.Length == 3 && args[0] == "hold" && args[2] is "copy" or "program")
{
    return HoldRun.Run(args[1], args[2]);
}
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
{
    Console.Error.WriteLine("usage: Slowshot.ProfileWriter <profile path> <write count> | credit <profile path> <kill at change n> | settings <file> <saves> <seed> | hold <profile path> copy|program");
    return 64;
}

using var store = SqlitePreferenceStore.Open(args[0], out var problem);
if (problem is not null)
{
    Console.WriteLine("problem " + problem);
    return 2;
}

Console.WriteLine("ready");
for (var n = 0; n < count; n++)
{
    WriterScript.Write(store, n);
    Console.WriteLine("done " + n.ToString(CultureInfo.InvariantCulture));
}
Console.WriteLine("finished");
return 0;
