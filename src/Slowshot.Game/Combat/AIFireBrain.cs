using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// A scripted gun (a mounted gun, a shooter placed in the scene): once started it fires pooled
/// bullets along its muzzle's forward in timed bursts with the enemy gun's spread, each with a muzzle
/// particle and a pooled shot sound, and stops after a random number of burst sequences. It does not
/// aim by itself. All its waits are in game time.
/// </summary>
public sealed class AIFireBrain : Component, IPooledReset
{
    public float burstWait;
    public float fireRate = 0.1f;
    public float Error = 1f;
    public float _additionalError = 0.1f;
    public float _errorMultiplier = 0.1f;
    public int minBurstSequences = 1;
    public int maxBursetSequences = 2;
    public float FireTime = 5f;
    public float burstEndwait = 2f;
    public float bulletForce = 300f;
    public float reloadTime = 1f;
    public Transform? rayDirection;
    public bool isContinuousFiring;
    public Vector3 aimOffset;
    public ParticleBurst? shootParticle;
    public AudioSource? shootSound;
    public bool isFiringNow;
    public ImpactsPoolManager? impactsSpawnnerManager;
    public Coroutine? burstSequencesRoutine;
    public bool executingFireSequence;

    /// <summary>
    /// The damage each of its bullets deals. Pooled bullets are shared by every shooter of the scene,
    /// so the brain sets its own rather than fire with whatever the copy's last shooter left in it.
    /// </summary>
    public float bodyHitdamage = 5f;

    private readonly WaitForSeconds[] _waits = [new(0f), new(0f), new(0f)];
    private Coroutine? _routine;

    /// <summary>Bullets fired since the brain was made.</summary>
    public int BulletsFired { get; private set; }

    /// <summary>Starts firing: the burst sequences run from now.</summary>
    public void StartFiring()
    {
        isFiringNow = true;
        StartSequences();
    }

    /// <summary>Stops the running sequences. The routine's handle is kept, so nothing restarts them by itself.</summary>
    public void ExitSequences()
    {
        if (burstSequencesRoutine is not null)
        {
            StopCoroutine(burstSequencesRoutine);
            executingFireSequence = false;
        }
    }

    /// <summary>Scene bindings may name it; the brain's firing is started by <see cref="StartFiring"/> alone, so it leaves everything as it is.</summary>
    public void DelayedFiringSequence()
    {
    }

    protected override void Start()
    {
        impactsSpawnnerManager = ImpactsPoolManager.instance;
        // Made before the first frame, so that even the first burst allocates nothing.
        _routine ??= PrepareCoroutine(new FireSequences(this));
    }

    protected override void Update()
    {
        if (executingFireSequence && burstSequencesRoutine is null)
        {
            StartSequences();
        }
    }

    /// <summary>
    /// Runs the fire routine from its beginning and keeps its handle. Each burst would otherwise make a
    /// new routine; the brain keeps its last one and runs it again once it has ended, so firing
    /// allocates nothing. A second start while one still runs gets its own.
    /// </summary>
    private void StartSequences()
    {
        burstSequencesRoutine = RestartCoroutine(ref _routine);
    }

    /// <summary>
    /// The fire routine as steps that can go back to their beginning, so one handle serves every burst:
    /// draw the number of sequences; each sequence waits the burst wait, then fires a bullet every fire
    /// interval until the fire time is spent; a continuous brain rests the burst-end wait between
    /// sequences and, past the last, clears its flags. A brain that is not continuous ends after its
    /// first burst with its flags as they are.
    /// </summary>
    private sealed class FireSequences(AIFireBrain brain) : RoutineSteps
    {
        public override RoutineSteps Another() => new FireSequences(brain);

        private const int Begin = 0;
        private const int SequenceStart = 1;
        private const int BurstLoop = 2;
        private const int Fire = 3;
        private const int NextSequence = 4;

        private float _fireTime;
        private int _sequences;
        private int _current;

        public override bool MoveNext()
        {
            while (true)
            {
                switch (Step)
                {
                    case Begin:
                        _fireTime = 0f;
                        _sequences = GameRandom.Range(brain.minBurstSequences, brain.maxBursetSequences);
                        _current = 1;
                        Step = SequenceStart;
                        break;
                    case SequenceStart:
                        if (_sequences < _current)
                        {
                            brain.isFiringNow = false;
                            brain.executingFireSequence = false;
                            return End();
                        }
                        brain.executingFireSequence = true;
                        return Yield(brain.Wait(0, brain.burstWait), BurstLoop);
                    case BurstLoop:
                        if (_fireTime <= brain.FireTime)
                        {
                            return Yield(brain.Wait(1, brain.fireRate), Fire);
                        }
                        if (!brain.isContinuousFiring)
                        {
                            return End();
                        }
                        if (_current < _sequences)
                        {
                            return Yield(brain.Wait(2, brain.burstEndwait), NextSequence);
                        }
                        Step = NextSequence;
                        break;
                    case Fire:
                        brain.FireOneBullet();
                        _fireTime += brain.fireRate;
                        brain.PlayShotEffects();
                        Step = BurstLoop;
                        break;
                    case NextSequence:
                        _fireTime = 0f;
                        _current++;
                        Step = SequenceStart;
                        break;
                    default:
                        return false;
                }
            }
        }
    }

    private void FireOneBullet()
    {
        var pools = impactsSpawnnerManager ?? ImpactsPoolManager.instance;
        var muzzle = rayDirection ?? Transform;
        var bullet = pools?.GetPrefab((int)ImpactObjects.SpawnBullet);
        if (bullet is null)
        {
            return;
        }
        if (bullet.GetComponent<Projectile>() is { } projectile)
        {
            projectile.damageSender = muzzle.GameObject;
            projectile.Speed = bulletForce;
            projectile.bodyHitdamage = bodyHitdamage;
        }
        bullet.Transform.SetPositionAndRotation(muzzle.Position, Mathf.LookRotation(calculateRaycastDirection(muzzle)));
        bullet.Transform.Rotate(aimOffset);
        bullet.SetActive(true);
        if (bullet.GetComponent<Projectile>() is { } flying)
        {
            flying.Distance = 500f;
            flying.Direction = bullet.Transform.Forward;
        }
        BulletsFired++;
    }

    private void PlayShotEffects()
    {
        shootParticle?.Play();
        var pools = impactsSpawnnerManager ?? ImpactsPoolManager.instance;
        var emitter = pools?.GetPrefab((int)ImpactObjects.AudioSources);
        if (emitter is null)
        {
            return;
        }
        emitter.SetActive(true);
        emitter.Transform.Position = Transform.Position;
        if (emitter.GetComponent<AudioSource>() is { } source)
        {
            source.Clip = shootSound?.Clip;
            source.Play();
        }
    }

    private Vector3 calculateRaycastDirection(Transform muzzle) =>
        BulletSpread.Calculate(muzzle.Forward, Error, _additionalError, _errorMultiplier);

    /// <summary>A wait of game seconds, one per slot, made with the brain and reused with each new length.</summary>
    private WaitForSeconds Wait(int slot, float seconds)
    {
        var wait = _waits[slot];
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>The brain as the template left it, for a pooled character's next life.</summary>
    private (float Error, float BodyHitDamage)? _built;

    protected override void Awake()
    {
        _built = (Error, bodyHitdamage);
        // A pooled character wakes while its level loads: its fire routine is made then, not in play.
        _routine ??= PrepareCoroutine(new FireSequences(this));
    }

    /// <summary>Not firing, nothing fired, on the template's spread and damage (the difficulty sets them again).</summary>
    void IPooledReset.OnReturnedToPool()
    {
        ExitSequences();
        burstSequencesRoutine = null;
        isFiringNow = false;
        executingFireSequence = false;
        BulletsFired = 0;
        impactsSpawnnerManager = null;
        if (_built is { } b)
        {
            (Error, bodyHitdamage) = b;
        }
    }
}
