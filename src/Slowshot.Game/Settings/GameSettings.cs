using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Settings;

/// <summary>
/// The player's options, kept apart from the profile: controls, view, sound, window and the key
/// bindings. Every value is kept inside its range by <see cref="Clamp"/>; the defaults are what the
/// game plays like before anyone opens the options.
/// </summary>
public sealed class GameSettings
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 100f;
    public const float MaxDeadzone = 0.9f;
    public const float MinCrosshairSize = 0.5f;
    public const float MaxCrosshairSize = 2.5f;
    public const float MinCrosshairOpacity = 0.2f;

    /// <summary>
    /// The largest window a settings file may ask for (an 8K screen). Here, where the monitor is not known,
    /// this is only a sane ceiling; the desktop host also holds the window to the monitor it is on.
    /// </summary>
    public const int MaxWindowWidth = 7680;

    public const int MaxWindowHeight = 4320;

    /// <summary>The frame caps offered; 0 leaves the game's own target frame rate in charge.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 240 };

    /// <summary>Window sizes offered in windowed and fullscreen modes (those larger than the monitor are hidden).</summary>
    public static readonly (int Width, int Height)[] Resolutions =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    /// <summary>Multiplies the mouse's look speed.</summary>
    public float mouseSensitivity = 1f;

    public bool invertY;

    /// <summary>Degrees, across the height of the view, when not zoomed.</summary>
    public float fieldOfView = 65f;

    public float masterVolume = 1f;

    public float musicVolume = 0.7f;

    public float effectsVolume = 1f;

    public WindowMode windowMode = WindowMode.Windowed;

    public int windowWidth = 1280;

    public int windowHeight = 720;

    public bool vsync = true;

    /// <summary>Frames per second at most; 0 is the game's own target.</summary>
    public int frameCap;

    /// <summary>Share of the full camera shake, 0 (none) to 1.</summary>
    public float cameraShake = 1f;

    /// <summary>Share of the full view bob while walking, 0 (none) to 1.</summary>
    public float viewBob = 1f;

    /// <summary>
    /// The phone's on-screen controls: the mission HUD shows its medkit, auto-aim and pause buttons
    /// (clickable while Alt frees the cursor; they also show the medkit count and the auto-aim state).
    /// Off is keyboard only: the buttons are hidden and H, T and Esc still work.
    /// </summary>
    public bool touchControls = true;

    /// <summary>Killing sniper shots replayed as a slow-motion bullet (where the mission allows it); off lands every hit at once.</summary>
    public bool killReplay = true;

    /// <summary>The crosshair's colour while it does not rest on a body (over a body it turns red whatever this is).</summary>
    public CrosshairColour crosshairColour = CrosshairColour.White;

    /// <summary>Multiplies the crosshair's and hit marker's size.</summary>
    public float crosshairSize = 1f;

    /// <summary>Opacity of the crosshair, 0.2 to 1.</summary>
    public float crosshairOpacity = 0.95f;

    /// <summary>Blue against orange for the teams, kill notices, crosshair over a body and damage arrows, in place of blue against red.</summary>
    public bool colourSafePalette;

    /// <summary>How hard the enemies are: Easy lowers their damage and aim, Hard raises both (the level sets the rest).</summary>
    public Combat.Difficulty difficulty = Combat.Difficulty.Normal;

    /// <summary>How far a stick must move before it reads anything.</summary>
    public float gamepadDeadzone = 0.2f;

    /// <summary>The quality level; Custom keeps the five quality values below as the player set them.</summary>
    public QualityPreset graphicsQuality = QualityPreset.Medium;

    /// <summary>False until a quality level has been picked, by the first start's measured warm-up or by the player.</summary>
    public bool graphicsQualityChosen;

    /// <summary>Percent of the window's width and height the 3D scene is drawn at (the interface is always sharp).</summary>
    public int renderScale = RenderQuality.Medium.RenderScalePercent;

    /// <summary>Point lights each drawn object is lit by, nearest first.</summary>
    public int lightsPerObject = RenderQuality.Medium.LightsPerObject;

    public bool specularHighlights = RenderQuality.Medium.Specular;

    /// <summary>Lighting worked out for every pixel; off works it out per vertex (cheaper, flatter lamps).</summary>
    public bool perPixelLighting = RenderQuality.Medium.PerPixelLighting;

    public bool fog = RenderQuality.Medium.Fog;

    /// <summary>Per action: primary, secondary and gamepad binding.</summary>
    public InputBinding[,] bindings = DefaultBindings();

    public static InputBinding[,] DefaultBindings()
    {
        var table = new InputBinding[(int)GameAction.Count, 3];
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < 3; s++)
            {
                table[a, s] = InputBindings.DefaultFor((GameAction)a, (BindingSlot)s);
            }
        }
        return table;
    }

    /// <summary>The renderer's quality these settings ask for.</summary>
    public RenderQuality Quality => new()
    {
        RenderScalePercent = renderScale,
        LightsPerObject = lightsPerObject,
        Specular = specularHighlights,
        PerPixelLighting = perPixelLighting,
        Fog = fog,
    };

    /// <summary>Switches to a quality level: its five values replace the current ones (Custom keeps them).</summary>
    public void UseQuality(QualityPreset preset)
    {
        graphicsQuality = Enum.IsDefined(preset) ? preset : QualityPreset.Medium;
        if (graphicsQuality == QualityPreset.Custom)
        {
            return;
        }
        var q = RenderQuality.Of(graphicsQuality);
        renderScale = q.RenderScalePercent;
        lightsPerObject = q.LightsPerObject;
        specularHighlights = q.Specular;
        perPixelLighting = q.PerPixelLighting;
        fog = q.Fog;
    }

    /// <summary>Brings every value into its range (a hand-edited file, an old file).</summary>
    public void Clamp()
    {
        mouseSensitivity = Range(mouseSensitivity, MinSensitivity, MaxSensitivity, 1f);
        fieldOfView = Range(fieldOfView, MinFieldOfView, MaxFieldOfView, 65f);
        masterVolume = Range(masterVolume, 0f, 1f, 1f);
        musicVolume = Range(musicVolume, 0f, 1f, 0.7f);
        effectsVolume = Range(effectsVolume, 0f, 1f, 1f);
        cameraShake = Range(cameraShake, 0f, 1f, 1f);
        viewBob = Range(viewBob, 0f, 1f, 1f);
        gamepadDeadzone = Range(gamepadDeadzone, 0f, MaxDeadzone, 0.2f);
        crosshairSize = Range(crosshairSize, MinCrosshairSize, MaxCrosshairSize, 1f);
        crosshairOpacity = Range(crosshairOpacity, MinCrosshairOpacity, 1f, 0.95f);
        if (!Enum.IsDefined(crosshairColour))
        {
            crosshairColour = CrosshairColour.White;
        }
        if (!Enum.IsDefined(difficulty))
        {
            difficulty = Combat.Difficulty.Normal;
        }
        windowWidth = Math.Clamp(windowWidth, 320, MaxWindowWidth);
        windowHeight = Math.Clamp(windowHeight, 240, MaxWindowHeight);
        if (!Enum.IsDefined(windowMode))
        {
            windowMode = WindowMode.Windowed;
        }
        if (Array.IndexOf(FrameCaps, frameCap) < 0)
        {
            frameCap = 0;
        }
        renderScale = Math.Clamp(renderScale, RenderQuality.MinRenderScale, RenderQuality.MaxRenderScale);
        lightsPerObject = Math.Clamp(lightsPerObject, 0, RenderQuality.MaxLightsPerObject);
        // A named level means its values; only Custom keeps values of its own.
        UseQuality(graphicsQuality);
    }

    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.bindings = (InputBinding[,])bindings.Clone();
        return copy;
    }

    /// <summary>The colour a crosshair choice is drawn in (opaque; the opacity setting comes on top).</summary>
    public static Color ColourOf(CrosshairColour colour) => colour switch
    {
        CrosshairColour.Green => Color.FromBytes(80, 255, 120),
        CrosshairColour.Yellow => Color.FromBytes(255, 230, 60),
        CrosshairColour.Cyan => Color.FromBytes(70, 230, 255),
        CrosshairColour.Magenta => Color.FromBytes(255, 90, 230),
        _ => Color.White,
    };

    private static float Range(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>The crosshair colours offered; none is the red a crosshair turns over a body.</summary>
public enum CrosshairColour
{
    White = 0,
    Green = 1,
    Yellow = 2,
    Cyan = 3,
    Magenta = 4,
}
