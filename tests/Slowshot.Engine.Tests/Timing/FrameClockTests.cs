/*
 * Checks how real frame time becomes game time and physics steps, along with the host's RunUntil
 * and the seeded random source. Each test has a fresh host, so time and frame counts start from
 * zero. Tests change the scale or the physics step through Time.Clock.Reset, push frames through
 * the host, and read the results from the static Time class or from a FixedCounter component.
 */
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Timing;

internal sealed class FixedCounter : Component
{
    public int steps;
    public float lastDelta;

    protected override void FixedUpdate()
    {
        steps++;
        lastDelta = Time.DeltaTime;
    }
}

public sealed class FrameClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.0025f)]
    public void PhysicsStepScaledWithTime_Keeps50StepsPerRealSecond(float timeScale)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _host.Step();
        // Scale and step shrink together, so the rate per real second holds: 600 frames are 10 s,
        // and at scale 0.1 that is 1 s of game time in steps of 0.002, again 500.
        Time.Clock.Reset(timeScale, 0.02f * timeScale);
        // Drops any steps taken in the frame before the new settings.
        counter.steps = 0;
        _host.RunFrames(600);
        Assert.InRange(counter.steps, 498, 502);
        Assert.Equal(0.02f * timeScale, counter.lastDelta, 6);
    }

    [Fact]
    public void PhysicsStepOfZero_TakesNoStep()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _host.Step();
        counter.steps = 0;
        Time.Clock.Reset(Time.TimeScale, 0f);
        _host.RunFrames(60);
        Assert.Equal(0, counter.steps);
    }

    [Fact]
    public void LongFrame_IsClampedToTheMaximumDelta_ButRealTimeIsNot()
    {
        _host.Step(5f);
        // The 5 s frame counts as a third of a second for game time, while the unscaled values
        // keep all of it.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(5f, Time.UnscaledTime, 5);
        Assert.Equal(1f / 3f, Time.GameTime, 5);
    }

    [Fact]
    public void TimeScaleZero_StopsTheGameClock()
    {
        Time.Clock.Reset(0f);
        _host.RunFrames(10);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        // Ten frames of 1/60 s make about 0.167 s, so real time ran on.
        Assert.True(Time.UnscaledTime > 0.16f);
        Time.Clock.Reset(-3f);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void RunUntil_StopsWhenTheConditionHolds_OrTheBudgetRunsOut()
    {
        Assert.True(_host.RunUntil(() => Time.FrameCount >= 5, maxFrames: 100));
        Assert.Equal(5, Time.FrameCount);
        Assert.False(_host.RunUntil(() => false, maxFrames: 7));
        // The budget of 7 is used up in full: 5 + 7 = 12.
        Assert.Equal(12, Time.FrameCount);
    }

    [Fact]
    public void Random_SameSeedSameDraws_AndBoundsFollowTheirConventions()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Range(0, 10), b.Range(0, 10));
        }
        // Each starts at the opposite end, so the first draw replaces both.
        float lo = 1f, hi = 0f;
        for (var i = 0; i < 5000; i++)
        {
            var n = a.Range(0, 3);
            // The whole-number upper bound is exclusive; the float check accepts both ends.
            Assert.InRange(n, 0, 2);
            var f = a.Range(0f, 1f);
            Assert.InRange(f, 0f, 1f);
            lo = MathF.Min(lo, f);
            hi = MathF.Max(hi, f);
        }
        Assert.True(lo < 0.01f && hi > 0.99f);
        Assert.Equal(2.5f, a.Range(2.5f, 2.5f));
        // An empty range gives back its lower bound, even though the upper one is exclusive.
        Assert.Equal(5, a.Range(5, 5));
    }
}
