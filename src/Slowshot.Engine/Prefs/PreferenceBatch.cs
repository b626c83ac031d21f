namespace Slowshot.Engine;

/// <summary>
/// A group of profile writes that lands on disk together or not at all. Writes made while the batch is
/// open are visible to reads at once; <see cref="Commit"/> makes them durable in one step, and disposing
/// the batch without committing undoes them, on disk and in memory. A batch begun inside another joins
/// it: only the outermost commit reaches the disk, and a rolled-back inner batch rolls back the whole.
/// </summary>
public sealed class PreferenceBatch : IDisposable
{
    private readonly Action<bool> _end;
    private bool _ended;

    internal PreferenceBatch(Action<bool> end) => _end = end;

    /// <summary>Makes every write of the batch durable together.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_ended, this);
        _ended = true;
        _end(true);
    }

    /// <summary>Undoes the batch's writes unless it was committed.</summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _end(false);
    }
}
