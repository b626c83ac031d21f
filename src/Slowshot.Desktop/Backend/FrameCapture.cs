using System.Runtime.InteropServices;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Saves the picture being drawn to a PNG; call after everything is drawn and before EndDrawing. The
/// window library's own F12 capture (a "screenshotNNN.png" in the working folder, over any file of that
/// name) is turned off: the game's F12 writes one file, named by date and time, in the pictures folder.
/// </summary>
public static unsafe class FrameCapture
{
    private static bool _saving;
    private static bool _guarded;

    /// <summary>Writes the current frame to <paramref name="path"/>; null on success, else why not.</summary>
    public static string? Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot save the screenshot to '{path}': {ex.Message}";
        }
        // Flush what is queued so the read-back sees the whole frame.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // The drawn pixels, not the window library's screen size: full screen on a monitor without the
        // asked video mode they are the monitor's, and a read of the screen size would crop the frame.
        var (width, height) = (GameWindow.DrawnWidth, GameWindow.DrawnHeight);
        var image = new Raylib_cs.Image
        {
            Data = Raylib_cs.Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (image.Data == null || image.Width == 0 || image.Height == 0)
            {
                return $"Cannot save the screenshot to '{path}': the frame could not be read back.";
            }
            _saving = true;
            if (!ExportImage(image, full))
            {
                return $"Cannot save the screenshot to '{path}': writing the PNG failed.";
            }
        }
        finally
        {
            _saving = false;
            UnloadImage(image);
        }
        Log.Info($"Screenshot saved to {full}");
        return null;
    }

    /// <summary>
    /// Routes the window library's file writes through the game, which drops its built-in F12 capture;
    /// every other write goes to disk as asked. Call once the window is open.
    /// </summary>
    public static void GuardBuiltInCapture()
    {
        if (_guarded)
        {
            return;
        }
        _guarded = true;
        SetSaveFileDataCallback(&SaveFileData);
    }

    /// <summary>The folder F12 and a bare --screenshot write to: the pictures folder's, else the data folder's.</summary>
    public static string Folder(UserFolders folders)
    {
        foreach (var candidate in new[] { folders.Screenshots, folders.ScreenshotsFallback })
        {
            try
            {
                Directory.CreateDirectory(candidate);
                return candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Screenshots cannot go to '{candidate}': {ex.Message}");
            }
        }
        return folders.ScreenshotsFallback;
    }

    /// <summary>A fresh file in <paramref name="folder"/> named by the date and time ("slowshot-2026-12-25_00-41-12.png").</summary>
    public static string NextScreenshotPath(string folder, DateTime now)
    {
        var stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"slowshot-{stamp}.png");
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, $"slowshot-{stamp}-{i}.png");
        }
        return path;
    }

    /// <summary>True for the name the window library gives its own F12 captures.</summary>
    internal static bool IsBuiltInCaptureName(string path)
    {
        var name = Path.GetFileName(path);
        return name.Length == "screenshot000.png".Length && name.StartsWith("screenshot", StringComparison.Ordinal) &&
            name.EndsWith(".png", StringComparison.Ordinal) && char.IsAsciiDigit(name[10]) && char.IsAsciiDigit(name[11]) && char.IsAsciiDigit(name[12]);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static byte SaveFileData(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((nint)fileName) ?? string.Empty;
            if (!_saving && IsBuiltInCaptureName(path))
            {
                return 1;
            }
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, Math.Max(dataSize, 0)));
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "SetSaveFileDataCallback")]
    private static extern void SetSaveFileDataCallback(delegate* unmanaged[Cdecl]<sbyte*, void*, int, byte> callback);
}
