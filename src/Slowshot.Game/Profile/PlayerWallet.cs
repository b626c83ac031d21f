using Slowshot.Engine;

namespace Slowshot.Game.Profile;

/// <summary>
/// The front of the two balances. The profile is the only truth: every call reads or writes it at once.
/// Spending does not check the balance; callers check first. Sums stop at the int limits instead of
/// wrapping round.
/// </summary>
public sealed class PlayerWallet
{
    private const string CoinsKey = nameof(Currency.Coins);
    private const string DiamondsKey = nameof(Currency.Diamonds);

    public bool addInWallet;
    public bool refreshWallet;
    public int demoCoins;
    public int demodiamonds;
    public int playerDiamonds;
    public int playerCoins;
    public int headShotReward = 30;
    public int heartShotPoints = 50;
    public int lungShotPoints = 20;

    /// <summary>Adds diamonds (the name is kept from the wallet's first days).</summary>
    public void AddCash(int toAddAmount) => StoredCount.Add(DiamondsKey, toAddAmount);

    public void AddCoins(int toAddAmount) => StoredCount.Add(CoinsKey, toAddAmount);

    public int GetCoins() => PlayerPrefs.GetInt(CoinsKey);

    public int GetDiamonds() => PlayerPrefs.GetInt(DiamondsKey);

    public void BuyItemFromDiamonds(int itemPrice) => StoredCount.Add(DiamondsKey, -(long)itemPrice);

    public void BuyItemFromCoins(int itemPrice) => StoredCount.Add(CoinsKey, -(long)itemPrice);

    /// <summary>
    /// The record editor's check, run by the wallet tool (never during play): shows the stored balances,
    /// then adds the demo amounts once if asked, then resets both balances once if asked.
    /// </summary>
    public void OnValidate()
    {
        playerDiamonds = GetDiamonds();
        playerCoins = GetCoins();
        if (addInWallet)
        {
            AddCash(demodiamonds);
            AddCoins(demoCoins);
            addInWallet = false;
        }
        if (refreshWallet)
        {
            PlayerPrefs.SetInt(CoinsKey, 0);
            PlayerPrefs.SetInt(DiamondsKey, 0);
            refreshWallet = false;
        }
    }
}
