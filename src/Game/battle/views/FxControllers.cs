/*
 * Each effect here changes something on or around an entity's view in OnInit, follows the owner's
 * state in Update where needed, and undoes its change in OnDispose. The undo is guarded by the
 * disposed flag, so it happens once however often Dispose runs, and it can still use View because
 * the base clears that only afterwards. Effects that end by themselves set NeedToDispose and leave
 * the reaping to the view. Instances may come back from a pool, so state that must not leak into
 * the next use is cleared in Reset, OnInit or OnDispose. Only the dead effects also share a static
 * list, through which they settle whose stone is shown.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>Tints the view while attached.</summary>
public class ColorFxController : FxController
{
    public FxColor color;

    public override void OnInit() => View?.AddFxColor(color);

    public override void OnDispose(bool disposed)
    {
        if (!disposed && View is { } view)
        {
            view.RemoveFxColor(color);
        }
    }
}

/// <summary>Puts its shader on the view while attached.</summary>
public class ShaderFxController : FxController
{
    public string shader = "";

    public override void OnInit() => View?.SetShader(shader);

    public override void OnDispose(bool disposed)
    {
        if (!disposed && View is { } view)
        {
            // Passing true brings the default shader back, while a tint still in force is kept and
            // reapplied.
            view.RestoreShaderAndColor(true);
        }
    }
}

/// <summary>Lowers the view's model by its ground offset while attached.</summary>
public class OnGroundFxController : FxController
{
    public override void OnInit()
    {
        if (View is { ModelTransform: { } model } view)
        {
            // Added here and subtracted on disposal, so the model returns to its height only if
            // GroundOffset stays the same in between. With an offset of -0.5 in Y, a model at 1
            // goes to 0.5 and back to 1.
            model.LocalPosition += view.GroundOffset;
        }
    }

    public override void OnDispose(bool disposed)
    {
        if (!disposed && View is { ModelTransform: { } model } view)
        {
            model.LocalPosition -= view.GroundOffset;
        }
    }
}

/// <summary>Switches two lists of objects by the sign of a stat.</summary>
public class ModifierActiveController : FxController
{
    /// <summary>
    /// Null means the lists have not been set yet. It equals neither true nor false, so the first
    /// Update with a live owner writes both lists whatever the stat is.
    /// </summary>
    private bool? _activated;

    public SceneObject?[] Activates = [];
    public SceneObject?[] Deactivates = [];
    public ModifierTypes ModifierType;

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        bool active = owner.Modifiers.GetValue(ModifierType) > 0f;
        if (_activated == active)
        {
            return;
        }
        _activated = active;
        foreach (SceneObject? obj in Activates)
        {
            if (SceneObject.Exists(obj)) obj!.SetActive(active);
        }
        foreach (SceneObject? obj in Deactivates)
        {
            if (SceneObject.Exists(obj)) obj!.SetActive(!active);
        }
    }

    public override void Reset()
    {
        base.Reset();
        // The next user of a pooled instance may have another sign, so the lists must be written
        // afresh.
        _activated = null;
    }
}

/// <summary>Plays one set of effects while the entity is active and another while it is not.</summary>
public class OnActiveFxSpawner : FxController
{
    /// <summary>
    /// For both lists null means that the set is not playing, while an empty list means it was
    /// started but gave no effects.
    /// </summary>
    private List<FxController>? _onActiveFxList;
    private List<FxController>? _onDeactiveFxList;

    public string[] onActiveFxNames = [];
    public string[] onDeactiveFxNames = [];

    public override void OnInit()
    {
        _onActiveFxList = null;
        _onDeactiveFxList = null;
    }

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        // Checked each frame, but the null tests let a set start only on a change of state. The
        // set of the other state is released at the same time, so the two are not both held.
        if (owner.Modifiers.Active)
        {
            _onActiveFxList ??= PlayAll(onActiveFxNames);
            Release(ref _onDeactiveFxList);
        }
        else
        {
            Release(ref _onActiveFxList);
            _onDeactiveFxList ??= PlayAll(onDeactiveFxNames);
        }
    }

    private List<FxController> PlayAll(string[] names)
    {
        var played = new List<FxController>();
        foreach (string name in names)
        {
            // A name that yields no effect is left out. The list returned is still not null, so
            // the missing effect is not tried again every frame.
            if (View?.PlayFx(name) is { } fx)
            {
                played.Add(fx);
            }
        }
        return played;
    }

    private static void Release(ref List<FxController>? list)
    {
        if (list is null)
        {
            return;
        }
        foreach (FxController fx in list)
        {
            // Ends the effects by mark only; the view disposes them. Clearing the reference
            // afterwards allows the set to be played again.
            fx.NeedToDispose = true;
        }
        list = null;
    }

    public override void OnDispose(bool disposed)
    {
        if (disposed)
        {
            return;
        }
        // The spawned effects belong to the view and not to this object, so without this they
        // would outlive it.
        Release(ref _onActiveFxList);
        Release(ref _onDeactiveFxList);
    }
}

/// <summary>Scales a target from a stat, at once or through the UI toolkit's scale tween.</summary>
public class ModifierToScaleController : FxController
{
    protected ModifierGetter? _getter;
    protected float _currentModValue;
    /// <summary>
    /// The target's scale as the template set it, taken once in Awake. New scales are worked out
    /// from it and not from the current scale.
    /// </summary>
    protected Vector3 _startScale = Vector3.One;
    /// <summary>
    /// The scale to go to when the running tween ends; null when nothing waits.
    /// </summary>
    private Vector3? _newScale;
    protected bool tweening;

    public bool _useTweenForScale;

    /// <summary>Seconds of one scale tween.</summary>
    public float _time;

    public Transform? Target;
    public ModifierTypes ModifierType;
    public float CoefX = 1f;
    public float CoefY = 1f;
    public float CoefZ;

    protected override void Awake() => Created();

    protected virtual void Created()
    {
        if (Target is not null)
        {
            _startScale = Target.LocalScale;
        }
    }

    public override void OnInit()
    {
        _getter = new ModifierGetter { Value = 1f, ModType = ModifierType };
        // Stands for "nothing applied yet", so the Step below sets a scale at once unless the stat
        // itself reads -1.
        _currentModValue = -1f;
        Step();
    }

    protected override void Update() => Step();

    /// <summary>
    /// Applies the scale only when the stat differs from the last one seen, so an unchanged stat
    /// costs no tween. Without a live owner the target keeps its last scale.
    /// </summary>
    protected virtual void Step()
    {
        if (!LiveOwner(out Entity owner) || _getter is null)
        {
            return;
        }
        float value = _getter.GetValue(owner.Modifiers);
        if (value != _currentModValue)
        {
            _currentModValue = value;
            UpdateScale();
        }
    }

    protected void UpdateScale()
    {
        if (Target is null)
        {
            return;
        }
        // With the default coefficients 1, 1 and 0, a start scale of (1, 1, 1) and a stat of 3
        // give (3, 3, 1): the zero coefficient leaves Z alone.
        Vector3 s = CalcNewScale(_startScale, _currentModValue);
        if (!_useTweenForScale)
        {
            Target.LocalScale = s;
        }
        else if (tweening)
        {
            // A running tween is not cut short; only the newest wish is kept. If the stat goes to
            // 2, 3 and 4 during one tween, the next tween goes straight to 4.
            _newScale = s;
        }
        else
        {
            StartTween(s);
        }
    }

    private void StartTween(Vector3 scale)
    {
        tweening = true;
        TweenScale tween = TweenScale.Begin(Target!.SceneObject, _time, scale);
        tween.IgnoreTimeScale = false;
        tween.AddOnFinished(OnTweenFinished, oneShot: true);
        // With no duration the end is handled here at once, so the tweening flag does not wait for
        // the tween's own callback.
        if (_time <= 0f)
        {
            OnTweenFinished();
        }
    }

    /// <summary>
    /// Either starts the scale that came in during the tween or declares the target free. The
    /// waiting scale is cleared before the new tween starts, so it is used once.
    /// </summary>
    private void OnTweenFinished()
    {
        if (_newScale is not { } next)
        {
            tweening = false;
            return;
        }
        _newScale = null;
        StartTween(next);
    }

    /// <summary>Per axis, a positive coefficient times the value, else the start scale's axis.</summary>
    public virtual Vector3 CalcNewScale(Vector3 startScale, float currentModValue) => new(
        CoefX > 0f ? CoefX * currentModValue : startScale.X,
        CoefY > 0f ? CoefY * currentModValue : startScale.Y,
        CoefZ > 0f ? CoefZ * currentModValue : startScale.Z);

    public override void Reset()
    {
        base.Reset();
        // Without a getter Step does nothing, so a pooled instance stays idle until OnInit makes a
        // new one.
        _getter = null;
        _newScale = null;
    }
}

/// <summary>Shows the scale its stat will have once the tower reaches an upgrade level.</summary>
public class UpgradeModifierToScaleController : ModifierToScaleController
{
    /// <summary>
    /// Null means undecided, true that the preview is shown, false that it stays hidden until the
    /// next OnInit or Reset.
    /// </summary>
    private bool? _active;
    private UpgradeComponent? _upgradeComponent;

    public int _upLevel;

    protected override void Created()
    {
        // The base reads the start scale first, then the target is hidden until Step finds a
        // reason to show it.
        base.Created();
        Target?.SceneObject.SetActive(false);
    }

    public override void OnInit()
    {
        _active = null;
        _upgradeComponent = null;
        Target?.SceneObject.SetActive(false);
        // Must come last: the base calls Step, which decides on showing only while _active is
        // null.
        base.OnInit();
    }

    protected override void Step()
    {
        // The decision is made once, at the first step with a live owner, and not revised when the
        // tower's level changes later.
        if (_active is null && LiveOwner(out Entity owner))
        {
            UpgradeComponent? u = owner.Upgrade;
            // With _upLevel 3, a tower at level 1 whose maximum is 3 shows the preview; one
            // already at level 3, or with a maximum of 2, does not.
            bool shown = u is not null && u.IsAffected(ModifierType) && owner.Modifiers.MaxUpgradeLevel >= _upLevel && u.Level < _upLevel;
            if (shown)
            {
                _upgradeComponent = u;
                _active = true;
                Target?.SceneObject.SetActive(true);
                // The scale follows at the next step, since the last seen value is still -1.
                return;
            }
            _upgradeComponent = null;
            _active = false;
            Target?.SceneObject.SetActive(false);
        }
        if (_active == true)
        {
            base.Step();
        }
    }

    /// <summary>
    /// Replaces the current stat by the one a cloned set of modifiers would have at the level. From
    /// level 1 with _upLevel 3 the clone is upgraded by 2. Once the level is reached, the current
    /// value is used. The base step calls this only when the current stat changes.
    /// </summary>
    public override Vector3 CalcNewScale(Vector3 startScale, float currentModValue)
    {
        if (_upgradeComponent is { } u && u.Level < _upLevel && u.Owner is not null && _getter is not null)
        {
            currentModValue = _getter.GetValue(u.GetCloneModifiersOnUpgrade(_upLevel - u.Level));
        }
        return base.CalcNewScale(startScale, currentModValue);
    }

    public override void Reset()
    {
        base.Reset();
        _upgradeComponent = null;
        _active = null;
        Target?.SceneObject.SetActive(false);
    }
}

/// <summary>Ends its effect after a lifetime; may hide the view for a while and shake the battle camera.</summary>
public class LifeTimeFxController : FxController
{
    private float _timer;
    /// <summary>
    /// Stays null unless the parameters ask for pause checks; Update then counts without them.
    /// </summary>
    private PauseController? _pauseController;
    /// <summary>
    /// True while this effect is what hides the view, so it is shown again once, by the timer or by
    /// disposal.
    /// </summary>
    private bool _hidden;

    public float lifetime = 1f;
    public PauseParams? PauseParams;

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        PauseParams = PauseParams?.CloneFor(map);
        // The copied controller was built from the original's animation, particles and sounds, so
        // the clone must not keep it; Awake builds one from the clone's own parameters.
        _pauseController = null;
    }
    public float HideTime;
    public string ShakeCameraAnimName = "";

    public float Timer => _timer;

    protected override void Awake()
    {
        if (PauseParams is { CheckPause: true } p)
        {
            _pauseController = new PauseController(p.Animation, p.Particles, p.AudioSources);
        }
    }

    public override void OnInit()
    {
        if (!string.IsNullOrEmpty(ShakeCameraAnimName) && Session?.BattleCamera is { } camera)
        {
            camera.PlayAnimation(ShakeCameraAnimName);
        }
        if (HideTime > 0f && View is { } view)
        {
            view.Hide(false);
            _hidden = true;
        }
        Enabled = true;
    }

    protected override void Update()
    {
        // Without a live owner the timer stands still, so the effect does not end by itself and
        // relies on being disposed.
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        // While this returns true the timer does not advance, which stretches both the lifetime
        // and the hiding time.
        if (_pauseController is not null && _pauseController.Update(owner))
        {
            return;
        }
        _timer += Time.DeltaTime;
        if (_timer > lifetime)
        {
            Enabled = false;
            NeedToDispose = true;
        }
        // Checked after the lifetime in the same frame. If HideTime is 2 and lifetime 1, this is
        // not reached in time, and OnDispose shows the view instead.
        if (_hidden && HideTime > 0f && _timer > HideTime)
        {
            View?.Show();
            _hidden = false;
        }
    }

    public override void OnDispose(bool disposed)
    {
        if (disposed)
        {
            return;
        }
        Enabled = false;
        // The session is found through the view first, so the camera must be stopped here, before
        // the base clears View.
        if (!string.IsNullOrEmpty(ShakeCameraAnimName) && Session?.BattleCamera is { } camera)
        {
            camera.StopAnimation(ShakeCameraAnimName);
        }
        if (_hidden && View is { } view)
        {
            view.Show();
        }
        _hidden = false;
        _timer = 0f;
    }

    public override void Reset()
    {
        base.Reset();
        _timer = 0f;
        _hidden = false;
    }
}

/// <summary>
/// An entity going under ground: its effect carries the body, Lumen and health points, and hides the
/// view after a delay. Disposing it gives every carried node back to where it came from, also when
/// the view went first (a disposed view detaches its effects before disposing them).
/// </summary>
public class UndergroundFxController : FxController
{
    private Carried _body, _lumen, _health;
    /// <summary>
    /// True once this effect has hidden the view, so that disposal shows it only if it was hidden
    /// here.
    /// </summary>
    private bool _hide;
    private float _delay;

    public float HideDelay = 0.3f;
    public Transform? BodyTransform;
    public Transform? LumenTransform;
    public Transform? HealthTransform;

    /// <summary>A node of the view while the effect carries it, with the parent and local position it had.</summary>
    private struct Carried
    {
        public Transform? Node;
        public Transform? Parent;
        public Vector3 LocalPosition;

        /// <summary>
        /// Notes the parent and local position before moving the node, as both are lost by the
        /// move. A missing node leaves the record empty. A missing carrier leaves the node under
        /// its own parent, but still at local zero.
        /// </summary>
        public void Take(Transform? node, Transform? carrier)
        {
            if (node is null)
            {
                return;
            }
            Node = node;
            Parent = node.Parent;
            LocalPosition = node.LocalPosition;
            if (carrier is not null)
            {
                node.SetParent(carrier, false);
            }
            node.LocalPosition = Vector3.Zero;
        }

        /// <summary>
        /// The parent is set before the position, because the saved position is relative to that
        /// parent. Clearing the record at the end makes a second call harmless.
        /// </summary>
        public void GiveBack()
        {
            if (Node is { IsDestroyed: false } node)
            {
                // A destroyed parent cannot take the node back. It is detached from the effect all
                // the same, or it would go on to the next use with the carrier.
                node.SetParent(Parent is { IsDestroyed: false } ? Parent : null, false);
                node.LocalPosition = LocalPosition;
                if (Parent is { IsDestroyed: true })
                {
                    // Its view is gone: the node goes with it.
                    SceneObject.Destroy(node.SceneObject);
                }
            }
            this = default;
        }
    }

    /// <summary>Whether the effect now carries any node of a view.</summary>
    public bool CarriesNodes => _body.Node is not null || _lumen.Node is not null || _health.Node is not null;

    public override void OnInit()
    {
        if (View is { } view)
        {
            _body.Take(view.BodyTransform, BodyTransform);
            _lumen.Take(view.LumenPoint, LumenTransform);
            _health.Take(view.HealthPoint, HealthTransform);
        }
        _delay = HideDelay;
        // With no delay the view is hidden at once and the flag makes Update return early.
        if (HideDelay <= 0f)
        {
            View?.Hide(false);
            _hide = true;
        }
        Enabled = true;
    }

    protected override void Update()
    {
        // An effect already marked for disposal no longer hides the view, so ending before the
        // delay runs out causes no flicker.
        if (_hide || NeedToDispose)
        {
            return;
        }
        _delay -= Time.DeltaTime;
        if (_delay <= 0f)
        {
            View?.Hide(false);
            _hide = true;
            Enabled = false;
        }
    }

    public override void OnDispose(bool disposed)
    {
        if (disposed)
        {
            return;
        }
        Enabled = false;
        // Works from the saved records and not from View, so the nodes are returned even when the
        // view has already been detached.
        _body.GiveBack();
        _lumen.GiveBack();
        _health.GiveBack();
        if (_hide && View is { } view)
        {
            view.Show();
        }
        _hide = false;
    }

    public override void Reset()
    {
        base.Reset();
        // Drops the records without returning any node, so Dispose must have run before an
        // instance is reset.
        _body = _lumen = _health = default;
        _hide = false;
    }
}

/// <summary>Swaps the battle camera for the effect's own while the entity is in its cinematic.</summary>
public class CinematicFxController : FxController
{
    /// <summary>
    /// Set only when no session was found; it is the scene's main camera, whose object was switched
    /// off and must be switched on again in OnDispose.
    /// </summary>
    private Camera? _currentCamera;

    public Camera? CinematicCamera;
    public Renderer? back;

    /// <summary>The backdrop a tool scene without a battle session shows behind a cinematic (the test spawner's).</summary>
    public static Func<Texture2D?>? SessionlessBackdrop { get; set; }

    static CinematicFxController() => World.RegisterStaticReset(() => SessionlessBackdrop = null);

    public override void OnInit()
    {
        if (Session is { } session)
        {
            if (session.MapArtInstance?.CinematicTexture is { } texture && back?.Material is { } material)
            {
                material.MainTexture = texture;
            }
            if (session.BattleCamera is { } camera)
            {
                // Not switched on again in this class: OnDispose only tells the session that the
                // cinematic has ended.
                camera.EnabledCamera = false;
            }
            // Sets normal speed whatever the battle ran at. The former scale is not kept here.
            Time.TimeScale = 1f;
        }
        else
        {
            if (SceneObject.Find("Main Camera") is { } main && main.GetComponent<Camera>() is { } cam)
            {
                _currentCamera = cam;
                main.SetActive(false);
            }
            if (SessionlessBackdrop?.Invoke() is { } texture && back?.Material is { } material)
            {
                material.MainTexture = texture;
            }
        }
        CinematicCamera?.SceneObject.SetActive(true);
        if (SceneObject.Exists(View?.CinematicShadow))
        {
            View!.CinematicShadow!.SetActive(true);
        }
    }

    protected override void Update()
    {
        // Ends when the owner leaves the Cinematic state. With no owner nothing happens, and the
        // end has to come from outside.
        if (View?.Owner is { } owner && owner.State != EntityStates.Cinematic)
        {
            NeedToDispose = true;
            Enabled = false;
        }
    }

    public override void OnDispose(bool disposed)
    {
        if (disposed)
        {
            return;
        }
        CinematicCamera?.SceneObject.SetActive(false);
        if (_currentCamera is not null)
        {
            if (!_currentCamera.IsDestroyed)
            {
                _currentCamera.SceneObject.SetActive(true);
            }
            // Cleared even if the camera is gone, so a reused instance does not touch a camera
            // from an earlier scene.
            _currentCamera = null;
        }
        if (SceneObject.Exists(View?.CinematicShadow))
        {
            View!.CinematicShadow!.SetActive(false);
        }
        Session?.CinematicEnded();
    }
}

/// <summary>A dead entity's remains: a stone (one per neighbourhood of 30 units), later a dead model, and the despawn clip.</summary>
public class DeadFxController : FxController
{
    /// <summary>
    /// Shared by all dead effects, and the basis for the choice of stones. Members join in OnInit
    /// and leave when the owner is no longer dead, on disposal or on reset.
    /// </summary>
    private static readonly List<DeadFxController> _activeDeadFxSet = [];

    static DeadFxController() => World.RegisterStaticReset(ClearSet);

    /// <summary>
    /// Seconds until the dead model replaces the view; -1 means there is no change of model to wait
    /// for.
    /// </summary>
    private float _showModelTime = -1f;
    private float _timer;
    private StateSwitcherComponent? _stateSwitcherComponent;

    public SceneObject? Model;
    public SceneObject? Stone;
    public Engine.Animation? AnimationPlayer;

    public bool StoneActive { get; private set; }

    /// <summary>The controllers whose stone may be shown.</summary>
    public static IReadOnlyList<DeadFxController> ActiveSet => _activeDeadFxSet;

    public static void ClearSet() => _activeDeadFxSet.Clear();

    public override void OnInit()
    {
        if (SceneObject.Exists(Model) && Model!.ActiveSelf)
        {
            Model.SetActive(false);
        }
        _showModelTime = -1f;
        // Only an owner with a set DeadAnimationDuration gets the later change to the model;
        // otherwise the -1 stays.
        if (View?.Owner?.GetComponent<StateSwitcherComponent>() is { Settings.DeadAnimationDuration: { } duration })
        {
            _showModelTime = duration;
        }
        Enabled = true;
        StoneActive = false;
        Stone?.SetActive(false);
        // Needs StoneActive cleared and _showModelTime set beforehand, since it reads both.
        UpdateShowStone();
        if (!_activeDeadFxSet.Contains(this))
        {
            _activeDeadFxSet.Add(this);
        }
    }

    /// <summary>
    /// Shows the stone unless another listed effect within range already has one. It only turns
    /// stones on, so one that is shown stays when neighbours arrive.
    /// </summary>
    private void UpdateShowStone()
    {
        if (StoneActive)
        {
            return;
        }
        Vector3 p = Transform.Position;
        foreach (DeadFxController other in _activeDeadFxSet)
        {
            if (other == this || !other.StoneActive || other.IsDestroyed)
            {
                continue;
            }
            Vector3 q = other.Transform.Position;
            float dx = p.X - q.X, dz = p.Z - q.Z;
            // Compares squares, 900 being 30 times 30, and ignores height. Offsets of 18 and 24
            // give 324 + 576 = 900, which is not below the limit, so both stones show.
            if (dx * dx + dz * dz < 900f)
            {
                return;
            }
        }
        StoneActive = true;
        Stone?.SetActive(true);
        // While a model is still awaited, the spawn clip is left out; the fall clip is played when
        // the model appears.
        if (_showModelTime == -1f)
        {
            AnimationPlayer?.Play(AnimationNames.Spawn);
        }
    }

    protected override void Update()
    {
        if (View?.Owner is not { } owner)
        {
            return;
        }
        if (owner.State == EntityStates.Dead)
        {
            if (owner.Paused)
            {
                return;
            }
            // The first phase, waiting for the model. Time counts only while the owner is dead and
            // not paused.
            if (_showModelTime > 0f)
            {
                _timer += Time.DeltaTime;
                if (_timer > _showModelTime)
                {
                    if (Model is not null)
                    {
                        Model.SetActive(true);
                        AnimationPlayer?.Play(AnimationNames.Fall);
                    }
                    View.Hide(false);
                    // Moves the next frames on to the despawn phase and keeps the model from being
                    // shown twice.
                    _showModelTime = -1f;
                }
                // The only place where the component is kept, so the despawn clip below plays only
                // for owners that went through the model phase.
                _stateSwitcherComponent = owner.GetComponent<StateSwitcherComponent>();
            }
            else if (_stateSwitcherComponent is { DestroyTime: > 0f } switcher)
            {
                float left = switcher.DestroyTime - owner.Timer;
                // Starts the clip in the last 0.3 seconds. With a DestroyTime of 5 and an owner
                // timer of 4.8, 0.2 is left and it plays; forgetting the component then makes it
                // play once.
                if (left > 0f && left < 0.3f)
                {
                    AnimationPlayer?.Play(AnimationNames.Despawn);
                    _stateSwitcherComponent = null;
                }
            }
            return;
        }
        // The owner is in a state other than Dead, so the place is freed for neighbours at once,
        // before the view reaps the effect.
        Leave();
        NeedToDispose = true;
        _stateSwitcherComponent = null;
        Enabled = false;
    }

    /// <summary>
    /// Removes itself first, because its StoneActive stays true and would still block the others.
    /// Then the rest are asked in list order: the first one free to show takes the place and blocks
    /// later ones near it. Nothing is passed on if no stone was shown here.
    /// </summary>
    private void Leave()
    {
        bool was = _activeDeadFxSet.Remove(this);
        if (was && StoneActive)
        {
            foreach (DeadFxController other in _activeDeadFxSet.ToArray())
            {
                other.UpdateShowStone();
            }
        }
    }

    public override void OnDispose(bool disposed)
    {
        // Done on repeated disposal too; the rest below runs only the first time.
        _stateSwitcherComponent = null;
        if (disposed)
        {
            return;
        }
        // An active model is the sign that Update has hidden the view, so it is shown again here.
        if (View is { } view && SceneObject.Exists(Model) && Model!.ActiveSelf)
        {
            view.Show();
        }
        Leave();
    }

    /// <summary>
    /// Leaves the instance disabled until OnInit enables it. The timer is set back only here, so an
    /// instance reused without a reset would count on from its old time.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        if (SceneObject.Exists(Model) && Model!.ActiveSelf)
        {
            Model.SetActive(false);
        }
        _showModelTime = -1f;
        _timer = 0f;
        Enabled = false;
        // Does nothing if disposal has already taken it off the list.
        Leave();
        if (Stone is not null)
        {
            Stone.Transform.LocalPosition = Vector3.Zero;
        }
        AnimationPlayer?.Stop();
        _stateSwitcherComponent = null;
    }
}

/// <summary>A creep's death effect; its template values are not read by the code.</summary>
public class CreepDeadFxController : FxController
{
    public SceneObject? InnerFx;
    public float delay;
    public float speed;
}
