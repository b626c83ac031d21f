namespace Slowshot.Engine;

/// <summary>What a character is doing, as its pose shows it.</summary>
public enum CharacterPoseState
{
    Idle = 0,
    Walk = 1,
    Aim = 2,
    Fire = 3,
    Dead = 4,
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
    }
}
