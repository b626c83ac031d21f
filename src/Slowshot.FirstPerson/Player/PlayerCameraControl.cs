using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Sits on the main camera and knows the player it belongs to, so enemies and the game find the player
/// from the camera. It also bobs the view while the player walks.
/// </summary>
public sealed class PlayerCameraControl : Component
{
    private Vector3 _bob;
    private float _phase;

    /// <summary>The player's root object.</summary>
    public GameObject? PlayerObject { get; set; }

    public FirstPersonPlayer? Player { get; set; }

    /// <summary>Vertical bob at walking pace, in metres; 0 turns the bob off.</summary>
    public float BobHeight { get; set; } = 0.035f;

    /// <summary>Steps per metre walked.</summary>
    public float BobFrequency { get; set; } = 0.9f;

    protected override void LateUpdate()
    {
        var movement = Player?.Movement;
        var speed = movement is { IsGrounded: true } ? movement.GroundSpeed : 0f;
        var zoomed = Player is { Zoomed: true };
        var local = Transform.LocalPosition - _bob;
        if (speed > 0.1f && BobHeight > 0f && !zoomed)
        {
            _phase += speed * BobFrequency * Time.DeltaTime * MathF.PI * 2f;
            var k = MathF.Min(1f, speed / 4f);
            _bob = new Vector3(MathF.Cos(_phase * 0.5f) * BobHeight * 0.5f * k, MathF.Abs(MathF.Sin(_phase)) * BobHeight * k, 0f);
        }
        else
        {
            _bob = Vector3.Lerp(_bob, Vector3.Zero, Mathf.Clamp01(Time.DeltaTime * 10f));
        }
        Transform.LocalPosition = local + _bob;
    }
}
