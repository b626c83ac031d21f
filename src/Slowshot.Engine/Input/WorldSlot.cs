using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Slowshot.Engine;

/// <summary>
/// One object of a kind per world (input state, UI screen, tweens, audio), made on first use and
/// forgotten with the world.
/// </summary>
internal static class WorldSlot<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>
    where T : class
{
    private static readonly ConditionalWeakTable<World, T> _slots = new();

    public static T Get(World world, Func<World, T> create)
    {
        if (_slots.TryGetValue(world, out var value))
        {
            return value;
        }
        value = create(world);
        _slots.AddOrUpdate(world, value);
        return value;
    }
}
