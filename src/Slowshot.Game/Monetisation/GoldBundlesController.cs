using Slowshot.Game.Menus;

namespace Slowshot.Game.Monetisation;

/// <summary>The shop's coin tab: a bundle bought here adds its coins to the wallet.</summary>
public sealed class GoldBundlesController : ShopScreen
{
    public void PurchaseBundle(GoldBundle goldBundle)
    {
        playerWallet?.AddCoins(goldBundle.rewardedGold);
        MainMenueController.instance?.UpdateEconomics();
        NoticeBoard.Post(NoticeBoard.Plus(goldBundle.rewardedGold, "coins"), NoticeBoard.Good);
    }
}

/// <summary>The shop's diamond tab: a bundle bought here adds its diamonds to the wallet.</summary>
public sealed class DiamondBundlesController : ShopScreen
{
    public void PurchaseBundle(DiamondBundle goldBundle)
    {
        playerWallet?.AddCash(goldBundle.rewardedGold);
        MainMenueController.instance?.UpdateEconomics();
        NoticeBoard.Post(NoticeBoard.Plus(goldBundle.rewardedGold, "diamonds"), NoticeBoard.Good);
    }
}
