namespace Slowshot.Engine.UI;

/// <summary>
/// Marks a menu or panel that takes the pointer (a pause panel, the options, a results screen): while
/// one is active the player's view does not hold the cursor, so the panel can be clicked.
/// </summary>
public sealed class ModalPanel : Component
{
    protected override void OnEnable() => UiRegistry.For(GameObject.World).OpenModalPanels++;

    protected override void OnDisable() => UiRegistry.For(GameObject.World).OpenModalPanels--;
}
