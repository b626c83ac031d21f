using System.Numerics;
using System.Collections;
using Slowshot.Engine;

namespace Slowshot.Game.BulletTime;

/// <summary>One camera path of the bullet camera: its waypoints in order and an optional start pose.</summary>
public sealed class WaypointGroups
{
    /// <summary>The path's waypoints; only the first two are visited.</summary>
    public Transform[] waypointGroup = [];

    /// <summary>Where and how the camera starts on this path; it starts where it is when unset.</summary>
    public Transform? cameraTransform;
}

/// <summary>
/// Moves the bullet-time path camera: when its object becomes active it gives the bullet one of its
/// looks at random, picks one of its camera paths, puts the camera at the path's start pose, glides
/// it towards the waypoints and keeps it looking at the bullet. Everything runs on real time, so the
/// camera moves at full speed while the world is nearly frozen, and stops with it under the pause panel
/// or an advert.
/// </summary>
public sealed class BulletCameraAnimation : Component
{
    public WaypointGroups[] animationGroups = [];

    /// <summary>The waypoints of the path chosen at this activation.</summary>
    public Transform[] waypoints = [];

    /// <summary>Each frame the camera covers this × real frame time (at most all) of its remaining way to the waypoint.</summary>
    public float animSpeedd = 1.5f;

    /// <summary>What the camera keeps looking at.</summary>
    public Transform? bullet;

    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public float minStopDistance = 0.075f;

    /// <summary>When true the camera stops following the path.</summary>
    public bool stopFollowBullet;

    /// <summary>Use <see cref="groupToPlay"/> instead of the clock's choice of path.</summary>
    public bool IstestingMode;

    public int groupToPlay;

    /// <summary>The destination of the final camera motion.</summary>
    public Transform? beforeHitFinalPosition;

    public MeshRenderer? bulletRenderer;
    public Material[] bulletMaterials = [];

    /// <summary>Index of the waypoint being approached.</summary>
    public int curretNode;

    /// <summary>The local clock whose seconds choose the path (the device's clock unless a test sets one).</summary>
    public TimeProvider clock = TimeProvider.System;

    private Coroutine? _follow;
    private Coroutine? _look;

    /// <summary>The path chosen at the last activation.</summary>
    public int ChosenPath { get; private set; } = -1;

    /// <summary>The final camera motion: leaves the bullet and closes in on <see cref="beforeHitFinalPosition"/>.</summary>
    public IEnumerator InitiateFinalCameraMOtion()
    {
        DetachParent();
        while (beforeHitFinalPosition is not null && !(Vector3.Distance(Transform.Position, beforeHitFinalPosition.Position) < 0.1f))
        {
            Transform.Position = Vector3.Lerp(Transform.Position, beforeHitFinalPosition.Position, Mathf.Clamp01(Time.UnfrozenDeltaTime * 0.5f));
            yield return null;
        }
    }

    /// <summary>The path index for a clock second: the second modulo the number of paths.</summary>
    public static int PathForSecond(int second, int pathCount) => pathCount > 0 ? second % pathCount : 0;

    protected override void OnEnable()
    {
        if (bulletRenderer is not null && bulletMaterials.Length > 0)
        {
            bulletRenderer.Material = bulletMaterials[GameRandom.Range(0, bulletMaterials.Length)];
        }
        if (animationGroups.Length == 0)
        {
            return;
        }
        // Every flight starts its path from the first waypoint.
        curretNode = 0;
        stopFollowBullet = false;
        var index = IstestingMode ? groupToPlay : PathForSecond(clock.GetLocalNow().Second, animationGroups.Length);
        index = Mathf.Clamp(index, 0, animationGroups.Length - 1);
        ChosenPath = index;
        var group = animationGroups[index];
        if (group.cameraTransform is { } start)
        {
            Transform.SetPositionAndRotation(start.Position, start.Rotation);
        }
        waypoints = group.waypointGroup;
        StartFollowing();
    }

    protected override void Awake()
    {
        // The camera's two routines are made once and started again for every flight.
        _follow = PrepareCoroutine(new FollowSteps(this));
        _look = PrepareCoroutine(new LookSteps(this));
        // The first read of the local clock loads the time zone: done here, while the level loads, and
        // not at the first flight.
        _ = clock.GetLocalNow();
    }

    private void StartFollowing() => RestartCoroutine(ref _follow);

    private void StartLooking() => RestartCoroutine(ref _look);

    /// <summary>
    /// Starts the look routine, then follows the path's waypoints until told to stop following the
    /// bullet; then leaves its parent and looks at the bullet once more.
    /// </summary>
    private sealed class FollowSteps(BulletCameraAnimation cam) : RoutineSteps
    {
        public override RoutineSteps Another() => new FollowSteps(cam);

        public override bool MoveNext()
        {
            var c = cam;
            switch (Step)
            {
                case 0:
                    c.StartLooking();
                    Step = 1;
                    goto case 1;
                case 1:
                    if (!c.stopFollowBullet)
                    {
                        if (c.waypoints.Length > 0)
                        {
                            var target = c.waypoints[Mathf.Clamp(c.curretNode, 0, c.waypoints.Length - 1)].Position;
                            c.Transform.Position = c.KeptOffTarget(Vector3.Lerp(c.Transform.Position, target, Mathf.Clamp01(c.animSpeedd * Time.UnfrozenDeltaTime)));
                            if (Vector3.Distance(c.Transform.Position, target) <= c.minStopDistance)
                            {
                                c.curretNode = Mathf.Clamp(c.curretNode + 1, 0, 1);
                            }
                        }
                        return Yield(null, 1);
                    }
                    c.DetachParent();
                    c.LookAtBullet();
                    return Yield(null, 2);
                default:
                    return End();
            }
        }
    }

    /// <summary>From the next frame on, looks at the bullet every frame.</summary>
    private sealed class LookSteps(BulletCameraAnimation cam) : RoutineSteps
    {
        public override RoutineSteps Another() => new LookSteps(cam);

        public override bool MoveNext()
        {
            var c = cam;
            if (Step == 2)
            {
                c.curretNode = Mathf.Clamp(c.curretNode, 0, Math.Max(0, c.waypoints.Length - 1));
            }
            if (Step > 0)
            {
                c.LookAtBullet();
            }
            return Yield(null, Math.Min(Step + 1, 2));
        }
    }

    /// <summary>
    /// Where the bullet is going, when known: the camera then turns from the bullet towards it by up to
    /// <see cref="maxLeadAngle"/>, so the shot is framed with its target in view and the bullet stays
    /// well inside the picture.
    /// </summary>
    public Vector3? flightTarget;

    /// <summary>Most degrees the view leads from the bullet towards the target.</summary>
    public float maxLeadAngle = 15f;

    /// <summary>
    /// Metres the camera stays back from the target: riding with the bullet it stops at this distance
    /// and lets the round fly on into the body, so the strike is seen whole rather than from inside it.
    /// </summary>
    public float standOff = 1.3f;

    /// <summary>A camera position held at least <see cref="standOff"/> from the flight's target (unchanged when there is none).</summary>
    public Vector3 KeptOffTarget(Vector3 position)
    {
        if (flightTarget is not { } target)
        {
            return position;
        }
        var away = position - target;
        var distance = away.Length();
        if (distance >= standOff)
        {
            return position;
        }
        // Straight back out along the line from the target; from a point on the target, back along the flight.
        var back = distance > 1e-4f ? away / distance : bullet is not null ? -bullet.Forward : -Vector3.UnitZ;
        return target + (back * standOff);
    }

    /// <summary>Turns the camera onto the bullet (leading towards the target), as the look routine does every frame.</summary>
    public void FrameNow() => LookAtBullet();

    private void LookAtBullet()
    {
        if (bullet is null)
        {
            return;
        }
        var toBullet = bullet.Position - Transform.Position;
        if (toBullet.LengthSquared() < 1e-10f)
        {
            return;
        }
        var look = Vector3.Normalize(toBullet);
        if (flightTarget is { } target && (target - Transform.Position).LengthSquared() > 1e-8f)
        {
            var toTarget = Vector3.Normalize(target - Transform.Position);
            var between = Mathf.Angle(look, toTarget);
            if (between > 0.01f)
            {
                // Halfway to the target, but never so far that the bullet leaves the middle of the frame.
                var lead = MathF.Min(between * 0.5f, maxLeadAngle) / between;
                look = Vector3.Normalize(Vector3.Lerp(look, toTarget, lead));
            }
        }
        Transform.LookAt(Transform.Position + look);
    }

    /// <summary>Lifts this object's parent out of its own parent, keeping its pose in the world.</summary>
    private void DetachParent() => Transform.Parent?.SetParent(null, true);
}
