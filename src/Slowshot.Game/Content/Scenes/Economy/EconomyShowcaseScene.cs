using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>
/// A living example of the menu economy: the balances, the item-pack page, the free-stuff page (the
/// daily-reward week and the free gun) and the offers, of which the next one of the rotation pops up
/// at start as it does in the main menu. Laid out on the 1280×720 reference canvas.
/// </summary>
public static class EconomyShowcaseScene
{
    public const string Name = "EconomyShowcase";

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        AdsScript.CreateOnce(records.Ads);
        Menus.MenuUi.NoticeCanvas();

        var canvas = Ui.CreateCanvas("Economy Canvas");
        var root = canvas.Transform;
        var back = EconomyUi.Fill("Background", root);
        Ui.AddImage(back, Color.White).RaycastTarget = false;
        var gradient = back.GameObject.AddComponent<UiGradient>();
        gradient.From = new Color(0.09f, 0.14f, 0.25f);
        gradient.To = new Color(0.02f, 0.03f, 0.07f);

        EconomyUi.Label("Title", root, 40f, 24f, 600f, 48f, "SHOP  ·  ECONOMY", 36, EconomyUi.Ink);
        var balances = Ui.CreateRectTopLeft("Balances", root, 860f, 22f, 400f, 48f);
        var balanceView = balances.GameObject.AddComponent<BalanceView>();
        balanceView.wallet = records.Wallet;
        balanceView.coins = Balance("Coins", balances.Transform, 0f, Sprite.Coin(), EconomyUi.Gold);
        balanceView.diamonds = Balance("Diamonds", balances.Transform, 206f, EconomyUi.Diamond(), EconomyUi.Cyan);

        var body = Ui.CreateRectTopLeft("Pages", root, 40f, 196f, 1200f, 440f);
        var packs = Ui.CreateRectTopLeft("Gift Packs", body.Transform, 0f, 0f, 1200f, 440f);
        ItemBundlePanel.Build(packs.Transform, records);
        var free = Ui.CreateRectTopLeft("Free Stuff", body.Transform, 0f, 0f, 1200f, 440f);
        FreeStuffPage.Build(free.Transform, records);
        packs.GameObject.SetActive(false);

        var tabs = Ui.CreateRectTopLeft("Tabs", root, 40f, 110f, 900f, 60f);
        var packsTab = EconomyUi.ButtonAt("Packs Tab", tabs.Transform, 0f, 0f, 260f, 56f, "ITEM PACKS", EconomyUi.SlateButton, 22);
        var freeTab = EconomyUi.ButtonAt("Free Tab", tabs.Transform, 280f, 0f, 260f, 56f, "FREE STUFF", EconomyUi.SlateButton, 22);
        var offerTab = EconomyUi.ButtonAt("Offer Tab", tabs.Transform, 560f, 0f, 260f, 56f, "NEXT OFFER", EconomyUi.OrangeButton, 22);
        packsTab.OnClick.AddListener(() =>
        {
            packs.GameObject.SetActive(true);
            free.GameObject.SetActive(false);
        });
        freeTab.OnClick.AddListener(() =>
        {
            packs.GameObject.SetActive(false);
            free.GameObject.SetActive(true);
        });
        offerTab.OnClick.AddListener(static () => OfferPanelsController_B.instance?.ShowOffer());

        OfferPanels.Build(records);
        new GameObject("Showcase Start").AddComponent<EconomyShowcaseStart>();
    }

    private static Text Balance(string name, Transform parent, float x, Sprite icon, Color color)
    {
        var pill = Ui.CreateRectTopLeft(name, parent, x, 0f, 190f, 48f);
        Ui.AddImage(pill, new Color(0.04f, 0.06f, 0.11f, 0.85f), Sprite.RoundedRect(1f));
        EconomyUi.Icon("Icon", pill.Transform, 6f, 4f, 40f, icon);
        return EconomyUi.Label("Amount", pill.Transform, 54f, 0f, 126f, 48f, "0", 24, color);
    }
}

/// <summary>
/// Before the first frame, as the main menu does: the big banner stays out of the page's way and the
/// next offer of the rotation pops up.
/// </summary>
public sealed class EconomyShowcaseStart : Component
{
    protected override void Start()
    {
        AdsScript.instance?.RemoveBanner2();
        OfferPanelsController_B.instance?.ShowOffer();
    }
}

/// <summary>The two balances, refreshed whenever the economy changes them.</summary>
public sealed class BalanceView : Component
{
    public PlayerWallet? wallet;
    public Text? coins;
    public Text? diamonds;

    protected override void OnEnable()
    {
        WalletDisplay.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => WalletDisplay.Changed -= Refresh;

    public void Refresh()
    {
        if (wallet is null)
        {
            return;
        }
        if (coins is not null)
        {
            coins.Value = wallet.GetCoins().ToString(CultureInfo.InvariantCulture);
        }
        if (diamonds is not null)
        {
            diamonds.Value = wallet.GetDiamonds().ToString(CultureInfo.InvariantCulture);
        }
    }
}
