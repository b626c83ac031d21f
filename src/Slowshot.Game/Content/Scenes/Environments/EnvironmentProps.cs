using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// Props more than one environment uses, built from solid parts: shipping containers, crates and
/// barrels, and catwalks on posts. Each takes its materials from the kit, so they batch.
/// </summary>
internal static class EnvironmentProps
{
    public static readonly Vector3 ContainerSize = new(6.1f, 2.6f, 2.44f);

    /// <summary>The wood every crate is made of.</summary>
    public static Material CrateWood(EnvironmentKit kit) => kit.Mat("Crate Wood", new Color(0.58f, 0.42f, 0.24f));

    /// <summary>A shipping container lying along its yaw, standing on <paramref name="baseY"/>.</summary>
    public static void Container(EnvironmentKit kit, Transform parent, Vector3 feet, float yaw, Material body)
    {
        var c = kit.Standing(parent, "Container", feet.X, feet.Z, ContainerSize, body, ImpactObjects.Metal, yaw, feet.Y);
        // The door end: a darker frame a hand's width proud of the box.
        var doors = kit.Mat("Container Doors", new Color(0.16f, 0.16f, 0.17f));
        var end = c.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f)) + (c.Transform.Right * 0.03f);
        kit.Decor(parent, "Container Doors", PrimitiveMesh.Cube, end, new Vector3(0.06f, ContainerSize.Y * 0.92f, ContainerSize.Z * 0.9f), doors, new Vector3(0f, yaw, 0f));
    }

    /// <summary>A stack of wooden crates: <paramref name="count"/> of them in a tidy pile, the biggest at the bottom.</summary>
    public static void CrateStack(EnvironmentKit kit, Transform parent, Vector3 feet, int count, float yaw, float size = 1.2f)
    {
        var wood = CrateWood(kit);
        var rot = Quaternion.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, 0f, 0f);
        // Bottom row of up to three, then two, then one on top.
        var layout = new (float X, float Z, int Level)[] { (0f, 0f, 0), (1f, 0f, 0), (0f, 1f, 0), (0.5f, 0.5f, 1), (1f, 1f, 0), (0.5f, 0.5f, 2) };
        for (var i = 0; i < Math.Min(count, layout.Length); i++)
        {
            var (lx, lz, level) = layout[i];
            var offset = Vector3.Transform(new Vector3(lx * size * 1.02f, 0f, lz * size * 1.02f), rot);
            kit.Standing(parent, "Crate", feet.X + offset.X, feet.Z + offset.Z, new Vector3(size, size, size), wood, ImpactObjects.Wood, yaw + (i * 7f % 11f), feet.Y + (level * size));
        }
    }

    /// <summary>A cluster of oil drums.</summary>
    public static void Barrels(EnvironmentKit kit, Transform parent, Vector3 feet, int count, Material paint)
    {
        var spots = new[] { new Vector2(0f, 0f), new Vector2(0.65f, 0.1f), new Vector2(0.3f, 0.62f), new Vector2(-0.4f, 0.55f), new Vector2(0.95f, 0.7f) };
        for (var i = 0; i < Math.Min(count, spots.Length); i++)
        {
            kit.Solid(parent, "Barrel", PrimitiveMesh.Cylinder, feet + new Vector3(spots[i].X, 0.45f, spots[i].Y), new Vector3(0.6f, 0.45f, 0.6f), Vector3.Zero, paint, ImpactObjects.Metal);
        }
    }

    /// <summary>
    /// A steel walkway along x at <paramref name="height"/>, its deck from <paramref name="x0"/> to
    /// <paramref name="x1"/> centred on <paramref name="z"/>, on posts, with a rail on the open side.
    /// </summary>
    public static void Catwalk(EnvironmentKit kit, Transform parent, float x0, float x1, float z, float height, float width, float railSide, Material deck, Material steel)
    {
        var length = x1 - x0;
        var midX = (x0 + x1) * 0.5f;
        kit.Floor(parent, "Catwalk Deck", new Vector3(midX, height, z), length, width, deck, ImpactObjects.Metal, 0.2f);
        var posts = Math.Max(2, (int)MathF.Ceiling(length / 8f) + 1);
        var railZ = z + (railSide * ((width * 0.5f) - 0.05f));
        for (var i = 0; i < posts; i++)
        {
            var x = x0 + 0.2f + ((length - 0.4f) * i / (posts - 1));
            kit.Standing(parent, "Catwalk Post", x, railZ, new Vector3(0.2f, height - 0.2f, 0.2f), steel, ImpactObjects.Metal);
            kit.Standing(parent, "Rail Post", x, railZ, new Vector3(0.08f, 1.05f, 0.08f), steel, ImpactObjects.Metal, 0f, height);
        }
        kit.Block(parent, "Hand Rail", new Vector3(midX, height + 1.05f, railZ), new Vector3(length, 0.08f, 0.08f), steel, ImpactObjects.Metal);
    }
}
