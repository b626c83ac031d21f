using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>A named patrol route: enemies walk its points in order and back.</summary>
public sealed class WaypointGroup
{
    public string name = string.Empty;
    public Transform[] points = Array.Empty<Transform>();
}

/// <summary>
/// The environment's named places, for the mode scene on top to wire itself to: where the player may
/// start, where enemies come in, the routes they patrol and the raised spots a sniper holds. Every
/// point stands on the floor (its position is the feet) and faces into the play area.
/// </summary>
public sealed class EnvironmentMarkers : Component
{
    /// <summary>The name of the root object that carries the markers.</summary>
    public const string RootName = "Markers";

    public string levelName = string.Empty;
    public Transform[] playerSpawnPoints = Array.Empty<Transform>();
    public Transform[] enemySpawnPoints = Array.Empty<Transform>();
    public WaypointGroup[] waypointGroups = Array.Empty<WaypointGroup>();
    public Transform[] sniperPerches = Array.Empty<Transform>();

    /// <summary>Every marked place, named, for the level's navigation to check and to send lost characters to.</summary>
    public List<NavLandmark> Landmarks()
    {
        var list = new List<NavLandmark>();
        foreach (var t in playerSpawnPoints)
        {
            list.Add(new NavLandmark(t.Name, t.Position, NavLandmarkKind.PlayerStart));
        }
        foreach (var t in sniperPerches)
        {
            list.Add(new NavLandmark(t.Name, t.Position, NavLandmarkKind.PlayerStart));
        }
        foreach (var t in enemySpawnPoints)
        {
            list.Add(new NavLandmark(t.Name, t.Position, NavLandmarkKind.EnemySpawn));
        }
        foreach (var g in waypointGroups)
        {
            foreach (var t in g.points)
            {
                list.Add(new NavLandmark(t.Name, t.Position, NavLandmarkKind.Waypoint));
            }
        }
        return list;
    }

    protected override void Start()
    {
        // Checked against the walkable ground once it is measured; an unreachable place is logged.
        Navigation.For(GameObject.World).SetLandmarks(this, Landmarks());
    }

    protected override void OnDisable() => Navigation.For(GameObject.World).ClearLandmarks(this);

    /// <summary>The markers of the environment among the open scenes, or null when none is open.</summary>
    public static EnvironmentMarkers? Find() => FindFirstObjectByType<EnvironmentMarkers>();

    /// <summary>The route of that name, or null.</summary>
    public WaypointGroup? FindGroup(string groupName)
    {
        foreach (var g in waypointGroups)
        {
            if (g.name == groupName)
            {
                return g;
            }
        }
        return null;
    }
}

/// <summary>
/// Lets an environment be looked at on its own: when no mission camera is up at the start, puts a
/// camera at the first player start, and steps aside as soon as a mission camera appears.
/// </summary>
public sealed class EnvironmentPreview : Component
{
    public const string CameraName = "Preview Camera";

    public float eyeHeight = 1.7f;
    public float pitchDegrees = 3f;
    public float farClip = 400f;

    private Camera? _camera;

    protected override void Start()
    {
        var markers = GetComponent<EnvironmentMarkers>();
        if (Camera.Main is not null || markers is null || markers.playerSpawnPoints.Length == 0)
        {
            return;
        }
        var start = markers.playerSpawnPoints[0];
        var go = new GameObject(CameraName, Transform) { Tag = Camera.MainCameraTag };
        go.Transform.Position = start.Position + new Vector3(0f, eyeHeight, 0f);
        go.Transform.EulerAngles = new Vector3(pitchDegrees, start.EulerAngles.Y, 0f);
        _camera = go.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = farClip;
    }

    protected override void LateUpdate()
    {
        if (_camera is null)
        {
            return;
        }
        foreach (var cam in RenderWorld.Current.Cameras)
        {
            if (cam != _camera && cam.CompareTag(Camera.MainCameraTag) && cam.IsActiveAndEnabled)
            {
                // The mission's own camera is up: the preview has done its job.
                Destroy(_camera.GameObject);
                _camera = null;
                return;
            }
        }
    }
}
