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
    private Coroutine? _sequence;

    // Its delayed calls and its looped sequence are made while the level loads, so the first ones in
    // play make nothing.
    protected override void Awake()
    {
        PrepareInvoke(nameof(OnEnableEvent));
        PrepareInvoke(nameof(OnDisableEvent));
        _sequence = PrepareCoroutine(new SequenceSteps(this));
    }

    protected override void OnEnable() => Invoke(nameof(OnEnableEvent), onEnableWait);

    protected override void OnDisable() => Invoke(nameof(OnDisableEvent), onDisableWait);

    public void OnEnableEvent()
    {
        onEnableEvents?.Invoke();
        if (executeLoopedSequence && sequenceEvents is not null && IsActiveAndEnabled)
        {
            RestartCoroutine(ref _sequence);
        }
    }

    public void OnDisableEvent() => onDisableEvents?.Invoke();

    /// <summary>
    /// The looped sequence: a frame's wait, then for as long as the object stays active, rounds of the
    /// sequence's events (one more than <see cref="sequenceCycle"/>, <see cref="sequenceWait"/> apart),
    /// each round followed by <see cref="sequenceStartDelay"/> seconds.
    /// </summary>
    private sealed class SequenceSteps(GeneralScript script) : RoutineSteps
    {
        private int _count;

        public override RoutineSteps Another() => new SequenceSteps(script);

        public override bool MoveNext()
        {
            var s = script;
            switch (Step)
            {
                case 0:
                    return Yield(null, 1);
                case 1:
                    // A new round.
                    _count = 0;
                    if (!s.IsActiveAndEnabled)
                    {
                        return End();
                    }
                    return NextInRound();
                default:
                    _count++;
                    return NextInRound();
            }
        }

        private bool NextInRound()
        {
            var s = script;
            if (_count <= s.sequenceCycle)
            {
                s.sequenceEvents?.Invoke();
                s._stepWait.Seconds = s.sequenceWait;
                return Yield(s._stepWait, 2);
            }
            s._startWait.Seconds = s.sequenceStartDelay;
            return Yield(s._startWait, 1);
        }
    }
}
