using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// An AI character's legs: heads for a point along the level's walkable ground (round walls, up stairs
/// and ramps, out through doors), turns to face where it goes or what it shoots, and walks its capsule
/// there. Pressed against someone for a second, it steps aside; making no headway for a few seconds,
/// it plans its way again; cut off from its goal or stuck for good, it is moved to a spawn it can walk
/// from, and the log says so.
/// </summary>
internal sealed class EnemyMover
{
    /// <summary>Seconds without getting nearer before the way is planned again.</summary>
    public const float NoProgressSeconds = 3f;

    /// <summary>Fruitless plans in a row after which the character is moved.</summary>
    public const int FruitlessPlansBeforeMove = 3;

    /// <summary>No one is moved for being stuck this close (along the ground) to its goal: that is a crowd.</summary>
    public const float CrowdDistance = 8f;

    private readonly EnemyAI _ai;
    private readonly NavPathFollower _path = new();
    private Navigation? _navigation;
    private Vector3 _velocity;
    private float _yaw;
    private Vector3 _goal;
    private bool _moving;
    private float _stuckSeconds;
    private float _sidestepSeconds;
    private int _sidesteps;
    private Vector3 _sidestep;
    private float _bestRemaining = float.PositiveInfinity;
    private int _plansSeen;
    private float _noProgress;
    private int _fruitlessPlans;
    private float _offGround;

    public EnemyMover(EnemyAI ai) => _ai = ai;

    /// <summary>The velocity asked for this frame.</summary>
    public Vector3 Velocity => _velocity;

    public NavPathFollower Path => _path;

    /// <summary>Times this character was moved to a spawn because it could not get to its goal.</summary>
    public int Relocations { get; private set; }

    private Navigation Nav => _navigation ??= Navigation.For(_ai.GameObject.World);

    /// <summary>Starts a frame standing still, facing as the transform does (a spawner's turn is obeyed).</summary>
    public void BeginFrame()
    {
        _velocity = Vector3.Zero;
        _moving = false;
        _yaw = _ai.Transform.EulerAngles.Y;
    }

    /// <summary>Heads for a point at a speed.</summary>
    public void MoveTo(Vector3 goal, float speed, float dt)
    {
        var position = _ai.Transform.Position;
        var steer = _path.Steer(Nav, position, goal, dt);
        _goal = goal;
        if (_path.Status == NavPathStatus.Partial && _path.Arrived(position))
        {
            // As near as the ground allows to a goal out of reach: hold here and watch.
            return;
        }
        var dir = steer - position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }
        dir = Vector3.Normalize(dir);
        if (_sidestepSeconds > 0f)
        {
            _sidestepSeconds -= dt;
            dir = _sidestep;
        }
        TurnTowards(dir, dt);
        _velocity = dir * speed;
        _moving = true;
    }

    public void TurnTowards(Vector3 direction, float dt)
    {
        if (direction.X * direction.X + (direction.Z * direction.Z) < 1e-8f)
        {
            return;
        }
        var want = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        var delta = Mathf.DeltaAngle(_yaw, want);
        var step = _ai.TurnSpeed * dt;
        _yaw = Mathf.Repeat360(_yaw + Math.Clamp(delta, -step, step));
    }

    /// <summary>Walks the capsule by what was asked this frame and watches how it went.</summary>
    public void EndFrame(float dt)
    {
        var t = _ai.Transform;
        if (_ai.Controller is { IsActiveAndEnabled: true } controller)
        {
            controller.SimpleMove(_velocity);
            WatchForShoving(controller, dt);
        }
        else
        {
            t.Position += _velocity * dt;
        }
        WatchProgress(dt);
        t.Rotation = Mathf.Euler(0f, _yaw, 0f);
    }

    /// <summary>Standing, going nowhere, never stuck or moved: as a new character.</summary>
    public void Reset()
    {
        _path.Reset();
        _navigation = null;
        _velocity = Vector3.Zero;
        _yaw = 0f;
        _goal = Vector3.Zero;
        _moving = false;
        _stuckSeconds = 0f;
        _sidestepSeconds = 0f;
        _sidesteps = 0;
        _sidestep = Vector3.Zero;
        _bestRemaining = float.PositiveInfinity;
        _plansSeen = 0;
        _noProgress = 0f;
        _fruitlessPlans = 0;
        _offGround = 0f;
        Relocations = 0;
    }

    /// <summary>Forgets the way (the goal went away).</summary>
    public void Forget()
    {
        _path.Clear();
        ResetProgress();
    }

    /// <summary>
    /// Pressed against something for a second without getting anywhere (another character, a corner):
    /// step sideways for a moment, then try the way again.
    /// </summary>
    private void WatchForShoving(CharacterController controller, float dt)
    {
        var wanted = (_velocity.X * _velocity.X) + (_velocity.Z * _velocity.Z);
        var made = (controller.Velocity.X * controller.Velocity.X) + (controller.Velocity.Z * controller.Velocity.Z);
        if (wanted < 0.01f || made > wanted * 0.09f)
        {
            _stuckSeconds = 0f;
            return;
        }
        _stuckSeconds += dt;
        if (_stuckSeconds < 1f)
        {
            return;
        }
        _stuckSeconds = 0f;
        // Alternate sides, and leave the seeded generator's sequence alone.
        var side = (_sidesteps++ % 2) == 0 ? 90f : -90f;
        _sidestep = Vector3.Transform(Vector3.Normalize(new Vector3(_velocity.X, 0f, _velocity.Z)), Mathf.AngleAxis(side, Vector3.UnitY));
        _sidestepSeconds = 0.6f;
    }

    /// <summary>
    /// Re-plans after <see cref="NoProgressSeconds"/> without getting nearer along the path; moves the
    /// character to a spawn when it is cut off from its goal, off the walkable ground, or stuck through
    /// several plans.
    /// </summary>
    private void WatchProgress(float dt)
    {
        if (!_moving)
        {
            _noProgress = 0f;
            return;
        }
        var position = _ai.Transform.Position;
        if (_path.PlanCount != _plansSeen)
        {
            _plansSeen = _path.PlanCount;
            _bestRemaining = float.PositiveInfinity;
            if (_path.Status == NavPathStatus.Partial && !Nav.IsInMainRegion(position) && Nav.IsInMainRegion(_goal))
            {
                Relocate("cannot reach its goal");
                return;
            }
        }
        if (_path.Status == NavPathStatus.OffGraph)
        {
            _offGround += dt;
            if (_offGround > 2f)
            {
                Relocate("is off the walkable ground");
            }
            return;
        }
        _offGround = 0f;
        var remaining = _path.RemainingDistance(position);
        if (remaining < _bestRemaining - 0.5f)
        {
            if (_bestRemaining < float.PositiveInfinity)
            {
                _fruitlessPlans = 0;
            }
            _bestRemaining = remaining;
            _noProgress = 0f;
            return;
        }
        _noProgress += dt;
        if (_noProgress < NoProgressSeconds)
        {
            return;
        }
        _noProgress = 0f;
        _fruitlessPlans++;
        var far = new Vector2(_goal.X - position.X, _goal.Z - position.Z).Length() > CrowdDistance;
        if (_fruitlessPlans >= FruitlessPlansBeforeMove && far)
        {
            Relocate("made no headway");
            return;
        }
        _path.Replan();
    }

    private void Relocate(string reason)
    {
        var nav = Nav;
        var from = _ai.Transform.Position;
        ResetProgress();
        _path.Clear();
        if (!nav.TryGetReturnPoint(from, NavLandmarkKind.EnemySpawn, out var point, out var name))
        {
            return;
        }
        if (_ai.Controller is { } controller)
        {
            controller.Teleport(point);
        }
        else
        {
            _ai.Transform.Position = point;
        }
        Relocations++;
        nav.CountRelocated();
        if (Log.IsHeard)
        {
            // A crowd pressed together sends characters back now and then: build the note only for a log.
            Log.Info($"Navigation: {_ai.GameObject.Name} {reason} from {Navigation.Format(from)}; moved to {name} at {Navigation.Format(point)}.");
        }
    }

    private void ResetProgress()
    {
        _bestRemaining = float.PositiveInfinity;
        _noProgress = 0f;
        _fruitlessPlans = 0;
        _offGround = 0f;
        _plansSeen = _path.PlanCount;
    }
}
