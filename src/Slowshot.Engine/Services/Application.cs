namespace Slowshot.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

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

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>How many times the game asked the device to vibrate.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Raised on each vibration, so a host can show it (a camera shake on the desktop).</summary>
    public event Action? Vibrated;

    public IReachabilityProbe? ReachabilityProbe { get; set; }

    /// <summary>Forces the answer of <see cref="InternetReachability"/> (the offline switch, tests).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public ILinkOpener? LinkOpener { get; set; }

    public IReadOnlyList<string> OpenedLinks => _openedLinks;

    public NetworkReachability InternetReachability =>
        ReachabilityOverride ?? ReachabilityProbe?.Probe() ?? NetworkReachability.NotReachable;

    public void Quit() => QuitRequested = true;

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

    public static bool CursorLocked
    {
        get => Services.CursorLocked;
        set => Services.CursorLocked = value;
    }

    public static bool CursorVisible
    {
        get => Services.CursorVisible;
        set => Services.CursorVisible = value;
    }

    public static void Vibrate() => Services.Vibrate();
}
