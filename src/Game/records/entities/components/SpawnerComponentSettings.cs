namespace Korv;

/// <summary>A spawner's record: when it spawns, what, and where.</summary>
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
