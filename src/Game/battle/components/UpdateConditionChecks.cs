namespace Korv;

/// <summary>Whether an owner passes a component's gate.</summary>
public static class UpdateConditionChecks
{
    /// <summary>The state test: the required state, else one of the listed states (none listed: any state).</summary>
    public static bool CheckState(this UpdateCondition condition, Entity owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (condition.RequireState != EntityStates.None)
        {
            return owner.State == condition.RequireState;
        }
        return condition.RequireAnyStates is not { Length: > 0 } states || Array.IndexOf(states, owner.State) >= 0;
    }

    /// <summary>The stat and health tests.</summary>
    public static bool CheckCanDo(this UpdateCondition condition, Entity owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (ModifierTypes type in condition.RequireZero ?? [])
        {
            if (owner.Modifiers.GetValue(type) != 0f)
            {
                return false;
            }
        }
        foreach (ModifierTypes type in condition.RequireNotZero ?? [])
        {
            if (owner.Modifiers.GetValue(type) == 0f)
            {
                return false;
            }
        }
        return condition.RequireHealthCoefAtMost is not { } most || owner.Health is { } health && health.Coef <= most;
    }

    /// <summary>The state test and, only when it passes, the stat and health tests.</summary>
    public static bool CanUpdate(this UpdateCondition condition, Entity owner) => condition.CheckState(owner) && condition.CheckCanDo(owner);
}
