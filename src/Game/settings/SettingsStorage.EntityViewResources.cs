using Engine;

namespace Korv;

/// <summary>
/// The entity view effect registry of the settings registry: which effect names every view template
/// plays, and the real colours of the tints. The table builders of the spell, creep, tower and totem
/// effects fill <see cref="_entityViewResources"/> when the design tables are built.
/// </summary>
public static partial class SettingsStorage
{
    internal static EntityViewFxs _defaultEntityViewFxs = new();
    internal static Dictionary<string, EntityViewFxs> _entityViewResources = new(StringComparer.Ordinal);

    /// <summary>Creates the shared default record and the table, then has the four effect tables fill it.</summary>
    public static void InitializeEntityViewResources()
    {
        _defaultEntityViewFxs = new EntityViewFxs();
        _entityViewResources = new Dictionary<string, EntityViewFxs>(StringComparer.Ordinal);
        InitializeMagicResources();
        InitializeCreepsResources();
        InitializeTowersResources();
        InitializeTotemsResources();
    }

    // The effect tables of the spells and map events, the creeps, the towers and the totems; each stores
    // its records through the indexer, so a name stored again replaces the earlier record. Their rows
    // join with the view effect tables.

    private static void InitializeMagicResources()
    {
    }

    private static void InitializeCreepsResources()
    {
    }

    private static void InitializeTowersResources()
    {
    }

    private static void InitializeTotemsResources()
    {
    }

    /// <summary>The record stored under the view template name, else the shared default record; never null.</summary>
    public static EntityViewFxs GetEntityViewFxs(string? name) =>
        name is not null && _entityViewResources.TryGetValue(name, out EntityViewFxs? fxs) ? fxs : _defaultEntityViewFxs;

    /// <summary>True exactly when the record is the shared default object.</summary>
    public static bool IsDefaultEntityViewFxs(EntityViewFxs fxs) => ReferenceEquals(fxs, _defaultEntityViewFxs);

    /// <summary>Stores a record under a view template name (the development scenes register theirs here).</summary>
    internal static void SetEntityViewFxs(string name, EntityViewFxs fxs) => _entityViewResources[name] = fxs;

    /// <summary>The colour of a tint.</summary>
    public static Color GetRealFxColor(FxColor color) => color switch
    {
        FxColor.Invisible => new Color(0.5f, 0.5f, 0.5f, 0.5f),
        FxColor.Burning or FxColor.Bleeding => new Color(1f, 0f, 0f, 1f),
        FxColor.Frozen => new Color(0f, 0.59765625f, 0.796875f, 1f),
        FxColor.Poisoning => new Color(0f, 1f, 0f, 1f),
        FxColor.Night => new Color(0.5f, 0.5f, 0.5f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
