using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Environments;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The sniper mode scene, added on top of a level's environment: the player holds one of the
/// environment's sniper perches with the sniper rifle drawn; enemies come in at the spawns far from
/// every perch and walk their patrol routes until they see the player or are shot at, then hunt the
/// player and fire from long range. A killing sniper shot may be replayed in bullet time.
/// </summary>
public static class SniperModeScene
{
    public const string Name = "SniperMode";

    /// <summary>Enemies come in only at spawns at least this far (metres) from every perch, when any is.</summary>
    public const float FarSpawnDistance = 30f;

    /// <summary>Alerted enemies fire from this far (metres; lower bound included, upper excluded).</summary>
    public const int MinShootRange = 25;

    public const int MaxShootRange = 35;

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var kit = MissionKit.Build(records.Selection, records.Wallet, new MissionKitOptions
        {
            CanPlaySlowmoBullet = true,
            FirstWeaponIndex = PlayerFactory.SniperIndex,
            PlayerStarts = markers => markers.sniperPerches,
            EnemySpawns = FarSpawns,
            EnemyTemplates = new[] { Patrolling(EnemyKind.Rifleman), Patrolling(EnemyKind.Heavy) },
            MinShootRange = MinShootRange,
            MaxShootRange = MaxShootRange,
        });
        if (kit is not null)
        {
            kit.AttachBulletTime();
        }
    }

    /// <summary>The enemy spawns at least <see cref="FarSpawnDistance"/> from every perch (all of them when none is, or there are no perches).</summary>
    public static Transform[] FarSpawns(EnvironmentMarkers markers)
    {
        var far = new List<Transform>();
        foreach (var spawn in markers.enemySpawnPoints)
        {
            var nearest = float.PositiveInfinity;
            foreach (var perch in markers.sniperPerches)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(spawn.Position, perch.Position));
            }
            if (nearest >= FarSpawnDistance)
            {
                far.Add(spawn);
            }
        }
        return far.Count > 0 ? far.ToArray() : markers.enemySpawnPoints;
    }

    internal static Prefab Patrolling(EnemyKind kind) => new($"Patrolling {kind}", root =>
    {
        // Far patrols in bush hats and scarves, with scoped rifles; heavies stay heavies.
        CombatEnemies.Build(root, kind, look: kind == EnemyKind.Heavy ? null : CharacterLooks.Sentry);
        var patrol = root.AddComponent<PatrolUntilAlerted>();
        patrol.ai = root.GetComponent<EnemyAI>();
    });
}

/// <summary>
/// Keeps a spawned enemy walking its patrol route instead of heading for the player, until it sees
/// the player (or a shot makes it turn to the shooter); from then on it hunts the player.
/// </summary>
public sealed class PatrolUntilAlerted : Component
{
    public EnemyAI? ai;

    /// <summary>Set once the enemy has a target.</summary>
    public bool alerted;

    protected override void Start()
    {
        if (ai is not null && !alerted)
        {
            // The wave sends every enemy after the player; this one patrols first.
            ai.HuntPlayer = false;
            ai.WalkOnPatrol = true;
        }
    }

    protected override void Update()
    {
        if (ai is null || alerted || ai.Target is null)
        {
            return;
        }
        alerted = true;
        ai.HuntPlayer = true;
        Enabled = false;
    }
}
