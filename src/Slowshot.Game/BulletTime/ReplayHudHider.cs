using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// Takes the HUD off the screen while the bullet camera has it, and puts it back as it was when the
/// player's cameras return, so the replay is seen clean.
/// </summary>
public sealed class ReplayHudHider : Component
{
    private bool _hidden;
    private float _alphaBefore = 1f;

    public SlowMoBulletController? slowMo;
    public CanvasGroup? hud;

    protected override void LateUpdate()
    {
        if (slowMo is null || hud is null)
        {
            return;
        }
        if (slowMo.IsFlying && !_hidden)
        {
            _hidden = true;
            _alphaBefore = hud.Alpha;
            hud.Alpha = 0f;
        }
        else if (!slowMo.IsFlying && _hidden)
        {
            _hidden = false;
            hud.Alpha = _alphaBefore;
        }
    }
}
