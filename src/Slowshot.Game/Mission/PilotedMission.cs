using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>How a mission played by the pilot ended.</summary>
public enum MissionOutcome
{
    Won = 0,
    Lost = 1,
    TimedOut = 2,

    /// <summary>The level could not be started or the run broke (the problem says why).</summary>
    Broken = 3,
}

/// <summary>What one piloted mission did.</summary>
public sealed record MissionReport(
    ModesTypes Mode,
    int Level,
    int Seed,
    int TickRate,
    MissionOutcome Outcome,
    float PlaySeconds,
    int Kills,
    int PlayerDeaths,
    int EnemiesReplaced,
    int ReturnedFromBelow,
    int LeftPlayableSpace,
    int PilotShots,
    float DamageTaken,
    string? Problem)
{
    /// <summary>The first character seen outside the playable space, and where.</summary>
    public string? FirstEscape { get; init; }

    /// <summary>For a run that timed out: who was left alive and where, and where the pilot was and what it did.</summary>
    public string? Stranded { get; init; }
}

/// <summary>
/// Plays one level with the pilot on a headless world, from the environment scene to the win or lose
/// panel (or the end of the team match), on a fixed clock of a chosen rate, and reports the outcome
/// and what happened on the way. The soak and the end-to-end tests play through it. One run owns its
/// world on the calling thread, so several runs may go at once on separate threads.
/// </summary>
public static class PilotedMission
{
    /// <summary>Longest a mission may take, in seconds of play; the team match gets twice as long.</summary>
    public const float MissionLimitSeconds = 20f * 60f;

    /// <summary>A character this far beyond the level's geometry (or below its lowest floor) has left the playable space.</summary>
    public const float PlayableMargin = 6f;

    /// <summary>Log lines that say an enemy that could not reach the player was moved to a spawn point it can reach.</summary>
    public static readonly string[] ReplacedLines = { "cannot reach its goal", "made no headway", "is off the walkable ground" };

    /// <summary>Log lines that say a character that fell below the level was brought back.</summary>
    public static readonly string[] FromBelowLines = { "left the playable space" };

    /// <summary>The limit for a mode: 20 minutes of play, 40 for the team match.</summary>
    public static float LimitFor(ModesTypes mode) => mode == ModesTypes.Multiplayer ? 2f * MissionLimitSeconds : MissionLimitSeconds;

    /// <summary>
    /// Plays level <paramref name="level"/> of <paramref name="mode"/> with the pilot, on a clock of
    /// <paramref name="tickRate"/> frames a second; <paramref name="afterFrame"/>, if given, hears the
    /// number of each frame once it has run (a benchmark measuring frames of play).
    /// </summary>
    public static MissionReport Play(ModesTypes mode, int level, int seed, int tickRate = 60, float? limitSeconds = null, string? recordsFolder = null, Action<int>? afterFrame = null)
    {
        var limit = limitSeconds ?? LimitFor(mode);
        var records = GameRecords.TryLoad(recordsFolder ?? GameRecords.DefaultFolder, out var problem);
        if (records is null)
        {
            return Broken(mode, level, seed, tickRate, problem ?? "the records did not load");
        }
        var record = records.FindLevel(mode, level);
        if (record is null)
        {
            return Broken(mode, level, seed, tickRate, $"there is no level {mode}:{level}");
        }
        records.Selection.selectedLevel = record;
        var log = new WatchSink();
        Log.AddSink(log);
        try
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = GameScenes.CreateCatalogue(records) });
            host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
            // The settings as a fresh install has them, applied as the game applies them (nothing is saved).
            Settings.GameSettingsController.Install(host.World, store: null);
            var watch = new Watch(host.World, log);
            PilotAutoplay.AttachOnSceneLoads(host.World, watch.Attach);
            host.LoadScene(EnumText.Of(record.environment));
            var frame = 1f / tickRate;
            var maxFrames = (int)Math.Ceiling(limit * tickRate);
            var outcome = MissionOutcome.TimedOut;
            for (var f = 0; f < maxFrames; f++)
            {
                host.Step(frame);
                afterFrame?.Invoke(f);
                watch.Check(f);
                if (watch.Outcome() is { } ended)
                {
                    outcome = ended;
                    break;
                }
            }
            var pilot = watch.Pilot;
            return new MissionReport(
                mode, level, seed, tickRate, outcome, host.World.Time.UnscaledTime, watch.Kills, watch.PlayerDeaths,
                Math.Max(log.Replaced, Navigation.For(host.World).RelocatedCount), Math.Max(log.FromBelow, Navigation.For(host.World).ReturnedCount), watch.Escapes, pilot?.ShotsFired ?? 0, watch.DamageTaken,
                pilot is null ? "the pilot never found a player" : null)
            {
                FirstEscape = watch.FirstEscape,
                Stranded = outcome == MissionOutcome.TimedOut ? watch.Stranded() : null,
            };
        }
        catch (Exception ex)
        {
            return Broken(mode, level, seed, tickRate, ex.Message);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static MissionReport Broken(ModesTypes mode, int level, int seed, int tickRate, string problem) =>
        new(mode, level, seed, tickRate, MissionOutcome.Broken, 0f, 0, 0, 0, 0, 0, 0, 0f, problem);

    private static bool ContainsAny(string message, string[] parts)
    {
        foreach (var p in parts)
        {
            if (message.Contains(p, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Counts the log lines a run cares about, without keeping the log.</summary>
    private sealed class WatchSink : ILogSink
    {
        public int Replaced { get; private set; }

        public int FromBelow { get; private set; }

        public bool TeamAWon { get; private set; }

        public bool TeamBWon { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (ContainsAny(message, ReplacedLines))
            {
                Replaced++;
            }
            else if (ContainsAny(message, FromBelowLines))
            {
                FromBelow++;
            }
            else if (message == "Team A wins")
            {
                TeamAWon = true;
            }
            else if (message == "Team B wins")
            {
                TeamBWon = true;
            }
        }
    }

    /// <summary>Follows the player, the enemies and the mission's panels while the run goes.</summary>
    private sealed class Watch
    {
        private const int EscapeCheckFrames = 15;
        private readonly World _world;
        private readonly WatchSink _log;
        private readonly HashSet<EnemyAI> _escaped = new();
        private Bounds? _space;
        private bool _wasDead;
        private float _lastHitPoints = float.NaN;

        public Watch(World world, WatchSink log)
        {
            _world = world;
            _log = log;
            CharacterRegistry.For(world).EnemyKilled += OnKilled;
        }

        public Pilot? Pilot { get; private set; }

        public int Kills { get; private set; }

        public int PlayerDeaths { get; private set; }

        public int Escapes { get; private set; }

        public float DamageTaken { get; private set; }

        public string? FirstEscape { get; private set; }

        public void Attach(Pilot pilot)
        {
            Pilot = pilot;
            // Measured as the pilot arrives with its scene, so the checks in play allocate nothing.
            _space = PlayableSpace();
            _lastHitPoints = float.NaN;
        }

        public void Check(int frame)
        {
            var player = Pilot?.Player;
            if (player is null || player.IsDestroyed)
            {
                return;
            }
            if (!float.IsNaN(_lastHitPoints) && player.HitPoints < _lastHitPoints)
            {
                DamageTaken += _lastHitPoints - player.HitPoints;
            }
            _lastHitPoints = player.HitPoints;
            if (player.IsDead && !_wasDead)
            {
                PlayerDeaths++;
            }
            _wasDead = player.IsDead;
            if (frame % EscapeCheckFrames != 0)
            {
                return;
            }
            _space ??= PlayableSpace();
            var space = _space.Value;
            if (!Inside(space, player.Transform.Position) && !_wasDead)
            {
                Escape($"the player at {Format(player.Transform.Position)}");
            }
            var living = CharacterRegistry.For(_world).Living;
            for (var i = 0; i < living.Count; i++)
            {
                var ai = living[i];
                if (ai.IsAlive && !Inside(space, ai.Position) && _escaped.Add(ai))
                {
                    Escape($"'{ai.Name}' at {Format(ai.Position)}");
                }
            }
        }

        public MissionOutcome? Outcome()
        {
            if (_log.TeamAWon)
            {
                return MissionOutcome.Won;
            }
            if (_log.TeamBWon)
            {
                return MissionOutcome.Lost;
            }
            if (GamePlayUIController.instance is { } hud)
            {
                if (hud.winGamePanel is { ActiveSelf: true })
                {
                    return MissionOutcome.Won;
                }
                if (hud.loosePanel is { ActiveSelf: true })
                {
                    return MissionOutcome.Lost;
                }
            }
            return null;
        }

        /// <summary>Who was still alive at the end, where, and where the pilot stood.</summary>
        public string Stranded()
        {
            var parts = new List<string>();
            var living = CharacterRegistry.For(_world).Living;
            for (var i = 0; i < living.Count && parts.Count < 3; i++)
            {
                var ai = living[i];
                if (ai.IsAlive && ai.Faction != Factions.Player)
                {
                    parts.Add($"'{ai.Name}' at {Format(ai.Position)} ({ai.State})");
                }
            }
            if (Pilot?.Player is { } player)
            {
                parts.Add($"pilot at {Format(player.Transform.Position)} ({Pilot.Mode}{(Pilot.Goal is { } g ? ", going to " + Format(g) : string.Empty)})");
            }
            return "left: " + string.Join("; ", parts);
        }

        private void Escape(string who)
        {
            Escapes++;
            FirstEscape ??= who;
        }

        private void OnKilled(CharacterDamageReceiver receiver, DamageInfo blow, bool headShot)
        {
            if (receiver.GetComponent<EnemyAI>() is { } ai && ai.Faction != Factions.Player)
            {
                Kills++;
            }
        }

        private static bool Inside(Bounds space, Vector3 p) => space.Contains(p);

        /// <summary>The box round every solid piece of the level, with a margin: nothing that plays fairly goes beyond it.</summary>
        private static Bounds PlayableSpace()
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var c in EngineObject.FindObjectsByType<Collider>())
            {
                if (c.IsTrigger || c.GameObject.Layer != FirstPersonLayers.World || c.GetComponentInParent<EnemyAI>() is not null)
                {
                    continue;
                }
                var b = c.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            if (!float.IsFinite(min.X))
            {
                return new Bounds(Vector3.Zero, new Vector3(1e6f));
            }
            var margin = new Vector3(PlayableMargin);
            return Bounds.FromMinMax(min - margin, max + margin);
        }

        private static string Format(Vector3 p) => FormattableString.Invariant($"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
    }
}
