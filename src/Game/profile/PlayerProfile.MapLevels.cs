using OstrelLog;

namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// The generation parameters of a mode: story and zone-event levels use the normal endless
    /// ones, the PvE modes their own difficulty (normal for none), the PvP modes the attack ones and
    /// the castle a copy of the normal endless ones without map events.
    /// </summary>
    public MapLevelParameters GetMapLevelParameters(SessionMode sessionMode, DifficultyMode difficultyMode)
    {
        switch (sessionMode)
        {
            case SessionMode.Regular or SessionMode.ZoneEvent:
                return Content.GetSessionParameters(SessionMode.Endless, DifficultyMode.Normal).Parameters;
            case SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable:
                return Content.GetSessionParameters(sessionMode, difficultyMode == DifficultyMode.None ? DifficultyMode.Normal : difficultyMode).Parameters;
            case SessionMode.PvpAttack or SessionMode.PvpLeague or SessionMode.PvpVendetta:
                return Content.GetSessionParameters(SessionMode.PvpAttack, DifficultyMode.None).Parameters;
            case SessionMode.Castle or SessionMode.CastleBonus:
                MapLevelParameters endless = Content.GetSessionParameters(SessionMode.Endless, DifficultyMode.Normal).Parameters;
                MapLevelParameters castle = Zovev.CloneObject(endless);
                castle.AvailableTotems = endless.AvailableTotems;
                castle.AvailableAnomalies = endless.AvailableAnomalies;
                castle.AvailableCreeps = endless.AvailableCreeps;
                castle.AvailableEvents = endless.AvailableEvents;
                castle.AvailableRunes = endless.AvailableRunes;
                castle.EventChance = 0;
                return castle;
            default:
                throw new InvalidOperationException("Unsupported generation mode");
        }
    }

    /// <summary>
    /// A new level for the point from its level settings, with the start-entity keys (when any) as
    /// the generator's start-entity set for this generation only; null, with an error, when the
    /// settings are missing or the level cannot be generated.
    /// </summary>
    public MapLevel? GenerateMapLevel(MapPointState state, SessionMode sessionMode, IReadOnlyList<string>? startEntities)
    {
        ArgumentNullException.ThrowIfNull(state);
        string? levelName = state.GetCurrentLevelName();
        if (SettingsStorage.GetMapLevelSettings(levelName) is not { } settings)
        {
            Log.Error(LogChannels.Profile, "Unable to load level settings for EVPE or PVP at point {0}, level name is '{1}'", state.PointName, levelName);
            return null;
        }
        SpawnGeneratorSettings? generator = settings.GetGeneratorSettings(state.CompleteCount)?.SpawnGeneratorSettings;
        ItemWeight[]? remembered = generator?.StartEntitySet;
        if (generator is not null && startEntities is { Count: > 0 })
        {
            generator.StartEntitySet = [.. startEntities.Select(name => new ItemWeight(name, 1f))];
        }
        MapLevel? level;
        try
        {
            Log.Info(LogChannels.Generator, "Generating  settings on point {0}", state.PointName);
            level = MapLevelGenerator.GenerateMapLevel(state, this, sessionMode, null);
        }
        catch (MapLevelGenerationException exception)
        {
            Log.Error(LogChannels.Generator, "{0}", exception.Message);
            return null;
        }
        finally
        {
            if (generator is not null)
            {
                generator.StartEntitySet = remembered;
            }
        }
        if (level.BaseSpawnSettings is not { } generated)
        {
            Log.Warning(LogChannels.Generator, "After GenerateMapLevel, level.BaseSpawnSettings is null");
            return level;
        }
        Log.Info(LogChannels.Generator, "Waves={0} Creeps={1} Paths={2}", generated.WavesCount, generated.CreepSet?.Length ?? 0, generated.Paths?.Length ?? 0);
        Log.Info(LogChannels.Generator, "{0}", "Creeps: " + string.Concat((generated.CreepSet ?? []).Select(c => c.Key + " ")));
        return level;
    }

    /// <summary>The spawn plan of a PvE point's next battle from its level: the point's difficulty mode and battle difficulty, a normal plan.</summary>
    public SpawnSettings GenerateSpawnSettings(MapPointState state, MapLevel level, SessionMode sessionMode)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(level);
        BaseSpawnSettings generated = level.BaseSpawnSettings
            ?? throw new MapLevelGenerationException("The level of point " + state.PointName + " has no generation result");
        level.SpawnSettings = MapLevelGenerator.GenerateSpawnSettings(generated, sessionMode, state.DifficultyMode, null, state.BattleDifficulty, null, true, 0, 0);
        return level.SpawnSettings;
    }

    /// <summary>The tutorial's override of the point's level when one is set, else the point's current level name.</summary>
    public string? GetPointLevelName(string pointName) =>
        Data.MapPointLevelsOverride.TryGetValue(pointName, out string? levelName) ? levelName : GetPointState(pointName).GetCurrentLevelName();

    /// <summary>Makes the point play another level until the override is reset.</summary>
    public void OverridePointLevel(string pointName, string levelName)
    {
        if (string.IsNullOrEmpty(levelName))
        {
            throw new ArgumentException("OverridePointLevel: invalid level name", nameof(levelName));
        }
        GetPointState(pointName);
        Data.MapPointLevelsOverride[pointName] = levelName;
    }

    public void ResetPointLevelOverride(string pointName)
    {
        GetPointState(pointName);
        Data.MapPointLevelsOverride.Remove(pointName);
    }

    /// <summary>The level art of the point's current level, or null.</summary>
    public string? GetPrefabNameForPoint(string mapPointName) =>
        SettingsStorage.GetMapLevelSettings(GetPointState(mapPointName).GetCurrentLevelName())?.PrefabName;

    public MapLevel? GetPointMapLevel(string pointName) => GetPointState(pointName).MapLevel;

    /// <summary>
    /// The level a starting story, endless, raid or replayable battle uses: the point's kept level,
    /// generated when it has none or its topology no longer fits its row, with a spawn plan made when
    /// it has none or <paramref name="resetSpawnSettings"/> asks for a new one; the profile is saved at
    /// once. Null, with an error, when the level cannot be generated.
    /// </summary>
    public MapLevel? InitOrGetPointSessionMapLevel(string pointName, SessionProgress sessionProgress, bool resetSpawnSettings)
    {
        ArgumentNullException.ThrowIfNull(sessionProgress);
        LastMission = pointName;
        string? levelName = GetPointLevelName(pointName);
        if (SettingsStorage.GetMapLevelSettings(levelName) is null)
        {
            throw new InvalidOperationException("Failed to load level " + levelName);
        }
        SessionMode mode = sessionProgress.Mode;
        MapPointState state;
        MapLevel? mineLevel = null;
        switch (mode)
        {
            case SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable:
                state = GetPointState(pointName);
                if (state.MapLevel is null)
                {
                    Log.Error(LogChannels.Profile, "No generated {0} level on point {1}", mode, pointName);
                    state.MapLevel = GenerateMapLevel(state, mode, null);
                }
                else if (!MapLevelGenerator.IsValidTopology(state))
                {
                    state.MapLevel = null;
                    state.MapLevel = GenerateMapLevel(state, mode, null);
                }
                break;
            case SessionMode.Regular:
                state = GetStoryPointState(pointName);
                if (state.MapLevel is null)
                {
                    try
                    {
                        state.MapLevel = MapLevelGenerator.GenerateMapLevel(state, this, mode, null);
                    }
                    catch (MapLevelGenerationException exception)
                    {
                        Log.Error(LogChannels.Generator, "{0}", exception.Message);
                    }
                }
                Log.Info(LogChannels.Profile, "Story boss fuse level: {0}", state.BattleDifficulty);
                break;
            case SessionMode.PvpAttack or SessionMode.PvpVendetta:
                // A regular mine's battle plays the level of the mine attacked (the opponent's, the lost one, or in a challenge the own).
                MinePointState mine = GetMinePointState(pointName);
                state = mine;
                mineLevel = SessionProgress.GetAttackedMine(mine.MinePointData, sessionProgress.ChallengeNumber, mode)?.MapLevel;
                if (mineLevel is null)
                {
                    Log.Error(LogChannels.Profile, "No level of the attacked mine on point {0}", pointName);
                    return null;
                }
                break;
            case SessionMode.PvpLeague:
                return InitLeagueSessionMapLevel(pointName);
            default:
                throw new InvalidOperationException("Unsupported game mode");
        }
        if ((mineLevel ?? state.MapLevel) is not { } level)
        {
            return null;
        }
        if (resetSpawnSettings || level.SpawnSettings is null)
        {
            try
            {
                GenerateSpawnSettings(state, level, mode);
            }
            catch (MapLevelGenerationException exception)
            {
                Log.Error(LogChannels.Generator, "{0}", exception.Message);
                return null;
            }
        }
        SaveLocal();
        return level;
    }

    /// <summary>
    /// The level of a league mine for its group: the point's design level at the player's mine
    /// level, generated with the group's seed so that every member plays the same map; null, with
    /// an error, when the row is missing or the level cannot be generated.
    /// </summary>
    public MapLevel? GenerateLeagueMapLevel(LeagueMinePointState state)
    {
        string? levelName = state.GetCurrentLevelName();
        if (SettingsStorage.GetMapLevelSettings(levelName) is null)
        {
            Log.Error(LogChannels.Profile, "Unable to load level settings for EVPE or PVP at point {0}, level name is '{1}'", state.PointName, levelName);
            return null;
        }
        state.CompleteCount = state.BattleDifficulty;
        Log.Info(LogChannels.Generator, "Generating  settings on point {0}", state.PointName);
        MapLevel level;
        try
        {
            level = MapLevelGenerator.GenerateMapLevel(state, this, SessionMode.PvpLeague, RandomUtils.CreateSeeded(state.Group?.MapSeed ?? 0));
        }
        catch (MapLevelGenerationException exception)
        {
            // A level that cannot be made leaves the mine without one, as a missing row does; the record update goes on.
            Log.Error(LogChannels.Generator, "{0}", exception.Message);
            return null;
        }
        if (level.BaseSpawnSettings is null)
        {
            Log.Warning(LogChannels.Profile, "After GenerateMapLevel, level.BaseSpawnSettings is null");
        }
        return level;
    }

    // A league battle plays the level generated when the group came; its waves are drawn from the
    // group's seed, so that every member of the group meets the same waves.
    private MapLevel? InitLeagueSessionMapLevel(string pointName)
    {
        LeagueMinePointState? league = GetLeagueMinePointState(pointName);
        // The level is made from the group's seed when the group comes; a group kept in the saved
        // profile (or set on the point any other way) gets it made now, from the same seed.
        if (league is { MapLevel: null, Group: not null }) league.SetGeneratedMapLevel(GenerateLeagueMapLevel(league));
        if (league?.MapLevel is not { } level)
        {
            Log.Error(LogChannels.Profile, "No generated PVP level on point {0}", pointName);
            return null;
        }
        if (league.Group is not { } group)
        {
            Log.Error(LogChannels.Profile, "Attacking mine {0} without group", pointName);
            return null;
        }
        if (level.SpawnSettings is null)
        {
            if (level.BaseSpawnSettings is not { } generated)
            {
                Log.Error(LogChannels.Generator, "The level of point {0} has no generation result", pointName);
                return null;
            }
            try
            {
                level.SpawnSettings = MapLevelGenerator.GenerateSpawnSettings(generated, SessionMode.PvpLeague, league.DifficultyMode, null, league.BattleDifficulty,
                    RandomUtils.CreateSeeded(group.MapSeed), true, 0, 0);
            }
            catch (MapLevelGenerationException exception)
            {
                Log.Error(LogChannels.Generator, "{0}", exception.Message);
                return null;
            }
        }
        SaveLocal();
        return level;
    }

    /// <summary>
    /// The difficulty a point of its mode gets when shown: a difficulty the mode's other shown
    /// points lack first, otherwise a draw that favours the rarer difficulties.
    /// </summary>
    public DifficultyMode CalcDifficultyMode(MapPointState targetState)
    {
        ArgumentNullException.ThrowIfNull(targetState);
        int all = 0, easy = 0, normal = 0, hard = 0;
        foreach (MapPointState state in Data.GetPvePointsState(targetState.SessionMode))
        {
            if (ReferenceEquals(state, targetState) || state.Visibility is not (MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive))
            {
                continue;
            }
            all++;
            switch (state.DifficultyMode)
            {
                case DifficultyMode.Easy: easy++; break;
                case DifficultyMode.Normal: normal++; break;
                case DifficultyMode.Hard: hard++; break;
            }
        }
        return ConstantData.CalcDifficultyMode(Level, targetState.SessionMode, easy, normal, hard, all, _random);
    }

    /// <summary>
    /// Gives every shown point of the mode without a difficulty one, counting those given as it
    /// goes, and clears the mode's marks of the point to come back next.
    /// </summary>
    public void UpdateDifficultyMode(SessionMode sessionMode)
    {
        int all = 0, easy = 0, normal = 0, hard = 0;
        var missing = new List<MapPointState>();
        foreach (MapPointState state in Data.GetPvePointsState(sessionMode).ToArray())
        {
            if (state.Status == MapPointStatus.Next)
            {
                state.Status = MapPointStatus.None;
            }
            if (state.Visibility is not (MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive))
            {
                continue;
            }
            all++;
            switch (state.DifficultyMode)
            {
                case DifficultyMode.Easy: easy++; break;
                case DifficultyMode.Normal: normal++; break;
                case DifficultyMode.Hard: hard++; break;
                default: missing.Add(state); break;
            }
        }
        foreach (MapPointState state in missing)
        {
            DifficultyMode mode = ConstantData.CalcDifficultyMode(Level, sessionMode, easy, normal, hard, all, _random);
            state.DifficultyMode = mode;
            switch (mode)
            {
                case DifficultyMode.Easy: easy++; break;
                case DifficultyMode.Normal: normal++; break;
                case DifficultyMode.Hard: hard++; break;
            }
        }
    }

    /// <summary>
    /// A battle difficulty for a PvE point around the player's level, leaning away from the
    /// difficulties of the mode's other shown points; never below 1.
    /// </summary>
    public int RandomizedPveDifficulty(MapPointState targetState)
    {
        ArgumentNullException.ThrowIfNull(targetState);
        SessionMode mode = targetState.SessionMode;
        int[] others = [.. Data.GetPvePointsState(mode)
            .Where(s => !ReferenceEquals(s, targetState) && s.Visibility == MapPointVisibility.Visible)
            .Select(static s => s.BattleDifficulty)];
        return ConstantData.GetLevelDependentRandomizedDifficulty(Level, ConstantData.GetLowPveLevelDependentParameter(mode),
            ConstantData.GetHighPveLevelDependentParameter(mode), ConstantData.GetDifficultyByPlayerLevel(Level), 1, others, _random);
    }
}
