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
}
