using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Mission;

/// <summary>
/// The centre crosshair: every shot spreads and pulses it for a moment and flashes the hit marker,
/// which then fades; every second frame it looks along the view and turns the flesh colour while it
/// points at a body; it hides while the player looks through a scope.
/// </summary>
public sealed class CrossHairController : Component
{
    /// <summary>Spread amplitude gained per game second while shots keep coming, in interface units.</summary>
    public const float SpreadGrowthPerSecond = 150f;

    /// <summary>The tag of colliders that are a body.</summary>
    public const string FleshTag = "Flesh";

    public RectTransform? exapandableRoot;
    public RectTransform? hitMarker;
    public RectTransform? centredDot;
    public RectTransform[] crossHairComponent = Array.Empty<RectTransform>();
    public Image[] crossHairImgComponents = Array.Empty<Image>();
    public Color defaultColor = Color.White;
    public Color fleshColor = Color.Red;
    public float centreReticleScale;
    public float animationSpeed = 1f;
    public float reticleScale;
    public float hitMarketAlphsSlowDown;
    public float perFireReticleTime = 0.2f;
    public float updatedReticleScale;
    public Vector2 defaultSize;
    public Vector2 defualtSizeHitMarker;
    public Vector2 updatedSize;
    public CanvasGroup? hitMarkerAlphaChanel;
    public float speed;
    public bool isFiring = true;

    /// <summary>The crosshair of the running mission (one per world).</summary>
    public static CrossHairController? instance
    {
        get => WorldServices.Current<CrossHairController>();
        set => WorldServices.SetCurrent(value);
    }

    public float currentReticleTime = -1f;
    public float hitMarketAlpha;
    public Camera? mainCamera;
    public RaycastHit rayHit;
    public int colorFrequency;

    /// <summary>One shot: spread for a moment and flash the hit marker.</summary>
    public void ActivateReticle()
    {
        currentReticleTime = perFireReticleTime;
        hitMarketAlpha = 1f;
    }

    /// <summary>Shows (true) or hides the crosshair and the hit marker together.</summary>
    public void EnableCrossHair(bool status)
    {
        if (exapandableRoot is not null)
        {
            exapandableRoot.GameObject.SetActive(status);
        }
        if (hitMarker is not null)
        {
            hitMarker.GameObject.SetActive(status);
        }
    }

    /// <summary>
    /// The player's crosshair look: its resting colour and its colour over a body, both at an opacity,
    /// and a size that scales the crosshair and the hit marker, spread and pulse included. Shown at once.
    /// </summary>
    public void ApplyLook(Color color, Color bodyColor, float size, float opacity)
    {
        defaultColor = color.WithAlpha(color.A * opacity);
        fleshColor = bodyColor.WithAlpha(bodyColor.A * opacity);
        var scale = Vector3.One * size;
        if (exapandableRoot is not null)
        {
            exapandableRoot.Transform.LocalScale = scale;
        }
        if (hitMarker is not null)
        {
            hitMarker.Transform.LocalScale = scale;
        }
        ChangeColor(defaultColor);
    }

    /// <summary>Recolours every part of the crosshair.</summary>
    public void ChangeColor(Color colorToChange)
    {
        for (var i = 0; i < crossHairImgComponents.Length; i++)
        {
            if (crossHairImgComponents[i] is { } image)
            {
                image.Color = colorToChange;
            }
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (exapandableRoot is not null)
        {
            defaultSize = exapandableRoot.SizeDelta;
        }
        if (hitMarker is not null)
        {
            defualtSizeHitMarker = hitMarker.SizeDelta;
            hitMarkerAlphaChanel = hitMarker.GetComponent<CanvasGroup>();
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"({defaultSize.X:0.0}, {defaultSize.Y:0.0})"));
        mainCamera = Camera.Main;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;

        colorFrequency++;
        if (colorFrequency % 2 == 0 && mainCamera is not null)
        {
            var view = mainCamera.Transform;
            if (Physics.Raycast(view.Position, view.Forward, out rayHit))
            {
                ChangeColor(rayHit.Collider is { } c && c.CompareTag(FleshTag) ? fleshColor : defaultColor);
            }
        }

        speed += dt * animationSpeed;
        var wave = MathF.Sin(speed);
        if (currentReticleTime >= 0f)
        {
            updatedReticleScale += dt * SpreadGrowthPerSecond;
            updatedSize = new Vector2(wave * updatedReticleScale, wave * updatedReticleScale);
            if (centredDot is not null)
            {
                centredDot.Transform.LocalScale = Vector3.One * (1f + (wave * centreReticleScale));
            }
        }
        else
        {
            updatedReticleScale -= dt;
            updatedSize = Vector2.Zero;
            if (centredDot is not null)
            {
                centredDot.Transform.LocalScale = Vector3.One;
            }
        }
        currentReticleTime -= dt;

        if (exapandableRoot is not null)
        {
            exapandableRoot.SizeDelta = defaultSize + updatedSize;
        }
        if (hitMarker is not null)
        {
            hitMarker.SizeDelta = defualtSizeHitMarker + (updatedSize * 0.5f);
        }
        updatedReticleScale = Math.Clamp(updatedReticleScale, 0f, MathF.Max(0f, reticleScale));

        if (hitMarkerAlphaChanel is not null)
        {
            hitMarkerAlphaChanel.Alpha = hitMarketAlpha;
        }
        hitMarketAlpha -= dt * hitMarketAlphsSlowDown;
    }
}
