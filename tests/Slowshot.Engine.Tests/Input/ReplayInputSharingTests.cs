namespace Slowshot.Engine.Tests.Input;

public sealed class ReplayInputSharingTests
{
    public static TheoryData<GameAction, BindingSlot, InputBinding, bool> Bindings => new()
    {
        // The skip ships on the jump's Space and pad button and the fire click.
        { GameAction.SkipReplay, BindingSlot.Primary, InputBinding.OfKey(KeyCode.Space), true },
        { GameAction.SkipReplay, BindingSlot.Secondary, InputBinding.OfMouse(MouseButton.Left), true },
        { GameAction.SkipReplay, BindingSlot.Gamepad, InputBinding.OfPad(GamepadButton.South), true },
        // Any play action's input can be the skip's.
        { GameAction.SkipReplay, BindingSlot.Primary, InputBinding.OfKey(KeyCode.R), true },
        // Two play actions still never share.
        { GameAction.Reload, BindingSlot.Secondary, InputBinding.OfKey(KeyCode.Space), false },
        { GameAction.Medkit, BindingSlot.Gamepad, InputBinding.OfPad(GamepadButton.South), false },
        // Nor do two places of the skip itself.
        { GameAction.SkipReplay, BindingSlot.Primary, InputBinding.OfMouse(MouseButton.Left), false },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void AReplayActionMayShareAPlayActionsInput_ButNoTwoActionsOfOneKindMay(GameAction action, BindingSlot slot, InputBinding binding, bool allowed)
    {
        using var host = new HeadlessHost();
        var bindings = InputBindings.For(host.World);

        Assert.Equal(allowed, bindings.TrySet(action, slot, binding, out var problem));
        Assert.Equal(allowed, problem is null);
    }

    [Fact]
    public void TheShippedTable_IsAcceptedWhole()
    {
        using var host = new HeadlessHost();
        var bindings = InputBindings.For(host.World);
        var table = new InputBinding[(int)GameAction.Count * 3];
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < 3; s++)
            {
                table[(a * 3) + s] = InputBindings.DefaultFor((GameAction)a, (BindingSlot)s);
            }
        }

        Assert.True(bindings.TryReplaceAll(table, out var problem), problem);
        // A play action taking a second one's input is still refused.
        table[((int)GameAction.Reload * 3) + 1] = InputBinding.OfKey(KeyCode.Space);
        Assert.False(bindings.TryReplaceAll(table, out problem));
        Assert.Contains("Jump", problem);
    }

    [Fact]
    public void WhileAReplayPlays_TheSharedInputsAreTheSkipsAlone_AndTheOthersStillWork()
    {
        using var host = new HeadlessHost();
        var input = InputState.For(host.World);
        var bindings = InputBindings.For(host.World);
        bindings.ReplayFocus = true;
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.R, true);
        host.Step();

        Assert.True(bindings.IsPressed(GameAction.SkipReplay));
        Assert.False(bindings.IsPressed(GameAction.Jump));
        Assert.Equal(0f, bindings.Strength(GameAction.Jump));
        Assert.True(bindings.IsPressed(GameAction.Reload));

        // Let go mid-frame, the replay keeps Space to the frame's end; the next frame it is the jump's.
        bindings.ReplayFocus = false;
        Assert.False(bindings.IsHeld(GameAction.Jump));
        host.Step();
        Assert.True(bindings.IsHeld(GameAction.Jump));
    }
}
