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
}
