namespace Slowshot.Game.Profile;

/// <summary>The guns of the armoury; a gun's name is its profile stem and the name the armoury shows.</summary>
public enum WeaponName
{
    G36 = 0,
    G36_1 = 1,
    G36_2 = 2,
    AK47 = 3,
    AUGA3 = 4,
    AUGA3_2 = 5,
    AUGA3_3 = 6,
    FNSCAR_1 = 7,
    FNSCAR_2 = 8,
    FNSCAR_3 = 9,
    FamasF1 = 10,
    FamasF2 = 11,
    FamasF3 = 12,
    KrissVector_1 = 13,
    KrissVector_2 = 14,
    M16A4 = 15,
    M16A4_2 = 16,
    M16A4_3 = 17,
    M1911 = 18,
    AK47_2 = 19,
}

/// <summary>The statistics of a gun that can be upgraded.</summary>
public enum UpdateComponentType
{
    Ammo = 0,
    Zoom = 1,
    Damage = 2,
    BulletsPerClip = 3,
    FireRate = 4,
    Stability = 5,
    None = 6,
}
