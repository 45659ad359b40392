using Engine;

namespace Korv;

public class BlindComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    public EntityFilterSettings? FilterSettings { get; set; }
    public AbilitySettings? AbilitySettings { get; set; }
    public ModifierGetter? Cooldown;
}

public class AnomalyComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>Who is the target.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>The main ability.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>Who also gets the alternative ability; none: everyone.</summary>
    public EntityFilterSettings? AltFilterSettings;

    public AbilitySettings? AltAbilitySettings;
}
