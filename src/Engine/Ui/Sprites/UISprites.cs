namespace Engine.Ui;

/// <summary>A source of sprites by name (the game's generated art registers one).</summary>
public interface IUISpriteProvider
{
    /// <summary>The sprite called <paramref name="name"/>, or null when this provider has none.</summary>
    UISpriteData? GetSprite(string name);
}

/// <summary>
/// Where sprite widgets find their pictures by name: providers (newest first), then sprites
/// registered directly. A name that nobody knows gets a visible placeholder (a magenta and black
/// checkerboard) and one warning in the log.
/// </summary>
public static class UISprites
{
    static UISprites() => World.RegisterStaticReset(Reset);

    private static readonly List<IUISpriteProvider> Providers = new();
    private static readonly Dictionary<string, UISpriteData> Registered = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static UISpriteData? _placeholder;
    private static UISpriteData? _white;

    /// <summary>Grows whenever the set of sprites may have changed; widgets then look their names up again.</summary>
    public static int Version { get; private set; }

    public static void AddProvider(IUISpriteProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (Providers.Contains(provider)) return;
        Providers.Add(provider);
        Version++;
    }

    public static bool RemoveProvider(IUISpriteProvider provider)
    {
        bool removed = Providers.Remove(provider);
        if (removed) Version++;
        return removed;
    }

    public static void Register(UISpriteData sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Registered[sprite.Name] = sprite;
        Warned.Remove(sprite.Name);
        Version++;
    }

    public static bool Unregister(string name)
    {
        bool removed = Registered.Remove(name);
        if (removed) Version++;
        return removed;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public static UISpriteData? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = Providers.Count - 1; i >= 0; i--)
        {
            UISpriteData? s;
            try { s = Providers[i].GetSprite(name); }
            catch (Exception ex) { EngineLog.Exception(ex); s = null; }
            if (s is not null) return s;
        }
        return Registered.TryGetValue(name, out var r) ? r : null;
    }

    /// <summary>The sprite of that name, or the placeholder (logging the missing name the first time).</summary>
    public static UISpriteData Get(string name)
    {
        var s = Find(name);
        if (s is not null) return s;
        if (Warned.Add(name)) EngineLog.Warning($"UI sprite \"{name}\" does not exist; a placeholder is drawn");
        return Placeholder;
    }

    public static bool IsPlaceholder(UISpriteData? sprite) => sprite is not null && ReferenceEquals(sprite, _placeholder);

    /// <summary>A magenta and black checkerboard that cannot go unnoticed.</summary>
    public static UISpriteData Placeholder
    {
        get
        {
            if (_placeholder is not null) return _placeholder;
            var tex = new Texture2D(8, 8) { Name = "missing sprite", FilterMode = FilterMode.Point };
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    tex.SetPixel32(x, y, ((x / 2 + y / 2) & 1) == 0 ? new Color32(255, 0, 255, 255) : new Color32(0, 0, 0, 255));
            tex.Apply();
            _placeholder = new UISpriteData("missing sprite", tex);
            return _placeholder;
        }
    }

    /// <summary>A plain white square, for flat coloured rectangles.</summary>
    public static UISpriteData White
    {
        get
        {
            if (_white is not null) return _white;
            var tex = new Texture2D(4, 4) { Name = "white" };
            tex.Fill(Color.White);
            tex.Apply();
            _white = new UISpriteData("white", tex);
            return _white;
        }
    }

    /// <summary>Drops every provider, registration and warning (a world reset does this).</summary>
    public static void Reset()
    {
        Providers.Clear();
        Registered.Clear();
        Warned.Clear();
        Version++;
        _placeholder = null;
        _white = null;
    }
}
