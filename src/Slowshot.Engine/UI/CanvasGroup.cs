namespace Slowshot.Engine.UI;

/// <summary>
/// Opacity and interactivity for a whole UI subtree. Groups multiply down the tree: a child group at
/// alpha 0.5 under a parent at 0.5 shows at 0.25; any group that is not interactable or does not block
/// raycasts switches that off for everything under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity, clamped to 0–1 as it is written (a fade that keeps subtracting stays at 0).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Whether buttons and other controls under this group react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics under this group can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of every enabled group's alpha from this object up to the root.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                a *= g._alpha;
            }
        }
        return a;
    }

    /// <summary>False when any enabled group from this object up is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }
}
