using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>Measures a text at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>
/// A font-free estimate for headless runs: Latin characters half an em wide, wide (Chinese)
/// characters a whole em, lines 1.2 em apart.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public Vector2 Measure(string text, float fontSize)
    {
        var lines = 1;
        var widest = 0f;
        var line = 0f;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }
            line += ch >= 0x2E80 ? 1f : 0.5f;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, (1f + ((lines - 1) * 1.2f)) * fontSize);
    }
}

/// <summary>A label: a string drawn as it stands (any script the font carries), sized, coloured and aligned in its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private int _fontSize = 24;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (window pixels at the reference resolution); at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Shrinks or grows the font between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    /// <summary>
    /// The font size drawn: <see cref="FontSize"/>, or with best fit the largest whole size in
    /// [<see cref="MinSize"/>, <see cref="MaxSize"/>] whose text fits the given size (the smallest if none does).
    /// </summary>
    public int ResolveFontSize(ITextMeasurer measurer, Vector2 rectSize)
    {
        if (!BestFit)
        {
            return _fontSize;
        }
        var lo = Math.Max(1, Math.Min(MinSize, MaxSize));
        var hi = Math.Max(lo, MaxSize);
        // Text grows with size, so the largest fitting size is found by halving.
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var m = measurer.Measure(_value, mid);
            if (m.X <= rectSize.X + 0.01f && m.Y <= rectSize.Y + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }
}
