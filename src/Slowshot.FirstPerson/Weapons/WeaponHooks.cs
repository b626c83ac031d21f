using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>Takes part in a gun's hit handling: the game's bullet-time trigger sits behind it.</summary>
public interface IRayHitHandler
{
    /// <summary>
    /// Runs once per ray of the gun's shot that hits something, before the damage is applied (see
    /// <see cref="Gun.RayHitHandler"/>). Return true to take the hit over: the gun then applies no
    /// damage and spawns no impact effects for it.
    /// </summary>
    bool HandleRayHit(Gun gun, in RaycastHit hit, Vector3 direction, bool secondCast);
}

/// <summary>Replaces a weapon's auto-shoot check (see <see cref="Weapon.AutoShootCheck"/>).</summary>
public interface IAutoShootCheck
{
    /// <summary>Runs first in the weapon's after-frame step, every frame while the weapon is drawn.</summary>
    void LookForAutoShoot(Weapon weapon);
}
