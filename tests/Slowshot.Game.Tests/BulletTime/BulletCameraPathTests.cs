/*
 * Tests check the camera that flies along a path of waypoints while it watches a bullet. Rig
 * builds the paths under an inactive object, and Launch activates that object, which makes the
 * animation choose a path, place the camera at its start and take the first step. Tests therefore
 * change the clock, speed, stop distance or start positions between building the rig and launching
 * it. Afterwards they step the host and read the camera's position, its look and the current
 * waypoint index. A stopped clock makes the choice of path predictable.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.BulletTime;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class BulletCameraPathTests
{
    private const float Frame = BulletTimeScene.Frame;

    /// <summary>A local clock stopped at a given second of a minute.</summary>
    private sealed class StoppedClock(int second) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 3, 14, 15, 9, second, TimeSpan.Zero);

        /// <summary>
        /// UTC as the local zone means that the local second is the same as the one given, wherever
        /// the tests run.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Lays the paths side by side: path p starts at x = 10p and z = 0, with waypoints at z = 2, 4
    /// and so on. The camera's X therefore tells which path was chosen.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int paths, int waypointsPerPath = 2, int seed = 3)
        {
            Host = new HeadlessHost(new WorldOptions { Seed = seed });
            Path = new GameObject("Path");
            // Made inactive before the camera is added beneath it, so the animation does not start
            // until Launch and can still be configured.
            Path.SetActive(false);
            Bullet = new GameObject("Bullet").Transform;
            Bullet.Position = new Vector3(0f, 0f, 10f);
            var renderer = new GameObject("Bullet Look").AddComponent<MeshRenderer>();
            var cameraObject = new GameObject("Camera", Path.Transform);
            Animation = cameraObject.AddComponent<BulletCameraAnimation>();
            Animation.bullet = Bullet;
            Animation.bulletRenderer = renderer;
            Animation.bulletMaterials = BulletTimeKit.BulletLooks();
            Animation.animSpeedd = 2f;
            var groups = new WaypointGroups[paths];
            for (var p = 0; p < paths; p++)
            {
                var start = new GameObject($"Start {p}", Path.Transform).Transform;
                start.Position = new Vector3(p * 10f, 1f, 0f);
                var points = new Transform[waypointsPerPath];
                for (var w = 0; w < waypointsPerPath; w++)
                {
                    points[w] = new GameObject($"Waypoint {p}.{w}", Path.Transform).Transform;
                    points[w].Position = new Vector3(p * 10f, 1f, 2f * (w + 1));
                }
                groups[p] = new WaypointGroups { waypointGroup = points, cameraTransform = start };
            }
            Animation.animationGroups = groups;
            // One frame first, so the launch frame has a real frame time to move by.
            Host.Step(Frame);
        }

        public HeadlessHost Host { get; }

        public GameObject Path { get; }

        public Transform Bullet { get; }

        public BulletCameraAnimation Animation { get; }

        public Transform Camera => Animation.Transform;

        public void Launch() => Path.SetActive(true);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With five paths, second 8 gives 8 mod 5 = 3 and second 59 gives 4. Seconds 3, 8 and 13 all
    /// share path 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 3)]
    [InlineData(13, 3)]
    [InlineData(59, 4)]
    [InlineData(0, 0)]
    public void ThePath_IsTheClocksSecondModuloThePaths(int second, int path)
    {
        using var rig = new Rig(paths: 5);
        rig.Animation.clock = new StoppedClock(second);

        rig.Launch();

        Assert.Equal(path, rig.Animation.ChosenPath);
        // Placed at the path's start, then the launch frame's first glide step towards its first waypoint.
        Assert.Equal(path * 10f, rig.Camera.Position.X);
        // A step covers the remaining distance times the rate times the frame time: 2 m to go, at
        // a rate of 2, for one frame.
        Assert.Equal(2f * 2f * Frame, rig.Camera.Position.Z, 5);
        Assert.Same(rig.Animation.animationGroups[path].waypointGroup, rig.Animation.waypoints);
    }

    [Fact]
    public void InTestingMode_TheGroupToPlayAlwaysWins()
    {
        using var rig = new Rig(paths: 5);
        // Second 3 would choose path 3, so ending on path 1 shows that the testing choice
        // overrides the clock.
        rig.Animation.clock = new StoppedClock(3);
        rig.Animation.IstestingMode = true;
        rig.Animation.groupToPlay = 1;

        rig.Launch();

        Assert.Equal(1, rig.Animation.ChosenPath);
    }

    [Fact]
    public void TheCamera_GlidesOnRealTime_ToTheSecondWaypointOnly_AndKeepsLookingAtTheBullet()
    {
        // A third waypoint is there so that stopping at the second is a real result and not just
        // the end of the list.
        using var rig = new Rig(paths: 1, waypointsPerPath: 3);
        rig.Animation.clock = new StoppedClock(0);
        // Game time is slowed to 1/400, so 2 real seconds hold only 0.005 s of it. A camera that
        // moved on game time would hardly leave its start.
        rig.Host.World.Time.Clock.Reset(0.0025f);
        rig.Launch();

        // At rate 2 the 2 m gap shrinks to the 0.075 m stop distance in roughly 1.6 s, so by now
        // the first waypoint has been reached and the index is 1.
        rig.Host.RunSeconds(2f, Frame);
        Assert.Equal(1, rig.Animation.curretNode);
        var toBullet = Vector3.Normalize(rig.Bullet.Position - rig.Camera.Position);
        Assert.True(Vector3.Dot(rig.Camera.Forward, toBullet) > 0.9999f, "the camera looks at the bullet");

        // The bullet is moved aside to show that the look is kept up to date, even once the camera
        // has come to rest.
        rig.Bullet.Position = new Vector3(5f, 3f, 12f);
        rig.Host.RunSeconds(6f, Frame);
        var second = rig.Animation.waypoints[1].Position;
        Assert.True(Vector3.Distance(rig.Camera.Position, second) < 0.01f, "the camera holds at the second waypoint");
        Assert.Equal(1, rig.Animation.curretNode);
        toBullet = Vector3.Normalize(rig.Bullet.Position - rig.Camera.Position);
        Assert.True(Vector3.Dot(rig.Camera.Forward, toBullet) > 0.9999f, "the camera follows the bullet with its look");
    }

    [Fact]
    public void AFollowRateOfAFullFrameOrMore_PutsTheCameraOnTheWaypointInOneFrame()
    {
        using var rig = new Rig(paths: 1);
        rig.Animation.clock = new StoppedClock(0);
        // Rate times frame time is now 1, so a single step covers the whole distance and the index
        // moves on in that same frame.
        rig.Animation.animSpeedd = 1f / Frame;

        rig.Launch();

        Assert.Equal(rig.Animation.waypoints[0].Position, rig.Camera.Position);
        Assert.Equal(1, rig.Animation.curretNode);
    }

    /// <summary>
    /// The limit itself counts as reached: 0.125 passes and 0.1251 does not.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1)]
    [InlineData(0.1251f, 0)]
    [InlineData(0.0625f, 1)]
    public void AWaypoint_CountsAsReachedWithinTheStopDistance(float remaining, int node)
    {
        using var rig = new Rig(paths: 1);
        // Pins the default stop distance before the test replaces it with its own.
        Assert.Equal(0.075f, rig.Animation.minStopDistance);
        // A distance that adds up exactly in binary, so "exactly at the stop distance" is exact.
        rig.Animation.minStopDistance = 0.125f;
        rig.Animation.clock = new StoppedClock(0);
        // A follow rate of 0 keeps the camera where it starts, at a set distance from the waypoint.
        rig.Animation.animSpeedd = 0f;
        // Puts the start the given distance short of the first waypoint. For 0.125 that is z =
        // 1.875 against 2, and both are exact as floats. It must happen before Launch, which
        // places the camera there.
        rig.Animation.animationGroups[0].cameraTransform!.Position = rig.Animation.animationGroups[0].waypointGroup[0].Position - new Vector3(0f, 0f, remaining);

        rig.Launch();

        Assert.Equal(node, rig.Animation.curretNode);
    }

    [Fact]
    public void EachLaunch_GivesTheBulletOneOfItsLooks_AtRandom_AndStartsThePathAfresh()
    {
        using var rig = new Rig(paths: 2);
        rig.Animation.clock = new StoppedClock(0);
        var looks = rig.Animation.bulletMaterials;
        var seen = new HashSet<Material>();
        for (var launch = 0; launch < 12; launch++)
        {
            rig.Launch();
            // The previous round ended with the index at 1, so finding 0 here shows that a launch
            // begins the path again.
            Assert.Equal(0, rig.Animation.curretNode);
            seen.Add(rig.Animation.bulletRenderer!.Material);
            rig.Host.RunSeconds(3f, Frame);
            Assert.Equal(1, rig.Animation.curretNode);
            // The path must be switched off for the next Launch to count as a new activation;
            // setting an active object active again would start nothing.
            rig.Path.SetActive(false);
        }
        Assert.All(seen, look => Assert.Contains(look, looks));
        // One look in all twelve launches would mean that the choice is fixed, so at least two
        // different ones are required.
        Assert.True(seen.Count > 1, "the looks vary from launch to launch");
    }
}
