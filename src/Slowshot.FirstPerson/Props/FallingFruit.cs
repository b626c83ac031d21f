using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A fruit hanging from a tree or a lamp on a wire: it hangs still until it is shot, then drops and
/// rolls where the shot pushed it. Once down, further shots only push it.
/// </summary>
public sealed class FallingFruit : Component, IDamageReceiver
{
    private Rigidbody? _body;

    /// <summary>How hard a shot pushes it, per point of the shot's force.</summary>
    public float PushScale { get; set; } = 0.2f;

    public bool HasDropped { get; private set; }

    public void ApplyDamage(in DamageInfo damage)
    {
        var body = _body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (!HasDropped)
        {
            HasDropped = true;
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        var push = Mathf.NormalizedOrZero(damage.Direction) * (1f + (damage.Force * PushScale));
        body.AddForceAtPosition(push, damage.Point, ForceMode.Impulse);
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (!HasDropped)
        {
            _body.IsKinematic = true;
            _body.UseGravity = false;
        }
    }
}
