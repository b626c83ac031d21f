using Slowshot.Engine;

namespace Slowshot.Game.Monetisation;

/// <summary>
/// Knows which offers are still to be taken and pops one up, in a stored rotation, whenever the main
/// menu starts. One per run of the game: it outlives scene loads, and a second one made by a later
/// menu scene removes itself at once.
/// </summary>
public sealed class OfferPanelsController_B : Component
{
    /// <summary>The profile key of the rotation counter.</summary>
    public const string OfferIndexKey = "OfferIndex";

    /// <summary>The controller of the running game (one per world: a service of the running world).</summary>
    public static OfferPanelsController_B? instance
    {
        get => WorldServices.Current<OfferPanelsController_B>();
        set => WorldServices.SetCurrent(value);
    }

    /// <summary>Every offer, in rotation order.</summary>
    public OfferPanel[] offers = Array.Empty<OfferPanel>();

    /// <summary>The offers not yet taken, in the order of <see cref="offers"/>.</summary>
    public List<OfferPanel> availableOffers = new();

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (IsDestroyed)
        {
            return;
        }
        availableOffers = new List<OfferPanel>();
        UpdateAvailableOffersStatus();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Pops up the next offer of the rotation and moves the rotation on.</summary>
    public void ShowOffer()
    {
        var index = PlayerPrefs.GetInt(OfferIndexKey);
        if (availableOffers.Count == 0)
        {
            return;
        }
        // A counter that went below zero (a hand-edited profile) still picks a real entry.
        var position = ((index % availableOffers.Count) + availableOffers.Count) % availableOffers.Count;
        availableOffers[position].GameObject.SetActive(true);
        PlayerPrefs.SetInt(OfferIndexKey, index + 1);
    }

    /// <summary>Shows the available offer with the given id and hides every other available one.</summary>
    public void ShowOffer(OfferId offerId)
    {
        foreach (var offer in availableOffers)
        {
            offer.GameObject.SetActive(offer.offerId == offerId);
        }
    }

    public void UpdateAvailableOffersStatus()
    {
        foreach (var offer in offers)
        {
            if (offer is not null && offer.IsOfferAvailable())
            {
                availableOffers.Add(offer);
            }
        }
    }

    public void RemoveOffer(OfferPanel purchasedOffer) => availableOffers.Remove(purchasedOffer);
}
