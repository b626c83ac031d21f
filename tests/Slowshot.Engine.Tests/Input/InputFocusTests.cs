/*
 * Checks which claims receive input and whether the cursor is locked as claims are taken and
 * released. Taking or releasing a claim changes the top claim and the cursor at once, but the
 * claim that gains input has it only after the next host step. The steps between assertions are
 * therefore part of what is tested. Play claims share input, while an overlay or replay above them
 * takes it away.
 */
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Input;

public sealed class InputFocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so the tests rely on For returning the same object for the
    /// same world.
    /// </summary>
    private InputFocus Focus => InputFocus.For(_host.World);

    private bool Locked => _host.World.Application.CursorLocked;

    [Fact]
    public void NoClaim_LeavesTheCursorFree()
    {
        _host.Step();
        Assert.Null(Focus.Top);
        Assert.False(Locked);
        Assert.True(_host.World.Application.CursorVisible);
    }

    [Fact]
    public void PlayClaims_ShareTheInput_AndLockTheCursor()
    {
        var controls = Focus.CreateClaim("mission controls", FocusKind.Play);
        var view = Focus.CreateClaim("player view", FocusKind.Play);
        controls.Take();
        view.Take();
        _host.Step();
        Assert.True(Locked);
        Assert.False(_host.World.Application.CursorVisible);
        Assert.True(controls.HasInput);
        Assert.True(view.HasInput);
    }

    [Fact]
    public void AnOverlay_TakesThePointerAtOnce_AndItsInputFromTheNextFrame_AndGivesItBack()
    {
        var play = Focus.CreateClaim("play", FocusKind.Play);
        var panel = Focus.CreateClaim("pause panel", FocusKind.Overlay);
        var advert = Focus.CreateClaim("advert", FocusKind.Overlay);
        play.Take();
        _host.Step();

        panel.Take();
        // In the frame of the change the old holder has already lost input and the new one does
        // not have it yet.
        Assert.False(Locked);
        Assert.False(play.HasInput);
        Assert.False(panel.HasInput);
        _host.Step();
        Assert.True(panel.HasInput);

        advert.Take();
        _host.Step();
        Assert.Same(advert, Focus.Top);
        // Overlays do not share as play claims do: only the top one has input, and the one beneath
        // waits.
        Assert.False(panel.HasInput);
        Assert.True(advert.HasInput);

        // The frame the advert closes, its click is nobody else's.
        advert.Release();
        Assert.Same(panel, Focus.Top);
        Assert.False(panel.HasInput);
        _host.Step();
        Assert.True(panel.HasInput);

        panel.Release();
        Assert.True(Locked);
        Assert.False(play.HasInput);
        _host.Step();
        Assert.True(play.HasInput);
    }

    [Fact]
    public void AClaimOfADestroyedComponent_IsLetGo()
    {
        var owner = new GameObject("panel").AddComponent<Light>();
        var play = Focus.CreateClaim("play", FocusKind.Play);
        play.Take();
        // The claim is not kept, so nothing here can release it; only the destruction of its owner
        // can.
        Focus.CreateClaim(owner, FocusKind.Overlay).Take();
        _host.Step();
        Assert.False(Locked);
        EngineObject.Destroy(owner.GameObject);
        // Two steps pass before the check, so the test does not settle in which of them the claim
        // goes.
        _host.Step();
        _host.Step();
        Assert.Same(play, Focus.Top);
        Assert.True(Locked);
    }

    [Fact]
    public void AReplay_TakesTheKeysFromPlay_KeepsTheCursorLocked_AndGivesThemBackTheFrameAfterIt()
    {
        var play = Focus.CreateClaim("play", FocusKind.Play);
        var replay = Focus.CreateClaim("replay", FocusKind.Replay);
        var panel = Focus.CreateClaim("pause panel", FocusKind.Overlay);
        play.Take();
        _host.Step();
        Assert.True(Focus.PlayHasInput);

        // The frame the bullet leaves: play reads no more, the replay not yet.
        replay.Take();
        Assert.False(Focus.PlayHasInput);
        Assert.False(replay.HasInput);
        // The play claim underneath keeps the cursor locked; a replay alone does not lock it, as
        // the next test shows.
        Assert.True(Locked);
        _host.Step();
        Assert.True(replay.HasInput);
        Assert.False(Focus.PlayHasInput);
        Assert.True(Locked);

        // A panel over the replay frees the cursor and has the keys; the replay has them back after it.
        panel.Take();
        _host.Step();
        Assert.False(Locked);
        Assert.False(replay.HasInput);
        panel.Release();
        _host.Step();
        Assert.True(Locked);
        Assert.True(replay.HasInput);

        // The bullet lands: the rest of that frame is nobody's, then play's.
        replay.Release();
        Assert.False(Focus.PlayHasInput);
        _host.Step();
        Assert.True(Focus.PlayHasInput);
    }

    [Fact]
    public void AReplayWithNobodyPlaying_LeavesTheCursorFree()
    {
        Focus.CreateClaim("replay", FocusKind.Replay).Take();
        _host.Step();
        Assert.False(Locked);
        Assert.False(Focus.PlayHasInput);
    }

    /// <summary>
    /// Only the left and right buttons hold play back, and only after an overlay: the same right
    /// button held through a replay does not.
    /// </summary>
    [Theory]
    [InlineData(FocusKind.Overlay, MouseButton.Left, true)]
    [InlineData(FocusKind.Overlay, MouseButton.Right, true)]
    [InlineData(FocusKind.Overlay, MouseButton.Middle, false)]
    [InlineData(FocusKind.Replay, MouseButton.Right, false)]
    public void BackFromAnOverlay_PlayWaitsForTheFireAndAimButtonsToBeLetGo(FocusKind over, MouseButton held, bool waits)
    {
        var input = InputState.For(_host.World);
        var play = Focus.CreateClaim("play", FocusKind.Play);
        var top = Focus.CreateClaim("on top", over);
        play.Take();
        top.Take();
        _host.Step();
        // Pressed while the upper claim has input, so the button is already down when play comes
        // back on top.
        input.SetMouseButton(held, true);
        _host.Step();
        top.Release();
        // Three frames are more than the usual one-frame handover, so play still lacking input
        // here must be due to the held button.
        _host.RunFrames(3);
        Assert.Equal(!waits, Focus.PlayHasInput);
        input.SetMouseButton(held, false);
        // One step after the button goes up is enough in every row.
        _host.Step();
        Assert.True(Focus.PlayHasInput);
    }
}
