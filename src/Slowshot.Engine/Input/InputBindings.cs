using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// The one place gameplay input is read through: each <see cref="GameAction"/> is bound to up to two
/// keyboard-and-mouse inputs and one gamepad input, and the player's components ask for the action
/// (<see cref="IsHeld"/>, <see cref="IsPressed"/>, <see cref="MoveVector"/>, <see cref="LookDelta"/>),
/// never for a key, so a rebinding reaches every reader at once. An input is bound to one action of a
/// context only: a second binding of it is refused with a message. The replay's actions are a context of
/// their own, so Space can both jump and skip a replay; while a replay plays (<see cref="ReplayFocus"/>)
/// the inputs it shares go to it alone. A finger on the screen also fires, as on a phone. One per world;
/// the defaults are the desktop keys the game ships with.
/// </summary>
public sealed class InputBindings
{
    private const int Slots = 3;

    /// <summary>How far a stick must be pushed before a stick binding counts as held.</summary>
    public const float StickPressThreshold = 0.5f;

    private static readonly InputBinding[] _defaults = BuildDefaults();

    private readonly World _world;
    private readonly InputState _input;
    private readonly InputBinding[] _bindings = (InputBinding[])_defaults.Clone();
    private readonly bool[] _analogHeld = new bool[(int)GameAction.Count * Slots];
    private readonly bool[] _analogWasHeld = new bool[(int)GameAction.Count * Slots];
    private bool _replayFocus;
    private int _focusReleasedFrame = -1;

    private InputBindings(World world)
    {
        _world = world;
        // The input state latches first, so the analogue edges below see this frame's sticks and mouse.
        _input = InputState.For(world);
        world.BeforeUpdate += LatchAnalogue;
    }

    /// <summary>The bindings of a world, the defaults until changed.</summary>
    public static InputBindings For(World world) => WorldSlot<InputBindings>.Get(world, static w => new InputBindings(w));

    /// <summary>Raised after any binding changes (the bindings screen redraws its rows).</summary>
    public event Action? Changed;

    /// <summary>Looks up with the mouse or stick moved up looks down.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>
    /// True while a kill replay plays: an input bound both to a replay action and to a play action reads
    /// only for the replay's, so the click or Space that skips the replay does not also fire or jump.
    /// Turned off, the replay keeps those inputs to the end of the frame, so a reader later in the frame
    /// of the skip does not take the same press as its own.
    /// </summary>
    public bool ReplayFocus
    {
        get => _replayFocus;
        set
        {
            if (_replayFocus && !value)
            {
                _focusReleasedFrame = _world.Time.FrameCount;
            }
            _replayFocus = value;
        }
    }

    /// <summary>True for the actions that only mean something while a kill replay plays.</summary>
    public static bool IsReplayAction(GameAction action) => action == GameAction.SkipReplay;

    /// <summary>Whether two actions may be bound to the same input: only when one is a replay action and the other is not.</summary>
    public static bool CanShareInputs(GameAction a, GameAction b) => IsReplayAction(a) != IsReplayAction(b);

    /// <summary>The binding an action ships with in a slot.</summary>
    public static InputBinding DefaultFor(GameAction action, BindingSlot slot) => _defaults[Index(action, slot)];

    public InputBinding Get(GameAction action, BindingSlot slot) => _bindings[Index(action, slot)];

    /// <summary>
    /// Binds an input to an action's slot. Refused, with the reason in <paramref name="problem"/>, when
    /// the input is already bound elsewhere or does not fit the slot (pad inputs go in the gamepad slot
    /// only). <see cref="InputBinding.None"/> clears the slot.
    /// </summary>
    public bool TrySet(GameAction action, BindingSlot slot, InputBinding binding, out string? problem)
    {
        problem = null;
        if (action < 0 || action >= GameAction.Count)
        {
            problem = $"There is no action {action}.";
            return false;
        }
        if (!binding.IsNone)
        {
            if (slot == BindingSlot.Gamepad && !binding.IsGamepad)
            {
                problem = $"{binding.DisplayName} is not on the gamepad: the gamepad column takes pad buttons and sticks.";
                return false;
            }
            if (slot != BindingSlot.Gamepad && binding.IsGamepad)
            {
                problem = $"{binding.DisplayName} is on the gamepad: bind it in the gamepad column.";
                return false;
            }
            var holder = FindHolder(binding, action);
            if (holder >= 0 && holder != Index(action, slot))
            {
                problem = $"{binding.DisplayName} is already bound to {DisplayName((GameAction)(holder / Slots))}. Clear it there first.";
                return false;
            }
        }
        var i = Index(action, slot);
        if (_bindings[i] == binding)
        {
            return true;
        }
        _bindings[i] = binding;
        _analogHeld[i] = false;
        _analogWasHeld[i] = false;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Replaces every binding at once (loading saved settings), so two actions can swap inputs. The
    /// table is refused whole, with the reason, if an input sits in two places or in the wrong slot.
    /// </summary>
    /// <param name="table">Action × 3 + slot, <see cref="GameAction.Count"/> × 3 entries.</param>
    public bool TryReplaceAll(ReadOnlySpan<InputBinding> table, out string? problem)
    {
        problem = null;
        if (table.Length != _bindings.Length)
        {
            problem = $"A binding table has {_bindings.Length} places, not {table.Length}.";
            return false;
        }
        for (var i = 0; i < table.Length; i++)
        {
            var b = table[i];
            if (b.IsNone)
            {
                continue;
            }
            if (b.IsGamepad != (i % Slots == (int)BindingSlot.Gamepad))
            {
                problem = $"{b.DisplayName} cannot be bound in the {(BindingSlot)(i % Slots)} place of {DisplayName((GameAction)(i / Slots))}.";
                return false;
            }
            for (var j = i + 1; j < table.Length; j++)
            {
                if (table[j] == b && !CanShareInputs((GameAction)(i / Slots), (GameAction)(j / Slots)))
                {
                    problem = $"{b.DisplayName} is bound to both {DisplayName((GameAction)(i / Slots))} and {DisplayName((GameAction)(j / Slots))}.";
                    return false;
                }
            }
        }
        if (table.SequenceEqual(_bindings))
        {
            return true;
        }
        table.CopyTo(_bindings);
        Array.Clear(_analogHeld);
        Array.Clear(_analogWasHeld);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The action an input is bound to, if any.</summary>
    public bool TryFindAction(InputBinding binding, out GameAction action, out BindingSlot slot)
    {
        var holder = binding.IsNone ? -1 : FindHolder(binding, null);
        action = holder >= 0 ? (GameAction)(holder / Slots) : default;
        slot = holder >= 0 ? (BindingSlot)(holder % Slots) : default;
        return holder >= 0;
    }

    /// <summary>Puts every action back on the keys it ships with.</summary>
    public void RestoreDefaults()
    {
        Array.Copy(_defaults, _bindings, _bindings.Length);
        Array.Clear(_analogHeld);
        Array.Clear(_analogWasHeld);
        Changed?.Invoke();
    }

    /// <summary>True while any input of the action is held (a stick past <see cref="StickPressThreshold"/>, a wheel turn this frame).</summary>
    public bool IsHeld(GameAction action)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = (int)action * Slots + s;
            if (Read(_bindings[i], i, 0) && !TakenByReplay(action, _bindings[i]))
            {
                return true;
            }
        }
        return action == GameAction.Fire && FirstTouch(0);
    }

    /// <summary>True in the one frame an input of the action goes down.</summary>
    public bool IsPressed(GameAction action)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = (int)action * Slots + s;
            if (Read(_bindings[i], i, 1) && !TakenByReplay(action, _bindings[i]))
            {
                return true;
            }
        }
        return action == GameAction.Fire && FirstTouch(1);
    }

    /// <summary>True in the one frame an input of the action comes up.</summary>
    public bool IsReleased(GameAction action)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = (int)action * Slots + s;
            if (Read(_bindings[i], i, 2) && !TakenByReplay(action, _bindings[i]))
            {
                return true;
            }
        }
        return action == GameAction.Fire && FirstTouch(2);
    }

    /// <summary>How far the action is pushed, 0 to 1: keys and buttons read 1, sticks their deflection past the deadzone.</summary>
    public float Strength(GameAction action)
    {
        var best = 0f;
        for (var s = 0; s < Slots; s++)
        {
            var b = _bindings[(int)action * Slots + s];
            if (TakenByReplay(action, b))
            {
                continue;
            }
            var v = b.Kind == BindingKind.MouseMotion ? (MouseAmount(b.Code) > 0f ? 1f : 0f) : Amount(b);
            best = MathF.Max(best, v);
        }
        return best;
    }

    /// <summary>The walk wish: x right, y forward, each -1 to 1.</summary>
    public Vector2 MoveVector => new(
        Mathf.Clamp(Strength(GameAction.MoveRight) - Strength(GameAction.MoveLeft), -1f, 1f),
        Mathf.Clamp(Strength(GameAction.MoveForward) - Strength(GameAction.MoveBack), -1f, 1f));

    /// <summary>
    /// This frame's look, in the units of the "Mouse X"/"Mouse Y" axes (x right, y up): mouse movement
    /// times the mouse sensitivity, and keys or sticks at the gamepad look speed on real time. Y is
    /// flipped when <see cref="InvertLookY"/> is on.
    /// </summary>
    public Vector2 LookDelta
    {
        get
        {
            var x = LookAmount(GameAction.LookRight) - LookAmount(GameAction.LookLeft);
            var y = LookAmount(GameAction.LookUp) - LookAmount(GameAction.LookDown);
            return new Vector2(x, InvertLookY ? -y : y);
        }
    }

    /// <summary>What the bindings screen calls an action.</summary>
    public static string DisplayName(GameAction action) => action switch
    {
        GameAction.LookLeft => "Look left",
        GameAction.LookRight => "Look right",
        GameAction.LookUp => "Look up",
        GameAction.LookDown => "Look down",
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Sprint => "Sprint",
        GameAction.Crouch => "Crouch",
        GameAction.Prone => "Prone",
        GameAction.LeanLeft => "Lean left",
        GameAction.LeanRight => "Lean right",
        GameAction.Jump => "Jump",
        GameAction.Fire => "Fire",
        GameAction.Scope => "Scope",
        GameAction.Reload => "Reload",
        GameAction.Weapon1 => "Weapon 1",
        GameAction.Weapon2 => "Weapon 2",
        GameAction.Weapon3 => "Weapon 3",
        GameAction.NextWeapon => "Next weapon",
        GameAction.PreviousWeapon => "Previous weapon",
        GameAction.Grenade => "Grenade",
        GameAction.Medkit => "Medkit",
        GameAction.AutoAim => "Auto-aim on/off",
        GameAction.Pause => "Pause",
        GameAction.SkipReplay => "Skip replay",
        _ => action.ToString(),
    };

    private static int Index(GameAction action, BindingSlot slot) => ((int)action * Slots) + (int)slot;

    /// <summary>Where an input is bound, among the actions that may not share it with <paramref name="with"/> (any action when null).</summary>
    private int FindHolder(InputBinding binding, GameAction? with)
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i] == binding && (with is not { } a || !CanShareInputs(a, (GameAction)(i / Slots))))
            {
                return i;
            }
        }
        return -1;
    }

    // edge: 0 held, 1 down, 2 up.
    private bool Read(InputBinding b, int index, int edge)
    {
        switch (b.Kind)
        {
            case BindingKind.Key:
                var key = (KeyCode)b.Code;
                return edge switch { 0 => _input.GetKey(key), 1 => _input.GetKeyDown(key), _ => _input.GetKeyUp(key) };
            case BindingKind.MouseButton:
                return edge switch { 0 => _input.GetMouseButton(b.Code), 1 => _input.GetMouseButtonDown(b.Code), _ => _input.GetMouseButtonUp(b.Code) };
            case BindingKind.GamepadButton:
                var pad = (GamepadButton)b.Code;
                return edge switch { 0 => _input.GetGamepadButton(pad), 1 => _input.GetGamepadButtonDown(pad), _ => _input.GetGamepadButtonUp(pad) };
            case BindingKind.WheelUp:
            case BindingKind.WheelDown:
                // A notch is over in the frame it turns: held and down in that frame, never up.
                return edge != 2 && Amount(b) > 0f;
            case BindingKind.MouseMotion:
            case BindingKind.GamepadStick:
                var now = _analogHeld[index];
                var was = _analogWasHeld[index];
                return edge switch { 0 => now, 1 => now && !was, _ => was && !now };
            default:
                return false;
        }
    }

    /// <summary>0 to 1 for every kind but mouse movement (which has no top and is read in pixels).</summary>
    private float Amount(InputBinding b)
    {
        switch (b.Kind)
        {
            case BindingKind.Key:
                return _input.GetKey((KeyCode)b.Code) ? 1f : 0f;
            case BindingKind.MouseButton:
                return _input.GetMouseButton(b.Code) ? 1f : 0f;
            case BindingKind.GamepadButton:
                var pad = (GamepadButton)b.Code;
                if (pad == GamepadButton.LeftTrigger || pad == GamepadButton.RightTrigger)
                {
                    var axis = _input.GetGamepadAxis(pad == GamepadButton.LeftTrigger ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger);
                    return MathF.Max(axis, _input.GetGamepadButton(pad) ? 1f : 0f);
                }
                return _input.GetGamepadButton(pad) ? 1f : 0f;
            case BindingKind.WheelUp:
                return _input.MouseScrollDelta.Y > 0.1f ? 1f : 0f;
            case BindingKind.WheelDown:
                return _input.MouseScrollDelta.Y < -0.1f ? 1f : 0f;
            case BindingKind.GamepadStick:
                var right = b.Code >= 4;
                var x = _input.GetGamepadAxis(right ? GamepadAxis.RightX : GamepadAxis.LeftX);
                var y = _input.GetGamepadAxis(right ? GamepadAxis.RightY : GamepadAxis.LeftY);
                return (LookDirection)(b.Code % 4) switch
                {
                    LookDirection.Left => MathF.Max(0f, -x),
                    LookDirection.Right => MathF.Max(0f, x),
                    LookDirection.Up => MathF.Max(0f, y),
                    _ => MathF.Max(0f, -y),
                };
            default:
                return 0f;
        }
    }

    /// <summary>Window pixels the mouse moved this frame in a direction (screen y is down, so up is negative y).</summary>
    private float MouseAmount(int direction)
    {
        // A free pointer points (menus, panels, the first frames before the window takes the cursor):
        // only a held cursor's movement looks around.
        if (_input.MouseActsAsTouch)
        {
            return 0f;
        }
        var d = _input.MouseDelta;
        return (LookDirection)direction switch
        {
            LookDirection.Left => MathF.Max(0f, -d.X),
            LookDirection.Right => MathF.Max(0f, d.X),
            LookDirection.Up => MathF.Max(0f, -d.Y),
            _ => MathF.Max(0f, d.Y),
        };
    }

    private float LookAmount(GameAction action)
    {
        var total = 0f;
        var rate = _input.GamepadLookSpeed * _world.Time.UnscaledDeltaTime;
        for (var s = 0; s < Slots; s++)
        {
            var b = _bindings[(int)action * Slots + s];
            total += b.Kind == BindingKind.MouseMotion ? MouseAmount(b.Code) * _input.MouseSensitivity : Amount(b) * rate;
        }
        return total;
    }

    /// <summary>True when a replay plays and a play action's input is also a replay action's.</summary>
    private bool TakenByReplay(GameAction action, InputBinding b)
    {
        if ((!_replayFocus && _world.Time.FrameCount != _focusReleasedFrame) || b.IsNone || IsReplayAction(action))
        {
            return false;
        }
        var skip = (int)GameAction.SkipReplay * Slots;
        return _bindings[skip] == b || _bindings[skip + 1] == b || _bindings[skip + 2] == b;
    }

    private bool FirstTouch(int edge)
    {
        if (_input.TouchCount == 0)
        {
            return false;
        }
        var phase = _input.GetTouch(0).Phase;
        var ended = phase is TouchPhase.Ended or TouchPhase.Canceled;
        return edge switch { 0 => !ended, 1 => phase == TouchPhase.Began, _ => ended };
    }

    private void LatchAnalogue()
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            var b = _bindings[i];
            _analogWasHeld[i] = _analogHeld[i];
            _analogHeld[i] = b.Kind switch
            {
                BindingKind.MouseMotion => MouseAmount(b.Code) > 0f,
                BindingKind.GamepadStick => Amount(b) >= StickPressThreshold,
                _ => false,
            };
        }
    }

    private static InputBinding[] BuildDefaults()
    {
        var d = new InputBinding[(int)GameAction.Count * Slots];
        void Set(GameAction a, InputBinding primary, InputBinding secondary, InputBinding pad)
        {
            d[Index(a, BindingSlot.Primary)] = primary;
            d[Index(a, BindingSlot.Secondary)] = secondary;
            d[Index(a, BindingSlot.Gamepad)] = pad;
        }
        var none = InputBinding.None;
        Set(GameAction.LookLeft, InputBinding.OfMouseMotion(LookDirection.Left), none, InputBinding.OfStick(true, LookDirection.Left));
        Set(GameAction.LookRight, InputBinding.OfMouseMotion(LookDirection.Right), none, InputBinding.OfStick(true, LookDirection.Right));
        Set(GameAction.LookUp, InputBinding.OfMouseMotion(LookDirection.Up), none, InputBinding.OfStick(true, LookDirection.Up));
        Set(GameAction.LookDown, InputBinding.OfMouseMotion(LookDirection.Down), none, InputBinding.OfStick(true, LookDirection.Down));
        Set(GameAction.MoveForward, InputBinding.OfKey(KeyCode.W), InputBinding.OfKey(KeyCode.UpArrow), InputBinding.OfStick(false, LookDirection.Up));
        Set(GameAction.MoveBack, InputBinding.OfKey(KeyCode.S), InputBinding.OfKey(KeyCode.DownArrow), InputBinding.OfStick(false, LookDirection.Down));
        Set(GameAction.MoveLeft, InputBinding.OfKey(KeyCode.A), InputBinding.OfKey(KeyCode.LeftArrow), InputBinding.OfStick(false, LookDirection.Left));
        Set(GameAction.MoveRight, InputBinding.OfKey(KeyCode.D), InputBinding.OfKey(KeyCode.RightArrow), InputBinding.OfStick(false, LookDirection.Right));
        Set(GameAction.Sprint, InputBinding.OfKey(KeyCode.LeftShift), InputBinding.OfKey(KeyCode.RightShift), InputBinding.OfPad(GamepadButton.LeftStick));
        Set(GameAction.Crouch, InputBinding.OfKey(KeyCode.C), none, InputBinding.OfPad(GamepadButton.East));
        Set(GameAction.Prone, InputBinding.OfKey(KeyCode.Z), none, InputBinding.OfPad(GamepadButton.RightStick));
        Set(GameAction.LeanLeft, InputBinding.OfKey(KeyCode.Q), none, none);
        Set(GameAction.LeanRight, InputBinding.OfKey(KeyCode.E), none, none);
        Set(GameAction.Jump, InputBinding.OfKey(KeyCode.Space), none, InputBinding.OfPad(GamepadButton.South));
        Set(GameAction.Fire, InputBinding.OfMouse(MouseButton.Left), none, InputBinding.OfPad(GamepadButton.RightTrigger));
        Set(GameAction.Scope, InputBinding.OfMouse(MouseButton.Right), none, InputBinding.OfPad(GamepadButton.LeftTrigger));
        Set(GameAction.Reload, InputBinding.OfKey(KeyCode.R), none, InputBinding.OfPad(GamepadButton.West));
        Set(GameAction.Weapon1, InputBinding.OfKey(KeyCode.Alpha1), none, none);
        Set(GameAction.Weapon2, InputBinding.OfKey(KeyCode.Alpha2), none, none);
        Set(GameAction.Weapon3, InputBinding.OfKey(KeyCode.Alpha3), none, none);
        // Turning the wheel away from the player goes back up the weapon list.
        Set(GameAction.NextWeapon, InputBinding.WheelDown, none, InputBinding.OfPad(GamepadButton.RightShoulder));
        Set(GameAction.PreviousWeapon, InputBinding.WheelUp, none, InputBinding.OfPad(GamepadButton.LeftShoulder));
        Set(GameAction.Grenade, InputBinding.OfKey(KeyCode.G), none, InputBinding.OfPad(GamepadButton.North));
        Set(GameAction.Medkit, InputBinding.OfKey(KeyCode.H), none, InputBinding.OfPad(GamepadButton.DPadDown));
        Set(GameAction.AutoAim, InputBinding.OfKey(KeyCode.T), none, InputBinding.OfPad(GamepadButton.DPadUp));
        Set(GameAction.Pause, InputBinding.OfKey(KeyCode.Escape), none, InputBinding.OfPad(GamepadButton.Start));
        // The replay's skip shares the jump's Space and pad button and the fire click.
        Set(GameAction.SkipReplay, InputBinding.OfKey(KeyCode.Space), InputBinding.OfMouse(MouseButton.Left), InputBinding.OfPad(GamepadButton.South));
        return d;
    }
}
