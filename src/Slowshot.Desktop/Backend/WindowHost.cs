using System.Diagnostics;
using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>How long a windowed run goes on and what it leaves behind.</summary>
public sealed record WindowRunOptions
{
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many real seconds.</summary>
    public float? Seconds { get; init; }

    /// <summary>Save the last frame here when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Ignore the game's target frame rate and draw as fast as possible (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Show the frame rate from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Where F12 saves; the user's pictures folder (made on the first press) when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A recording or a replay around each frame.</summary>
    public Slowshot.Desktop.Replays.IRunTap? Tap { get; init; }
}

/// <summary>
/// The desktop main loop: each frame reads input, runs the world's frame on real time, draws the 3D
/// scene, the UI and the frame-rate overlay, and presents. Follows the game's target frame rate and
/// cursor lock; F3 toggles the frame rate, F12 saves a screenshot.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly World _world;
    private readonly GameWindow _window;
    private readonly IFrameInput? _input;
    private readonly IOverlayRenderer? _overlay;
    private readonly IAudioDevice? _audio;
    private readonly RenderWorld _renderWorld;
    private readonly LitShaderSource? _lighting;
    private SceneRenderer? _renderer;
    private int _appliedFrameRate = int.MinValue;
    private DisplayRequest? _appliedDisplay;
    private bool _showFps;
    private string _statsText = string.Empty;
    private RenderStats _statsShown;
    private string? _notice;
    private double _noticeUntil;
    private string? _screenshotFolder;

    public WindowHost(World world, GameWindow window, WindowParts parts, LitShaderSource? lighting = null)
    {
        _world = world;
        _window = window;
        _renderWorld = RenderWorld.Of(world);
        _lighting = lighting;
        _audio = parts.Audio?.Invoke();
        _audio?.Initialize();
        _input = parts.Input?.Invoke();
        _overlay = parts.Overlay?.Invoke();
        FrameCapture.GuardBuiltInCapture();
    }

    /// <summary>How long the note of a saved screenshot stays on screen, in real seconds.</summary>
    public const double NoticeSeconds = 4;

    /// <summary>
    /// The 3D scene's renderer, made (its lighting shader compiled for the world's quality) when it is
    /// first needed: a first frame under a menu's opaque backdrop draws no scene and waits for no shader.
    /// </summary>
    public SceneRenderer Renderer => _renderer ??= new SceneRenderer(_lighting, LitShaderVariant.Of(_renderWorld.Quality));

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Real seconds run so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Runs until a limit, a quit request, the window closing or <paramref name="stopRequested"/>; returns the exit code.</summary>
    public int Run(WindowRunOptions options, Func<bool>? stopRequested = null)
    {
        _showFps = options.ShowFps;
        _screenshotFolder = options.ScreenshotFolder;
        var maxFrames = options.Frames ?? int.MaxValue;
        var maxSeconds = options.Seconds ?? double.PositiveInfinity;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var exitCode = 0;
        if (maxFrames == 0 || maxSeconds <= 0)
        {
            return exitCode;
        }
        while (true)
        {
            ApplyServices(options.Uncapped);
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            var tap = options.Tap;
            if (tap is not null && !tap.BeforeInput(ref dt))
            {
                return exitCode;
            }
            if (tap?.ReadsDevices ?? true)
            {
                _input?.Poll(_world);
            }
            tap?.BeforeFrame(dt);
            _world.RunFrame(dt);
            tap?.AfterFrame();
            _audio?.Tick(dt);
            Frames++;
            Seconds = now;

            var ending = Frames >= maxFrames || now >= maxSeconds || _world.Application.QuitRequested ||
                _window.CloseRequested || (stopRequested?.Invoke() ?? false);

            if (IsKeyPressed(KeyboardKey.F3))
            {
                _showFps = !_showFps;
            }
            BeginDrawing();
            // A menu's opaque backdrop hides the scene: nothing beneath it is drawn.
            if (_overlay?.Prepare(_world) != true)
            {
                Renderer.Draw(_renderWorld, _window.Width, _window.Height, _overlay?.SceneOpen);
            }
            _overlay?.Draw(_world);
            if (_showFps)
            {
                DrawFps();
            }
            if (IsKeyPressed(KeyboardKey.F12))
            {
                SaveScreenshot(now);
            }
            if (ending && options.ScreenshotPath is { } path && FrameCapture.Save(path) is { } problem)
            {
                Log.Error(problem);
                exitCode = 1;
            }
            // Drawn after the captures, so it is never in the picture.
            DrawNotice(now);
            EndDrawing();
            if (Frames == 1)
            {
                Log.Info($"First frame shown {StartupClock.SecondsSinceStart():0.000} s after the start");
                // Only now: finding the sound card must not hold the first frame back.
                _audio?.Open();
            }
            if (ending)
            {
                return exitCode;
            }
        }
    }

    public void Dispose()
    {
        _overlay?.Dispose();
        _audio?.Dispose();
        _renderer?.Dispose();
    }

    private void SaveScreenshot(double now)
    {
        _screenshotFolder ??= FrameCapture.Folder(UserFolders.Current);
        var path = FrameCapture.NextScreenshotPath(_screenshotFolder, DateTime.Now);
        if (FrameCapture.Save(path) is { } problem)
        {
            Log.Warning(problem);
            _notice = "Screenshot not saved: see the log";
        }
        else
        {
            _notice = "Screenshot saved: " + path;
        }
        _noticeUntil = now + NoticeSeconds;
    }

    private void DrawNotice(double now)
    {
        if (_notice is null)
        {
            return;
        }
        if (now >= _noticeUntil)
        {
            _notice = null;
            return;
        }
        const int Size = 18;
        var width = MeasureText(_notice, Size);
        var x = 16;
        var y = _window.Height - Size - 28;
        DrawRectangle(x - 8, y - 8, width + 16, Size + 16, new Raylib_cs.Color(0, 0, 0, 170));
        DrawText(_notice, x, y, Size, Raylib_cs.Color.RayWhite);
    }

    private void DrawFps()
    {
        var stats = Renderer.LastFrame;
        if (_statsText.Length == 0 || stats.DrawCalls != _statsShown.DrawCalls || stats.VisibleRenderers != _statsShown.VisibleRenderers ||
            stats.CulledRenderers != _statsShown.CulledRenderers)
        {
            // Rebuilt only when the figures move.
            _statsShown = stats;
            _statsText = $"draws {stats.DrawCalls}  seen {stats.VisibleRenderers}  culled {stats.CulledRenderers}";
        }
        // One line at the bottom middle: the only strip that no menu, panel or HUD control uses (the
        // corners hold the balances, the pause button and the HUD's buttons).
        const int Width = 380;
        var x = (_window.Width - Width) / 2;
        var y = _window.Height - 24;
        DrawRectangle(x, y - 2, Width, 22, new Raylib_cs.Color(0, 0, 0, 150));
        DrawFPS(x + 8, y);
        DrawText(_statsText, x + 120, y + 4, 10, Raylib_cs.Color.RayWhite);
    }

    /// <summary>Follows what the game asked of the platform: the window, frame rate and cursor lock.</summary>
    private void ApplyServices(bool uncapped)
    {
        var services = _world.Application;
        if (services.Display is { } display && display != _appliedDisplay)
        {
            _appliedDisplay = display;
            ApplyDisplay(display);
        }
        // The player's frame cap, when set, wins over the game's own target.
        var cap = services.Display?.FrameCap ?? 0;
        var wanted = uncapped ? 0 : cap > 0 ? cap : services.TargetFrameRate;
        if (wanted != _appliedFrameRate)
        {
            _appliedFrameRate = wanted;
            // -1 is the platform default: the monitor's refresh rate when it is known, else no cap.
            var fps = wanted > 0 ? wanted : wanted == 0 ? 0 : Math.Max(GetMonitorRefreshRate(GetCurrentMonitor()), 0);
            SetTargetFPS(fps);
        }
        // A window without the focus never holds the cursor.
        var lockCursor = services.CursorLocked && IsWindowFocused();
        if (lockCursor && !IsCursorHidden())
        {
            DisableCursor();
        }
        else if (!lockCursor && IsCursorHidden())
        {
            EnableCursor();
        }
    }

    /// <summary>Switches window mode, size and vertical sync; each call changes only what differs.</summary>
    private static void ApplyDisplay(DisplayRequest display)
    {
        if (display.VSync != IsWindowState(ConfigFlags.VSyncHint))
        {
            if (display.VSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        // Leave the other full-screen kind first: the two cannot be on together.
        if (display.Mode != WindowMode.Fullscreen && IsWindowFullscreen())
        {
            ToggleFullscreen();
        }
        if (display.Mode != WindowMode.Borderless && IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
        }
        var monitor = GetCurrentMonitor();
        var (width, height) = WindowSizeLimit.Clamp(display.Width, display.Height, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        switch (display.Mode)
        {
            case WindowMode.Windowed:
                if (GetScreenWidth() != width || GetScreenHeight() != height)
                {
                    SetWindowSize(width, height);
                }
                break;
            case WindowMode.Fullscreen:
                if (!IsWindowFullscreen())
                {
                    // The window's size becomes the monitor's video mode.
                    SetWindowSize(width, height);
                    ToggleFullscreen();
                }
                else if (GetScreenWidth() != width || GetScreenHeight() != height)
                {
                    SetWindowSize(width, height);
                }
                break;
            case WindowMode.Borderless:
                if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    ToggleBorderlessWindowed();
                }
                break;
        }
        var (drawnWidth, drawnHeight) = GameWindow.SizeToBeDrawn(display.Mode != WindowMode.Windowed);
        Log.Info($"Window: {display.Mode} {drawnWidth}x{drawnHeight}, vsync {(display.VSync ? "on" : "off")}, frame cap {(display.FrameCap > 0 ? display.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "the game's")}");
    }
}
