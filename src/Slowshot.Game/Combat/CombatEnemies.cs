using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Combat;

/// <summary>
/// The mission's armed enemies: the framework's soldiers carrying the game's gun. A rifleman fires
/// instant shots with a tracer; a heavy fires visible pooled bullets and, in long fights, opens up
/// with a burst-fire brain on the same barrel. Bullets, their launch sounds and the brain's shot
/// sounds come from the scene's impact pool (see <see cref="CombatPools"/>).
/// </summary>
public static class CombatEnemies
{
    /// <summary>An object template of an armed enemy of a kind, on a side, in the kind's look unless given one.</summary>
    public static Prefab Create(EnemyKind kind, int faction = Factions.Enemy, CharacterLook? look = null) =>
        new($"{kind}", root => Build(root, kind, faction, look));

    /// <summary>Builds an armed enemy into an empty root, in the kind's look unless given one; returns its gun.</summary>
    public static NPCAttack Build(GameObject root, EnemyKind kind, int faction = Factions.Enemy, CharacterLook? look = null)
    {
        var heavy = kind == EnemyKind.Heavy;
        var ai = EnemyTemplates.Build(root, kind, faction, withDefaultGun: false, look: look);
        var barrel = ai.Muzzle!;

        var flash = new GameObject("Muzzle Flash", barrel);
        flash.Transform.LocalScale = heavy ? new Vector3(0.16f, 0.24f, 0.16f) : new Vector3(0.12f, 0.18f, 0.12f);
        flash.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        var flashMesh = flash.AddComponent<MeshRenderer>();
        flashMesh.Mesh = PrimitiveMesh.Sphere;
        flashMesh.Material = CombatPools.FlashMaterial();
        flashMesh.Enabled = false;

        var sparks = barrel.GameObject.AddComponent<ParticleBurst>();
        sparks.BurstCount = 6;
        sparks.Lifetime = 0.06f;
        sparks.LifetimeSpread = 0.02f;
        sparks.Speed = 2f;
        sparks.ConeAngle = 20f;
        sparks.Gravity = Vector3.Zero;
        sparks.StartSize = 0.09f;
        sparks.EndSize = 0.02f;

        // Bullets leave from the end of the barrel, turned onto the target by the muzzle aim.
        var exit = new GameObject("Bullet Direction", barrel);
        exit.Transform.LocalRotation = Mathf.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var aim = root.AddComponent<MuzzleAim>();
        aim.ai = ai;
        aim.exit = exit.Transform;
        aim.barrel = barrel;

        var audio = root.GetComponent<AudioSource>()!;
        var shot = heavy ? SynthClips.RifleShot : SynthClips.PistolShot;
        audio.Clip = shot;

        var gun = root.AddComponent<NPCAttack>();
        gun.useRaycast = !heavy;
        gun.burstShots = heavy ? 4 : 3;
        gun.randomShots = heavy ? 4 : 3;
        gun.damage = heavy ? 4f : 3f;
        gun.inaccuracy = heavy ? 0.6f : 0.45f;
        gun.fireRate = heavy ? 0.12f : 0.097f;
        gun.force = 20f;
        gun.muzzleFlash = flashMesh;
        gun.customMuzzleFlash = sparks;
        gun.bulletDirection = exit;
        gun.bulletForce = 120f;
        gun.firesnd = shot;
        gun.fireVolume = 0.8f;
        // Blend the aim solver in over about half a second rather than minutes.
        gun.smoothIKShiftSpeed = 0.04f;
        ai.Weapon = gun;

        if (heavy)
        {
            var brain = root.AddComponent<AIFireBrain>();
            brain.rayDirection = exit.Transform;
            brain.burstWait = 0.5f;
            brain.fireRate = 0.1f;
            brain.FireTime = 1.2f;
            brain.Error = 6f;
            brain.bulletForce = 150f;
            brain.bodyHitdamage = 2f;
            brain.isContinuousFiring = true;
            brain.shootParticle = sparks;
            brain.shootSound = audio;
            var trigger = root.AddComponent<BurstBrainTrigger>();
            trigger.ai = ai;
            trigger.brain = brain;
        }
        var difficulty = root.AddComponent<EnemyDifficulty>();
        difficulty.gun = gun;
        difficulty.ai = ai;
        difficulty.brain = root.GetComponent<AIFireBrain>();
        difficulty.damageShare = heavy ? 4f / 3f : 1f;
        difficulty.reactionShare = heavy ? 4f / 3f : 1f;
        return gun;
    }
}
