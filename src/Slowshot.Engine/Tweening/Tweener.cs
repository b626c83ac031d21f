using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine;

/// <summary>What a tween moves.</summary>
internal enum TweenProperty
{
    AnchoredPosition = 0,
    Scale,
    GroupAlpha,
}

/// <summary>
/// A handle on a running tween. Set it up right after starting it (ease, delay, clock, completion);
/// a handle whose tween has finished or been cancelled does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenData? _data;
    private readonly int _version;

    internal TweenHandle(TweenData data)
    {
        _data = data;
        _version = data.Version;
    }

    /// <summary>True while the tween is waiting out its delay or running.</summary>
    public bool IsActive => _data is not null && _data.Version == _version && _data.Active;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            _data!.Ease = ease;
        }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before moving; the start value is taken then.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            _data!.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        }
        return this;
    }

    /// <summary>Runs on real time, so it keeps moving while the game is paused or slowed.</summary>
    public TweenHandle UseUnscaledTime(bool unscaled = true)
    {
        if (IsActive)
        {
            _data!.Unscaled = unscaled;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is cancelled).</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        if (IsActive)
        {
            _data!.OnComplete = onComplete;
        }
        return this;
    }

    /// <summary>Stops the tween where it is; its completion is not called.</summary>
    public void Cancel()
    {
        if (IsActive)
        {
            _data!.Active = false;
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_data, other._data) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_data, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}

/// <summary>The state of one tween; reused from a pool once it ends.</summary>
internal sealed class TweenData
{
    public int Version;
    public bool Active;
    public bool Started;
    public TweenProperty Property;
    public Component? Target;
    public Vector3 From;
    public Vector3 To;
    public float Duration;
    public float Elapsed;
    public float Delay;
    public Ease Ease;
    public bool Unscaled;
    public Action? OnComplete;
}

/// <summary>
/// The tweens of one world, moved every frame after LateUpdate. Tween records are pooled, so a
/// running game allocates nothing for its tweens after they first warm up.
/// </summary>
public sealed class Tweener
{
    /// <summary>The easing used when none is set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly World _world;
    private readonly List<TweenData> _active = new();
    private readonly Stack<TweenData> _pool = new();

    private Tweener(World world)
    {
        _world = world;
        world.AfterLateUpdate += Advance;
    }

    public static Tweener For(World world) => WorldSlot<Tweener>.Get(world, static w => new Tweener(w));

    /// <summary>Tweens waiting or running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
            {
                if (_active[i].Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Makes room for this many tweens running at once, so the first of them allocate nothing in play.</summary>
    public void Reserve(int tweens)
    {
        _active.EnsureCapacity(tweens);
        _pool.EnsureCapacity(tweens);
        while (_pool.Count + _active.Count < tweens)
        {
            _pool.Push(new TweenData());
        }
    }

    public TweenHandle MoveAnchored(RectTransform rect, Vector2 to, float duration) =>
        Start(rect, TweenProperty.AnchoredPosition, new Vector3(to, 0f), duration);

    /// <summary>Scales an object's transform (a UI rectangle's scale or any object's).</summary>
    public TweenHandle Scale(Component target, Vector3 to, float duration) =>
        Start(target, TweenProperty.Scale, to, duration);

    public TweenHandle Fade(CanvasGroup group, float to, float duration) =>
        Start(group, TweenProperty.GroupAlpha, new Vector3(Mathf.Clamp01(to), 0f, 0f), duration);

    /// <summary>Cancels every tween on a target; returns how many there were.</summary>
    public int CancelAll(Component target)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active && ReferenceEquals(t.Target, target))
            {
                t.Active = false;
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(Component target)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Active && ReferenceEquals(_active[i].Target, target))
            {
                return true;
            }
        }
        return false;
    }

    private TweenHandle Start(Component target, TweenProperty property, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenData();
        t.Version++;
        t.Active = true;
        t.Started = false;
        t.Property = property;
        t.Target = target;
        t.To = to;
        t.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        t.Elapsed = 0f;
        t.Delay = 0f;
        t.Ease = DefaultEase;
        t.Unscaled = false;
        t.OnComplete = null;
        _active.Add(t);
        if (t.Duration == 0f)
        {
            // A tween of no length puts the value in place at once; it completes on the next tween step.
            t.Started = true;
            Apply(t, to);
        }
        return new TweenHandle(t);
    }

    private void Advance()
    {
        var time = _world.Time;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Active)
            {
                continue;
            }
            if (t.Target is null || t.Target.IsDestroyed)
            {
                t.Active = false;
                continue;
            }
            var dt = t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            if (t.Delay > 0f)
            {
                t.Delay -= dt;
                if (t.Delay > 0f)
                {
                    continue;
                }
                // What is left of this frame after the delay moves the tween.
                dt = -t.Delay;
                t.Delay = 0f;
            }
            if (!t.Started)
            {
                t.Started = true;
                t.From = Read(t);
            }
            t.Elapsed += dt;
            var done = t.Elapsed >= t.Duration;
            // Overshooting eases (back, elastic) pass the end on the way: no clamping here.
            var k = done ? 1f : Easing.Evaluate(t.Ease, t.Elapsed / t.Duration);
            Apply(t, done ? t.To : t.From + ((t.To - t.From) * k));
            if (done)
            {
                t.Active = false;
                var callback = t.OnComplete;
                t.OnComplete = null;
                if (callback is not null)
                {
                    try
                    {
                        callback();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Tween completion on '{t.Target.Name}' failed: {ex}");
                    }
                }
            }
        }
        // Return finished tweens to the pool, keeping the order of the rest.
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active)
            {
                _active[write++] = t;
            }
            else
            {
                t.Target = null;
                t.OnComplete = null;
                t.Version++;
                _pool.Push(t);
            }
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private static Vector3 Read(TweenData t) => t.Property switch
    {
        TweenProperty.AnchoredPosition => new Vector3(((RectTransform)t.Target!).AnchoredPosition, 0f),
        TweenProperty.Scale => t.Target!.Transform.LocalScale,
        _ => new Vector3(((CanvasGroup)t.Target!).Alpha, 0f, 0f),
    };

    private static void Apply(TweenData t, Vector3 value)
    {
        switch (t.Property)
        {
            case TweenProperty.AnchoredPosition:
                ((RectTransform)t.Target!).AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.Scale:
                t.Target!.Transform.LocalScale = value;
                break;
            default:
                ((CanvasGroup)t.Target!).Alpha = value.X;
                break;
        }
    }
}

/// <summary>Tweens in the running world (see <see cref="Tweener"/>); game time unless told to use real time.</summary>
public static class Tween
{
    public static TweenHandle MoveAnchored(RectTransform rect, Vector2 to, float duration) => Tweener.For(World.Current).MoveAnchored(rect, to, duration);

    public static TweenHandle Scale(Component target, Vector3 to, float duration) => Tweener.For(World.Current).Scale(target, to, duration);

    public static TweenHandle Fade(CanvasGroup group, float to, float duration) => Tweener.For(World.Current).Fade(group, to, duration);

    public static int CancelAll(Component target) => Tweener.For(World.Current).CancelAll(target);

    public static bool IsTweening(Component target) => Tweener.For(World.Current).IsTweening(target);
}
