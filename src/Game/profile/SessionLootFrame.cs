namespace Korv;

/// <summary>One row of the end-of-battle loot list: the box paid now and, when a harder challenge pays more, the box it would pay.</summary>
public readonly record struct SessionLootFrameRow(string Id, int Amount, string? NextId, int NextAmount, int Battles)
{
    public bool HasNext => NextId is not null;
}

/// <summary>
/// What a finished battle pays in loot boxes and how the end-of-battle list shows it: whether the
/// battle pays at all, the basic row, the boost row (the main one while boosted), whether the
/// boost row shows and is faded, and the box recorded as lost loot until the player claims it.
/// Computed from the report and the profile; the window only shows it.
/// </summary>
public sealed class SessionLootFrame
{
    public const string BonusPointError = "Bonus point calculating reward error.";

    /// <summary>The battle pays loot the list shows (and continuing claims).</summary>
    public bool Pays { get; private init; }

    /// <summary>The basic row; null when the list shows no basic box.</summary>
    public SessionLootFrameRow? Basic { get; private init; }

    /// <summary>The boost row; null when the list shows no boost box.</summary>
    public SessionLootFrameRow? Boost { get; private init; }

    /// <summary>The boost row is the one the battle pays (boosted, a castle battle or a bonus point).</summary>
    public bool BoostIsMain { get; private init; }

    /// <summary>The boost row is greyed under a fade: the shop is open but no boost counted.</summary>
    public bool Fade { get; private init; }

    /// <summary>The box recorded as lost loot, or null when nothing is recorded.</summary>
    public (string Id, int Amount, CurrencyAction Action)? LostLoot { get; private init; }

    public static readonly SessionLootFrame None = new();

    /// <summary>The frame of <paramref name="report"/>; <paramref name="boostActive"/> is the player-wide boost now.</summary>
    public static SessionLootFrame For(SessionEndReport report, SessionLootSettings? settings, bool boostActive, bool shopUnlocked, bool castleReplay = false)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.ChallengeNumber <= 0 && report.Result != SessionResult.Win) return None;
        bool castle = report.Mode is SessionMode.Castle or SessionMode.CastleBonus;
        if (report.Result != SessionResult.Win && castle) return None;
        if (report.SessionRewards is not { } rewards) return None;
        if (report.Mode == SessionMode.CastleBonus)
        {
            // The battle counts as paying even when the castle has no box for the point.
            if (rewards.BonusPointLootId is not { } bonusId)
            {
                Log.Error(LogChannels.Client, BonusPointError);
                return new SessionLootFrame { Pays = true };
            }
            return new SessionLootFrame
            {
                Pays = true,
                Boost = new SessionLootFrameRow(bonusId, rewards.BonusPointLootCount, null, 0, 0),
                BoostIsMain = true,
                LostLoot = (bonusId, rewards.BonusPointLootCount, rewards.Action),
            };
        }
        // A replayed castle battle pays nothing new: the list stays empty, continuing claims nothing.
        if (castleReplay) return new SessionLootFrame { Pays = true };
        if (settings is null || rewards.RewardRow < 0 || rewards.RewardRow >= settings.rewardLoot.Count) return None;
        SessionRewardLootParams table = settings.rewardLoot[rewards.RewardRow];
        List<SessionLootDropRow> rows = table.rows;
        int index = rewards.RewardIndex;
        if (index < 0 || index >= rows.Count) return None;
        bool boosted = report.Mode == SessionMode.Castle || boostActive;
        SessionLootDropRow current = rows[index];
        int nextIndex = SessionLootSettingsExt.GetNextRewardIndex(table, index, boosted);
        bool hasNext = nextIndex > index;
        SessionLootDropRow next = rows[nextIndex];
        int battles = next.challengeCount - report.ChallengeNumber + (report.Result != SessionResult.Win ? 1 : 0);
        SessionLootDropRow before = rows[Math.Max(0, index - 1)];
        if (boosted)
        {
            SessionLootDropRow paid = string.IsNullOrEmpty(current.boostLootBoxId) ? before : current;
            return new SessionLootFrame
            {
                Pays = true,
                // Without the shop the boost cannot be bought, so its row is not shown.
                Boost = !shopUnlocked ? null
                    : hasNext
                    ? new SessionLootFrameRow(paid.boostLootBoxId, paid.boostLootBoxAmount, next.boostLootBoxId, next.boostLootBoxAmount, battles)
                    : new SessionLootFrameRow(paid.boostLootBoxId, paid.boostLootBoxAmount, null, 0, 0),
                BoostIsMain = true,
                LostLoot = (paid.boostLootBoxId, paid.boostLootBoxAmount, rewards.Action),
            };
        }
        SessionLootDropRow preview = current.isBoostDefined ? current : before;
        return new SessionLootFrame
        {
            Pays = true,
            Basic = hasNext
                ? new SessionLootFrameRow(current.basicLootBoxId, current.basicLootBoxAmount, next.basicLootBoxId, next.basicLootBoxAmount, battles)
                : new SessionLootFrameRow(current.basicLootBoxId, current.basicLootBoxAmount, null, 0, 0),
            // Without the shop the boost cannot be bought, so its row is not shown.
            Boost = !shopUnlocked ? null
                : hasNext && next.isBoostDefined
                    ? new SessionLootFrameRow(preview.boostLootBoxId, preview.boostLootBoxAmount, next.boostLootBoxId, next.boostLootBoxAmount, 0)
                    : new SessionLootFrameRow(preview.boostLootBoxId, preview.boostLootBoxAmount, null, 0, 0),
            Fade = shopUnlocked,
            LostLoot = (current.basicLootBoxId, current.basicLootBoxAmount, rewards.Action),
        };
    }

    /// <summary>The frame of <paramref name="report"/> for <paramref name="profile"/>, recorded as the profile's lost loot.</summary>
    public static SessionLootFrame Record(PlayerProfile? profile, SessionEndReport report, SessionLootSettings? settings)
    {
        SessionLootFrame frame = For(report, settings, profile?.BoostManager.IsBoostActive() == true, profile?.IsUnlocked(GameBonus.UnlockShop) == true,
            profile?.Castle is { CastleReplaySessionActive: true });
        if (profile is not null && frame.LostLoot is { } lost) profile.SetLostLoot(lost.Id, lost.Amount, lost.Action);
        return frame;
    }
}
