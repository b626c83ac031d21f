namespace Slowshot.Engine;

/// <summary>The quality levels a player picks from; Custom is whatever mix the player set by hand.</summary>
public enum QualityPreset
{
    Low = 0,
    Medium = 1,
    High = 2,
    Custom = 3,
}

/// <summary>
/// How the renderer trades looks for speed: the share of the window the 3D scene is drawn at (the
/// interface is always drawn at full size), how many point lights light each draw, specular
/// highlights, lighting worked out per pixel or per vertex, and fog. Values out of range are pulled in.
/// </summary>
public sealed record RenderQuality
{
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;
    public const int MaxLightsPerObject = 8;

    /// <summary>Drawn at full size, every light, highlights, per-pixel lighting and fog.</summary>
    public static RenderQuality High { get; } = new();

    /// <summary>Three quarters of the pixels, the four nearest lights per draw, no highlights.</summary>
    public static RenderQuality Medium { get; } = new() { RenderScalePercent = 75, LightsPerObject = 4, Specular = false };

    /// <summary>
    /// Every pixel, two lights per draw worked out at the corners, no highlights or fog. Full size on purpose: on a
    /// software rasteriser drawing the cheap lighting at half size and scaling it up cost as much as the pixels it saved.
    /// </summary>
    public static RenderQuality Low { get; } = new() { RenderScalePercent = 100, LightsPerObject = 2, Specular = false, PerPixelLighting = false, Fog = false };

    /// <summary>Percent of the window's width and height the 3D scene is drawn at, then scaled up: 50–100.</summary>
    public int RenderScalePercent
    {
        get => field;
        init => field = Math.Clamp(value, MinRenderScale, MaxRenderScale);
    } = MaxRenderScale;

    /// <summary>Point lights each draw takes into account, nearest first: 0–8 (the sun and ambient always light).</summary>
    public int LightsPerObject
    {
        get => field;
        init => field = Math.Clamp(value, 0, MaxLightsPerObject);
    } = MaxLightsPerObject;

    /// <summary>Shiny highlights from the sun and the lamps.</summary>
    public bool Specular { get; init; } = true;

    /// <summary>Lighting worked out for every pixel; off works it out at each vertex and blends it across (much cheaper).</summary>
    public bool PerPixelLighting { get; init; } = true;

    /// <summary>The scene's distance fog; off draws far things in their own colour.</summary>
    public bool Fog { get; init; } = true;

    /// <summary>The render scale as a fraction, 0.5–1.</summary>
    public float RenderScale => RenderScalePercent / 100f;

    /// <summary>The settings of a preset; Custom has none of its own and gives High.</summary>
    public static RenderQuality Of(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => Low,
        QualityPreset.Medium => Medium,
        _ => High,
    };

    /// <summary>The preset these settings are exactly, else Custom.</summary>
    public QualityPreset Preset =>
        this == Low ? QualityPreset.Low : this == Medium ? QualityPreset.Medium : this == High ? QualityPreset.High : QualityPreset.Custom;

    public override string ToString() =>
        $"{Preset}: {RenderScalePercent}% scale, {LightsPerObject} lights per draw, specular {(Specular ? "on" : "off")}, " +
        $"{(PerPixelLighting ? "per-pixel" : "per-vertex")} lighting, fog {(Fog ? "on" : "off")}";
}
