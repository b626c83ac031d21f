using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Combat;

/// <summary>What answers the "GetDamage" message a tap sends to the object it hits.</summary>
public interface IGetDamage
{
    void GetDamage(int damage);
}

/// <summary>
/// Shoot by tapping, without the first-person framework: a tap ("Fire1") casts a ray from the main
/// camera through the pointer, and a hit on a collider tagged "Enemy" plays the shot sound and sends
/// "GetDamage" with <see cref="Power"/> to every receiver on the hit object.
/// </summary>
public sealed class Damager : Component
{
    public const string EnemyTag = "Enemy";

    private readonly List<IGetDamage> _receivers = new();

    public int Power = 10;
    public AudioClip? Shot;
    public AudioSource? source;

    /// <summary>Raised after each tap that hit: the object hit, once its receivers have taken the damage.</summary>
    public event Action<GameObject>? Hit;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!Input.Focus.PlayHasInput || !Input.GetButtonDown("Fire1"))
        {
            return;
        }
        if (!PointerUse.TryPointAt(out var hit) || hit.Collider is not { } collider || !collider.CompareTag(EnemyTag))
        {
            return;
        }
        if (source is not null)
        {
            source.Clip = Shot;
            source.Play();
        }
        collider.GameObject.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++)
        {
            _receivers[i].GetDamage(Power);
        }
        _receivers.Clear();
        Hit?.Invoke(collider.GameObject);
    }
}

/// <summary>
/// A scene object the player uses by clicking or tapping it (a crate, a switch): a tap whose ray from
/// the main camera through the pointer first meets this object's collider invokes <see cref="onUse"/>.
/// </summary>
public sealed class PointerUse : Component
{
    /// <summary>Invoked once per tap on the object.</summary>
    public EventList onUse = new();

    /// <summary>Casts the ray from the main camera through the pointer; false without a camera or a hit.</summary>
    public static bool TryPointAt(out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(Input.PointerPosition, Screen.Width, Screen.Height);
        return Physics.Raycast(ray, out hit);
    }

    protected override void Update()
    {
        if (Input.Focus.PlayHasInput && Input.GetButtonDown("Fire1") && TryPointAt(out var hit) && hit.Collider?.GameObject == GameObject)
        {
            onUse.Invoke();
        }
    }
}
