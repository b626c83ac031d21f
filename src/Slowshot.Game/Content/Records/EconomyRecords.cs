using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Records;

/// <summary>One offer of the main menu's rotation: what it is called and the package it grants.</summary>
public sealed class OfferRecord
{
    public OfferId offerId;
    public string title = string.Empty;
    public bool isWeaponOffer;
    public CustomGunsDetail[] weaponsToUnlock = Array.Empty<CustomGunsDetail>();
    public bool isLevelOffer;
    public LevelDataFile[] levelsToUnlock = Array.Empty<LevelDataFile>();
    public bool isCoinOffer;
    public int coinsToAllocate;
    public bool isDiamondOffer;
    public int diamondsToAllocate;
    public bool isRemoveAdd;
}

/// <summary>One day of the daily-reward week.</summary>
public sealed class DailyRewardRecord
{
    public string id = string.Empty;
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
}

/// <summary>A grenade or medkit pack of the shop, sold for coins.</summary>
public sealed class ItemPackRecord
{
    public string id = string.Empty;
    public int requiredGold;
    public bool isGernade;
    public int purchasedGerandes;
    public bool isMedicKit;
    public int purchasedMedics;
}

/// <summary>The economy's records: offers in rotation order, the reward week, the item packs and the free gun.</summary>
public sealed class EconomyRecords
{
    /// <summary>Days in the daily-reward week.</summary>
    public const int DaysInWeek = 7;

    public EconomyRecords(IReadOnlyList<OfferRecord> offers, IReadOnlyList<DailyRewardRecord> dailyRewards, IReadOnlyList<ItemPackRecord> itemPacks, CustomGunsDetail? freeGun)
    {
        Offers = offers;
        DailyRewards = dailyRewards;
        ItemPacks = itemPacks;
        FreeGun = freeGun;
    }

    public static EconomyRecords Empty { get; } = new(Array.Empty<OfferRecord>(), Array.Empty<DailyRewardRecord>(), Array.Empty<ItemPackRecord>(), null);

    public IReadOnlyList<OfferRecord> Offers { get; }

    public IReadOnlyList<DailyRewardRecord> DailyRewards { get; }

    public IReadOnlyList<ItemPackRecord> ItemPacks { get; }

    /// <summary>The gun that rewarded videos earn.</summary>
    public CustomGunsDetail? FreeGun { get; }

    public OfferRecord? FindOffer(OfferId id)
    {
        foreach (var o in Offers)
        {
            if (o.offerId == id)
            {
                return o;
            }
        }
        return null;
    }
}
