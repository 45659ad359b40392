namespace Korv;

/// <summary>An active castle bonus point.</summary>
public sealed class BonusPointInstanceData
{
    [Zovev.Member(1)] public string? Id;

    /// <summary>The point's difficulty level.</summary>
    [Zovev.Member(2)] public int Level;

    /// <summary>When the point disappears.</summary>
    [Zovev.Member(3)] public DateTime EndTime;
    [Zovev.Member(4)] public int LevelDecreaseCounter;
    [Zovev.Member(5)] public int RewardLevel;
}

/// <summary>The castle's part of the profile record.</summary>
public sealed class CastleData
{
    [Zovev.Member(1)] public List<CastleTowerDisposition> Towers = [];

    /// <summary>-1 until first set.</summary>
    [Zovev.Member(2)] public int CastleStamina = -1;
    [Zovev.Member(3)] public DateTime NextStaminaRefillTime;
    [Zovev.Member(4)] public int CastleDifficultyLevel = 1;

    /// <summary>When essence was last added; the zero date until the first accrual.</summary>
    [Zovev.Member(5)] public DateTime CastleEssenceLastAccrualTime;

    /// <summary>Produced essence not yet collected.</summary>
    [Zovev.Member(6)] public int CastleEssenceAmount;
    [Zovev.Member(7)] public PlayerProfileZoneEventShopData CastleShopData = new();

    /// <summary>Stamina purchases since the last daily refill.</summary>
    [Zovev.Member(8)] public int StaminaRefillCounter;

    /// <summary>Card type ids of the decks of the last recorded castle session.</summary>
    [Zovev.Member(9)] public List<string> LastVictoriousBuild = [];
    [Zovev.Member(10)] public List<BonusPointInstanceData> BonusPoints = [];
}
