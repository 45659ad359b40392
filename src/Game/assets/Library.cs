/*
 * Keeps templates by name and turns them into live views and effects for a battle. Awake claims
 * the single Instance and fills the dictionaries from the arrays set on the template; AddPrefab
 * and RemoveEntityPrefab change the registry afterwards. A Create call for a projectile view or
 * effect tries the pool before the template, and the matching Remove call pools the object again
 * or destroys it, depending on EntityRoot and IsReusable. EntityRoot must therefore be set before
 * pooling can work, and ClearBattle empties the pools and drops the root together. Batching calls
 * go to a manager that exists only when enableBatching was on at Awake.
 */
using System.Collections.Frozen;
using Engine;

namespace Korv;

/// <summary>
/// The one registry of the battle's templates (entity views, projectile views, visual and sound
/// effects) and of the shared art and sound that code asks for by name. It creates views and effects
/// from the templates, pools reusable effects and projectile views by template name (the most
/// recently pooled first), hands skinned entity views to the skinned-mesh batching, and answers a few
/// fixed sprite-name lookups. One library exists at a time.
/// </summary>
public partial class Library : Behaviour
{
    public const string RARITY_SPRITE_NAME = "little_star";
    public const string FOIL_SPRITE_NAME = "little_star_foil";
    public const string COLLECTION_CARD_BORDER = "card_border_middle";
    public const string COLLECTION_CARD_BORDER_FOIL = "card_border_middle_foil";
    public const string INFOCARD_BORDER = "bordercard_back";
    public const string INFOCARD_BORDER_FOIL = "bordercard_back_silver";
    public const string INFOCARD_RUNES_BORDER = "bordercard_runes";
    public const string INFOCARD_RUNES_BORDER_FOIL = "bordercard_runes_silver";
    public const string SMALL_CARD_BORDER = "card_mid_frame";
    public const string SMALL_CARD_BORDER_FOIL = "card_mid_frame_silver";

    /// <summary>
    /// Indexed by GetPureLeagueIndex, as is the background array below, so the order of both must
    /// follow the League values in groups of three.
    /// </summary>
    private static readonly string[] _leagueIconNames = ["stone_league", "bronze_league", "silver_league", "golden_league", "legend_league", "mythic_league"];
    private static readonly string[] _leagueBackgroundIconNames = ["mapicon_stone_b", "mapicon_bronze_b", "mapicon_silver_b", "mapicon_golden_b", "mapicon_legend_b", "mapicon_golden_b"];

    /// <summary>
    /// Keyed by the exact league rather than by its group of three; a league without an entry gets
    /// an empty name from GetSubleagueSpriteName.
    /// </summary>
    private static readonly FrozenDictionary<League, string> _subleagueNames = new Dictionary<League, string>
    {
        [League.Stone3] = "stone_subleague_3", [League.Stone2] = "stone_subleague_2", [League.Stone1] = "stone_subleague_1",
        [League.Bronze3] = "bronze_subleague_3", [League.Bronze2] = "bronze_subleague_2", [League.Bronze1] = "bronze_subleague_1",
        [League.Silver3] = "silver_subleague_3", [League.Silver2] = "silver_subleague_2", [League.Silver1] = "silver_subleague_1",
        [League.Gold3] = "gold_subleague_3", [League.Gold2] = "gold_subleague_2", [League.Gold1] = "gold_subleague_1",
        [League.Legend3] = "legend_subleague_3", [League.Legend2] = "legend_subleague_2", [League.Legend1] = "legend_subleague_1",
    }.ToFrozenDictionary();

    /// <summary>
    /// Static state would otherwise outlive the world. Clearing Instance matters most, because
    /// Awake turns a new library away while another one still holds it.
    /// </summary>
    static Library() => World.RegisterStaticReset(() =>
    {
        Instance = null;
        EnableBatching = false;
    });

    // ----- set on the library's template -----

    public SceneObject?[] entityPrefabs = [];
    /// <summary>
    /// Shares one dictionary with entityPrefabs and is registered after it, so an effect named like
    /// an entity template is logged and left out.
    /// </summary>
    public SceneObject?[] fxPrefabs = [];
    /// <summary>
    /// Registered last and by plain assignment, so a sound effect replaces an entity or effect
    /// template of the same name without a log line.
    /// </summary>
    public SceneObject?[] sfxPrefabs = [];
    public SceneObject?[] resources = [];
    public SceneObject? tileViewPrefab;
    public string nightShader = ShaderNames.Night;
    public string nightShaderAlpha = ShaderNames.NightAlpha;
    public string nightShaderLightmap = ShaderNames.NightLightmap;
    public string nightShaderLightmapBlend = ShaderNames.NightLightmapBlend;
    public string fogShader = ShaderNames.Fog;
    public Texture2D? fogTexture;
    public string grayscaleShader = ShaderNames.Grayscale;
    public string spriteShader = ShaderNames.Sprite;
    public string colorAddShader = ShaderNames.ColorAdd;
    public AudioMixerGroup? uiAudioMixerGroup;
    /// <summary>
    /// When null, AddPrefabToLibrary leaves the mixer groups of an added template's sounds as they
    /// came.
    /// </summary>
    public AudioMixerGroup[]? sfxAudioMixerGroups;
    public List<AudioClip> uiAudioClips = [];
    public List<AudioClip> musicClips = [];
    public SceneObject?[] foilVfx = [];
    public AnimationClip? cameraAnimation;
    /// <summary>
    /// Read once, in Awake: when off, no manager is made and the batching methods end at their null
    /// checks. The static EnableBatching is a separate flag, which Awake turns on either way.
    /// </summary>
    public bool enableBatching = true;

    // ----- run-time state -----

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _resourcesDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _foilVfx = new(StringComparer.Ordinal);
    /// <summary>
    /// Both pools are keyed by the scene object's name, and the end of each list is handed out
    /// first. An object whose name differs from its template's name would be filed where no request
    /// for that template finds it.
    /// </summary>
    private readonly Dictionary<string, List<FxController>> _fxPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<BulletEntityView>> _bulletPool = new(StringComparer.Ordinal);
    private BatchingManager? _batchingManager;

    /// <summary>
    /// Claimed in Awake, released in OnDestroy by the same library or by the static reset. While it
    /// is null, AddPrefab does nothing and the static registry queries answer false.
    /// </summary>
    public static Library? Instance { get; private set; }

    /// <summary>Set when a library wakes; batching happens only while it is.</summary>
    public static bool EnableBatching { get; private set; }

    /// <summary>Where every created view and effect is placed while a battle runs; null between battles.</summary>
    public Transform? EntityRoot { get; set; }

    public BatchingManager? Batching => _batchingManager;

    /// <summary>Raised with the template name whenever a template is added at run time.</summary>
    public event Action<string>? OnAddPrefab;

    /// <summary>Idle effects and projectile views per template name (for inspection).</summary>
    public int PooledFxCount(string name) => _fxPool.TryGetValue(name, out var list) ? list.Count : 0;

    public int PooledBulletCount(string name) => _bulletPool.TryGetValue(name, out var list) ? list.Count : 0;

    protected override void Awake()
    {
        // A second library stops here with its dictionaries empty and no batching manager, and the
        // first one stays the Instance.
        if (Instance is not null && Instance != this)
        {
            return;
        }
        Instance = this;
        EnableBatching = true;
        foreach (SceneObject? r in resources)
        {
            if (r is not null)
            {
                // Assignment lets the last of several resources with one name win, unlike
                // Register, which keeps the first; null slots are passed over without an error.
                _resourcesDict[r.Name] = r;
            }
        }
        _templates.Clear();
        if (enableBatching)
        {
            _batchingManager = new BatchingManager();
        }
        // The order decides name clashes: entities go in first, effects cannot replace them, and
        // the sound effects after that replace either.
        Register(entityPrefabs, "entityPrefabs contains null", " allready containes!", _templates);
        Register(fxPrefabs, "fxPrefabs contains null", " allready in dict!!", _templates);
        foreach (SceneObject? sfx in sfxPrefabs)
        {
            if (sfx is null)
            {
                EngineLog.Error("sfxPrefabs contains null");
                continue;
            }
            _templates[sfx.Name] = sfx;
        }
        Register(foilVfx, "foilVfx contains null", " allready in dict!!", _foilVfx);
    }

    /// <summary>
    /// Fills a dictionary from a template array. A null slot or a repeated name is logged and
    /// skipped, so one bad entry does not stop the rest, and the first template of a name is the
    /// one kept.
    /// </summary>
    private static void Register(SceneObject?[] templates, string nullMessage, string duplicateSuffix, Dictionary<string, SceneObject> into)
    {
        foreach (SceneObject? template in templates)
        {
            if (template is null)
            {
                EngineLog.Error(nullMessage);
                continue;
            }
            if (!into.TryAdd(template.Name, template))
            {
                EngineLog.Error(template.Name + duplicateSuffix);
            }
        }
    }

    protected override void LateUpdate() => _batchingManager?.Update();

    protected override void OnDestroy()
    {
        // A library that Awake turned away must not clear the registration of the one in use.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ----- template registry -----

    public static void AddPrefab(SceneObject template) => Instance?.AddPrefabToLibrary(template);

    /// <summary>Registers a template under its name (replacing one of that name) and routes its sounds through the library's groups.</summary>
    public void AddPrefabToLibrary(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Only later creations see the replacement: views already made stay as they are, and
        // pooled objects of this name are still handed out before the new template is used.
        _templates[template.Name] = template;
        if (sfxAudioMixerGroups is { } groups)
        {
            foreach (AudioSource source in template.GetComponents<AudioSource>())
            {
                if (source.OutputAudioMixerGroup is null)
                {
                    EngineLog.Warning("AddPrefabToLibrary " + template.Name + " audioSource has not outputAudioMixerGroup!!!");
                    continue;
                }
                string name = source.OutputAudioMixerGroup.Name;
                // Groups are matched by name, not by reference, so the source ends up pointing at
                // the library's own group object. Array.Find gives null when no group has that
                // name.
                source.OutputAudioMixerGroup = Array.Find(groups, g => g.Name == name);
            }
        }
        // Raised last, so a handler that asks for the template by this name already finds it
        // registered, with its sounds routed.
        OnAddPrefab?.Invoke(template.Name);
    }

    /// <summary>
    /// Takes away the template only. Pooled effects and projectile views of that name stay and can
    /// still be picked; false means the name was unknown or there is no library.
    /// </summary>
    public static bool RemoveEntityPrefab(string name) => Instance is { } library && library._templates.Remove(name);

    public static bool IsEntityPrefabLoaded(string name) => Instance is { } library && library._templates.ContainsKey(name);

    public SceneObject? GetResource(string name) => _resourcesDict.GetValueOrDefault(name);

    /// <summary>The template registered under the name, or null.</summary>
    public SceneObject? GetTemplate(string name) => _templates.GetValueOrDefault(name);

    // ----- views and effects -----

    public EntityView? CreateEntityView(string name)
    {
        // A missing template is an error here because nothing waits for loading: the caller must
        // have the template registered first, and must handle null.
        if (!_templates.TryGetValue(name, out SceneObject? template))
        {
            EngineLog.Error("EntityPrefab name: " + name + " is not loaded!!! We need to add wait logic!!!");
            return null;
        }
        // A failure while instantiating is logged and answered with null, so one broken template
        // does not throw into the caller.
        try
        {
            SceneObject obj = SceneObject.Instantiate(template, EntityRoot, name);
            EntityView? view = obj.GetComponent<EntityView>();
            if (view?.BodyCollider is { } collider)
            {
                collider.Enabled = true;
            }
            return view;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
            return null;
        }
    }

    /// <summary>Entity views are never pooled: their object is destroyed.</summary>
    public void RemoveEntity(EntityView view) => SceneObject.Destroy(view.SceneObject);

    public BulletEntityView? CreateBulletEntityView(string name)
    {
        // The pool comes first, so a pooled view is returned even when its template has since been
        // removed.
        if (PickFromBulletPool(name) is { } pooled)
        {
            return pooled;
        }
        if (!_templates.TryGetValue(name, out SceneObject? template))
        {
            EngineLog.Error("BulletPrefab name: " + name + " is not loaded!!! We need to add wait logic!!!");
            return null;
        }
        BulletEntityView? view = null;
        try
        {
            SceneObject obj = SceneObject.Instantiate(template, EntityRoot, name);
            view = obj.GetComponent<BulletEntityView>();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message + " " + e.StackTrace);
        }
        return view;
    }

    /// <summary>
    /// Takes views from the end of the list, dropping those whose object no longer exists, until
    /// one is alive. With three entries of which the last is destroyed, the second is returned and
    /// one remains. The view is reset here, but this method does not itself set the object active
    /// again.
    /// </summary>
    public BulletEntityView? PickFromBulletPool(string name)
    {
        if (!_bulletPool.TryGetValue(name, out List<BulletEntityView>? list))
        {
            return null;
        }
        while (list.Count > 0)
        {
            BulletEntityView view = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!SceneObject.Exists(view))
            {
                continue;
            }
            view.Reset();
            return view;
        }
        return null;
    }

    public void RemoveBullet(BulletEntityView view)
    {
        // Without an entity root there is no parent that would later take the pooled object down
        // with it, so the view is destroyed even if it is reusable.
        if (EntityRoot is not null && view.IsReusable)
        {
            PutToBulletPool(view);
        }
        else
        {
            SceneObject.Destroy(view.SceneObject);
        }
    }

    public void PutToBulletPool(BulletEntityView view)
    {
        // Moving the view under the entity root ties its life to the battle, since ClearBattle
        // destroys that root. Hand a view in only once: the list does not look for duplicates, and
        // a second entry would give the same view to two callers.
        view.Transform.SetParent(EntityRoot, true);
        view.SceneObject.SetActive(false);
        Pool(_bulletPool, view.SceneObject.Name).Add(view);
    }

    /// <summary>The most recently pooled effect of the name (reset), else a new one from its template, else null.</summary>
    public FxController? CreateFx(string name)
    {
        if (PickFromFxPool(name) is { } pooled)
        {
            return pooled;
        }
        if (!_templates.TryGetValue(name, out SceneObject? template))
        {
            // Unlike the view methods, a missing effect template is not logged; the null result is
            // the only sign.
            return null;
        }
        SceneObject obj = SceneObject.Instantiate(template, EntityRoot, name);
        // PutToFxPool files the effect under its object's name, so the name must equal the one
        // asked for, or the effect would not be found again.
        obj.Name = name;
        return obj.GetComponent<FxController>();
    }

    public FxController? PickFromFxPool(string name)
    {
        if (!_fxPool.TryGetValue(name, out List<FxController>? list))
        {
            return null;
        }
        while (list.Count > 0)
        {
            FxController fx = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!SceneObject.Exists(fx))
            {
                continue;
            }
            fx.Reset();
            // Players of the effect may have scaled it: it comes back at its template's scale.
            if (_templates.TryGetValue(name, out SceneObject? template))
            {
                // Skipped when the template has been removed meanwhile; the effect then keeps the
                // scale it was pooled with.
                fx.Transform.LocalScale = template.Transform.LocalScale;
            }
            return fx;
        }
        return null;
    }

    public void RemoveFx(FxController fx)
    {
        // The same rule as for projectile views: pooled only while an entity root exists to own
        // the object.
        if (EntityRoot is not null && fx.IsReusable)
        {
            PutToFxPool(fx);
        }
        else
        {
            SceneObject.Destroy(fx.SceneObject);
        }
    }

    public void PutToFxPool(FxController fx)
    {
        fx.Transform.SetParent(EntityRoot, true);
        fx.SceneObject.SetActive(false);
        Pool(_fxPool, fx.SceneObject.Name).Add(fx);
    }

    /// <summary>
    /// Gets the list for a name, creating and storing an empty one on first use, so callers can add
    /// to the result directly.
    /// </summary>
    private static List<T> Pool<T>(Dictionary<string, List<T>> pools, string name)
    {
        if (!pools.TryGetValue(name, out List<T>? list))
        {
            list = [];
            pools[name] = list;
        }
        return list;
    }

    /// <summary>Empties both pools (their objects go with the entity root).</summary>
    public void ClearPool()
    {
        // Only the references are dropped; nothing is destroyed here. Called on its own during a
        // battle, it leaves the inactive objects under the entity root until that root goes.
        _fxPool.Clear();
        _bulletPool.Clear();
    }

    /// <summary>
    /// The end of a battle: the entity root's children are released, the pools and the shared set of
    /// dead-body effects emptied, and the root destroyed with every pooled object under it.
    /// </summary>
    public void ClearBattle()
    {
        // The pools are emptied before the root is destroyed, so no list keeps objects that are
        // about to go.
        ClearPool();
        DeadFxController.ClearSet();
        if (EntityRoot is { } root)
        {
            // Cleared before the destruction, so an effect or projectile view removed from here on
            // is destroyed instead of being pooled under a dying root.
            EntityRoot = null;
            SceneObject.Destroy(root.SceneObject);
        }
    }

    // ----- batching -----

    public void TryAddToBatching(EntityView view)
    {
        // The checks let through only a view that asks for batching and has exactly one skinned
        // renderer with a readable mesh. Other renderers are ignored: one skinned and two plain
        // ones pass, two skinned ones are turned away with a warning.
        if (!EnableBatching || !view.SkinnedMeshBatching)
        {
            return;
        }
        SkinnedMeshRenderer? skinned = null;
        foreach (Renderer r in view.Renderers)
        {
            if (r is not SkinnedMeshRenderer s)
            {
                continue;
            }
            if (skinned is not null)
            {
                Log.Warning(LogChannels.Session, "Entity {0} not added to batching, contains >1 SkinnedMeshRenderer", view.Name);
                return;
            }
            skinned = s;
        }
        if (skinned is null)
        {
            return;
        }
        if (view.Animation is { } animation)
        {
            animation.CullingType = AnimationCullingType.AlwaysAnimate;
        }
        // The pattern also fails for a missing mesh, so null and unreadable meshes take the same
        // way out.
        if (skinned.SharedMesh is not { IsReadable: true })
        {
            Log.Warning(LogChannels.Session, "Entity {0} not added to batching, skinned mesh is no read enabled", view.Name);
            return;
        }
        _batchingManager?.EnableBatching(view.SceneObject, skinned);
    }

    public void HideInBatching(EntityView view) => SetHiddenInBatching(view, true);

    public void ShowInBatching(EntityView view) => SetHiddenInBatching(view, false);

    private static void SetHiddenInBatching(EntityView view, bool hidden)
    {
        // A view that was never batched has no such component and is left alone. An unchanged
        // state also returns early, so the batcher is invalidated only when there is something to
        // rebuild.
        if (view.SceneObject.GetComponent<SkinnedBatcherComponent>() is not { } c || c.IsHidden == hidden)
        {
            return;
        }
        c.IsHidden = hidden;
        c.Batcher?.Invalidate();
    }

    public void DisableBatching(EntityView view) => _batchingManager?.DisableBatching(view.SceneObject);

    /// <summary>
    /// Resets the manager but keeps it, so LateUpdate goes on updating the same one.
    /// </summary>
    public void CleanupBathcingResources() => _batchingManager?.Reset();

    public void UnloadTemporaryResources() => _batchingManager?.Reset();

    // ----- sounds -----

    public void LoadSounds(string MenuMusicName, string[] SessionMusicNames, string[] uiSoundNames)
    {
        // Both lists are replaced, not extended, so a second call forgets the clips of the first.
        uiAudioClips = [];
        musicClips = [];
        // The menu music is loaded first, then the session music in the given order. A clip that
        // fails to load is logged and leaves no gap: if the menu clip is missing, the first
        // session clip stands at index 0. Look clips up by name, not by position.
        foreach (string name in new[] { MenuMusicName }.Concat(SessionMusicNames))
        {
            if (Resources.Load<AudioClip>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sound/Music/{0}", name)) is { } clip)
            {
                musicClips.Add(clip);
            }
            else
            {
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "can't load sound {0}", name));
            }
        }
        foreach (string name in uiSoundNames)
        {
            if (Resources.Load<AudioClip>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sound/Session/{0}", name)) is { } clip)
            {
                uiAudioClips.Add(clip);
            }
            else
            {
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "can't load sound {0}", name));
            }
        }
    }

    public AudioClip? GetMusicClip(string clipName) => musicClips.Find(c => c.Name == clipName);

    // ----- lookups -----

    public static int GetPureLeagueIndex(League league) => ((int)league - 1) / 3;

    /// <summary>
    /// Maps three consecutive league values to one icon: 1 to 3 give index 0 and 4 to 6 give index
    /// 1. Integer division truncates toward zero, so a value of 0 also gives index 0.
    /// </summary>
    public static string GetLeagueSpriteName(League league) => At(_leagueIconNames, GetPureLeagueIndex(league));

    public static string GetLeagueBackgroundSpriteName(League league) => At(_leagueBackgroundIconNames, GetPureLeagueIndex(league));

    public static string GetSubleagueSpriteName(League league) => _subleagueNames.GetValueOrDefault(league, "");

    /// <summary>
    /// An index outside the array gives an empty name instead of throwing, so callers must expect
    /// an empty string.
    /// </summary>
    private static string At(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : "";

    public SceneObject? GetFoilLargeVfx(string cardId)
    {
        // Large foil effects are shown only in high quality; otherwise the answer is null, just as
        // for a card without one.
        if (!DeviceSwitches.Current.GetHighQuality())
        {
            return null;
        }
        // The effect is found by naming alone: a foilVfx template must be called the card id
        // followed by "_large_vfx".
        return _foilVfx.GetValueOrDefault(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_large_vfx", cardId));
    }

    /// <summary>Stops every clip player on the object and below and removes their clips.</summary>
    public static void DoManualAnimationCleanup(SceneObject target)
    {
        foreach (Engine.Animation animation in target.GetComponentsInChildren<Engine.Animation>(true))
        {
            animation.Stop();
            // The names are copied to a list first, because removing a clip changes the states
            // being walked through.
            foreach (string name in animation.States.Select(s => s.Name).ToList())
            {
                // Each removal is guarded on its own, so one clip that cannot be removed does not
                // keep the others in place.
                try
                {
                    animation.RemoveClip(name);
                }
                catch (Exception e)
                {
                    EngineLog.Warning("Failed to remove animation : " + e.Message);
                }
            }
        }
    }
}
