using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// Moves the player again a little after the start (or when called) and turns the view to face the
/// way a drawn start point faces.
/// </summary>
public sealed class PlayerPositinUpdater : Component
{
    public float updateDelay;
    public bool updateOnStart = true;
    public Transform? fpsPlayer;
    public Transform[] randomSpawnPoints = Array.Empty<Transform>();
    public Transform? targetTransform;
    public bool useYTransform;
    public PlayerLook? playeRotationControl;

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(UpdatePosition));

    protected override void Start()
    {
        if (updateOnStart)
        {
            Invoke(nameof(UpdatePosition), updateDelay);
        }
    }

    public void UpdatePosition()
    {
        if (fpsPlayer is null || randomSpawnPoints.Length == 0)
        {
            Log.Error($"PlayerPositinUpdater on '{Name}' needs the player and at least one spawn point.");
            return;
        }
        var i = GameRandom.Range(0, randomSpawnPoints.Length);
        var point = randomSpawnPoints[i];
        if (useYTransform)
        {
            fpsPlayer.Position = point.Position;
        }
        else if (targetTransform is not null)
        {
            var target = targetTransform.Position;
            fpsPlayer.Position = new Vector3(target.X, fpsPlayer.Position.Y, target.Z);
        }
        if (playeRotationControl is not null)
        {
            playeRotationControl.HorizontalAngle = point.EulerAngles.Y - fpsPlayer.EulerAngles.Y;
        }
    }
}
