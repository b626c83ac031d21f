using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, where no display server is reachable.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = NoDisplay.Reason;
}

/// <summary>A table of window tests: skipped, saying why, where no display server is reachable.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = NoDisplay.Reason;
}

internal static class NoDisplay
{
    private static readonly Lazy<string?> _reason = new(static () => DisplayCheck.Problem() is { } problem
        ? problem + " (Window tests run under a virtual X server, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test.)"
        : null);

    /// <summary>Null where a window can open; otherwise why not. The game's own check: a DISPLAY nobody answers on counts as none.</summary>
    public static string? Reason => _reason.Value;
}
