using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The autoplay mode: a pilot takes over the player of every scene that has one.</summary>
public static class PilotAutoplay
{
    /// <summary>
    /// From now on, whenever a scene finishes loading in <paramref name="world"/>, attaches a pilot to
    /// the scene's player if it has one and no pilot yet. <paramref name="attached"/> hears of each pilot.
    /// </summary>
    public static void AttachOnSceneLoads(World world, Action<Pilot>? attached = null)
    {
        world.Scenes.SceneLoaded += (_, _) =>
        {
            var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>();
            if (player is null || player.GetComponent<Pilot>() is not null)
            {
                return;
            }
            var pilot = Pilot.AttachTo(player);
            Log.Info($"Autoplay: the pilot flies '{player.Name}'");
            attached?.Invoke(pilot);
        };
    }
}
