namespace Korv;

/// <summary>
/// Hit points of an entity, kept as a fraction of its maximum so that a change of the maximum scales
/// them. Every damage and heal of a battle goes through here: damage brings an alive entity to
/// <see cref="EntityStates.Dead"/> at zero (unless it is immortal) and tells the entity it was hit.
/// A dead entity can be finished off, resurrected or brought back by setting its health; a broken
/// tower stays at zero until it is repaired.
/// </summary>
public class HealthComponent : EntityComponent<HealthComponentSettings>
{
    private const float CoefEpsilon = 1e-6f;

    private float _coef;
    private float _healthBarHideTime;

    public HealthComponent(HealthComponentSettings settings) : base(settings)
    {
    }

    /// <summary>A broken tower: it cannot be healed and starts with zero hit points.</summary>
    public bool IsBroken;

    /// <summary>Whether the health bar is to be shown; recomputed every update.</summary>
    public bool ShowHealthBar { get; private set; }

    /// <summary>Set when damage killed the entity; never cleared.</summary>
    public bool Killed { get; protected set; }

    /// <summary>Current hit points as a fraction of the maximum, within [0, 1].</summary>
    public float Coef => _coef;

    /// <summary>Current hit points: the fraction times the owner's maximum; setting stores the clamped fraction.</summary>
    public float Value
    {
        get => _coef * MaxHP;
        set
        {
            float max = MaxHP;
            float coef = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
            // The fraction carries rounding from earlier steps (five hits of 10 on 50 leave 2e-6): a
            // remainder within a millionth of the maximum counts as none, or as full.
            _coef = coef < CoefEpsilon ? 0f : coef > 1f - CoefEpsilon ? 1f : coef;
        }
    }

    public bool FullHealth => Value >= MaxHP;

    /// <summary>Dead, resurrectable by its stats and not underground.</summary>
    public bool CanResurrect => Owner is { } owner
        && owner.State == EntityStates.Dead
        && owner.Modifiers.GetValue(ModifierTypes.NotResurrected) == 0f
        && !(owner.Modifiers.GetValue(ModifierTypes.Underground) > 0f);

    private float MaxHP => Owner?.Modifiers.MaxHP ?? 0f;

    /// <summary>Sets the hit points and moves the owner between alive and dead to match.</summary>
    public void SetHealth(float value)
    {
        Value = value;
        if (Owner is not { } owner)
        {
            return;
        }
        if (Value == 0f && owner.State == EntityStates.Alive)
        {
            owner.State = EntityStates.Dead;
        }
        else if (Value != 0f && owner.State == EntityStates.Dead)
        {
            owner.State = EntityStates.Alive;
        }
    }

    /// <summary>
    /// Takes hit points from an alive entity and returns how many it lost (0 for an entity that is not
    /// alive). At zero the entity dies unless its immortal stat is set. The entity hears the hit with
    /// the health lost, also when that is 0 and also when it has just died.
    /// </summary>
    public float DealDamage(float damage, Entity? source)
    {
        if (Owner is not { State: EntityStates.Alive } owner)
        {
            return 0f;
        }
        float old = Value;
        Value = old - damage;
        float now = Value;
        if (now == 0f && !(owner.Modifiers.GetValue(ModifierTypes.Immortal) > 0f))
        {
            Killed = true;
            owner.State = EntityStates.Dead;
        }
        float dealt = old - now;
        if (Battle?.Session is { } session)
        {
            session.DealDamage(owner, source, dealt);
            if (owner.State == EntityStates.Dead)
            {
                session.EntityDead(owner, source);
            }
        }
        owner.OnHit(dealt);
        UpdateHealthBar();
        return dealt;
    }

    /// <summary>Adds hit points to an alive entity that is not broken and returns how many it gained (negative for a negative heal).</summary>
    public float Heal(float hp)
    {
        if (IsBroken || Owner is not { State: EntityStates.Alive })
        {
            return 0f;
        }
        float old = Value;
        Value = old + hp;
        float gained = Value - old;
        if (gained > 0f)
        {
            Owner!.View.PlayHeal();
        }
        if (gained != 0f)
        {
            UpdateHealthBar();
        }
        return gained;
    }

    /// <summary>Finishes off a dead entity (it turns pending destruction); false for any other state.</summary>
    public bool Liquidate()
    {
        if (Owner is not { State: EntityStates.Dead } owner)
        {
            return false;
        }
        owner.State = EntityStates.PendingDestroy;
        return true;
    }

    /// <summary>Mends a broken tower: full hit points, the bar shown, every recovery modifier removed.</summary>
    public void Repair()
    {
        IsBroken = false;
        Value = MaxHP;
        UpdateHealthBar();
        Owner?.Modifiers.Remove(ModifierTypes.Recover);
    }

    /// <summary>Brings a dead entity back with full hit points; false when it cannot be resurrected.</summary>
    public bool Resurrect()
    {
        if (!CanResurrect)
        {
            return false;
        }
        Value = MaxHP;
        // The body may have sunk into the ground after its death; it comes back on the ground.
        Owner!.View.Animator?.RaiseSunkBody();
        if (Value > 0f)
        {
            Owner.State = EntityStates.Alive;
        }
        UpdateHealthBar();
        return true;
    }

    /// <summary>Shows the bar for the configured duration from now.</summary>
    public void UpdateHealthBar() => _healthBarHideTime = Timer + Settings.HealthBarDuration;

    protected override void OnStart()
    {
        Value = MaxHP * Settings.StartHPCoef;
        if (IsBroken)
        {
            SetHealth(0f);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        ShowHealthBar = Settings.HealthBarMode switch
        {
            HealthBarDisplayMode.Allways => true,
            HealthBarDisplayMode.None => false,
            HealthBarDisplayMode.AllwaysWhenHpLessMax => Value < MaxHP,
            _ => _healthBarHideTime >= Timer,
        };
    }
}
