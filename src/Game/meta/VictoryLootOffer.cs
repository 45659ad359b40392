using OstrelLog;

namespace Korv;

/// <summary>One loot cell of the victory window: the box paid now, and, while a challenge run leads to a better row, that row's box and the battles left to it.</summary>
public sealed record VictoryLootCell(string Id, int Amount, string? NextId = null, int NextAmount = 0, int Battles = 0);

/// <summary>
/// What a finished battle's victory window offers: whether it pays loot, the basic and the boost
/// cell, and the loot recorded as lost until it is claimed. Worked out from the report, the reward
/// table its row names and the player's boost and shop, so the window only shows it.
/// </summary>
public sealed class VictoryLootOffer
{
    /// <summary>The battle pays loot that the window lists.</summary>
    public bool Available { get; private init; }

    /// <summary>The basic cell; none leaves it empty.</summary>
    public VictoryLootCell? Basic { get; private init; }

    /// <summary>The boost cell; none leaves it hidden.</summary>
    public VictoryLootCell? Boost { get; private init; }

    /// <summary>The boost cell holds what is paid (a boosted battle, a castle bonus point).</summary>
    public bool BoostIsMain { get; private init; }

    /// <summary>The cells are final: the boost cell hides when the shop is locked, and the fade shows over the boost the player lacks.</summary>
    public bool Complete { get; private init; }

    /// <summary>The boost cell shows (the shop is unlocked).</summary>
    public bool ShowBoost { get; private init; }

    /// <summary>The fade over the boost cell shows.</summary>
    public bool Fade { get; private init; }

    /// <summary>The loot the profile keeps as lost until the player claims it.</summary>
    public (string Id, int Amount, CurrencyAction Action)? LostLoot { get; private init; }

    private static readonly VictoryLootOffer Nothing = new();

    public static VictoryLootOffer For(SessionEndReport report, SessionLootSettings? settings, PlayerProfile? profile)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.ChallengeNumber <= 0 && report.Result != SessionResult.Win) return Nothing;
        bool castle = report.Mode is SessionMode.Castle or SessionMode.CastleBonus;
        if (report.Result != SessionResult.Win && castle) return Nothing;
        if (report.SessionRewards is not { } rewards) return Nothing;
        if (report.Mode == SessionMode.CastleBonus)
        {
            if (rewards.BonusPointLootId is not { } bonusId)
            {
                Log.Error(LogChannels.Client, "Bonus point calculating reward error.");
                return new VictoryLootOffer { Available = true };
            }
            return new VictoryLootOffer
            {
                Available = true,
                Boost = new VictoryLootCell(bonusId, rewards.BonusPointLootCount),
                BoostIsMain = true,
                LostLoot = (bonusId, rewards.BonusPointLootCount, rewards.Action),
            };
        }
        // A replayed castle battle pays nothing new: the list stays empty and nothing is kept as lost.
        if (profile?.Castle is { CastleReplaySessionActive: true }) return new VictoryLootOffer { Available = true };
        if (settings is null || rewards.RewardRow < 0 || rewards.RewardRow >= settings.rewardLoot.Count) return Nothing;
        SessionRewardLootParams table = settings.rewardLoot[rewards.RewardRow];
        List<SessionLootDropRow> rows = table.rows;
        int index = rewards.RewardIndex;
        if (index < 0 || index >= rows.Count) return Nothing;
        bool boosted = report.Mode == SessionMode.Castle || profile?.BoostManager.IsBoostActive() == true;
        SessionLootDropRow current = rows[index];
        int nextIndex = SessionLootSettingsExt.GetNextRewardIndex(table, index, boosted);
        SessionLootDropRow next = rows[nextIndex];
        int battles = next.challengeCount - report.ChallengeNumber + (report.Result != SessionResult.Win ? 1 : 0);
        SessionLootDropRow before = rows[Math.Max(0, index - 1)];
        bool better = nextIndex > index;
        bool shopUnlocked = profile?.IsUnlocked(GameBonus.UnlockShop) == true;
        if (boosted)
        {
            SessionLootDropRow paid = string.IsNullOrEmpty(current.boostLootBoxId) ? before : current;
            return new VictoryLootOffer
            {
                Available = true,
                Boost = better
                    ? new VictoryLootCell(paid.boostLootBoxId, paid.boostLootBoxAmount, next.boostLootBoxId, next.boostLootBoxAmount, battles)
                    : new VictoryLootCell(paid.boostLootBoxId, paid.boostLootBoxAmount),
                BoostIsMain = true,
                LostLoot = (paid.boostLootBoxId, paid.boostLootBoxAmount, rewards.Action),
                Complete = true,
                ShowBoost = shopUnlocked,
                Fade = false,
            };
        }
        SessionLootDropRow preview = current.isBoostDefined ? current : before;
        return new VictoryLootOffer
        {
            Available = true,
            Basic = better
                ? new VictoryLootCell(current.basicLootBoxId, current.basicLootBoxAmount, next.basicLootBoxId, next.basicLootBoxAmount, battles)
                : new VictoryLootCell(current.basicLootBoxId, current.basicLootBoxAmount),
            Boost = better && next.isBoostDefined
                ? new VictoryLootCell(preview.boostLootBoxId, preview.boostLootBoxAmount, next.boostLootBoxId, next.boostLootBoxAmount, 0)
                : new VictoryLootCell(preview.boostLootBoxId, preview.boostLootBoxAmount),
            BoostIsMain = false,
            LostLoot = (current.basicLootBoxId, current.basicLootBoxAmount, rewards.Action),
            Complete = true,
            ShowBoost = shopUnlocked,
            Fade = shopUnlocked,
        };
    }

    /// <summary>
    /// Whether the victory window lets the player play the next challenge of the run: with full hit
    /// points, outside the castle, and while challenges are left (20 in a zone event; in every other
    /// mode, mine and league battles included, once hard mode is unlocked, up to the last drop row's
    /// challenge count of the report's reward table).
    /// </summary>
    public static bool CanChallengeAgain(SessionEndReport report, int challengeNumber, SessionMode mode, bool castleZone,
        SessionLootSettings? settings, PlayerProfile? profile, int zoneEventMaxChallenges)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (castleZone || report.PlayerHp != report.StartPlayerHp) return false;
        if (mode == SessionMode.ZoneEvent) return challengeNumber < zoneEventMaxChallenges;
        if (profile?.IsUnlocked(GameBonus.UnlockHardMode) != true) return false;
        return challengeNumber < MaxChallengeNumber(report, settings);
    }

    /// <summary>The last drop row's challenge count of the report's reward table; 0 without one.</summary>
    public static int MaxChallengeNumber(SessionEndReport report, SessionLootSettings? settings) =>
        report.SessionRewards is { RewardRow: >= 0 } rewards && settings is not null && rewards.RewardRow < settings.rewardLoot.Count
            ? settings.rewardLoot[rewards.RewardRow].rows.LastOrDefault()?.challengeCount ?? 0
            : 0;
}
