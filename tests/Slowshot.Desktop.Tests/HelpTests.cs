/*
 * Holds what the game tells its users against the data and command definition it runs on. Expected
 * help text comes from the loaded records, the scene catalogue and the exit code list, and the
 * README table is compared with the options of the root command, so an undocumented scene, mode or
 * flag fails here. Help runs the --help action in process and captures its text, while the version
 * and exit code tests run the game through GameProcess.
 */
using System.CommandLine;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;

namespace Slowshot.Desktop.Tests;

public sealed class HelpTests
{
    [Fact]
    public void Help_names_every_scene_mode_level_range_exit_code_and_variable()
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);

        var help = Help();

        foreach (var scene in GameScenes.CreateCatalogue(records).Names)
        {
            Assert.Contains(scene, help, StringComparison.Ordinal);
        }
        foreach (var mode in Enum.GetValues<ModesTypes>())
        {
            // Sorting makes the first and last entries the lowest and highest level. A mode
            // without levels would throw at numbers[0], so each mode needs at least one.
            var numbers = records.LevelsOf(mode).Select(l => l.levelNo).Order().ToList();
            // The space after the mode name keeps "Campaign" from also matching the
            // "CampaignZombie" line. Single fails on a missing line as well as on a second one.
            var line = help.Split('\n').Single(l => l.TrimStart().StartsWith(mode + " ", StringComparison.Ordinal));
            Assert.EndsWith(numbers.Count == 1 ? $"{numbers[0]}" : $"{numbers[0]}-{numbers[^1]}", line.TrimEnd());
        }
        foreach (var (code, _) in GameCommandLine.ExitCodes)
        {
            // The spaces on both sides keep a short code from matching inside a longer number or
            // word.
            Assert.Contains($"  {code}  ", help, StringComparison.Ordinal);
        }
        foreach (var variable in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_PICTURES_DIR", "HOME", "DISPLAY", "SLOWSHOT_LIT_FRAGMENT" })
        {
            Assert.Contains("  " + variable + " ", help, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Input may be unsorted or hold duplicates: 3, 1, 2, 6, 5, 9 is ordered first and then cut at
    /// each gap into 1-3, 5-6 and 9. An empty list still gives a word, not blank text.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, "1-4")]
    [InlineData(new[] { 3, 1, 2, 6, 5, 9 }, "1-3, 5-6, 9")]
    [InlineData(new[] { 7 }, "7")]
    [InlineData(new[] { 2, 2, 3 }, "2-3")]
    [InlineData(new int[0], "none")]
    public void Level_numbers_are_shown_as_ranges(int[] numbers, string expected) =>
        Assert.Equal(expected, GameCommandLine.LevelRanges(numbers));

    [Fact]
    public void The_readme_command_line_table_lists_exactly_the_game_flags()
    {
        var readme = File.ReadAllLines(FindReadme());
        var start = Array.FindIndex(readme, l => l.Trim() == "## Command line");
        var inReadme = new SortedSet<string>(StringComparer.Ordinal);
        // Reading stops at the next second-level heading, so tables in later sections are not
        // counted.
        for (var i = start + 1; i < readme.Length && !readme[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            if (!readme[i].StartsWith("| `", StringComparison.Ordinal))
            {
                continue;
            }
            // A row starts with "|", so element 0 of the split is empty and element 1 is the first
            // cell. That cell may name several flags, and the pattern ends at the first character
            // that is not a lowercase letter or hyphen, so a value name after the flag is dropped.
            var cell = readme[i].Split('|')[1];
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(cell, "`(--[a-z-]+)"))
            {
                inReadme.Add(m.Groups[1].Value);
            }
        }
        var root = GameCommandLine.Create(_ => 0);
        // Only the primary names are compared, not aliases. The handler given to Create is never
        // invoked here, as nothing but the option list is read.
        var flags = new SortedSet<string>(root.Options.Select(o => o.Name).Where(n => n.StartsWith("--", StringComparison.Ordinal)), StringComparer.Ordinal);

        Assert.Equal(flags, inReadme);
    }

    /// <summary>
    /// The path is optional: a following flag such as --frames is not swallowed as the path, and
    /// the folder is chosen instead. Without --screenshot both values stay unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "--frames", "30" }, null, true)]
    [InlineData(new[] { "--screenshot" }, null, true)]
    [InlineData(new[] { "--screenshot", "shots/a.png" }, "shots/a.png", false)]
    [InlineData(new[] { "--frames", "3" }, null, false)]
    public void A_screenshot_without_a_path_goes_to_the_screenshots_folder(string[] args, string? path, bool toFolder)
    {
        var (options, errors) = GameCommandLine.Parse(args);

        Assert.Empty(errors);
        Assert.Equal((path, toFolder), (options!.ScreenshotPath, options.ScreenshotToFolder));
    }

    [Fact]
    public async Task The_version_flag_prints_the_one_version()
    {
        var run = await GameProcess.RunAsync(["--version"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameVersion.Text, run.Output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }

    [Fact]
    public async Task An_unknown_flag_exits_1_and_a_refusal_2()
    {
        var unknown = await GameProcess.RunAsync(["--bogus"]);
        // Campaign:99 is well formed, so it passes parsing and is refused later, with 2 and not 1.
        // The unique temporary profile path keeps the run away from the player's own profile.
        var refused = await GameProcess.RunAsync(["--headless", "--frames", "1", "--level", "Campaign:99", "--profile", Path.Combine(Path.GetTempPath(), "slowshot-unused-" + Guid.NewGuid().ToString("N") + ".db")]);

        Assert.Equal(1, unknown.ExitCode);
        Assert.Contains("--bogus", unknown.Errors, StringComparison.Ordinal);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("There is no level Campaign:99", refused.Errors, StringComparison.Ordinal);
    }

    private static string Help()
    {
        using var output = new StringWriter();
        // The handler returns 0 without starting a game, and the configured writer receives the
        // help text in place of the console.
        var code = GameCommandLine.Create(_ => 0).Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        return output.ToString();
    }

    private static string FindReadme()
    {
        // A README.md counts only with a src folder beside it, so one copied next to the test
        // binaries is passed over. Parent is null at the root, which ends the climb in the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return readme;
            }
        }
        throw new FileNotFoundException("README.md above the test folder");
    }
}
