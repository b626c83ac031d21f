using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Tells the level's <see cref="Navigation"/> which part of the scene characters walk in and how
/// finely to measure it; read each time the level is measured. Without one the whole of the fixed
/// geometry is measured at half a metre. Anyone outside the area has left the playable space.
/// </summary>
public sealed class NavGrid : Component
{
    /// <summary>Corner of the walking area with the smallest x and z (its y is not used).</summary>
    public Vector3 Min { get; set; } = new(-20f, 0f, -20f);

    /// <summary>Corner with the largest x and z.</summary>
    public Vector3 Max { get; set; } = new(20f, 0f, 20f);

    /// <summary>Edge of one measured column in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Where the level's ground is baked, to be loaded instead of measured; null: always measured.</summary>
    public BakedGround? Baked { get; set; }

    protected override void OnEnable() => Navigation.For(GameObject.World).Invalidate();

    protected override void OnDisable() => Navigation.For(GameObject.World).Invalidate();
}
