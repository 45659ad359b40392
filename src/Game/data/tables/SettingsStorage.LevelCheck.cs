using OstrelLog;

namespace Korv;

/// <summary>
/// The start-up check of the level rows: every start entity, creep and boss a row names must be a
/// record of the entity tables, and every wave a creep or boss record that waves can be made of. A row that
/// names another record would fail only when its level is generated or its battle starts; the
/// check reports it at once instead.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The level rows of all three tables, map levels first.</summary>
    internal static IEnumerable<KeyValuePair<string, MapLevelSettings>> AllLevelRows =>
        _mapLevelSettings.Concat(_eventPointTemplates).Concat(_castlePointTemplates);

    /// <summary>
    /// One line per record a row names that the tables lack ("sPVE_10 wave 15: no_such_creep is no
    /// creep or boss record"), in row order; empty when every name resolves.
    /// </summary>
    public static List<string> FindUnresolvedLevelRecords(IEnumerable<KeyValuePair<string, MapLevelSettings>> rows)
    {
        var problems = new List<string>();
        foreach ((string key, MapLevelSettings row) in rows)
        {
            foreach ((string part, GeneratorSettings? settings) in new[] { ("first play", row.First), ("", row.Default) })
            {
                if (settings?.SpawnGeneratorSettings is not { } spawn)
                {
                    continue;
                }
                string where = part.Length == 0 ? key : key + " " + part;
                WaveSettings[] entities = spawn.StartEntities ?? [];
                for (int i = 0; i < entities.Length; i++)
                {
                    if (entities[i].EntityName is { Length: > 0 } name && !_entitySettings.ContainsKey(name))
                    {
                        problems.Add($"{where} start entity {i + 1}: {name} is no entity record");
                    }
                }
                WaveSettings[] waves = spawn.Waves ?? [];
                for (int i = 0; i < waves.Length; i++)
                {
                    if (waves[i].EntityName is { Length: > 0 } name
                        && !(_entitySettings.TryGetValue(name, out EntitySettings? creep) && creep.GenerationSettings is not null
                            && (creep.Flags & (EntityFlags.Creep | EntityFlags.Boss)) != 0))
                    {
                        problems.Add($"{where} wave {i + 1}: {name} is no creep or boss record");
                    }
                }
                foreach (ItemWeight item in (spawn.CreepSet ?? []).Concat(spawn.StartEntitySet ?? []))
                {
                    if (item.Key is { Length: > 0 } name && !_entitySettings.ContainsKey(name))
                    {
                        problems.Add($"{where}: {name} is no entity record");
                    }
                }
            }
        }
        return problems;
    }

    /// <summary>Logs one error per record the shipped level rows name that the tables lack; returns how many.</summary>
    public static int ReportUnresolvedLevelRecords()
    {
        List<string> problems = FindUnresolvedLevelRecords(AllLevelRows);
        foreach (string problem in problems)
        {
            Log.Error(LogChannels.Resources, "Level row names a record no table holds: {0}", problem);
        }
        return problems.Count;
    }
}
