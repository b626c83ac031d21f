using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The receiver on the player's lean collider (layer 20): what strikes the part of the player that
/// shows round cover goes to the player.
/// </summary>
public sealed class LeanColliderReceiver : Component, IDamageReceiver
{
    /// <summary>The player's receiver; the world's player when not set.</summary>
    public IDamageReceiver? Player { get; set; }

    public void ApplyDamage(in DamageInfo damage)
    {
        var player = Player ?? CharacterRegistry.For(GameObject.World).Player?.Receiver;
        player?.ApplyDamage(damage);
    }
}
