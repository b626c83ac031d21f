using System.Collections;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The knife: a swing that strikes what is within arm's reach in front of the view, with the melee
/// damage, a short moment after the swing starts. Needs no ammunition.
/// </summary>
public class Knife : Weapon
{
    private static readonly WaitForSeconds _recover = new(0.15f);

    public Knife()
    {
        Type = WeaponType.Assault;
        UsesAmmo = false;
        BulletsPerClip = 0;
        Ammo = 0;
        BulletsLeft = 0;
        FireRate = 0.6f;
        MeleeDamage = 60f;
        FireSound = SynthClips.KnifeSwing;
    }

    /// <summary>How far the blade reaches from the eyes, in metres.</summary>
    public float Reach { get; set; } = 1.8f;

    /// <summary>Seconds from the start of the swing to the strike.</summary>
    public float StrikeDelay { get; set; } = 0.12f;

    /// <summary>The layers the blade can strike.</summary>
    public int StrikeMask { get; set; } = Gun.DefaultSightMask;

    /// <summary>Strikes that met something.</summary>
    public int Strikes { get; private set; }

    protected override void PerformShot() => StartCoroutine(Swing());

    private IEnumerator Swing()
    {
        MeleeActive = true;
        yield return Wait(StrikeDelay);
        var view = ViewCamera ?? Owner?.MainCamera;
        var origin = view is not null ? view.Transform.Position : Transform.Position;
        var direction = view is not null ? view.Transform.Forward : Transform.Forward;
        if (Physics.SphereCast(origin, 0.1f, direction, out var hit, Reach, StrikeMask, QueryTriggerInteraction.Ignore) && hit.Collider is { } collider)
        {
            Strikes++;
            var receiver = collider.GetComponent<IDamageReceiver>() ?? collider.GetComponentInParent<IDamageReceiver>();
            receiver?.ApplyDamage(new DamageInfo(ShotDamage, Owner?.GameObject ?? GameObject, true, hit.Point, direction, FromPlayer: true));
            Owner?.WeaponEffects?.ImpactEffects(collider, hit.Point, false, true, hit.Normal);
        }
        yield return _recover;
        MeleeActive = false;
    }
}
