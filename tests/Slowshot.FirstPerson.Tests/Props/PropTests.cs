/*
 * Checks the props that answer to damage or touch: barrels, a mine, a breakable crate and hanging
 * fruit, along with the blast they rely on. Each test builds its props in a FightScene, strikes
 * them through ApplyDamage or lets an enemy walk into them, then steps the host in fixed frames.
 * Delays are measured in game time, and since the state is only looked at between frames, they are
 * allowed to run up to one frame over.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Props;

public sealed class PropTests
{
    /// <summary>
    /// Builds a barrel standing on the ground: a capsule 1.2 high centred at 0.6. Its blast reaches
    /// 5 units and does 100 damage at the centre.
    /// </summary>
    private static ExplosiveObject Barrel(float x)
    {
        var go = new GameObject($"Barrel {x}");
        go.Transform.Position = new Vector3(x, 0.6f, 0f);
        go.AddComponent<CapsuleCollider>().Height = 1.2f;
        var barrel = go.AddComponent<ExplosiveObject>();
        barrel.Radius = 5f;
        barrel.Damage = 100f;
        return barrel;
    }

    [Fact]
    public void Barrel_SetsOffTheBarrelsInItsBlast_InAChain_AndSparesTheOnesBeyond()
    {
        using var scene = new FightScene();
        // A reach of 5 covers the neighbour 4 away but not the barrel 8 away, so the blast has to
        // pass along the row. The far barrel is 12 from the last of them and stays whole.
        var chain = new[] { Barrel(0f), Barrel(4f), Barrel(8f) };
        var far = Barrel(20f);
        var bystander = FightScene.Box("Bystander", new Vector3(8f + 2.5f, 0.6f, 3f), new Vector3(0.2f, 0.2f, 0.2f), 13);
        var hurt = bystander.GameObject.AddComponent<RecordingReceiver>();
        // The crate's near face is 1.75 from the first barrel and 5.75 from the second, so only
        // the first blast can throw it.
        var body = FightScene.Box("Crate", new Vector3(-2f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).GameObject.AddComponent<Rigidbody>();
        scene.Host.Step(FightScene.Frame);

        // The 25 damage exceeds a barrel's 20 hit points, so this one goes off at once, while its
        // neighbour is only primed and waits out its delay.
        chain[0].ApplyDamage(new DamageInfo(25f, null, false, chain[0].Transform.Position, Vector3.UnitX, true));

        Assert.True(chain[0].HasExploded);
        Assert.False(chain[1].HasExploded);
        Assert.True(chain[1].IsPrimed);
        var times = new float?[3];
        scene.Host.RunUntil(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The ??= keeps the first time at which each barrel was seen exploded; later
                // frames leave it alone.
                times[i] ??= chain[i].HasExploded ? scene.GameTime : null;
            }
            return chain[2].HasExploded;
        }, 120, FightScene.Frame);

        Assert.All(chain, b => Assert.True(b.HasExploded));
        Assert.False(far.HasExploded);
        Assert.Equal(20f, far.HitPoints);
        Assert.InRange(times[2]!.Value - times[1]!.Value, chain[2].ChainDelay - 0.001f, chain[2].ChainDelay + FightScene.Frame);
        // The bystander stood only in the last barrel's blast, about halfway out: about half damage, credited to the player.
        var blow = Assert.Single(hurt.Hits);
        Assert.True(blow.IsExplosion && blow.FromPlayer);
        // The box's nearest point is 2.4 along X and 2.9 along Z from the barrel, about 3.76 away.
        // Damage falls off in a straight line, so the blow is about 100 * (1 - 3.76 / 5) = 24.7.
        var distance = Vector3.Distance(bystander.ClosestPoint(chain[2].Transform.Position), chain[2].Transform.Position);
        Assert.Equal(100f * (1f - (distance / 5f)), blow.Amount, 3);
        Assert.True(body.Velocity.X < -0.5f, "the crate beside the first barrel should be thrown away from it");
    }

    [Fact]
    public void Blast_HurtsACharacterOnce_HoweverManyHitBoxesItCatches()
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, new Vector3(0f, 0f, 1.5f), 0f, out _);
        scene.Host.Step(FightScene.Frame);
        var before = ai.Receiver!.HitPoints;

        var reached = Explosion.Blast(new Vector3(0f, 1f, 0f), 4f, 40f, 0f, null, true);

        // The result counts characters, not the colliders caught. The upper bound of 40 below is
        // the blast's full damage, which a blow for each hit box would soon exceed.
        Assert.Equal(1, reached);
        Assert.InRange(before - ai.Receiver.HitPoints, 15, 40);
    }

    [Fact]
    public void Mine_GoesOffUnderAWalkingEnemy_AfterItsFuse()
    {
        using var scene = new FightScene();
        var mine = new GameObject("Mine");
        mine.Transform.Position = new Vector3(3f, 0.05f, 0f);
        var trigger = mine.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var charge = mine.AddComponent<MineObject>();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 90f, out _);
        // The route runs along X through the mine at x = 3, so the enemy enters the trigger by
        // walking and nothing sets the mine off by hand.
        ai.Waypoints = scene.Route(Vector3.Zero, new Vector3(8f, 0f, 0f));

        Assert.True(scene.Host.RunUntil(() => charge.IsArmed, 64 * 5, FightScene.Frame));
        var armedAt = scene.GameTime;
        // Entering the trigger only arms the mine; the explosion must wait for the fuse, which is
        // timed from here.
        Assert.False(charge.HasExploded);
        Assert.True(scene.Host.RunUntil(() => charge.HasExploded, 64, FightScene.Frame));

        Assert.InRange(scene.GameTime - armedAt, charge.FuseSeconds - 0.001f, charge.FuseSeconds + FightScene.Frame);
        Assert.False(ai.IsAlive);
    }

    [Fact]
    public void Breakable_Splinters_ThenIsGone()
    {
        using var scene = new FightScene();
        var crate = FightScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var model = ModelBuilder.Primitive("Model", PrimitiveMesh.Cube, MeshRenderer.DefaultMaterial, crate.Transform);
        var breakable = crate.GameObject.AddComponent<BreakableObject>();
        breakable.Model = model;
        breakable.HitPoints = 30f;

        // The first blow takes 30 hit points down to 10, and the second goes past zero and breaks
        // the crate.
        breakable.ApplyDamage(new DamageInfo(20f, null, false, Vector3.Zero, Vector3.UnitX, true));
        Assert.False(breakable.IsBroken);
        breakable.ApplyDamage(new DamageInfo(20f, null, false, Vector3.Zero, Vector3.UnitX, true));

        Assert.True(breakable.IsBroken);
        // The collider and the model go at once, but the crate's own object stays active until its
        // splinters have been cleared away.
        Assert.False(crate.Enabled);
        Assert.False(model.ActiveSelf);
        Assert.Equal(breakable.SplinterCount, breakable.Splinters.Count);
        scene.Host.RunSeconds(1f, FightScene.Frame);
        Assert.All(breakable.Splinters, s => Assert.True(s.Transform.Position.Y < 1.5f));
        scene.Host.RunSeconds(breakable.DebrisSeconds, FightScene.Frame);
        Assert.Empty(breakable.Splinters);
        Assert.False(crate.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fruit_HangsUntilShot_ThenDrops()
    {
        using var scene = new FightScene();
        var fruit = new GameObject("Coconut");
        fruit.Transform.Position = new Vector3(0f, 3f, 0f);
        fruit.AddComponent<SphereCollider>().Radius = 0.15f;
        var hanging = fruit.AddComponent<FallingFruit>();
        scene.Host.RunSeconds(1f, FightScene.Frame);
        // The comparison is exact: a hanging fruit must not sink at all in a whole second.
        Assert.Equal(3f, fruit.Transform.Position.Y);

        hanging.ApplyDamage(new DamageInfo(5f, null, false, fruit.Transform.Position, Vector3.UnitX, true, Force: 10f));
        scene.Host.RunSeconds(1.5f, FightScene.Frame);

        Assert.True(hanging.HasDropped);
        Assert.InRange(fruit.Transform.Position.Y, 0f, 0.5f);
        // The blow pushes along +X, so the fruit must land to that side and not straight below
        // where it hung.
        Assert.True(fruit.Transform.Position.X > 0.2f);
    }
}
