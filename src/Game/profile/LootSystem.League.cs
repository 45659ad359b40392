namespace Korv;

public sealed partial class LootSystem
{
    /// <summary>
    /// The four loot slots of a league-mine battle, in slot order, drawn with one generator seeded by
    /// the group's map seed and the player's mine level, so every start of the same run pays the
    /// same; empty when the group, its leaderboard or the player's entry is missing. The slots are
    /// only ever shown (the point's rewards and their drop rates), so they are drawn as a preview:
    /// the player's draw states stay as they were.
    /// </summary>
    public List<LootElement> GenerateLootForLeagueBattle(MiningLeagueGroup? leagueGroup) =>
        GenerateLootForLeagueBattle(leagueGroup, RunningGame.Current?.PlayerId ?? 0);

    /// <summary>The same for the player of that id.</summary>
    public List<LootElement> GenerateLootForLeagueBattle(MiningLeagueGroup? leagueGroup, uint playerId) =>
        Preview(() => DrawLeagueBattleLoot(leagueGroup, playerId));

    /// <summary>
    /// The four slots a league battle starting now fights for: the draw the preview above shows,
    /// made for real, so the four tables' ordinals and pity states move on as with any draw.
    /// </summary>
    public List<LootElement> DrawLootForLeagueBattle(MiningLeagueGroup? leagueGroup) =>
        DrawLootForLeagueBattle(leagueGroup, RunningGame.Current?.PlayerId ?? 0);

    /// <summary>The same for the player of that id.</summary>
    public List<LootElement> DrawLootForLeagueBattle(MiningLeagueGroup? leagueGroup, uint playerId) => DrawLeagueBattleLoot(leagueGroup, playerId);

    private List<LootElement> DrawLeagueBattleLoot(MiningLeagueGroup? leagueGroup, uint playerId)
    {
        var result = new List<LootElement>();
        if (leagueGroup?.GroupLeaderboard?.FirstOrDefault(e => e.ClientId == playerId) is not { } own)
        {
            return result;
        }
        if (!ConstantData.BattleLootByLeague.TryGetValue(leagueGroup.League, out string[]? ids) || ids.Length == 0)
        {
            Log.Error(LogChannels.Profile, "League group {0} of point {1} has league {2}, which has no battle loot", leagueGroup.Id, leagueGroup.PointName,
                leagueGroup.League);
            return result;
        }
        Random random = RandomUtils.CreateSeeded(leagueGroup.MapSeed + own.MineLevel);
        for (int slot = 0; slot < ConstantData.LeagueBattleLootSlotsCount; slot++)
        {
            string lootId = ConstantData.GetLeagueBattleLootIdForSlot(leagueGroup.League, slot);
            try
            {
                if (GenerateLoot(lootId, CurrencyAction.LeagueLoot, null, random, false)?.CardInstance is { } card)
                {
                    result.Add(new LootElement(card.CardType?.Id, card.Upgrades.Rarity, card.FuseLevel, card.ShardsCount));
                }
            }
            catch (LootException)
            {
                // Logged by the draw; the slot stays empty.
            }
        }
        return result;
    }
}
