namespace Slowshot.FirstPerson;

/// <summary>The kind of a weapon: a scoped rifle, an automatic rifle or pistol, or a thrown explosive.</summary>
public enum WeaponType
{
    Sniper = 0,
    Assault = 1,
    Explosive = 2,
}
