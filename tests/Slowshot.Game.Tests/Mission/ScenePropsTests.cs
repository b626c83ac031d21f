/*
 * Runs the event sequencer and three small scene props on a headless host and compares what they
 * do with the game clock. The sequencer tests share a helper that records the time of each event
 * call, and then check counts and gaps between those times. The prop tests build a few objects,
 * step the host and read the resulting angle, light intensity or collider state. Time advances in
 * whole frames, so expected moments are given a tolerance of about one frame.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

/// <summary>The sequencer's and the small props' timing rules, on the fixed game clock.</summary>
public sealed class ScenePropsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 2 });

    public void Dispose() => _host.Dispose();

    /// <summary>A sequencer on an inactive object, wired to record the game time of every call, then activated.</summary>
    private (GameScript Script, List<float> Enabled, List<float> Sequence, List<float> Disabled) Sequencer(Action<GeneralScript> setUp)
    {
        var go = new GameObject("Sequencer");
        // Kept inactive until the settings and listeners are in place: activation starts the
        // enable wait, so anything set later could miss it.
        go.SetActive(false);
        var script = go.AddComponent<GeneralScript>();
        setUp(script);
        var enabled = new List<float>();
        var sequence = new List<float>();
        var disabled = new List<float>();
        script.onEnableEvents!.AddListener(() => enabled.Add(Time.GameTime));
        script.sequenceEvents!.AddListener(() => sequence.Add(Time.GameTime));
        script.onDisableEvents!.AddListener(() => disabled.Add(Time.GameTime));
        go.SetActive(true);
        return (new GameScript(go, script), enabled, sequence, disabled);
    }

    private sealed record GameScript(GameObject Object, GeneralScript Component);

    private void RunSeconds(float seconds) => _host.RunSeconds(seconds);

    [Fact]
    public void TheEnableList_FiresOnceTheWaitAfterActivation_AndNothingRepeatsWithoutTheLoop()
    {
        var start = Time.GameTime;
        // With a wait of 1 s nothing may have fired at 0.95 s, and by 9.95 s there must still be a
        // single call. The loop flag is left alone, so the sequence list stays empty.
        var (_, enabled, sequence, _) = Sequencer(s => s.onEnableWait = 1f);
        RunSeconds(0.95f);
        Assert.Empty(enabled);
        RunSeconds(9f);
        Assert.Single(enabled);
        Assert.InRange(enabled[0] - start, 1f - 1e-3f, 1f + Frame + 1e-3f);
        Assert.Empty(sequence);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void EachBurst_InvokesTheSequenceCyclePlusOneTimes_AWaitApart_ThenPausesTheStartDelay(int cycle, int perBurst)
    {
        // A cycle of 1 gives two calls per burst and a burst length of 2 * 0.2 + 3 = 3.4 s. After
        // 6.9 s two bursts are complete and the third has made its first call: 2 * 2 + 1 = 5. The
        // extra 0.1 s is shorter than the 0.2 s wait, so no second call of the third burst slips
        // in.
        var (_, enabled, sequence, _) = Sequencer(s =>
        {
            s.executeLoopedSequence = true;
            s.sequenceCycle = cycle;
        });
        // Two bursts and the start of a third: 1 frame, then per burst (cycle + 1) waits of 0.2 s and the 3 s pause.
        var burst = ((cycle + 1) * 0.2f) + 3f;
        RunSeconds((2f * burst) + 0.1f);
        Assert.Single(enabled);
        Assert.Equal((2 * perBurst) + 1, sequence.Count);
        // With one call per burst there is no gap inside a burst and the loop body is skipped.
        for (var i = 1; i < perBurst; i++)
        {
            Assert.Equal(0.2f, sequence[i] - sequence[i - 1], 1);
        }
        // sequence[perBurst] is the first call of the second burst, so this difference spans one
        // whole burst with its pause.
        Assert.Equal(burst, sequence[perBurst] - sequence[0], 1);
    }

    [Fact]
    public void DeactivatingBetweenBursts_StopsTheSequence_AndTheDisableListStillFiresItsWaitLater()
    {
        var (script, _, sequence, disabled) = Sequencer(s =>
        {
            s.executeLoopedSequence = true;
            s.onDisableWait = 0.5f;
        });
        // After 1 s the first burst of two calls is over and the long pause is running, which is
        // where the object gets switched off.
        RunSeconds(1f);
        Assert.Equal(2, sequence.Count);
        var off = Time.GameTime;
        script.Object.SetActive(false);
        RunSeconds(0.4f);
        Assert.Empty(disabled);
        // Ten more seconds would hold several further bursts, so a count still at two shows that
        // the sequence really stopped.
        RunSeconds(10f);
        Assert.Single(disabled);
        Assert.InRange(disabled[0] - off, 0.5f - 1e-3f, 0.5f + Frame + 1e-3f);
        Assert.Equal(2, sequence.Count);
    }

    [Theory]
    [InlineData(10f, 3f, 20f)]
    [InlineData(-10f, 3f, -20f)]
    [InlineData(4f, 3f, 12f)]
    public void ThePivot_TurnsByTheReferencesSidewaysOffsetTimesTheSpeed_WithinItsLimits_KeepingItsPitch(float offset, float speed, float yaw)
    {
        // The yaw is offset times speed, held to 20 either way: 10 * 3 = 30 becomes 20, while 4 *
        // 3 = 12 passes unchanged. The reference's depth of 5 has no part in it.
        var reference = new GameObject("Reference");
        reference.Transform.Position = new Vector3(offset, 0f, 5f);
        var pivot = new GameObject("Pivot");
        pivot.Transform.EulerAngles = new Vector3(10f, 0f, 0f);
        var turn = new GameObject("Turner").AddComponent<RotationAnimation>();
        turn.centerReference = reference.Transform;
        turn.rotationPivot = pivot.Transform;
        turn.smoothSpeed = speed;
        turn.clampAngleMin = -20f;
        turn.clampAngleMax = 20f;
        _host.Step();
        // angledRotation holds the bare offset, before speed and limits.
        Assert.Equal(offset, turn.angledRotation, 3);
        // Euler angles are compared in the 0 to 360 range, so a yaw of -20 is expected as 340.
        Assert.Equal(Mathf.Repeat360(yaw), pivot.Transform.EulerAngles.Y, 2);
        Assert.Equal(10f, pivot.Transform.EulerAngles.X, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheLight_FollowsItsCurve_AndStartsOverEveryPeriodOfGameTime(float timeScale)
    {
        var go = new GameObject("Lamp");
        var light = go.AddComponent<Light>();
        var flicker = go.AddComponent<LightBehaviorAuto>();
        // The curve climbs from 0 to 4; stretched over 2 s and divided by 2, the intensity climbs
        // from 0 to 2 in each period.
        flicker.LightCurve = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        flicker.GraphScaleX = 2f;
        flicker.GraphScaleY = 2f;
        Time.Clock.Reset(timeScale);
        _host.Step();
        var samples = new List<(float GameTime, float Intensity)>();
        // Covers about 6 s of game time at either speed: some 360 frames at full speed, 720 at
        // half.
        for (var i = 0; i < (int)(6f / timeScale / Frame); i++)
        {
            _host.Step();
            samples.Add((Time.GameTime - flicker.startTime, light.Intensity));
        }
        // Intensity = curve(elapsed / period) / divisor, and the elapsed time never runs past the period.
        Assert.All(samples, s => Assert.InRange(s.GameTime, -1e-3f, 2f + Frame));
        var peak = samples.Max(s => s.Intensity);
        Assert.InRange(peak, 1.9f, 2.05f);
        // The light gains less than 0.02 a frame, so a fall of more than 0.5 can only be a
        // restart. Three periods of 2 s have two restarts between them.
        var restarts = samples.Zip(samples.Skip(1), (a, b) => b.Intensity < a.Intensity - 0.5f).Count(x => x);
        Assert.Equal(2, restarts);
    }

    [Fact]
    public void TheClimbTrigger_SwitchesOnItsCollider_WhenAnythingWalksIn()
    {
        var steps = new GameObject("Steps").AddComponent<BoxCollider>();
        steps.Enabled = false;
        var zone = new GameObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 2f, 2f);
        zone.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = steps;
        var walker = new GameObject("Walker");
        // At 6 with a radius of 0.4 the walker is well clear of the zone, which reaches 1 from the
        // origin.
        walker.Transform.Position = new Vector3(6f, 0f, 0f);
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        _host.RunFrames(5);
        Assert.False(steps.Enabled);
        walker.Transform.Position = Vector3.Zero;
        _host.RunFrames(5);
        Assert.True(steps.Enabled);
        // Walking out again must leave the collider on: the switch works one way.
        walker.Transform.Position = new Vector3(6f, 0f, 0f);
        _host.RunFrames(5);
        Assert.True(steps.Enabled);
    }
}
