using Slowshot.Engine;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// One offer's pop-up: a package of guns, coins, diamonds, levels and advert removal that the player
/// takes once per profile. Taking it grants the package, marks the offer taken and closes the panel a
/// moment later.
/// </summary>
public sealed class OfferPanel : Component
{
    /// <summary>Game seconds between taking an offer and its panel closing.</summary>
    public const float CloseDelaySeconds = 1.5f;

    public OfferId offerId;
    public bool isWeaponOffer;
    public CustomGunsDetail[] weaponsToUnlock = Array.Empty<CustomGunsDetail>();
    public bool isLevelOffer;
    public LevelDataFile[] levelsToUnlock = Array.Empty<LevelDataFile>();
    public bool isCoinOffer;
    public int coinsToAllocate;
    public bool isDiamondOffer;
    public int diamondsToAllocate;

    /// <summary>Invoked when the panel opens although its offer was taken before.</summary>
    public EventList onAlreadyPurchase = new();

    /// <summary>Invoked once the offer has been granted.</summary>
    public EventList onSuccessfulPurchase = new();

    public bool isRemoveAdd;
    public PlayerWallet? playerWallet;

    /// <summary>The offer's profile key: the name of its id.</summary>
    public string OfferKey => EnumText.Of(offerId);

    protected override void OnEnable()
    {
        if (!IsOfferAvailable())
        {
            onAlreadyPurchase.Invoke();
        }
    }

    public bool IsOfferAvailable() => PlayerPrefs.GetInt(OfferKey) == 0;

    public void SetHasAvailedOffer() => PlayerPrefs.SetInt(OfferKey, 1);

    public void BuyRemoveAdd() => AdsScript.BuyRemoveAds();

    public void CloseOffer() => GameObject.SetActive(false);

    /// <summary>What the package credits, one part each, in the order it grants them.</summary>
    public List<string> Describe()
    {
        var parts = new List<string>();
        if (isWeaponOffer)
        {
            foreach (var gun in weaponsToUnlock)
            {
                if (gun is not null)
                {
                    parts.Add(gun.DisplayName);
                }
            }
            if (parts.Count > 3)
            {
                var guns = parts.Count;
                parts.Clear();
                parts.Add(guns.ToString(System.Globalization.CultureInfo.InvariantCulture) + " guns");
            }
        }
        if (isCoinOffer && playerWallet is not null)
        {
            parts.Add(NoticeBoard.Plus(coinsToAllocate, "coins"));
        }
        if (isDiamondOffer && playerWallet is not null)
        {
            parts.Add(NoticeBoard.Plus(diamondsToAllocate, "diamonds"));
        }
        if (isLevelOffer && levelsToUnlock.Length > 0)
        {
            parts.Add(levelsToUnlock.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels open");
        }
        if (isRemoveAdd)
        {
            parts.Add("no adverts from the next start");
        }
        return parts;
    }

    /// <summary>The take button: grants every part of the package, in a fixed order, then closes.</summary>
    public void ExecuteOffer()
    {
        if (!IsOfferAvailable())
        {
            return;
        }
        // Every part of the package and the mark that it was taken land in the profile together.
        using (var batch = PlayerPrefs.BeginBatch())
        {
            if (isWeaponOffer)
            {
                foreach (var gun in weaponsToUnlock)
                {
                    gun?.PurchaseGun();
                }
            }
            if (isCoinOffer)
            {
                if (playerWallet is not null)
                {
                    playerWallet.AddCoins(coinsToAllocate);
                }
                else
                {
                    Log.Warning($"Offer {OfferKey} has no wallet: its {coinsToAllocate} coins cannot be credited");
                }
            }
            if (isDiamondOffer && playerWallet is not null)
            {
                playerWallet.AddCash(diamondsToAllocate);
            }
            if (isLevelOffer)
            {
                // The package promises the levels, so they are unlocked for good.
                foreach (var level in levelsToUnlock)
                {
                    level?.UnlockLevel();
                }
                // Zombie levels are behind the zombie mode's own lock, so a package that opens them opens the mode too.
                if (Array.Exists(levelsToUnlock, static l => l?.modeType == ModesTypes.CampaignZombie))
                {
                    PlayerPrefs.SetInt(ZombieMode.DefaultModeKey, 1);
                }
            }
            if (isRemoveAdd)
            {
                // The advert manager reads this at its next start.
                BuyRemoveAdd();
            }
            SetHasAvailedOffer();
            batch.Commit();
        }
        NoticeBoard.Credited(Describe());
        OfferPanelsController_B.instance?.RemoveOffer(this);
        WalletDisplay.Refresh();
        if (isLevelOffer)
        {
            ModeEntry.RefreshShown();
        }
        Invoke(nameof(CloseOffer), CloseDelaySeconds);
        onSuccessfulPurchase.Invoke();
    }
}
