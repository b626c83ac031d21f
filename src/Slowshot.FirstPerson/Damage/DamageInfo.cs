using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// One blow: how much, from whom, whether it was a melee strike, where it landed and which way it
/// pushes; which part of a character it struck (only the player's hits ever strike a head), whether a
/// blast dealt it, and how hard it throws what it hits.
/// </summary>
public readonly record struct DamageInfo(
    float Amount,
    GameObject? Attacker,
    bool IsMelee,
    Vector3 Point,
    Vector3 Direction,
    bool FromPlayer,
    HitBodyType BodyType = HitBodyType.Body,
    bool IsExplosion = false,
    float Force = 0f)
{
    /// <summary>Where the attacker stood when the blow was dealt; the hit point when nobody is known.</summary>
    public Vector3 AttackerPosition => Attacker is { IsDestroyed: false } a ? a.Transform.Position : Point;
}

/// <summary>Anything a shot, blade or blast can hurt: characters, body parts, props.</summary>
public interface IDamageReceiver
{
    /// <summary>Applies one blow. Receivers that are already dead ignore it.</summary>
    void ApplyDamage(in DamageInfo damage);
}

/// <summary>The physics layers the framework puts its colliders on.</summary>
public static class FirstPersonLayers
{
    /// <summary>Level geometry and props.</summary>
    public const int World = 0;

    /// <summary>The player's body colliders.</summary>
    public const int PlayerBody = 11;

    /// <summary>Enemy body-part colliders (head, torso, limbs).</summary>
    public const int EnemyBodyParts = 13;

    /// <summary>The player's lean collider, which enemies can see and shoot when the player leans out.</summary>
    public const int LeanCollider = 20;
}
