namespace Slowshot.Bench;

/// <summary>Prints one figure per line as "name: value unit (target)".</summary>
internal static class BenchReport
{
    public static void Header(string title) => Console.WriteLine($"== {title}");

    public static void Figure(string name, double value, string unit, string? target = null) =>
        Console.WriteLine(target is null ? $"{name}: {value:0.###} {unit}" : $"{name}: {value:0.###} {unit} (target {target})");

    /// <summary>Prints a pass/fail line for a target and returns whether it was met.</summary>
    public static bool Check(string name, bool met)
    {
        Console.WriteLine($"{name}: {(met ? "met" : "NOT met")}");
        return met;
    }
}

/// <summary>The window and records a window benchmark runs with: 1280x720, uncapped.</summary>
internal static class BenchWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Opens the window and loads the records, or says why not (the caller reports its targets as not met).</summary>
    public static bool TryOpen(string benchmark, out Slowshot.Desktop.Backend.GameWindow? window, out Slowshot.Game.Content.Records.GameRecords? records)
    {
        records = null;
        window = Slowshot.Desktop.Backend.GameWindow.Open(new Slowshot.Desktop.Backend.WindowSettings { Width = Width, Height = Height, Resizable = false }, out var problem);
        if (window is null)
        {
            Console.WriteLine($"{benchmark} benchmark cannot run: {problem}");
            return false;
        }
        Raylib_cs.Raylib.SetTargetFPS(0);
        records = Slowshot.Game.Content.Records.GameRecords.TryLoad(Slowshot.Game.Content.Records.GameRecords.DefaultFolder, out var recordProblem);
        if (records is null)
        {
            Console.WriteLine($"{benchmark} benchmark cannot run: {recordProblem}");
            window.Dispose();
            window = null;
            return false;
        }
        return true;
    }
}
