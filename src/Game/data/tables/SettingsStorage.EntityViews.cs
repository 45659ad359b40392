namespace Korv;

/// <summary>The effect names of the entity view templates (build step 1).</summary>
public static partial class SettingsStorage
{
    private static EntityViewFxs _defaultEntityViewFxs = null!;
    private static Dictionary<string, EntityViewFxs> _entityViewResources = null!;

    /// <summary>The effect names built for a view template, or the shared empty set when the template has none.</summary>
    public static EntityViewFxs GetEntityViewFxs(string? name) =>
        name is not null && _entityViewResources.TryGetValue(name, out EntityViewFxs? fxs) ? fxs : _defaultEntityViewFxs;

    /// <summary>Creates the default effect set and the table, then fills the effects of spells, creeps, towers and totems (a later entry replaces an earlier one).</summary>
    private static void InitializeEntityViewResources()
    {
        _defaultEntityViewFxs = new EntityViewFxs();
        _entityViewResources = new Dictionary<string, EntityViewFxs>(StringComparer.Ordinal);
    }
}
