using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>
/// Lets a gamepad work a menu: the d-pad or the left stick moves a highlight to the nearest control in
/// that direction among the controls under this object, the south button presses it (flips a toggle),
/// left and right move a highlighted slider, and the east button presses <see cref="Cancel"/>. A list
/// in a scroll view scrolls to keep the highlight in sight.
/// </summary>
public sealed class GamepadNavigator : Component
{
    private readonly List<Selectable> _candidates = new();
    private Selectable? _selected;
    private LookDirection? _stickWas;

    /// <summary>Pressed by the pad's east button (Back).</summary>
    public Button? Cancel { get; set; }

    /// <summary>Share of a slider's range one step moves it.</summary>
    public float SliderStep { get; set; } = 0.05f;

    public Selectable? Selected => _selected;

    /// <summary>Moves the highlight one step (also what the d-pad does).</summary>
    public void Move(LookDirection direction)
    {
        if (_selected is Slider slider && _selected.IsInteractable() && direction is LookDirection.Left or LookDirection.Right)
        {
            var step = (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += direction == LookDirection.Right ? MathF.Max(step, slider.WholeNumbers ? 1f : 0f) : -MathF.Max(step, slider.WholeNumbers ? 1f : 0f);
            return;
        }
        _candidates.Clear();
        GameObject.GetComponentsInChildren(_candidates);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        var from = _selected is not null && _selected.IsActiveAndEnabled ? Centre(_selected) : (Vector2?)null;
        var dir = direction switch
        {
            LookDirection.Left => new Vector2(-1f, 0f),
            LookDirection.Right => new Vector2(1f, 0f),
            LookDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == _selected || !c.IsInteractable())
            {
                continue;
            }
            var at = Centre(c);
            float score;
            if (from is { } origin)
            {
                var d = at - origin;
                var along = Vector2.Dot(d, dir);
                if (along <= 1f)
                {
                    continue;
                }
                var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
                // Straight ahead beats a little nearer but well off to the side.
                score = along + (across * 3f);
            }
            else
            {
                // Nothing highlighted yet: start at the top-left control.
                score = at.Y + (at.X * 0.01f);
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null)
        {
            Select(best);
        }
    }

    /// <summary>Presses the highlighted control, as the south button does.</summary>
    public void Submit()
    {
        switch (_selected)
        {
            case Button button:
                button.Press();
                break;
            case Toggle toggle when toggle.IsInteractable():
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    protected override void Update()
    {
        var input = InputState.For(GameObject.World);
        if (!input.GamepadConnected)
        {
            return;
        }
        if (input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            Move(LookDirection.Up);
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            Move(LookDirection.Down);
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            Move(LookDirection.Left);
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            Move(LookDirection.Right);
        }
        var stick = StickDirection(input);
        if (stick is { } s && stick != _stickWas)
        {
            Move(s);
        }
        _stickWas = stick;
        if (input.GetGamepadButtonDown(GamepadButton.South))
        {
            Submit();
        }
        else if (input.GetGamepadButtonDown(GamepadButton.East))
        {
            Cancel?.Press();
        }
    }

    protected override void OnDisable()
    {
        if (_selected is not null)
        {
            _selected.IsSelected = false;
            _selected = null;
        }
        _stickWas = null;
    }

    private void Select(Selectable next)
    {
        if (_selected is not null)
        {
            _selected.IsSelected = false;
        }
        _selected = next;
        next.IsSelected = true;
        KeepInSight(next);
    }

    private static void KeepInSight(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        var rect = s.GetComponent<RectTransform>();
        if (scroll?.Viewport is null || rect is null)
        {
            return;
        }
        var view = scroll.Viewport.ScreenRect;
        var r = rect.ScreenRect;
        var scale = rect.RootCanvas?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            return;
        }
        // Screen y grows down; the content moves up (positive) to bring a lower row into the view.
        if (r.Y + r.Height > view.Y + view.Height)
        {
            scroll.ScrollBy(new Vector2(0f, (r.Y + r.Height - (view.Y + view.Height)) / scale));
        }
        else if (r.Y < view.Y)
        {
            scroll.ScrollBy(new Vector2(0f, (r.Y - view.Y) / scale));
        }
    }

    private static Vector2 Centre(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect is null)
        {
            return Vector2.Zero;
        }
        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    private static LookDirection? StickDirection(InputState input)
    {
        var x = input.GetGamepadAxis(GamepadAxis.LeftX);
        var y = input.GetGamepadAxis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 0.5f)
        {
            return null;
        }
        return MathF.Abs(x) > MathF.Abs(y) ? (x < 0f ? LookDirection.Left : LookDirection.Right) : (y > 0f ? LookDirection.Up : LookDirection.Down);
    }
}
