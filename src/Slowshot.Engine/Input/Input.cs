using System.Numerics;

namespace Slowshot.Engine;

/// <summary>The running world's input (see <see cref="InputState"/>). Positions are window pixels, origin top-left.</summary>
public static class Input
{
    /// <summary>The running world's input state, for feeding it by hand.</summary>
    public static InputState State => InputState.For(World.Current);

    /// <summary>The running world's action bindings: read gameplay input through these, not through keys.</summary>
    public static InputBindings Actions => InputBindings.For(World.Current);

    /// <summary>The running world's arbiter of the pointer and the keys: ask it before reading the player's input.</summary>
    public static InputFocus Focus => InputFocus.For(World.Current);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GamepadConnected => State.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);

    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);
}
