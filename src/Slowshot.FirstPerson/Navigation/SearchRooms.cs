namespace Slowshot.FirstPerson;

/// <summary>The working arrays of a path search over a graph of one size, and the stamp its last search used.</summary>
internal sealed record SearchRoom(float[] Cost, int[] From, int[] Visit, int[] Closed, int[] Heap, float[] HeapKey, int Stamp);

/// <summary>
/// Search room left by closed worlds, kept for the next graph of the same size: a level loaded again
/// (a restart, the next run of a mission) searches without making a level's worth of room anew.
/// </summary>
internal static class SearchRooms
{
    /// <summary>Places the kept rooms may cover in all (about 80 bytes each).</summary>
    private const int MostPlaces = 1_000_000;

    // Oldest first.
    private static readonly List<SearchRoom> _kept = new();

    public static SearchRoom? Take(int places)
    {
        lock (_kept)
        {
            for (var i = _kept.Count - 1; i >= 0; i--)
            {
                var room = _kept[i];
                if (room.Visit.Length == places)
                {
                    _kept.RemoveAt(i);
                    return room.Stamp < int.MaxValue / 2 ? room : Renewed(room);
                }
            }
        }
        return null;
    }

    public static void Give(SearchRoom room)
    {
        lock (_kept)
        {
            _kept.Add(room);
            var places = 0L;
            foreach (var r in _kept)
            {
                places += r.Visit.Length;
            }
            while (_kept.Count > 0 && places > MostPlaces)
            {
                places -= _kept[0].Visit.Length;
                _kept.RemoveAt(0);
            }
        }
    }

    /// <summary>A room whose stamps ran high, cleared to start again from nothing.</summary>
    private static SearchRoom Renewed(SearchRoom room)
    {
        Array.Clear(room.Visit);
        Array.Clear(room.Closed);
        return room with { Stamp = 0 };
    }
}
