using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The player's footsteps: one step each stride on the ground, so they come quicker and louder as the
/// player speeds up from a crouch to a walk to a sprint, and stop in the air or standing still. Counted in
/// game time, so slow motion slows them too.
/// </summary>
public sealed class Footsteps : Component
{
    /// <summary>Metres between steps at a walk; a sprint lengthens the stride a little, a crouch shortens it.</summary>
    public const float Stride = 1.7f;

    /// <summary>Slower than this (metres a second) is standing.</summary>
    public const float StandingSpeed = 0.5f;

    public AudioClip? Clip { get; set; }

    public PlayerMovement? Movement { get; set; }

    /// <summary>Steps taken so far (for the tests and the pilot's soak).</summary>
    public int Steps { get; private set; }

    private AudioSource? _audio;
    private float _walked;

    protected override void Awake()
    {
        Movement ??= GetComponent<PlayerMovement>();
        var feet = new GameObject("Feet", Transform);
        feet.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.05f, 0f);
        _audio = feet.AddComponent<AudioSource>();
        _audio.FollowsTimeScale = true;
    }

    protected override void Update()
    {
        if (Movement is not { } movement || _audio is null || Clip is null)
        {
            return;
        }
        var speed = movement.GroundSpeed;
        if (!movement.IsGrounded || speed < StandingSpeed)
        {
            // The next step comes half a stride after starting off again.
            _walked = MathF.Min(_walked, Stride * 0.5f);
            return;
        }
        _walked += speed * Time.DeltaTime;
        var stride = StrideAt(speed, movement.IsCrouchedOrProne);
        if (_walked < stride)
        {
            return;
        }
        _walked -= stride;
        Steps++;
        // Left and right feet land a little differently.
        _audio.Pitch = (Steps & 1) == 0 ? 0.95f : 1.05f;
        _audio.PlayOneShot(Clip, VolumeAt(speed, movement.IsCrouchedOrProne));
    }

    /// <summary>The stride at a speed: longer when running.</summary>
    public static float StrideAt(float speed, bool low) => (low ? 0.8f : 1f) * Stride * (1f + (0.06f * MathF.Max(0f, speed - 4f)));

    /// <summary>How loud a step is at a speed: a crouch is soft, a sprint heavy.</summary>
    public static float VolumeAt(float speed, bool low) => Mathf.Clamp((low ? 0.12f : 0.22f) + (speed * 0.05f), 0.1f, 0.7f);
}
