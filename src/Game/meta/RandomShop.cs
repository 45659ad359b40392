namespace Korv;

/// <summary>One slot of the random shop or of a slot shop: a card for a price.</summary>
public sealed class RandomShopSlot
{
    [Zovev.Member(2)] public ResourceTypes Currency;
    [Zovev.Member(3)] public RegularCardInstance? CardInstance;
    [Zovev.Member(5)] public int Price;
    [Zovev.Member(6)] public bool Purchased;

    /// <summary>The fraction taken off the price; 0 for none.</summary>
    [Zovev.Member(7)] public float Discount;

    /// <summary>Sold only while the player-wide boost is active.</summary>
    [Zovev.Member(8)] public bool OnlyForPremium;

    /// <summary>The essence type of a price in essence.</summary>
    [Zovev.Member(9)] public EssenceTypes EssenceType;
}

/// <summary>The random shop's part of the profile record.</summary>
public sealed class PlayerProfileRandomShopData
{
    /// <summary>Absent until first created; entries may be empty.</summary>
    [Zovev.Member(1)] public RandomShopSlot?[]? RandomShopSlots;
    [Zovev.Member(2)] public int Unused;

    /// <summary>When the slots were last created.</summary>
    [Zovev.Member(3)] public DateTime TimeSinceSlotsRefresh;
    [Zovev.Member(4)] public bool CountingStarted;
    [Zovev.Member(5)] public bool HasNewItems = true;
    [Zovev.Member(6)] public int FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;

    /// <summary>When the next free refresh is due.</summary>
    [Zovev.Member(7)] public DateTime NextFreeRefreshReset;
}

/// <summary>
/// The random shop over the record's <see cref="PlayerProfileRandomShopData"/>: fifteen card slots
/// for Lumen or premium currency and the free refreshes that come back every three hours.
/// </summary>
public sealed class PlayerProfileRandomShop
{
    private readonly PlayerProfileRandomShopData _data;
    private readonly IPlayerProfileCommon _common;

    public PlayerProfileRandomShop(PlayerProfileRandomShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random,
        IPlayerProfileResources resources, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(common);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(profile);
        _data = data;
        _common = common;
        if (_data.NextFreeRefreshReset == DateTime.MinValue)
        {
            _data.NextFreeRefreshReset = common.CurrentTime;
        }
    }

    private static readonly TimeSpan s_updateRequestInterval = TimeSpan.FromMinutes(1);

    private int _datasetVersion;
    private bool _isUpdating;
    private DateTime _lastUpdateRequest = DateTime.MinValue;

    /// <summary>Raised when a free refresh came back.</summary>
    public event Action? OnFreeRefreshCountUpdated;

    /// <summary>The version of the configuration last received this run; 0 before any.</summary>
    public int DatasetVersion => _datasetVersion;

    public bool IsUpdating => _isUpdating;

    /// <summary>
    /// Asks for a newer configuration, at most once per minute of profile time; <paramref name="requestUpdate"/>
    /// starts the update routine (the server client's request).
    /// </summary>
    public void RequestShopUpdate(Action requestUpdate)
    {
        ArgumentNullException.ThrowIfNull(requestUpdate);
        DateTime now = _common.CurrentTime;
        if (_lastUpdateRequest != DateTime.MinValue && now - _lastUpdateRequest < s_updateRequestInterval)
        {
            return;
        }
        _lastUpdateRequest = now;
        requestUpdate();
    }

    /// <summary>The update routine: one request at a time with the version held, waiting a frame at a time for its answer.</summary>
    public System.Collections.IEnumerator UpdateShopContent(Action<int, Action<GetRandomShopConfigResult?>> request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_isUpdating)
        {
            yield break;
        }
        _isUpdating = true;
        request(_datasetVersion, OnUpdateShopContent);
        while (_isUpdating)
        {
            yield return null;
        }
    }

    /// <summary>A result with a version replaces the balance constants' configuration (slots drawn later use it); none is a network error.</summary>
    public void OnUpdateShopContent(GetRandomShopConfigResult? result)
    {
        _isUpdating = false;
        if (result is null)
        {
            Log.Warning(LogChannels.Session, "Networking error on random shop update.");
            return;
        }
        if (result.Version != GetRandomShopConfigResult.NoUpdates && result.Config is not null)
        {
            ConstantData.RandomShopConfig = result.Config;
            _datasetVersion = result.Version;
        }
    }

    public int RandomShopSlotCount => ConstantData.RANDOM_SHOP_SLOTS;

    public int FreeRefreshCount => _data.FreeRefreshCount;

    public DateTime NextFreeRefreshReset => _data.NextFreeRefreshReset;

    public DateTime TimeSinceSlotsRefresh => _data.TimeSinceSlotsRefresh;

    /// <summary>When the next free refresh comes back.</summary>
    public DateTime TimeToAddFreeReset => _data.NextFreeRefreshReset;

    public bool HasNew() => _data.HasNewItems;

    public void SetAsNew(bool isNew)
    {
        _data.HasNewItems = isNew;
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The free-refresh tick: each three hours ended since the due time bring a free refresh back
    /// (up to three), and the due time moves on by those periods, whether or not one came back.
    /// </summary>
    public void InternalUpdate(DateTime currentTime)
    {
        SlotShopClock.Tick(currentTime, () => _data.NextFreeRefreshReset, v => _data.NextFreeRefreshReset = v,
            () => _data.FreeRefreshCount, v => _data.FreeRefreshCount = v, _common, OnFreeRefreshCountUpdated);
    }
}

/// <summary>
/// The free-refresh clock the random shop and the slot shops share: every period that has ended
/// since the due time earns back one free refresh, up to three, and the due time moves on by the
/// periods ended. A long absence is caught up in one tick and never earns more than its periods.
/// </summary>
internal static class SlotShopClock
{
    public static void Tick(DateTime now, Func<DateTime> getNext, Action<DateTime> setNext, Func<int> getCount, Action<int> setCount,
        IPlayerProfileCommon common, Action? refreshAdded)
    {
        DateTime next = getNext();
        long period = ConstantData.RandomShopFreeRefreshResetCooldown.Ticks;
        if (!(next < now) || period <= 0)
        {
            return;
        }
        // The periods that began at or after the due time and have ended before now.
        long ended = (now.Ticks - next.Ticks - 1) / period + 1;
        long room = Math.Max(0, ConstantData.RandomShopFreeRefreshMaxCount - getCount());
        int earned = (int)Math.Min(ended, room);
        if (earned > 0)
        {
            setCount(getCount() + earned);
        }
        setNext(new DateTime(Math.Min(DateTime.MaxValue.Ticks, next.Ticks + ended * period), next.Kind));
        for (int i = 0; i < earned; i++)
        {
            refreshAdded?.Invoke();
        }
        common.SaveLocalDeferred();
    }
}

/// <summary>The saved part of a slot shop: the zone event's shop or the castle's.</summary>
public sealed class PlayerProfileZoneEventShopData
{
    [Zovev.Member(1)] public List<RandomShopSlot> RandomShopSlots = [];
    [Zovev.Member(2)] public DateTime TimeSinceSlotsRefresh;
    [Zovev.Member(3)] public bool HasNewItems = true;
    [Zovev.Member(4)] public int FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;
    [Zovev.Member(5)] public DateTime NextFreeRefreshReset;
}

/// <summary>What the zone event's shop and the castle's shop share: the saved slots and the free refreshes.</summary>
public abstract class SlotShop
{
    /// <summary>Premium price of a paid refresh.</summary>
    public const int RefreshPrice = 20;

    private readonly PlayerProfileZoneEventShopData _data;
    private readonly IPlayerProfileCommon _common;

    protected SlotShop(PlayerProfileZoneEventShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(common);
        ArgumentNullException.ThrowIfNull(random);
        _data = data;
        _common = common;
        if (_data.NextFreeRefreshReset == DateTime.MinValue)
        {
            _data.NextFreeRefreshReset = common.CurrentTime;
        }
    }

    /// <summary>Raised when a free refresh came back.</summary>
    public event Action? OnFreeRefreshCountUpdated;

    public int FreeRefreshCount => _data.FreeRefreshCount;

    public DateTime TimeToAddFreeReset => _data.NextFreeRefreshReset;

    /// <summary>The once-a-second tick: a free refresh comes back every three hours, up to three.</summary>
    public void InternalUpdate(DateTime currentTime)
    {
        SlotShopClock.Tick(currentTime, () => _data.NextFreeRefreshReset, v => _data.NextFreeRefreshReset = v,
            () => _data.FreeRefreshCount, v => _data.FreeRefreshCount = v, _common, OnFreeRefreshCountUpdated);
    }
}

/// <summary>The zone event's slot shop, sold for the active zone event's currency.</summary>
public sealed class ZoneEventShop(PlayerProfileZoneEventShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random)
    : SlotShop(data, common, random);

/// <summary>The castle's slot shop, sold for castle essence.</summary>
public sealed class CastleShop(PlayerProfileZoneEventShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random)
    : SlotShop(data, common, random);
