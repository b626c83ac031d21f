namespace Slowshot.Engine;

/// <summary>How a tween moves from its start to its end over its duration.</summary>
public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,

    /// <summary>Springs past the end and wobbles in.</summary>
    OutElastic,
}

/// <summary>The easing curves: progress 0–1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - (u * u * u);
            }
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.OutBack:
            {
                const float C1 = 1.70158f;
                const float C3 = C1 + 1f;
                var u = t - 1f;
                return 1f + (C3 * u * u * u) + (C1 * u * u);
            }
            case Ease.OutElastic:
            {
                if (t is 0f or 1f)
                {
                    return t;
                }
                const float C4 = 2f * MathF.PI / 3f;
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * C4)) + 1f;
            }
            default:
                return t;
        }
    }
}
