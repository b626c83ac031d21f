using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What a character wears on the head.</summary>
public enum Headgear
{
    /// <summary>A soft patrol cap with a peak.</summary>
    Cap = 0,

    /// <summary>An open combat helmet over the face.</summary>
    Helmet = 1,

    /// <summary>A closed helmet with a visor slit and a jaw guard.</summary>
    ClosedHelmet = 2,

    /// <summary>A wide-brimmed bush hat.</summary>
    Boonie = 3,

    /// <summary>Bare head, matted hair.</summary>
    Hair = 4,
}

/// <summary>The kit a character carries over its clothes.</summary>
[Flags]
public enum CharacterKit
{
    None = 0,
    PlateCarrier = 1 << 0,
    Pouches = 1 << 1,
    Sling = 1 << 2,
    Backpack = 1 << 3,
    Radio = 1 << 4,
    ShoulderPads = 1 << 5,
    KneePads = 1 << 6,
    Goggles = 1 << 7,
    Headset = 1 << 8,
    Scarf = 1 << 9,
    Holster = 1 << 10,
    Gloves = 1 << 11,
    Camouflage = 1 << 12,

    /// <summary>Torn clothes: a shirt ripped open, a sleeve and a trouser leg gone, rags at the hem.</summary>
    Ragged = 1 << 13,
}

/// <summary>
/// How a soldier looks: uniform and kit colours, build, headgear and kit, the gun carried and the rim of
/// light that lifts it off the background. An unarmed look has empty hands: no gun is drawn, and the
/// muzzle point stays at the right hand.
/// </summary>
public sealed record CharacterLook(
    string Name,
    Color Uniform,
    Color Vest,
    Color Skin,
    Color Helmet,
    Color Boots,
    Color Gun,
    Color Accent,
    float Bulk,
    bool HeavyGun,
    bool Unarmed = false)
{
    public Headgear Headgear { get; init; } = Headgear.Cap;

    public CharacterKit Kit { get; init; } = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.Sling;

    /// <summary>The gun's shape; a machine gun for a heavy gun, else a rifle, unless set.</summary>
    public GunShape? Weapon { get; init; }

    public GunPalette GunColors { get; init; } = GunPalette.Black;

    /// <summary>The colour of the rim light along the silhouette; black for none.</summary>
    public Color Rim { get; init; } = new(1f, 0.78f, 0.55f);

    /// <summary>Armbands in a team's colour; clear for none.</summary>
    public Color TeamMark { get; init; } = Color.Clear;

    /// <summary>Eyes that glow in the dark (a zombie's); clear for ordinary eyes.</summary>
    public Color EyeGlow { get; init; } = Color.Clear;

    /// <summary>The gun drawn in the hand.</summary>
    public GunShape GunShape => Weapon ?? (HeavyGun ? GunShape.MachineGun : GunShape.Rifle);
}

/// <summary>The looks the framework's characters come in; each kind has its own silhouette.</summary>
public static class CharacterLooks
{
    /// <summary>Enemy rifleman: khaki fatigues with camouflage patches, olive chest rig and patrol cap, a rifle on a sling.</summary>
    public static CharacterLook Rifleman { get; } = new CharacterLook(
        "Rifleman",
        new Color(0.60f, 0.53f, 0.37f),
        new Color(0.30f, 0.35f, 0.20f),
        new Color(0.84f, 0.66f, 0.50f),
        new Color(0.33f, 0.37f, 0.22f),
        new Color(0.22f, 0.16f, 0.10f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.75f, 0.62f, 0.20f),
        1f,
        false)
    {
        Headgear = Headgear.Cap,
        Kit = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.Sling | CharacterKit.Holster | CharacterKit.Camouflage,
        GunColors = GunPalette.Wood,
    };

    /// <summary>Enemy heavy: broad, charcoal fatigues, dark red plates and shoulder guards, a closed helmet and a machine gun.</summary>
    public static CharacterLook Heavy { get; } = new CharacterLook(
        "Heavy",
        new Color(0.22f, 0.22f, 0.25f),
        new Color(0.50f, 0.13f, 0.11f),
        new Color(0.80f, 0.64f, 0.50f),
        new Color(0.16f, 0.16f, 0.18f),
        new Color(0.08f, 0.08f, 0.09f),
        new Color(0.16f, 0.16f, 0.17f),
        new Color(1.00f, 0.30f, 0.15f),
        1.18f,
        true)
    {
        Headgear = Headgear.ClosedHelmet,
        Kit = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.ShoulderPads | CharacterKit.KneePads | CharacterKit.Gloves,
        GunColors = GunPalette.Olive,
        Rim = new Color(1f, 0.55f, 0.4f),
    };

    /// <summary>A far patrol in the hills: desert tan, bush hat and scarf, a pack with a radio, a scoped rifle.</summary>
    public static CharacterLook Sentry { get; } = new CharacterLook(
        "Sentry",
        new Color(0.70f, 0.60f, 0.43f),
        new Color(0.45f, 0.36f, 0.24f),
        new Color(0.78f, 0.60f, 0.45f),
        new Color(0.58f, 0.50f, 0.34f),
        new Color(0.30f, 0.22f, 0.14f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.62f, 0.30f, 0.22f),
        0.97f,
        false)
    {
        Headgear = Headgear.Boonie,
        Kit = CharacterKit.Pouches | CharacterKit.Sling | CharacterKit.Backpack | CharacterKit.Radio | CharacterKit.Scarf | CharacterKit.Camouflage,
        Weapon = GunShape.SniperRifle,
        GunColors = GunPalette.Tan,
    };

    /// <summary>A storming soldier: urban grey-blue, black plates, helmet with goggles and headset, knee pads, a suppressed carbine.</summary>
    public static CharacterLook Assaulter { get; } = new CharacterLook(
        "Assaulter",
        new Color(0.36f, 0.39f, 0.44f),
        new Color(0.14f, 0.15f, 0.17f),
        new Color(0.82f, 0.64f, 0.50f),
        new Color(0.24f, 0.26f, 0.28f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.95f, 0.55f, 0.15f),
        1.04f,
        false)
    {
        Headgear = Headgear.Helmet,
        Kit = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.KneePads | CharacterKit.Goggles | CharacterKit.Headset | CharacterKit.Holster | CharacterKit.Gloves,
        Weapon = GunShape.Carbine,
        Rim = new Color(1f, 0.7f, 0.45f),
    };

    /// <summary>The player's side: blue-grey fatigues, navy plates, helmet and headset, blue armbands.</summary>
    public static CharacterLook Companion { get; } = new CharacterLook(
        "Companion",
        new Color(0.38f, 0.45f, 0.55f),
        new Color(0.14f, 0.20f, 0.36f),
        new Color(0.84f, 0.68f, 0.54f),
        new Color(0.20f, 0.26f, 0.38f),
        new Color(0.12f, 0.12f, 0.14f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(0.30f, 0.70f, 1.00f),
        1f,
        false)
    {
        Headgear = Headgear.Helmet,
        Kit = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.Sling | CharacterKit.Headset | CharacterKit.Gloves,
        TeamMark = new Color(0.25f, 0.6f, 1f),
        Rim = new Color(0.45f, 0.7f, 1f),
    };

    /// <summary>The other team of a match: rust-brown fatigues, dark plates, helmet with goggles, orange armbands.</summary>
    public static CharacterLook Opponent { get; } = new CharacterLook(
        "Opponent",
        new Color(0.50f, 0.33f, 0.25f),
        new Color(0.22f, 0.17f, 0.14f),
        new Color(0.80f, 0.62f, 0.48f),
        new Color(0.30f, 0.22f, 0.17f),
        new Color(0.14f, 0.10f, 0.08f),
        new Color(0.10f, 0.10f, 0.11f),
        new Color(1.00f, 0.55f, 0.15f),
        1f,
        false)
    {
        Headgear = Headgear.Helmet,
        Kit = CharacterKit.PlateCarrier | CharacterKit.Pouches | CharacterKit.Sling | CharacterKit.Goggles | CharacterKit.Holster,
        TeamMark = new Color(1f, 0.5f, 0.1f),
        GunColors = GunPalette.Wood,
        Rim = new Color(1f, 0.65f, 0.35f),
    };
}
