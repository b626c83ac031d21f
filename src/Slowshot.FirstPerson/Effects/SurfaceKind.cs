using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What a surface is made of, which decides the puff a bullet throws off it.</summary>
public enum SurfaceKind
{
    Concrete = 0,
    Dirt = 1,
    Metal = 2,
    Wood = 3,
    Stone = 4,
    Flesh = 5,
}

/// <summary>Marks a collider's object with its surface; without it the collider's tag decides, else concrete.</summary>
public sealed class SurfaceMaterial : Component
{
    public SurfaceKind Kind { get; set; }

    /// <summary>The surface of a collider: its marker, else its tag ("Flesh", "Metal", …), else concrete.</summary>
    public static SurfaceKind Of(Collider collider)
    {
        var marker = collider.GetComponent<SurfaceMaterial>();
        if (marker is not null)
        {
            return marker.Kind;
        }
        return collider.Tag switch
        {
            "Flesh" => SurfaceKind.Flesh,
            "Metal" => SurfaceKind.Metal,
            "Wood" => SurfaceKind.Wood,
            "Dirt" => SurfaceKind.Dirt,
            "Stone" => SurfaceKind.Stone,
            _ => SurfaceKind.Concrete,
        };
    }
}
