using System.Globalization;
using Slowshot.Engine;
using Slowshot.ProfileWriter;

namespace Slowshot.Game.Tests.Faults;

public sealed class CreditKillTests : IDisposable
{
    private const int SigKill = 128 + 9;

    /// <summary>Kill points: the n-th row written or commit begun while a win is credited and doubled.</summary>
    public static TheoryData<int> KillPoints => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    private readonly string _folder = Directory.CreateTempSubdirectory("slowshot-credit-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A killed child may still be closing its handles; the OS temp cleaner gets the rest.
        }
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public async Task A_kill_at_any_change_of_a_won_missions_credit_keeps_all_of_the_win_or_none(int killAt)
    {
        var path = Path.Combine(_folder, "profile.db");
        var (exitCode, lines) = await ChildProcess.RunWriter("credit", path, killAt.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("ready", lines.FirstOrDefault());

        using var store = SqlitePreferenceStore.Open(path, out var problem);
        Assert.Null(problem);
        var played = store.TryGetInt(CreditRun.Level.LevelStem + "HasPlayed", out var p) && p == 1;
        var unlocked = store.TryGetInt(CreditRun.NextLevel.LevelStem + "Level", out var u) && u == 1;
        store.TryGetInt("Diamonds", out var diamonds);
        store.TryGetInt("Coins", out var coins);
        var state = (played, unlocked, diamonds, coins);

        var nothing = (false, false, 0, 0);
        var won = (true, true, CreditRun.CashTotal, CreditRun.GoldReward);
        var doubled = (true, true, 2 * CreditRun.CashTotal, CreditRun.GoldReward);
        if (exitCode == SigKill)
        {
            Assert.True(state == nothing || state == won || state == doubled, $"killed at change {killAt}, the profile holds a part of the win: {state}");
        }
        else
        {
            // The run got through before the kill point: the whole win and its doubling are in.
            Assert.Equal(0, exitCode);
            Assert.Equal(doubled, state);
            var events = int.Parse(lines[^1]["finished ".Length..], CultureInfo.InvariantCulture);
            Assert.True(events < killAt, $"the credit made {events} changes; the kill points must reach past all of them");
        }
    }
}
