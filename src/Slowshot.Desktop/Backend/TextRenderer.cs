using System.Numerics;
using System.Text;
using Raylib_cs;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Draws and measures UI text with the game's font, a subset of Noto Sans CJK SC that carries printable
/// ASCII and every Chinese label of the game. If the font file is missing or does not load, texts are
/// drawn with the built-in font (Chinese characters then show as '?') and one log line says why.
/// </summary>
public sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    /// <summary>The font file, under content/fonts of the install or the source tree.</summary>
    public const string FontFileName = "NotoSansCJKsc-Subset.otf";

    /// <summary>Size the glyphs are rasterised at; smaller and larger texts are scaled from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Characters beyond printable ASCII that the game's texts use (the font carries exactly these).</summary>
    public const string ExtraCodepoints = "药品手榴弹金币—×→−…≥≤÷–²°•·";

    private const int MaxCachedStrings = 1024;

    /// <summary>Pixels kept free around each glyph in the atlas (what the window library gives a loaded font).</summary>
    private const int GlyphPadding = 4;

    private static Task<(string? Path, Glyphs? Glyphs)>? _ahead;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Font _font;
    private readonly bool _ownsFont;

    public TextRenderer(string? fontPath = null)
    {
        // The game's font may have been rasterised ahead, while the window opened.
        var (path, glyphs) = fontPath is null && Interlocked.Exchange(ref _ahead, null) is { } ahead
            ? ahead.GetAwaiter().GetResult()
            : Read(fontPath ?? FindFontFile());
        if (path is null)
        {
            Log.Warning($"Font {FontFileName} was not found under content/fonts; texts use the built-in font and Chinese labels show as '?'.");
            _font = GetFontDefault();
            return;
        }
        var font = glyphs?.Upload() ?? default;
        if (!LoadedProperly(font, Codepoints().Length))
        {
            Log.Warning($"Font {path} did not load (a font collection or a damaged file?); texts use the built-in font and Chinese labels show as '?'.");
            if (glyphs is not null)
            {
                UnloadFont(font);
            }
            _font = GetFontDefault();
            return;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        if (glyphs?.WhiteSpot is { } spot)
        {
            ShapeTexture = (font.Texture.Id, spot);
        }
        _ownsFont = true;
        IsGameFont = true;
        Log.Info($"Font {Path.GetFileName(path)} loaded: {font.GlyphCount} glyphs at {font.BaseSize} px.");
    }

    /// <summary>
    /// Begins reading and rasterising the game's font on a worker thread, for the first text renderer to
    /// take up: its glyphs and their atlas need no window, only the atlas's upload does.
    /// </summary>
    public static void BeginLoading() => _ahead ??= Task.Run(static () => Read(FindFontFile()));

    /// <summary>False when the built-in fallback font is in use.</summary>
    public bool IsGameFont { get; }

    /// <summary>
    /// The font's texture and a fully white spot on it, for plain shapes drawn between texts: with the same
    /// texture they join the texts' draw instead of starting one of their own (null: the font has none).
    /// </summary>
    public (uint TextureId, Vector2 Texel)? ShapeTexture { get; }

    /// <summary>The characters loaded: printable ASCII and <see cref="ExtraCodepoints"/>.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        foreach (var rune in ExtraCodepoints.EnumerateRunes())
        {
            list.Add(rune.Value);
        }
        return list.ToArray();
    }

    /// <summary>Looks for content/fonts next to the program, then in the folders above it (a source checkout).</summary>
    public static string? FindFontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", FontFileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        fixed (byte* p = Utf8(text))
        {
            return MeasureTextEx(_font, (sbyte*)p, fontSize, Spacing(fontSize));
        }
    }

    public void Draw(string text, Vector2 position, float fontSize, RColor color)
    {
        fixed (byte* p = Utf8(text))
        {
            DrawTextEx(_font, (sbyte*)p, position, fontSize, Spacing(fontSize), color);
        }
    }

    /// <summary>Draws a text aligned in a window rectangle.</summary>
    public void DrawInRect(string text, UiRect rect, float fontSize, TextAnchor alignment, RColor color)
    {
        var size = Measure(text, fontSize);
        var ax = (int)alignment % 3 * 0.5f;
        var ay = (int)alignment / 3 * 0.5f;
        var x = rect.X + ((rect.Width - size.X) * ax);
        var y = rect.Y + ((rect.Height - size.Y) * ay);
        Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, color);
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            UnloadFont(_font);
        }
    }

    private static float Spacing(float fontSize) => fontSize / 24f;

    private static (string? Path, Glyphs? Glyphs) Read(string? path) => (path, path is null ? null : Glyphs.Rasterise(path));

    private static bool LoadedProperly(Font font, int expectedGlyphs)
    {
        // A collection file falls back to the built-in font without saying so: check what came back.
        if (font.Texture.Id == 0 || font.BaseSize != BaseSize || font.GlyphCount != expectedGlyphs || font.Glyphs == null)
        {
            return false;
        }
        if (font.Texture.Id == GetFontDefault().Texture.Id)
        {
            return false;
        }
        foreach (var rune in ExtraCodepoints.EnumerateRunes())
        {
            var index = GetGlyphIndex(font, rune.Value);
            if (font.Glyphs[index].Value != rune.Value || font.Glyphs[index].Image.Width == 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A font's glyphs rasterised and packed into an atlas image, in the window library's memory, waiting
    /// for the window to upload the atlas as the font's texture (what loading a font file does in one go).
    /// </summary>
    private sealed class Glyphs
    {
        private readonly GlyphInfo* _glyphs;
        private readonly Rectangle* _recs;
        private readonly Raylib_cs.Image _atlas;
        private readonly int _count;

        private Glyphs(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
        {
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
            _count = count;
        }

        /// <summary>Reads and rasterises the font at <paramref name="path"/>; null when the file cannot be read or is no font.</summary>
        public static Glyphs? Rasterise(string path)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            // Each glyph keeps its own picture cut from the atlas, as a loaded font's glyphs do.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            return new Glyphs(glyphs, recs, atlas, codepoints.Length);
        }

        /// <summary>After <see cref="Upload"/>: the centre of a 3x3 block of fully white texels in the atlas, as texture coordinates (null: none).</summary>
        public Vector2? WhiteSpot { get; private set; }

        /// <summary>
        /// The atlas is made with a small white block in its bottom right corner: plain shapes drawn with the
        /// font's texture at its centre keep their colour exactly, so they share the texts' draws.
        /// </summary>
        private static Vector2? FindWhiteSpot(Raylib_cs.Image atlas)
        {
            if (atlas.Width < 3 || atlas.Height < 3)
            {
                return null;
            }
            for (var y = atlas.Height - 3; y < atlas.Height; y++)
            {
                for (var x = atlas.Width - 3; x < atlas.Width; x++)
                {
                    var c = GetImageColor(atlas, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    {
                        return null;
                    }
                }
            }
            return new Vector2((atlas.Width - 1.5f) / atlas.Width, (atlas.Height - 1.5f) / atlas.Height);
        }

        /// <summary>The font, its atlas uploaded as its texture (the window must be open; once): its glyphs belong to the font from now on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            WhiteSpot = FindWhiteSpot(_atlas);
            UnloadImage(_atlas);
            return font;
        }
    }

    /// <summary>UTF-8 bytes of a text, kept per string so an unchanged label costs nothing per frame.</summary>
    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }
        if (_utf8.Count >= MaxCachedStrings)
        {
            _utf8.Clear();
        }
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }
}
