using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// What the player is doing with keyboard, mouse, fingers and gamepad, for one world. A backend (or a
/// test, or the autopilot) feeds it between frames with the <c>Set…</c> calls; at the start of every
/// frame, before the components' Update, the fed changes become the frame's state, so every Down and
/// Up edge reads true in exactly one frame. Positions are window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    /// <summary>Most fingers tracked at once.</summary>
    public const int MaxTouches = 10;

    /// <summary>The finger id a mouse press is reported as when <see cref="MouseActsAsTouch"/> is on.</summary>
    public const int MouseFingerId = 0;

    private readonly World _world;
    private readonly ButtonTable _keys = new((int)KeyCode.Count);
    private readonly ButtonTable _mouse = new(3);
    private readonly ButtonTable _pad = new((int)GamepadButton.Count);
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);

    // Finger slots: what was fed, and what was last reported.
    private readonly int[] _slotFinger = new int[MaxTouches];
    private readonly bool[] _slotUsed = new bool[MaxTouches];
    private readonly bool[] _slotReported = new bool[MaxTouches];
    private readonly TouchPhase?[] _slotEnd = new TouchPhase?[MaxTouches];
    private readonly bool[] _slotFree = new bool[MaxTouches];
    private readonly Vector2[] _slotPosition = new Vector2[MaxTouches];
    private readonly Vector2[] _slotReportedPosition = new Vector2[MaxTouches];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private bool _mouseTouchActive;

    private bool _mouseActsAsTouch;
    private Vector2 _mousePosition;
    private Vector2 _pendingMouseDelta;
    private Vector2 _pendingWheel;
    private float _deadzone = 0.2f;

    internal InputState(World world)
    {
        _world = world;
        world.BeforeUpdate += BeginFrame;
    }

    /// <summary>The input state of a world, made the first time it is asked for.</summary>
    public static InputState For(World world) => WorldSlot<InputState>.Get(world, static w => new InputState(w));

    /// <summary>Reports a held left mouse button as finger <see cref="MouseFingerId"/> while no real finger is down.</summary>
    public bool MouseActsAsTouch
    {
        get => _mouseActsAsTouch;
        set
        {
            Journal?.Record(new InputEvent(InputEventKind.MouseActsAsTouch, 0, value ? 1f : 0f, 0f));
            _mouseActsAsTouch = value;
        }
    }

    /// <summary>When set, hears every feeding call (a run being recorded).</summary>
    public IInputJournal? Journal { get; set; }

    /// <summary>Repeats a recorded feeding call.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                SetKey((KeyCode)e.Code, e.X != 0f);
                break;
            case InputEventKind.MouseButton:
                SetMouseButton(e.Code, e.X != 0f);
                break;
            case InputEventKind.MousePosition:
                SetMousePosition(new Vector2(e.X, e.Y));
                break;
            case InputEventKind.MouseWarp:
                WarpMousePosition(new Vector2(e.X, e.Y));
                break;
            case InputEventKind.MouseDelta:
                AddMouseDelta(new Vector2(e.X, e.Y));
                break;
            case InputEventKind.Scroll:
                AddScroll(new Vector2(e.X, e.Y));
                break;
            case InputEventKind.Touch:
                SetTouch(e.Code, new Vector2(e.X, e.Y));
                break;
            case InputEventKind.TouchEnd:
                EndTouch(e.Code, e.X != 0f);
                break;
            case InputEventKind.PadConnected:
                SetGamepadConnected(e.X != 0f);
                break;
            case InputEventKind.PadButton:
                SetGamepadButton((GamepadButton)e.Code, e.X != 0f);
                break;
            case InputEventKind.PadAxis:
                SetGamepadAxis((GamepadAxis)e.Code, e.X);
                break;
            case InputEventKind.ReleaseAll:
                ReleaseAll();
                break;
            case InputEventKind.MouseActsAsTouch:
                MouseActsAsTouch = e.X != 0f;
                break;
        }
    }

    /// <summary>How far a stick or trigger must move before it reads anything (0 to 0.95).</summary>
    public float GamepadDeadzone
    {
        get => _deadzone;
        set => _deadzone = Mathf.Clamp(float.IsFinite(value) ? value : 0.2f, 0f, 0.95f);
    }

    /// <summary>"Mouse X"/"Mouse Y" per window pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>"Mouse X"/"Mouse Y" per second with the right stick fully over.</summary>
    public float GamepadLookSpeed { get; set; } = 15f;

    public bool GamepadConnected { get; private set; }

    // ---- This frame's state ----------------------------------------------------------------------

    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement over this frame, in window pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame; y positive when turned away from the player.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public int TouchCount => _touchCount;

    public bool GetKey(KeyCode key) => Valid(key) && _keys.Held((int)key);

    public bool GetKeyDown(KeyCode key) => Valid(key) && _keys.Down((int)key);

    public bool GetKeyUp(KeyCode key) => Valid(key) && _keys.Up((int)key);

    public bool AnyKey => _keys.AnyHeld() || _mouse.AnyHeld();

    public bool AnyKeyDown => _keys.AnyDown() || _mouse.AnyDown();

    public bool GetMouseButton(int button) => ValidMouse(button) && _mouse.Held(button);

    public bool GetMouseButtonDown(int button) => ValidMouse(button) && _mouse.Down(button);

    public bool GetMouseButtonUp(int button) => ValidMouse(button) && _mouse.Up(button);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for while {_touchCount} finger(s) are on the screen.");
        }
        return _touches[index];
    }

    public bool GetGamepadButton(GamepadButton button) => ValidPad(button) && _pad.Held((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => ValidPad(button) && _pad.Down((int)button);

    public bool GetGamepadButtonUp(GamepadButton button) => ValidPad(button) && _pad.Up((int)button);

    /// <summary>A stick or trigger with the deadzone taken out and the rest rescaled to full range.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        switch (axis)
        {
            case GamepadAxis.LeftX:
                return Stick(GamepadAxis.LeftX, GamepadAxis.LeftY).X;
            case GamepadAxis.LeftY:
                return Stick(GamepadAxis.LeftX, GamepadAxis.LeftY).Y;
            case GamepadAxis.RightX:
                return Stick(GamepadAxis.RightX, GamepadAxis.RightY).X;
            case GamepadAxis.RightY:
                return Stick(GamepadAxis.RightX, GamepadAxis.RightY).Y;
            case GamepadAxis.LeftTrigger:
            case GamepadAxis.RightTrigger:
                var v = _padAxes[(int)axis];
                return v <= _deadzone ? 0f : (v - _deadzone) / (1f - _deadzone);
            default:
                return 0f;
        }
    }

    /// <summary>The pointer of "Fire1": the first finger if one is down, else the mouse.</summary>
    public Vector2 PointerPosition => _touchCount > 0 ? _touches[0].Position : MousePosition;

    /// <summary>
    /// A named button: "Fire1" (left mouse, first finger, right trigger), "Fire2" (right mouse, left
    /// trigger), "Jump" (Space, pad south), "Submit" (Return, pad south), "Cancel" (Escape, pad east).
    /// </summary>
    public bool GetButton(string name) => VirtualButton(name, 0);

    public bool GetButtonDown(string name) => VirtualButton(name, 1);

    public bool GetButtonUp(string name) => VirtualButton(name, 2);

    /// <summary>
    /// A named axis: "Horizontal" (A/D, arrows, left stick), "Vertical" (W/S, arrows, left stick),
    /// "Mouse X"/"Mouse Y" (mouse movement times <see cref="MouseSensitivity"/>, plus the right stick;
    /// up positive).
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
                return Mathf.Clamp(KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow) + GetGamepadAxis(GamepadAxis.LeftX), -1f, 1f);
            case "Vertical":
                return Mathf.Clamp(KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow) + GetGamepadAxis(GamepadAxis.LeftY), -1f, 1f);
            case "Mouse X":
                return (MouseDelta.X * MouseSensitivity) + (GetGamepadAxis(GamepadAxis.RightX) * GamepadLookSpeed * _world.Time.UnscaledDeltaTime);
            case "Mouse Y":
                return (-MouseDelta.Y * MouseSensitivity) + (GetGamepadAxis(GamepadAxis.RightY) * GamepadLookSpeed * _world.Time.UnscaledDeltaTime);
            case "Mouse ScrollWheel":
                return MouseScrollDelta.Y;
            default:
                ReportUnknown(name, "axis");
                return 0f;
        }
    }

    // ---- Feeding ---------------------------------------------------------------------------------

    public void SetKey(KeyCode key, bool down)
    {
        Journal?.Record(new InputEvent(InputEventKind.Key, (int)key, down ? 1f : 0f, 0f));
        if (Valid(key))
        {
            _keys.Set((int)key, down);
        }
    }

    public void SetMouseButton(int button, bool down)
    {
        Journal?.Record(new InputEvent(InputEventKind.MouseButton, button, down ? 1f : 0f, 0f));
        if (ValidMouse(button))
        {
            _mouse.Set(button, down);
        }
    }

    public void SetMouseButton(MouseButton button, bool down) => SetMouseButton((int)button, down);

    /// <summary>Moves the mouse pointer; the move counts towards this frame's delta.</summary>
    public void SetMousePosition(Vector2 position)
    {
        Journal?.Record(new InputEvent(InputEventKind.MousePosition, 0, position.X, position.Y));
        if (!IsFinite(position))
        {
            return;
        }
        _pendingMouseDelta += position - _mousePosition;
        _mousePosition = position;
    }

    /// <summary>Puts the pointer somewhere without counting it as movement (the cursor was just freed or recentred).</summary>
    public void WarpMousePosition(Vector2 position)
    {
        Journal?.Record(new InputEvent(InputEventKind.MouseWarp, 0, position.X, position.Y));
        if (IsFinite(position))
        {
            _mousePosition = position;
        }
    }

    /// <summary>Adds raw mouse movement without moving the pointer (the cursor is locked).</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        Journal?.Record(new InputEvent(InputEventKind.MouseDelta, 0, delta.X, delta.Y));
        if (IsFinite(delta))
        {
            _pendingMouseDelta += delta;
        }
    }

    public void AddScroll(Vector2 notches)
    {
        Journal?.Record(new InputEvent(InputEventKind.Scroll, 0, notches.X, notches.Y));
        if (IsFinite(notches))
        {
            _pendingWheel += notches;
        }
    }

    /// <summary>Puts a finger down, or moves it if it is already down.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        Journal?.Record(new InputEvent(InputEventKind.Touch, fingerId, position.X, position.Y));
        if (!IsFinite(position))
        {
            return;
        }
        var slot = FindSlot(fingerId);
        if (slot < 0 || _slotEnd[slot] is not null)
        {
            slot = FreeSlot();
            if (slot < 0)
            {
                ReportUnknown($"finger {fingerId}", "touch beyond the ten tracked");
                return;
            }
            _slotUsed[slot] = true;
            _slotFinger[slot] = fingerId;
            _slotReported[slot] = false;
            _slotEnd[slot] = null;
            _slotFree[slot] = false;
        }
        _slotPosition[slot] = position;
    }

    /// <summary>Lifts a finger (or the system took it away: <paramref name="canceled"/>).</summary>
    public void EndTouch(int fingerId, bool canceled = false)
    {
        Journal?.Record(new InputEvent(InputEventKind.TouchEnd, fingerId, canceled ? 1f : 0f, 0f));
        var slot = FindSlot(fingerId);
        if (slot >= 0 && _slotEnd[slot] is null)
        {
            _slotEnd[slot] = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        }
    }

    public void SetGamepadConnected(bool connected)
    {
        Journal?.Record(new InputEvent(InputEventKind.PadConnected, 0, connected ? 1f : 0f, 0f));
        GamepadConnected = connected;
        if (!connected)
        {
            _pad.ReleaseAll();
            Array.Clear(_padAxes);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        Journal?.Record(new InputEvent(InputEventKind.PadButton, (int)button, down ? 1f : 0f, 0f));
        if (ValidPad(button))
        {
            _pad.Set((int)button, down);
        }
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        Journal?.Record(new InputEvent(InputEventKind.PadAxis, (int)axis, value, 0f));
        if (axis >= 0 && axis < GamepadAxis.Count && float.IsFinite(value))
        {
            _padAxes[(int)axis] = axis >= GamepadAxis.LeftTrigger ? Mathf.Clamp01(value) : Mathf.Clamp(value, -1f, 1f);
        }
    }

    /// <summary>Lets go of every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Journal?.Record(new InputEvent(InputEventKind.ReleaseAll, 0, 0f, 0f));
        _keys.ReleaseAll();
        _mouse.ReleaseAll();
        _pad.ReleaseAll();
        Array.Clear(_padAxes);
        for (var i = 0; i < MaxTouches; i++)
        {
            if (_slotUsed[i] && _slotEnd[i] is null)
            {
                _slotEnd[i] = TouchPhase.Canceled;
            }
        }
    }

    /// <summary>
    /// Makes everything fed since the last frame this frame's state. The world calls it before
    /// Update; call it by hand only to drive an InputState outside a world's frame.
    /// </summary>
    public void BeginFrame()
    {
        _keys.Latch();
        EmulateMouseTouch();
        _mouse.Latch();
        _pad.Latch();
        MousePosition = _mousePosition;
        MouseDelta = _pendingMouseDelta;
        MouseScrollDelta = _pendingWheel;
        _pendingMouseDelta = Vector2.Zero;
        _pendingWheel = Vector2.Zero;
        LatchTouches();
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    private void EmulateMouseTouch()
    {
        if (!_mouseActsAsTouch)
        {
            if (_mouseTouchActive)
            {
                EndTouch(MouseFingerId, canceled: true);
                _mouseTouchActive = false;
            }
            return;
        }
        var left = (int)MouseButton.Left;
        var held = _mouse.IsHeldNow(left);
        var tapped = _mouse.IsPressPending(left);
        if ((held || tapped) && (HasRealTouch() is false || _mouseTouchActive))
        {
            SetTouch(MouseFingerId, _mousePosition);
            _mouseTouchActive = true;
        }
        if (_mouseTouchActive && !held)
        {
            EndTouch(MouseFingerId);
            _mouseTouchActive = false;
        }
    }

    private bool HasRealTouch()
    {
        for (var i = 0; i < MaxTouches; i++)
        {
            if (_slotUsed[i] && !_slotFree[i])
            {
                return true;
            }
        }
        return false;
    }

    private void LatchTouches()
    {
        _touchCount = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            if (!_slotUsed[i])
            {
                continue;
            }
            if (_slotFree[i])
            {
                // Reported as ended last frame: the slot is free now.
                _slotUsed[i] = false;
                _slotFree[i] = false;
                _slotEnd[i] = null;
                continue;
            }
            var pos = _slotPosition[i];
            TouchPhase phase;
            Vector2 delta;
            if (!_slotReported[i])
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                _slotReported[i] = true;
            }
            else if (_slotEnd[i] is { } end)
            {
                phase = end;
                delta = pos - _slotReportedPosition[i];
                _slotFree[i] = true;
            }
            else
            {
                delta = pos - _slotReportedPosition[i];
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _slotReportedPosition[i] = pos;
            _touches[_touchCount++] = new Touch(_slotFinger[i], pos, delta, phase);
        }
    }

    private int FindSlot(int fingerId)
    {
        for (var i = 0; i < MaxTouches; i++)
        {
            if (_slotUsed[i] && !_slotFree[i] && _slotFinger[i] == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < MaxTouches; i++)
        {
            if (!_slotUsed[i])
            {
                return i;
            }
        }
        return -1;
    }

    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(_padAxes[(int)x], _padAxes[(int)y]);
        var length = v.Length();
        if (length <= _deadzone)
        {
            return Vector2.Zero;
        }
        var scaled = MathF.Min(1f, (length - _deadzone) / (1f - _deadzone));
        return v / length * scaled;
    }

    private float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        var v = 0f;
        if (GetKey(plus) || GetKey(plusAlt))
        {
            v += 1f;
        }
        if (GetKey(minus) || GetKey(minusAlt))
        {
            v -= 1f;
        }
        return v;
    }

    // edge: 0 held, 1 down, 2 up.
    private bool VirtualButton(string name, int edge)
    {
        switch (name)
        {
            case "Fire1":
                return Mouse(MouseButton.Left, edge) || FirstTouch(edge) || Pad(GamepadButton.RightTrigger, edge);
            case "Fire2":
                return Mouse(MouseButton.Right, edge) || Pad(GamepadButton.LeftTrigger, edge);
            case "Jump":
                return Key(KeyCode.Space, edge) || Pad(GamepadButton.South, edge);
            case "Submit":
                return Key(KeyCode.Return, edge) || Pad(GamepadButton.South, edge);
            case "Cancel":
                return Key(KeyCode.Escape, edge) || Pad(GamepadButton.East, edge);
            default:
                ReportUnknown(name, "button");
                return false;
        }
    }

    private bool Mouse(MouseButton b, int edge) => edge switch
    {
        0 => _mouse.Held((int)b),
        1 => _mouse.Down((int)b),
        _ => _mouse.Up((int)b),
    };

    private bool Key(KeyCode k, int edge) => edge switch
    {
        0 => _keys.Held((int)k),
        1 => _keys.Down((int)k),
        _ => _keys.Up((int)k),
    };

    private bool Pad(GamepadButton b, int edge) => edge switch
    {
        0 => _pad.Held((int)b),
        1 => _pad.Down((int)b),
        _ => _pad.Up((int)b),
    };

    private bool FirstTouch(int edge)
    {
        if (_touchCount == 0)
        {
            return false;
        }
        var phase = _touches[0].Phase;
        var ended = phase is TouchPhase.Ended or TouchPhase.Canceled;
        return edge switch
        {
            0 => !ended,
            1 => phase == TouchPhase.Began,
            _ => ended,
        };
    }

    private void ReportUnknown(string name, string kind)
    {
        if (_reportedNames.Add(kind + ":" + name))
        {
            Log.Error($"Input has no {kind} called '{name}'; it reads as nothing.");
        }
    }

    private static bool Valid(KeyCode key) => key > KeyCode.None && key < KeyCode.Count;

    private static bool ValidMouse(int button) => button is >= 0 and <= 2;

    private static bool ValidPad(GamepadButton b) => b >= 0 && b < GamepadButton.Count;

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
