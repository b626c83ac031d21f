using System.Collections;

namespace Slowshot.Engine;

/// <summary>
/// A timed routine written as numbered steps that can go back to their beginning, so a component can
/// keep one routine (made before play with <see cref="Component.PrepareCoroutine"/>) and run it again
/// and again with <see cref="Component.RestartCoroutine"/> without allocating. <see cref="MoveNext"/>
/// runs the step in <see cref="Step"/> and returns what <see cref="Yield"/> or <see cref="End"/> give.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>The step the next <see cref="MoveNext"/> runs; 0 at the beginning.</summary>
    protected int Step { get; set; }

    public object? Current { get; private set; }

    public void Reset()
    {
        Step = 0;
        Current = null;
    }

    public abstract bool MoveNext();

    /// <summary>
    /// New steps of the same routine for the same owner, from their beginning: what runs beside this one
    /// when the routine is asked for again while it still runs.
    /// </summary>
    public virtual RoutineSteps Another() =>
        throw new NotSupportedException($"{GetType().Name} cannot run twice at once.");

    /// <summary>Waits on <paramref name="wait"/> (null: the next frame) and goes on at <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        Current = wait;
        Step = next;
        return true;
    }

    /// <summary>Ends the routine.</summary>
    protected bool End()
    {
        Current = null;
        Step = -1;
        return false;
    }
}
