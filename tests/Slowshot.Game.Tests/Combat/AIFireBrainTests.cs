/*
 * Exercises the firing routine of AIFireBrain: its timing, its flags, its coroutine handle and the
 * bullets it takes from the pool. Brain builds a gun with a muzzle in the shared CombatScene, a
 * test calls StartFiring, and the host is stepped in frames of 1/64 s while BulletsFired is
 * watched. With the values used here a sequence is a burst wait of 0.5 s followed by bullets 0.1 s
 * apart for as long as FireTime allows. The tests step the scene once after building the brain and
 * before they start firing.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Combat;

public sealed class AIFireBrainTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance of the class for each test case, so cases share no
    /// world, pool or clock. Dispose then closes that world.
    /// </summary>
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private AIFireBrain Brain(Vector3 at, bool continuous = false)
    {
        var go = new GameObject("Mounted gun");
        go.Transform.Position = at;
        var muzzle = new GameObject("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var brain = go.AddComponent<AIFireBrain>();
        // Shots leave from this child, half a unit ahead of the gun, and follow its forward axis.
        // The gun is not rotated, so they fly along +Z.
        brain.rayDirection = muzzle.Transform;
        brain.burstWait = 0.5f;
        brain.isContinuousFiring = continuous;
        brain.shootParticle = muzzle.AddComponent<ParticleBurst>();
        brain.shootSound = go.AddComponent<AudioSource>();
        brain.shootSound.Clip = Slowshot.FirstPerson.SynthClips.RifleShot;
        return brain;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Defaults_RunOneSequenceOf51Bullets_FireRateApart_ThenTheRoutineEnds(bool continuous)
    {
        var brain = Brain(new Vector3(0f, 1f, 0f), continuous);
        _scene.Step();
        var times = new List<float>();
        brain.StartFiring();
        Assert.True(brain.isFiringNow);
        Assert.True(brain.executingFireSequence);
        var count = 0;
        // Polls once per frame and notes the time when the count has changed. A frame lasts about
        // 0.016 s and bullets are 0.1 s apart, so two bullets do not fall between two looks.
        _scene.Host.RunUntil(() =>
        {
            if (brain.BulletsFired != count)
            {
                count = brain.BulletsFired;
                times.Add(_scene.GameTime);
            }
            return _scene.GameTime > 12f;
        }, 2000, CombatScene.Frame);
        // The full 51 bullets are done by about 5.6 s: 0.6 s to the first and 50 gaps of 0.1 s.
        // Running on to 12 s shows that no second sequence follows.
        Assert.Equal(51, brain.BulletsFired);
        Assert.Equal(51, brain.shootParticle!.PlayCount);
        // Burst wait of 0.5 s plus one interval of 0.1 s. The two frames of slack cover the step
        // taken before firing began and the wait for the next frame.
        Assert.InRange(times[0], 0.6f, 0.6f + (2 * CombatScene.Frame));
        for (var i = 1; i < times.Count; i++)
        {
            // Each bullet leaves on the first frame after it is due; the beat itself does not drift.
            Assert.InRange(times[i] - times[i - 1], 0.1f - CombatScene.Frame - 1e-4f, 0.1f + CombatScene.Frame + 1e-4f);
        }
        // Catches drift that the loose check on single gaps would let through. If each 0.1 s wait
        // were rounded up to 7 whole frames, 50 gaps would take about 5.47 s instead of 5 s.
        Assert.InRange(times[^1] - times[0], 5f - CombatScene.Frame - 1e-3f, 5f + CombatScene.Frame + 1e-3f);
        // Ended: continuous firing ends through the sequence count, which clears the flags.
        Assert.Equal(!continuous, brain.isFiringNow);
        // Only the continuous brain comes out with its flags cleared. The other keeps both set
        // after its last bullet, while the handle stays non-null in both cases.
        Assert.Equal(!continuous, brain.executingFireSequence);
        Assert.NotNull(brain.burstSequencesRoutine);
    }

    [Fact]
    public void TwoSequences_PauseForTheBurstEndWaitBetween()
    {
        var brain = Brain(new Vector3(0f, 1f, 0f), continuous: true);
        brain.minBurstSequences = 2;
        brain.maxBursetSequences = 3;
        brain.FireTime = 0.45f;
        _scene.Step();
        brain.StartFiring();
        var times = new List<float>();
        var count = 0;
        _scene.Host.RunUntil(() =>
        {
            if (brain.BulletsFired != count)
            {
                count = brain.BulletsFired;
                times.Add(_scene.GameTime);
            }
            return !brain.isFiringNow;
        }, 2000, CombatScene.Frame);
        // A FireTime of 0.45 s gives five bullets, so ten mean exactly two sequences. Index 4 is
        // then the last bullet of the first and index 5 the first of the second.
        Assert.Equal(10, times.Count);
        // Burst end wait, then the next sequence's burst wait, then one fire interval.
        Assert.InRange(times[5] - times[4], 2f + 0.5f + 0.1f - CombatScene.Frame, 2.6f + (3 * CombatScene.Frame));
    }

    [Fact]
    public void ExitSequences_StopsTheRoutine_AndKeepsItsHandleSoItDoesNotRestart()
    {
        var brain = Brain(new Vector3(0f, 1f, 0f));
        _scene.Step();
        brain.StartFiring();
        _scene.Host.RunUntil(() => brain.BulletsFired >= 5, 200, CombatScene.Frame);
        brain.ExitSequences();
        var fired = brain.BulletsFired;
        // Longer than the 5.6 s a whole default sequence takes, so a routine that was still
        // running or had been started again would have added bullets.
        _scene.Host.RunSeconds(6f, CombatScene.Frame);
        Assert.Equal(fired, brain.BulletsFired);
        Assert.False(brain.executingFireSequence);
        Assert.NotNull(brain.burstSequencesRoutine);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryBurst_RunsOnTheBrainsOneHandle_FromTheStart_WithoutAllocating(bool stoppedMidway)
    {
        var brain = Brain(new Vector3(0f, 1f, 0f));
        // Short enough for three bullets per burst, which gives the count expected at the end of
        // an undisturbed round.
        brain.FireTime = 0.25f;
        _scene.Step();
        Coroutine? handle = null;
        for (var round = 0; round < 3; round++)
        {
            var fired = brain.BulletsFired;
            // Measures StartFiring alone, on this thread. The first round must be free of
            // allocations too, so the routine's objects have to exist before firing starts.
            var before = GC.GetAllocatedBytesForCurrentThread();
            brain.StartFiring();
            var after = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(0, after - before);
            // Kept from the first round and compared in the later ones, which proves that the same
            // coroutine object is rewound and used again.
            handle ??= brain.burstSequencesRoutine;
            Assert.NotNull(handle);
            Assert.Same(handle, brain.burstSequencesRoutine);
            Assert.True(brain.executingFireSequence);
            // From the start: the burst wait comes first, then bullets 0.1 s apart.
            _scene.Host.RunSeconds(0.45f, CombatScene.Frame);
            Assert.Equal(fired, brain.BulletsFired);
            if (stoppedMidway)
            {
                _scene.Host.RunUntil(() => brain.BulletsFired > fired, 200, CombatScene.Frame);
                brain.ExitSequences();
            }
            else
            {
                _scene.Host.RunUntil(() => handle.IsDone, 200, CombatScene.Frame);
            }
            Assert.True(handle.IsDone);
            // A stopped round ends after its first bullet and a full one after three. The next
            // round takes its own starting count, so leftovers from a stopped burst would show up
            // there.
            Assert.Equal(fired + (stoppedMidway ? 1 : 3), brain.BulletsFired);
        }
    }

    [Fact]
    public void SequenceFlagWithoutARoutine_StartsOneFromThePerFrameStep()
    {
        var brain = Brain(new Vector3(0f, 1f, 0f));
        _scene.Step();
        // Sets the flag without calling StartFiring, so the only thing that can create the routine
        // is the brain's own step in the next frame.
        brain.executingFireSequence = true;
        _scene.Step();
        Assert.NotNull(brain.burstSequencesRoutine);
        _scene.Host.RunSeconds(1f, CombatScene.Frame);
        Assert.True(brain.BulletsFired > 0);
    }

    [Fact]
    public void Bullet_LeavesAlongTheMuzzleWithinTheSpread_AtTheBrainsSpeedAndDamage_WithAPooledShotSound()
    {
        var brain = Brain(new Vector3(2f, 1f, -3f));
        brain.bodyHitdamage = 3f;
        _scene.Step();
        var bullets = _scene.Pools!.objRegistry[(int)ImpactObjects.SpawnBullet];
        var emitters = _scene.Pools.objRegistry[(int)ImpactObjects.AudioSources];
        brain.StartFiring();
        _scene.Host.RunUntil(() => brain.BulletsFired == 1, 200, CombatScene.Frame);
        // Index 0 is the first copy the ring hands out, and this is the first bullet taken in this
        // scene.
        var bullet = bullets.pooledCopies[0].GetComponent<Projectile>()!;
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.Equal(300f, bullet.Speed);
        Assert.Equal(3f, bullet.bodyHitdamage);
        Assert.Same(brain.rayDirection!.GameObject, bullet.damageSender);
        Assert.Equal(bullet.Transform.Forward, bullet.Direction);
        // The spread is a full width, so half of it lies on either side of the muzzle axis. The
        // square root of 2 allows for the corner where both axes are at their limit: 2 degrees on
        // each gives about 2.83.
        var halfSpread = (brain._additionalError + (brain.Error * brain._errorMultiplier)) / 2f;
        Assert.True(Mathf.Angle(brain.rayDirection.Forward, bullet.Transform.Forward) <= (halfSpread * MathF.Sqrt(2f)) + 1e-3f);
        // The bullet's own launch sound takes an emitter too; the brain's shot sound is the last one, at the brain.
        var shot = emitters.pooledCopies[emitters.nextIndex - 1];
        Assert.Equal(brain.Transform.Position, shot.Transform.Position);
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Same(brain.shootSound!.Clip, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void BulletsOfASecondRingCycle_StillFlyTheirFullLifetime()
    {
        var brain = Brain(new Vector3(0f, 1f, 0f));
        brain.FireTime = 10f;
        _scene.Step();
        var bullets = _scene.Pools!.objRegistry[(int)ImpactObjects.SpawnBullet];
        brain.StartFiring();
        // One bullet more than the pool holds, so the ring has wrapped and copy 0 is in its second
        // flight.
        _scene.Host.RunUntil(() => brain.BulletsFired == bullets.pooledCopies.Count + 1, 4000, CombatScene.Frame);
        var reused = bullets.pooledCopies[0].GetComponent<Projectile>()!;
        _scene.Step();
        Assert.True(reused.GameObject.ActiveSelf);
        var z = reused.Transform.Position.Z;
        _scene.Step(5);
        Assert.True(reused.GameObject.ActiveSelf);
        // At 300 units per second five frames cover about 23.4 units. A copy still carrying the
        // age of its first flight would have been switched off before that.
        Assert.True(reused.Transform.Position.Z > z + 20f);
    }
}
