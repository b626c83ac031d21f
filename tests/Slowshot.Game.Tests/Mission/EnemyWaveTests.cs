/*
 * Runs the enemy wave controller from first spawn to level end, with the test doing the killing.
 * CreateMission builds a flat world, spawn points, a wave template and a counter label; the tests
 * then step the host and kill living enemies until the log says "Level Ended". Wave sizes and wave
 * ends are read from log messages, so the wording of those messages is part of what the tests rely
 * on. The level-end test also follows the slow-down of the clock that comes after the last kill.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class EnemyWaveTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CaptureLogSink _log = new();
    private readonly MenueSelectionStats _stats = new();
    private readonly List<Transform> _spawns = new();
    private Transform _player = null!;

    public EnemyWaveTests()
    {
        _host = new HeadlessHost(new WorldOptions { Seed = 21 });
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The log is static, so a sink left registered would go on collecting entries from later
        // tests.
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Wires up the mission without stepping the host, so a caller can still add listeners before
    /// the controller's first frame. The kill target and wave bounds reach the controller through
    /// the selected level in _stats.
    /// </summary>
    private (EnemyWaveController Controller, Text Counter) CreateMission(int totalKills, int minWave, int maxWave, int spawnPoints = 5, bool far = true)
    {
        _stats.selectedLevel = new LevelDataFile { totalKills = totalKills, minWave = minWave, maxWave = maxWave };
        _player = new GameObject("Player").Transform;
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The enemies walk in from their spawns to the player: the ground is measured around them.
        var walking = new GameObject("Walkable Area").AddComponent<NavGrid>();
        walking.Min = new Vector3(-60f, 0f, -60f);
        walking.Max = new Vector3(60f, 0f, 60f);
        for (var i = 0; i < spawnPoints; i++)
        {
            var p = new GameObject($"Spawn {i}").Transform;
            // Spawn i stands 10 * (i + 1) metres from the player, listed out of order on purpose.
            var order = (i * 3) % spawnPoints;
            // With five points the order runs 0, 3, 1, 4, 2, giving distances of 10, 40, 20, 50
            // and 30. Multiplying by 3 visits each place once only when the count is not a
            // multiple of 3; six points would pile up on two places.
            p.Position = new Vector3(10f * (order + 1), 0.6f, 0f);
            _spawns.Add(p);
        }
        var enemy = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false);
        var template = new Prefab("Wave", root =>
        {
            var wave = root.AddComponent<EnemyWave>();
            wave.spawnEnemyFar = far;
            wave.fpsPlayer = _player;
            wave.NPCPrefab = new[] { enemy };
            // A separate list, so a wave that sorts or trims its spawn points leaves _spawns
            // untouched.
            wave.enemySpawnPoints = new List<Transform>(_spawns);
            root.SetActive(false);
        });
        var canvas = Ui.CreateCanvas("HUD");
        var counter = Ui.CreateLabel("Counter", canvas.Transform, string.Empty, 20, Color.White);
        var controller = new GameObject("Waves").AddComponent<EnemyWaveController>();
        controller.menueStatsFile = _stats;
        controller.enemyWavePreset = template;
        controller.totalKills = counter;
        return (controller, counter);
    }

    /// <summary>
    /// Returns a snapshot, so callers can kill enemies while looping over it.
    /// </summary>
    private static List<CharacterDamageReceiver> LivingEnemies() =>
        EngineObject.FindObjectsByType<CharacterDamageReceiver>().Where(r => !r.IsDead).ToList();

    private static void Kill(CharacterDamageReceiver r) =>
        r.ApplyDamage(new DamageInfo(10000f, null, false, r.Transform.Position, Vector3.UnitZ, true));

    /// <summary>
    /// Recovers each wave's size, in order, from the number after the prefix. Any other text after
    /// it would make int.Parse throw.
    /// </summary>
    private List<int> WaveSizes() => _log.Entries
        .Where(e => e.Message.StartsWith("New Wave of :", StringComparison.Ordinal))
        .Select(e => int.Parse(e.Message["New Wave of :".Length..], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>Kills every enemy as it appears until the level ends or the budget runs out.</summary>
    private void PlayToTheEnd(int maxFrames = 20000)
    {
        // The result of RunUntil is not checked here: if the frame budget runs out, the caller's
        // own assertions have to notice.
        _host.RunUntil(() =>
        {
            foreach (var r in LivingEnemies())
            {
                Kill(r);
            }
            return _log.Contains("Level Ended");
        }, maxFrames);
    }

    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(3, 0, -2)]
    [InlineData(4, 4, 4)]
    [InlineData(7, 1, 10)]
    [InlineData(9, 2, 2)]
    public void Waves_AreDrawnInTheirBounds_AndTheLastIsCutToWhatRemains(int totalKills, int minWave, int maxWave)
    {
        CreateMission(totalKills, minWave, maxWave);
        PlayToTheEnd();
        var sizes = WaveSizes();
        Assert.Equal(totalKills, sizes.Sum());
        for (var i = 0; i < sizes.Count; i++)
        {
            // The bounds are raised to at least 1 and then cut to the kills still owed. Bounds of
            // 0 and -2 thus give three waves of one, and nine kills in waves of two end with 2, 2,
            // 2, 2, 1.
            var remaining = totalKills - sizes.Take(i).Sum();
            var lo = Math.Min(Math.Max(1, minWave), remaining);
            var hi = Math.Min(Math.Max(1, maxWave), remaining);
            Assert.InRange(sizes[i], lo, hi);
        }
        Assert.Equal(sizes.Count, _log.Count("Patch died"));
        Assert.Equal(1, _log.Count("Level Ended"));
    }

    [Fact]
    public void FarHalf_OnlyTheThreeFarthestOfFiveSpawnPointsAreUsed()
    {
        // Ten waves of three give enough draws for all three far points to turn up.
        CreateMission(30, 3, 3);
        var used = new HashSet<float>();
        _host.RunUntil(() =>
        {
            foreach (var r in LivingEnemies())
            {
                // Recorded as soon as an enemy is seen, before it walks off its spawn point;
                // rounding absorbs a small shift.
                used.Add(MathF.Round(r.Transform.Position.X));
                Kill(r);
            }
            return _log.Contains("Level Ended");
        }, 40000);
        Assert.Subset(new HashSet<float> { 30f, 40f, 50f }, used);
        Assert.Equal(3, used.Count);
    }

    [Fact]
    public void Counter_StartsAtTheKillTarget_AndCountsDownToZero()
    {
        var (controller, counter) = CreateMission(4, 2, 2);
        _host.Step();
        Assert.Equal("4", counter.Value);
        _host.RunUntil(() => LivingEnemies().Count > 0, 200);
        Kill(LivingEnemies()[0]);
        // No step comes between the kill and this check, so the counter must change within the
        // kill itself.
        Assert.Equal("3", counter.Value);
        // currentEnemies holds the kills still needed, not the enemies standing: three are owed
        // although waves here hold two.
        Assert.Equal(3, controller.currentEnemies);
        PlayToTheEnd();
        Assert.Equal("0", counter.Value);
    }

    [Fact]
    public void LevelEnd_HoldsATenthForTwoRealSeconds_RampsBack_AndFiresOnce()
    {
        var (controller, _) = CreateMission(2, 2, 2);
        var ended = 0;
        controller.onLevelEnd.AddListener(() => ended++);
        PlayToTheEnd();
        _host.Step();
        Assert.Equal(0.1f, Time.TimeScale, 4);
        // The step shrinks with the scale, from 0.022 to 0.0022, so physics keeps its rate in real
        // time.
        Assert.Equal(0.1f * 0.022f, Time.FixedDeltaTime, 6);

        // A pause during the hold: the ramp starts from zero and still ends at normal speed.
        Time.Clock.Reset(0f);
        // The hold is timed in real seconds, so it runs on although the scale is now zero. Nothing
        // may fire at 1.95 seconds; at 2.15 the ramp has begun and the scale lies between zero and
        // a half.
        _host.RunSeconds(1.95f);
        Assert.Equal(0, ended);
        _host.RunSeconds(0.2f);
        Assert.InRange(Time.TimeScale, 0.001f, 0.5f);
        Assert.True(_host.RunUntil(() => ended > 0, 300));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.022f, Time.FixedDeltaTime, 6);
        _host.RunSeconds(3f);
        Assert.Equal(1, ended);
    }
}
