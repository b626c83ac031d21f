/*
 * Checks coroutines, delayed calls by name and routines that are started again on a kept handle.
 * RoutineHost supplies the routines and records what happened in its event list and tick counter,
 * which the tests read after running frames. Steps can be rewound with Reset, while the
 * RoutineSteps types supply a fresh copy through Another when their handle cannot be reused.
 * Starting or restarting runs the first step inside the call, so frame counts in the tests begin
 * after it. The world's counts of running routines and pending calls show that nothing is left
 * behind.
 */
using System.Collections;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Timing;

internal sealed class RoutineHost : Component
{
    public readonly List<string> events = new();
    /// <summary>
    /// What it counts depends on the test: turns of Ticker, finished waits of Beat, or copies made
    /// by Another.
    /// </summary>
    public int ticks;

    public IEnumerator WaitGame(float seconds)
    {
        events.Add("start");
        yield return new WaitForSeconds(seconds);
        events.Add("game done");
    }

    public IEnumerator WaitReal(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        events.Add("real done");
    }

    public IEnumerator Outer()
    {
        events.Add("outer start");
        // The inner routine runs to its first yield inside StartCoroutine, before the outer one is
        // suspended, so "inner start" is logged at once.
        yield return StartCoroutine(Inner());
        events.Add($"outer resumed at frame {Time.FrameCount}");
    }

    public IEnumerator Inner()
    {
        events.Add("inner start");
        yield return null;
        yield return null;
        events.Add($"inner end at frame {Time.FrameCount}");
    }

    public IEnumerator Ticker()
    {
        while (true)
        {
            // Counted before the yield, so starting the routine already gives one tick.
            ticks++;
            yield return null;
        }
    }

    public void Ping() => events.Add($"ping at {Time.GameTime:0.00}");

    /// <summary>Waits the same length again and again, counting the rounds.</summary>
    public IEnumerator Beat(float seconds)
    {
        // One wait object serves each round, so waiting on it must begin a new wait every time.
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            yield return wait;
            ticks++;
        }
    }

    /// <summary>A wait, a frame, then another wait: the second starts from the frame it was yielded in.</summary>
    public IEnumerator WaitFrameWait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return null;
        events.Add($"set at {Time.GameTime:0.000}");
        yield return new WaitForSeconds(seconds);
        events.Add($"done at {Time.GameTime:0.000}");
    }
}

/// <summary>Steps that can go back to their beginning: logs each step, waits a frame between them.</summary>
internal sealed class Steps(List<string>? log, int count) : IEnumerator
{
    /// <summary>
    /// The position is the whole state of the routine, so setting it to zero is enough to run it
    /// again.
    /// </summary>
    private int _next;

    public object? Current => null;

    public bool MoveNext()
    {
        // The position stays at count after the end, so further calls keep returning false until
        // Reset.
        if (_next == count)
        {
            return false;
        }
        // With a null log the text is not even built, which the allocation test relies on.
        log?.Add($"step {_next}");
        _next++;
        return true;
    }

    public void Reset() => _next = 0;
}

/// <summary>Steps that wait a frame between them; each other copy made of them counts in the host's ticks.</summary>
internal sealed class CountedSteps(RoutineHost host, int count) : RoutineSteps
{
    /// <summary>
    /// The copy begins at its own first step, and the tick shows the test that a copy was needed.
    /// </summary>
    public override RoutineSteps Another()
    {
        host.ticks++;
        return new CountedSteps(host, count);
    }

    /// <summary>
    /// With a count of 3 it yields at steps 0, 1 and 2 and ends on the fourth call.
    /// </summary>
    public override bool MoveNext() => Step < count ? Yield(null, Step + 1) : End();
}

/// <summary>
/// Steps that wait a frame, then stop their own routine and ask for it again from inside that step, as a
/// new kill during a kill replay does; each other copy made of them counts in the host's ticks.
/// </summary>
internal sealed class SelfRestartingSteps(RoutineHost host, bool readySteps) : RoutineSteps
{
    /// <summary>
    /// The handle these steps run on, set by the test. While it is null, step 1 simply ends.
    /// </summary>
    public Coroutine? kept;
    public Coroutine? again;

    public override RoutineSteps Another()
    {
        host.ticks++;
        // The copy's own kept is null, so it waits a frame and ends; otherwise it would restart
        // itself without end.
        return new SelfRestartingSteps(host, readySteps);
    }

    public override bool MoveNext()
    {
        switch (Step)
        {
            case 0:
                return Yield(null, 1);
            case 1:
                if (kept is not null)
                {
                    host.StopCoroutine(kept);
                    // The old handle is still inside this very step, so a new one is made and
                    // written to kept. Passing ready steps avoids a call to Another; the other
                    // overload needs it.
                    again = readySteps ? host.RestartCoroutine(ref kept, new Steps(host.events, 2)) : host.RestartCoroutine(ref kept);
                }
                return End();
            default:
                return End();
        }
    }
}

internal class CallBase : Component
{
    public int calls;

    /// <summary>
    /// Private in the base type, so a lookup among CallHost's own methods does not find it; the
    /// call by name must go up to the base.
    /// </summary>
    private void Hidden() => calls++;
}

internal sealed class CallHost : CallBase
{
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _r;

    public RoutineTests()
    {
        _r = new GameObject("routines").AddComponent<RoutineHost>();
        // One frame passes first, so the component is set up before a test uses it.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartCoroutine_RunsToItsFirstWaitInsideTheCall()
    {
        _r.StartCoroutine(_r.WaitGame(1f));
        Assert.Equal(new[] { "start" }, _r.events);
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    [InlineData(0.1f, false, true)]
    public void GameTimeWait_FollowsTheTimeScale_RealTimeWaitDoesNot(float timeScale, bool gameDone, bool realDone)
    {
        Time.Clock.Reset(timeScale);
        _r.StartCoroutine(_r.WaitGame(1f));
        _r.StartCoroutine(_r.WaitReal(1f));
        // At scale 0.1 this is 0.11 s of game time, too little for the 1 s wait, while the
        // real-time wait has its 1.1 s.
        _host.RunSeconds(1.1f);
        Assert.Equal(gameDone, _r.events.Contains("game done"));
        Assert.Equal(realDone, _r.events.Contains("real done"));
    }

    [Fact]
    public void GameTimeWait_EndsWhenTheClockCatchesUp()
    {
        _r.StartCoroutine(_r.WaitGame(0.5f));
        // 29 frames are about 0.483 s and 31 about 0.517. Frame 30 falls right on 0.5, where
        // rounding could go either way, so it is not checked.
        _host.RunFrames(29);
        Assert.DoesNotContain("game done", _r.events);
        _host.RunFrames(2);
        Assert.Contains("game done", _r.events);
    }

    [Theory]
    [InlineData(30, 0.097f)]
    [InlineData(45, 0.3f)]
    [InlineData(60, 0.25f)]
    [InlineData(144, 0.097f)]
    public void ChainedWaits_KeepTheirLength_AtAnyFrameRate(int hz, float seconds)
    {
        // Each wait resumes on the first frame after it is due; if the next one started there, every
        // link would gain up to a frame (at 30 Hz a 0.097 s beat would come every 0.133 s).
        _r.StartCoroutine(_r.Beat(seconds));
        _host.RunSeconds(10f, 1f / hz);
        // At 0.097 s the 10 s hold about 103 rounds, so 101.6 to 103.6 are allowed; a beat of
        // 0.133 s would reach just 75.
        Assert.InRange(_r.ticks, (10f / seconds) - 1.5f, (10f / seconds) + 0.5f);
    }

    [Fact]
    public void AWaitYieldedAfterAFrame_StartsFromThatFrame()
    {
        _r.StartCoroutine(_r.WaitFrameWait(0.1f));
        _host.RunSeconds(1f, 1f / 30f);
        var set = float.Parse(_r.events[0]["set at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var done = float.Parse(_r.events[1]["done at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // If the first wait ends at 0.100, the log says 0.133. A second wait counted from 0.100
        // would end at 0.200, only 0.067 later, and fail the lower bound. The upper bound allows
        // one extra frame, and 0.001 covers the rounded text.
        Assert.InRange(done - set, 0.1f - 1e-3f, 0.1f + (1f / 30f) + 1e-3f);
    }

    [Fact]
    public void NestedRoutine_CallerResumesOnlyAfterItEnds_InTheSameFrame()
    {
        _r.StartCoroutine(_r.Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, _r.events);
        _host.RunFrames(5);
        var innerEnd = _r.events.Single(e => e.StartsWith("inner end", StringComparison.Ordinal))["inner end at frame ".Length..];
        var outerResumed = _r.events.Single(e => e.StartsWith("outer resumed", StringComparison.Ordinal))["outer resumed at frame ".Length..];
        // The caller continues in the frame in which the inner routine ends, not one later.
        Assert.Equal(innerEnd, outerResumed);
        // Position 3 is the fourth entry, right after the inner routine's end.
        Assert.Equal(3, _r.events.IndexOf(_r.events.Single(e => e.StartsWith("outer resumed", StringComparison.Ordinal))));
    }

    [Fact]
    public void Routine_DiesWithItsObjectsDeactivation_AndDoesNotComeBack()
    {
        _r.StartCoroutine(_r.Ticker());
        _host.RunFrames(3);
        var before = _r.ticks;
        _r.GameObject.SetActive(false);
        _host.RunFrames(3);
        _r.GameObject.SetActive(true);
        _host.RunFrames(3);
        Assert.Equal(before, _r.ticks);
        // The routine has left the world altogether; it is not just paused until the object is
        // active.
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void StopCoroutine_StopsOne_StopAllStopsTheRest()
    {
        var a = _r.StartCoroutine(_r.Ticker());
        _r.StartCoroutine(_r.WaitGame(0.1f));
        _r.StopCoroutine(a);
        _host.RunFrames(10);
        // The single tick comes from inside StartCoroutine; stopping came before the first frame.
        Assert.Equal(1, _r.ticks);
        Assert.Contains("game done", _r.events);

        _r.StartCoroutine(_r.Ticker());
        _r.StopAllCoroutines();
        // The count drops during the call itself, without a frame in between.
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void DelayedCall_OnAnInactiveObject_StillFires()
    {
        _r.Invoke(nameof(RoutineHost.Ping), 0.25f);
        // Deactivation ends coroutines, but a delayed call stays pending and still fires.
        _r.GameObject.SetActive(false);
        _host.RunSeconds(0.3f);
        Assert.Single(_r.events);
        Assert.True(_r.IsInvoking() is false);
    }

    [Fact]
    public void DelayedCall_WaitsWhileTimeIsStopped_AndIsCancelledByDestroy()
    {
        Time.Clock.Reset(0f);
        _r.Invoke(nameof(RoutineHost.Ping), 0.1f);
        // A real second passes while game time stands still, so the 0.1 s delay makes no progress.
        _host.RunSeconds(1f);
        Assert.Empty(_r.events);
        Assert.True(_r.IsInvoking(nameof(RoutineHost.Ping)));

        Time.Clock.Reset(1f);
        _host.RunSeconds(0.2f);
        Assert.Single(_r.events);

        _r.Invoke(nameof(RoutineHost.Ping), 0.1f);
        EngineObject.DestroyImmediate(_r.GameObject);
        _host.RunSeconds(0.5f);
        Assert.Single(_r.events);
        // Destroying the object removes its pending call, so nothing waits for a target that is
        // gone.
        Assert.Equal(0, _host.World.PendingDelayedCallCount);
    }

    [Fact]
    public void DelayedCall_ToAMissingOperation_IsLoggedNotThrown()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            _r.Invoke("NoSuchOperation", 0f);
            // No frame has run: the name is looked up inside Invoke, even for a call that would
            // fire later.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchOperation", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void InvokeRepeating_FiresAtItsRate_UntilCancelled()
    {
        _r.InvokeRepeating(nameof(RoutineHost.Ping), 0.5f, 0.5f);
        // Calls are due at 0.5, 1.0, 1.5 and 2.0 s; the extra 0.05 s keeps rounding from losing
        // the last one.
        _host.RunSeconds(2.05f);
        Assert.Equal(4, _r.events.Count);
        _r.CancelInvoke(nameof(RoutineHost.Ping));
        _host.RunSeconds(1f);
        Assert.Equal(4, _r.events.Count);
    }

    /// <summary>
    /// The ways a routine can end before it is started again. The last one is handled by the
    /// default case of the switch.
    /// </summary>
    public static TheoryData<string> RestartMoments => new() { "ended", "stopped this frame", "stopped, then a frame", "deactivated and back" };

    [Theory]
    [MemberData(nameof(RestartMoments))]
    public void RestartCoroutine_RunsTheRoutineAgainFromItsBeginning_OnTheSameHandle_OneStepAFrame(string moment)
    {
        var co = _r.StartCoroutine(new Steps(_r.events, 3));
        switch (moment)
        {
            case "ended":
                _host.RunFrames(5);
                break;
            case "stopped this frame":
                _host.RunFrames(1);
                // No frame follows, so the restart comes in the same frame as the stop.
                _r.StopCoroutine(co);
                break;
            case "stopped, then a frame":
                _r.StopCoroutine(co);
                _host.RunFrames(1);
                break;
            default:
                _r.GameObject.SetActive(false);
                _r.GameObject.SetActive(true);
                break;
        }
        Assert.True(co.IsDone);
        _r.events.Clear();
        _r.RestartCoroutine(co);
        Assert.Equal(new[] { "step 0" }, _r.events);
        Assert.False(co.IsDone);
        _host.RunFrames(1);
        // One frame gives exactly one step. Were the earlier run still being driven as well, two
        // would appear here.
        Assert.Equal(new[] { "step 0", "step 1" }, _r.events);
        _host.RunFrames(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2" }, _r.events);
        Assert.True(co.IsDone);
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void RestartCoroutine_AllocatesNothing()
    {
        var co = _r.StartCoroutine(new Steps(null, 2));
        _host.RunFrames(3);
        // A full round before measuring keeps first-use costs out of the count.
        _r.RestartCoroutine(co);
        _host.RunFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _r.RestartCoroutine(co);
        // Stopping and restarting without a frame between them must also reuse what is there.
        _r.StopCoroutine(co);
        _r.RestartCoroutine(co);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Theory]
    [InlineData("ended")]
    [InlineData("still running")]
    public void AKeptRoutine_RunsAgainOnItsHandleOnceEnded_OtherwiseAnotherStartsBesideIt(string kept)
    {
        Coroutine? handle = _r.PrepareCoroutine(new CountedSteps(_r, 3));
        // Kept apart because the restart by reference may put a different coroutine into handle.
        var first = handle;
        // One round first, so the measured one is as in play.
        _r.RestartCoroutine(ref handle);
        if (kept == "ended")
        {
            // The first step ran in the call and three more calls reach the end, so four frames
            // are enough.
            _host.RunFrames(4);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var running = _r.RestartCoroutine(ref handle);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(handle, running);
        Assert.False(running.IsDone);
        if (kept == "ended")
        {
            Assert.Same(first, running);
            // No copy was made: the same steps were rewound and run on the same handle.
            Assert.Equal(0, _r.ticks);
            Assert.Equal(0, allocated);
            Assert.Equal(1, _host.World.RunningRoutineCount);
        }
        else
        {
            // The one that still ran goes on beside the new one.
            Assert.NotSame(first, running);
            // The steps were still in use, so exactly one copy was asked for.
            Assert.Equal(1, _r.ticks);
            Assert.Equal(2, _host.World.RunningRoutineCount);
        }
        _host.RunFrames(4);
        Assert.True(running.IsDone);
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeptRoutine_AskedForAgainFromInsideItsOwnStep_AfterStoppingItself_StartsAnother_AndItsHandleRunsLater(bool readySteps)
    {
        var steps = new SelfRestartingSteps(_r, readySteps);
        var handle = _r.PrepareCoroutine(steps);
        steps.kept = handle;
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            _r.RestartCoroutine(handle);
            // Step 0 ran in the restart call; this frame reaches step 1, where the routine stops
            // itself and asks to run again.
            _host.RunFrames(1);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.NotNull(steps.again);
        Assert.NotSame(handle, steps.again);
        // The restart by reference has replaced the kept handle with the new coroutine.
        Assert.Same(steps.again, steps.kept);
        Assert.False(steps.again.IsDone);
        Assert.True(handle.IsDone);
        // Ready steps need no copy; without them Another is called once.
        Assert.Equal(readySteps ? 0 : 1, _r.ticks);
        _host.RunFrames(4);
        Assert.True(steps.again.IsDone);
        Assert.Equal(0, _host.World.RunningRoutineCount);

        // The first handle, ended for good now, still runs again on its own.
        steps.kept = null;
        _r.RestartCoroutine(handle);
        Assert.False(handle.IsDone);
        _host.RunFrames(3);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void AKeptRoutine_ThatWasNeverMade_IsRefusedWithAClearMessage()
    {
        Coroutine? handle = null;
        // With no handle there are no steps to run or copy, so the call throws, and the message
        // names the method that makes one.
        var error = Assert.Throws<InvalidOperationException>(() => _r.RestartCoroutine(ref handle));
        Assert.Contains("PrepareCoroutine", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RestartCoroutine_RefusesARunningRoutine_AnIteratorThatCannotGoBack_AndAnotherComponentsRoutine()
    {
        var running = _r.StartCoroutine(new Steps(_r.events, 5));
        var error = Assert.Throws<InvalidOperationException>(() => _r.RestartCoroutine(running));
        Assert.Contains("once it has ended", error.Message, StringComparison.Ordinal);

        var iterator = _r.StartCoroutine(_r.Inner());
        _host.RunFrames(4);
        Assert.True(iterator.IsDone);
        // It has ended, so the refusal is about the iterator: the Reset of a method written with
        // yield throws NotSupportedException.
        error = Assert.Throws<InvalidOperationException>(() => _r.RestartCoroutine(iterator));
        Assert.Contains("cannot be started again", error.Message, StringComparison.Ordinal);

        var other = new GameObject("other").AddComponent<RoutineHost>();
        // Stopped first, so that belonging to another component is the one reason left to refuse
        // it.
        _r.StopCoroutine(running);
        Assert.Throws<InvalidOperationException>(() => other.RestartCoroutine(running));
    }

    [Fact]
    public void RestartCoroutine_OnAnInactiveObject_IsLogged_AndTheRoutineStaysEnded()
    {
        var co = _r.StartCoroutine(new Steps(_r.events, 1));
        _host.RunFrames(2);
        _r.GameObject.SetActive(false);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            _r.RestartCoroutine(co);
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.True(co.IsDone);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("inactive", StringComparison.Ordinal));
        _r.GameObject.SetActive(true);
        _host.RunFrames(2);
        // The one entry is from the first run: activating the object later does not bring back the
        // refused restart.
        Assert.Single(_r.events);
    }

    [Fact]
    public void DelayedCall_ReachesAPrivateOperationOfABaseType_AndAFreshComponentsFirstCallAllocatesNothing()
    {
        var first = new GameObject("first").AddComponent<CallHost>();
        first.Invoke("Hidden", 0f);
        _host.RunFrames(2);
        Assert.Equal(1, first.calls);

        // A pooled copy's first flight: the call was bound for its type already, the entry is reused.
        // (The first such call runs code for the first time; the one after it is measured.)
        var warm = new GameObject("warm").AddComponent<CallHost>();
        warm.Invoke("Hidden", 0f);
        _host.RunFrames(2);
        var fresh = new GameObject("fresh").AddComponent<CallHost>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only the Invoke call is measured; making the object and running its frames lie outside.
        fresh.Invoke("Hidden", 0f);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        _host.RunFrames(2);
        Assert.Equal(1, fresh.calls);
        // Still 1: what is kept for the type does not tie later calls to the first instance.
        Assert.Equal(1, first.calls);
    }
}
