namespace Slowshot.Engine.UI;

/// <summary>
/// Marks a menu or panel that takes the pointer (a pause panel, the options, a results screen): while
/// one is active it claims the pointer and the keys on top of play (see <see cref="InputFocus"/>), so
/// the panel can be clicked and the player takes no input.
/// </summary>
public sealed class ModalPanel : Component
{
    private FocusClaim? _claim;

    protected override void OnEnable()
    {
        UiRegistry.For(GameObject.World).OpenModalPanels++;
        _claim ??= InputFocus.For(GameObject.World).CreateClaim(this, FocusKind.Overlay);
        _claim.Take();
    }

    protected override void OnDisable()
    {
        UiRegistry.For(GameObject.World).OpenModalPanels--;
        _claim?.Release();
    }
}
