using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The marker of one map tile: buildable, path, buildable path, selected, dark at night, or only for
/// flying towers; and the start glow of a spawn tile. A marker is made and destroyed only when the
/// tile's state changes; it shows while the tile is visible.
/// </summary>
public class TileView : Behaviour
{
    private SceneObject? _currentView;
    private string _currentViewName = "";
    private ParticleSystem? _startParticleSystem;

    public SceneObject? BuildPrefab;
    public SceneObject? BuildPathPrefab;
    public SceneObject? SelectedPrefab;
    public SceneObject? PathPrefab;
    public SceneObject? CantBuildPrefab;
    public SceneObject? BuildPathFlyPrefab;
    public bool ShowFlyTiles;
    public int TileId;

    /// <summary>For inspection: the tile type's name, with " TotemSpawnLocked" while totems may not spawn here.</summary>
    public string StrTileType = "";

    public Node? Node { get; set; }

    public SceneObject? CurrentView => _currentView;
    public string CurrentViewName => _currentViewName;
    public ParticleSystem? StartParticleSystem => _startParticleSystem;

    protected override void Start()
    {
        InitStartParticleSystem(SceneObject);
        SetStartParticleActive(false);
    }

    /// <summary>The last particle system below the object (depth first) on an object whose name contains "start_glow".</summary>
    internal void InitStartParticleSystem(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.Name.Contains("start_glow", StringComparison.Ordinal))
            {
                _startParticleSystem = child.GetComponent<ParticleSystem>();
            }
            InitStartParticleSystem(child);
        }
    }

    public void SetStartParticleActive(bool state)
    {
        if (_startParticleSystem is not null)
        {
            _startParticleSystem.EmissionEnabled = state;
        }
    }

    /// <summary>The marker state for the tile now.</summary>
    public string ChooseState()
    {
        if (Node is not { } node)
        {
            return "";
        }
        if (node.Selected)
        {
            return "Selected";
        }
        bool build = node.IsBuildNode, path = node.IsPathNode;
        bool lit = !node.InNight || node.Highlighted;
        if (!build && path)
        {
            return "Path";
        }
        if (build && !path)
        {
            return lit ? "Build" : "CantBuild";
        }
        if (!build)
        {
            return "";
        }
        if (lit && (node.CanBuild || (node.CanBuildOnlyFly && ShowFlyTiles)))
        {
            return node.CanBuild ? "BuildPath" : "BuildPathFly";
        }
        return "Path";
    }

    public void UpdateView()
    {
        StrTileType = "";
        if (Node is { } node)
        {
            if (BattleContext.Current?.Session is { } session)
            {
                ShowFlyTiles = session.HasFlyTowersInDeck;
            }
            StrTileType = node.TileType + (node.TotemSpawnLocked ? " TotemSpawnLocked" : "");
        }
        string state = ChooseState();
        if (state != _currentViewName)
        {
            if (_currentView is not null)
            {
                SceneObject.Destroy(_currentView);
                _currentView = null;
            }
            SceneObject? template = state switch
            {
                "Selected" => SelectedPrefab,
                "Build" => BuildPrefab,
                "BuildPath" => BuildPathPrefab,
                "Path" => PathPrefab,
                "CantBuild" => CantBuildPrefab,
                "BuildPathFly" => BuildPathFlyPrefab,
                _ => null,
            };
            if (template is not null)
            {
                _currentView = SceneObject.Instantiate(template, Transform, state);
                _currentView.Transform.LocalPosition = Vector3.Zero;
            }
            _currentViewName = state;
        }
        if (_currentView is not null && Node is { } shown)
        {
            _currentView.SetActive(shown.Visible);
        }
    }
}

/// <summary>The root of a level's art: its cameras, art style, ambient light and day and night sky.</summary>
public class MapArt : Behaviour
{
    public enum MapArtType
    {
        Normal = 0,
        Snow = 1,
        Send = 2,
    }

    private bool _skyboxWasSet;

    public Camera? MainCamera;
    public Camera? ZoomedCamera;
    public Camera? MainCameraHorizontal;
    public Camera? ZoomedCameraHorizontal;

    /// <summary>
    /// How far the battle camera's bound pyramid reaches above the main camera, as a share of the
    /// main camera's distance to the point it looks at; above 0 the fully zoomed-out view pans too.
    /// </summary>
    public float PanHeadroom;
    public MapArtType ArtType;
    public Texture2D? CinematicTexture;
    public Color32 _ambientLight = new(29, 32, 34, 255);
    public Material? _skyboxMaterial;
    public Material? _skyboxMaterialNight;
    public List<SceneObject> BatchingUtilityCombine = [];
    public object? mainAnimationAvatar;

    public bool SkyboxWasSet => _skyboxWasSet;

    protected override void Start()
    {
        ApplyAmbient();
        if (!_skyboxWasSet && _skyboxMaterial is not null)
        {
            RenderSettings.Skybox = _skyboxMaterial;
        }
    }

    internal void ApplyAmbient()
    {
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = _ambientLight;
    }

    public void SetNight(bool isNight)
    {
        if (isNight && _skyboxMaterialNight is not null)
        {
            RenderSettings.Skybox = _skyboxMaterialNight;
        }
        else if (_skyboxMaterial is not null)
        {
            RenderSettings.Skybox = _skyboxMaterial;
        }
        _skyboxWasSet = true;
    }

    /// <summary>Hands each of the art's reference cameras that is set to <paramref name="adjust"/> (the UI's fit for tall screens).</summary>
    public void AdaptForTallDevices(Action<Camera> adjust)
    {
        if (MainCamera is not null)
        {
            adjust(MainCamera);
        }
        if (ZoomedCamera is not null)
        {
            adjust(ZoomedCamera);
        }
    }
}

/// <summary>A colour-levels image effect on a camera: input range and gamma, then output range, per channel or for luminance.</summary>
public class TegraLevels : Behaviour, IImageEffect
{
    private Material? _material;

    public int mode;
    public float inputMinL, inputMaxL = 255f, inputGammaL = 1f;
    public float inputMinR, inputMaxR = 255f, inputGammaR = 1f;
    public float inputMinG, inputMaxG = 255f, inputGammaG = 1f;
    public float inputMinB, inputMaxB = 255f, inputGammaB = 1f;
    public float outputMinL, outputMaxL = 255f;
    public float outputMinR, outputMaxR = 255f;
    public float outputMinG, outputMaxG = 255f;
    public float outputMinB, outputMaxB = 255f;
    public string? shader = ShaderNames.Levels;

    public Material? Material => _material ??= shader is null ? null : new Material(shader) { Name = "levels" };

    protected override void Start()
    {
        if (!Graphics.SupportsImageEffects || !Graphics.IsShaderSupported(shader))
        {
            Enabled = false;
        }
    }

    protected override void OnDisable() => _material = null;

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        Material? m = Material;
        if (m is not null)
        {
            bool l = mode == 0;
            m.SetVector("_inputMin", Scaled(Rgb(l, inputMinL, inputMinR, inputMinG, inputMinB)));
            m.SetVector("_inputMax", Scaled(Rgb(l, inputMaxL, inputMaxR, inputMaxG, inputMaxB)));
            m.SetVector("_inputGamma", Rgb(l, inputGammaL, inputGammaR, inputGammaG, inputGammaB));
            m.SetVector("_outputMin", Scaled(Rgb(l, outputMinL, outputMinR, outputMinG, outputMinB)));
            m.SetVector("_outputMax", Scaled(Rgb(l, outputMaxL, outputMaxR, outputMaxG, outputMaxB)));
        }
        Graphics.Blit(source, destination, m);
    }

    private static Vector4 Scaled(Vector4 v) => new(v.X / 255f, v.Y / 255f, v.Z / 255f, 1f);

    /// <summary>The three channels from the luminance or per channel; the fourth component is always 1 (also after a division).</summary>
    private static Vector4 Rgb(bool luminance, float l, float r, float g, float b) =>
        luminance ? new Vector4(l, l, l, 1f) : new Vector4(r, g, b, 1f);
}

/// <summary>Marks the parent of a level's combinable art; the resource loading hides and shows its children by tile group.</summary>
public class LevelArtCombineParent : Component
{
}

/// <summary>A decoration's default and custom looks, set on templates.</summary>
public class DecorateEditorView : Component
{
    public SceneObject? defaultVisual;
    public List<SceneObject> customVisual = [];
}
