using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// Plays a clip once at a point in the world. In a mission the sound comes from the impact pool's
/// pooled sound emitters, so a fire fight makes no objects; without a pool the engine's temporary
/// one-shot source plays it.
/// </summary>
internal static class PointSound
{
    public static AudioSource? Play(AudioClip clip, Vector3 position, float volume, float spatialBlend, float pitch, float minDistance, float maxDistance)
    {
        var pools = ImpactsPoolManager.instance;
        var emitters = (int)ImpactObjects.AudioSources;
        if (pools is not null && pools.objRegistry.Count > emitters && pools.objRegistry[emitters].pooledCopies.Count > 0)
        {
            var emitter = pools.GetPrefab(emitters)!;
            emitter.Transform.Position = position;
            emitter.SetActive(true);
            if (emitter.GetComponent<AudioSource>() is { } pooled)
            {
                Configure(pooled, spatialBlend, pitch, minDistance, maxDistance);
                pooled.PlayOneShot(clip, volume);
                return pooled;
            }
        }
        var temporary = AudioSource.PlayClipAtPoint(clip, position, volume);
        if (temporary is not null)
        {
            Configure(temporary, spatialBlend, pitch, minDistance, maxDistance);
        }
        return temporary;
    }

    private static void Configure(AudioSource source, float spatialBlend, float pitch, float minDistance, float maxDistance)
    {
        source.SpatialBlend = spatialBlend;
        source.Pitch = pitch;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
    }
}
