/*
 * Feeds device events to InputState and checks what game code reads back. Events are set between
 * frames and become readable when the host steps, so a test sets, steps and then asserts. The
 * cases cover keys, mouse, touches and gamepad, and the named axes and buttons that combine them.
 * Each test makes its own host and takes the InputState of that host's world.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Key_reads_down_once_held_while_held_and_up_once()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        var seen = new List<string>();
        // Steps one frame and records it as three characters: D for down, H for held, U for up,
        // with a dash where the reading is false.
        void Frame()
        {
            host.Step();
            seen.Add($"{(input.GetKeyDown(KeyCode.R) ? "D" : "-")}{(input.GetKey(KeyCode.R) ? "H" : "-")}{(input.GetKeyUp(KeyCode.R) ? "U" : "-")}");
        }

        input.SetKey(KeyCode.R, true);
        Frame();
        Frame();
        Frame();
        input.SetKey(KeyCode.R, false);
        Frame();
        Frame();

        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---" }, seen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Mouse_movement_looks_only_while_the_cursor_is_held(bool freePointer, bool looks)
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        input.MouseActsAsTouch = freePointer;
        // The window reporting where the pointer stands for the first time is a jump, not a look.
        input.SetMousePosition(new Vector2(640f, 360f));
        host.Step();
        // The first position is counted from zero, so MouseDelta is the full jump in both rows;
        // only LookDelta depends on whether the pointer is free.
        Assert.Equal(new Vector2(640f, 360f), input.MouseDelta);
        Assert.Equal(looks, InputBindings.For(host.World).LookDelta != Vector2.Zero);
    }

    /// <summary>
    /// Both events arrive before the step, so comparing the button's state at the two frame ends
    /// would see no change. Down and up must both be remembered for that frame, while held reads
    /// the final state, false.
    /// </summary>
    [Fact]
    public void Tap_inside_one_frame_still_reads_as_one_press_and_one_release()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);

        input.SetMouseButton(MouseButton.Left, true);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetButtonDown("Fire1"));
        host.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Finger_goes_through_began_stationary_moved_ended_then_leaves()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        var phases = new List<(TouchPhase, Vector2)>();
        void Frame()
        {
            host.Step();
            // Phase -1 marks a frame without a touch. The touch is read by index 0, not by the
            // finger's number 7.
            phases.Add(input.TouchCount == 0 ? ((TouchPhase)(-1), Vector2.Zero) : (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        }

        input.SetTouch(7, new Vector2(10, 10));
        Frame();
        Frame();
        // From (10, 10) to (14, 7) gives the expected movement of (4, -3).
        input.SetTouch(7, new Vector2(14, 7));
        Frame();
        // The lifted finger still counts as a touch for one frame, in phase Ended, and is gone in
        // the next.
        input.EndTouch(7);
        Frame();
        Frame();

        Assert.Equal(
            new[]
            {
                (TouchPhase.Began, Vector2.Zero),
                (TouchPhase.Stationary, Vector2.Zero),
                (TouchPhase.Moved, new Vector2(4, -3)),
                (TouchPhase.Ended, Vector2.Zero),
                ((TouchPhase)(-1), Vector2.Zero),
            },
            phases);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    [InlineData("trigger")]
    public void Fire1_goes_down_once_from_the_mouse_a_finger_or_the_trigger(string device)
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        input.SetGamepadConnected(true);
        // Presses or lets go of Fire1 on the device under test, so the steps below are the same
        // for the three.
        void Press(bool down)
        {
            switch (device)
            {
                case "mouse":
                    input.SetMouseButton(MouseButton.Left, down);
                    break;
                case "touch":
                    if (down)
                    {
                        input.SetTouch(0, new Vector2(300, 200));
                    }
                    else
                    {
                        input.EndTouch(0);
                    }
                    break;
                default:
                    input.SetGamepadButton(GamepadButton.RightTrigger, down);
                    break;
            }
        }

        Press(true);
        host.Step();
        var first = (input.GetButtonDown("Fire1"), input.GetButton("Fire1"));
        host.Step();
        var second = (input.GetButtonDown("Fire1"), input.GetButton("Fire1"));
        Press(false);
        host.Step();

        Assert.Equal((true, true), first);
        Assert.Equal((false, true), second);
        Assert.True(input.GetButtonUp("Fire1"));
        // Lifting the finger must not reset the pointer: it stays where the touch last was.
        if (device == "touch")
        {
            Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        }
    }

    /// <summary>
    /// With a deadzone of 0.2 the rest of the stick's travel is stretched to full range: 0.6 gives
    /// (0.6 - 0.2) / 0.8 = 0.5, and 0.1 gives 0. Opposite keys cancel out, and a key plus a full
    /// stick is held to 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, 0f, 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, 0f, -1f)]
    [InlineData(new KeyCode[0], 0.1f, 0f)]
    [InlineData(new KeyCode[0], 0.6f, 0.5f)]
    [InlineData(new KeyCode[0], 1f, 1f)]
    [InlineData(new[] { KeyCode.D }, 1f, 1f)]
    public void Horizontal_axis_adds_keys_and_the_stick_past_its_deadzone(KeyCode[] keys, float stick, float expected)
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        input.GamepadDeadzone = 0.2f;
        input.SetGamepadConnected(true);
        foreach (var k in keys)
        {
            input.SetKey(k, true);
        }
        input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        host.Step();

        Assert.Equal(expected, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Mouse_axes_follow_this_frames_movement_only()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        // Scales the movement: 30 becomes 3, and -20 becomes +2 because the vertical axis is
        // turned over.
        input.MouseSensitivity = 0.1f;

        input.AddMouseDelta(new Vector2(30, -20));
        host.Step();
        var moved = (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
        host.Step();

        Assert.Equal(3f, moved.Item1, 3);
        Assert.Equal(2f, moved.Item2, 3);
        // Movement does not carry over: a frame with no new delta reads zero.
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Unknown_axis_or_button_reads_nothing_and_says_so_once()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var input = InputState.For(host.World);
            host.Step();

            Assert.Equal(0f, input.GetAxis("Sideways"));
            Assert.Equal(0f, input.GetAxis("Sideways"));
            Assert.False(input.GetButtonDown("Fire9"));
            // The axis was read twice above, so a single entry shows that the warning is not
            // repeated.
            Assert.Single(log.Entries, e => e.Message.Contains("no axis called 'Sideways'", StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Message.Contains("no button called 'Fire9'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Held_mouse_counts_as_a_finger_when_asked()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        input.MouseActsAsTouch = true;
        // Placed before the press, so the finger begins at (50, 60) and the later move to (55, 60)
        // reads as (5, 0).
        input.SetMousePosition(new Vector2(50, 60));

        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        var began = input.GetTouch(0);
        input.SetMousePosition(new Vector2(55, 60));
        host.Step();
        var moved = input.GetTouch(0);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        var ended = input.GetTouch(0);
        // One frame after Ended the finger is gone, as with a real touch.
        host.Step();

        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, input.TouchCount);
    }
}
