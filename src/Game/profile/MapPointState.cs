using System.Globalization;

namespace Korv;

/// <summary>
/// The saved state of one world-map point: its visibility and how often it was completed. The kinds
/// of points derive from it; their own members are specified with the kind.
/// </summary>
public class MapPointState
{
    /// <summary>The point's complex name: zone name, "/", point name.</summary>
    [Zovev.Member(1)] public string? PointName;
    [Zovev.Member(2)] public MapPointVisibility Visibility;
    [Zovev.Member(3)] public int CompleteCount;

    /// <summary>Row of the session loot table the point has reached.</summary>
    [Zovev.Member(33)] public int SessionLootRow;

    /// <summary>The point's design record, bound after every load; not saved.</summary>
    public MapPointInfo? CachedInfo;

    private bool? _isTest;

    /// <summary>A point whose name contains "ZoneTest".</summary>
    public bool IsTest => _isTest ??= !string.IsNullOrEmpty(PointName) && PointName.Contains("ZoneTest", StringComparison.Ordinal);

    public virtual int BattleDifficulty { get => 0; set { } }

    public virtual DateTime CanResetTime { get => default; set { } }

    public virtual int PlayStreak { get => 0; set { } }

    public virtual MapPointStatus Status { get => MapPointStatus.None; set { } }

    public virtual DifficultyMode DifficultyMode { get => DifficultyMode.None; set { } }

    public virtual SessionMode SessionMode => throw new NotImplementedException("Point state " + GetType().Name + " has no session mode");

    public virtual string? FriendHelpId { get => null; set { } }

    public virtual DateTime FriendHelpFinishTime { get => default; set { } }

    public virtual bool CanFriendHelp(DateTime currentTime) => false;

    /// <summary>The point's generated level; points of kinds without one keep none.</summary>
    public virtual MapLevel? MapLevel { get => null; set { } }

    /// <summary>The level name the point's generated level was made from, else its design record's, or null.</summary>
    public virtual string? GetCurrentLevelName() => MapLevel?.BaseSpawnSettings is { } generated ? generated.LevelName : CachedInfo?.LevelName;

    /// <summary>Adds the point's analytics values; a key already present is an error.</summary>
    public virtual void FillStatisticContext(EventParams context)
    {
        context.Add("point_type", CachedInfo?.Type.ToString());
        context.Add("point_name", CachedInfo?.Name);
        context.Add("point_level", BattleDifficulty);
        context.Add("template", GetCurrentLevelName());
        context.Add("mine_state", "N/A");
        context.Add("mine_resource", "N/A");
        context.Add("mine_speed", 0.0);
        context.Add("opponent_id", 0);
        context.Add("opponent_level", 0);
        context.Add("opponent_rating", 0.0);
        context.Add("opponentN_rating", 0.0);
        context.Add("is_bot", false);
        context.Add("league_name", "N/A");
        context.Add("lb_position", 0);
    }

    /// <summary>A shallow copy of the same class for the screens.</summary>
    public MapPointState CloneForUi() => (MapPointState)MemberwiseClone();

    public override string ToString() =>
        GetType().Name + " " + PointName + " " + Visibility + " " + CompleteCount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A story point.</summary>
public sealed class StoryPointState : MapPointState
{
    [Zovev.Member(12)] public int WinCount;
    [Zovev.Member(13)] public int LossCount;
    [Zovev.Member(14)] public int PlayCount;

    // Not saved: a story point's level is generated again after a load.
    private MapLevel? _mapLevel;

    public override MapLevel? MapLevel { get => _mapLevel; set => _mapLevel = value; }

    /// <summary>A story point's difficulty is its design record's boss fuse level.</summary>
    public override int BattleDifficulty { get => CachedInfo?.BossFuseLevel ?? 0; set { } }

    public override SessionMode SessionMode => SessionMode.Regular;
}

/// <summary>The members the endless, replayable and raid points share.</summary>
public abstract class PvePointState : MapPointState
{
    public abstract int DifficultyValue { get; set; }
    public abstract DateTime CanResetTimeValue { get; set; }
    public abstract MapPointStatus StatusValue { get; set; }
    public abstract DifficultyMode DifficultyModeValue { get; set; }
    public abstract string? FriendHelpIdValue { get; set; }
    public abstract DateTime FriendHelpFinishTimeValue { get; set; }
    public abstract int PlayStreakValue { get; set; }

    public override int BattleDifficulty { get => DifficultyValue; set => DifficultyValue = value; }
    public override DateTime CanResetTime { get => CanResetTimeValue; set => CanResetTimeValue = value; }
    public override int PlayStreak { get => PlayStreakValue; set => PlayStreakValue = value; }
    public override MapPointStatus Status { get => StatusValue; set => StatusValue = value; }
    public override DifficultyMode DifficultyMode { get => DifficultyModeValue; set => DifficultyModeValue = value; }
    public override string? FriendHelpId { get => FriendHelpIdValue; set => FriendHelpIdValue = value; }
    public override DateTime FriendHelpFinishTime { get => FriendHelpFinishTimeValue; set => FriendHelpFinishTimeValue = value; }

    /// <summary>Never for a test point or while a help runs; otherwise once the last help has finished.</summary>
    public override bool CanFriendHelp(DateTime currentTime) =>
        !IsTest && string.IsNullOrEmpty(FriendHelpId) && FriendHelpFinishTime < currentTime;
}

/// <summary>
/// The members the endless and replayable points save alike: the generated level, the promised loot and the
/// pace of play. Each kind saves them under the same member ids.
/// </summary>
public abstract class LootPvePointState : PvePointState
{
    [Zovev.Member(12)] private MapLevel? _mapLevel;
    [Zovev.Member(13)] private int _difficulty;
    /// <summary>The promised loot slots in display order.</summary>
    [Zovev.Member(14)] public List<LootElement>? Loot;
    [Zovev.Member(15)] private DateTime _CanResetTime;
    [Zovev.Member(16)] public int PredefinedLootIndex = -1;
    [Zovev.Member(17)] private MapPointStatus _Status;
    [Zovev.Member(18)] private DifficultyMode _DifficultyMode;
    [Zovev.Member(19)] private string? _friendHelpId;
    [Zovev.Member(20)] private DateTime _FriendHelpFinishTime;
    [Zovev.Member(22)] private int _playStreak;

    public override MapLevel? MapLevel { get => _mapLevel; set => _mapLevel = value; }
    public override int DifficultyValue { get => _difficulty; set => _difficulty = value; }
    public override DateTime CanResetTimeValue { get => _CanResetTime; set => _CanResetTime = value; }
    public override MapPointStatus StatusValue { get => _Status; set => _Status = value; }
    public override DifficultyMode DifficultyModeValue { get => _DifficultyMode; set => _DifficultyMode = value; }
    public override string? FriendHelpIdValue { get => _friendHelpId; set => _friendHelpId = value; }
    public override DateTime FriendHelpFinishTimeValue { get => _FriendHelpFinishTime; set => _FriendHelpFinishTime = value; }
    public override int PlayStreakValue { get => _playStreak; set => _playStreak = value; }
}

/// <summary>An endless PvE point.</summary>
public sealed class EpvePointState : LootPvePointState
{
    public override SessionMode SessionMode => SessionMode.Endless;
}

/// <summary>A replayable PvE point; saved like an endless point.</summary>
public sealed class RpvePointState : LootPvePointState
{
    public override SessionMode SessionMode => SessionMode.Replayable;
}

/// <summary>A raid point: its loot is a resource.</summary>
public sealed class RaidPointState : PvePointState
{
    [Zovev.Member(12)] private MapLevel? _mapLevel;
    [Zovev.Member(13)] private int _difficulty;
    [Zovev.Member(14)] public PlayerResource? LootResource;
    [Zovev.Member(15)] private DateTime _CanResetTime;
    [Zovev.Member(16)] private MapPointStatus _Status;
    [Zovev.Member(17)] private DifficultyMode _DifficultyMode;
    [Zovev.Member(18)] private string? _friendHelpId;
    [Zovev.Member(19)] private DateTime _FriendHelpFinishTime;
    [Zovev.Member(21)] private int _playStreak;

    public override MapLevel? MapLevel { get => _mapLevel; set => _mapLevel = value; }
    public override int DifficultyValue { get => _difficulty; set => _difficulty = value; }
    public override DateTime CanResetTimeValue { get => _CanResetTime; set => _CanResetTime = value; }
    public override MapPointStatus StatusValue { get => _Status; set => _Status = value; }
    public override DifficultyMode DifficultyModeValue { get => _DifficultyMode; set => _DifficultyMode = value; }
    public override string? FriendHelpIdValue { get => _friendHelpId; set => _friendHelpId = value; }
    public override DateTime FriendHelpFinishTimeValue { get => _FriendHelpFinishTime; set => _FriendHelpFinishTime = value; }
    public override int PlayStreakValue { get => _playStreak; set => _playStreak = value; }

    public override SessionMode SessionMode => SessionMode.Raid;
}

/// <summary>A regular PvP mine point: the player's own mine, the opponent's and the lost one.</summary>
public sealed class MinePointState : MapPointState
{
    [Zovev.Member(10)] public MiningGroup? MiningGroup;
    [Zovev.Member(11)] public PvpOpponentKind OpponentKind;

    /// <summary>From when the opponent may be changed again.</summary>
    [Zovev.Member(12)] public DateTime CanChangeOpponentTimeUtc;
    [Zovev.Member(13)] public PvPMinePointData? MinePointData;

    /// <summary>Mining while the player owns the mine here, a target otherwise.</summary>
    public MineState MineState => MinePointData?.OwnMine is not null ? MineState.Mining : MineState.PvpTarget;

    public bool CanChangeOpponentOnMine => MinePointData?.OwnMine is not null;

    /// <summary>The opponent mine's level, else the own mine's, else 1.</summary>
    public override int BattleDifficulty
    {
        get => MinePointData?.OpponentMine?.ResourceStorage?.Level ?? MinePointData?.OwnMine?.ResourceStorage?.Level ?? 1;
        set { }
    }

    public override SessionMode SessionMode => SessionMode.PvpAttack;

    /// <summary>A copy of what the own mine produces, else of the opponent's, else the point's configured resource.</summary>
    public PlayerResourceType? GetResourceType()
    {
        PlayerResourceType? type = MinePointData?.OwnMine?.ResourceStorage?.ResourceType
            ?? MinePointData?.OpponentMine?.ResourceStorage?.ResourceType
            ?? CachedInfo?.MineResource;
        return type is null ? null : new PlayerResourceType(type.Type, type.EssenceType, type.EssenceQuality, type.CrystalLevel);
    }

    public bool IsMiningEssence => GetResourceType()?.Type == ResourceTypes.Essence;

    /// <summary>
    /// A shown mine replaces the mine values in place (an own mine's resource and speed, a target's
    /// owner), each kept in the carried type of its default; a lost mine appends its owner.
    /// </summary>
    public override void FillStatisticContext(EventParams context)
    {
        base.FillStatisticContext(context);
        if (Visibility != MapPointVisibility.Visible || MinePointData is not { } data)
        {
            return;
        }
        context["mine_state"] = MineState.ToString();
        if (data.OwnMine is { } own)
        {
            context["mine_resource"] = own.ResourceStorage?.ResourceType?.CurrencyType ?? "N/A";
            context["mine_speed"] = own.ResourceStorage?.GetAmountPerHour() ?? 0.0;
        }
        else if (data.OpponentMine is { } opponent)
        {
            context["opponent_id"] = (long)opponent.OwnerId;
            context["opponent_level"] = opponent.OwnerLevel;
            context["opponent_rating"] = opponent.OwnerPvpRating;
            context["is_bot"] = OpponentKind == PvpOpponentKind.Fake;
        }
        if (data.LostMine is { } lost)
        {
            context["lost_mine_owner_id"] = lost.OwnerId.ToString(CultureInfo.InvariantCulture);
            context["lost_mine_level"] = lost.Level.ToString(CultureInfo.InvariantCulture);
            context["lost_mine_rating"] = lost.OwnerPvpRating.ToString("G15", CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A bonus-chest point: the cards of its visible chest and when it may show a chest again.</summary>
public sealed class BonusPointState : MapPointState
{
    /// <summary>The earliest time the point may show a chest again; the minimum date (ready at once) for a new state.</summary>
    [Zovev.Member(12)] public DateTime Cooldown;

    /// <summary>The cards of the visible chest; null once the chest is taken.</summary>
    [Zovev.Member(13)] public List<BonusLootCard>? Loot;
}

/// <summary>One card of a bonus chest with the loot generator's minigame value.</summary>
public sealed class BonusLootCard
{
    [Zovev.Member(1)] public RegularCardInstance? Card;
    [Zovev.Member(2)] public float MinigameValue;
}

/// <summary>An entry of the list of next PvE spawn times.</summary>
public sealed class PveSpawnTime
{
    [Zovev.Member(1)] public SessionMode SessionMode;
    [Zovev.Member(2)] public DifficultyMode DifficultyMode;
    [Zovev.Member(3)] public DateTime Time;
}

/// <summary>A registry key to set when a point is won.</summary>
public sealed class ProfileTrigger
{
    [Zovev.Member(0)] public string? PointName;
    [Zovev.Member(1)] public ProfileRegistryKeys RegistryKey;
}

/// <summary>Progress of an endless battle.</summary>
public sealed class EpveProgress
{
    [Zovev.Member(1)] public int EndlessStageIndex;
    [Zovev.Member(3)] public EpveTowerInfo[]? Towers;
    [Zovev.Member(4)] public int Lumen;
    [Zovev.Member(5)] public int Health;
}

public sealed class EpveTowerInfo
{
    [Zovev.Member(1)] public string? NodeId;
    [Zovev.Member(2)] public string? EntityName;
    [Zovev.Member(3)] public float Health;
}
