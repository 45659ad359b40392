namespace Korv;

/// <summary>
/// Lists the view and effect templates an entity may need, with those of every entity its
/// components can create, so that they can be loaded before they are used. A pure query over the
/// design data; the ignore set makes each settings record count once and ends cycles.
/// </summary>
public static class EntityPrefabsCollector
{
    public static List<string> GetPrefabsFromEntitySettings(EntitySettings settings, HashSet<EntitySettings> ignoreSet)
    {
        var result = new List<string>();
        if (!ignoreSet.Add(settings))
        {
            return result;
        }
        if (!string.IsNullOrEmpty(settings.PrefabName))
        {
            result.Add(settings.PrefabName);
            result.AddRange(SettingsStorage.GetEntityViewFxs(settings.PrefabName).GetAllPrefabs());
        }
        foreach (EntitySettings child in GetEntitySettingsFromComponents(settings.Components, ignoreSet))
        {
            result.AddRange(GetPrefabsFromEntitySettings(child, ignoreSet));
        }
        return result;
    }

    /// <summary>The records the components can create that are not yet in the ignore set; absent entries (failed lookups) are skipped.</summary>
    public static List<EntitySettings> GetEntitySettingsFromComponents(IEnumerable<EntityComponentSettings?>? components, HashSet<EntitySettings> ignoreSet)
    {
        var result = new List<EntitySettings>();
        if (components is null)
        {
            return result;
        }
        foreach (EntityComponentSettings? component in components)
        {
            if (component?.GetEntitySettings() is not { } created)
            {
                continue;
            }
            foreach (EntitySettings? entry in created)
            {
                if (entry is not null && !ignoreSet.Contains(entry))
                {
                    result.Add(entry);
                }
            }
        }
        return result;
    }
}
