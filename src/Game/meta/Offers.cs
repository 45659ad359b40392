namespace Korv;

/// <summary>
/// The condition-offer manager: offers that become ready when the player does something (reaches a
/// level, runs low on a currency, gains a card), pop up on the map after the offer cooldown and stay
/// active until they end or sell out. It does nothing until the server's offer records have switched
/// it on; until then its trigger hooks find no offer.
/// </summary>
public sealed class ContextOfferManager
{
    public const int StartingOffersActivationLevel = 3;
    public const int StartingOffersActivationMaxLevel = 10;

    /// <summary>The start offers, in the order they are activated.</summary>
    public static readonly string[] StartOfferIds = ["Box000", "Box008"];

    private const int UpdateTimeSpanInMinutes = 1;

    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileCommon _common;
    private readonly Dictionary<OfferTrigger, List<string>> _triggerPool = [];
    private PlayerProfileData? _data;
    private ActiveContextOffersStorage? _storage;
    private DateTime _nextLifetimeCheck = DateTime.MinValue;

    public ContextOfferManager(PlayerProfile profile, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(common);
        _profile = profile;
        _common = common;
    }

    /// <summary>The shop catalogue the offers are listed in; the catalogue hands itself in when it is made.</summary>
    public PremiumShop? Catalogue { get; set; }

    /// <summary>Whether the server's offer records have arrived.</summary>
    public bool Enabled { get; private set; }

    /// <summary>The offer waiting to pop up, or null.</summary>
    public OfferActivationData? ReadyForActivationOffer => _storage?.ReadyForActivationOffer;

    /// <summary>The active offers of the bound record; empty before one is bound.</summary>
    public IReadOnlyList<OfferActivationData> ActiveOffers => _storage?.ActiveContextOffers ?? [];

    private DateTime Now => _common.CurrentTime;

    /// <summary>
    /// Binds the manager to a loaded or replaced record; a ready offer may pop up at the first map
    /// check after every load, whatever cooldown was saved.
    /// </summary>
    public void SetData(PlayerProfileData profileData)
    {
        ArgumentNullException.ThrowIfNull(profileData);
        _data = profileData;
        // A record saved without the storage (or with an empty one) gets a new one.
        _storage = profileData.ActiveOffersStorage ??= new ActiveContextOffersStorage();
        _storage.ActiveContextOffers ??= [];
        profileData.ForceOfferQueue ??= [];
        profileData.NextActiveOfferTime = _common.CurrentTime;
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// Applies the server's offer records once at start-up: each registry offer whose product a
    /// record names takes the record's rules (and its item overrides) and joins the trigger pool; an
    /// offer no record names is switched off. A record id sent twice counts once, the first time.
    /// The saved ready and active offers go back into the catalogue; active ones that are off,
    /// unknown or over are taken out.
    /// </summary>
    public void SetConfig(IReadOnlyList<ContextOfferRecord?>? records)
    {
        if (records is not null)
        {
            var byId = new Dictionary<string, ContextOfferRecord>(StringComparer.Ordinal);
            foreach (ContextOfferRecord? record in records)
            {
                if (record?.Id is not { } id)
                    continue;
                if (!byId.TryAdd(id, record))
                    Log.Warning(LogChannels.Client, "Offer record {0} is sent more than once; the first one is used", id);
            }
            _triggerPool.Clear();
            foreach (ContextOfferSetting setting in SettingsStorage.ContextOfferSettings.Values)
            {
                if (setting.Product.ProductId is not { } productId || !byId.TryGetValue(productId, out ContextOfferRecord? record))
                {
                    setting.Enabled = false;
                    continue;
                }
                ApplyRecord(setting, record);
                if (setting.Trigger is null)
                    Log.Warning(LogChannels.Client, "Offer id - {0} have no triggers for activation.", setting.Id);
                else if (setting.Trigger.Type == OfferTrigger.None)
                    Log.Warning(LogChannels.Client, "Offer id - {0} trigger type is NONE.", setting.Id);
                else
                {
                    if (!_triggerPool.TryGetValue(setting.Trigger.Type, out List<string>? pool))
                        _triggerPool[setting.Trigger.Type] = pool = [];
                    pool.Add(setting.Id);
                }
            }
            Enabled = true;
        }
        if (_storage is null)
            return;
        if (_storage.ReadyForActivationOffer is { } ready)
            AddOfferToShop(ready);
        var removed = new List<string>();
        foreach (OfferActivationData offer in _storage.ActiveContextOffers)
        {
            ContextOfferSetting? setting = SettingsStorage.GetContextOfferSetting(offer.OfferId);
            if (setting is not { Enabled: true } || offer.EndTime <= Now)
                removed.Add(offer.OfferId ?? string.Empty);
            else
                AddOfferToShop(offer);
        }
        foreach (string id in removed)
            RemoveOfferFromShop(id);
    }

    private static void ApplyRecord(ContextOfferSetting setting, ContextOfferRecord record)
    {
        setting.Enabled = record.Enabled;
        setting.Group = record.Group;
        setting.ForSpenders = record.ForSpenders;
        setting.AppearLevel = record.AppearLevel;
        setting.DisappearLevel = record.DisappearLevel;
        setting.ActivateStartHour = record.ActivateStartHour;
        setting.ActivateEndHour = record.ActivateEndHour;
        setting.BuyCount = record.BuyCount;
        setting.Repeatable = record.Repeatable;
        setting.Rebuyable = record.Rebuyable;
        setting.ForHud = record.ForHud;
        setting.DurationInHours = record.DurationInHours;
        setting.Trigger = record.Trigger;
        setting.HudIconId = record.HudIconId;
        if (record.ItemSetting is not { } overrides || setting.Product.OfferSetting is not { } item)
            return;
        if (overrides.Loot is { Count: > 0 } loot)
        {
            if (loot.FirstOrDefault(id => string.IsNullOrEmpty(id) || !SettingsStorage.DoesLootExist(id)) is { } unknown
                || loot.Any(string.IsNullOrEmpty))
            {
                Log.Error(LogChannels.Client, "Offer {0}: the server's loot names an unknown loot table '{1}'; the offer keeps its own loot",
                    setting.Id, loot.FirstOrDefault(id => string.IsNullOrEmpty(id) || !SettingsStorage.DoesLootExist(id)));
            }
            else if (item.Loot is { Length: > 0 })
            {
                item.Loot[0] = [.. loot];
            }
            else
            {
                item.Loot = [[.. loot]];
            }
        }
        if (!string.IsNullOrEmpty(overrides.Title)) item.TitleKey = overrides.Title;
        if (!string.IsNullOrEmpty(overrides.Description)) item.Description = overrides.Description;
        if (!string.IsNullOrEmpty(overrides.Caption)) item.Caption = overrides.Caption;
        if (!string.IsNullOrEmpty(overrides.IconName)) item.IconName = overrides.IconName;
        if (overrides.Preview != OfferPreviewMode.None) item.Preview = overrides.Preview;
        item.ForFbShare = overrides.ForFbShare;
        if (!string.IsNullOrEmpty(overrides.BannerId)) item.BannerId = overrides.BannerId;
    }

    /// <summary>
    /// The once-a-second tick; nothing runs while the manager is not enabled. The server's forced
    /// offers are taken every tick; once a minute the HUD offer's timer is refreshed and expired
    /// offers leave the active list.
    /// </summary>
    public void InternalUpdate(DateTime currentTime)
    {
        if (!Enabled || _storage is null)
            return;
        ActivateForceOffers();
        if (_nextLifetimeCheck > currentTime)
            return;
        _nextLifetimeCheck = currentTime.AddMinutes(UpdateTimeSpanInMinutes);
        UpdateActiveOffersLifetime(currentTime);
    }

    private void UpdateActiveOffersLifetime(DateTime now)
    {
        if (_storage is null)
            return;
        var expired = new List<string>();
        foreach (OfferActivationData offer in _storage.ActiveContextOffers)
        {
            if (offer.ForHud)
                _common.ChangeListener?.UpdateHudOfferTimer(offer.EndTime - now);
            if (offer.EndTime < now)
                expired.Add(offer.OfferId ?? string.Empty);
        }
        if (expired.Count == 0)
            return;
        foreach (string id in expired)
            RemoveOfferFromShop(id);
        _common.SaveLocalDeferred();
        _common.ChangeListener?.UpdateShop();
        _common.ChangeListener?.UpdateHudOfferButton();
        _common.ChangeListener?.UpdateNewOffersNotification();
    }

    /// <summary>
    /// The server's forced offers, by store product id in queue order: each one found becomes the
    /// ready offer and an active one at once (replacing an active entry of the same offer), whatever
    /// the count, HUD, level and spender rules say; found or not, its entry leaves the queue. Empty
    /// entries stay. Nothing happens before the server's offer records have arrived.
    /// </summary>
    public void ActivateForceOffers()
    {
        if (!Enabled || _data is not { ForceOfferQueue.Count: > 0 } data || _storage is null)
            return;
        var done = new List<string>();
        foreach (string? productId in data.ForceOfferQueue)
        {
            if (productId is null)
                continue;
            if (SettingsStorage.GetContextOfferSettingOrNullByProductId(productId) is { } setting)
            {
                OfferActivationData offer = NewActivation(setting);
                offer.ForceOffer = true;
                _storage.ReadyForActivationOffer = offer;
                int same = _storage.ActiveContextOffers.FindIndex(o => o.OfferId == offer.OfferId);
                if (same >= 0)
                    _storage.ActiveContextOffers.RemoveAt(same);
                _storage.ActiveContextOffers.Add(offer);
                AddOfferToShop(offer);
            }
            else
            {
                Log.Warning(LogChannels.Client, "Forced offer {0} names no configured offer; it is dropped", productId);
            }
            done.Add(productId);
        }
        if (done.Count == 0)
            return;
        foreach (string productId in done)
            data.ForceOfferQueue.Remove(productId);
        _common.ChangeListener?.UpdateHudOfferButton();
        _common.SaveLocalDeferred();
    }

    private OfferActivationData NewActivation(ContextOfferSetting setting) => new()
    {
        OfferId = setting.Id,
        ForHud = setting.ForHud,
        BuyCount = setting.BuyCount,
        EndTime = Now.AddHours(setting.DurationInHours),
        NewOfferInShop = true,
    };

    /// <summary>
    /// Makes the offer the ready one when there is room among the active offers, no HUD offer is
    /// active for a HUD offer, the player's level lies in its window and the player's spender group
    /// is one of its own. The ready offer it replaces leaves the catalogue.
    /// </summary>
    private bool TrySetOfferReadyToActivation(ContextOfferSetting setting)
    {
        if (_storage is null)
            return false;
        if (_storage.ActiveContextOffers.Count >= ConstantData.OfferConfig.ContextOffersMaxCount)
            return false;
        if (setting.ForHud && _storage.ActiveContextOffers.Any(o => o.ForHud))
            return false;
        int level = _common.Level;
        if ((setting.AppearLevel != 0 && level < setting.AppearLevel) || (setting.DisappearLevel != 0 && level >= setting.DisappearLevel))
            return false;
        if (setting.ForSpenders is null || !setting.ForSpenders.Contains(_profile.GetSpenderGroup()))
            return false;
        if (_storage.ReadyForActivationOffer is { OfferId: { } previous } && !IsActive(previous))
            Catalogue?.RemoveOffer(previous);
        OfferActivationData offer = NewActivation(setting);
        _storage.ReadyForActivationOffer = offer;
        AddOfferToShop(offer);
        _common.SaveLocalDeferred();
        return true;
    }

    private bool IsActive(string offerId) => _storage?.ActiveContextOffers.Any(o => o.OfferId == offerId) == true;

    /// <summary>
    /// The pop-up turns the ready offer into an active one with a fresh end time and starts the
    /// offer cooldown. An offer whose setting or catalogue item is missing stays ready, and an
    /// active entry of the same offer stays as it was.
    /// </summary>
    public void AddOfferToActive(OfferActivationData? offerForActivation)
    {
        if (offerForActivation is null || _storage is null)
            return;
        if (offerForActivation.ForHud)
            _common.ChangeListener?.UpdateHudOfferTimer(offerForActivation.EndTime - Now);
        ContextOfferSetting? setting = SettingsStorage.GetContextOfferSetting(offerForActivation.OfferId);
        if (setting is null)
        {
            Log.Error(LogChannels.Client, "Offer time settings not set. Offer id-{0}", offerForActivation.OfferId);
            return;
        }
        PremiumShopItem? item = Catalogue?.GetPremiumShopItemByOfferId(offerForActivation.OfferId);
        if (item is null)
        {
            Log.Error(LogChannels.Client, "Premium shop item time settings not set. Offer id-{0}", offerForActivation.OfferId);
            return;
        }
        int same = _storage.ActiveContextOffers.FindIndex(o => o.OfferId == offerForActivation.OfferId);
        if (same >= 0)
            _storage.ActiveContextOffers.RemoveAt(same);
        OfferActivationData copy = Zovev.CloneObject(offerForActivation)!;
        copy.EndTime = Now.AddHours(setting.DurationInHours);
        item.Limits = new PremiumShopLimits { TimeLimitEnabled = true, TimeLimitRibbon = true, StartTime = Now, EndTime = copy.EndTime };
        _storage.ActiveContextOffers.Add(copy);
        _storage.ReadyForActivationOffer = null;
        _profile.UpdateNextActiveOfferTime(ConstantData.OfferConfig.BaseCooldownMinutes);
        _common.ChangeListener?.UpdateHudOfferButton();
        UpdateActiveOffersLifetime(Now);
        _common.ChangeListener?.UpdateNewOffersNotification();
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The two start offers for new players, whatever the offer rules say; the ready offer and the
    /// cooldown stay as they are.
    /// </summary>
    public void ActivateStartOffers()
    {
        if (_storage is null)
            return;
        foreach (string id in StartOfferIds)
        {
            if (SettingsStorage.GetContextOfferSetting(id) is not { } setting)
                continue;
            OfferActivationData offer = NewActivation(setting);
            AddOfferToShop(offer);
            if (offer.ForHud)
                _common.ChangeListener?.UpdateHudOfferTimer(offer.EndTime - Now);
            int same = _storage.ActiveContextOffers.FindIndex(o => o.OfferId == id);
            if (same >= 0)
                _storage.ActiveContextOffers.RemoveAt(same);
            _storage.ActiveContextOffers.Add(Zovev.CloneObject(offer)!);
            _common.ChangeListener?.UpdateHudOfferButton();
            _common.ChangeListener?.UpdateNewOffersNotification();
        }
        _common.Registry.SetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, 1);
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// Counts a purchase of an active offer: a sold-out offer leaves the active list and the
    /// catalogue; the after-purchase cooldown starts and offers triggered by this one's purchase may
    /// become ready.
    /// </summary>
    public void ProcessOfferBuy(OfferActivationData? data)
    {
        if (data is null)
            return;
        data.BoughtCount++;
        if (data.BuyCount != 0 && data.BoughtCount >= data.BuyCount)
            RemoveOfferFromShop(data.OfferId ?? string.Empty);
        _profile.UpdateNextActiveOfferTime(ConstantData.OfferConfig.AfterBuyCooldownMinutes);
        ProcessOfferActivation(data.OfferId);
        _common.SaveLocalDeferred();
        _common.ChangeListener?.UpdateHudOfferButton();
    }

    /// <summary>Lists a copy of the offer's product in the catalogue, limited to the offer's time.</summary>
    private void AddOfferToShop(OfferActivationData data)
    {
        if (Catalogue is null || SettingsStorage.GetContextOfferSetting(data.OfferId) is not { } setting)
            return;
        if (Zovev.CloneObject(setting.Product) is not { } copy)
            return;
        copy.Limits = new PremiumShopLimits { TimeLimitEnabled = true, TimeLimitRibbon = true, StartTime = Now, EndTime = data.EndTime };
        Catalogue.AddOffer(setting.Id, copy);
    }

    /// <summary>Takes the first active offer of that id out of the active list and the catalogue; nothing when none is active.</summary>
    private void RemoveOfferFromShop(string offerId)
    {
        if (_storage is null)
            return;
        int index = _storage.ActiveContextOffers.FindIndex(o => o.OfferId == offerId);
        if (index < 0)
            return;
        _storage.ActiveContextOffers.RemoveAt(index);
        Catalogue?.RemoveOffer(offerId);
    }

    /// <summary>Empties the ready slot.</summary>
    public void ForceClearReadyForActivationOffer()
    {
        if (_storage is not null)
            _storage.ReadyForActivationOffer = null;
    }

    /// <summary>The number of active offers the shop has not shown yet.</summary>
    public int GetNewOffersCount() => ActiveOffers.Count(o => o.NewOfferInShop);

    public void MarkAllOffersAsNotNew()
    {
        foreach (OfferActivationData offer in ActiveOffers)
            offer.NewOfferInShop = false;
        _common.SaveLocalDeferred();
    }

    /// <summary>The active map HUD offer, or null.</summary>
    public OfferActivationData? GetActiveHudOffer() => ActiveOffers.FirstOrDefault(o => o.ForHud);

    /// <summary>Whether a HUD offer is active, with its icon (empty when none).</summary>
    public bool HasActiveHudOffer(out string iconId)
    {
        OfferActivationData? offer = GetActiveHudOffer();
        iconId = SettingsStorage.GetContextOfferSetting(offer?.OfferId)?.HudIconId ?? string.Empty;
        return offer is not null;
    }

    /// <summary>The first active offer whose product has that store product id, or null.</summary>
    public OfferActivationData? GetOfferActivationDataByProductId(string? productId) =>
        ActiveOffers.FirstOrDefault(o => SettingsStorage.GetContextOfferSetting(o.OfferId)?.Product.ProductId == productId);

    // ----- trigger hooks -----

    /// <summary>The enabled offers of the trigger's pool, in registry order.</summary>
    private IEnumerable<ContextOfferSetting> Pool(OfferTrigger trigger)
    {
        if (!_triggerPool.TryGetValue(trigger, out List<string>? ids))
            yield break;
        foreach (string id in ids)
        {
            if (SettingsStorage.GetContextOfferSetting(id) is { Enabled: true, Trigger: not null } setting)
                yield return setting;
        }
    }

    /// <summary>Tries the first offer that matches; later matches are not tried.</summary>
    private void TryFirst(OfferTrigger trigger, Func<OfferTriggerData, bool> matches)
    {
        if (Pool(trigger).FirstOrDefault(s => matches(s.Trigger!)) is { } first)
            TrySetOfferReadyToActivation(first);
    }

    /// <summary>Tries every offer that matches, in pool order; the last that becomes ready stays.</summary>
    private void TryEvery(OfferTrigger trigger, Func<OfferTriggerData, bool> matches)
    {
        foreach (ContextOfferSetting setting in Pool(trigger).Where(s => matches(s.Trigger!)).ToList())
            TrySetOfferReadyToActivation(setting);
    }

    /// <summary>
    /// A balance fell: the first offer whose threshold is at or above the new balance and whose
    /// parameter names the same resource (and, for an essence, the same essence) is tried.
    /// </summary>
    public void ProcessResourcesDecreased(int newAmount, ResourceTypes type, EssenceTypes essenceType) =>
        TryFirst(OfferTrigger.CurrencyAmount, t => t.IntParam >= newAmount
            && ContextOfferParamParser.GetPlayerResourceTypeOrNull(t.StrParam) is { } kind
            && kind.Type == type && (type != ResourceTypes.Essence || kind.EssenceType == essenceType));

    public void ProcessLevelUp(int level) => TryFirst(OfferTrigger.ReachPlayerLevel, t => t.IntParam == level);

    public void ProcessAddedNewCard(ICardInstance card)
    {
        if (card?.CardType?.Id is not { } typeId)
            return;
        TryEvery(OfferTrigger.GetCard, t => ContextOfferParamParser.GetTriggerCardIdsOrNull(t.StrParam)?.Contains(typeId) == true);
    }

    public void ProcessTeaserTowerFind(string? towerId)
    {
        if (string.IsNullOrEmpty(towerId))
            return;
        TryFirst(OfferTrigger.TeaserTower, t => t.StrParam == towerId);
    }

    /// <summary>Of the roll offers reached, the one with the highest count is tried (the earliest on a tie).</summary>
    public void ProcessProgressInRollAction(int rollCount)
    {
        ContextOfferSetting? best = null;
        foreach (ContextOfferSetting setting in Pool(OfferTrigger.CompleteRoll))
        {
            if (setting.Trigger!.IntParam <= rollCount && (best is null || setting.Trigger.IntParam > best.Trigger!.IntParam))
                best = setting;
        }
        if (best is not null)
            TrySetOfferReadyToActivation(best);
    }

    /// <summary>The purchase of an offer may make ready the offer that waits for it.</summary>
    public void ProcessOfferActivation(string? offerId)
    {
        if (SettingsStorage.GetContextOfferSetting(offerId) is not { } bought)
            return;
        TryFirst(OfferTrigger.OfferActivation, t => t.StrParam == bought.Product.ProductId);
    }

    public void ProcessChangeLeague(League toLeague) => TryFirst(OfferTrigger.ChangeLeague, t => t.StrParam == toLeague.ToString());

    public void ProcessCastleStaminaDecreased(int castleLevel) =>
        TryEvery(OfferTrigger.CastleStaminaDecrease, t => t.IntParam <= castleLevel && castleLevel <= t.IntParam2);

    public void ProcessCastleLevelUp(int toLevel) => TryFirst(OfferTrigger.ReachCastleLevel, t => t.IntParam == toLevel);

    // These hooks are called by the game and have no behaviour of their own.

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

/// <summary>Reads the text parameters of offer triggers.</summary>
public static class ContextOfferParamParser
{
    public const int ResourceTypeIndex = 0;
    public const int EssenceTypeIndex = 1;
    public const char ResourceParamSeparator = ':';
    public const char TowerParamSeparator = ',';

    /// <summary>The card type ids of a list separated by commas, blanks removed (empty pieces match no card); null for none.</summary>
    public static string[]? GetTriggerCardIdsOrNull(string? param) =>
        string.IsNullOrEmpty(param) ? null : param.Replace(" ", "", StringComparison.Ordinal).Split(TowerParamSeparator);

    /// <summary>A resource name, optionally a colon and an essence name (Fire when absent); null when either names no value.</summary>
    public static PlayerResourceType? GetPlayerResourceTypeOrNull(string? param)
    {
        if (string.IsNullOrEmpty(param))
            return null;
        string[] parts = param.Split(ResourceParamSeparator);
        if (!TryName(parts[ResourceTypeIndex], out ResourceTypes type))
            return null;
        EssenceTypes essence = EssenceTypes.Fire;
        if (parts.Length > EssenceTypeIndex && !TryName(parts[EssenceTypeIndex], out essence))
            return null;
        return new PlayerResourceType(type, essence, 0, 0);
    }

    private static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value) && !text.Contains(',', StringComparison.Ordinal)
        && !char.IsWhiteSpace(text.FirstOrDefault()) && !char.IsWhiteSpace(text.LastOrDefault());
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

/// <summary>
/// The daily and weekly time offers: their saved states in the profile record (purchases left, seen
/// or not), listed in the shop catalogue, and the expiry of the current periods, which come from
/// the server. Once a period has ended the shop's offer panel asks for fresh offers.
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

    /// <summary>The shop catalogue the offers are listed in; the catalogue hands itself in when it is made.</summary>
    public PremiumShop? Catalogue { get; set; }

    public DateTime DailyExpirationTime { get; private set; } = DateTime.MinValue;

    public DateTime WeeklyExpirationTime { get; private set; } = DateTime.MinValue;

    /// <summary>Requests for fresh offers this run may still make.</summary>
    public int OfferUpdateLimitLeft => _offerUpdateLimit;

    /// <summary>A request for fresh offers is outstanding.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Server records have been applied.</summary>
    public bool Enabled { get; private set; }

    public bool IsDailyExpired => _profile.IsCurrentTimeValid && _common.CurrentTime > DailyExpirationTime;

    public bool IsWeeklyExpired => _profile.IsCurrentTimeValid && _common.CurrentTime > WeeklyExpirationTime;

    /// <summary>The saved states, by offer id.</summary>
    public IReadOnlyDictionary<string, TimeOfferState> States =>
        _data?.TimeOffers ?? (IReadOnlyDictionary<string, TimeOfferState>)new Dictionary<string, TimeOfferState>();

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

    /// <summary>
    /// Applies the server's time offers (at start-up and with every fresh answer): the saved states
    /// are brought in step with the current period ends and the records, and each state's offer is
    /// listed in the catalogue again.
    /// </summary>
    public void SetServerRecords(IReadOnlyList<TimeOfferRecord?>? serverRecords)
    {
        Catalogue?.ClearTimeOffers();
        Synchronise(ConstantData.OfferConfig.TimeOfferSettings, serverRecords);
        if (_data is not null && Catalogue is not null)
        {
            foreach ((string id, TimeOfferState state) in _data.TimeOffers)
            {
                if (SettingsStorage.GetContextOfferSetting(state.OfferId ?? id) is not { } setting)
                    continue;
                if (Zovev.CloneObject(setting.Product) is { } copy)
                    Catalogue.AddTimeOffer(id, copy);
            }
        }
        _common.ChangeListener?.UpdateShop();
        Enabled = true;
    }

    private void Synchronise(TimeOfferSettings? settings, IReadOnlyList<TimeOfferRecord?>? records)
    {
        _offerUpdateLimit--;
        Waiting = false;
        if (settings is null || _data is not { } data)
            return;
        bool operatorChanged = data.OperatorTimeOffersEditTime != settings.OperatorEditTime;
        data.OperatorTimeOffersEditTime = settings.OperatorEditTime;
        DailyExpirationTime = settings.DailyOffersEndTime;
        WeeklyExpirationTime = settings.WeeklyOffersEndTime;
        bool clearDaily = data.DailyTimeOffersRefreshTime != DailyExpirationTime || operatorChanged;
        data.DailyTimeOffersRefreshTime = DailyExpirationTime;
        bool clearWeekly = data.WeeklyTimeOffersRefreshTime != WeeklyExpirationTime || operatorChanged;
        data.WeeklyTimeOffersRefreshTime = WeeklyExpirationTime;
        foreach (var (id, state) in data.TimeOffers.ToList())
        {
            if ((clearDaily && state.Category == TimeOfferCategory.Daily) || (clearWeekly && state.Category == TimeOfferCategory.Weekly))
                data.TimeOffers.Remove(id);
        }
        if (records is null)
            return;
        var byProduct = new Dictionary<string, TimeOfferRecord>(StringComparer.Ordinal);
        foreach (TimeOfferRecord? record in records)
        {
            if (record?.ProductId is { } product)
                byProduct[product] = record;
        }
        foreach (ContextOfferSetting setting in SettingsStorage.ContextOfferSettings.Values)
        {
            if (setting.Product.ProductId is not { } product || !byProduct.TryGetValue(product, out TimeOfferRecord? record)
                || data.TimeOffers.ContainsKey(setting.Id))
                continue;
            data.TimeOffers[setting.Id] = new TimeOfferState
            {
                OfferId = setting.Id,
                Category = record.Category,
                MaxBuyCount = record.BuyCountLimit,
                BuyCountLeft = record.BuyCountLimit,
            };
        }
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The offer panel shows a category: its states count as seen; then, when a period has ended and
    /// no request is outstanding, fresh offers are asked for (at most three times a run).
    /// </summary>
    public void Shown(TimeOfferCategory shownCategory)
    {
        if (_data is not null)
        {
            bool changed = false;
            foreach (TimeOfferState state in _data.TimeOffers.Values)
            {
                if (state.Category == shownCategory && !state.WasSeen)
                {
                    state.WasSeen = true;
                    changed = true;
                }
            }
            if (changed)
            {
                _common.SaveLocalDeferred();
                _common.ChangeListener?.UpdateShop();
            }
        }
        if (!Waiting && (IsDailyExpired || IsWeeklyExpired) && _offerUpdateLimit > 0)
        {
            Waiting = true;
            Log.Info(LogChannels.Profile, "Time offers expired. Asking for fresh ones.");
            if (Catalogue is null)
                RequestFailed();
            else
                Catalogue.UpdateTimeOffersSettings();
        }
    }

    /// <summary>A request for fresh offers failed or could not be sent: the next opening of the panel may ask again.</summary>
    public void RequestFailed() => Waiting = false;

    /// <summary>Counts a purchase of a time offer; the purchases left never go below 0.</summary>
    public void AfterBuy(TimeOfferState? state)
    {
        if (state is null || state.BuyCountLeft <= 0)
            return;
        state.BuyCountLeft--;
        _common.SaveLocalDeferred();
    }

    /// <summary>Why a time offer may not be bought now, or null: its period has ended or no purchase is left.</summary>
    public string? BuyFault(TimeOfferState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.BuyCountLeft < 1)
            return "no purchase of it is left";
        bool ended = state.Category switch
        {
            TimeOfferCategory.Daily => IsDailyExpired,
            TimeOfferCategory.Weekly => IsWeeklyExpired,
            _ => false,
        };
        return ended ? "its period has ended" : null;
    }

    /// <summary>The saved state of an offer id, or null.</summary>
    public TimeOfferState? GetOfferState(string id) =>
        _data is not null && _data.TimeOffers.TryGetValue(id, out TimeOfferState? state) ? state : null;

    /// <summary>The first saved state whose offer's product has that store product id, or null.</summary>
    public TimeOfferState? GetOfferStateByProduct(string? productId) =>
        _data?.TimeOffers.Values.FirstOrDefault(s => SettingsStorage.GetContextOfferSetting(s.OfferId)?.Product.ProductId == productId);

    /// <summary>The number of saved states of the category the shop has not shown.</summary>
    public int NewCount(TimeOfferCategory category) => _data?.TimeOffers.Values.Count(s => s.Category == category && !s.WasSeen) ?? 0;

    /// <summary>The number of saved states of every category the shop has not shown.</summary>
    public int NewCount() => _data?.TimeOffers.Values.Count(s => !s.WasSeen) ?? 0;
}
