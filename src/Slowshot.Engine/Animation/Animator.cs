namespace Slowshot.Engine;

/// <summary>The kinds of parameters an animator holds.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>Moves a character's pose from its animator's parameters, once per frame.</summary>
public interface IPoseDriver
{
    /// <summary>Runs in the animator's Update with the frame's seconds (scaled unless the animator says otherwise).</summary>
    void Drive(Animator animator, float deltaSeconds);
}

/// <summary>
/// Named parameters (int, float, bool, trigger) that game code sets and a pose driver reads to move a
/// character: walk speed, aiming, firing, death. A parameter comes into being the first time it is set;
/// setting it again with another kind is refused with a warning. A disabled animator changes nothing:
/// sets are ignored and the pose stands still.
/// </summary>
public sealed class Animator : Component, IPooledReset
{
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private float _speed = 1f;
    private float _builtSpeed = float.NaN;

    /// <summary>What turns the parameters into a pose; none leaves the pose alone.</summary>
    public IPoseDriver? Driver { get; set; }

    /// <summary>Pose state a driver writes and a character rig reads.</summary>
    public CharacterPose Pose { get; } = new();

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : _speed;
    }

    /// <summary>Drive on the real clock (menus, a pause screen) instead of the game clock.</summary>
    public bool UseUnscaledTime { get; set; }

    public int ParameterCount => _parameters.Count;

    /// <summary>
    /// Declares a parameter ahead of use, at a default (a number for an int or float; false for a bool
    /// or trigger), as a template does for every parameter its character's code sets: the first set then
    /// finds it and makes nothing. A name already declared keeps its kind.
    /// </summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultNumber = 0f)
    {
        if (!_parameters.ContainsKey(name))
        {
            _parameters.Add(name, new Parameter(type) { Declared = true, Default = defaultNumber, Number = defaultNumber });
        }
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) => _parameters.TryGetValue(name, out var p) ? p.Type : null;

    public void SetFloat(string name, float value)
    {
        if (Writable(name, AnimatorParameterType.Float) is { } p)
        {
            p.Number = value;
        }
    }

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float)?.Number ?? 0f;

    public void SetInteger(string name, int value)
    {
        if (Writable(name, AnimatorParameterType.Int) is { } p)
        {
            p.Number = value;
        }
    }

    public int GetInteger(string name) => (int)(Read(name, AnimatorParameterType.Int)?.Number ?? 0f);

    public void SetBool(string name, bool value)
    {
        if (Writable(name, AnimatorParameterType.Bool) is { } p)
        {
            p.Flag = value;
        }
    }

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool)?.Flag ?? false;

    /// <summary>Raises a trigger: it stays raised until a driver consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Writable(name, AnimatorParameterType.Trigger) is { } p)
        {
            p.Flag = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Writable(name, AnimatorParameterType.Trigger) is { } p)
        {
            p.Flag = false;
        }
    }

    /// <summary>True while the trigger is raised and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger)?.Flag ?? false;

    /// <summary>For drivers: true once per raise of the trigger, lowering it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!IsActiveAndEnabled || !_parameters.TryGetValue(name, out var p) || p.Type != AnimatorParameterType.Trigger || !p.Flag)
        {
            return false;
        }
        p.Flag = false;
        return true;
    }

    /// <summary>Moves the pose by <paramref name="deltaSeconds"/> now, as a frame would (tools and tests).</summary>
    public void Tick(float deltaSeconds)
    {
        if (!IsActiveAndEnabled || Driver is null)
        {
            return;
        }
        Driver.Drive(this, deltaSeconds * _speed);
    }

    protected override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void Awake() => _builtSpeed = _speed;

    /// <summary>Declared parameters back at their defaults, the rest forgotten; the pose as new.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        foreach (var (name, p) in _parameters)
        {
            if (!p.Declared)
            {
                _parameters.Remove(name);
                continue;
            }
            p.Number = p.Default;
            p.Flag = false;
        }
        if (!float.IsNaN(_builtSpeed))
        {
            _speed = _builtSpeed;
        }
        Pose.Reset();
        (Driver as IPooledReset)?.OnReturnedToPool();
    }

    private Parameter? Writable(string name, AnimatorParameterType type)
    {
        if (!IsActiveAndEnabled)
        {
            return null;
        }
        if (_parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type)
            {
                return p;
            }
            Log.Warning($"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}.");
            return null;
        }
        p = new Parameter(type);
        _parameters.Add(name, p);
        return p;
    }

    private Parameter? Read(string name, AnimatorParameterType type) =>
        _parameters.TryGetValue(name, out var p) && p.Type == type ? p : null;

    private sealed class Parameter(AnimatorParameterType type)
    {
        public AnimatorParameterType Type { get; } = type;

        public float Number { get; set; }

        public bool Flag { get; set; }

        /// <summary>Declared by the template rather than made by a first set.</summary>
        public bool Declared { get; init; }

        /// <summary>The number a declared parameter starts at.</summary>
        public float Default { get; init; }
    }
}
