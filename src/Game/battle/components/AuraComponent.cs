using Engine;

namespace Korv;

/// <summary>
/// Pulses on the entities around its owner: while its gate holds it plays its animation and, on its
/// own rhythm, raises a hit under its source name on every entity within the owner's range that passes
/// its filter (in sort order, up to a count), which the owner's on-target-hit components turn into
/// damage and abilities. The animation starts at once and the hits follow the hit delay later, both
/// repeating every cooldown. A silenced owner only casts under silence. It takes no shooter's turn.
/// </summary>
public class AuraComponent : EntityComponent<AuraComponentSettings>
{
    private float _nextCastTime;
    private float _nextHitTime;
    private bool _firstHit = true;
    private Modifier? _activeModifier;

    public AuraComponent(AuraComponentSettings settings) : base(settings)
    {
        // The record is shared: every later aura built from it finds the default there.
        settings.UpdateCondition ??= UpdateCondition.OnAlive;
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            _nextCastTime = -1000f;
        }
        if (Settings.HitDelay is not null)
        {
            _nextHitTime = -1000f;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        AuraComponentSettings s = Settings;
        UpdateCondition condition = s.UpdateCondition!;
        if (!condition.CanUpdate(owner))
        {
            if (_activeModifier is not null)
            {
                owner.Modifiers.Remove(_activeModifier);
                _activeModifier = null;
            }
            return;
        }
        if (condition.ActiveOnUpdate && _activeModifier is null)
        {
            _activeModifier = owner.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
        }
        bool silenced = condition.RaiseUnderSilenceCast && owner.Modifiers.Silence;
        if (CanPlayHit())
        {
            owner.View.Play(s.PlayType, onlyAnimation: silenced);
        }
        if (!CanHit())
        {
            return;
        }
        if (silenced)
        {
            owner.UnderSilenceCast();
            return;
        }
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        IEnumerable<Entity> candidates = manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter);
        if (Sorter is not null)
        {
            candidates = Sorter.Sort(candidates);
        }
        int hits = 0;
        foreach (Entity candidate in candidates.ToArray())
        {
            if (s.TargetsCount >= 1 && hits >= s.TargetsCount)
            {
                break;
            }
            if (s.ToHitChance is not null && !DamageCalculator.Hitted(s.ToHitChance, owner, candidate).Proceeded)
            {
                continue;
            }
            owner.OnTargetHit(candidate, candidate.Position, s.ShooterName);
            hits++;
        }
    }

    /// <summary>Every frame without a cooldown; with one, once its cast time has come (and the next one is set).</summary>
    public bool CanPlayHit()
    {
        if (Settings.Cooldown is not { } cooldown)
        {
            return true;
        }
        if (_nextCastTime > Timer)
        {
            return false;
        }
        _nextCastTime = Timer + cooldown.GetValue(Owner!.Modifiers);
        return true;
    }

    /// <summary>Every frame without a cooldown; with one, once its hit time has come (the first one after the hit delay).</summary>
    public bool CanHit()
    {
        if (Settings.Cooldown is not { } cooldown)
        {
            return true;
        }
        if (_firstHit)
        {
            _firstHit = false;
            if (Settings.HitDelay is { } delay)
            {
                _nextHitTime = Timer + delay.GetValue(Owner!.Modifiers);
            }
        }
        if (_nextHitTime > Timer)
        {
            return false;
        }
        _nextHitTime = Timer + cooldown.GetValue(Owner!.Modifiers);
        return true;
    }
}
