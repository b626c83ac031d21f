using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// One hit box of a character's body (head, torso, a limb) on layer 13. It scales the blow by its
/// damage multiplier and passes it to its character's receiver, marked with its own body type for the
/// player's hits only; everyone else's hits count as body hits, so only the player scores head shots.
/// </summary>
public sealed class BodyPartReceiver : Component, IDamageReceiver
{
    /// <summary>Which part this is; <see cref="HitBodyType.Head"/> marks the head.</summary>
    public HitBodyType BodyType { get; set; }

    /// <summary>Factor on every blow this part takes.</summary>
    public float DamageMultiplier { get; set; } = 1f;

    /// <summary>The AI of the character this part belongs to; found among the parents when not set.</summary>
    public EnemyAI? Ai { get; set; }

    /// <summary>The receiver the blow goes to; the AI's when not set.</summary>
    public CharacterDamageReceiver? Character { get; set; }

    public void ApplyDamage(in DamageInfo damage)
    {
        var character = Character ?? Ai?.Receiver;
        if (character is null)
        {
            return;
        }
        character.ApplyDamage(damage with
        {
            Amount = damage.Amount * DamageMultiplier,
            BodyType = damage.FromPlayer ? BodyType : HitBodyType.Body,
        });
    }

    protected override void Awake()
    {
        Ai ??= GetComponentInParent<EnemyAI>();
        Character ??= Ai?.Receiver ?? GetComponentInParent<CharacterDamageReceiver>();
    }
}
