using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Draws what a shot leaves in the air and on the walls: bullet tracers, impact puffs chosen by the
/// surface, and muzzle flashes. Sits on the player's weapon object; the enemies' guns borrow it too.
/// Everything comes from pools built when the component wakes, so firing allocates nothing.
/// </summary>
public sealed class WeaponEffects : Component
{
    /// <summary>
    /// A gun's muzzle flash: a short, gravity-free cone of hot sparks under a muzzle, seeded so the
    /// same shot looks the same every run.
    /// </summary>
    public static ParticleBurst CreateMuzzleFlash(Transform muzzle, string name, int particles, float lifetime, float speed, float startSize, uint seed, int layer = 0)
    {
        var flash = new GameObject(name, muzzle) { Layer = layer };
        var burst = flash.AddComponent<ParticleBurst>();
        burst.BurstCount = particles;
        burst.MaxParticles = particles;
        burst.Lifetime = lifetime;
        burst.LifetimeSpread = lifetime * 0.4f;
        burst.Speed = speed;
        burst.ConeAngle = 25f;
        burst.Gravity = Vector3.Zero;
        burst.StartSize = startSize;
        burst.EndSize = 0.01f;
        burst.StartColor = new Color(1f, 0.9f, 0.5f);
        burst.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        burst.SetSeed(seed);
        return burst;
    }

    private const int SurfaceCount = 6;
    private const float TracerReach = 300f;

    private TracerLine[] _tracers = Array.Empty<TracerLine>();
    private int _nextTracer;
    private readonly ParticleBurst[][] _impacts = new ParticleBurst[SurfaceCount][];
    private readonly int[] _nextImpact = new int[SurfaceCount];
    private AudioSource? _impactAudio;

    /// <summary>Tracers kept ready; the oldest one is reused when all are showing.</summary>
    public int TracerPoolSize { get; set; } = 12;

    /// <summary>Impact puffs kept ready per surface.</summary>
    public int ImpactPoolSize { get; set; } = 6;

    /// <summary>Layers a tracer's far end is found on.</summary>
    public int TracerMask { get; set; } = Physics.DefaultRaycastLayers & ~(1 << FirstPersonLayers.PlayerBody) & ~(1 << FirstPersonLayers.LeanCollider);

    /// <summary>Played where a bullet lands; a synthesised tick until the game sets its own.</summary>
    public AudioClip? ImpactSound { get; set; } = SynthClips.Impact;

    /// <summary>Tracers drawn so far.</summary>
    public int TracersDrawn { get; private set; }

    /// <summary>Impact effects spawned so far, per surface.</summary>
    public int ImpactsSpawned { get; private set; }

    /// <summary>The surface of the last impact.</summary>
    public SurfaceKind LastImpactSurface { get; private set; }

    protected override void Awake()
    {
        var pool = new GameObject("Effects Pool");
        _tracers = new TracerLine[Math.Max(1, TracerPoolSize)];
        for (var i = 0; i < _tracers.Length; i++)
        {
            var go = new GameObject($"Tracer {i}", pool.Transform);
            var line = go.AddComponent<TracerLine>();
            line.FadeSeconds = 0.08f;
            line.Width = 0.015f;
            line.Hide();
            _tracers[i] = line;
        }
        for (var s = 0; s < SurfaceCount; s++)
        {
            var kind = (SurfaceKind)s;
            var set = new ParticleBurst[Math.Max(1, ImpactPoolSize)];
            for (var i = 0; i < set.Length; i++)
            {
                var go = new GameObject($"Impact {kind} {i}", pool.Transform);
                var burst = go.AddComponent<ParticleBurst>();
                StyleImpact(burst, kind);
                burst.SetSeed((uint)((s * 97) + i + 1));
                set[i] = burst;
            }
            _impacts[s] = set;
        }
        _impactAudio = pool.AddComponent<AudioSource>();
        _impactAudio.SpatialBlend = 1f;
    }

    /// <summary>
    /// Draws a bullet's streak from <paramref name="origin"/> along <paramref name="direction"/> to the
    /// first thing it meets (or far away). <paramref name="startOffset"/> slides the start along the
    /// direction (negative starts behind the muzzle); <paramref name="spreadDegrees"/> tips the streak
    /// by up to that much; a player's streak is drawn thinner, as it is seen end on.
    /// </summary>
    public void BulletTracer(Vector3 direction, Vector3 origin, float startOffset = 0f, float spreadDegrees = 0f, bool playerShot = false)
    {
        if (direction.LengthSquared() < 1e-8f || _tracers.Length == 0)
        {
            return;
        }
        var dir = Vector3.Normalize(direction);
        if (spreadDegrees > 0f)
        {
            var tilt = Quaternion.CreateFromYawPitchRoll(
                GameRandom.Range(-spreadDegrees, spreadDegrees) * Mathf.Deg2Rad,
                GameRandom.Range(-spreadDegrees, spreadDegrees) * Mathf.Deg2Rad,
                0f);
            dir = Vector3.Transform(dir, tilt);
        }
        var from = origin + (dir * startOffset);
        var to = Physics.Raycast(origin, dir, out var hit, TracerReach, TracerMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : origin + (dir * TracerReach);
        var line = _tracers[_nextTracer];
        _nextTracer = (_nextTracer + 1) % _tracers.Length;
        line.Width = playerShot ? 0.01f : 0.02f;
        line.Fire(from, to);
        TracersDrawn++;
    }

    /// <summary>
    /// Throws the impact puff of the hit surface at <paramref name="point"/>, facing out along
    /// <paramref name="normal"/>, with the impact tick. A melee hit makes a smaller puff.
    /// </summary>
    public void ImpactEffects(Collider collider, Vector3 point, bool hitByNpc, bool isMelee, Vector3 normal)
    {
        if (collider is null)
        {
            return;
        }
        var kind = SurfaceMaterial.Of(collider);
        var set = _impacts[(int)kind];
        var burst = set[_nextImpact[(int)kind]];
        _nextImpact[(int)kind] = (_nextImpact[(int)kind] + 1) % set.Length;
        var facing = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        burst.Transform.SetPositionAndRotation(point + (facing * 0.01f), Mathf.LookRotation(facing, MathF.Abs(facing.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        burst.BurstCount = isMelee ? 6 : kind == SurfaceKind.Flesh ? 18 : 12;
        burst.Play();
        LastImpactSurface = kind;
        ImpactsSpawned++;
        if (_impactAudio is not null && ImpactSound is not null && _impactAudio.IsActiveAndEnabled)
        {
            _impactAudio.Transform.Position = point;
            _impactAudio.PlayOneShot(ImpactSound, isMelee ? 0.4f : hitByNpc ? 0.5f : 0.7f);
        }
    }

    private static void StyleImpact(ParticleBurst burst, SurfaceKind kind)
    {
        burst.MaxParticles = 24;
        burst.ConeAngle = 40f;
        burst.Lifetime = 0.5f;
        burst.LifetimeSpread = 0.15f;
        switch (kind)
        {
            case SurfaceKind.Flesh:
                burst.StartColor = new Color(0.7f, 0.05f, 0.05f);
                burst.EndColor = new Color(0.35f, 0f, 0f, 0f);
                burst.Look = MaterialLook.Standard;
                burst.Speed = 2.5f;
                break;
            case SurfaceKind.Metal:
                burst.StartColor = new Color(1f, 0.9f, 0.5f);
                burst.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
                burst.Look = MaterialLook.Glow;
                burst.Speed = 6f;
                burst.StartSize = 0.03f;
                break;
            case SurfaceKind.Wood:
                burst.StartColor = new Color(0.55f, 0.38f, 0.2f);
                burst.EndColor = new Color(0.4f, 0.3f, 0.2f, 0f);
                burst.Look = MaterialLook.Standard;
                burst.Speed = 3f;
                break;
            case SurfaceKind.Dirt:
                burst.StartColor = new Color(0.45f, 0.35f, 0.25f);
                burst.EndColor = new Color(0.5f, 0.45f, 0.4f, 0f);
                burst.Look = MaterialLook.Standard;
                burst.Speed = 2f;
                burst.Gravity = new Vector3(0f, -4f, 0f);
                break;
            case SurfaceKind.Stone:
                burst.StartColor = new Color(0.6f, 0.6f, 0.58f);
                burst.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
                burst.Look = MaterialLook.Standard;
                burst.Speed = 3.5f;
                break;
            default:
                burst.StartColor = new Color(0.75f, 0.73f, 0.7f);
                burst.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
                burst.Look = MaterialLook.Standard;
                burst.Speed = 3f;
                break;
        }
    }
}
