namespace Korv;

/// <summary>
/// A finished battle as the client reports it to the server. Member ids are the wire format
/// (id 19 is not used); <see cref="ReceivedLoot"/> and <see cref="RerollCount"/> stay on the client.
/// </summary>
public sealed class SessionEndReport
{
    /// <summary>The length every report carries; the real length is <see cref="SessionDuration"/>.</summary>
    public const int ReportedLengthSeconds = 100;

    [Zovev.Member(1)] public double OldPvpRating;
    [Zovev.Member(2)] public double NewPvpRating;
    [Zovev.Member(3)] public int WavesDefended;
    [Zovev.Member(4)] public int WavesTotal;
    [Zovev.Member(5)] public int StartPlayerHp;
    [Zovev.Member(6)] public int PlayerHp;
    [Zovev.Member(7)] public PvPMinePointData? MinePointData;
    [Zovev.Member(8)] public int LengthSeconds;
    [Zovev.Member(9)] public SessionResult Result;
    [Zovev.Member(10)] public SessionMode Mode;
    [Zovev.Member(11)] public List<RegularCardInstance> Deck = [];
    [Zovev.Member(12)] public PvpOpponentKind OpponentKind;
    [Zovev.Member(13)] public string? PointName;
    [Zovev.Member(14)] public string? LevelName;
    [Zovev.Member(15)] public int ExpBonus;
    [Zovev.Member(16)] public int LumenLeft;
    [Zovev.Member(17)] public int BonusLumen;
    [Zovev.Member(18)] public List<CardChange> CardChanges = [];
    [Zovev.Member(20)] public DateTime SessionEndTimeUtc;
    [Zovev.Member(21)] public string[]? AllEntities;
    [Zovev.Member(22)] public int StartPlayerLumen;
    [Zovev.Member(23)] public SessionRewards? SessionRewards;
    [Zovev.Member(24)] public string? SessionUid;
    [Zovev.Member(25)] public int EntryFee;
    [Zovev.Member(26)] public int ChallengeNumber;
    [Zovev.Member(27)] public int Difficulty;
    [Zovev.Member(28)] public double SessionDuration;
    [Zovev.Member(29)] public int BossHpPercent = -1;
    [Zovev.Member(30)] public string? BattleUid;
    [Zovev.Member(32)] public DifficultyMode DifficultyMode;
    [Zovev.Member(33)] public int PlayerLevel;
    [Zovev.Member(34)] public string? FriendHelpId;
    [Zovev.Member(35)] public uint FriendId;
    [Zovev.Member(36)] public MiningLeagueGroup? MiningLeagueGroup;
    [Zovev.Member(37)] public int PointLevel;

    /// <summary>The cards granted after the battle, filled by the profile.</summary>
    public List<ICardInstance> ReceivedLoot = [];

    public int RerollCount;

    /// <summary>The timed event's currency the win paid, filled by the profile; not sent.</summary>
    public int EventCurrencyDrop;

    /// <summary>The mine the reported battle attacked, chosen as for the battle; none without mine data.</summary>
    public Mine? AttackedMine => SessionProgress.GetAttackedMine(MinePointData, ChallengeNumber, Mode);

    /// <summary>
    /// The silver a won battle brings (the profile pays it, the victory window shows it): the ship's
    /// Lumen reward on the point's entry fee (the profile's talent-reduced fee, else the base fee of
    /// the point's level and difficulty) for the hit points and Lumen kept; 0 without a profile.
    /// </summary>
    public int LumenRewardFor(PlayerProfile? profile)
    {
        if (profile is null)
        {
            return 0;
        }
        int entryFee = profile.Talents?.GetSessionEntryLumenCost(PointLevel, DifficultyMode)
            ?? ConstantData.GetSessionEntryBaseCostByDifficult(PointLevel, DifficultyMode);
        (int first, int second) = profile.ShipManager.CalculateSessionLumenReward(entryFee, StartPlayerHp, PlayerHp, StartPlayerLumen, LumenLeft);
        return first + second;
    }
}

/// <summary>The server's answer to a battle report.</summary>
public sealed class SessionEndServerResult
{
    [Zovev.Member(1)] public MiningGroup? NewMiningGroup;
    [Zovev.Member(2)] public PlayerResource? ResourceBonus;
    [Zovev.Member(3)] public double PvpRatingChange;
    [Zovev.Member(4)] public PvPMinePointData? MinePointData;
}

/// <summary>The server's later confirmation of a battle: the report as it keeps it and its answer.</summary>
public sealed class GameSessionConfirmation
{
    [Zovev.Member(1)] public SessionEndReport? StrippedReport;
    [Zovev.Member(2)] public SessionEndServerResult? ServerResult;
}
