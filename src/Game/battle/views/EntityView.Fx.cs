/*
 * Turns battle events and owner state changes into effects. The names come from the record
 * SetOwner looks up for the owner's prefab, and each play method here goes through PlayFx, which
 * creates the effect in the library and stores it in the shared active list. An effect is retired
 * by its NeedToDispose flag: UpdateFx, run from Update while the view has an owner that is not
 * pending destruction, disposes flagged effects and hands them back. The muzzle and cinematic
 * effects also have fields of their own, because later shots and state changes act on them.
 * UpdateRangeFx depends on Spawn having recorded the marker's scale.
 */
using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv;

// Effect playback: the view plays the effects its entity's events call for, keeps them while they
// run and hands finished ones back to the library. It also scales the range marker with the range.
public partial class EntityView
{
    private readonly FragmentedList<FxController> _activeFxs = new();
    private ShooterFxController? _currentShooterFx;
    private CinematicFxController? _currentCinematicFx;
    /// <summary>
    /// The owner state UpdateFx last reacted to. Dispose sets it back to None, so a reused view
    /// sees its next owner's first state as a change and plays the effects for it.
    /// </summary>
    private EntityStates _currentState = EntityStates.None;
    /// <summary>
    /// The range the marker was last scaled for; Spawn starts it at 75, the range of the authored
    /// scale.
    /// </summary>
    private float _range;
    /// <summary>
    /// Null until Spawn records the marker's scale. Spawn fills it only once, so a later spawn
    /// cannot take an already scaled marker for the authored one.
    /// </summary>
    private Vector3? _rangeFxScale;
    /// <summary>
    /// The skeleton's local pose from before a cinematic, put back when the owner leaves that
    /// state.
    /// </summary>
    private Vector3 _skeletonPosition;
    private Quaternion _skeletonRotation = Quaternion.Identity;

    /// <summary>The effects now attached (holes are null).</summary>
    public FragmentedList<FxController> ActiveFxs => _activeFxs;

    public ShooterFxController? CurrentShooterFx => _currentShooterFx;

    /// <summary>Plays one effect by name on this view, at a position when given, scaled when given; null when the library has no such effect.</summary>
    public FxController? PlayFx(string fxName, Vector3? position = null, Vector3? scale = null)
    {
        FxController? fx = Library.Instance?.CreateFx(fxName);
        if (fx is null)
        {
            return null;
        }
        // ShooterStep compares this name with the next shot's effect name to choose between
        // extending and replacing, so it must stay the library name.
        fx.SceneObject.Name = fxName;
        if (position is { } at)
        {
            fx.InitOnPosition(this, at);
        }
        else
        {
            fx.Init(this);
        }
        if (scale is { } k)
        {
            fx.Transform.LocalScale *= k;
        }
        if (!fx.SceneObject.ActiveSelf)
        {
            fx.SceneObject.SetActive(true);
        }
        // Only effects in this list are reaped by UpdateFx and released by Dispose.
        _activeFxs.SetOnEmpty(fx);
        return fx;
    }

    private void PlayList(string[]? names, Vector3? position = null)
    {
        if (names is null)
        {
            return;
        }
        foreach (string name in names)
        {
            if (!string.IsNullOrEmpty(name))
            {
                PlayFx(name, position);
            }
        }
    }

    public void Play(PlayTypes playType, bool onlyAnimation)
    {
        switch (playType)
        {
            case PlayTypes.PlayShoot:
                PlayShoot(onlyAnimation);
                break;
            case PlayTypes.PlayAltShoot:
                PlayAltShoot(onlyAnimation);
                break;
            case PlayTypes.PlayCast:
                PlayCast(onlyAnimation);
                break;
            case PlayTypes.PlayDo:
                // Do, spawn and dead have no animation of their own here, so an animation-only
                // request does nothing for them.
                if (!onlyAnimation) PlayOnDoFx();
                break;
            case PlayTypes.PlaySpawn:
                if (!onlyAnimation) PlaySpawn();
                break;
            case PlayTypes.PlayDead:
                if (!onlyAnimation)
                {
                    PlayList(_entityViewFxs.OnDeadFxs);
                    if (Owner is { } owner && !owner.Modifiers.FastDead && !string.IsNullOrEmpty(_entityViewFxs.ResurectableDeadFx))
                    {
                        PlayFx(_entityViewFxs.ResurectableDeadFx);
                    }
                }
                break;
        }
    }

    public void PlayShoot(bool onlyAnimation)
    {
        if (!onlyAnimation)
        {
            PlayShootFxs(_entityViewFxs.ShooterFx, _entityViewFxs.OnShootFxs);
            PlayShootScaleFxs(_entityViewFxs.ShooterFx, _entityViewFxs.OnShootScaleFxs);
        }
        // The animator is null when the template has no animation component. ReturnToRest turns
        // the pitch node back only in the Idle animator state, or when there is no animator.
        _animator?.PlayAnimatorState(EntityViewAnimatorStates.Shoot, false);
    }

    public void PlayAltShoot(bool onlyAnimation)
    {
        if (!onlyAnimation)
        {
            PlayShootFxs(_entityViewFxs.AltShooterFx, _entityViewFxs.OnAltShootFxs);
        }
        _animator?.PlayAnimatorState(EntityViewAnimatorStates.Shoot, false);
    }

    public void PlayCast(bool onlyAnimation)
    {
        if (!onlyAnimation)
        {
            PlayList(_entityViewFxs.OnCastFxs);
        }
        _animator?.PlayAnimatorState(EntityViewAnimatorStates.Cast, false);
    }

    public void PlayOnDoFx() => PlayList(_entityViewFxs.OnDoFxs);

    public void PlaySpawn() => PlayList(_entityViewFxs.OnSpawnFxs);

    public void PlayHeal() => PlayFx("heal_fx");

    public void PlayTeleport() => PlayFx("teleport_fx");

    /// <summary>This view's target-hit effects, on the given (target's) view, at a position when given.</summary>
    public void PlayTargetHit(EntityView view, Vector3? position) => view.PlayList(_entityViewFxs.OnTargetHitFxs, position);

    /// <summary>
    /// The effect joins the target view's active list, so that view updates and releases it,
    /// although the names come from this view's record.
    /// </summary>
    public void PlayTargetHit(Entity target) => PlayTargetHit(target.View, null);

    public void PlayTargetHit(Vector3 position) => PlayTargetHit(this, position);

    public void PlaySplash(Vector3 position) => PlayList(_entityViewFxs.OnSplashFxs, position);

    /// <summary>The lasting muzzle effect is made once and extended by later shots; a new name replaces it.</summary>
    private void ShooterStep(string? shooterFx)
    {
        // A shot without a muzzle effect leaves a running one as it is.
        if (string.IsNullOrEmpty(shooterFx))
        {
            return;
        }
        if (_currentShooterFx is { } current)
        {
            if (current.SceneObject.Name == shooterFx)
            {
                current.Extend();
            }
            else
            {
                // The old effect is only flagged, as it is still in the active list and UpdateFx
                // reaps it there. Clearing the field lets the block below create the new one.
                current.NeedToDispose = true;
                _currentShooterFx = null;
            }
        }
        if (_currentShooterFx is null)
        {
            // An effect of another type still plays but is not kept in the field, so there is
            // nothing for the next shot to extend.
            _currentShooterFx = PlayFx(shooterFx) as ShooterFxController;
        }
    }

    public void PlayShootFxs(string? shooterFx, string[]? onShootFxs)
    {
        ShooterStep(shooterFx);
        PlayList(onShootFxs);
    }

    public void PlayShootScaleFxs(string? shooterFx, string[]? onShootScaleFxs)
    {
        ShooterStep(shooterFx);
        if (onShootScaleFxs is not { Length: > 0 })
        {
            return;
        }
        // Every effect comes as its template made it (pooled ones too), and as authored it stands
        // for a range of 75.
        float k = (Owner?.Modifiers.Range ?? 0f) / 75f;
        foreach (string name in onShootScaleFxs)
        {
            if (!string.IsNullOrEmpty(name))
            {
                // A range of 150 doubles the effect, 75 leaves it as authored, and a view without
                // an owner scales it to zero.
                PlayFx(name, null, new Vector3(k, k, k));
            }
        }
    }

    /// <summary>True when the view has an animator with a "cinematic" clip and its record has cinematic effects (an empty list counts).</summary>
    public bool CanPlayCinematic() =>
        _animator is not null && _animator.ContainsAnimation(AnimationNames.Cinematic) && _entityViewFxs.OnCinematicFxs is not null;

    public void StopAnim() => _animator?.StopCurrentAnim();

    /// <summary>
    /// The visualizer exists only when the template checks modifier effects; without it this call
    /// and the three below do nothing.
    /// </summary>
    public void AddFxColor(FxColor color) => _modifiersVisualizer?.AddFxColor(color);

    public void RemoveFxColor(FxColor color) => _modifiersVisualizer?.RemoveFxColor(color);

    public void SetShader(string shader) => _modifiersVisualizer?.SetShader(shader);

    public void RestoreShaderAndColor(bool needRestoreShader) => _modifiersVisualizer?.RestoreShaderAndColor(needRestoreShader);

    /// <summary>State-change effects, the modifier visuals, and the reaping of finished effects.</summary>
    private void UpdateFx()
    {
        // Update returns early when there is no owner, so it is set here.
        Entity owner = Owner!;
        EntityStates state = owner.State;
        // Effects start only on a change; otherwise they would start again every frame the state
        // lasts.
        if (state != _currentState)
        {
            _currentState = state;
            switch (state)
            {
                case EntityStates.Spawn:
                    if (_playSpawnFx) PlaySpawn();
                    break;
                case EntityStates.Cinematic:
                    _currentCinematicFx = null;
                    if (_entityViewFxs.OnCinematicFxs is { } cinematic)
                    {
                        foreach (string name in cinematic)
                        {
                            if (_currentCinematicFx is null)
                            {
                                // The pose is saved before the effect starts, so what is restored
                                // later is the pose the cinematic began from.
                                if (SkeletonTransform is { } skeleton)
                                {
                                    _skeletonPosition = skeleton.LocalPosition;
                                    _skeletonRotation = skeleton.LocalRotation;
                                }
                                _currentCinematicFx = PlayFx(name ?? "") as CinematicFxController;
                            }
                            else
                            {
                                PlayFx(name ?? "");
                            }
                        }
                    }
                    break;
                case EntityStates.Dead:
                    Play(PlayTypes.PlayDead, false);
                    break;
            }
            // Any state other than Cinematic ends the held cinematic effect, and the skeleton
            // returns to its saved pose.
            if (state != EntityStates.Cinematic && _currentCinematicFx is { } fx)
            {
                fx.NeedToDispose = true;
                _currentCinematicFx = null;
                if (SkeletonTransform is { } skeleton)
                {
                    skeleton.SetLocalPositionAndRotation(_skeletonPosition, _skeletonRotation);
                }
            }
        }
        _modifiersVisualizer?.Update();
        for (int i = 0; i < _activeFxs.Count; i++)
        {
            // Skips holes and running effects in one test, since null does not match the pattern.
            if (_activeFxs[i] is not { NeedToDispose: true } done)
            {
                continue;
            }
            if (_modifiersVisualizer is not null && !string.IsNullOrEmpty(done.Key))
            {
                _modifiersVisualizer.Remove(done.Key);
            }
            done.Dispose();
            // Without this the next shot would extend an effect that has already been given back.
            if (ReferenceEquals(done, _currentShooterFx))
            {
                _currentShooterFx = null;
            }
            Library.Instance?.RemoveFx(done);
            // With no library to take the effect back, its scene object is destroyed here.
            if (Library.Instance is null)
            {
                SceneObject.Destroy(done.SceneObject);
            }
            // Leaves a hole instead of shifting later entries, so the running index stays valid.
            _activeFxs.ClearAt(i);
        }
    }

    /// <summary>
    /// Scales the range marker with the range stat: as authored (its scale when the view spawned) it
    /// stands for a range of 75. A range of 0 shrinks it to nothing and a later range brings it back.
    /// </summary>
    private void UpdateRangeFx()
    {
        if (RangeFX is null || Owner is null || _rangeFxScale is not { } authored)
        {
            return;
        }
        float range = Owner.Modifiers.Range;
        if (_range != range)
        {
            // Scales from the authored size, not the current one, so changes do not compound: a
            // range of 150 gives double size, and 37.5 after that gives half.
            RangeFX.LocalScale = authored * (range / 75f);
            _range = range;
        }
    }
}
