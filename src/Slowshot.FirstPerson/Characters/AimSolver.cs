using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Turns a character's upper body (and with it the arms and gun) towards a target, blended in by a
/// position weight from 0 (the animated pose alone) to 1 (fully on target). Runs after the animation
/// has posed the body each frame.
/// </summary>
public sealed class AimSolver : Component, IPooledReset
{
    private Quaternion _rest = Quaternion.Identity;
    private bool _restTaken;

    /// <summary>What to aim at.</summary>
    public Transform? Target { get; set; }

    /// <summary>How much of the aim shows, 0 to 1.</summary>
    public float PositionWeight
    {
        get => field;
        set => field = Mathf.Clamp01(value);
    }

    /// <summary>The joint that turns: the chest, under which the arms and gun hang.</summary>
    public Transform? Bone { get; set; }

    /// <summary>The furthest the upper body turns from the hips, in degrees.</summary>
    public float MaxAngle { get; set; } = 70f;

    /// <summary>The joint's aimed direction after the last frame (its forward).</summary>
    public Vector3 AimDirection => Bone?.Forward ?? Transform.Forward;

    protected override void LateUpdate()
    {
        if (Bone is not { } bone)
        {
            return;
        }
        if (!_restTaken)
        {
            _rest = bone.LocalRotation;
            _restTaken = true;
        }
        if (Target is not { } target || PositionWeight <= 0f || target.GameObject.IsDestroyed)
        {
            bone.LocalRotation = _rest;
            return;
        }
        var parentRotation = bone.Parent?.Rotation ?? Quaternion.Identity;
        var restWorld = parentRotation * _rest;
        var restForward = Vector3.Transform(Vector3.UnitZ, restWorld);
        var want = target.Position - bone.Position;
        if (want.LengthSquared() < 1e-6f)
        {
            bone.LocalRotation = _rest;
            return;
        }
        var angle = Mathf.Angle(restForward, want);
        var desired = Mathf.LookRotation(want, Vector3.UnitY);
        if (angle > MaxAngle)
        {
            desired = Quaternion.Slerp(restWorld, desired, MaxAngle / angle);
        }
        var local = Quaternion.Inverse(parentRotation) * desired;
        bone.LocalRotation = Quaternion.Slerp(_rest, local, PositionWeight);
    }

    /// <summary>Aiming at nothing, with no weight, as the template made it.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        Target = null;
        PositionWeight = 0f;
        _rest = Quaternion.Identity;
        _restTaken = false;
    }

    protected override void OnDisable()
    {
        if (Bone is { } bone && _restTaken)
        {
            bone.LocalRotation = _rest;
        }
    }
}
