/*
 * Checks how GameClock settles the time scale and physics step when several holds compete. Holds
 * are either paces, which set a speed, or freezes, which stop time and win over any pace; among
 * paces the latest one set counts. When no hold is left, the values given at release or by Reset
 * apply. Each test makes its holds on the clock of its own fresh host and reads the outcome back
 * at once, stepping frames where elapsed time or an owner's destruction matters.
 */
using System.Collections;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Timing;

/// <summary>
/// Waits on unfrozen time and raises a flag afterwards; one test also uses it merely as the owner
/// of a hold.
/// </summary>
internal sealed class UnfrozenWaiter : Component
{
    public bool done;

    public void Begin(float seconds) => StartCoroutine(Run(seconds));

    private IEnumerator Run(float seconds)
    {
        yield return new WaitForSecondsUnfrozen(seconds);
        done = true;
    }
}

public sealed class GameClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameClock Clock => Time.Clock;

    [Fact]
    public void NothingHeld_RunsAtNormalSpeedWithTheDefaultStep()
    {
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0.02f, Clock.FixedDeltaTime);
        Assert.False(Clock.IsFrozen);
    }

    [Fact]
    public void Freeze_WinsOverANewerPace_AndThePaceTakesUpWhereItStandsOnRelease()
    {
        var pause = Clock.CreateHold("pause", ClockHoldKind.Freeze);
        var ramp = Clock.CreateHold("ramp");
        ramp.Set(0.1f, 0.0022f);
        // The argument is the physics step to use while frozen, which is why FixedDeltaTime
        // becomes 0 as well.
        pause.Freeze(0f);
        ramp.Set(0.4f, 0.0088f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0f, Clock.FixedDeltaTime);
        Assert.True(Clock.IsFrozen);
        // PaceScale shows the speed beneath the freeze, including changes made while time stands
        // still.
        Assert.Equal(0.4f, Clock.PaceScale);

        // The values given here do not take effect, because the ramp is still held and its 0.4 and
        // 0.0088 come through.
        pause.Release(1f, 0.02f);
        Assert.Equal(0.4f, Clock.TimeScale);
        Assert.Equal(0.0088f, Clock.FixedDeltaTime);

        // With no hold left, the release values become the resting state, so the step is 0.022 and
        // not the default 0.02.
        ramp.Release(1f, 0.022f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0.022f, Clock.FixedDeltaTime);
    }

    [Fact]
    public void TwoFreezes_TimeRunsOnlyWhenBothAreGone()
    {
        var pause = Clock.CreateHold("pause", ClockHoldKind.Freeze);
        var advert = Clock.CreateHold("advert", ClockHoldKind.Freeze);
        pause.Freeze(0f);
        advert.Freeze();
        // Releasing asks for scale 1, but the other freeze still holds time at 0.
        advert.Release(1f, null);
        Assert.Equal(0f, Clock.TimeScale);
        pause.Release(1f, 0.02f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0.02f, Clock.FixedDeltaTime);
    }

    [Fact]
    public void AFreezeWithoutAStep_LeavesTheStepOfThePaceBeneath()
    {
        var slow = Clock.CreateHold("slow");
        var advert = Clock.CreateHold("advert", ClockHoldKind.Freeze);
        slow.Set(0.1f, 0.002f);
        advert.Freeze();
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0.002f, Clock.FixedDeltaTime);
    }

    [Fact]
    public void Paces_TheMostRecentlySetWins_AsTheLastWriterWould()
    {
        var flight = Clock.CreateHold("flight");
        var levelEnd = Clock.CreateHold("level end");
        flight.Set(0.0025f, 0.00005f);
        levelEnd.Set(0.1f, 0.0022f);
        Assert.Equal(0.1f, Clock.TimeScale);
        // Setting the same values again still makes this the newest pace, so it overtakes the
        // level end.
        flight.Set(0.0025f, 0.00005f);
        Assert.Equal(0.0025f, Clock.TimeScale);
        Assert.Equal(0.00005f, Clock.FixedDeltaTime);

        // Letting go uncovers the other pace, which was held all along with its own step.
        flight.Release();
        Assert.Equal(0.1f, Clock.TimeScale);
        Assert.Equal(0.0022f, Clock.FixedDeltaTime);
    }

    [Fact]
    public void Reset_OverwritesOlderPaces_UntilTheySetAgain_ButNeverAFreeze()
    {
        var slow = Clock.CreateHold("slow");
        var pause = Clock.CreateHold("pause", ClockHoldKind.Freeze);
        slow.Set(0.1f, 0.0022f);
        // The pace is not released by this, just outranked: its next Set at 0.2 takes over again.
        Clock.Reset(1f, 0.02f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0.02f, Clock.FixedDeltaTime);
        slow.Set(0.2f, 0.0044f);
        Assert.Equal(0.2f, Clock.TimeScale);

        pause.Freeze(0f);
        // A reset changes what lies beneath a freeze, but time stays stopped until the freeze is
        // released.
        Clock.Reset(1f);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void ResetOfTheScaleAlone_KeepsTheRestingStep()
    {
        var ramp = Clock.CreateHold("ramp");
        ramp.Set(1f, 0.022f);
        ramp.Release(1f, 0.022f);
        // Without a step argument the 0.022 left by the release stays; it does not fall back to
        // 0.02.
        Clock.Reset(1f);
        Assert.Equal(0.022f, Clock.FixedDeltaTime);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    [InlineData(float.PositiveInfinity)]
    public void BadValues_AreTakenAsZero(float value)
    {
        var hold = Clock.CreateHold("odd");
        // One bad value goes to both scale and step. Infinity also ends as 0, not as some upper
        // limit.
        hold.Set(value, value);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0f, Clock.FixedDeltaTime);
    }

    [Fact]
    public void WrongKindOfTake_IsRefusedWithAnError()
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        try
        {
            var pace = Clock.CreateHold("pace");
            var freeze = Clock.CreateHold("freeze", ClockHoldKind.Freeze);
            pace.Freeze();
            freeze.Set(0.5f);
            Assert.Equal(1f, Clock.TimeScale);
            // A refused take leaves no hold behind, so there is nothing to release later.
            Assert.Empty(Clock.Holds);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'pace'", StringComparison.Ordinal));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'freeze'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void HoldOfADestroyedComponent_IsLetGoAtTheNextFrame()
    {
        var owner = new GameObject("pause panel").AddComponent<UnfrozenWaiter>();
        // Tying the hold to a component lets the clock drop it when that component is destroyed,
        // so a vanished panel cannot leave time frozen.
        var hold = Clock.CreateHold(owner, ClockHoldKind.Freeze);
        hold.Freeze();
        _host.Step();
        Assert.Equal(0f, Time.TimeScale);
        EngineObject.Destroy(owner.GameObject);
        _host.Step();
        _host.Step();
        Assert.False(hold.IsHeld);
        Assert.Equal(1f, Time.TimeScale);
        // The owner's text names both the component type and its object, and can still be read
        // after both are gone.
        Assert.Contains("UnfrozenWaiter on 'pause panel'", hold.Owner, StringComparison.Ordinal);
    }

    [Fact]
    public void UnfrozenTime_StandsStillWhileFrozen_AndItsWaitsWithIt()
    {
        var waiter = new GameObject("w").AddComponent<UnfrozenWaiter>();
        _host.Step(0.5f);
        waiter.Begin(1f);
        var pause = Clock.CreateHold("pause", ClockHoldKind.Freeze);
        // The wait of 1 s now has 0.5 s behind it. These long frames count in full for unfrozen
        // time, without the limit put on DeltaTime.
        _host.Step(0.5f);
        pause.Freeze(0f);
        var unfrozenBefore = Time.UnfrozenTime;
        var gameBefore = Time.GameTime;
        for (var i = 0; i < 20; i++)
        {
            _host.Step(0.25f);
        }
        Assert.False(waiter.done);
        Assert.Equal(unfrozenBefore, Time.UnfrozenTime);
        Assert.Equal(gameBefore, Time.GameTime);
        Assert.Equal(0f, Time.UnfrozenDeltaTime);
        // Twenty frames of 0.25 s are 5 real seconds, and none of them counts towards the wait.
        Assert.True(Time.UnscaledTime > unfrozenBefore + 4f);

        pause.Release();
        // Progress goes from 0.5 to 0.75 s, still short of 1; the next frame brings it to 1.05 and
        // ends the wait.
        _host.Step(0.25f);
        Assert.False(waiter.done);
        _host.Step(0.3f);
        Assert.True(waiter.done);
    }
}
