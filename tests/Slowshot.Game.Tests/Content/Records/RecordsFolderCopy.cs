using Slowshot.Game.Content.Records;

namespace Slowshot.Game.Tests.Content.Records;

/// <summary>A private copy of the shipped record files that a test may break one file at a time.</summary>
internal sealed class RecordsFolderCopy : IDisposable
{
    public RecordsFolderCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "slowshot-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var f in Directory.GetFiles(GameRecords.DefaultFolder))
        {
            File.Copy(f, Path.Combine(Folder, Path.GetFileName(f)));
        }
    }

    public string Folder { get; }

    /// <summary>Replaces a file's text, or deletes the file when <paramref name="content"/> is null; returns its path.</summary>
    public string Replace(string file, string? content)
    {
        var path = Path.Combine(Folder, file);
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }
        return path;
    }

    /// <summary>Loads the copy, which must fail with one line naming the path and the expected problem.</summary>
    public void AssertRefused(string path, string expected)
    {
        var records = GameRecords.TryLoad(Folder, out var problem);
        Assert.Null(records);
        Assert.NotNull(problem);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
