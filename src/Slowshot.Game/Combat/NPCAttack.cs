using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// The gun of an armed character, on the same object as its <see cref="EnemyAI"/>. The AI's attack
/// calls <see cref="Fire"/> once; the rest of the burst comes from the per-frame step, one shot every
/// <see cref="fireRate"/> seconds while the target is still the player, the player's lean object or a
/// living character. A shot is an instant ray towards a point near where the target was last seen, or
/// a pooled bullet that flies. The gun also blends the character's aim solver in while the target is
/// in range and in sight, and shows the muzzle flash for the first third of each shot's interval.
/// </summary>
public sealed class NPCAttack : Component, IEnemyWeapon, IPooledReset
{
    /// <summary>Within this distance of where the target was seen, a shot goes exactly there.</summary>
    public const float PointBlankDistance = 2.5f;

    /// <summary>The share of <see cref="fireRate"/> the muzzle flash shows after each shot.</summary>
    public const float MuzzleFlashShare = 0.33f;

    /// <summary>The least aim error, in metres per axis, of a gun whose error grows with distance.</summary>
    public const float MinimumInaccuracy = 0.15f;

    public const int PropsLayer = FirstPersonLayers.World;
    public const int PlayerLayer = FirstPersonLayers.PlayerBody;
    public const int CharactersLayer = FirstPersonLayers.EnemyBodyParts;
    public const int LeanLayer = FirstPersonLayers.LeanCollider;

    public EnemyAI? AIComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public PlayerMovement? FPSWalker;
    public GameObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 100f;
    public float inaccuracy = 0.5f;

    /// <summary>
    /// When above 0, each shot's <see cref="inaccuracy"/> is this many metres per metre of distance to
    /// where the target was seen (never below <see cref="MinimumInaccuracy"/>), so a far target is
    /// harder to hit than a near one; 0 keeps the fixed <see cref="inaccuracy"/>.
    /// </summary>
    public float inaccuracyPerMetre;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public bool isMeleeAttack;
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public RaycastHit[] hits = new RaycastHit[16];
    /// <summary>How many entries of <see cref="hits"/> the last shot's ray cast filled.</summary>
    public int hitCount;
    public bool hitObject;
    public MeshRenderer? muzzleFlash;
    public ParticleBurst? customMuzzleFlash;
    public Transform? muzzleFlashTransform;
    public bool useRaycast;
    public GameObject? bulletDirection;
    public float bulletForce = 120f;
    public float Error = 1f;
    public float _additionalError = 0.1f;
    public float _errorMultiplier = 0.1f;
    public Vector3 aimOffset;
    public AudioClip? firesnd;
    public float fireVolume;
    public float fireFxRandPitch = 0.86f;
    public AudioSource? aSource;
    public bool useIk;
    public AimSolver? AimIKComponent;
    public float IKAimHeight = 1f;
    public float smoothIKShiftSpeed = 1e-4f;
    public float minTargetDistanceForIK = 1f;
    public float shootStartTime;
    public GameObject? AIMIK;
    public float IKSolverValue;
    public bool enableIK;
    public float distance;

    /// <summary>Starts one shot if the gun may shoot now. The AI's attack calls it once per attack.</summary>
    public void Fire()
    {
        if (AIComponent is not { } ai)
        {
            return;
        }
        if (ai.Animator is { } animator && animator.GetInteger(EnemyAnimState.Parameter) == EnemyAnimState.Run)
        {
            return;
        }
        if (reloading)
        {
            shooting = false;
            return;
        }
        if (!shooting)
        {
            FireOneShot(ai);
            shootStartTime = Time.GameTime;
            shooting = true;
            doneShooting = false;
        }
        else if (shootStartTime + fireRate < Time.GameTime)
        {
            shooting = false;
        }
    }

    /// <summary>Launches one pooled bullet from <see cref="bulletDirection"/>.</summary>
    public void SpawnBullet()
    {
        AIComponent?.Animator?.SetTrigger(EnemyAnimState.AttackTrigger);
        var pools = ImpactsPoolManager.instance;
        if (pools is null || bulletDirection is not { IsDestroyed: false } muzzle)
        {
            return;
        }
        var bullet = pools.GetPrefab((int)ImpactObjects.SpawnBullet);
        if (bullet?.GetComponent<Projectile>() is not { } projectile)
        {
            return;
        }
        projectile.damageSender = muzzle;
        projectile.Speed = bulletForce;
        projectile.bodyHitdamage = damage;
        // Placed and turned before it wakes, so its launch sound and its first step start at the muzzle.
        bullet.Transform.SetPositionAndRotation(muzzle.Transform.Position, Mathf.LookRotation(calculateRaycastDirection()));
        bullet.Transform.Rotate(aimOffset);
        bullet.SetActive(true);
        projectile.Distance = 500f;
    }

    /// <summary>The gun as the template left it, for a pooled character's next life.</summary>
    private NPCAttack? _built;

    protected override void Awake()
    {
        _built = (NPCAttack)MemberwiseClone();
        // One aim point per gun, made as the gun wakes and kept over re-activations of a pooled character.
        AIMIK = new GameObject($"{Name} AIMIK");
    }

    /// <summary>Every setting and every count back as the template left them; the hit buffer and the aim point are kept.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (_built is not { } b)
        {
            return;
        }
        AIComponent = b.AIComponent;
        WeaponEffectsComponent = b.WeaponEffectsComponent;
        FPSWalker = b.FPSWalker;
        playerObj = b.playerObj;
        myTransform = b.myTransform;
        targetPos = b.targetPos;
        range = b.range;
        inaccuracy = b.inaccuracy;
        inaccuracyPerMetre = b.inaccuracyPerMetre;
        fireRate = b.fireRate;
        burstShots = b.burstShots;
        randomShots = b.randomShots;
        force = b.force;
        damage = b.damage;
        isMeleeAttack = b.isMeleeAttack;
        damageAmt = b.damageAmt;
        doneShooting = b.doneShooting;
        shotsFired = b.shotsFired;
        randBurstState = b.randBurstState;
        randShotsAmt = b.randShotsAmt;
        shooting = b.shooting;
        reloading = b.reloading;
        mFlashState = b.mFlashState;
        rayOrigin = b.rayOrigin;
        targetDir = b.targetDir;
        hitCount = b.hitCount;
        hitObject = b.hitObject;
        muzzleFlash = b.muzzleFlash;
        customMuzzleFlash = b.customMuzzleFlash;
        muzzleFlashTransform = b.muzzleFlashTransform;
        useRaycast = b.useRaycast;
        bulletDirection = b.bulletDirection;
        bulletForce = b.bulletForce;
        Error = b.Error;
        _additionalError = b._additionalError;
        _errorMultiplier = b._errorMultiplier;
        aimOffset = b.aimOffset;
        firesnd = b.firesnd;
        fireVolume = b.fireVolume;
        fireFxRandPitch = b.fireFxRandPitch;
        aSource = b.aSource;
        useIk = b.useIk;
        AimIKComponent = b.AimIKComponent;
        IKAimHeight = b.IKAimHeight;
        smoothIKShiftSpeed = b.smoothIKShiftSpeed;
        minTargetDistanceForIK = b.minTargetDistanceForIK;
        shootStartTime = b.shootStartTime;
        IKSolverValue = b.IKSolverValue;
        enableIK = b.enableIK;
        distance = b.distance;
    }

    protected override void OnEnable()
    {
        AimIKComponent = GetComponent<AimSolver>();
        myTransform = Transform;
        if (muzzleFlash is not null)
        {
            muzzleFlashTransform = muzzleFlash.Transform;
        }
        AIComponent = GetComponent<EnemyAI>();
        FindPlayer();
        aSource = GetComponent<AudioSource>();
        shootStartTime = fireRate * -2f;
        // Made again only if something destroyed it.
        if (AIMIK is not { IsDestroyed: false })
        {
            AIMIK = new GameObject($"{Name} AIMIK");
        }
    }

    protected override void OnDestroy()
    {
        if (AIMIK is { IsDestroyed: false } aim)
        {
            Destroy(aim);
        }
    }

    protected override void Update()
    {
        if (AIComponent is not { } ai)
        {
            return;
        }
        if (AimIKComponent is { } solver)
        {
            solver.Enabled = minTargetDistanceForIK <= distance;
            var target = ai.Target;
            if (target is not null)
            {
                if (ai.Player is { } player && target == player.Transform)
                {
                    IKAimHeight = 0.5f;
                }
                if (AIMIK is { } aim)
                {
                    aim.Transform.Position = target.Position + (Vector3.UnitY * IKAimHeight);
                    solver.Target = aim.Transform;
                }
                distance = Vector3.Distance(myTransform!.Position, target.Position);
            }
            enableIK = distance < ai.ShootRange && ai.TargetVisible;
            IKSolverValue = Mathf.Clamp01(IKSolverValue + (enableIK ? smoothIKShiftSpeed : -5f * smoothIKShiftSpeed));
            solver.PositionWeight = IKSolverValue;
        }
        // "shooting" means a shot left less than fireRate ago, with or without an aim solver.
        if (Time.GameTime > shootStartTime + fireRate)
        {
            shooting = false;
        }
        if (ai.Receiver is { HitPoints: <= 0 })
        {
            return;
        }
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && TargetStillInReach(ai))
        {
            Fire();
            if (!randBurstState)
            {
                randShotsAmt = GameRandom.Range(0, randomShots);
                randBurstState = true;
            }
        }
        else
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
        }
    }

    protected override void LateUpdate()
    {
        if (muzzleFlash is null)
        {
            return;
        }
        if (Time.GameTime - shootStartTime < fireRate * MuzzleFlashShare)
        {
            if (mFlashState)
            {
                muzzleFlash.Enabled = true;
                mFlashState = false;
            }
        }
        else if (!mFlashState)
        {
            muzzleFlash.Enabled = false;
        }
    }

    private static bool TargetStillInReach(EnemyAI ai)
    {
        var target = ai.Target;
        if (target is null)
        {
            return false;
        }
        if (ai.Player is { } player && (target == player.Transform || target == player.LeanObject))
        {
            return true;
        }
        return ai.TargetAI is { Enabled: true };
    }

    /// <summary>The player's weapon effects (tracers and impacts) and movement (the stance), as the scene has them.</summary>
    private void FindPlayer()
    {
        var target = AIComponent?.Player;
        var player = target?.GetComponent<FirstPersonPlayer>();
        WeaponEffectsComponent = player?.WeaponEffects ?? player?.WeaponObject?.GetComponent<WeaponEffects>();
        var control = Camera.Main?.GetComponent<PlayerCameraControl>();
        playerObj = control?.PlayerObject ?? target?.GameObject;
        FPSWalker = playerObj?.GetComponent<PlayerMovement>();
    }

    private void FireOneShot(EnemyAI ai)
    {
        if (playerObj is not { IsDestroyed: false } && ai.Player is not null)
        {
            // The player came into the scene after this gun woke.
            FindPlayer();
        }
        if (!useRaycast)
        {
            if (ai.TargetVisible)
            {
                SpawnBullet();
            }
        }
        else
        {
            ShootRay(ai);
        }
        if (aSource is { } source)
        {
            source.Clip = firesnd;
            source.Pitch = GameRandom.Range(fireFxRandPitch, 1f);
            if (source.Volume > 0f && firesnd is not null && source.IsActiveAndEnabled)
            {
                source.PlayOneShot(firesnd, fireVolume);
            }
        }
        customMuzzleFlash?.Play();
        shotsFired++;
        mFlashState = true;
        Enabled = true;
    }

    private void ShootRay(EnemyAI ai)
    {
        var seen = ai.LastVisibleTargetPosition;
        var d = Vector3.Distance(myTransform!.Position, seen);
        var near = d <= PointBlankDistance;
        if (inaccuracyPerMetre > 0f)
        {
            inaccuracy = MathF.Max(MinimumInaccuracy, inaccuracyPerMetre * d);
        }
        if (near)
        {
            targetPos = seen;
        }
        else if (ai.TargetAI is not null || IsPlayerLow(ai))
        {
            targetPos = seen + RandomError();
        }
        else
        {
            var up = ai.Player?.Transform.Up ?? Vector3.UnitY;
            targetPos = seen + RandomError() + (up * ai.TargetEyeHeight);
        }
        rayOrigin = myTransform.Position + new Vector3(0f, ai.EyeHeight, 0f);
        targetDir = Mathf.NormalizedOrZero(targetPos - rayOrigin);
        if (muzzleFlashTransform is not null)
        {
            WeaponEffectsComponent?.BulletTracer(targetDir, muzzleFlashTransform.Position, -3f, 0f, false);
        }
        hitObject = false;
        hitCount = 0;
        if (targetDir == Vector3.Zero)
        {
            return;
        }
        hitCount = Physics.RaycastNonAlloc(rayOrigin, targetDir, hits, Vector3.Distance(rayOrigin, targetPos), ai.SightMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < hitCount; i++)
        {
            if (hits[i].Transform is { } struck && !struck.IsChildOf(myTransform))
            {
                hitObject = true;
                Strike(hits[i]);
                return;
            }
        }
    }

    private bool IsPlayerLow(EnemyAI ai) => FPSWalker is { } walker ? walker.IsCrouchedOrProne : ai.Player is { IsCrouchedOrProne: true };

    private Vector3 RandomError()
    {
        var x = GameRandom.Range(-inaccuracy, inaccuracy);
        var y = GameRandom.Range(-inaccuracy, inaccuracy);
        var z = GameRandom.Range(-inaccuracy, inaccuracy);
        return new Vector3(x, y, z);
    }

    /// <summary>What one instant shot does to what it struck first: push, impact, damage by layer.</summary>
    private void Strike(in RaycastHit struck)
    {
        if (struck.Rigidbody is { } body && Time.FixedDeltaTime > 0f)
        {
            body.AddForceAtPosition(force * targetDir / (Time.FixedDeltaTime * 100f), struck.Point);
        }
        if (struck.Collider is not { } collider)
        {
            return;
        }
        var layer = collider.GameObject.Layer;
        if (layer != LeanLayer && layer != PlayerLayer)
        {
            WeaponEffectsComponent?.ImpactEffects(collider, struck.Point, true, isMeleeAttack, struck.Normal);
        }
        damageAmt = GameRandom.Range(damage, 2f * damage);
        switch (layer)
        {
            case PlayerLayer:
                HitPlayer(collider, struck.Point, reportToPlayer: true);
                break;
            case LeanLayer:
                HitPlayer(collider, struck.Point, reportToPlayer: false);
                break;
            case CharactersLayer:
                HitCharacter(collider, struck.Point);
                break;
            case PropsLayer:
                HitProp(collider, struck.Point);
                break;
        }
    }

    /// <summary>
    /// Hurts the player once. On the body (layer 11) the player's damage step also raises the damage
    /// record and the arrow towards this enemy; a hit on the lean collider (layer 20) is reported to
    /// neither.
    /// </summary>
    private void HitPlayer(Collider collider, Vector3 point, bool reportToPlayer)
    {
        if (collider.GetComponent<FirstPersonPlayer>() is { } player)
        {
            player.ApplyDamage(damageAmt, reportToPlayer ? myTransform : null, isMeleeAttack);
            return;
        }
        if (collider.GetComponent<LeanColliderReceiver>() is { } lean)
        {
            lean.ApplyDamage(new DamageInfo(damageAmt, reportToPlayer ? GameObject : null, isMeleeAttack, point, targetDir, FromPlayer: false));
        }
    }

    /// <summary>Hurts a character once, as a body hit: enemy fire never scores a head shot.</summary>
    private void HitCharacter(Collider collider, Vector3 point)
    {
        var blow = new DamageInfo(damageAmt, GameObject, false, point, Vector3.Zero, FromPlayer: false, HitBodyType.Body, IsExplosion: false, Force: 0f);
        if (collider.GetComponent<CharacterDamageReceiver>() is { } character)
        {
            character.ApplyDamage(blow);
        }
        else if (collider.GetComponent<BodyPartReceiver>() is { } part)
        {
            part.ApplyDamage(blow);
        }
    }

    private void HitProp(Collider collider, Vector3 point)
    {
        var blow = new DamageInfo(damageAmt, GameObject, false, point, targetDir, FromPlayer: false);
        collider.GetComponent<FallingFruit>()?.ApplyDamage(blow);
        IDamageReceiver? prop = collider.GetComponent<BreakableObject>();
        prop ??= collider.GetComponent<ExplosiveObject>();
        prop ??= collider.GetComponent<MineObject>();
        prop?.ApplyDamage(blow);
    }

    private Vector3 calculateRaycastDirection() =>
        BulletSpread.Calculate(bulletDirection!.Transform.Forward, Error, _additionalError, _errorMultiplier);
}
