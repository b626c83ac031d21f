using Slowshot.Engine;

namespace Slowshot.Game.Combat;

/// <summary>
/// Puts a pooled effect away by itself: a given time after each activation the object deactivates,
/// ready for the pool to hand it out again. Game time, so a slowed world keeps its effects longer.
/// </summary>
public sealed class PooledEffectLifetime : Component
{
    /// <summary>Game seconds the effect shows after each activation.</summary>
    public float lifetime = 1f;

    /// <summary>Deactivates the effect.</summary>
    public void PutAway() => GameObject.SetActive(false);

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(PutAway));

    protected override void OnEnable()
    {
        CancelInvoke(nameof(PutAway));
        Invoke(nameof(PutAway), lifetime);
    }
}
