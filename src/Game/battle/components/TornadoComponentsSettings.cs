using System.Numerics;
using Engine;

namespace Korv;

/// <summary>One entity held by a tornado: when it was caught, how long it is held, and its throw.</summary>
public class InTornadoSettings
{
    /// <summary>A catch by the map event: the hold time, throw range and in-path landing come from the entity's own tornado settings.</summary>
    public InTornadoSettings(Entity entity, float startTime)
    {
        Owner = entity;
        IsGround = (entity.Modifiers.Flags & EntityFlags.Ground) != 0;
        TornadoSettings? t = entity.Settings.TornadoSettings;
        float d = SharedRandom.Range(t?.AffectMinTime ?? 0f, t?.AffectMaxTime ?? 0f);
        StartTimer = startTime;
        LiftTimer = IsGround ? startTime + TornadoComponent.LIFT_TIME_FACTOR * d : startTime;
        AffectTimer = startTime + d;
        ThrowRange = t?.ThrowMaxRange ?? 0f;
        if ((entity.Modifiers.Flags & EntityFlags.Boss) != 0)
        {
            HitInPathNode = true;
        }
        else
        {
            float chance = t?.InPathHitChance ?? 0f;
            HitInPathNode = chance > 0f && chance <= 100f && SharedRandom.Range(0f, 100f) <= chance;
        }
    }

    /// <summary>A catch with a set hold time.</summary>
    protected InTornadoSettings(Entity entity, float startTime, float duration)
    {
        Owner = entity;
        IsGround = (entity.Modifiers.Flags & EntityFlags.Ground) != 0;
        StartTimer = startTime;
        LiftTimer = startTime;
        AffectTimer = startTime + duration;
        HitInPathNode = true;
    }

    public Entity Owner { get; set; }
    public Transform? Parent { get; set; }
    public bool IsGround { get; set; }
    public float StartTimer { get; set; }
    public float LiftTimer { get; set; }
    public float AffectTimer { get; set; }
    public float ThrowTimer { get; set; }
    public float ThrowRange { get; set; }
    public float ThrowDuration { get; set; }
    public Vector3 ThrowPos { get; set; }
    public bool HitInPathNode { get; set; }
    public Node? HitNode { get; set; }

    /// <summary>The entity's view hangs under the tornado.</summary>
    public bool Attached { get; set; }
}

/// <summary>One entity held by the tornado spell.</summary>
public class InTornadoMagicSettings : InTornadoSettings
{
    public InTornadoMagicSettings(Entity entity, float startTime, float duration) : base(entity, startTime, duration)
    {
    }
}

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
