/*
 * Turns the offer records into ready-made pop-up cards, built entirely in code. Build makes the
 * canvas and its controller, calls BuildPanel once per record and hands the finished array to the
 * controller. BuildPanel draws a card from the rows Describe returns, copies the grant data onto
 * an OfferPanel component and connects the buttons to it. From then on control runs through
 * events: a button calls the panel, and the panel's purchase events change what the card shows.
 * The wording and the grant are read from the same record but travel separately, so a new kind of
 * offer part needs both a row and a copied field.
 */
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>
/// The offers controller with one pop-up per offer record, on a canvas of their own above the menus.
/// The canvas is the controller's object, so the panels live across scene loads with it; a later menu
/// scene that builds them again finds the controller there and its copy removes itself.
/// </summary>
public static class OfferPanels
{
    public const int SortOrder = 60;
    public const float CardWidth = 780f;
    public const float CardHeight = 500f;
    public const int MaxRows = 4;

    /// <summary>Builds the controller and every offer's panel (all hidden) from the offer records.</summary>
    public static OfferPanelsController_B Build(GameRecords records)
    {
        var canvas = Ui.CreateCanvas("Offer Panels", SortOrder);
        var root = canvas.GameObject;
        // Inactive while it is being filled, so the controller's start-up code does not run before
        // its offers array is set; activation has to stay the last step.
        root.SetActive(false);
        var controller = root.AddComponent<OfferPanelsController_B>();
        var offers = records.Economy.Offers;
        // Panels keep the order of the records, so index i means the same offer in both lists.
        var panels = new OfferPanel[offers.Count];
        for (var i = 0; i < offers.Count; i++)
        {
            panels[i] = BuildPanel(canvas.Transform, offers[i], records);
        }
        controller.offers = panels;
        root.SetActive(true);
        return controller;
    }

    /// <summary>What an offer grants, one line per part, in the order the offer grants them.</summary>
    public static List<(Sprite Icon, string Text)> Describe(OfferRecord offer, GameRecords records)
    {
        var rows = new List<(Sprite, string)>();
        if (offer.isWeaponOffer)
        {
            // The "all" wording is chosen by count alone, so the array must not repeat a gun.
            // Otherwise the names are joined: two guns A and B give "A + B rifles", a single one
            // gives "A rifle".
            var text = offer.weaponsToUnlock.Length == records.Guns.Count
                ? "All " + records.Guns.Count + " guns of the armoury"
                : string.Join(" + ", offer.weaponsToUnlock.Select(GunName)) + (offer.weaponsToUnlock.Length == 1 ? " rifle" : " rifles");
            rows.Add((EconomyUi.Rifle(EconomyUi.Ink), text));
        }
        if (offer.isCoinOffer)
        {
            rows.Add((Sprite.Coin(), "+" + Amount(offer.coinsToAllocate) + " coins"));
        }
        if (offer.isDiamondOffer)
        {
            rows.Add((EconomyUi.Diamond(), "+" + Amount(offer.diamondsToAllocate) + " diamonds"));
        }
        if (offer.isLevelOffer)
        {
            // Again compared by count only; below the full count, 1 entry reads "1 level unlocked"
            // and 3 read "3 levels unlocked".
            var text = offer.levelsToUnlock.Length == records.Levels.Count
                ? "Every level of every mode unlocked (" + records.Levels.Count + ")"
                : offer.levelsToUnlock.Length + (offer.levelsToUnlock.Length == 1 ? " level" : " levels") + " unlocked";
            rows.Add((EconomyUi.OpenLock(), text));
        }
        if (offer.isRemoveAdd)
        {
            rows.Add((EconomyUi.NoAds(), "No more adverts (from the next start)"));
        }
        return rows;
    }

    internal static string GunName(CustomGunsDetail gun) => gun.DisplayName;

    /// <summary>
    /// Invariant culture keeps the grouping the same whatever the device's language: 12500 becomes
    /// "12,500".
    /// </summary>
    internal static string Amount(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static OfferPanel BuildPanel(Transform canvas, OfferRecord offer, GameRecords records)
    {
        var back = EconomyUi.Fill("Offer " + EnumText.Of(offer.offerId), canvas);
        Ui.AddImage(back, EconomyUi.Backdrop);
        var card = Ui.CreateRect("Card", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight));
        Ui.AddImage(card, Color.White, OfferCard());
        var c = card.Transform;

        EconomyUi.Label("Ribbon", c, 0f, 18f, CardWidth, 26f, "LIMITED OFFER  ·  FREE", 18, EconomyUi.Gold, TextAnchor.MiddleCenter);
        EconomyUi.Label("Title", c, 0f, 46f, CardWidth, 56f, offer.title, 42, EconomyUi.Ink, TextAnchor.MiddleCenter);

        var rows = Describe(offer, records);
        var listTop = 118f;
        var rowHeight = 62f;
        for (var i = 0; i < rows.Count && i < MaxRows + 1; i++)
        {
            // Rows repeat every 68 units (62 high plus a gap of 6), so the second starts at 186
            // and the fourth ends at 384, above the button's top edge at 408.
            var row = EconomyUi.PanelAt("Part " + (i + 1), c, 70f, listTop + (i * (rowHeight + 6f)), CardWidth - 140f, rowHeight, EconomyUi.CardDark, 0.3f);
            EconomyUi.Icon("Icon", row.Transform, 14f, 7f, 48f, rows[i].Icon);
            EconomyUi.Label("Text", row.Transform, 78f, 0f, CardWidth - 240f, rowHeight, rows[i].Text, 26, EconomyUi.Ink);
        }

        // The component must exist before the buttons below, since their listeners are bound to
        // this instance.
        var panel = back.GameObject.AddComponent<OfferPanel>();
        panel.offerId = offer.offerId;
        panel.isWeaponOffer = offer.isWeaponOffer;
        panel.weaponsToUnlock = offer.weaponsToUnlock;
        panel.isLevelOffer = offer.isLevelOffer;
        panel.levelsToUnlock = offer.levelsToUnlock;
        panel.isCoinOffer = offer.isCoinOffer;
        panel.coinsToAllocate = offer.coinsToAllocate;
        panel.isDiamondOffer = offer.isDiamondOffer;
        panel.diamondsToAllocate = offer.diamondsToAllocate;
        panel.isRemoveAdd = offer.isRemoveAdd;
        panel.playerWallet = records.Wallet;

        var take = EconomyUi.ButtonAt("Take", c, (CardWidth - 320f) / 2f, CardHeight - 92f, 320f, 68f, "TAKE OFFER", EconomyUi.GreenButton, 28);
        take.OnClick.AddListener(panel.ExecuteOffer);
        var takeLabel = EconomyUi.ButtonLabel(take);

        var close = Ui.CreateRectTopLeft("Close", c, CardWidth - 64f, 14f, 48f, 48f);
        Ui.AddImage(close, new Color(0.25f, 0.3f, 0.4f), Sprite.Circle());
        var cross = Ui.CreateRectTopLeft("Cross", close.Transform, 12f, 12f, 24f, 24f);
        // The cross lies over the disc that carries the button, so it must not catch the pointer
        // itself or it would take clicks meant for the disc.
        Ui.AddImage(cross, EconomyUi.Ink, Sprite.Cross()).RaycastTarget = false;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.OnClick.AddListener(panel.CloseOffer);

        // Spans 180 to 600 across and 404 to 480 down, enclosing the button's 230 to 550 and 408
        // to 476, so it takes over the same spot when the two are swapped.
        var banner = EconomyUi.PanelAt("Taken Banner", c, (CardWidth - 420f) / 2f, CardHeight - 96f, 420f, 76f, new Color(0.1f, 0.45f, 0.2f, 0.98f), 0.4f);
        EconomyUi.Icon("Check", banner.Transform, 18f, 14f, 48f, EconomyUi.Check(Color.White));
        EconomyUi.Label("Text", banner.Transform, 76f, 0f, 330f, 76f, "Offer taken. Enjoy!", 28, Color.White);
        banner.GameObject.SetActive(false);
        panel.onSuccessfulPurchase.AddListener(() =>
        {
            take.GameObject.SetActive(false);
            banner.GameObject.SetActive(true);
        });
        // Here the button stays visible but disabled, and its label gives the reason; the banner
        // is left for a purchase that has just succeeded.
        panel.onAlreadyPurchase.AddListener(() =>
        {
            take.Interactable = false;
            takeLabel.Value = "ALREADY TAKEN";
        });

        // The panel's own inactive state keeps it hidden when Build activates the root above it.
        back.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Shapes are in fractions of the card and layered in order. The dark inset leaves a gold rim
    /// of about 5 units on each side (0.006 of 780, 0.01 of 500). The pill covers 234 to 546 across
    /// and 15 to 45 down, behind the ribbon text at 18 to 44, so resizing the card or moving that
    /// label means adjusting these numbers too.
    /// </summary>
    private static Sprite OfferCard() => new(
        "Offer Card",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0f, 0f, 1f, 1f), EconomyUi.Gold) { Roundness = 0.12f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.006f, 0.01f, 0.988f, 0.98f), new Color(0.1f, 0.14f, 0.24f)) { Roundness = 0.11f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.3f, 0.03f, 0.4f, 0.06f), new Color(0.45f, 0.28f, 0.05f)) { Roundness = 1f });
}
