using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// An enemy bullet from the impact pool. Once a shooter has set it up and activated it, it flies
/// straight ahead every frame and feels a short way in front of itself (1, then 2, then 3 units); at
/// the first thing it meets it makes the surface's impact and sound, hurts a body part or the player,
/// and goes back to the pool. A bullet that meets nothing goes back after its lifetime. In launcher
/// mode it is thrown once by physics and neither moves nor feels by itself.
/// </summary>
public sealed class Projectile : Component
{
    private static readonly float[] _probeLengths = { 1f, 2f, 3f };

    public LayerMask hitIgnoreLayer;
    public float Speed = 10f;
    public float Distance = 0.2f;
    public Vector3 Direction;
    public GameObject? Target;
    public float bodyHitdamage = 5f;
    public AudioClip[] projectileLaunchSounds = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public float _path;
    public bool ended;
    public bool isLauncher;
    public float destroyTime = 0.3f;
    public GameObject? damageSender;
    public ImpactsPoolManager? impactsPoolManager;
    public RaycastHit hit;
    public ImpactInteractable? impactInteractable;

    /// <summary>What the probes can meet: every layer but ignore-ray-cast, where the characters' walking capsules sit.</summary>
    internal const int ProbeMask = Physics.DefaultRaycastLayers;

    /// <summary>Throws the bullet's rigid body once along its forward vector.</summary>
    public void LaunchMissile() => GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);

    /// <summary>Back to the pool: ready for its next flight, inactive.</summary>
    public void DestroyThis()
    {
        ended = false;
        Target = null;
        GameObject.SetActive(false);
    }

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(DestroyThis));

    protected override void OnEnable()
    {
        impactsPoolManager = ImpactsPoolManager.instance;
        _path = 0f;
        ended = false;
        // A return still pending from this copy's previous flight must not cut the new one short.
        CancelInvoke(nameof(DestroyThis));
        if (isLauncher)
        {
            LaunchMissile();
        }
        Invoke(nameof(DestroyThis), destroyTime);
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null && projectileLaunchSounds.Length > 0)
        {
            var clip = projectileLaunchSounds[GameRandom.Range(0, projectileLaunchSounds.Length)];
            if (clip is not null)
            {
                PointSound.Play(clip, Transform.Position, volume: 0.2f, spatialBlend: 1f, pitch: 1f, minDistance: 70f, maxDistance: 500f);
            }
        }
    }

    protected override void Update()
    {
        if (ended || isLauncher)
        {
            return;
        }
        var step = Speed * Time.DeltaTime;
        var forward = Transform.Forward;
        Transform.Position += forward * step;
        _path += step;
        // The probes of 1, 2 and 3 units share the origin and the way, so the first that meets something
        // meets the nearest thing within the longest: one cast of the longest finds the same hit.
        if (Physics.Raycast(Transform.Position, forward, out hit, _probeLengths[^1], ProbeMask, QueryTriggerInteraction.Ignore))
        {
            Strike();
        }
    }

    private void Strike()
    {
        // One hit per flight: the bullet stays where it struck until it is back in the pool.
        ended = true;
        var collider = hit.Collider;
        impactInteractable = collider?.GetComponent<ImpactInteractable>();
        if (impactInteractable is not null)
        {
            if (impactsPoolManager is not null)
            {
                impactsPoolManager.SpawnPooledObj((int)impactInteractable.impactObject, hit.Point, Quaternion.Identity);
                impactsPoolManager.PlayImpactSound(Transform.Position);
            }
            Invoke(nameof(DestroyThis), 0f);
        }
        if (collider is null)
        {
            return;
        }
        if (collider.GetComponent<BodyPartReceiver>() is { } part)
        {
            part.ApplyDamage(new DamageInfo(bodyHitdamage, GameObject, false, hit.Point, Vector3.Zero, FromPlayer: false, HitBodyType.Body, IsExplosion: false));
        }
        if (collider.GetComponent<FirstPersonPlayer>() is { } player)
        {
            HurtPlayer(player);
        }
        else if (collider.GetComponent<LeanColliderReceiver>() is { } lean)
        {
            lean.ApplyDamage(new DamageInfo(bodyHitdamage, damageSender, false, hit.Point, Transform.Forward, FromPlayer: false));
        }
        Invoke(nameof(DestroyThis), 0.05f);
    }

    /// <summary>
    /// The player's own damage step reports the blow to the damage indicator (the damage event and the
    /// arrow towards the sender), so each hit is reported exactly once.
    /// </summary>
    private void HurtPlayer(FirstPersonPlayer player)
    {
        if (damageSender is { IsDestroyed: false } sender)
        {
            player.ApplyDamage(bodyHitdamage, sender.Transform, isMelee: false);
            return;
        }
        player.ApplyDamage(bodyHitdamage, null, isMelee: false);
        player.DamageIndicator?.RaiseDamage(bodyHitdamage, null);
    }
}
