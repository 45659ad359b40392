using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv;

/// <summary>
/// The scene view of one battle entity. The battle model keeps no position of its own: an entity's
/// position and facing are those of this view's main transform, and every movement goes through
/// here. The view also turns turrets and reports when they are aimed (which gates shots), plays the
/// entity's effects and animations, shows its status conditions, and anchors health bars, effects,
/// projectiles and carried Lumen on its named nodes. A view destroyed from outside takes its entity
/// out of the battle.
/// </summary>
public partial class EntityView : Behaviour
{
    /// <summary>From this move speed on, <see cref="GoToPoint"/> turns twice as fast.</summary>
    public const float MAX_SPEED_BOUND = 140f;

    /// <summary>Per-template placement and turning values; the defaults apply where a template sets nothing.</summary>
    public sealed class TransformParameters
    {
        /// <summary>Radius of the random spread added to the mesh offset at spawn.</summary>
        public float randomOffsetMagnitude;

        /// <summary>Arrival distance of <see cref="ReachedPosition"/>.</summary>
        public float distanceProximity = 35f;

        /// <summary>Yaw turning rate of the turret.</summary>
        public float headRotateSpeed = 15f;

        /// <summary>Euler base of the yaw node's aim rotation.</summary>
        public Vector3 RotateYBase = new(-90f, 0f, 0f);

        /// <summary>The idle yaw returns to its rest rotation.</summary>
        public bool RotateYToDefault;

        /// <summary>Yaw error below which the turret counts as aimed.</summary>
        public float waitForRotationAngle = 90f;

        /// <summary>Extra height of the ballistic control point.</summary>
        public float curveHeight = 200f;

        /// <summary>Turning factor of <see cref="GoToPoint"/>.</summary>
        public float moveRotationSmoothness = 4f;

        /// <summary>Share of the heading's pitch given to the slope node, in percent.</summary>
        public float slopePercent = 40f;

        /// <summary>Node tilted by <see cref="GoToPoint"/> on slopes.</summary>
        public Transform? slopeTransform;
    }

    /// <summary>The effect values of a template that the view reads.</summary>
    public sealed class FxParameters
    {
        /// <summary>The view gets a modifier visualizer.</summary>
        public bool checkModifierFxs;

        /// <summary>How far the on-ground effect lowers the model.</summary>
        public Vector3 GroundOffset;

        /// <summary>Effect controllers of the template, attached to the view when it is created.</summary>
        public FxController[] permanentFxs = [];
    }

    private Transform? _mainTransform;
    private bool _playSpawnFx = true;
    private int _hideCounter;
    private bool _hidden;
    private EntityViewAnimator? _animator;
    private EntityViewModifiersVisualizer? _modifiersVisualizer;
    private EntityViewFxs _entityViewFxs = new();
    private Quaternion _rotateXDefault = Quaternion.Identity;
    private Quaternion _rotateYDefault = Quaternion.Identity;
    private float _prevXAngle;
    private int _shooterIndex;
    private ViewMover _mover;

    // ----- template-set -----

    /// <summary>The view belongs to a flying tower; effects use their fly spawn point.</summary>
    public bool FlyTower;

    /// <summary>The view takes part in the library's skinned-mesh batching.</summary>
    public bool SkinnedMeshBatching { get; set; }

    public Transform? ModelTransform { get; set; }
    public Transform? BodyTransform { get; set; }
    public Transform? ShooterTransform { get; set; }
    public Transform? IconsPoint { get; set; }

    /// <summary>The anchor of the health bar and notices, or null.</summary>
    public Transform? HealthPoint { get; set; }

    /// <summary>Where a carried Lumen piece sits, or null.</summary>
    public Transform? LumenPoint { get; set; }

    public Transform? FlyBuffPoint { get; set; }

    /// <summary>Saved and restored around cinematics.</summary>
    public Transform? SkeletonTransform { get; set; }

    /// <summary>The turret's yaw node.</summary>
    public Transform? RotateY { get; set; }

    /// <summary>The turret's pitch node.</summary>
    public Transform? RotateX { get; set; }

    public SceneObject? Shadow { get; set; }

    /// <summary>The shadow the cinematic effect shows; switched off when the view is created.</summary>
    public SceneObject? CinematicShadow { get; set; }

    /// <summary>The body collider, enabled by the library when it creates the view.</summary>
    public Collider? BodyCollider { get; set; }

    /// <summary>The renderers that hiding switches off.</summary>
    public Renderer[] Renderers { get; set; } = [];

    /// <summary>The particle systems that hiding stops.</summary>
    public ParticleSystem[] ParticleSystems { get; set; } = [];

    /// <summary>Further muzzles, used in turn.</summary>
    public Transform[] AdditionalShooters { get; set; } = [];

    /// <summary>A range marker scaled with the range stat; as authored it stands for a range of 75.</summary>
    public Transform? RangeFX { get; set; }

    /// <summary>
    /// The body meshes of the tower's upgrade levels, the first for its first level, shown by
    /// <see cref="GradeRenderer"/>; a level past the last keeps the last.
    /// </summary>
    public Mesh[] GradeMeshes { get; set; } = [];

    /// <summary>The renderer that shows the mesh of the entity's upgrade level.</summary>
    public MeshRenderer? GradeRenderer { get; set; }

    /// <summary>What a broken tower shows round its foot (rubble, scorch), hidden while it is whole.</summary>
    public SceneObject? BrokenLook { get; set; }

    /// <summary>The sooted material a broken tower's parts are drawn with, and their own material, given back once it is repaired.</summary>
    public Material? BrokenMaterial { get; set; }

    public Material? WholeMaterial { get; set; }

    /// <summary>How far a broken tower's body leans, in degrees.</summary>
    public const float BrokenLean = 9f;

    /// <summary>Whether the view shows its tower broken now (<see cref="HealthComponent.IsBroken"/>): leaning, sooted, in rubble.</summary>
    public bool ShowsBroken => _shownBroken;

    private bool _shownBroken;

    public EntityViewAnimatorParameters? AnimatorParams { get; set; }

    public TransformParameters Parameters { get; set; } = new();

    public FxParameters FxParams { get; set; } = new();

    // ----- run-time state -----

    public Entity? Owner { get; set; }

    /// <summary>The transform whose world pose is the entity's: the view's own root transform.</summary>
    public Transform MainTransform => _mainTransform ??= Transform;

    /// <summary>The entity's constant displacement from the points it is steered to.</summary>
    public Vector3 MeshOffset { get; set; }

    /// <summary>The point last aimed at, or null.</summary>
    public Vector3? LastTargetPoint { get; private set; }

    public bool IsDisposed { get; private set; }
    public bool IsHidden => _hidden;
    public bool IsShown => !_hidden;

    /// <summary>How many counted hides are in force.</summary>
    public int HideCounter => _hideCounter;

    /// <summary>Whether the spawn effects play when the entity appears.</summary>
    public bool PlaySpawnFx => _playSpawnFx;

    /// <summary>The animation component of the animator parameters, or null.</summary>
    public Engine.Animation? Animation => AnimatorParams?.animation;

    public EntityViewAnimator? Animator => _animator;
    public EntityViewModifiersVisualizer? ModifiersVisualizer => _modifiersVisualizer;
    public EntityViewFxs EntityViewFxs => _entityViewFxs;
    public Vector3 GroundOffset => FxParams.GroundOffset;

    // ----- life -----

    protected override void Awake()
    {
        _mainTransform = Transform;
        if (SceneObject.Exists(CinematicShadow))
        {
            CinematicShadow!.SetActive(false);
        }
        if (Parameters.RotateYToDefault && RotateY is not null)
        {
            _rotateYDefault = RotateY.LocalRotation;
        }
        if (RotateX is not null)
        {
            _rotateXDefault = RotateX.LocalRotation;
        }
        foreach (FxController fx in FxParams.permanentFxs)
        {
            if (fx is not null && !fx.IsDestroyed)
            {
                fx.Init(this);
            }
        }
        if (SkinnedMeshBatching && Library.Instance is { } library)
        {
            library.TryAddToBatching(this);
        }
    }

    /// <summary>A copy of a template gets its own parameter records, pointing at its own nodes.</summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        TransformParameters t = Parameters;
        Parameters = new TransformParameters
        {
            randomOffsetMagnitude = t.randomOffsetMagnitude,
            distanceProximity = t.distanceProximity,
            headRotateSpeed = t.headRotateSpeed,
            RotateYBase = t.RotateYBase,
            RotateYToDefault = t.RotateYToDefault,
            waitForRotationAngle = t.waitForRotationAngle,
            curveHeight = t.curveHeight,
            moveRotationSmoothness = t.moveRotationSmoothness,
            slopePercent = t.slopePercent,
            slopeTransform = t.slopeTransform is null ? null : map.Resolve(t.slopeTransform),
        };
        FxParameters f = FxParams;
        FxParams = new FxParameters
        {
            checkModifierFxs = f.checkModifierFxs,
            GroundOffset = f.GroundOffset,
            permanentFxs = [.. f.permanentFxs.Select(map.Resolve)],
        };
        if (AnimatorParams is { } a)
        {
            AnimatorParams = new EntityViewAnimatorParameters
            {
                animation = a.animation is null ? null : map.Resolve(a.animation),
                runSpeed = a.runSpeed,
                walkSpeed = a.walkSpeed,
                switchProportion = a.switchProportion,
                RandomRotateOnDead = a.RandomRotateOnDead,
                SinkingTimeAfterDead = a.SinkingTimeAfterDead,
                delayAnimation = a.delayAnimation,
            };
        }
        _activeFxs.Clear();
    }

    /// <summary>Binds the view to its entity: effect names by template, animator, modifier visualizer.</summary>
    public void SetOwner(Entity owner)
    {
        Owner = owner;
        IsDisposed = false;
        _lastHealth = float.NaN;
        _hitPunch = 0f;
        if (SkeletonTransform is { } skeleton)
        {
            skeleton.LocalScale = Vector3.One;
        }
        _entityViewFxs = SettingsStorage.GetEntityViewFxs(owner.Settings?.PrefabName);
        _animator = AnimatorParams is { animation: not null } parameters ? new EntityViewAnimator(owner, parameters) : null;
        _modifiersVisualizer = FxParams.checkModifierFxs ? new EntityViewModifiersVisualizer(this, _entityViewFxs) : null;
    }

    /// <summary>First placement of the view, with the template's random spread.</summary>
    public void Spawn(Vector3 startPosition, bool playSpawnFx)
    {
        _playSpawnFx = playSpawnFx;
        float magnitude = Parameters.randomOffsetMagnitude;
        if (magnitude > 0f)
        {
            Vector2 spread = SharedRandom.InsideUnitCircle * magnitude;
            MeshOffset += new Vector3(spread.X, 0f, spread.Y);
        }
        Locate(startPosition);
        _range = 75f;
        _rangeFxScale ??= RangeFX?.LocalScale;
        UpdateRangeFx();
    }

    protected override void Update()
    {
        if (Owner is not { } owner || owner.State == EntityStates.PendingDestroy)
        {
            return;
        }
        UpdateFx();
        UpdateRangeFx();
        UpdateGrade(owner);
        UpdateBroken(owner);
        UpdateHitPunch(owner);
        _animator?.Update();
    }

    /// <summary>How long a body squashes when it takes a hit, in seconds.</summary>
    public const float HitPunchTime = 0.15f;

    private float _lastHealth = float.NaN;
    private float _hitPunch;

    /// <summary>A skinned body that loses health squashes for a moment, so each hit reads on the creep itself.</summary>
    private void UpdateHitPunch(Entity owner)
    {
        if (SkeletonTransform is not { } skeleton || owner.Health is not { } health)
        {
            return;
        }
        float hp = health.Value;
        if (hp < _lastHealth && hp > 0f)
        {
            _hitPunch = HitPunchTime;
        }
        _lastHealth = hp;
        if (_hitPunch <= 0f)
        {
            return;
        }
        _hitPunch = MathF.Max(0f, _hitPunch - Time.DeltaTime);
        float s = _hitPunch > 0f ? 1f + 0.16f * MathF.Sin(_hitPunch / HitPunchTime * MathF.PI) : 1f;
        skeleton.LocalScale = new Vector3(s, 2f - s, s);
    }

    /// <summary>Shows the body of the entity's upgrade level: an upgraded tower grows grander.</summary>
    private void UpdateGrade(Entity owner)
    {
        if (GradeRenderer is not { } renderer || GradeMeshes.Length == 0)
        {
            return;
        }
        Mesh mesh = GradeMeshes[Math.Clamp(owner.Upgrade?.Level ?? 0, 0, GradeMeshes.Length - 1)];
        if (!ReferenceEquals(renderer.Mesh, mesh))
        {
            renderer.Mesh = mesh;
        }
    }

    /// <summary>
    /// A broken tower looks it: its body leans (<see cref="BrokenLean"/>), every part of it is drawn sooted and
    /// rubble lies round its foot; the repair gives the tower its own look back.
    /// </summary>
    private void UpdateBroken(Entity owner)
    {
        bool broken = owner.Health is { IsBroken: true } && BrokenMaterial is not null;
        if (broken == _shownBroken) return;
        _shownBroken = broken;
        BrokenLook?.SetActive(broken);
        if (GradeRenderer?.Transform.Parent is { } body)
            body.LocalRotation = broken ? Rotations.Euler(90f + BrokenLean, 0f, 0f) : Rotations.Euler(90f, 0f, 0f);
        if (ModelTransform is { } model && WholeMaterial is { } whole && BrokenMaterial is { } soot)
            foreach (MeshRenderer part in model.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
                if (ReferenceEquals(part.SharedMaterial, broken ? whole : soot)) part.SharedMaterial = broken ? soot : whole;
    }

    protected override void LateUpdate()
    {
        if (Owner is not { } owner || owner.State == EntityStates.PendingDestroy || owner.Paused)
        {
            return;
        }
        ReturnToRest(Time.DeltaTime, owner);
    }

    protected override void OnDestroy()
    {
        if (!IsDisposed)
        {
            Dispose();
        }
    }

    // ----- placement and movement -----

    /// <summary>Puts the view at the position plus its mesh offset.</summary>
    public void Locate(Vector3 position) => _mover.Locate(MainTransform, MeshOffset, position);

    /// <summary>Turns the view to face the point plus its mesh offset (world up kept up).</summary>
    public void LookAt(Vector3 targetPoint) => ViewMover.LookAt(MainTransform, MeshOffset, targetPoint);

    /// <summary>Turns to the point plus mesh offset and steps forward; a step past it lands exactly on it.</summary>
    public void MoveToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        _mover.MoveToPoint(MainTransform, MeshOffset, targetPoint, moveSpeed, deltaTime);

    /// <summary>Steps straight towards the point plus mesh offset with the same landing rule; the facing is not touched.</summary>
    public void MoveToPointWithoutRotation(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        _mover.MoveToPointWithoutRotation(MainTransform, MeshOffset, targetPoint, moveSpeed, deltaTime);

    /// <summary>Turns smoothly towards the point, tilts on slopes and steps forward; it never snaps.</summary>
    public void GoToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        _mover.GoToPoint(MainTransform, MeshOffset, Parameters, MAX_SPEED_BOUND, targetPoint, moveSpeed, deltaTime);

    /// <summary>
    /// Places the view on the quadratic curve from the start through the control offset to the target
    /// plus mesh offset at the position for the elapsed time: the parameter runs at constant chord
    /// speed and stays just short of the end (0.9999).
    /// </summary>
    public void BallisticMoveToPoint(Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint, float moveSpeed, float time, bool lookAtPoint) =>
        _mover.BallisticMoveToPoint(MainTransform, MeshOffset, startPoint, curveControlPoint, targetPoint, moveSpeed, time, lookAtPoint);

    /// <summary>(0, |muzzle height| + curve height, 0): the control offset of ballistic shots.</summary>
    public Vector3 GetCurveControlPoint() =>
        new(0f, MathF.Abs(ShooterTransform?.Position.Y ?? 0f) + Parameters.curveHeight, 0f);

    /// <summary>Arrival: the last step came closer to the target plus mesh offset than the proximity (strictly, in 3-D).</summary>
    public bool ReachedPosition(Vector3 targetPosition) =>
        _mover.ReachedPosition(MainTransform, MeshOffset, targetPosition, Parameters.distanceProximity);

    /// <summary>The named node, or null.</summary>
    public Transform? GetTransform(ViewTransforms name) => name switch
    {
        ViewTransforms.Main => MainTransform,
        ViewTransforms.Model => ModelTransform,
        ViewTransforms.Body => BodyTransform,
        ViewTransforms.Shooter => ShooterTransform,
        ViewTransforms.Icons => IconsPoint,
        ViewTransforms.Health => HealthPoint,
        ViewTransforms.Lumen => LumenPoint,
        ViewTransforms.FlyBuff => FlyBuffPoint,
        _ => null,
    };

    // ----- counted hiding -----

    /// <summary>Hides the view; unless <paramref name="notInc"/>, the hide is counted and needs a <see cref="Show"/> of its own.</summary>
    public void Hide(bool notInc)
    {
        if (!notInc)
        {
            _hideCounter++;
        }
        if (!_hidden)
        {
            if (SceneObject.Exists(Shadow))
            {
                Shadow!.SetActive(false);
            }
            foreach (ParticleSystem ps in ParticleSystems)
            {
                if (SceneObject.Exists(ps))
                {
                    ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
                    ps.Clear();
                }
            }
            bool anyRenderer = SetRenderersEnabled(false);
            if (anyRenderer && SkinnedMeshBatching && Library.Instance is { } library)
            {
                library.HideInBatching(this);
            }
        }
        _hidden = true;
    }

    /// <summary>Switches the view's live renderers; says whether there was any.</summary>
    private bool SetRenderersEnabled(bool enabled)
    {
        bool any = false;
        foreach (Renderer r in Renderers)
        {
            if (SceneObject.Exists(r))
            {
                r.Enabled = enabled;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Undoes one counted hide; the view shows again once none is left.</summary>
    public void Show()
    {
        if (_hideCounter == 1 || (_hideCounter == 0 && _hidden))
        {
            if (SceneObject.Exists(Shadow))
            {
                Shadow!.SetActive(true);
            }
            foreach (ParticleSystem ps in ParticleSystems)
            {
                if (SceneObject.Exists(ps))
                {
                    ps.Play();
                }
            }
            bool anyRenderer = SetRenderersEnabled(true);
            if (anyRenderer && SkinnedMeshBatching && Library.Instance is { } library)
            {
                library.ShowInBatching(this);
            }
        }
        _hideCounter--;
        if (_hideCounter < 0)
        {
            _hideCounter = 0;
            _hidden = false;
        }
        else if (_hideCounter == 0)
        {
            _hidden = false;
        }
    }

    // ----- disposal -----

    /// <summary>Releases the objects and effects the view owns and takes its entity out of the battle.</summary>
    public virtual void Dispose()
    {
        IsDisposed = true;
        if (_modifiersVisualizer is not null)
        {
            _modifiersVisualizer.Dispose();
            _modifiersVisualizer = null;
        }
        if (Owner is { } owner)
        {
            owner.State = EntityStates.PendingDestroy;
            Owner = null;
        }
        _currentState = EntityStates.None;
        if (_animator is not null)
        {
            _animator.Dispose();
            _animator = null;
        }
        for (int i = 0; i < _activeFxs.Count; i++)
        {
            if (_activeFxs[i] is { } fx)
            {
                fx.ClearView();
                fx.Dispose();
            }
        }
        if (Library.Instance is { } library)
        {
            for (int i = 0; i < _activeFxs.Count; i++)
            {
                if (_activeFxs[i] is { } fx)
                {
                    library.RemoveFx(fx);
                }
            }
        }
        _currentShooterFx = null;
        _activeFxs.Clear();
    }
}
