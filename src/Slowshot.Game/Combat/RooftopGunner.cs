using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Combat;

/// <summary>
/// A gunner waiting on a high perch: he stays out of the fight until the player walks into the
/// ground below him, then stands up and opens fire in bursts. Placed by a mission on one of the
/// environment's perches; he is not part of the waves, so the level ends without him.
/// </summary>
public sealed class RooftopGunner : Component
{
    public GameObject? gunner;
    public int triggeredCount;

    /// <summary>Puts a waiting heavy gunner on a perch with the ground below it as his trigger.</summary>
    public static RooftopGunner Place(Transform perch, float triggerSize = 36f)
    {
        var gunner = CombatEnemies.Create(EnemyKind.Heavy).Instantiate(perch.Position, perch.Rotation, null);
        gunner.Name = "Rooftop Gunner";
        var ai = gunner.GetComponent<EnemyAI>()!;
        ai.StandWatch = true;
        ai.ShootRange = 60f;
        ai.SightRange = 70f;
        gunner.SetActive(false);

        var zone = new GameObject("Rooftop Gunner Trigger");
        zone.Transform.Position = new Vector3(perch.Position.X, 1.5f, perch.Position.Z);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(triggerSize, 3f, triggerSize);
        var trigger = zone.AddComponent<RooftopGunner>();
        trigger.gunner = gunner;
        return trigger;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (gunner is null || gunner.ActiveSelf || other.GetComponentInParent<PlayerTarget>() is null)
        {
            return;
        }
        triggeredCount++;
        gunner.SetActive(true);
        if (gunner.GetComponent<EnemyAI>() is { } ai)
        {
            ai.HuntPlayer = true;
        }
    }
}
