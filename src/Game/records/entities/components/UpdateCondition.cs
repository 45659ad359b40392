namespace Korv;

/// <summary>
/// A gate that a component consults before it acts: a state the owner must be in (or one of several),
/// stats that must be zero or not zero, and an optional bound on the owner's health; two flags tell the component
/// to replace its action by a silenced cast while the owner is silenced, and to mark the owner active
/// while it may act. The tables use the shared presets; each preset is one object that many records
/// reference and nobody changes.
/// </summary>
public class UpdateCondition
{
    /// <summary>When not <see cref="EntityStates.None"/>, the owner must be in this state.</summary>
    public EntityStates RequireState;

    /// <summary>Otherwise, when not empty, the owner's state must be one of these.</summary>
    public EntityStates[]? RequireAnyStates;

    /// <summary>Every listed stat of the owner must be 0.</summary>
    public ModifierTypes[]? RequireZero;

    /// <summary>Every listed stat of the owner must not be 0.</summary>
    public ModifierTypes[]? RequireNotZero;

    /// <summary>When the gate fails only on stun or fear, the component may still raise its under-silence cast.</summary>
    public bool RaiseUnderSilenceCast;

    /// <summary>While the gate holds, the component keeps an <see cref="ModifierTypes.Active"/> 1 modifier on the owner.</summary>
    public bool ActiveOnUpdate;

    /// <summary>When set, the owner's health must be at most this share of its maximum (never without health).</summary>
    public float? RequireHealthCoefAtMost;

    // ----- presets -----

    public static UpdateCondition OnAliveSpawn { get; } = AliveWithout(ModifierTypes.Stun, ModifierTypes.Fear);

    public static UpdateCondition LumenAttractAura { get; } = AliveWithout(ModifierTypes.Stun, ModifierTypes.Fear, ModifierTypes.LockAura);

    public static UpdateCondition OnAliveAura { get; } = new()
    {
        RequireState = EntityStates.Alive,
        RequireZero = [ModifierTypes.LockAura],
        ActiveOnUpdate = true,
    };

    public static UpdateCondition OnAliveShoot { get; } = AliveWithout(ModifierTypes.Stun, ModifierTypes.Fear);

    public static UpdateCondition OnAliveShootWithActive { get; } = AliveWithout(ModifierTypes.Stun, ModifierTypes.Fear, activeOnUpdate: true);

    /// <summary>As <see cref="OnAliveShoot"/>, and only while the owner's health is at most 90 % of its maximum (never without health).</summary>
    public static UpdateCondition OnAliveShootWithHealth { get; } = new()
    {
        RequireState = EntityStates.Alive,
        RequireZero = [ModifierTypes.Stun, ModifierTypes.Fear],
        RaiseUnderSilenceCast = true,
        RequireHealthCoefAtMost = 0.9f,
    };

    public static UpdateCondition OnDead { get; } = new() { RequireState = EntityStates.Dead };

    public static UpdateCondition OnAlive { get; } = new() { RequireState = EntityStates.Alive };

    private static UpdateCondition AliveWithout(params ModifierTypes[] zero) => AliveWithout(zero, activeOnUpdate: false);

    private static UpdateCondition AliveWithout(ModifierTypes stun, ModifierTypes fear, bool activeOnUpdate) =>
        AliveWithout([stun, fear], activeOnUpdate);

    private static UpdateCondition AliveWithout(ModifierTypes[] zero, bool activeOnUpdate) => new()
    {
        RequireState = EntityStates.Alive,
        RequireZero = zero,
        RaiseUnderSilenceCast = true,
        ActiveOnUpdate = activeOnUpdate,
    };
}
