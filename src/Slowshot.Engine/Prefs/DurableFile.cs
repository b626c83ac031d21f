using System.Runtime.InteropServices;
using System.Text;

namespace Slowshot.Engine;

/// <summary>
/// Replaces a small file so that a crash, a power cut or a second copy of the game writing at the same
/// moment never leaves it half-written: the new text goes to a temporary file of this write's own,
/// is synced to disk, the previous file is kept as a backup, and a rename puts the new one in place,
/// after which the folder itself is synced so the rename survives a power cut too.
/// </summary>
public static partial class DurableFile
{
    private const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY on Linux

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; the old file (if any) becomes <paramref name="backupPath"/>.</summary>
    /// <exception cref="IOException">The disk refused; <paramref name="path"/> is then as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or folder may not be written; the same.</exception>
    public static void Replace(string path, string text, string? backupPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = TempNameBeside(path);
        try
        {
            WriteSynced(temp, Encoding.UTF8.GetBytes(text));
            if (backupPath is not null && File.Exists(path))
            {
                // A copy, not a rename: the file must exist at every moment, or a crash here would lose it.
                var backupTemp = TempNameBeside(backupPath);
                try
                {
                    File.Copy(path, backupTemp);
                    SyncFile(backupTemp);
                    File.Move(backupTemp, backupPath, overwrite: true);
                }
                finally
                {
                    DeleteQuietly(backupTemp);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            DeleteQuietly(temp);
        }
        SyncFolder(folder);
    }

    /// <summary>A temporary name next to <paramref name="path"/> that no other write (of this or another process) uses.</summary>
    public static string TempNameBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

    private static void WriteSynced(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void SyncFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Makes a rename in <paramref name="folder"/> durable; a no-op where folders cannot be synced.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var fd = Open(folder, OperatingSystem.IsLinux() ? ReadOnlyDirectory : 0);
        if (fd < 0)
        {
            return;
        }
        try
        {
            _ = Fsync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left; it never shadows the real one.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
