namespace Korv;

/// <summary>When an entity's health bar is shown.</summary>
public enum HealthBarDisplayMode
{
    Allways = 0,
    None = 1,
    AllwaysWhenHpLessMax = 2,
    SetFromTimer = 3,
}

public class HealthComponentSettings : EntityComponentSettings
{
    /// <summary>Fraction of maximum hit points the entity starts with.</summary>
    public float StartHPCoef = 1f;

    /// <summary>Seconds the health bar stays visible after a change (mode <see cref="HealthBarDisplayMode.SetFromTimer"/>).</summary>
    public float HealthBarDuration = 3f;

    private HealthBarDisplayMode _healthBarMode = HealthBarDisplayMode.SetFromTimer;

    public HealthBarDisplayMode HealthBarMode
    {
        get => _healthBarMode;
        set => _healthBarMode = value;
    }

    public override IEntityComponent Create() => new HealthComponent(this);
}

/// <summary>
/// Hit points of an entity, kept as a fraction of its maximum so that a change of the maximum scales
/// them. This holds what the battle model reads (value, fullness, resurrectability, health bar
/// visibility); damage, healing, repair, resurrection and the session's kill reports come with the
/// behaviour components' health work.
/// </summary>
public class HealthComponent : EntityComponent<HealthComponentSettings>
{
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
            _coef = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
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
