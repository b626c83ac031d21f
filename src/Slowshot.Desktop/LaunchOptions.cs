namespace Slowshot.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Run without a window, on a fixed 60 Hz clock, as fast as the machine goes.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of play (real seconds of the game's clock).</summary>
    public float? Seconds { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The profile database; the per-user default when null.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>"-" for standard output, else a file to append the log to.</summary>
    public string? LogPath { get; init; }

    /// <summary>The scene to open first; the game's first scene when null.</summary>
    public string? Scene { get; init; }

    /// <summary>Pretend the network cannot be reached.</summary>
    public bool Offline { get; init; }

    /// <summary>Save the last frame of a windowed run here.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }
    /// <summary>A pilot plays the player in every scene that has one.</summary>
    public bool Autoplay { get; init; }
}
