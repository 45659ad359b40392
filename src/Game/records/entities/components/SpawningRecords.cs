namespace Korv;

// The records of the spawning components: clone totems, the automated tower builder and creep
// packs (the spawner's record stays with the battle: it names the spawn manager's working form).
// They decide when and what; the spawn manager builds, places and starts what they ask for.

public class CloneTotemComponentSettings : EntityComponentSettings
{
    public int TotemHalfCount;
    public ModifierGetter? MaxCooldown;
    public ModifierGetter? MinCooldown;
    public ModifierGetter? Radius;
    public NodeFilterSettings? NodeFilterSettings;
    public PlayTypes PlayTypeOnSpawn;
}

public class TowerSpawnerComponentSettings : EntityComponentSettings
{
    /// <summary>Given to the tower it builds.</summary>
    public ModifierSettings[]? AddModifiers;
}

public class GroupComponentSettings : EntityComponentSettings, IPlaceholderComponentSettings
{
    /// <summary>The members' record.</summary>
    public EntitySettings? EntitySettings;

    public int Count;

    /// <summary>Percent of move speed the pack loses for each member that dies.</summary>
    public float MoveSpeedPercentReductionPerDeath;

    public override EntitySettings[]? GetEntitySettings() => EntitySettings is { } settings ? [settings] : null;
}
