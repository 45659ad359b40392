using System.Globalization;

namespace Korv;

/// <summary>The server's new PvP rating of the player.</summary>
public sealed class PvpRatingChangeMessage : MailboxMessage
{
    [Zovev.Member(1)] public double NewPvpRating;
    [Zovev.Member(2)] public int NewNumSessionsPlayed;

    /// <summary>A message with the two values; the player id is not kept.</summary>
    public static PvpRatingChangeMessage Create(uint playerId, double newRating, int newNumSessionsPlayed) =>
        new() { NewPvpRating = newRating, NewNumSessionsPlayed = newNumSessionsPlayed };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "PvpRatingChangeMessage {0} ({1} sessions)", NewPvpRating, NewNumSessionsPlayed);
}

/// <summary>The server's new league rating of the player.</summary>
public sealed class LeagueRatingChangeMessage : MailboxMessage
{
    [Zovev.Member(1)] public int NewLeagueRating;

    public static LeagueRatingChangeMessage Create(int rating) => new() { NewLeagueRating = rating };
}

public enum PvpAttackMessageType
{
    Regular = 0,
    OpponentRefresh = 1,
    GroupChange = 2,
    OpponentMatch = 3,
    SpawnBot = 4,
    GroupMerge = 5,
    ReduceMineLevel = 6,
    UpdateLostMine = 7,
    FindOpponentFailed = 8,
}

/// <summary>An attack on one of the player's mines, or news about the mine's opponent.</summary>
public sealed class PvpAttackMessage : MailboxMessage
{
    [Zovev.Member(1)] public SessionEndReport? Report;
    [Zovev.Member(2)] public double PVPRatingChange;
    [Zovev.Member(3)] public string? AttackerName;
    [Zovev.Member(4)] public DateTime AttackTimeUTC;
    [Zovev.Member(6)] public int AttackerLevel;
    [Zovev.Member(7)] public double AttackerPvpRating;
    [Zovev.Member(8)] public bool IsOpponentRefresh;
    [Zovev.Member(10)] public int LumenDefenseReward;
    [Zovev.Member(11)] public PvpAttackMessageType Type;
    [Zovev.Member(13)] public int PrevMiningGroupSequenceIdx;
    [Zovev.Member(14)] public int LostMineResource;
    [Zovev.Member(15)] public bool NeedSendPointData;
    [Zovev.Member(16)] public string? AttackerFacebooId;
    [Zovev.Member(17)] public MiningLeagueGroup? NewLeagueMiningGroup;
    [Zovev.Member(18)] public Mine? Mine;
    [Zovev.Member(19)] public PvPMinePointData? MinePointData;

    /// <summary>
    /// The mailbox form: the attacker, the hit points and waves the defence kept, the rating change,
    /// the mine, who won, and what there is to collect (the lost resource after a capture, the
    /// defence reward otherwise), with the attacker's deck.
    /// </summary>
    public PvpAttackDisplayInfoMessage CreateDisplayMessage()
    {
        bool attackerWon = Report?.Result == SessionResult.Win;
        var display = new PvpAttackDisplayInfoMessage
        {
            AttackerName = AttackerName,
            HpLeft = Report?.PlayerHp ?? 0,
            NumWavesDefended = Report?.WavesDefended ?? 0,
            PvpRatingChange = PVPRatingChange,
            MinePointName = Report?.MinePointData?.PointName,
            AttackerWon = attackerWon,
            AttackTimeUtc = AttackTimeUTC,
            AttackerPvpRating = AttackerPvpRating,
            AttackerLevel = AttackerLevel,
            LumenReward = attackerWon ? LostMineResource : LumenDefenseReward,
            AttackerFacebooId = AttackerFacebooId,
        };
        display.SetAttackerCards(Report?.Deck is { } deck ? [.. deck] : null);
        return display;
    }

    public override string ToString() => "PvpAttackMessage " + Type;
}

public enum LeagueMessageType
{
    ConfirmLeagueSession = 0,
    UpdateLeagueMineGroup = 1,
    EndGroupRun = 2,
    CheatRequestEndGroupRun = 3,
}

/// <summary>The server's confirmation of a league battle; the client accepts it and reads nothing of it.</summary>
public sealed class LeagueSessionConfirmation
{
    [Zovev.Member(1)] public SessionEndReport? StrippedReport;
    [Zovev.Member(2)] public SessionEndServerResult? ServerResult;
}

/// <summary>News about the player's league mines.</summary>
public sealed class LeagueUpdateMessage : MailboxMessage
{
    [Zovev.Member(1)] public LeagueMessageType MessageType;
    [Zovev.Member(2)] public LeagueSessionConfirmation? LeagueSessionConfirmation;
    [Zovev.Member(3)] public MiningLeagueGroup? UpdatedLeagueMineGroup;
    [Zovev.Member(4)] public PvpMineRecord? RunEndRecord;
    [Zovev.Member(5)] public string? GroupToStopId;

    public override string ToString() => "LeagueUpdateMessage " + MessageType;
}

/// <summary>A friend asks the player to play one of the friend's points.</summary>
public sealed class FriendHelpMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? HelpId;
    [Zovev.Member(2)] public uint PlayerId;
    [Zovev.Member(3)] public string? PlayerName;
    [Zovev.Member(4)] public string? FacebookId;
    [Zovev.Member(5)] public DateTime CreatedUtc;
    [Zovev.Member(6)] public int PlayerLevel;

    public override TimeSpan ClientTimeToLiveDays => ConstantData.FriendHelpStateCooldown;
}

/// <summary>A friend finished playing one of the player's points; the loot waits in the mailbox.</summary>
public sealed class FriendHelpRewardMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? HelpId;
    [Zovev.Member(2)] public uint PlayerId;
    [Zovev.Member(3)] public string? PlayerName;
    [Zovev.Member(4)] public string? FacebookId;
    [Zovev.Member(5)] public int PlayerLevel;
    [Zovev.Member(6)] public int ChallengeNumber;
    [Zovev.Member(7)] public List<RegularCardInstance>? Deck;
    [Zovev.Member(8)] public List<RegularCardInstance>? Loot;
    [Zovev.Member(9)] public string? PointName;
    [Zovev.Member(10)] public SessionMode PointSessionMode;
    [Zovev.Member(11)] public DifficultyMode PointDifficultyMode;
    [Zovev.Member(12)] public int PointDifficultyLevel;
    [Zovev.Member(13)] public DateTime CreatedUtc;

    private bool HasLoot => Loot is { Count: > 0 };

    public override bool NeedsInteraction => HasLoot;

    public override TimeSpan ClientTimeToLiveDays => HasLoot ? TimeSpan.Zero : TimeSpan.FromDays(5);
}

/// <summary>Nobody helped with one of the player's points in time.</summary>
public sealed class FriendHelpExpiredMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? HelpId;
    [Zovev.Member(2)] public string? PointName;
    [Zovev.Member(3)] public SessionMode PointSessionMode;
    [Zovev.Member(4)] public DifficultyMode PointDifficultyMode;
    [Zovev.Member(5)] public int PointDifficultyLevel;
    [Zovev.Member(6)] public DateTime CreatedUtc;

    public override TimeSpan ClientTimeToLiveDays => TimeSpan.FromDays(3);
}

public enum PvpInfoMessageType
{
    None = 0,
    ReduceMineLevel = 1,
}

/// <summary>The mailbox form of an attack on one of the player's mines, or of an opponent who gave up.</summary>
public sealed class PvpAttackDisplayInfoMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? AttackerName;
    [Zovev.Member(2)] public int HpLeft;
    [Zovev.Member(3)] public int NumWavesDefended;
    [Zovev.Member(4)] public double PvpRatingChange;
    [Zovev.Member(5)] public string? MinePointName;
    [Zovev.Member(6)] public bool AttackerWon;
    [Zovev.Member(7)] public bool UnusedMineWasCaptured;
    [Zovev.Member(9)] public double AttackerPvpRating;
    [Zovev.Member(10)] public int AttackerLevel;
    [Zovev.Member(11)] public List<RegularCardInstance>? _attackerCards;
    [Zovev.Member(13)] public DateTime AttackTimeUtc;

    /// <summary>The amount to collect: the lost resource or the defence reward.</summary>
    [Zovev.Member(14)] public int LumenReward;

    /// <summary>The attack ended by surrender; shown without details.</summary>
    [Zovev.Member(15)] public bool OpponentGaveUp;
    [Zovev.Member(16)] public string? AttackerFacebooId;
    [Zovev.Member(17)] public PvpInfoMessageType Type;

    public IReadOnlyList<RegularCardInstance> AttackerCards => _attackerCards ?? [];

    public bool WithoutDetails() => OpponentGaveUp;

    public void SetAttackerCards(List<RegularCardInstance>? cards) => _attackerCards = cards;

    public override bool NeedsInteraction => LumenReward > 0;

    public override TimeSpan ClientTimeToLiveDays => LumenReward > 0 ? TimeSpan.Zero : TimeSpan.FromDays(5);
}
