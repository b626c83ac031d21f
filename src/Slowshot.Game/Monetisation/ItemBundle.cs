/*
 * Sells a pack of grenades, medkits or both for coins. Start binds the button on the same object
 * to BuyPack and fills the reward and price texts. BuyPack goes through its refusals before it
 * touches the profile, then charges the wallet and raises the stored counts in one PlayerPrefs
 * batch, and only afterwards refreshes the balances and posts the notice. The counts use the keys
 * of DailyRewardCustom, so bought and rewarded items add to the same stock.
 */
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Game.Menus;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Monetisation;

/// <summary>A shop button that sells a pack of grenades or medkits for coins.</summary>
public sealed class ItemBundle : Component
{
    /// <summary>
    /// Price of the whole pack, charged once even when both item flags are set.
    /// </summary>
    public int requiredGold;
    public PlayerWallet? playerWallet;
    public bool isGernade;
    public int purchasedGerandes;
    public bool isMedicKit;
    public int purchasedMedics;
    public Text? rewardTxt;
    public Text? price;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(BuyPack);
        if (isMedicKit)
        {
            SetLabels("+" + purchasedMedics + " 药品");
        }
        if (isGernade)
        {
            SetLabels("+" + purchasedGerandes + " 手榴弹");
        }
    }

    public void BuyPack()
    {
        if (!isGernade && !isMedicKit)
        {
            // Paying for an empty pack would take coins for nothing.
            Log.Warning("Item pack of " + requiredGold + " coins holds neither grenades nor medkits; nothing was bought");
            return;
        }
        if (playerWallet is null)
        {
            Log.Warning("Item pack has no wallet; nothing was bought");
            return;
        }
        // A balance equal to the price is enough: at a price of 500, 500 coins buy the pack and
        // 499 are refused.
        if (playerWallet.GetCoins() < requiredGold)
        {
            Log.Error("Not enough Gold");
            NoticeBoard.Post("Not enough coins: this pack costs " + requiredGold.ToString(CultureInfo.InvariantCulture) + ", you have " + playerWallet.GetCoins().ToString(CultureInfo.InvariantCulture) + ".", NoticeBoard.Refused);
            return;
        }
        // The coins and the pack land together: a stop in between never takes the coins without the pack.
        using (var batch = PlayerPrefs.BeginBatch())
        {
            playerWallet.BuyItemFromCoins(requiredGold);
            if (isGernade)
            {
                StoredCount.Add(DailyRewardCustom.GrenadesKey, purchasedGerandes);
            }
            if (isMedicKit)
            {
                StoredCount.Add(DailyRewardCustom.MedkitsKey, purchasedMedics);
            }
            batch.Commit();
        }
        // Runs after the batch has closed, so displays are told only of a finished purchase.
        WalletDisplay.Refresh();
        var parts = new List<string>();
        if (isGernade)
        {
            parts.Add(NoticeBoard.Plus(purchasedGerandes, "grenades"));
        }
        if (isMedicKit)
        {
            parts.Add(NoticeBoard.Plus(purchasedMedics, "medkits"));
        }
        NoticeBoard.Credited(parts);
    }

    /// <summary>
    /// Either text may be left unassigned; the other is still filled.
    /// </summary>
    private void SetLabels(string reward)
    {
        if (rewardTxt is not null)
        {
            rewardTxt.Value = reward;
        }
        if (price is not null)
        {
            price.Value = requiredGold.ToString(CultureInfo.InvariantCulture) + "  金币";
        }
    }
}
