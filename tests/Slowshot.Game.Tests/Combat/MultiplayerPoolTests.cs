/*
 * Plays small matches to check how a side's pool brings bots in, counts deaths, replaces the
 * fallen and ends the match. Each test builds a MatchScene, asks it for one or two pools and steps
 * once, because the bots appear in that first step. A kill counts at once, while replacement (1
 * s), removal of a body (3 s) and clearing the field after the match (about 4 s) need game time to
 * pass. Several tests lean on these delays, so changing one can upset more than the test that
 * measures it.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class MultiplayerPoolTests : IDisposable
{
    private readonly CaptureLogSink _log = new();

    public MultiplayerPoolTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Gives the route's place in the scene's list, or -1 when the bot has no route or one from
    /// elsewhere.
    /// </summary>
    private static int RouteOf(MatchScene match, EnemyAI bot) => match.Routes.IndexOf(bot.Waypoints!);

    [Theory]
    [InlineData(Group.Companion, "CompanionPath")]
    [InlineData(Group.Npc, "NpcPath")]
    public void Routes_RotateThroughTheSidesProfileKey_StartingAtTheSecondRoute_AndCarryOnInTheNextMatch(Group side, string key)
    {
        var store = new MemoryPreferenceStore();
        using (var match = new MatchScene(1, store))
        {
            match.MakeRoutes(3);
            match.Pool(side, 4);
            match.Host.Step();
            // The counter goes up before it is used, and its remainder by the number of routes is
            // the index: 1, 2, 3 and 4 over three routes give 1, 2, 0 and 1, and 4 stays stored.
            Assert.Equal(new[] { 1, 2, 0, 1 }, MatchScene.Living(side).Select(b => RouteOf(match, b)));
            Assert.True(store.TryGetInt(key, out var stored) && stored == 4, $"{key} holds {stored}");
        }

        // A new run of the game on the same profile picks up where the last match left off.
        using (var next = new MatchScene(2, store))
        {
            next.MakeRoutes(3);
            next.Pool(side, 2);
            next.Host.Step();
            // Counting on from the stored 4, the values 5 and 6 over three routes give 2 and 0;
            // starting afresh would have given 1 and 2.
            Assert.Equal(new[] { 2, 0 }, MatchScene.Living(side).Select(b => RouteOf(next, b)));
            Assert.True(store.TryGetInt(key, out var after) && after == 6, $"{key} holds {after}");
        }
        // Each side counts under its own key, so a match with one side must leave the other key
        // unwritten.
        var other = side == Group.Companion ? "NpcPath" : "CompanionPath";
        Assert.False(store.HasKey(other));
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void StrangeStoredCounter_StillPicksARoute(int stored)
    {
        using var match = new MatchScene();
        // A remainder in C# can be negative: the largest int plus one wraps, in unchecked
        // arithmetic, to -2147483648, whose remainder by 3 is -2 and no valid index. The pool must
        // still arrive at 0, 1 or 2.
        match.Store.SetInt("NpcPath", stored);
        match.MakeRoutes(3);
        match.Pool(Group.Npc, 1);
        match.Host.Step();
        var bot = Assert.Single(MatchScene.Living(Group.Npc));
        Assert.InRange(RouteOf(match, bot), 0, 2);
    }

    [Fact]
    public void SpawnPoints_AreTakenInTurn_FromTheFirst()
    {
        using var match = new MatchScene();
        var spawns = MatchScene.MakeSpawns(Group.Npc, 3);
        // Five bots on three points go round once and start again, so the fourth and fifth share
        // points 0 and 1 with the first two.
        match.Pool(Group.Npc, 5, spawns);
        match.Host.Step();
        // Two bots on one spot shove each other a little in their first step; each is nearest its own point.
        var at = MatchScene.Living(Group.Npc).Select(b => Array.FindIndex(spawns, s => Vector3.Distance(s.Position, b.Transform.Position) < 1f));
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, at);
    }

    [Fact]
    public void EachBot_IsSentRunningOnItsRoute_WithARandomRangeAndDamageInBounds()
    {
        // The fixed seed makes the random ranges and damages the same on each run, so the spread
        // checked at the end does not vary.
        using var match = new MatchScene(31);
        match.Pool(Group.Npc, 12);
        match.Host.Step();
        var bots = MatchScene.Living(Group.Npc);
        Assert.Equal(12, bots.Count);
        Assert.All(bots, b =>
        {
            Assert.True(b.GameObject.ActiveSelf);
            Assert.False(b.StandWatch);
            Assert.False(b.PatrolOnce);
            Assert.False(b.WalkOnPatrol);
            Assert.NotNull(b.Waypoints);
            Assert.InRange(b.ShootRange, 10f, 30f);
            var damage = b.GetComponent<NPCAttack>()!.damage;
            Assert.InRange(damage, 5f, 14f);
            // Rounding leaves a number unchanged when it is already whole, so together with the
            // range this allows the whole values from 5 to 14.
            Assert.Equal(MathF.Round(damage), damage);
        });
        Assert.True(bots.Select(b => b.ShootRange).Distinct().Count() > 6, "shooting ranges are drawn per bot");
    }

    [Theory]
    [InlineData(Group.Companion)]
    [InlineData(Group.Npc)]
    public void ABotsDeath_IsCountedAndShownAsItsTeamsNumber_AndReplacedOneSecondLater(Group side)
    {
        using var match = new MatchScene();
        var pool = match.Pool(side, 2);
        match.Host.Step();
        MatchScene.Kill(MatchScene.Living(side)[0]);
        var died = Time.GameTime;

        Assert.Equal(1, pool.totalDeaths);
        Assert.Equal("1", pool.totalDeathsTxt!.Value);
        // A label shows its own side's deaths, whatever its name suggests: companions are counted
        // in teamAKIlls and the other side in teamBKills.
        var (mine, theirs) = side == Group.Companion ? (match.Director.teamAKIlls!, match.Director.teamBKills!) : (match.Director.teamBKills!, match.Director.teamAKIlls!);
        Assert.Equal("1", mine.Value);
        Assert.Equal("0", theirs.Value);

        Assert.True(match.Host.RunUntil(() => MatchScene.Living(side).Count == 2, 200));
        // The slack on both sides allows for the replacement arriving on a frame boundary and not
        // exactly one second after the death.
        Assert.InRange(Time.GameTime - died, 1f - 0.02f, 1f + 0.05f);
    }

    [Fact]
    public void ADeadBot_LiesThreeSeconds_ThenIsRemoved()
    {
        using var match = new MatchScene();
        match.Pool(Group.Npc, 1);
        match.Host.Step();
        var bot = MatchScene.Living(Group.Npc)[0];
        MatchScene.Kill(bot);
        match.Host.RunSeconds(2.9f);
        Assert.True(bot.GameObject.ActiveInHierarchy);
        Assert.Equal(2, MatchScene.BotObjects());
        match.Host.RunSeconds(0.2f);
        // Gone from the scene: back in its pool (the replacement that came in after a second is another copy).
        Assert.False(bot.GameObject.ActiveInHierarchy);
        Assert.Equal(1, MatchScene.BotObjects());
        Assert.All(EngineObject.FindObjectsByType<MultiplayerPoolIdentifier>(), id => Assert.NotSame(bot.GameObject, id.GameObject));
    }

    [Fact]
    public void ReachingTheTarget_EndsTheMatchOnce_WithTheLosingSide()
    {
        using var match = new MatchScene();
        var pool = match.Pool(Group.Npc, 3, targetDeaths: 3);
        match.Host.Step();
        // Living returns a fresh list, so killing bots inside the loop does not disturb the walk
        // through it.
        foreach (var bot in MatchScene.Living(Group.Npc).Take(2))
        {
            MatchScene.Kill(bot);
        }
        Assert.False(match.Director.gameEnded);
        // No time has passed since the first two deaths, so no replacement is in yet: this is the
        // last of the three starting bots, and its death brings the count to the target.
        MatchScene.Kill(MatchScene.Living(Group.Npc)[0]);
        Assert.True(match.Director.gameEnded);

        // A fourth death, past the target, ends nothing a second time.
        pool.OnNpcDeath();
        match.Host.RunSeconds(6f, 0.05f);
        Assert.Equal(4, pool.totalDeaths);
        // The target counts a side's own losses, so when the Npc pool reaches it the win goes to
        // team A.
        Assert.Equal(1, _log.Count("Team A wins"));
        Assert.Equal(0, _log.Count("Team B wins"));
    }

    [Fact]
    public void AfterTheMatchHasEnded_DeadBotsAreNoLongerReplaced()
    {
        using var match = new MatchScene();
        match.Pool(Group.Companion, 2, targetDeaths: 1);
        match.Host.Step();
        MatchScene.Kill(MatchScene.Living(Group.Companion)[0]);
        Assert.True(match.Director.gameEnded);
        // The first death already met the target of 1, so this one falls after the end. The three
        // seconds that follow are well over the one-second delay, and a replacement would have
        // shown by then.
        MatchScene.Kill(MatchScene.Living(Group.Companion)[0]);
        match.Host.RunSeconds(3f);
        Assert.Empty(MatchScene.Living(Group.Companion));
    }

    [Fact]
    public void PlayerDeath_CountsForTheCompanions_ButBringsNoBotIn()
    {
        using var match = new MatchScene();
        var pool = match.Pool(Group.Companion, 2);
        match.Host.Step();
        pool.PlayerDied();
        match.Host.RunSeconds(2f);
        Assert.Equal(1, pool.totalDeaths);
        Assert.Equal("1", match.Director.teamAKIlls!.Value);
        // Two bots stood before the player died, so a replacement brought in for the player would
        // make three.
        Assert.Equal(2, MatchScene.Living(Group.Companion).Count);
    }

    [Fact]
    public void PlayerDeathThatReachesTheTarget_EndsTheMatch_AndLaterDeathsDoNotEndItAgain()
    {
        using var match = new MatchScene();
        var pool = match.Pool(Group.Companion, 2, targetDeaths: 2);
        match.Host.Step();
        MatchScene.Kill(MatchScene.Living(Group.Companion)[0]);
        Assert.False(match.Director.gameEnded);
        // The player's death goes into the same total as the bots': one of each reaches the target
        // of 2.
        pool.PlayerDied();
        Assert.True(match.Director.gameEnded);
        MatchScene.Kill(MatchScene.Living(Group.Companion)[0]);
        match.Host.RunSeconds(6f, 0.05f);
        // Deaths after the end are still counted, but the log must hold a single win.
        Assert.Equal(3, pool.totalDeaths);
        Assert.Equal(1, _log.Count("Team B wins"));
    }

    [Fact]
    public void MatchEnd_RemovesEveryBotStillStanding_OnBothSides()
    {
        using var match = new MatchScene();
        var companions = match.Pool(Group.Companion, 3, targetDeaths: 1);
        match.Pool(Group.Npc, 4);
        match.Host.Step();
        MatchScene.Kill(MatchScene.Living(Group.Companion)[0]);
        // Three companions and four opponents: the body still counts as an object until it is
        // removed.
        Assert.Equal(7, MatchScene.BotObjects());
        match.Host.RunSeconds(3.9f);
        // The dead companion is not replaced once the match is over, which leaves 2 + 4 = 6
        // standing until just short of four seconds.
        Assert.Equal(6, MatchScene.Living(Group.Companion).Count + MatchScene.Living(Group.Npc).Count);
        match.Host.RunSeconds(0.2f);
        Assert.True(match.Director.victoryPanel!.ActiveSelf);
        Assert.Equal(0, MatchScene.Living(Group.Companion).Count + MatchScene.Living(Group.Npc).Count);
        // Clearing the field is not a death: the total stays at the one kill, although two more
        // companions were removed.
        Assert.Equal(1, companions.totalDeaths);
    }

    [Fact]
    public void APoolWithoutSpawnPointsOrRoutes_SpawnsAtItself_AndLeavesTheRouteCounterAlone()
    {
        using var match = new MatchScene();
        // The arrays are empty and not null on purpose of the case tested: for null the scene
        // would supply spawns and routes of its own.
        var pool = match.Pool(Group.Npc, 2, Array.Empty<Transform>(), Array.Empty<WaypointGroup>());
        // The pool is moved after it is made but before the first step, so the bots must take its
        // position at the time they spawn.
        pool.Transform.Position = new Vector3(5f, 0.5f, 5f);
        match.Host.Step();
        var bots = MatchScene.Living(Group.Npc);
        Assert.Equal(2, bots.Count);
        Assert.All(bots, b => Assert.True(Vector3.Distance(b.Transform.Position, pool.Transform.Position) < 1f));
        Assert.All(bots, b => Assert.Null(b.Waypoints));
        // With no route to choose, the counter is not advanced, so its key is never written.
        Assert.False(match.Store.HasKey("NpcPath"));
    }
}
