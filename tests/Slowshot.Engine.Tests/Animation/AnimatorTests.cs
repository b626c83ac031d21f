/*
 * Drives the animation components through a headless host and checks their state after counted
 * frames. The Animator tests write named parameters, let a HumanoidPoseDriver turn them into a
 * pose as frames run, and read back the parameters, pose and joints. One test skips the Animator
 * and calls the driver's ApplyTo itself, to control the joints between calls. The last two tests
 * cover the Animation component, which plays clips by name and moves its object's transform.
 * Objects are built inside the callback given to TestScenes.Open, and a default frame is a
 * sixtieth of a second of game time.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests;

public sealed class AnimatorTests
{
    [Fact]
    public void Parameters_read_back_what_was_set_by_name_and_kind()
    {
        Animator animator = null!;
        using var host = TestScenes.Open(() => animator = new GameObject("Soldier").AddComponent<Animator>());

        animator.SetInteger("Ammo", 7);
        animator.SetFloat("Speed", 2.5f);
        animator.SetBool("Aim", true);

        Assert.Equal(7, animator.GetInteger("Ammo"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Aim"));
        Assert.Equal(AnimatorParameterType.Int, animator.GetParameterType("Ammo"));
        // Reading an unknown name gives the default value and does not create the parameter:
        // HasParameter is still false after this read.
        Assert.Equal(0f, animator.GetFloat("Missing"));
        Assert.False(animator.HasParameter("Missing"));
    }

    [Fact]
    public void Setting_a_parameter_as_another_kind_is_refused()
    {
        Animator animator = null!;
        using var host = TestScenes.Open(() => animator = new GameObject("Soldier").AddComponent<Animator>());
        animator.SetBool("Dead", true);

        // The first set fixed the kind as Bool, so this write is dropped whole. Reading the name
        // as a float then gives 0, neither the refused 3 nor a 1 converted from true.
        animator.SetFloat("Dead", 3f);

        Assert.Equal(AnimatorParameterType.Bool, animator.GetParameterType("Dead"));
        Assert.True(animator.GetBool("Dead"));
        Assert.Equal(0f, animator.GetFloat("Dead"));
    }

    [Fact]
    public void First_set_of_each_of_a_characters_parameters_allocates_nothing()
    {
        Animator warm = null!, fresh = null!;
        using var host = TestScenes.Open(() =>
        {
            warm = new GameObject("Warm").AddComponent<Animator>();
            fresh = new GameObject("Fresh").AddComponent<Animator>();
        });
        // Being static, the function cannot capture locals, so calling it brings no closure into
        // the measurement.
        static void SetAll(Animator a)
        {
            a.SetFloat("Speed", 2f);
            a.SetInteger("AnimState", 3);
            a.SetBool("Aim", true);
            a.SetBool("Crouch", false);
            a.SetBool("Dead", false);
            a.SetTrigger("Fire");
            a.SetTrigger("Hit");
            a.SetTrigger("Attack");
            a.SetFloat("FallYaw", 180f);
            a.SetFloat("FallPush", 0.5f);
            a.ResetTrigger("Reload");
        }
        // The first character runs the code for the first time; the next one's first sets are measured.
        SetAll(warm);
        // The counter covers this thread alone, so work on other threads does not disturb it. Keep
        // everything but SetAll out from between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        SetAll(fresh);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Eleven names were touched, and the count includes Reload: resetting a trigger that was
        // never set still registers it, in the unset state.
        Assert.Equal(11, fresh.ParameterCount);
        Assert.Equal(3, fresh.GetInteger("AnimState"));
        Assert.True(fresh.ConsumeTrigger("Hit"));
        Assert.False(fresh.IsTriggerSet("Reload"));
    }

    [Fact]
    public void Trigger_stays_set_until_consumed_once_or_reset()
    {
        Animator animator = null!;
        using var host = TestScenes.Open(() => animator = new GameObject("Soldier").AddComponent<Animator>());

        animator.SetTrigger("Fire");
        Assert.True(animator.IsTriggerSet("Fire"));
        Assert.True(animator.ConsumeTrigger("Fire"));
        Assert.False(animator.ConsumeTrigger("Fire"));

        // Set again because the consume above cleared it; otherwise the reset would have nothing
        // to clear and the last check would prove nothing.
        animator.SetTrigger("Fire");
        animator.ResetTrigger("Fire");
        Assert.False(animator.ConsumeTrigger("Fire"));
    }

    [Fact]
    public void Disabled_animator_ignores_sets_and_leaves_the_pose_alone()
    {
        Animator animator = null!;
        using var host = TestScenes.Open(() =>
        {
            animator = new GameObject("Soldier").AddComponent<Animator>();
            animator.Driver = new HumanoidPoseDriver();
        });
        // Set while still enabled, so the later reading of 1 tells an ignored write (4) apart from
        // a wiped parameter (0).
        animator.SetFloat("Speed", 1f);
        animator.Enabled = false;

        animator.SetFloat("Speed", 4f);
        animator.SetTrigger("Fire");
        animator.SetBool("Dead", true);
        host.RunFrames(30);

        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.False(animator.IsTriggerSet("Fire"));
        Assert.False(animator.GetBool("Dead"));
        // Speed is still stored as 1, yet the walk weight has not left 0 in 30 frames: disabling
        // stops the driver as well as the setters.
        Assert.Equal(0f, animator.Pose.WalkWeight);
        Assert.Equal(CharacterPoseState.Idle, animator.Pose.State);
    }

    [Fact]
    public void Humanoid_driver_walks_aims_fires_and_falls_on_the_game_clock()
    {
        Animator animator = null!;
        Transform hips = null!;
        using var host = TestScenes.Open(() =>
        {
            var soldier = new GameObject("Soldier");
            hips = new GameObject("Hips", soldier.Transform).Transform;
            animator = soldier.AddComponent<Animator>();
            // Only the hips are given; the driver has to run with the other joints of the rig left
            // unset.
            animator.Driver = new HumanoidPoseDriver { Rig = new HumanoidRig { Hips = hips } };
        });

        animator.SetFloat("Speed", 4f);
        // Half a second, long enough for the walk weight to blend up to 1 within three decimals.
        host.RunFrames(30);
        Assert.Equal(CharacterPoseState.Walk, animator.Pose.State);
        Assert.Equal(1f, animator.Pose.WalkWeight, 3);

        animator.SetFloat("Speed", 0f);
        animator.SetBool("Aim", true);
        host.RunFrames(30);
        Assert.Equal(CharacterPoseState.Aim, animator.Pose.State);

        // One frame is enough to show the shot and count it. Aim is still true, so the pose falls
        // back to Aim once the shot is over.
        animator.SetTrigger("Fire");
        host.Step();
        Assert.Equal(CharacterPoseState.Fire, animator.Pose.State);
        Assert.Equal(1, animator.Pose.ShotsShown);
        host.RunFrames(30);
        Assert.Equal(CharacterPoseState.Aim, animator.Pose.State);

        // Paused game time holds the fall where it is.
        animator.SetBool("Dead", true);
        host.RunFrames(15);
        var partway = animator.Pose.DeathFall;
        // A time scale of 0 lets frames run without game time passing, so the next 60 frames must
        // leave the fall exactly equal, not merely close.
        host.World.Time.Clock.Reset(0f);
        host.RunFrames(60);
        Assert.Equal(partway, animator.Pose.DeathFall);
        // Guards the check above: a fall that had not begun or had already ended would also hold
        // still, without showing that the pause did it.
        Assert.InRange(partway, 0.05f, 0.95f);

        host.World.Time.Clock.Reset(1f);
        host.RunFrames(60);
        Assert.Equal(CharacterPoseState.Dead, animator.Pose.State);
        Assert.Equal(1f, animator.Pose.DeathFall, 3);
        // 272 degrees is the same turn as -88, so the hips have tipped almost a quarter turn about
        // X.
        Assert.Equal(272f, hips.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Humanoid_driver_poses_each_joint_from_its_own_rest_when_the_rig_changes_joints_and_after_a_new_life()
    {
        Transform first = null!;
        Transform second = null!;
        using var host = TestScenes.Open(() =>
        {
            var soldier = new GameObject("Soldier");
            first = new GameObject("Arm", soldier.Transform).Transform;
            second = new GameObject("Other arm", soldier.Transform).Transform;
        });
        // The two rests differ, so a joint posed from the other one's rest would fail the
        // comparison.
        first.LocalRotation = Mathf.Euler(0f, 30f, 0f);
        second.LocalRotation = Mathf.Euler(0f, -50f, 10f);
        var firstRest = first.LocalRotation;
        var secondRest = second.LocalRotation;
        var rig = new HumanoidRig { RightArm = first };
        var driver = new HumanoidPoseDriver { Rig = rig };
        // Full aim weight applies the whole arm turn with no blending, so the expected rotation is
        // simply the rest followed by the turn in the joint's own space.
        var pose = new CharacterPose { AimWeight = 1f };
        var turn = Mathf.Euler(-72f, -4f, 0f);

        driver.ApplyTo(rig, pose);
        Assert.Equal(Quaternion.Normalize(firstRest * turn), first.LocalRotation);

        // Another joint in the same place takes its own rest, and the first keeps the rest it had.
        rig.RightArm = second;
        driver.ApplyTo(rig, pose);
        Assert.Equal(Quaternion.Normalize(secondRest * turn), second.LocalRotation);
        rig.RightArm = first;
        // Moves the joint off its rest before it returns to the rig. Had the driver taken a new
        // rest here, the result would build on (5, 5, 5) instead of firstRest.
        first.LocalRotation = Mathf.Euler(5f, 5f, 5f);
        driver.ApplyTo(rig, pose);
        Assert.Equal(Quaternion.Normalize(firstRest * turn), first.LocalRotation);

        // A new life takes the rest afresh, from where the joint stands then.
        ((IPooledReset)driver).OnReturnedToPool();
        first.LocalRotation = Mathf.Euler(0f, 90f, 0f);
        var standing = first.LocalRotation;
        driver.ApplyTo(rig, pose);
        Assert.Equal(Quaternion.Normalize(standing * turn), first.LocalRotation);
    }

    [Fact]
    public void Animation_plays_clips_by_name_and_a_death_holds_its_last_pose()
    {
        Animation animation = null!;
        using var host = TestScenes.Open(() =>
        {
            var enemy = new GameObject("Enemy");
            enemy.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1f, 0f);
            animation = enemy.AddComponent<Animation>();
            animation.AddClip(AnimationClip.Idle());
            animation.AddClip(AnimationClip.Death(seconds: 0.5f, drop: 0.4f));
        });
        // Nothing has called Play: the component starts its first clip by itself unless
        // PlayAutomatically is turned off.
        Assert.True(animation.IsPlayingClip("Idle"));

        // An unknown name returns false and leaves the current clip running.
        Assert.False(animation.Play("Dance"));
        Assert.True(animation.IsPlayingClip("Idle"));

        Assert.True(animation.Play("Death"));
        host.RunFrames(60);

        // One second has passed on a half-second clip. It still counts as playing, with its time
        // held at 0.5 and the height at 1 - 0.4 = 0.6.
        Assert.True(animation.IsPlaying);
        Assert.Equal(0.5f, animation.Time);
        Assert.Equal(0.6f, animation.Transform.LocalPosition.Y, 4);

        // Stopping puts the object back where it stood before the clip moved it, at height 1.
        animation.Stop();
        Assert.False(animation.IsPlaying);
        Assert.Equal(1f, animation.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Once_clip_stops_by_itself_at_its_end()
    {
        Animation animation = null!;
        using var host = TestScenes.Open(() =>
        {
            animation = new GameObject("Door").AddComponent<Animation>();
            animation.PlayAutomatically = false;
            // The pose moves X by the clip's own time, so a position left over from playback would
            // show up as a value other than 0.
            animation.AddClip(new AnimationClip("Open", 0.25f, WrapMode.Once, t => new ClipPose(new System.Numerics.Vector3(t, 0f, 0f), System.Numerics.Quaternion.Identity)));
        });
        Assert.False(animation.IsPlaying);

        // Without a name, Play takes the clip that was added. It lasts 0.25 s, about 15 frames, so
        // the limit of 30 leaves room and still fails if the clip never ends.
        animation.Play();
        Assert.True(host.RunUntil(() => !animation.IsPlaying, 30));
        Assert.Equal(0f, animation.Transform.LocalPosition.X);
    }
}
