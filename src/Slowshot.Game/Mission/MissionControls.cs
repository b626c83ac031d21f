using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// The mission's desktop controls and cursor: the pause action (Esc) opens and closes the pause panel
/// (and steps back out of the options opened over it), the medkit action (H) uses a medkit, the
/// auto-aim action (T) flips auto-aim, as the bindings say. The cursor is locked for mouse look in play
/// and free whenever a panel is up (or while Alt is held, to click the HUD's buttons); while it is free
/// the player takes no input. A pilot flying the player is sent round the environment's player starts
/// and uses the medkit when hurt.
/// </summary>
public sealed class MissionControls : Component
{
    public GamePlayUIController? hud;
    public FirstPersonPlayer? fpsPlayer;
    public MedicationController? medication;
    public AutoShootController? autoShoot;
    public Transform[] pilotPatrolPoints = Array.Empty<Transform>();

    private bool? _cursorFree;
    private Pilot? _pilot;

    /// <summary>True while the cursor is free and the player takes no input.</summary>
    public bool CursorFree => _cursorFree == true;

    protected override void Update()
    {
        if (hud is null)
        {
            return;
        }
        if (Input.Actions.IsPressed(GameAction.Pause))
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
        if (hud.IsPaused || hud.IsMissionOver)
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
        var free = hud is not null && (hud.IsPaused || hud.IsMissionOver);
        free |= Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (_cursorFree == free)
        {
            return;
        }
        _cursorFree = free;
        Application.CursorLocked = !free;
        Application.CursorVisible = free;
        if (fpsPlayer is not null)
        {
            // A free cursor clicks buttons: it must not also fire, turn or walk the player.
            fpsPlayer.InputEnabled = !free;
            if (fpsPlayer.Look is { } look)
            {
                look.InputEnabled = !free;
            }
            if (fpsPlayer.Movement is { } movement)
            {
                movement.InputEnabled = !free;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_pilot is not null && medication is not null)
        {
            _pilot.HealRequested.RemoveListener(medication.UseMedicKit);
        }
        if (_cursorFree == false && World.HasCurrent)
        {
            // Leaving the mission: the next scene starts with a free cursor.
            Application.CursorLocked = false;
            Application.CursorVisible = true;
        }
    }

    /// <summary>The autoplay pilot is attached once the scene has loaded; give it its rounds and the medkit.</summary>
    private void BindPilot()
    {
        if (_pilot is not null || fpsPlayer is null || fpsPlayer.GetComponent<Pilot>() is not { } pilot)
        {
            return;
        }
        _pilot = pilot;
        if (pilot.PatrolPoints.Length == 0 && pilotPatrolPoints.Length > 0)
        {
            pilot.PatrolPoints = pilotPatrolPoints;
        }
        if (medication is not null)
        {
            pilot.HealRequested.AddListener(medication.UseMedicKit);
        }
    }
}
