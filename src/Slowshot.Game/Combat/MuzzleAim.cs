using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Combat;

/// <summary>
/// Points a character's bullet exit (a point at the end of its barrel) at what the character is
/// fighting — a character's chest, the player's upper body where last seen, or the lean object — and
/// back along the barrel when it has no target. It turns at a limited rate, so a target that moves
/// fast draws shots behind it.
/// </summary>
public sealed class MuzzleAim : Component
{
    /// <summary>The character's brain.</summary>
    public EnemyAI? ai;

    /// <summary>The object bullets leave from; its forward is their direction.</summary>
    public Transform? exit;

    /// <summary>The barrel's end joint; the barrel runs along its downward axis.</summary>
    public Transform? barrel;

    /// <summary>How quickly the exit swings onto the target (a share per second).</summary>
    public float turnRate = 8f;

    /// <summary>Share of the player's eye height aimed at: the upper body.</summary>
    public float playerHeightShare = 0.8f;

    protected override void LateUpdate()
    {
        if (exit is null || barrel is null)
        {
            return;
        }
        var along = -barrel.Up;
        var want = along;
        if (ai is { IsAlive: true, Target: { } target })
        {
            Vector3 point;
            if (ai.TargetAI is { } other)
            {
                point = ai.TargetVisible ? other.AimPoint : ai.LastVisibleTargetPosition + new Vector3(0f, other.EyeHeight * 0.75f, 0f);
            }
            else if (ai.Player is { } player && target == player.LeanObject)
            {
                point = target.Position;
            }
            else
            {
                point = ai.LastVisibleTargetPosition + new Vector3(0f, ai.TargetEyeHeight * playerHeightShare, 0f);
            }
            var to = point - exit.Position;
            if (to.LengthSquared() > 1e-6f)
            {
                want = Vector3.Normalize(to);
            }
        }
        var aimed = Mathf.LookRotation(want, MathF.Abs(want.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var share = Mathf.Clamp01(turnRate * Time.DeltaTime);
        exit.Rotation = Quaternion.Slerp(exit.Rotation, aimed, share);
    }
}
