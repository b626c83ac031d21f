using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Combat;

/// <summary>
/// An advancing soldier ducks down whenever it has stood still for a moment without firing, and comes
/// up again to fire or to move on: the pose driver blends the crouch in and out.
/// </summary>
public sealed class CrouchBetweenBursts : Component
{
    private float _stillFor;

    public EnemyAI? ai;

    /// <summary>Seconds of game time standing still and quiet before the soldier ducks.</summary>
    public float settleSeconds = 0.5f;

    /// <summary>Metres per second under which the soldier counts as standing still.</summary>
    public float stillSpeed = 0.2f;

    /// <summary>True while the soldier is down.</summary>
    public bool IsCrouched { get; private set; }

    protected override void Update()
    {
        if (ai?.Animator is not { } animator)
        {
            return;
        }
        var moving = animator.GetFloat(EnemyAnimState.Speed) > stillSpeed;
        _stillFor = !ai.IsAlive || ai.IsAttacking || moving ? 0f : _stillFor + Time.DeltaTime;
        var crouch = _stillFor > settleSeconds;
        if (crouch != IsCrouched)
        {
            IsCrouched = crouch;
            animator.SetBool("Crouch", crouch);
        }
    }
}
