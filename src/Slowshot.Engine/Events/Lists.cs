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
}
