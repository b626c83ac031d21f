namespace Slowshot.Engine;

/// <summary>What a player can do with a key, a button, the mouse or a stick; the bindings map each to its inputs.</summary>
public enum GameAction
{
    LookLeft = 0,
    LookRight,
    LookUp,
    LookDown,
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Sprint,
    Crouch,
    Prone,
    LeanLeft,
    LeanRight,
    Jump,
    Fire,
    Scope,
    Reload,
    Weapon1,
    Weapon2,
    Weapon3,
    NextWeapon,
    PreviousWeapon,
    Grenade,
    Medkit,
    AutoAim,
    Pause,

    /// <summary>
    /// Ends a kill replay at once. A replay action: it may share its inputs with the play actions, and
    /// while a replay plays it takes those inputs from them (see <see cref="InputBindings.ReplayFocus"/>).
    /// </summary>
    SkipReplay,

    /// <summary>One past the last action; sizes the binding table.</summary>
    Count,
}

/// <summary>The three places an action can be bound: two keyboard-and-mouse inputs and one gamepad input.</summary>
public enum BindingSlot
{
    Primary = 0,
    Secondary = 1,
    Gamepad = 2,
}
