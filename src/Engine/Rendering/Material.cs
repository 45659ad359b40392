using System.Numerics;

namespace Engine;

/// <summary>
/// A shader name with a bag of named properties. Renderers share one material until code asks a
/// renderer for its own copy. Unknown shader names are drawn unlit by the backends.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    public Material(string shaderName)
    {
        _shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
    }

    /// <summary>A copy with the same shader and property values (textures are shared, not copied).</summary>
    public Material(Material source) : this(source.ShaderName)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";

    /// <summary>The program the material draws with; a new one grows <see cref="Version"/>.</summary>
    public string ShaderName
    {
        get => _shaderName;
        set
        {
            if (string.Equals(_shaderName, value, StringComparison.Ordinal)) return;
            _shaderName = value;
            Version++;
        }
    }

    private string _shaderName = "";

    /// <summary>Draw order among transparent objects; higher draws later. Draw lists carry it (<see cref="DrawItem.RenderQueue"/>).</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>
    /// Grows on every change of the program (<see cref="ShaderName"/>) or of a named property (a colour, number, vector,
    /// texture, texture offset or scale), so that backends and a frame's look see what draws otherwise; a property set
    /// to the value it already holds (a texture to the same one) is no change.
    /// </summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture2D? MainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTexProperty); set => SetTextureOffset(MainTexProperty, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTexProperty); set => SetTextureScale(MainTexProperty, value); }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) => Set(_colors, name, value);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => Set(_floats, name, value);

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture2D? value)
    {
        if (_textures.TryGetValue(name, out var held) && ReferenceEquals(held, value)) return;
        _textures[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 value) => Set(_offsets, name, value);

    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;
    public void SetTextureScale(string name, Vector2 value) => Set(_scales, name, value);

    // A property set to the value it holds changes nothing drawn: the version stays (an effect or a HUD part that sets
    // its material every frame leaves a still frame still).
    private void Set<T>(Dictionary<string, T> table, string name, T value) where T : IEquatable<T>
    {
        if (table.TryGetValue(name, out var held) && held.Equals(value)) return;
        table[name] = value;
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;

    // The same, for the engine's own walks over it each frame (its enumerator is no object of its own).
    internal Dictionary<string, Texture2D?> TextureTable => _textures;

    public override string ToString() => $"Material({Name}, {ShaderName})";
}
