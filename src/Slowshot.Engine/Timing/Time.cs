namespace Slowshot.Engine;

/// <summary>The clocks of one world. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real time.</summary>
public sealed class TimeState
{
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (the physics step inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The scaled clock: game seconds since the world started.</summary>
    public float GameTime { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>True while fixed steps run, so DeltaTime answers the physics step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Real seconds of the current frame while no freeze holds the clock; 0 while one does.</summary>
    public float UnfrozenDeltaTime { get; internal set; }

    /// <summary>Real seconds the world has run with no freeze on the clock.</summary>
    public float UnfrozenTime { get; internal set; }

    /// <summary>The holds on the time scale and the physics step: the only way to change either.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>Global simulation speed, 0 or more; 0 pauses game time. Derived from <see cref="Clock"/>.</summary>
    public float TimeScale => Clock.TimeScale;

    /// <summary>The physics step in game seconds; 0 takes no physics steps. Derived from <see cref="Clock"/>.</summary>
    public float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>True while a freeze (the pause panel, a full-screen advert) stops game time.</summary>
    public bool IsFrozen => Clock.IsFrozen;

    /// <summary>Longest real frame the simulation will take; longer frames are clamped to it.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : 1f / 3f;
    }

    /// <summary>Most physics steps one frame may take; the rest of the backlog is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 20;

    /// <summary>Physics steps owed, in steps (not seconds).</summary>
    internal float FixedAccumulator { get; set; }

    internal float FixedDeltaForStep { get; set; }
}

/// <summary>The running world's clocks (see <see cref="TimeState"/>).</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaForStep : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float GameTime => State.InFixedStep ? State.FixedTime : State.GameTime;

    public static float UnscaledTime => State.UnscaledTime;

    public static float FixedTime => State.FixedTime;

    public static int FrameCount => State.FrameCount;

    /// <summary>Real seconds of this frame, 0 while the pause panel or a full-screen advert freezes the game.</summary>
    public static float UnfrozenDeltaTime => State.UnfrozenDeltaTime;

    public static float UnfrozenTime => State.UnfrozenTime;

    public static float TimeScale => State.TimeScale;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static bool IsFrozen => State.IsFrozen;

    /// <summary>The running world's clock holds (see <see cref="GameClock"/>).</summary>
    public static GameClock Clock => State.Clock;

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }
}
