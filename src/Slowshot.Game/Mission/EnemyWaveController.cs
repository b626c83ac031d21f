using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>
/// Runs the waves of a mission: launches a wave of random size from the wave template, the next when
/// the last of the current one dies, until the level's kill target is reached; then slows time to a
/// tenth, holds it for two real seconds, ramps it back and says the level has ended.
/// </summary>
public sealed class EnemyWaveController : Component
{
    /// <summary>Physics step per unit of time scale while the level-end ramp runs.</summary>
    private const float RampPhysicsStep = 0.022f;

    private bool _levelEnding;
    private ClockHold? _slowDown;
    private Coroutine? _levelCompleted;
    private bool _enemiesBuilt;

    public MenueSelectionStats? menueStatsFile;

    /// <summary>The wave template: its root carries an <see cref="EnemyWave"/> and is built inactive.</summary>
    public Prefab? enemyWavePreset;

    public int remainingEnemies;
    public LevelDataFile? levelStatsFile;
    public EventList onLevelEnd = new();

    /// <summary>The counter of enemies still to be killed.</summary>
    public Text? totalKills;

    public int currentEnemies;

    /// <summary>
    /// Whether the level's walkable ground is measured as the enemies are built, before play (a mission
    /// does; otherwise the first enemy to find its way measures it).
    /// </summary>
    public bool MeasuresGroundBeforePlay { get; set; }

    protected override void Start()
    {
        var level = menueStatsFile?.selectedLevel;
        if (level is null)
        {
            Log.Error("EnemyWaveController: no level is selected, so no wave is launched.");
            return;
        }
        remainingEnemies = level.totalKills;
        currentEnemies = level.totalKills;
        levelStatsFile = level;
        if (enemyWavePreset is not null)
        {
            // Every wave of the level is built now, before play (a wave is at least minWave strong,
            // the last one excepted, and spent waves stay with their dead).
            var most = MostInAWave(level);
            PrefabPool.Of(enemyWavePreset).Fill(MostWaves(level), wave => wave.Transform.EnsureChildCapacity(most));
        }
        // The log line of every wave size the level can launch is made now, not as its wave comes.
        var largest = Math.Min(Math.Max(1, level.maxWave), level.totalKills);
        for (var n = 1; n <= largest; n++)
        {
            _ = WaveLine(n);
        }
        LaunchNewWave();
        if (totalKills is not null)
        {
            totalKills.Value = Digits.Of(level.totalKills);
        }
    }

    /// <summary>The most waves a level can launch: its kill target in waves of at least minWave (and at least 1).</summary>
    public static int MostWaves(LevelDataFile level)
    {
        var least = Math.Max(1, level.minWave);
        return Math.Max(1, (level.totalKills + least - 1) / least);
    }

    /// <summary>The most enemies one wave of a level can hold: its bigger wave bound, at least 1, at most the kill target.</summary>
    public static int MostInAWave(LevelDataFile level) =>
        Math.Max(1, Math.Min(level.totalKills, Math.Max(level.minWave, level.maxWave)));

    /// <summary>
    /// Builds the level's enemies before play: as many copies of each enemy template as the level has
    /// enemies, since the bodies stay where they fall and every enemy may be drawn from one template.
    /// </summary>
    private void BuildEnemies(EnemyWave wave)
    {
        _enemiesBuilt = true;
        var count = levelStatsFile?.totalKills ?? 0;
        foreach (var template in wave.NPCPrefab)
        {
            PrefabPool.Of(template).Fill(count);
        }
        if (MeasuresGroundBeforePlay)
        {
            // The walkable ground they will find their ways on is measured now too, not at the first spawn.
            _ = Navigation.For(GameObject.World).Graph;
        }
    }

    /// <summary>Shows how many enemies are still to be killed.</summary>
    public void SetUpCurrentEnemies()
    {
        if (totalKills is not null)
        {
            totalKills.Value = Digits.Of(currentEnemies);
        }
    }

    /// <summary>Creates and starts the next wave.</summary>
    public void LaunchNewWave()
    {
        if (levelStatsFile is null || enemyWavePreset is null)
        {
            Log.Error("EnemyWaveController needs a level and a wave template to launch a wave.");
            return;
        }
        var n = GameRandom.Range(levelStatsFile.minWave, levelStatsFile.maxWave + 1);
        if (n < 1)
        {
            n = 1;
        }
        if (n > remainingEnemies)
        {
            n = remainingEnemies;
        }
        Log.Info(WaveLine(n));
        var copy = PrefabPool.Of(enemyWavePreset).Take();
        var wave = copy.GetComponent<EnemyWave>();
        if (wave is null)
        {
            Log.Error($"The wave template '{enemyWavePreset.Name}' has no EnemyWave.");
            return;
        }
        if (!_enemiesBuilt)
        {
            BuildEnemies(wave);
        }
        wave.npcCount = n;
        copy.SetActive(true);
        wave.respondController = this;
        remainingEnemies -= n;
    }

    private static readonly string?[] _waveLines = new string?[64];

    /// <summary>"New Wave of :" and the size, made once per size.</summary>
    private static string WaveLine(int n) =>
        (uint)n < (uint)_waveLines.Length ? _waveLines[n] ??= "New Wave of :" + Digits.Of(n) : "New Wave of :" + Digits.Of(n);

    /// <summary>A wave lost its last enemy: launch the next, or end the level.</summary>
    public void OnWaveEnd()
    {
        if (remainingEnemies != 0)
        {
            LaunchNewWave();
            return;
        }
        if (_levelEnding)
        {
            return;
        }
        _levelEnding = true;
        Log.Info("Level Ended");
        RestartCoroutine(ref _levelCompleted);
    }

    // The level's end (its slow-down, its wait and its routine) is made while the level loads, so the
    // last kill makes nothing.
    protected override void Awake()
    {
        _slowDown = Time.Clock.CreateHold(this);
        _levelCompleted ??= PrepareCoroutine(new LevelCompletedSteps(this));
    }

    /// <summary>
    /// The level's end: time drops to a tenth for 2 seconds, climbs back to normal speed, then the level's
    /// end listeners run. Real seconds here count only while nothing freezes the game: a pause stops the
    /// slow-down where it stands, and it goes on from there when the pause ends.
    /// </summary>
    private sealed class LevelCompletedSteps(EnemyWaveController controller) : RoutineSteps
    {
        private readonly WaitForSecondsUnfrozen _slow = new(2f);
        private float _t;

        public override RoutineSteps Another() => new LevelCompletedSteps(controller);

        public override bool MoveNext()
        {
            var hold = controller._slowDown!;
            switch (Step)
            {
                case 0:
                    hold.Set(0.1f, 0.1f * RampPhysicsStep);
                    return Yield(_slow, 1);
                case 1:
                    _t = Time.Clock.PaceScale;
                    goto default;
                default:
                    if (_t <= 1f)
                    {
                        _t += Time.UnfrozenDeltaTime;
                        hold.Set(_t, _t * RampPhysicsStep);
                        return Yield(null, 2);
                    }
                    hold.Release(1f, RampPhysicsStep);
                    controller.onLevelEnd.Invoke();
                    return End();
            }
        }
    }
}
