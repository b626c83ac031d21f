using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class CapsuleContactTests
{
    [Fact]
    public void UprightCapsulesApartOrTouching_GetTheContactTheFullTestGives_RightAtTheEdgeToo()
    {
        // Two characters side by side, most at about the sum of their radii apart (where rounding decides),
        // some tipped a little (not upright), some overlapping, at heights that overlap or not.
        var rng = new Random(77);
        float R(float range) => ((float)rng.NextDouble() * 2f - 1f) * range;
        var touching = 0;
        for (var i = 0; i < 20000; i++)
        {
            var radiusA = 0.3f + ((float)rng.NextDouble() * 0.3f);
            var radiusB = 0.3f + ((float)rng.NextDouble() * 0.3f);
            var centre = new Vector3(R(40f), R(2f), R(40f));
            var heading = R(MathF.PI);
            var apart = (radiusA + radiusB) * (i % 4 == 0 ? 0.5f + (float)rng.NextDouble() : 1f + R(1e-5f));
            var other = centre + new Vector3(MathF.Sin(heading) * apart, R(2.5f), MathF.Cos(heading) * apart);
            var half = new Vector3(0f, 0.5f + (float)rng.NextDouble(), 0f);
            var tip = i % 7 == 0 ? new Vector3(R(1e-3f), 0f, R(1e-3f)) : Vector3.Zero;
            var shape = ShapePose.Capsule(other - half, other + half + tip, radiusB);

            var found = Geometry.CapsuleContact(shape, centre - half, centre + half, radiusA, out var contact);

            Geometry.ClosestSegmentSegment(centre - half, centre + half, shape.P0, shape.P1, out var c1, out var c2);
            var diff = c1 - c2;
            var reach = radiusB + radiusA;
            var expected = diff.LengthSquared() < reach * reach;
            Assert.True(expected == found, $"case {i}: {apart} apart, the full test says {(expected ? "touching" : "apart")}");
            if (found)
            {
                touching++;
                var d = MathF.Sqrt(diff.LengthSquared());
                Assert.Equal(reach - d, contact.Depth);
            }
            else
            {
                Assert.Equal(default, contact);
            }
        }
        Assert.InRange(touching, 3000, 17000);
    }
}
