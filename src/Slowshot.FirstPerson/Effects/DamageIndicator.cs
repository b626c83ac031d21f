using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.FirstPerson;

/// <summary>One blow the player took, as the HUD reports it: how much, and who dealt it.</summary>
public readonly record struct DamageReport(float Amount, GameObject? Sender);

/// <summary>
/// The HUD's damage facility: a damage event carrying the amount and the sender, and arrows (red unless
/// <see cref="ArrowColor"/> says otherwise) on a ring around the crosshair that point towards whoever
/// hit the player and fade out. One arrow per sender; a new hit from the same sender refreshes its arrow.
/// </summary>
public sealed class DamageIndicator : Component
{
    private const int DirectionSteps = 16;

    private static Sprite[]? _arrowSprites;

    private Arrow[] _arrows = Array.Empty<Arrow>();
    private Color _arrowColor = new(0.9f, 0.1f, 0.1f);

    /// <summary>Raised for every damage report, after the arrow is updated.</summary>
    public EventList<DamageReport> Damaged { get; } = new();

    /// <summary>The view the arrows are measured against; the main camera when unset.</summary>
    public Transform? View { get; set; }

    /// <summary>Seconds an arrow takes to fade out after the last hit from its sender.</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    /// <summary>Distance of the arrows from the screen centre, in canvas units.</summary>
    public float RingRadius { get; set; } = 140f;

    /// <summary>The arrows' colour (their opacity is the fade's); changing it recolours the arrows showing now.</summary>
    public Color ArrowColor
    {
        get => _arrowColor;
        set
        {
            _arrowColor = value;
            for (var i = 0; i < _arrows.Length; i++)
            {
                _arrows[i].Image.Color = value.WithAlpha(_arrows[i].Alpha);
            }
        }
    }

    /// <summary>Arrows that can show at once; the faintest is reused beyond that.</summary>
    public int ArrowCount { get; set; } = 4;

    /// <summary>The strongest arrow's opacity now (0 when none shows).</summary>
    public float StrongestAlpha
    {
        get
        {
            var best = 0f;
            for (var i = 0; i < _arrows.Length; i++)
            {
                best = MathF.Max(best, _arrows[i].Alpha);
            }
            return best;
        }
    }

    /// <summary>The screen angle of the arrow for a sender (degrees, 0 straight ahead, clockwise), or null when none shows.</summary>
    public float? AngleTowards(GameObject sender)
    {
        for (var i = 0; i < _arrows.Length; i++)
        {
            if (_arrows[i].Alpha > 0f && ReferenceEquals(_arrows[i].Sender, sender.Transform))
            {
                return _arrows[i].Angle;
            }
        }
        return null;
    }

    protected override void Awake()
    {
        _arrowSprites ??= BuildSprites();
        var canvas = Ui.CreateCanvas("Damage Indicator", sortOrder: 5);
        canvas.Transform.SetParent(Transform, false);
        _arrows = new Arrow[Math.Max(1, ArrowCount)];
        for (var i = 0; i < _arrows.Length; i++)
        {
            var rect = Ui.CreateRect($"Arrow {i}", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(48f, 48f));
            var image = Ui.AddImage(rect, _arrowColor.WithAlpha(0f), _arrowSprites[0]);
            image.RaycastTarget = false;
            _arrows[i] = new Arrow { Rect = rect, Image = image };
        }
    }

    /// <summary>Reports a blow through <see cref="Damaged"/> and points an arrow at its sender.</summary>
    public void RaiseDamage(float amount, GameObject? sender)
    {
        if (sender is not null)
        {
            IndicateTowards(sender.Transform);
        }
        Damaged.Invoke(new DamageReport(amount, sender));
    }

    /// <summary>Shows (or refreshes) the arrow towards a sender at full strength.</summary>
    public void IndicateTowards(Transform sender)
    {
        if (sender is null || _arrows.Length == 0)
        {
            return;
        }
        var slot = -1;
        var faintest = 0;
        for (var i = 0; i < _arrows.Length; i++)
        {
            if (ReferenceEquals(_arrows[i].Sender, sender) && _arrows[i].Alpha > 0f)
            {
                slot = i;
                break;
            }
            if (_arrows[i].Alpha < _arrows[faintest].Alpha)
            {
                faintest = i;
            }
        }
        if (slot < 0)
        {
            slot = faintest;
        }
        _arrows[slot].Sender = sender;
        _arrows[slot].Alpha = 1f;
        Place(ref _arrows[slot]);
    }

    protected override void Update()
    {
        var fade = FadeSeconds > 0f ? Time.DeltaTime / FadeSeconds : 1f;
        for (var i = 0; i < _arrows.Length; i++)
        {
            ref var arrow = ref _arrows[i];
            if (arrow.Alpha <= 0f)
            {
                continue;
            }
            arrow.Alpha = MathF.Max(0f, arrow.Alpha - fade);
            if (arrow.Sender is null || arrow.Sender.GameObject.IsDestroyed)
            {
                arrow.Alpha = 0f;
            }
            Place(ref arrow);
        }
    }

    /// <summary>Turns and positions an arrow towards its sender, seen from above the view.</summary>
    private void Place(ref Arrow arrow)
    {
        var view = View ?? Camera.Main?.Transform;
        if (view is not null && arrow.Sender is not null && !arrow.Sender.GameObject.IsDestroyed)
        {
            var to = arrow.Sender.Position - view.Position;
            var forward = view.Forward;
            var viewYaw = MathF.Atan2(forward.X, forward.Z);
            var senderYaw = MathF.Atan2(to.X, to.Z);
            arrow.Angle = Mathf.Repeat360((senderYaw - viewYaw) * Mathf.Rad2Deg);
        }
        var radians = arrow.Angle * Mathf.Deg2Rad;
        arrow.Rect.AnchoredPosition = new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * RingRadius;
        var step = (int)MathF.Round(arrow.Angle / (360f / DirectionSteps)) % DirectionSteps;
        arrow.Image.Sprite = _arrowSprites![step];
        arrow.Image.Color = arrow.Image.Color.WithAlpha(arrow.Alpha);
    }

    private static Sprite[] BuildSprites()
    {
        var sprites = new Sprite[DirectionSteps];
        for (var i = 0; i < DirectionSteps; i++)
        {
            // The triangle points up at rotation 0; canvas y grows upwards, so a clockwise screen angle
            // is a clockwise turn of the shape.
            sprites[i] = new Sprite(
                $"Damage Arrow {i}",
                new SpriteShape(ShapeKind.Triangle, new UiRect(0.15f, 0.15f, 0.7f, 0.7f), Color.White) { Rotation = i * (360f / DirectionSteps) });
        }
        return sprites;
    }

    private struct Arrow
    {
        public RectTransform Rect;
        public Image Image;
        public Transform? Sender;
        public float Alpha;
        public float Angle;
    }
}
