using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Throws hand grenades: each throw takes one from the ammunition and launches a bouncing grenade from
/// the eyes along the view, a little upwards. The grenade list's first entry also serves the quick
/// throw (G) whatever weapon is drawn.
/// </summary>
public class GrenadeThrower : Weapon
{
    private static readonly Material _body = new("Grenade", new Color(0.25f, 0.32f, 0.2f));

    public GrenadeThrower()
    {
        Type = WeaponType.Explosive;
        BulletsPerClip = 0;
        BulletsLeft = 0;
        Ammo = 3;
        FireRate = 1f;
        FireSound = SynthClips.KnifeSwing;
    }

    /// <summary>Launch speed in metres per second.</summary>
    public float ThrowSpeed { get; set; } = 14f;

    /// <summary>Extra upward share of the throw.</summary>
    public float ThrowLift { get; set; } = 0.25f;

    public float FuseSeconds { get; set; } = 2.5f;

    public float BlastRadius { get; set; } = 6f;

    /// <summary>Damage at the centre of the blast, falling off to 0 at its edge.</summary>
    public float BlastDamage { get; set; } = 150f;

    /// <summary>Explosion force given to rigid bodies in the blast.</summary>
    public float BlastForce { get; set; } = 12f;

    /// <summary>The grenade thrown last.</summary>
    public Grenade? LastThrown { get; private set; }

    /// <summary>
    /// Grenades this thrower can have out at once: one per throw the fire rate allows within a fuse
    /// (and one on its way back), no more than it carries.
    /// </summary>
    public int GrenadesAtOnce => Math.Min(Math.Max(0, Ammo), CountWithin(FuseSeconds));

    /// <summary>Blasts this thrower's grenades can show at once.</summary>
    public int BlastsAtOnce => Math.Min(GrenadesAtOnce, CountWithin(Grenade.BlastSeconds));

    /// <summary>
    /// Fills the world's grenade pools for what this thrower can throw at once (the weapon list does it
    /// while the level loads, once the ammunition is known).
    /// </summary>
    public void FillPools() => Grenade.FillPools(GrenadesAtOnce, BlastsAtOnce);

    /// <summary>Quick throw: throws one grenade now when one is left and the fire rate allows, drawn or not.</summary>
    public bool QuickThrow()
    {
        if (Ammo <= 0 || Time.GameTime - LastShotTime < FireRate)
        {
            return false;
        }
        var drawn = State;
        State = WeaponState.Ready;
        FireOneShot();
        State = drawn;
        return true;
    }

    protected override void PerformShot()
    {
        var view = ViewCamera ?? Owner?.MainCamera;
        var origin = view is not null ? view.Transform.Position : Transform.Position;
        var forward = view is not null ? view.Transform.Forward : Transform.Forward;
        var velocity = Vector3.Normalize(forward + new Vector3(0f, ThrowLift, 0f)) * ThrowSpeed;
        LastThrown = Grenade.Spawn(origin + (forward * 0.6f), velocity, Owner?.GameObject ?? GameObject, this);
    }

    internal static Material BodyMaterial => _body;

    // Copies out at once over a span of game time: the throws the fire rate allows in it, the one at its
    // start included, and one more for a copy that is due back in the frame of a throw (it goes back at
    // the frame's end).
    private int CountWithin(float seconds) =>
        FireRate > 0f ? (int)MathF.Min(MathF.Floor(seconds / FireRate), 1_000_000f) + 2 : int.MaxValue;
}
