using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The entity records the spawn plans and the level pools name by id, from the entity table.</summary>
public static class SpawnRecordEntities
{
    // Found records are kept per pool entry; a miss is not kept, so the next read looks again.
    private static readonly ConditionalWeakTable<ItemWeight, EntitySettings> Found = new();

    static SpawnRecordEntities() => Engine.World.RegisterStaticReset(Found.Clear);

    extension(ItemWeight item)
    {
        /// <summary>The entity's settings, looked up on first use and kept; a failed lookup is tried again on the next read.</summary>
        public EntitySettings? EntitySettings
        {
            get
            {
                if (Found.TryGetValue(item, out EntitySettings? found))
                {
                    return found;
                }
                EntitySettings? settings = SettingsStorage.GetEntitySettings(item.Key);
                if (settings is not null)
                {
                    Found.AddOrUpdate(item, settings);
                }
                return settings;
            }
        }
    }

    extension(SpawnSettings plan)
    {
        /// <summary>The groups of every wave entry's entity, ORed together.</summary>
        public EntityGroups GetAllGroups()
        {
            EntityGroups groups = 0;
            foreach (WaveSettings entry in plan.WaveEntries())
            {
                if (SettingsStorage.GetEntitySettings(entry.EntityName) is { } settings)
                {
                    groups |= settings.Groups;
                }
            }
            return groups;
        }

        public bool ContainsFly() => plan.WaveEntries().Any(e => SettingsStorage.GetEntitySettings(e.EntityName) is { } s && (s.Flags & EntityFlags.Fly) != 0);

        /// <summary>The entity settings of the first wave entry whose entity is a boss, or null.</summary>
        public EntitySettings? GetBossSettings()
        {
            foreach (WaveSettings entry in plan.WaveEntries())
            {
                if (SettingsStorage.GetEntitySettings(entry.EntityName) is { } settings && (settings.Flags & EntityFlags.Boss) != 0)
                {
                    return settings;
                }
            }
            return null;
        }

        /// <summary>Entity ids of the start entities that are map events, in order.</summary>
        public List<string> GetEvents()
        {
            var events = new List<string>();
            foreach (SpawnEntitySettings? entry in plan.StartEntities ?? [])
            {
                if (entry?.EntityName is { } name && SettingsStorage.GetEntitySettings(name) is { } settings && (settings.Flags & EntityFlags.Event) != 0)
                {
                    events.Add(name);
                }
            }
            return events;
        }
    }
}
