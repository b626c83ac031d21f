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

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!Input.GetButtonDown("Fire1"))
        {
            return;
        }
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(Input.PointerPosition, Screen.Width, Screen.Height);
        if (!Physics.Raycast(ray, out var hit) || hit.Collider is not { } collider || !collider.CompareTag(EnemyTag))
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
    }
}
