using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Content.Scenes.Environments;

/// <summary>
/// Where each environment's living props stand (see <see cref="MovingProps"/>): each environment's
/// builder calls its method once, so its geometry and lighting stay in its own file.
/// </summary>
internal static class EnvironmentLife
{
    /// <summary>The yard: an alarm and roller door on the north wall, a wall fan, a flickering lamp by the shed, a loading dock on the west wall.</summary>
    public static void WareHouseDay(EnvironmentKit kit)
    {
        var group = kit.Group("Living Props");
        MovingProps.Alarm(kit, group, new Vector3(10f, 0f, 40f), 180f, 5f);
        MovingProps.Sweeper(kit, group, "Wall Fan", new Vector3(-64.4f, 5.2f, 12f), 90f, 2f, 7f, p => MovingProps.FanHead(kit, p));
        MovingProps.FlickeringLamp(kit, group, new Vector3(-30f, 5.6f, 39.4f), new Color(1f, 0.85f, 0.6f), 12f, 1.2f, 3.3f);
        MovingProps.ClimbableLedge(kit, group, new Vector3(-61f, 0f, -18f), -90f);
    }

    /// <summary>The hangar: an alarm and side door on the east wall, a camera over the south doors that follows the player, a fan, a failing work light.</summary>
    public static void Hangar(EnvironmentKit kit)
    {
        var group = kit.Group("Living Props");
        MovingProps.Alarm(kit, group, new Vector3(55f, 0f, 18f), -90f, 4f);
        MovingProps.SecurityCamera(kit, group, new Vector3(0f, 6f, -34.4f));
        MovingProps.Sweeper(kit, group, "Wall Fan", new Vector3(-54.4f, 5f, -15f), 90f, 2f, 8f, p => MovingProps.FanHead(kit, p));
        MovingProps.FlickeringLamp(kit, group, new Vector3(-10f, 6f, 10f), new Color(1f, 0.82f, 0.55f), 16f, 1.4f, 2.6f);
    }

    /// <summary>The ruined street: a radar dish on the north wall sweeping over the west end, an air-raid siren and shutter on the south wall, a stuttering street lamp.</summary>
    public static void RuinedCity(EnvironmentKit kit)
    {
        var group = kit.Group("Living Props");
        // On top of the north wall, over the street's west end.
        MovingProps.Sweeper(kit, group, "Radar Dish", new Vector3(-40f, 12f, 24.5f), 180f, 3f, 9f, p => MovingProps.DishHead(kit, p));
        MovingProps.Alarm(kit, group, new Vector3(30f, 0f, -24f), 0f, 4f);
        var post = kit.Mat("Street Lamp Post", new Color(0.2f, 0.2f, 0.22f));
        kit.Decor(group, "Street Lamp Post", PrimitiveMesh.Cylinder, new Vector3(-48f, 2.2f, 22.6f), new Vector3(0.18f, 2.2f, 0.18f), post);
        MovingProps.FlickeringLamp(kit, group, new Vector3(-48f, 4.5f, 22.6f), new Color(1f, 0.75f, 0.45f), 12f, 1.3f, 2.9f);
    }
}
