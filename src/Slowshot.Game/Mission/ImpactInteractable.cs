using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>The pooled effects of a fire fight; a value is also the entry's index in the pool registry.</summary>
public enum ImpactObjects
{
    Concrete = 0,
    Dirt = 1,
    Metal = 2,
    Wood = 3,
    Stone = 4,
    Flesh = 5,
    BulletTracers = 6,
    MuzzleFlash = 7,
    AudioSources = 8,
    SpawnBullet = 9,
}

/// <summary>Marks a surface or character with the impact a bullet hitting it should make.</summary>
public sealed class ImpactInteractable : Component
{
    public ImpactObjects impactObject = ImpactObjects.Concrete;
}
