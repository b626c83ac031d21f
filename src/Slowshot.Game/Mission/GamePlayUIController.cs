using System.Collections;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Mission;

/// <summary>
/// The mission's heads-up display: the health bar, the fade of the whole HUD, the pause panel (which
/// stops game time) and the options opened from it, the reload countdown, and the lose and win panels shown a fixed time of game time
/// after the mission is lost or won.
/// </summary>
public sealed class GamePlayUIController : Component
{
    /// <summary>The physics step per unit of time scale while playing or paused.</summary>
    public const float PhysicsStepPerTimeScale = 0.02f;

    /// <summary>Game seconds from the player's death to the lose panel.</summary>
    public const float LoosePanelDelay = 5f;

    /// <summary>Game seconds from the level's end to the win panel.</summary>
    public const float WinPanelDelay = 2f;

    /// <summary>The HUD of the running mission (one per world).</summary>
    public static GamePlayUIController? instance
    {
        get => WorldServices.Current<GamePlayUIController>();
        set => WorldServices.SetCurrent(value);
    }

    public Image? healthBarImage;
    public CanvasGroup? mainGameplyHud;
    public Image? reloadPng;
    public GameObject? winGamePanel;
    public GameObject? pausePanel;
    public GameObject? loosePanel;

    /// <summary>The pause panel's own buttons, hidden while the options are open over the pause.</summary>
    public GameObject? pauseMenu;

    /// <summary>The on-screen buttons (medkit, auto-aim, pause): shown with the touch controls on, hidden for keyboard-only play.</summary>
    public CanvasGroup[] touchButtons = Array.Empty<CanvasGroup>();

    private OptionsScreen? _pauseOptions;
    private ClockHold? _pauseHold;
    private FocusClaim? _pauseClaim;

    /// <summary>The pause panel's claim on the pointer and the keys, once it has been opened.</summary>
    public FocusClaim? PauseClaim => _pauseClaim;

    /// <summary>
    /// True when this frame's keys are the pause panel's: it, or the options opened inside it, is on
    /// top and was when the frame began (an advert over it has them instead).
    /// </summary>
    public bool PauseHasInput =>
        _pauseClaim is not null && InputFocus.For(GameObject.World).Top is { HasInput: true } top &&
        (ReferenceEquals(top, _pauseClaim) || (pausePanel is not null && top.Component is { } panel && panel.Transform.IsChildOf(pausePanel.Transform)));
    private Coroutine? _fade;
    private Coroutine? _reloadCountdown;
    private Coroutine? _countdownHandle;
    private readonly CountdownSteps _countdownSteps;

    public GamePlayUIController() => _countdownSteps = new CountdownSteps(this);

    /// <summary>True while the pause panel holds the game.</summary>
    public bool IsPaused => pausePanel is not null && pausePanel.ActiveSelf;

    /// <summary>True while the options (or their key bindings) are open over the pause panel.</summary>
    public bool IsInPauseOptions => _pauseOptions is not null && (_pauseOptions.GameObject.ActiveInHierarchy || (_pauseOptions.Bindings?.GameObject.ActiveInHierarchy ?? false));

    /// <summary>The options opened from the pause panel, once they have been opened.</summary>
    public OptionsScreen? PauseOptions => _pauseOptions;

    /// <summary>False while the on-screen buttons are hidden (keyboard only).</summary>
    public bool TouchButtonsShown { get; private set; } = true;

    /// <summary>True once the lose or the win panel is up: the mission is over.</summary>
    public bool IsMissionOver => (loosePanel is not null && loosePanel.ActiveSelf) || (winGamePanel is not null && winGamePanel.ActiveSelf);

    /// <summary>
    /// Pauses (true: game time and physics stop, whatever else holds the clock) or resumes (false):
    /// normal speed, or whatever slow-down the pause stopped, where it stood.
    /// </summary>
    public void ShowPausePanel(bool status) => SetPaused(status, withAdvert: true);

    /// <summary>
    /// Pauses as the pause button does, but asks for no advert: the window lost the focus, and the
    /// player is not there to see one.
    /// </summary>
    public void PauseWithoutAdvert() => SetPaused(true, withAdvert: false);

    private void SetPaused(bool status, bool withAdvert)
    {
        _pauseHold ??= Time.Clock.CreateHold(this, ClockHoldKind.Freeze);
        _pauseClaim ??= InputFocus.For(GameObject.World).CreateClaim(this, FocusKind.Overlay);
        if (status)
        {
            // Scale 0, so the physics step (scale x 0.02) is 0 too.
            _pauseHold.Freeze(0f);
        }
        else
        {
            _pauseHold.Release(1f, PhysicsStepPerTimeScale);
        }
        // The panel takes the pointer before its advert can, so the advert lies on top of it.
        _pauseClaim.Hold(status);
        Log.Info(status ? "TruePause" : "FalsePause");
        if (status && withAdvert)
        {
            // The advert manager lives in the start-up scene; a mission opened on its own has none.
            if (AdsScript.instance is { } ads)
            {
                ads.ShowAdOnLevelCompleteOrPause();
            }
            else
            {
                Log.Warning("No advert manager is running, so the pause shows no advert.");
            }
        }
        if (!status)
        {
            // A later pause opens on its own buttons again.
            CloseOptionsScreens();
        }
        if (pausePanel is not null)
        {
            pausePanel.SetActive(status);
        }
    }

    /// <summary>
    /// Opens (true) the options over the pause panel, in place of its buttons, or closes them (false)
    /// back to the buttons. Game time stays stopped either way. The screen is built the first time it
    /// is asked for, with the run's settings (or settings kept for this run only, for a mission opened
    /// without them).
    /// </summary>
    public void ShowPauseOptions(bool status)
    {
        if (pausePanel is null || (status && !IsPaused))
        {
            return;
        }
        if (status && _pauseOptions is null)
        {
            var settings = GameSettingsController.instance ?? GameSettingsController.Install(GameObject.World, store: null);
            _pauseOptions = OptionsScreenUi.Build(pausePanel.Transform, settings, () => ShowPauseOptions(false));
        }
        if (status)
        {
            _pauseOptions!.GameObject.SetActive(true);
        }
        else
        {
            CloseOptionsScreens();
        }
        if (pauseMenu is not null)
        {
            pauseMenu.SetActive(!status);
        }
    }

    /// <summary>The pause or back key while paused: steps back out of the options; false when they are not open.</summary>
    public bool BackFromPauseOptions() => IsInPauseOptions && _pauseOptions!.GoBack();

    /// <summary>
    /// Shows (true) or hides the on-screen buttons. Hidden ones are neither drawn nor clicked, but stay
    /// active: the medkit and auto-aim behind them still answer their keys.
    /// </summary>
    public void ShowTouchButtons(bool status)
    {
        TouchButtonsShown = status;
        for (var i = 0; i < touchButtons.Length; i++)
        {
            if (touchButtons[i] is { } group)
            {
                group.Alpha = status ? 1f : 0f;
                group.Interactable = status;
                group.BlocksRaycasts = status;
            }
        }
    }

    /// <summary>The player has died: the lose panel follows after five seconds of game time.</summary>
    public void MissionFailed() => Invoke(nameof(DelayedLoosePanel), LoosePanelDelay);

    public void DelayedLoosePanel()
    {
        if (loosePanel is not null)
        {
            loosePanel.SetActive(true);
        }
    }

    /// <summary>The level has ended: the win panel (and with it the results) follows after two seconds of game time.</summary>
    public void ShowWinGamePanel() => Invoke(nameof(DelayedWin), WinPanelDelay);

    public void DelayedWin()
    {
        if (winGamePanel is not null)
        {
            winGamePanel.SetActive(true);
        }
    }

    /// <summary>Shows the player's health as a share of the maximum (at most a full bar).</summary>
    public void UpdateHealthBar(float currentHealthBar, float maxHealthBar)
    {
        if (healthBarImage is null)
        {
            return;
        }
        // A maximum of zero would make the share meaningless: show an empty bar instead.
        healthBarImage.FillAmount = maxHealthBar > 0f ? currentHealthBar / maxHealthBar : 0f;
    }

    /// <summary>Fades the HUD from opaque to transparent at <paramref name="speed"/> per game second.</summary>
    public void DoFadeInHud(float speed) => StartFade(FadeInHud(speed));

    /// <summary>Fades the HUD from transparent back to opaque at <paramref name="speed"/> per game second.</summary>
    public void DoFadeOutHud(float speed) => StartFade(FadeOutHud(speed));

    /// <summary>
    /// A reload has started: the reload ring around the crosshair shows and drains over the reload's
    /// game seconds, then hides.
    /// </summary>
    public void ShowReloadIndicator(float reloadTime)
    {
        if (reloadPng is null)
        {
            return;
        }
        if (_reloadCountdown is not null)
        {
            StopCoroutine(_reloadCountdown);
        }
        // The HUD keeps one countdown routine and runs it again for every reload.
        _countdownSteps.Time = reloadTime;
        _reloadCountdown = RestartCoroutine(ref _countdownHandle, _countdownSteps);
    }

    protected override void Awake()
    {
        instance = this;
        _countdownHandle = PrepareCoroutine(_countdownSteps);
        PrepareInvoke(nameof(DelayedLoosePanel));
        PrepareInvoke(nameof(DelayedWin));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>A new fade replaces one still running, so the last one asked for decides where the HUD ends.</summary>
    private void CloseOptionsScreens()
    {
        if (_pauseOptions is null)
        {
            return;
        }
        _pauseOptions.GameObject.SetActive(false);
        _pauseOptions.Bindings?.GameObject.SetActive(false);
        if (pauseMenu is not null)
        {
            pauseMenu.SetActive(true);
        }
    }

    private void StartFade(IEnumerator routine)
    {
        if (_fade is not null)
        {
            StopCoroutine(_fade);
        }
        _fade = StartCoroutine(routine);
    }

    // Both fades run on the scaled frame time: they slow with the time scale and stop while paused.
    private IEnumerator FadeInHud(float speed)
    {
        var a = 1f;
        do
        {
            a -= Time.DeltaTime * speed;
            if (mainGameplyHud is not null)
            {
                mainGameplyHud.Alpha = a;
            }
            yield return null;
        }
        while (a >= 0f);
        yield return null;
    }

    private IEnumerator FadeOutHud(float speed)
    {
        var a = 0f;
        do
        {
            a += Time.DeltaTime * speed;
            if (mainGameplyHud is not null)
            {
                // The running value times the speed: opaque early when faster than 1, about speed when slower.
                mainGameplyHud.Alpha = speed * a;
            }
            yield return null;
        }
        while (a <= 1f);
        yield return null;
    }

    /// <summary>The reload ring shows and empties over the reload time, then hides.</summary>
    private sealed class CountdownSteps(GamePlayUIController hud) : RoutineSteps
    {
        private float _left;

        /// <summary>The reload time this run of the countdown shows.</summary>
        public float Time { get; set; }

        public override bool MoveNext()
        {
            var ring = hud.reloadPng!;
            switch (Step)
            {
                case 0:
                    ring.GameObject.SetActive(true);
                    _left = Time;
                    goto case 1;
                case 1:
                    if (_left > 0f)
                    {
                        ring.FillAmount = _left / Time;
                        return Yield(null, 2);
                    }
                    ring.FillAmount = 0f;
                    ring.GameObject.SetActive(false);
                    hud._reloadCountdown = null;
                    return End();
                case 2:
                    _left -= Engine.Time.DeltaTime;
                    goto case 1;
                default:
                    return End();
            }
        }
    }
}
