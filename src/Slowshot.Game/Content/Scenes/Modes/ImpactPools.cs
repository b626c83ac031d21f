/*
 * Fills one pool manager with everything a fire fight spawns. Build walks the impact kinds and
 * registers a template and a pool size for each, then adds a small fixed set of impact sound
 * sources under the manager's own object. The private methods return prefabs, whose lambdas set up
 * the root object they are given. Most visual kinds go through Burst, which derives the remaining
 * particle settings from a few numbers.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The mission's pooled fire-fight effects, one entry per impact kind in the kinds' order: sparks and
/// dust for concrete, dirt sprays, metal sparks, wood splinters, stone chips, blood, tracers, muzzle
/// flashes, impact sound sources and enemy rounds.
/// </summary>
public static class ImpactPools
{
    /// <summary>
    /// Pool size for the kinds that have no entry of their own in Build's switch, that is, those
    /// drawn by Impact.
    /// </summary>
    private const int ImpactCopies = 8;

    /// <summary>
    /// A null enemyBullet is allowed: the enemy round pool then uses the plain glowing template
    /// from Round.
    /// </summary>
    public static ImpactsPoolManager Build(FirstPersonPlayer player, Prefab? enemyBullet)
    {
        var go = new GameObject("Impacts Pool Manager");
        var manager = go.AddComponent<ImpactsPoolManager>();
        manager.FPSWalkerCapsule = player.GetComponent<CharacterController>();
        // GetValues returns the kinds in ascending numeric order, not in the order of the switch
        // below, so renumbering the enum reorders the registry.
        var kinds = Enum.GetValues<ImpactObjects>();
        foreach (var kind in kinds)
        {
            // A kind without an arm here falls through to Impact, whose own default is the flesh
            // burst. A new enum member therefore shows blood until both switches know it. Enemy
            // rounds are the one entry that sets ignorePlayerCollision.
            manager.objRegistry.Add(kind switch
            {
                ImpactObjects.BulletTracers => new ObjectPoolEntry { template = Tracer(), poolSize = 12 },
                ImpactObjects.MuzzleFlash => new ObjectPoolEntry { template = Burst("Muzzle Flash", new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.05f, 0f), 10, 0.06f, 2f, 0.07f), poolSize = 8 },
                ImpactObjects.AudioSources => new ObjectPoolEntry { template = SoundSource(), poolSize = 6 },
                ImpactObjects.SpawnBullet => new ObjectPoolEntry { template = enemyBullet ?? Round(), poolSize = 16, ignorePlayerCollision = true },
                _ => new ObjectPoolEntry { template = Impact(kind), poolSize = ImpactCopies },
            });
        }

        // These four sources are separate from the pooled AudioSources kind: they are children of
        // the manager, hold the concrete clip and play at 0.6 volume with full spatial blend.
        var sounds = new AudioSource[4];
        for (var i = 0; i < sounds.Length; i++)
        {
            var source = new GameObject($"Impact Sound {i}", go.Transform).AddComponent<AudioSource>();
            source.Clip = SoundLibrary.Shared.ImpactConcrete;
            source.SpatialBlend = 1f;
            source.Volume = 0.6f;
            sounds[i] = source;
        }
        manager.bulletImpactSounds = sounds;
        return manager;
    }

    /// <summary>
    /// The end colours have zero alpha, so particles fade out as they change tint. Metal leaves the
    /// look at its default glow, which suits sparks, and is the fastest and smallest; the others
    /// pass the standard look.
    /// </summary>
    private static Prefab Impact(ImpactObjects kind) => kind switch
    {
        ImpactObjects.Concrete => Burst("Concrete Impact", new Color(0.8f, 0.78f, 0.72f), new Color(0.5f, 0.5f, 0.48f, 0f), 14, 0.5f, 3f, 0.06f, MaterialLook.Standard),
        ImpactObjects.Dirt => Burst("Dirt Impact", new Color(0.45f, 0.34f, 0.22f), new Color(0.35f, 0.27f, 0.18f, 0f), 18, 0.6f, 2.5f, 0.07f, MaterialLook.Standard),
        ImpactObjects.Metal => Burst("Metal Impact", new Color(1f, 0.9f, 0.5f), new Color(1f, 0.45f, 0.1f, 0f), 16, 0.35f, 6f, 0.03f),
        ImpactObjects.Wood => Burst("Wood Impact", new Color(0.7f, 0.52f, 0.3f), new Color(0.5f, 0.36f, 0.2f, 0f), 12, 0.55f, 3.5f, 0.05f, MaterialLook.Standard),
        ImpactObjects.Stone => Burst("Stone Impact", new Color(0.62f, 0.62f, 0.6f), new Color(0.4f, 0.4f, 0.4f, 0f), 12, 0.6f, 4f, 0.05f, MaterialLook.Standard),
        _ => Burst("Flesh Impact", new Color(0.7f, 0.05f, 0.05f), new Color(0.35f, 0f, 0f, 0f), 16, 0.45f, 2.5f, 0.06f, MaterialLook.Standard),
    };

    /// <summary>
    /// Derives the rest from count, lifetime and size. Concrete, with 14, 0.5 and 0.06, gets room
    /// for 18 particles, a lifetime spread of 0.15 and an end size of 0.018.
    /// </summary>
    private static Prefab Burst(string name, Color start, Color end, int count, float lifetime, float speed, float size, MaterialLook look = MaterialLook.Glow) =>
        new(name, root =>
        {
            var burst = root.AddComponent<ParticleBurst>();
            burst.BurstCount = count;
            burst.MaxParticles = count + 4;
            burst.Lifetime = lifetime;
            burst.LifetimeSpread = lifetime * 0.3f;
            burst.Speed = speed;
            burst.ConeAngle = 40f;
            burst.StartSize = size;
            burst.EndSize = size * 0.3f;
            burst.StartColor = start;
            burst.EndColor = end;
            burst.Look = look;
        });

    private static Prefab Tracer() => new("Bullet Tracer", root =>
    {
        var line = root.AddComponent<TracerLine>();
        line.Color = new Color(1f, 0.85f, 0.45f, 0.9f);
        line.Width = 0.015f;
        line.FadeSeconds = 0.08f;
        // Hidden last, so that a copy waiting in the pool shows no line.
        line.Hide();
    });

    /// <summary>
    /// Carries the metal clip at full spatial blend, where the manager's four fixed sources carry
    /// the concrete one.
    /// </summary>
    private static Prefab SoundSource() => new("Impact Sound Source", root =>
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = SoundLibrary.Shared.ImpactMetal;
        source.SpatialBlend = 1f;
    });

    private static Prefab Round() => new("Enemy Round", root =>
    {
        var body = root.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMesh.Capsule;
        body.Material = new Material("Enemy Round", new Color(1f, 0.8f, 0.35f), MaterialLook.Glow) { Emission = new Color(1f, 0.7f, 0.3f) };
        // Scaled four times as much along Z as across, to give a thin streak.
        root.Transform.LocalScale = new Vector3(0.03f, 0.03f, 0.12f);
    });
}
