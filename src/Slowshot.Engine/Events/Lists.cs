namespace Slowshot.Engine;

/// <summary>List helpers for the frame's paths.</summary>
internal static class Lists
{
    /// <summary>
    /// Removes the first entry equal to <paramref name="item"/> (the very object for the engine's objects,
    /// the same method on the same target for a listener), as <see cref="List{T}.Remove"/> does, but
    /// without the list's default comparer, which is made for each kind of entry the first time one is
    /// removed (in play, that would be at the first death or the first replay).
    /// </summary>
    public static bool RemoveFirst<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (Equals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
