namespace Slowshot.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>The monitor switched to the game's resolution.</summary>
    Fullscreen = 1,

    /// <summary>A window without a frame covering the whole monitor at its own resolution.</summary>
    Borderless = 2,
}

/// <summary>What the player chose for the window: mode, windowed size, vertical sync and a frame cap.</summary>
/// <param name="FrameCap">Frames per second at most; 0 leaves the game's own target frame rate in charge.</param>
public readonly record struct DisplayRequest(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap);

/// <summary>Asks whether the network can be reached; the desktop probes for real, tests answer as told.</summary>
public interface IReachabilityProbe
{
    NetworkReachability Probe();
}

/// <summary>Opens a link outside the game (the system browser or store).</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Keeps a copy of the run being played as a replay file (the desktop records every windowed run).</summary>
public interface IReplaySaver
{
    /// <summary>Saves the run so far under a name made of <paramref name="what"/> (the level and how it went); the message says where, or why not.</summary>
    bool TrySave(string what, out string message);
}

/// <summary>
/// The services the platform offers the game: quitting, links, frame rate, network reachability,
/// screen sleep, cursor lock and vibration. A host sets the real pieces; by default everything is
/// recorded so that headless runs and tests can see what the game asked for.
/// </summary>
public sealed class ApplicationServices
{
    private readonly List<string> _openedLinks = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds of inactivity before the screen sleeps; -1 means never.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Whether the cursor is locked for mouse look; written only by <see cref="InputFocus"/>, the pointer's one arbiter.</summary>
    public bool CursorLocked { get; internal set; }

    public bool CursorVisible { get; internal set; } = true;

    /// <summary>The window the player asked for; a windowed host follows it at the start of the next frame.</summary>
    public DisplayRequest? Display { get; set; }

    /// <summary>Whether the game's window has the keyboard focus; hosts without a window always have it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>How many times the game asked the device to vibrate.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Raised on each vibration, so a host can show it (a camera shake on the desktop).</summary>
    public event Action? Vibrated;

    public IReachabilityProbe? ReachabilityProbe { get; set; }

    /// <summary>Forces the answer of <see cref="InternetReachability"/> (the offline switch, tests).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public ILinkOpener? LinkOpener { get; set; }

    /// <summary>Saves the run so far as a replay; null where runs are not recorded (headless, a replay itself).</summary>
    public IReplaySaver? ReplaySaver { get; set; }

    public IReadOnlyList<string> OpenedLinks => _openedLinks;

    public NetworkReachability InternetReachability =>
        ReachabilityOverride ?? ReachabilityProbe?.Probe() ?? NetworkReachability.NotReachable;

    public void Quit() => QuitRequested = true;

    /// <summary>The host reports the window's focus; listeners hear only real changes.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public void OpenUrl(string url)
    {
        _openedLinks.Add(url);
        LinkOpener?.Open(url);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }
}

/// <summary>The running world's application services (see <see cref="ApplicationServices"/>).</summary>
public static class Application
{
    private static ApplicationServices Services => World.Current.Application;

    public static void Quit() => Services.Quit();

    public static void OpenUrl(string url) => Services.OpenUrl(url);

    /// <summary>The running world's replay saver, if its runs are recorded.</summary>
    public static IReplaySaver? ReplaySaver => Services.ReplaySaver;

    public static int TargetFrameRate
    {
        get => Services.TargetFrameRate;
        set => Services.TargetFrameRate = value;
    }

    public static NetworkReachability InternetReachability => Services.InternetReachability;

    public static int SleepTimeout
    {
        get => Services.SleepTimeout;
        set => Services.SleepTimeout = value;
    }

    /// <summary>Whether the cursor is locked; claims on <see cref="InputFocus"/> decide it.</summary>
    public static bool CursorLocked => Services.CursorLocked;

    public static bool CursorVisible => Services.CursorVisible;

    public static void Vibrate() => Services.Vibrate();
}
