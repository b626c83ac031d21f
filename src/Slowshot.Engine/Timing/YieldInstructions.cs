namespace Slowshot.Engine;

/// <summary>A wait a timed routine can yield.</summary>
public abstract class YieldInstruction
{
}

/// <summary>
/// Waits a number of game seconds (scaled: it never ends while time is stopped). The length is read
/// when the wait is yielded, so one instance can be reused with a new length for the next wait.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>
/// Waits a number of real seconds that count only while no freeze holds the clock: a slow-down's
/// real-time hold stands still under the pause panel or an advert and resumes where it stood.
/// </summary>
public sealed class WaitForSecondsUnfrozen : YieldInstruction
{
    public WaitForSecondsUnfrozen(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Waits while the condition holds, checked once a frame.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Waits until the end of the current frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
