namespace Korv;

/// <summary>The level generator's view of the player being played: the played profile and the running game's tower-anomaly data.</summary>
internal sealed class PlayedLevelPlayer(PlayerProfile profile, Settings.TowerAnomalySpawnData data) : ILevelPlayer
{
    /// <summary>The player of the running game, or null without its settings' tower-anomaly data or a profile.</summary>
    public static ILevelPlayer? Of(IRunningGame? game) =>
        game?.Settings?.towerAnomalySpawnData is { } data && game.PlayerProfile is { } profile ? new PlayedLevelPlayer(profile, data) : null;

    public int Level => profile.Level;

    public bool AlwaysSpawnsTeaser => profile.IsTeaserCheatSpawn;

    public ISet<string> OwnedTowerIds => profile.Collection?.GetAllTowerIds() ?? [];

    public Settings.TowerAnomalySpawnData TowerAnomalySpawnData => data;

    public RegularCardInstance TeaserCard(string towerId, int rarity, IReadOnlyList<string?> runeIds) =>
        CardInstanceHelper.TeaserCard(towerId, rarity, profile.Level, runeIds);
}
