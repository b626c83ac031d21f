using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>One tab of the shop, tagged with its type; the bundle tabs derive from it.</summary>
public class ShopScreen : Component
{
    public ShopScreenType shopScreenType;

    protected internal PlayerWallet? playerWallet;
}
