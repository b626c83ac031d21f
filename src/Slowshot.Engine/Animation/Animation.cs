using System.Numerics;

namespace Slowshot.Engine;

/// <summary>What a clip does when its time runs out.</summary>
public enum WrapMode
{
    /// <summary>Plays once, then the object returns to its rest pose and the clip stops.</summary>
    Once = 0,

    /// <summary>Starts over for as long as it plays.</summary>
    Loop = 1,

    /// <summary>Plays once and holds its last pose (a body stays down).</summary>
    ClampForever = 2,
}

/// <summary>An offset from an object's rest pose: a move, then a turn, in its parent's space.</summary>
public readonly record struct ClipPose(Vector3 Offset, Quaternion Turn)
{
    public static ClipPose Rest => new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>A named clip computed from its time, not keyed: <see cref="Sample"/> says the pose at each moment.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode, Func<float, ClipPose> sample)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 1f;
        WrapMode = wrapMode;
        Sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    /// <summary>The pose at a time from 0 to <see cref="Length"/>.</summary>
    public Func<float, ClipPose> Sample { get; }

    /// <summary>"Idle": a slow breathing rise and fall, looping.</summary>
    public static AnimationClip Idle(float rise = 0.015f, float seconds = 2.4f) =>
        new("Idle", seconds, WrapMode.Loop, t => new ClipPose(new Vector3(0f, rise * MathF.Sin(t / seconds * MathF.Tau), 0f), Quaternion.Identity));

    /// <summary>"Death": tips backwards onto the ground and stays there.</summary>
    public static AnimationClip Death(float seconds = 0.8f, float drop = 0.4f)
    {
        var fall = AnimationCurve.EaseInOut(0f, 0f, seconds, 1f);
        return new AnimationClip("Death", seconds, WrapMode.ClampForever, t =>
        {
            var f = fall.Evaluate(t);
            return new ClipPose(new Vector3(0f, -drop * f, 0f), Mathf.Euler(-88f * f, 0f, 0f));
        });
    }
}

/// <summary>
/// Plays clips by name on its object ("Idle", "Death"), one at a time, on the game clock. The object's
/// local pose when a clip starts is its rest pose; clips move it from there.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _hasRest;

    /// <summary>The clip <see cref="Play()"/> plays, and that starts on its own when <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>True while a clip plays (a held <see cref="WrapMode.ClampForever"/> clip counts as playing).</summary>
    public bool IsPlaying => _current is not null;

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>Seconds into the clip playing.</summary>
    public float Time { get; private set; }

    public int ClipCount => _clips.Count;

    /// <summary>Adds or replaces a clip under its name; the first clip added becomes the default.</summary>
    public void AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        DefaultClip ??= clip.Name;
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool IsPlayingClip(string name) => _current is not null && _current.Name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Plays the named clip from its start; false (with a warning) if there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animation on '{Name}' has no clip '{name}'.");
            return false;
        }
        if (_current is null || !_hasRest)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
            _hasRest = true;
        }
        _current = clip;
        Time = 0f;
        Apply(clip.Sample(0f));
        return true;
    }

    /// <summary>Stops and puts the object back in its rest pose.</summary>
    public void Stop()
    {
        if (_current is null)
        {
            return;
        }
        _current = null;
        Apply(ClipPose.Rest);
        _hasRest = false;
    }

    /// <summary>Moves the clip on by <paramref name="deltaSeconds"/> (the world does this every frame).</summary>
    public void Advance(float deltaSeconds)
    {
        var clip = _current;
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Time += MathF.Max(0f, deltaSeconds);
        switch (clip.WrapMode)
        {
            case WrapMode.Loop:
                Time %= clip.Length;
                Apply(clip.Sample(Time));
                break;
            case WrapMode.ClampForever:
                Time = MathF.Min(Time, clip.Length);
                Apply(clip.Sample(Time));
                break;
            default:
                if (Time >= clip.Length)
                {
                    Stop();
                }
                else
                {
                    Apply(clip.Sample(Time));
                }
                break;
        }
    }

    protected override void Start()
    {
        if (PlayAutomatically && _current is null && DefaultClip is not null && _clips.ContainsKey(DefaultClip))
        {
            Play(DefaultClip);
        }
    }

    protected override void Update() => Advance(Engine.Time.DeltaTime);

    private void Apply(ClipPose pose) =>
        Transform.SetLocalPositionAndRotation(_restPosition + pose.Offset, _restRotation * pose.Turn);
}
