using System.Diagnostics;
using System.Globalization;
using Slowshot.ProfileWriter;

namespace Slowshot.Engine.Tests;

public sealed class ProfileCrashTests
{
    // Only a guard so a hung child fails the test instead of hanging the run; nothing waits on time.
    private static readonly TimeSpan _hangGuard = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task Every_write_reported_done_survives_a_kill()
    {
        using var temp = new TempFolder();
        var path = temp.File("profile.db");
        var start = WriterProcess.StartInfo(path, "10000000");

        var lastDone = -1;
        using var child = Process.Start(start)!;
        try
        {
            Assert.Equal("ready", await child.StandardOutput.ReadLineAsync().WaitAsync(_hangGuard));
            while (lastDone < 150)
            {
                lastDone = ParseDone(await child.StandardOutput.ReadLineAsync().WaitAsync(_hangGuard), lastDone);
            }

            // Mid-run the writer holds the profile, and a second process must see that.
            using (var second = SqlitePreferenceStore.Open(path, out var problem))
            {
                Assert.IsType<MemoryPreferenceStore>(second);
                Assert.Contains("in use by another running copy", problem);
            }

            child.Kill();
            await child.WaitForExitAsync().WaitAsync(_hangGuard);

            // Lines still in the pipe were printed after their writes returned, so they count too.
            while (await child.StandardOutput.ReadLineAsync().WaitAsync(_hangGuard) is { } line)
            {
                lastDone = ParseDone(line, lastDone);
            }
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }

        Assert.Equal(128 + 9, child.ExitCode);
        using var reopened = SqlitePreferenceStore.Open(path, out var reopenProblem);
        Assert.Null(reopenProblem);
        Assert.IsType<SqlitePreferenceStore>(reopened);
        for (var n = 0; n <= lastDone; n++)
        {
            Assert.Null(WriterScript.Check(reopened, n));
        }
    }

    private static int ParseDone(string? line, int lastDone)
    {
        Assert.NotNull(line);
        Assert.StartsWith("done ", line);
        var n = int.Parse(line.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.Equal(lastDone + 1, n);
        return n;
    }
}
