namespace Slowshot.Engine;

/// <summary>List helpers for the frame's paths.</summary>
internal static class Lists
{
    /// <summary>
    /// Removes the first entry that is this very object, as <see cref="List{T}.Remove"/> does for the
    /// engine's objects, but without the list's default comparer, which is made for each kind of entry
    /// the first time one is removed (in play, that would be the first death or the first replay).
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Removes the first listener equal to this one (the same method on the same object, as
    /// <see cref="List{T}.Remove"/> finds it), without making the list's default comparer.
    /// </summary>
    public static bool RemoveEqual<T>(List<T> list, T listener)
        where T : Delegate
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (Equals(list[i], listener))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
