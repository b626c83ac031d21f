using System.Numerics;
using Slowshot.Desktop.Backend;

namespace Slowshot.Desktop.Tests.Backend;

public sealed class DrawOrderTests
{
    private static readonly Vector3 _eye = new(0f, 1.7f, 0f);

    public static TheoryData<string, Vector3, float, string, Vector3, float> FirstBeforeSecond => new()
    {
        // A crate a few metres ahead goes before the merged floor and walls the eye stands among.
        { "crate", new Vector3(0f, 0.5f, 4f), 0.9f, "merged room around the eye", new Vector3(2f, 3f, 6f), 17f },
        // A figure across the room still goes before that background.
        { "enemy across the room", new Vector3(3f, 1f, 14f), 1.1f, "merged room around the eye", new Vector3(2f, 3f, 6f), 17f },
        // Between two props, the nearer one.
        { "near barrel", new Vector3(1f, 0.6f, 3f), 0.7f, "far barrel", new Vector3(1f, 0.6f, 9f), 0.7f },
        // A merged stretch next to the eye before one across the level.
        { "merged stretch here", new Vector3(0f, 2f, 8f), 17f, "merged stretch across the level", new Vector3(0f, 2f, 40f), 17f },
    };

    [Theory]
    [MemberData(nameof(FirstBeforeSecond))]
    public void What_hides_goes_before_what_it_hides(string first, Vector3 firstCenter, float firstRadius, string second, Vector3 secondCenter, float secondRadius)
    {
        var a = DrawOrder.Key(firstCenter, firstRadius, _eye);
        var b = DrawOrder.Key(secondCenter, secondRadius, _eye);
        Assert.True(a < b, $"{first} ({a:0.0}) should be drawn before {second} ({b:0.0})");
    }
}
