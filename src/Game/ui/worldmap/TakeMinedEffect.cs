using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The collection of mined resources on the map: a burst of particles in the resource's colour flies
/// from where it was collected to the HUD counter of the resource, under a label with the amount that
/// fades in and out. Each play lasts 4.5 s; leaving the map removes every play at once.
/// </summary>
public sealed class TakeMinedEffect : UIControllerSubordinate<WorldmapUIController>
{
    public const string Template = "WorldMap/TakeMinedEffect";

    /// <summary>Seconds of the label's fade in, its hold, its fade out and the particles' flight after it.</summary>
    public const float FadeTime = 0.5f, HoldTime = 1f, FlightTime = 3f;

    public SceneObject? _template;
    public Material? _lumenMat, _airMat, _fireMat, _poisonMat, _stoneMat, _waterMat, _woodMat, _castleMat;
    public SceneObject? _container;
    private readonly List<RoutineHandle> _plays = [];

    /// <summary>The plays running now.</summary>
    public int RunningCount => _container?.Transform.ChildCount ?? 0;

    public static readonly Color LumenColor = new(0.85f, 0.88f, 0.95f, 1f);

    /// <summary>The particle colours of Lumen (and of every type without its own) and of the essence types with their own.</summary>
    public static readonly IReadOnlyDictionary<EssenceTypes, Color> EssenceColors = new Dictionary<EssenceTypes, Color>
    {
        [EssenceTypes.Air] = new(0.75f, 0.92f, 1f, 1f), [EssenceTypes.Fire] = new(1f, 0.45f, 0.15f, 1f),
        [EssenceTypes.Poison] = new(0.55f, 0.9f, 0.25f, 1f), [EssenceTypes.Stone] = new(0.6f, 0.55f, 0.5f, 1f),
        [EssenceTypes.Water] = new(0.25f, 0.55f, 1f, 1f), [EssenceTypes.Wood] = new(0.45f, 0.7f, 0.3f, 1f),
        [EssenceTypes.Castle] = new(0.85f, 0.5f, 1f, 1f),
    };

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.WorldMapLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var effect = o.AddComponent<TakeMinedEffect>();
        Material Mat(Color c) => TemplateGenerator.MaterialFor(ShaderNames.Additive, c, 3000);
        effect._lumenMat = Mat(LumenColor);
        effect._airMat = Mat(EssenceColors[EssenceTypes.Air]);
        effect._fireMat = Mat(EssenceColors[EssenceTypes.Fire]);
        effect._poisonMat = Mat(EssenceColors[EssenceTypes.Poison]);
        effect._stoneMat = Mat(EssenceColors[EssenceTypes.Stone]);
        effect._waterMat = Mat(EssenceColors[EssenceTypes.Water]);
        effect._woodMat = Mat(EssenceColors[EssenceTypes.Wood]);
        effect._castleMat = Mat(EssenceColors[EssenceTypes.Castle]);
        effect._container = o.AddChild("Container");
        var template = o.AddChild("Effect");
        var emitter = template.AddChild("Particles");
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.StartSpeed = new MinMax(20f, 60f);
        ps.StartSize = new MinMax(6f, 12f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 10f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.MaxParticles = 200;
        emitter.AddComponent<ParticleSystemRenderer>();
        var attractor = emitter.AddComponent<ParticleAttractor>();
        attractor.Ps = ps;
        UiTemplates.AddLabel(template, "Amount", "", 40, WorldMapLayout.TextColor, 40, 0, 40);
        template.SetActive(false);
        effect._template = template;
    }

    /// <summary>The material a resource's particles fly with: an essence with its own, else Lumen's.</summary>
    public Material? MaterialFor(ResourceTypes resType, EssenceTypes? essTypes)
    {
        if (resType != ResourceTypes.Essence || essTypes is not { } essence) return _lumenMat;
        return essence switch
        {
            EssenceTypes.Fire => _fireMat,
            EssenceTypes.Water => _waterMat,
            EssenceTypes.Air => _airMat,
            EssenceTypes.Stone => _stoneMat,
            EssenceTypes.Wood => _woodMat,
            EssenceTypes.Poison => _poisonMat,
            EssenceTypes.Castle => _castleMat,
            _ => _lumenMat,
        };
    }

    /// <summary>
    /// One play from the world position to the target: particles, the "+amount" label, then its end 4.5 s later. With
    /// <paramref name="above"/> (the mine's level badge) the label rises clear over that widget instead of standing over the spot.
    /// </summary>
    public SceneObject? Play(Vector3 position, Transform target, int amount, ResourceTypes resType, EssenceTypes? essTypes = null, UIWidget? above = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_template is null || _container is null) return null;
        SceneObject instance = UITools.AddChild(_container, _template);
        instance.Transform.Position = position;
        ParticleAttractor? attractor = instance.GetComponentInChildren<ParticleAttractor>(true);
        if (attractor?.Ps?.SceneObject.GetComponent<ParticleSystemRenderer>() is { } renderer && MaterialFor(resType, essTypes) is { } material)
            renderer.SharedMaterial = material;
        UILabel? label = instance.GetComponentInChildren<UILabel>(true);
        if (label is not null)
        {
            label.Text = SignedNumbers.Gain(amount);
            label.SceneObject.Layer = SceneObject.Layer;
        }
        instance.SetActive(true);
        if (label is not null && above is { SceneObject.ActiveInHierarchy: true }) PlaceAbove(label, above);
        attractor?.Emit(amount, target);
        _plays.Add(StartRoutine(PlayAnimation(instance, attractor, label)));
        return instance;
    }

    // The label's lower edge a little over the widget's upper edge, centred over it.
    private static void PlaceAbove(UILabel label, UIWidget widget)
    {
        Vector3[] under = widget.WorldCorners, own = label.WorldCorners;
        float half = (own[1].Y - own[0].Y) / 2f;
        Vector3 at = label.Transform.Position;
        label.Transform.Position = new Vector3((under[1].X + under[2].X) / 2f, under[1].Y + half * 1.2f, at.Z);
    }

    public IEnumerator PlayAnimation(SceneObject instance, ParticleAttractor? attractor, UILabel? label)
    {
        instance.SetActive(true);
        if (label is not null)
        {
            label.Alpha = 0f;
            TweenAlpha.Begin(label.SceneObject, FadeTime, 1f);
        }
        yield return new WaitForSeconds(HoldTime);
        if (label is not null) TweenAlpha.Begin(label.SceneObject, FadeTime, 0f);
        yield return new WaitForSeconds(FadeTime);
        label?.SceneObject.SetActive(false);
        attractor?.StopEmit();
        yield return new WaitForSeconds(FlightTime);
        if (SceneObject.Exists(instance)) SceneObject.Destroy(instance);
    }

    // Leaving the map for a battle (the map's object going inactive too): no play lives on into it.
    public override void Disable()
    {
        ClearPlays();
        base.Disable();
    }

    protected override void OnDisable() => ClearPlays();

    private void ClearPlays()
    {
        if (_container is null) return;
        foreach (RoutineHandle play in _plays) StopRoutine(play);
        _plays.Clear();
        for (int i = _container.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_container.Transform.GetChild(i).SceneObject);
    }
}

/// <summary>An emitter whose particles, in the last half of their life, home in on a target another camera draws.</summary>
public sealed class ParticleAttractor : Behaviour
{
    /// <summary>Seconds every particle lives, and the share of it (the last 1.5 s) in which it homes in.</summary>
    public const float ParticleLifetime = 3f, HomingTime = 1.5f;

    public Transform? _target;
    public ParticleSystem? Ps;
    public Material? _mat;
    public Camera? _localCam;
    public Camera? _worldCam;
    public float Lifetime;
    private Particle[] _particles = [];

    /// <summary>The particles a play emits per second: a tenth of the amount, within 5 and 100, over three seconds.</summary>
    public static float EmissionRate(int amount) => Math.Clamp(amount / 10, 5, 100) / 3f;

    public void Emit(int amount, Transform target)
    {
        _target = target;
        if (Ps is null) return;
        Ps.StartLifetime = ParticleLifetime;
        Ps.RateOverTime = EmissionRate(amount);
        Ps.EmissionEnabled = true;
        Ps.Play();
        _localCam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        _worldCam = UICamera.FindCameraForLayer(target.SceneObject.Layer)?.Camera;
    }

    /// <summary>No more particles; those in flight fly on.</summary>
    public void StopEmit()
    {
        if (Ps is not null) Ps.EmissionEnabled = false;
    }

    protected override void Start()
    {
        if (Ps?.SceneObject.GetComponent<ParticleSystemRenderer>() is { SharedMaterial: { } shared })
            _mat = new Material(shared) { RenderQueue = 3100 };
    }

    protected override void LateUpdate()
    {
        if (Ps is null || _target is null || _localCam is null || _worldCam is null) return;
        // Where the emitter's camera shows what the target's camera shows at the target.
        Vector3 viewport = _worldCam.WorldToScreenPoint(_target.Position);
        Vector3 aim = _localCam.ScreenToWorldPoint(viewport);
        int n = Ps.ParticleCount;
        if (_particles.Length < n) _particles = new Particle[n];
        int count = Ps.GetParticles(_particles);
        float t = Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            if (_particles[i].RemainingLifetime < HomingTime) _particles[i].Position = Vector3.Lerp(_particles[i].Position, aim, t);
        }
        Ps.SetParticles(_particles.AsSpan(0, count));
    }

    protected override void OnDestroy() => _mat = null;
}
