using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Menus;

/// <summary>A level strip: a horizontally scrolling chapter of level buttons that jumps to the level to play next.</summary>
public sealed class CampaignLevelSelection : Component
{
    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;
    public Vector3 defaultTransform;

    protected override void Start()
    {
        if (contentPanel is not null)
        {
            defaultTransform = contentPanel.Transform.Position;
        }
    }

    /// <summary>Scrolls the strip so that <paramref name="target"/> stands where the content's origin stood.</summary>
    public void SnapTo(RectTransform target) => ScrollSnap.SnapTo(scrollRect, contentPanel, target);
}
