using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Combat;

/// <summary>
/// Lets a character's burst-fire brain open up while the character attacks a target it can see:
/// one sequence at a time, with a rest after each. The brain stops when the target drops out of
/// sight or the character dies.
/// </summary>
public sealed class BurstBrainTrigger : Component, IPooledReset
{
    public EnemyAI? ai;
    public AIFireBrain? brain;

    /// <summary>Game seconds between the end of one sequence and the start of the next.</summary>
    public float restSeconds = 2.5f;

    private bool _wasFiring;
    private float _restUntil;

    protected override void Update()
    {
        if (ai is null || brain is null)
        {
            return;
        }
        var firing = brain.executingFireSequence;
        if (_wasFiring && !firing)
        {
            _restUntil = Time.GameTime + restSeconds;
        }
        if (!ai.IsAlive || (firing && !ai.TargetVisible))
        {
            if (firing)
            {
                brain.ExitSequences();
                _restUntil = Time.GameTime + restSeconds;
            }
            firing = false;
        }
        else if (!firing && ai.IsAttacking && ai.TargetVisible && Time.GameTime >= _restUntil)
        {
            brain.StartFiring();
            firing = brain.executingFireSequence;
        }
        _wasFiring = firing;
    }

    /// <summary>Not firing and not resting.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        _wasFiring = false;
        _restUntil = 0f;
    }
}
