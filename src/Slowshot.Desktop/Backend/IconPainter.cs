using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Draws the game's icon — a scope's reticle over a bullet's streak on a night-blue tile — at the sizes a
/// desktop asks for, into an icon theme's folders (SIZExSIZE/apps/slowshot.png). Drawn on the CPU: no
/// window is needed.
/// </summary>
public static class IconPainter
{
    /// <summary>The sizes written, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public const string IconName = "slowshot";

    private const int Canvas = 512;

    /// <summary>Writes every size under <paramref name="themeFolder"/>; null on success, else why not.</summary>
    public static string? WriteAll(string themeFolder)
    {
        var master = Paint();
        try
        {
            foreach (var size in Sizes)
            {
                var path = Path.Combine(themeFolder, $"{size}x{size}", "apps", IconName + ".png");
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return $"Cannot write the icons to '{themeFolder}': {ex.Message}";
                }
                var copy = ImageCopy(master);
                if (size != Canvas)
                {
                    ImageResize(ref copy, size, size);
                }
                var written = ExportImage(copy, path);
                UnloadImage(copy);
                if (!written)
                {
                    return $"Cannot write the icon '{path}'.";
                }
                Log.Info($"Icon written: {path}");
            }
        }
        finally
        {
            UnloadImage(master);
        }
        return null;
    }

    /// <summary>The icon at 512 pixels.</summary>
    internal static Image Paint()
    {
        var image = GenImageColor(Canvas, Canvas, new Color(0, 0, 0, 0));
        var tile = new Color(16, 22, 38, 255);
        var ink = new Color(70, 205, 235, 255);
        var shadow = new Color(8, 11, 20, 255);
        var streak = new Color(255, 150, 40, 255);
        var hot = new Color(255, 228, 160, 255);
        var red = new Color(232, 52, 52, 255);
        const int Corner = 92;
        const int Margin = 16;

        // The rounded tile.
        ImageDrawRectangle(ref image, Margin + Corner, Margin, Canvas - (2 * (Margin + Corner)), Canvas - (2 * Margin), tile);
        ImageDrawRectangle(ref image, Margin, Margin + Corner, Canvas - (2 * Margin), Canvas - (2 * (Margin + Corner)), tile);
        foreach (var (x, y) in new[] { (Margin + Corner, Margin + Corner), (Canvas - Margin - Corner, Margin + Corner), (Margin + Corner, Canvas - Margin - Corner), (Canvas - Margin - Corner, Canvas - Margin - Corner) })
        {
            ImageDrawCircle(ref image, x, y, Corner, tile);
        }

        var centre = new Vector2(Canvas / 2f, Canvas / 2f);
        // The scope's ring, dark glass inside.
        ImageDrawCircleV(ref image, centre, 196, ink);
        ImageDrawCircleV(ref image, centre, 176, shadow);

        // The bullet's streak, in from the lower left, fading to white heat at its head.
        var from = new Vector2(70f, 430f);
        var head = centre + new Vector2(-26f, 26f);
        ImageDrawLineEx(ref image, from, head, 26, new Color(120, 60, 20, 255));
        ImageDrawLineEx(ref image, Vector2.Lerp(from, head, 0.3f), head, 16, streak);
        ImageDrawLineEx(ref image, Vector2.Lerp(from, head, 0.7f), head, 8, hot);

        // The cross hair, open at the middle, with ticks.
        const int Arm = 160;
        const int Gap = 34;
        const int Thick = 12;
        ImageDrawRectangle(ref image, (int)centre.X - Arm, (int)centre.Y - (Thick / 2), Arm - Gap, Thick, ink);
        ImageDrawRectangle(ref image, (int)centre.X + Gap, (int)centre.Y - (Thick / 2), Arm - Gap, Thick, ink);
        ImageDrawRectangle(ref image, (int)centre.X - (Thick / 2), (int)centre.Y - Arm, Thick, Arm - Gap, ink);
        ImageDrawRectangle(ref image, (int)centre.X - (Thick / 2), (int)centre.Y + Gap, Thick, Arm - Gap, ink);
        for (var t = 1; t <= 2; t++)
        {
            var d = Gap + (t * 42);
            ImageDrawRectangle(ref image, (int)centre.X + d - 3, (int)centre.Y - 22, 6, 44, ink);
            ImageDrawRectangle(ref image, (int)centre.X - 22, (int)centre.Y + d - 3, 44, 6, ink);
        }
        // The aim point.
        ImageDrawCircleV(ref image, centre, 20, red);
        ImageDrawCircleV(ref image, centre, 8, hot);
        return image;
    }
}
