using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// An ordered patrol route: the child objects of this object, in order. Scenes lay the points out as
/// markers; enemies walk them one after another.
/// </summary>
public sealed class WaypointGroup : Component
{
    /// <summary>How many points the route has.</summary>
    public int Count => Transform.ChildCount;

    /// <summary>World position of a point of the route.</summary>
    public Vector3 GetPoint(int index) => Transform.GetChild(index).Position;

    /// <summary>Adds a point at the end of the route, at a world position.</summary>
    public Transform AddPoint(Vector3 worldPosition)
    {
        var point = new GameObject($"Waypoint {Count}", Transform);
        point.Transform.Position = worldPosition;
        return point.Transform;
    }

    /// <summary>The point nearest to a position (the one a character joins the route at).</summary>
    public int NearestIndex(Vector3 position)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < Count; i++)
        {
            var d = Vector3.DistanceSquared(GetPoint(i), position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
