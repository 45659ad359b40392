/*
 * Turns the spawn routes of a battle into strips and plays them one at a time. The manager asks
 * the battle's spawn manager for the route stretches, builds one PathHintMesh per stretch under a
 * shared container, and Update then drives the strip at the current index until its animation time
 * is over. The hint list and the path list run in parallel, so the same index means the same
 * stretch in both, and every rebuild has to replace them together. ShowAll and HideAll switch the
 * display on and off, and Regenerate matches the existing strips to the latest routes. Textures
 * are kept in a static table that is filled on construction and emptied by Clear.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>One stretch of a creep route between two waypoints, as the spawn manager hands it over.</summary>
public sealed class PathHint
{
    /// <summary>
    /// The array is kept by reference, not copied, and only null is refused here, so the caller
    /// supplies the two or more points and should not change them afterwards.
    /// </summary>
    public PathHint(PathTypes type, Vector3[] points)
    {
        Type = type;
        Points = points ?? throw new ArgumentNullException(nameof(points));
    }

    public PathTypes Type { get; }

    /// <summary>The centres of the stretch's nodes in walking order; at least two.</summary>
    public Vector3[] Points { get; }
}

/// <summary>Orders hints by path type only (Ground, Air, GroundAgro, Underground).</summary>
public sealed class PathHintComparer : IComparer<PathHint>
{
    /// <summary>
    /// A null hint counts as PathTypes.None. Two different hints of the same type compare as 0, so
    /// their relative order after a sort depends on the sorting algorithm.
    /// </summary>
    public int Compare(PathHint? x, PathHint? y)
    {
        int a = (int)(x?.Type ?? PathTypes.None), b = (int)(y?.Type ?? PathTypes.None);
        return a < b ? -1 : a > b ? 1 : 0;
    }
}

/// <summary>
/// Shows where the creeps will walk while the player prepares a battle or has it paused: every
/// stretch of every spawn route becomes a strip that is revealed, held and erased, one after another,
/// with a short pause between strips and a longer one before the loop starts again. The cycle runs in
/// real time, whatever the battle speed.
/// </summary>
public sealed class PathHintManager
{
    public const string PATH_HINT_MESH_PREFAB = "Prefabs/path_hint_mesh";
    public const string PATH_HINT_TEX_PREFIX = "Textures/path_hint_tex_";
    public const float DELAY_BETWEEN_MESH = 0.25f;
    public const float DELAY_BETWEEN_REPEAT = 2f;
    public const float FADEIN_SPEED = 300f;
    public const float FADEOUT_SPEED = 300f;
    public const float DELAY_BETWEEN_FADE = 0.25f;
    public const float SMOOTHING_FACTOR = -10f;
    public const int SEGMENTS_COUNT = 4;
    public const int SMOOTHING_RANGE = 3;
    public const float POINTS_DISTANCE = 25f;
    public static readonly Vector2 POINTS_SIZE = new(13f, 13f);
    public const float GRADIENT_RANGE = 4f;

    /// <summary>
    /// GroundAgro has no entry because ColorFor looks it up as Ground; a type missing here, such as
    /// None, comes out white.
    /// </summary>
    public static readonly IReadOnlyDictionary<PathTypes, Color> PathTypeColor = new Dictionary<PathTypes, Color>
    {
        [PathTypes.Ground] = new Color(1f, 0.92156863f, 0.015686275f, 1f),
        [PathTypes.Air] = new Color(0f, 1f, 1f, 1f),
        [PathTypes.Underground] = new Color(0f, 1f, 0f, 1f),
    };

    /// <summary>The hint textures by path type, loaded while a manager exists.</summary>
    public static readonly Dictionary<PathTypes, Texture2D?> PathTypeTexture = new()
    {
        [PathTypes.Ground] = null,
        [PathTypes.Air] = null,
        [PathTypes.Underground] = null,
    };

    // The textures are the resources' and go back with them.
    static PathHintManager() => World.RegisterStaticReset(() =>
    {
        foreach (PathTypes key in PathTypeTexture.Keys.ToArray())
        {
            PathTypeTexture[key] = null;
        }
    });

    private readonly SceneObject _container;
    /// <summary>
    /// The first hint object made from the resource. It is a visible strip itself and also the
    /// template that later strips are cloned from.
    /// </summary>
    private SceneObject? _prefabObj;
    private List<PathHintMesh> _pathHints;
    private List<PathHint>? _pathes;
    private bool _active;
    /// <summary>
    /// While false, Regenerate does nothing. Without this a route change would bring hidden hints
    /// back, since Regenerate ends by activating them.
    /// </summary>
    private bool _canRegenerate;
    private int _pathHintIndex;
    private float _timer;
    /// <summary>
    /// Length of the pause being waited out, in seconds; 0 means a strip is playing. _timer serves
    /// both phases and is therefore reset at each switch.
    /// </summary>
    private float _nextAnimTime;

    /// <summary>The current battle's path hints; null outside a battle.</summary>
    public static PathHintManager? Instance => BattleContext.Current?.PathHints;

    /// <summary>The battle whose routes the hints show.</summary>
    public BattleContext Battle { get; }

    public static void Init()
    {
        if (Instance is not null)
        {
            throw new InvalidOperationException("PathHintManager already created!");
        }
        BattleContext.Ambient().OpenPathHints();
    }

    public static void Dispose()
    {
        if (Instance is null)
        {
            throw new InvalidOperationException("PathHintManager already disposed!");
        }
        // Current cannot be null here, because Instance is read through it and was just found to
        // be set.
        BattleContext battle = BattleContext.Current!;
        battle.ClosePathHints();
        battle.ReleaseIfEmpty();
    }

    internal PathHintManager(BattleContext battle)
    {
        Battle = battle;
        _pathHints = [];
        LoadTextures();
        // The container must exist before the hints are generated, as each hint object is parented
        // to it.
        _container = CreateContainer();
        GeneratePathHints();
        SetActive(true);
        _canRegenerate = true;
    }

    public IReadOnlyList<PathHintMesh> PathHints => _pathHints;
    public bool Active => _active;
    public bool CanRegenerate => _canRegenerate;
    public int PathHintIndex => _pathHintIndex;
    public SceneObject Container => _container;

    /// <summary>A hint's colour; an aggressive ground route is drawn as ground.</summary>
    internal static Color ColorFor(PathTypes type) =>
        PathTypeColor.TryGetValue(type == PathTypes.GroundAgro ? PathTypes.Ground : type, out Color c) ? c : Color.White;

    internal static Texture2D? TextureFor(PathTypes type) =>
        PathTypeTexture.GetValueOrDefault(type == PathTypes.GroundAgro ? PathTypes.Ground : type);

    private static void LoadTextures()
    {
        foreach (PathTypes key in PathTypeTexture.Keys.ToArray())
        {
            // Only empty entries are loaded, from the prefix plus the lower-case type name, for
            // example "Textures/path_hint_tex_ground".
            PathTypeTexture[key] ??= Resources.Load<Texture2D>(PATH_HINT_TEX_PREFIX + key.ToString().ToLowerInvariant());
        }
    }

    private static void UnloadTextures()
    {
        foreach (PathTypes key in PathTypeTexture.Keys.ToArray())
        {
            if (PathTypeTexture[key] is not null)
            {
                Resources.Unload(PATH_HINT_TEX_PREFIX + key.ToString().ToLowerInvariant());
            }
            PathTypeTexture[key] = null;
        }
    }

    private static SceneObject CreateContainer()
    {
        var container = new SceneObject("path_hint_container");
        // Hint objects sit at local zero, so this offset lifts all the strips by 3 units on Y.
        container.Transform.SetLocalPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.Identity);
        container.Transform.LocalScale = Vector3.One;
        return container;
    }

    private List<PathHint>? Routes() => Battle.SpawnManager?.GetSpawningPathes();

    private void GeneratePathHints()
    {
        _pathes = Routes();
        if (_pathes is null)
        {
            return;
        }
        for (int i = 0; i < _pathes.Count; i++)
        {
            _pathHints.Add(CreatePathHint(i.ToString(System.Globalization.CultureInfo.InvariantCulture), _pathes[i]));
        }
    }

    private PathHintMesh CreatePathHint(string name, PathHint path)
    {
        SceneObject obj;
        // If the template object has been destroyed in the meantime, the resource is loaded again
        // and its new instance takes over as template.
        if (!SceneObject.Exists(_prefabObj))
        {
            object? loaded = Resources.Load(PATH_HINT_MESH_PREFAB);
            if (loaded is not SceneObject template)
            {
                throw new InvalidOperationException($"\"{PATH_HINT_MESH_PREFAB}\" is not a scene object template");
            }
            obj = SceneObject.Instantiate(template, _container.Transform);
            _prefabObj = obj;
        }
        else
        {
            obj = SceneObject.Instantiate(_prefabObj!, _container.Transform);
            // A clone starts from the state of a strip in use, so its transform and layer are set
            // explicitly.
            obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            obj.Transform.LocalScale = Vector3.One;
            obj.SetLayerRecursively(_container.Layer);
        }
        obj.Transform.LocalPosition = Vector3.Zero;
        MeshRenderer renderer = obj.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"\"{PATH_HINT_MESH_PREFAB}\" has no mesh renderer");
        return new PathHintMesh(name, renderer, path);
    }

    private void SetActive(bool active)
    {
        _active = active;
        _container.SetActive(active);
        if (active)
        {
            _pathHintIndex = 0;
            _timer = 0f;
            _nextAnimTime = 0f;
        }
        else
        {
            // Each strip is ended, not only the current one, so that the next activation starts at
            // index 0 with none half drawn.
            foreach (PathHintMesh hint in _pathHints)
            {
                hint.DoneAnim();
            }
        }
    }

    /// <summary>Advances the cycle by seconds of real time.</summary>
    public void Update(float deltaTime)
    {
        // The index check also covers an empty hint list, for which there is nothing to play.
        if (!_active || _pathHintIndex >= _pathHints.Count)
        {
            return;
        }
        _timer += deltaTime;
        if (_nextAnimTime > 0f)
        {
            // The frame that ends a pause only resets the clock. With a 0.25 s pause and 0.5 s
            // frames, the first frame ends the pause, the extra 0.25 s is dropped, and the strip
            // starts on the next frame.
            if (_timer >= _nextAnimTime)
            {
                _timer = 0f;
                _nextAnimTime = 0f;
            }
            return;
        }
        PathHintMesh hint = _pathHints[_pathHintIndex];
        // The comparison is strict: with an AnimTime of 2 s and 0.5 s frames, the strip is still
        // updated at 2.0 and ended at 2.5.
        if (_timer > hint.AnimTime)
        {
            hint.DoneAnim();
            _timer = 0f;
            // A lone strip is also the last one, so it always gets the longer pause.
            if (_pathHintIndex == _pathHints.Count - 1)
            {
                _pathHintIndex = 0;
                _nextAnimTime = DELAY_BETWEEN_REPEAT;
            }
            else
            {
                _pathHintIndex++;
                _nextAnimTime = DELAY_BETWEEN_MESH;
            }
            return;
        }
        hint.UpdateAnim(deltaTime);
    }

    public void ShowAll()
    {
        _canRegenerate = true;
        Regenerate();
    }

    public void HideAll()
    {
        // Cleared first, so that calls to Regenerate stay without effect until ShowAll sets it
        // again.
        _canRegenerate = false;
        SetActive(false);
    }

    /// <summary>Rebuilds the hints from the current routes, keeping the objects of unchanged stretches, and restarts the cycle.</summary>
    public void Regenerate()
    {
        if (!_canRegenerate)
        {
            return;
        }
        SetActive(false);
        // No routes were available earlier, so the hint list is still empty and generating can
        // simply append to it.
        if (_pathes is null)
        {
            GeneratePathHints();
            SetActive(true);
            return;
        }
        List<PathHint>? fresh = Routes();
        // With no routes to compare against, the existing strips are kept and just restarted.
        if (fresh is null)
        {
            SetActive(true);
            return;
        }
        var slots = new PathHintMesh?[fresh.Count];
        var oldHints = new List<PathHintMesh>(_pathHints);
        var oldPaths = new List<PathHint>(_pathes);
        // First pass: strips whose points are unchanged move to their new index. Old routes A, B,
        // C and new routes B, D put B's strip in slot 0 and leave A and C over.
        for (int i = 0; i < fresh.Count && oldHints.Count > 0; i++)
        {
            int j = oldPaths.FindIndex(old => SamePoints(old.Points, fresh[i].Points));
            if (j < 0)
            {
                continue;
            }
            PathHintMesh hint = oldHints[j];
            hint.SetName(Name(i));
            // Matching looks at points only, so the type may differ and has to be set again.
            hint.SetType(fresh[i].Type);
            slots[i] = hint;
            // Both lists lose the same index to stay parallel, and a claimed strip cannot be
            // matched twice when two stretches have equal points.
            oldHints.RemoveAt(j);
            oldPaths.RemoveAt(j);
        }
        // Second pass: empty slots take leftover strips and give them new points, and new objects
        // are created only when none remain. In the example D reuses A's strip and C is disposed
        // of below.
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not null)
            {
                continue;
            }
            if (oldHints.Count == 0)
            {
                slots[i] = CreatePathHint(Name(i), fresh[i]);
                continue;
            }
            PathHintMesh hint = oldHints[0];
            hint.SetName(Name(i));
            hint.Regenerate(fresh[i].Points);
            hint.SetType(fresh[i].Type);
            slots[i] = hint;
            oldHints.RemoveAt(0);
            oldPaths.RemoveAt(0);
        }
        foreach (PathHintMesh left in oldHints)
        {
            left.Dispose();
        }
        _pathes = fresh;
        // Every slot has been filled by one of the two passes, so none is null here.
        _pathHints = [.. slots.Select(h => h!)];
        SetActive(true);
    }

    private static string Name(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Compares exact values in order, so a stretch walked in reverse counts as a different one.
    /// </summary>
    private static bool SamePoints(Vector3[] a, Vector3[] b) => a.AsSpan().SequenceEqual(b);

    internal void Clear()
    {
        UnloadTextures();
        _pathHints.Clear();
        _pathes = null;
        if (SceneObject.Exists(_prefabObj))
        {
            SceneObject.Destroy(_prefabObj);
        }
        _prefabObj = null;
        // The container is created only in the constructor, so the manager cannot be used again
        // after this.
        SceneObject.Destroy(_container);
    }
}
