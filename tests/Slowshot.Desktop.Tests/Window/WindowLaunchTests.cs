/*
 * Checks what happens before the game has a window: whether a display is accepted, which launch
 * options are refused, and how game coordinates become renderer coordinates. The display decision
 * is tested twice, in process through DisplayCheck with a FakeProbe in place of real servers, and
 * end to end by running the game with altered display variables. The runs that must be refused use
 * a TempFile profile path, so a test can see whether the game got as far as creating the profile.
 */
using System.Numerics;
using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests;

public sealed class WindowLaunchTests
{
    /// <summary>
    /// The third column names the server that answers: "x", "wayland" or neither when empty. A set
    /// variable alone proves nothing, so ":99" with no answer is not a display, while ":99" beside
    /// a Wayland server that answers is one.
    /// </summary>
    [Theory]
    [InlineData(null, null, "", false)]
    [InlineData("", "", "", false)]
    [InlineData(":0", null, "x", true)]
    [InlineData(":99", null, "", false)]
    [InlineData(null, "wayland-0", "wayland", true)]
    [InlineData(null, "wayland-0", "", false)]
    [InlineData(":99", "wayland-1", "wayland", true)]
    [InlineData(":1", "wayland-1", "x", true)]
    [InlineData(":99", "wayland-1", "", false)]
    public void A_display_counts_only_when_its_server_answers(string? display, string? wayland, string answers, bool found)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        var probe = new FakeProbe(answers);

        // Variables come from the dictionary through a delegate, so the rows do not depend on the
        // display settings of the machine running the tests.
        var problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name), probe);

        Assert.Equal(found, problem is null);
        if (problem is not null)
        {
            Assert.StartsWith("Slowshot cannot open a window: no display was found", problem);
            Assert.Contains("--headless", problem);
            Assert.Contains("xvfb-run", problem);
        }
        // When DISPLAY is set and X answers, the display is already found and this check makes no
        // demand on the Wayland probe. In the other rows with a Wayland name, the socket path must
        // have been built from XDG_RUNTIME_DIR and that name.
        if (!string.IsNullOrEmpty(wayland) && !(answers == "x" && !string.IsNullOrEmpty(display)))
        {
            Assert.Equal("/run/user/1000/" + wayland, probe.WaylandAsked);
        }
    }

    /// <summary>
    /// A missing socket file marks a number in 900 to 989 as unused; First throws if all 90 are
    /// taken. The refusal must also name the display that was tried.
    /// </summary>
    [Fact]
    public async Task A_display_that_does_not_answer_exits_2_with_the_same_message()
    {
        // A display number no server here listens on (a stale remote session looks the same).
        var number = Enumerable.Range(900, 90).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null };
        using var profile = new TempFile();

        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "5", "--profile", profile.Path], env);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Slowshot cannot open a window: no display was found", run.Errors);
        Assert.Contains($":{number}", run.Errors);
        Assert.Contains("--headless", run.Errors);
        Assert.False(File.Exists(profile.Path), "the profile was opened before the display was checked");
    }

    /// <summary>
    /// Answers by the row's word alone and ignores which display or socket it is asked about.
    /// WaylandAsked stays null until the Wayland question is put, then keeps the latest path.
    /// </summary>
    private sealed class FakeProbe(string answers) : IDisplayProbe
    {
        public string? WaylandAsked { get; private set; }

        public bool XServerAnswers(string display) => answers == "x";

        public bool WaylandAnswers(string socketPath)
        {
            WaylandAsked = socketPath;
            return answers == "wayland";
        }
    }

    [Fact]
    public async Task Without_a_display_the_game_exits_2_naming_the_ways_out()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var profile = new TempFile();

        var run = await GameProcess.RunAsync(["--scene", "Showroom", "--frames", "5", "--profile", profile.Path], env);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Errors);
        Assert.Contains("--headless", run.Errors);
        Assert.Contains("xvfb-run", run.Errors);
        Assert.False(File.Exists(profile.Path), "the profile was opened before the display was checked");
    }

    /// <summary>
    /// The empty argument list pins the defaults: 1280×720, windowed, no screenshot.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1280, 720, false, null)]
    [InlineData(new[] { "--width", "800", "--height", "600", "--fullscreen" }, 800, 600, true, null)]
    [InlineData(new[] { "--screenshot", "out/shot.png", "--frames", "30" }, 1280, 720, false, "out/shot.png")]
    public void Window_options_parse(string[] args, int width, int height, bool fullscreen, string? screenshot)
    {
        var (options, errors) = GameCommandLine.Parse(args);

        Assert.Empty(errors);
        Assert.Equal((width, height, fullscreen, screenshot), (options!.Width, options.Height, options.Fullscreen, options.ScreenshotPath));
    }

    /// <summary>
    /// A refused option yields null options as well as a message, so a caller cannot go on with
    /// half-parsed values. A blank path counts as no path.
    /// </summary>
    [Theory]
    [InlineData("--width", "10", "--width must be between 64 and 16384")]
    [InlineData("--height", "0", "--height must be between 64 and 16384")]
    [InlineData("--screenshot", " ", "--screenshot needs a file path")]
    public void Bad_window_options_are_refused_with_a_message(string option, string value, string message)
    {
        var (options, errors) = GameCommandLine.Parse([option, value]);

        Assert.Null(options);
        Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Screenshot_without_a_window_is_refused()
    {
        using var profile = new TempFile();

        var run = await GameProcess.RunAsync(["--headless", "--frames", "1", "--screenshot", "x.png", "--profile", profile.Path]);

        // A missing display also exits with 2, so the message is what tells this refusal apart.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--screenshot needs a window", run.Errors);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, 200f, 35f)]
    public void Renderer_space_is_the_game_space_with_z_mirrored(float pitch, float yaw, float roll)
    {
        var rotation = Slowshot.Engine.Mathf.Euler(pitch, yaw, roll);
        // System.Numerics uses row vectors, so this scales first, then rotates, then translates.
        // The unequal scale exposes swapped axes: without rotation the point below lands at (4.3,
        // 3.6, 9.3), which mirrors to (4.3, 3.6, -9.3).
        var game = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var point = new Vector3(0.3f, -0.7f, 1.1f);

        // The renderer multiplies column vectors by its (transposed) matrix, in mirrored space.
        var mirrored = RaylibSpace.Matrix(game);
        // Transposing back is needed because Vector3.Transform expects the row-vector layout.
        var viaRenderer = Vector3.Transform(RaylibSpace.Point(point), Matrix4x4.Transpose(mirrored));
        var viaGame = RaylibSpace.Point(Vector3.Transform(point, game));

        Assert.True(Vector3.Distance(viaRenderer, viaGame) < 1e-4f, $"{viaRenderer} != {viaGame}");
        // Mirroring before and after the transform flips the sign twice, so the determinant stays
        // 1·2·3 = 6. A single flip would make it negative and turn triangles inside out.
        Assert.True(mirrored.GetDeterminant() > 0f, "mirroring must keep triangle winding");
    }

    private sealed class TempFile : IDisposable
    {
        /// <summary>
        /// The path lies in a fresh folder that is not created here, so a file found there was
        /// written by the run. Dispose therefore accepts that the folder may not exist.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "slowshot-" + Guid.NewGuid().ToString("N"), "profile.db");

        public void Dispose()
        {
            var dir = System.IO.Path.GetDirectoryName(Path)!;
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
