using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class ReplayLookAndSoundTests
{
    private const float Frame = BulletTimeScene.Frame;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OnEveryPath_TheBulletStaysInThePicture_TheViewLeadsTowardsTheTarget_AndHoldsBackFromIt(int path)
    {
        using var scene = new BulletTimeScene(enemyDistance: 30f);
        var controller = scene.Controller;
        var animation = controller.animationVirtualCamear!.GetComponent<BulletCameraAnimation>()!;
        animation.IstestingMode = true;
        animation.groupToPlay = path;
        var head = scene.BodyPart(HitBodyType.Head);
        var target = head.GetComponent<Collider>()!.Bounds.Center;
        scene.ShootAt(scene.Sniper, head);
        var camera = controller.bulletCam!.Transform;
        var bullet = controller.bulletMesh!;
        var framesSeen = 0;
        var apartFrames = 0;
        var lead = 0f;
        while (controller.IsFlying)
        {
            scene.Host.Step(Frame);
            if (!controller.IsFlying)
            {
                break;
            }
            // The camera holds back from the target (the hit point is on the head, within its radius of the centre).
            Assert.True(Vector3.Distance(camera.Position, target) > animation.standOff - 0.2f, "the camera flew into the target");
            var toBullet = bullet.Position - camera.Position;
            var offCentre = Mathf.Angle(camera.Forward, toBullet);
            // Half the camera's 50-degree view, less a margin: the round never slips to the edge.
            Assert.True(offCentre <= animation.maxLeadAngle + 0.5f, $"the bullet is {offCentre:0.#} degrees off the view's middle");
            var toTarget = Mathf.Angle(camera.Forward, target - camera.Position);
            var apart = Mathf.Angle(toBullet, target - camera.Position);
            Assert.True(toTarget <= apart + 0.5f, "the view turned away from the target");
            if (apart > 10f)
            {
                // Bullet and target far apart in the picture: the view leans from the bullet to the target.
                lead += apart - toTarget;
                apartFrames++;
            }
            framesSeen++;
        }
        Assert.True(framesSeen > 30, "the flight was too short to see");
        Assert.True(apartFrames == 0 || lead / apartFrames > 3f, $"the view stayed on the bullet (it led by {lead / Math.Max(1, apartFrames):0.#} degrees)");
    }

    [Fact]
    public void TheReplaysSounds_AreDrawnOutMuffledAndFaded_NeverClipping()
    {
        var shot = SoundLibrary.Shared.SniperShot;
        var slowed = BulletTimeSounds.Slowed(shot, 2.5f, 900f);

        Assert.Same(slowed, BulletTimeSounds.Slowed(shot, 2.5f, 900f));
        Assert.Equal(shot.Length * 2.5f, slowed.Length, 2);
        var samples = slowed.Samples;
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.05f, 0.8f + 1e-4f);
        // The tail fades out: the last hundredth is nearly silent, so it never ends in a cut.
        var tail = samples[^(samples.Length / 100)..];
        foreach (var s in tail)
        {
            Assert.True(MathF.Abs(s) < 0.02f, $"the slowed shot ends at {s}");
        }
        // Muffled: the sample-to-sample steps (the highs) are far smaller than the original's.
        Assert.True(MeanStep(samples) < MeanStep(shot.Samples) * 0.5f, "the slowed shot kept its highs");
    }

    public static TheoryData<string> OneShots => new() { "drop", "slowed shot", "slowed hit" };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void TheReplaysOneShots_DieAwayAtTheirEnd_NeverStoppingDead(string which)
    {
        var clip = which switch
        {
            "drop" => BulletTimeSounds.DropBase,
            "slowed shot" => BulletTimeSounds.Slowed(SoundLibrary.Shared.SniperShot, 2.5f, 900f),
            _ => BulletTimeSounds.Slowed(SoundLibrary.Shared.ImpactFlesh, 2f, 1400f),
        };
        // Level in 5 ms steps, with the silence after the clip as the last step: a sound that is still loud
        // in its last step ends in a click, the way a card hears it.
        var step = Math.Max(1, clip.Frequency / 200) * clip.Channels;
        var samples = clip.Samples;
        var levels = new List<float>();
        for (var at = 0; at + step <= samples.Length; at += step)
        {
            var sum = 0.0;
            for (var i = at; i < at + step; i++)
            {
                sum += samples[i] * samples[i];
            }
            var rms = Math.Sqrt(sum / step);
            levels.Add(rms < 1e-6 ? -120f : (float)(20 * Math.Log10(rms)));
        }
        levels.Add(-120f);
        Assert.True(levels.Max() > -30f, $"the {which} is barely audible");
        for (var s = 0; s + 1 < levels.Count; s++)
        {
            Assert.False(levels[s] > -40f && levels[s + 1] < levels[s] - 30f,
                $"the {which} drops from {levels[s]:0.0} dB to {levels[s + 1]:0.0} dB at {s * 5} ms of {levels.Count * 5} ms");
        }
    }

    private static float MeanStep(ReadOnlySpan<float> samples)
    {
        var total = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            total += MathF.Abs(samples[i] - samples[i - 1]);
        }
        return total / samples.Length;
    }
}
