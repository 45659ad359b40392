namespace Korv;

/// <summary>The commit bookkeeping of a profile record.</summary>
public sealed class PlayerProfileVersion
{
    /// <summary>The commit id the server last accepted.</summary>
    [Zovev.Member(1)] public string BaseCommitId = string.Empty;

    /// <summary>The id of the state not yet accepted.</summary>
    [Zovev.Member(2)] public string CommitId = string.Empty;

    /// <summary>Save counter, raised on every serialization and every server replacement.</summary>
    [Zovev.Member(3)] public int Sequence;

    /// <summary>The major data version the profile was last committed with.</summary>
    [Zovev.Member(4)] public int ProfileMajorDataVersion;
}

/// <summary>The profile record with its commit bookkeeping: the payload of the local save and of the commit.</summary>
public sealed class VersionedPlayerProfileData
{
    [Zovev.Member(1)] public PlayerProfileVersion Version = new();
    [Zovev.Member(2)] public PlayerProfileData? Data;

    /// <summary>Set while a commit is outstanding.</summary>
    [Zovev.Member(3)] public bool RetryCommit;

    /// <summary>A new opaque commit id: a random GUID's 16 bytes in Base64 without the two fill characters.</summary>
    public static string GenerateCommitId() => Convert.ToBase64String(Guid.NewGuid().ToByteArray())[..22];
}

/// <summary>
/// The whole persistent state of one player. Members are read by id in any order; ids the record
/// does not declare are skipped, so the record grows member by member.
/// </summary>
public sealed class PlayerProfileData
{
    public const int PROFILE_DATA_MAJOR_VERSION = 91;
    public const int PROFILE_DATA_MINOR_VERSION = 1;

    [Zovev.Member(1)] public int MinorVersion;
    [Zovev.Member(2)] public string? Name;
    [Zovev.Member(3)] public PlayerProfileResourceData ResourceData = new();
    [Zovev.Member(4)] public int Level;
    [Zovev.Member(5)] public PlayerProfileCardCollectionData CardCollectionData = new();
    [Zovev.Member(6)] public Dictionary<string, MapZoneState> ZonesState = new(StringComparer.Ordinal);
    [Zovev.Member(7)] public PointsStateContainer<MinePointState>? MinesState;
    [Zovev.Member(8)] public PointsStateContainer<EpvePointState>? EpvesState;
    [Zovev.Member(9)] public PointsStateContainer<StoryPointState>? StoriesState;
    [Zovev.Member(10)] public PointsStateContainer<BonusPointState>? BonusesState;
    [Zovev.Member(11)] public PointsStateContainer<RaidPointState>? RaidsState;
    [Zovev.Member(12)] public PointsStateContainer<RpvePointState>? RpvesState;

    /// <summary>Friend-PvE points by name; rebuilt from the world map, not saved.</summary>
    public Dictionary<string, MapPointState> FriendPvesState = new(StringComparer.Ordinal);

    /// <summary>Profile time of the last once-a-second tick.</summary>
    [Zovev.Member(13)] public DateTime LastUpdatedTimeUtc;
    [Zovev.Member(14)] public DateTime LastTimeMineAutoAddedUtc;
    [Zovev.Member(15)] public Dictionary<string, DateTimeList> MineGroupsWorkingHistory = new(StringComparer.Ordinal);
    [Zovev.Member(16)] public Dictionary<string, DateTimeList> MineGroupsDisplayHistory = new(StringComparer.Ordinal);
    [Zovev.Member(17)] public int AdvancedTimeMinutes;
    [Zovev.Member(18)] public DateTime NextEndlessPveSpawn;
    [Zovev.Member(19)] public MapLevelParameters? Unused5;
    [Zovev.Member(20)] public MapLevelParameters? Unused6;
    [Zovev.Member(21)] public MessageQueue IncomingMessageQueue = new();
    [Zovev.Member(22)] public int LastIncomingMessageOrdinal;
    [Zovev.Member(23)] public DateTime NextTimeToResetOpponentFindCounter;
    [Zovev.Member(24)] public MessageQueue OutgoingMessageQueue = new();
    [Zovev.Member(25)] public int LastOutgoingMessageOrdinal;
    [Zovev.Member(26)] public int PvpSessionsPlayed;
    [Zovev.Member(27)] public double CachedPvpRating;

    /// <summary>The mailbox entries.</summary>
    [Zovev.Member(28)] public List<StoredUiMessage> ActiveUiMessages = [];
    [Zovev.Member(29)] public PlayerProfileTaskData TaskData = new();
    [Zovev.Member(30)] public DateTime NextBonusTime;

    /// <summary>Nesting depth of time-progress blocks.</summary>
    [Zovev.Member(31)] public int BlockProgressLevel;
    [Zovev.Member(32)] public List<ProfileTrigger> WinTriggers = [];
    [Zovev.Member(33)] public Dictionary<string, string> MapPointLevelsOverride = new(StringComparer.Ordinal);
    [Zovev.Member(34)] public PlayerProfileTalentsData TalentsData = new();
    [Zovev.Member(35)] public PlayerProfileRegistryData RegistryData = new();
    [Zovev.Member(36)] public bool IsStopMiningDisabled;

    /// <summary>The loot states written without compression; carried as they were read.</summary>
    [Zovev.Member(37)] public byte[]? SerializedLootData;

    /// <summary>The loot states; saved as <see cref="SerializedLootData"/>.</summary>
    public PlayerProfileLootData LootData = new();
    [Zovev.Member(39)] public bool WasLevelUp;
    [Zovev.Member(40)] public RegularCardInstance? PendingLevelupCardBonus_Deprecated;
    [Zovev.Member(41)] public List<string> PriorityPvpAssignments = [];
    [Zovev.Member(42)] public PlayerProfileTutorialData TutorialData = new();
    [Zovev.Member(43)] public DateTime LastBossExpCalculationUtc;
    [Zovev.Member(44)] public string? LastMission;
    [Zovev.Member(45)] public string? MaxAvailableStoryMission;
    [Zovev.Member(47)] public bool SpeedUp;
    [Zovev.Member(48)] public MapLevelParameters RaidLevelParameters = new();
    [Zovev.Member(49)] public Dictionary<string, float> LevelPrefabsWeight = new(StringComparer.Ordinal);
    [Zovev.Member(50)] public List<string> UnconfirmedSessionUids = [];
    [Zovev.Member(51)] public PlayerProfileRandomShopData RandomShopData = new();
    [Zovev.Member(52)] public bool IsHardModeUnlocked;
    [Zovev.Member(53)] public List<FriendInfo>? FriendsInfo;
    [Zovev.Member(54)] public bool IsFriendCardsUnlocked;
    [Zovev.Member(55)] public List<UnlockElement>? Unused4;
    [Zovev.Member(56)] public List<UnlockElement>? Unused3;
    [Zovev.Member(57)] public List<UnlockElement>? Unused1;
    [Zovev.Member(58)] public MapLevelParameters? Unused2;
    [Zovev.Member(59)] public int AdvanceTimeSeconds;
    [Zovev.Member(60)] public DateTime NextPveSpawn;
    [Zovev.Member(61)] public List<string> RequiredChestLoot = [];
    [Zovev.Member(62)] public bool IsPlayerNameSet;
    [Zovev.Member(63)] public long FirstLoginUnixTimestamp;
    [Zovev.Member(64)] public long LastLoginUnixTimestamp;
    [Zovev.Member(65)] public long FirstPaymentUnixTimestamp;
    [Zovev.Member(66)] public long LastPaymentUnixTimestamp;
    [Zovev.Member(67)] public int TotalRevenue;
    [Zovev.Member(68)] public int ActualLevel;
    [Zovev.Member(69)] public Dictionary<GameBonus, int>? UnlockedBonuses;
    [Zovev.Member(70)] public int WinInRowCount;
    [Zovev.Member(71)] public DateTime NextRaidSpawnOld;
    [Zovev.Member(72)] public DateTime NextRpveSpawnOld;
    [Zovev.Member(73)] public DateTime NextEpveSpawnOld;
    [Zovev.Member(74)] public Dictionary<string, ContextOfferState> ContextOffers = new(StringComparer.Ordinal);
    [Zovev.Member(75)] public Dictionary<DateTime, int> Spendings = [];
    [Zovev.Member(76)] public int CurrentDailyRewardIndex;
    [Zovev.Member(77)] public DateTime NextDailyRewardTime;
    [Zovev.Member(78)] public DateTime NextResetProfileAvailableTime;
    [Zovev.Member(79)] public List<PveSpawnTime> NextPveSpawnTimeList = [];
    [Zovev.Member(80)] public int CurrentDailyRewardLevel;
    [Zovev.Member(81)] public List<string> AddedNewZones = [];
    [Zovev.Member(82)] public string? SpenderGroup;
    [Zovev.Member(83)] public int PveRating;
    [Zovev.Member(84)] public DateTime NextGreaterSpenderGroupTime;
    [Zovev.Member(85)] public DateTime NextActiveOfferTime;
    [Zovev.Member(86)] public Dictionary<OfferGroup, OfferGroupState> OfferGroups = [];
    [Zovev.Member(87)] public TimeSpan DailyRewardTimeOffset;
    [Zovev.Member(88)] public DateTime NextFriendHelpTime;
    [Zovev.Member(89)] public List<string> ForceOfferQueue = [];

    /// <summary>Number of the last one-time fix applied.</summary>
    [Zovev.Member(90)] public int FixVersion;
    [Zovev.Member(91)] public PlayerProfileRewardedVideoData RewardedVideoData = new();
    [Zovev.Member(92)] public PlayerProfileShipTalentsData ShipTalentsData = new();

    /// <summary>League-mine records by point name.</summary>
    [Zovev.Member(93)] public Dictionary<string, PvpMineRecord> LeagueRecords = new(StringComparer.Ordinal);
    [Zovev.Member(94)] public Dictionary<string, TimeOfferState> TimeOffers = new(StringComparer.Ordinal);
    [Zovev.Member(95)] public DateTime DailyTimeOffersRefreshTime;
    [Zovev.Member(96)] public DateTime WeeklyTimeOffersRefreshTime;
    [Zovev.Member(97)] public PlayerProfileGMEventProgression GMEvents = new();
    [Zovev.Member(98)] public DateTime OperatorTimeOffersEditTime;
    [Zovev.Member(99)] public long BoostBegin;
    [Zovev.Member(100)] public int BoostCount;
    [Zovev.Member(102)] public int LeagueRatingCache;
    [Zovev.Member(103)] public int SeasonId;
    [Zovev.Member(104)] public BattlePassProgressionStorage BattlePass = new();
    [Zovev.Member(105)] public int CraftSeed;
    [Zovev.Member(106)] public PlayerProfileZoneEventShopData EventShopData = new();
    [Zovev.Member(107)] public ActiveContextOffersStorage ActiveOffersStorage = new();
    [Zovev.Member(108)] public int RegularPvpLeaderboardRestartNumber;
    [Zovev.Member(109)] public CastleData CastleData = new();
    [Zovev.Member(110)] public TasksProfileData TasksProfileData = new();
    [Zovev.Member(111)] public SuperSonicData SuperSonicData = new();

    /// <summary>Finished battles' reports not yet taken by the server, oldest first (<see cref="PlayerProfile.KeptSessionReports"/>).</summary>
    [Zovev.Member(112)] public List<KeptSessionReport> KeptSessionReports = [];

    /// <summary>
    /// The shop's transactions, saved and committed with the profile, so that a real-money payment
    /// the store completes after the game quit finds its transaction (and its offer) at the next
    /// start. Kept under an id of its own: the record's id 46 is no member, and bytes that carry it
    /// still read.
    /// </summary>
    [Zovev.Member(120)] public List<PremiumShopTransaction> PremiumShopTransactions = [];

    /// <summary>
    /// The store transaction ids whose payments were granted, the latest
    /// <see cref="PremiumShop.KeptGrantedStoreTransactions"/>, oldest first: a store repeating one of
    /// them, in this run or a later one, grants nothing, even once its transaction is dropped.
    /// </summary>
    [Zovev.Member(121)] public List<string> GrantedStoreTransactions = [];

    /// <summary>The six point containers in the order they are initialised, packed and unpacked.</summary>
    public IEnumerable<IPointsStateContainer> PointsContainers()
    {
        if (MinesState is not null) yield return MinesState;
        if (EpvesState is not null) yield return EpvesState;
        if (StoriesState is not null) yield return StoriesState;
        if (BonusesState is not null) yield return BonusesState;
        if (RaidsState is not null) yield return RaidsState;
        if (RpvesState is not null) yield return RpvesState;
    }

    /// <summary>The point states of one PvE kind, read when walked; nothing for other modes.</summary>
    public IEnumerable<MapPointState> GetPvePointsState(SessionMode sessionMode)
    {
        IPointsStateContainer? container = sessionMode switch
        {
            SessionMode.Endless => EpvesState,
            SessionMode.Raid => RaidsState,
            SessionMode.Replayable => RpvesState,
            _ => null,
        };
        if (container is null)
        {
            yield break;
        }
        foreach (MapPointState state in container.Points)
        {
            yield return state;
        }
    }

    /// <summary>All PvE point states: endless, raid, replayable.</summary>
    public IEnumerable<MapPointState> GetPvePointsState() =>
        GetPvePointsState(SessionMode.Endless).Concat(GetPvePointsState(SessionMode.Raid)).Concat(GetPvePointsState(SessionMode.Replayable));
}
