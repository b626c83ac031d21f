namespace Slowshot.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The game clock of a headless run, in frames per second, unless asked otherwise.</summary>
    public const int DefaultTickRate = 60;

    /// <summary>Run without a window, on a fixed clock (<see cref="TickRate"/>), as fast as the machine goes.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames per second of game clock in a headless run.</summary>
    public int TickRate { get; init; } = DefaultTickRate;

    /// <summary>The length of one headless frame, in seconds.</summary>
    public float FrameSeconds => 1f / TickRate;

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of play (real seconds of the game's clock).</summary>
    public float? Seconds { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The profile database; the per-user default when null.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>The settings file; the per-user default when null.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>"-" for standard output, else a file to append the log to.</summary>
    public string? LogPath { get; init; }

    /// <summary>The scene to open first; the game's first scene when null.</summary>
    public string? Scene { get; init; }

    /// <summary>Pretend the network cannot be reached.</summary>
    public bool Offline { get; init; }

    /// <summary>Save the last frame of a windowed run here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>--screenshot without a path: save the last frame in the screenshots folder, named by date and time.</summary>
    public bool ScreenshotToFolder { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }
    /// <summary>A pilot plays the player in every scene that has one.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Record the run to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recorded run back instead of starting one.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Draw the icon into this icon theme folder and exit, instead of playing.</summary>
    public string? IconsFolder { get; init; }

    /// <summary>Start a mission directly: the mode's level of this number ("Campaign:1").</summary>
    public LevelChoice? Level { get; init; }
}

/// <summary>A level picked on the command line: a mode and a level number.</summary>
public readonly record struct LevelChoice(Slowshot.Game.Enums.ModesTypes Mode, int Number)
{
    /// <summary>Reads "MODE:N", the mode by its exact name.</summary>
    public static bool TryParse(string text, out LevelChoice choice, out string? problem)
    {
        choice = default;
        problem = null;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            problem = $"--level wants MODE:N (for example Campaign:1), not '{text}'.";
            return false;
        }
        var modeText = text[..colon];
        if (!Enum.TryParse<Slowshot.Game.Enums.ModesTypes>(modeText, ignoreCase: false, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(modeText[0]))
        {
            problem = $"--level: '{modeText}' is not a mode; the modes are {string.Join(", ", Enum.GetNames<Slowshot.Game.Enums.ModesTypes>())}.";
            return false;
        }
        if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            problem = $"--level: '{text[(colon + 1)..]}' is not a level number (1 or more).";
            return false;
        }
        choice = new LevelChoice(mode, number);
        return true;
    }

    public override string ToString() => $"{Mode}:{Number}";
}
