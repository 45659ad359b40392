using System.Numerics;

namespace Korv;

public class PortalComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>The path finders that receive the link between two portals.</summary>
    public PathTypes PathType;

    /// <summary>The portal despawns when it loses its last partner.</summary>
    public bool DestroyIfAlone;

    /// <summary>Who may travel.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }
}

public class BurrowComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>The underground buff: no end, group "Burrow", <see cref="ModifierTypes.Underground"/> 1.</summary>
    public AbilitySettings? AbilitySettings { get; set; } = new()
    {
        AbilityType = AbilityTypes.Buff,
        AbilityGroup = "Burrow",
        Duration = new ModifierGetter { Value = -1f },
        OnDeadBehavior = OnDeadBehaviors.Remove,
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.Underground, Value = 1f }],
    };

    public EntityFilterSettings? FilterSettings { get; set; }
}

public class HoleComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    public AbilitySettings? AbilitySettings { get; set; }
    public EntityFilterSettings? FilterSettings { get; set; }
}
