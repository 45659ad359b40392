namespace Korv;

public class OccupierComponentSettings : EntityComponentSettings
{
    /// <summary>The entity occupies its node as soon as it starts.</summary>
    public bool OccupierOnStart;

    /// <summary>The radius around the entity whose map nodes form its aggro area; null: none.</summary>
    public ModifierGetter? AgroRadius;

    /// <summary>No totem may spawn on the entity's node.</summary>
    public bool BlockTotemSpawn;

    public override IEntityComponent Create() => new OccupierComponent(this);
}

/// <summary>
/// The map presence of an occupier (towers and blocking creeps). This holds the aggro radius read on
/// the owner's stats; occupying the node, registering the aggro area with the path manager and
/// blocking totem spawns come with the map work, which reads these settings.
/// </summary>
public class OccupierComponent : EntityComponent<OccupierComponentSettings>
{
    public OccupierComponent(OccupierComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The aggro radius on the owner's current stats; 0 without a radius or an owner.</summary>
    public float AgroRadius => Owner is { } owner && Settings.AgroRadius is { } radius ? radius.GetValue(owner.Modifiers) : 0f;
}
