/*
 * Checks how launch arguments become launch options, and when a windowless run stops. The parsing
 * tests hand an argument array to GameCommandLine.Parse and read back a pair: options with no
 * errors on success, or null options with at least one message on refusal. The run tests build a
 * HeadlessHost on the game's scene catalogue, load the first scene before calling RunHeadless, and
 * check the frame count it returns.
 */
using Slowshot.Desktop;
using Slowshot.Engine;
using Slowshot.Game.Content;

namespace Slowshot.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Flags_AreParsedIntoTheLaunchOptions()
    {
        // The lone "-" after --log has to be taken as that flag's value, not as another flag, and
        // reaches LogPath unchanged.
        var (options, errors) = GameCommandLine.Parse(new[]
        {
            "--headless", "--frames", "600", "--seconds", "2.5", "--seed", "42", "--profile", "/tmp/p.db", "--log", "-", "--scene", "Demo", "--offline", "--autoplay", "--tick", "144",
        });
        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.True(options!.Headless);
        Assert.Equal(600, options.Frames);
        Assert.Equal(2.5f, options.Seconds);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/p.db", options.ProfilePath);
        Assert.Equal("-", options.LogPath);
        Assert.Equal("Demo", options.Scene);
        Assert.True(options.Offline);
        Assert.True(options.Autoplay);
        Assert.Equal(144, options.TickRate);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-2")]
    [InlineData("--bogus", "1")]
    [InlineData("--tick", "0")]
    [InlineData("--tick", "9")]
    [InlineData("--tick", "1001")]
    [InlineData("--tick", "fast")]
    public void BadFlags_AreRefusedWithAMessage(string flag, string value)
    {
        var (options, errors) = GameCommandLine.Parse(new[] { flag, value });
        Assert.Null(options);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// Whichever limit comes first wins: 600 frames against 0.5 s at 60 ticks gives 0.5 * 60 = 30.
    /// A null limit leaves the other one alone, as in 2.5 * 144 = 360.
    /// </summary>
    [Theory]
    [InlineData(120, null, 60, 120)]
    [InlineData(null, 1f, 60, 60)]
    [InlineData(600, 0.5f, 60, 30)]
    [InlineData(null, 1f, 30, 30)]
    [InlineData(null, 2.5f, 144, 360)]
    public void HeadlessRun_StopsAtTheFirstLimit_OnItsOwnClock(int? frames, float? seconds, int tick, int expected)
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(GameScenes.FirstScene);
        using var stop = new StopSignal();
        var ran = GameLauncher.RunHeadless(host, new LaunchOptions { Headless = true, Frames = frames, Seconds = seconds, TickRate = tick }, stop);
        Assert.Equal(expected, ran);
        // The cast keeps the division from truncating, and two decimals leave room for rounding in
        // a clock summed from float steps.
        Assert.Equal(ran / (float)tick, host.World.Time.UnscaledTime, 2);
    }

    [Fact]
    public void HeadlessRun_EndsWhenTheGameQuits()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(GameScenes.FirstScene);
        host.Step();
        Application.Quit();
        using var stop = new StopSignal();
        // No frame or second limit is given, so only the pending quit can end this run, and it
        // must do so before another frame is counted.
        Assert.Equal(0, GameLauncher.RunHeadless(host, new LaunchOptions { Headless = true }, stop));
    }

    /// <summary>
    /// For refused rows the third value is a fragment of the message. Mode names match by case and
    /// never by number, and "+2" is refused although an ordinary integer parse would take the sign.
    /// </summary>
    [Theory]
    [InlineData("Campaign:1", true, "Campaign:1")]
    [InlineData("CampaignZombie:6", true, "CampaignZombie:6")]
    [InlineData("campaign:1", false, "not a mode")]
    [InlineData("4:1", false, "not a mode")]
    [InlineData("Campaign:0", false, "not a level number")]
    [InlineData("Campaign:+2", false, "not a level number")]
    [InlineData("Campaign", false, "MODE:N")]
    [InlineData("Campaign:", false, "MODE:N")]
    public void LevelFlag_TakesAModeByItsExactNameAndALevelNumber(string text, bool ok, string expected)
    {
        var (options, errors) = GameCommandLine.Parse(new[] { "--level", text });
        if (ok)
        {
            Assert.Empty(errors);
            Assert.Equal(expected, options!.Level.ToString());
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void LevelAndScene_AreRefusedTogether()
    {
        // Each flag is accepted alone in the tests above, so the single error comes from the pair.
        var (options, errors) = GameCommandLine.Parse(new[] { "--level", "Campaign:1", "--scene", "Demo" });
        Assert.Null(options);
        Assert.Single(errors);
    }
}
