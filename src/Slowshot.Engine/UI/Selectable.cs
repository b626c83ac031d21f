namespace Slowshot.Engine.UI;

/// <summary>The tints a control gives its target graphic in each of its states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The state a control shows.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of controls the pointer presses (buttons, toggles, sliders): interactable or not, hovered and
/// pressed, and a colour tint for its target graphic in each state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether the control reacts; groups above it can switch this off too.</summary>
    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state tint; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    /// <summary>Picked by gamepad navigation: it shows as highlighted and the submit button presses it.</summary>
    public bool IsSelected { get; internal set; }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pressed)
            {
                return SelectionState.Pressed;
            }
            return _hovered || IsSelected ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    /// <summary>Interactable itself, active and enabled, and no group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        IsSelected = false;
    }
}

/// <summary>A button: a click on it, while it is interactable, runs its click list.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>What a click does; scene builders bind it.</summary>
    public EventList OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, as the pointer would: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch: a click flips it and shows or hides its check graphic.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    /// <summary>Shown while the toggle is on; it shows the toggle's state from the moment it is set.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public EventList<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running the change list (loading a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected override void OnEnable() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && Graphic.GameObject != GameObject)
        {
            Graphic.GameObject.SetActive(_isOn);
        }
    }
}

/// <summary>A horizontal slider: pressing or dragging along it sets a value between its limits and stretches its fill.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    public EventList<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Mathf.Clamp(float.IsFinite(value) ? value : MinValue, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            ShowFill();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // Clamped: a slider whose limits are set after its value never draws its fill outside the track.
        get => MaxValue == MinValue ? 0f : Mathf.Clamp01((_value - MinValue) / (MaxValue - MinValue));
        set => Value = MinValue + ((MaxValue - MinValue) * Mathf.Clamp01(value));
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected override void OnEnable() => ShowFill();

    private void SetFromPointer(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (!IsInteractable() || rect is null)
        {
            return;
        }
        var screen = rect.ScreenRect;
        if (screen.Width > 0f)
        {
            NormalizedValue = (eventData.Position.X - screen.X) / screen.Width;
        }
    }

    private void ShowFill()
    {
        if (FillRect is null)
        {
            return;
        }
        FillRect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
        FillRect.AnchorMax = new System.Numerics.Vector2(NormalizedValue, 1f);
        FillRect.SizeDelta = System.Numerics.Vector2.Zero;
        FillRect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
