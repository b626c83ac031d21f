using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// The mission's desktop controls and cursor: the pause action (Esc) opens and closes the pause panel
/// (and steps back out of the options opened over it), the medkit action (H) uses a medkit, the
/// auto-aim action (T) flips auto-aim, as the bindings say. The mission claims the pointer for play
/// (cursor locked for mouse look); the pause panel, the end panels, an advert (or Alt held, to click the
/// HUD's buttons) claim it on top. Whether the keys are the player's is the pointer's arbiter's to say
/// (<see cref="InputFocus.PlayHasInput"/>), here as for every other reader of them. A pilot flying the
/// player is sent round the environment's player starts and uses the medkit when hurt.
/// </summary>
public sealed class MissionControls : Component
{
    public GamePlayUIController? hud;
    public FirstPersonPlayer? fpsPlayer;
    public MedicationController? medication;
    public AutoShootController? autoShoot;
    public Transform[] pilotPatrolPoints = Array.Empty<Transform>();

    private Pilot? _pilot;
    private FocusClaim? _play;
    private FocusClaim? _onTop;

    /// <summary>True while the cursor is free and the player takes no input.</summary>
    public bool CursorFree => !InputFocus.For(GameObject.World).PlayHasInput;

    protected override void Start()
    {
        var focus = InputFocus.For(GameObject.World);
        _play = focus.CreateClaim(this, FocusKind.Play);
        _onTop = focus.CreateClaim("the mission's end panels or a held Alt", FocusKind.Overlay, this);
        _play.Take();
    }

    protected override void Update()
    {
        if (hud is null || _play is null)
        {
            return;
        }
        HoldOnTop();
        var focus = InputFocus.For(GameObject.World);
        // The pause key is the mission's while play, a replay or its own pause panel is on top (an
        // advert over any of them takes it).
        if ((focus.GameHasKeys || hud.PauseHasInput) && Input.Actions.IsPressed(GameAction.Pause))
        {
            if (hud.IsPaused)
            {
                // Out of the options first, back to the pause panel; from there, back to play.
                if (!hud.BackFromPauseOptions())
                {
                    hud.ShowPausePanel(false);
                }
            }
            else if (!hud.IsMissionOver)
            {
                hud.ShowPausePanel(true);
            }
        }
        if (!focus.PlayHasInput)
        {
            return;
        }
        if (Input.Actions.IsPressed(GameAction.Medkit) && medication is not null)
        {
            medication.UseMedicKit();
        }
        if (Input.Actions.IsPressed(GameAction.AutoAim) && autoShoot is not null)
        {
            autoShoot.ChangeState();
        }
    }

    protected override void LateUpdate()
    {
        BindPilot();
        HoldOnTop();
    }

    /// <summary>The end panels and a held Alt lie on top of play, from the frame they show.</summary>
    private void HoldOnTop() =>
        _onTop?.Hold((hud is not null && hud.IsMissionOver) || Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt));

    protected override void OnDestroy()
    {
        if (_pilot is not null && medication is not null)
        {
            _pilot.HealRequested.RemoveListener(medication.UseMedicKit);
        }
        // Leaving the mission: the next scene starts with a free cursor.
        _play?.Release();
        _onTop?.Release();
    }

    /// <summary>The autoplay pilot is attached once the scene has loaded; give it its rounds and the medkit.</summary>
    private void BindPilot()
    {
        if (_pilot is not null || fpsPlayer is null || fpsPlayer.GetComponent<Pilot>() is not { } pilot)
        {
            return;
        }
        _pilot = pilot;
        if (pilotPatrolPoints.Length > 0)
        {
            // The mission's own starts win over whatever the pilot found by name.
            pilot.PatrolPoints = pilotPatrolPoints;
        }
        if (medication is not null)
        {
            pilot.HealRequested.AddListener(medication.UseMedicKit);
        }
    }
}
