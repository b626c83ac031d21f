using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Moves a first-person weapon model about its rest pose: sway against the look, bob while walking, a
/// kick back and up at every shot, a dip and tilt while reloading, and the drop of a weapon switch.
/// </summary>
public sealed class ViewModelMotion : Component
{
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _restTaken;
    private Vector2 _sway;
    private float _kick;
    private float _bobPhase;
    private float _reloadLeft;
    private float _reloadLength = 1f;
    private float _lastYaw;
    private float _lastPitch;
    private float _bobScale = 1f;

    public Weapon? Weapon { get; set; }

    public float SwayAmount { get; set; } = 0.004f;

    public float BobAmount { get; set; } = 0.012f;

    /// <summary>Share of the bob the player wants, 0 (the model stays still while walking) to 1.</summary>
    public float BobScale
    {
        get => _bobScale;
        set => _bobScale = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Metres the model jumps back at a shot.</summary>
    public float KickDistance { get; set; } = 0.04f;

    /// <summary>How far down the model sits while lowered for a switch.</summary>
    public float LowerDrop { get; set; } = 0.35f;

    /// <summary>How far the model is lowered now, 0 (up) to 1 (out of sight).</summary>
    public float Lowered { get; private set; }

    public void Kick() => _kick = 1f;

    public void BeginReload(float seconds)
    {
        _reloadLength = MathF.Max(0.05f, seconds);
        _reloadLeft = _reloadLength;
    }

    protected override void OnEnable()
    {
        if (!_restTaken)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
            _restTaken = true;
        }
        Lowered = 1f;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var owner = Weapon?.Owner;
        var look = owner?.Look;
        if (look is not null)
        {
            var dYaw = Mathf.DeltaAngle(_lastYaw, look.HorizontalAngle);
            var dPitch = look.VerticalAngle - _lastPitch;
            _lastYaw = look.HorizontalAngle;
            _lastPitch = look.VerticalAngle;
            _sway = Vector2.Lerp(_sway, new Vector2(-dYaw, dPitch) * SwayAmount, Mathf.Clamp01(dt * 8f));
        }
        var speed = owner?.Movement?.GroundSpeed ?? 0f;
        _bobPhase += speed * dt * 6f;
        var bobK = MathF.Min(1f, speed / 4f) * BobAmount * _bobScale;
        var bob = new Vector3(MathF.Sin(_bobPhase) * bobK, MathF.Abs(MathF.Cos(_bobPhase)) * bobK, 0f);
        _kick = MathF.Max(0f, _kick - (dt * 12f));
        var wantLowered = Weapon?.State is WeaponState.Lowering or WeaponState.Holstered ? 1f : 0f;
        Lowered = Mathf.MoveTowards(Lowered, wantLowered, dt * 5f);
        var reload = 0f;
        if (_reloadLeft > 0f)
        {
            _reloadLeft -= dt;
            reload = MathF.Sin(Mathf.Clamp01(1f - (_reloadLeft / _reloadLength)) * MathF.PI);
        }
        var offset = new Vector3(_sway.X, _sway.Y - (Lowered * LowerDrop) - (reload * 0.12f), -_kick * KickDistance) + bob;
        Transform.LocalPosition = _restPosition + offset;
        Transform.LocalRotation = _restRotation * Mathf.Euler((-_kick * 4f) + (reload * 25f) + (Lowered * 30f), 0f, reload * -20f);
    }
}
