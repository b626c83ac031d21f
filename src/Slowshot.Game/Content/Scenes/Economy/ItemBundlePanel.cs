/*
 * Lays out the shop's consumable packs and a line with the stored stock. Each pack record becomes
 * a card whose buy button carries an ItemBundle, filled with the record's price and amounts, the
 * wallet and the two texts it works with. The area stays inactive until that wiring is done.
 * Separately, ItemStockView listens to WalletDisplay.Changed and rereads the stored counts, so the
 * cards and the stock line need no link to each other.
 */
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>
/// The grenade and medkit packs of the shop: one card per pack record, its price on its buy button,
/// and the stored stock under the cards. Laid out in a 1200×420 area.
/// </summary>
public static class ItemBundlePanel
{
    public const float Width = 1200f;
    public const float Height = 420f;
    /// <summary>
    /// Four cards take 4 × 280 + 3 × 26 = 1198 of the 1200 units; there is no wrapping, so a fifth
    /// record would run past the area.
    /// </summary>
    public const float CardWidth = 280f;
    public const float CardGap = 26f;

    /// <summary>Builds the packs into <paramref name="parent"/> (its top-left corner); returns them in record order.</summary>
    public static List<ItemBundle> Build(Transform parent, GameRecords records)
    {
        var area = Ui.CreateRectTopLeft("Item Packs", parent, 0f, 0f, Width, Height);
        var t = area.Transform;
        // Built hidden so every component wakes with its fields set, wherever the builder is called.
        area.GameObject.SetActive(false);
        EconomyUi.Label("Title", t, 0f, 0f, Width, 40f, "ITEM PACKS", 32, EconomyUi.Ink);
        EconomyUi.Label("Subtitle", t, 0f, 40f, Width, 26f, "Grenades and medkits for coins; they join your kit at every mission start.", 18, EconomyUi.Muted);

        var packs = records.Economy.ItemPacks;
        var bundles = new List<ItemBundle>();
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            var card = EconomyUi.PanelAt("Pack " + pack.id, t, i * (CardWidth + CardGap), 80f, CardWidth, 290f, EconomyUi.Card, 0.1f);
            var c = card.Transform;
            var glow = Ui.CreateRectTopLeft("Glow", c, 70f, 14f, 140f, 140f);
            // The grenade flag alone picks glow and icon: a pack without it is drawn as a medkit
            // pack. The glow is decoration and must not catch the pointer.
            Ui.AddImage(glow, (pack.isGernade ? EconomyUi.Green : new Color(1f, 0.4f, 0.4f)).WithAlpha(0.12f), Sprite.Circle()).RaycastTarget = false;
            EconomyUi.Icon("Icon", c, 90f, 34f, 100f, pack.isGernade ? Sprite.Grenade() : Sprite.Medkit());
            var reward = EconomyUi.Label("Reward", c, 0f, 150f, CardWidth, 48f, string.Empty, 34, EconomyUi.Gold, TextAnchor.MiddleCenter);

            var buyRect = Ui.CreateRectTopLeft("Buy", c, 30f, 208f, CardWidth - 60f, 62f);
            Ui.CreateButton(buyRect, string.Empty, EconomyUi.GreenButton.Top, EconomyUi.GreenButton.Bottom, 26);
            // The button was created with an empty label, which becomes the bundle's price text
            // below. The area is inactive at this point, hence the search through inactive
            // objects.
            var priceText = buyRect.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
            // A left inset of 40 moves the centre of the price 20 units to the right, away from
            // the coin drawn at 18 to 50.
            priceText.RectTransform.Stretch(left: 40f);
            EconomyUi.Icon("Coin", buyRect.Transform, 18f, 15f, 32f, Sprite.Coin());

            var bundle = buyRect.GameObject.AddComponent<ItemBundle>();
            bundle.requiredGold = pack.requiredGold;
            bundle.playerWallet = records.Wallet;
            bundle.isGernade = pack.isGernade;
            bundle.purchasedGerandes = pack.purchasedGerandes;
            bundle.isMedicKit = pack.isMedicKit;
            bundle.purchasedMedics = pack.purchasedMedics;
            bundle.rewardTxt = reward;
            bundle.price = priceText;
            bundles.Add(bundle);
        }

        var stock = area.GameObject.AddComponent<ItemStockView>();
        // The label must be set before activation, since OnEnable refreshes at once and Refresh
        // returns early without one.
        stock.label = EconomyUi.Label("Stock", t, 0f, 384f, Width, 32f, string.Empty, 20, EconomyUi.Muted, TextAnchor.MiddleCenter);
        area.GameObject.SetActive(true);
        return bundles;
    }
}

/// <summary>Shows the stored grenades and medkits, again after every purchase.</summary>
public sealed class ItemStockView : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; otherwise the event would keep calling a disabled
        // view. The refresh that follows catches up on changes made while it was not listening.
        WalletDisplay.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => WalletDisplay.Changed -= Refresh;

    public void Refresh()
    {
        if (label is null)
        {
            return;
        }
        // Both counts come from storage under the daily reward's own keys, so the two features
        // share one stock. A change shows up only if it is stored before Changed is raised.
        var grenades = PlayerPrefs.GetInt(DailyRewardCustom.GrenadesKey).ToString(CultureInfo.InvariantCulture);
        var medkits = PlayerPrefs.GetInt(DailyRewardCustom.MedkitsKey).ToString(CultureInfo.InvariantCulture);
        label.Value = "In stock:  " + grenades + " grenades  ·  " + medkits + " medkits";
    }
}
