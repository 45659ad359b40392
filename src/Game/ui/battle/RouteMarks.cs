using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The spawn and finish marks: a badge beside every tile the waves come in from and a pin over every
/// tile they make for, following the battle camera. It rides on the boss mark's panel, so it shows in the battle and
/// its preview alike. Once the battle's paths are known the marks are made from their templates; a
/// restarted battle (a new spawn manager) gets them again, and no battle leaves none.
/// </summary>
public sealed class RouteMarks : Behaviour
{
    /// <summary>How far above its tile's centre a finish pin's middle stands, in UI units (its tip on the tile).</summary>
    public const float RaiseAboveTile = 40f;

    /// <summary>
    /// How far left of its tile's centre a spawn badge's middle stands, in UI units: clear of the
    /// next-wave mark that stands over the tile (<see cref="NextWaveIndicator"/>, 110 across).
    /// </summary>
    public const float SpawnAside = 100f;

    public SceneObject? _spawnTemplate;
    public SceneObject? _finishTemplate;

    private readonly List<(SceneObject Mark, Vector3 At, bool IsSpawn)> _marks = [];
    private readonly Dictionary<Node, SceneObject> _byTile = [];
    private SpawnManager? _readFrom;

    /// <summary>The marks now, spawn marks first.</summary>
    public IEnumerable<(SceneObject Mark, bool IsSpawn)> Marks => _marks.Select(m => (m.Mark, m.IsSpawn));

    /// <summary>The mark of a tile the waves come in from or make for, or null (none, or the marks not made yet).</summary>
    public SceneObject? MarkOf(Node tile) => _byTile.TryGetValue(tile, out SceneObject? mark) && SceneObject.Exists(mark) ? mark : null;

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        if (SpawnManager.Instance is not { } spawner || Core.SessionManager is not { } session)
        {
            Clear();
            return;
        }
        if (!ReferenceEquals(spawner, _readFrom) && !Build(spawner)) return;
        if (session.SessionCamera is not { } world || (SceneObject.GetComponentInParent<Camera>() ?? Ui.MainCamera) is not { } ui) return;
        foreach ((SceneObject mark, Vector3 at, bool isSpawn) in _marks)
        {
            if (!SceneObject.Exists(mark)) continue;
            Vector3 viewport = world.WorldToViewportPoint(at);
            // Behind the camera or off the screen: no mark (the wave marks at the screen's edge show the way).
            bool seen = viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
            mark.SetActive(seen);
            if (!seen) continue;
            mark.Transform.Position = ui.ViewportToWorldPoint(viewport);
            mark.Transform.LocalPosition += isSpawn ? new Vector3(-SpawnAside, 0f, 0f) : new Vector3(0f, RaiseAboveTile, 0f);
            mark.Transform.Position = mark.Transform.Position with { Z = 0f };
            KeepClearOfHud(mark);
        }
    }

    /// <summary>The room a mark keeps from the HUD's blocks it would lie under, in UI units.</summary>
    public const float HudMargin = 8f;

    // The HUD's blocks at the screen's top a mark must not lie under: the counters' bar (hit points, Lumen, waves), the
    // buttons under it and the pause and speed-up buttons.
    private static IEnumerable<SceneObject> HudBlocks()
    {
        if (Ui.Get<SessionUiController>()?.Indicators is not { } indicators) yield break;
        if (indicators.SceneObject.GetComponentsInChildren<UISprite>(true).FirstOrDefault(w => w.Name == "TopBar") is { } bar) yield return bar.SceneObject;
        if (indicators._leftTopButtons is { } left) yield return left;
        if (indicators._pauseToggle is { } pause) yield return pause.SceneObject;
        if (indicators._speedUpButton is { } speed) yield return speed;
    }

    // A mark its tile puts under a block of the HUD moves down, out of it, keeping its side: the counters stay readable and
    // the mark whole. The blocks stand at the screen's top, so below them there is room.
    private void KeepClearOfHud(SceneObject mark)
    {
        Transform space = SceneObject.Transform;
        foreach (SceneObject block in HudBlocks())
        {
            if (!block.ActiveInHierarchy) continue;
            Bounds own = UITools.CalculateRelativeWidgetBounds(space, mark.Transform);
            Bounds hud = UITools.CalculateRelativeWidgetBounds(space, block.Transform);
            if (own.Size.X <= 0f || hud.Size.X <= 0f) continue;
            bool overlaps = own.Min.X < hud.Max.X && hud.Min.X < own.Max.X && own.Min.Y < hud.Max.Y && hud.Min.Y < own.Max.Y;
            if (overlaps) mark.Transform.LocalPosition += new Vector3(0f, hud.Min.Y - HudMargin - own.Max.Y, 0f);
        }
    }

    // The marks of a battle whose paths are known; false while they are not (tried again next frame).
    private bool Build(SpawnManager spawner)
    {
        HashSet<Node> starts = spawner.GetStartNodes(), finishes = spawner.GetFinishNodes();
        if (starts.Count == 0 || finishes.Count == 0) return false;
        Clear();
        _readFrom = spawner;
        static Vector3 Centre(Node n) => n.View is { } view ? view.Transform.Position : n.CenterPosition;
        foreach (Node n in starts.OrderBy(n => n.Name, StringComparer.Ordinal)) Add(_spawnTemplate, n, Centre(n), true);
        foreach (Node n in finishes.Where(f => !starts.Contains(f)).OrderBy(n => n.Name, StringComparer.Ordinal)) Add(_finishTemplate, n, Centre(n), false);
        return true;
    }

    private void Add(SceneObject? template, Node tile, Vector3 at, bool isSpawn)
    {
        if (template is null) return;
        SceneObject mark = UITools.AddChild(SceneObject, template);
        mark.SetActive(true);
        _marks.Add((mark, at, isSpawn));
        _byTile[tile] = mark;
    }

    private void Clear()
    {
        foreach ((SceneObject mark, _, _) in _marks)
            if (SceneObject.Exists(mark)) SceneObject.Destroy(mark);
        _marks.Clear();
        _byTile.Clear();
        _readFrom = null;
    }
}
