namespace Korv;

// The design records of the Lumen mine, its pieces and the entities that attract them. The tables
// build entities with them; their components carry the record and do not act in a battle yet.

public class LumenMineComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>Which entities on the mine's tile may take pieces.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Pieces at the start, before the extra ten.</summary>
    public int LumenCount;

    public EntitySettings? LumenEntitySettings;

    public override IEntityComponent Create() => new LumenMineComponent(this);

    public override EntitySettings[]? GetEntitySettings() => LumenEntitySettings is { } settings ? [settings] : null;
}

/// <summary>A Lumen mine; it carries its record only.</summary>
public class LumenMineComponent(LumenMineComponentSettings settings) : EntityComponent<LumenMineComponentSettings>(settings)
{
    /// <summary>Where a piece is.</summary>
    public enum LumenState
    {
        Mine = 0,
        Carrier = 1,
        Free = 2,
    }
}

public class LumenComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>Player damage one piece adds to its carrier.</summary>
    public int PlayerDamage;

    public float TeleportMoveSpeed;

    /// <summary>Seconds after a drop before a slow piece flies home.</summary>
    public float TeleportTime;

    /// <summary>Which entities may carry the piece.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>A modifier the piece wears while it is attracted; none when not set.</summary>
    public ModifierSettings? AdditionalMod;

    public override IEntityComponent Create() => new LumenComponent(this);
}

/// <summary>A Lumen piece; it carries its record only.</summary>
public class LumenComponent(LumenComponentSettings settings) : EntityComponent<LumenComponentSettings>(settings);

public class LumenAttractComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithSorter
{
    /// <summary>Gate; <see cref="UpdateCondition.LumenAttractAura"/> when not set.</summary>
    public UpdateCondition? UpdateCondition;

    public ModifierGetter? Cooldown;
    public ModifierGetter? ConeAngle;
    public bool PlayCast;

    /// <summary>At most this many pieces per pull when above 0.</summary>
    public int TargetsCount;

    public EntityFilterSettings? FilterSettings { get; set; }
    public EntityComparers[]? SortSettings { get; set; }

    public override IEntityComponent Create() => new LumenAttractComponent(this);
}

/// <summary>An entity that pulls Lumen pieces; it carries its record only.</summary>
public class LumenAttractComponent(LumenAttractComponentSettings settings) : EntityComponent<LumenAttractComponentSettings>(settings);
