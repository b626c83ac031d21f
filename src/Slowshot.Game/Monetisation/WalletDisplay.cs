using Slowshot.Game.Menus;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// Tells whatever shows the balances that they changed: offers, rewards and packs call it after paying
/// or crediting, so the coin and diamond texts on screen never lag behind the profile: the main
/// menu's balances when a main menu is running, and any other display listening.
/// </summary>
public static class WalletDisplay
{
    [ThreadStatic]
    private static Action? _changed;

    /// <summary>Raised after every change the economy makes to the balances.</summary>
    public static event Action? Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    public static void Refresh()
    {
        MainMenueController.instance?.UpdateEconomics();
        _changed?.Invoke();
    }
}
