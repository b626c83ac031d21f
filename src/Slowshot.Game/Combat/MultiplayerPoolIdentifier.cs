using Slowshot.Engine;

namespace Slowshot.Game.Combat;

/// <summary>
/// Rides on each bot of the match: tells its pool when the bot dies, leaves the body for 3 s, and
/// removes the bot when the match ends while it still stands.
/// </summary>
public sealed class MultiplayerPoolIdentifier : Component, IPooledReset
{
    /// <summary>Seconds a body lies before it is removed.</summary>
    public const float BodySeconds = 3f;

    private readonly Action _destroySelf;
    private MultiplayerUI? _director;

    public MultiplayerPoolIdentifier() => _destroySelf = DestroySelf;

    public MultiplayerPool? referencePool;

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(DestroySelf));

    protected override void Start()
    {
        _director = MultiplayerUI.instance;
        if (_director is not null)
        {
            _director.onMultiplayerSequenceComplete += _destroySelf;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The bot died (bound to its death event list).</summary>
    public void OnNpcDeath()
    {
        if (referencePool is not null && referencePool.IsActiveAndEnabled)
        {
            referencePool.OnNpcDeath();
        }
        Unsubscribe();
        Invoke(nameof(DestroySelf), BodySeconds);
    }

    /// <summary>Removes the bot from the scene: back to its pool when it came from one.</summary>
    public void DestroySelf()
    {
        if (!GameObject.IsDestroyed)
        {
            PrefabPool.ReturnOrDestroy(GameObject);
        }
    }

    /// <summary>Off the match's list; it signs up again before its next first frame.</summary>
    void IPooledReset.OnReturnedToPool() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_director is not null)
        {
            _director.onMultiplayerSequenceComplete -= _destroySelf;
            _director = null;
        }
    }
}
