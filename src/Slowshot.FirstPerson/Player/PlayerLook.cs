using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The player's look control: turns the view from mouse, gamepad or touch input. The horizontal look
/// angle is in degrees and may be written by the game (a spawn point turns the view to face its way).
/// </summary>
public class PlayerLook : Component
{
    /// <summary>Horizontal look angle in degrees, added to the body's own yaw.</summary>
    public float HorizontalAngle { get; set; }

    /// <summary>Vertical look angle in degrees; positive looks down.</summary>
    public float VerticalAngle { get; set; }
}
