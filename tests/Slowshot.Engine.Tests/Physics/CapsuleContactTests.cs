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

public sealed class SegmentBoxTests
{
    [Theory]
    // Box half sizes: the level's ground, a crate, a thin slab, a tall pillar (far from its centre).
    [InlineData(40f, 0.5f, 40f)]
    [InlineData(1.5f, 1f, 0.3f)]
    [InlineData(5f, 0.01f, 5f)]
    [InlineData(0.5f, 30f, 0.5f)]
    public void UprightSegmentsOverABox_GetTheAnswerTheSearchGives_BitForBit(float hx, float hy, float hz)
    {
        // Upright segments (characters) over the top, at heights from a hair above it up, of every length,
        // across the top and out past its edges; and tipped ones, and ones beside or through the box, that
        // the search answers alone.
        var rng = new Random(4242);
        float U() => (float)rng.NextDouble();
        var half = new Vector3(hx, hy, hz);
        var quick = 0;
        for (var i = 0; i < 12000; i++)
        {
            var across = i % 5 == 0 ? 0.999f + (U() * 0.0011f) : U() * 1.2f;
            var x = (U() < 0.5f ? -1f : 1f) * hx * across;
            var z = (U() * 2f - 1f) * hz * (i % 3 == 0 ? 1.1f : 0.99f);
            var over = (i % 4) switch
            {
                0 => U() * 1e-5f,
                1 => U() * 0.05f,
                2 => U() * 2f,
                _ => (U() * 2f) - 1.5f,
            };
            var low = hy + over;
            var length = i % 6 == 0 ? U() * 0.05f : U() * 3f;
            var a = new Vector3(x, low, z);
            var b = new Vector3(x, low + length, z);
            if (i % 9 == 0)
            {
                b.X += (U() - 0.5f) * 1e-4f;
            }
            var t = Geometry.SegmentBoxParameter(a, b, half, out var d2);
            var expectedT = Geometry.SearchSegmentBoxParameter(a, b, half, out var expectedD2);
            Assert.True(
                BitConverter.SingleToInt32Bits(t) == BitConverter.SingleToInt32Bits(expectedT)
                && BitConverter.SingleToInt32Bits(d2) == BitConverter.SingleToInt32Bits(expectedD2),
                $"case {i}: {a}..{b} over {half}: {t}, {d2} against the search's {expectedT}, {expectedD2}");
            if (a.Y > hy && a.X == b.X && MathF.Abs(x) < hx && MathF.Abs(z) < hz)
            {
                quick++;
            }
        }
        Assert.InRange(quick, 2400, 9600);
    }
}
