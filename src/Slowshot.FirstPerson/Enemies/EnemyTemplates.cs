using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The two kinds of enemy soldier.</summary>
public enum EnemyKind
{
    /// <summary>Quick and lightly built; plays its death fall and shows a kill notice.</summary>
    Rifleman = 0,

    /// <summary>Slow, tough, long bursts; falls as a ragdoll.</summary>
    Heavy = 1,
}

/// <summary>
/// Makes armed AI characters: a root that stands at the feet (layer 2, so shots pass its walking
/// capsule and meet the hit boxes), the body, brain, hit points, animator, aim solver, an audio
/// source and, unless the game brings its own gun, the framework's rifle.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>An object template of an enemy of a kind.</summary>
    public static Prefab Create(EnemyKind kind, int faction = Factions.Enemy, bool withDefaultGun = true) =>
        new($"{kind}", root => Build(root, kind, faction, withDefaultGun));

    /// <summary>
    /// Builds an enemy into an empty root; returns its brain. <paramref name="look"/> dresses it in a
    /// look of the caller's (a game's own kind of enemy); by default the kind's and side's look.
    /// </summary>
    public static EnemyAI Build(GameObject root, EnemyKind kind, int faction = Factions.Enemy, bool withDefaultGun = true, CharacterLook? look = null)
    {
        var heavy = kind == EnemyKind.Heavy;
        look ??= faction == Factions.Player ? CharacterLooks.Companion : heavy ? CharacterLooks.Heavy : CharacterLooks.Rifleman;
        root.Layer = 2;
        var capsule = root.AddComponent<CharacterController>();
        capsule.Radius = heavy ? 0.4f : 0.34f;
        capsule.Height = 1.85f;
        capsule.Center = new Vector3(0f, 0.925f, 0f);
        // Hit boxes (of the fallen too) are for bullets; characters meet each other capsule to capsule.
        capsule.CollisionMask = ~(1 << FirstPersonLayers.EnemyBodyParts);
        var ragdoll = heavy ? root.AddComponent<Ragdoll>() : null;
        var body = CharacterBuilder.Build(root.Transform, look, ragdoll);

        var animator = root.AddComponent<Animator>();
        animator.Driver = new HumanoidPoseDriver
        {
            SpeedParameter = EnemyAnimState.Speed,
            AimParameter = EnemyAnimState.Aim,
            FireTrigger = EnemyAnimState.AttackTrigger,
            DeadParameter = EnemyAnimState.Dead,
            RunSpeed = heavy ? 2.8f : 3.4f,
            Rig = body.Rig,
        };
        var aim = root.AddComponent<AimSolver>();
        aim.Bone = body.Chest;

        var receiver = root.AddComponent<CharacterDamageReceiver>();
        receiver.MaxHitPoints = heavy ? 180 : 100;
        receiver.HitPoints = receiver.MaxHitPoints;

        var ai = root.AddComponent<EnemyAI>();
        ai.Faction = faction;
        ai.EyeHeight = body.EyeHeight;
        ai.HeadBone = body.Head;
        ai.ChestBone = body.Torso;
        ai.Muzzle = body.Muzzle;
        ai.Animator = animator;
        ai.Receiver = receiver;
        ai.Controller = capsule;
        ai.WalkSpeed = heavy ? 1.3f : 1.6f;
        ai.RunSpeed = heavy ? 2.8f : 3.4f;
        ai.ShootRange = heavy ? 10f : 14f;
        ai.ShootDelay = heavy ? 0.4f : 0.3f;
        ai.ShotDuration = heavy ? 0.7f : 0.5f;
        receiver.Ai = ai;
        receiver.Ragdoll = ragdoll;
        foreach (var part in body.Parts)
        {
            part.Ai = ai;
            part.Character = receiver;
        }

        // The character's voice and gun sound, whichever gun it carries.
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MinDistance = 4f;
        audio.MaxDistance = 80f;

        if (withDefaultGun)
        {
            var rifle = root.AddComponent<EnemyRifle>();
            rifle.BurstShots = heavy ? 6 : 3;
            rifle.Damage = heavy ? 3f : 4f;
            rifle.Inaccuracy = heavy ? 0.6f : 0.45f;
            rifle.Muzzle = body.Muzzle;
            rifle.Tracer = body.Muzzle.GameObject.AddComponent<TracerLine>();
            rifle.Tracer.FadeSeconds = 0.08f;
            var flash = body.Muzzle.GameObject.AddComponent<ParticleBurst>();
            flash.BurstCount = 6;
            flash.Lifetime = 0.06f;
            flash.LifetimeSpread = 0.02f;
            flash.Speed = 2f;
            flash.ConeAngle = 20f;
            flash.Gravity = Vector3.Zero;
            flash.StartSize = 0.09f;
            flash.EndSize = 0.02f;
            rifle.MuzzleFlash = flash;
            rifle.Audio = audio;
            rifle.ShotSound = heavy ? SynthClips.RifleShot : SynthClips.PistolShot;
            ai.Weapon = rifle;
        }
        return ai;
    }
}
