using Slowshot.Engine;

namespace Slowshot.Game.Tests.Mission;

/// <summary>A seeded headless world with a log capture, for the mission's component tests.</summary>
public abstract class MissionTestWorld : IDisposable
{
    protected MissionTestWorld(int seed, SceneCatalogue? catalogue = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = catalogue ?? new SceneCatalogue() });
        Log.AddSink(LogCapture);
    }

    protected HeadlessHost Host { get; }

    protected CaptureLogSink LogCapture { get; } = new();

    protected bool LoggedError => LogCapture.Entries.Any(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs frames until this many seconds of game time have passed.</summary>
    protected void RunGameSeconds(float seconds)
    {
        var until = Time.GameTime + seconds;
        Host.RunUntil(() => Time.GameTime >= until - 1e-4f, 100000);
    }
}
