/*
 * Checks particle bursts and tracer lines over simulated time: when they start and end, how they
 * treat children, loops and pauses, and that playing does not allocate. Most burst tests share
 * OpenSparks, which sets up a parent burst with a child burst below it, and then advance the host
 * by frames or seconds. Time scale and pauses are driven through the world's clock, so the tests
 * can separate game time from real time.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests;

public sealed class ParticleBurstTests
{
    /// <summary>
    /// Sparks lives 0.5 s with 20 particles and its child Smoke 1 s with 5; a spread of 0 makes
    /// these lifetimes exact. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenSparks(out ParticleBurst sparks, out ParticleBurst smoke)
    {
        // Locals stand between the callback and the out parameters, because a lambda cannot
        // capture an out parameter.
        ParticleBurst parent = null!, child = null!;
        var host = TestScenes.Open(() =>
        {
            var go = new GameObject("Sparks");
            parent = go.AddComponent<ParticleBurst>();
            parent.BurstCount = 20;
            parent.MaxParticles = 20;
            parent.Lifetime = 0.5f;
            parent.LifetimeSpread = 0f;
            child = new GameObject("Smoke", go.Transform).AddComponent<ParticleBurst>();
            child.BurstCount = 5;
            child.MaxParticles = 5;
            child.Lifetime = 1f;
            child.LifetimeSpread = 0f;
        });
        sparks = parent;
        smoke = child;
        return host;
    }

    [Fact]
    public void Play_throws_the_burst_and_it_ends_when_the_particles_die()
    {
        using var host = OpenSparks(out var sparks, out _);
        Assert.False(sparks.IsPlaying);

        sparks.Play();
        Assert.True(sparks.IsPlaying);
        // The whole burst is alive straight after Play, before any frame has run.
        Assert.Equal(20, sparks.AliveCount);
        host.RunFrames(6);
        Assert.True(sparks.Particles[0].Position != Vector3.Zero);

        // Smoke lives for 1 s and still has particles at this point, so IsPlaying on the parent
        // speaks for its own particles only.
        Assert.True(host.RunUntil(() => !sparks.IsPlaying, 60));
        Assert.Equal(0, sparks.AliveCount);
        Assert.InRange(host.World.Time.GameTime, 0.5f, 0.6f);
    }

    [Fact]
    public void First_play_allocates_nothing_even_for_a_copy_that_was_never_active()
    {
        ParticleBurst warm = null!, fresh = null!;
        using var host = TestScenes.Open(() =>
        {
            foreach (var name in new[] { "Warm", "Fresh" })
            {
                // Pooled copies wait inactive until their first use.
                var go = new GameObject(name);
                go.SetActive(false);
                var burst = go.AddComponent<ParticleBurst>();
                burst.MaxParticles = 40;
                new GameObject("Smoke", go.Transform).AddComponent<ParticleBurst>().MaxParticles = 6;
                (name == "Warm" ? ref warm : ref fresh) = burst;
            }
        });
        host.Step();
        // The first burst runs the code for the first time; the next one's first play is measured.
        warm.GameObject.SetActive(true);
        warm.Play();
        // Activation happens before the first reading, so what it allocates is not counted; only
        // Play is measured.
        fresh.GameObject.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Play();
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // BurstCount was not set, so 24 is the default count, which fits under the maximum of 40.
        Assert.Equal(24, fresh.AliveCount);
        // The component on the object itself comes first, so index 1 is the Smoke child.
        Assert.True(fresh.GetComponentsInChildren<ParticleBurst>()[1].IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_restarts_children()
    {
        using var host = OpenSparks(out var sparks, out var smoke);
        sparks.Play();
        host.RunFrames(20);
        Assert.True(sparks.Particles[0].Age > 0.3f);
        Assert.True(smoke.IsPlaying);

        sparks.Play();

        // The old particles are replaced, not added to. Smoke had not yet run out either, and
        // still holds exactly 5.
        Assert.Equal(20, sparks.AliveCount);
        Assert.Equal(5, smoke.AliveCount);
        Assert.Equal(0f, sparks.Particles[0].Age);
        Assert.Equal(0f, smoke.Particles[0].Age);
        Assert.Equal(2, smoke.PlayCount);
    }

    [Fact]
    public void Stop_clears_at_once_on_children_too()
    {
        using var host = OpenSparks(out var sparks, out var smoke);
        sparks.Play();
        host.Step();

        sparks.Stop();

        Assert.False(sparks.IsPlaying);
        Assert.False(smoke.IsPlaying);
        Assert.Equal(0, sparks.AliveCount + smoke.AliveCount);
        host.RunFrames(5);
        Assert.Equal(0, sparks.AliveCount);
    }

    [Fact]
    public void Particles_hang_still_while_game_time_is_paused()
    {
        using var host = OpenSparks(out var sparks, out _);
        sparks.Play();
        host.RunFrames(3);
        var before = sparks.Particles[3].Position;
        host.World.Time.Clock.Reset(0f);

        // With the clock scale at 0 these frames add no game time. At normal speed they would
        // outlast the 0.5 s lifetime several times over.
        host.RunFrames(100);

        Assert.Equal(before, sparks.Particles[3].Position);
        Assert.True(sparks.IsPlaying);
    }

    [Fact]
    public void Looping_burst_replays_on_its_interval()
    {
        using var host = OpenSparks(out var sparks, out _);
        sparks.Loop = true;
        sparks.RepeatSeconds = 0.25f;
        sparks.Play(withChildren: false);

        host.RunSeconds(1.01f);

        // Plays fall at 0, 0.25, 0.5, 0.75 and 1 s, which makes five; the extra 0.01 s keeps the
        // last one off the edge of the run.
        Assert.Equal(5, sparks.PlayCount);
        Assert.True(sparks.IsPlaying);
    }

    [Fact]
    public void Looping_replay_takes_the_children_along()
    {
        using var host = OpenSparks(out var sparks, out var smoke);
        sparks.Loop = true;
        sparks.RepeatSeconds = 0.25f;
        sparks.Play();

        host.RunSeconds(0.51f);

        // Plays at 0, 0.25 and 0.5 s: the first from the call to Play, the other two from the
        // parent's loop.
        Assert.Equal(3, smoke.PlayCount);
        Assert.True(smoke.AliveCount > 0);
    }

    [Fact]
    public void Playing_and_simulating_allocate_nothing_after_the_first_burst()
    {
        using var host = OpenSparks(out var sparks, out _);
        sparks.Loop = true;
        sparks.RepeatSeconds = 0.2f;
        sparks.Play();
        // Runs past the first 0.2 s interval, so a replay has already happened before measuring
        // starts.
        host.RunFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Called directly instead of through the host, so the host's own frame work stays out
            // of the measurement. Play is added at i = 0, 50, 100 and 150.
            sparks.Simulate(1f / 60f);
            if (i % 50 == 0)
            {
                sparks.Play();
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Tracer_fades_on_game_time_and_is_gone_after_its_fade()
    {
        TracerLine tracer = null!;
        using var host = TestScenes.Open(() => tracer = new GameObject("Tracer").AddComponent<TracerLine>());
        tracer.FadeSeconds = 0.5f;
        Assert.False(tracer.IsVisible);

        tracer.Fire(Vector3.Zero, new Vector3(0f, 0f, 30f));
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, tracer.Strength, 1);
        host.World.Time.Clock.Reset(0.1f);
        // A quarter of a second at a tenth of the speed adds only 0.025 s of game time, 0.275 s in
        // all against a fade of 0.5 s. The last 0.3 s at full speed takes it to 0.575 s.
        host.RunSeconds(0.25f);
        Assert.True(tracer.IsVisible);
        host.World.Time.Clock.Reset(1f);
        host.RunSeconds(0.3f);
        Assert.False(tracer.IsVisible);
        Assert.Equal(0f, tracer.CurrentColor.A);
    }

    [Theory]
    // clock: 0 game time, 1 real time, 2 real time standing still under a freeze
    [InlineData(0, 0.05f, false, false)]
    [InlineData(1, 0.05f, true, true)]
    [InlineData(2, 0.05f, true, false)]
    public void Tracer_fades_on_its_clock_and_a_pause_holds_only_the_unfrozen_one(int clock, float timeScale, bool fadesWhenSlowed, bool fadesWhenFrozen)
    {
        TracerLine tracer = null!;
        using var host = TestScenes.Open(() => tracer = new GameObject("Tracer").AddComponent<TracerLine>());
        tracer.FadeSeconds = 1f;
        tracer.UseUnscaledTime = clock == 1;
        tracer.UseUnfrozenTime = clock == 2;

        host.World.Time.Clock.Reset(timeScale);
        tracer.Fire(Vector3.Zero, Vector3.UnitZ);
        // Half a second of real time, but only 0.025 s of game time at a scale of 0.05. Strength
        // is then about 0.5 on either real clock and about 0.98 on game time, with 0.6 between the
        // two.
        host.RunFrames(30, 1f / 60f);
        Assert.Equal(fadesWhenSlowed, tracer.Strength < 0.6f);

        var slowed = tracer.Strength;
        var pause = host.World.Time.Clock.CreateHold("pause", ClockHoldKind.Freeze);
        pause.Freeze();
        // A third of a second under the freeze: a tracer that keeps fading loses about 0.33, well
        // over the 0.1 asked for.
        host.RunFrames(20, 1f / 60f);
        Assert.Equal(fadesWhenFrozen, tracer.Strength < slowed - 0.1f);

        // The hold has to go before the last run, or the tracers that stop under a freeze would
        // never finish. The 2 s that follow outlast the fade of 1 s on each clock.
        pause.Release();
        host.World.Time.Clock.Reset(1f);
        host.RunFrames(120, 1f / 60f);
        Assert.False(tracer.IsVisible);
    }
}
