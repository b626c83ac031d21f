namespace Slowshot.Game.Monetisation;

/// <summary>The shop's coin bundles.</summary>
public enum CoinsBundleType
{
    goldbundle1 = 0,
    goldbundle2 = 1,
    goldbundle3 = 2,
    goldbundle4 = 3,
    goldbundle5 = 4,
}

/// <summary>The shop's diamond bundles.</summary>
public enum DiamondBundleType
{
    diamondbundle1 = 0,
    diamondbundle2 = 1,
    diamondbundle3 = 2,
    diamondbundle4 = 3,
    diamondbundle5 = 4,
}

/// <summary>A coin bundle of the shop: its name and the coins it grants.</summary>
public sealed class GoldBundle
{
    public CoinsBundleType bundleType;
    public int rewardedGold;
}

/// <summary>A diamond bundle of the shop: its name and the diamonds it grants (the field shares the coin bundle's name).</summary>
public sealed class DiamondBundle
{
    public DiamondBundleType bundleType;
    public int rewardedGold;
}
