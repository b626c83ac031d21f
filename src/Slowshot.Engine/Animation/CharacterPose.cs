namespace Slowshot.Engine;

/// <summary>What a character is doing, as its pose shows it.</summary>
public enum CharacterPoseState
{
    Idle = 0,
    Walk = 1,
    Aim = 2,
    Fire = 3,
    Dead = 4,
    Crouch = 5,
    Flinch = 6,
}

/// <summary>
/// The procedural pose of a character, written by a pose driver and read by whatever shows it (the
/// rig of primitive parts here, the first-person framework's character rig).
/// </summary>
public sealed class CharacterPose
{
    public CharacterPoseState State { get; internal set; }

    /// <summary>Where the legs are in their stride, in radians (grows while walking).</summary>
    public float WalkPhase { get; internal set; }

    /// <summary>How much of the walk shows, 0 standing to 1 at full stride.</summary>
    public float WalkWeight { get; internal set; }

    /// <summary>How far the weapon is raised, 0 lowered to 1 aimed.</summary>
    public float AimWeight { get; internal set; }

    /// <summary>Recoil of the last shot, 1 at the shot falling to 0.</summary>
    public float FireKick { get; internal set; }

    /// <summary>How far the death fall has gone, 0 standing to 1 on the ground.</summary>
    public float DeathFall { get; internal set; }

    /// <summary>Seconds since the death fall began.</summary>
    public float SecondsDead { get; internal set; }

    /// <summary>Shots shown since the character was made.</summary>
    public int ShotsShown { get; internal set; }

    /// <summary>How far the character has sunk into a crouch, 0 standing to 1 crouched.</summary>
    public float CrouchWeight { get; internal set; }

    /// <summary>The jolt of the last hit taken, 1 at the hit falling to 0.</summary>
    public float Flinch { get; internal set; }

    /// <summary>Which way the last hit turned the body: -1 to the left, 1 to the right.</summary>
    public float FlinchSide { get; internal set; }

    /// <summary>Seconds since the last hit was shown (large when there has been none).</summary>
    public float FlinchAge { get; internal set; } = float.PositiveInfinity;

    /// <summary>Hits shown since the character was made.</summary>
    public int HitsShown { get; internal set; }

    /// <summary>Seconds the pose has been driven (breathing and idle sway run on it).</summary>
    public float Seconds { get; internal set; }

    public void Reset()
    {
        State = CharacterPoseState.Idle;
        WalkPhase = 0f;
        WalkWeight = 0f;
        AimWeight = 0f;
        FireKick = 0f;
        DeathFall = 0f;
        SecondsDead = 0f;
        ShotsShown = 0;
        CrouchWeight = 0f;
        Flinch = 0f;
        FlinchSide = 0f;
        HitsShown = 0;
        FlinchAge = float.PositiveInfinity;
        Seconds = 0f;
    }
}
