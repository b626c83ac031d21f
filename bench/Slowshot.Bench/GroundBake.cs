using System.Diagnostics;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;

namespace Slowshot.Bench;

/// <summary>
/// The levels' walkable ground, baked ahead: every level of every mode, and every scene of the game on
/// its own, is loaded headless as the game loads it, and the ground each one measures is written to the
/// repository's content/ground folder (one file per level and geometry). <c>--bake-ground [DIR]</c>
/// writes the files and removes those no level wrote; <c>--bake-ground --check</c> measures everything
/// afresh and fails when a file is missing, left over, or holds other ground than the level measures now.
/// </summary>
internal static class GroundBake
{
    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--bake-ground");
        var check = false;
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (i == at)
            {
                continue;
            }
            if (args[i] == "--check")
            {
                check = true;
            }
            else if (i == at + 1 && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                folder = args[i];
            }
            else
            {
                Console.WriteLine($"unknown argument for --bake-ground: {args[i]} (it takes a folder and --check)");
                return 2;
            }
        }
        folder ??= SourceFolder();
        if (folder is null)
        {
            Console.WriteLine("The repository's content/ground folder was not found above the current folder: name the folder, --bake-ground DIR.");
            return 2;
        }
        BenchReport.Header(check ? $"baked ground: every level measured afresh against {folder}" : $"baked ground: every level measured into {folder}");
        var scratch = Directory.CreateTempSubdirectory("slowshot-ground-");
        try
        {
            var clock = Stopwatch.StartNew();
            if (Bake(scratch.FullName) is { } problem)
            {
                Console.WriteLine($"The ground could not be baked: {problem}");
                return 1;
            }
            Console.WriteLine($"measured in {clock.Elapsed.TotalSeconds:0.0} s");
            return check ? Compare(folder, scratch.FullName) : Replace(folder, scratch.FullName);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>Opens every level and scene with the ground measured and written to <paramref name="folder"/>; the problem, or null.</summary>
    private static string? Bake(string folder)
    {
        var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var problem);
        if (records is null)
        {
            return problem ?? "the records did not load";
        }
        var before = GameGround.Shelf;
        GameGround.Shelf = new BakedGround(folder) { Loads = false, WritesMeasured = true };
        Navigation.ForgetMeasuredLevels();
        try
        {
            return GameGround.OpenEveryLevel(records, static (_, _) => { });
        }
        finally
        {
            GameGround.Shelf = before;
            Navigation.ForgetMeasuredLevels();
        }
    }

    /// <summary>Puts the freshly baked files in place of the folder's, removing files no level wrote.</summary>
    private static int Replace(string folder, string baked)
    {
        Directory.CreateDirectory(folder);
        var fresh = Directory.GetFiles(baked, "*" + BakedGround.Extension).Select(Path.GetFileName).ToHashSet();
        foreach (var old in Directory.GetFiles(folder, "*" + BakedGround.Extension))
        {
            if (!fresh.Contains(Path.GetFileName(old)))
            {
                File.Delete(old);
                Console.WriteLine($"removed {Path.GetFileName(old)} (no level has that ground now)");
            }
        }
        foreach (var name in fresh.Order())
        {
            var from = Path.Combine(baked, name!);
            var header = BakedGround.ReadHeader(from);
            File.Copy(from, Path.Combine(folder, name!), overwrite: true);
            Console.WriteLine($"{name}: {header.Level}, {header.Places} places, {new FileInfo(from).Length / 1024.0:0} KB");
        }
        return 0;
    }

    /// <summary>Whether the folder holds exactly the ground measured now: 0, or 1 naming every difference.</summary>
    private static int Compare(string folder, string baked)
    {
        var names = Directory.GetFiles(baked, "*" + BakedGround.Extension).Select(Path.GetFileName)
            .Concat(Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + BakedGround.Extension).Select(Path.GetFileName) : [])
            .Distinct().Order().ToArray();
        var ok = true;
        foreach (var name in names)
        {
            var fresh = Path.Combine(baked, name!);
            var shipped = Path.Combine(folder, name!);
            string verdict;
            if (!File.Exists(shipped))
            {
                verdict = "missing: the level has this ground now and no file for it";
            }
            else if (!File.Exists(fresh))
            {
                verdict = "left over: no level has this ground now";
            }
            else
            {
                try
                {
                    var a = BakedGround.ReadHeader(fresh);
                    var b = BakedGround.ReadHeader(shipped);
                    if (a == b)
                    {
                        // A header that says the right ground over a damaged body would not load in the game.
                        _ = BakedGround.Read(shipped, b.Key);
                        verdict = "current";
                    }
                    else
                    {
                        verdict = $"stale: {b.Places} places where the level measures {a.Places} now, or other ground";
                    }
                }
                catch (Exception e) when (e is IOException or InvalidDataException)
                {
                    verdict = $"cannot be read: {e.Message}";
                }
            }
            var current = verdict == "current";
            ok &= current;
            Console.WriteLine($"{name}: {verdict}");
        }
        ok &= BenchReport.Check("every level's baked ground is what it measures now", ok && names.Length > 0);
        if (!ok)
        {
            Console.WriteLine("Bake the ground again: dotnet run -c Release --project bench/Slowshot.Bench -- --bake-ground");
        }
        return ok ? 0 : 1;
    }

    /// <summary>The repository's content/ground folder, found above the current folder.</summary>
    private static string? SourceFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slowshot.sln")))
            {
                return Path.Combine(dir.FullName, "content", "ground");
            }
        }
        return null;
    }
}
