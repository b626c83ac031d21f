using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

/// <summary>A floor in a seeded headless world, with helpers to place a player, enemies and walls.</summary>
internal sealed class FightScene : IDisposable
{
    /// <summary>A frame length that adds up exactly in binary, so frame times are predictable.</summary>
    public const float Frame = 1f / 64f;

    public FightScene(int seed = 7)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
    }

    public HeadlessHost Host { get; }

    public float GameTime => Host.World.Time.GameTime;

    public static BoxCollider Box(string name, Vector3 centre, Vector3 size, int layer = FirstPersonLayers.World)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A stand-in player: the target marker, a body capsule on layer 11 and a receiver that writes hits down.</summary>
    public PlayerTarget Player(Vector3 feet, out RecordingReceiver receiver)
    {
        var go = new GameObject("Player") { Layer = FirstPersonLayers.PlayerBody };
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        receiver = go.AddComponent<RecordingReceiver>();
        var target = go.AddComponent<PlayerTarget>();
        target.Receiver = receiver;
        return target;
    }

    /// <summary>An enemy of a kind at a place, facing along a yaw; its gun writes down when it fires.</summary>
    public EnemyAI Enemy(EnemyKind kind, Vector3 feet, float yawDegrees, out RecordingWeapon weapon)
    {
        var root = EnemyTemplates.Create(kind, withDefaultGun: false).Instantiate(feet, Mathf.Euler(0f, yawDegrees, 0f));
        var ai = root.GetComponent<EnemyAI>()!;
        weapon = root.AddComponent<RecordingWeapon>();
        ai.Weapon = weapon;
        return ai;
    }

    public WaypointGroup Route(params Vector3[] points)
    {
        var group = new GameObject("Route").AddComponent<WaypointGroup>();
        foreach (var p in points)
        {
            group.AddPoint(p);
        }
        return group;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A receiver that keeps every blow it is given.</summary>
internal sealed class RecordingReceiver : Component, IDamageReceiver
{
    public List<DamageInfo> Hits { get; } = new();

    public void ApplyDamage(in DamageInfo damage) => Hits.Add(damage);
}

/// <summary>A gun that writes down the game time of every attack it is asked to fire.</summary>
internal sealed class RecordingWeapon : Component, IEnemyWeapon
{
    public List<float> FireTimes { get; } = new();

    public void Fire() => FireTimes.Add(Time.GameTime);
}
