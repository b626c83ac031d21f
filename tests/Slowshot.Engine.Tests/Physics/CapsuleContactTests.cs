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

public sealed class CapsuleBoxTests
{
    [Fact]
    public void CapsulesNearTurnedBoxes_GetTheContactTheSearchGives_BitForBit_ApartOrTouching()
    {
        // Crates and walls turned about every axis; capsules upright or tipped, most about their radius off
        // a face (where the quick answer and the search could part), some through or far from the box.
        var rng = new Random(2718);
        float R(float range) => ((float)rng.NextDouble() * 2f - 1f) * range;
        var apart = 0;
        var touching = 0;
        for (var i = 0; i < 20000; i++)
        {
            var half = new Vector3(0.1f + Math.Abs(R(3f)), 0.1f + Math.Abs(R(2f)), 0.1f + Math.Abs(R(3f)));
            var turn = i % 3 == 0 ? Quaternion.Identity : Mathf.Euler(new Vector3(i % 2 == 0 ? 0f : R(180f), R(180f), i % 2 == 0 ? 0f : R(180f)));
            var box = ShapePose.Box(new Vector3(R(30f), R(3f), R(30f)), turn, half);
            var radius = 0.2f + Math.Abs(R(0.5f));
            // A point on a face, pushed out along it by about the radius.
            var axis = rng.Next(3);
            var side = rng.Next(2) == 0 ? -1f : 1f;
            var local = new Vector3(R(half.X * 1.1f), R(half.Y * 1.1f), R(half.Z * 1.1f));
            var off = (i % 3) switch
            {
                0 => 1f + R(2e-4f),
                1 => 1f + R(0.6f),
                _ => Math.Abs(R(3f)),
            };
            var offset = Geometry.Component(half, axis) + (radius * off);
            local = axis switch
            {
                0 => local with { X = side * offset },
                1 => local with { Y = side * offset },
                _ => local with { Z = side * offset },
            };
            var centre = box.Center + Vector3.Transform(local, turn);
            // Upright in the world, or along the face (so both ends stand off it alike).
            var up = i % 2 == 0
                ? new Vector3(0f, 0.3f + Math.Abs(R(0.8f)), 0f) + (i % 4 == 0 ? new Vector3(R(0.3f), 0f, R(0.3f)) : Vector3.Zero)
                : Vector3.Transform(Geometry.AxisVector((axis + 1) % 3, 0.3f + Math.Abs(R(0.8f))), turn);
            var p0 = centre - up;
            var p1 = centre + up;

            var found = Geometry.CapsuleContact(box, p0, p1, radius, out var contact);

            var inv = Quaternion.Conjugate(turn);
            var expected = Geometry.SearchedCapsuleBoxContact(Vector3.Transform(p0 - box.Center, inv), Vector3.Transform(p1 - box.Center, inv), box, p0, p1, radius, out var searched);
            Assert.True(found == expected, $"case {i}: {(expected ? "touching" : "apart")} by the search");
            Assert.True(Bits(contact) == Bits(searched), $"case {i}: {contact.Normal} {contact.Depth} against {searched.Normal} {searched.Depth}");
            if (found)
            {
                touching++;
            }
            else
            {
                apart++;
            }
        }
        Assert.True(touching > 3000 && apart > 3000, $"{touching} touching, {apart} apart");
    }

    private static string Bits(in ContactPoint c) =>
        $"{B(c.Normal.X)} {B(c.Normal.Y)} {B(c.Normal.Z)} {B(c.Depth)} {B(c.Point.X)} {B(c.Point.Y)} {B(c.Point.Z)}";

    private static int B(float f) => BitConverter.SingleToInt32Bits(f);
}
