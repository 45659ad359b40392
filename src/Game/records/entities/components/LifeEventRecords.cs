namespace Korv;

// The life-event components: kill rewards and death effects, resurrection, group limits, state
// notices and tile highlights.

public class OnDeadComponentSettings : EntityComponentSettings
{
    /// <summary>Pay the kill reward once, on the first death.</summary>
    public bool Reward;

    /// <summary>A dead body is visible to every tower.</summary>
    public bool AntiStealth;

    /// <summary>A dead body comes up from under the ground.</summary>
    public bool AntiUnderground;

    public bool ResetMagicCooldown;
}

public class ResurrectComponentSettings : EntityComponentSettings
{
    /// <summary>Pay the kill reward when the entity stays dead for good.</summary>
    public bool RewardOnDead;

    public ModifierGetter? DelayBeforeResurrect;
}

public class MaxCountComponentSettings : EntityComponentSettings
{
    public string? GroupName;

    /// <summary>Most members of the group at once; 1 when not set.</summary>
    public ModifierGetter? MaxCount;

    /// <summary>The state given to the oldest member retired for the limit.</summary>
    public EntityStates StateForDelete;

    /// <summary>The owner's state in which it leaves its group.</summary>
    public EntityStates StateWhenDelete;
}

public class NotificationComponentSettings : EntityComponentSettings
{
    /// <summary>The state in which the session is told; <see cref="EntityStates.None"/> stands for alive.</summary>
    public EntityStates OperationState;

    public bool Once;
}

public class HighlightComponentSettings : EntityComponentSettings
{
    /// <summary>Radius of the highlighted tiles; the owner's range when not set.</summary>
    public ModifierGetter? Radius;
}
