using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// A quiet line at the bottom of the screen while the bullet camera has the screen, naming the inputs
/// that skip the replay (as they are bound now), gone again at the bullet's arrival (a skip included),
/// when the player's own view and HUD are back.
/// </summary>
public sealed class ReplaySkipHint : Component
{
    private bool _shown;
    private string? _words;
    private readonly InputBinding[] _wordsFor = new InputBinding[(int)BindingSlot.Gamepad + 1];

    public SlowMoBulletController? slowMo;
    public CanvasGroup? group;
    public Text? label;

    /// <summary>Builds the hint's canvas for a controller.</summary>
    public static ReplaySkipHint Create(SlowMoBulletController controller)
    {
        var canvas = Ui.CreateCanvas("Replay Skip Hint", sortOrder: 40);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        var rect = Ui.CreateRect("Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(640f, 36f), new Vector2(0f, 28f));
        var label = Ui.AddText(rect, string.Empty, 20, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter);
        var hint = controller.GameObject.AddComponent<ReplaySkipHint>();
        hint.slowMo = controller;
        hint.group = group;
        hint.label = label;
        return hint;
    }

    /// <summary>The words for the skip's bindings, made again only when the bindings changed since the last replay.</summary>
    private string CurrentWords(InputBindings bindings)
    {
        var same = _words is not null;
        for (var s = BindingSlot.Primary; s <= BindingSlot.Gamepad; s++)
        {
            var b = bindings.Get(GameAction.SkipReplay, s);
            if (b != _wordsFor[(int)s])
            {
                _wordsFor[(int)s] = b;
                same = false;
            }
        }
        return same ? _words! : _words = Words(bindings);
    }

    /// <summary>The hint's words for the inputs bound to the skip now.</summary>
    public static string Words(InputBindings bindings)
    {
        var names = new List<string>(3);
        for (var s = BindingSlot.Primary; s <= BindingSlot.Gamepad; s++)
        {
            var b = bindings.Get(GameAction.SkipReplay, s);
            if (!b.IsNone)
            {
                names.Add(b.DisplayName);
            }
        }
        return names.Count == 0 ? string.Empty : $"{string.Join(" / ", names)}  to skip";
    }

    /// <summary>The words are ready before the first replay, so showing them in play makes nothing.</summary>
    protected override void Start()
    {
        _ = CurrentWords(Input.Actions);
    }

    protected override void LateUpdate()
    {
        // Only over the replay itself: once the player's view is back (the slowed ease-back to normal
        // speed included) the live HUD carries no hint. Under the pause panel or an advert the skip's
        // keys are theirs, so the hint waits for them to go.
        var playing = slowMo is { IsFlying: true, IsDestroyed: false } && !InputFocus.For(GameObject.World).OverlayShown;
        if (playing == _shown || group is null)
        {
            return;
        }
        _shown = playing;
        if (playing && label is not null)
        {
            label.Value = CurrentWords(Input.Actions);
        }
        group.Alpha = playing && label is { Value.Length: > 0 } ? 1f : 0f;
    }
}
