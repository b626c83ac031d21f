using Slowshot.Engine;
using Slowshot.Game.Enums;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class PurchaseAtomicityTests
{
    /// <summary>A profile whose disk gives out at one key: the write of that key throws, as a failing device would.</summary>
    private sealed class FailingStore(string failingKey) : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);

        public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);

        public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

        public void SetInt(string key, int value)
        {
            if (key == failingKey)
            {
                throw new IOException("the disk gave out");
            }
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public PreferenceBatch BeginBatch() => _inner.BeginBatch();

        public string? NotSavingReason => _inner.NotSavingReason;

        public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys() => _inner.Keys();

        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData("item pack", DailyRewardCustom.GrenadesKey)]
    [InlineData("offer", "specialoffer")]
    [InlineData("offer", "Diamonds")]
    [InlineData("daily reward", "Coins")]
    public void A_purchase_cut_short_between_its_writes_takes_nothing_and_grants_nothing(string purchase, string failingKey)
    {
        using var host = new HeadlessHost(new WorldOptions { Preferences = new FailingStore(failingKey) });
        var wallet = new PlayerWallet();
        if (failingKey != "Coins")
        {
            PlayerPrefs.SetInt("Coins", 1000);
        }
        var before = PlayerPrefs.Store.Keys().Select(k => (k.Key, PlayerPrefs.GetInt(k.Key))).ToList();

        Action buy = purchase switch
        {
            "item pack" => () =>
            {
                var pack = new GameObject("Pack").AddComponent<ItemBundle>();
                pack.playerWallet = wallet;
                pack.requiredGold = 400;
                pack.isGernade = true;
                pack.purchasedGerandes = 3;
                pack.BuyPack();
            },
            "offer" => () =>
            {
                var offer = new GameObject("Offer").AddComponent<OfferPanel>();
                offer.offerId = OfferId.specialoffer;
                offer.playerWallet = wallet;
                offer.isCoinOffer = true;
                offer.coinsToAllocate = 5000;
                offer.isDiamondOffer = true;
                offer.diamondsToAllocate = 300;
                offer.ExecuteOffer();
            },
            _ => () =>
            {
                var day = new GameObject("Day").AddComponent<DailyRewardCustom>();
                day.playerWallet = wallet;
                day.isGrenade = true;
                day.rewardedGrenades = 3;
                day.isGold = true;
                day.rewardedGold = 250;
                day.ExecuteReward();
            },
        };

        Assert.Throws<IOException>(buy);

        // Every write of the purchase before the failing one is undone with it.
        Assert.Equal(before, PlayerPrefs.Store.Keys().Select(k => (k.Key, PlayerPrefs.GetInt(k.Key))).ToList());
    }
}
