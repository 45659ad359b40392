using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The attack of towers and of every other entity that shoots: every frame it looks for targets within
/// its owner's range, chooses among them by chance, filter and sort order, turns the owner's turret onto
/// the first through the view (firing once it is aimed), and fires instant hits or projectiles. A hit
/// reaches the owner as a target hit under the shooter's name; the owner's on-hit components decide
/// what it does. The shooters of one entity share its shooter slot and one firing cadence.
/// </summary>
public class ShooterComponent : EntityComponent<ShooterSettings>, IShooter
{
    /// <summary>One candidate buffer for every shooter, filled and emptied within one call.</summary>
    private static readonly List<Entity> _buffer = [];

    static ShooterComponent() => World.RegisterStaticReset(_buffer.Clear);

    private readonly List<Entity?> _targets = [];
    private float _prevShootTime = -1000f;
    private float _nextShootTime = -1000f;
    private float _nextRechargeTime = float.MaxValue;
    private long _lastTargetId;
    private Modifier? _activeModifier;

    public ShooterComponent(ShooterSettings settings) : base(settings)
    {
        // The record is shared: every later shooter built from it finds the default there.
        settings.UpdateCondition ??= UpdateCondition.OnAlive;
        ShotsCount = LoadedAtStart(settings);
    }

    public int Priority => Settings.Priority;

    public float NextShootTime => _nextShootTime;

    /// <summary>The view transform the shooter aims at, or null.</summary>
    public Transform? CurrentTargetTransform { get; set; }

    /// <summary>Shots loaded now; the largest integer for a shooter without ammunition.</summary>
    public int ShotsCount { get; set; }

    /// <summary>Shots fired so far.</summary>
    public int ShootsCount { get; set; }

    private static int LoadedAtStart(ShooterSettings settings) => settings.Ammunition is { } ammunition
        ? (ammunition.ChargedOnStart ? ammunition.ShotsCount : 0)
        : int.MaxValue;

    protected override void OnStart()
    {
        _prevShootTime = -1000f;
        _nextShootTime = -1000f;
        ShotsCount = LoadedAtStart(Settings);
        _nextRechargeTime = Settings.Ammunition?.Recharge is { } recharge ? Timer + recharge.GetValue(Owner!.Modifiers) : float.MaxValue;
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        ShooterSettings s = Settings;
        if (!s.UpdateCondition!.CheckState(owner))
        {
            DropActiveModifier(owner);
            return;
        }
        if (s.Ammunition is { } ammunition && Timer > _nextRechargeTime)
        {
            if (ShotsCount < ammunition.ShotsCount)
            {
                ShotsCount = ammunition.FullRecharge ? ammunition.ShotsCount : ShotsCount + 1;
            }
            _nextRechargeTime = ammunition.Recharge is { } recharge ? Timer + recharge.GetValue(owner.Modifiers) : float.MaxValue;
        }
        if (owner.CurrentActiveShooter is { } active)
        {
            _nextShootTime = active.NextShootTime;
            if (active.Priority > Priority)
            {
                return;
            }
        }
        if (TryAimAndShoot(deltaTime))
        {
            owner.CurrentActiveShooter = this;
        }
        else if (ReferenceEquals(owner.CurrentActiveShooter, this))
        {
            CurrentTargetTransform = null;
            owner.CurrentActiveShooter = null;
            if (s.AimingType != AimingTypes.None)
            {
                owner.Modifiers.Aiming = false;
            }
        }
    }

    private void DropActiveModifier(Entity owner)
    {
        if (_activeModifier is not null)
        {
            owner.Modifiers.Remove(_activeModifier);
            _activeModifier = null;
        }
    }

    /// <summary>Shots a second: the fire-rate stat times the settings' coefficient.</summary>
    private float ShotRate(Entity owner) => owner.Modifiers.FireRate * Settings.FireRateCoef;

    /// <summary>
    /// Seconds between shots: infinite for a rate that is not above zero (or not a number), so such a
    /// shooter fires no further shot until its rate comes back (see <see cref="ResumeAfterZeroRate"/>).
    /// </summary>
    private float ShotInterval(Entity owner)
    {
        float rate = ShotRate(owner);
        return rate > 0f ? 1f / rate : float.PositiveInfinity;
    }

    /// <summary>A cooldown of <paramref name="coef"/> shot intervals; no cooldown for a coefficient that is not above zero, whatever the rate.</summary>
    private float Cooldown(Entity owner, float coef) => coef > 0f ? coef * ShotInterval(owner) : 0f;

    /// <summary>
    /// A shot taken while the rate was zero left the next shot time at infinity; once the rate is above
    /// zero again the next shot is due one interval after that shot, so the shooter never waits for ever.
    /// </summary>
    private void ResumeAfterZeroRate(Entity owner)
    {
        if (float.IsPositiveInfinity(_nextShootTime) && ShotRate(owner) > 0f)
        {
            _nextShootTime = _prevShootTime + ShotInterval(owner);
        }
    }

    /// <summary>Looks for targets, aims and fires when ready; true while the shooter holds targets.</summary>
    public bool TryAimAndShoot(float deltaTime)
    {
        Entity owner = Owner!;
        ShooterSettings s = Settings;
        UpdateCondition condition = s.UpdateCondition!;
        if (!condition.CheckCanDo(owner))
        {
            DropActiveModifier(owner);
            return false;
        }
        if (condition.ActiveOnUpdate && _activeModifier is null)
        {
            _activeModifier = owner.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
        }
        ResumeAfterZeroRate(owner);
        bool ready = Timer > _nextShootTime && ShotsCount > 0;
        bool aiming = s.AimingType != AimingTypes.None;
        if (!ready && aiming && s.StopAimingDelay > 0f)
        {
            aiming = Timer < _prevShootTime + s.StopAimingDelay;
        }
        if (!ready && !aiming)
        {
            _targets.Clear();
            return false;
        }

        _targets.Clear();
        _buffer.Clear();
        bool failChance = false;
        if (Battle?.EntityManager is { } manager)
        {
            bool fogBound = !s.ActiveInFog && owner.Modifiers.GetValue(ModifierTypes.InFog) > 0f && !(owner.Modifiers.GetValue(ModifierTypes.TrueVision) > 0f);
            if (fogBound && Filter is not null)
            {
                Filter.OnlyAntiFog = true;
            }
            float range = owner.Modifiers.Range;
            // Walked by its own enumerator: handing the sequence to AddRange would box it every frame.
            foreach (Entity candidate in s.CheckLurkTargets
                ? manager.GetEntitiesInRadiusWithCheckLurk(owner, range, s.BlindRange, Filter)
                : manager.GetEntitiesInRadius(owner, range, s.BlindRange, Filter))
            {
                _buffer.Add(candidate);
            }
            if (Filter is not null)
            {
                Filter.OnlyAntiFog = false;
            }
        }
        if (_buffer.Count > 0)
        {
            Entity? focused = s.FocusOnTarget && _lastTargetId != 0 ? _buffer.Find(e => e.Id == _lastTargetId) : null;
            if (focused is not null)
            {
                _targets.Add(focused);
            }
            else if (_buffer.Count == 1)
            {
                IfBufferCount1(ref failChance);
            }
            else if (Sorter is null)
            {
                IfTargetsCountNot1(ref failChance);
            }
            else if (s.TargetsCount == 1)
            {
                IfSorterTargetsCount1(ref failChance);
            }
            else
            {
                Sorter.Sort(_buffer);
                IfTargetsCountNot1(ref failChance);
            }
            _buffer.Clear();
        }
        if (failChance && _targets.Count == 0)
        {
            _prevShootTime = Timer;
            _nextShootTime = Timer + Cooldown(owner, s.FailChanceCooldownCoef);
        }
        if (_targets.Count == 0)
        {
            _lastTargetId = 0;
            return false;
        }

        EntityView view = owner.View;
        switch (s.AimingType)
        {
            case AimingTypes.Direct or AimingTypes.Ballistic or AimingTypes.BallisticBody:
            {
                Entity first = _targets[0]!;
                _lastTargetId = first.Id;
                CurrentTargetTransform = GetTargetTransform(first);
                owner.Modifiers.Aiming = true;
                bool aimed = view.AimAtTarget(CurrentTargetTransform.Position, s.AimingType == AimingTypes.Ballistic, deltaTime);
                if (aimed && ready)
                {
                    if (s.ConeAngle is { } cone)
                    {
                        float angle = cone.GetValue(owner.Modifiers);
                        for (int i = 1; i < _targets.Count; i++)
                        {
                            if (_targets[i] is { } t && !view.InShooterCone(t, angle))
                            {
                                _targets[i] = null;
                            }
                        }
                    }
                    Shoot(_targets, false, 0f);
                }
                _targets.Clear();
                return true;
            }
            case AimingTypes.StraightLine:
            {
                _lastTargetId = 0;
                owner.Modifiers.Aiming = true;
                if (ready && (s.ConeAngle is not null || s.CoridorWidth is not null))
                {
                    float width = s.ConeAngle?.GetValue(owner.Modifiers) ?? s.CoridorWidth!.GetValue(owner.Modifiers);
                    int chosen = -1;
                    for (int i = 0; i < _targets.Count; i++)
                    {
                        Entity t = _targets[i]!;
                        bool onLine = s.ConeAngle is not null ? view.OnShootingLine(t, width) : view.OnShootingCoridor(t, width, owner.Modifiers.Range);
                        if (chosen < 0 && onLine)
                        {
                            chosen = i;
                            CurrentTargetTransform = GetTargetTransform(t);
                        }
                        else
                        {
                            _targets[i] = null;
                        }
                    }
                    if (chosen >= 0)
                    {
                        Shoot(_targets, true, view.GetRot());
                    }
                }
                _targets.Clear();
                return true;
            }
            default:
            {
                _lastTargetId = _targets[0]!.Id;
                owner.Modifiers.Aiming = false;
                if (s.ConeAngle is { } cone)
                {
                    CurrentTargetTransform = null;
                    float angle = cone.GetValue(owner.Modifiers);
                    for (int i = 0; i < _targets.Count; i++)
                    {
                        if (_targets[i] is { } t && !view.InShooterCone(t, angle))
                        {
                            _targets[i] = null;
                        }
                        else if (_targets[i] is { } survivor && CurrentTargetTransform is null)
                        {
                            CurrentTargetTransform = GetTargetTransform(survivor);
                        }
                    }
                }
                else
                {
                    CurrentTargetTransform = GetTargetTransform(_targets[0]!);
                }
                if (CurrentTargetTransform is not null)
                {
                    Shoot(_targets, false, 0f);
                    _targets.Clear();
                    return true;
                }
                _lastTargetId = 0;
                _targets.Clear();
                return false;
            }
        }
    }

    private static bool IsPriorityTarget(Entity e) =>
        e.Modifiers.GetValue(ModifierTypes.AttackPriority) > 0f || e.Modifiers.GetValue(ModifierTypes.AttackPriorityEvent) > 0f;

    private bool RollsActive => Settings.Chance > 0f && Settings.Chance < 100f;

    /// <summary>The chance roll: a whole number from 0 to 99 at most the chance.</summary>
    private bool PassesRoll() => Settings.Chance >= SharedRandom.Range(0, 100);

    private void IfBufferCount1(ref bool failChance)
    {
        Entity only = _buffer[0];
        if (RollsActive && !IsPriorityTarget(only) && !PassesRoll())
        {
            failChance = true;
            return;
        }
        _targets.Add(only);
    }

    private void IfSorterTargetsCount1(ref bool failChance)
    {
        if (!RollsActive)
        {
            if (Sorter!.First(_buffer) is { } best)
            {
                _targets.Add(best);
            }
            return;
        }
        Sorter!.Sort(_buffer);
        foreach (Entity candidate in _buffer)
        {
            if (IsPriorityTarget(candidate) || PassesRoll())
            {
                _targets.Add(candidate);
                return;
            }
            failChance = true;
        }
    }

    private void IfTargetsCountNot1(ref bool failChance)
    {
        int count = Settings.TargetsCount;
        if (!RollsActive)
        {
            int take = count < 1 ? _buffer.Count : Math.Min(count, _buffer.Count);
            for (int i = 0; i < take; i++)
            {
                _targets.Add(_buffer[i]);
            }
            return;
        }
        foreach (Entity candidate in _buffer)
        {
            if (IsPriorityTarget(candidate) || PassesRoll())
            {
                _targets.Add(candidate);
                if (count > 0 && _targets.Count >= count)
                {
                    return;
                }
            }
            else
            {
                failChance = true;
            }
        }
    }

    /// <summary>Where a shot at the target goes: its main transform for ballistic aiming, else its body.</summary>
    public Transform GetTargetTransform(Entity target) =>
        Settings.AimingType == AimingTypes.Ballistic ? target.View.MainTransform : target.View.BodyTransform ?? target.View.MainTransform;

    /// <summary>Fires at the targets left in the list (null entries are skipped), one shot each while the magazine lasts.</summary>
    public void Shoot(List<Entity?> targets, bool straight, float angle)
    {
        Entity owner = Owner!;
        ShooterSettings s = Settings;
        if (s.UpdateCondition!.RaiseUnderSilenceCast && owner.Modifiers.Silence)
        {
            owner.View.Play(s.PlayType, onlyAnimation: true);
            owner.UnderSilenceCast();
        }
        else
        {
            foreach (Entity? entry in targets)
            {
                if (entry is null)
                {
                    continue;
                }
                if (ShotsCount < 1)
                {
                    break;
                }
                ShotsCount--;
                Transform aim = GetTargetTransform(entry);
                Entity? target = entry;
                float miss = owner.Modifiers.GetValue(ModifierTypes.MissChance);
                if (miss > 0f && miss <= 100f && SharedRandom.Range(0f, 100f) <= miss)
                {
                    target = null;
                    if (CombatLogger.Enabled)
                    {
                        CombatLogger.Put("ShootMiss", owner, entry, "missChance = " + CombatLogger.F(miss));
                    }
                }
                if (s.BulletEntitySettings is not { } bullet)
                {
                    if (target is not null)
                    {
                        owner.View.PlayTargetHit(target);
                    }
                    owner.OnTargetHit(target, aim.Position, s.ShooterName);
                }
                else if (straight)
                {
                    Transform muzzle = owner.View.GetNextShooterTransform() ?? owner.View.MainTransform;
                    Vector3 facing = angle switch
                    {
                        0f => Vector3.UnitZ,
                        90f => Vector3.UnitX,
                        180f => -Vector3.UnitZ,
                        _ => -Vector3.UnitX,
                    };
                    var marker = new SceneObject("shot_marker");
                    marker.Transform.Position = muzzle.Position + facing;
                    Battle?.EntityManager?.AddBullet(EntityBuilder.BuildTargetBulletEntity(bullet, s.ShooterName ?? "", owner, null, marker.Transform));
                    SceneObject.Destroy(marker);
                }
                else
                {
                    Battle?.EntityManager?.AddBullet(EntityBuilder.BuildTargetBulletEntity(bullet, s.ShooterName ?? "", owner, target, aim));
                }
            }
            owner.View.Play(s.PlayType, onlyAnimation: false);
        }
        owner.OnShoot();
        ShootsCount++;
        _prevShootTime = Timer;
        _nextShootTime = Timer + ShotInterval(owner);
    }
}
