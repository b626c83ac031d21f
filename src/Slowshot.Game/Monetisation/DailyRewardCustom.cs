using Slowshot.Engine;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// One day's reward of the daily-reward calendar: grenades, medkits, guns, coins and diamonds, and an
/// event list for the grand reward. The calendar calls <see cref="ExecuteReward"/> when the day is claimed.
/// </summary>
public sealed class DailyRewardCustom : Component
{
    /// <summary>The stored grenades the mission's weapon list adds to its own: one key, named where it is read.</summary>
    public const string GrenadesKey = Mission.PlayerWeaponList.StoredGrenadesKey;

    /// <summary>The stored medkits the mission's medkit button adds to its own.</summary>
    public const string MedkitsKey = Mission.MedicationController.StoredMedicsKey;

    /// <summary>What a grenade or medkit count starts from the first time a daily reward adds to it.</summary>
    public const int StartingStock = 2;

    public int rewardedID;
    public bool isGold;
    public int rewardedGold;
    public bool isDiamond;
    public int rewardedDiamond;
    public bool isGrenade;
    public int rewardedGrenades;
    public bool isMedicKit;
    public int rewardedMedicKits;
    public bool isWeapon;
    public CustomGunsDetail[] rewardedGuns = Array.Empty<CustomGunsDetail>();
    public MenueSelectionStats? menuStats;
    public PlayerWallet? playerWallet;

    /// <summary>Invoked after every executed reward.</summary>
    public EventList onGrandReward = new();

    public void ExecuteReward()
    {
        Log.Info("Reward with ID [" + rewardedID + "] executed");
        // Every part of the day's reward lands in the profile together.
        using (var batch = PlayerPrefs.BeginBatch())
        {
            if (isGrenade)
            {
                AddToStock(GrenadesKey, rewardedGrenades);
            }
            if (isMedicKit)
            {
                AddToStock(MedkitsKey, rewardedMedicKits);
            }
            if (isWeapon)
            {
                foreach (var gun in rewardedGuns)
                {
                    gun?.PurchaseGun();
                }
            }
            if (isGold || isDiamond)
            {
                CreditWallet();
            }
            batch.Commit();
        }
        NoticeBoard.Credited(Describe());
        onGrandReward.Invoke();
    }

    /// <summary>What this reward grants, one part each, in the order it grants them.</summary>
    public List<string> Describe()
    {
        var parts = new List<string>();
        if (isGrenade)
        {
            parts.Add(NoticeBoard.Plus(rewardedGrenades, "grenades"));
        }
        if (isMedicKit)
        {
            parts.Add(NoticeBoard.Plus(rewardedMedicKits, "medkits"));
        }
        if (isWeapon)
        {
            foreach (var gun in rewardedGuns)
            {
                if (gun is not null)
                {
                    parts.Add(gun.DisplayName);
                }
            }
        }
        if (isGold && playerWallet is not null)
        {
            parts.Add(NoticeBoard.Plus(rewardedGold, "coins"));
        }
        if (isDiamond && playerWallet is not null)
        {
            parts.Add(NoticeBoard.Plus(rewardedDiamond, "diamonds"));
        }
        return parts;
    }

    private static void AddToStock(string key, int amount)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, StartingStock);
        }
        StoredCount.Add(key, amount);
    }

    // The calendar shows the coins and diamonds as part of the day's reward, so they are paid.
    private void CreditWallet()
    {
        if (playerWallet is null)
        {
            Log.Warning("Reward with ID [" + rewardedID + "] has no wallet: its coins and diamonds cannot be credited");
            return;
        }
        if (isGold)
        {
            playerWallet.AddCoins(rewardedGold);
        }
        if (isDiamond)
        {
            playerWallet.AddCash(rewardedDiamond);
        }
        WalletDisplay.Refresh();
    }
}
