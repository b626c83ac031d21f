using System.Numerics;

namespace Slowshot.Engine;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, the colour being the scene look's sky.</summary>
    Skybox = 0,

    /// <summary>Colour and depth, the colour being the camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 1,

    /// <summary>Depth only: draws over what earlier cameras drew (the weapon camera over the main one).</summary>
    Depth = 2,

    /// <summary>Nothing: draws straight over the picture, depth included.</summary>
    Nothing = 3,
}

/// <summary>An off-screen picture a camera can draw into instead of the screen (a scope, a monitor).</summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target '{name}' needs a positive size, not {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }
}

/// <summary>
/// A point of view the game is drawn from. Cameras draw lowest <see cref="Depth"/> first; one that only
/// clears depth draws over the cameras before it, one that clears colour replaces them.
/// </summary>
public sealed class Camera : Component, IRegistrySlot
{
    /// <summary>The tag that marks the camera <see cref="Main"/> answers with.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private int _registryIndex = -1;

    /// <summary>The enabled camera on an active object tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => RenderWorld.Current.FindMainCamera();

    /// <summary>Vertical field of view in degrees, kept within 1–179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Mathf.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Nearest distance drawn, in metres; at least 0.001.</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? MathF.Max(value, 0.001f) : _near;
    }

    /// <summary>Farthest distance drawn, in metres. Nothing beyond it is drawn, however large.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? MathF.Max(value, 0.001f) : _far;
    }

    /// <summary>Drawing order: higher depths draw later, over lower ones.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour when <see cref="ClearFlags"/> is <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws (bit per layer); all of them by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where this camera draws; the screen when null.</summary>
    public RenderTarget? RenderTarget { get; set; }

    int IRegistrySlot.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>True if this camera draws objects on the layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: the camera at the origin looking along +z, y up, scale ignored.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Camera space to clip space for a picture of the given width over height (depth 0 at near, 1 at far).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * Mathf.Deg2Rad, SafeAspect(aspect), _near, MathF.Max(_far, _near + 0.001f));

    /// <summary>The volume this camera sees in a picture of the given aspect, for culling.</summary>
    public Frustum GetFrustum(float aspect) => new(GetViewMatrix(), _fieldOfView, SafeAspect(aspect), _near, _far);

    /// <summary>
    /// The volume seen through the middle of the picture only: <paramref name="across"/> and <paramref name="down"/>
    /// are how far from the centre it reaches, as fractions of half the picture's width and height (1: all of it).
    /// </summary>
    public Frustum GetFrustum(float aspect, float across, float down)
    {
        var tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f) * Math.Clamp(down, 1e-4f, 1f);
        var fieldOfView = 2f * MathF.Atan(tanHalf) * Mathf.Rad2Deg;
        var share = Math.Clamp(across, 1e-4f, 1f) / Math.Clamp(down, 1e-4f, 1f);
        return new(GetViewMatrix(), fieldOfView, SafeAspect(aspect) * share, _near, _far);
    }

    /// <summary>
    /// A world point in screen pixels of a <paramref name="width"/> x <paramref name="height"/> picture:
    /// origin top-left, y down; z is the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, int width, int height)
    {
        var view = Vector3.Transform(worldPoint, GetViewMatrix());
        var tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        var aspect = SafeAspect(width / (float)Math.Max(height, 1));
        var depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        var ndcX = view.X / (depth * tanHalf * aspect);
        var ndcY = view.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, view.Z);
    }

    /// <summary>A world point as a fraction of the picture (0–1, origin top-left, y down), z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, float aspect)
    {
        var height = 1000;
        var width = (int)MathF.Round(height * SafeAspect(aspect));
        var s = WorldToScreenPoint(worldPoint, width, height);
        return new Vector3(s.X / width, s.Y / height, s.Z);
    }

    /// <summary>
    /// The world point at a fraction of the picture (x, y in 0–1, origin top-left, y down) and
    /// <c>viewport.Z</c> metres in front of the camera.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport, float aspect)
    {
        var local = ViewDirection(viewport.X, viewport.Y, SafeAspect(aspect)) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The world point under a screen pixel, <c>screenPoint.Z</c> metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint, int width, int height) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / Math.Max(width, 1), screenPoint.Y / Math.Max(height, 1), screenPoint.Z), width / (float)Math.Max(height, 1));

    /// <summary>The ray from the near plane through a screen pixel (origin top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int width, int height)
    {
        var aspect = SafeAspect(width / (float)Math.Max(height, 1));
        var local = ViewDirection(screenPoint.X / Math.Max(width, 1), screenPoint.Y / Math.Max(height, 1), aspect);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * _near, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>The ray through a fraction of the picture (0–1, origin top-left, y down).</summary>
    public Ray ViewportPointToRay(Vector2 viewport, float aspect) =>
        ScreenPointToRay(new Vector2(viewport.X * 1000f * SafeAspect(aspect), viewport.Y * 1000f), (int)MathF.Round(1000f * SafeAspect(aspect)), 1000);

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);

    private static float SafeAspect(float aspect) => float.IsFinite(aspect) && aspect > 1e-4f ? aspect : 1f;

    /// <summary>The camera-space point at depth 1 under a viewport fraction.</summary>
    private Vector3 ViewDirection(float vx, float vy, float aspect)
    {
        var tanHalf = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        var ndcX = (vx * 2f) - 1f;
        var ndcY = 1f - (vy * 2f);
        return new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
    }
}

/// <summary>
/// The volume a camera sees: near and far planes and four sides. Tests bounding spheres, so the renderer
/// skips what the camera cannot see — including everything past the far clip plane.
/// </summary>
public readonly struct Frustum
{
    private readonly Matrix4x4 _view;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector2 _side;
    private readonly Vector2 _top;

    public Frustum(Matrix4x4 view, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _view = view;
        _near = near;
        _far = far;
        var tanHalf = MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        // Side planes pass through the eye; store their normals' (across, forward) parts.
        _side = Vector2.Normalize(new Vector2(1f, -tanHalf * aspect));
        _top = Vector2.Normalize(new Vector2(1f, -tanHalf));
    }

    /// <summary>True if any part of the sphere may be seen.</summary>
    public bool Intersects(Vector3 worldCenter, float radius)
    {
        var p = Vector3.Transform(worldCenter, _view);
        if (p.Z + radius < _near || p.Z - radius > _far)
        {
            return false;
        }
        var forward = p.Z * _side.Y;
        if ((p.X * _side.X) + forward > radius || (-p.X * _side.X) + forward > radius)
        {
            return false;
        }
        var up = p.Z * _top.Y;
        return (p.Y * _top.X) + up <= radius && (-p.Y * _top.X) + up <= radius;
    }
}
