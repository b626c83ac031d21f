using System.Globalization;

namespace Slowshot.Engine;

/// <summary>What kind of input a binding reads.</summary>
public enum BindingKind
{
    None = 0,
    Key,
    MouseButton,
    WheelUp,
    WheelDown,

    /// <summary>Mouse movement in one direction (<see cref="LookDirection"/> in the code).</summary>
    MouseMotion,
    GamepadButton,

    /// <summary>A stick pushed one way: code = stick (0 left, 1 right) × 4 + <see cref="LookDirection"/>.</summary>
    GamepadStick,
}

/// <summary>A direction of mouse movement or of a stick.</summary>
public enum LookDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>
/// One input an action can be bound to: a key, a mouse button, a wheel turn, a mouse movement, a pad
/// button or a stick direction. Written to the settings file as text ("Key:W", "Mouse:Left",
/// "Wheel:Up", "MouseMove:Left", "Pad:South", "Stick:LeftUp"); <see cref="None"/> is "None".
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding None => default;

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>Whether the binding belongs in the gamepad slot (pad buttons and sticks) rather than a keyboard-and-mouse one.</summary>
    public bool IsGamepad => Kind is BindingKind.GamepadButton or BindingKind.GamepadStick;

    public static InputBinding OfKey(KeyCode key) => new(BindingKind.Key, (int)key);

    public static InputBinding OfMouse(MouseButton button) => new(BindingKind.MouseButton, (int)button);

    public static InputBinding OfPad(GamepadButton button) => new(BindingKind.GamepadButton, (int)button);

    public static InputBinding OfMouseMotion(LookDirection direction) => new(BindingKind.MouseMotion, (int)direction);

    /// <summary>A stick direction; <paramref name="rightStick"/> false is the left stick.</summary>
    public static InputBinding OfStick(bool rightStick, LookDirection direction) => new(BindingKind.GamepadStick, ((rightStick ? 1 : 0) * 4) + (int)direction);

    public static InputBinding WheelUp => new(BindingKind.WheelUp, 0);

    public static InputBinding WheelDown => new(BindingKind.WheelDown, 0);

    /// <summary>The text written to the settings file.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "Key:" + (KeyCode)Code,
        BindingKind.MouseButton => "Mouse:" + (MouseButton)Code,
        BindingKind.WheelUp => "Wheel:Up",
        BindingKind.WheelDown => "Wheel:Down",
        BindingKind.MouseMotion => "MouseMove:" + (LookDirection)Code,
        BindingKind.GamepadButton => "Pad:" + (GamepadButton)Code,
        BindingKind.GamepadStick => "Stick:" + (Code >= 4 ? "Right" : "Left") + (LookDirection)(Code % 4),
        _ => "None",
    };

    /// <summary>What the bindings screen shows.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName((KeyCode)Code),
        BindingKind.MouseButton => (MouseButton)Code switch
        {
            MouseButton.Left => "Left button",
            MouseButton.Right => "Right button",
            _ => "Middle button",
        },
        BindingKind.WheelUp => "Wheel up",
        BindingKind.WheelDown => "Wheel down",
        BindingKind.MouseMotion => "Mouse " + ((LookDirection)Code).ToString().ToLowerInvariant(),
        BindingKind.GamepadButton => PadName((GamepadButton)Code),
        BindingKind.GamepadStick => (Code >= 4 ? "Right stick " : "Left stick ") + ((LookDirection)(Code % 4)).ToString().ToLowerInvariant(),
        _ => "—",
    };

    /// <summary>Reads the settings file's text; false for anything that is not a binding this game knows.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        if (text == "None")
        {
            return true;
        }
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return false;
        }
        var kind = text[..colon];
        var value = text[(colon + 1)..];
        // Enum names only: a number would parse as any value and slip past the range checks.
        if (value.Length == 0 || char.IsDigit(value[0]) || value[0] == '-')
        {
            return false;
        }
        switch (kind)
        {
            case "Key" when Enum.TryParse<KeyCode>(value, false, out var key) && key > KeyCode.None && key < KeyCode.Count:
                binding = OfKey(key);
                return true;
            case "Mouse" when Enum.TryParse<MouseButton>(value, false, out var mouse) && Enum.IsDefined(mouse):
                binding = OfMouse(mouse);
                return true;
            case "Wheel" when value is "Up" or "Down":
                binding = value == "Up" ? WheelUp : WheelDown;
                return true;
            case "MouseMove" when Enum.TryParse<LookDirection>(value, false, out var dir) && Enum.IsDefined(dir):
                binding = OfMouseMotion(dir);
                return true;
            case "Pad" when Enum.TryParse<GamepadButton>(value, false, out var pad) && pad >= 0 && pad < GamepadButton.Count:
                binding = OfPad(pad);
                return true;
            case "Stick" when value.StartsWith("Left", StringComparison.Ordinal) || value.StartsWith("Right", StringComparison.Ordinal):
                var right = value.StartsWith("Right", StringComparison.Ordinal);
                var rest = value[(right ? 5 : 4)..];
                if (rest.Length > 0 && !char.IsDigit(rest[0]) && Enum.TryParse<LookDirection>(rest, false, out var stickDir) && Enum.IsDefined(stickDir))
                {
                    binding = OfStick(right, stickDir);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        _ => key.ToString(),
    };

    private static string PadName(GamepadButton button) => button switch
    {
        Engine.GamepadButton.South => "Pad A (south)",
        Engine.GamepadButton.East => "Pad B (east)",
        Engine.GamepadButton.West => "Pad X (west)",
        Engine.GamepadButton.North => "Pad Y (north)",
        Engine.GamepadButton.LeftShoulder => "Left bumper",
        Engine.GamepadButton.RightShoulder => "Right bumper",
        Engine.GamepadButton.LeftTrigger => "Left trigger",
        Engine.GamepadButton.RightTrigger => "Right trigger",
        Engine.GamepadButton.Select => "Pad Back",
        Engine.GamepadButton.Start => "Pad Start",
        Engine.GamepadButton.LeftStick => "Left stick press",
        Engine.GamepadButton.RightStick => "Right stick press",
        _ => "Pad " + button,
    };
}
