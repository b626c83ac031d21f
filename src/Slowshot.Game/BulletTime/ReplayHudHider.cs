using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// Takes the HUD off the screen while the bullet camera has it, and puts it back as it was when the
/// player's cameras return, so the replay is seen clean: every HUD canvas given to it (the mission's
/// HUD, the ammunition readout, the damage arrows, a match's counters) is switched off for the flight
/// and each one is given back the state it had.
/// </summary>
public sealed class ReplayHudHider : Component
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<bool> _enabledBefore = new();
    private bool _hidden;
    private FirstPersonPlayer? _player;
    private float _alphaBefore = 1f;

    public SlowMoBulletController? slowMo;

    /// <summary>A group faded out for the flight (its alpha comes back as it was).</summary>
    public CanvasGroup? hud;

    /// <summary>The canvases switched off for the flight.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while the HUD is off the screen for a flight.</summary>
    public bool Hidden => _hidden;

    /// <summary>The hider on a controller, made on first use.</summary>
    public static ReplayHudHider For(SlowMoBulletController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var hider = controller.GameObject.GetComponent<ReplayHudHider>() ?? controller.GameObject.AddComponent<ReplayHudHider>();
        hider.slowMo = controller;
        return hider;
    }

    /// <summary>Adds a canvas to hide during a flight; none, or one already listed, changes nothing.</summary>
    public void Add(Canvas? canvas)
    {
        if (canvas is null || _canvases.Contains(canvas))
        {
            return;
        }
        _canvases.Add(canvas);
        _enabledBefore.Add(canvas.Enabled);
        if (_hidden)
        {
            // Added mid-flight: it goes too, and comes back with the rest.
            canvas.Enabled = false;
        }
    }

    /// <summary>Adds the canvas a piece of UI sits on (the nearest one above it).</summary>
    public void AddCanvasOf(Component? piece) => Add(piece is { IsDestroyed: false } ? piece.GetComponentInParent<Canvas>() : null);

    /// <summary>
    /// Adds the player's own HUD canvases: the ammunition readout and the damage arrows. They are
    /// looked up again at each flight, as some (the arrows) are only made once the player wakes.
    /// </summary>
    public void AddPlayerHud(FirstPersonPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        AddCanvasesOf(player);
    }

    private void AddCanvasesOf(FirstPersonPlayer player)
    {
        if (player.IsDestroyed)
        {
            return;
        }
        if (player.Weapons is { } list)
        {
            for (var i = 0; i < list.Weapons.Count; i++)
            {
                AddCanvasOf(list.Weapons[i].AmmoText);
            }
        }
        if (player.DamageIndicator is { } indicator)
        {
            Add(indicator.GetComponentInChildren<Canvas>(includeInactive: true));
        }
    }

    protected override void LateUpdate()
    {
        if (slowMo is null)
        {
            return;
        }
        if (slowMo.IsFlying && !_hidden)
        {
            Hide();
        }
        else if (!slowMo.IsFlying && _hidden)
        {
            Restore();
        }
    }

    protected override void OnDisable()
    {
        // Switched off mid-flight (the scene closing): the HUD is not left hidden.
        if (_hidden)
        {
            Restore();
        }
    }

    private void Hide()
    {
        if (_player is not null)
        {
            AddCanvasesOf(_player);
        }
        _hidden = true;
        if (hud is not null)
        {
            _alphaBefore = hud.Alpha;
            hud.Alpha = 0f;
        }
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed)
            {
                continue;
            }
            _enabledBefore[i] = canvas.Enabled;
            canvas.Enabled = false;
        }
    }

    private void Restore()
    {
        _hidden = false;
        if (hud is not null)
        {
            hud.Alpha = _alphaBefore;
        }
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsDestroyed)
            {
                _canvases[i].Enabled = _enabledBefore[i];
            }
        }
    }
}
