using OstrelLog;

namespace Korv;

/// <summary>Turns a battle report's rewards into opened loot boxes and adds them to the collection.</summary>
public static class SessionResultExt
{
    private static LootBoxData FindLootBox(string lootBoxId) =>
        StorageBase<LootBoxData>.Instance?.Get(lootBoxId) ?? throw new KeyNotFoundException("Loot box " + lootBoxId + " not found");

    /// <summary>Opens the box <paramref name="amount"/> times at the player's level, the crew bonus applied; nothing is claimed.</summary>
    public static List<ICardInstance?[]> GenerateLoot(PlayerProfile profile, string lootBoxId, int amount, CurrencyAction action) =>
        GenerateLoot(profile, lootBoxId, amount, action, null);

    /// <summary>
    /// Opens a battle's box <paramref name="amount"/> times as the claim in the victory window opens
    /// it: at the report's player level, a first win's predefined card in the fourth place, a won
    /// league battle's slot, the crew bonus; nothing is claimed. Without a report the box opens at
    /// the player's level with the crew bonus alone.
    /// </summary>
    public static List<ICardInstance?[]> GenerateLoot(PlayerProfile profile, string lootBoxId, int amount, CurrencyAction action, SessionEndReport? report)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return OpenBattleBoxes(profile, report, lootBoxId, amount, report?.PlayerLevel ?? profile.Level, action);
    }

    /// <summary>
    /// Opens the battle's loot boxes (the drop row's basic box, or its boost box while boosted; a
    /// row without a box falls back one row), puts a first win's predefined card in the fourth
    /// place, applies the crew bonus and adds every card to the collection.
    /// </summary>
    public static ICardInstance?[][] GenerateAndClaimLootIncremental(PlayerProfile profile, SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(report);
        SessionRewards rewards = report.SessionRewards ?? throw new InvalidOperationException("The report has no rewards");
        if (report.ChallengeNumber == 0 && report.Result != SessionResult.Win)
            throw new NotSupportedException("Wrong session result for loot");
        if (report.Mode == SessionMode.CastleBonus)
            return Claim(profile, OpenBattleBoxes(profile, report, rewards.BonusPointLootId!, rewards.BonusPointLootCount, report.PlayerLevel, rewards.Action));
        bool boosted = profile.Features.Boost.IsBoostActive() || report.Mode == SessionMode.Castle;
        return Claim(profile, OpenSessionBoxes(profile, report, rewards, boosted));
    }

    /// <summary>
    /// The cards the battle's loot boxes would pay, drawn as <see cref="GenerateAndClaimLootIncremental"/>
    /// draws them (the crew bonus applied) but added nowhere; none when the battle pays no box
    /// (a loss without a challenge, a lost castle battle, a reward row or index out of the table).
    /// </summary>
    public static List<ICardInstance> GenerateSessionLootCards(PlayerProfile profile, SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(report);
        if (report.SessionRewards is not { } rewards || (report.ChallengeNumber <= 0 && report.Result != SessionResult.Win)
            || (report.Result != SessionResult.Win && report.Mode is SessionMode.Castle or SessionMode.CastleBonus))
            return [];
        List<ICardInstance?[]> openings;
        if (report.Mode == SessionMode.CastleBonus)
        {
            if (string.IsNullOrEmpty(rewards.BonusPointLootId))
                return [];
            openings = OpenBattleBoxes(profile, report, rewards.BonusPointLootId, rewards.BonusPointLootCount, report.PlayerLevel, rewards.Action);
        }
        else
        {
            List<SessionRewardLootParams>? table = profile.GameSettings?.sessionLootSettings?.rewardLoot;
            if (table is null || rewards.RewardRow < 0 || rewards.RewardRow >= table.Count
                || rewards.RewardIndex < 0 || rewards.RewardIndex >= table[rewards.RewardRow].rows.Count)
                return [];
            // The boost that counted is the one the battle was reported with.
            openings = OpenSessionBoxes(profile, report, rewards, rewards.Boosted || report.Mode == SessionMode.Castle);
        }
        return [.. openings.SelectMany(static o => o).OfType<ICardInstance>()];
    }

    private static List<ICardInstance?[]> OpenSessionBoxes(PlayerProfile profile, SessionEndReport report, SessionRewards rewards, bool boosted)
    {
        SessionLootSettings settings = profile.GameSettings?.sessionLootSettings ?? throw new InvalidOperationException("No session loot settings");
        List<SessionLootDropRow> rows = settings.rewardLoot[rewards.RewardRow].rows;
        int index = rewards.RewardIndex;
        SessionLootDropRow row = rows[index];
        if (string.IsNullOrEmpty(boosted ? row.boostLootBoxId : row.basicLootBoxId)) row = rows[Math.Max(0, index - 1)];
        string boxId = boosted ? row.boostLootBoxId : row.basicLootBoxId;
        int count = boosted ? row.boostLootBoxAmount : row.basicLootBoxAmount;
        return OpenBattleBoxes(profile, report, boxId, count, report.PlayerLevel, rewards.Action);
    }

    // Every way a battle's boxes are paid opens them here: claimed in the victory window, mailed
    // for a battle applied outside its window, or given back after the window was cut short.
    private static List<ICardInstance?[]> OpenBattleBoxes(PlayerProfile profile, SessionEndReport? report, string boxId, int count, int level, CurrencyAction action)
    {
        List<ICardInstance?[]> openings = Open(profile, boxId, count, level, action);
        if (report is not null && report.Mode != SessionMode.CastleBonus)
        {
            if (report.PointName is { } point && openings.Count > 0 && openings[0].Length > 3
                && profile.GameSettings?.sessionLootSettings is { } settings)
            {
                MapPointState? state = null;
                try
                {
                    state = profile.GetPointState(point);
                }
                catch (KeyNotFoundException)
                {
                }
                string drop = SessionLootSettingsExt.GetPredefinedDrop(settings, point);
                if (state is { CompleteCount: <= 1 } && drop.Length > 0)
                    openings[0][3] = CardInstanceHelper.InstantiateEmptyCard(drop, action);
            }
            if (report.Mode == SessionMode.PvpLeague && report.SessionRewards is { } rewards && LeagueBattleSlotCards(rewards) is { Length: > 0 } slot) openings.Add(slot);
        }
        ApplyCrewModifiers(profile, openings);
        return openings;
    }

    /// <summary>The cards of the slot a won league battle pays (shards or a whole card at its fuse level); a slot of an unknown card is logged and skipped.</summary>
    public static ICardInstance?[] LeagueBattleSlotCards(SessionRewards rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var cards = new List<ICardInstance?>();
        foreach (LootElement element in rewards.LeagueBattleLoot ?? [])
        {
            if (element?.Id is not { Length: > 0 } id) continue;
            try
            {
                cards.Add(element.Amount > 0
                    ? CardInstanceHelper.InstantiateCardShards(id, element.Amount, rewards.Action, element.Rarity)
                    : CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel(id, element.Rarity, element.FuseLevel, rewards.Action));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Error(LogChannels.Profile, "League battle loot {0} skipped: {1}", id, e.Message);
            }
        }
        return [.. cards];
    }

    public static ICardInstance?[][] GenerateAndClaimCastleBonusPointLoot(PlayerProfile profile, string lootBoxId, int lootBoxCount, int playerLevel, CurrencyAction action) =>
        Claim(profile, OpenBattleBoxes(profile, null, lootBoxId, lootBoxCount, playerLevel, action));

    /// <summary>Raises the Lumen of every opened Lumen card by the crew's Lumen bonus (percent, rounded half to even).</summary>
    public static void ApplyCrewModifiers(PlayerProfile profile, List<ICardInstance?[]> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        float bonus = profile.ShipManager.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward);
        foreach (ICardInstance?[] opening in result)
        {
            foreach (ICardInstance? card in opening)
            {
                if (card is RegularCardInstance { PlayerResource: { } resource } && resource.Type.Type == ResourceTypes.Lumen)
                    resource.Amount += (int)Math.Round(bonus * resource.Amount * 0.01, MidpointRounding.ToEven);
            }
        }
    }

    private static List<ICardInstance?[]> Open(PlayerProfile profile, string lootBoxId, int amount, int level, CurrencyAction action)
    {
        LootBoxData box = FindLootBox(lootBoxId);
        var openings = new List<ICardInstance?[]>(Math.Max(0, amount));
        for (int i = 0; i < amount; i++)
        {
            openings.Add(LootBoxRollController.Open(box, level, action, profile.GetNextRandom) ?? []);
        }
        return openings;
    }

    private static ICardInstance?[][] Claim(PlayerProfile profile, List<ICardInstance?[]> openings)
    {
        var cards = openings.SelectMany(o => o).OfType<ICardInstance>().ToList();
        (profile.Collection ?? throw new InvalidOperationException("The profile has no collection")).AddCards(cards);
        profile.ClearLostLoot();
        profile.SaveLocalDeferred();
        return openings.ToArray();
    }
}
