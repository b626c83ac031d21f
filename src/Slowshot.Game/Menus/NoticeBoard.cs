using System.Collections;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Menus;

/// <summary>
/// A short notice over the menus: what a purchase was refused for ("Not enough diamonds") or what a
/// reward credited ("+300 diamonds"). One line at a time; a new notice replaces the one showing. It
/// stays <see cref="ShowSeconds"/> of real time and then fades, so it also reads while time is stopped.
/// </summary>
public sealed class NoticeBoard : Component
{
    public const float ShowSeconds = 2.4f;
    public const float FadeSeconds = 0.4f;

    public static readonly Color Good = new(0.45f, 0.92f, 0.5f);
    public static readonly Color Refused = new(1f, 0.5f, 0.42f);

    /// <summary>Room between the pill's ends and its words.</summary>
    public const float TextInset = 24f;

    /// <summary>The widest a pill gets.</summary>
    public const float WidestPill = 860f;

    public CanvasGroup? group;
    public Text? text;

    /// <summary>The pill behind the words: as wide as the notice needs, so that a short one leaves what is beside it (the key hints at the bottom) readable.</summary>
    public RectTransform? pill;

    private Coroutine? _showing;

    /// <summary>The text showing now, or empty when no notice is up.</summary>
    public string Showing => group is not null && group.Alpha > 0f && text is not null ? text.Value : string.Empty;

    /// <summary>"+1,000 coins": one credited part of a reward.</summary>
    public static string Plus(int amount, string what) => "+" + amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " " + what;

    /// <summary>Posts what a reward credited, its parts joined; nothing when it credited nothing.</summary>
    public static void Credited(List<string> parts)
    {
        if (parts.Count > 0)
        {
            Post(string.Join(",  ", parts), Good);
        }
    }

    /// <summary>Posts a notice on the running scene's board; without one (a scene that has none) only the log hears it.</summary>
    public static void Post(string message, Color color)
    {
        var board = FindFirstObjectByType<NoticeBoard>();
        if (board is null)
        {
            Log.Info("Notice: " + message);
            return;
        }
        board.Show(message, color);
    }

    public void Show(string message, Color color)
    {
        if (text is not null)
        {
            text.Value = message;
            text.Color = color;
            if (pill is not null)
            {
                var words = UiRegistry.For(GameObject.World).TextMeasurer.Measure(message, text.FontSize).X;
                pill.SizeDelta = new System.Numerics.Vector2(MathF.Min(WidestPill, words + (3f * TextInset)), pill.SizeDelta.Y);
            }
        }
        if (_showing is not null)
        {
            StopCoroutine(_showing);
        }
        _showing = StartCoroutine(Fade());
    }

    protected override void Awake()
    {
        if (group is not null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }
    }

    private IEnumerator Fade()
    {
        if (group is null)
        {
            yield break;
        }
        group.Alpha = 1f;
        yield return new WaitForSecondsRealtime(ShowSeconds);
        var t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.UnscaledDeltaTime;
            group.Alpha = 1f - (t / FadeSeconds);
            yield return null;
        }
        group.Alpha = 0f;
        _showing = null;
    }
}
