/*
 * Fixes the PlayerPrefs keys and values by which levels and the wallet are saved; changing them
 * would orphan marks in existing profiles. A level's key is built from the text of its mode plus
 * its number, then its UID, then a suffix for unlocked or played. The wallet keeps its balances in
 * the profile, so its tests read them both through the wallet and by key.
 */
using Slowshot.Engine;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Profile;

public sealed class ProfileKeyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The number is added to the mode's value and the sum is written as an enum name if it has
    /// one, else as digits. Campaign 1 is 0 + 1, SniperMode; CampaignZombie 1 is 4 + 1 = 5, which
    /// has no name.
    /// </summary>
    [Theory]
    [InlineData(ModesTypes.Campaign, 1, "CM", "SniperModeCMLevel", "SniperModeCMHasPlayed")]
    [InlineData(ModesTypes.Campaign, 4, "CM", "CampaignZombieCMLevel", "CampaignZombieCMHasPlayed")]
    [InlineData(ModesTypes.Campaign, 7, "CM", "7CMLevel", "7CMHasPlayed")]
    [InlineData(ModesTypes.SniperMode, 1, "CM", "MultiplayerCMLevel", "MultiplayerCMHasPlayed")]
    [InlineData(ModesTypes.CampaignZombie, 1, "CM", "5CMLevel", "5CMHasPlayed")]
    [InlineData(ModesTypes.Campaign, 5, "CM", "5CMLevel", "5CMHasPlayed")]
    [InlineData(ModesTypes.Campaign, 0, "", "Campaign", "CampaignHasPlayed")]
    [InlineData(ModesTypes.Campaign, -3, "X", "-3XLevel", "-3XHasPlayed")]
    public void LevelMarks_UseTheStemOfModePlusNumber(ModesTypes mode, int levelNo, string uid, string unlockKey, string playedKey)
    {
        var level = new LevelDataFile { modeType = mode, levelNo = levelNo, UID = uid };
        level.UnlockLevel();
        level.SetLevelHasPlayed();
        // The row with level 0 and an empty UID is checked against the literal CampaignLevel; the
        // other rows use their unlockKey.
        var suffix = uid.Length == 0 && levelNo == 0 ? string.Empty : "Level";
        Assert.Equal(1, PlayerPrefs.GetInt(suffix.Length == 0 ? "CampaignLevel" : unlockKey));
        Assert.Equal(1, PlayerPrefs.GetInt(playedKey));
    }

    /// <summary>
    /// 0 + 5 and 4 + 1 both give the stem 5, so with the UID CM both levels use 5CMLevel. The UID
    /// ZM moves the second to a key of its own.
    /// </summary>
    [Fact]
    public void LevelsWithTheSameStem_ShareMarks_UnlessTheirUidDiffers()
    {
        var campaign5 = new LevelDataFile { modeType = ModesTypes.Campaign, levelNo = 5, UID = "CM" };
        var zombie1 = new LevelDataFile { modeType = ModesTypes.CampaignZombie, levelNo = 1, UID = "CM" };
        var zombie1Own = new LevelDataFile { modeType = ModesTypes.CampaignZombie, levelNo = 1, UID = "ZM" };
        campaign5.UnlockLevel();
        Assert.True(zombie1.IsUnlocked());
        Assert.False(zombie1Own.IsUnlocked());
    }

    /// <summary>
    /// Being free stands in for the unlock mark only, not for the played mark. A stored 2 does not
    /// unlock a level, as the mark must equal 1.
    /// </summary>
    [Fact]
    public void FreeLevel_IsUnlockedOnAnEmptyProfile_ButNotPlayed_AndOnlyOneCountsAsSet()
    {
        var free = new LevelDataFile { isFree = true, levelNo = 1 };
        Assert.True(free.IsUnlocked());
        Assert.False(free.HasAlreadyPlayed());

        var locked = new LevelDataFile { levelNo = 2 };
        PlayerPrefs.SetInt(locked.LevelStem + "Level", 2);
        Assert.False(locked.IsUnlocked());
    }

    [Theory]
    [InlineData(4, "CampaignZombie")]
    [InlineData(5, "5")]
    [InlineData(-1, "-1")]
    public void EnumText_IsTheNameOrTheDigits(int value, string text) => Assert.Equal(text, EnumText.Of<ModesTypes>(value));

    /// <summary>
    /// AddCash credits diamonds and leaves the Coins key uncreated. Spending does not check the
    /// balance: 40 - 50 gives -10, so callers must check the price first.
    /// </summary>
    [Fact]
    public void Wallet_AddsSpendsAndReadsTheProfile()
    {
        var wallet = new PlayerWallet();
        Assert.Equal(0, wallet.GetCoins());
        Assert.Equal(0, wallet.GetDiamonds());
        wallet.AddCash(100);
        Assert.Equal(100, PlayerPrefs.GetInt("Diamonds"));
        Assert.False(PlayerPrefs.HasKey("Coins"));
        wallet.AddCoins(40);
        wallet.BuyItemFromCoins(50);
        Assert.Equal(-10, wallet.GetCoins());
        wallet.BuyItemFromDiamonds(30);
        Assert.Equal(70, wallet.GetDiamonds());
    }

    /// <summary>
    /// OnValidate copies the balance into playerCoins before it acts, so the field shows 1 while
    /// the wallet already holds 1 + 5 = 6, and later 6 while the wallet holds 0. It clears its flag
    /// each time, so one tick of the box acts once.
    /// </summary>
    [Fact]
    public void WalletTool_ShowsThenAddsDemoAmountsThenResets()
    {
        var wallet = new PlayerWallet { addInWallet = true, demoCoins = 5, demodiamonds = 7 };
        wallet.AddCoins(1);
        wallet.OnValidate();
        Assert.Equal(1, wallet.playerCoins);
        Assert.Equal(6, wallet.GetCoins());
        Assert.Equal(7, wallet.GetDiamonds());
        Assert.False(wallet.addInWallet);

        wallet.refreshWallet = true;
        wallet.OnValidate();
        Assert.Equal(6, wallet.playerCoins);
        Assert.Equal(0, wallet.GetCoins());
        Assert.Equal(0, wallet.GetDiamonds());
        Assert.False(wallet.refreshWallet);
    }
}
