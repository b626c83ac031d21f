using System.Numerics;

namespace Slowshot.Engine;

/// <summary>The joints of a humanoid built from parts; any may be missing.</summary>
public sealed class HumanoidRig
{
    public Transform? Hips { get; set; }

    public Transform? Spine { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }
}

/// <summary>
/// Walk, aim, fire and death fall for a soldier, from four animator parameters: a float speed in metres
/// per second, an aiming bool, a fire trigger and a dead bool. Writes the animator's
/// <see cref="CharacterPose"/>, and poses a <see cref="HumanoidRig"/> when one is given.
/// </summary>
public sealed class HumanoidPoseDriver : IPoseDriver
{
    private readonly Dictionary<Transform, Quaternion> _rest = new();
    private readonly AnimationCurve _fall = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public string SpeedParameter { get; init; } = "Speed";

    public string AimParameter { get; init; } = "Aim";

    public string FireTrigger { get; init; } = "Fire";

    public string DeadParameter { get; init; } = "Dead";

    /// <summary>The speed at which the stride is full.</summary>
    public float RunSpeed { get; set; } = 4f;

    /// <summary>Stride cycles (radians) per metre walked.</summary>
    public float StridePerMetre { get; set; } = 2.2f;

    /// <summary>Seconds to raise or lower the weapon.</summary>
    public float AimSeconds { get; set; } = 0.2f;

    /// <summary>Seconds for a shot's recoil to settle.</summary>
    public float RecoilSeconds { get; set; } = 0.15f;

    /// <summary>Seconds from standing to lying.</summary>
    public float DeathSeconds { get; set; } = 0.9f;

    public HumanoidRig? Rig { get; set; }

    public void Drive(Animator animator, float deltaSeconds)
    {
        var pose = animator.Pose;
        var dt = MathF.Max(0f, deltaSeconds);
        if (animator.GetBool(DeadParameter))
        {
            pose.SecondsDead += dt;
            pose.DeathFall = _fall.Evaluate(pose.SecondsDead / MathF.Max(DeathSeconds, 1e-3f));
            pose.WalkWeight = Mathf.MoveTowards(pose.WalkWeight, 0f, dt * 4f);
            pose.AimWeight = Mathf.MoveTowards(pose.AimWeight, 0f, dt * 4f);
            pose.FireKick = Mathf.MoveTowards(pose.FireKick, 0f, dt / MathF.Max(RecoilSeconds, 1e-3f));
            pose.State = CharacterPoseState.Dead;
            animator.ConsumeTrigger(FireTrigger);
        }
        else
        {
            var speed = MathF.Max(0f, animator.GetFloat(SpeedParameter));
            pose.DeathFall = 0f;
            pose.SecondsDead = 0f;
            pose.WalkWeight = Mathf.MoveTowards(pose.WalkWeight, Mathf.Clamp01(speed / MathF.Max(RunSpeed, 1e-3f)), dt * 5f);
            pose.WalkPhase = (pose.WalkPhase + (speed * StridePerMetre * dt)) % MathF.Tau;
            var aimTarget = animator.GetBool(AimParameter) ? 1f : 0f;
            pose.AimWeight = Mathf.MoveTowards(pose.AimWeight, aimTarget, dt / MathF.Max(AimSeconds, 1e-3f));
            pose.FireKick = Mathf.MoveTowards(pose.FireKick, 0f, dt / MathF.Max(RecoilSeconds, 1e-3f));
            if (animator.ConsumeTrigger(FireTrigger))
            {
                pose.FireKick = 1f;
                pose.ShotsShown++;
            }
            pose.State = pose.FireKick > 0f ? CharacterPoseState.Fire
                : pose.AimWeight >= 0.5f ? CharacterPoseState.Aim
                : pose.WalkWeight > 0.05f ? CharacterPoseState.Walk
                : CharacterPoseState.Idle;
        }
        if (Rig is not null)
        {
            ApplyTo(Rig, pose);
        }
    }

    /// <summary>Poses the rig's joints from a pose: legs and arms swing, the right arm raises, the body falls.</summary>
    public void ApplyTo(HumanoidRig rig, CharacterPose pose)
    {
        var swing = MathF.Sin(pose.WalkPhase) * 35f * pose.WalkWeight;
        Turn(rig.LeftLeg, swing);
        Turn(rig.RightLeg, -swing);
        var armSwing = swing * 0.6f * (1f - pose.AimWeight);
        Turn(rig.LeftArm, -armSwing - (60f * pose.AimWeight));
        Turn(rig.RightArm, armSwing - (85f * pose.AimWeight) - (12f * pose.FireKick));
        Turn(rig.Spine, -6f * pose.FireKick);
        Turn(rig.Hips, -88f * pose.DeathFall);
    }

    private void Turn(Transform? joint, float pitchDegrees)
    {
        if (joint is null)
        {
            return;
        }
        if (!_rest.TryGetValue(joint, out var rest))
        {
            rest = joint.LocalRotation;
            _rest[joint] = rest;
        }
        joint.LocalRotation = rest * Mathf.Euler(pitchDegrees, 0f, 0f);
    }
}
