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

/// <summary>
/// The condition-offer manager: offers that become ready when the player does something (reaches a
/// level, runs low on a currency, gains a card) and pop up on the map. It does nothing until the
/// server's offer records have switched it on; until then its trigger hooks find no offer.
/// </summary>
public sealed class ContextOfferManager
{
    public const int StartingOffersActivationLevel = 3;
    public const int StartingOffersActivationMaxLevel = 10;

    /// <summary>The start offers, in the order they are activated.</summary>
    public static readonly string[] StartOfferIds = ["Box000", "Box008"];

    private const int UpdateTimeSpanInMinutes = 1;

    private readonly IPlayerProfileCommon _common;
    private ActiveContextOffersStorage? _storage;
    private DateTime _nextLifetimeCheck = DateTime.MinValue;

    public ContextOfferManager(PlayerProfile profile, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(common);
        _common = common;
    }

    /// <summary>Whether the server's offer records have arrived.</summary>
    public bool Enabled { get; private set; }

    /// <summary>The offer waiting to pop up, or null.</summary>
    public OfferActivationData? ReadyForActivationOffer => _storage?.ReadyForActivationOffer;

    /// <summary>The active offers of the bound record; empty before one is bound.</summary>
    public IReadOnlyList<OfferActivationData> ActiveOffers => _storage?.ActiveContextOffers ?? [];

    /// <summary>
    /// Binds the manager to a loaded or replaced record; a ready offer may pop up at the first map
    /// check after every load, whatever cooldown was saved.
    /// </summary>
    public void SetData(PlayerProfileData profileData)
    {
        ArgumentNullException.ThrowIfNull(profileData);
        _storage = profileData.ActiveOffersStorage;
        profileData.NextActiveOfferTime = _common.CurrentTime;
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The once-a-second tick; nothing runs while the manager is not enabled. Once a minute the
    /// HUD offer's timer is refreshed and expired offers leave the active list.
    /// </summary>
    public void InternalUpdate(DateTime currentTime)
    {
        if (!Enabled || _storage is null)
        {
            return;
        }
        if (_nextLifetimeCheck > currentTime)
        {
            return;
        }
        _nextLifetimeCheck = currentTime.AddMinutes(UpdateTimeSpanInMinutes);
        UpdateActiveOffersLifetime(currentTime);
    }

    private void UpdateActiveOffersLifetime(DateTime now)
    {
        List<OfferActivationData> active = _storage!.ActiveContextOffers;
        var expired = new List<OfferActivationData>();
        foreach (OfferActivationData offer in active)
        {
            if (offer.ForHud)
            {
                _common.ChangeListener?.UpdateHudOfferTimer(offer.EndTime - now);
            }
            if (offer.EndTime < now)
            {
                expired.Add(offer);
            }
        }
        if (expired.Count == 0)
        {
            return;
        }
        foreach (OfferActivationData offer in expired)
        {
            active.Remove(offer);
        }
        _common.SaveLocalDeferred();
        _common.ChangeListener?.UpdateShop();
        _common.ChangeListener?.UpdateHudOfferButton();
        _common.ChangeListener?.UpdateNewOffersNotification();
    }

    /// <summary>Empties the ready slot.</summary>
    public void ForceClearReadyForActivationOffer()
    {
        if (_storage is not null)
        {
            _storage.ReadyForActivationOffer = null;
        }
    }

    /// <summary>The number of active offers the shop has not shown yet.</summary>
    public int GetNewOffersCount() => ActiveOffers.Count(o => o.NewOfferInShop);

    public void MarkAllOffersAsNotNew()
    {
        bool changed = false;
        foreach (OfferActivationData offer in ActiveOffers)
        {
            changed |= offer.NewOfferInShop;
            offer.NewOfferInShop = false;
        }
        if (changed)
        {
            _common.SaveLocalDeferred();
        }
    }

    /// <summary>The active map HUD offer, or null.</summary>
    public OfferActivationData? GetActiveHudOffer() => ActiveOffers.FirstOrDefault(o => o.ForHud);

    // Trigger hooks. While no configured offer carries their trigger they find nothing to do; the
    // end-of-battle, mine and chest hooks have no behaviour of their own.

    public void ProcessResourcesDecreased(int newAmount, ResourceTypes type, EssenceTypes essenceType)
    {
    }

    public void ProcessLevelUp(int level)
    {
    }

    public void ProcessAddedNewCard(ICardInstance card)
    {
    }

    public void ProcessTeaserTowerFind(string? towerId)
    {
    }

    public void ProcessProgressInRollAction(int rollCount)
    {
    }

    public void ProcessChangeLeague(League toLeague)
    {
    }

    public void ProcessCastleStaminaDecreased(int castleLevel)
    {
    }

    public void ProcessCastleLevelUp(int toLevel)
    {
    }

    public void InEvolveTab(ICardInstance card)
    {
    }

    public void EndSession()
    {
    }

    public void WinLevel(string levelName)
    {
    }

    public void LossLevel(int challengeNumber, string[] entities)
    {
    }

    public void AwayMine()
    {
    }

    public void NotEnoughKeys()
    {
    }

    public void SpawnBonuses(int visibleCount)
    {
    }

    public void ScenarioEnded(ProfileRegistryKeys scenarioKey)
    {
    }
}

public enum TimeOfferCategory
{
    None = 0,
    Daily = 1,
    Weekly = 2,
}

/// <summary>A time offer of the server.</summary>
public sealed class TimeOfferRecord
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public bool IsEnabled;
    [Zovev.Member(3)] public DateTime ActivationTime;
    [Zovev.Member(4)] public int ReactivationTime;
    [Zovev.Member(5)] public DateTime RescheduleStopTime;

    /// <summary>The store product id of the offer's catalogue item.</summary>
    [Zovev.Member(6)] public string? ProductId;

    /// <summary>Purchases allowed in the period.</summary>
    [Zovev.Member(7)] public int BuyCountLimit;
    [Zovev.Member(8)] public TimeOfferCategory Category;
}

/// <summary>The server's answer to a request for fresh time offers.</summary>
public sealed class TimeOffersUpdate
{
    [Zovev.Member(1)] public List<TimeOfferRecord>? TimeOfferRecords;
    [Zovev.Member(2)] public TimeOfferSettings? Settings;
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

/// <summary>
/// The daily and weekly time offers: their saved states in the profile record and the expiry of
/// the current periods, which come from the server.
/// </summary>
public sealed class TimeOfferManager
{
    private const int OfferUpdateLimit = 4;

    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileCommon _common;
    private PlayerProfileData? _data;
    private int _offerUpdateLimit = OfferUpdateLimit;

    public TimeOfferManager(PlayerProfile profile, IPlayerProfileRandom profileRandom, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(profileRandom);
        ArgumentNullException.ThrowIfNull(common);
        _profile = profile;
        _common = common;
    }

    public DateTime DailyExpirationTime { get; private set; } = DateTime.MinValue;

    public DateTime WeeklyExpirationTime { get; private set; } = DateTime.MinValue;

    /// <summary>Requests for fresh offers this run may still make.</summary>
    public int OfferUpdateLimitLeft => _offerUpdateLimit;

    public bool IsDailyExpired => _profile.IsCurrentTimeValid && _common.CurrentTime > DailyExpirationTime;

    public bool IsWeeklyExpired => _profile.IsCurrentTimeValid && _common.CurrentTime > WeeklyExpirationTime;

    public void SetData(PlayerProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
    }

    /// <summary>Starts afresh: both periods count as expired and fresh offers may be asked for again.</summary>
    public void Reset()
    {
        _offerUpdateLimit = OfferUpdateLimit;
        DailyExpirationTime = DateTime.MinValue;
        WeeklyExpirationTime = DateTime.MinValue;
    }

    /// <summary>The saved state of an offer id, or null.</summary>
    public TimeOfferState? GetOfferState(string id) =>
        _data is not null && _data.TimeOffers.TryGetValue(id, out TimeOfferState? state) ? state : null;

    /// <summary>The number of saved states of the category the shop has not shown.</summary>
    public int NewCount(TimeOfferCategory category) => _data?.TimeOffers.Values.Count(s => s.Category == category && !s.WasSeen) ?? 0;

    /// <summary>The number of saved states of every category the shop has not shown.</summary>
    public int NewCount() => _data?.TimeOffers.Values.Count(s => !s.WasSeen) ?? 0;
}
