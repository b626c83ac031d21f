/*
 * Tests the attack cycle of an EnemyAI: raise the pose, fire after the shoot delay, pause, then
 * lower the pose. Most tests put a player in front of an enemy in a FightScene, step the world in
 * fixed frames and read shot times from a RecordingWeapon. The last two swap in CountingWeapon,
 * because they measure allocated bytes and the weapon itself must add none. They first let the
 * enemy attack for a while, so that one-time allocations fall outside the measurement.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

public sealed class EnemyAttackTests
{
    [Theory]
    [InlineData(EnemyKind.Rifleman, 3)]
    [InlineData(EnemyKind.Heavy, 11)]
    public void Attack_RaisesPoseAndTrigger_FiresAfterShootDelay_ThenPausesBeforeAnimStateZero(EnemyKind kind, int seed)
    {
        using var scene = new FightScene(seed);
        scene.Player(new Vector3(0f, 0f, 6f), out _);
        var ai = scene.Enemy(kind, Vector3.Zero, 0f, out var weapon);
        var animator = ai.Animator!;
        // Without a pose driver nothing consumes the trigger, so the test sees when it was raised.
        animator.Driver = null;

        float? poseRaised = null;
        float? poseLowered = null;
        var stateDuringAttack = new HashSet<int>();
        // At 64 frames a second, 400 frames give the cycle 6.25 s to finish; the loop ends early
        // once the pose is lowered.
        for (var frame = 0; frame < 400 && poseLowered is null; frame++)
        {
            // Read before the step, so the checks below can show that the trigger went up in the
            // same frame as the pose and not earlier.
            var triggerBefore = animator.IsTriggerSet(EnemyAnimState.AttackTrigger);
            scene.Host.Step(FightScene.Frame);
            var state = animator.GetInteger(EnemyAnimState.Parameter);
            if (poseRaised is null && state == EnemyAnimState.Attack)
            {
                poseRaised = scene.GameTime;
                Assert.False(triggerBefore);
                Assert.True(animator.IsTriggerSet(EnemyAnimState.AttackTrigger));
                Assert.Empty(weapon.FireTimes);
            }
            else if (poseRaised is not null)
            {
                // The state is added before the test for lowering, so the final Idle lands in the
                // set too. That is why the expected set holds Idle as well as Attack; any other
                // state in between would show up as an extra entry.
                stateDuringAttack.Add(state);
                if (state != EnemyAnimState.Attack)
                {
                    poseLowered = scene.GameTime;
                    Assert.Equal(EnemyAnimState.Idle, state);
                }
            }
        }

        Assert.NotNull(poseRaised);
        Assert.NotNull(poseLowered);
        var fired = Assert.Single(weapon.FireTimes);
        // The gun fires in the first frame at or after the shoot delay.
        Assert.InRange(fired - poseRaised!.Value, ai.ShootDelay, ai.ShootDelay + FightScene.Frame);
        // Then the shoot delay plus a pause between the shot duration and 0.75 s more.
        var pause = poseLowered!.Value - fired;
        // The extra frame at the upper end is needed because the end of a wait is only noticed at
        // the next frame.
        Assert.InRange(pause, ai.ShootDelay + ai.ShotDuration, ai.ShootDelay + ai.ShotDuration + 0.75f + FightScene.Frame);
        // Nothing but the attack pose shows between raising and lowering.
        Assert.Equal(new[] { EnemyAnimState.Idle, EnemyAnimState.Attack }, stateDuringAttack.Order().ToArray());
    }

    [Fact]
    public void Attack_PauseLength_IsDrawnFromTheSeededGenerator()
    {
        // Each call builds its own world from the seed and returns the time from the first shot to
        // the end of that attack. Nothing carries over between calls, so equal seeds must give
        // exactly equal times.
        static float Pause(int seed)
        {
            using var scene = new FightScene(seed);
            scene.Player(new Vector3(0f, 0f, 6f), out _);
            var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out var weapon);
            Assert.True(scene.Host.RunUntil(() => weapon.FireTimes.Count == 1, 300, FightScene.Frame));
            var fired = weapon.FireTimes[0];
            Assert.True(scene.Host.RunUntil(() => !ai.IsAttacking, 300, FightScene.Frame));
            return scene.GameTime - fired;
        }

        Assert.Equal(Pause(5), Pause(5));
        // Pauses end on whole frames, so two seeds may well give the same length; it is enough
        // that the four are not all equal.
        var pauses = new HashSet<float> { Pause(1), Pause(2), Pause(3), Pause(4) };
        Assert.True(pauses.Count > 1, "the pause after a shot never varied between seeds");
    }

    [Theory]
    [InlineData(9f, 8f, false)]
    [InlineData(6f, 10f, true)]
    public void Attack_StartsOnlyWithinShootingRange(float distance, float shootRange, bool attacks)
    {
        using var scene = new FightScene();
        scene.Player(new Vector3(0f, 0f, distance), out _);
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out var weapon);
        ai.ShootRange = shootRange;
        // Standing still keeps the distance as given; an enemy that could run might close the gap
        // from 9 to the range of 8 and fire after all.
        ai.RunSpeed = 0f;
        scene.Host.RunSeconds(2f, FightScene.Frame);
        // The target must be seen in both rows, so that a missing shot is down to range and not to
        // sight.
        Assert.True(ai.TargetVisible);
        Assert.Equal(attacks, weapon.FireTimes.Count > 0);
    }

    [Fact]
    public void AttackAfterAttack_StartsNoNewRoutine_AndAllocatesNothing()
    {
        using var scene = new FightScene();
        scene.Player(new Vector3(0f, 0f, 6f), out _);
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out var recorder);
        var gun = ai.GameObject.AddComponent<CountingWeapon>();
        // The RecordingWeapon's list would allocate as it grows, so it is replaced before the
        // first frame; its empty list later proves that it never fired.
        ai.Weapon = gun;
        ai.RunSpeed = 0f;
        scene.Host.RunSeconds(3f, FightScene.Frame);
        var attacks = ai.AttackCount;
        var routines = scene.Host.World.RunningRoutineCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunSeconds(8f, FightScene.Frame);
        // Read before any assertion, since the interpolated messages below allocate strings on
        // this same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(recorder.FireTimes);
        Assert.True(ai.AttackCount - attacks >= 4, $"only {ai.AttackCount - attacks} attacks");
        // The last attack may have started without having fired yet, so shots can trail attacks by
        // one but never lead them.
        Assert.InRange(gun.Shots, ai.AttackCount - 1, ai.AttackCount);
        Assert.Equal(routines, scene.Host.World.RunningRoutineCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AttacksAfterTheCharacterWasPutAwayAndBroughtBack_ReuseItsRoutine_AndAllocateNothing()
    {
        using var scene = new FightScene();
        scene.Player(new Vector3(0f, 0f, 6f), out _);
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        var gun = ai.GameObject.AddComponent<CountingWeapon>();
        ai.Weapon = gun;
        ai.RunSpeed = 0f;
        scene.Host.RunSeconds(3f, FightScene.Frame);
        Assert.True(ai.AttackCount > 0);

        // Away (as a pooled character waits between lives) in the middle of an attack, then back; twice,
        // the first time running the code of a return for the first time, the second time measured.
        for (var life = 0; life < 2; life++)
        {
            ai.GameObject.SetActive(false);
            scene.Host.RunSeconds(1f, FightScene.Frame);
            ai.GameObject.SetActive(true);
            // Counts are taken afresh after each return, so the checks below cover this life
            // alone.
            var attacks = ai.AttackCount;
            var shots = gun.Shots;
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.RunSeconds(6f, FightScene.Frame);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(ai.AttackCount - attacks >= 3, $"only {ai.AttackCount - attacks} attacks after coming back");
            // Shots again trail attacks by at most one. The upper bound also guards against a
            // left-over shot from the attack that was cut off.
            Assert.InRange(gun.Shots - shots, ai.AttackCount - attacks - 1, ai.AttackCount - attacks);
            if (life == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    /// <summary>A gun that only counts its shots, so counting allocates nothing.</summary>
    private sealed class CountingWeapon : Component, IEnemyWeapon
    {
        public int Shots { get; private set; }

        public void Fire() => Shots++;
    }
}
