/*
 * Holds the mutable state of contested mines: who owns each one, what it produces and how much
 * lumen was taken. A map point keeps up to three mines for the player, and a battle picks one of
 * them by its session mode. Each mine reads its level through its resource storage, so the storage
 * must be set before a level can be kept. A mining group stores similar owner and storage data in
 * a nested state, next to its member list and latest activity.
 */
namespace Korv;

public enum PvpOpponentKind
{
    Owner = 0,
    Remote = 1,
    Fake = 2,
    Local = 3,
    Test = 4,
}

/// <summary>
/// No member has the value 0, so a field left at its default matches none of these states.
/// </summary>
public enum MineState
{
    Mining = 1,
    PvpTarget = 3,
    NewMegaState = 4,
}

/// <summary>
/// None is 1, not 0, so an unset field does not compare equal to None.
/// </summary>
public enum LeagueMineState
{
    None = 1,
    WaitingInfo = 2,
    InRun = 3,
    NotInRun = 4,
    New = 5,
}

/// <summary>What a mine produces and how much of it was taken.</summary>
public sealed class MineResourceStorage
{
    [Zovev.Member(1)] public DateTime MiningStartTime;
    [Zovev.Member(2)] public int LumenTakenByOwner;
    [Zovev.Member(3)] public int LumenTakenByOthers;

    /// <summary>The mine level; also the battle difficulty on the mine.</summary>
    [Zovev.Member(4)] public int Level;
    [Zovev.Member(5)] public int LumenBoosted;
    /// <summary>
    /// Null after the parameterless constructor; the other constructor refuses null.
    /// </summary>
    [Zovev.Member(6)] public PlayerResourceType? ResourceType;

    public MineResourceStorage()
    {
    }

    public MineResourceStorage(DateTime startTime, PlayerResourceType resourceType, int level)
    {
        ResourceType = resourceType ?? throw new ArgumentNullException(nameof(resourceType), "resourceType cannot be null");
        MiningStartTime = startTime;
        Level = level;
    }

    /// <summary>Gives an amount the owner collected back to the storage.</summary>
    public void ReturnToUngathered(DateTime time, int amount)
    {
        // Keeps the owner's count from going below zero: with 30 taken, returning 30 leaves 0,
        // while 31 throws and changes nothing. What others took is not touched.
        if (amount > LumenTakenByOwner)
        {
            throw new InvalidOperationException("Attempt to return too much lumen back to lumen storage");
        }
        LumenTakenByOwner -= amount;
    }
}

/// <summary>One mine of one player.</summary>
public sealed class Mine
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public string? PointName;
    [Zovev.Member(3)] public int MapSeed;
    [Zovev.Member(4)] public MapLevel? MapLevel;

    /// <summary>Owner's player id; 0 means a bot.</summary>
    [Zovev.Member(5)] public uint OwnerId;
    [Zovev.Member(6)] public uint PrevOwnerId;
    [Zovev.Member(7)] public string? OwnerName;
    [Zovev.Member(8)] public double OwnerPvpRating;
    [Zovev.Member(9)] public int OwnerLevel;
    [Zovev.Member(10)] public MineResourceStorage? ResourceStorage;
    [Zovev.Member(11)] public DateTime LastCapturedTime;
    [Zovev.Member(12)] public DateTime LastUpdatedTime;
    [Zovev.Member(13)] public int CaptureReward;
    [Zovev.Member(14)] public int SequenceIdx;
    [Zovev.Member(15)] public double NormalizedOwnerPvpRating;
    [Zovev.Member(16)] public int SeasonId;
    [Zovev.Member(17)] public int LeaderboardRestartNumber;

    /// <summary>The storage's level; 0 without a storage.</summary>
    public int Level
    {
        get => ResourceStorage?.Level ?? 0;
        set
        {
            // Without a storage there is nowhere to keep the level, so the value is dropped and
            // the getter still gives 0.
            if (ResourceStorage is not null)
            {
                ResourceStorage.Level = value;
            }
        }
    }

    /// <summary>
    /// Also true for a newly made mine until its owner id is set.
    /// </summary>
    public bool IsBot => OwnerId == 0;
}

/// <summary>Everything the player knows about one mine point.</summary>
public sealed class PvPMinePointData
{
    [Zovev.Member(1)] public string Id = string.Empty;
    [Zovev.Member(2)] public string? PointName;
    /// <summary>
    /// The fallback of GetMine, given for every mode but PvpAttack and PvpVendetta; may be null.
    /// </summary>
    [Zovev.Member(3)] public Mine? OwnMine;
    [Zovev.Member(4)] public Mine? OpponentMine;
    [Zovev.Member(5)] public Mine? LostMine;
    [Zovev.Member(7)] public uint OwnerId;
    [Zovev.Member(8)] public uint LockedByPlayerId;
    [Zovev.Member(9)] public DateTime LockedTillTime;
    [Zovev.Member(10)] public DateTime LastLostTime;

    /// <summary>The mine a battle of that mode is played on.</summary>
    public Mine? GetMine(SessionMode mode) => mode switch
    {
        SessionMode.PvpAttack => OpponentMine,
        SessionMode.PvpVendetta => LostMine,
        _ => OwnMine,
    };

    /// <summary>
    /// The end time itself still counts as locked. After it the result is 0 although
    /// LockedByPlayerId keeps the old id, so the field alone does not tell whether a lock holds.
    /// </summary>
    public uint GetLockedByUserId() => DeviceClock.UtcNow <= LockedTillTime ? LockedByPlayerId : 0;
}

/// <summary>
/// Carries the owner's name, level and ratings but not the id, which the group holds in
/// OwnerPlayerId.
/// </summary>
public sealed class MiningGroupState
{
    [Zovev.Member(1)] public string? BossCardId;
    [Zovev.Member(2)] public MapLevel? MapLevel;
    [Zovev.Member(3)] public double NormalizedOwnerPvpRating;
    [Zovev.Member(4)] public string? OwnerName;
    [Zovev.Member(5)] public double OwnerPvpRating;
    [Zovev.Member(6)] public int OwnerLevel;
    [Zovev.Member(7)] public MineResourceStorage? ResourceStorage;
    [Zovev.Member(8)] public int CaptureReward;
    [Zovev.Member(9)] public int SequenceIdx;
}

public sealed class MiningGroup
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public string? PointName;
    [Zovev.Member(3)] public uint OwnerPlayerId;
    [Zovev.Member(4)] public List<uint>? Members;
    /// <summary>
    /// Never null on a new group, unlike Members, but its ResourceStorage starts null.
    /// </summary>
    [Zovev.Member(5)] public MiningGroupState State = new();
    [Zovev.Member(6)] public uint LastActivePlayer;
    [Zovev.Member(7)] public DateTime LastActivePlayerTime;
    [Zovev.Member(8)] public uint BeforeLastActivePlayer;
    [Zovev.Member(9)] public DateTime BeforeLastActivePlayerTime;
    [Zovev.Member(10)] public string? ParentGroupId;
}
