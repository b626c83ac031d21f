/*
 * Checks that each environment can be played before any mode is added to it. Open loads one with
 * no level selected, and the tests then read its markers and probe the world around them: path
 * searches between them, enemies that really walk to the player, and rays and spheres for floor,
 * headroom, clear patrol legs, sight lines and enclosing walls. Two last tests cover the preview
 * camera, which gives way to a mission camera, and the menu selection passed to the level loader.
 * Each test opens and disposes its own host.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Content.Scenes;

public sealed class EnvironmentSceneTests
{
    /// <summary>
    /// Heights above a marker's position, which lies at the feet: the chest height is used for
    /// patrol legs, the eye height for sight lines and outer walls.
    /// </summary>
    private const float ChestHeight = 1.3f;
    private const float EyeHeight = 1.6f;

    public static TheoryData<string> Environments => new() { "WareHouseDay", "Hangar", "RuinedCity" };

    private static HeadlessHost Open(string name)
    {
        // The environment alone: no level is selected, so no mode scene (player, enemies) joins it.
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        records.Selection.selectedLevel = null;
        var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(records) });
        host.LoadScene(name);
        host.RunFrames(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Navigation_WalksFromEverySpawnToEveryPlayerStartAndPatrolPoint(string name)
    {
        using var host = Open(name);
        var markers = EnvironmentMarkers.Find()!;
        var navigation = Navigation.Current;
        var corners = new List<Vector3>();
        var goals = markers.playerSpawnPoints.Concat(markers.sniperPerches).Concat(markers.waypointGroups.SelectMany(g => g.points)).ToArray();
        // Collects every missing way before failing, so one run reports all the gaps of an
        // environment; the message lists up to 40.
        var cut = new List<string>();
        foreach (var spawn in markers.enemySpawnPoints)
        {
            // Every goal is in the spawn's walkable region, and a search finds the way to the farthest.
            cut.AddRange(goals.Where(g => !navigation.CanReach(spawn.Position, g.Position)).Select(g => $"{spawn.Name} {spawn.Position} cannot reach {g.Name} {g.Position}"));
            var farthest = goals.MaxBy(g => Vector3.Distance(g.Position, spawn.Position))!;
            var status = navigation.FindPath(spawn.Position, farthest.Position, corners);
            // A Complete status alone is not enough: the path's last corner must also lie within
            // 0.6 m of the goal.
            if (status != NavPathStatus.Complete || Vector3.Distance(corners[^1], farthest.Position) > 0.6f)
            {
                cut.Add($"{spawn.Name} {spawn.Position} -> {farthest.Name} {farthest.Position}: {status}, ends at {corners[^1]}");
            }
        }
        Assert.True(cut.Count == 0, $"{cut.Count} ways missing:\n" + string.Join("\n", cut.Take(40)));
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void AnEnemyFromEverySpawn_WalksToThePlayer_AndNoneFallsOrIsMoved(string name)
    {
        using var host = Open(name);
        var markers = EnvironmentMarkers.Find()!;
        // A start on the ground: nine hunters on a container's top would shove each other off it.
        var start = markers.playerSpawnPoints.First(p => p.Position.Y < 0.5f).Position;
        // A bare object on the player's body layer with a PlayerTarget is all the enemies need to
        // hunt, so no real player can move or fight back.
        var player = new GameObject("Player") { Layer = FirstPersonLayers.PlayerBody };
        player.Transform.Position = start;
        player.AddComponent<PlayerTarget>();
        var hunters = new List<EnemyAI>();
        foreach (var spawn in markers.enemySpawnPoints)
        {
            var ai = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false).Instantiate(spawn.Position, spawn.Rotation).GetComponent<EnemyAI>()!;
            ai.HuntPlayer = true;
            // Close enough to shoot only at arm's length, so every one of them has to walk all the way.
            ai.ShootRange = 0.5f;
            ai.SightRange = 0f;
            hunters.Add(ai);
        }
        // A set, so an enemy that has once come within 6 m stays counted even if the others push
        // it away again.
        var arrived = new HashSet<EnemyAI>();
        var lowest = float.PositiveInfinity;
        var log = new CaptureLogSink();
        Log.AddSink(log);

        // The condition is also the sampler: it records the lowest height and the arrivals each
        // time it is checked, and ends the run early once all have arrived. The limit of 60 * 75
        // is 75 seconds at 60 steps a second.
        host.RunUntil(() =>
        {
            foreach (var ai in hunters)
            {
                lowest = MathF.Min(lowest, ai.Position.Y);
                if (Vector3.Distance(ai.Position, start) < 6f)
                {
                    arrived.Add(ai);
                }
            }
            return arrived.Count == hunters.Count;
        }, 60 * 75);
        Log.RemoveSink(log);

        // Built for the failure message, naming each enemy that is late, where it stands and the
        // state of its path.
        var late = hunters.Where(h => !arrived.Contains(h)).Select(h => $"{h.Name} at {h.Position} ({h.Path.Status})");
        Assert.True(arrived.Count == hunters.Count, "not arrived: " + string.Join("; ", late));
        Assert.True(lowest > -0.1f, $"an enemy fell to {lowest}");
        var moves = log.Entries.Where(e => e.Message.StartsWith("Navigation:", StringComparison.Ordinal)).Select(e => e.Message);
        // An enemy put back by navigation might still arrive, so arrival alone would hide a bad
        // spot. Neither the enemies nor the navigation may have counted such a move; the captured
        // messages explain a failure.
        Assert.True(hunters.All(h => h.Relocations == 0) && Navigation.Current.ReturnedCount == 0, string.Join("\n", moves));
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Environment_IsAPlayableLevel(string name)
    {
        using var host = Open(name);
        var markers = EnvironmentMarkers.Find();

        // Markers, loader, look and cost.
        Assert.NotNull(markers);
        Assert.Equal(EnvironmentMarkers.RootName, markers.GameObject.Name);
        Assert.Equal(name, markers.levelName);
        Assert.True(markers.playerSpawnPoints.Length >= 6, $"{markers.playerSpawnPoints.Length} player starts");
        Assert.True(markers.enemySpawnPoints.Length >= 8, $"{markers.enemySpawnPoints.Length} enemy spawns");
        Assert.True(markers.waypointGroups.Length >= 3, $"{markers.waypointGroups.Length} routes");
        Assert.All(markers.waypointGroups, g => Assert.True(g.points.Length >= 4, $"route {g.name} has {g.points.Length} points"));
        Assert.NotEmpty(markers.sniperPerches);
        Assert.All(markers.sniperPerches, p => Assert.True(p.Position.Y >= 2.5f, $"{p.Name} is not raised"));
        Assert.NotNull(GameObject.Find(markers.enemySpawnPoints[^1].Name));
        Assert.Single(EngineObject.FindObjectsByType<LevelSceneLoader>());
        Assert.InRange(RenderWorld.Current.Renderers.Count, 1, 400);
        Assert.True(RenderWorld.Current.Look.FogEnabled);

        // Every place someone stands has floor under it and room for a body, and faces level.
        var standing = markers.playerSpawnPoints.Concat(markers.enemySpawnPoints).Concat(markers.sniperPerches).ToArray();
        foreach (var p in standing.Concat(markers.waypointGroups.SelectMany(g => g.points)))
        {
            var feet = p.Position;
            // The ray starts 0.5 m above the feet and is 0.8 m long, so the floor may lie at most
            // 0.3 m below the marker.
            Assert.True(Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var ground, 0.8f), $"{p.Name} at {feet} has no floor under it");
            // A normal with Y above 0.7 allows slopes up to roughly 45 degrees.
            Assert.True(ground.Normal.Y > 0.7f, $"{p.Name} stands on a slope or a wall");
            // Two spheres of radius 0.35 stand in for a body: this one spans 0.15 to 0.85 m above
            // the feet, the next 1.05 to 1.75 m. The gap below keeps the floor itself from
            // counting as an obstacle.
            Assert.False(Physics.CheckSphere(feet + new Vector3(0f, 0.5f, 0f), 0.35f), $"{p.Name} at {feet} has its legs in something solid");
            Assert.False(Physics.CheckSphere(feet + new Vector3(0f, 1.4f, 0f), 0.35f), $"{p.Name} at {feet} has its head in something solid");
            Assert.InRange(p.EulerAngles.X, 0f, 0.01f);
        }

        // Patrols walk straight from point to point without running into anything.
        foreach (var g in markers.waypointGroups)
        {
            for (var i = 0; i < g.points.Length; i++)
            {
                var a = g.points[i].Position + new Vector3(0f, ChestHeight, 0f);
                // The modulo closes the loop: on a route of four points, leg 4 runs from the last
                // point back to the first.
                var b = g.points[(i + 1) % g.points.Length].Position + new Vector3(0f, ChestHeight, 0f);
                Assert.False(Physics.Raycast(a, Vector3.Normalize(b - a), out var hit, Vector3.Distance(a, b)), $"{g.name} leg {i + 1} runs into {hit.Collider?.Name}");
            }
        }

        // The longest clear sight line between two places someone stands, eye to eye, is a sniper's shot.
        var longest = 0f;
        foreach (var a in standing)
        {
            foreach (var b in standing)
            {
                var from = a.Position + new Vector3(0f, EyeHeight, 0f);
                var to = b.Position + new Vector3(0f, EyeHeight, 0f);
                var d = Vector3.Distance(from, to);
                // Testing the distance first saves rays for pairs that cannot win. It also skips a
                // place paired with itself, where d is 0 and there is no direction to normalize.
                if (d > longest && !Physics.Raycast(from, Vector3.Normalize(to - from), d))
                {
                    longest = d;
                }
            }
        }
        Assert.True(longest >= 80f, $"the longest clear shot is {longest:0.0} m");

        // Every solid is on the default layer and says what a bullet hitting it makes.
        var solids = EngineObject.FindObjectsByType<Collider>().Where(c => !c.IsTrigger).ToList();
        // Triggers are exempt, since they were filtered out above.
        Assert.All(solids, c =>
        {
            Assert.Equal(0, c.GameObject.Layer);
            Assert.True(c.GetComponent<ImpactInteractable>() is not null, $"{c.Name} has no impact surface");
        });

        // Walled in: from every start, each way along the ground meets a wall with floor right up to it.
        foreach (var p in markers.playerSpawnPoints)
        {
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var eye = p.Position + new Vector3(0f, EyeHeight, 0f);
                // Cast at eye height, so anything too low to reach 1.6 m does not count as a wall.
                Assert.True(Physics.Raycast(eye, dir, out var wall, 400f), $"nothing stops a walk {dir} from {p.Name}");
                // Looks down from 0.4 m in front of the wall, so a gap in the floor at its foot is
                // found.
                Assert.True(Physics.Raycast(wall.Point - (dir * 0.4f), -Vector3.UnitY, 40f), $"no floor by the wall {dir} of {p.Name}");
            }
        }
    }

    [Fact]
    public void PreviewCamera_StandsAtTheFirstStart_AndStepsAsideForAMissionCamera()
    {
        using var host = Open("Hangar");
        var start = EnvironmentMarkers.Find()!.playerSpawnPoints[0];
        var preview = Camera.Main;
        Assert.NotNull(preview);
        Assert.Equal(EnvironmentPreview.CameraName, preview.Name);
        // The preview stands 1.7 m above the start marker, with a centimetre of tolerance.
        Assert.InRange(Vector3.Distance(preview.Transform.Position, start.Position + new Vector3(0f, 1.7f, 0f)), 0f, 0.01f);

        var mission = new GameObject("Player Camera") { Tag = Camera.MainCameraTag };
        var missionCamera = mission.AddComponent<Camera>();
        host.RunFrames(2);
        Assert.Same(missionCamera, Camera.Main);
        // The preview must leave the rendered cameras altogether, not merely stop being the main
        // one.
        Assert.Single(RenderWorld.Current.Cameras);
    }

    [Fact]
    public void Loader_IsHandedTheSharedMenuSelection()
    {
        // Builds the host itself because Open keeps its records private, and the check needs this
        // very instance to compare the loader's selection by reference.
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(records) });
        host.LoadScene("RuinedCity");
        host.Step();
        Assert.Same(records.Selection, EngineObject.FindFirstObjectByType<LevelSceneLoader>()!.menueStats);
    }
}
