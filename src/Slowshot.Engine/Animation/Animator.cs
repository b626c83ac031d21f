using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    /// <summary>Room for a character's usual parameters, so that the first set of each allocates nothing.</summary>
    private const int UsualParameterCount = 16;

    private readonly Dictionary<string, Parameter> _parameters = new(UsualParameterCount, StringComparer.Ordinal);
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

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) => _parameters.TryGetValue(name, out var p) ? p.Type : null;

    public void SetFloat(string name, float value)
    {
        ref var p = ref Writable(name, AnimatorParameterType.Float);
        if (!Unsafe.IsNullRef(ref p))
        {
            p.Number = value;
        }
    }

    public float GetFloat(string name)
    {
        ref var p = ref Read(name, AnimatorParameterType.Float);
        return Unsafe.IsNullRef(ref p) ? 0f : p.Number;
    }

    public void SetInteger(string name, int value)
    {
        ref var p = ref Writable(name, AnimatorParameterType.Int);
        if (!Unsafe.IsNullRef(ref p))
        {
            p.Number = value;
        }
    }

    public int GetInteger(string name)
    {
        ref var p = ref Read(name, AnimatorParameterType.Int);
        return Unsafe.IsNullRef(ref p) ? 0 : (int)p.Number;
    }

    public void SetBool(string name, bool value) => SetFlag(name, AnimatorParameterType.Bool, value);

    public bool GetBool(string name) => GetFlag(name, AnimatorParameterType.Bool);

    /// <summary>Raises a trigger: it stays raised until a driver consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, true);

    public void ResetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, false);

    /// <summary>True while the trigger is raised and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => GetFlag(name, AnimatorParameterType.Trigger);

    /// <summary>For drivers: true once per raise of the trigger, lowering it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        ref var p = ref Read(name, AnimatorParameterType.Trigger);
        if (Unsafe.IsNullRef(ref p) || !p.Flag)
        {
            return false;
        }
        p.Flag = false;
        return true;
    }

    /// <summary>Moves the pose by <paramref name="deltaSeconds"/> now, as a frame would (tools and tests).</summary>
    public void Tick(float deltaSeconds)
    {
        // In a crowd the driver and the pose are no longer cached from the last frame: ask for both at once.
        Prefetch.Object(Driver);
        Prefetch.Object(Pose);
        if (!IsActiveAndEnabled || Driver is null)
        {
            return;
        }
        Driver.Drive(this, deltaSeconds * _speed);
    }

    protected override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void Awake() => _builtSpeed = _speed;

    /// <summary>No parameter set yet (the table keeps its room), the template's playback rate, the pose as new.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        _parameters.Clear();
        if (!float.IsNaN(_builtSpeed))
        {
            _speed = _builtSpeed;
        }
        Pose.Reset();
        (Driver as IPooledReset)?.OnReturnedToPool();
    }

    private void SetFlag(string name, AnimatorParameterType type, bool value)
    {
        ref var p = ref Writable(name, type);
        if (!Unsafe.IsNullRef(ref p))
        {
            p.Flag = value;
        }
    }

    private bool GetFlag(string name, AnimatorParameterType type)
    {
        ref var p = ref Read(name, type);
        return !Unsafe.IsNullRef(ref p) && p.Flag;
    }

    /// <summary>The parameter to write, made on its first set; a null reference when the set is refused.</summary>
    private ref Parameter Writable(string name, AnimatorParameterType type)
    {
        if (!IsActiveAndEnabled)
        {
            return ref Unsafe.NullRef<Parameter>();
        }
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_parameters, name, out var exists);
        if (!exists)
        {
            p.Type = type;
            return ref p;
        }
        if (p.Type == type)
        {
            return ref p;
        }
        Log.Warning($"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}.");
        return ref Unsafe.NullRef<Parameter>();
    }

    private ref Parameter Read(string name, AnimatorParameterType type)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_parameters, name);
        return ref !Unsafe.IsNullRef(ref p) && p.Type == type ? ref p : ref Unsafe.NullRef<Parameter>();
    }

    /// <summary>Kept in the table itself, so a new parameter allocates nothing.</summary>
    private struct Parameter
    {
        public AnimatorParameterType Type;
        public float Number;
        public bool Flag;
    }
}
