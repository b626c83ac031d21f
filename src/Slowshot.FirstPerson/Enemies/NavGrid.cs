using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Tells the level's <see cref="Navigation"/> which part of the scene characters walk in and how
/// finely to measure it; without one the whole of the fixed geometry is measured at half a metre.
/// </summary>
public sealed class NavGrid : Component
{
    /// <summary>Corner of the walking area with the smallest x and z (its y is not used).</summary>
    public Vector3 Min { get; set; } = new(-20f, 0f, -20f);

    /// <summary>Corner with the largest x and z.</summary>
    public Vector3 Max { get; set; } = new(20f, 0f, 20f);

    /// <summary>Edge of one measured column in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    protected override void OnEnable()
    {
        var navigation = Navigation.For(GameObject.World);
        navigation.AreaLimit = Bounds.FromMinMax(new Vector3(Min.X, 0f, Min.Z), new Vector3(Max.X, 0f, Max.Z));
        navigation.CellSize = CellSize;
        navigation.Invalidate();
    }

    protected override void OnDisable()
    {
        var navigation = Navigation.For(GameObject.World);
        navigation.AreaLimit = null;
        navigation.CellSize = 0.5f;
        navigation.Invalidate();
    }
}
