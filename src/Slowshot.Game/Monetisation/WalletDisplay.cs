using Slowshot.Engine;
using Slowshot.Game.Menus;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// Tells whatever shows the balances that they changed: offers, rewards and packs call it after paying
/// or crediting, so the coin and diamond texts on screen never lag behind the profile: the main
/// menu's balances when a main menu is running, and any other display listening.
/// </summary>
public static class WalletDisplay
{
    /// <summary>Raised after every change the economy makes to the balances (the running world's listeners).</summary>
    public static event Action? Changed
    {
        add => WorldServices.CurrentOrAdd<Listeners>().Changed += value;
        remove => WorldServices.CurrentOrAdd<Listeners>().Changed -= value;
    }

    public static void Refresh()
    {
        MainMenueController.instance?.UpdateEconomics();
        WorldServices.Current<Listeners>()?.Changed?.Invoke();
    }

    private sealed class Listeners
    {
        public Action? Changed { get; set; }
    }
}
