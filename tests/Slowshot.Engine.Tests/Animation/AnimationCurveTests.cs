namespace Slowshot.Engine.Tests;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Linear from (0, 0) to (2, 10): straight line inside, held outside.
        { "linear", -1f, 0f },
        { "linear", 0f, 0f },
        { "linear", 0.5f, 2.5f },
        { "linear", 1f, 5f },
        { "linear", 2f, 10f },
        { "linear", 5f, 10f },
        // Ease in-out from (0, 0) to (1, 1): flat ends, 0.5 in the middle, Hermite with zero tangents.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        { "ease", 1.5f, 1f },
        // Constant 3 from 1 to 4, also before and after.
        { "constant", 0f, 3f },
        { "constant", 2.5f, 3f },
        { "constant", 9f, 3f },
        // Three keys with tangents: (0, 0, out 2), (1, 1, in 0 out 0), (3, -1, in -1).
        { "keys", 0.5f, 0.75f },
        { "keys", 1f, 1f },
        { "keys", 2f, 0.25f },
        { "keys", 3f, -1f },
        { "keys", -2f, 0f },
        { "keys", 7f, -1f },
        // A step: an infinite out tangent holds the value until the next key.
        { "step", 0.99f, 1f },
        { "step", 1f, 4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_follows_the_keys_and_holds_past_the_ends(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 2f, 10f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "constant" => AnimationCurve.Constant(1f, 4f, 3f),
            "keys" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f), new Keyframe(3f, -1f, -1f, 0f)),
            _ => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 4f)),
        };

        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void AddKey_keeps_time_order_and_refuses_a_second_key_at_the_same_time()
    {
        var c = new AnimationCurve();

        Assert.Equal(0, c.AddKey(2f, 20f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(1, c.AddKey(1f, 5f));
        Assert.Equal(-1, c.AddKey(1f, 99f));
        Assert.Equal(-1, c.AddKey(float.NaN, 1f));

        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Empty_curve_is_zero_and_single_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(10f));
    }
}
