namespace Slowshot.Engine;

/// <summary>How a light shines.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, everywhere (the sun).</summary>
    Directional = 0,

    /// <summary>From the light's position in all directions, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point = 1,
}

/// <summary>A light in the scene. Colour, intensity and range may change every frame (a muzzle flash, a pulsing lamp).</summary>
public sealed class Light : Component, IRegistrySlot
{
    private float _intensity = 1f;
    private float _range = 10f;
    private int _registryIndex = -1;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? MathF.Max(0f, value) : _intensity;
    }

    /// <summary>How far a point light reaches, in metres.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? MathF.Max(0.01f, value) : _range;
    }

    int IRegistrySlot.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);

    internal override void ReserveRoomForPooledCopy() => RenderWorld.Of(GameObject.World).ReserveLight();
}
