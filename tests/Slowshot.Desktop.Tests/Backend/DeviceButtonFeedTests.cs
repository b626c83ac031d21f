/*
 * Checks that DeviceButtonFeed passes on a device's changes instead of writing its level every
 * frame, so another source can hold the same key. Each frame calls Feed first, which reports
 * through a setter into a real InputState, then BeginFrame, and only then reads the state.
 */
using Slowshot.Desktop.Backend;
using Slowshot.Engine;

namespace Slowshot.Desktop.Tests.Backend;

public sealed class DeviceButtonFeedTests
{
    [Fact]
    public void AnIdleDevice_LeavesAKeyThePilotHoldsDown()
    {
        using var world = new World(new WorldOptions());
        var state = InputState.For(world);
        var feed = new DeviceButtonFeed((int)KeyCode.Count);
        void Set(int i, bool down) => state.SetKey((KeyCode)i, down);
        for (var frame = 0; frame < 3; frame++)
        {
            // The pilot holds W through the shared state; the keyboard reports W up every frame.
            state.SetKey(KeyCode.W, true);
            // The feed already counts W as up, so this is no change and Set must not be called.
            // Writing the level would undo the hold set just above.
            feed.Feed((int)KeyCode.W, down: false, pressed: false, Set);
            state.BeginFrame();
            Assert.True(state.GetKey(KeyCode.W), $"frame {frame}");
        }
    }

    [Theory]
    [InlineData(new[] { false, true, true, false }, new[] { false, true, true, false })]
    [InlineData(new[] { true, true, true }, new[] { true, true, true })]
    [InlineData(new[] { false, false }, new[] { false, false })]
    public void TheDevicesOwnChanges_ReachTheGame(bool[] device, bool[] expected)
    {
        using var world = new World(new WorldOptions());
        var state = InputState.For(world);
        var feed = new DeviceButtonFeed((int)KeyCode.Count);
        for (var f = 0; f < device.Length; f++)
        {
            // The pressed flag stays false throughout, so a change of level alone has to get
            // through, and a steady hold must stay held.
            feed.Feed((int)KeyCode.Space, device[f], pressed: false, (i, down) => state.SetKey((KeyCode)i, down));
            state.BeginFrame();
            Assert.Equal(expected[f], state.GetKey(KeyCode.Space));
        }
    }

    [Fact]
    public void APressAndReleaseInsideOneFrame_StillReadsAsOnePress()
    {
        using var world = new World(new WorldOptions());
        var state = InputState.For(world);
        var feed = new DeviceButtonFeed(3);
        // Up but pressed describes a tap that began and ended between two polls. This one call has
        // to deliver both the press and the release, so the next frame shows the down edge with
        // the button no longer held.
        feed.Feed(0, down: false, pressed: true, state.SetMouseButton);
        state.BeginFrame();
        Assert.True(state.GetMouseButtonDown(0));
        Assert.False(state.GetMouseButton(0));
        feed.Feed(0, down: false, pressed: false, state.SetMouseButton);
        state.BeginFrame();
        Assert.False(state.GetMouseButtonDown(0));
    }

    [Fact]
    public void AfterFocusReturns_AKeyStillHeldOnTheDevice_IsPressedAgain()
    {
        using var world = new World(new WorldOptions());
        var state = InputState.For(world);
        var feed = new DeviceButtonFeed((int)KeyCode.Count);
        void Set(int i, bool down) => state.SetKey((KeyCode)i, down);
        feed.Feed((int)KeyCode.A, true, true, Set);
        state.BeginFrame();
        state.ReleaseAll();
        // ReleaseAll clears the game's state and Forget the feed's memory; both are needed.
        // Without Forget the feed would still count A as down, see no change in the next Feed and
        // leave the key up.
        feed.Forget();
        state.BeginFrame();
        Assert.False(state.GetKey(KeyCode.A));
        feed.Feed((int)KeyCode.A, true, false, Set);
        state.BeginFrame();
        Assert.True(state.GetKey(KeyCode.A));
    }
}
