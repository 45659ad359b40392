/*
 * Keeps the player's balances and guards changes to them. Simple currencies live in a dictionary,
 * essences in a list of records and crystals in a list indexed by level, and TryUpdateResource
 * works out the new balance, checks its range, writes it to the right store and then informs the
 * server queue, the profile, the listener and analytics. Purchases, sales and the essence
 * transform first test their own conditions and then go through that method, so a null message
 * means the change was refused. The transform is a small state machine: started by spending
 * essences, completed by the clock or by premium, and cleared when the result is taken.
 */
namespace Korv;

/// <summary>The count of one essence type at one quality.</summary>
public sealed class EssenceRecord
{
    [Zovev.Member(1)] public EssenceTypes Type;
    /// <summary>
    /// Part of the record's identity together with Type; quality 0 is the base quality that the
    /// plain essence prices and EssencesCache work with.
    /// </summary>
    [Zovev.Member(2)] public int Quality;
    [Zovev.Member(3)] public int Count;
}

/// <summary>A running essence transform: ten essences of one quality become one of the next.</summary>
public sealed class EssenceTransformRecord
{
    /// <summary>
    /// Compared with the time handed to InternalUpdate; an instant completion leaves it unchanged,
    /// so IsComplete decides whether the result can be taken.
    /// </summary>
    [Zovev.Member(1)] public DateTime EndTime;
    [Zovev.Member(2)] public EssenceTypes EssenceType;
    /// <summary>
    /// The source quality plus one, so 1 or 2, since TransformEssence accepts no source quality
    /// above 1.
    /// </summary>
    [Zovev.Member(3)] public int TargetEssenceQuality;
    /// <summary>
    /// True means the result is ready but not yet credited; the record stays until
    /// TakeTransformedEssence removes it.
    /// </summary>
    [Zovev.Member(4)] public bool IsComplete;
}

/// <summary>The saved balances of a profile.</summary>
public sealed class PlayerProfileResourceData
{
    /// <summary>Balances of every kind but essences and crystals; a missing key reads as 0.</summary>
    [Zovev.Member(1)] public Dictionary<ResourceTypes, int> SimpleResources = [];

    /// <summary>
    /// Null when no transform exists. A finished one that has not been taken still occupies this
    /// single slot and blocks the next start.
    /// </summary>
    [Zovev.Member(2)] public EssenceTransformRecord? EssenceTransformStatus;

    /// <summary>At most one record per (type, quality), in order of first use.</summary>
    [Zovev.Member(3)] public List<EssenceRecord> Essences = [];

    /// <summary>Crystal counts by crystal level.</summary>
    [Zovev.Member(4)] public List<int> Crystals = [];
}

/// <summary>The balances as the collection and the screens see them.</summary>
public interface IPlayerProfileResources
{
    /// <summary>
    /// Returns the transaction that was queued, or null when the change was refused and the balance
    /// is as before.
    /// </summary>
    ResourceTransactionMessage? UpdateResource(ResourceTypes resourceType, int delta, CurrencyAction action, EssenceTypes essenceType, int essenceQuality);

    /// <summary>
    /// The flag does not affect the balance or the checks; it is only handed on to the profile's
    /// ResourceUpdated.
    /// </summary>
    ResourceTransactionMessage? UpdateResource(PlayerResource pr, CurrencyAction action, bool updateCacheState);

    int Lumen { get; }

    int Premium { get; }

    int GetEssenceCount(EssenceTypes type, int quality);

    int GetCrystalCount(int level);
}

/// <summary>
/// The only object that changes the player's balances. Every change carries a reason code, is
/// queued for the server as a transaction, reported to the profile, the change listener and
/// analytics, and asks for a deferred local save. A change that would take a balance below zero
/// or past the largest count is refused: it is logged, nothing changes and nothing is queued.
/// </summary>
public sealed class PlayerProfileResources : IPlayerProfileResources
{
    /// <summary>
    /// Held by reference and edited in place, so the saved record and the balances read here are
    /// the same objects.
    /// </summary>
    private readonly PlayerProfileResourceData _data;
    private readonly IPlayerProfileCommon _common;
    /// <summary>
    /// Null means stale. An essence change drops it and the next read of EssencesCache builds a new
    /// array.
    /// </summary>
    private int[]? _essencesCache;

    public PlayerProfileResources(PlayerProfileResourceData data, IPlayerProfileCommon common)
    {
        _data = data;
        _common = common;
    }

    public int Lumen => SafeGetResource(ResourceTypes.Lumen);

    public int Premium => SafeGetResource(ResourceTypes.Premium);

    public int Keys => SafeGetResource(ResourceTypes.Keys);

    public int Exp => SafeGetResource(ResourceTypes.Exp);

    public EssenceTransformRecord? EssenceTransformStatus => _data.EssenceTransformStatus;

    public int SafeGetResource(ResourceTypes t) => _data.SimpleResources.TryGetValue(t, out int v) ? v : 0;

    public ResourceTransactionMessage? UpdateResource(PlayerResourceType resourceType, int delta, CurrencyAction action) =>
        UpdateResource(new PlayerResource(resourceType, delta), action, true);

    public ResourceTransactionMessage? UpdateResource(ResourceTypes resourceType, int delta, CurrencyAction action, EssenceTypes essenceType, int essenceQuality) =>
        UpdateResource(new PlayerResource(new PlayerResourceType(resourceType, essenceType, essenceQuality, 0), delta), action, true);

    /// <summary>
    /// Folds the refusal into a null result, which the purchase and transform methods test before
    /// they take their next step.
    /// </summary>
    public ResourceTransactionMessage? UpdateResource(PlayerResource pr, CurrencyAction action, bool updateCacheState) =>
        TryUpdateResource(pr, action, updateCacheState, out ResourceTransactionMessage? message) ? message : null;

    /// <summary>
    /// Applies one change; the one place where balances change. False, with an error on the
    /// profile channel, when the new balance would be below zero (for a spend) or past the largest
    /// count; then nothing changes.
    /// </summary>
    public bool TryUpdateResource(PlayerResource pr, CurrencyAction action, bool updateCacheState, out ResourceTransactionMessage? message)
    {
        ArgumentNullException.ThrowIfNull(pr);
        message = null;
        Log.Info(LogChannels.Profile, "Resource update {0} action={1}", pr, action);
        int amount = pr.Amount;
        PlayerResourceType kind = pr.Type;
        int old;
        // Held as a long so the sum cannot wrap: 2147483647 plus 1 becomes 2147483648, which the
        // range check below can see and refuse.
        long wanted;
        EssenceRecord? essence = null;
        switch (kind.Type)
        {
            case ResourceTypes.Essence:
                // Only looks the record up, without creating it, so a refused change does not
                // leave an empty record in the saved list.
                essence = FindEssenceRecord(kind.EssenceType, kind.EssenceQuality);
                old = essence?.Count ?? 0;
                wanted = (long)old + amount;
                break;
            case ResourceTypes.Crystals:
                // A negative level has no slot in the list and would throw when written, so it is
                // turned away before any balance is read.
                if (kind.CrystalLevel < 0)
                {
                    Log.Error(LogChannels.Profile, "Resource update refused: crystal level {0} is negative", kind.CrystalLevel);
                    return false;
                }
                old = GetCrystalCount(kind.CrystalLevel);
                wanted = (long)old + amount;
                break;
            default:
                old = SafeGetResource(kind.Type);
                wanted = (long)old + amount;
                if (kind.Type == ResourceTypes.Exp)
                {
                    // Exp stops at the amount needed for the top level, so a gain that overshoots
                    // is cut to that cap and accepted rather than refused.
                    wanted = Math.Min(wanted, ConstantData.GetExpByLevel(ConstantData.MaxLevel));
                }
                break;
        }
        // The zero floor applies to spends only: 30 by -50 gives -20 and is refused, while a gain
        // on a balance already below zero, such as -5 by 3, is let through. The other two tests
        // keep the cast to int below exact.
        if ((amount < 0 && wanted < 0) || wanted > int.MaxValue || wanted < int.MinValue)
        {
            Log.Error(LogChannels.Profile, "Resource update refused: {0} {1} by {2} would give {3} ({4})",
                kind, old, amount, wanted, action);
            return false;
        }
        int @new = (int)wanted;
        switch (kind.Type)
        {
            case ResourceTypes.Essence:
                // Past the checks, the record may now be created. This happens only when the
                // lookup above found none.
                essence ??= FindOrCreateEssenceRecord(kind.EssenceType, kind.EssenceQuality);
                essence.Count = @new;
                _essencesCache = null;
                break;
            case ResourceTypes.Crystals:
                // Fills the gap with zeros up to the wanted level: with 2 entries and level 4,
                // three zeros are added, giving 5 entries, and index 4 can then be set.
                while (_data.Crystals.Count <= kind.CrystalLevel)
                {
                    _data.Crystals.Add(0);
                }
                _data.Crystals[kind.CrystalLevel] = @new;
                break;
            default:
                _data.SimpleResources[kind.Type] = @new;
                if (kind.Type == ResourceTypes.Lumen)
                {
                    // Runs for gains and spends alike and passes the resulting balance, not the
                    // change.
                    _common.SetTutorialTrigger(TutorialHelperTriggers.AvailableAmountOfLumen, @new);
                }
                break;
        }

        // Compares balances, so a zero change stays silent. The new balance is already stored, so
        // code reached from here reads the updated value.
        if (old > @new)
        {
            _common.Features.ResourceDecreased(@new, kind.Type, kind.EssenceType);
        }
        // Delta is the requested amount, not the difference between the two balances; they differ
        // when an Exp gain was cut at its cap.
        message = new ResourceTransactionMessage
        {
            Delta = amount,
            TimestampUtc = _common.CurrentTime,
            Action = action,
            ResourceType = kind,
        };
        _common.PushMessageToServer(message);
        _common.ResourceUpdated(kind, old, @new, action, updateCacheState);
        _common.SaveLocalDeferred();
        if (_common.ChangeListener is { } listener)
        {
            listener.UpdateResource(kind, @new, old);
            listener.UpdateShipNotification();
        }
        // Cheat changes are queued and saved like others but kept out of analytics. A change of
        // zero also reports nothing here, though its transaction is still queued.
        if (action != CurrencyAction.Cheat)
        {
            if (amount > 0 && !StatisticHelper.IgnoredCurrencyAction(action))
            {
                _common.StatisticProvider?.ResourceTakenEvent(pr, action);
            }
            else if (amount < 0)
            {
                _common.StatisticProvider?.SpendResourceEvent(pr, action);
            }
        }
        return true;
    }

    /// <summary>The quality-0 count of the type.</summary>
    public int GetEssence(EssenceTypes type) => FindOrCreateEssenceRecord(type, 0).Count;

    /// <summary>
    /// Reading a pair that has no record adds one with count 0 to the saved list, so this must not
    /// be called while that list is being enumerated.
    /// </summary>
    public int GetEssenceCount(EssenceTypes type, int quality) => FindOrCreateEssenceRecord(type, quality).Count;

    /// <summary>
    /// A level outside the list reads as 0, and unlike the write path this does not grow the list.
    /// </summary>
    public int GetCrystalCount(int level) => level >= 0 && level < _data.Crystals.Count ? _data.Crystals[level] : 0;

    /// <summary>The quality-0 essence count of every essence type, indexed by type.</summary>
    public int[] EssencesCache
    {
        get
        {
            // Callers receive the cached array itself. After an essence change a new array is
            // built, so one kept from earlier shows old counts.
            if (_essencesCache is null)
            {
                var cache = new int[ConstantData.EssenceTypesCount];
                foreach (EssenceRecord record in _data.Essences)
                {
                    // The type is used as an array index, so a record whose type value lies
                    // outside the array is skipped instead of throwing.
                    if (record.Quality == 0 && (int)record.Type >= 0 && (int)record.Type < cache.Length)
                    {
                        cache[(int)record.Type] += record.Count;
                    }
                }
                _essencesCache = cache;
            }
            return _essencesCache;
        }
    }

    public bool HaveEnoughLumen(int cost, out int need) => Enough(cost, Lumen, out need);

    public bool HaveEnoughPremium(int cost, out int need) => Enough(cost, Premium, out need);

    public bool HaveEnoughKeys(int cost, out int need) => Enough(cost, Keys, out need);

    public bool HaveEnoughEssence(int cost, EssenceTypes type, out int need) => Enough(cost, GetEssence(type), out need);

    /// <summary>Spends Premium or Lumen; false with an error when the balance is below the price.</summary>
    public bool PurchaseItem(ResourceTypes currency, int price, CurrencyAction action)
    {
        // Other currencies are a programming error and throw, whereas a balance that is too low is
        // an expected outcome and returns false.
        if (currency is not (ResourceTypes.Premium or ResourceTypes.Lumen))
        {
            throw new NotSupportedException($"Purchase for {currency} is not implemented");
        }
        // A negative price would turn the spend below into a gain, so it counts as 0. A free
        // purchase still queues a transaction of zero and returns true.
        price = Math.Max(price, 0);
        int balance = currency == ResourceTypes.Premium ? Premium : Lumen;
        if (balance < price)
        {
            Log.Error(LogChannels.Profile, "Not enough {0}", currency);
            return false;
        }
        // The essence type only fills the constructor's argument; Premium and Lumen balances are
        // looked up by the resource type alone.
        return UpdateResource(new PlayerResource(new PlayerResourceType(currency, EssenceTypes.Air, 0, 0), -price), action, true) is not null;
    }

    /// <summary>Spends quality-0 essence of the type; false when the balance is below the price.</summary>
    public bool PurchaseItem(EssenceTypes essenceType, int price, CurrencyAction action)
    {
        price = Math.Max(price, 0);
        if (GetEssence(essenceType) < price)
        {
            return false;
        }
        return UpdateResource(PlayerResource.CreateEssence(-price, essenceType, 0), action, true) is not null;
    }

    public void PurchaseLumenForPremium(int premium, int lumen) => PurchaseForPremium(premium, ResourceTypes.Lumen, lumen);

    public void PurchaseKeysForPremium(int premium, int keys) => PurchaseForPremium(premium, ResourceTypes.Keys, keys);

    /// <summary>
    /// Tests the balance first so a shortage is logged with the held and requested counts; a count
    /// of 0 succeeds.
    /// </summary>
    public bool TakeKeys(int count, CurrencyAction action)
    {
        if (Keys < count)
        {
            Log.Error(LogChannels.Profile, "Not enough keys: has {0} requested {1}", Keys, count);
            return false;
        }
        if (UpdateResource(PlayerResource.CreateKeys(-count), action, true) is null)
        {
            return false;
        }
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Starts turning ten essences of a quality into one of the next quality.</summary>
    public bool TransformEssence(EssenceTypes type, int quality)
    {
        // Tests for any record, running or finished, so a completed transform has to be taken
        // before another can start.
        if (_data.EssenceTransformStatus is not null)
        {
            Log.Error(LogChannels.Profile, "Essence transform is already active");
            return false;
        }
        // Only qualities 0 and 1 can be raised, since the result is one step higher and 2 is the
        // highest target.
        if (quality > 1)
        {
            Log.Error(LogChannels.Profile, "Essence: {0}({1}) already at max quality", type, quality);
            return false;
        }
        int count = GetEssenceCount(type, quality);
        if (count < ConstantData.EssencesToTransform)
        {
            Log.Error(LogChannels.Profile, "Essence: {0}({1}) count({2}) < needed({3}) ", type, quality, count, ConstantData.EssencesToTransform);
            return false;
        }
        int lumenNeeded = quality == 0 ? ConstantData.EssenceTransformCost1 : ConstantData.EssenceTransformCost2;
        if (Lumen < lumenNeeded)
        {
            Log.Error(LogChannels.Profile, "Essence: {0}({1}) not enough lumen to transform", type, quality);
            return false;
        }
        // The essences are spent before the record is created, so a refused spend leaves no
        // transform that would later pay out for nothing.
        if (UpdateResource(PlayerResource.CreateEssence(-ConstantData.EssencesToTransform, type, quality), CurrencyAction.EssenceTransform, true) is null)
        {
            return false;
        }
        // The end is fixed at the start from the profile's current time, with the first duration
        // for quality 0 and the second for quality 1.
        _data.EssenceTransformStatus = new EssenceTransformRecord
        {
            EssenceType = type,
            TargetEssenceQuality = quality + 1,
            IsComplete = false,
            EndTime = _common.CurrentTime + (quality == 0 ? ConstantData.EssenceTransformTime1 : ConstantData.EssenceTransformTime2),
        };
        return true;
    }

    /// <summary>The once-a-second step: a running transform completes when its time has come.</summary>
    public void InternalUpdate(DateTime now)
    {
        // Only marks the result as ready; nothing is credited here. Completed records are skipped,
        // and the end moment itself already counts as reached.
        if (_data.EssenceTransformStatus is { IsComplete: false } status && now >= status.EndTime)
        {
            status.IsComplete = true;
        }
    }

    public bool InstantTransformEssence()
    {
        if (_data.EssenceTransformStatus is not { } status)
        {
            Log.Error(LogChannels.Profile, "Essence transform status null");
            return false;
        }
        if (Premium < ConstantData.InstantTransformCost)
        {
            Log.Error(LogChannels.Profile, "Instant essence transform failed: not enough premium currency");
            return false;
        }
        // Premium is paid first and the transform is marked complete only when the payment went
        // through.
        if (UpdateResource(PlayerResource.CreatePremuim(-ConstantData.InstantTransformCost), CurrencyAction.InstantEssenceTransform, true) is null)
        {
            return false;
        }
        // The essence is still collected through TakeTransformedEssence, the same way as after a
        // normal wait.
        status.IsComplete = true;
        return true;
    }

    public bool TakeTransformedEssence()
    {
        if (_data.EssenceTransformStatus is not { } status)
        {
            Log.Error(LogChannels.Profile, "Essence transform status null");
            return false;
        }
        if (!status.IsComplete)
        {
            Log.Error(LogChannels.Profile, "Essence transform not complete");
            return false;
        }
        // Credits first and clears the record after, so if the gain is refused, for example at the
        // largest count, the finished transform stays and can be taken later.
        if (UpdateResource(PlayerResource.CreateEssence(1, status.EssenceType, status.TargetEssenceQuality), CurrencyAction.EssenceTransform, true) is null)
        {
            return false;
        }
        _data.EssenceTransformStatus = null;
        return true;
    }

    /// <summary>Sells one essence of the type and quality for Lumen.</summary>
    public bool SellEssence(EssenceTypes type, int quality)
    {
        if (GetEssenceCount(type, quality) < 1)
        {
            Log.Error(LogChannels.Profile, "Cannot sell essence {0}({1}), count == 0", type, quality);
            return false;
        }
        int price = ConstantData.GetPriceForSellEssence(quality);
        // Checked before the essence is removed, because the two updates below are separate and a
        // refused Lumen gain would not bring the essence back. Subtracting avoids overflow: at a
        // price of 50, a balance up to 2147483597 passes.
        if (Lumen > int.MaxValue - price)
        {
            Log.Error(LogChannels.Profile, "Cannot sell essence {0}({1}): the Lumen balance is full", type, quality);
            return false;
        }
        UpdateResource(PlayerResource.CreateEssence(-1, type, quality), CurrencyAction.SellEssence, true);
        UpdateResource(PlayerResource.CreateLumen(price), CurrencyAction.SellEssence, true);
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Pushes Lumen, Premium, Keys and the red crystal essence to the change listener.</summary>
    public void FullUpdateUI()
    {
        if (_common.ChangeListener is not { } listener)
        {
            return;
        }
        // Sends the same value as new and old, so the listener gets the current balance without a
        // difference between them.
        listener.UpdateResource(ResourceTypes.Lumen, Lumen, Lumen);
        listener.UpdateResource(ResourceTypes.Premium, Premium, Premium);
        listener.UpdateResource(ResourceTypes.Keys, Keys, Keys);
        int red = GetEssenceCount(EssenceTypes.RedCrystals, 0);
        listener.UpdateResource(ResourceTypes.Essence, red, red);
    }

    /// <summary>The fraction of the current level already earned.</summary>
    public float CalculateExpPart()
    {
        int exp = Exp;
        int level = ConstantData.GetLevelByExp(exp);
        int a = ConstantData.GetExpByLevel(level);
        int b = ConstantData.GetExpByLevel(level + 1);
        // The cast comes before the division so that it is not an integer one: if the level starts
        // at 100 and the next at 300, 150 Exp gives 50 / 200 = 0.25.
        return (float)(exp - a) / (b - a);
    }

    /// <summary>
    /// Lets the caller tell a resource that was never stored from one stored as 0, which
    /// SafeGetResource reports alike.
    /// </summary>
    public int GetSimpleResourceStatistic(ResourceTypes type, int defaultValue) =>
        _data.SimpleResources.TryGetValue(type, out int v) ? v : defaultValue;

    public Dictionary<string, int> GetEssencesStatistic()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (EssenceRecord record in _data.Essences)
        {
            // Reads create records with count 0, so these are left out of the statistic.
            if (record.Count > 0)
            {
                // The key is the type's name followed by the quality, such as Water1. It is unique
                // as long as the list holds one record per pair.
                result[record.Type + record.Quality.ToString(System.Globalization.CultureInfo.InvariantCulture)] = record.Count;
            }
        }
        return result;
    }

    public Dictionary<string, int> GetCrystalsStatistic()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        // Levels with count 0 are included, among them the zeros added to fill gaps below a higher
        // level.
        for (int level = 0; level < _data.Crystals.Count; level++)
        {
            result[level.ToString(System.Globalization.CultureInfo.InvariantCulture)] = _data.Crystals[level];
        }
        return result;
    }

    private EssenceRecord? FindEssenceRecord(EssenceTypes type, int quality)
    {
        foreach (EssenceRecord record in _data.Essences)
        {
            if (record.Type == type && record.Quality == quality)
            {
                return record;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the stored record itself, so setting its Count changes the saved balance. A new
    /// record is appended with count 0.
    /// </summary>
    private EssenceRecord FindOrCreateEssenceRecord(EssenceTypes type, int quality)
    {
        if (quality > ConstantData.MaxEssenceQuality)
        {
            Log.Error(LogChannels.Profile, "Invalid essence quality");
        }
        if (FindEssenceRecord(type, quality) is { } found)
        {
            return found;
        }
        var created = new EssenceRecord { Type = type, Quality = quality };
        _data.Essences.Add(created);
        return created;
    }

    /// <summary>
    /// Throws on a shortage, unlike PurchaseItem, so callers need to test HaveEnoughPremium
    /// beforehand.
    /// </summary>
    private void PurchaseForPremium(int premium, ResourceTypes bought, int quantity)
    {
        premium = Math.Max(premium, 0);
        if (Premium < premium)
        {
            throw new InvalidOperationException("Not enough premium");
        }
        // Payment comes first, and a refused payment ends the purchase before anything is reported
        // or granted.
        if (UpdateResource(PlayerResource.CreatePremuim(-premium), CurrencyAction.Purchase, true) is null)
        {
            return;
        }
        _common.StatisticProvider?.ResourceBoughtEvent(ResourceTypes.Premium, premium, bought.ToString(), quantity, true);
        UpdateResource(new PlayerResource(new PlayerResourceType(bought, EssenceTypes.Water, 0, 0), quantity), CurrencyAction.Purchase, true);
    }

    private static bool Enough(int cost, int balance, out int need)
    {
        // The shortfall, which goes negative on a surplus: cost 100 with balance 70 gives 30 and
        // false, an exact match gives 0 and true, and balance 130 gives -30 and true.
        need = cost - balance;
        return need < 1;
    }
}
