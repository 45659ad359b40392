/*
 * Adds the data of healing, attaching, spawning, teleport and trigger effects to the target filter
 * and source names that each record here inherits from OnTargetHitComponentSettings. Only the
 * spawner overrides GetEntitySettings, because it alone holds another entity's record.
 */
using System.Numerics;
using Engine;

namespace Korv;

public class OnTargetHitHealerSettings : OnTargetHitComponentSettings
{
    public Heal? Heal;

    /// <summary>A dead target is resurrected instead of healed.</summary>
    public bool Resurrect;
}

public class OnTargetHitLiquidatorSettings : OnTargetHitComponentSettings
{
    public Heal? HealSelf;
}

public class OnTargetHitAttachingSettings : OnTargetHitComponentSettings
{
    public ViewTransforms ViewTransform;
    public FxStickTypes StickType;
}

public class OnTargetHitSpawnerSettings : OnTargetHitComponentSettings
{
    public EntitySettings? EntitySettings;

    /// <summary>
    /// Wraps the one record in a new array on each call; the result is null, not an empty array,
    /// when no entity is set.
    /// </summary>
    public override EntitySettings[]? GetEntitySettings() => EntitySettings is { } settings ? [settings] : null;
}

public class OnTargetHitTeleportSettings : OnTargetHitComponentSettings
{
    public ModifierGetter? Distance;

    /// <summary>Chance of the knock-back, in percent.</summary>
    public float Power;
}

public class OnTargetHitTriggerSettings : OnTargetHitComponentSettings
{
    public ModifierSettings[]? Modifiers;
    public ModifierGetter? Timeout;

    /// <summary>Most stacks at once; below 1: no limit.</summary>
    public int MaxStucksCount;
}
