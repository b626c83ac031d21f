/*
 * Checks the shipped economy records against what the shop and daily rewards need, then feeds the
 * loader broken files and expects a precise refusal. Good data is read from the default folder.
 * Each bad case overwrites one file in a private copy of the records, so the shipped files stay
 * untouched.
 */
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Tests.Content.Records;

public sealed class EconomyRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case starts from a fresh copy, removed
    /// again in Dispose.
    /// </summary>
    private readonly RecordsFolderCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void ShippedEconomy_OneOfferPerId_AWeekEndingInAGun_PacksOfBothKinds_AndAGunEarnedByVideos()
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var economy = records.Economy;
        // Compares whole sequences, so the offers must cover every id exactly once and stand in
        // the enum's value order.
        Assert.Equal(Enum.GetValues<OfferId>(), economy.Offers.Select(o => o.offerId));
        // The two unlock-all offers are held to the full counts of guns and levels; a new gun or
        // level has to be added to its offer as well.
        Assert.Equal(records.Guns.Count, economy.FindOffer(OfferId.UnlockAllWeapons)!.weaponsToUnlock.Length);
        Assert.Equal(records.Levels.Count, economy.FindOffer(OfferId.UnlockAllLevels)!.levelsToUnlock.Length);
        Assert.Contains(economy.Offers, o => o.isRemoveAdd);
        Assert.Equal(7, economy.DailyRewards.Count);
        // The last day of the week has to be the gun.
        Assert.True(economy.DailyRewards[^1].isWeapon);
        Assert.Contains(economy.DailyRewards, d => d.isGrenade);
        Assert.Contains(economy.DailyRewards, d => d.isMedicKit);
        Assert.Contains(economy.DailyRewards, d => d.isGold);
        Assert.Contains(economy.DailyRewards, d => d.isDiamond);
        Assert.Contains(economy.ItemPacks, p => p.isGernade);
        Assert.Contains(economy.ItemPacks, p => p.isMedicKit);
        // The gun earned by videos must not be free already, and must ask for at least one video.
        Assert.False(economy.FreeGun!.isFree);
        Assert.True(economy.FreeGun.watchVideos > 0);
    }

    /// <summary>
    /// Each row breaks one rule and gives the text the refusal must contain; null content stands
    /// for a file that is not there. A switch and its amount must agree both ways: isCoinOffer
    /// without coins is refused, and so are 50 coins without the switch. The row with -2 grenades
    /// also has just one day, yet expects the field's message, so a record's own fields are
    /// reported ahead of the count of days.
    /// </summary>
    [Theory]
    [InlineData("offers.json", null, "is missing")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"bigoffer\", \"title\": \"X\", \"isRemoveAdd\": true } ] }", "record 'bigoffer', field 'offerId': \"bigoffer\" is not one of")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"weapon1\", \"title\": \"X\", \"isWeaponOffer\": true, \"weaponsToUnlock\": [ \"Bazooka\" ] } ] }", "record 'weapon1', field 'weaponsToUnlock': there is no gun 'Bazooka'")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"weapon1\", \"title\": \"X\", \"isCoinOffer\": true } ] }", "record 'weapon1', field 'coinsToAllocate': must be more than 0")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"weapon1\", \"title\": \"X\", \"coinsToAllocate\": 50 } ] }", "field 'coinsToAllocate': is 50 but its part is switched off")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"weapon1\", \"title\": \"X\" } ] }", "record 'weapon1', field 'offerId': the offer grants nothing")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"weapon1\", \"isRemoveAdd\": true } ] }", "record 'weapon1', field 'title': every offer needs a title")]
    [InlineData("offers.json", "{ \"offers\": [ { \"offerId\": \"UnlockAllLevels\", \"title\": \"X\", \"isLevelOffer\": true, \"levelsToUnlock\": [ \"moon-1\" ] } ] }", "field 'levelsToUnlock': there is no level 'moon-1'")]
    [InlineData("dailyrewards.json", "{ \"days\": [ { \"id\": \"day1\", \"isGold\": true, \"rewardedGold\": 10 } ] }", "field 'days': the week needs exactly 7 days, found 1")]
    [InlineData("dailyrewards.json", "{ \"days\": [ { \"id\": \"day1\", \"isGrenade\": true, \"rewardedGrenades\": -2 } ] }", "record 'day1', field 'rewardedGrenades': must be more than 0")]
    [InlineData("itempacks.json", "{ \"packs\": [ { \"id\": \"p\", \"requiredGold\": -5, \"isGernade\": true, \"purchasedGerandes\": 1 } ] }", "record 'p', field 'requiredGold': -5 is out of range; allowed 0 to 100000000")]
    [InlineData("itempacks.json", "{ \"packs\": [ { \"id\": \"p\", \"requiredGold\": 5 } ] }", "record 'p', field 'id': the pack holds nothing")]
    [InlineData("freegun.json", "{ \"gun\": \"M1911\" }", "field 'gun': 'M1911' cannot be earned with videos")]
    public void BadEconomyFile_StopsWithOneLineNamingFileRecordAndField(string file, string? content, string expected)
    {
        // Replace returns the path of the changed file, which the refusal is then checked against.
        var path = _copy.Replace(file, content);
        _copy.AssertRefused(path, expected);
    }
}
