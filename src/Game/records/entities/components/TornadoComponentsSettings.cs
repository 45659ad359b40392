using System.Numerics;
using Engine;

namespace Korv;

public class TornadoComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Most entities held at once.</summary>
    public int MaxCreepCount;

    /// <summary>Seconds before an entity whose roll failed is rolled again.</summary>
    public float RollChanceDelay;
}

public class TornadoMagicSettings : EntityComponentSettings, IWithAbilitySettings
{
    /// <summary>Base filter of both kinds of entity.</summary>
    public EntityFilterSettings? FilterSettings;

    /// <summary>The spell's ability; its type is reused for the stun.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    public ToHitChance? GroundCreepChance;
    public float GroundCreepAffectRange;
    public float GroundCreepThrowRange;
    public ToHitChance? FlyCreepChance;
    public float FlyCreepAffectRange;
    public float FlyCreepThrowRange;

    /// <summary>Hold time in seconds.</summary>
    public ModifierGetter? AffectTime;
}
