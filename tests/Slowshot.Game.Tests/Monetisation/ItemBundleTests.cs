/*
 * Checks that item packs show their contents and price, charge the wallet and add to the stored
 * grenades and medkits. Most tests build one pack by hand through NewPack and buy it by pressing
 * its button or calling BuyPack. The last test builds the shop page from the shipped records and
 * follows a purchase through to the stock line. Wallet and stock share the world's profile, so
 * each test funds the wallet itself.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class ItemBundleTests : IDisposable
{
    private readonly EconomyWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two kind flags follow from the amounts, so an amount of 0 also switches that kind off,
    /// and two zeros make an empty pack.
    /// </summary>
    private ItemBundle NewPack(int price, int grenades, int medkits)
    {
        var go = new GameObject("Pack");
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();
        var pack = go.AddComponent<ItemBundle>();
        pack.requiredGold = price;
        pack.playerWallet = _world.Records.Wallet;
        pack.isGernade = grenades > 0;
        pack.purchasedGerandes = grenades;
        pack.isMedicKit = medkits > 0;
        pack.purchasedMedics = medkits;
        pack.rewardTxt = new GameObject("Reward").AddComponent<Text>();
        pack.price = new GameObject("Price").AddComponent<Text>();
        // The frame runs only after the fields are set, so the pack starts up with its final
        // price, amounts and texts; the tests read the labels and press the button straight
        // afterwards.
        _world.Host.Step();
        return pack;
    }

    /// <summary>
    /// The last row holds both kinds, yet the label names just the grenades. The price text has two
    /// spaces before the currency word, and a price of 0 is still printed.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 3, "+3 药品", "120  金币")]
    [InlineData(400, 10, 0, "+10 手榴弹", "400  金币")]
    [InlineData(0, 2, 0, "+2 手榴弹", "0  金币")]
    [InlineData(250, 4, 6, "+4 手榴弹", "250  金币")]
    public void Labels_ShowThePackAndItsPrice_LetterForLetter(int price, int grenades, int medkits, string reward, string priceText)
    {
        var pack = NewPack(price, grenades, medkits);
        Assert.Equal(reward, pack.rewardTxt!.Value);
        Assert.Equal(priceText, pack.price!.Value);
    }

    /// <summary>
    /// With 149 coins against a price of 150 the pack is refused by a single coin, which pins the
    /// lower side of the limit; the next test pins equality.
    /// </summary>
    [Theory]
    [InlineData(150, 149)]
    [InlineData(150, 0)]
    public void NotEnoughGold_LogsAtErrorLevel_AndNothingIsPaidOrGranted(int price, int coins)
    {
        _world.Records.Wallet.AddCoins(coins);
        var pack = NewPack(price, 3, 2);
        // Funding and building the pack come first, so the list holds only what the press itself
        // writes.
        _world.Store.Writes.Clear();
        pack.GetComponent<Button>()!.Press();
        Assert.True(_world.LogSink.Contains("Not enough Gold", LogLevel.Error));
        Assert.Equal(coins, _world.Records.Wallet.GetCoins());
        Assert.Empty(_world.Store.Writes);
    }

    [Fact]
    public void CoinsEqualToThePrice_AreEnough_AndTheStockIsAddedWithoutStartingFromTwo()
    {
        _world.Records.Wallet.AddCoins(150);
        var pack = NewPack(150, 3, 0);
        var refreshed = 0;
        void Count() => refreshed++;
        WalletDisplay.Changed += Count;
        try
        {
            pack.GetComponent<Button>()!.Press();
        }
        finally
        {
            WalletDisplay.Changed -= Count;
        }
        Assert.Equal(0, _world.Records.Wallet.GetCoins());
        // A missing key counts as 0 here, giving 3; a daily reward of the same size would give 5
        // because it starts from 2.
        Assert.Equal(3, PlayerPrefs.GetInt("PreviousGernades"));
        Assert.False(PlayerPrefs.HasKey("PreviousMedics"));
        Assert.Equal(1, refreshed);
        Assert.DoesNotContain(_world.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, 4, 0, 4)]
    [InlineData(5, 0, 5, 0)]
    [InlineData(2, 3, 2, 3)]
    public void Pack_AddsItsGrenadesAndMedkits_ToWhatIsStored(int grenades, int medkits, int addedGrenades, int addedMedkits)
    {
        // Different starting values make a mix-up of the two keys visible. For 5 grenades and no
        // medkits, two purchases give 7 + 10 = 17 and leave the medkits at 1.
        PlayerPrefs.SetInt("PreviousGernades", 7);
        PlayerPrefs.SetInt("PreviousMedics", 1);
        _world.Records.Wallet.AddCoins(1000);
        var pack = NewPack(100, grenades, medkits);
        pack.BuyPack();
        pack.BuyPack();
        Assert.Equal(7 + (2 * addedGrenades), PlayerPrefs.GetInt("PreviousGernades"));
        Assert.Equal(1 + (2 * addedMedkits), PlayerPrefs.GetInt("PreviousMedics"));
        Assert.Equal(800, _world.Records.Wallet.GetCoins());
    }

    [Fact]
    public void EmptyPack_TakesNoCoins()
    {
        _world.Records.Wallet.AddCoins(500);
        // The wallet could pay the 100 coins five times over, so the refusal must come from the
        // empty contents and not from the price.
        var pack = NewPack(100, 0, 0);
        pack.BuyPack();
        Assert.Equal(500, _world.Records.Wallet.GetCoins());
        Assert.True(_world.LogSink.Contains("Item pack of 100 coins holds neither grenades nor medkits; nothing was bought", LogLevel.Warning));
    }

    [Fact]
    public void ShopPage_OneCardPerPackRecord_BuyingUpdatesTheStockLine()
    {
        var canvas = Ui.CreateCanvas("Canvas");
        var packs = ItemBundlePanel.Build(canvas.Transform, _world.Records);
        _world.Host.Step();
        var records = _world.Records.Economy.ItemPacks;
        Assert.Equal(records.Count, packs.Count);
        Assert.Equal(records.Select(r => r.requiredGold + "  金币"), packs.Select(p => p.price!.Value));
        var stock = canvas.GameObject.GetComponentInChildren<ItemStockView>()!.label!;
        // The stock line shows 0 for keys that were never stored, not the 2 that daily rewards
        // begin with.
        Assert.Equal("In stock:  0 grenades  ·  0 medkits", stock.Value);
        // The wallet gets exactly the first pack's price. The expected text below keeps 0 medkits,
        // so this test relies on the first record holding grenades only.
        _world.Records.Wallet.AddCoins(records[0].requiredGold);
        packs[0].GetComponent<Button>()!.Press();
        Assert.Equal("In stock:  " + records[0].purchasedGerandes + " grenades  ·  0 medkits", stock.Value);
    }
}
