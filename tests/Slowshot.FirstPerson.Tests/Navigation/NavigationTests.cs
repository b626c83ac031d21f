/*
 * Checks path-finding over ground measured from real colliders, and what enemies and the
 * navigation do with it: climbing, detours, step height, open edges, caching, and moving
 * characters that are cut off or have fallen out of the level. The constructor builds the yard
 * before each test, as xUnit makes a new instance for each one, and Dispose closes the scene.
 * Tests ask the current navigation through Nav and mostly collect the way in the shared corner
 * list. Those that check messages hold a LogCapture open only around the steps that should log.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Navigation;

/// <summary>
/// A yard with a raised deck reached by a ramp from the south, a second deck with no way up, a wall
/// across the middle, and a kerb and a ledge to step or not.
/// </summary>
public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Both points are the centre of a walking surface, not of a box, so the constructor lowers
    /// each 0.3 m thick box by 0.15 m. The deck covers x 7 to 13 and z 7 to 13; the island covers x
    /// -14 to -10 and z 10 to 14.
    /// </summary>
    private static readonly Vector3 _deckTop = new(10f, 4f, 10f);
    private static readonly Vector3 _islandTop = new(-12f, 3f, 12f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene is already there when the
    /// static Box calls, which are handed no scene, add their colliders.
    /// </summary>
    private readonly FightScene _scene = new();
    private readonly List<Vector3> _corners = new();

    public NavigationTests()
    {
        // Deck 6 x 6 m at 4 m, its south edge at z = 7; the ramp climbs to it over 9 m (24 degrees).
        FightScene.Box("Deck", _deckTop - new Vector3(0f, 0.15f, 0f), new Vector3(6f, 0.3f, 6f));
        Ramp("Ramp", new Vector3(10f, 0f, -2f), new Vector3(10f, 4f, 7f), 2.4f);
        FightScene.Box("Island", _islandTop - new Vector3(0f, 0.15f, 0f), new Vector3(4f, 0.3f, 4f));
        // Spans x -18 to -2 at z = -6, so a walker at x = -10 has 8 m to go to either end.
        FightScene.Box("Wall", new Vector3(-10f, 1.5f, -6f), new Vector3(16f, 3f, 0.5f));
    }

    /// <summary>
    /// Looked up again on each use rather than kept in a field, so a test asks whichever navigation
    /// is current at that moment.
    /// </summary>
    private static FirstPerson.Navigation Nav => FirstPerson.Navigation.Current;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void APath_ClimbsTheRampOntoTheDeck()
    {
        var status = Nav.FindPath(new Vector3(10f, 0f, -15f), _deckTop, _corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(_deckTop.X, _corners[^1].X, 3);
        Assert.Equal(_deckTop.Z, _corners[^1].Z, 3);
        Assert.InRange(_corners[^1].Y, 3.9f, 4.05f);
        // Every leg of the way is walkable: nothing solid at knee or chest height along it.
        var from = new Vector3(10f, 0f, -15f);
        // Each corner is joined to the one before it, beginning with the start, so the first leg
        // is checked as well. Should the list open with the start itself, that leg has no length
        // and AssertClearLeg skips it.
        foreach (var c in _corners)
        {
            AssertClearLeg(from, c);
            from = c;
        }
        Assert.True(Nav.CanReach(new Vector3(-20f, 0f, -20f), _deckTop));
    }

    [Fact]
    public void ADeckWithNoWayUp_IsCutOff_AndAPathToItEndsAsNearAsTheGroundAllows()
    {
        var status = Nav.FindPath(new Vector3(-12f, 0f, -15f), _islandTop, _corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.False(Nav.CanReach(new Vector3(-12f, 0f, 0f), _islandTop));
        var end = _corners[^1];
        // A height near zero shows that the way ends on the yard's floor and not on the island 3 m
        // above. The island reaches 2 m from its centre, so 3 m across the ground is close beside
        // its edge.
        Assert.InRange(end.Y, -0.01f, 0.05f);
        Assert.True(new Vector2(end.X - _islandTop.X, end.Z - _islandTop.Z).Length() < 3f, $"ended at {end}");
    }

    [Fact]
    public void APath_GoesRoundAWallInsteadOfThroughIt()
    {
        var from = new Vector3(-10f, 0f, -12f);
        var to = new Vector3(-10f, 0f, 0f);

        Assert.Equal(NavPathStatus.Complete, Nav.FindPath(from, to, _corners));

        Assert.True(_corners.Count >= 2, "a straight line would run into the wall");
        foreach (var c in _corners)
        {
            AssertClearLeg(from, c);
            from = c;
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.1f, false)]
    public void ALedge_IsWalkedOnto_OnlyWhenItIsNoHigherThanAStep(float height, bool reachable)
    {
        // The box is centred at half its height, so it stands on the floor with its top at the
        // given height. The cases put the highest step that can be climbed somewhere from 0.3 m up
        // to below 0.6 m.
        var top = new Vector3(20f, height, -20f);
        FightScene.Box("Ledge", top - new Vector3(0f, height * 0.5f, 0f), new Vector3(4f, height, 4f));
        // The ledge joins the yard after the constructor has run, so ground measured without it
        // must not answer the next question.
        Nav.Invalidate();

        Assert.Equal(reachable, Nav.CanReach(new Vector3(20f, 0f, -10f), top));
    }

    [Fact]
    public void NoWalkablePlace_HangsOverTheDecksOpenEdge()
    {
        var graph = Nav.Graph;

        // Asks at 21 places along the edge, 0.1 m inside it. A negative node means no walkable
        // place was found there, which is fine; a node that is found must keep at least 0.24 m
        // back from the drop.
        for (var x = 7.5f; x <= 12.5f; x += 0.25f)
        {
            // The deck's north edge at z = 13 is a 4 m drop.
            var node = graph.FindNode(new Vector3(x, 4f, 12.9f), 0.01f);
            Assert.True(node < 0 || graph.NodePosition(node).Z <= 12.76f, $"a place at {(node >= 0 ? graph.NodePosition(node) : default)} hangs over the edge");
        }
        Assert.True(Nav.TryGetWalkable(new Vector3(10f, 4f, 12.9f), out var safe));
        Assert.InRange(safe.Z, 11f, 12.76f);
    }

    [Fact]
    public void PathsBetweenTheSamePlaces_AreSharedFromTheCache_AndCostNoAllocation()
    {
        // The room for 64 corners is taken up front, so the list does not grow while allocations
        // are counted. The first search also runs before the count, since it has to measure the
        // ground and find the way.
        var corners = new List<Vector3>(64);
        var from = new Vector3(10f, 0f, -15f);
        Nav.FindPath(from, _deckTop, corners);
        var first = corners.ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Nav.FindPath(from, _deckTop, corners);
        }
        // Taken before the asserts, because ToArray allocates too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, corners.ToArray());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEnemy_HuntsAPlayerOnTheDeck_UpTheRamp()
    {
        var player = _scene.Player(_deckTop + new Vector3(1.5f, 0f, 2f), out _);
        var ai = _scene.Enemy(EnemyKind.Rifleman, new Vector3(14f, 0f, -14f), 0f, out var weapon);
        ai.HuntPlayer = true;
        // The player stands 4 m above the yard's floor and 5 m in from the top of the ramp, so
        // getting within 2.5 m means climbing and then crossing the deck.
        ai.ShootRange = 2.5f;

        var reached = _scene.Host.RunUntil(() => weapon.FireTimes.Count > 0, 64 * 40, FightScene.Frame);

        Assert.True(reached, $"the hunter never got to shoot; it stopped at {ai.Position}");
        Assert.InRange(ai.Position.Y, 3.9f, 4.1f);
        Assert.True(Vector3.Distance(ai.Position, player.Transform.Position) <= 3f);
        // Rules out that the enemy got up there by being moved instead of walking.
        Assert.Equal(0, ai.Relocations);
    }

    [Fact]
    public void AnEnemyCutOffFromItsGoal_IsMovedToASpawnItCanWalkFrom_AndTheLogSaysSo()
    {
        var spawn = new Vector3(-20f, 0f, -20f);
        Nav.SetLandmarks(this, new[] { new NavLandmark("Gate", spawn, NavLandmarkKind.EnemySpawn), new NavLandmark("Start", new Vector3(0f, 0f, -15f), NavLandmarkKind.PlayerStart) });
        _scene.Player(new Vector3(0f, 0f, -15f), out _);
        var ai = _scene.Enemy(EnemyKind.Rifleman, _islandTop, 180f, out _);
        ai.HuntPlayer = true;
        var log = new LogCapture();

        // The result is not needed: if the limit passes without a move, the count below is still 0
        // and the test fails there.
        _scene.Host.RunUntil(() => ai.Relocations > 0, 64 * 5, FightScene.Frame);
        log.Dispose();

        Assert.Equal(1, ai.Relocations);
        Assert.True(Vector3.Distance(spawn, ai.Position) < 1f, $"moved to {ai.Position}");
        Assert.Contains(log.Lines, l => l.Contains("cannot reach its goal", StringComparison.Ordinal) && l.Contains("Gate", StringComparison.Ordinal));
        Assert.Equal(1, Nav.RelocatedCount);
    }

    [Fact]
    public void ACharacterBelowTheLevel_IsReturnedToItsSpawn_StillAliveAndStillHunting()
    {
        var spawn = new Vector3(-20f, 0f, -20f);
        Nav.SetLandmarks(this, new[] { new NavLandmark("Gate", spawn, NavLandmarkKind.EnemySpawn), new NavLandmark("Start", new Vector3(0f, 0f, -15f), NavLandmarkKind.PlayerStart) });
        var player = _scene.Player(new Vector3(0f, 0f, -15f), out _);
        var ai = _scene.Enemy(EnemyKind.Heavy, new Vector3(15f, 0f, -15f), 0f, out _);
        ai.HuntPlayer = true;
        _scene.Host.RunFrames(10, FightScene.Frame);
        var log = new LogCapture();

        // Both are put below the floor in the same frame, one by 30 m and one by a million, so the
        // count of two returns covers an enemy and a player, each sent to its own kind of
        // landmark.
        ai.Transform.Position = new Vector3(15f, -30f, -15f);
        player.Transform.Position = new Vector3(0f, -1e6f, -15f);
        _scene.Host.RunFrames(2, FightScene.Frame);
        log.Dispose();

        Assert.True(Vector3.Distance(spawn, ai.Position) < 1f, $"the enemy is at {ai.Position}");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -15f), player.Transform.Position) < 1f, $"the player is at {player.Transform.Position}");
        Assert.True(ai.IsAlive);
        Assert.Contains(ai, CharacterRegistry.Current.Living);
        Assert.Equal(2, Nav.ReturnedCount);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("left the playable space", StringComparison.Ordinal)));
        _scene.Host.RunFrames(64, FightScene.Frame);
        Assert.Equal(EnemyAIState.Chase, ai.State);
    }

    [Fact]
    public void APlaceNoOneCanWalkTo_IsNamedInAWarning_WhenTheLevelIsMeasured()
    {
        var log = new LogCapture();
        Nav.SetLandmarks(this, new[]
        {
            new NavLandmark("Yard Start", new Vector3(0f, 0f, -15f), NavLandmarkKind.PlayerStart),
            new NavLandmark("Yard Spawn", new Vector3(5f, 0f, 15f), NavLandmarkKind.EnemySpawn),
            new NavLandmark("Island Spawn", _islandTop, NavLandmarkKind.EnemySpawn),
            new NavLandmark("Buried Spawn", new Vector3(-10f, 0f, -6f), NavLandmarkKind.EnemySpawn),
        });
        // Reading the graph makes the level be measured, which is when the landmarks are checked,
        // so the capture has to be open and the landmarks set by then.
        _ = Nav.Graph;
        log.Dispose();

        var warnings = log.Warnings;
        // Only two of the four places may be named: the island has no way up, and the buried spawn
        // lies in the middle of the wall. The start and the yard spawn are on open floor and must
        // stay silent.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith("Navigation: Island Spawn at (-12.0, 3.0, 12.0) cannot be reached", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Navigation: Buried Spawn at (-10.0, 0.0, -6.0)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Casts a ray along the leg at 0.6 m and again at 1.3 m, against the world layer only. Both
    /// ends are raised alike, so on the ramp the ray runs parallel to the slope and does not hit
    /// it. A leg of 1 mm or less has no usable direction and is skipped.
    /// </summary>
    private static void AssertClearLeg(Vector3 from, Vector3 to)
    {
        foreach (var h in new[] { 0.6f, 1.3f })
        {
            var a = from + new Vector3(0f, h, 0f);
            var b = to + new Vector3(0f, h, 0f);
            var d = b - a;
            if (d.Length() > 1e-3f)
            {
                Assert.False(Physics.Raycast(a, d, out var hit, d.Length(), 1 << FirstPersonLayers.World), $"the leg {from} -> {to} runs into {hit.Collider?.Name}");
            }
        }
    }

    /// <summary>
    /// Takes the two ends of the walking surface, not of the box. The box is centred between them
    /// and turned first, then sunk by half its thickness along its own up axis; sinking it before
    /// the turn would tilt it off the line. From (10, 0, -2) to (10, 4, 7) the centre starts at
    /// (10, 2, 2.5) and the length is about 9.85 m.
    /// </summary>
    private static void Ramp(string name, Vector3 bottom, Vector3 top, float width)
    {
        var go = new GameObject(name);
        var t = go.Transform;
        t.Position = (bottom + top) * 0.5f;
        t.LookAt(top);
        t.Position -= t.Up * 0.15f;
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 0.3f, Vector3.Distance(bottom, top));
    }

    /// <summary>Collects the log's lines while it lives.</summary>
    private sealed class LogCapture : ILogSink, IDisposable
    {
        public LogCapture() => Log.AddSink(this);

        public List<string> Lines { get; } = new();

        public List<string> Warnings { get; } = new();

        public void Write(LogLevel level, string message)
        {
            Lines.Add(message);
            // Matches this one level exactly, so an error would be found in Lines but not counted
            // among the warnings.
            if (level == LogLevel.Warning)
            {
                Warnings.Add(message);
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
