using System.Numerics;
using Engine;

namespace Korv;

/// <summary>The base of the toggles that switch parts of a view on in a list of entity states and off in the others.</summary>
public abstract class StateToggle : FxController
{
    private EntityStates _currentState = EntityStates.None;
    private bool? _fxEnabled;

    public EntityStates[] states = [];

    /// <summary>True when the list holds the state; false for an absent or empty list.</summary>
    public bool RightState(EntityStates state) => states is { Length: > 0 } && Array.IndexOf(states, state) >= 0;

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner) || owner.State == _currentState)
        {
            return;
        }
        _currentState = owner.State;
        bool on = RightState(_currentState);
        if (_fxEnabled == on)
        {
            return;
        }
        _fxEnabled = on;
        Switch(on);
    }

    /// <summary>A toggle taken out of a pool has seen no state yet, so its first owner switches its targets.</summary>
    public override void Reset()
    {
        base.Reset();
        _currentState = EntityStates.None;
        _fxEnabled = null;
    }

    protected abstract void Switch(bool on);
}

public class ParticlesOnStates : StateToggle
{
    public ParticleSystem?[] particles = [];

    protected override void Switch(bool on)
    {
        foreach (ParticleSystem? ps in particles)
        {
            if (!SceneObject.Exists(ps)) continue;
            if (on) ps!.Play();
            else ps!.Stop();
        }
    }
}

public class RenderersOnStates : StateToggle
{
    public Renderer?[] renderers = [];

    protected override void Switch(bool on)
    {
        foreach (Renderer? r in renderers)
        {
            if (SceneObject.Exists(r)) r!.Enabled = on;
        }
    }
}

public class SceneObjectsOnStates : StateToggle
{
    public SceneObject?[] sceneObjects = [];

    protected override void Switch(bool on)
    {
        foreach (SceneObject? obj in sceneObjects)
        {
            if (SceneObject.Exists(obj)) obj!.SetActive(on);
        }
    }
}

public class ShadersOnStates : StateToggle
{
    public string[] shaders = [];

    protected override void Switch(bool on)
    {
        if (View is not { } view)
        {
            return;
        }
        if (on)
        {
            foreach (string shader in shaders) view.SetShader(shader);
        }
        else
        {
            view.RestoreShaderAndColor(true);
        }
    }
}

public class TrailRenderersOnStates : StateToggle
{
    private float[] _times = [];

    public TrailRenderer?[] renderers = [];

    protected override void Awake() => _times = Array.ConvertAll(renderers, r => r?.Time ?? 0f);

    protected override void Switch(bool on)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            if (SceneObject.Exists(renderers[i])) renderers[i]!.Time = on && i < _times.Length ? _times[i] : 0f;
        }
    }
}

/// <summary>Shows the view in the listed states and gives it one counted hide in the others.</summary>
public class ShowOnStates : FxController
{
    private EntityStates _currentState = EntityStates.None;

    public EntityStates[] states = [];

    public bool RightState(EntityStates state) => states is { Length: > 0 } && Array.IndexOf(states, state) >= 0;

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner) || owner.State == _currentState)
        {
            return;
        }
        _currentState = owner.State;
        bool on = RightState(_currentState);
        EntityView view = View!;
        if (on != view.IsShown)
        {
            if (view.IsShown) view.Hide(false);
            else view.Show();
        }
    }

    public override void Reset()
    {
        base.Reset();
        _currentState = EntityStates.None;
    }
}

/// <summary>Runs particles while the entity can act (or is silenced) and stops them while it is stunned or feared.</summary>
public class ParticlesOnCanDo : FxController
{
    private bool? _enabled;

    public ParticleSystem?[] particles = [];

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        bool on = owner.Modifiers.CanDo || owner.Modifiers.Silence;
        if (_enabled == on)
        {
            return;
        }
        _enabled = on;
        foreach (ParticleSystem? ps in particles)
        {
            if (!SceneObject.Exists(ps)) continue;
            if (on) ps!.Play();
            else ps!.Stop();
        }
    }

    public override void Reset()
    {
        base.Reset();
        _enabled = null;
    }
}

/// <summary>Scrolls the "_DissolveTex" texture of a material.</summary>
public class ScrollTexture : Behaviour
{
    public const string Property = "_DissolveTex";

    public Material? scrollableMaterial;
    public Vector2 direction = new(1f, 0f);
    public float speed = 1f;
    public Vector2 currentOffset;

    protected override void Start() => currentOffset = scrollableMaterial?.GetTextureOffset(Property) ?? Vector2.Zero;

    protected override void Update()
    {
        if (scrollableMaterial is null)
        {
            return;
        }
        currentOffset += direction * speed * Time.DeltaTime;
        scrollableMaterial.SetTextureOffset(Property, currentOffset);
    }
}

/// <summary>Feeds a shared material's "Time0" a ramp from 0 to 1 every 20 seconds of real time.</summary>
public class Time2Shader : Behaviour
{
    private Material? _material;

    public Material? SharedMaterial => _material;

    protected override void Awake() => _material = SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;

    protected override void Update() => _material?.SetFloat("Time0", Time.RealTimeSinceStartup * 0.05f % 1f);
}

/// <summary>Sweeps the foil highlight of a card back and forth while its renderer is visible.</summary>
public class FoilFxDoodler : Behaviour
{
    public const string X_VAR_NAME = "PositionUV_X_3";
    public const string Y_VAR_NAME = "PositionUV_Y_3";

    public float xMinBound;
    public float xMaxBound = 1f;
    public float yMinBound;
    public float yMaxBound = 1f;
    public MeshRenderer? _renderer;
    public Material? _mat;
    public float _tweakSpeed = 0.001f;
    public float x;
    public bool moveXForward = true;
    public float y;
    public bool moveYForward = true;

    protected override void Update()
    {
        if (_renderer is null || _mat is null || !_renderer.IsActiveAndEnabled)
        {
            return;
        }
        x += moveXForward ? _tweakSpeed : -_tweakSpeed;
        if (x < xMinBound)
        {
            x = xMinBound;
            moveXForward = true;
        }
        else if (x > xMaxBound)
        {
            x = xMaxBound;
            moveXForward = false;
        }
        _mat.SetFloat(X_VAR_NAME, x);
    }
}
