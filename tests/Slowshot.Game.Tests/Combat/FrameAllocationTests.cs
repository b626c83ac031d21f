/*
 * Holds busy moments of play to zero managed allocation: countdowns with tapping, a match's end,
 * first impacts, a full lobby and a second wave. A test prepares its scene, reads the thread's
 * allocated-byte counter, runs a fixed stretch and reads it again. The second reading comes before
 * the assertions, since these and their messages may allocate. Apart from the impacts test, they
 * also check that the measured activity took place, because an idle scene would pass just as well.
 * The counter covers the calling thread alone, so work done on other threads would not show.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Combat;

public sealed class FrameAllocationTests
{
    [Fact]
    public void BothCountdownsAndTapping_AllocateNothingPerFrame()
    {
        using var match = new MatchScene();
        var director = match.Director;
        director.audioSource = director.GameObject.AddComponent<AudioSource>();
        director.counterSfx = new AudioClip("Tick", new float[220], 1, 22050);
        var rig = new GameObject("Camera Rig") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(0f, 20f, 0f);
        rig.AddComponent<Camera>();
        rig.AddComponent<AudioSource>();
        rig.AddComponent<Damager>().Shot = director.counterSfx;
        // Camera and target share the same height, 6 units apart along z and far above the yard,
        // so that the taps can meet the target's box.
        var target = new GameObject("Target") { Tag = "Enemy" };
        target.Transform.Position = new Vector3(0f, 20f, 6f);
        target.AddComponent<BoxCollider>();
        var anim = target.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle());
        anim.AddClip(AnimationClip.Death());
        var health = target.AddComponent<EnemyHealth>();
        health.Health = 1000;
        var input = InputState.For(match.Host.World);
        input.SetMousePosition(new Vector2(640f, 360f));

        // Into the start countdown, a respawn counting down beside it, tapping all the while.
        void Frames(int count, int from)
        {
            // Even numbers press and odd ones release, which makes a fresh press every second
            // frame: 60 in the 120 measured frames. The batches have even counts, so each ends
            // released and the next begins with a press.
            for (var i = 0; i < count; i++)
            {
                input.SetMouseButton(0, (from + i) % 2 == 0);
                match.Host.Step();
            }
        }
        Frames(150, 0);
        // The respawn starts 150 frames in and gets 132 more before the reading, so both
        // countdowns are well under way when measured. Both panels must still be open at the end,
        // or the stretch would not have covered them.
        director.ExecuteRespawnSequence();
        Frames(132, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(director.matchStarting!.ActiveSelf && director.respawnPanel!.ActiveSelf);
        // The bound works out to 0: the whole starting health of 1000 must be used up, which shows
        // that the taps really landed.
        Assert.True(health.Health < 1000 - (10 * 100));
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }

    [Fact]
    public void TheMatchsEnd_ItsSlowDownAndTheResult_AllocateNothing()
    {
        // What the process makes once for all worlds (code made ready, the log's first line) comes in a first match.
        EndAMatch();
        var allocated = EndAMatch();
        Assert.True(allocated == 0, $"{allocated} bytes allocated by the match's end");
    }

    /// <summary>
    /// Plays one match's end in a world of its own and returns the bytes it took. Building the
    /// scene and its first step come before the first reading, so they are not counted.
    /// </summary>
    private static long EndAMatch()
    {
        using var match = new MatchScene();
        var director = match.Director;
        match.Host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        director.GameEnded(teamA: false);
        // The run goes on past the slow-down: by 4.1 s the victory panel must be up and the time
        // scale back at 1, as checked below.
        match.Host.RunSeconds(4.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(director.victoryPanel!.ActiveSelf && director.victoryTxt!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        return allocated;
    }

    [Fact]
    public void TheFirstImpactsOfPlay_AllocateNothing()
    {
        using var host = new HeadlessHost();
        var pools = CombatPools.Create();
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // No impact is spawned before the reading, so the pools must have their copies ready from
        // Create and the first step; a copy built on demand would show up as bytes.
        pools.SpawnPooledObj((int)ImpactObjects.Metal, new Vector3(0f, 1f, 2f), Quaternion.Identity);
        pools.SpawnPooledObj((int)ImpactObjects.Flesh, new Vector3(1f, 1f, 2f), Quaternion.Identity);
        host.RunFrames(90);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated by the first two impacts");
    }

    [Fact]
    public void AFullLobbyWaitingToLoad_AllocatesNothingPerFrame()
    {
        using var match = new MatchScene();
        var lobby = MultiplayerLobbyUi.Build(match.Canvas.Transform, new MenueSelectionStats(), null).GameObject.GetComponent<MultiplayerMatchMaking>()!;
        // Once the match is marked started, LoadLevel is pending. The 10 settling frames and the
        // 90 measured ones must fit inside that wait, which is why the test ends by checking that
        // the call is still due.
        match.Host.RunUntil(() => lobby.startedMatch, 3000);
        match.Host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        match.Host.RunFrames(90);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(lobby.IsInvoking(nameof(MultiplayerMatchMaking.LoadLevel)));
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 90 frames");
    }

    [Fact]
    public void ASecondWaveComingInFromItsPools_AndItsEnemiesFirstSecond_AllocateNothing()
    {
        using var scene = new CombatScene(seed: 9);
        var player = scene.Player(new Vector3(0f, 0f, -14f));
        var spawns = new List<Transform>();
        for (var i = 0; i < 4; i++)
        {
            var p = new GameObject($"Spawn {i}").Transform;
            p.Position = new Vector3(-6f + (4f * i), 0f, 10f);
            spawns.Add(p);
        }
        var templates = new[] { CombatEnemies.Create(Slowshot.FirstPerson.EnemyKind.Rifleman), CombatEnemies.Create(Slowshot.FirstPerson.EnemyKind.Heavy) };
        var wave = new Prefab("Wave", root =>
        {
            var w = root.AddComponent<Slowshot.Game.Mission.EnemyWave>();
            w.fpsPlayer = player.Transform;
            w.NPCPrefab = templates;
            w.enemySpawnPoints = new List<Transform>(spawns);
            root.SetActive(false);
        });
        var controller = new GameObject("Waves").AddComponent<Slowshot.Game.Mission.EnemyWaveController>();
        // Eight kills in waves of exactly four make two waves, one to warm the world up and one to
        // measure.
        controller.menueStatsFile = new MenueSelectionStats { selectedLevel = new LevelDataFile { totalKills = 8, minWave = 4, maxWave = 4 } };
        controller.enemyWavePreset = wave;
        controller.MeasuresGroundBeforePlay = true;
        var living = Slowshot.FirstPerson.CharacterRegistry.For(scene.Host.World).Living;

        // The level loads (its waves and enemies are built before the first frame of play); the first
        // wave comes in, fights for a while and falls, bodies and all, which also grows what the world
        // keeps for any fight (its lists, its caches).
        scene.Step(2);
        // Eight riflemen are built before play, enough even if both waves were made up of riflemen
        // alone.
        Assert.Equal(8, PrefabPool.Of(templates[0]).Built);
        Assert.True(scene.Host.RunUntil(() => living.Count == 4, 200, CombatScene.Frame), "the first wave never came");
        scene.Step(400);
        // A death takes the enemy out of the list, so index 0 is another enemy each time and the
        // loop ends when the list is empty. Counting an index upwards would skip enemies as the
        // list shrinks.
        while (living.Count > 0)
        {
            living[0].Receiver!.ApplyDamage(new Slowshot.FirstPerson.DamageInfo(1000f, player.GameObject, false, living[0].AimPoint, Vector3.UnitZ, true));
        }
        scene.Step(10);

        // The second wave: four more copies, never used, taken and woken, their first second of looking,
        // planning their ways and setting off.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(96);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over the second wave's spawn and its first second");
        Assert.Equal(4, living.Count);
        // Each newcomer must have planned a way or seen the player, so the measured stretch
        // included their thinking and not merely their arrival.
        Assert.All(living, ai => Assert.True(ai.Path.PlanCount > 0 || ai.TargetVisible));
    }
}
