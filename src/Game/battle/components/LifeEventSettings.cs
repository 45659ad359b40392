namespace Korv;

// The design records of the life-event components: kill rewards and death effects, resurrection,
// group limits, state notices and tile highlights. The tables build entities with them; their
// components carry the record and do not act in a battle yet.

public class OnDeadComponentSettings : EntityComponentSettings
{
    /// <summary>Pay the kill reward once, on the first death.</summary>
    public bool Reward;

    /// <summary>A dead body is visible to every tower.</summary>
    public bool AntiStealth;

    /// <summary>A dead body comes up from under the ground.</summary>
    public bool AntiUnderground;

    public bool ResetMagicCooldown;

    public override IEntityComponent Create() => new OnDeadComponent(this);
}

/// <summary>The death effects of an entity; it carries its record only.</summary>
public class OnDeadComponent(OnDeadComponentSettings settings) : EntityComponent<OnDeadComponentSettings>(settings);

public class ResurrectComponentSettings : EntityComponentSettings
{
    /// <summary>Pay the kill reward when the entity stays dead for good.</summary>
    public bool RewardOnDead;

    public ModifierGetter? DelayBeforeResurrect;

    public override IEntityComponent Create() => new ResurrectComponent(this);
}

/// <summary>The resurrection of a dead entity after a delay; it carries its record only.</summary>
public class ResurrectComponent(ResurrectComponentSettings settings) : EntityComponent<ResurrectComponentSettings>(settings);

public class MaxCountComponentSettings : EntityComponentSettings
{
    public string? GroupName;

    /// <summary>Most members of the group at once; 1 when not set.</summary>
    public ModifierGetter? MaxCount;

    /// <summary>The state given to the oldest member retired for the limit.</summary>
    public EntityStates StateForDelete;

    /// <summary>The owner's state in which it leaves its group.</summary>
    public EntityStates StateWhenDelete;

    public override IEntityComponent Create() => new MaxCountComponent(this);
}

/// <summary>The limit on a named group of entities; it carries its record only.</summary>
public class MaxCountComponent(MaxCountComponentSettings settings) : EntityComponent<MaxCountComponentSettings>(settings);

public class NotificationComponentSettings : EntityComponentSettings
{
    /// <summary>The state in which the session is told; <see cref="EntityStates.None"/> stands for alive.</summary>
    public EntityStates OperationState;

    public bool Once;

    public override IEntityComponent Create() => new NotificationComponent(this);
}

/// <summary>The notice to the battle session that the entity is in a state; it carries its record only.</summary>
public class NotificationComponent(NotificationComponentSettings settings) : EntityComponent<NotificationComponentSettings>(settings);

public class HighlightComponentSettings : EntityComponentSettings
{
    /// <summary>Radius of the highlighted tiles; the owner's range when not set.</summary>
    public ModifierGetter? Radius;

    public override IEntityComponent Create() => new HighlightComponent(this);
}

/// <summary>The highlight of the tiles around an entity; it carries its record only.</summary>
public class HighlightComponent(HighlightComponentSettings settings) : EntityComponent<HighlightComponentSettings>(settings);
