/*
 * Builds zombies from their template in a headless combat scene and checks how they are armed, how
 * their claws land or miss, and when they groan. Face sets up the duels by placing a player and a
 * zombie a chosen distance apart. The tests then run the scene frame by frame until a condition
 * holds or a frame budget is spent, and read the counters kept by the zombie, the player and the
 * groan component. Each scene has a fixed seed and is disposed with its test.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class ZombieEnemiesTests
{
    /// <summary>
    /// At this frame length 64 frames make one second, so the budgets below are written as 64 times
    /// a number of seconds.
    /// </summary>
    private const float Frame = CombatScene.Frame;

    /// <summary>
    /// The player stands at the origin and the zombie at gap along Z, turned half round so that it
    /// looks back down the axis at the player.
    /// </summary>
    private static (FirstPersonPlayer Player, EnemyAI Zombie) Face(CombatScene scene, float gap)
    {
        var player = scene.Player(Vector3.Zero);
        var root = ZombieEnemies.Create().Instantiate(new Vector3(0f, 0f, gap), Mathf.Euler(0f, 180f, 0f));
        return (player, root.GetComponent<EnemyAI>()!);
    }

    [Fact]
    public void AZombieBuiltFromItsTemplate_IsUnarmedAndClawsInMelee()
    {
        using var scene = new CombatScene();
        var root = ZombieEnemies.Create().Instantiate(Vector3.Zero);
        var ai = root.GetComponent<EnemyAI>()!;
        var claw = root.GetComponent<NPCAttack>()!;

        // The AI's weapon must be the very attack component on its own root, not merely one with
        // equal settings.
        Assert.Same(claw, ai.Weapon);
        Assert.True(claw.isMeleeAttack);
        Assert.True(claw.useRaycast);
        Assert.Null(claw.muzzleFlash);
        // No gun is drawn: nothing of a barrel, stock or magazine anywhere in the body.
        // Nothing in the hands but the ragged look's clawed fingers.
        Assert.Null(root.Transform.FindDeep("Gun"));
        Assert.Same(CharacterMeshes.For(ZombieEnemies.Look).RightForearm, root.Transform.FindDeep("RightElbow")!.GameObject.GetComponent<MeshRenderer>()!.SharedMesh);
        Assert.True(ZombieEnemies.Look.Kit.HasFlag(CharacterKit.Ragged));
        // A rifleman is built on a bare object only to compare its run speed with the zombie's.
        Assert.True(ai.RunSpeed > EnemyTemplates.Build(new GameObject("Rifleman"), EnemyKind.Rifleman).RunSpeed);
        Assert.Equal(ZombieEnemies.Reach, ai.AttackReach);
    }

    [Fact]
    public void AClawWithinReach_HurtsThePlayerThroughItsReceiver_AsAMeleeBlow()
    {
        using var scene = new CombatScene(seed: 3);
        var (player, zombie) = Face(scene, 0.95f);

        Assert.True(scene.Host.RunUntil(() => player.HitPoints < player.MaximumHitPoints, 64 * 4, Frame), "the zombie never landed a claw");

        var blow = player.MaximumHitPoints - player.HitPoints;
        // The run stops on the first frame that costs hit points, so the difference is one blow:
        // at least the base claw damage and at most double it.
        Assert.InRange(blow, ZombieEnemies.ClawDamage, 2f * ZombieEnemies.ClawDamage);
        Assert.True(player.LastHitWasMelee);
        Assert.Equal(1, zombie.AttackCount);
        Assert.Equal(0, zombie.MissedAttacks);
    }

    [Fact]
    public void AZombieOutOfReach_DoesNotHurt_NeitherFromAfarNorWhenThePlayerStepsBackInTheWindUp()
    {
        using var scene = new CombatScene(seed: 3);
        var (player, zombie) = Face(scene, 0.95f);
        // The player may only move once the swing has begun; moving earlier would test the
        // approach and not the wind-up.
        Assert.True(scene.Host.RunUntil(() => zombie.IsAttacking, 64 * 2, Frame), "the zombie never swung");

        // Back out of reach during the wind-up, but near enough for the gun's point-blank aim to follow.
        player.Transform.Position = new Vector3(zombie.Position.X, 0f, zombie.Position.Z - 2.2f);
        // The miss is read after the swing has ended. The zombie looks down Z, so the step to 2.2
        // behind its own Z keeps the player in front of it but beyond its arm.
        Assert.True(scene.Host.RunUntil(() => !zombie.IsAttacking, 64 * 3, Frame));

        Assert.Equal(player.MaximumHitPoints, player.HitPoints);
        Assert.Equal(1, zombie.MissedAttacks);

        // A zombie that cannot close in never swings at a player beyond its arm.
        using var far = new CombatScene(seed: 4);
        var (farPlayer, farZombie) = Face(far, 3f);
        // With both speeds at zero the gap of 3 stays as it was placed.
        farZombie.RunSpeed = 0f;
        farZombie.WalkSpeed = 0f;
        far.Host.RunFrames(64 * 3, Frame);
        // Seeing the player shows that the zero attacks come from distance and not from a zombie
        // that never noticed its target.
        Assert.True(farZombie.TargetVisible);
        Assert.Equal(0, farZombie.AttackCount);
        Assert.Equal(farPlayer.MaximumHitPoints, farPlayer.HitPoints);
    }

    [Fact]
    public void AZombieGroansFromItsOwnSource_AtRandomIntervals_AndFallsSilentWhenDead()
    {
        using var scene = new CombatScene(seed: 9);
        var root = ZombieEnemies.Create().Instantiate(new Vector3(0f, 0f, 10f));
        var groan = root.GetComponent<ZombieGroan>()!;
        var source = root.GetComponent<AudioSource>()!;
        Assert.Same(source, groan.source);
        Assert.Equal(1f, source.SpatialBlend);

        // At the slowest pace groans fall at 8, 16 and 24 s, which gives 3. At the quickest they
        // fall at 0.5, 3.5 and so on to 27.5 s, which gives 10, so the upper bound of 11 leaves
        // one to spare.
        scene.Host.RunFrames(64 * 30, Frame);
        // 30 s at 3 to 8 s apart (the first within 0.5 to 8 s).
        Assert.InRange(groan.groans, 3, 11);

        var before = groan.groans;
        root.GetComponent<CharacterDamageReceiver>()!.ApplyDamage(new DamageInfo(1000f, null, false, Vector3.Zero, Vector3.Zero, FromPlayer: true));
        // Twenty seconds is more than twice the longest wait of 8 s, so a zombie still groaning
        // would have raised the count.
        scene.Host.RunFrames(64 * 20, Frame);
        Assert.Equal(before, groan.groans);
    }
}
