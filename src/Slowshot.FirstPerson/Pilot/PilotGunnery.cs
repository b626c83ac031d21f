using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The pilot's guns: which one for the range, aiming, firing, grenades and reloading.</summary>
public sealed partial class Pilot
{
    /// <summary>Beyond this distance the sniper rifle is drawn; nearer, the assault rifle (with some overlap either side).</summary>
    public const float SniperRange = 30f;

    /// <summary>The pistol is fired only at enemies within this distance.</summary>
    public const float PistolRange = 30f;

    /// <summary>A grenade goes to a group this far off at most (and this near at least).</summary>
    public const float GrenadeReach = 18f;

    public const float GrenadeMinimum = 7f;

    /// <summary>Metres of overlap round <see cref="SniperRange"/> in which the drawn gun is kept.</summary>
    private const float RangeOverlap = 5f;

    /// <summary>Enemies this near to the target count as its group.</summary>
    private const float GroupRadius = 4.5f;

    private const float GrenadeCooldown = 6f;

    /// <summary>An enemy this near, along the ground, is noticed without a look and backed away from.</summary>
    private const float ArmsLength = 1.6f;

    private float _settledSince = float.PositiveInfinity;
    private bool _fireHeld;
    private bool _fireWished;
    private bool _switchHeld;
    private bool _switchWished;
    private float _burstUntil;
    private float _restUntil;
    private float _nextGrenade;
    private bool _aimAtHead;

    /// <summary>Grenades the pilot has thrown.</summary>
    public int GrenadesThrown { get; private set; }

    /// <summary>
    /// Fights the target with the gun for its range. False when no gun can reach it from here (only
    /// the pistol is left and the target is beyond its reach, or nothing is left at all): the pilot
    /// closes in instead.
    /// </summary>
    private bool Engage(FirstPersonPlayer player, float now)
    {
        var weapons = player.Weapons!;
        var eye = player.MainCamera!.Transform.Position;
        var aim = _aimAtHead ? _target!.HeadPoint : _target!.AimPoint;
        var distance = Vector3.Distance(eye, aim);
        var wanted = GunFor(weapons, distance);
        if (wanted < 0)
        {
            return false;
        }
        if (TryGrenade(player, weapons, eye, distance, now))
        {
            return true;
        }
        if (weapons.CurrentIndex != wanted || weapons.IsSwitching)
        {
            SwitchTo(weapons, wanted);
            TurnTowards(player, aim - eye);
            _settledSince = float.PositiveInfinity;
            return true;
        }
        var weapon = weapons.Current!;
        var error = TurnTowards(player, aim - eye);
        if (new Vector2(_target.Position.X - eye.X, _target.Position.Z - eye.Z).LengthSquared() < ArmsLength * ArmsLength)
        {
            // Too close to shoot cleanly (or to be hit through its own body): step back while aiming.
            Hold(GameAction.MoveBack);
        }
        if (weapon.Type == WeaponType.Sniper)
        {
            FireScoped(player, weapon, error, now);
        }
        else if (weapon.Automatic)
        {
            FireBursts(weapon, error, distance, now);
        }
        else
        {
            FireSingle(weapon, error, distance, now, settle: 0.05f);
        }
        return true;
    }

    /// <summary>The index of the gun for a target this far off, or -1 when none can reach it.</summary>
    private static int GunFor(WeaponList weapons, float distance)
    {
        var sniper = Find(weapons, WeaponType.Sniper);
        var rifle = Find(weapons, WeaponType.Assault);
        var pistol = weapons.BackupWeaponIndex >= 0 && weapons.BackupWeaponIndex < weapons.Weapons.Count ? weapons.BackupWeaponIndex : -1;
        var current = weapons.IsSwitching ? weapons.SwitchTarget : weapons.CurrentIndex;
        // Keep the drawn gun inside the overlap, so a target walking along the line is not a switch a second.
        var far = current == sniper ? distance > SniperRange - RangeOverlap : distance > SniperRange + RangeOverlap;
        if (far && HasRounds(weapons, sniper))
        {
            return sniper;
        }
        if (HasRounds(weapons, rifle))
        {
            return rifle;
        }
        if (HasRounds(weapons, sniper))
        {
            return sniper;
        }
        return HasRounds(weapons, pistol) && distance <= PistolRange ? pistol : -1;
    }

    /// <summary>The first carried gun of a kind the pilot uses: a sniper rifle that zooms, an automatic rifle that takes rounds.</summary>
    private static int Find(WeaponList weapons, WeaponType type)
    {
        for (var i = 0; i < weapons.Weapons.Count; i++)
        {
            var w = weapons.Weapons[i];
            var fits = type == WeaponType.Sniper ? w.Type == WeaponType.Sniper && w.CanZoom : w.Type == type && w.Automatic && w.UsesAmmo;
            if (w.Carried && fits)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool HasRounds(WeaponList weapons, int index) =>
        index >= 0 && index < weapons.Weapons.Count && weapons.Weapons[index] is { Carried: true } w && (!w.UsesAmmo || w.BulletsLeft > 0 || w.Ammo > 0);

    /// <summary>Draws a weapon with the keys a player has: 1 the first, 2 the backup, the wheel for the rest.</summary>
    private void SwitchTo(WeaponList weapons, int index)
    {
        if (_switchHeld || (weapons.IsSwitching && weapons.SwitchTarget == index))
        {
            return;
        }
        var from = weapons.IsSwitching ? weapons.SwitchTarget : weapons.CurrentIndex;
        if (index == weapons.FirstWeaponIndex)
        {
            Hold(GameAction.Weapon1);
        }
        else if (index == weapons.BackupWeaponIndex)
        {
            Hold(GameAction.Weapon2);
        }
        else
        {
            var count = weapons.Weapons.Count;
            var forward = ((index - from) % count + count) % count;
            Hold(forward <= count - forward ? GameAction.NextWeapon : GameAction.PreviousWeapon);
        }
        _switchWished = true;
    }

    /// <summary>The sniper rifle: scope in, let the view settle on the aim point, squeeze one shot.</summary>
    private void FireScoped(FirstPersonPlayer player, Weapon weapon, float error, float now)
    {
        if (error < ScopeTolerance && weapon.State is WeaponState.Ready)
        {
            Hold(GameAction.Scope);
        }
        var ready = weapon.State == WeaponState.Ready && weapon.HasRoundReady && player.FullyZoomed;
        if (ready && error < FireTolerance)
        {
            Squeeze(weapon, now, SettleSeconds);
        }
        else
        {
            _settledSince = float.PositiveInfinity;
        }
    }

    /// <summary>A single-fire gun without the scope: one press a shot, once the sights are on the chest.</summary>
    private void FireSingle(Weapon weapon, float error, float distance, float now, float settle)
    {
        if (weapon.State == WeaponState.Ready && weapon.HasRoundReady && error < ChestTolerance(distance))
        {
            Squeeze(weapon, now, settle);
        }
        else
        {
            _settledSince = float.PositiveInfinity;
        }
    }

    /// <summary>The assault rifle: the trigger held while the sights are on, in short bursts beyond close range so the spread settles.</summary>
    private void FireBursts(Weapon weapon, float error, float distance, float now)
    {
        if (weapon.State != WeaponState.Ready || !weapon.HasRoundReady || error >= ChestTolerance(distance) || now < _restUntil)
        {
            return;
        }
        if (_burstUntil <= 0f)
        {
            _burstUntil = now + (distance < 12f ? 1.2f : 0.45f);
        }
        if (now >= _burstUntil)
        {
            _burstUntil = 0f;
            _restUntil = now + (distance < 12f ? 0.1f : 0.3f);
            return;
        }
        Hold(GameAction.Fire);
        if (weapon.CanFireNow)
        {
            ShotsFired++;
        }
    }

    private void Squeeze(Weapon weapon, float now, float settle)
    {
        if (_settledSince == float.PositiveInfinity)
        {
            _settledSince = now;
        }
        if (now - _settledSince >= settle && weapon.CanFireNow && !_fireHeld)
        {
            Hold(GameAction.Fire);
            _fireWished = true;
            ShotsFired++;
        }
    }

    /// <summary>The angle, in degrees, within which the sights are on a chest this far off (about a quarter of a metre either side).</summary>
    private float ChestTolerance(float distance) => MathF.Max(FireTolerance, MathF.Atan2(0.25f, MathF.Max(distance, 0.5f)) * Mathf.Rad2Deg);

    /// <summary>A grenade for a group of two or more in grenade reach: lob it so it lands among them.</summary>
    private bool TryGrenade(FirstPersonPlayer player, WeaponList weapons, Vector3 eye, float distance, float now)
    {
        if (now < _nextGrenade || weapons.GrenadeWeapon is not { Ammo: > 0 } grenades || distance > GrenadeReach || distance < GrenadeMinimum)
        {
            return false;
        }
        var centre = _target!.Position;
        var group = 1;
        var living = Registry.Living;
        for (var i = 0; i < living.Count; i++)
        {
            var other = living[i];
            if (other != _target && other.IsAlive && other.Faction != Factions.Player && Vector3.Distance(other.Position, _target.Position) < GroupRadius)
            {
                centre += other.Position;
                group++;
            }
        }
        if (group < 2)
        {
            return false;
        }
        centre /= group;
        var flat = new Vector3(centre.X - eye.X, 0f, centre.Z - eye.Z);
        var range = flat.Length();
        if (!LobPitch(grenades, range, centre.Y - eye.Y, out var pitch))
        {
            return false;
        }
        // Turn along the ground towards the group, and up by the lob's angle.
        var yawDir = Vector3.Normalize(flat);
        var look = (yawDir * MathF.Cos(pitch)) + new Vector3(0f, MathF.Sin(pitch), 0f);
        var error = TurnTowards(player, look);
        if (error < 1.5f)
        {
            Hold(GameAction.Grenade);
            _nextGrenade = now + GrenadeCooldown;
            GrenadesThrown++;
        }
        return true;
    }

    /// <summary>
    /// The view's pitch (radians, up positive) at which a quick throw lands <paramref name="range"/>
    /// metres off and <paramref name="rise"/> metres higher, on the low arc; false when out of reach.
    /// </summary>
    private static bool LobPitch(GrenadeThrower grenades, float range, float rise, out float pitch)
    {
        var v = grenades.ThrowSpeed;
        var g = MathF.Abs(Physics.Gravity.Y) > 1e-3f ? MathF.Abs(Physics.Gravity.Y) : 9.81f;
        var v2 = v * v;
        var root = (v2 * v2) - (g * ((g * range * range) + (2f * rise * v2)));
        pitch = 0f;
        if (root < 0f || range < 0.1f)
        {
            return false;
        }
        // The launch angle the throw must leave at; the throw lifts the view's direction by its lift.
        var launch = MathF.Atan((v2 - MathF.Sqrt(root)) / (g * range));
        var low = -1.2f;
        var high = 1.2f;
        for (var i = 0; i < 30; i++)
        {
            var mid = (low + high) * 0.5f;
            var angle = MathF.Atan2(MathF.Sin(mid) + grenades.ThrowLift, MathF.Cos(mid));
            if (angle < launch)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        pitch = (low + high) * 0.5f;
        return true;
    }

    /// <summary>
    /// Reloads an empty clip at once; a clip that is not full while nothing is in sight; and a low one
    /// (a third or less) while crouched in cover even in a fight, as a player ducks to reload. A clip
    /// with rounds to spare is not reloaded under fire: a reload is time without a shot.
    /// </summary>
    private void Reload(Weapon? weapon, bool inCover)
    {
        if (weapon is null || !weapon.UsesAmmo || weapon.BulletsPerClip <= 0 || weapon.State != WeaponState.Ready || weapon.Ammo <= 0)
        {
            return;
        }
        var empty = weapon.BulletsLeft == 0;
        var notFull = weapon.BulletsLeft < weapon.BulletsPerClip;
        var low = weapon.BulletsLeft * 3 <= weapon.BulletsPerClip;
        if (empty || (notFull && _target is null && !inCover) || (low && inCover))
        {
            Hold(GameAction.Reload);
        }
    }

    /// <summary>
    /// The nearest living enemy whose chest (or, behind low cover, head) the eyes can see, keeping the
    /// current one while it stays in sight; remembers which of the two to aim at.
    /// </summary>
    private EnemyAI? FindTarget(FirstPersonPlayer player)
    {
        var eye = player.MainCamera!.Transform.Position;
        if (_target is not null && _target.IsAlive && Sight(eye, _target) is { } keep)
        {
            _aimAtHead = keep;
            return _target;
        }
        var living = Registry.Living;
        EnemyAI? best = null;
        var bestHead = false;
        var bestDistance = EngageRange * EngageRange;
        for (var i = 0; i < living.Count; i++)
        {
            var enemy = living[i];
            if (!enemy.IsAlive || enemy.Faction == Factions.Player)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(enemy.AimPoint, eye);
            if (d < bestDistance && Sight(eye, enemy) is { } head)
            {
                best = enemy;
                bestHead = head;
                bestDistance = d;
            }
        }
        _aimAtHead = bestHead;
        return best;
    }

    /// <summary>
    /// Null when neither the chest nor the head can be seen; else whether only the head can. One at
    /// arm's length is always noticed, whatever a ray from the eyes meets (it may start inside it).
    /// </summary>
    private static bool? Sight(Vector3 eye, EnemyAI enemy)
    {
        if (CanSee(eye, enemy, enemy.AimPoint))
        {
            return false;
        }
        if (CanSee(eye, enemy, enemy.HeadPoint))
        {
            return true;
        }
        var flat = new Vector2(enemy.Position.X - eye.X, enemy.Position.Z - eye.Z);
        return flat.LengthSquared() < ArmsLength * ArmsLength && MathF.Abs(enemy.Position.Y - eye.Y) < 2.5f ? false : null;
    }

    private static bool CanSee(Vector3 eye, EnemyAI enemy, Vector3 point)
    {
        var to = point - eye;
        var distance = to.Length();
        if (distance < 1e-3f)
        {
            return true;
        }
        if (!Physics.Raycast(eye, to / distance, out var hit, distance + 0.5f, Gun.DefaultSightMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        return hit.Collider is { } c && c.GetComponentInParent<EnemyAI>() == enemy;
    }
}
