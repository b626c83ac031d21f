/*
 * Checks the icons the game draws and the install script, which is run under bash against a
 * scratch home folder. FakePublishedGame lays out a folder like a published game, and Script
 * passes install.sh either that folder or --uninstall. The order within the script test matters:
 * the removal checks need the files placed by the install and the profile written between the two
 * runs.
 */
using System.Diagnostics;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;

namespace Slowshot.Desktop.Tests;

public sealed class InstallTests
{
    [Fact]
    public void The_icon_is_drawn_at_every_size_round_cornered_with_its_aim_point()
    {
        using var scratch = new ScratchFolder();

        Assert.Null(IconPainter.WriteAll(scratch.Path));

        foreach (var size in IconPainter.Sizes)
        {
            var icon = PngImage.Load(scratch.File($"{size}x{size}/apps/slowshot.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // A fully transparent corner pixel shows the rounding, and an opaque one above the
            // centre shows that the body is filled.
            Assert.Equal(0, icon.Alpha(0, 0));
            Assert.Equal(255, icon.Alpha(size / 2, size / 4));
            // Icons under 32 pixels are held to the size and alpha checks only. For the others,
            // red 200 with blue 140 passes, since 200 > 190, but with blue 160 it fails.
            if (size >= 32)
            {
                var (r, g, b) = icon[size / 2, size / 2];
                Assert.True(r > 180 && r > b + 50, $"{size}: the centre is {r},{g},{b}, not the warm aim point");
            }
        }
    }

    [Fact]
    public async Task The_script_places_the_game_entry_icons_and_metadata_under_the_user_folders_and_removes_them()
    {
        using var scratch = new ScratchFolder();
        var published = FakePublishedGame(scratch.File("published"));
        var home = scratch.File("home");
        Directory.CreateDirectory(home);

        var install = await Script(home, published);
        // The script's combined output is the failure message, so a failed install explains itself
        // in the test report.
        Assert.True(install.Code == 0, install.Output);

        var app = Path.Combine(home, ".local/lib/slowshot");
        var desktop = File.ReadAllText(Path.Combine(home, ".local/share/applications/org.slowshot.Slowshot.desktop"));
        Assert.Contains($"Exec=\"{app}/slowshot\"", desktop, StringComparison.Ordinal);
        Assert.Contains("Icon=slowshot", desktop, StringComparison.Ordinal);
        // Only file names are compared, and both sides are sorted because GetFiles promises no
        // order.
        Assert.Equal(
            Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content/records")).Select(Path.GetFileName).Order(),
            Directory.GetFiles(Path.Combine(app, "content/records")).Select(Path.GetFileName).Order());
        // LinkTarget is null for an ordinary file, so this also proves that the command is a
        // symbolic link, and one with an absolute target.
        Assert.Equal(Path.Combine(app, "slowshot"), new FileInfo(Path.Combine(home, ".local/bin/slowshot")).LinkTarget);
        Assert.Equal("the window library", File.ReadAllText(Path.Combine(app, "libwindow.so")));
        foreach (var size in IconPainter.Sizes)
        {
            Assert.True(File.Exists(Path.Combine(home, $".local/share/icons/hicolor/{size}x{size}/apps/slowshot.png")), $"no {size} icon");
        }
        var metainfo = File.ReadAllText(Path.Combine(home, ".local/share/metainfo/org.slowshot.Slowshot.metainfo.xml"));
        Assert.Contains($"<release version=\"{GameVersion.Text}\"", metainfo, StringComparison.Ordinal);
        // The profile lives under .local/share/slowshot, apart from the program in
        // .local/lib/slowshot. Uninstalling must remove the second and leave the first untouched.
        var profile = Path.Combine(home, ".local/share/slowshot/profile.db");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllText(profile, "the player's progress");

        var remove = await Script(home, "--uninstall");
        Assert.True(remove.Code == 0, remove.Output);

        Assert.False(Directory.Exists(app));
        Assert.False(File.Exists(Path.Combine(home, ".local/bin/slowshot")));
        // Emptied size folders may stay behind, but GetFiles throws if the icons folder itself is
        // gone, so the removal has to leave that standing.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, ".local/share/icons"), "*.png", SearchOption.AllDirectories));
        Assert.Equal("the player's progress", File.ReadAllText(profile));
    }

    /// <summary>A stand-in for a published folder: the built game behind a launcher named as the executable, a native library beside it.</summary>
    private static string FakePublishedGame(string folder)
    {
        Directory.CreateDirectory(folder);
        var launcher = Path.Combine(folder, "slowshot");
        // The launcher starts the slowshot.dll beside the tests. With exec the shell is replaced,
        // so the game's exit code is the launcher's, and "$@" keeps arguments with spaces whole.
        File.WriteAllText(launcher, $"#!/bin/sh\nexec dotnet \"{Path.Combine(AppContext.BaseDirectory, "slowshot.dll")}\" \"$@\"\n");
        // A file written as text has no execute permission, which the launcher needs; Unix file
        // modes are not supported on Windows.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(folder, "content"));
        // A published game loads its native libraries from beside the executable.
        File.WriteAllText(Path.Combine(folder, "libwindow.so"), "the window library");
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is rebuilt under the target, so nested folders keep
            // their shape. File.Copy does not overwrite, so the target must not hold these files
            // yet.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static async Task<(int Code, string Output)> Script(string home, string argument)
    {
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "install", "install.sh"));
        start.ArgumentList.Add(argument);
        start.Environment["HOME"] = home;
        // Values inherited from the test runner's environment must not reach the script, because
        // the assertions expect everything under the given home.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("PREFIX");
        using var child = Process.Start(start)!;
        // Both reads start before the wait. Otherwise a script that fills one pipe would block on
        // writing while the test blocks on its exit.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return (child.ExitCode, await output + await errors);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds install/install.sh, so the test does
        // not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "install", "install.sh")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository above the test folder");
    }
}
