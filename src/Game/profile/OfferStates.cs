namespace Korv;

/// <summary>The status of a condition offer's saved state.</summary>
public enum ContextOfferStatus
{
    NoActive = 0,
    CanActive = 1,
    Active = 2,
    Bought = 3,
    Off = 4,
    NewActive = 5,
}

/// <summary>A condition offer's saved state, kept in the profile record by offer id.</summary>
public sealed class ContextOfferState
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public ContextOfferStatus Status;
    [Zovev.Member(3)] public DateTime Time;
    [Zovev.Member(4)] public int TriggerCounter;
    [Zovev.Member(5)] public int BoughtCount;

    public bool IsActive => Status is ContextOfferStatus.Active or ContextOfferStatus.NewActive;
}

/// <summary>One ready or active condition offer.</summary>
public sealed class OfferActivationData
{
    /// <summary>The offer id of its offer setting.</summary>
    [Zovev.Member(1)] public string? OfferId;

    /// <summary>The moment the offer expires.</summary>
    [Zovev.Member(2)] public DateTime EndTime;

    /// <summary>The map HUD's offer.</summary>
    [Zovev.Member(3)] public bool ForHud;

    /// <summary>Purchases after which it is sold out; 0 unlimited.</summary>
    [Zovev.Member(4)] public int BuyCount;
    [Zovev.Member(5)] public int BoughtCount;

    /// <summary>Made ready by the server's forced queue; ignores the cooldown.</summary>
    [Zovev.Member(6)] public bool ForceOffer;

    /// <summary>Not yet seen in the shop's offer panel.</summary>
    [Zovev.Member(7)] public bool NewOfferInShop;
}

/// <summary>The active condition offers and the ready one, kept in the profile record.</summary>
public sealed class ActiveContextOffersStorage
{
    /// <summary>In the order they became active.</summary>
    [Zovev.Member(1)] public List<OfferActivationData> ActiveContextOffers = [];
    [Zovev.Member(2)] public OfferActivationData? ReadyForActivationOffer;
}

public enum TimeOfferCategory
{
    None = 0,
    Daily = 1,
    Weekly = 2,
}

/// <summary>A time offer's saved state, kept in the profile record by offer id.</summary>
public sealed class TimeOfferState
{
    [Zovev.Member(1)] public string? OfferId;
    [Zovev.Member(2)] public TimeOfferCategory Category;
    [Zovev.Member(3)] public int MaxBuyCount;

    /// <summary>Purchases left; starts at <see cref="MaxBuyCount"/>.</summary>
    [Zovev.Member(4)] public int BuyCountLeft;

    /// <summary>The shop's offer panel has shown it.</summary>
    [Zovev.Member(5)] public bool WasSeen;
}
