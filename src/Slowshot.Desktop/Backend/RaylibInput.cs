using System.Numerics;
using Slowshot.Engine;
using static Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;
using RPad = Raylib_cs.GamepadButton;
using RPadAxis = Raylib_cs.GamepadAxis;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Reads keyboard, mouse, wheel and the first gamepad into the world's input state once per frame. The
/// phone layout reads fingers, so while the cursor is free a held left button also counts as a finger
/// (the window backend's own touch points are not read: on the desktop they are that same mouse).
/// With the cursor locked for mouse look, raw mouse movement is used and the jump that comes with
/// locking or freeing the cursor is dropped. Buttons are fed as changes (see <see cref="DeviceButtonFeed"/>),
/// so what the autoplay pilot holds through the same input state is not lifted by an idle device.
/// </summary>
public sealed class RaylibInput : IFrameInput
{
    private static readonly (KeyCode Key, RKey Raylib)[] _keys = BuildKeyTable();

    private static readonly (GamepadButton Button, RPad Raylib)[] _pad =
    {
        (GamepadButton.South, RPad.RightFaceDown),
        (GamepadButton.East, RPad.RightFaceRight),
        (GamepadButton.West, RPad.RightFaceLeft),
        (GamepadButton.North, RPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RPad.LeftTrigger1),
        (GamepadButton.RightShoulder, RPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RPad.LeftTrigger2),
        (GamepadButton.RightTrigger, RPad.RightTrigger2),
        (GamepadButton.Select, RPad.MiddleLeft),
        (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.LeftStick, RPad.LeftThumb),
        (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DPadUp, RPad.LeftFaceUp),
        (GamepadButton.DPadDown, RPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RPad.LeftFaceLeft),
        (GamepadButton.DPadRight, RPad.LeftFaceRight),
    };

    private readonly MonitorWatch _monitor = new();
    private readonly DeviceButtonFeed _keyFeed = new((int)KeyCode.Count);

    /// <summary>Keys the window reported pressed since the last poll, by the backend's key code.</summary>
    private readonly bool[] _queuedPresses = new bool[512];
    private readonly DeviceButtonFeed _mouseFeed = new(3);
    private readonly DeviceButtonFeed _padFeed = new((int)GamepadButton.Count);
    private readonly Action<int, bool> _setKey;
    private readonly Action<int, bool> _setMouse;
    private readonly Action<int, bool> _setPad;
    private InputState? _state;
    private bool _wasLocked;
    private bool _first = true;
    private bool _focused = true;
    private int _dropDeltas;

    public RaylibInput()
    {
        _setKey = (i, down) => _state?.SetKey((KeyCode)i, down);
        _setMouse = (i, down) => _state?.SetMouseButton(i, down);
        _setPad = (i, down) => _state?.SetGamepadButton((GamepadButton)i, down);
    }

    public void Poll(World world)
    {
        var screen = ScreenState.For(world);
        screen.SetSize(GameWindow.DrawnWidth, GameWindow.DrawnHeight);
        var (monitorWidth, monitorHeight) = _monitor.Current();
        screen.SetMonitorSize(monitorWidth, monitorHeight);
        var state = InputState.For(world);
        _state = state;
        var focused = IsWindowFocused();
        world.Application.SetFocus(focused);
        if (!focused)
        {
            // Presses queued while away are not the player's now.
            while (GetKeyPressed() != 0)
            {
            }
            if (_focused)
            {
                state.ReleaseAll();
                _keyFeed.Forget();
                _mouseFeed.Forget();
                _padFeed.Forget();
            }
            _focused = false;
            return;
        }
        _focused = true;

        // A tap shorter than a frame (a slow frame, a quick finger) leaves the key up at both polls; the
        // window's queue of pressed keys still has it, so it reaches the game as one press.
        Array.Clear(_queuedPresses);
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code < (uint)_queuedPresses.Length)
            {
                _queuedPresses[code] = true;
            }
        }
        for (var i = 0; i < _keys.Length; i++)
        {
            var (key, rk) = _keys[i];
            var queued = (uint)rk < (uint)_queuedPresses.Length && _queuedPresses[(int)rk];
            _keyFeed.Feed((int)key, IsKeyDown(rk), IsKeyPressed(rk) || queued, _setKey);
        }

        PollMouse(world, state);
        PollGamepad(state);
    }

    private void PollMouse(World world, InputState state)
    {
        var locked = IsCursorHidden() && world.Application.CursorLocked;
        var position = GetMousePosition();
        if (_first || locked != _wasLocked)
        {
            // Locking or freeing the cursor moves it, and the move shows in the delta of the frame after
            // too: that jump is not the player's movement.
            _first = false;
            _wasLocked = locked;
            _dropDeltas = 1;
            _ = GetMouseDelta();
            state.WarpMousePosition(position);
        }
        else if (locked)
        {
            var delta = GetMouseDelta();
            if (_dropDeltas > 0)
            {
                _dropDeltas--;
            }
            else
            {
                state.AddMouseDelta(delta);
            }
        }
        else
        {
            state.SetMousePosition(position);
        }
        state.MouseActsAsTouch = !locked;

        FeedMouse(MouseButton.Left, RMouse.Left);
        FeedMouse(MouseButton.Right, RMouse.Right);
        FeedMouse(MouseButton.Middle, RMouse.Middle);
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            state.AddScroll(wheel);
        }
    }

    private void PollGamepad(InputState state)
    {
        var connected = IsGamepadAvailable(0);
        if (connected != state.GamepadConnected)
        {
            state.SetGamepadConnected(connected);
            _padFeed.Forget();
        }
        if (!connected)
        {
            return;
        }
        for (var i = 0; i < _pad.Length; i++)
        {
            var down = IsGamepadButtonDown(0, _pad[i].Raylib);
            _padFeed.Feed((int)_pad[i].Button, down, IsGamepadButtonPressed(0, _pad[i].Raylib), _setPad);
        }
        // The device reports sticks with down positive and triggers from -1 (released) to 1.
        state.SetGamepadAxis(GamepadAxis.LeftX, GetGamepadAxisMovement(0, RPadAxis.LeftX));
        state.SetGamepadAxis(GamepadAxis.LeftY, -GetGamepadAxisMovement(0, RPadAxis.LeftY));
        state.SetGamepadAxis(GamepadAxis.RightX, GetGamepadAxisMovement(0, RPadAxis.RightX));
        state.SetGamepadAxis(GamepadAxis.RightY, -GetGamepadAxisMovement(0, RPadAxis.RightY));
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (GetGamepadAxisMovement(0, RPadAxis.LeftTrigger) + 1f) * 0.5f);
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (GetGamepadAxisMovement(0, RPadAxis.RightTrigger) + 1f) * 0.5f);
    }

    private void FeedMouse(MouseButton button, RMouse raylib) =>
        _mouseFeed.Feed((int)button, IsMouseButtonDown(raylib), IsMouseButtonPressed(raylib), _setMouse);

    private static (KeyCode, RKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, RKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, RKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, RKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, RKey.F1 + i));
        }
        list.Add((KeyCode.Space, RKey.Space));
        list.Add((KeyCode.Return, RKey.Enter));
        list.Add((KeyCode.Escape, RKey.Escape));
        list.Add((KeyCode.Tab, RKey.Tab));
        list.Add((KeyCode.Backspace, RKey.Backspace));
        list.Add((KeyCode.Delete, RKey.Delete));
        list.Add((KeyCode.LeftShift, RKey.LeftShift));
        list.Add((KeyCode.RightShift, RKey.RightShift));
        list.Add((KeyCode.LeftControl, RKey.LeftControl));
        list.Add((KeyCode.RightControl, RKey.RightControl));
        list.Add((KeyCode.LeftAlt, RKey.LeftAlt));
        list.Add((KeyCode.RightAlt, RKey.RightAlt));
        list.Add((KeyCode.UpArrow, RKey.Up));
        list.Add((KeyCode.DownArrow, RKey.Down));
        list.Add((KeyCode.LeftArrow, RKey.Left));
        list.Add((KeyCode.RightArrow, RKey.Right));
        list.Add((KeyCode.Minus, RKey.Minus));
        list.Add((KeyCode.Equals, RKey.Equal));
        list.Add((KeyCode.Comma, RKey.Comma));
        list.Add((KeyCode.Period, RKey.Period));
        list.Add((KeyCode.Slash, RKey.Slash));
        return list.ToArray();
    }
}
