using System.Collections;
using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>
/// The scenes' sequencer: fires one event list a while after its object is activated, another a while
/// after it is deactivated, and can repeat a third in bursts for as long as it stays active (blinking
/// signs, repeated sounds, staged reveals). Every wait is in game time.
/// </summary>
public sealed class GeneralScript : Component
{
    public float onEnableWait;
    public EventList? onEnableEvents = new();
    public float onDisableWait;
    public EventList? onDisableEvents = new();
    public bool executeLoopedSequence;
    public float sequenceWait = 0.2f;
    public int sequenceCycle = 1;
    public int sequenceStartDelay = 3;
    public EventList? sequenceEvents = new();

    // The looped sequence's two waits, made once and given their lengths as they are used.
    private readonly WaitForSeconds _stepWait = new(0f);
    private readonly WaitForSeconds _startWait = new(0f);

    // Its delayed calls are bound while the level loads, so the first ones in play make nothing.
    protected override void Awake()
    {
        PrepareInvoke(nameof(OnEnableEvent));
        PrepareInvoke(nameof(OnDisableEvent));
    }

    protected override void OnEnable() => Invoke(nameof(OnEnableEvent), onEnableWait);

    protected override void OnDisable() => Invoke(nameof(OnDisableEvent), onDisableWait);

    public void OnEnableEvent()
    {
        onEnableEvents?.Invoke();
        if (executeLoopedSequence && sequenceEvents is not null && IsActiveAndEnabled)
        {
            StartCoroutine(StartLoopedsequence());
        }
    }

    public void OnDisableEvent() => onDisableEvents?.Invoke();

    private IEnumerator StartLoopedsequence()
    {
        yield return null;
        while (true)
        {
            var count = 0;
            if (!IsActiveAndEnabled)
            {
                yield break;
            }
            while (count <= sequenceCycle)
            {
                sequenceEvents?.Invoke();
                _stepWait.Seconds = sequenceWait;
                yield return _stepWait;
                count++;
            }
            _startWait.Seconds = sequenceStartDelay;
            yield return _startWait;
        }
    }
}
