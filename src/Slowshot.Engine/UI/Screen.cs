namespace Slowshot.Engine;

/// <summary>The size of the window a world is shown in, in pixels; the desktop backend keeps it current.</summary>
public sealed class ScreenState
{
    private int _width = 1280;
    private int _height = 720;

    /// <summary>The screen of a world, 1280×720 until a backend says otherwise.</summary>
    public static ScreenState For(World world) => WorldSlot<ScreenState>.Get(world, static _ => new ScreenState());

    /// <summary>Pixels of the monitor the window is on (what a borderless window or the largest resolution can be).</summary>
    public int MonitorWidth { get; private set; } = 1920;

    public int MonitorHeight { get; private set; } = 1080;

    public int Width => _width;

    public int Height => _height;

    /// <summary>Sets the monitor's size; a backend that cannot tell leaves it alone.</summary>
    public void SetMonitorSize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            MonitorWidth = width;
            MonitorHeight = height;
        }
    }

    /// <summary>Sets the window size; sizes below one pixel are taken as one.</summary>
    public void SetSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }
}

/// <summary>The running world's window size (see <see cref="ScreenState"/>).</summary>
public static class Screen
{
    public static int Width => ScreenState.For(World.Current).Width;

    public static int Height => ScreenState.For(World.Current).Height;
}
