using System.Collections;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Timing;

internal sealed class RoutineHost : Component
{
    public readonly List<string> events = new();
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
            ticks++;
            yield return null;
        }
    }

    public void Ping() => events.Add($"ping at {Time.GameTime:0.00}");

    /// <summary>Waits the same length again and again, counting the rounds.</summary>
    public IEnumerator Beat(float seconds)
    {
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

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RoutineHost _r;

    public RoutineTests()
    {
        _r = new GameObject("routines").AddComponent<RoutineHost>();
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
        _host.RunSeconds(1.1f);
        Assert.Equal(gameDone, _r.events.Contains("game done"));
        Assert.Equal(realDone, _r.events.Contains("real done"));
    }

    [Fact]
    public void GameTimeWait_EndsWhenTheClockCatchesUp()
    {
        _r.StartCoroutine(_r.WaitGame(0.5f));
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
        Assert.InRange(_r.ticks, (10f / seconds) - 1.5f, (10f / seconds) + 0.5f);
    }

    [Fact]
    public void AWaitYieldedAfterAFrame_StartsFromThatFrame()
    {
        _r.StartCoroutine(_r.WaitFrameWait(0.1f));
        _host.RunSeconds(1f, 1f / 30f);
        var set = float.Parse(_r.events[0]["set at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var done = float.Parse(_r.events[1]["done at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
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
        Assert.Equal(innerEnd, outerResumed);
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
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void StopCoroutine_StopsOne_StopAllStopsTheRest()
    {
        var a = _r.StartCoroutine(_r.Ticker());
        _r.StartCoroutine(_r.WaitGame(0.1f));
        _r.StopCoroutine(a);
        _host.RunFrames(10);
        Assert.Equal(1, _r.ticks);
        Assert.Contains("game done", _r.events);

        _r.StartCoroutine(_r.Ticker());
        _r.StopAllCoroutines();
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void DelayedCall_OnAnInactiveObject_StillFires()
    {
        _r.Invoke(nameof(RoutineHost.Ping), 0.25f);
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
        _host.RunSeconds(2.05f);
        Assert.Equal(4, _r.events.Count);
        _r.CancelInvoke(nameof(RoutineHost.Ping));
        _host.RunSeconds(1f);
        Assert.Equal(4, _r.events.Count);
    }
}
