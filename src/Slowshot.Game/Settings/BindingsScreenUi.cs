using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Settings;

/// <summary>
/// Builds the key bindings screen: every action with its two keyboard-and-mouse inputs and its gamepad
/// input. Clicking one waits for the next key, button, wheel turn, stick push (or, for the look actions,
/// mouse movement) and binds it; an input already in use is refused with a message naming its action.
/// Esc cancels the wait, Backspace clears the place; Restore defaults puts every action back.
/// </summary>
public static class BindingsScreenUi
{
    public static BindingsScreen Build(Transform parent, GameSettingsController controller, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(controller);
        var root = SettingsUiKit.CreateScreen("KeyBindings", parent, "Key bindings", out var panel);
        var screen = root.GameObject.AddComponent<BindingsScreen>();

        var header = Ui.CreateRectTopLeft("Header", panel.Transform, 24f, 62f, 912f, 28f);
        AddHeader(header, "Action", 16f);
        AddHeader(header, "Key or button", 290f);
        AddHeader(header, "Alternative", 490f);
        AddHeader(header, "Gamepad", 690f);

        var scroll = SettingsUiKit.CreateList(panel, 94f, 130f);
        var content = scroll.Content!.Transform;
        var labels = new Text[(int)GameAction.Count * 3];
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            var action = (GameAction)a;
            var row = SettingsUiKit.CreateRow(content, InputBindings.DisplayName(action));
            for (var s = 0; s < 3; s++)
            {
                var slot = (BindingSlot)s;
                var rect = Ui.CreateRectTopLeft(slot.ToString(), row.Transform, 270f + (s * 200f), 4f, 190f, 36f);
                var button = Ui.CreateButton(rect, string.Empty, Color.FromBytes(62, 74, 108), Color.FromBytes(42, 50, 78), 18);
                labels[(a * 3) + s] = button.GetComponentInChildren<Text>()!;
                button.OnClick.AddListener(() => screen.BeginCapture(action, slot));
            }
        }

        var messageRect = Ui.CreateRect("Message", panel.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(580f, 40f), new System.Numerics.Vector2(28f, 80f), new System.Numerics.Vector2(0f, 0f));
        var message = Ui.AddText(messageRect, string.Empty, 19, SettingsUiKit.Soft);

        var back = SettingsUiKit.CreateFooterButton(panel, "Back", "Back", 24f, 180f, Color.FromBytes(255, 176, 58), Color.FromBytes(214, 110, 20));
        back.OnClick.AddListener(() =>
        {
            root.GameObject.SetActive(false);
            onBack?.Invoke();
        });
        var restore = SettingsUiKit.CreateFooterButton(panel, "RestoreDefaults", "Restore defaults", 220f, 240f, Color.FromBytes(255, 110, 100), Color.FromBytes(170, 40, 40));
        restore.OnClick.AddListener(screen.RestoreDefaults);
        var navigator = root.GameObject.AddComponent<GamepadNavigator>();
        navigator.Cancel = back;

        screen.Initialise(controller, labels, message, back);
        return screen;
    }

    private static void AddHeader(RectTransform header, string text, float x)
    {
        var rect = Ui.CreateRectTopLeft(text, header.Transform, x, 0f, 190f, 28f);
        Ui.AddText(rect, text, 18, SettingsUiKit.Heading);
    }
}

/// <summary>The bindings screen's root: shows the bindings, waits for an input to bind, and says why a binding was refused.</summary>
public sealed class BindingsScreen : Component
{
    /// <summary>Pixels of mouse movement in one frame that bind a look action to the mouse.</summary>
    public const float MouseMotionToBind = 12f;

    private GameSettingsController? _controller;
    private Text[] _labels = Array.Empty<Text>();
    private Text? _message;
    private bool _capturing;
    private int _captureStartFrame;
    private int _inputReadFrame = -1;

    /// <summary>The action and place waiting for an input, while <see cref="IsCapturing"/>.</summary>
    public GameAction CaptureAction { get; private set; }

    public BindingSlot CaptureSlot { get; private set; }

    public bool IsCapturing => _capturing;

    /// <summary>
    /// True while waiting for an input and in the frame a wait ended: Esc or a pad button then belongs
    /// to the capture, not to whoever else reads the back or pause action in that frame.
    /// </summary>
    public bool HoldsInput => _capturing || _inputReadFrame == GameObject.World.Time.FrameCount;

    /// <summary>The line under the list: what to press, or why a binding was refused.</summary>
    public string Message => _message?.Value ?? string.Empty;

    public Button? BackButton { get; private set; }

    /// <summary>The text shown for an action's place.</summary>
    public string LabelOf(GameAction action, BindingSlot slot) => _labels[((int)action * 3) + (int)slot].Value;

    internal void Initialise(GameSettingsController controller, Text[] labels, Text message, Button back)
    {
        _controller = controller;
        _labels = labels;
        _message = message;
        BackButton = back;
        InputBindings.For(GameObject.World).Changed += ShowBindings;
        ShowBindings();
    }

    /// <summary>Waits for the next input and binds it to the action's place.</summary>
    public void BeginCapture(GameAction action, BindingSlot slot)
    {
        _capturing = true;
        CaptureAction = action;
        CaptureSlot = slot;
        // The click that asked for the capture must not be what gets bound.
        _captureStartFrame = GameObject.World.Time.FrameCount;
        var what = slot == BindingSlot.Gamepad ? "a pad button or push a stick" : "a key or mouse button, or turn the wheel";
        Say($"Press {what} for {InputBindings.DisplayName(action)}. Esc cancels, Backspace clears.", SettingsUiKit.Soft);
        ShowBindings();
    }

    /// <summary>Binds an input to the waiting place, as if it had been pressed; refused bindings leave a message.</summary>
    public bool Offer(InputBinding binding)
    {
        if (!_capturing || _controller is null)
        {
            return false;
        }
        if (_controller.TryRebind(CaptureAction, CaptureSlot, binding, out var problem))
        {
            _capturing = false;
            Say(binding.IsNone ? $"{InputBindings.DisplayName(CaptureAction)}: place cleared." : $"{InputBindings.DisplayName(CaptureAction)}: {binding.DisplayName}.", SettingsUiKit.Soft);
            ShowBindings();
            return true;
        }
        Say(problem ?? "That input cannot be bound here.", SettingsUiKit.Refusal);
        return false;
    }

    public void RestoreDefaults()
    {
        _capturing = false;
        _controller?.RestoreDefaultBindings();
        Say("Every action is back on its original keys and buttons.", SettingsUiKit.Soft);
        ShowBindings();
    }

    protected override void Update()
    {
        if (!_capturing || GameObject.World.Time.FrameCount <= _captureStartFrame)
        {
            return;
        }
        _inputReadFrame = GameObject.World.Time.FrameCount;
        var input = InputState.For(GameObject.World);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            _capturing = false;
            Say("Nothing changed.", SettingsUiKit.Soft);
            ShowBindings();
            return;
        }
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            Offer(InputBinding.None);
            return;
        }
        if (Pressed(input) is { } binding)
        {
            Offer(binding);
        }
    }

    protected override void OnDisable() => _capturing = false;

    protected override void OnDestroy()
    {
        if (_controller is not null)
        {
            InputBindings.For(GameObject.World).Changed -= ShowBindings;
        }
    }

    /// <summary>The input pressed this frame that fits the waiting place, if any.</summary>
    private InputBinding? Pressed(InputState input)
    {
        if (CaptureSlot == BindingSlot.Gamepad)
        {
            for (var b = 0; b < (int)GamepadButton.Count; b++)
            {
                if (input.GetGamepadButtonDown((GamepadButton)b))
                {
                    return InputBinding.OfPad((GamepadButton)b);
                }
            }
            for (var stick = 0; stick < 2; stick++)
            {
                var x = input.GetGamepadAxis(stick == 0 ? GamepadAxis.LeftX : GamepadAxis.RightX);
                var y = input.GetGamepadAxis(stick == 0 ? GamepadAxis.LeftY : GamepadAxis.RightY);
                if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= 0.7f)
                {
                    var dir = MathF.Abs(x) > MathF.Abs(y) ? (x < 0f ? LookDirection.Left : LookDirection.Right) : (y > 0f ? LookDirection.Up : LookDirection.Down);
                    return InputBinding.OfStick(stick == 1, dir);
                }
            }
            return null;
        }
        for (var k = 1; k < (int)KeyCode.Count; k++)
        {
            if (input.GetKeyDown((KeyCode)k))
            {
                return InputBinding.OfKey((KeyCode)k);
            }
        }
        for (var m = 0; m < 3; m++)
        {
            if (input.GetMouseButtonDown(m))
            {
                return InputBinding.OfMouse((MouseButton)m);
            }
        }
        var wheel = input.MouseScrollDelta.Y;
        if (MathF.Abs(wheel) > 0.1f)
        {
            return wheel > 0f ? InputBinding.WheelUp : InputBinding.WheelDown;
        }
        if (CaptureAction <= GameAction.LookDown)
        {
            var d = input.MouseDelta;
            if (MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) >= MouseMotionToBind)
            {
                var dir = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X < 0f ? LookDirection.Left : LookDirection.Right) : (d.Y < 0f ? LookDirection.Up : LookDirection.Down);
                return InputBinding.OfMouseMotion(dir);
            }
        }
        return null;
    }

    private void ShowBindings()
    {
        var bindings = InputBindings.For(GameObject.World);
        for (var i = 0; i < _labels.Length; i++)
        {
            var action = (GameAction)(i / 3);
            var slot = (BindingSlot)(i % 3);
            _labels[i].Value = _capturing && action == CaptureAction && slot == CaptureSlot ? "press…" : bindings.Get(action, slot).DisplayName;
        }
    }

    private void Say(string text, Color color)
    {
        if (_message is not null)
        {
            _message.Value = text;
            _message.Color = color;
        }
    }
}
