using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Shows the device's vibration as a short shake of the camera it sits on (a desktop has no motor).
/// Listens to the application's vibration event; the shake can be switched off in the settings.
/// </summary>
public sealed class VibrationShake : Component
{
    private Vector3 _offset;
    private float _remaining;
    private uint _noise = 0x9E3779B9u;
    private float _intensity = 1f;

    /// <summary>Whether a vibration shakes the view at all.</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>Share of <see cref="Strength"/> a shake uses, 0 to 1; at 0 nothing shakes.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Seconds of real time a shake lasts.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Largest offset of the camera during a shake, in metres.</summary>
    public float Strength { get; set; } = 0.03f;

    /// <summary>True while a shake is moving the camera.</summary>
    public bool IsShaking => _remaining > 0f;

    protected override void OnEnable() => GameObject.World.Application.Vibrated += OnVibrated;

    protected override void OnDisable()
    {
        GameObject.World.Application.Vibrated -= OnVibrated;
        Settle();
    }

    /// <summary>Starts a shake now, as a vibration does.</summary>
    public void Shake()
    {
        if (ShakeEnabled && _intensity > 0f)
        {
            _remaining = Duration;
        }
    }

    protected override void LateUpdate()
    {
        if (_remaining <= 0f)
        {
            return;
        }
        // Real time: a shake during a slow-motion kill still ends at once.
        _remaining -= Time.UnscaledDeltaTime;
        var local = Transform.LocalPosition - _offset;
        if (_remaining <= 0f || !ShakeEnabled || _intensity <= 0f)
        {
            _remaining = 0f;
            _offset = Vector3.Zero;
        }
        else
        {
            var k = Strength * _intensity * (_remaining / Duration);
            _offset = new Vector3(NextNoise() * k, NextNoise() * k, 0f);
        }
        Transform.LocalPosition = local + _offset;
    }

    private void OnVibrated() => Shake();

    private void Settle()
    {
        Transform.LocalPosition -= _offset;
        _offset = Vector3.Zero;
        _remaining = 0f;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFF) / 32767.5f) - 1f;
    }
}
