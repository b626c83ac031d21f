namespace Slowshot.Engine;

/// <summary>
/// Room for the runtime's memory of type checks, made while a level loads.
/// </summary>
/// <remarks>
/// The .NET runtime remembers the answer of every type check it had to work out (an <c>is</c> or
/// <c>as</c> against a type argument, say, or a component stored into a list of components) in one table
/// shared by the whole process. The table starts small and doubles, up to a fixed largest size (4096
/// answers, 96 KB, on this runtime), whenever a new answer finds its place taken; at that size it forgets
/// old answers instead and allocates no more. Many checks are first made in play (a bot joining the
/// match, the kill replay hiding the HUD), so the table's last doubling could land in the middle of a
/// frame. Asking distinct checks between the level's own classes while the first level loads, until a long
/// run of them makes the table grow no more, takes it to its largest size before the first frame of play.
/// </remarks>
public static class TypeCheckRoom
{
    /// <summary>Distinct checks in a row that must allocate nothing before the table is taken as full.</summary>
    public const int QuietRun = 4096;

    /// <summary>The most checks asked, whatever the table does.</summary>
    public const int MostChecks = 65536;

    private static int _made;

    /// <summary>
    /// Makes the room the first time it is called in the process, from the classes of the components in
    /// <paramref name="world"/>'s open scenes and their base classes; later calls return at once.
    /// </summary>
    public static void MakeOnce(World world)
    {
        if (Interlocked.Exchange(ref _made, 1) == 0)
        {
            var types = new HashSet<Type> { typeof(GameObject), typeof(Transform) };
            foreach (var component in world.FindAll<Component>())
            {
                types.Add(component.GetType());
            }
            Make(types);
        }
    }

    /// <summary>
    /// Asks distinct type checks between <paramref name="classes"/> and their base classes, every class
    /// against every other, until <see cref="QuietRun"/> in a row allocate nothing (or
    /// <see cref="MostChecks"/> are asked, or every pair is). Returns how many were asked.
    /// </summary>
    public static int Make(IEnumerable<Type> classes)
    {
        var all = WithBases(classes);
        var asked = 0;
        var quietSince = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Each pair (of, against) is asked once: every class against the first class, then the second...
        for (var against = 0; against < all.Count; against++)
        {
            var target = all[against];
            for (var of = 0; of < all.Count; of++)
            {
                if (of == against)
                {
                    continue;
                }
                _ = target.IsAssignableFrom(all[of]);
                asked++;
                if ((asked & 63) != 0)
                {
                    continue;
                }
                var now = GC.GetAllocatedBytesForCurrentThread();
                if (now != bytes)
                {
                    bytes = now;
                    quietSince = asked;
                }
                else if (asked - quietSince >= QuietRun || asked >= MostChecks)
                {
                    return asked;
                }
            }
        }
        return asked;
    }

    private static List<Type> WithBases(IEnumerable<Type> classes)
    {
        var seen = new HashSet<Type>();
        var all = new List<Type>();
        foreach (var type in classes)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (seen.Add(t))
                {
                    all.Add(t);
                }
            }
        }
        return all;
    }
}
