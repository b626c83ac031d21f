using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Combat;

/// <summary>A seeded headless world with a floor and the mission's effect pools, and helpers to add fighters and targets.</summary>
internal sealed class CombatScene : IDisposable
{
    /// <summary>A frame length that adds up exactly in binary, so frame times are predictable.</summary>
    public const float Frame = 1f / 64f;

    public CombatScene(int seed = 11, bool pools = true)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        if (pools)
        {
            Pools = CombatPools.Create();
        }
    }

    public HeadlessHost Host { get; }

    public ImpactsPoolManager? Pools { get; }

    public float GameTime => Host.World.Time.GameTime;

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public static GameObject Box(string name, Vector3 centre, Vector3 size, int layer = FirstPersonLayers.World)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A thin wall across the z axis whose near face is at <paramref name="nearZ"/>.</summary>
    public static GameObject WallAt(float nearZ, int layer = FirstPersonLayers.World, float thickness = 0.1f, float y = 1f) =>
        Box($"Wall {nearZ}", new Vector3(0f, y, nearZ + (thickness / 2f)), new Vector3(6f, 4f, thickness), layer);

    public FirstPersonPlayer Player(Vector3 feet, float yaw = 0f) => PlayerFactory.Create(feet, yaw);

    /// <summary>An armed enemy that watches and shoots only when told (no attacks or moves of its own).</summary>
    public NPCAttack Gunner(EnemyKind kind, Vector3 feet, float yaw, bool attacks = false)
    {
        var root = CombatEnemies.Create(kind).Instantiate(feet, Mathf.Euler(0f, yaw, 0f));
        var gun = root.GetComponent<NPCAttack>()!;
        var ai = root.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        ai.RunSpeed = 0f;
        ai.WalkSpeed = 0f;
        if (!attacks)
        {
            ai.AttackAngle = -1f;
        }
        return gun;
    }

    /// <summary>Runs frames until the gun's brain sees its target, then stops its looking so the scene can change under it.</summary>
    public void SeeTarget(NPCAttack gun)
    {
        var ai = gun.AIComponent!;
        Assert.True(Host.RunUntil(() => ai.TargetVisible, 120, Frame), "the enemy never saw its target");
        ai.SightInterval = 1e6f;
        Step();
    }

    /// <summary>Takes a bullet from the pool and sends it from a point along a direction.</summary>
    public Projectile Shoot(Vector3 from, Vector3 direction, float speed = 10f, float damage = 5f, GameObject? sender = null)
    {
        var bullet = Pools!.GetPrefab((int)ImpactObjects.SpawnBullet)!;
        var projectile = bullet.GetComponent<Projectile>()!;
        projectile.Speed = speed;
        projectile.bodyHitdamage = damage;
        projectile.damageSender = sender;
        bullet.Transform.SetPositionAndRotation(from, Mathf.LookRotation(direction));
        bullet.SetActive(true);
        return projectile;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A receiver that keeps every blow it is given.</summary>
internal sealed class RecordingReceiver : Component, IDamageReceiver
{
    public List<DamageInfo> Hits { get; } = new();

    public void ApplyDamage(in DamageInfo damage) => Hits.Add(damage);
}
