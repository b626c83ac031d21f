using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The player's look control: turns the view from mouse, gamepad or touch input. The horizontal look
/// angle is in degrees and may be written by the game (a spawn point turns the view to face its way).
/// </summary>
/// <remarks>
/// The yaw turns <see cref="YawPivot"/> about the vertical axis relative to the body, whose own
/// rotation is left alone; the pitch tips <see cref="PitchPivot"/> (the main camera). Mouse, keys and
/// the gamepad's right stick come through the look actions of the bindings; a finger dragged on the right half
/// of the screen turns the view as well.
/// </remarks>
public class PlayerLook : Component
{
    /// <summary>Horizontal look angle in degrees, added to the body's own yaw.</summary>
    public float HorizontalAngle { get; set; }

    /// <summary>Vertical look angle in degrees; positive looks down.</summary>
    public float VerticalAngle { get; set; }

    /// <summary>The object turned by the horizontal angle (its local yaw).</summary>
    public Transform? YawPivot { get; set; }

    /// <summary>The object tipped by the vertical angle (its local pitch).</summary>
    public Transform? PitchPivot { get; set; }

    /// <summary>Degrees per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public float Sensitivity { get; set; } = 2f;

    /// <summary>Degrees per screen pixel of a look drag.</summary>
    public float TouchSensitivity { get; set; } = 0.15f;

    /// <summary>Scales every look input; the player lowers it while zoomed through a scope.</summary>
    public float SensitivityScale { get; set; } = 1f;

    /// <summary>Highest the view looks up (negative), in degrees: all but straight up.</summary>
    public float MinimumPitch { get; set; } = -89f;

    /// <summary>Lowest the view looks down, in degrees: all but straight down, at one's own feet.</summary>
    public float MaximumPitch { get; set; } = 89f;

    /// <summary>Whether input turns the view; the pose is still applied when off.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The view's world yaw in degrees: the body's yaw plus the horizontal angle.</summary>
    public float WorldYaw => Mathf.Repeat360(Transform.EulerAngles.Y + HorizontalAngle);

    /// <summary>Kicks the view up (positive <paramref name="upDegrees"/>) and sideways, as a gun's recoil does.</summary>
    public void AddRecoil(float upDegrees, float sidewaysDegrees)
    {
        VerticalAngle = Mathf.Clamp(VerticalAngle - upDegrees, MinimumPitch, MaximumPitch);
        HorizontalAngle += sidewaysDegrees;
    }

    protected override void Update()
    {
        if (InputEnabled && Input.Focus.PlayHasInput)
        {
            var scale = Sensitivity * SensitivityScale;
            var look = Input.Actions.LookDelta;
            var yaw = look.X * scale;
            var pitch = -look.Y * scale;
            var touches = Input.TouchCount;
            var half = Screen.Width * 0.5f;
            for (var i = 0; i < touches; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase == TouchPhase.Moved && touch.Position.X > half)
                {
                    yaw += touch.DeltaPosition.X * TouchSensitivity * SensitivityScale;
                    pitch += touch.DeltaPosition.Y * TouchSensitivity * SensitivityScale;
                }
            }
            HorizontalAngle += yaw;
            VerticalAngle += pitch;
        }
        ApplyPose();
    }

    /// <summary>Writes the angles to the pivots (also after the game writes them).</summary>
    public void ApplyPose()
    {
        HorizontalAngle = Mathf.Repeat360(HorizontalAngle);
        VerticalAngle = Mathf.Clamp(VerticalAngle, MinimumPitch, MaximumPitch);
        if (YawPivot is not null)
        {
            YawPivot.LocalRotation = Mathf.Euler(0f, HorizontalAngle, 0f);
        }
        if (PitchPivot is not null)
        {
            PitchPivot.LocalRotation = Mathf.Euler(VerticalAngle, 0f, 0f);
        }
    }
}
