using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Marks the player's root object for enemies: where the eyes are, whether the player crouches, the
/// lean object that shows when the player leans out of cover, and the receiver that enemy fire hurts.
/// The player's own components keep these up to date; enemies only read them.
/// </summary>
public sealed class PlayerTarget : Component
{
    /// <summary>Height of the player's eyes above the root (lower when crouched or prone).</summary>
    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>Crouched or prone: enemies aim lower, without lifting their aim to the eyes.</summary>
    public bool IsCrouchedOrProne { get; set; }

    /// <summary>The object that shows round cover while the player leans out; enemies may target it then.</summary>
    public Transform? LeanObject { get; set; }

    /// <summary>What enemy shots and blasts hurt.</summary>
    public IDamageReceiver? Receiver { get; set; }

    /// <summary>False once the player has died; enemies then lose interest. (Hides the engine's static object check.)</summary>
    public new bool IsAlive { get; set; } = true;

    /// <summary>Always the player's side.</summary>
    public int Faction => Factions.Player;

    /// <summary>World position of the player's eyes.</summary>
    public Vector3 EyePosition => Transform.Position + new Vector3(0f, EyeHeight, 0f);

    /// <summary>True while the player leans out; the player's movement sets it.</summary>
    public bool IsLeaning { get; set; }

    protected override void OnEnable() => CharacterRegistry.For(GameObject.World).SetPlayer(this);

    protected override void OnDisable() => CharacterRegistry.For(GameObject.World).ClearPlayer(this);
}
