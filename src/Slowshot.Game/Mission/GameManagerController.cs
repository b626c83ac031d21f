using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>
/// The mission director: counts the player's head-shot kills and prices them, says whether a killing
/// sniper shot may be replayed in bullet time in this mission, shrinks the world camera's view
/// distance to almost nothing (and back) while another camera has the screen, and caps the frame rate.
/// </summary>
public sealed class GameManagerController : Component
{
    /// <summary>Far clip of the world camera while it is meant to draw next to nothing.</summary>
    public const float HiddenFarClip = 0.1f;

    public int hitPointsHead = 30;
    public int totalHeadShots;
    public bool canPlaySlowmoBullet;

    /// <summary>The director of the running mission (one per world: a service of the running world).</summary>
    public static GameManagerController? instance
    {
        get => WorldServices.Current<GameManagerController>();
        set => WorldServices.SetCurrent(value);
    }

    public Camera? mainCamera;
    public Camera? weaponCamera;
    public float mainCameraDefaultFar;
    public float weaponCameraDefaultFar;

    /// <summary>The reward for this mission's head-shot kills.</summary>
    public int GetHeadShotsReward() => hitPointsHead * totalHeadShots;

    /// <summary>Shows the world through the main camera (true) or lets it draw next to nothing (false).</summary>
    public void ShowCameras(bool status)
    {
        if (mainCamera is not null)
        {
            mainCamera.FarClipPlane = status ? mainCameraDefaultFar : HiddenFarClip;
        }
        if (weaponCamera is not null)
        {
            weaponCamera.FarClipPlane = weaponCameraDefaultFar;
        }
    }

    protected override void Awake()
    {
        // One director per mission: a new mission's director replaces the last one's at once.
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            DestroyImmediate(instance);
        }
        instance = this;
        Application.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        if (mainCamera is not null)
        {
            mainCameraDefaultFar = mainCamera.FarClipPlane;
        }
        if (weaponCamera is not null)
        {
            weaponCameraDefaultFar = weaponCamera.FarClipPlane;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
