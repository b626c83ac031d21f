using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Everything a level's measured ground follows from: its fixed geometry (a fingerprint of every solid,
/// unmoving collider on the measured layers), the area measured, the column size, the walker's size and
/// the way of measuring. Ground measured under one key is the ground of every level with that key.
/// The geometry and the area count to the centimetre, so a build whose arithmetic rounds the last bit
/// of a placement otherwise still finds the ground baked by another.
/// </summary>
public readonly record struct GroundKey(
    ulong Geometry,
    int LayerMask,
    Bounds Area,
    float CellSize,
    float AgentRadius,
    float AgentHeight,
    float StepHeight,
    float MaxSlopeDegrees,
    int MeasureVersion)
{
    /// <summary>The key of the ground <paramref name="settings"/> would measure in <paramref name="area"/> of <paramref name="physics"/>.</summary>
    public static GroundKey Of(PhysicsWorld physics, int layerMask, Bounds area, NavGraph settings) => new(
        physics.StaticFingerprint(layerMask), layerMask, area, settings.CellSize, settings.AgentRadius, settings.AgentHeight,
        settings.StepHeight, settings.MaxSlopeDegrees, NavGraph.MeasureVersion);

    /// <summary>The key as one number (the same in every run of the game).</summary>
    public ulong Hash
    {
        get
        {
            var h = Geometry;
            h = Mix(h, (uint)LayerMask);
            h = Mix(h, PhysicsWorld.Centimetres(Area.Min.X));
            h = Mix(h, PhysicsWorld.Centimetres(Area.Min.Y));
            h = Mix(h, PhysicsWorld.Centimetres(Area.Min.Z));
            h = Mix(h, PhysicsWorld.Centimetres(Area.Max.X));
            h = Mix(h, PhysicsWorld.Centimetres(Area.Max.Y));
            h = Mix(h, PhysicsWorld.Centimetres(Area.Max.Z));
            h = Mix(h, CellSize);
            h = Mix(h, AgentRadius);
            h = Mix(h, AgentHeight);
            h = Mix(h, StepHeight);
            h = Mix(h, MaxSlopeDegrees);
            return Mix(h, (uint)MeasureVersion);
        }
    }

    /// <summary>Whether two keys are of the same ground: everything alike, the area to the centimetre.</summary>
    public bool Equals(GroundKey other) => Hash == other.Hash && Geometry == other.Geometry && LayerMask == other.LayerMask
        && CellSize == other.CellSize && AgentRadius == other.AgentRadius && AgentHeight == other.AgentHeight
        && StepHeight == other.StepHeight && MaxSlopeDegrees == other.MaxSlopeDegrees && MeasureVersion == other.MeasureVersion;

    public override int GetHashCode() => Hash.GetHashCode();

    /// <summary>The walker's size and the measuring this key asks for, on a graph that measures so.</summary>
    public NavGraph Settings() => new()
    {
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        StepHeight = StepHeight,
        MaxSlopeDegrees = MaxSlopeDegrees,
    };

    private static ulong Mix(ulong h, float value) => Mix(h, (uint)BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong h, uint value) => (h * 1099511628211UL) ^ ((value * 0x9E3779B97F4A7C15UL) + (h >> 29));
}
