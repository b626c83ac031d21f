namespace Slowshot.Engine;

/// <summary>The sky, ambient light and fog a scene is drawn with.</summary>
public sealed class SceneLookSettings
{
    private float _fogDensity;

    /// <summary>The colour behind everything, where cameras clear to the sky.</summary>
    public Color SkyColor { get; set; } = new(0.45f, 0.62f, 0.82f);

    /// <summary>Light that reaches every surface from everywhere.</summary>
    public Color AmbientColor { get; set; } = new(0.3f, 0.3f, 0.34f);

    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.7f);

    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : _fogDensity;
    }

    public bool FogEnabled => _fogDensity > 0f;

    /// <summary>Scales every material's rim light in this scene (0 turns rims off, 1 is as the materials say).</summary>
    public float RimStrength
    {
        get => field;
        set => field = float.IsFinite(value) ? MathF.Max(0f, value) : field;
    } = 1f;

    /// <summary>
    /// How bright the lit picture is made before fog: 1 as the lights give it, above 1 to open up a dark
    /// scene (a hangar at night) without washing out its lamps' colours.
    /// </summary>
    public float Exposure
    {
        get => field;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : field;
    } = 1f;

    public void CopyFrom(SceneLookSettings other)
    {
        SkyColor = other.SkyColor;
        AmbientColor = other.AmbientColor;
        FogColor = other.FogColor;
        FogDensity = other.FogDensity;
        RimStrength = other.RimStrength;
        Exposure = other.Exposure;
    }
}

/// <summary>
/// A scene's look (sky, ambient, fog). The most recently enabled one is in force, so an additive scene
/// can bring its own and hand back the previous one when it closes.
/// </summary>
public sealed class SceneLook : Component
{
    public SceneLookSettings Settings { get; } = new();

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);
}

/// <summary>The look in force in the current world (see <see cref="SceneLook"/>); writes change that look.</summary>
public static class RenderSettings
{
    private static SceneLookSettings Look => RenderWorld.Current.Look;

    public static Color SkyColor
    {
        get => Look.SkyColor;
        set => Look.SkyColor = value;
    }

    public static Color AmbientLight
    {
        get => Look.AmbientColor;
        set => Look.AmbientColor = value;
    }

    public static Color FogColor
    {
        get => Look.FogColor;
        set => Look.FogColor = value;
    }

    public static float FogDensity
    {
        get => Look.FogDensity;
        set => Look.FogDensity = value;
    }

    public static bool Fog => Look.FogEnabled;
}
