using System.Collections;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>A roller door that rolls up once, over a few seconds of game time, when it is told to open.</summary>
public sealed class RollerDoor : Component
{
    public float openLift = 3.6f;
    public float seconds = 2.5f;

    private Vector3 _closed;
    private float _fullHeight = 1f;
    private bool _opening;
    private Coroutine? _roll;

    /// <summary>How far open the door is, 0 (shut) to 1.</summary>
    public float Openness { get; private set; }

    public void Open()
    {
        if (_opening)
        {
            return;
        }
        _opening = true;
        RestartCoroutine(ref _roll);
    }

    protected override void Awake()
    {
        _closed = Transform.LocalPosition;
        _fullHeight = Transform.LocalScale.Y;
        // The roll is made while the level loads, so the door opening in play makes nothing.
        _roll = PrepareCoroutine(new RollSteps(this));
    }

    /// <summary>One step of the roll a frame, until the door is fully open.</summary>
    private sealed class RollSteps(RollerDoor door) : RoutineSteps
    {
        public override RoutineSteps Another() => new RollSteps(door);

        public override bool MoveNext()
        {
            var d = door;
            if (d.Openness >= 1f)
            {
                return End();
            }
            d.Openness = d.seconds <= 0f ? 1f : MathF.Min(1f, d.Openness + (Time.DeltaTime / d.seconds));
            var eased = d.Openness * d.Openness * (3f - (2f * d.Openness));
            d.Transform.LocalPosition = d._closed + new Vector3(0f, d.openLift * eased, 0f);
            // The shutter coils into its box: it gets shorter as it rises.
            var s = d.Transform.LocalScale;
            d.Transform.LocalScale = new Vector3(s.X, MathF.Max(0.05f, 1f - (0.92f * eased)) * d._fullHeight, s.Z);
            return Yield(null, 0);
        }
    }
}

/// <summary>A siren lamp: each flash lights it for a moment, then it goes dark again.</summary>
public sealed class SirenLamp : Component
{
    public const float FlashSeconds = 0.12f;

    public Light? lamp;
    public MeshRenderer? bulb;
    public Material? onMaterial;
    public Material? offMaterial;
    public float flashIntensity = 3f;

    private float _litUntil = float.NegativeInfinity;

    /// <summary>Flashes counted so far.</summary>
    public int Flashes { get; private set; }

    public bool IsLit => Time.GameTime < _litUntil;

    public void Flash()
    {
        Flashes++;
        _litUntil = Time.GameTime + FlashSeconds;
        Show(true);
    }

    protected override void Update()
    {
        if (!IsLit && lamp is { Intensity: > 0f })
        {
            Show(false);
        }
    }

    private void Show(bool lit)
    {
        if (lamp is not null)
        {
            lamp.Intensity = lit ? flashIntensity : 0f;
        }
        if (bulb is not null && (lit ? onMaterial : offMaterial) is { } material)
        {
            bulb.Material = material;
        }
    }
}

/// <summary>Slides its object to and fro along x about where it started, on game time: the marker a sweeping pivot follows.</summary>
public sealed class SweepMarker : Component
{
    public float amplitude = 1f;
    public float period = 6f;

    private Vector3 _centre;

    protected override void Awake() => _centre = Transform.LocalPosition;

    protected override void Update()
    {
        if (period <= 0f)
        {
            return;
        }
        Transform.LocalPosition = _centre + new Vector3(amplitude * MathF.Sin(Time.GameTime * MathF.Tau / period), 0f, 0f);
    }
}

/// <summary>Points a pivot's reference at the player once the mission has one (the player arrives with the mode scene).</summary>
public sealed class FollowsPlayer : Component
{
    public RotationAnimation? turn;

    protected override void Update()
    {
        if (turn is null || turn.centerReference is { GameObject.IsDestroyed: false })
        {
            return;
        }
        if (FindFirstObjectByType<FirstPersonPlayer>() is { } player)
        {
            turn.centerReference = player.Transform;
        }
    }
}
