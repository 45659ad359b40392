using System.Numerics;

namespace Korv;

public class NightComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>The entities the night darkens.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>The entities that count as lights.</summary>
    public EntityFilterSettings? LightFilterSettings;

    /// <summary>The light spawned on each light node at the start of the night.</summary>
    public EntitySettings? LightEntitySettings;

    /// <summary>Seconds between two night ticks; null: every frame.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>The night ability, cast on darkened entities outside every light.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>Cast on towers that are lights.</summary>
    public AbilitySettings? AbilityForTowersSettings;

    public override EntitySettings[]? GetEntitySettings() => LightEntitySettings is null ? null : [LightEntitySettings];
}
