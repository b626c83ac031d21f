namespace Slowshot.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, where no display server is reachable.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY is set, so no window can open here; run under a virtual X server, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test.";
        }
    }
}

/// <summary>A table of window tests: skipped, saying why, where no display server is reachable.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY is set, so no window can open here; run under a virtual X server, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test.";
        }
    }
}
