using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A thrown grenade: a small bouncing rigid body that explodes when its fuse burns down (game time),
/// hurting every damage receiver within the blast radius with damage that falls off with distance, and
/// throwing rigid bodies outwards. Grenades, their blasts and the blasts' sounds come from pools, filled
/// while the level loads (<see cref="FillPools"/>); a grenade goes back to its pool as it explodes, its
/// blast when the blast is over and the sound when the sound ends.
/// </summary>
public sealed class Grenade : Component, IPooledReset
{
    private const float DefaultFuseSeconds = 2.5f;
    private const float DefaultRadius = 6f;
    private const float DefaultMaximumDamage = 150f;
    private const float DefaultForce = 12f;

    /// <summary>Game seconds the blast's light and sparks show.</summary>
    public const float BlastSeconds = 1.5f;

    private static readonly Collider[] _overlaps = new Collider[128];
    // Room for a receiver per collider the blast can meet, so a blast among many bodies grows nothing.
    private static readonly List<IDamageReceiver> _struck = new(_overlaps.Length);

    /// <summary>The live grenade as thrown.</summary>
    public static Prefab Template { get; } = new("Grenade", BuildGrenade);

    /// <summary>A blast's sparks and flash of light.</summary>
    public static Prefab BlastTemplate { get; } = new("Grenade Blast", BuildBlast);

    public float FuseSeconds { get; set; } = DefaultFuseSeconds;

    public float Radius { get; set; } = DefaultRadius;

    /// <summary>Damage at the centre; at distance d it is this × (1 − d / radius).</summary>
    public float MaximumDamage { get; set; } = DefaultMaximumDamage;

    public float Force { get; set; } = DefaultForce;

    /// <summary>Who threw it (the damage's attacker).</summary>
    public GameObject? Thrower { get; set; }

    public AudioClip? ExplosionSound { get; set; } = SynthClips.Explosion;

    public bool Exploded { get; private set; }

    /// <summary>How many damage receivers the blast hurt.</summary>
    public int ReceiversStruck { get; private set; }

    /// <summary>
    /// Fills the world's pools for <paramref name="grenades"/> grenades in the air and
    /// <paramref name="blasts"/> blasts (and their sounds) at once; while the level loads, so that a throw
    /// in play builds nothing.
    /// </summary>
    public static void FillPools(int grenades, int blasts)
    {
        PrefabPool.Of(Template).Fill(grenades);
        PrefabPool.Of(BlastTemplate).Fill(blasts);
        PrefabPool.Of(AudioSource.OneShotTemplate).Fill(blasts);
    }

    /// <summary>Makes a live grenade at a point, flying at a velocity (from the world's pool).</summary>
    public static Grenade Spawn(Vector3 position, Vector3 velocity, GameObject? thrower, GrenadeThrower? from)
    {
        var go = PrefabPool.Of(Template).Take(position);
        go.GetComponent<Rigidbody>()!.Velocity = velocity;
        var grenade = go.GetComponent<Grenade>()!;
        // What its last life came to stays readable in the pool, until it is thrown again.
        grenade.Exploded = false;
        grenade.ReceiversStruck = 0;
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

    // The fuse's delayed call is bound as the pool builds the grenade, so a throw binds nothing.
    protected override void Awake() => PrepareInvoke(nameof(Explode));

    protected override void Start() => Invoke(nameof(Explode), FuseSeconds);

    void IPooledReset.OnReturnedToPool()
    {
        FuseSeconds = DefaultFuseSeconds;
        Radius = DefaultRadius;
        MaximumDamage = DefaultMaximumDamage;
        Force = DefaultForce;
        Thrower = null;
        ExplosionSound = SynthClips.Explosion;
    }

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
            if (receiver is null || StruckAlready(receiver))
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
            AudioSource.PlayClipAtPoint(ExplosionSound, centre, PrefabPool.Of(AudioSource.OneShotTemplate));
        }
        SpawnBlastEffect(centre);
        PrefabPool.ReturnOrDestroy(GameObject);
    }

    // By reference, as the receivers are told apart (a list's own search makes a comparer at its first use).
    private static bool StruckAlready(IDamageReceiver receiver)
    {
        foreach (var struck in _struck)
        {
            if (ReferenceEquals(struck, receiver))
            {
                return true;
            }
        }
        return false;
    }

    private void SpawnBlastEffect(Vector3 centre)
    {
        var go = PrefabPool.Of(BlastTemplate).Take(centre);
        var burst = go.GetComponent<ParticleBurst>()!;
        burst.SetSeed(7u);
        burst.Play();
        go.GetComponent<Light>()!.Range = Radius * 2f;
    }

    private static void BuildGrenade(GameObject go)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.Material = GrenadeThrower.BodyMaterial;
        go.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Bounciness = 0.45f;
        body.Friction = 0.6f;
        go.AddComponent<Grenade>();
    }

    private static void BuildBlast(GameObject go)
    {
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
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Intensity = 4f;
        light.Range = DefaultRadius * 2f;
        go.AddComponent<GrenadeBlast>();
    }
}

/// <summary>Sends a grenade's blast back to its pool when it has shown for <see cref="Grenade.BlastSeconds"/> of game time.</summary>
public sealed class GrenadeBlast : Component
{
    /// <summary>Puts the blast away.</summary>
    public void PutAway() => PrefabPool.ReturnOrDestroy(GameObject);

    // Bound as the pool builds the blast, so the first blast in play binds nothing.
    protected override void Awake() => PrepareInvoke(nameof(PutAway));

    protected override void OnEnable() => Invoke(nameof(PutAway), Grenade.BlastSeconds);
}
