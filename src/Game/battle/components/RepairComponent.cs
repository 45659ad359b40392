namespace Korv;

/// <summary>
/// Self-repair of a tower: it heals the tower in ticks, and a tower whose hit points reach 0 takes its
/// recover modifiers (as a rule a stun) until it is whole again. While the tower is new (until it
/// first runs in the normal active mode) it keeps a sell coefficient of 1 and the new-tower mark.
/// </summary>
public class RepairComponent : EntityComponent<RepairComponentSettings>
{
    private Modifier[]? _repairModifiers;
    private float _nextHealTime = -1000f;
    private Modifier? _sellCoefModifier;

    public RepairComponent(RepairComponentSettings settings) : base(settings)
    {
    }

    /// <summary>True while the tower counts as newly placed.</summary>
    public bool IsNew { get; protected set; } = true;

    /// <summary>True while the recover modifiers are on the tower.</summary>
    public bool Repairing => _repairModifiers is not null;

    protected override void OnStart()
    {
        _sellCoefModifier = Owner!.Modifiers.Add(ModifierTypes.SellCoef, 1f, ModifierGroups.None);
        Battle?.SpawnManager?.Towers.Add(Owner);
    }

    protected override void OnDestroy() => Battle?.SpawnManager?.Towers.Remove(Owner!);

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (_sellCoefModifier is not null && owner.CurrentActiveMode == EntityActiveModes.Normal)
        {
            owner.Modifiers.Remove(_sellCoefModifier);
            _sellCoefModifier = null;
            IsNew = false;
        }
        HealthComponent? health = owner.Health;
        if (Settings.Recovering && health is { Value: 0f } && _repairModifiers is null)
        {
            _repairModifiers = [.. (Settings.RecoverModifiers ?? []).Select(owner.Modifiers.Add)];
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put("RepairComponent", owner, owner, "start repairing - cant shoot");
            }
        }
        if (Timer > _nextHealTime)
        {
            _nextHealTime = Timer + (Settings.TickCooldown?.GetValue(owner.Modifiers) ?? 0f);
            if (Settings.HealPerTick is { } heal && health is not null)
            {
                float healed = health.Heal(DamageCalculator.CalcHeal(heal, owner, owner));
                if (healed > 0f && CombatLogger.Enabled)
                {
                    CombatLogger.Put("RepairComponent", owner, owner, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        " repair: {0}, hp: {1}, maxhp: {2}, repairing: {3}", healed, health.Value, owner.Modifiers.MaxHP, _repairModifiers is not null));
                }
            }
        }
        if (_repairModifiers is not null && health is { FullHealth: true })
        {
            foreach (Modifier modifier in _repairModifiers)
            {
                owner.Modifiers.Remove(modifier);
            }
            _repairModifiers = null;
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put("RepairComponent", owner, owner, "repaired - ready to shoot");
            }
        }
    }
}
