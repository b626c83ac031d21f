/*
 * Plays the soak's jobs on a pool of threads and turns their reports into console tables and an
 * exit code. Run parses the flags, loads the game records and builds one job per seed and matching
 * level. The worker threads share a queue that is full before they start, and each finished run is
 * printed and put in a shared bag. Once the threads have joined, Summarise groups the reports by
 * mode and decides between exit codes 0 and 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;

namespace Slowshot.Bench;

/// <summary>
/// The soak: the pilot plays every level of every mode for each seed, headless, several runs at once
/// (one world per thread), and a row is printed per run, then a summary per mode. It fails (exit code
/// 1) when any run times out (20 minutes of play, 40 for the team match), breaks, or sees a character
/// leave the playable space.
/// </summary>
internal static class SoakBench
{
    /// <summary>
    /// Returns 2 when nothing was played: bad flags, records that do not load, or an --only that
    /// matches no level. Otherwise the code is Summarise's verdict, so a caller can tell a soak
    /// that failed from one that never began.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = SoakOptions.Parse(args, out var problem);
        if (options is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var recordProblem);
        if (records is null)
        {
            Console.Error.WriteLine(recordProblem);
            return 2;
        }
        // Seeds form the outer loop, so every chosen level is queued with the first seed before
        // the second seed begins.
        var jobs = new List<(ModesTypes Mode, int Level, int Seed)>();
        foreach (var seed in options.Seeds)
        {
            foreach (var level in records.Levels)
            {
                // An empty filter lets everything through. Otherwise an entry matches one level
                // ("Campaign:9") or a whole mode ("SniperMode"), compared by exact case.
                if (options.Only.Count == 0 || options.Only.Contains($"{level.modeType}:{level.levelNo}") || options.Only.Contains($"{level.modeType}"))
                {
                    jobs.Add((level.modeType, level.levelNo, seed));
                }
            }
        }
        if (jobs.Count == 0)
        {
            Console.Error.WriteLine("soak: nothing to play (no level matches --only).");
            return 2;
        }
        BenchReport.Header($"soak: {jobs.Count} runs ({records.Levels.Count} levels, seeds {string.Join(",", options.Seeds)}), {options.Workers} at once, {options.TickRate} Hz");
        Console.WriteLine(Row("mode", "level", "seed", "outcome", "play s", "kills", "deaths", "re-placed", "from below", "escaped", "note"));

        var queue = new ConcurrentQueue<(ModesTypes Mode, int Level, int Seed)>(jobs);
        // Reports arrive in whatever order runs finish, and the bag keeps no order, so nothing
        // after this may rely on it; the summary does its own grouping and sorting.
        var reports = new ConcurrentBag<MissionReport>();
        var print = new object();
        var clock = Stopwatch.StartNew();
        var threads = new List<Thread>();
        for (var w = 0; w < options.Workers; w++)
        {
            // One world per thread: each run's world, log sinks and services live on its own thread.
            var thread = new Thread(() =>
            {
                // Nothing is queued after the threads start, so a failed dequeue means the work is
                // used up and the thread can end. With more workers than jobs, the surplus threads
                // end at once.
                while (queue.TryDequeue(out var job))
                {
                    var report = PilotedMission.Play(job.Mode, job.Level, job.Seed, options.TickRate);
                    reports.Add(report);
                    lock (print)
                    {
                        Console.WriteLine(Row(report));
                    }
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"soak {w}" };
            threads.Add(thread);
            thread.Start();
        }
        // Every thread must have ended before the bag is read, or the summary and the exit code
        // would miss runs still being played.
        foreach (var t in threads)
        {
            t.Join();
        }
        clock.Stop();
        return Summarise(reports.ToList(), clock.Elapsed);
    }

    /// <summary>
    /// Prints a row per mode and one over all runs, then makes three checks over the whole set; one
    /// failed check gives exit code 1.
    /// </summary>
    private static int Summarise(List<MissionReport> reports, TimeSpan took)
    {
        Console.WriteLine();
        Console.WriteLine("| mode | runs | won | lost | timed out | broken | escaped | re-placed | from below | won % | median play s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        // Sorts by the enum's numeric value, not by the mode's name.
        foreach (var group in reports.GroupBy(r => r.Mode).OrderBy(g => g.Key))
        {
            Console.WriteLine(SummaryRow(group.Key.ToString(), group.ToList()));
        }
        Console.WriteLine(SummaryRow("all", reports));
        Console.WriteLine(FormattableString.Invariant($"took {took.TotalSeconds:0} s"));
        var timedOut = reports.Count(r => r.Outcome == MissionOutcome.TimedOut);
        var broken = reports.Count(r => r.Outcome == MissionOutcome.Broken);
        var escaped = reports.Count(r => r.LeftPlayableSpace > 0);
        var ok = BenchReport.Check("no run timed out", timedOut == 0);
        // The &= operator does not short-circuit, so each check runs and reports even after an
        // earlier one has failed.
        ok &= BenchReport.Check("no run broke", broken == 0);
        ok &= BenchReport.Check("no character left the playable space", escaped == 0);
        return ok ? 0 : 1;
    }

    private static string SummaryRow(string name, List<MissionReport> runs)
    {
        var won = runs.Count(r => r.Outcome == MissionOutcome.Won);
        var plays = runs.Select(r => r.PlaySeconds).OrderBy(x => x).ToList();
        // Takes the upper middle value for an even count: of four runs, index 2, the third
        // shortest. Lost, timed out and broken runs count too.
        var median = plays.Count == 0 ? 0f : plays[plays.Count / 2];
        // Escaped counts runs with at least one escape, while re-placed and from below add up the
        // figures of all runs. The 100.0 keeps the division out of integers: 3 wins in 4 give 75,
        // where 3 / 4 alone would give 0.
        return FormattableString.Invariant(
            $"| {name} | {runs.Count} | {won} | {runs.Count(r => r.Outcome == MissionOutcome.Lost)} | {runs.Count(r => r.Outcome == MissionOutcome.TimedOut)} | {runs.Count(r => r.Outcome == MissionOutcome.Broken)} | {runs.Count(r => r.LeftPlayableSpace > 0)} | {runs.Sum(r => r.EnemiesReplaced)} | {runs.Sum(r => r.ReturnedFromBelow)} | {(runs.Count == 0 ? 0 : 100.0 * won / runs.Count):0} | {median:0} |");
    }

    /// <summary>
    /// The note shows only the first text present, in the order problem, first escape, stranded. An
    /// outcome outside the three named ones prints as broken.
    /// </summary>
    private static string Row(MissionReport r) => Row(
        r.Mode.ToString(),
        r.Level.ToString(CultureInfo.InvariantCulture),
        r.Seed.ToString(CultureInfo.InvariantCulture),
        r.Outcome switch { MissionOutcome.Won => "won", MissionOutcome.Lost => "lost", MissionOutcome.TimedOut => "timed out", _ => "broken" },
        r.PlaySeconds.ToString("0", CultureInfo.InvariantCulture),
        r.Kills.ToString(CultureInfo.InvariantCulture),
        r.PlayerDeaths.ToString(CultureInfo.InvariantCulture),
        r.EnemiesReplaced.ToString(CultureInfo.InvariantCulture),
        r.ReturnedFromBelow.ToString(CultureInfo.InvariantCulture),
        r.LeftPlayableSpace.ToString(CultureInfo.InvariantCulture),
        r.Problem ?? r.FirstEscape ?? r.Stranded ?? string.Empty);

    /// <summary>
    /// Needs all eleven cells, since string.Format throws when a placeholder has no argument.
    /// Negative widths align left; a cell longer than its width is not cut but pushes the rest of
    /// the row along.
    /// </summary>
    private static string Row(params string[] cells) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-17}{1,6}{2,6}  {3,-10}{4,7}{5,6}{6,7}{7,10}{8,11}{9,8}  {10}", cells);

    /// <summary>The soak's command line: --seeds 1-10 | 1,4,7, --jobs N, --tick HZ, --only Campaign:9,SniperMode.</summary>
    private sealed record SoakOptions(List<int> Seeds, int Workers, int TickRate, HashSet<string> Only)
    {
        /// <summary>
        /// Returns null exactly when problem is set. Flags are read left to right and a later one
        /// wins, so "--short --seeds 3" plays seed 3 but "--seeds 3 --short" plays seed 1.
        /// </summary>
        public static SoakOptions? Parse(string[] args, out string? problem)
        {
            problem = null;
            var seeds = Enumerable.Range(1, 10).ToList();
            // Half the processors, held between 1 and 4: one processor gives 1, six give 3,
            // sixteen give 4. Only --jobs can go higher.
            var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
            var tick = 60;
            var only = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (a is "--soak" or "--short")
                {
                    if (a == "--short")
                    {
                        seeds = new List<int> { 1 };
                    }
                    continue;
                }
                if (i + 1 >= args.Length)
                {
                    problem = $"soak: {a} needs a value.";
                    return null;
                }
                var value = args[++i];
                switch (a)
                {
                    case "--seeds":
                        if (!TryParseSeeds(value, out seeds))
                        {
                            problem = $"soak: --seeds wants a range (1-10) or a list (1,4,7) of whole numbers, not '{value}'.";
                            return null;
                        }
                        break;
                    case "--jobs":
                        // NumberStyles.None accepts digits alone, so signs and spaces are refused
                        // before the range is tested.
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out workers) || workers < 1 || workers > 64)
                        {
                            problem = $"soak: --jobs wants 1 to 64, not '{value}'.";
                            return null;
                        }
                        break;
                    case "--tick":
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out tick) || tick < 10 || tick > 1000)
                        {
                            problem = $"soak: --tick wants 10 to 1000 frames a second, not '{value}'.";
                            return null;
                        }
                        break;
                    case "--only":
                        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        {
                            // Repeated --only flags add to the same set, whereas a repeated
                            // --seeds replaces the earlier list.
                            only.Add(part);
                        }
                        break;
                    default:
                        problem = $"soak: unknown flag '{a}' (the flags are --short, --seeds, --jobs, --tick, --only).";
                        return null;
                }
            }
            return new SoakOptions(seeds, workers, tick, only);
        }

        /// <summary>
        /// Seeds keep the order given and are not made distinct, so "1,1" plays seed 1 twice. On
        /// false the list may be partly filled, and the caller drops it.
        /// </summary>
        private static bool TryParseSeeds(string text, out List<int> seeds)
        {
            seeds = new List<int>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The search starts at the second character so that a leading minus is read as a
                // sign: "-3" is one seed, and "-3-2" splits at index 2 into -3 to 2, six seeds.
                // Empty parts are already removed, so index 1 is never past the end.
                var dash = part.IndexOf('-', 1);
                if (dash > 0)
                {
                    // Both ends are included, so "5-5" is one seed, "1-10001" is accepted and
                    // "1-10002" is refused. A descending range such as "5-1" is refused as well.
                    if (!int.TryParse(part[..dash], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var from) ||
                        !int.TryParse(part[(dash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var to) || to < from || to - from > 10000)
                    {
                        return false;
                    }
                    for (var s = from; s <= to; s++)
                    {
                        seeds.Add(s);
                    }
                }
                else if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var one))
                {
                    seeds.Add(one);
                }
                else
                {
                    return false;
                }
            }
            // Text holding only commas or spaces yields no parts and is rejected here.
            return seeds.Count > 0;
        }
    }
}
