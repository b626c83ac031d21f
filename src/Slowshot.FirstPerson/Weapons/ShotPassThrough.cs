using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Marks a collider a player's bullet goes through (a pane of glass, a thin sheet): the shot hits it,
/// then a second cast carries on from just behind it.
/// </summary>
public sealed class ShotPassThrough : Component
{
}
