/*
 * Drives tweens on a headless world and checks where their values stand after a counted number of
 * frames. The tweening tests build a canvas with one rectangle through Scene, start a tween, run
 * frames and read the property back, so expected values come from frames divided by 60. The easing
 * tests at the end need no world: they call Easing.Evaluate directly with a progress from 0 to 1.
 */
using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Steps the world once after placing the rectangle at zero, so tweens start from a scene that
    /// has already run a frame. The caller owns the host and must dispose it, which the tests do
    /// with a using on the returned value.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Rect) Scene()
    {
        var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("Canvas");
        var rect = Ui.CreateRectTopLeft("Notice", canvas.Transform, 0, 0, 100, 40);
        rect.AnchoredPosition = Vector2.Zero;
        host.Step();
        return (host, rect);
    }

    [Theory]
    // Linear over one second at 60 frames a second: half way after 30 frames.
    [InlineData(false, 1f, 30, 50f)]
    [InlineData(false, 0.5f, 30, 25f)]
    [InlineData(false, 0f, 30, 0f)]
    [InlineData(true, 0f, 30, 50f)]
    [InlineData(true, 0.5f, 30, 50f)]
    public void Game_time_tweens_follow_the_time_scale_and_real_time_tweens_do_not(bool unscaled, float timeScale, int frames, float expectedX)
    {
        var (host, rect) = Scene();
        using var _ = host;
        // At scale 0.5, 30 frames are half a real second but a quarter of a game second, so a
        // linear move to 100 reaches 25. With unscaled time the same frames give 50, even at scale
        // 0.
        host.World.Time.Clock.Reset(timeScale);
        Tween.MoveAnchored(rect, new Vector2(100, 0), 1f).SetEase(Ease.Linear).UseUnscaledTime(unscaled);

        host.RunFrames(frames);

        Assert.Equal(expectedX, rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Completion_runs_once_at_the_end_and_the_value_lands_exactly()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var done = 0;
        Tween.MoveAnchored(rect, new Vector2(80, -30), 0.5f).OnComplete(() => done++);

        // Half a second is 30 frames, so 29 stop one short of the end. The 5 that follow run past
        // it, so a callback that repeated would push the count above 1.
        host.RunFrames(29);
        Assert.Equal(0, done);
        host.RunFrames(5);

        Assert.Equal(1, done);
        // Compared without a tolerance, so the last write has to be the target itself and not a
        // sum of steps close to it.
        Assert.Equal(new Vector2(80, -30), rect.AnchoredPosition);
        Assert.False(Tween.IsTweening(rect));
    }

    [Fact]
    public void Cancelled_tween_stops_where_it_is_without_completing()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var done = false;
        var tween = Tween.Scale(rect, new Vector3(2, 2, 1), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.RunFrames(30);
        tween.Cancel();
        // Read after the cancel, at half of the way from 1 to 2. The 60 frames that follow would
        // carry a live tween past its end, so both the scale and the callback would show it.
        var held = rect.Scale;

        host.RunFrames(60);

        Assert.False(done);
        Assert.Equal(held, rect.Scale);
        Assert.Equal(1.5f, held.X, 1);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_holds_the_start_and_takes_the_start_value_when_it_ends()
    {
        var (host, rect) = Scene();
        using var _ = host;
        // The delay takes 30 frames. The move by hand comes at frame 15, the delay ends at 30 with
        // X still 50, and 30 more frames cover half of the way from 50 to 100, giving 75.
        Tween.MoveAnchored(rect, new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFrames(15);
        // Moved by hand during the delay: the tween starts from here.
        rect.AnchoredPosition = new Vector2(50, 0);
        host.RunFrames(15);
        Assert.Equal(50f, rect.AnchoredPosition.X, 1);

        host.RunFrames(30);

        Assert.Equal(75f, rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Zero_length_tween_puts_the_value_in_place_at_once()
    {
        var (host, rect) = Scene();
        using var _ = host;
        rect.AnchoredPosition = new Vector2(40, 40);

        // No frame runs before the assert, so the value has to be written during this call.
        Tween.MoveAnchored(rect, Vector2.Zero, 0f);

        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Group_fade_reaches_its_alpha_and_a_destroyed_target_ends_its_tween()
    {
        var (host, rect) = Scene();
        using var _ = host;
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        Tween.Fade(group, 0f, 0.25f);
        host.RunFrames(20);
        Assert.Equal(0f, group.Alpha);

        // This fade would last 60 frames, so after 3 only the loss of its target can have ended
        // it. The count covers the whole world, so the first fade must be gone as well.
        Tween.Fade(group, 1f, 1f);
        EngineObject.Destroy(rect.GameObject);
        host.RunFrames(3);

        Assert.Equal(0, Tweener.For(host.World).ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// Worked from the curves: InQuad at 0.5 is 0.5² = 0.25, OutQuad is 1 − 0.5² = 0.75, and
    /// InOutQuad at 0.25 is 2 × 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Springy_eases_overshoot_the_end_on_the_way(Ease ease)
    {
        var peak = 0f;
        // Samples 0.01 to 0.99 and leaves out both ends. The limit of 1.01 keeps rounding close to
        // 1 from passing as an overshoot.
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(ease, i / 100f));
        }

        Assert.True(peak > 1.01f, $"{ease} peaked at {peak}");
    }
}
