using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv;

// The spawning components: spawners, clone totems, the automated tower builder and creep packs.
// They decide when and what; the spawn manager builds, places and starts what they ask for.

public class SpawnerComponentSettings : EntityComponentSettings
{
    /// <summary>Gate of the spawner; <see cref="UpdateCondition.OnAliveSpawn"/> when not set.</summary>
    public UpdateCondition? UpdateCondition;

    public bool NotSpawnOnLastWave;

    /// <summary>What to spawn; nothing without it.</summary>
    public SpawnParams? SpawnParams;

    /// <summary>When set: one entity on a free tile within this radius of the spawner.</summary>
    public ModifierGetter? Radius;

    public NodeFilterSettings? SpawnNodeFilterSettings;
    public bool IgnoreSpawnerPathNodes;
    public bool CheckIfCurrentNodeValidPath;

    /// <summary>Seconds between spawns; without it the spawner spawns once.</summary>
    public ModifierGetter? Cooldown;

    public PlayTypes PlayTypeOnSpawn;

    public override EntitySettings[]? GetEntitySettings() => SpawnParams?.GetEntitySettings() is { } settings ? [settings] : null;

    /// <summary>The path type of the spawned entity, ground aggro counted; none without spawn parameters.</summary>
    public PathTypes GetSpawnEntityPathType() => SpawnParams?.GetEntitySettings()?.GetPathType(true) ?? PathTypes.None;
}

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
