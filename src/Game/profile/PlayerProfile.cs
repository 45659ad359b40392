using Engine;

namespace Korv;

/// <summary>
/// The live player profile: one per process, made by the root object. It holds the versioned
/// profile record, builds its working objects (balances, registry, collection, ship) over the
/// record's sub-records, keeps the server-synced profile clock, saves the record locally and
/// reports its changes to the one change listener.
/// </summary>
public sealed partial class PlayerProfile : IPlayerProfileCommon, IPlayerProfileRandom
{
    public const string PLAYER_DATA_KEY = "player_data";
    public const int CURRENT_FIX_VERSION = 6;
    public const string SessionWinMailMessage = "session_win_mail";

    private const string TestZoneName = "ZoneTest";

    private readonly string _deviceId;
    private readonly LocalSaveMode _localSaveMode;
    private readonly IStatisticProvider? _statisticProvider;
    private readonly IPreferenceStore? _preferenceStore;
    private Random _random;
    private VersionedPlayerProfileData? _versionedData;
    private IPlayerProfileAsyncRequestService? _asyncRequestService;
    private WorldMapInfo? _worldMapInfo;
    private int _asyncOperationToken;
    private string _automaticPlayerName = string.Empty;
    private string _defaultPlayerName = string.Empty;

    /// <param name="statisticProvider">The analytics the profile reports to.</param>
    /// <param name="localSaveMode">Whether the profile writes its local save.</param>
    /// <param name="deviceId">The device identifier; the source of the local save's key.</param>
    /// <param name="preferenceStore">The store the local save lives in; the process-wide preferences when null.</param>
    public PlayerProfile(IStatisticProvider? statisticProvider, LocalSaveMode localSaveMode, string deviceId, IPreferenceStore? preferenceStore = null)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        _statisticProvider = statisticProvider;
        _localSaveMode = localSaveMode;
        _deviceId = deviceId;
        _preferenceStore = preferenceStore;
        _random = RandomUtils.CreateForRun();
        ShipManager = new ShipManager(new PlayerProfileShipTalentsData(), static () => []);
        ChatManager = new ChatManager(this);
        Features = MakeFeatures(this);
        LootSystem = new LootSystem(this, null, this);
    }


    /// <summary>A profile without a record whose ship is the given one (battle tools and tests).</summary>
    internal PlayerProfile(PlayerProfileShipTalentsData shipData, Func<IReadOnlyList<ICardInstance>> crewInCabins)
        : this(null, LocalSaveMode.NoLocalSaves, string.Empty)
    {
        ShipManager = new ShipManager(shipData, crewInCabins);
    }

    internal PlayerProfile()
        : this(null, LocalSaveMode.NoLocalSaves, string.Empty)
    {
    }

    /// <summary>True while a record is held.</summary>
    public bool IsValid => _versionedData?.Data is not null;

    public bool IsInitialized => IsValid;

    public IStatisticProvider? StatisticProvider => _statisticProvider;

    /// <summary>The versioned record, or null before one is set.</summary>
    public VersionedPlayerProfileData? VersionedData => _versionedData;

    /// <summary>The current profile record.</summary>
    public PlayerProfileData Data => _versionedData?.Data ?? throw new InvalidOperationException("The profile holds no record");

    private PlayerProfileData _data => Data;

    /// <summary>Raised each time the working objects are rebuilt; late answers of older requests are dropped by it.</summary>
    public int AsyncOperationToken => _asyncOperationToken;

    public PlayerProfileResources? Resources { get; set; }

    public PlayerProfileRegistry? Registry { get; set; }

    /// <summary>What the player's experience has unlocked, with the generation parameters of each mode; built with the other sub-objects.</summary>
    public PlayerProfileContent Content { get; private set; } = new();

    public PlayerProfileCardCollection? Collection { get; set; }

    /// <summary>A development switch, in memory only: a chosen teaser tower always passes its chance roll.</summary>
    public bool IsTeaserCheatSpawn { get; set; }

    /// <summary>The ship: talents, cabins and crew.</summary>
    public ShipManager ShipManager { get; private set; }

    public int Level => _versionedData?.Data?.Level ?? 0;

    public double PVPRating => _data.CachedPvpRating;

    public int TotalRevenue => _data.TotalRevenue;

    public int PveRating => _data.PveRating;

    public WorldMapInfo? WorldMapInfo => _worldMapInfo;

    PlayerProfileRegistry IPlayerProfileCommon.Registry => Registry ?? throw new InvalidOperationException("The profile holds no record");

    /// <summary>Drops the record; the profile is not valid until a new one is set.</summary>
    public void Invalidate()
    {
        _versionedData = null;
        Resources = null;
        Registry = null;
        Collection = null;
        Tutorial = null;
        RewardedVideoManager = null;
        Talents = null;
        Features.Invalidate();
    }

    public void SetAsyncRequestService(IPlayerProfileAsyncRequestService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_asyncRequestService is not null)
        {
            throw new InvalidOperationException("Attemp to re-assign async request service");
        }
        _asyncRequestService = service;
    }

    /// <summary>Keeps the world map and numbers its points; every later load binds its point states to it.</summary>
    public void SetWorldMapInfo(WorldMapInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _worldMapInfo = info;
        info.Update();
    }

    /// <summary>
    /// Builds a new profile over the world map: every zone locked but the start zone, bought with
    /// the starting Lumen, a locked state for every point (the start zone's shown), the starting
    /// balances, essences and cards with the starting decks, one talent slot, the default name.
    /// Change notices are blocked meanwhile. The profile is not saved here; the caller saves and
    /// commits it.
    /// </summary>
    public void InitWithEmptyData(string? playerName)
    {
        WorldMapInfo map = RequireWorldMap();
        // The balances are dated by the profile clock: without it nothing is built.
        _ = CurrentTime;
        VersionedPlayerProfileData? before = _versionedData;
        _blockSendingUiChanges = true;
        try
        {
            var data = new PlayerProfileData();
            _versionedData = new VersionedPlayerProfileData
            {
                Version = new PlayerProfileVersion { BaseCommitId = string.Empty, CommitId = VersionedPlayerProfileData.GenerateCommitId(), Sequence = 1 },
                Data = data,
            };
            data.Level = 1;
            data.ActualLevel = 1;
            data.LastUpdatedTimeUtc = DateTime.MinValue;
            data.FixVersion = CURRENT_FIX_VERSION;
            // A new collection is of the current format: its first load migrates nothing.
            data.CardCollectionData.Version = PlayerProfileCardCollection.CurrentVersion;
            foreach (string zone in map.Zones.Keys)
            {
                data.ZonesState[zone] = MapZoneState.Locked;
            }
            data.MinesState = new PointsStateContainer<MinePointState>();
            Features.RecordSet();
            data.EpvesState = new PointsStateContainer<EpvePointState>();
            data.StoriesState = new PointsStateContainer<StoryPointState>();
            data.BonusesState = new PointsStateContainer<BonusPointState>();
            data.RaidsState = new PointsStateContainer<RaidPointState>();
            data.RpvesState = new PointsStateContainer<RpvePointState>();
            data.LootData = new PlayerProfileLootData();
            foreach (IPointsStateContainer container in data.PointsContainers())
            {
                container.Init();
            }
            foreach (MapPointInfo point in map.Points.Values)
            {
                if (point.Type == MapPointType.LeagueMine)
                {
                    LeagueMineStates[point.Name!] = new LeagueMinePointState { PointName = point.Name, MineState = LeagueMineState.New };
                    continue;
                }
                AddNewPointState(data, point);
            }
            data.TalentsData.UnlockedSlotCount = 1;

            FillTransientData();
            _forSaleZonesCount = 0;

            Resources!.UpdateResource(PlayerResource.CreateLumen(ConstantData.StartupLumen), CurrencyAction.Startup, true);
            Resources.UpdateResource(PlayerResource.CreatePremuim(ConstantData.StartupPremium), CurrencyAction.Startup, true);
            Resources.UpdateResource(PlayerResource.CreateKeys(ConstantData.StartupKeys), CurrencyAction.Startup, true);
            if (map.Zones.ContainsKey(StartZoneName))
            {
                UnlockZone(StartZoneName, false, true, true);
            }
            Collection!.UpdateMaxOtherCardCount();
            Collection.UpdateMaxRuneCardCount();
            List<ICardInstance> cards = StartupCards(Collection);
            foreach ((EssenceTypes type, int quality, int amount) in ConstantData.GetStartupEssences())
            {
                Resources.UpdateResource(ResourceTypes.Essence, amount, CurrencyAction.Startup, type, quality);
            }
            Collection.AddCards(cards);
            Collection.SetAllNotNew();
            data.Name = _defaultPlayerName;
            TrySetAutomaticName();
            Features.NewProfileBuilt();
            data.UnlockedBonuses = [];
        }
        catch
        {
            // A half-built profile is never left in place to be saved over the player's record.
            Invalidate();
            _versionedData = before;
            if (before is not null)
            {
                FillTransientData();
            }
            throw;
        }
        finally
        {
            _blockSendingUiChanges = false;
        }
    }

    /// <summary>
    /// Rebuilds everything derived from the record: missing zones and point states from the world
    /// map, the states bound to their design records, the message queues prepared, and new working
    /// objects. A saved point the world map no longer describes is kept aside and logged.
    /// </summary>
    public void FillTransientData()
    {
        WorldMapInfo map = RequireWorldMap();
        PlayerProfileData data = Data;

        foreach (string zone in map.Zones.Keys)
        {
            if (zone == TestZoneName)
            {
                data.ZonesState[zone] = MapZoneState.Locked;
            }
            else if (!data.ZonesState.ContainsKey(zone))
            {
                data.ZonesState[zone] = MapZoneState.Locked;
                data.AddedNewZones.Add(zone);
            }
        }

        data.MinesState ??= new PointsStateContainer<MinePointState>();
        data.EpvesState ??= new PointsStateContainer<EpvePointState>();
        data.StoriesState ??= new PointsStateContainer<StoryPointState>();
        data.BonusesState ??= new PointsStateContainer<BonusPointState>();
        data.RaidsState ??= new PointsStateContainer<RaidPointState>();
        data.RpvesState ??= new PointsStateContainer<RpvePointState>();
        Features.RecordSet();
        SetAsideUnknownPoints(data, map);
        UpdateMapPoints(true);
        foreach ((string name, MapPointState state) in EnumerateAllPoints().ToArray())
        {
            state.CachedInfo = map.TryGetPoint(name, out MapPointInfo? info) ? info : null;
        }

        data.IncomingMessageQueue.PrepareAll();
        data.OutgoingMessageQueue.PrepareAll();
        PrepareMailbox(data);

        _forSaleZonesCount = -1;
        ResetSpendingAmountCache();
        _nextSpendingAmountCalcTime = DateTime.MinValue;
        Resources = new PlayerProfileResources(data.ResourceData, this);
        Talents = new PlayerProfileTalents(data.TalentsData, this, this, Resources);
        Registry = new PlayerProfileRegistry(data.RegistryData);
        Content = new PlayerProfileContent();
        Content.Init(Resources.Exp);
        // The ship comes before the collection: the inventory limits read its cabin bonuses.
        ShipManager = new ShipManager(data.ShipTalentsData, this, Resources);
        Collection = new PlayerProfileCardCollection(data.CardCollectionData, Resources, this, this);
        Tutorial = new PlayerProfileTutorial(data.TutorialData);
        RewardedVideoManager = new RewardedVideoManager(this);
        Features.BuildWorkingObjects(data);
        SetManagersData(data);
        ApplyProfileFixes();
        _asyncOperationToken++;
    }

    // The mailbox's letters as read back take their messages from their slots, as the queues' do; a
    // letter with no message at all cannot be shown or taken and leaves the mailbox with a line.
    private static void PrepareMailbox(PlayerProfileData data)
    {
        int removed = data.ActiveUiMessages.RemoveAll(stored =>
        {
            if (stored.Container is not { } container) return true;
            try
            {
                container.Prepare();
                return false;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        });
        if (removed > 0) Log.Warning(LogChannels.Profile, "Removed {0} mailbox letters that hold no message", removed);
    }

    // The starting towers and spells, those flagged for the deck put into the slots of their index.
    private static List<ICardInstance> StartupCards(PlayerProfileCardCollection collection)
    {
        var cards = new List<ICardInstance>();
        void Add((string Id, bool ToDeck)[] entries, int deckSize)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardFromObject(entries[i].Id, CurrencyAction.Startup);
                if (entries[i].ToDeck && i < deckSize)
                {
                    card.IsInDeck = true;
                    card.DeckSlot = i;
                }
                cards.Add(card);
            }
        }
        Add(ConstantData.StartupTowers, collection.TowerDeckSize);
        Add(ConstantData.StartupMagic, collection.MagicDeckSize);
        foreach (string id in ConstantData.StartupRunes.Concat(ConstantData.StartupBosses))
        {
            cards.Add(CardInstanceHelper.InstantiateCardFromObject(id, CurrencyAction.Startup));
        }
        return cards;
    }

    /// <summary>The league-mine points, the record's points in the order of their containers, then the friend-PvE points.</summary>
    public IEnumerable<(string Name, MapPointState State)> EnumerateAllPoints()
    {
        PlayerProfileData data = Data;
        foreach ((string name, LeagueMinePointState state) in LeagueMineStates.TransientPointsState)
        {
            yield return (name, state);
        }
        foreach (IPointsStateContainer container in data.PointsContainers())
        {
            foreach (MapPointState state in container.Points)
            {
                yield return (state.PointName ?? string.Empty, state);
            }
        }
        foreach ((string name, MapPointState state) in data.FriendPvesState)
        {
            yield return (name, state);
        }
    }

    /// <summary>An upgrade record at the lowest rarity that reaches the fuse level, with that level's experience.</summary>
    public static CardUpgrades CreateCardUpgrades(int fuseLevel, int baseRarity) => CardInstanceHelper.CreateCardUpgrades(fuseLevel, baseRarity);

    public Random Random => _random;

    public double GetNextRandom() => _random.NextDouble();

    public int GetCurrentCraftSeed() => _data.CraftSeed;

    public void SetNewCraftSeed() => _data.CraftSeed = _random.Next();

    /// <summary>Numbers the message and appends it to the outgoing queue; the caller's save writes it.</summary>
    public void PushMessageToServer(MailboxMessage message)
    {
        PlayerProfileData data = Data;
        MailboxMessageContainer container = MailboxMessageContainer.WrapMessage(message, data.LastOutgoingMessageOrdinal);
        data.LastOutgoingMessageOrdinal++;
        data.OutgoingMessageQueue.Messages.Add(container);
    }

    private WorldMapInfo RequireWorldMap() =>
        _worldMapInfo ?? throw new InvalidOperationException("The profile has no world map; SetWorldMapInfo must come first");

    private IPreferenceStore Store => _preferenceStore ?? Preferences.Store;
}
