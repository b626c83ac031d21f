/*
 * Checks that NativeLibraries.Missing returns null for a folder holding both named libraries, and
 * otherwise one message giving the folder and the absent names.
 */
namespace Slowshot.Desktop.Tests;

public sealed class PublishedFolderTests
{
    [Theory]
    [InlineData(new[] { 0, 1 }, new int[0])]
    [InlineData(new[] { 1 }, new[] { 0 })]
    [InlineData(new[] { 0 }, new[] { 1 })]
    [InlineData(new int[0], new[] { 0, 1 })]
    public void A_published_folder_lacking_a_library_is_refused_naming_each_missing_one(int[] present, int[] missing)
    {
        using var scratch = new ScratchFolder();
        foreach (var i in present)
        {
            // The content is plain text, so these cases turn on a file of the right name being
            // there, not on a loadable library.
            File.WriteAllText(scratch.File(NativeLibraries.Names[i]), "a library");
        }
        // Another file of a similar name does not stand in for one.
        File.WriteAllText(scratch.File(NativeLibraries.Names[0] + ".old"), "an old copy");

        var problem = NativeLibraries.Missing(scratch.Path);

        // Null is the only sign of success, so the complete folder ends here; the message checks
        // below need a string.
        if (missing.Length == 0)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.StartsWith("Slowshot cannot start: ", problem, StringComparison.Ordinal);
        Assert.Contains(scratch.Path, problem, StringComparison.Ordinal);
        foreach (var i in missing)
        {
            Assert.Contains(NativeLibraries.Names[i], problem, StringComparison.Ordinal);
        }
        foreach (var i in present)
        {
            Assert.DoesNotContain(NativeLibraries.Names[i] + " ", problem, StringComparison.Ordinal);
        }
        // The verb follows the count: one absent name reads " is missing", two read " are
        // missing".
        Assert.Contains(missing.Length == 1 ? " is missing" : " are missing", problem, StringComparison.Ordinal);
    }
}
