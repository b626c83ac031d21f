using System.Globalization;
using Slowshot.Engine;

namespace Slowshot.Desktop.Replays;

/// <summary>Saves the recording of the run being played into the data folder's replays, named by date, level and result.</summary>
internal sealed class ReplaySaver(RunRecorder recorder, string folder) : IReplaySaver
{
    public bool TrySave(string what, out string message)
    {
        var safe = new string(what.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"slowshot-{stamp}-{safe}.replay");
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, $"slowshot-{stamp}-{safe}-{i}.replay");
        }
        if (recorder.SaveCopy(path) is { } problem)
        {
            message = "Replay not saved: " + problem;
            Log.Warning($"Could not save the replay to {path}: {problem}");
            return false;
        }
        // The panel has room for the file's name; the log keeps the whole path.
        message = "Replay saved in the replays folder:\n" + Path.GetFileName(path);
        Log.Info($"Replay saved to {path} ({recorder.Frames} frames)");
        return true;
    }
}
