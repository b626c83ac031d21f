using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// The glowing trail of the replayed bullet: a hot streak drawn just behind it every frame, and puffs
/// left in the air along its way. The streak follows the bullet on real time; the puffs are particles
/// of the world, so they hang almost still while time is slowed and drift off once it returns.
/// </summary>
public sealed class BulletTrail : Component
{
    private Vector3 _start;
    private Vector3 _lastPuff;
    private int _nextPuff;

    /// <summary>The streak, on an object that does not move with the bullet.</summary>
    public TracerLine? streak;

    /// <summary>The heat shimmer, a wider faint line a little shorter than the streak.</summary>
    public TracerLine? shimmer;

    /// <summary>How far behind the bullet the streak reaches, in metres.</summary>
    public float streakLength = 0.35f;

    /// <summary>The puffs, used in turn; they sit outside the bullet so they stay where they were left.</summary>
    public ParticleBurst[] puffs = [];

    /// <summary>Metres of flight between two puffs.</summary>
    public float puffSpacing = 0.35f;

    protected override void OnEnable()
    {
        _start = Transform.Position;
        _lastPuff = _start;
        streak?.Hide();
        shimmer?.Hide();
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        if (streak is not null)
        {
            // Never longer than the way flown, so the streak does not poke out behind the muzzle.
            var length = MathF.Min(streakLength, Vector3.Distance(position, _start));
            streak.Fire(position - (Transform.Forward * length), position);
            shimmer?.Fire(position - (Transform.Forward * length * 0.7f), position - (Transform.Forward * 0.01f));
        }
        if (puffs.Length == 0 || Vector3.Distance(position, _lastPuff) < puffSpacing)
        {
            return;
        }
        var puff = puffs[_nextPuff];
        _nextPuff = (_nextPuff + 1) % puffs.Length;
        var direction = _lastPuff - position;
        puff.Transform.SetPositionAndRotation(position, Mathf.LookRotation(direction.LengthSquared() > 1e-8f ? direction : -Transform.Forward));
        puff.Play();
        _lastPuff = position;
    }
}
