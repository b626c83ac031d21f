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
/// frame. Asking distinct checks while the first level loads, until a long run of them makes the table
/// grow no more, takes it to its largest size before the first frame of play.
/// </remarks>
public static class TypeCheckRoom
{
    /// <summary>Distinct checks in a row that must allocate nothing before the table is taken as full.</summary>
    public const int QuietRun = 4096;

    /// <summary>The most checks asked, whatever the table does.</summary>
    public const int MostChecks = 65536;

    private static int _made;

    /// <summary>Makes the room the first time it is called in the process; later calls return at once.</summary>
    public static void MakeOnce()
    {
        if (Interlocked.Exchange(ref _made, 1) == 0)
        {
            Make();
        }
    }

    /// <summary>
    /// Asks distinct type checks between the engine's classes until <see cref="QuietRun"/> in a row
    /// allocate nothing (or <see cref="MostChecks"/> are asked). Returns how many were asked.
    /// </summary>
    public static int Make()
    {
        var classes = Classes();
        var asked = 0;
        var quietSince = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Each pair (of, against) is asked once: every class against the first class, then the second...
        for (var against = 0; against < classes.Count; against++)
        {
            var target = classes[against];
            for (var of = 0; of < classes.Count; of++)
            {
                if (of == against)
                {
                    continue;
                }
                _ = target.IsAssignableFrom(classes[of]);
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

    private static List<Type> Classes()
    {
        var classes = new List<Type>();
        foreach (var type in typeof(TypeCheckRoom).Assembly.GetTypes())
        {
            if (type.IsClass && !type.ContainsGenericParameters)
            {
                classes.Add(type);
            }
        }
        return classes;
    }
}
