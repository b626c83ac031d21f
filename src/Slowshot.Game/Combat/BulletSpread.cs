using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Combat;

/// <summary>
/// The small random error of a bullet that leaves a muzzle, shared by the enemies' guns: two angles
/// drawn within half the spread, one about the muzzle's sideways axis and one about the world's up.
/// </summary>
internal static class BulletSpread
{
    /// <summary>
    /// The direction of one bullet leaving along <paramref name="forward"/>. The spread in degrees is
    /// <paramref name="additionalError"/> + <paramref name="error"/> × <paramref name="errorMultiplier"/>.
    /// </summary>
    public static Vector3 Calculate(Vector3 forward, float error, float additionalError, float errorMultiplier)
    {
        var spread = additionalError + (error * errorMultiplier);
        var half = spread / 2f;
        var a = GameRandom.Range(-half, half);
        var b = GameRandom.Range(-half, half);
        // Straight up or down the world's up is no use as a turning axis; the world's forward is.
        var reference = forward.Y > 0.99f || forward.Y < -0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var axis = Vector3.Cross(reference, forward);
        if (half > 0.1f && (a * a) + (b * b) >= half * half)
        {
            var length = MathF.Sqrt((a * a) + (b * b));
            a = GameRandom.Range(-1f, 1f) * a / (half * length);
            b = b / (half * length) * GameRandom.Range(-1f, 1f);
        }
        var turn = Mathf.AngleAxis(a, axis) * Mathf.AngleAxis(b, reference);
        return Vector3.Transform(forward, turn);
    }
}
