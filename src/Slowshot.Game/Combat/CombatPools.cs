using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// The fire-fight effects of a mission scene for the impact pool: one template per
/// <see cref="ImpactObjects"/> kind, in the kind's order — chips on concrete, dust on dirt, sparks on
/// metal, splinters on wood, chips on stone, blood on flesh, tracers, muzzle flashes, the enemy bullet
/// (a small glowing tracer round) and pooled sound emitters — and the ring of bullet-impact sounds.
/// </summary>
public static class CombatPools
{
    /// <summary>Copies of each surface impact.</summary>
    public const int ImpactPoolSize = 12;

    /// <summary>Copies of the tracer and the muzzle flash.</summary>
    public const int FlashPoolSize = 12;

    /// <summary>
    /// Enemy bullets: a burst-fire brain alone puts 51 in the air in one sequence, and the enemies'
    /// guns draw from the same ring.
    /// </summary>
    public const int BulletPoolSize = 64;

    /// <summary>Pooled sound emitters (shot sounds of the brain, bullets' launch sounds).</summary>
    public const int SoundEmitterPoolSize = 16;

    /// <summary>Positioned sources in the bullet-impact sound ring.</summary>
    public const int ImpactSoundCount = 4;

    /// <summary>
    /// Makes a pool manager object and fills it. Call it while building the scene, before its first
    /// frame: the manager makes its copies then. <paramref name="playerCapsule"/> is the player's body
    /// collider, which pooled copies that carry a collider must not bump into.
    /// </summary>
    public static ImpactsPoolManager Create(Collider? playerCapsule = null, Transform? parent = null)
    {
        var go = parent is null ? new GameObject("Impacts Pool") : new GameObject("Impacts Pool", parent);
        var manager = go.AddComponent<ImpactsPoolManager>();
        manager.FPSWalkerCapsule = playerCapsule;
        Fill(manager);
        return manager;
    }

    /// <summary>
    /// Fills an empty registry with an entry for every <see cref="ImpactObjects"/> kind, in order, and
    /// gives a manager without impact sounds its ring of sources. Entries already there are kept; the
    /// missing kinds are appended after them.
    /// </summary>
    public static void Fill(ImpactsPoolManager manager)
    {
        var registry = manager.objRegistry;
        var kinds = (int)ImpactObjects.SpawnBullet + 1;
        for (var kind = registry.Count; kind < kinds; kind++)
        {
            registry.Add(EntryFor((ImpactObjects)kind));
        }
        if (manager.bulletImpactSounds.Length == 0)
        {
            manager.bulletImpactSounds = ImpactSounds(manager.Transform);
        }
    }

    /// <summary>The pool entry of one kind: its template and how many copies.</summary>
    public static ObjectPoolEntry EntryFor(ImpactObjects kind) => kind switch
    {
        ImpactObjects.BulletTracers => new ObjectPoolEntry { template = Tracer(), poolSize = FlashPoolSize },
        ImpactObjects.MuzzleFlash => new ObjectPoolEntry { template = MuzzleFlash(), poolSize = FlashPoolSize },
        ImpactObjects.AudioSources => new ObjectPoolEntry { template = SoundEmitter(), poolSize = SoundEmitterPoolSize },
        ImpactObjects.SpawnBullet => new ObjectPoolEntry { template = EnemyBullet(), poolSize = BulletPoolSize },
        _ => new ObjectPoolEntry { template = Impact(kind), poolSize = ImpactPoolSize },
    };

    /// <summary>The enemy bullet: a short glowing streak with a faint light and a launch crack.</summary>
    public static Prefab EnemyBullet() => new("Enemy Bullet", go =>
    {
        // No collider: it feels its way by ray, and neither the player's shots nor anyone's body bump into it.
        go.Layer = 2;
        var projectile = go.AddComponent<Projectile>();
        projectile.projectileLaunchSounds = new[] { SynthClips.RifleShot, SynthClips.PistolShot };
        var audio = go.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        var round = new GameObject("Tracer Round", go.Transform);
        round.Transform.LocalScale = new Vector3(0.035f, 0.035f, 0.55f);
        round.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        var renderer = round.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = new Material("Enemy tracer round", new Color(1f, 0.78f, 0.35f), MaterialLook.Glow)
        {
            Emission = new Color(1f, 0.6f, 0.2f),
        };
        var glow = go.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.7f, 0.3f);
        glow.Intensity = 0.6f;
        glow.Range = 2f;
    });

    private static Prefab Impact(ImpactObjects kind) => new($"Impact {kind}", go =>
    {
        var burst = go.AddComponent<ParticleBurst>();
        burst.MaxParticles = 24;
        burst.BurstCount = 12;
        burst.ConeAngle = 40f;
        burst.Lifetime = 0.5f;
        burst.LifetimeSpread = 0.15f;
        burst.SetSeed((uint)(((int)kind * 131) + 7));
        switch (kind)
        {
            case ImpactObjects.Metal:
                Style(burst, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f), MaterialLook.Glow, speed: 6f, size: 0.03f);
                break;
            case ImpactObjects.Dirt:
                Style(burst, new Color(0.45f, 0.35f, 0.25f), new Color(0.5f, 0.45f, 0.4f, 0f), MaterialLook.Standard, speed: 2f, size: 0.09f);
                burst.Gravity = new Vector3(0f, -4f, 0f);
                break;
            case ImpactObjects.Wood:
                Style(burst, new Color(0.55f, 0.38f, 0.2f), new Color(0.4f, 0.3f, 0.2f, 0f), MaterialLook.Standard, speed: 3f, size: 0.05f);
                break;
            case ImpactObjects.Stone:
                Style(burst, new Color(0.6f, 0.6f, 0.58f), new Color(0.7f, 0.7f, 0.7f, 0f), MaterialLook.Standard, speed: 3.5f, size: 0.05f);
                break;
            case ImpactObjects.Flesh:
                Style(burst, new Color(0.7f, 0.05f, 0.05f), new Color(0.35f, 0f, 0f, 0f), MaterialLook.Standard, speed: 2.5f, size: 0.06f);
                burst.BurstCount = 18;
                break;
            default:
                Style(burst, new Color(0.75f, 0.73f, 0.7f), new Color(0.8f, 0.8f, 0.8f, 0f), MaterialLook.Standard, speed: 3f, size: 0.05f);
                break;
        }
        go.AddComponent<PooledEffectLifetime>().lifetime = 1f;
    });

    private static void Style(ParticleBurst burst, Color start, Color end, MaterialLook look, float speed, float size)
    {
        burst.StartColor = start;
        burst.EndColor = end;
        burst.Look = look;
        burst.Speed = speed;
        burst.StartSize = size;
        burst.EndSize = size * 0.3f;
    }

    /// <summary>A streak along the object's forward, seen for a blink.</summary>
    private static Prefab Tracer() => new("Bullet Tracer", go =>
    {
        var streak = new GameObject("Streak", go.Transform);
        streak.Transform.LocalScale = new Vector3(0.02f, 0.02f, 2.5f);
        streak.Transform.LocalPosition = new Vector3(0f, 0f, 1.25f);
        var renderer = streak.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = new Material("Tracer streak", new Color(1f, 0.85f, 0.45f), MaterialLook.Glow) { Emission = new Color(1f, 0.7f, 0.3f) };
        go.AddComponent<PooledEffectLifetime>().lifetime = 0.06f;
    });

    /// <summary>A flash of light and a hot spark cone.</summary>
    private static Prefab MuzzleFlash() => new("Muzzle Flash", go =>
    {
        var ball = new GameObject("Flash", go.Transform);
        ball.Transform.LocalScale = new Vector3(0.14f, 0.14f, 0.22f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Material = FlashMaterial();
        var sparks = go.AddComponent<ParticleBurst>();
        sparks.BurstCount = 6;
        sparks.Lifetime = 0.06f;
        sparks.LifetimeSpread = 0.02f;
        sparks.Speed = 2f;
        sparks.ConeAngle = 20f;
        sparks.Gravity = Vector3.Zero;
        sparks.StartSize = 0.09f;
        sparks.EndSize = 0.02f;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.75f, 0.35f);
        light.Intensity = 2f;
        light.Range = 4f;
        go.AddComponent<PooledEffectLifetime>().lifetime = 0.05f;
    });

    /// <summary>The hot yellow of a muzzle flash.</summary>
    internal static Material FlashMaterial() =>
        new("Muzzle flash", new Color(1f, 0.85f, 0.4f), MaterialLook.Glow) { Emission = new Color(1f, 0.7f, 0.25f) };

    private static Prefab SoundEmitter() => new("Sound Emitter", go =>
    {
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 120f;
        go.AddComponent<PooledEffectLifetime>().lifetime = 1.5f;
    });

    private static AudioSource[] ImpactSounds(Transform parent)
    {
        var clips = new[] { SynthClips.Impact, SoundSynth.ImpactConcrete(), SoundSynth.ImpactMetal(), SoundSynth.ImpactWood() };
        var sources = new AudioSource[ImpactSoundCount];
        for (var i = 0; i < sources.Length; i++)
        {
            var go = new GameObject($"Impact Sound {i}", parent);
            var source = go.AddComponent<AudioSource>();
            source.Clip = clips[i % clips.Length];
            source.SpatialBlend = 1f;
            source.MinDistance = 2f;
            source.MaxDistance = 60f;
            source.Volume = 0.7f;
            sources[i] = source;
        }
        return sources;
    }
}
