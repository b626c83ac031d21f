using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>Saves the picture being drawn to a PNG; call after everything is drawn and before EndDrawing.</summary>
public static class FrameCapture
{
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
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                return $"Cannot save the screenshot to '{path}': the frame could not be read back.";
            }
            if (!ExportImage(image, full))
            {
                return $"Cannot save the screenshot to '{path}': writing the PNG failed.";
            }
        }
        finally
        {
            UnloadImage(image);
        }
        Log.Info($"Screenshot saved to {full}");
        return null;
    }

    /// <summary>A fresh name for an F12 screenshot in the working folder.</summary>
    public static string NextScreenshotName()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"slowshot-{stamp}.png";
        for (var i = 2; File.Exists(name); i++)
        {
            name = $"slowshot-{stamp}-{i}.png";
        }
        return name;
    }
}
