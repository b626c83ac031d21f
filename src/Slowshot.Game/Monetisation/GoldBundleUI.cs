using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Monetisation;

/// <summary>One coin bundle entry of the shop: shows the amount; its button buys the bundle through the tab.</summary>
public sealed class GoldBundleUI : Component
{
    public GoldBundle? bundleFile;
    public Text? rewardedGoldText;

    protected override void OnEnable()
    {
        if (bundleFile is not null && rewardedGoldText is not null)
        {
            rewardedGoldText.Value = "x  " + bundleFile.rewardedGold.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PurchaseBundle()
    {
        if (bundleFile is not null)
        {
            GameObject.GetComponentInParent<GoldBundlesController>()?.PurchaseBundle(bundleFile);
        }
    }
}

/// <summary>One diamond bundle entry of the shop: shows the amount; its button buys the bundle through the tab.</summary>
public sealed class DiamondBundleUI : Component
{
    public DiamondBundle? bundleFile;
    public Text? rewardedDiamond;

    protected override void OnEnable()
    {
        if (bundleFile is not null && rewardedDiamond is not null)
        {
            rewardedDiamond.Value = "x  " + bundleFile.rewardedGold.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PurchaseBundle()
    {
        if (bundleFile is not null)
        {
            GameObject.GetComponentInParent<DiamondBundlesController>()?.PurchaseBundle(bundleFile);
        }
    }
}
