using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Settings;

/// <summary>
/// The colours that tell friend from foe: the two teams, the kill notices, the crosshair over a body and
/// the damage arrows. The standard set is blue against red; the colour-safe set is blue against orange,
/// which stays apart for red-green colour blindness.
/// </summary>
public sealed record ColourPalette(Color Friendly, Color Enemy, Color KillNotice, Color EnemyUnderCrosshair, Color DamageArrow)
{
    public static readonly ColourPalette Standard = new(
        Friendly: new Color(0.2f, 0.5f, 0.95f),
        Enemy: new Color(0.9f, 0.25f, 0.2f),
        KillNotice: new Color(0.55f, 0.08f, 0.06f, 0.8f),
        EnemyUnderCrosshair: new Color(1f, 0.25f, 0.2f),
        DamageArrow: new Color(0.9f, 0.1f, 0.1f));

    public static readonly ColourPalette ColourSafe = new(
        Friendly: Color.FromBytes(0, 114, 178),
        Enemy: Color.FromBytes(230, 159, 0),
        KillNotice: Color.FromBytes(150, 82, 0, 214),
        EnemyUnderCrosshair: Color.FromBytes(255, 170, 30),
        DamageArrow: Color.FromBytes(245, 140, 10));

    /// <summary>The set in use (the player's setting).</summary>
    public static ColourPalette Current => PlaySwitches.Current.ColourSafe ? ColourSafe : Standard;

    /// <summary>Chooses the set in use; the settings apply it to what is already built.</summary>
    public static void Use(bool colourSafe) => PlaySwitches.Current.ColourSafe = colourSafe;

    public Color Of(PaletteRole role) => role switch
    {
        PaletteRole.Friendly => Friendly,
        PaletteRole.Enemy => Enemy,
        PaletteRole.KillNotice => KillNotice,
        PaletteRole.EnemyUnderCrosshair => EnemyUnderCrosshair,
        _ => DamageArrow,
    };
}

/// <summary>What a tinted piece of the interface stands for.</summary>
public enum PaletteRole
{
    Friendly = 0,
    Enemy = 1,
    KillNotice = 2,
    EnemyUnderCrosshair = 3,
    DamageArrow = 4,
}

/// <summary>
/// Keeps one image or text in its palette colour: takes the set in use when it is put on (see
/// <see cref="Add"/>) and whenever the settings change it. A portrait drawn in its team's colour is drawn again (only when the set changes).
/// </summary>
public sealed class PaletteTint : Component
{
    private ColourPalette? _applied;

    public PaletteRole role;

    /// <summary>Redraws the sprite for a colour (a team portrait); null keeps the sprite and tints the graphic.</summary>
    public Func<Color, Sprite>? drawSprite;

    /// <summary>Puts a tint on a built image or text and gives it the set in use at once.</summary>
    public static PaletteTint Add(Graphic graphic, PaletteRole role, Func<Color, Sprite>? drawSprite = null)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var tint = graphic.GameObject.AddComponent<PaletteTint>();
        tint.role = role;
        tint.drawSprite = drawSprite;
        tint.Apply(ColourPalette.Current);
        return tint;
    }

    public void Apply(ColourPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        if (ReferenceEquals(_applied, palette))
        {
            return;
        }
        _applied = palette;
        var colour = palette.Of(role);
        if (drawSprite is not null && GetComponent<Image>() is { } portrait)
        {
            portrait.Sprite = drawSprite(colour);
            return;
        }
        if (GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = colour;
        }
    }
}
