/*
 * Turns the settings held by GameSettingsController into rows of sliders, toggles and stepped
 * choices, and keeps those rows and the controller in step. Build makes the rows through
 * AddSlider, AddToggle and AddChoice. Each one hooks its control to controller.Change and adds a
 * refresher that writes a settings copy back onto the row. OptionsScreen takes the finished
 * refreshers in Initialise and runs them on Changed and whenever it is enabled, so an edit goes
 * from row to controller and back to the rows. Rows read InForce rather than the saved settings,
 * so a window held for the run shows as it is.
 */
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Settings;

/// <summary>
/// Builds the options screen under a parent (a menu screen, a pause panel, the Options scene): controls,
/// view, sound, display and gamepad, each row changing the setting at once, a way into the key
/// bindings, and Back. The screen follows the settings while it is open, whoever changes them.
/// </summary>
public static class OptionsScreenUi
{
    /// <summary>Builds the options screen and its bindings screen (hidden until asked for).</summary>
    /// <param name="onBack">What Back does (close the screen, go back a menu); the screen hides itself when null.</param>
    public static OptionsScreen Build(Transform parent, GameSettingsController controller, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(controller);
        var root = SettingsUiKit.CreateScreen("Options", parent, "Options", out var panel);
        // The component goes on before any row exists, so an OnEnable that runs here finds no
        // controller and Refresh returns at once. Initialise, at the end of Build, does the first
        // real refresh.
        var screen = root.GameObject.AddComponent<OptionsScreen>();
        var scroll = SettingsUiKit.CreateList(panel, 70f, 86f);
        var content = scroll.Content!.Transform;
        // Gathers one refresher per row in the order the rows are made. It must be full before
        // Initialise, whose Refresh gives the rows their first common update.
        var refreshers = new List<Action<GameSettings>>();

        SettingsUiKit.CreateHeading(content, "Game");
        // The enum's number doubles as the row's index, here and in the crosshair colour row. That
        // holds only while the members count up from 0 without gaps.
        AddChoice(content, refreshers, controller, "Difficulty", Enum.GetValues<Combat.Difficulty>().Length, s => (int)s.difficulty,
            (s, i) => s.difficulty = (Combat.Difficulty)i, i => ((Combat.Difficulty)i).ToString());

        SettingsUiKit.CreateHeading(content, "Controls");
        AddSlider(content, refreshers, controller, "Mouse sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, false,
            v => v.ToString("0.00", CultureInfo.InvariantCulture) + "x", s => s.mouseSensitivity, (s, v) => s.mouseSensitivity = v);
        AddToggle(content, refreshers, controller, "Invert look up and down", s => s.invertY, (s, v) => s.invertY = v);
        AddToggle(content, refreshers, controller, "On-screen buttons (off: keyboard only)", s => s.touchControls, (s, v) => s.touchControls = v);

        SettingsUiKit.CreateHeading(content, "View");
        AddSlider(content, refreshers, controller, "Field of view", GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, true,
            v => v.ToString("0", CultureInfo.InvariantCulture) + "°", s => s.fieldOfView, (s, v) => s.fieldOfView = v);
        AddSlider(content, refreshers, controller, "Camera shake", 0f, 1f, false, SettingsUiKit.Percent, s => s.cameraShake, (s, v) => s.cameraShake = v);
        AddToggle(content, refreshers, controller, "Slow-motion replay of killing sniper shots", s => s.killReplay, (s, v) => s.killReplay = v);
        AddSlider(content, refreshers, controller, "View bob", 0f, 1f, false, SettingsUiKit.Percent, s => s.viewBob, (s, v) => s.viewBob = v);

        AddChoice(content, refreshers, controller, "Crosshair colour", Enum.GetValues<CrosshairColour>().Length, s => (int)s.crosshairColour,
            (s, i) => s.crosshairColour = (CrosshairColour)i, i => ((CrosshairColour)i).ToString());
        AddSlider(content, refreshers, controller, "Crosshair size", GameSettings.MinCrosshairSize, GameSettings.MaxCrosshairSize, false,
            v => v.ToString("0.00", CultureInfo.InvariantCulture) + "x", s => s.crosshairSize, (s, v) => s.crosshairSize = v);
        AddSlider(content, refreshers, controller, "Crosshair opacity", GameSettings.MinCrosshairOpacity, 1f, false, SettingsUiKit.Percent,
            s => s.crosshairOpacity, (s, v) => s.crosshairOpacity = v);

        AddToggle(content, refreshers, controller, "Colour-blind-safe colours (blue and orange)", s => s.colourSafePalette, (s, v) => s.colourSafePalette = v);

        SettingsUiKit.CreateHeading(content, "Sound");
        AddSlider(content, refreshers, controller, "Master volume", 0f, 1f, false, SettingsUiKit.Percent, s => s.masterVolume, (s, v) => s.masterVolume = v);
        AddSlider(content, refreshers, controller, "Music volume", 0f, 1f, false, SettingsUiKit.Percent, s => s.musicVolume, (s, v) => s.musicVolume = v);
        AddSlider(content, refreshers, controller, "Effects volume", 0f, 1f, false, SettingsUiKit.Percent, s => s.effectsVolume, (s, v) => s.effectsVolume = v);

        SettingsUiKit.CreateHeading(content, "Display");
        AddChoice(content, refreshers, controller, "Window mode", 3, s => (int)s.windowMode, (s, i) => s.windowMode = (WindowMode)i, i => ((WindowMode)i) switch
        {
            WindowMode.Fullscreen => "Fullscreen",
            WindowMode.Borderless => "Borderless",
            _ => "Windowed",
        });
        // Read once while building: the resolution list stays fixed for the life of this screen,
        // even if the window changes later.
        var inForce = controller.InForce;
        var resolutions = ResolutionsFor(ScreenState.For(controller.GameObject.World), (inForce.windowWidth, inForce.windowHeight));
        // The window can later take a size that is not in the fixed list, so the row looks up the
        // nearest entry rather than an exact match. Stepping then starts from that entry.
        AddChoice(content, refreshers, controller, "Resolution", resolutions.Length, s => NearestResolution(resolutions, s.windowWidth, s.windowHeight),
            (s, i) => (s.windowWidth, s.windowHeight) = resolutions[i],
            i => string.Create(CultureInfo.InvariantCulture, $"{resolutions[i].Width} × {resolutions[i].Height}"));
        AddToggle(content, refreshers, controller, "Vertical sync", s => s.vsync, (s, v) => s.vsync = v);
        // A cap that is not in FrameCaps gives IndexOf -1, which Max turns into 0: the row shows
        // the first entry, and the next button moves to the second.
        AddChoice(content, refreshers, controller, "Frame cap", GameSettings.FrameCaps.Length, s => Math.Max(0, Array.IndexOf(GameSettings.FrameCaps, s.frameCap)),
            (s, i) => s.frameCap = GameSettings.FrameCaps[i],
            i => GameSettings.FrameCaps[i] == 0 ? "Game's own" : GameSettings.FrameCaps[i].ToString(CultureInfo.InvariantCulture) + " fps");

        SettingsUiKit.CreateHeading(content, "Graphics");
        var presets = Enum.GetValues<QualityPreset>();
        // The getter returns the enum's number while the setter uses i as a position in presets,
        // so the two agree only while the presets are numbered from 0 without gaps.
        AddChoice(content, refreshers, controller, "Quality", presets.Length, s => (int)s.graphicsQuality, (s, i) =>
        {
            // Goes through UseQuality rather than setting graphicsQuality alone, because the
            // single values below, such as render scale and fog, have their own rows and must
            // follow the level.
            s.UseQuality(presets[i]);
            s.graphicsQualityChosen = true;
        }, i => presets[i].ToString());
        // The slider works in floats and the setting is an int. Rounding matters because a plain
        // cast cuts off: 74.9999 would become 74 instead of 75.
        AddSlider(content, refreshers, controller, "Render scale (3D scene)", RenderQuality.MinRenderScale, RenderQuality.MaxRenderScale, true,
            v => v.ToString("0", CultureInfo.InvariantCulture) + "%", s => s.renderScale, (s, v) => SetQualityValue(s, q => q.renderScale = (int)MathF.Round(v)));
        AddSlider(content, refreshers, controller, "Lights per object", 0f, RenderQuality.MaxLightsPerObject, true,
            v => v.ToString("0", CultureInfo.InvariantCulture), s => s.lightsPerObject, (s, v) => SetQualityValue(s, q => q.lightsPerObject = (int)MathF.Round(v)));
        AddToggle(content, refreshers, controller, "Per-pixel lighting (off: per vertex)", s => s.perPixelLighting, (s, v) => SetQualityValue(s, q => q.perPixelLighting = v));
        AddToggle(content, refreshers, controller, "Specular highlights", s => s.specularHighlights, (s, v) => SetQualityValue(s, q => q.specularHighlights = v));
        AddToggle(content, refreshers, controller, "Fog", s => s.fog, (s, v) => SetQualityValue(s, q => q.fog = v));

        SettingsUiKit.CreateHeading(content, "Gamepad");
        AddSlider(content, refreshers, controller, "Stick deadzone", 0f, GameSettings.MaxDeadzone, false, SettingsUiKit.Percent, s => s.gamepadDeadzone, (s, v) => s.gamepadDeadzone = v);

        // The bindings screen is handed the same parent, not this screen's root, since the root is
        // switched off while the bindings are up. Its callback switches the root on again, and
        // OnEnable then refreshes the rows.
        var bindings = BindingsScreenUi.Build(parent, controller, () =>
        {
            root.GameObject.SetActive(true);
        });
        bindings.GameObject.SetActive(false);

        var back = SettingsUiKit.CreateFooterButton(panel, "Back", "Back", 24f, 180f, Color.FromBytes(255, 176, 58), Color.FromBytes(214, 110, 20));
        // GoBack presses this same button, so the back key and a click leave the screen by one
        // path.
        back.OnClick.AddListener(() =>
        {
            if (onBack is not null)
            {
                onBack();
            }
            else
            {
                root.GameObject.SetActive(false);
            }
        });
        var keys = SettingsUiKit.CreateFooterButton(panel, "KeyBindings", "Key bindings", 220f, 220f, Color.FromBytes(90, 150, 255), Color.FromBytes(40, 80, 190));
        keys.OnClick.AddListener(() =>
        {
            bindings.GameObject.SetActive(true);
            root.GameObject.SetActive(false);
        });
        var navigator = root.GameObject.AddComponent<GamepadNavigator>();
        navigator.Cancel = back;

        screen.Initialise(controller, refreshers, bindings, back);
        return screen;
    }

    /// <summary>One quality value set by hand: the level becomes the one those values make, Custom when they match none.</summary>
    private static void SetQualityValue(GameSettings s, Action<GameSettings> set)
    {
        set(s);
        // Must come after set: Quality.Preset is worked out from the values as they now stand, and
        // read earlier it would name the level of the old ones.
        s.graphicsQuality = s.Quality.Preset;
        s.graphicsQualityChosen = true;
    }

    /// <summary>
    /// The offered sizes that fit the monitor (the smallest is always offered), with the window's own size
    /// in its place among them when it is none of them (one asked for on the command line), so the row
    /// names the size the player sees.
    /// </summary>
    internal static (int Width, int Height)[] ResolutionsFor(ScreenState screen, (int Width, int Height) current)
    {
        var fit = new List<(int Width, int Height)>();
        foreach (var r in GameSettings.Resolutions)
        {
            // The empty-list test lets the first entry of Resolutions in whatever the monitor's
            // size; later entries must fit in both width and height.
            if ((r.Width <= screen.MonitorWidth && r.Height <= screen.MonitorHeight) || fit.Count == 0)
            {
                fit.Add(r);
            }
        }
        if (!fit.Contains(current))
        {
            // Keeps the list ordered by pixel count. With 1280 × 720 and 1920 × 1080 in the list,
            // 1600 × 900 (1,440,000 pixels) goes in at index 1, before the 2,073,600 of the
            // larger. When nothing is larger, FindIndex gives -1 and the size goes last. The
            // products are taken as long so that big sizes cannot overflow an int.
            var at = fit.FindIndex(r => ((long)r.Width * r.Height) > ((long)current.Width * current.Height));
            fit.Insert(at < 0 ? fit.Count : at, current);
        }
        // Holds at least one size, because current is added when nothing else is there. AddChoice
        // relies on that, as it takes a remainder by the length.
        return fit.ToArray();
    }

    /// <summary>
    /// Picks the entry with the smallest squared distance in width and height. For 1300 × 700, the
    /// entry 1280 × 720 scores 20² + 20² = 800. An exact match scores 0, and on a tie the earlier
    /// entry stays.
    /// </summary>
    private static int NearestResolution((int Width, int Height)[] list, int width, int height)
    {
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < list.Length; i++)
        {
            long dw = list[i].Width - width;
            long dh = list[i].Height - height;
            var d = (dw * dw) + (dh * dh);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static void AddSlider(Transform content, List<Action<GameSettings>> refreshers, GameSettingsController controller, string label,
        float min, float max, bool whole, Func<float, string> format, Func<GameSettings, float> get, Action<GameSettings, float> set)
    {
        var slider = SettingsUiKit.CreateSlider(content, label, min, max, whole, format, out var valueText);
        var start = get(controller.InForce);
        // Set before the listener is attached, so showing the starting value does not count as a
        // change and saves nothing.
        slider.Value = start;
        valueText.Value = format(start);
        slider.OnValueChanged.AddListener(v =>
        {
            valueText.Value = format(v);
            // Change clamps the settings after this edit and then raises Changed, so the row ends
            // up showing the value that was kept.
            controller.Change(s => set(s, v));
        });
        refreshers.Add(s =>
        {
            slider.Value = get(s);
            valueText.Value = format(get(s));
        });
    }

    private static void AddToggle(Transform content, List<Action<GameSettings>> refreshers, GameSettingsController controller, string label,
        Func<GameSettings, bool> get, Action<GameSettings, bool> set)
    {
        var toggle = SettingsUiKit.CreateToggle(content, label);
        toggle.SetIsOnWithoutNotify(get(controller.InForce));
        toggle.OnValueChanged.AddListener(v => controller.Change(s => set(s, v)));
        // Updates without notifying: otherwise a refresh would look like the player's click and
        // call Change again.
        refreshers.Add(s => toggle.SetIsOnWithoutNotify(get(s)));
    }

    private static void AddChoice(Transform content, List<Action<GameSettings>> refreshers, GameSettingsController controller, string label, int count,
        Func<GameSettings, int> get, Action<GameSettings, int> set, Func<int, string> text)
    {
        var (back, next, value) = SettingsUiKit.CreateChoice(content, label);
        value.Value = text(get(controller.InForce));
        // Adding count before the remainder keeps the index from going negative: with 3 choices,
        // back from 0 gives (0 + 3 - 1) % 3 = 2, and next from 2 gives 0. The index is read inside
        // the edit, so the step starts from the settings being edited and not from the text on the
        // row.
        back.OnClick.AddListener(() => controller.Change(s => set(s, (get(s) + count - 1) % count)));
        next.OnClick.AddListener(() => controller.Change(s => set(s, (get(s) + 1) % count)));
        refreshers.Add(s => value.Value = text(get(s)));
    }
}

/// <summary>The options screen's root: keeps its rows showing the settings in force while it is open.</summary>
public sealed class OptionsScreen : Component
{
    /// <summary>
    /// Null until Initialise; Refresh and OnDestroy both check for that.
    /// </summary>
    private GameSettingsController? _controller;
    private IReadOnlyList<Action<GameSettings>> _refreshers = Array.Empty<Action<GameSettings>>();

    /// <summary>The bindings screen opened from this one.</summary>
    public BindingsScreen? Bindings { get; private set; }

    public Button? BackButton { get; private set; }

    /// <summary>
    /// Call it once per screen: each call adds a Changed subscription, and OnDestroy removes only
    /// one.
    /// </summary>
    internal void Initialise(GameSettingsController controller, IReadOnlyList<Action<GameSettings>> refreshers, BindingsScreen bindings, Button back)
    {
        _controller = controller;
        _refreshers = refreshers;
        Bindings = bindings;
        BackButton = back;
        _controller.Changed += Refresh;
        // Built during play (the pause panel's first opening), the screen was enabled before its rows
        // existed: show the settings in force on them now.
        Refresh();
    }

    /// <summary>
    /// The back key (Esc, the pad's back) for a host: steps out of the bindings screen, or presses Back;
    /// false when neither screen is up. A bindings screen waiting for an input keeps the key for itself.
    /// </summary>
    public bool GoBack()
    {
        // Asked first, so that the bindings screen gets the key before this one does.
        if (Bindings is { } bindings && bindings.GameObject.ActiveInHierarchy)
        {
            if (!bindings.HoldsInput)
            {
                bindings.BackButton?.Press();
            }
            // True even when nothing was pressed, so the host treats the key as used and does not
            // also close its own menu while an input is awaited.
            return true;
        }
        if (GameObject.ActiveInHierarchy && BackButton is { } back)
        {
            back.Press();
            return true;
        }
        return false;
    }

    /// <summary>Shows the settings in force on every row.</summary>
    public void Refresh()
    {
        if (_controller is null)
        {
            return;
        }
        // One copy serves all the rows, so they show the same moment. Refreshers only read it;
        // writing to it would not reach the controller.
        var s = _controller.InForce;
        for (var i = 0; i < _refreshers.Count; i++)
        {
            _refreshers[i](s);
        }
    }

    /// <summary>
    /// Needed besides the Changed event, because HoldWindowForTheRun alters the settings in force
    /// without raising it.
    /// </summary>
    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_controller is not null)
        {
            // The controller is kept across scene loads and can outlive this screen. Left
            // subscribed, it would hold on to the destroyed screen and go on refreshing its rows.
            _controller.Changed -= Refresh;
        }
    }
}
