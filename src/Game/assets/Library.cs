using Engine;

namespace Korv;

/// <summary>
/// The registry of the battle's view templates, effects and sounds; one exists at a time. Templates
/// are kept by name in one dictionary (entity, projectile, effect and sound templates share it);
/// entity and projectile views are made from them under the battle's entity root. This holds the
/// template registry and the creation and hand-back of entity and projectile views; the effect and
/// projectile pools, batching, shaders, sounds and sprite lookups come with the assets work.
/// </summary>
public class Library : Behaviour
{
    private readonly Dictionary<string, SceneObject> _prefabs = new(StringComparer.Ordinal);

    static Library() => World.RegisterStaticReset(() => Instance = null);

    public static Library? Instance { get; private set; }

    /// <summary>The transform under which every created view is placed during a battle; null outside one.</summary>
    public Transform? EntityRoot { get; set; }

    /// <summary>Raised with the template name whenever a template is added at run time.</summary>
    public event Action<string>? OnAddPrefab;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ----- template registry -----

    public static void AddPrefab(SceneObject template) => Instance?.AddPrefabToLibrary(template);

    /// <summary>Stores the template under its name, replacing a template of that name, and announces it.</summary>
    public void AddPrefabToLibrary(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _prefabs[template.Name] = template;
        OnAddPrefab?.Invoke(template.Name);
    }

    public static bool RemoveEntityPrefab(string name) => Instance is { } library && library._prefabs.Remove(name);

    public static bool IsEntityPrefabLoaded(string name) => Instance is { } library && library._prefabs.ContainsKey(name);

    // ----- views -----

    /// <summary>A new entity view from the named template under the entity root, or null when the template is not loaded.</summary>
    public EntityView? CreateEntityView(string? name)
    {
        if (name is null || !_prefabs.TryGetValue(name, out SceneObject? template))
        {
            EngineLog.Error("EntityPrefab name: " + name + " is not loaded!!! We need to add wait logic!!!");
            return null;
        }
        try
        {
            SceneObject copy = SceneObject.Instantiate(template, EntityRoot);
            return copy.GetComponent<EntityView>();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
            return null;
        }
    }

    /// <summary>A projectile view from the named template, named after it, under the entity root; null when the template is not loaded.</summary>
    public BulletEntityView? CreateBulletEntityView(string? name)
    {
        if (name is null || !_prefabs.TryGetValue(name, out SceneObject? template))
        {
            EngineLog.Error("BulletPrefab name: " + name + " is not loaded!!! We need to add wait logic!!!");
            return null;
        }
        try
        {
            SceneObject copy = SceneObject.Instantiate(template, EntityRoot, name);
            return copy.GetComponent<BulletEntityView>();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
            return null;
        }
    }

    /// <summary>Entity views are never pooled: the view's scene object is destroyed.</summary>
    public void RemoveEntity(EntityView view) => SceneObject.Destroy(view.SceneObject);

    /// <summary>Takes back a projectile view that its projectile no longer needs.</summary>
    public void RemoveBullet(BulletEntityView bullet) => SceneObject.Destroy(bullet.SceneObject);
}
