using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A blast: every receiver within the radius takes the damage scaled down linearly with distance
/// (full at the centre, nothing at the edge), once per receiver however many of its colliders are
/// inside; every rigid body is thrown away from the centre.
/// </summary>
public static class Explosion
{
    /// <summary>Deals the blast; returns how many receivers it reached.</summary>
    public static int Blast(Vector3 centre, float radius, float damage, float force, GameObject? attacker, bool fromPlayer, Component? source = null)
    {
        // One set of buffers per world; a blast that sets off another at once (no chain delay) gets
        // buffers of its own.
        var buffers = WorldServices.CurrentOrAdd<Buffers>();
        var nested = buffers.Depth > 0;
        var inside = nested ? new Collider[128] : buffers.Inside;
        var struck = nested ? new HashSet<object>(ReferenceEqualityComparer.Instance) : buffers.Struck;
        var pushed = nested ? new HashSet<Rigidbody>() : buffers.Pushed;
        buffers.Depth++;
        try
        {
            return Deal(centre, radius, damage, force, attacker, fromPlayer, source, inside, struck, pushed);
        }
        finally
        {
            buffers.Depth--;
            struck.Clear();
            pushed.Clear();
        }
    }

    private static int Deal(Vector3 centre, float radius, float damage, float force, GameObject? attacker, bool fromPlayer, Component? source, Collider[] inside, HashSet<object> struck, HashSet<Rigidbody> pushed)
    {
        var count = Physics.OverlapSphereNonAlloc(centre, radius, inside, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        struck.Clear();
        pushed.Clear();
        var reached = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = inside[i];
            if (source is not null && collider.Transform.IsChildOf(source.Transform))
            {
                continue;
            }
            var nearest = collider.ClosestPoint(centre);
            var distance = Vector3.Distance(nearest, centre);
            var falloff = radius > 0f ? Mathf.Clamp01(1f - (distance / radius)) : 1f;
            if (collider.AttachedRigidbody is { } body && pushed.Add(body))
            {
                body.AddExplosionForce(force, centre, radius, 1f, ForceMode.Impulse);
            }
            var receiver = ReceiverOf(collider);
            if (receiver is null || !struck.Add(receiver) || falloff <= 0f)
            {
                continue;
            }
            var dir = Mathf.NormalizedOrZero(nearest - centre);
            receiver.ApplyDamage(new DamageInfo(damage * falloff, attacker, false, nearest, dir, fromPlayer, HitBodyType.Body, true, force * falloff));
            reached++;
        }
        return reached;
    }

    /// <summary>The receiver a collider answers for: a body part counts as its whole character.</summary>
    private static IDamageReceiver? ReceiverOf(Collider collider)
    {
        var receiver = collider.GameObject.GetComponent<IDamageReceiver>() ?? collider.GameObject.GetComponentInParent<IDamageReceiver>();
        if (receiver is BodyPartReceiver part && (part.Character ?? part.Ai?.Receiver) is { } whole)
        {
            return whole;
        }
        return receiver;
    }

    private sealed class Buffers
    {
        public Collider[] Inside { get; } = new Collider[128];

        public HashSet<object> Struck { get; } = new(ReferenceEqualityComparer.Instance);

        public HashSet<Rigidbody> Pushed { get; } = new();

        public int Depth { get; set; }
    }
}
