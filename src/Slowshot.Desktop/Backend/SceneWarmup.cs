using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Settings;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Builds the first scene once on a worker thread while the window opens, in a world of its own that
/// nobody sees or hears (its own records, an in-memory profile, its log lines silenced), so the code the
/// real build runs is already compiled when the first frame comes: most of a first build's time is the
/// runtime compiling it. Nothing it makes is kept; if it fails, the real start does the work as before.
/// </summary>
public sealed class SceneWarmup
{
    private readonly Task<GameRecords?> _records;
    private Task? _work;

    private SceneWarmup(Task<GameRecords?> records)
    {
        _records = records;
    }

    /// <summary>
    /// Starts reading the warm-up's own copy of the records on a worker thread, before the scene to build is
    /// known: at once, or once <paramref name="after"/> (the start's own read of them) is done, so that the
    /// two reads do not hold each other up and the second runs on code the first has made ready.
    /// </summary>
    public static SceneWarmup Begin(Task? after = null)
    {
        static GameRecords? Read()
        {
            using var quiet = Log.MuteThisThread();
            return GameRecords.TryLoad(GameRecords.DefaultFolder, out _);
        }
        return new(after is null ? Task.Run(Read) : after.ContinueWith(_ => Read(), TaskScheduler.Default));
    }

    /// <summary>
    /// Builds, on a worker thread once the warm-up's records are read, the scene that
    /// <paramref name="pickScene"/> names from them (null: nothing to build).
    /// </summary>
    public void Build(Func<GameRecords, SceneCatalogue, string?> pickScene) =>
        _work ??= _records.ContinueWith(read => BuildWith(read.IsCompletedSuccessfully ? read.Result : null, pickScene), TaskScheduler.Default);

    /// <summary>
    /// Waits for the build to finish; call before the real world's first frame, so the two never run at
    /// the same time (some shape caches are shared by every world of the process).
    /// </summary>
    public void Wait()
    {
        try
        {
            (_work ?? _records).Wait();
        }
        catch (AggregateException)
        {
            // Only a head start was lost.
        }
    }

    private static void BuildWith(GameRecords? records, Func<GameRecords, SceneCatalogue, string?> pickScene)
    {
        using var quiet = Log.MuteThisThread();
        try
        {
            if (records is null)
            {
                return;
            }
            var catalogue = GameScenes.CreateCatalogue(records);
            if (pickScene(records, catalogue) is not { } sceneName || !catalogue.Contains(sceneName))
            {
                return;
            }
            using var host = new HeadlessHost(new WorldOptions { Seed = 1, Catalogue = catalogue });
            host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
            GameSettingsController.Install(host.World, null);
            host.LoadScene(sceneName);
            host.Step();
            // The interface's layout and shapes are worked out the same way the window's first frame does.
            var drawList = new UiDrawList();
            drawList.Build(host.World, ApproximateTextMeasurer.Instance);
            var geometry = new UiGeometry();
            var triangles = new List<UiVertex>();
            foreach (var command in drawList.Commands)
            {
                if (command.Kind == UiDrawKind.Image && command.Graphic is Image image)
                {
                    geometry.AppendImage(triangles, command, image);
                }
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A warm-up that fails changes nothing: the real build runs and reports its own faults.
        }
    }
}
