using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The fog over the map: a large plane that shows the cloud texture wherever a fog part is, through a
/// 64 × 64 mask drawn with the signed-distance texture whenever its circles change. Every circle wobbles a little
/// along the diagonal on the battle world's clock (<see cref="BattleRest.WorldTime"/>), each part with its own phase, and
/// the clouds in it drift on the same clock (the material's "_Time"): a resting battle's fog stands still.
/// </summary>
public class GlobalFogComponentScript : Behaviour, IEqualityComparer<SDF.Circle>
{
    public const float PLANE_SIZE = 2500f;
    public const float PLANE_Y = 100f;
    public const int TEXTURE_SIZE = 64;
    public const string CloudTextureName = "cloudScreen";

    private Texture2D? _fogTexture;
    private float _coef = 1f;
    private float _posCoef = 1f;
    private readonly SDF sdf = new(2, 16);
    private bool _textureIsCleared;
    private MeshRenderer? _meshRenderer;
    private HashSet<SDF.Circle>? _fogCirclesCache;
    private readonly List<SDF.Circle> _ordered = [];
    // The circles the mask was last drawn from.
    private readonly List<SDF.Circle> _drawn = [];
    private Loader? _cloudLoader;

    public Texture2D? FogTexture => _fogTexture;
    public bool TextureIsCleared => _textureIsCleared;
    public MeshRenderer? PlaneRenderer => _meshRenderer;
    public IReadOnlyList<SDF.Circle> Circles => _ordered;

    protected override void Awake()
    {
        _fogCirclesCache = new HashSet<SDF.Circle>(this);
        _coef = TEXTURE_SIZE / PLANE_SIZE;
        _posCoef = 31.5f;
        _fogTexture = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE, TextureFormat.Alpha8) { Name = "fog_mask" };
        sdf.DFReset(TEXTURE_SIZE, TEXTURE_SIZE);
        ClearTexture();
        _fogTexture.WrapMode = TextureWrapMode.Clamp;
        _meshRenderer = SceneObject.GetOrAddComponent<MeshRenderer>();
        _meshRenderer.Mesh = CreatePlane();
        var material = new Material(Library.Instance?.fogShader ?? ShaderNames.Fog) { RenderQueue = 3100, Name = "fog" };
        material.SetTexture("_Nightmap", _fogTexture);
        material.SetFloat("_Size", PLANE_SIZE);
        _meshRenderer.SharedMaterial = material;
        if (Library.Instance?.fogTexture is { } clouds)
        {
            material.SetTexture("_CloudsTex", clouds);
        }
        else
        {
            // The battle's session (or, for a view a tool shows, the root object's) hands in the loader.
            _cloudLoader = (BattleContext.Current?.Session ?? BattleContext.AmbientSession?.Invoke())?.Loader;
            _cloudLoader?.Load<Texture2D>(CloudTextureName, t => material.SetTexture("_CloudsTex", t));
        }
    }

    protected override void OnDestroy() => _cloudLoader?.Unload(CloudTextureName);

    public static Mesh CreatePlane()
    {
        float h = PLANE_SIZE / 2f;
        var mesh = new Mesh
        {
            Name = "fog_plane",
            Vertices = [new(-h, PLANE_Y, -h), new(h, PLANE_Y, -h), new(-h, PLANE_Y, h), new(h, PLANE_Y, h)],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            Normals = [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)],
        };
        mesh.Triangles = [0, 2, 1, 2, 3, 1];
        mesh.RecalculateBounds();
        return mesh;
    }

    private void ClearTexture()
    {
        _fogTexture!.Fill(new Color(1f, 1f, 1f, 0f));
        _fogTexture.Apply();
        _textureIsCleared = true;
    }

    /// <summary>Redraws the mask from the active parts of the clouds.</summary>
    public void UpdateTexture(IEnumerable<FogComponent> clouds)
    {
        float now = BattleRest.CurrentWorldTime;
        _meshRenderer?.SharedMaterial?.SetFloat("_Time", now);
        UpdateCirclesCache(clouds, now);
        if (_ordered.Count == 0)
        {
            _drawn.Clear();
            if (!_textureIsCleared)
            {
                ClearTexture();
            }
            return;
        }
        // The same circles draw the same mask: a fog that stands still keeps its picture.
        if (!_textureIsCleared && _drawn.SequenceEqual(_ordered))
        {
            return;
        }
        _drawn.Clear();
        _drawn.AddRange(_ordered);
        sdf.DFCalculate(_fogTexture!, [.. _ordered], TEXTURE_SIZE, TEXTURE_SIZE);
        _meshRenderer?.SharedMaterial?.SetTexture("_Nightmap", _fogTexture);
        _textureIsCleared = false;
    }

    internal void UpdateCirclesCache(IEnumerable<FogComponent> clouds) => UpdateCirclesCache(clouds, BattleRest.CurrentWorldTime);

    private void UpdateCirclesCache(IEnumerable<FogComponent> clouds, float t)
    {
        _fogCirclesCache!.Clear();
        _ordered.Clear();
        int n = 0;
        foreach (FogComponent cloud in clouds)
        {
            foreach (PartOfFog part in cloud.GetActiveParts())
            {
                Vector3 p = part.Position;
                float w = 0.125f * MathF.Sin(t + 10f * n);
                var circle = new SDF.Circle(p.X * _coef + _posCoef + w, p.Z * _coef + _posCoef + w, part.Range * _coef);
                if (_fogCirclesCache.Add(circle))
                {
                    _ordered.Add(circle);
                }
                n++;
            }
        }
    }

    public bool Equals(SDF.Circle one, SDF.Circle two) => one.Equals(two.X, two.Y, two.Radius, 0.1f);

    public int GetHashCode(SDF.Circle obj) =>
        unchecked((int)(obj.X + 0.5f) * 1000000 + (int)(obj.Y + 0.5f) * 1000 + (int)(obj.Radius * 10f));
}

/// <summary>
/// The night of a night level: the level art's materials switch to night shaders that darken the map
/// except in the circles of a 64 × 64 light mask, and the build tiles are marked as in the night. Each material the art
/// draws with has one night copy, which every renderer that drew with it shares: the art's renderers still share their
/// materials as they did by day, so the map's still meshes are drawn merged as on any other level, and a material the
/// art shares with what is no part of it (an entity's, a tile's) is left as it is.
/// </summary>
public class NightComponentScript : Behaviour
{
    public const float MAP_SIZE = 3000f;
    public const int TEXTURE_SIZE = 64;

    private float _coef = 1f;
    private float _posCoef = 1f;
    private Texture2D? _nightTexture;
    private string? _nightShader;
    private string? _nightShaderAlpha;
    private string? _nightShaderLightmap;
    private string? _nightShaderLightmapBlend;
    private SceneObject? _rootObject;
    private readonly Dictionary<MeshRenderer, string[]> _shaders = new(ReferenceEqualityComparer.Instance);
    // Each level renderer's materials before the night, by material index.
    private readonly Dictionary<MeshRenderer, Material?[]> _dayMaterials = new(ReferenceEqualityComparer.Instance);
    // The night copy of each material of the level's art, by the material it was copied from.
    private readonly Dictionary<Material, Material> _nightMaterials = new(ReferenceEqualityComparer.Instance);
    private readonly SDF _sdf = new(1, 4);

    public Color nightColor = new(0f, 0f, 0f, 0f);
    public Color lightColor = new(0f, 0f, 0f, 1f);

    public Texture2D? NightTexture => _nightTexture;

    /// <summary>The shader every material of each level renderer had before the night, by material index.</summary>
    public IReadOnlyDictionary<MeshRenderer, string[]> RememberedShaders => _shaders;

    protected override void Start()
    {
        Library? library = Library.Instance;
        _nightShader = library?.nightShader ?? ShaderNames.Night;
        _nightShaderAlpha = library?.nightShaderAlpha ?? ShaderNames.NightAlpha;
        _nightShaderLightmap = library?.nightShaderLightmap ?? ShaderNames.NightLightmap;
        _nightShaderLightmapBlend = library?.nightShaderLightmapBlend ?? ShaderNames.NightLightmapBlend;
        _coef = TEXTURE_SIZE / MAP_SIZE;
        _posCoef = 31.5f;
        _rootObject = BattleContext.Current?.Session?.MapArtInstance?.SceneObject;
        if (_rootObject is null)
        {
            return;
        }
        _nightTexture = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE, TextureFormat.Alpha8) { Name = "night_mask", WrapMode = TextureWrapMode.Clamp };
        _sdf.DFReset(TEXTURE_SIZE, TEXTURE_SIZE);
        UpdateMaterials();
        foreach (Node node in BuildNodes())
        {
            node.InNight = true;
            node.UpdateView();
        }
    }

    private static List<Node> BuildNodes() => SpawnManager.Instance?.GetBuildNodes() ?? [];

    private List<MeshRenderer> LevelRenderers()
    {
        var renderers = new List<MeshRenderer>();
        _rootObject?.GetComponentsInChildren(false, renderers);
        return renderers;
    }

    private void UpdateMaterials()
    {
        List<MeshRenderer> renderers = LevelRenderers();
        foreach (MeshRenderer r in renderers)
        {
            Material?[] materials = r.SharedMaterials;
            if (!_shaders.ContainsKey(r))
            {
                _shaders[r] = Array.ConvertAll(materials, m => m?.ShaderName ?? "");
                _dayMaterials[r] = (Material?[])materials.Clone();
            }
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is { } m && NightOf(m) is { } night)
                {
                    materials[i] = night;
                    changed = true;
                }
            }
            if (changed)
            {
                r.SharedMaterials = materials;
            }
        }
    }

    // The night copy of a material of the level's art, made once for all the renderers that draw with it; null to keep the
    // material (an additive one).
    private Material? NightOf(Material m)
    {
        if (_nightMaterials.TryGetValue(m, out Material? made))
        {
            return made;
        }
        if (GetShader(m.ShaderName) is not { } shader)
        {
            return null;
        }
        var night = new Material(m) { Name = m.Name + " (Night)", ShaderName = shader };
        night.SetColor("_NightColor", nightColor);
        night.SetColor("_LightColor", lightColor);
        night.SetTexture("_Nightmap", _nightTexture);
        night.SetFloat("_Size", MAP_SIZE);
        _nightMaterials[m] = night;
        return night;
    }

    /// <summary>The night shader for a material's shader name, or null to keep it (additive ones).</summary>
    public string? GetShader(string matName)
    {
        string name = matName.ToLowerInvariant();
        if (name.Contains("lightmap + wind") || name.Contains("flora") || name.Contains("alpha") || name.Contains("texture") || name.Contains("transparent"))
        {
            return _nightShaderAlpha;
        }
        if (name.Contains("additive"))
        {
            return null;
        }
        if (name.Contains("lightmapped_blend") || name.Contains("lightmapblend"))
        {
            return _nightShaderLightmapBlend;
        }
        return name.Contains("lightmap") ? _nightShaderLightmap : _nightShader;
    }

    /// <summary>Redraws the light mask from (x, y, z, range) per light in world units.</summary>
    public void DrawCircles(IEnumerable<Vector4> targets)
    {
        if (_nightTexture is null)
        {
            return;
        }
        var circles = new List<SDF.Circle>();
        foreach (Vector4 t in targets)
        {
            circles.Add(new SDF.Circle(t.X * _coef + _posCoef, t.Z * _coef + _posCoef, t.W * _coef));
        }
        if (circles.Count == 0)
        {
            // The last light has gone: the whole map is dark again.
            _nightTexture.Fill(new Color(0f, 0f, 0f, 0f));
            _nightTexture.Apply();
            return;
        }
        _sdf.DFCalculate(_nightTexture, [.. circles], TEXTURE_SIZE, TEXTURE_SIZE);
    }

    /// <summary>
    /// Takes the map out of the night: tiles out of it, every level renderer back to the materials it drew with before
    /// (a copy made since of a night material, or another put in with a night shader, given its own shader back).
    /// </summary>
    public void Disable()
    {
        foreach (Node node in BuildNodes())
        {
            node.InNight = false;
            node.UpdateView();
        }
        foreach ((MeshRenderer r, string[] shaders) in _shaders)
        {
            if (r.IsDestroyed)
            {
                continue;
            }
            Material?[] day = _dayMaterials[r];
            Material?[] materials = r.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < materials.Length && i < shaders.Length; i++)
            {
                if (materials[i] is not { } m)
                {
                    continue;
                }
                if (i < day.Length && day[i] is { } before && _nightMaterials.TryGetValue(before, out Material? night) && ReferenceEquals(m, night))
                {
                    materials[i] = before;
                    changed = true;
                }
                else if (m.ShaderName == _nightShader || m.ShaderName == _nightShaderAlpha || m.ShaderName == _nightShaderLightmap
                    || m.ShaderName == _nightShaderLightmapBlend)
                {
                    m.ShaderName = shaders[i];
                }
            }
            if (changed)
            {
                r.SharedMaterials = materials;
            }
        }
        _shaders.Clear();
        _dayMaterials.Clear();
        _nightMaterials.Clear();
    }
}
