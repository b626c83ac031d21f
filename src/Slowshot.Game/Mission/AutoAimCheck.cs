using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// The game's auto-shoot check for a weapon without the kill replay (the cover mode's rifles): on
/// every n-th frame, while the auto-aim toggle is on, it fires once when the view rests on an enemy's
/// body part. The replay's own check (on the sniper modes' weapons) follows the same rule.
/// </summary>
public sealed class AutoAimCheck : IAutoShootCheck
{
    private int _frames;

    /// <summary>Every how many frames the view is tested (2, as the replay's check does).</summary>
    public int Frequency { get; set; } = 2;

    /// <summary>Puts this check on every weapon of the list that has none of its own yet.</summary>
    public static void AddTo(WeaponList? list)
    {
        if (list is null)
        {
            return;
        }
        for (var i = 0; i < list.Weapons.Count; i++)
        {
            list.Weapons[i].AutoShootCheck ??= new AutoAimCheck();
        }
    }

    public void LookForAutoShoot(Weapon weapon)
    {
        _frames++;
        if (Frequency <= 0 || _frames % Frequency != 0)
        {
            return;
        }
        FireIfOnEnemy(weapon, weapon.ViewCamera ?? weapon.Owner?.MainCamera);
    }

    /// <summary>
    /// The rule itself: with the toggle on, a ray along the view that first meets a body part of an
    /// enemy (not of the player's side) fires the weapon once and stops a sprint. True when it fired.
    /// </summary>
    public static bool FireIfOnEnemy(Weapon weapon, Camera? view)
    {
        if (!AutoShootController.canUseAutoZoom || view is null)
        {
            return false;
        }
        if (!Physics.Raycast(view.Transform.Position, view.Transform.Forward, out var hit))
        {
            return false;
        }
        if (hit.Collider?.GetComponent<BodyPartReceiver>() is not { Ai: { } enemy } || enemy.Faction == Factions.Player)
        {
            return false;
        }
        weapon.TryFire();
        if (weapon.Owner?.Movement is { } walker)
        {
            walker.Sprinting = false;
        }
        return true;
    }
}
