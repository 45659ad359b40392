namespace Korv;

public class RepairComponentSettings : EntityComponentSettings
{
    public Heal? HealPerTick;
    public ModifierGetter? TickCooldown;
    public bool Recovering;
    public ModifierSettings[]? RecoverModifiers;

    public override IEntityComponent Create() => new RepairComponent(this);
}

/// <summary>
/// Self-repair of a tower. This holds the new-tower mark that target filters read; the healing
/// ticks, the recovery from zero hit points and the clearing of the mark come with the behaviour
/// components' repair work.
/// </summary>
public class RepairComponent : EntityComponent<RepairComponentSettings>
{
    public RepairComponent(RepairComponentSettings settings) : base(settings)
    {
    }

    /// <summary>True while the tower counts as newly placed.</summary>
    public bool IsNew { get; protected set; } = true;
}
