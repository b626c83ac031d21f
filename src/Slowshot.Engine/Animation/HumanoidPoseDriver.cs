using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The joints of a humanoid skeleton; any may be missing. The arm and leg joints are the shoulders and
/// hips the limbs hang from; the elbows and knees sit inside the limbs.
/// </summary>
public sealed class HumanoidRig
{
    public Transform? Hips { get; set; }

    public Transform? Spine { get; set; }

    public Transform? Head { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    public Transform? LeftElbow { get; set; }

    public Transform? RightElbow { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    public Transform? LeftKnee { get; set; }

    public Transform? RightKnee { get; set; }
}

/// <summary>
/// Walk, run, crouch, aim, fire, hit flinch and the death fall for a soldier, from animator parameters:
/// a float speed in metres per second, an aiming bool, a crouch bool, fire and hit triggers, a dead bool,
/// and, for the fall, the direction and distance the killing blow throws the body. Every part of the pose
/// has a weight that moves smoothly towards its target, and the joints are posed from the sum of all of
/// them, so one pose flows into the next without a jump. Writes the animator's <see cref="CharacterPose"/>
/// and poses a <see cref="HumanoidRig"/> when one is given.
/// </summary>
public sealed class HumanoidPoseDriver : IPoseDriver, IPooledReset
{
    /// <summary>Seconds a hit's jolt takes to come on.</summary>
    public const float FlinchRise = 0.09f;

    /// <summary>Metres the hips sink in a full crouch.</summary>
    public const float CrouchDrop = 0.33f;

    /// <summary>Metres the hips go back in a full crouch, so the feet stay under the body.</summary>
    public const float CrouchBack = 0.24f;

    // Room for every joint of a soldier, so the first frames of a new character make nothing.
    private readonly Dictionary<Transform, (Quaternion Rotation, Vector3 Position)> _rest = new(32);

    // The rest pose last read for each joint of the rig, by its place in the rig: read every frame
    // without a look-up by the joint. Any other joint in a place goes through the table above.
    private readonly Transform?[] _restJoints = new Transform?[RigJoints];
    private readonly (Quaternion Rotation, Vector3 Position)[] _restPoses = new (Quaternion Rotation, Vector3 Position)[RigJoints];

    private const int RigJoints = 11;
    private const int HipsJoint = 0;
    private const int SpineJoint = 1;
    private const int HeadJoint = 2;
    private const int LeftArmJoint = 3;
    private const int RightArmJoint = 4;
    private const int LeftElbowJoint = 5;
    private const int RightElbowJoint = 6;
    private const int LeftLegJoint = 7;
    private const int RightLegJoint = 8;
    private const int LeftKneeJoint = 9;
    private const int RightKneeJoint = 10;
    private readonly AnimationCurve _fall = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public string SpeedParameter { get; init; } = "Speed";

    public string AimParameter { get; init; } = "Aim";

    public string FireTrigger { get; init; } = "Fire";

    public string DeadParameter { get; init; } = "Dead";

    public string CrouchParameter { get; init; } = "Crouch";

    public string HitTrigger { get; init; } = "Hit";

    /// <summary>Float: which way the killing blow throws the body, in degrees about the vertical from the body's forward (180, backwards, unless set).</summary>
    public string FallYawParameter { get; init; } = "FallYaw";

    /// <summary>Float: metres the killing blow slides the body along the way it is thrown.</summary>
    public string FallPushParameter { get; init; } = "FallPush";

    /// <summary>The speed at which the stride is full (a run).</summary>
    public float RunSpeed { get; set; } = 4f;

    /// <summary>Stride cycles (radians) per metre walked; a cycle is two steps.</summary>
    public float StridePerMetre { get; set; } = 3.3f;

    /// <summary>Seconds to raise or lower the weapon.</summary>
    public float AimSeconds { get; set; } = 0.2f;

    /// <summary>Seconds for a shot's recoil to settle.</summary>
    public float RecoilSeconds { get; set; } = 0.15f;

    /// <summary>Seconds from standing to lying.</summary>
    public float DeathSeconds { get; set; } = 0.9f;

    /// <summary>Seconds to sink into a crouch or stand up from it.</summary>
    public float CrouchSeconds { get; set; } = 0.3f;

    /// <summary>Seconds for a hit's jolt to pass.</summary>
    public float FlinchSeconds { get; set; } = 0.35f;

    /// <summary>How far the aim raises the arms: 1 brings a gun to the shoulder, less is a reach (an unarmed swipe).</summary>
    public float AimArmScale { get; set; } = 1f;

    public HumanoidRig? Rig { get; set; }

    /// <summary>
    /// Forgets the rest poses it took: a joint's rest is taken the first time the driver moves it, which
    /// for some joints is late in a life (the fall), and a new life takes them afresh as a new driver does.
    /// </summary>
    void IPooledReset.OnReturnedToPool()
    {
        _rest.Clear();
        Array.Clear(_restJoints);
        Array.Clear(_restPoses);
    }

    public void Drive(Animator animator, float deltaSeconds)
    {
        if (Rig is { } rig)
        {
            // The joints are written at the end: fetched now, they come while the pose is worked out.
            Fetch(rig);
        }
        var pose = animator.Pose;
        var dt = MathF.Max(0f, deltaSeconds);
        pose.Seconds += dt;
        pose.FlinchAge += dt;
        // The jolt comes on over a few frames and dies away, so a hit never snaps the body.
        pose.Flinch = pose.FlinchAge < FlinchRise ? MathF.Max(pose.Flinch, pose.FlinchAge / FlinchRise)
            : Mathf.MoveTowards(pose.Flinch, 0f, dt / MathF.Max(FlinchSeconds, 1e-3f));
        if (animator.GetBool(DeadParameter))
        {
            pose.SecondsDead += dt;
            pose.DeathFall = _fall.Evaluate(pose.SecondsDead / MathF.Max(DeathSeconds, 1e-3f));
            pose.WalkWeight = Mathf.MoveTowards(pose.WalkWeight, 0f, dt * 4f);
            pose.AimWeight = Mathf.MoveTowards(pose.AimWeight, 0f, dt * 4f);
            pose.CrouchWeight = Mathf.MoveTowards(pose.CrouchWeight, 0f, dt * 2f);
            pose.FireKick = Mathf.MoveTowards(pose.FireKick, 0f, dt / MathF.Max(RecoilSeconds, 1e-3f));
            pose.State = CharacterPoseState.Dead;
            animator.ConsumeTrigger(FireTrigger);
            animator.ConsumeTrigger(HitTrigger);
        }
        else
        {
            var speed = MathF.Max(0f, animator.GetFloat(SpeedParameter));
            pose.DeathFall = 0f;
            pose.SecondsDead = 0f;
            pose.WalkWeight = Mathf.MoveTowards(pose.WalkWeight, Mathf.Clamp01(speed / MathF.Max(RunSpeed, 1e-3f)), dt * 3f);
            pose.WalkPhase = (pose.WalkPhase + (speed * StridePerMetre * dt)) % MathF.Tau;
            var aimTarget = animator.GetBool(AimParameter) ? 1f : 0f;
            pose.AimWeight = Mathf.MoveTowards(pose.AimWeight, aimTarget, dt / MathF.Max(AimSeconds, 1e-3f));
            var crouchTarget = animator.GetBool(CrouchParameter) ? 1f : 0f;
            pose.CrouchWeight = Mathf.MoveTowards(pose.CrouchWeight, crouchTarget, dt / MathF.Max(CrouchSeconds, 1e-3f));
            pose.FireKick = Mathf.MoveTowards(pose.FireKick, 0f, dt / MathF.Max(RecoilSeconds, 1e-3f));
            if (animator.ConsumeTrigger(FireTrigger))
            {
                pose.FireKick = 1f;
                pose.ShotsShown++;
            }
            if (animator.ConsumeTrigger(HitTrigger))
            {
                pose.FlinchAge = 0f;
                pose.HitsShown++;
                // Alternate sides, so two hits in a row read as two.
                pose.FlinchSide = (pose.HitsShown & 1) == 0 ? -1f : 1f;
            }
            pose.State = pose.FireKick > 0f ? CharacterPoseState.Fire
                : pose.Flinch > 0.3f ? CharacterPoseState.Flinch
                : pose.AimWeight >= 0.5f ? CharacterPoseState.Aim
                : pose.CrouchWeight >= 0.5f ? CharacterPoseState.Crouch
                : pose.WalkWeight > 0.05f ? CharacterPoseState.Walk
                : CharacterPoseState.Idle;
        }
        if (Rig is not null)
        {
            var fallYaw = animator.HasParameter(FallYawParameter) ? animator.GetFloat(FallYawParameter) : 180f;
            ApplyTo(Rig, pose, fallYaw, MathF.Max(0f, animator.GetFloat(FallPushParameter)));
        }
    }

    /// <summary>Poses the rig's joints from a pose; the body falls backwards and stays where it stood.</summary>
    public void ApplyTo(HumanoidRig rig, CharacterPose pose)
    {
        Fetch(rig);
        ApplyTo(rig, pose, 180f, 0f);
    }

    /// <summary>
    /// Starts fetching every joint of the rig and the rest poses into the cache: in a crowd they are
    /// not there any more from the last frame, and fetched together the writes do not each wait on memory.
    /// </summary>
    private void Fetch(HumanoidRig rig)
    {
        Transform.Prefetch(rig.LeftLeg);
        Transform.Prefetch(rig.RightLeg);
        Transform.Prefetch(rig.LeftKnee);
        Transform.Prefetch(rig.RightKnee);
        Transform.Prefetch(rig.Spine);
        Transform.Prefetch(rig.Head);
        Transform.Prefetch(rig.RightArm);
        Transform.Prefetch(rig.RightElbow);
        Transform.Prefetch(rig.LeftArm);
        Transform.Prefetch(rig.LeftElbow);
        Transform.Prefetch(rig.Hips);
        Prefetch.Object(_restJoints, 2);
        Prefetch.Object(_restPoses, 6);
    }

    /// <summary>
    /// Poses the rig's joints from a pose: legs stride and bend at the knees, arms swing or hold the gun
    /// up, the body sinks into a crouch, jolts at a hit and falls the way the killing blow threw it.
    /// </summary>
    public void ApplyTo(HumanoidRig rig, CharacterPose pose, float fallYawDegrees, float fallPush)
    {
        var walk = pose.WalkWeight;
        var run = Mathf.Clamp01((walk - 0.55f) / 0.4f);
        var aim = pose.AimWeight * AimArmScale;
        var kick = pose.FireKick;
        var crouch = pose.CrouchWeight;
        var flinch = pose.Flinch;
        var fall = pose.DeathFall;
        var phase = pose.WalkPhase;
        var stride = MathF.Sin(phase);
        var lift = MathF.Cos(phase);
        var breath = MathF.Sin(pose.Seconds * 1.7f);

        // Legs: the thighs swing about the hips, the knee of the leg going forward bends to lift the foot.
        var legAmplitude = (28f + (10f * run)) * walk * (1f - (0.5f * crouch));
        var kneeAmplitude = (40f + (35f * run)) * walk;
        var thighCrouch = -72f * crouch;
        var kneeCrouch = 100f * crouch;
        var buckle = 35f * fall * (1f - fall) * 4f;
        Turn(LeftLegJoint, rig.LeftLeg, (-stride * legAmplitude) + thighCrouch, 0f, 0f);
        Turn(RightLegJoint, rig.RightLeg, (stride * legAmplitude) + thighCrouch, 0f, 0f);
        Turn(LeftKneeJoint, rig.LeftKnee, (MathF.Max(0f, lift) * kneeAmplitude) + (6f * walk) + kneeCrouch + buckle, 0f, 0f);
        Turn(RightKneeJoint, rig.RightKnee, (MathF.Max(0f, -lift) * kneeAmplitude) + (6f * walk) + kneeCrouch + buckle, 0f, 0f);

        // Trunk: breathing at rest, a lean into a run or a crouch, a step's bob, the jolt of a hit and the recoil.
        var bob = -0.025f * MathF.Abs(stride) * walk;
        var sink = new Vector3(0f, (-CrouchDrop * crouch) + bob, -CrouchBack * crouch);
        Move(SpineJoint, rig.Spine, sink);
        Move(LeftLegJoint, rig.LeftLeg, sink);
        Move(RightLegJoint, rig.RightLeg, sink);
        var lean = (1.2f * breath * (1f - walk)) + (14f * run) + (4f * walk) + (22f * crouch) + (3f * aim);
        Turn(SpineJoint, rig.Spine, lean - (4f * kick) - (16f * flinch), 6f * stride * walk * (1f - aim), pose.FlinchSide * 9f * flinch);
        Turn(HeadJoint, rig.Head, (-0.7f * breath * (1f - walk)) - (20f * flinch) - (22f * fall) - (lean * 0.4f), 0f, -pose.FlinchSide * 6f * flinch);

        // Arms: they swing against the legs; the gun hand carries the gun low and ready, across the chest
        // on a run, and raises it to the shoulder to aim; the other hand reaches for the handguard.
        var armSwing = stride * (22f + (18f * run)) * walk;
        var spread = 25f * fall;
        var rightPitch = Mathf.Lerp(-20f - (18f * run) + (armSwing * 0.4f), -72f, aim) - (9f * kick) + (12f * flinch) - (50f * fall);
        var rightElbow = Mathf.Lerp(-46f - (30f * run), -13f, aim) - (20f * fall);
        var leftPitch = Mathf.Lerp(armSwing - (10f * run), -66f, aim) - (6f * kick) + (10f * flinch) - (60f * fall);
        var leftYaw = Mathf.Lerp(0f, 30f, aim);
        var leftElbow = Mathf.Lerp(-12f - (8f * walk) - (60f * run), -44f, aim) - (25f * fall);
        Turn(RightArmJoint, rig.RightArm, rightPitch, -4f * aim, spread);
        Turn(RightElbowJoint, rig.RightElbow, rightElbow, 0f, 0f);
        Turn(LeftArmJoint, rig.LeftArm, leftPitch, leftYaw, -spread);
        Turn(LeftElbowJoint, rig.LeftElbow, leftElbow, 0f, 0f);

        // The fall: the whole body tips about the feet the way the blow threw it, sliding along that way.
        var yaw = fallYawDegrees * Mathf.Deg2Rad;
        var thrown = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var tip = Quaternion.CreateFromAxisAngle(new Vector3(thrown.Z, 0f, -thrown.X), 88f * Mathf.Deg2Rad * fall);
        Place(HipsJoint, rig.Hips, tip, thrown * (fallPush * MathF.Sin(fall * MathF.PI * 0.5f)));
    }

    /// <summary>The joint's rest pose, taken the first time the driver moves it, read by its place in the rig.</summary>
    private (Quaternion Rotation, Vector3 Position) Rest(int place, Transform joint)
    {
        if (ReferenceEquals(_restJoints[place], joint))
        {
            return _restPoses[place];
        }
        if (!_rest.TryGetValue(joint, out var rest))
        {
            rest = (joint.LocalRotation, joint.LocalPosition);
            _rest[joint] = rest;
        }
        _restJoints[place] = joint;
        _restPoses[place] = rest;
        return rest;
    }

    private void Turn(int place, Transform? joint, float pitchDegrees, float yawDegrees, float rollDegrees)
    {
        if (joint is null)
        {
            return;
        }
        joint.LocalRotation = Rest(place, joint).Rotation * Mathf.Euler(pitchDegrees, yawDegrees, rollDegrees);
    }

    private void Move(int place, Transform? joint, Vector3 offset)
    {
        if (joint is null)
        {
            return;
        }
        joint.LocalPosition = Rest(place, joint).Position + offset;
    }

    private void Place(int place, Transform? joint, Quaternion turn, Vector3 offset)
    {
        if (joint is null)
        {
            return;
        }
        var rest = Rest(place, joint);
        joint.SetLocalPositionAndRotation(rest.Position + offset, rest.Rotation * turn);
    }
}
