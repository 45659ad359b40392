namespace Korv;

/// <summary>A map-wide effect: at each cooldown it casts its ability on every entity within the owner's range that its filter accepts.</summary>
public class GlobalDebuffSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>Seconds between casts, read on the owner's modifiers; null casts every frame.</summary>
    public ModifierGetter? Cooldown;
}
