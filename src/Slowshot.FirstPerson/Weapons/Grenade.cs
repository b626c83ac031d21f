using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A thrown grenade: a small bouncing rigid body that explodes when its fuse burns down (game time),
/// hurting every damage receiver within the blast radius with damage that falls off with distance, and
/// throwing rigid bodies outwards.
/// </summary>
public sealed class Grenade : Component
{
    private static readonly Collider[] _overlaps = new Collider[128];
    private static readonly List<IDamageReceiver> _struck = new();

    public float FuseSeconds { get; set; } = 2.5f;

    public float Radius { get; set; } = 6f;

    /// <summary>Damage at the centre; at distance d it is this × (1 − d / radius).</summary>
    public float MaximumDamage { get; set; } = 150f;

    public float Force { get; set; } = 12f;

    /// <summary>Who threw it (the damage's attacker).</summary>
    public GameObject? Thrower { get; set; }

    public AudioClip? ExplosionSound { get; set; } = SynthClips.Explosion;

    public bool Exploded { get; private set; }

    /// <summary>How many damage receivers the blast hurt.</summary>
    public int ReceiversStruck { get; private set; }

    /// <summary>Makes a live grenade at a point, flying at a velocity.</summary>
    public static Grenade Spawn(Vector3 position, Vector3 velocity, GameObject? thrower, GrenadeThrower? from)
    {
        var go = ModelBuilder.Primitive("Grenade", PrimitiveMesh.Sphere, GrenadeThrower.BodyMaterial);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Bounciness = 0.45f;
        body.Friction = 0.6f;
        body.Velocity = velocity;
        var grenade = go.AddComponent<Grenade>();
        grenade.Thrower = thrower;
        if (from is not null)
        {
            grenade.FuseSeconds = from.FuseSeconds;
            grenade.Radius = from.BlastRadius;
            grenade.MaximumDamage = from.BlastDamage;
            grenade.Force = from.BlastForce;
        }
        return grenade;
    }

    /// <summary>The damage the blast deals at a distance from its centre.</summary>
    public float DamageAt(float distance) => distance >= Radius ? 0f : MaximumDamage * (1f - (Mathf.Clamp(distance, 0f, Radius) / Radius));

    protected override void Start() => Invoke(nameof(Explode), FuseSeconds);

    /// <summary>Blows up now (the fuse calls this; a blast nearby may too).</summary>
    public void Explode()
    {
        if (Exploded)
        {
            return;
        }
        Exploded = true;
        CancelInvoke();
        var centre = Transform.Position;
        var count = Physics.OverlapSphereNonAlloc(centre, Radius, _overlaps, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        _struck.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = _overlaps[i];
            if (collider is null || collider.GameObject == GameObject)
            {
                continue;
            }
            var distance = Vector3.Distance(collider.ClosestPoint(centre), centre);
            var body = collider.AttachedRigidbody;
            if (body is not null && !body.IsKinematic && body.GameObject != GameObject)
            {
                body.AddExplosionForce(Force, centre, Radius, 1f, ForceMode.Impulse);
            }
            var receiver = collider.GetComponent<IDamageReceiver>() ?? collider.GetComponentInParent<IDamageReceiver>();
            if (receiver is null || _struck.Contains(receiver))
            {
                continue;
            }
            _struck.Add(receiver);
            var amount = DamageAt(distance);
            if (amount <= 0f)
            {
                continue;
            }
            var push = distance > 1e-4f ? Vector3.Normalize(collider.ClosestPoint(centre) - centre) : Vector3.UnitY;
            receiver.ApplyDamage(new DamageInfo(amount, Thrower, false, centre, push, FromPlayer: true, IsExplosion: true, Force: Force));
            ReceiversStruck++;
        }
        _struck.Clear();
        Array.Clear(_overlaps, 0, count);
        if (ExplosionSound is not null)
        {
            AudioSource.PlayClipAtPoint(ExplosionSound, centre);
        }
        SpawnBlastEffect(centre);
        Destroy(GameObject);
    }

    private void SpawnBlastEffect(Vector3 centre)
    {
        var go = new GameObject("Grenade Blast");
        go.Transform.Position = centre;
        var burst = go.AddComponent<ParticleBurst>();
        burst.ConeAngle = 180f;
        burst.BurstCount = 40;
        burst.MaxParticles = 40;
        burst.Speed = 8f;
        burst.Lifetime = 0.7f;
        burst.StartSize = 0.4f;
        burst.EndSize = 0.1f;
        burst.StartColor = new Color(1f, 0.75f, 0.3f);
        burst.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        burst.SetSeed(7u);
        burst.Play();
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Intensity = 4f;
        light.Range = Radius * 2f;
        Destroy(go, 1.5f);
    }
}
