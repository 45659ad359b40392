namespace Korv;

/// <summary>
/// The design records of the creeps, bosses, map events, totems and anomalies, and of the battle's
/// own utility entities (the Lumen mine, the path hint, the tower spawner and the placeholders).
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeCreepEntitySettings()
    {
    }

    private static void InitializeBossEntitySettings()
    {
    }

    private static void InitializeEventEntitySettings()
    {
    }

    private static void InitializeTotemEntitySettings()
    {
    }

    private static void InitializeAnomalyEntitySettings()
    {
    }

    /// <summary>The utility entities, looked up by their fixed ids; added last of the entity families.</summary>
    private static void InitializeMainEntities()
    {
        // The marker of a spell's area while the player aims a magic card: the magic deck sets it
        // alive where the spell may be cast and dead where it may not; dead, it stays dead.
        AddUnique(_entitySettings, "placeholder_magic", new EntitySettings
        {
            PrefabName = "placeholder_magic",
            Flags = EntityFlags.Magic | EntityFlags.Placeholder,
            ActiveModes = EntityActiveModes.StartAndPause,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 10f }],
            ModifiersFromSource = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 1f }],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = -1f, DespawnDuration = 0f },
            ],
        }, "the entity table");
    }
}
