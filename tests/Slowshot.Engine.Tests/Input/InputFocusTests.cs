using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Input;

public sealed class InputFocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        Assert.False(Locked);
        Assert.False(play.HasInput);
        Assert.False(panel.HasInput);
        _host.Step();
        Assert.True(panel.HasInput);

        advert.Take();
        _host.Step();
        Assert.Same(advert, Focus.Top);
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
        Focus.CreateClaim(owner, FocusKind.Overlay).Take();
        _host.Step();
        Assert.False(Locked);
        EngineObject.Destroy(owner.GameObject);
        _host.Step();
        _host.Step();
        Assert.Same(play, Focus.Top);
        Assert.True(Locked);
    }
}
