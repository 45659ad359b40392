/*
 * Reactions of an entity to being damaged, each a separate component with its own settings. The
 * engine-side hooks drive them: OnStart prepares the cooldown, and OnHit decides whether this hit
 * triggers anything. Casting and healing finish inside OnHit, while the teleport only probes there
 * and leaves a request that its next OnUpdate consumes. Cooldowns are kept as a moment on the
 * Timer clock before which hits are refused, and without a cooldown setting that moment is not
 * consulted. Silence stops a cast or heal without spending the cooldown, but a silenced teleport
 * still counts as made.
 */
using System.Globalization;

namespace Korv;

/// <summary>Casts its ability on its owner when the owner is damaged, unless silenced or cooling down; a failed cast may be retried on the next hit.</summary>
public class OnHitCaster : EntityComponent<OnHitCasterSettings>
{
    private float _nextCastTime;

    public OnHitCaster(OnHitCasterSettings settings) : base(settings)
    {
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            // Lies far in the past so that the first hit is not held back by the cooldown.
            _nextCastTime = -1000f;
        }
    }

    protected override void OnHit(float damage)
    {
        Entity owner = Owner!;
        if (owner.Modifiers.GetValue(ModifierTypes.Silence) > 0f || Settings.AbilitySettings is not { } ability)
        {
            return;
        }
        // The comparison is strict: after a cast at 12 with a cooldown of 5, a hit at 16.9 is
        // refused and one at 17 passes.
        if (Settings.Cooldown is { } cooldown && _nextCastTime > Timer)
        {
            return;
        }
        // The cast must come first in the condition, since its result decides whether the cooldown
        // starts.
        if (owner.CastAbility(owner, AbilityId, ability, "OnHitCaster") && Settings.Cooldown is { } spent)
        {
            _nextCastTime = Timer + spent.GetValue(owner.Modifiers);
        }
    }
}

/// <summary>Heals its owner when the owner is damaged; the cooldown is spent before the heal.</summary>
public class OnHitHealer : EntityComponent<OnHitHealerSettings>
{
    private float _nextCastTime;

    public OnHitHealer(OnHitHealerSettings settings) : base(settings)
    {
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            _nextCastTime = -1000f;
        }
    }

    protected override void OnHit(float damage)
    {
        Entity owner = Owner!;
        if (owner.Modifiers.GetValue(ModifierTypes.Silence) > 0f || Settings.Heal is not { } heal)
        {
            return;
        }
        if (Settings.Cooldown is { } cooldown)
        {
            if (_nextCastTime > Timer)
            {
                return;
            }
            _nextCastTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        // The owner is both healer and healed, so its own stats enter on both sides; the amount
        // comes from the settings, not from the damage taken.
        float hp = DamageCalculator.CalcHeal(heal, owner, owner);
        owner.Health?.Heal(hp);
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutHeal("OnHit", owner, owner, hp);
        }
    }
}

/// <summary>
/// Makes its owner jump ahead along its path (or to its move target) after it is damaged. The jump
/// happens in the owner's next update, not inside the damage: several hits in one frame give one jump.
/// </summary>
public class OnHitTeleport : EntityComponent<OnHitTeleportSettings>
{
    /// <summary>A jump target nearer than this is no jump.</summary>
    public const float MinJump = 40f;

    private float _nextCastTime;
    /// <summary>
    /// A jump is pending; set by OnHit, cleared by the next OnUpdate.
    /// </summary>
    private bool _needTryTeleport;

    public OnHitTeleport(OnHitTeleportSettings settings) : base(settings)
    {
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            _nextCastTime = -1000f;
        }
    }

    private static bool Underground(Entity owner) => owner.Modifiers.GetValue(ModifierTypes.Underground) > 0f;

    protected override void OnHit(float damage)
    {
        Entity owner = Owner!;
        if ((_needTryTeleport && (owner.State != EntityStates.Alive || !owner.Modifiers.CanDo)) || Underground(owner))
        {
            return;
        }
        if (Settings.Cooldown is not null)
        {
            // With a cooldown, a hit leaves a request only if the dry run finds a jump possible at
            // this moment.
            if (_nextCastTime > Timer || !TryTeleport(Settings.Distance, false))
            {
                return;
            }
        }
        else
        {
            TryTeleport(Settings.Distance, false);
        }
        _needTryTeleport = true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_needTryTeleport)
        {
            return;
        }
        Entity owner = Owner!;
        // Conditions are checked again because the owner may have died, been disabled or moved
        // since the hit. The cooldown starts only if the jump succeeds.
        if (owner.State == EntityStates.Alive && owner.Modifiers.CanDo && !Underground(owner)
            && TryTeleport(Settings.Distance, true) && Settings.Cooldown is { } cooldown)
        {
            _nextCastTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        // Cleared even after a failed attempt, so a request lasts one update and another hit is
        // needed to try again.
        _needTryTeleport = false;
    }

    /// <summary>Whether a jump is possible; with <paramref name="doTeleport"/> it is made (or spent on a silenced cast).</summary>
    public bool TryTeleport(float distance, bool doTeleport)
    {
        Entity owner = Owner!;
        bool silenced = owner.Modifiers.GetValue(ModifierTypes.Silence) > 0f;
        // A path takes precedence: if it offers no node far enough away, the move target is not
        // tried.
        if (owner.Path is { } path)
        {
            if (path.GetNextNodeInPath(distance) is { } node)
            {
                float dx = node.CenterPosition.X - owner.Position.X;
                float dz = node.CenterPosition.Z - owner.Position.Z;
                // Ground distance, compared squared: offsets of 30 and 20 give 1300, below 1600,
                // so no jump; 30 and 30 give 1800 and pass.
                if (dx * dx + dz * dz > MinJump * MinJump)
                {
                    if (!doTeleport)
                    {
                        return true;
                    }
                    owner.View.PlayOnDoFx();
                    if (silenced)
                    {
                        owner.UnderSilenceCast();
                    }
                    else
                    {
                        path.LocateToNode(node);
                        if (CombatLogger.Enabled)
                        {
                            CombatLogger.PutTeleport("OnHit", owner, distance, "Tile_" + node.Name);
                        }
                    }
                    return true;
                }
            }
        }
        else if (owner.Mover is { ExistsMoveTarget: true } mover)
        {
            // Here the jump goes all the way to the target, with neither the distance nor the
            // minimum applied.
            if (!doTeleport)
            {
                return true;
            }
            owner.View.PlayOnDoFx();
            if (silenced)
            {
                owner.UnderSilenceCast();
            }
            else
            {
                // Read before the jump, because InstantMotion reports the arrival to the owner,
                // which may change the target.
                System.Numerics.Vector3 target = mover.MoveTargetPosition;
                mover.InstantMotion();
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutTeleport("OnHit", owner, distance, target.ToString("F1", CultureInfo.InvariantCulture));
                }
            }
            return true;
        }
        if (doTeleport && CombatLogger.Enabled)
        {
            CombatLogger.PutTeleport("OnHit", owner, distance, null);
        }
        return false;
    }
}
