using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// Large pictures by name (card art, banners, comic pages) that stay loaded while screens touch
/// them: a texture is released once nobody touched it for <see cref="AutoUnloadTime"/> seconds
/// (<see cref="HttpAutoUnloadTime"/> for one fetched from a web address), never while it is marked
/// persistent. Every frame counts its real duration clamped to 0.02 to 0.07 s, so the expiry follows
/// the number of untouched frames when frames are very short or very long.
/// </summary>
public sealed class TextureCache
{
    public const float AutoUnloadTime = 3f;
    public const float HttpAutoUnloadTime = 60f;
    private const float MinFrame = 0.02f, MaxFrame = 0.07f;

    /// <summary>One name's entry: made on first use and kept, with its handlers, across unloads.</summary>
    public sealed class TextureData
    {
        internal TextureData(string name)
        {
            TextureName = name;
            IsHttp = IsHttpName(name);
        }

        public string TextureName { get; }
        public bool Persistent { get; internal set; }
        public bool Touched { get; internal set; }
        public float TimeSinceLastTouch { get; internal set; }
        public bool IsHttp { get; }

        public event Action<Texture2D?>? WasLoaded;
        public event Action? PreUnload;

        internal void RaiseWasLoaded(Texture2D? texture) => WasLoaded?.Invoke(texture);

        internal void RaisePreUnload() => PreUnload?.Invoke();
    }

    private readonly Loader _loader;
    private readonly Dictionary<string, TextureData> _cache = new(StringComparer.Ordinal);
    private readonly List<TextureData> _active = [];

    public TextureCache(Loader loader) => _loader = loader ?? throw new ArgumentNullException(nameof(loader));

    public static bool IsHttpName(string name) =>
        name.StartsWith("http://", StringComparison.Ordinal) || name.StartsWith("https://", StringComparison.Ordinal);

    /// <summary>The entry of a name, or null when the name was never used.</summary>
    public TextureData? Find(string name) => string.IsNullOrEmpty(name) ? null : _cache.GetValueOrDefault(name);

    private TextureData Entry(string name)
    {
        if (!_cache.TryGetValue(name, out TextureData? data))
        {
            data = new TextureData(name);
            _cache[name] = data;
        }
        return data;
    }

    /// <summary>The loaded texture of an active entry (null while loading, for an inactive or empty name); does not touch.</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || !_cache.TryGetValue(name, out TextureData? data) || !_active.Contains(data)) return null;
        return _loader.Get(name)?.Asset as Texture2D;
    }

    /// <summary>Loads the name (raising its <see cref="TextureData.WasLoaded"/> at once when already loaded), touches it and makes it active.</summary>
    public void Load(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        TextureData data = Entry(name);
        // Active before the load: a load that completes at once finds its entry ready for Get.
        data.Touched = true;
        if (!_active.Contains(data)) _active.Add(data);
        if (_loader.Get(name) is { IsDone: true } job)
        {
            data.RaiseWasLoaded(job.Asset as Texture2D);
        }
        else
        {
            _loader.Load<Texture2D>(name, data.RaiseWasLoaded);
        }
    }

    public void LoadPersistent(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Load(name);
        Entry(name).Persistent = true;
    }

    public void MarkAsPersistent(string? name, bool flag)
    {
        if (string.IsNullOrEmpty(name)) return;
        Entry(name).Persistent = flag;
    }

    /// <summary>Whether the named texture is kept loaded whatever its use.</summary>
    public bool IsPersistent(string? name) => !string.IsNullOrEmpty(name) && _cache.TryGetValue(name, out TextureData? data) && data.Persistent;

    /// <summary>Marks the entry touched; neither loads nor activates it.</summary>
    public void Touch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Entry(name).Touched = true;
    }

    public void Subscribe(string? name, Action<Texture2D?>? loaded, Action? preUnload, bool load)
    {
        if (string.IsNullOrEmpty(name)) return;
        TextureData data = Entry(name);
        data.WasLoaded += loaded;
        data.PreUnload += preUnload;
        if (load) Load(name);
    }

    public void UnSubscribe(string? name, Action<Texture2D?>? loaded, Action? preUnload)
    {
        if (string.IsNullOrEmpty(name)) return;
        TextureData data = Entry(name);
        data.WasLoaded -= loaded;
        data.PreUnload -= preUnload;
    }

    /// <summary>Once per frame after all updates: ages the untouched entries and releases the expired ones.</summary>
    public void Update()
    {
        float dt = Math.Clamp(Time.UnscaledDeltaTime, MinFrame, MaxFrame);
        for (int i = 0; i < _active.Count;)
        {
            TextureData data = _active[i];
            if (data.Persistent)
            {
                i++;
                continue;
            }
            if (data.Touched)
            {
                data.TimeSinceLastTouch = 0f;
                data.Touched = false;
                i++;
                continue;
            }
            data.TimeSinceLastTouch += dt;
            // A hair of tolerance, so that 150 frames of 0.02 s reach 3 s despite the rounding of floats.
            if (data.TimeSinceLastTouch >= (data.IsHttp ? HttpAutoUnloadTime : AutoUnloadTime) - 1e-4f)
            {
                Unload(data);
                _active.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private void Unload(TextureData data)
    {
        data.RaisePreUnload();
        if (_loader.Get(data.TextureName) is not null)
        {
            _loader.Unload(data.TextureName);
        }
        data.TimeSinceLastTouch = 0f;
    }

    // ----- diagnostics -----

    public void LogActive() => LogNames("[TextureCache] [Active]" + "\n", _active.Select(d => d.TextureName));

    public void LogActiveNonPersistent() => LogNames("[TextureCache] [Active] [NonPersistent]" + "\n", _active.Where(d => !d.Persistent).Select(d => d.TextureName));

    public void LogActivePersistent() => LogNames("[TextureCache] [Active] [Persistent]" + "\n", _active.Where(d => d.Persistent).Select(d => d.TextureName));

    public void LogAll() => LogNames("[TextureCache] ", _cache.Keys);

    private static void LogNames(string head, IEnumerable<string> names)
    {
        var sb = new StringBuilder(head);
        foreach (string n in names) sb.Append(n).Append("; ");
        Log.Info(LogChannels.Streaming, "{0}", sb.ToString());
    }
}
