namespace Korv;

/// <summary>
/// The level generator's entries for the profile: a world-map point's level made with the profile's
/// parameters and level, a PvP mine's level made harder, and a point's stored level checked.
/// </summary>
public static class ProfileLevelGeneration
{
    extension(MapLevelGenerator)
    {
        /// <summary>
        /// A level for a world-map point: the generator settings' forced battle difficulty and
        /// difficulty mode go onto the point first, then the profile gives the parameters of the point's
        /// difficulty and the player's level (a league's default bonus for league mines). Throws
        /// <see cref="MapLevelGenerationException"/> as the overload with parameters does.
        /// </summary>
        public static MapLevel GenerateMapLevel(MapPointState mapPointState, PlayerProfile playerProfile, SessionMode sessionMode, Random? random)
        {
            ArgumentNullException.ThrowIfNull(mapPointState);
            ArgumentNullException.ThrowIfNull(playerProfile);
            string levelName = mapPointState.CachedInfo?.LevelName ?? "";
            GeneratorSettings? settings = SettingsStorage.GetMapLevelSettings(levelName)?.GetGeneratorSettings(mapPointState.CompleteCount);
            if (settings?.BattleDifficulty is int difficulty)
            {
                mapPointState.BattleDifficulty = difficulty;
            }
            if (settings?.DifficultyMode is DifficultyMode mode)
            {
                mapPointState.DifficultyMode = mode;
            }
            MapLevelParameters parameters = playerProfile.GetMapLevelParameters(sessionMode, mapPointState.DifficultyMode);
            // A league battle is made for the group's league, the same for every member of the group.
            League league = mapPointState is LeagueMinePointState { Group: { } group } ? group.League : League.None;
            int playerLevel = sessionMode == SessionMode.PvpLeague ? ConstantData.PvpConfig.GetDefaultBonusForLeague(league) : playerProfile.Level;
            return MapLevelGenerator.GenerateMapLevel(levelName, mapPointState.CompleteCount, parameters, playerLevel, sessionMode, random);
        }

        /// <summary>
        /// Makes a PvP mine's level harder after a won attack: at least the drawn wave count, then a
        /// boss when it has none, or one more creep type, or one minor type turned into a major one.
        /// </summary>
        public static void UpgradePvpBaseSpawnSettings(PlayerProfile playerProfile, MapLevel mapLevel, Random? random)
        {
            ArgumentNullException.ThrowIfNull(playerProfile);
            MapLevelGenerator.UpgradePvpBaseSpawnSettings(playerProfile.GetMapLevelParameters(SessionMode.PvpAttack, DifficultyMode.None), playerProfile.Level, mapLevel, random);
        }

        /// <summary>Whether the point's stored level still matches its map and one topology of its current level settings.</summary>
        public static bool IsValidTopology(MapPointState mapPointState)
        {
            ArgumentNullException.ThrowIfNull(mapPointState);
            return MapLevelGenerator.IsValidTopology(mapPointState.GetCurrentLevelName(), mapPointState.CompleteCount, mapPointState.MapLevel, mapPointState.PointName);
        }
    }
}
