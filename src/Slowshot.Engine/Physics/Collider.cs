namespace Slowshot.Engine;

/// <summary>A shape that rays hit and triggers feel; attached to a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and stops nothing.</summary>
    public bool IsTrigger { get; set; }
}
