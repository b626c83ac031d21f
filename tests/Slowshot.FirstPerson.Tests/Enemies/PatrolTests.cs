/*
 * Checks how an enemy follows a route of waypoints: the order it takes them in, whether it laps or
 * stops at the end, its pace, and that a standing watch overrides the route. Each test builds its
 * own FightScene, gives its enemies a route and flags, and only then steps the scene's host and
 * reads positions and animator state.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

public sealed class PatrolTests
{
    private static readonly Vector3[] _square =
    {
        new(0f, 0f, 0f),
        new(6f, 0f, 0f),
        new(6f, 0f, 6f),
        new(0f, 0f, 6f),
    };

    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 0, 1, 2 })]
    [InlineData(true, new[] { 1, 2, 3 })]
    public void Patrol_FollowsTheWaypointsInOrder(bool once, int[] expected)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, _square[0], 90f, out _);
        ai.Waypoints = scene.Route(_square);
        ai.PatrolOnce = once;

        var visited = new List<int>();
        var last = -1;
        // Only a change of index is noted, and a negative one is skipped. The lapping case ends at
        // its seventh entry; the once case must never get a fourth, so it runs to the frame limit
        // and shows that nothing follows index 3.
        scene.Host.RunUntil(() =>
        {
            if (ai.WaypointIndex != last && ai.WaypointIndex >= 0)
            {
                last = ai.WaypointIndex;
                visited.Add(last);
            }
            return visited.Count > expected.Length;
        }, 64 * 40, FightScene.Frame);

        // It stands on the first point, so it heads for the second at once.
        Assert.Equal(expected, visited.Take(expected.Length).ToArray());
        if (once)
        {
            Assert.Equal(expected.Length, visited.Count);
            Assert.True(Vector3.Distance(ai.Position with { Y = 0f }, _square[3]) < 0.7f, $"stopped at {ai.Position}");
            Assert.Equal(EnemyAnimState.Idle, ai.Animator!.GetInteger(EnemyAnimState.Parameter));
        }
    }

    [Theory]
    [InlineData(true, 1.6f)]
    [InlineData(false, 3.4f)]
    public void Patrol_WalksOrRunsAsTold_AndStandWatchStaysPut(bool walk, float speed)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 90f, out _);
        ai.Waypoints = scene.Route(Vector3.Zero, new Vector3(20f, 0f, 0f));
        ai.WalkOnPatrol = walk;
        var sentry = scene.Enemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 10f), 90f, out _);
        sentry.Waypoints = scene.Route(new Vector3(0f, 0f, 10f), new Vector3(20f, 0f, 10f));
        sentry.StandWatch = true;

        scene.Host.RunSeconds(2f, FightScene.Frame);

        // Two seconds at 1.6 m/s is 3.2 m, so X must lie between 2.6 and 3.3; at 3.4 m/s it is 6.2
        // to 6.9. The 20 m route is too long to finish in that time.
        Assert.InRange(ai.Position.X, (speed * 2f) - 0.6f, (speed * 2f) + 0.1f);
        Assert.Equal(walk ? EnemyAnimState.Walk : EnemyAnimState.Run, ai.Animator!.GetInteger(EnemyAnimState.Parameter));
        Assert.True(Vector3.Distance(sentry.Position, new Vector3(0f, 0f, 10f)) < 0.05f);
    }
}
