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
