namespace Slowshot.Engine;

/// <summary>The colliders and bodies of one world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    internal World World { get; }

    /// <summary>One physics step of <paramref name="dt"/> game seconds: bodies move, triggers report.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }
}
