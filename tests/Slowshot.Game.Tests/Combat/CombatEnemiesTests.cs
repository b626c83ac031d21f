/*
 * Checks the parts that arm the mission's enemies: the effect pools, the gun each enemy kind
 * carries, and a live fight in which that gun hurts the player. The pools are indexed by
 * ImpactObjects, so their order has to match the enum. The rifleman hits by ray while the heavy
 * sends pooled bullets through an AIFireBrain, and the tests branch on that difference.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Combat;

public sealed class CombatEnemiesTests : IDisposable
{
    private readonly CombatScene _scene = new(seed: 4);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Pools_HoldAVisibleTemplateForEveryKindInOrder_WithRoomFor51Bullets()
    {
        var registry = _scene.Pools!.objRegistry;
        // The registry is read by casting the enum to an index, so a missing or extra entry would
        // shift kinds onto the wrong pool.
        Assert.Equal((int)ImpactObjects.SpawnBullet + 1, registry.Count);
        _scene.Step();
        for (var kind = 0; kind < registry.Count; kind++)
        {
            var copy = registry[kind].pooledCopies[0];
            var visible = copy.GetComponentsInChildren<MeshRenderer>(true).Count + copy.GetComponentsInChildren<ParticleBurst>(true).Count;
            // Sound emitters have nothing to draw, so for them the presence of an AudioSource
            // replaces the visibility check.
            if ((ImpactObjects)kind == ImpactObjects.AudioSources)
            {
                Assert.NotNull(copy.GetComponent<AudioSource>());
            }
            else
            {
                Assert.True(visible > 0, $"{(ImpactObjects)kind} shows nothing");
            }
        }
        // A default burst of the fire brain is 51 bullets, so a smaller ring would reuse a copy
        // within a single burst.
        Assert.True(registry[(int)ImpactObjects.SpawnBullet].pooledCopies.Count >= 51);
        Assert.NotNull(registry[(int)ImpactObjects.SpawnBullet].pooledCopies[0].GetComponent<Projectile>());
        Assert.Equal(CombatPools.ImpactSoundCount, _scene.Pools.bulletImpactSounds.Length);
    }

    [Theory]
    [InlineData(EnemyKind.Rifleman, true, false)]
    [InlineData(EnemyKind.Heavy, false, true)]
    public void Enemy_CarriesTheGamesGunInsteadOfTheFrameworks(EnemyKind kind, bool rays, bool brain)
    {
        var root = CombatEnemies.Create(kind).Instantiate(new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var gun = root.GetComponent<NPCAttack>()!;
        // The AI must hold this very component, otherwise it would fire a different gun from the
        // one configured here.
        Assert.Same(gun, root.GetComponent<EnemyAI>()!.Weapon);
        Assert.Null(root.GetComponent<EnemyRifle>());
        Assert.Equal(rays, gun.useRaycast);
        Assert.Equal(brain, root.GetComponent<AIFireBrain>() is not null);
        Assert.NotNull(gun.muzzleFlash);
        Assert.NotNull(gun.firesnd);
    }

    [Theory]
    [InlineData(EnemyKind.Rifleman)]
    [InlineData(EnemyKind.Heavy)]
    public void ArmedEnemy_SeesThePlayerInTheOpen_AndShootsThemDown(EnemyKind kind)
    {
        var player = _scene.Player(Vector3.Zero);
        // Turned by 180 degrees to face the player at the origin. The sideways offset of 1 over 9
        // units puts the player about 6 degrees off its line of sight.
        var root = CombatEnemies.Create(kind).Instantiate(new Vector3(1f, 0f, 9f), Mathf.Euler(0f, 180f, 0f));
        Assert.True(_scene.Host.RunUntil(() => player.HitPoints < 100f, 64 * 20, CombatScene.Frame), "the player was never hit");
        var gun = root.GetComponent<NPCAttack>()!;
        // Lost health alone does not show which way the damage came, so each kind must also leave
        // its own trace: drawn tracers, or a bullet ring that has moved on.
        if (gun.useRaycast)
        {
            Assert.True(player.WeaponEffects!.TracersDrawn > 0);
        }
        else
        {
            Assert.NotEqual(0, _scene.Pools!.objRegistry[(int)ImpactObjects.SpawnBullet].nextIndex);
        }
        Assert.True(player.DamageIndicator!.StrongestAlpha > 0f);
    }
}
