namespace Korv;

public class FogComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>The entities the cloud's ability reaches.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Seconds between two fog ticks; null: a tick every frame.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>Parts of the first ring; the cloud has 1 + 3 × this many parts.</summary>
    public int PartsCount;

    /// <summary>Cast on every entity inside an active part.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>The map event started as the battle's fog manager when the battle has none.</summary>
    public string? DefaultManagerEntityName;

    public override EntitySettings[]? GetEntitySettings() =>
        !string.IsNullOrEmpty(DefaultManagerEntityName) && RecordTables.Current.GetEntitySettings(DefaultManagerEntityName) is { } manager ? [manager] : null;
}
