namespace Slowshot.Engine;

/// <summary>The ways a surface can be drawn.</summary>
public enum MaterialLook
{
    /// <summary>Lit by the scene's lights, ambient and fog.</summary>
    Standard = 0,

    /// <summary>Its colour as it stands, no lighting (markers, UI-like props).</summary>
    Unlit = 1,

    /// <summary>Lit, plus a strong emission that ignores the dark (a tracer round, a hot muzzle).</summary>
    Glow = 2,

    /// <summary>Lit and see-through by the colour's alpha; drawn after everything solid, far to near.</summary>
    Transparent = 3,
}

/// <summary>
/// How a surface looks. Renderers share materials: every renderer with the same mesh and material is
/// drawn in one batch, so make one material per look and reuse it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, MaterialLook look = MaterialLook.Standard)
    {
        Name = name;
        Color = color;
        Look = look;
    }

    public string Name { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a transparent look.</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Light along the surface's silhouette, strongest where it turns away from the eye: makes a figure
    /// stand out from a background of the same tone. Black (the default) is no rim; the scene look's
    /// <see cref="SceneLookSettings.RimStrength"/> scales it.
    /// </summary>
    public Color RimColor { get; set; } = Color.Black;

    /// <summary>How tight the rim hugs the silhouette: higher is a thinner edge. Kept within 0.5–16.</summary>
    public float RimPower
    {
        get => field;
        set => field = float.IsFinite(value) ? Mathf.Clamp(value, 0.5f, 16f) : field;
    } = 3f;

    /// <summary>How the surface is drawn; a bullet can switch looks mid-flight.</summary>
    public MaterialLook Look { get; set; }

    /// <summary>True for looks drawn after the solid ones, blended.</summary>
    public bool IsTransparent => Look == MaterialLook.Transparent;

    /// <summary>A copy with its own settings, for a renderer that needs to change alone.</summary>
    public Material Clone() => new(Name, Color, Look) { Emission = Emission, RimColor = RimColor, RimPower = RimPower };

    public override string ToString() => $"{Name} ({Look})";
}
