/*
 * Fires an enemy's gun at a player, a prop or another character and checks aim, damage, side
 * effects and timing. Most tests set up a duel, call Fire directly and read the state the shot
 * leaves on the gun, such as targetPos, hits and damageAmt; the burst test lets the enemy attack
 * by itself. The enemy must have seen its target before Fire, since the aim starts from the last
 * seen position. Random spread is checked by seeding the shared generator just before the shot and
 * replaying the draws from a second generator with the same seed, so the order of draws matters.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Combat;

public sealed class NPCAttackTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A player at the origin facing +z and a rifleman <paramref name="distance"/> ahead facing back, who has seen the player.</summary>
    private (FirstPersonPlayer Player, NPCAttack Gun) Duel(float distance, EnemyKind kind = EnemyKind.Rifleman)
    {
        var player = _scene.Player(Vector3.Zero);
        var gun = _scene.Gunner(kind, new Vector3(0f, 0f, distance), 180f);
        _scene.SeeTarget(gun);
        return (player, gun);
    }

    /// <summary>
    /// Repeats the gun's draws in the order x, y, z. With another order the same seed would give a
    /// different vector.
    /// </summary>
    private static Vector3 DrawError(RandomSource random, float inaccuracy)
    {
        var x = random.Range(-inaccuracy, inaccuracy);
        var y = random.Range(-inaccuracy, inaccuracy);
        var z = random.Range(-inaccuracy, inaccuracy);
        return new Vector3(x, y, z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aim_IsTheLastSeenPointPlusASeededErrorPerAxis_LiftedToTheEyesOnlyWhenStanding(bool crouched)
    {
        var player = _scene.Player(Vector3.Zero);
        if (crouched)
        {
            // Asserted so that the crouched case cannot pass with a player who is still standing.
            Assert.True(player.Movement!.SetStance(Stance.Crouched));
        }
        var gun = _scene.Gunner(EnemyKind.Rifleman, new Vector3(0f, 0f, 8f), 180f);
        _scene.SeeTarget(gun);
        var ai = gun.AIComponent!;
        // Seeded right before the shot, so draws made while the scene was set up do not shift the
        // sequence.
        GameRandom.InitState(77);
        gun.Fire();
        // The comparison is exact, so the replay adds in a fixed order: seen point, error, then
        // eye height.
        var expected = ai.LastVisibleTargetPosition + DrawError(new RandomSource(77), gun.inaccuracy);
        if (!crouched)
        {
            expected += Vector3.UnitY * ai.TargetEyeHeight;
        }
        Assert.Equal(expected, gun.targetPos);
        // The aiming ray starts at the enemy's eye height above its position, not at the muzzle.
        Assert.Equal(gun.Transform.Position + new Vector3(0f, ai.EyeHeight, 0f), gun.rayOrigin);
        Assert.Equal(Vector3.Normalize(gun.targetPos - gun.rayOrigin), gun.targetDir);
    }

    /// <summary>
    /// The limit is inclusive: 2.5 is still exact and 2.6 is not. Up close a standing player is
    /// also aimed at without the lift to the eyes, since targetPos equals the seen point itself.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.5f, true)]
    [InlineData(2.6f, false)]
    [InlineData(6f, false)]
    public void WithinTwoAndAHalfUnits_TheShotGoesExactlyWhereTheTargetWasSeen(float distance, bool exact)
    {
        var (_, gun) = Duel(distance);
        var seen = gun.AIComponent!.LastVisibleTargetPosition;
        for (var shot = 0; shot < 5; shot++)
        {
            // Clearing the flag lets the gun fire again at once, without game time passing between
            // shots.
            gun.shooting = false;
            gun.Fire();
            if (exact)
            {
                Assert.Equal(seen, gun.targetPos);
            }
            else
            {
                Assert.NotEqual(seen, gun.targetPos);
            }
        }
    }

    [Fact]
    public void BodyHit_HurtsThePlayerWithinOneToTwiceTheDamage_ReportsItOnce_AndMakesNoImpact()
    {
        var (player, gun) = Duel(6f);
        gun.inaccuracy = 0f;
        var reports = new List<DamageReport>();
        player.DamageIndicator!.Damaged.AddListener(r => reports.Add(r));
        var impacts = player.WeaponEffects!.ImpactsSpawned;
        var before = player.HitPoints;
        gun.Fire();
        Assert.True(gun.hitObject);
        Assert.Equal(FirstPersonLayers.PlayerBody, gun.hits[0].Collider!.GameObject.Layer);
        // Damage is drawn per shot between one and two times the gun's base damage, so the loss of
        // health is compared with damageAmt, not damage.
        Assert.InRange(gun.damageAmt, gun.damage, 2f * gun.damage);
        Assert.Equal(before - gun.damageAmt, player.HitPoints, 4);
        var report = Assert.Single(reports);
        Assert.Equal(gun.damageAmt, report.Amount);
        Assert.Same(gun.GameObject, report.Sender);
        Assert.NotNull(player.DamageIndicator.AngleTowards(gun.GameObject));
        Assert.Equal(impacts, player.WeaponEffects.ImpactsSpawned);
    }

    [Fact]
    public void LeanColliderHit_HurtsThePlayer_WithoutReportOrImpact()
    {
        var (player, gun) = Duel(8f);
        gun.inaccuracy = 0f;
        // Stands halfway along the line of fire and reaches from y -0.2 to 2.8, so the ray meets
        // it before the player's body. Its receiver passes the damage on to the player.
        var lean = CombatScene.Box("Lean stand-in", new Vector3(0f, 1.3f, 4f), new Vector3(2f, 3f, 0.2f), FirstPersonLayers.LeanCollider);
        lean.AddComponent<LeanColliderReceiver>().Player = player;
        var reports = new List<DamageReport>();
        player.DamageIndicator!.Damaged.AddListener(r => reports.Add(r));
        var impacts = player.WeaponEffects!.ImpactsSpawned;
        gun.Fire();
        Assert.Same(lean.Transform, gun.hits[0].Transform);
        Assert.Equal(100f - gun.damageAmt, player.HitPoints, 4);
        Assert.Empty(reports);
        Assert.Equal(impacts, player.WeaponEffects.ImpactsSpawned);
    }

    [Fact]
    public void CharacterHit_IsABodyHitFromThisEnemy_OnlyOnce_EvenOnAHeadPart()
    {
        var (player, gun) = Duel(8f);
        gun.inaccuracy = 0f;
        var victim = new GameObject("Victim").AddComponent<CharacterDamageReceiver>();
        // With one hit point left the shot kills, and the Killed event hands over the damage
        // details to inspect.
        victim.HitPoints = 1;
        DamageInfo? blow = null;
        // Starts as true so that the later check for false proves the handler ran with a body hit.
        var head = true;
        victim.Killed += (_, d, h) => (blow, head) = (d, h);
        var part = CombatScene.Box("Head part", new Vector3(0f, 1.3f, 4f), new Vector3(2f, 3f, 0.2f), FirstPersonLayers.EnemyBodyParts);
        var receiver = part.AddComponent<BodyPartReceiver>();
        receiver.BodyType = HitBodyType.Head;
        receiver.Character = victim;
        var impacts = player.WeaponEffects!.ImpactsSpawned;
        gun.Fire();
        Assert.NotNull(blow);
        Assert.False(head);
        Assert.Equal(HitBodyType.Body, blow.Value.BodyType);
        Assert.False(blow.Value.FromPlayer);
        Assert.Same(gun.GameObject, blow.Value.Attacker);
        Assert.Equal(gun.Transform.Position, blow.Value.AttackerPosition);
        // The player stands behind the part on the same line and stays unhurt, so the shot ends at
        // the character.
        Assert.Equal(100f, player.HitPoints);
        Assert.Equal(impacts + 1, player.WeaponEffects.ImpactsSpawned);
    }

    [Fact]
    public void PropHit_BreaksABreakable_AndPushesItsBodyTheSameNearOrFar()
    {
        var (_, gun) = Duel(12f);
        gun.inaccuracy = 0f;
        var prop = CombatScene.Box("Crate", new Vector3(0f, 1.2f, 6f), new Vector3(2f, 3f, 0.4f));
        var crate = prop.AddComponent<BreakableObject>();
        crate.HitPoints = 1f;
        var body = prop.AddComponent<Rigidbody>();
        // Without gravity the push is the one source of velocity to measure.
        body.UseGravity = false;
        gun.Fire();
        Assert.True(crate.IsBroken);
        // The time step cancels out, leaving force * direction / (100 * mass): a force of 20 on a
        // mass of 1 gives 0.2 units a second. Distance has no part in it.
        var expected = gun.force * gun.targetDir / (Time.FixedDeltaTime * 100f) * Time.FixedDeltaTime / body.Mass;
        // The push becomes velocity in the physics step, so the body is read after stepping.
        _scene.Step();
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"{body.Velocity} vs {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeleeFlag_ReachesThePlayersDamageStep(bool melee)
    {
        var (player, gun) = Duel(4f);
        gun.isMeleeAttack = melee;
        gun.inaccuracy = 0f;
        gun.Fire();
        Assert.True(player.HitPoints < 100f);
        Assert.Equal(melee, player.LastHitWasMelee);
    }

    [Fact]
    public void OwnColliders_AreNeverHit_EvenWhenTheRayMeetsThemFirst()
    {
        var (player, gun) = Duel(6f);
        gun.inaccuracy = 0f;
        // A child of the gun, 0.6 ahead of it on a layer the ray can hit, so it comes first on the
        // way to the player.
        var shield = new GameObject("Own shield", gun.Transform) { Layer = FirstPersonLayers.World };
        shield.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.6f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);
        gun.Fire();
        // The enemy's own collider stays in the hit list, at index 0; the shot skips it and
        // damages the next hit.
        Assert.True(gun.hitCount >= 2);
        Assert.Same(shield.Transform, gun.hits[0].Transform);
        Assert.True(player.HitPoints < 100f);
    }

    [Fact]
    public void DamagePerShot_StaysBetweenOnceAndTwiceTheDamage_AndCoversTheRange()
    {
        var (player, gun) = Duel(4f);
        gun.inaccuracy = 0f;
        // Small enough that 300 shots cost at most 6 of the player's 100 points, so the target
        // lives through the whole sample.
        gun.damage = 0.01f;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 300; i++)
        {
            gun.shooting = false;
            gun.Fire();
            Assert.InRange(gun.damageAmt, 0.01f, 0.02f);
            low = MathF.Min(low, gun.damageAmt);
            high = MathF.Max(high, gun.damageAmt);
        }
        // Asks for a draw in both the lowest and the highest twentieth of the range. With 300 even
        // draws, missing one of them has a chance of about 0.95^300, or two in ten million.
        Assert.True(low < 0.0105f && high > 0.0195f, $"{low}..{high}");
        Assert.False(player.IsDead);
    }

    [Fact]
    public void RunningAnimation_HoldsFire()
    {
        var (player, gun) = Duel(4f);
        gun.AIComponent!.Animator!.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Run);
        gun.Fire();
        Assert.Equal(0, gun.shotsFired);
        Assert.Equal(100f, player.HitPoints);
    }

    [Fact]
    public void MuzzleFlash_ShowsForAThirdOfTheFireRateAfterEachShot()
    {
        var (_, gun) = Duel(4f);
        // No damage, so the player survives the 400 shots.
        gun.damage = 0f;
        var flash = gun.muzzleFlash!;
        // Frames of uneven length, 1 to 4 ms, keep the sampling from falling into step with the
        // flash; the fixed seed makes the run repeatable.
        var frames = new Random(5);
        var visible = 0.0;
        var shots = 0;
        var last = gun.shootStartTime;
        const float MaxFrame = 0.004f;
        while (shots < 400)
        {
            gun.Fire();
            var dt = 0.001f + ((float)frames.NextDouble() * (MaxFrame - 0.001f));
            // Read after Fire and before the step, so the coming frame's length is counted under
            // the state the flash has during it.
            var shown = flash.Enabled;
            _scene.Host.Step(dt);
            if (shown)
            {
                visible += dt;
            }
            // A changed start time marks a new shot; calls to Fire between shots leave it alone.
            if (gun.shootStartTime != last)
            {
                last = gun.shootStartTime;
                shots++;
            }
        }
        var share = visible / shots / gun.fireRate;
        // The flash can go out no sooner than the next frame, so it may overrun by up to one
        // frame. The upper bound allows for that: at a fire rate of 0.1 it would be 0.33 + 0.04 +
        // 0.01 = 0.38.
        Assert.InRange(share, 0.33 - 0.01, 0.33 + (MaxFrame / gun.fireRate) + 0.01);
    }

    [Fact]
    public void Burst_FiresTheBurstCountSpacedByTheFireRate_ThenStopsForTheNextAttack()
    {
        var player = _scene.Player(Vector3.Zero);
        var gun = _scene.Gunner(EnemyKind.Rifleman, new Vector3(0f, 0f, 6f), 180f, attacks: true);
        gun.burstShots = 4;
        gun.randomShots = 1;
        gun.damage = 0.5f;
        var flashes = gun.customMuzzleFlash!;
        var times = new List<float>();
        var seen = 0;
        Assert.True(_scene.Host.RunUntil(() =>
        {
            // The play count of the flash rises with a shot, so polling it every frame gives the
            // shot times to within a frame.
            if (flashes.PlayCount != seen)
            {
                seen = flashes.PlayCount;
                times.Add(_scene.GameTime);
            }
            return times.Count >= 5;
        }, 2000, CombatScene.Frame));
        // Four shots have three gaps. Each is at least the fire rate and may run up to two frames
        // late, because shots and polling both fall on frame boundaries.
        for (var i = 1; i < 4; i++)
        {
            var gap = times[i] - times[i - 1];
            Assert.InRange(gap, gun.fireRate, gun.fireRate + (2 * CombatScene.Frame));
        }
        // The fifth shot belongs to the next attack, well after the burst.
        Assert.True(times[4] - times[3] > 0.5f);
        Assert.True(player.HitPoints < 100f);
    }

    [Fact]
    public void DeadEnemy_DoesNotCarryOnItsBurst()
    {
        var (player, gun) = Duel(6f);
        gun.burstShots = 50;
        gun.damage = 0.1f;
        gun.Fire();
        // Kills the enemy in the middle of its burst of 50. The 30 steps that follow would bring
        // more shots if the burst went on by itself.
        gun.AIComponent!.Receiver!.HitPoints = 0;
        var shots = gun.shotsFired;
        _scene.Step(30);
        Assert.Equal(shots, gun.shotsFired);
    }

    [Fact]
    public void BulletMode_LaunchesAPooledBulletFromTheMuzzle_WithTheGunsSpeedDamageAndSeededSpread()
    {
        var (_, gun) = Duel(8f, EnemyKind.Heavy);
        var entry = _scene.Pools!.objRegistry[(int)ImpactObjects.SpawnBullet];
        // Taken before firing, while nextIndex still points at the copy about to be launched.
        var bullet = entry.pooledCopies[entry.nextIndex];
        var muzzle = gun.bulletDirection!.Transform;
        gun.aimOffset = new Vector3(0f, 2f, 0f);
        GameRandom.InitState(31);
        var forward = muzzle.Forward;
        gun.Fire();
        var projectile = bullet.GetComponent<Projectile>()!;
        Assert.True(bullet.ActiveSelf);
        Assert.Equal(muzzle.Position, bullet.Transform.Position);
        Assert.Same(gun.bulletDirection, projectile.damageSender);
        Assert.Equal(gun.bulletForce, projectile.Speed);
        // Bullets carry the plain damage, without the random factor of one to two that ray shots
        // get.
        Assert.Equal(gun.damage, projectile.bodyHitdamage);
        Assert.Equal(500f, projectile.Distance);
        var random = new RandomSource(31);
        // Half the total spread, used as the limit on either side: an additional error of 1, an
        // Error of 2 and a multiplier of 1.5 give 4 / 2 = 2, so both draws lie between -2 and 2.
        var h = (gun._additionalError + (gun.Error * gun._errorMultiplier)) / 2f;
        var a = random.Range(-h, h);
        var b = random.Range(-h, h);
        var axis = Vector3.Cross(Vector3.UnitY, forward);
        // The right-hand factor turns first: sideways about the vertical by b, then up or down
        // about the horizontal axis by a. The first draw is the vertical one.
        var direction = Vector3.Transform(forward, Mathf.AngleAxis(a, axis) * Mathf.AngleAxis(b, Vector3.UnitY));
        // The offset is multiplied on the right, so it turns the bullet in its own frame after the
        // spread is set.
        var expected = Mathf.LookRotation(direction) * Mathf.Euler(gun.aimOffset);
        Assert.True(Mathf.Angle(Vector3.Transform(Vector3.UnitZ, expected), bullet.Transform.Forward) < 0.01f);
        Assert.True(gun.AIComponent!.Animator!.IsTriggerSet(EnemyAnimState.AttackTrigger));
    }

    [Fact]
    public void AimSolver_BlendsInWhileTheTargetIsInRangeAndSight_AimingHalfAUnitAboveThePlayer()
    {
        var (player, gun) = Duel(6f);
        var solver = gun.AimIKComponent!;
        // Several frames let the solver's weight build up, so that a fall can be measured
        // afterwards.
        _scene.Step(10);
        Assert.Equal(0.5f, gun.IKAimHeight);
        Assert.Same(gun.AIMIK!.Transform, solver.Target);
        Assert.Equal(player.Transform.Position + new Vector3(0f, 0.5f, 0f), gun.AIMIK.Transform.Position);
        Assert.True(gun.enableIK);
        var weight = solver.PositionWeight;
        Assert.True(weight > 0f);
        // Puts the player, six units away, out of shooting range.
        gun.AIComponent!.ShootRange = 1f;
        _scene.Step();
        Assert.False(gun.enableIK);
        // The weight fades instead of dropping to zero: one frame takes off five times the shift
        // speed, with zero as the floor. From 0.5 at a speed of 0.02 it goes to 0.4.
        Assert.Equal(Math.Max(0f, weight - (5f * gun.smoothIKShiftSpeed)), solver.PositionWeight, 4);
    }
}
