namespace Slowshot.FirstPerson;

/// <summary>
/// The gun an AI character fires. The framework's own <see cref="EnemyRifle"/> is one; the game plugs
/// its own gun in by putting a component that implements this on the character's object (or by setting
/// <see cref="EnemyAI.Weapon"/>).
/// </summary>
public interface IEnemyWeapon
{
    /// <summary>
    /// Runs once per attack of the AI holding this gun: after the AI has set "AnimState" to 3, raised
    /// "Attack" and waited its shoot delay. Further shots of a burst are the gun's own business.
    /// </summary>
    void Fire();
}
