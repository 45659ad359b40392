using OstrelLog;

namespace Korv;

/// <summary>The zone event's point: its level and difficulty are plain stored values, never saved.</summary>
public sealed class ZoneGMEventPointState : MapPointState
{
    public override MapLevel? MapLevel { get; set; }

    public override int BattleDifficulty { get; set; }

    public override SessionMode SessionMode => SessionMode.ZoneEvent;
}

/// <summary>The zone events among the held timed events.</summary>
public interface IZoneGMEventManager
{
    /// <summary>The first held zone event whose level window holds the player's level; null otherwise.</summary>
    ZoneGMEvent? GetActive();

    /// <summary>The event point's state for a point name, or null.</summary>
    MapPointState? GetPoint(string id);

    void InvalidatePointCache();

    /// <summary>Applies a finished zone-event battle: a win may raise the point level and sets the day's rating.</summary>
    void ProcessSessionReport(SessionProgress progress, SessionEndReport report);

    /// <summary>Takes one stamina of the zone event; false when it has none left.</summary>
    bool DecreaseStamina(ZoneGMEvent zoneEvent);

    /// <summary>Fills the stamina after a paid refill and counts the refill.</summary>
    void RefillStamina(ZoneGMEvent zoneEvent);

    /// <summary>
    /// A paid refill: the premium price is taken, the stamina filled and the refill counted and
    /// reported; a price below 1 is never sold, and a spend that fails changes nothing.
    /// </summary>
    bool BuyStamina(ZoneGMEvent zoneEvent, int price);

    /// <summary>Stores whether the booster shop's drops are doubled for the event.</summary>
    void SetDoubleBoosterDrop(ZoneGMEvent zoneEvent, bool value);
}

/// <summary>The timed events the server sends and the player's progress in them.</summary>
public interface IGMEventManager
{
    DateTime BeginnersEventEndTime { get; }

    IRollGMEventManager Rolls { get; }

    IZoneGMEventManager Zones { get; }

    void InvalidateCache();

    BaseGMEvent? FindEvent(Func<BaseGMEvent, bool> predicate);

    T? GetEventById<T>(int eventId) where T : BaseGMEvent;

    IEnumerable<T> GetEvents<T>() where T : BaseGMEvent;

    /// <summary>The player's progress in a held event; null, with an error line, when there is none.</summary>
    GMEventProgression? GetProgression(BaseGMEvent gmEvent);

    int GetZoneEventRating();

    void SetZoneEventRating(int rating);

    void ResetEventDailyRatingCache();

    void CommitProgressionChanges(BaseGMEvent? gmEvent);

    /// <summary>Adds earned currency to the event; false, changing nothing, past the drop due when <paramref name="useDropDue"/>.</summary>
    bool AcquireCurrency(BaseGMEvent gmEvent, int value, string source, bool useDropDue);

    /// <summary>Hands the roll event's count of draws to the personal offers waiting for a number of rolls.</summary>
    void ProcessRollForActivateOffer(RollGMEvent? rollEvent);

    void TextEventSetRead(TextGMEvent textEvent);

    bool TextEventGetRead(TextGMEvent textEvent);
}

/// <summary>
/// The zone events' manager: the active zone event, its point, its stamina, and the daily push of
/// the rating after which the stamina refills and a high point level is cut back.
/// </summary>
public sealed class ZoneGMEventManager : IZoneGMEventManager
{
    private const float DefaultUpdateTimeout = 10f;

    /// <summary>Stamina a starting boost adds and an ending one takes away.</summary>
    public const int BoostStaminaChange = 5;

    private readonly GMEventManager _manager;
    private ZoneGMEventPointState? _cachedPoint;
    private float _updateTimeout;
    private bool _pushWaiting;
    private bool _refillInProgress;

    public ZoneGMEventManager(GMEventManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>
    /// The server call that pushes the day's rating: the rating, the profile time and the answer's
    /// callback (true when taken). Without one the push waits.
    /// </summary>
    public Action<int, DateTime, Action<bool>>? RatingPush { get; set; }

    /// <summary>Whether a rating push waits for its answer.</summary>
    public bool IsPushWaiting => _pushWaiting;

    /// <summary>Called when the slot shop of the zone event is to draw new content for a fresh progress.</summary>
    public Action<ZoneGMEvent>? ShopRefresh { get; set; }

    public ZoneGMEvent? GetActive()
    {
        if (_manager.FindEvent(e => e is ZoneGMEvent) is ZoneGMEvent zone && zone.FitsLevel(_manager.PlayerLevel))
        {
            return zone;
        }
        return null;
    }

    public MapPointState? GetPoint(string id)
    {
        ZoneGMEvent? active = GetActive();
        if (active is null)
        {
            if (_cachedPoint is not null)
            {
                Log.Warning(LogChannels.Client, "ZoneEvent finished, returning cached point state...");
            }
            return _cachedPoint;
        }
        if (id != active.SessionMapName)
        {
            return null;
        }
        return _cachedPoint ??= NewPoint(active, id);
    }

    /// <summary>
    /// The event point at the player's point level, its level generated for the day (the generator
    /// seeded with the day of the month), the event's creep substitutes in its waves. A level that
    /// cannot be generated is logged and leaves the point without one.
    /// </summary>
    private ZoneGMEventPointState NewPoint(ZoneGMEvent zoneEvent, string id)
    {
        int difficulty = ZoneGMEventsExt.GetPointDifficulty(_manager.GetProgression(zoneEvent.EventId));
        var point = new ZoneGMEventPointState
        {
            PointName = id,
            BattleDifficulty = difficulty,
            CachedInfo = new MapPointInfo { Name = id, LevelName = id },
        };
        var random = new Random(_manager.Now.Day);
        try
        {
            MapLevel level = MapLevelGenerator.GenerateMapLevel(point, _manager.Profile, SessionMode.ZoneEvent, random);
            point.BattleDifficulty = difficulty;
            if (level.BaseSpawnSettings is { } generated)
            {
                level.SpawnSettings = MapLevelGenerator.GenerateSpawnSettings(generated, SessionMode.ZoneEvent, DifficultyMode.None, null, difficulty, random, true, 0, 0);
                InjectCreeps(zoneEvent, level.SpawnSettings);
            }
            point.MapLevel = level;
        }
        catch (MapLevelGenerationException e)
        {
            Log.Error(LogChannels.Generator, "The zone event's point {0} has no level: {1}", id, e.Message);
        }
        return point;
    }

    /// <summary>Puts the event's substitutes in place of the creeps they replace, in every wave.</summary>
    public static void InjectCreeps(ZoneGMEvent zoneEvent, SpawnSettings? spawn)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (zoneEvent.RequiredCreeps is not { Count: > 0 } || spawn?.Waves is not { } waves)
        {
            return;
        }
        foreach (SpawnWaves wave in waves)
        {
            foreach (WaveSettings entry in wave.settings ?? [])
            {
                if (ZoneGMEventsExt.GetCreepSubstitute(zoneEvent, entry.EntityName) is { } substitute)
                {
                    entry.EntityName = substitute;
                }
            }
        }
    }

    public void InvalidatePointCache() => _cachedPoint = null;

    /// <summary>
    /// Sets up a fresh progress: the start level (never below 1, so a set-up progress is recognised
    /// and not set up again), full stamina, today's refill base and one entry in each array; then
    /// the slot shop draws anew and the day's rating starts at 0.
    /// </summary>
    public void ValidateProgression(ZoneGMEvent zoneEvent, GMEventProgression progression)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        ArgumentNullException.ThrowIfNull(progression);
        if (progression.Counter > 0 && progression.IntParams.Length == 1 && progression.BoolParams.Length == 1)
        {
            return;
        }
        progression.Counter = Math.Max(1, _manager.ZoneStartLevel());
        progression.CounterEx = ZoneGMEventsExt.GetStaminaMax(zoneEvent);
        progression.AdWatchTimeStamp = ZoneGMEventsExt.RefillBase(zoneEvent, _manager.Now);
        progression.NormalizeIntParams(1);
        progression.NormalizeBoolParams(1);
        ShopRefresh?.Invoke(zoneEvent);
        _manager.ResetEventDailyRatingCache();
        _manager.CommitProgressionChanges(zoneEvent);
    }

    /// <summary>Takes one stamina (the progress's <c>CounterEx</c>) and commits; false, changing nothing, when none is left or the event has no progress.</summary>
    public bool DecreaseStamina(ZoneGMEvent zoneEvent)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (_manager.GetProgression(zoneEvent.EventId) is not { } progression || progression.CounterEx <= 0)
        {
            return false;
        }
        progression.CounterEx--;
        _manager.Statistics?.GMEventsZoneStaminaEvent(zoneEvent, ZoneGMEventsExt.StatStaminaSpend, 0);
        _manager.CommitProgressionChanges(zoneEvent);
        return true;
    }

    public void RefillStamina(ZoneGMEvent zoneEvent)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (_manager.GetProgression(zoneEvent.EventId) is not { IntParams.Length: > 0 } progression)
        {
            return;
        }
        progression.CounterEx = ZoneGMEventsExt.GetStaminaMax(zoneEvent);
        progression.IntParams[0]++;
        _manager.CommitProgressionChanges(zoneEvent);
    }

    public bool BuyStamina(ZoneGMEvent zoneEvent, int price)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (price < 1 || _manager.Profile.Resources is not { } resources
            || !resources.PurchaseItem(ResourceTypes.Premium, price, CurrencyAction.ZoneEventBuyStamina))
        {
            return false;
        }
        RefillStamina(zoneEvent);
        _manager.Statistics?.GMEventsZoneStaminaEvent(zoneEvent, ZoneGMEventsExt.StatStaminaPaidRefill, price);
        return true;
    }

    public void SetDoubleBoosterDrop(ZoneGMEvent zoneEvent, bool value)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (_manager.GetProgression(zoneEvent.EventId) is not { BoolParams.Length: > 0 } progression)
        {
            return;
        }
        progression.BoolParams[0] = value;
        _manager.CommitProgressionChanges(zoneEvent);
    }

    /// <summary>
    /// A finished battle of the active event: a win with a challenge of 11 or more raises the point
    /// level by the table's gain, and sets the day's rating to the level reached.
    /// </summary>
    public void ProcessSessionReport(SessionProgress progress, SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(report);
        if (GetActive() is not { } zoneEvent || _manager.GetProgression(zoneEvent.EventId) is not { } progression)
        {
            return;
        }
        if (report.Result == SessionResult.Win)
        {
            int gain = progress.ChallengeNumber > 0 ? ZoneGMEventsExt.GetPointSessionProgress(progress.ChallengeNumber) : 0;
            if (gain > 0)
            {
                progression.Counter = Math.Max(1, progression.Counter + gain);
                if (_cachedPoint is not null) _cachedPoint.BattleDifficulty = progression.Counter;
                _manager.CommitProgressionChanges(zoneEvent);
            }
            _manager.SetZoneEventRating(progression.Counter);
        }
        _manager.Statistics?.GMEventsZoneBattleResultEvent(zoneEvent, progress);
    }

    /// <summary>The boost's start adds five stamina, its end takes five, kept within the new maximum.</summary>
    public void OnBoostChange(bool active)
    {
        if (GetActive() is not { } zoneEvent || _manager.GetProgression(zoneEvent.EventId) is not { } progression)
        {
            return;
        }
        int max = ConstantData.BoostEventStaminaValue(zoneEvent.MaxStamina, active).Total;
        progression.CounterEx = Math.Clamp(progression.CounterEx + (active ? BoostStaminaChange : -BoostStaminaChange), 0, Math.Max(0, max));
        _manager.CommitProgressionChanges(zoneEvent);
    }

    /// <summary>
    /// The per-frame tick: every ten seconds, once a day has passed since the refill base, the day's
    /// rating is pushed; a taken push refills the stamina and cuts the level, a refused one is tried
    /// again at the next check.
    /// </summary>
    public void Update(float deltaTime)
    {
        _updateTimeout -= deltaTime;
        if (_updateTimeout > 0f)
        {
            return;
        }
        _updateTimeout = DefaultUpdateTimeout;
        if (GetActive() is not { } zoneEvent || _manager.GetProgression(zoneEvent.EventId) is not { } progression || !_manager.HasClock)
        {
            return;
        }
        if (_manager.Now < progression.AdWatchTimeStamp.AddDays(1) || _refillInProgress || _pushWaiting || RatingPush is not { } push)
        {
            return;
        }
        _refillInProgress = true;
        _pushWaiting = true;
        push(_manager.GetZoneEventRating(), _manager.Now, OnRatingPushed);
    }

    private void OnRatingPushed(bool success)
    {
        _pushWaiting = false;
        _refillInProgress = false;
        if (!success || GetActive() is not { } zoneEvent || _manager.GetProgression(zoneEvent.EventId) is not { } progression)
        {
            return;
        }
        _manager.ResetEventDailyRatingCache();
        progression.Counter = ZoneGMEventsExt.GetDecreasedPointLevel(progression.Counter);
        progression.CounterEx = ZoneGMEventsExt.GetStaminaMax(zoneEvent);
        progression.AdWatchTimeStamp = ZoneGMEventsExt.RefillBase(zoneEvent, _manager.Now);
        if (progression.IntParams.Length > 0) progression.IntParams[0] = 0;
        _manager.Statistics?.GMEventsZoneStaminaEvent(zoneEvent, ZoneGMEventsExt.StatStaminaDailyRefill, 0);
        _manager.ChangeListener?.UpdateZoneEventPointLevel(progression.Counter);
        _manager.CommitProgressionChanges(zoneEvent);
    }
}

/// <summary>
/// The timed events: the events the server sent (held in memory in the order they came), the
/// player's saved progress per event id and the beginners' event.
/// </summary>
public sealed class GMEventManager : IGMEventManager
{
    public const int BeginnersEventId = SettingsStorage.BeginnersEventId;
    public const int TestEventId = -3;
    public const int BeginnersEventStartLevel = 10;
    public const int BeginnersEventDurationInHours = 336;
    private const float BeginnersEventCheckInterval = 60f;

    /// <summary>Seconds within which a progress change reaches the server.</summary>
    public const int ProgressCommitSeconds = 15;

    private readonly PlayerProfile _profile;
    private readonly List<BaseGMEvent> _events = [];
    private readonly ZoneGMEventManager _zones;
    private readonly RollGMEventManager _rolls;
    private readonly Dictionary<Type, int> _countByKind = [];
    private PlayerProfileGMEventProgression? _data;
    private bool _pendingInvalidation;
    private bool _isUpdating;
    private int _datasetVersion;
    private bool _initialised;
    private bool _firstAnswerProcessed;
    private bool _startPagePending;
    private int _startPageEventId = GMEventsExt.Undefined;
    private bool _awaitingBeginnersEnd;
    private float _beginnersCheckSeconds;

    public GMEventManager(PlayerProfile profile, IPlayerProfileRandom random)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(random);
        _profile = profile;
        _zones = new ZoneGMEventManager(this);
        _rolls = new RollGMEventManager(this, profile);
    }

    internal int PlayerLevel => _profile.Level;

    internal PlayerProfile Profile => _profile;

    internal bool HasClock => _profile.IsCurrentTimeValid;

    /// <summary>The profile's time; the earliest time before the first sync.</summary>
    internal DateTime Now => _profile.IsCurrentTimeValid ? _profile.CurrentTime : DateTime.MinValue;

    internal IStatisticProvider? Statistics => _profile.StatisticProvider;

    internal PlayerProfile.IChangeListener? ChangeListener => _profile.ChangeListener;

    /// <summary>The zone event's starting point level: 1 without a league, else the league's default mine level.</summary>
    internal int ZoneStartLevel()
    {
        League league = _profile.GetCurrentMaxLeague();
        return league == League.None ? 1 : ConstantData.PvpConfig.GetDefaultMineLevel(league);
    }

    /// <summary>
    /// The player's saved progress in the event of that id, or null; every progression handed out
    /// tells the listener of its currency's changes.
    /// </summary>
    internal GMEventProgression? GetProgression(int eventId)
    {
        if (_data?.Events.GetValueOrDefault(eventId) is not { } progression) return null;
        progression.CurrencyChanged = _currencyChanged ??= () => _profile.ChangeListener?.UpdateGMEventCurrency();
        return progression;
    }

    private Action? _currencyChanged;

    internal void SaveProgress() => _profile.SaveLocalDeferred();

    public DateTime BeginnersEventEndTime => _data?.BeginnersEventEndTime ?? DateTime.MinValue;

    public IRollGMEventManager Rolls => _rolls;

    public IZoneGMEventManager Zones => _zones;

    /// <summary>The zone manager with its server hooks (the rating push, the slot shop's refresh).</summary>
    public ZoneGMEventManager ZoneManager => _zones;

    /// <summary>Whether the next sync asks for the whole dataset.</summary>
    public bool IsCacheInvalidated => _pendingInvalidation;

    /// <summary>The held events, in order.</summary>
    public IReadOnlyList<BaseGMEvent> Events => _events;

    public void SetData(PlayerProfileGMEventProgression data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _events.RemoveAll(e => e.EventId == BeginnersEventId);
        SetupBeginnersEvent();
    }

    /// <summary>Starts the manager over the bound record: the boost's changes reach the zone event; the beginners' event's end is watched while it has one.</summary>
    public void Init()
    {
        if (!_initialised)
        {
            _profile.BoostManager.OnActiveChangeEvent += _zones.OnBoostChange;
        }
        _initialised = true;
        _awaitingBeginnersEnd = _data is not null && _data.BeginnersEventEndTime != DateTime.MinValue
            && (!HasClock || Now < _data.BeginnersEventEndTime);
        _beginnersCheckSeconds = 0f;
    }

    /// <summary>The per-frame tick: the zone events, then once a minute the end of the beginners' event.</summary>
    public void Update(float deltaTime)
    {
        _zones.Update(deltaTime);
        if (!_initialised || !_awaitingBeginnersEnd)
        {
            return;
        }
        _beginnersCheckSeconds += deltaTime;
        if (_beginnersCheckSeconds < BeginnersEventCheckInterval)
        {
            return;
        }
        _beginnersCheckSeconds = 0f;
        if (HasClock && Now >= BeginnersEventEndTime)
        {
            _awaitingBeginnersEnd = false;
            _rolls.OnUpdateEvents();
            _profile.ChangeListener?.UpdateGMEvents();
            _profile.ChangeListener?.UpdateGMEventTimer();
        }
    }

    public void InvalidateCache() => _pendingInvalidation = true;

    /// <summary>The version of the event set last received; 0 asks for the whole set.</summary>
    public int DatasetVersion => _datasetVersion;

    public bool IsUpdating => _isUpdating;

    /// <summary>
    /// The sync routine: one request at a time, asking for the whole set (version 0) once a server
    /// event has ended or the cache was invalidated, then waiting a frame at a time for the answer.
    /// The beginners' and test events are the client's own and never force a full sync: the ended
    /// beginners' event stays held and would otherwise make every later sync a full one.
    /// </summary>
    public System.Collections.IEnumerator UpdateEvents(Action<int, Action<GetGMEventsResult?>> request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_isUpdating)
        {
            yield break;
        }
        _isUpdating = true;
        DateTime now = Now;
        if (_pendingInvalidation || _events.Any(e => e.EventId is not (BeginnersEventId or TestEventId) && e.EndTime < now))
        {
            _datasetVersion = 0;
            _pendingInvalidation = false;
        }
        request(_datasetVersion, OnUpdateEvents);
        while (_isUpdating)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Merges an answer by event id: held events the answer lacks leave, changed ones (another
    /// modification time, or another kind under the same id) are replaced in place, new ones are
    /// appended; version 0 changes nothing. No answer is a network error and keeps everything. An answer that repeats an event id keeps
    /// the first and logs the others.
    /// </summary>
    public void OnUpdateEvents(GetGMEventsResult? result)
    {
        if (result is null)
        {
            Log.Warning(LogChannels.Session, "Networking error on gm events update.");
            _isUpdating = false;
            return;
        }
        if (result.Version == GetGMEventsResult.NoUpdates)
        {
            _profile.ChangeListener?.UpdateGMEventTimer();
            _isUpdating = false;
            return;
        }
        var fresh = new List<BaseGMEvent>();
        foreach (BaseGMEvent e in result.Events)
        {
            if (fresh.Any(f => f.EventId == e.EventId))
            {
                Log.Error(LogChannels.Session, "The events update repeats event id {0}; the first one is kept", e.EventId);
                continue;
            }
            fresh.Add(e);
        }
        // Only the events that enter the list are readied: a held one of the same modification time stays as it is.
        foreach (BaseGMEvent e in fresh)
        {
            if (e is not RollGMEvent roll) continue;
            BaseGMEvent? held = _events.FirstOrDefault(h => h.EventId == e.EventId);
            if (held is null || held.ModifyTime != e.ModifyTime || held.GetType() != e.GetType()) _rolls.PreprocessEvent(roll);
        }
        bool changed = false;
        var removed = new List<int>();
        for (int i = 0; i < _events.Count; i++)
        {
            BaseGMEvent held = _events[i];
            if (held.EventId is TestEventId or BeginnersEventId)
            {
                continue;
            }
            BaseGMEvent? match = fresh.FirstOrDefault(e => e.EventId == held.EventId);
            if (match is null)
            {
                removed.Add(i);
                changed = true;
            }
            else if (match.ModifyTime != held.ModifyTime || match.GetType() != held.GetType())
            {
                _events[i] = match;
                CheckProgression(match);
                changed = true;
            }
        }
        for (int i = removed.Count - 1; i >= 0; i--)
        {
            _events.RemoveAt(removed[i]);
        }
        foreach (BaseGMEvent e in fresh)
        {
            if (!_events.Any(h => h.EventId == e.EventId))
            {
                _events.Add(e);
                changed = true;
                CheckProgression(e);
            }
        }
        if (changed)
        {
            RecountKinds();
            _rolls.OnUpdateEvents();
            _profile.ChangeListener?.UpdateGMEvents();
        }
        _profile.ChangeListener?.UpdateGMEventTimer();
        _datasetVersion = result.Version;
        _isUpdating = false;
        if (!_firstAnswerProcessed)
        {
            _firstAnswerProcessed = true;
            _startPageEventId = TextEventToShowOnStart();
            _startPagePending = _startPageEventId != GMEventsExt.Undefined;
        }
    }

    private void RecountKinds()
    {
        _countByKind.Clear();
        foreach (BaseGMEvent e in _events)
        {
            _countByKind[e.GetType()] = _countByKind.GetValueOrDefault(e.GetType()) + 1;
        }
    }

    /// <summary>Held events of that exact kind at the last change.</summary>
    public int GetEventsCount<T>() where T : BaseGMEvent => _countByKind.GetValueOrDefault(typeof(T));

    /// <summary>
    /// Makes sure the event has a progress of its kind: a missing one is created; one of another
    /// kind is put aside (kept in the record's superseded list, so a returning kind finds it again)
    /// and a fresh one takes its place; then the kind's manager sizes it.
    /// </summary>
    public void CheckProgression(BaseGMEvent gmEvent)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        if (_data is null)
        {
            return;
        }
        string kind = gmEvent.GetType().Name;
        if (!_data.Events.TryGetValue(gmEvent.EventId, out GMEventProgression? progression))
        {
            progression = _data.TakeSuperseded(gmEvent.EventId, kind) ?? GMEventProgression.Create(gmEvent.EventId, kind, 0, 0);
            _data.Events[gmEvent.EventId] = progression;
        }
        else if (progression.EventType != kind)
        {
            if (gmEvent.EventId == TestEventId)
            {
                progression.EventType = kind;
            }
            else
            {
                Log.Error(LogChannels.Profile, "Wrong progression type for event {0} (required {1}, found {2}). Creating new.", gmEvent.EventId, kind, progression.EventType);
                _data.PutAside(progression);
                progression = _data.TakeSuperseded(gmEvent.EventId, kind) ?? GMEventProgression.Create(gmEvent.EventId, kind, 0, 0);
                _data.Events[gmEvent.EventId] = progression;
            }
        }
        switch (gmEvent)
        {
            case RollGMEvent roll:
                _rolls.ValidateProgression(roll, progression);
                break;
            case ZoneGMEvent zone:
                _zones.ValidateProgression(zone, progression);
                break;
        }
    }

    public GMEventProgression? GetProgression(BaseGMEvent gmEvent)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        if (GetProgression(gmEvent.EventId) is { } progression)
        {
            return progression;
        }
        Log.Error(LogChannels.Profile, "Progression not found for event {0}", gmEvent.EventId);
        return null;
    }

    /// <summary>A deferred local save and a commit within fifteen seconds.</summary>
    public void CommitProgressionChanges(BaseGMEvent? gmEvent)
    {
        _profile.SaveLocalDeferred();
        _profile.RequestCommit(ProgressCommitSeconds);
    }

    public void ProcessRollForActivateOffer(RollGMEvent? rollEvent)
    {
        if (rollEvent is null || GetProgression(rollEvent.EventId) is not { } progression) return;
        _profile.ContextOfferManager.ProcessProgressInRollAction(progression.Counter);
    }

    public bool AcquireCurrency(BaseGMEvent gmEvent, int value, string source, bool useDropDue)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        if (useDropDue && gmEvent.CurrencyDropDue <= Now)
        {
            return false;
        }
        if (GetProgression(gmEvent) is not { } progression)
        {
            return false;
        }
        progression.IncreaseCurrency(value);
        Statistics?.GMEventsCurrencyDropEvent(gmEvent, source, value);
        CommitProgressionChanges(gmEvent);
        return true;
    }

    public BaseGMEvent? FindEvent(Func<BaseGMEvent, bool> predicate) => _events.FirstOrDefault(predicate);

    public T? GetEventById<T>(int eventId) where T : BaseGMEvent
    {
        if (eventId == BeginnersEventId)
        {
            if (IsBeginnerEventUnavailable) return null;
            return typeof(T) == typeof(BaseGMEvent) || typeof(T) == typeof(RollGMEvent)
                ? _events.OfType<T>().FirstOrDefault(e => e.EventId == BeginnersEventId)
                : null;
        }
        if (eventId < 0)
        {
            return null;
        }
        return _events.OfType<T>().FirstOrDefault(e => e.EventId == eventId);
    }

    public IEnumerable<T> GetEvents<T>() where T : BaseGMEvent => _events.OfType<T>();

    /// <summary>
    /// The beginners' event is not offered to this player (its A/B test decides at the end of
    /// start-up); kept only in memory, off until the test turns it on.
    /// </summary>
    public bool IsBeginnerEventUnavailable { get; private set; } = true;

    public void EnableBeginnerEvent()
    {
        IsBeginnerEventUnavailable = false;
        Log.Info(LogChannels.Profile, "A-B test. Beginner event ENABLE");
        _rolls.OnUpdateEvents();
    }

    public void DisableBeginnerEvent()
    {
        IsBeginnerEventUnavailable = true;
        Log.Info(LogChannels.Profile, "A-B test. Beginner event DISABLE");
        _rolls.OnUpdateEvents();
    }

    /// <summary>
    /// Starts the beginners' event (the level-up step calls it at level 10) to end at
    /// <paramref name="endTime"/>; the statistics hear whether the A/B test lets it run.
    /// </summary>
    public void ActivateBeginnersEvent(DateTime endTime)
    {
        Statistics?.SendNewbieRollStartEvent(!IsBeginnerEventUnavailable);
        if (IsBeginnerEventUnavailable)
        {
            return;
        }
        if (_data is null)
        {
            Log.Error(LogChannels.Client, "Activate beginners gmEvent is failed");
            return;
        }
        _data.BeginnersEventEndTime = endTime;
        _awaitingBeginnersEnd = true;
        _beginnersCheckSeconds = 0f;
        SetupBeginnersEvent();
        _profile.SaveLocalDeferred();
        _rolls.OnUpdateEvents();
        _profile.ChangeListener?.UpdateGMEvents();
        _profile.ChangeListener?.UpdateGMEventTimer();
    }

    // The registry's beginners' event, held from now to its saved end, once.
    private void SetupBeginnersEvent()
    {
        if (_data is null || _data.BeginnersEventEndTime == DateTime.MinValue || _events.Any(e => e.EventId == BeginnersEventId))
        {
            return;
        }
        RollGMEvent beginners = SettingsStorage.GetBeginnersEvent();
        beginners.StartTime = Now;
        beginners.EndTime = _data.BeginnersEventEndTime;
        _rolls.PreprocessEvent(beginners);
        _events.Add(beginners);
        RecountKinds();
        CheckProgression(beginners);
        _rolls.OnUpdateEvents();
    }

    public int GetZoneEventRating() => _data?.EventScoreDailyCache ?? 0;

    /// <summary>Stores the day's zone-event rating and saves at once; a negative rating is ignored.</summary>
    public void SetZoneEventRating(int rating)
    {
        if (rating < 0 || _data is null)
        {
            return;
        }
        _data.EventScoreDailyCache = rating;
        _profile.SaveLocal();
    }

    public void ResetEventDailyRatingCache()
    {
        if (_data is null)
        {
            return;
        }
        _data.EventScoreDailyCache = 0;
        _profile.SaveLocal();
    }

    public void TextEventSetRead(TextGMEvent textEvent)
    {
        if (GetProgression(textEvent) is not { Counter: <= 0 } progression)
        {
            return;
        }
        progression.Counter = 1;
        CommitProgressionChanges(textEvent);
    }

    public bool TextEventGetRead(TextGMEvent textEvent) => GetProgression(textEvent.EventId) is { Counter: > 0 };

    public bool TextEventStartDialogNeedShow() => _startPagePending;

    public void TextEventStartDialogSetShown() => _startPagePending = false;

    public int TextEventToShowFirst() => _startPageEventId;

    /// <summary>The newest text event for the player's level offered at start that is not hidden once read; −1 when none.</summary>
    public int TextEventToShowOnStart() =>
        _events.OfType<TextGMEvent>()
            .Where(e => e.ShowOnStart && e.FitsLevel(PlayerLevel))
            .OrderByDescending(e => e.StartTime)
            .FirstOrDefault(e => !(e.HideIfViewed && TextEventGetRead(e)))?.EventId ?? GMEventsExt.Undefined;
}
