using System.Numerics;
using Engine;

namespace Korv;

// Projectiles that are full entities: the entity builder hands the component the shooter's name, the
// target and the muzzle before it starts the bullet entity; the bullet flies through its mover and
// the component reacts to the mover's arrival. Every hit is reported to the bullet itself and to the
// entity that fired it, so on-target-hit components on either act on it.

public class BulletComponentSettings : EntityComponentSettings
{
    /// <summary>The bullet stays stuck in its target after the hit.</summary>
    public bool Stuck;
}

public class ChainBulletComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Further targets after the first; below 1 the chain ends only when it finds none.</summary>
    public int AdditionalHitCount;

    /// <summary>The jump radius.</summary>
    public float Range;
}

public class KnbBulletComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>How far past its start the bullet flies.</summary>
    public ModifierGetter? DespawnRange;

    /// <summary>The hit radius around the bullet.</summary>
    public float Range;
}

public class ZoneBulletComponentSettings : EntityComponentSettings
{
}
