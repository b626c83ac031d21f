namespace Slowshot.FirstPerson;

/// <summary>Where a weapon is in its draw, fire and reload cycle.</summary>
public enum WeaponState
{
    /// <summary>Put away (its object is inactive).</summary>
    Holstered = 0,

    /// <summary>Coming up after a switch; cannot fire yet.</summary>
    Raising = 1,

    Ready = 2,

    Reloading = 3,

    /// <summary>Going down before a switch.</summary>
    Lowering = 4,
}
