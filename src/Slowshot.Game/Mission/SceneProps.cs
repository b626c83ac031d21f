using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>Turns a pivot about the vertical axis by how far a reference stands to the side, within limits.</summary>
public sealed class RotationAnimation : Component
{
    public Transform? centerReference;
    public Transform? rotationPivot;
    public float smoothSpeed = 1f;
    public float clampAngleMin;
    public float clampAngleMax;
    public float angledRotation;
    public Vector3 rotationAngle;

    protected override void Update()
    {
        if (centerReference is null || rotationPivot is null)
        {
            return;
        }
        angledRotation = centerReference.Position.X - Transform.Position.X;
        var yaw = Math.Clamp(angledRotation * smoothSpeed, Math.Min(clampAngleMin, clampAngleMax), Math.Max(clampAngleMin, clampAngleMax));
        var current = rotationPivot.EulerAngles;
        rotationAngle = new Vector3(current.X, yaw, current.Z);
        rotationPivot.EulerAngles = rotationAngle;
    }
}

/// <summary>A light whose intensity follows a curve that repeats every period of game time.</summary>
public sealed class LightBehaviorAuto : Component
{
    public AnimationCurve LightCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float GraphScaleX = 1f;
    public float GraphScaleY = 1f;
    public float startTime;
    public Light? lightSource;

    protected override void OnEnable() => startTime = Time.GameTime;

    protected override void Start() => lightSource = GetComponent<Light>() ?? lightSource;

    protected override void Update()
    {
        if (lightSource is null || GraphScaleX <= 0f || GraphScaleY == 0f)
        {
            return;
        }
        var e = Time.GameTime - startTime;
        if (e > GraphScaleX)
        {
            startTime = Time.GameTime;
        }
        lightSource.Intensity = LightCurve.Evaluate(e / GraphScaleX) / GraphScaleY;
    }
}

/// <summary>Switches on another trigger when anything touches this one (a ledge that becomes climbable).</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is not null)
        {
            triggerToActivate.Enabled = true;
        }
    }
}

/// <summary>Opens the current scene again (a restart control).</summary>
public sealed class Reload : Component
{
    public void ReloadLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex, LoadSceneMode.Single);
}

/// <summary>Camera and weapon offsets that the first-person camera, sights and weapon read.</summary>
public sealed class CamAndWeapAnims : Component
{
    public Vector3 camPosAnim;
    public Vector3 camAngleAnim;
    public Vector3 weapPosAnim;
    public Vector3 weapAngleAnim;
}

/// <summary>One wave entry of a framework wave list: counts, loads, delays and enemy templates.</summary>
public sealed class MultiDimensionalInt
{
    public int[] NpcCounts = Array.Empty<int>();
    public int[] NpcLoads = Array.Empty<int>();
    public float[] NpcDelay = Array.Empty<float>();
    public Prefab[] NpcTypes = Array.Empty<Prefab>();
}

/// <summary>The parts of one weapon as the framework sees them.</summary>
public sealed class MultiDimensionalWeapons
{
    public GameObject? weaponObject;
    public GameObject? weaponObject2;
    public GameObject? weaponObjectBack;
    public MeshRenderer? muzzleFlashRenderer;
    public Transform? muzzleSmokePos;
    public Transform? shellEjectPos;
}
