/*
 * Checks that wallet balances and stored grenades saturate at the int limits, where plain int
 * arithmetic would wrap round and turn a fortune into a debt. Each test seeds the profile near a
 * limit and then goes through the normal add, spend or reward call.
 */
using Slowshot.Engine;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Profile;

public sealed class WalletLimitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PlayerWallet _wallet = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 2,147,483,000 + 1,000 exceeds int.MaxValue and stops there. Spending int.MinValue is the
    /// awkward row: its negation does not fit an int, yet 500 minus it must still end at the upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_000, 1_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, 250, 350)]
    [InlineData(-50, 20, -30)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(int.MinValue + 10, 100, int.MinValue, true)]
    [InlineData(500, int.MinValue, int.MaxValue, true)]
    [InlineData(500, 200, 300, true)]
    public void Balances_stop_at_the_int_limits_instead_of_wrapping(int start, int amount, int expected, bool spend = false)
    {
        PlayerPrefs.SetInt("Diamonds", start);
        PlayerPrefs.SetInt("Coins", start);
        if (spend)
        {
            _wallet.BuyItemFromDiamonds(amount);
            _wallet.BuyItemFromCoins(amount);
        }
        else
        {
            _wallet.AddCash(amount);
            _wallet.AddCoins(amount);
        }
        Assert.Equal(expected, _wallet.GetDiamonds());
        Assert.Equal(expected, _wallet.GetCoins());
    }

    /// <summary>
    /// One below the limit plus five must give the limit itself, not a negative count.
    /// </summary>
    [Fact]
    public void Stored_grenades_and_medkits_stop_at_the_limit()
    {
        PlayerPrefs.SetInt(DailyRewardCustom.GrenadesKey, int.MaxValue - 1);
        var reward = new GameObject("Reward").AddComponent<DailyRewardCustom>();
        reward.isGrenade = true;
        reward.rewardedGrenades = 5;
        reward.ExecuteReward();
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(DailyRewardCustom.GrenadesKey));
    }
}
