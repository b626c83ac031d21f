using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A firearm (sniper rifle, assault rifle, pistol): each shot is a ray from the view through the
/// sight layers, tipped by a spread that grows while firing and recovers, with a view kick. A collider
/// marked <see cref="ShotPassThrough"/> lets the shot on: a second cast continues behind it.
/// </summary>
public class Gun : Weapon
{
    private const float PassThroughStep = 0.02f;

    /// <summary>Every layer but ignore-ray-cast and the player's own colliders (11 and 20).</summary>
    public const int DefaultSightMask = Physics.DefaultRaycastLayers & ~(1 << FirstPersonLayers.PlayerBody) & ~(1 << FirstPersonLayers.LeanCollider);

    /// <summary>The layers a shot can hit.</summary>
    public int SightMask { get; set; } = DefaultSightMask;

    /// <summary>Longest shot, in metres.</summary>
    public float Range { get; set; } = 500f;

    /// <summary>Spread of a first shot, in degrees either way.</summary>
    public float BaseSpread { get; set; } = 0.4f;

    /// <summary>Spread added by each shot, and the most it grows to.</summary>
    public float SpreadPerShot { get; set; } = 0.5f;

    public float MaximumSpread { get; set; } = 4f;

    /// <summary>Degrees of spread lost per second of game time once the firing stops.</summary>
    public float SpreadRecovery { get; set; } = 5f;

    /// <summary>The spread is scaled by this while looking through the scope.</summary>
    public float ZoomedSpreadScale { get; set; } = 0.1f;

    /// <summary>View kick of one shot: upwards, and a random sideways share of it.</summary>
    public float RecoilKick { get; set; } = 0.8f;

    public float RecoilSideways { get; set; } = 0.25f;

    /// <summary>Push given to a rigid body that is hit.</summary>
    public float Force { get; set; } = 4f;

    /// <summary>The extra spread the next shot carries now, in degrees.</summary>
    public float CurrentSpread { get; private set; }

    /// <summary>Ray hits handled so far (both casts).</summary>
    public int HitsLanded { get; private set; }

    /// <summary>The last hit's collider, for the crosshair and tests.</summary>
    public Collider? LastHitCollider { get; private set; }

    /// <summary>The spread of the next shot, in degrees, the zoom included.</summary>
    public float EffectiveSpread => (BaseSpread + CurrentSpread) * (Owner is { Zoomed: true } ? ZoomedSpreadScale : 1f);

    /// <summary>Applies a hit's damage to the receiver on the hit collider (or its parents), as the player's.</summary>
    public void ApplyHitDamage(in RaycastHit hit, float damage, Vector3 direction)
    {
        var collider = hit.Collider;
        if (collider is null || collider.IsDestroyed)
        {
            return;
        }
        var receiver = collider.GetComponent<IDamageReceiver>() ?? collider.GetComponentInParent<IDamageReceiver>();
        receiver?.ApplyDamage(new DamageInfo(damage, Owner?.GameObject ?? GameObject, MeleeActive, hit.Point, direction, FromPlayer: true, Force: Force));
    }

    protected override void PerformShot()
    {
        var view = ViewCamera ?? Owner?.MainCamera;
        var origin = view is not null ? view.Transform.Position : Transform.Position;
        var forward = view is not null ? view.Transform.Forward : Transform.Forward;
        var up = view is not null ? view.Transform.Up : Vector3.UnitY;
        var direction = Spread(forward, up, EffectiveSpread);
        var effects = Owner?.WeaponEffects;
        effects?.BulletTracer(direction, Muzzle is not null ? Muzzle.Position : origin, 0f, 0f, true);
        CastShot(origin, direction, Range, secondCast: false);
        CurrentSpread = MathF.Min(MaximumSpread, CurrentSpread + SpreadPerShot);
        Owner?.Look?.AddRecoil(RecoilKick, GameRandom.Range(-RecoilSideways, RecoilSideways));
    }

    /// <summary>
    /// The game's handler of this gun's ray hits, asked by <see cref="HandleRayHit"/> (a component on
    /// the weapon, where the game keeps its bullet-time trigger); none handles every hit as usual.
    /// </summary>
    public IRayHitHandler? RayHitHandler { get; set; }

    /// <summary>
    /// Runs once per ray of a shot that hits something, before its damage is applied, with the hit,
    /// the shot's direction and whether this is the second cast behind a pass-through collider.
    /// Return true to take the hit over: the damage and the impact effects are held back (the game
    /// replays a killing sniper shot and applies the damage with <see cref="ApplyHitDamage"/> when the
    /// bullet arrives). The push and the hit count follow either way. The base asks
    /// <see cref="RayHitHandler"/>.
    /// </summary>
    protected virtual bool HandleRayHit(in RaycastHit hit, Vector3 direction, bool secondCast) =>
        RayHitHandler is not null && RayHitHandler.HandleRayHit(this, hit, direction, secondCast);

    protected override void Update()
    {
        base.Update();
        if (Time.GameTime - LastShotTime > FireRate * 1.5f)
        {
            CurrentSpread = MathF.Max(0f, CurrentSpread - (SpreadRecovery * Time.DeltaTime));
        }
    }

    private void CastShot(Vector3 origin, Vector3 direction, float range, bool secondCast)
    {
        if (!Physics.Raycast(origin, direction, out var hit, range, SightMask, QueryTriggerInteraction.Ignore))
        {
            return;
        }
        ProcessHit(hit, direction, secondCast);
        if (!secondCast && hit.Collider is { } c && c.GetComponent<ShotPassThrough>() is not null)
        {
            var from = hit.Point + (direction * PassThroughStep);
            CastShot(from, direction, range - hit.Distance - PassThroughStep, secondCast: true);
        }
    }

    private void ProcessHit(in RaycastHit hit, Vector3 direction, bool secondCast)
    {
        HitsLanded++;
        LastHitCollider = hit.Collider;
        var takenOver = HandleRayHit(hit, direction, secondCast);
        if (!takenOver)
        {
            ApplyHitDamage(hit, ShotDamage, direction);
        }
        var body = hit.Rigidbody;
        if (body is not null && !body.IsKinematic)
        {
            body.AddForceAtPosition(direction * Force, hit.Point, ForceMode.Impulse);
        }
        if (!takenOver && !secondCast && hit.Collider is { IsDestroyed: false } collider && Owner?.WeaponEffects is { } effects)
        {
            effects.ImpactEffects(collider, hit.Point, false, MeleeActive, hit.Normal);
        }
    }

    /// <summary>Tips a direction by a random angle of up to <paramref name="degrees"/> in a disc around it.</summary>
    private static Vector3 Spread(Vector3 forward, Vector3 up, float degrees)
    {
        if (degrees <= 0f)
        {
            return forward;
        }
        var disc = GameRandom.InsideUnitCircle * degrees;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var tilt = Quaternion.CreateFromAxisAngle(up, disc.X * Mathf.Deg2Rad) * Quaternion.CreateFromAxisAngle(right, disc.Y * Mathf.Deg2Rad);
        return Vector3.Normalize(Vector3.Transform(forward, tilt));
    }
}
