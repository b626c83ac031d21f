using System.Runtime.CompilerServices;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The fighters of one world: the player and every living AI character, whatever its faction. Enemies
/// look here for targets, the autopilot for what to shoot, the game for kills across all enemies.
/// </summary>
public sealed class CharacterRegistry
{
    private static readonly ConditionalWeakTable<World, CharacterRegistry> _byWorld = new();

    // Room for a big fight, so characters coming alive in play make nothing.
    private readonly List<EnemyAI> _living = new(128);

    // The faction of each living character, in the same order: a look for targets passes over its own
    // side here without reading every character of a crowd.
    private readonly List<int> _factions = new(128);

    /// <summary>The registry of a world, made on first use.</summary>
    public static CharacterRegistry For(World world) => _byWorld.GetValue(world, static _ => new CharacterRegistry());

    /// <summary>The registry of the running world.</summary>
    public static CharacterRegistry Current => For(World.Current);

    /// <summary>The player, while its object is active.</summary>
    public PlayerTarget? Player { get; private set; }

    /// <summary>AI characters alive now, in the order they came alive.</summary>
    public IReadOnlyList<EnemyAI> Living => _living;

    /// <summary>The faction of each character in <see cref="Living"/>, at the same place.</summary>
    internal List<int> LivingFactions => _factions;

    /// <summary>
    /// Runs once per character death, at the hit that takes its hit points from at least 1 to 0 or
    /// below, right after the character's death event list; the flag says whether that hit struck the
    /// head. The game counts head-shot kills here.
    /// </summary>
    public event Action<CharacterDamageReceiver, DamageInfo, bool>? EnemyKilled;

    /// <summary>
    /// Runs in the death routine of a character that dies without a multi-part ragdoll, with the
    /// killing blow and whether the player dealt it; a ragdoll death never raises it. The game shows its
    /// kill notice here.
    /// </summary>
    public event Action<CharacterDamageReceiver, DamageInfo, bool>? KillNotice;

    internal void SetPlayer(PlayerTarget player) => Player = player;

    internal void ClearPlayer(PlayerTarget player)
    {
        if (Player == player)
        {
            Player = null;
        }
    }

    internal void Add(EnemyAI ai)
    {
        if (!_living.Contains(ai))
        {
            _living.Add(ai);
            _factions.Add(ai.Faction);
        }
    }

    internal void Remove(EnemyAI ai)
    {
        var i = _living.IndexOf(ai);
        if (i >= 0)
        {
            _living.RemoveAt(i);
            _factions.RemoveAt(i);
        }
    }

    /// <summary>A character changed sides: its entry follows.</summary>
    internal void FactionChanged(EnemyAI ai)
    {
        var i = _living.IndexOf(ai);
        if (i >= 0)
        {
            _factions[i] = ai.Faction;
        }
    }

    internal void RaiseKilled(CharacterDamageReceiver receiver, in DamageInfo blow, bool headShot) =>
        EnemyKilled?.Invoke(receiver, blow, headShot);

    internal void RaiseKillNotice(CharacterDamageReceiver receiver, in DamageInfo blow, bool fromPlayer) =>
        KillNotice?.Invoke(receiver, blow, fromPlayer);
}
