namespace Korv;

public class RandomPathComponentSettings : EntityComponentSettings
{
    /// <summary>Which nodes may be chosen.</summary>
    public NodeFilterSettings? FilterSettings;

    /// <summary>Least distance from the entity; 0 when not set.</summary>
    public ModifierGetter? MinRange;

    /// <summary>Greatest distance; no limit when not set.</summary>
    public ModifierGetter? MaxRange;

    /// <summary>Prefer nodes visited less often.</summary>
    public bool UseNodeWeight;
}
