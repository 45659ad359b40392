namespace Korv;

/// <summary>
/// What a battle starts from and what it fills while it runs. The root object builds it from a
/// world-map point (or a feature for its own battle); at game over the profile turns it into a
/// <see cref="SessionEndReport"/>. Never serialized.
/// </summary>
public partial class SessionProgress
{
    /// <summary>Player id of the friend whose point is played; 0 when none.</summary>
    public uint FriendId;

    public string? FriendHelpId;

    /// <summary>The player's level when the battle was started.</summary>
    public int PlayerLevel;

    /// <summary>The collection whose deck the battle uses (the player's own, or a friend's).</summary>
    public ICardCollection? CardCollection;

    /// <summary>None until game over.</summary>
    public SessionResult Result;

    public SessionMode Mode;

    /// <summary>The mine point's data in PvP modes; null otherwise.</summary>
    public PvPMinePointData? MinePointData;

    /// <summary>The league group in mode PvpLeague; null otherwise.</summary>
    public MiningLeagueGroup? MiningLeagueGroup;

    /// <summary>Waves survived.</summary>
    public int WavesDefended;

    /// <summary>The numbers of the ended battle the statistics read; set when the battle ends.</summary>
    public SessionEndStatistic? StatisticContext;

    /// <summary>Waves of the level.</summary>
    public int WavesTotal;

    /// <summary>Hit points at the start.</summary>
    public int StartPlayerHp;

    /// <summary>Current hit points (0 after a lost battle).</summary>
    public int PlayerHp;

    /// <summary>Hit points still available for regeneration.</summary>
    public int HpRegenPool;

    /// <summary>The battle's Lumen at the start.</summary>
    public int StartCurrency;

    public int LeftCurrency;

    /// <summary>Lumen gained by selling towers.</summary>
    public int SellCurrency;

    /// <summary>All Lumen gained in the battle.</summary>
    public int AllSessionCurrency;

    /// <summary>The level's difficulty level.</summary>
    public int DifficultyLevel;

    public int PointLevel;

    /// <summary>Ids of every entity the level's spawn settings contain (set at game over).</summary>
    public string[] AllEntities = [];

    /// <summary>Lumen entry fee charged for the battle.</summary>
    public int EntryFee;

    /// <summary>True when this record was made by a restart of the same battle.</summary>
    public bool Restart;

    /// <summary>How many challenges were taken on after wins in this battle (0 before the first).</summary>
    public int ChallengeNumber;

    public int GainCurrency;
    public int UsedMagics;
    public int BuiltTowers;
    public int UpgradeTowers;
    public float TowerDamage;
    public float MagicDamage;
    public int KilledTotems;
    public int KilledBosses;
    public int KilledFly;
    public int KilledSwarm;
    public int KilledDamagers;
    public int KilledArmored;
    public int KilledSpawners;
    public int KilledUndergrounds;

    /// <summary>Kills per card id of the killer (a "_foil" ending cut off).</summary>
    public Dictionary<string, int> KilledBySource = new(StringComparer.Ordinal);

    /// <summary>Kills of enemies that were under an ability, per card id of the ability's caster.</summary>
    public Dictionary<string, int> KilledUnderSource = new(StringComparer.Ordinal);

    /// <summary>Kills by towers that carried a buff ability, per caster id.</summary>
    public Dictionary<string, int> KilledUnderSourceBuff = new(StringComparer.Ordinal);

    /// <summary>Battle length in real seconds, set at game over.</summary>
    public double SessionDuration;

    /// <summary>Id of this battle, shared by all its restarts: 32 lower-case hexadecimal digits.</summary>
    public string BattleUid;

    /// <summary>Copied from the point.</summary>
    public DifficultyMode DifficultyMode;

    /// <summary>A raid point's resource reward (a deep copy).</summary>
    public PlayerResource? LootResource;

    /// <summary>Index into the point's predefined loot; -1 when none.</summary>
    public int PredefinedLootIndex = -1;

    /// <summary>The point's loot slots (a deep copy), or a league battle's four drawn slots; null when the point has none.</summary>
    public List<LootElement>? Loot;

    /// <summary>Reward row chosen at game over; -1 until then.</summary>
    public int CurrentRewardRow = -1;

    /// <summary>Reward index chosen at game over; -1 until then.</summary>
    public int CurrentRewardIndex = -1;

    private string _pointName;

    public SessionProgress(SessionMode mode, string pointName, int playerLevel, ICardCollection? cardCollection,
        string? friendHelpId = null, uint friendId = 0, string? uid = null)
    {
        Mode = mode;
        _pointName = pointName;
        PlayerLevel = playerLevel;
        CardCollection = cardCollection;
        FriendHelpId = friendHelpId;
        FriendId = friendId;
        BattleUid = string.IsNullOrEmpty(uid) ? NewUid() : uid;
    }

    /// <summary>A regular battle of no map point (battle tools and tests).</summary>
    public SessionProgress()
        : this(SessionMode.Regular, string.Empty, 0, null)
    {
    }

    /// <summary>A new GUID as 32 lower-case hexadecimal digits without separators.</summary>
    public static string NewUid() => Guid.NewGuid().ToString("N");

    /// <summary>Name of the map point.</summary>
    public string PointName => _pointName;

    /// <summary>Snapshot of the point's state for this battle.</summary>
    public SessionPointStateContext? PointStateContext { get; set; }

    public bool IsFriendHelp => FriendId != 0;

    /// <summary>The map level the battle is played on: the attacked mine's in PvP modes.</summary>
    public MapLevel? MapLevel => Mode.IsPvP() ? AttackedMine?.MapLevel : PointStateContext?.MapLevel;

    /// <summary>In PvP modes the level of the attacked mine's storage (1 without one); else the point's.</summary>
    public int BattleDifficulty => Mode.IsPvP()
        ? AttackedMine?.ResourceStorage?.Level ?? 1
        : PointStateContext?.BattleDifficulty ?? 0;

    /// <summary>The mine this battle attacks: the own mine once a challenge was taken, else the mine of the mode.</summary>
    public Mine? AttackedMine => GetAttackedMine(MinePointData, ChallengeNumber, Mode);

    internal static Mine? GetAttackedMine(PvPMinePointData? data, int challengeNumber, SessionMode mode) =>
        data is null ? null : challengeNumber >= 1 ? data.OwnMine : data.GetMine(mode);

    /// <summary>Builds the point snapshot from the running game's profile.</summary>
    public void InitializePointStateForSession(bool resetSpawnSettings) =>
        InitializePointStateForSession(RunningGame.Profile ?? throw new InvalidOperationException("No player profile"), resetSpawnSettings);

    /// <summary>
    /// Builds the point snapshot from the profile's state of the point: zone-event and castle
    /// battles play the point's own level, every other mode the level the profile keeps or makes for it.
    /// </summary>
    public void InitializePointStateForSession(PlayerProfile profile, bool resetSpawnSettings)
    {
        ArgumentNullException.ThrowIfNull(profile);
        MapPointState state = profile.GetPointState(PointName);
        var context = new SessionPointStateContext();
        PointStateContext = context;
        context.MapLevel = Mode is SessionMode.ZoneEvent or SessionMode.Castle or SessionMode.CastleBonus
            ? state.MapLevel
            : profile.InitOrGetPointSessionMapLevel(PointName, this, resetSpawnSettings);
        context.BattleDifficulty = state.BattleDifficulty;
        context.CachedInfo = state.CachedInfo;
        context.CompleteCount = state.CompleteCount;
        context.SessionLootRow = state.SessionLootRow;
    }

    /// <summary>The level name of the map level's spawn plan, else of the point's design record, else none.</summary>
    public string? GetSessionLevelName()
    {
        if (MapLevel?.BaseSpawnSettings?.LevelName is { } name) return name;
        return PointStateContext?.CachedInfo?.LevelName;
    }

    /// <summary>Takes a deep copy of a raid point's promised resource, or of an endless or replayable point's loot slots.</summary>
    public void SetLootFromMapPointState(MapPointState? state)
    {
        if (state is RaidPointState raid && raid.LootResource is not null)
        {
            LootResource = Zovev.CloneObject(raid.LootResource);
        }
        else if (state is EpvePointState epve)
        {
            PredefinedLootIndex = epve.PredefinedLootIndex;
            Loot = CopyLoot(epve.Loot);
        }
        else if (state is RpvePointState rpve)
        {
            PredefinedLootIndex = rpve.PredefinedLootIndex;
            Loot = CopyLoot(rpve.Loot);
        }
    }

    /// <summary>
    /// A league-mine point's battle fights for four freshly drawn slots: whatever loot the record
    /// held is replaced by the loot system's draw for the point's group (empty without a group, a
    /// leaderboard or the player's entry in it). Any other point changes nothing.
    /// </summary>
    public void SetLeagueBattleLoot(MapPointState? state, LootSystem lootSystem)
    {
        ArgumentNullException.ThrowIfNull(lootSystem);
        if (state is not LeagueMinePointState league) return;
        Loot ??= [];
        Loot.Clear();
        Loot.AddRange(lootSystem.DrawLootForLeagueBattle(league.Group));
    }

    /// <summary>A deep copy of a loot list, so later changes to the point do not reach the battle.</summary>
    public static List<LootElement>? CopyLoot(List<LootElement>? loot) =>
        loot is null ? null : [.. loot.Select(static e => new LootElement(e.Id, e.Rarity, e.FuseLevel, e.Amount))];
}

/// <summary>The point's state as a battle started: its level, difficulty, design record, completions and loot row.</summary>
public sealed class SessionPointStateContext
{
    public MapLevel? MapLevel { get; set; }
    public int BattleDifficulty { get; set; }
    public MapPointInfo? CachedInfo { get; set; }
    public int CompleteCount { get; set; }
    public int SessionLootRow { get; set; }
}
