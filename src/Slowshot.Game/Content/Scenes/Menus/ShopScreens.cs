/*
 * Builds the shop screen's widgets and wires them together in one pass. Build lays out the header,
 * the tab row and a body area, then makes four pages in that body. The gold and diamond pages get
 * a card per bundle record, while the gift pack and free stuff pages are filled by their own
 * builders. Page gives every page the same wallet object. The panel controller comes next, because
 * each tab's click handler needs both the panel and the page it opens.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>The shop: tabs of coin bundles, diamond bundles, item packs and free stuff, with their tab buttons.</summary>
internal static class ShopScreens
{
    public static void Build(MenueScreen_tz screen, GameRecords records)
    {
        var t = MenuUi.Frame(screen.Transform);
        var header = MenuUi.Header(t, "SHOP", "Top up your coins and diamonds");
        var tabsRow = Ui.CreateRectTopLeft("Tabs", t, 40f, 120f, 1000f, 60f);
        var body = Ui.CreateRectTopLeft("Tab Pages", t, 40f, 196f, 1200f, 420f);

        // Both looks go to the panel further down; each tab is first drawn with the unselected
        // one.
        var selected = TabSprite(new Color(1f, 0.72f, 0.25f), new Color(0.45f, 0.26f, 0.06f));
        var unselected = TabSprite(new Color(0.3f, 0.34f, 0.42f), new Color(0.12f, 0.14f, 0.2f));

        var gold = Page<GoldBundlesController>(body.Transform, "Gold Bundles", ShopScreenType.Gold, records.Wallet);
        // One card per record, placed by its index, so the order of the records is the order on
        // screen. An empty list leaves the page without cards.
        for (var i = 0; i < records.GoldBundles.Count; i++)
        {
            var entry = Entry(gold.Transform, i, Sprite.Coin(), MenuUi.Gold, out var amount, out var get);
            var ui = entry.AddComponent<GoldBundleUI>();
            ui.bundleFile = records.GoldBundles[i];
            ui.rewardedGoldText = amount;
            // The component is declared inside the loop, so each button calls the purchase of its
            // own card and not that of the last one made.
            get.OnClick.AddListener(ui.PurchaseBundle);
        }
        var diamonds = Page<DiamondBundlesController>(body.Transform, "Diamond Bundles", ShopScreenType.Diamonds, records.Wallet);
        for (var i = 0; i < records.DiamondBundles.Count; i++)
        {
            // Same steps as for gold. The amount label comes back empty from Entry and is handed
            // to the bundle component instead of being written here.
            var entry = Entry(diamonds.Transform, i, MenuUi.Diamond(), MenuUi.Cyan, out var amount, out var get);
            var ui = entry.AddComponent<DiamondBundleUI>();
            ui.bundleFile = records.DiamondBundles[i];
            ui.rewardedDiamond = amount;
            get.OnClick.AddListener(ui.PurchaseBundle);
        }

        var packs = Page<ShopScreen>(body.Transform, "Gift Packs", ShopScreenType.GiftPacks, records.Wallet);
        ItemBundlePanel.Build(packs.Transform, records);
        var free = Page<ShopScreen>(body.Transform, "Free Stuff", ShopScreenType.FreeStuff, records.Wallet);
        FreeStuffPage.Build(free.Transform, records);

        var panel = screen.GameObject.AddComponent<ShopPanelController>();
        panel.selectionSprite = selected;
        panel.deselectionSprite = unselected;
        // Pages and buttons are listed in the same order, gold, diamonds, packs, free, so an index
        // means the same tab in both arrays. Keep them in step when adding a tab.
        panel.shopScreens = new ShopScreen[] { gold, diamonds, packs, free };
        // Tabs are 230 wide and placed every 250 units, which leaves gaps of 20; the last ends at
        // 750 + 230 = 980 in the 1000-unit row.
        var goldTab = Tab(tabsRow.Transform, 0f, "GOLD  金币", unselected, panel, gold);
        var diamondTab = Tab(tabsRow.Transform, 250f, "DIAMONDS", unselected, panel, diamonds);
        var packsTab = Tab(tabsRow.Transform, 500f, "GIFT PACKS", unselected, panel, packs);
        var freeTab = Tab(tabsRow.Transform, 750f, "FREE STUFF", unselected, panel, free);
        panel.selectionButtons = new[] { goldTab, diamondTab, packsTab, freeTab };

        MenuUi.Slides(screen, new Vector2(-50f, 0f), header);
        MenuUi.Slides(screen, new Vector2(0f, -40f), body);
    }

    /// <summary>
    /// Returns the concrete page type, so the caller can use it directly; the ShopScreen constraint
    /// is what lets the four pages share one array.
    /// </summary>
    private static T Page<T>(Transform parent, string name, ShopScreenType type, PlayerWallet wallet)
        where T : ShopScreen, new()
    {
        var page = MenuUi.Fill(name, parent);
        var tab = page.GameObject.AddComponent<T>();
        tab.shopScreenType = type;
        tab.playerWallet = wallet;
        return tab;
    }

    /// <summary>
    /// Cards are 220 wide at steps of 240, so five fit the 1200-unit body: the fifth ends at 960 +
    /// 220 = 1180, and a sixth would start at its right edge.
    /// </summary>
    private static GameObject Entry(Transform page, int index, Sprite icon, Color amountColor, out Text amount, out Button get)
    {
        var card = MenuUi.PanelAt("Bundle " + (index + 1), page, index * 240f, 20f, 220f, 360f, MenuUi.PanelLight);
        var glow = Ui.CreateRectTopLeft("Glow", card.Transform, 30f, 30f, 160f, 160f);
        Ui.AddImage(glow, new Color(1f, 1f, 1f, 0.05f), Sprite.Circle()).RaycastTarget = false;
        // The icon grows with the index but keeps its centre. At index 3 it starts at 60 - 12 = 48
        // and is 124 wide, so its middle is 48 + 62 = 110, as at index 0 and as for the glow.
        var iconRect = Ui.CreateRectTopLeft("Icon", card.Transform, 60f + (index * -4f), 60f + (index * -4f), 100f + (index * 8f), 100f + (index * 8f));
        Ui.AddImage(iconRect, Color.White, icon).RaycastTarget = false;
        amount = MenuUi.Label("Amount", card.Transform, 0f, 210f, 220f, 50f, string.Empty, 30, amountColor, TextAnchor.MiddleCenter);
        get = MenuUi.ButtonAt("Get", card.Transform, 30f, 276f, 160f, 60f, "GET", MenuUi.Green, 26);
        return card.GameObject;
    }

    private static Button Tab(Transform row, float x, string label, Sprite sprite, ShopPanelController panel, ShopScreen page)
    {
        var rect = Ui.CreateRectTopLeft(label, row, x, 0f, 230f, 56f);
        Ui.AddImage(rect, Color.White, sprite);
        var button = rect.GameObject.AddComponent<Button>();
        MenuUi.AddClick(button);
        MenuUi.Label("Label", rect.Transform, 0f, 0f, 230f, 56f, label, 22, MenuUi.Ink, TextAnchor.MiddleCenter);
        // The handler holds on to its own button and page, so one lambda body serves each tab: it
        // opens the page, then marks the button.
        button.OnClick.AddListener(() =>
        {
            panel.OpenShopScreen(page);
            panel.ButtonSelected(button);
        });
        return button;
    }

    /// <summary>
    /// The face is inset by 0.015 at the sides and 0.06 above and below, leaving the band as a rim.
    /// On a 230 by 56 tab that is about 3.4 units on each side, so the rim looks even.
    /// </summary>
    private static Sprite TabSprite(Color band, Color face) => new(
        "Shop Tab",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0f, 0f, 1f, 1f), band) { Roundness = 0.5f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.015f, 0.06f, 0.97f, 0.88f), face) { Roundness = 0.48f });
}
