using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A growing pool of item views made from one template: <see cref="SetItems"/> shows the first n and
/// hides the rest; views are never destroyed, so a shorter list costs nothing when it grows again.
/// </summary>
public class UIContainerView : CommonView
{
    public CommonView? itemTemplate;
    public Transform? container;
    /// <summary>Destroys the container's sample children when the view wakes.</summary>
    public bool cleanupOnAwake;

    private readonly List<CommonView> _views = [];

    public event Action<CommonClickableView>? OnItemClickEvent;

    public int ItemsCount { get; private set; }

    /// <summary>The pool, in creation order.</summary>
    public IReadOnlyList<CommonView> Views => _views;

    protected override void Awake()
    {
        if (cleanupOnAwake && container != null)
        {
            for (int i = container.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(container.GetChild(i).SceneObject);
        }
        ItemsCount = 0;
    }

    /// <summary>Shows the first <paramref name="count"/> views, making the missing ones (each handed to <paramref name="created"/>).</summary>
    public void SetItems(int count, Action<CommonView>? created = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (int i = 0; i < _views.Count; i++) _views[i].SetVisible(i < count);
        if (count > _views.Count && itemTemplate == null)
            throw new InvalidOperationException($"The container {SceneObject.Name} has no item template");
        for (int i = _views.Count; i < count; i++)
        {
            var view = SceneObject.Instantiate(itemTemplate!, container ?? Transform);
            view.SceneObject.SetActive(true);
            view.DataIndex = i;
            if (view is CommonClickableView clickable) clickable.OnClickEvent += OnItemClick;
            _views.Add(view);
            // Setting a new cell up is no input: it runs even while the list's input is locked.
            created?.Invoke(view);
        }
        ItemsCount = count;
    }

    public CommonView GetItem(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _views.Count);
        return _views[index];
    }

    private void OnItemClick(CommonClickableView view) => InvokeInputEvent(OnItemClickEvent, view);
}

/// <summary>Sizes a frame for a number of rows: the height drawn for <see cref="templateSteps"/> rows, less or more rows of <see cref="stepHeight"/>.</summary>
public class UIHeightStep : Behaviour
{
    public UIWidget? target;
    public int templateSteps;
    public int stepHeight;

    private UIWidget? _target;
    private int _baseHeight;
    private int _steps;

    public int Steps => _steps;

    protected override void Awake()
    {
        _target = target ?? SceneObject.GetComponent<UIWidget>()
            ?? throw new NotSupportedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Target not found in '{0}'", SceneObject.Name));
        _steps = templateSteps;
        _baseHeight = _target.Height - templateSteps * stepHeight;
    }

    public void SetSteps(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        _steps = steps;
        if (_target != null) _target.Height = _baseHeight + steps * stepHeight;
    }
}

/// <summary>An icon with a value label.</summary>
public class UIIconValueView : CommonView
{
    public UIAtlasedSprite? iconSprite;
    public UILabel? valueText;

    /// <summary>The icon takes the sprite name; the caller redraws it.</summary>
    public void SetIcon(string? spriteName)
    {
        if (iconSprite != null) iconSprite.SpriteName = spriteName;
    }

    public void SetValue(string? text)
    {
        if (valueText != null) valueText.Text = text ?? "";
    }
}

/// <summary>
/// A texture the texture cache fetches by name or address, with a placeholder until it arrives. The
/// widget holds one subscription, to the name it shows, while it is enabled; it touches that name
/// every frame so the texture stays while it is shown.
/// </summary>
public class UIDownloadableTexture : CommonView
{
    public UITexture? targetTexture;
    public Texture2D? loadingTexture;

    private TextureCache? _cache;
    private string _url = "";
    private bool _subscribed;

    public string Url => _url;

    protected override void Awake()
    {
        _url = "";
        ShowPlaceholder();
    }

    public void SetTextureCache(TextureCache? cache)
    {
        if (ReferenceEquals(cache, _cache)) return;
        Unsubscribe();
        _cache = cache;
        if (Enabled && SceneObject.ActiveInHierarchy) Subscribe();
    }

    /// <summary>Shows the texture of a name or address, the placeholder until it has loaded; the same name again changes nothing.</summary>
    public void SetPicture(string? name)
    {
        name ??= "";
        if (string.Equals(name, _url, StringComparison.Ordinal)) return;
        Unsubscribe();
        _url = name;
        // The picture of the old name never stands for the new one: the placeholder shows until it arrives.
        ShowPlaceholder();
        if (name.Length > 0 && Enabled && SceneObject.ActiveInHierarchy) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        Unsubscribe();
        ShowPlaceholder();
    }

    protected override void Update()
    {
        if (_cache != null && _url.Length > 0) _cache.Touch(_url);
    }

    private void Subscribe()
    {
        if (_cache == null || _subscribed || _url.Length == 0) return;
        _subscribed = true;
        _cache.Subscribe(_url, OnLoaded, OnUnload, true);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _cache?.UnSubscribe(_url, OnLoaded, OnUnload);
    }

    private void OnLoaded(Texture2D? texture)
    {
        if (targetTexture != null && texture != null) targetTexture.Texture = texture;
    }

    private void OnUnload() => ShowPlaceholder();

    private void ShowPlaceholder()
    {
        if (targetTexture != null) targetTexture.Texture = loadingTexture;
    }
}

/// <summary>
/// Loads one named texture into a texture widget and keeps it in memory (persistent in the texture
/// cache) until <see cref="Unload"/>; a window that uses it waits for <see cref="IsReady"/> before it shows.
/// </summary>
public sealed class UiTextureAutoLoader
{
    public string _bundleName = "";
    public UITexture? _target;
    private TextureCache? _cache;

    public bool IsReady { get; private set; }

    public void Load()
    {
        if (_cache != null) return;
        _cache = Core.TextureCache;
        if (_cache == null)
        {
            Log.Error(LogChannels.UI, "The texture {0} cannot be loaded: there is no texture cache", _bundleName);
            return;
        }
        _cache.Subscribe(_bundleName, OnLoaded, OnUnload, false);
        _cache.LoadPersistent(_bundleName);
    }

    public void Unload()
    {
        IsReady = false;
        if (_target != null) _target.Texture = null;
        if (_cache == null) return;
        _cache.UnSubscribe(_bundleName, OnLoaded, OnUnload);
        _cache.MarkAsPersistent(_bundleName, false);
        _cache = null;
    }

    /// <summary>Loads another texture into the target, which stays hidden until it has come; an empty name leaves it hidden.</summary>
    public void Switch(string name)
    {
        if (_bundleName == name && (IsReady || _cache != null)) return;
        Unload();
        _bundleName = name;
        _target?.SceneObject.SetActive(false);
        if (name.Length > 0) Load();
    }

    /// <summary>Shows the target once its texture has come, never as an empty box (called each frame by its owner).</summary>
    public void ShowWhenReady()
    {
        bool shown = IsReady && _bundleName.Length > 0;
        if (_target is { } target && target.SceneObject.ActiveSelf != shown) target.SceneObject.SetActive(shown);
    }

    private void OnLoaded(Texture2D? texture)
    {
        IsReady = true;
        if (_target != null) _target.Texture = texture;
    }

    private static void OnUnload() { }
}
