using System.Diagnostics;
using System.Globalization;
using Slowshot.Desktop.Backend;
using Slowshot.Desktop.Replays;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;

namespace Slowshot.Desktop;

/// <summary>
/// What a windowed run needs besides its window, made ready on a worker thread while the window opens
/// (opening it takes most of a start): the records, read and checked; the scene to open; the profile;
/// what the run's recording starts from and its file; and the first scene built once in a world nobody
/// sees, so its code is compiled by the first frame. A broken record file or an unknown scene or level is
/// a <see cref="Problem"/>, and then the profile is never opened.
/// </summary>
internal sealed class WindowedRun : IDisposable
{
    private WindowedRun()
    {
    }

    /// <summary>Why the run cannot start (the game refuses with this line), or null.</summary>
    public string? Problem { get; private init; }

    public SceneCatalogue Catalogue { get; private init; } = new();

    /// <summary>The records the catalogue's scenes share; null when the run cannot start.</summary>
    public GameRecords? Records { get; private init; }

    public string SceneName { get; private init; } = string.Empty;

    public IPreferenceStore? Store { get; private init; }

    /// <summary>What the recording starts from, taken before the world touches anything.</summary>
    public ReplayHeader? Header { get; private init; }

    /// <summary>The recording's file, its header written; null when the run cannot be recorded.</summary>
    public ReplayFile.Writer? Recording { get; private set; }

    /// <summary>The run's own working recording (removed at the end), when it was not asked for with --record.</summary>
    public string? SessionPath { get; private init; }

    public SceneWarmup? Warmup { get; private init; }

    /// <summary>
    /// Runs on a worker: everything the first frame needs that does not need the window. Says through
    /// <paramref name="accepted"/>, as soon as it knows, whether the run will start (records, scene and level
    /// good, and a log file named on the command line open). Writes nothing to the log, and opens nothing,
    /// before <paramref name="logOpened"/> says the log is open; when it cannot be, stops there.
    /// </summary>
    public static WindowedRun Prepare(LaunchOptions options, string profilePath, string settingsPath, TaskCompletionSource<bool> accepted, Task<bool> logOpened)
    {
        try
        {
            return PrepareAndSay(options, profilePath, settingsPath, accepted, logOpened);
        }
        finally
        {
            // Whatever went wrong before the answer, the window waiting for it must not open.
            accepted.TrySetResult(false);
        }
    }

    private static WindowedRun PrepareAndSay(LaunchOptions options, string profilePath, string settingsPath, TaskCompletionSource<bool> accepted, Task<bool> logOpened)
    {
        // The warm-up picks the scene from its own copy of the records, so it need not wait for these.
        var warmup = EarlyStart.Warmup();
        warmup.Build((records, catalogue) => GameLauncher.FirstScene(options, records, catalogue, out _));
        // A broken file stops the start with one line that names the file, the record and the field, and
        // the profile is never opened.
        var records = EarlyStart.Records(out var recordProblem);
        if (records is null)
        {
            return new WindowedRun { Problem = recordProblem, Warmup = warmup };
        }
        var catalogue = GameScenes.CreateCatalogue(records);
        var sceneName = GameLauncher.FirstScene(options, records, catalogue, out var sceneProblem);
        if (sceneName is null)
        {
            return new WindowedRun { Problem = sceneProblem, Warmup = warmup };
        }
        // The run's own log and standard output always open; a file named with --log may not, and
        // then the start is refused: the window waits for that answer only then.
        if (LogSetup.NamesAFile(options.LogPath) && !logOpened.GetAwaiter().GetResult())
        {
            return new WindowedRun { Warmup = warmup };
        }
        accepted.TrySetResult(true);
        if (!logOpened.GetAwaiter().GetResult())
        {
            return new WindowedRun { Warmup = warmup };
        }
        var store = SqlitePreferenceStore.Open(profilePath, out var openProblem);
        if (openProblem is not null)
        {
            Log.Warning(openProblem);
        }
        // Every windowed run is recorded: its pause panel and results screen can save it as a replay.
        var header = GameLauncher.RecordHeader(options, sceneName, settingsPath, store);
        var sessionPath = options.RecordPath is null ? SessionRecording.NewPath() : null;
        var run = new WindowedRun { Catalogue = catalogue, Records = records, SceneName = sceneName, Store = store, Header = header, SessionPath = sessionPath, Warmup = warmup };
        var path = options.RecordPath ?? sessionPath;
        if (path is not null)
        {
            try
            {
                run.Recording = new ReplayFile.Writer(path, header);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning(options.RecordPath is null
                    ? $"This run is not recorded (\"Save replay\" will not work): {ex.Message}"
                    : $"Cannot record this run to '{path}' ({ex.Message}); it plays on unrecorded.");
            }
        }
        SessionRecording.RemoveLeftovers();
        return run;
    }

    /// <summary>Hands the recording file over to the recorder, which closes it from then on.</summary>
    public ReplayFile.Writer? TakeRecording()
    {
        var recording = Recording;
        Recording = null;
        return recording;
    }

    public void Dispose()
    {
        Warmup?.Wait();
        Recording?.Dispose();
        Recording = null;
        Store?.Dispose();
        if (SessionPath is not null)
        {
            // The session's own recording was only kept for "Save replay".
            SessionRecording.Remove(SessionPath);
        }
    }
}

/// <summary>
/// A windowed run's own recording, kept while it plays so that "Save replay" can copy it into the replays
/// folder: a working file in the system's temporary folder, removed when the run ends (and, when a run was
/// killed, by a later start).
/// </summary>
internal static class SessionRecording
{
    private const string Prefix = "slowshot-session-";
    private const string Extension = ".replay";

    public static string NewPath() =>
        Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>
    /// Removes, on a worker thread, the working recordings of runs that are no longer running (a killed
    /// or crashed run leaves its own behind), here and in the state folder where older versions kept them.
    /// </summary>
    public static void RemoveLeftovers()
    {
        var older = Path.Combine(Path.GetDirectoryName(UserFolders.Current.Logs)!, "replays");
        _ = Task.Run(() =>
        {
            RemoveLeftoversIn(Path.GetTempPath(), Prefix);
            RemoveLeftoversIn(older, "session-");
        });
    }

    public static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {ex.Message}");
        }
    }

    private static void RemoveLeftoversIn(string folder, string prefix)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + Extension))
            {
                var id = Path.GetFileNameWithoutExtension(file)[prefix.Length..];
                if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId)
                {
                    continue;
                }
                if (!IsRunning(pid) || File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddDays(-1))
                {
                    Remove(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for old recordings in {folder}: {ex.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
