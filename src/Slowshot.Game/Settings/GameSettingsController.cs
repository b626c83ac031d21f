using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Settings;

/// <summary>
/// Holds the player's settings for the whole run and pushes each one to where it acts, at once: the
/// mouse and stick response and the bindings to the input, the volumes to the audio, the kill replay
/// switch to the bullet-time weapons, the colour set to the interface, the window and the render quality to the host, and
/// field of view, view bob, camera shake and cursor hold to the player and the on-screen buttons and
/// crosshair look to the HUD of every scene as it opens. Every change is saved straight away. One per world, kept across scene loads.
/// </summary>
public sealed class GameSettingsController : Component
{
    /// <summary>"Mouse X"/"Mouse Y" per pixel at a sensitivity of 1.</summary>
    public const float BaseMouseSensitivity = 0.1f;

    public static GameSettingsController? instance
    {
        get => WorldServices.Current<GameSettingsController>();
        set => WorldServices.SetCurrent(value);
    }

    private GameSettings _settings = new();

    private (WindowMode Mode, int Width, int Height)? _heldWindow;
    private bool _applyingBindings;

    /// <summary>The file the settings are saved to; null keeps them for this run only.</summary>
    public SettingsStore? Store { get; private set; }

    /// <summary>A copy of the settings as saved (change them with <see cref="Change"/>).</summary>
    public GameSettings Current => _settings.Clone();

    /// <summary>
    /// A copy of the settings as they act in this run: the saved ones, with the window asked for at the
    /// start in place of the saved window while it holds. The options screen shows these.
    /// </summary>
    public GameSettings InForce
    {
        get
        {
            var s = _settings.Clone();
            if (_heldWindow is { } held)
            {
                (s.windowMode, s.windowWidth, s.windowHeight) = held;
            }
            return s;
        }
    }

    /// <summary>Raised after every change has been applied (an open options screen shows the new values).</summary>
    public event Action? Changed;

    /// <summary>Loads the settings from the store (or takes the defaults), applies them and keeps them for the run.</summary>
    public static GameSettingsController Install(World world, SettingsStore? store)
    {
        world.MakeCurrent();
        var go = new GameObject("Settings");
        EngineObject.DontDestroyOnLoad(go);
        var controller = go.AddComponent<GameSettingsController>();
        controller.Store = store;
        controller._settings = store?.Load() ?? new GameSettings();
        controller.ApplyAll();
        return controller;
    }

    /// <summary>
    /// A window mode and size asked for at the start (on the command line): it holds for this run and is
    /// not saved. Other changes keep it; the player's own choice of window mode or size replaces it.
    /// </summary>
    public void HoldWindowForTheRun(WindowMode mode, int width, int height)
    {
        _heldWindow = (mode, width, height);
        ApplyAll();
    }

    /// <summary>
    /// Edits the settings in force (<see cref="InForce"/>: an edit that steps the window mode steps it
    /// from the window the player sees), applies them and saves the whole file.
    /// </summary>
    public void Change(Action<GameSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var saved = (_settings.windowMode, _settings.windowWidth, _settings.windowHeight);
        var window = _heldWindow ?? saved;
        (_settings.windowMode, _settings.windowWidth, _settings.windowHeight) = window;
        edit(_settings);
        var chosen = window != (_settings.windowMode, _settings.windowWidth, _settings.windowHeight);
        _settings.Clamp();
        if (chosen)
        {
            // The player's own choice of window: it replaces the one of the run, and is saved.
            _heldWindow = null;
        }
        else
        {
            (_settings.windowMode, _settings.windowWidth, _settings.windowHeight) = saved;
        }
        ApplyAll();
        Save();
        Changed?.Invoke();
    }

    /// <summary>Binds an input to an action, or says why not (already bound elsewhere, wrong kind of input for the slot).</summary>
    public bool TryRebind(GameAction action, BindingSlot slot, InputBinding binding, out string? problem)
    {
        var bindings = InputBindings.For(GameObject.World);
        if (!bindings.TrySet(action, slot, binding, out problem))
        {
            return false;
        }
        // The bindings' change event has copied the table and saved it.
        return true;
    }

    /// <summary>Puts every action back on its shipped keys and buttons.</summary>
    public void RestoreDefaultBindings() => InputBindings.For(GameObject.World).RestoreDefaults();

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Log.Warning("A second settings controller replaces the first.");
        }
        instance = this;
        var world = GameObject.World;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.Application.FocusChanged += OnFocusChanged;
        InputBindings.For(world).Changed += OnBindingsChanged;
    }

    protected override void OnDestroy()
    {
        var world = GameObject.World;
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        world.Application.FocusChanged -= OnFocusChanged;
        InputBindings.For(world).Changed -= OnBindingsChanged;
        if (instance == this)
        {
            instance = null;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ApplyToScene(scene);

    /// <summary>
    /// A mission in play pauses when the window loses the focus (its panel frees the cursor). No advert
    /// comes with it: adverts follow the pause button only.
    /// </summary>
    private static void OnFocusChanged(bool focused)
    {
        if (!focused && Mission.GamePlayUIController.instance is { IsPaused: false, IsMissionOver: false } hud)
        {
            hud.PauseWithoutAdvert();
        }
    }

    private void OnBindingsChanged()
    {
        if (_applyingBindings)
        {
            return;
        }
        var bindings = InputBindings.For(GameObject.World);
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var s = 0; s < 3; s++)
            {
                _settings.bindings[a, s] = bindings.Get((GameAction)a, (BindingSlot)s);
            }
        }
        Save();
        Changed?.Invoke();
    }

    private void Save() => Store?.Save(_settings);

    private void ApplyAll()
    {
        var world = GameObject.World;
        var s = _settings;
        var input = InputState.For(world);
        input.MouseSensitivity = BaseMouseSensitivity * s.mouseSensitivity;
        input.GamepadDeadzone = s.gamepadDeadzone;

        var bindings = InputBindings.For(world);
        bindings.InvertLookY = s.invertY;
        var table = new InputBinding[(int)GameAction.Count * 3];
        for (var a = 0; a < (int)GameAction.Count; a++)
        {
            for (var slot = 0; slot < 3; slot++)
            {
                table[(a * 3) + slot] = s.bindings[a, slot];
            }
        }
        _applyingBindings = true;
        try
        {
            if (!bindings.TryReplaceAll(table, out var problem))
            {
                // The store checks the same rules, so only a hand-built table gets here.
                Log.Warning($"Settings: the saved bindings are not used ({problem}); the current ones stay.");
            }
        }
        finally
        {
            _applyingBindings = false;
        }

        var audio = AudioSystem.For(world);
        audio.MasterVolume = s.masterVolume;
        audio.MusicVolume = s.musicVolume;
        audio.EffectsVolume = s.effectsVolume;

        // The mission still decides whether it replays at all (its director's canPlaySlowmoBullet).
        BulletTime.BulletTimeWeapon.playKillReplays = s.killReplay;
        ColourPalette.Use(s.colourSafePalette);
        Combat.CombatDifficulty.For(world).Setting = s.difficulty;

        var (mode, width, height) = _heldWindow ?? (s.windowMode, s.windowWidth, s.windowHeight);
        world.Application.Display = new DisplayRequest(mode, width, height, s.vsync, s.frameCap);
        RenderWorld.Of(world).Quality = s.Quality;

        var scenes = world.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
        {
            ApplyToScene(scenes.GetSceneAt(i));
        }
    }

    /// <summary>
    /// Field of view, cursor hold, view bob and camera shake of the players in a scene (their inactive
    /// weapons included); its HUD's on-screen buttons and crosshair look; and the colour set of its
    /// damage arrows, team colours and kill notices.
    /// </summary>
    private void ApplyToScene(Scene scene)
    {
        var s = _settings;
        var palette = ColourPalette.Current;
        var roots = scene.GetRootGameObjects();
        // A mission's controls hold and free the cursor themselves, wherever in the scene they hang: a
        // player that claimed the pointer as well would shadow them and take no input at all.
        var missionOwnsCursor = false;
        for (var r = 0; r < roots.Count && !missionOwnsCursor; r++)
        {
            missionOwnsCursor = roots[r].GetComponentsInChildren<Mission.MissionControls>(includeInactive: true).Count > 0;
        }
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            foreach (var player in root.GetComponentsInChildren<FirstPersonPlayer>(includeInactive: true))
            {
                player.DefaultFieldOfView = s.fieldOfView;
                player.LocksCursor = !missionOwnsCursor;
            }
            foreach (var motion in root.GetComponentsInChildren<ViewModelMotion>(includeInactive: true))
            {
                motion.BobScale = s.viewBob;
            }
            foreach (var shake in root.GetComponentsInChildren<VibrationShake>(includeInactive: true))
            {
                shake.Intensity = s.cameraShake;
            }
            foreach (var hud in root.GetComponentsInChildren<Mission.GamePlayUIController>(includeInactive: true))
            {
                hud.ShowTouchButtons(s.touchControls);
            }
            foreach (var crossHair in root.GetComponentsInChildren<Mission.CrossHairController>(includeInactive: true))
            {
                crossHair.ApplyLook(GameSettings.ColourOf(s.crosshairColour), palette.EnemyUnderCrosshair, s.crosshairSize, s.crosshairOpacity);
            }
            foreach (var indicator in root.GetComponentsInChildren<DamageIndicator>(includeInactive: true))
            {
                indicator.ArrowColor = palette.DamageArrow;
            }
            foreach (var tint in root.GetComponentsInChildren<PaletteTint>(includeInactive: true))
            {
                tint.Apply(palette);
            }
        }
    }
}
