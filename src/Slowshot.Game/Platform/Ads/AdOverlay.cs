using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Platform.Ads;

/// <summary>
/// Draws the stand-in adverts over everything: banners at their anchors, and full-screen adverts
/// with a close control (a video shows its progress and can be skipped after a few seconds).
/// A full-screen advert never covers live play: while it is up the game is frozen and the advert has
/// the pointer and the keys (its close control is clickable, Esc closes it once it can be closed);
/// on close both go back to whoever had them, a paused game staying paused.
/// </summary>
public sealed class AdOverlay
{
    private readonly Canvas _canvas;
    private readonly Transform _banners;
    private readonly Transform _fullScreens;
    private readonly ClockHold _freeze;
    private readonly FocusClaim _focus;
    private FullScreen? _current;

    internal AdOverlay(Component owner)
    {
        _canvas = Ui.CreateCanvas("Advert overlay", sortOrder: 1000);
        _canvas.Transform.SetParent(owner.Transform, false);
        // Banners lie under full-screen adverts, whichever was asked for first: a menu that opens
        // behind an advert puts its banner up while the advert is still on the screen.
        _banners = Layer("Banners");
        _fullScreens = Layer("Full-screen adverts");
        _freeze = owner.GameObject.World.Time.Clock.CreateHold("a full-screen advert", ClockHoldKind.Freeze, owner);
        _focus = InputFocus.For(owner.GameObject.World).CreateClaim("a full-screen advert", FocusKind.Overlay, owner);
    }

    private Transform Layer(string name)
    {
        var layer = Ui.CreateRect(name, _canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        layer.Stretch();
        return layer.Transform;
    }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public bool ShowingFullScreen => _current is not null;

    /// <summary>How far the video on screen has run (0 to 1); null for a still advert or none.</summary>
    public float? Progress => _current?.Progress;

    /// <summary>The close or skip control of the full-screen advert, while it can be pressed.</summary>
    public Button? CloseButton => _current is { CanClose: true } c ? c.Close : null;

    /// <summary>Makes a hidden banner panel of a size at an anchor.</summary>
    internal RectTransform CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        var (anchor, pivot) = position switch
        {
            AdPosition.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            AdPosition.Bottom => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            AdPosition.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
            AdPosition.TopRight => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
            AdPosition.BottomLeft => (new Vector2(0f, 0f), new Vector2(0f, 0f)),
            _ => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
        };
        var dims = size switch
        {
            AdSize.MediumRectangle => new Vector2(300f, 250f),
            AdSize.SmartBanner => new Vector2(1280f, 64f),
            _ => new Vector2(468f, 60f),
        };
        var rect = Ui.CreateRect("Banner " + adUnit, _banners, anchor, dims, Vector2.Zero, pivot);
        Ui.AddImage(rect, new Color(0.97f, 0.93f, 0.78f, 0.96f), Sprite.RoundedRect(0.1f));
        var label = Ui.CreateLabel("Label", rect.Transform, "Advert · " + size, 20, new Color(0.25f, 0.2f, 0.1f, 1f), TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return rect;
    }

    /// <summary>Covers the screen with an advert; <paramref name="closed"/> learns whether it ran to the end.</summary>
    internal void ShowFullScreen(string title, float runSeconds, float closableAfter, Action<bool> closed, Action? clicked)
    {
        _current?.Dismiss(false);
        var root = Ui.CreateRect("Full-screen advert", _fullScreens, new Vector2(0.5f, 0.5f), Vector2.Zero);
        root.Stretch();
        Ui.AddImage(root, new Color(0.05f, 0.05f, 0.08f, 0.97f));
        var card = Ui.CreateRect("Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 420f));
        Ui.AddImage(card, new Color(0.2f, 0.45f, 0.8f, 1f), Sprite.RoundedRect(0.08f));
        Ui.CreateLabel("Title", card.Transform, title, 40, Color.White, TextAnchor.MiddleCenter);
        if (clicked is not null)
        {
            card.GameObject.AddComponent<Button>().OnClick.AddListener(clicked);
        }
        // A video shows how far it has run; a still advert has no length, so in place of a bar that
        // would never fill it says how to close it, from the moment it can be closed.
        Image? barFill = null;
        GameObject? hint = null;
        if (runSeconds > 0f)
        {
            var barBack = Ui.CreateRect("Progress", root.Transform, new Vector2(0.5f, 0f), new Vector2(760f, 14f), new Vector2(0f, 90f));
            Ui.AddImage(barBack, new Color(1f, 1f, 1f, 0.2f));
            barFill = Ui.AddImage(Ui.CreateRect("Fill", barBack.Transform, new Vector2(0f, 0.5f), new Vector2(760f, 14f), Vector2.Zero, new Vector2(0f, 0.5f)), new Color(1f, 0.8f, 0.2f, 1f));
            barFill.Type = ImageType.Filled;
            barFill.FillMethod = FillMethod.Horizontal;
            barFill.FillAmount = 0f;
        }
        else
        {
            var hintRect = Ui.CreateRect("Close hint", root.Transform, new Vector2(0.5f, 0f), new Vector2(760f, 40f), new Vector2(0f, 80f));
            hint = hintRect.GameObject;
            Ui.CreateLabel("Label", hintRect.Transform, "Close the advert with × (top right) or Esc", 24, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleCenter).RaycastTarget = false;
        }
        var closeRect = Ui.CreateRect("Close", root.Transform, new Vector2(1f, 1f), new Vector2(150f, 60f), new Vector2(-24f, -24f), new Vector2(1f, 1f));
        var close = Ui.CreateButton(closeRect, runSeconds > 0f ? "Skip" : "×", new Color(0.3f, 0.3f, 0.35f, 1f), new Color(0.15f, 0.15f, 0.2f, 1f), 26);
        var screen = new FullScreen(this, root, barFill, close, hint, Time.UnscaledTime, runSeconds, closableAfter, closed);
        close.OnClick.AddListener(() => screen.Dismiss(screen.Finished));
        closeRect.GameObject.SetActive(closableAfter <= 0f);
        hint?.SetActive(closableAfter <= 0f);
        _current = screen;
        _freeze.Freeze();
        _focus.Take();
    }

    internal void Tick()
    {
        if (_current is { } screen && screen.CanClose && _focus.HasInput && (Input.GetKeyDown(KeyCode.Escape) || Input.Actions.IsPressed(GameAction.Pause)))
        {
            screen.Dismiss(screen.Finished);
            return;
        }
        _current?.Tick();
    }

    private void Cleared(FullScreen screen)
    {
        if (_current == screen)
        {
            _current = null;
            _freeze.Release();
            _focus.Release();
        }
    }

    private sealed class FullScreen
    {
        private readonly AdOverlay _overlay;
        private readonly RectTransform _root;
        private readonly Image? _bar;
        private readonly GameObject? _hint;
        private readonly float _start;
        private readonly float _run;
        private readonly float _closableAfter;
        private readonly Action<bool> _closed;
        private bool _done;

        public FullScreen(AdOverlay overlay, RectTransform root, Image? bar, Button close, GameObject? hint, float start, float run, float closableAfter, Action<bool> closed)
        {
            _overlay = overlay;
            _root = root;
            _bar = bar;
            _hint = hint;
            Close = close;
            _start = start;
            _run = run;
            _closableAfter = closableAfter;
            _closed = closed;
        }

        public Button Close { get; }

        public bool CanClose => Close.GameObject.ActiveSelf;

        /// <summary>A video that has run its length; a still advert is finished once shown.</summary>
        public bool Finished => _run <= 0f || Time.UnscaledTime - _start >= _run;

        public float? Progress => _run > 0f ? Math.Clamp((Time.UnscaledTime - _start) / _run, 0f, 1f) : null;

        public void Tick()
        {
            var elapsed = Time.UnscaledTime - _start;
            if (_run > 0f)
            {
                _bar!.FillAmount = MathF.Min(1f, elapsed / _run);
                if (elapsed >= _run)
                {
                    // The video ran its length: it closes itself as watched.
                    Dismiss(true);
                    return;
                }
            }
            if (!Close.GameObject.ActiveSelf && elapsed >= _closableAfter)
            {
                Close.GameObject.SetActive(true);
                _hint?.SetActive(true);
            }
        }

        public void Dismiss(bool completed)
        {
            if (_done)
            {
                return;
            }
            _done = true;
            _overlay.Cleared(this);
            EngineObject.Destroy(_root.GameObject);
            _closed(completed);
        }
    }
}
