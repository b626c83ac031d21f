using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>How the player holds their body: standing, crouched or lying prone.</summary>
public enum Stance
{
    Standing = 0,
    Crouched = 1,
    Prone = 2,
}

/// <summary>
/// Walks the player's capsule: walk and sprint along the view's heading, jump, fall under gravity,
/// crouch (C) and go prone (Z), and lean left and right (Q/E) by sliding the lean object, which carries
/// the camera and the lean collider, out to the side.
/// </summary>
public class PlayerMovement : Component
{
    private CharacterController? _controller;
    private PlayerLook? _look;
    private PlayerTarget? _target;
    private float _verticalSpeed;
    private float _eyeHeight;

    public float WalkSpeed { get; set; } = 4f;

    public float SprintSpeed { get; set; } = 7f;

    public float CrouchSpeed { get; set; } = 2f;

    public float ProneSpeed { get; set; } = 0.9f;

    /// <summary>Upward speed of a jump, in metres per second.</summary>
    public float JumpSpeed { get; set; } = 5f;

    /// <summary>Capsule heights per stance.</summary>
    public float StandingHeight { get; set; } = 1.8f;

    public float CrouchedHeight { get; set; } = 1.2f;

    public float ProneHeight { get; set; } = 0.6f;

    /// <summary>Eyes sit this far below the top of the capsule.</summary>
    public float EyeDrop { get; set; } = 0.2f;

    /// <summary>Metres per second the eyes move towards a new stance's height.</summary>
    public float StanceChangeSpeed { get; set; } = 4f;

    /// <summary>How far the lean object slides out at a full lean, and how far it rolls, in degrees.</summary>
    public float LeanDistance { get; set; } = 0.45f;

    public float LeanAngle { get; set; } = 15f;

    /// <summary>Full leans per second.</summary>
    public float LeanSpeed { get; set; } = 4f;

    /// <summary>Layers that stop a lean and a stand-up.</summary>
    public int BlockingMask { get; set; } = Physics.DefaultRaycastLayers & ~(1 << FirstPersonLayers.PlayerBody) & ~(1 << FirstPersonLayers.LeanCollider) & ~(1 << FirstPersonLayers.EnemyBodyParts);

    /// <summary>The object that carries the view at eye height (turned by the look control).</summary>
    public Transform? EyePivot { get; set; }

    /// <summary>The lean object: slides out to the side with the camera and the lean collider.</summary>
    public Transform? LeanObject { get; set; }

    /// <summary>Whether the keyboard and gamepad move the player.</summary>
    public bool InputEnabled { get; set; } = true;

    public Stance Stance { get; private set; }

    /// <summary>The query enemies aim by: a crouched or prone player is aimed at without lifting to the eyes.</summary>
    public bool IsCrouchedOrProne => Stance != Stance.Standing;

    public bool IsCrouched => Stance == Stance.Crouched;

    public bool IsProne => Stance == Stance.Prone;

    /// <summary>Set while the sprint key is held and the player moves forward; the game may clear it.</summary>
    public bool Sprinting { get; set; }

    /// <summary>Lean from -1 (full left) to 1 (full right).</summary>
    public float LeanAmount { get; private set; }

    public bool IsLeaning => MathF.Abs(LeanAmount) > 0.05f;

    public bool IsGrounded => _controller is { IsGrounded: true };

    /// <summary>Horizontal speed of the last frame, metres per second (the view bob follows it).</summary>
    public float GroundSpeed { get; private set; }

    /// <summary>Height of the eyes above the feet now.</summary>
    public float EyeHeight => _eyeHeight;

    /// <summary>Goes to a stance; standing or crouching up is refused when something is overhead.</summary>
    public bool SetStance(Stance stance)
    {
        if (stance == Stance)
        {
            return true;
        }
        if (HeightOf(stance) > HeightOf(Stance) && !HasHeadroom(HeightOf(stance)))
        {
            return false;
        }
        Stance = stance;
        ApplyCapsule();
        return true;
    }

    /// <summary>Moves the body by a wish direction in the view's frame (x right, y forward, each -1..1) for one frame.</summary>
    public void Step(Vector2 wish, bool sprint, bool jump, float leanInput)
    {
        if (_controller is null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var yaw = (_look?.WorldYaw ?? Transform.EulerAngles.Y) * Mathf.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        if (wish.LengthSquared() > 1f)
        {
            wish = Vector2.Normalize(wish);
        }
        Sprinting = sprint && Stance == Stance.Standing && wish.Y > 0.1f;
        var speed = Stance switch
        {
            Stance.Crouched => CrouchSpeed,
            Stance.Prone => ProneSpeed,
            _ => Sprinting ? SprintSpeed : WalkSpeed,
        };
        var horizontal = ((right * wish.X) + (forward * wish.Y)) * speed;
        if (_controller.IsGrounded)
        {
            _verticalSpeed = jump && Stance == Stance.Standing ? JumpSpeed : -1f;
        }
        else
        {
            _verticalSpeed += Physics.Gravity.Y * dt;
        }
        var before = Transform.Position;
        _controller.Move((horizontal + new Vector3(0f, _verticalSpeed, 0f)) * dt);
        var moved = Transform.Position - before;
        GroundSpeed = dt > 0f ? new Vector2(moved.X, moved.Z).Length() / dt : 0f;
        if ((_controller.CollisionFlags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f)
        {
            _verticalSpeed = 0f;
        }
        UpdateEyes(dt);
        UpdateLean(leanInput, dt);
        UpdateTarget();
    }

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>();
        _look = GetComponent<PlayerLook>();
        _target = GetComponent<PlayerTarget>();
        ApplyCapsule();
        _eyeHeight = HeightOf(Stance) - EyeDrop;
        UpdateTarget();
    }

    protected override void Update()
    {
        var wish = Vector2.Zero;
        var sprint = false;
        var jump = false;
        var lean = 0f;
        if (InputEnabled && Input.Focus.PlayHasInput)
        {
            var actions = Input.Actions;
            wish = actions.MoveVector;
            sprint = actions.IsHeld(GameAction.Sprint);
            jump = actions.IsPressed(GameAction.Jump);
            lean = (actions.IsHeld(GameAction.LeanRight) ? 1f : 0f) - (actions.IsHeld(GameAction.LeanLeft) ? 1f : 0f);
            if (actions.IsPressed(GameAction.Crouch))
            {
                SetStance(Stance == Stance.Crouched ? Stance.Standing : Stance.Crouched);
            }
            if (actions.IsPressed(GameAction.Prone))
            {
                SetStance(Stance == Stance.Prone ? Stance.Standing : Stance.Prone);
            }
        }
        Step(wish, sprint, jump, lean);
    }

    private float HeightOf(Stance stance) => stance switch
    {
        Stance.Crouched => CrouchedHeight,
        Stance.Prone => ProneHeight,
        _ => StandingHeight,
    };

    /// <summary>The capsule keeps its feet where they are: the body's origin is at the feet.</summary>
    private void ApplyCapsule()
    {
        if (_controller is null)
        {
            return;
        }
        var height = HeightOf(Stance);
        _controller.Height = height;
        _controller.Radius = MathF.Min(0.35f, height * 0.5f);
        _controller.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    private bool HasHeadroom(float height)
    {
        var top = Transform.Position + new Vector3(0f, HeightOf(Stance) - 0.05f, 0f);
        var needed = height - HeightOf(Stance) + 0.05f;
        return !Physics.Raycast(top, Vector3.UnitY, needed, BlockingMask, QueryTriggerInteraction.Ignore);
    }

    private void UpdateEyes(float dt)
    {
        var targetEyes = HeightOf(Stance) - EyeDrop;
        _eyeHeight = Mathf.MoveTowards(_eyeHeight, targetEyes, StanceChangeSpeed * dt);
        if (EyePivot is not null)
        {
            EyePivot.LocalPosition = new Vector3(0f, _eyeHeight, 0f);
        }
    }

    private void UpdateLean(float leanInput, float dt)
    {
        var wanted = Mathf.Clamp(leanInput, -1f, 1f);
        if (Stance == Stance.Prone || Sprinting)
        {
            wanted = 0f;
        }
        LeanAmount = Mathf.MoveTowards(LeanAmount, wanted, LeanSpeed * dt);
        if (LeanObject is null)
        {
            return;
        }
        var reach = LeanDistance;
        if (LeanAmount != 0f && EyePivot is not null)
        {
            // A wall beside the head shortens the lean so the camera never pokes through it.
            var side = EyePivot.Right * MathF.Sign(LeanAmount);
            if (Physics.Raycast(EyePivot.Position, side, out var hit, LeanDistance + 0.25f, BlockingMask, QueryTriggerInteraction.Ignore))
            {
                reach = MathF.Max(0f, hit.Distance - 0.25f);
            }
        }
        LeanObject.LocalPosition = new Vector3(LeanAmount * reach, -MathF.Abs(LeanAmount) * 0.05f, 0f);
        LeanObject.LocalRotation = Mathf.Euler(0f, 0f, -LeanAmount * LeanAngle);
    }

    private void UpdateTarget()
    {
        if (_target is null)
        {
            return;
        }
        _target.EyeHeight = _eyeHeight;
        _target.IsCrouchedOrProne = IsCrouchedOrProne;
        _target.LeanObject = LeanObject;
        _target.IsLeaning = IsLeaning;
    }
}
