namespace Korv;

// The life-event components: kill rewards and death effects, resurrection, group limits, state
// notices and tile highlights. The on-dead effects act in the battle; the other components carry
// their record only.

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

/// <summary>
/// The death effects of an entity: the kill reward (once, on the first death), a reset of the magic
/// cooldowns, and a body every tower sees; a resurrected entity loses the body's modifiers again.
/// </summary>
public class OnDeadComponent(OnDeadComponentSettings settings) : EntityComponent<OnDeadComponentSettings>(settings)
{
    private bool _dead;
    private bool _rewarded;
    private Modifier? _antiStealth;
    private Modifier? _antiUnderground;

    protected override void OnUpdate(float deltaTime)
    {
        if (Owner is not { } owner)
        {
            return;
        }
        if (!_dead && owner.State == EntityStates.Dead)
        {
            _dead = true;
            SessionManager? session = Core.SessionManager;
            if (Settings.Reward && !_rewarded)
            {
                _rewarded = true;
                float reward = owner.Modifiers.LumenReward;
                session?.KillReward(owner, (int)reward);
                Put(owner, "kill reward " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (Settings.ResetMagicCooldown)
            {
                session?.ResetMagicCooldowns();
                Put(owner, "reset magic cooldown");
            }
            if (Settings.AntiStealth)
            {
                _antiStealth = owner.Modifiers.Add(ModifierTypes.AntiStealth, 1f, ModifierGroups.None);
                Put(owner, "antistealth");
            }
            if (Settings.AntiUnderground)
            {
                _antiUnderground = owner.Modifiers.Add(ModifierTypes.Underground, -1f, ModifierGroups.None);
                Put(owner, "antiUnderground");
            }
        }
        else if (_dead && owner.State != EntityStates.Dead)
        {
            if (_antiStealth is not null)
            {
                owner.Modifiers.Remove(_antiStealth);
                _antiStealth = null;
            }
            if (_antiUnderground is not null)
            {
                owner.Modifiers.Remove(_antiUnderground);
                _antiUnderground = null;
            }
            _dead = false;
        }
    }

    private static void Put(Entity owner, string text)
    {
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("OnDead", owner, null, text);
        }
    }
}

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
