using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// What an AI character knows of its enemies: it looks a few times a second for the nearest one it
/// can see (the player, the player's lean object round cover, characters of another faction), keeps
/// the target it saw last for a while after losing sight of it, and turns to whoever hits it.
/// </summary>
internal sealed class EnemySenses
{
    private readonly EnemyAI _ai;
    private float _sightTimer;
    private float _lastSeenTime = float.NegativeInfinity;

    public EnemySenses(EnemyAI ai) => _ai = ai;

    public Transform? Target { get; private set; }

    public EnemyAI? TargetAI { get; private set; }

    public bool TargetVisible { get; private set; }

    public Vector3 LastVisibleTargetPosition { get; private set; }

    public float TargetEyeHeight { get; private set; }

    /// <summary>Knows nothing, as at birth.</summary>
    public void Reset()
    {
        LoseTarget();
        LastVisibleTargetPosition = Vector3.Zero;
        _sightTimer = 0f;
        _lastSeenTime = float.NegativeInfinity;
    }

    /// <summary>Spreads the looks of characters that came alive together over the interval.</summary>
    public void Stagger(int livingCount) => _sightTimer = _ai.SightInterval * (livingCount % 5) / 5f;

    /// <summary>Counts down to the next look and looks when it is due.</summary>
    public void Tick(CharacterRegistry registry, float dt)
    {
        _sightTimer -= dt;
        if (_sightTimer <= 0f)
        {
            _sightTimer += _ai.SightInterval;
            Look(registry);
        }
    }

    /// <summary>A blow from someone it had not seen: it turns to them and goes after them.</summary>
    public void Notice(in DamageInfo blow, PlayerTarget? player)
    {
        if (blow.Attacker is not { IsDestroyed: false } attacker)
        {
            return;
        }
        if (blow.FromPlayer && player is not null && _ai.Faction != Factions.Player)
        {
            SetTarget(player.Transform, null, player.EyeHeight);
        }
        else if (attacker.GetComponentInParent<EnemyAI>() is { } other && other != _ai && other.Faction != _ai.Faction && other.IsAlive)
        {
            SetTarget(other.Transform, other, other.EyeHeight);
        }
        else
        {
            return;
        }
        LastVisibleTargetPosition = Target!.Position;
        _lastSeenTime = Time.GameTime;
    }

    /// <summary>Whether the target is still worth chasing: there, active and alive.</summary>
    public bool TargetStillThere(PlayerTarget? player)
    {
        if (Target is null || Target.GameObject.IsDestroyed || !Target.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        if (TargetAI is not null)
        {
            return TargetAI.IsAlive;
        }
        return player is { IsAlive: true };
    }

    public void LoseTarget()
    {
        Target = null;
        TargetAI = null;
        TargetVisible = false;
        TargetEyeHeight = 0f;
    }

    /// <summary>Dead eyes see nothing.</summary>
    public void Blind() => TargetVisible = false;

    private void Look(CharacterRegistry registry)
    {
        var ai = _ai;
        Transform? best = null;
        EnemyAI? bestAi = null;
        var bestEye = 0f;
        var bestDistance = float.PositiveInfinity;
        var eye = ai.EyePosition;
        var player = registry.Player;
        if (player is { IsAlive: true } && player.IsActiveAndEnabled && ai.Faction != player.Faction)
        {
            var root = player.Transform;
            var d = Vector3.Distance(eye, root.Position);
            if (d < bestDistance && (CanSee(player.EyePosition, root) || CanSee(root.Position + new Vector3(0f, player.EyeHeight * 0.6f, 0f), root)))
            {
                best = root;
                bestEye = player.EyeHeight;
                bestDistance = d;
            }
            else if (player.IsLeaning && player.LeanObject is { } lean)
            {
                var dl = Vector3.Distance(eye, lean.Position);
                if (dl < bestDistance && CanSee(lean.Position, lean, root))
                {
                    best = lean;
                    bestEye = 0f;
                    bestDistance = dl;
                }
            }
        }
        var living = registry.Living;
        var factions = registry.LivingFactions;
        var side = ai.Faction;
        for (var i = 0; i < living.Count; i++)
        {
            // Its own side is passed over from the list of factions, without reading the character.
            if (factions[i] == side)
            {
                continue;
            }
            var other = living[i];
            if (other == ai || !other.IsAlive)
            {
                continue;
            }
            var d = Vector3.Distance(eye, other.Position);
            if (d < bestDistance && (CanSee(other.AimPoint, other.Transform) || CanSee(other.HeadPoint, other.Transform)))
            {
                best = other.Transform;
                bestAi = other;
                bestEye = other.EyeHeight;
                bestDistance = d;
            }
        }
        if (best is not null)
        {
            SetTarget(best, bestAi, bestEye);
            TargetVisible = true;
            LastVisibleTargetPosition = best.Position;
            _lastSeenTime = Time.GameTime;
            return;
        }
        TargetVisible = false;
        if (ai.HuntPlayer && player is { IsAlive: true } && player.IsActiveAndEnabled && ai.Faction != player.Faction)
        {
            // The hunter knows where the player is without seeing them; what it last saw stays put.
            if (Target is null || (Target != player.Transform && Target != player.LeanObject))
            {
                SetTarget(player.Transform, null, player.EyeHeight);
                LastVisibleTargetPosition = player.Transform.Position;
            }
            return;
        }
        if (Target is not null && (!TargetStillThere(player) || Time.GameTime - _lastSeenTime > ai.MemorySeconds))
        {
            ai.ForgetTarget();
        }
    }

    /// <summary>
    /// Whether a point of a target is in range, inside the field of view (or very close) and not
    /// behind anything: the first thing the eye ray meets, skipping this character's own parts, must
    /// belong to the target.
    /// </summary>
    private bool CanSee(Vector3 point, Transform targetRoot, Transform? alsoTarget = null)
    {
        var ai = _ai;
        var eye = ai.EyePosition;
        var toPoint = point - eye;
        var distance = toPoint.Length();
        if (distance > ai.SightRange || distance < 1e-4f)
        {
            return distance <= ai.SightRange;
        }
        var flat = new Vector3(toPoint.X, 0f, toPoint.Z);
        if (distance > 2f && Mathf.Angle(ai.Transform.Forward, flat) > ai.FieldOfView * 0.5f)
        {
            return false;
        }
        // The first thing in the way that is not part of this character: the target, or what hides it.
        if (!Physics.RaycastIgnoring(ai.Transform, eye, toPoint, out var first, distance, ai.SightMask, QueryTriggerInteraction.Ignore))
        {
            return true;
        }
        var hit = first.Transform!;
        return hit.IsChildOf(targetRoot) || (alsoTarget is not null && hit.IsChildOf(alsoTarget));
    }

    private void SetTarget(Transform target, EnemyAI? ai, float eyeHeight)
    {
        Target = target;
        TargetAI = ai;
        TargetEyeHeight = eyeHeight;
    }
}
