using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Walks one character along paths of the level's <see cref="Navigation"/>: asks for a way to its
/// goal, heads for each corner in turn, and asks again when the goal has moved on (by more the
/// nearer it is), when the level was measured again, or when told to. Enemies, match bots and the
/// autopilot each keep one. Allocates nothing once its lists have grown.
/// </summary>
public sealed class NavPathFollower
{
    // Room for a long way round, so a new character's first paths make nothing.
    private readonly List<Vector3> _corners = new(64);
    private readonly List<float> _tail = new(64);
    private int _index;
    private Vector3 _pathGoal = new(float.NaN);
    private int _version = -1;
    private float _age;

    /// <summary>How near (along the ground) a corner counts as reached.</summary>
    public float CornerReach { get; set; } = 0.45f;

    /// <summary>Seconds after which a way that does not reach its goal is looked for again.</summary>
    public float RetryPartialSeconds { get; set; } = 4f;

    /// <summary>How the last path request ended.</summary>
    public NavPathStatus Status { get; private set; } = NavPathStatus.NoGraph;

    /// <summary>The corners of the current path, the last one at (or nearest to) the goal.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The corner being headed for.</summary>
    public int CornerIndex => _index;

    /// <summary>Paths planned so far.</summary>
    public int PlanCount { get; private set; }

    /// <summary>True while a path is held and its last corner is being headed for.</summary>
    public bool OnLastLeg => _corners.Count > 0 && _index >= _corners.Count - 1;

    /// <summary>
    /// The point to head for now on the way from <paramref name="position"/> to <paramref name="goal"/>
    /// (feet positions). A deferrable request that finds the frame's search budget spent keeps the old
    /// path, or heads straight for the goal until its turn comes.
    /// </summary>
    public Vector3 Steer(Navigation navigation, Vector3 position, Vector3 goal, float dt, bool deferrable = true)
    {
        _age += dt;
        if (NeedsPlan(navigation, position, goal))
        {
            var status = navigation.FindPath(position, goal, _corners, deferrable);
            if (status == NavPathStatus.Deferred)
            {
                if (float.IsNaN(_pathGoal.X) || _corners.Count == 0)
                {
                    return goal;
                }
            }
            else
            {
                Status = status;
                _pathGoal = goal;
                _version = navigation.Version;
                _index = 0;
                _age = 0f;
                PlanCount++;
                MeasureTail();
            }
        }
        if (_corners.Count == 0)
        {
            return goal;
        }
        while (_index < _corners.Count - 1 && Reached(_corners[_index], position))
        {
            _index++;
        }
        return _corners[_index];
    }

    /// <summary>Metres left along the path from <paramref name="position"/>; infinity with no path.</summary>
    public float RemainingDistance(Vector3 position)
    {
        if (_corners.Count == 0 || _index >= _tail.Count)
        {
            return float.PositiveInfinity;
        }
        var c = _corners[_index];
        return new Vector2(c.X - position.X, c.Z - position.Z).Length() + _tail[_index];
    }

    /// <summary>Whether the last corner is reached (along the ground).</summary>
    public bool Arrived(Vector3 position) => OnLastLeg && Reached(_corners[^1], position);

    /// <summary>Plans again at the next step.</summary>
    public void Replan() => _pathGoal = new Vector3(float.NaN);

    /// <summary>Drops the path and every count: as a new follower.</summary>
    public void Reset()
    {
        Clear();
        _version = -1;
        _age = 0f;
        PlanCount = 0;
    }

    /// <summary>Drops the path.</summary>
    public void Clear()
    {
        _corners.Clear();
        _tail.Clear();
        _index = 0;
        _pathGoal = new Vector3(float.NaN);
        Status = NavPathStatus.NoGraph;
    }

    private bool NeedsPlan(Navigation navigation, Vector3 position, Vector3 goal)
    {
        if (float.IsNaN(_pathGoal.X) || !navigation.IsCurrent(_version))
        {
            return true;
        }
        if (Status != NavPathStatus.Complete && _age > (Status == NavPathStatus.Partial ? RetryPartialSeconds : 0.5f))
        {
            return true;
        }
        // A goal that moved matters more the nearer it is.
        var drift = Vector3.Distance(goal, _pathGoal);
        return drift > MathF.Max(1f, 0.25f * Vector3.Distance(position, goal));
    }

    private bool Reached(Vector3 corner, Vector3 position)
    {
        var dx = corner.X - position.X;
        var dz = corner.Z - position.Z;
        return (dx * dx) + (dz * dz) < CornerReach * CornerReach && MathF.Abs(corner.Y - position.Y) < 1.6f;
    }

    /// <summary>For each corner, the length of the rest of the path after it.</summary>
    private void MeasureTail()
    {
        _tail.Clear();
        var sum = 0f;
        for (var i = _corners.Count - 1; i >= 0; i--)
        {
            _tail.Add(sum);
            if (i > 0)
            {
                sum += Vector3.Distance(_corners[i], _corners[i - 1]);
            }
        }
        _tail.Reverse();
    }
}
