namespace Korv;

public class OccupierComponentSettings : EntityComponentSettings
{
    /// <summary>The entity occupies its node as soon as it starts.</summary>
    public bool OccupierOnStart;

    /// <summary>The radius around the entity whose map nodes form its aggro area; null: none.</summary>
    public ModifierGetter? AgroRadius;

    /// <summary>No totem may spawn on the entity's node.</summary>
    public bool BlockTotemSpawn;
}
