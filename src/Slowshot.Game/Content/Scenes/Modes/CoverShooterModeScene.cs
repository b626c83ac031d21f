using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The cover-shooter mode scene, added on top of a level's environment: the player starts
/// behind a sandbag barricade at one of the environment's ground-level starts, with the assault rifle
/// drawn; enemies advance on the player and, riflemen too, open up with burst-fire brains from mid range.
/// </summary>
public static class CoverShooterModeScene
{
    public const string Name = "CoverShooterMode";

    /// <summary>Metres from a start to the middle of its barricade.</summary>
    public const float CoverDistance = 1.3f;

    public static readonly Vector3 BarricadeSize = new(2.8f, 1.15f, 0.7f);

    public const int MinShootRange = 12;

    public const int MaxShootRange = 20;

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        MissionKit.Build(records.Selection, records.Wallet, new MissionKitOptions
        {
            FirstWeaponIndex = PlayerFactory.AssaultIndex,
            PlayerStarts = CoveredStarts,
            EnemyTemplates = new[] { WithBurstBrain(EnemyKind.Rifleman), WithBurstBrain(EnemyKind.Heavy) },
            MinShootRange = MinShootRange,
            MaxShootRange = MaxShootRange,
        });
    }

    /// <summary>
    /// The ground-level player starts (all of them when none is on the ground), each given a sandbag
    /// barricade across its view, <see cref="CoverDistance"/> ahead.
    /// </summary>
    public static Transform[] CoveredStarts(EnvironmentMarkers markers)
    {
        var starts = markers.playerSpawnPoints.Where(s => s.Position.Y < 0.5f).ToArray();
        if (starts.Length == 0)
        {
            starts = markers.playerSpawnPoints;
        }
        var root = new GameObject("Cover Barricades").Transform;
        var sand = new Material("Barricade sandbags", new Color(0.58f, 0.52f, 0.38f));
        var seam = new Material("Barricade seams", new Color(0.42f, 0.37f, 0.26f));
        for (var i = 0; i < starts.Length; i++)
        {
            var start = starts[i];
            var forward = start.Forward;
            forward.Y = 0f;
            forward = Mathf.NormalizedOrZero(forward);
            var wall = ModelBuilder.Primitive($"Barricade {i + 1}", PrimitiveMesh.Cube, sand, root);
            wall.Transform.Position = start.Position + (forward * CoverDistance) + new Vector3(0f, BarricadeSize.Y * 0.5f, 0f);
            wall.Transform.EulerAngles = new Vector3(0f, start.EulerAngles.Y, 0f);
            wall.Transform.LocalScale = BarricadeSize;
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<ImpactInteractable>().impactObject = ImpactObjects.Dirt;
            // Rows of bags: darker seams drawn just proud of the face towards the enemy.
            for (var row = 1; row < 3; row++)
            {
                var line = ModelBuilder.Primitive("Seam", PrimitiveMesh.Cube, seam, wall.Transform);
                line.Transform.LocalPosition = new Vector3(0f, -0.5f + (row / 3f), 0.51f);
                line.Transform.LocalScale = new Vector3(1.01f, 0.04f, 0.02f);
            }
        }
        return starts;
    }

    /// <summary>An armed enemy that also carries a burst-fire brain on its barrel (the heavy has one already).</summary>
    internal static Prefab WithBurstBrain(EnemyKind kind) => new($"Advancing {kind}", root =>
    {
        // Storming riflemen in helmets and knee pads with carbines; heavies stay heavies.
        CombatEnemies.Build(root, kind, look: kind == EnemyKind.Heavy ? null : CharacterLooks.Assaulter);
        root.AddComponent<CrouchBetweenBursts>().ai = root.GetComponent<EnemyAI>();
        if (root.GetComponent<AIFireBrain>() is not null)
        {
            return;
        }
        var ai = root.GetComponent<EnemyAI>()!;
        var aim = root.GetComponent<MuzzleAim>()!;
        var brain = root.AddComponent<AIFireBrain>();
        brain.rayDirection = aim.exit;
        brain.burstWait = 0.4f;
        brain.fireRate = 0.11f;
        brain.FireTime = 0.9f;
        brain.Error = 5f;
        brain.bulletForce = 150f;
        brain.bodyHitdamage = 2f;
        brain.isContinuousFiring = true;
        // The sparks at the barrel, found by the part itself: a copy built into a pool is built under an
        // inactive holder, where a search of active children finds nothing.
        brain.shootParticle = aim.barrel?.GameObject.GetComponent<ParticleBurst>();
        brain.shootSound = root.GetComponent<AudioSource>();
        var trigger = root.AddComponent<BurstBrainTrigger>();
        trigger.ai = ai;
        trigger.brain = brain;
        root.GetComponent<EnemyDifficulty>()!.brain = brain;
    });
}
