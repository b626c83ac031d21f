using System.Diagnostics;
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using SQLitePCL;

namespace Slowshot.ProfileWriter;

/// <summary>
/// Wins a mission on the profile given, as the results screen does, and doubles the reward; the process
/// kills itself (SIGKILL, no clean-up) at the n-th change the profile's database sees, a row written or
/// a transaction about to commit. The fault test runs it once per n and checks what survived.
/// </summary>
public static class CreditRun
{
    public const int LevelEndReward = 500;
    public const int GoldReward = 50;
    public const int HeadShots = 4;

    /// <summary>The diamonds of the win: the mission reward plus 30 per head shot.</summary>
    public const int CashTotal = LevelEndReward + (30 * HeadShots);

    public static readonly LevelDataFile NextLevel = new() { modeType = ModesTypes.Campaign, levelNo = 2 };

    public static readonly LevelDataFile Level = new()
    {
        modeType = ModesTypes.Campaign,
        environment = EnvironmenName.Hangar,
        levelNo = 1,
        levelEndReward = LevelEndReward,
        goldReward = GoldReward,
        nextLevel = NextLevel,
    };

    private static int _events;
    private static int _killAt;

    // Kept alive for as long as SQLite holds them.
    private static readonly delegate_update _onRow = OnRow;
    private static readonly delegate_commit _onCommit = OnCommit;

    public static int Run(string profilePath, int killAt)
    {
        _killAt = killAt;
        using var store = SqlitePreferenceStore.Open(profilePath, out var problem);
        if (problem is not null || store is not SqlitePreferenceStore sqlite)
        {
            Console.WriteLine("problem " + problem);
            return 2;
        }
        using var host = new HeadlessHost(new WorldOptions { Seed = 3, Preferences = store });
        var selection = new MenueSelectionStats { selectedLevel = Level };
        var director = new GameObject("Director").AddComponent<GameManagerController>();
        director.totalHeadShots = HeadShots;
        var hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
        var panels = MissionPanels.Build(hud, selection, new PlayerWallet(), "https://slowshot.game/rate");
        host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        var handle = sqlite.Connection.Handle!;
        raw.sqlite3_update_hook(handle, _onRow, null);
        raw.sqlite3_commit_hook(handle, _onCommit, null);
        Console.WriteLine("ready");

        hud.ShowWinGamePanel();
        if (!host.RunUntil(() => panels.Results.buttonsPanel!.ActiveSelf, 60 * 60))
        {
            Console.WriteLine("problem the results never showed their buttons");
            return 3;
        }
        panels.Results.DoubleReward();
        host.RunSeconds(1f);
        Console.WriteLine("finished " + _events.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void OnRow(object user, int type, utf8z database, utf8z table, long rowId) => Event();

    private static int OnCommit(object user)
    {
        Event();
        return 0;
    }

    private static void Event()
    {
        if (++_events == _killAt)
        {
            Process.GetCurrentProcess().Kill();
        }
    }
}
