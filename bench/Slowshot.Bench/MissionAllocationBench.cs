using System.Runtime;
using Slowshot.Game.Mission;
using Slowshot.Game.Enums;

namespace Slowshot.Bench;

/// <summary>
/// Whole missions, headless, played by the pilot on a fixed clock: the bytes allocated per frame of play,
/// counted from the end of the second frame (the first two load the mission and wake its objects) to the
/// end of the mission or of the time allowed. Target: nothing allocated once the mission plays.
/// </summary>
internal static class MissionAllocationBench
{
    private const int Seed = 3;
    private const float Seconds = 120f;

    /// <summary>Frames that load and wake the mission; play is counted after them.</summary>
    private const int SetUpFrames = 2;

    private static readonly (ModesTypes Mode, int Level)[] _missions = [(ModesTypes.Campaign, 12), (ModesTypes.Multiplayer, 1)];

    public static bool Run()
    {
        // A background collection can drop the rest of this thread's allocation buffer without taking it
        // off the thread's count, so a frame that made nothing would read up to 8 KB: collections run
        // blocking while the missions are measured, and every byte counted was allocated.
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            var ok = true;
            foreach (var (mode, level) in _missions)
            {
                ok &= Measure(mode, level);
            }
            return ok;
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }

    private static bool Measure(ModesTypes mode, int level)
    {
        BenchReport.Header($"mission allocations: {mode}:{level}, the pilot playing, seed {Seed}");
        var start = GC.GetAllocatedBytesForCurrentThread();
        var setUp = 0L;
        var first = 0L;
        var previous = 0L;
        var largest = 0L;
        var largestAt = -1;
        var frames = 0;
        var report = PilotedMission.Play(mode, level, Seed, limitSeconds: Seconds, afterFrame: f =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (f < SetUpFrames)
            {
                first = now;
                setUp = now - start;
            }
            else
            {
                frames = f - SetUpFrames + 1;
                if (now - previous > largest)
                {
                    largest = now - previous;
                    largestAt = f;
                }
            }
            previous = now;
        });
        if (report.Outcome == MissionOutcome.Broken || frames == 0)
        {
            Console.WriteLine($"the mission did not play: {report.Problem}");
            return BenchReport.Check("zero allocation per frame of play", false);
        }
        var bytes = previous - first;
        BenchReport.Figure("loading and the first two frames", setUp / 1024.0, "KB");
        BenchReport.Figure("frames of play measured", frames, $"frames ({report.Outcome}, {report.Kills} kills)");
        BenchReport.Figure("allocated", (double)bytes / frames, "bytes/frame", "0");
        BenchReport.Figure("largest frame", largest, $"bytes (frame {largestAt})");
        return BenchReport.Check("zero allocation per frame of play", bytes == 0);
    }
}
