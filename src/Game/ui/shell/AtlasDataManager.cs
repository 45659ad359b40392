using System.Collections;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// An atlas description: named sprites in their stored order, looked up by name (the first of a
/// repeated name wins). A generated atlas also has a source that makes sprites it does not hold
/// yet; what it makes joins the atlas.
/// </summary>
public sealed class AtlasData : IEnumerable<string>
{
    /// <summary>One named sprite of the atlas.</summary>
    public sealed record SpriteData(string Name, UISpriteData SpriteRef);

    private readonly List<SpriteData> _data;
    private readonly Dictionary<string, UISpriteData> _cache = new(StringComparer.Ordinal);
    private readonly Func<string, UISpriteData?>? _source;

    public AtlasData(string name, IEnumerable<SpriteData> sprites, Func<string, UISpriteData?>? source = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _data = [.. sprites ?? throw new ArgumentNullException(nameof(sprites))];
        _source = source;
        OnEnable();
    }

    public string Name { get; }

    /// <summary>Empties the lookup and refills it from the stored sprites in order.</summary>
    public void OnEnable()
    {
        _cache.Clear();
        foreach (SpriteData d in _data) _cache.TryAdd(d.Name, d.SpriteRef);
    }

    /// <summary>The sprite of that name, or null.</summary>
    public UISpriteData? this[string name]
    {
        get
        {
            if (string.IsNullOrEmpty(name)) return null;
            if (_cache.TryGetValue(name, out UISpriteData? sprite)) return sprite;
            if (_source?.Invoke(name) is not { } made) return null;
            _data.Add(new SpriteData(name, made));
            _cache[name] = made;
            return made;
        }
    }

    public IEnumerator<string> GetEnumerator()
    {
        foreach (SpriteData d in _data) yield return d.Name;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// The registry of atlas descriptions by name, from which the game's sprite widgets take their
/// sprites. It takes a description from the loader's job of that name the first time it is asked
/// for; it starts no load itself, so only atlases whose loads were started can be found.
/// </summary>
public static class AtlasDataManager
{
    public const string CommonAtlasName = "CommonAtlas";

    private static readonly Dictionary<string, AtlasData> _atlasDatas = new(StringComparer.Ordinal);

    static AtlasDataManager() => World.RegisterStaticReset(ResetData);

    public static bool UseSD => false;

    public static string GetAtlasFileName(string aName) => aName;

    public static UISpriteData? GetCommonSprite(string spriteName) => GetSprite(CommonAtlasName, spriteName);

    /// <summary>The sprite, or null for a missing atlas, an empty name or an unknown sprite.</summary>
    public static UISpriteData? GetSprite(string? atlasName, string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName) || !AtlasExists(atlasName)) return null;
        return _atlasDatas[atlasName!][spriteName];
    }

    /// <summary>Whether the atlas is registered or can be taken from the loader now.</summary>
    public static bool AtlasExists(string? atlasName)
    {
        if (string.IsNullOrEmpty(atlasName)) return false;
        return _atlasDatas.ContainsKey(atlasName) || TryLoadAtlas(atlasName);
    }

    /// <summary>Registers the atlas from the loader's finished job of that name; logs and answers false without one.</summary>
    public static bool TryLoadAtlas(string atlasName)
    {
        if (Core.Loader?.Get(atlasName) is { Asset: AtlasData data })
        {
            _atlasDatas[atlasName] = data;
            return true;
        }
        EngineLog.Error("No Atlas data for " + atlasName);
        return false;
    }

    /// <summary>The names of the atlas's sprites that contain <paramref name="match"/> (all for null), walked lazily.</summary>
    public static IEnumerable<string> GetAtlasSprites(string atlasName, string? match)
    {
        if (!AtlasExists(atlasName)) yield break;
        foreach (string name in _atlasDatas[atlasName])
        {
            if (match is null || name.Contains(match, StringComparison.Ordinal)) yield return name;
        }
    }

    /// <summary>Empties the registry (the UI's creation does this).</summary>
    public static void ResetData() => _atlasDatas.Clear();
}

/// <summary>The trigger names of an animated button, by state.</summary>
public sealed class AnimationTriggers
{
    public const string DEFAULT_NORMAL_ANIM_NAME = "Normal";
    public const string DEFAULT_SELECTED_ANIM_NAME = "Highlighted";
    public const string DEFAULT_PRESSED_ANIM_NAME = "Pressed";
    public const string DEFAULT_DISABLED_ANIM_NAME = "Disabled";

    public string NormalTrigger { get; set; } = DEFAULT_NORMAL_ANIM_NAME;
    public string HighlightedTrigger { get; set; } = DEFAULT_SELECTED_ANIM_NAME;
    public string PressedTrigger { get; set; } = DEFAULT_PRESSED_ANIM_NAME;
    public string DisabledTrigger { get; set; } = DEFAULT_DISABLED_ANIM_NAME;
}

/// <summary>A marker component of the UI's templates; it carries no behaviour.</summary>
public sealed class AtlasDataReseter : Behaviour;
