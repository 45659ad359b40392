using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Arrows put on map objects (a point, a zone's pivot) to point the player at them; one arrow per object.</summary>
public sealed class HighlightArrow : UIControllerSubordinate<WorldmapUIController>
{
    public const string Template = "WorldMap/HighlightArrow";
    public static readonly Color ArrowColor = new(250 / 255f, 215 / 255f, 90 / 255f, 1f);
    public const int ArrowSize = 34;

    public SceneObject? _arrowTemplate;
    private readonly Dictionary<SceneObject, SceneObject> _cache = [];

    /// <summary>The objects that carry an arrow now.</summary>
    public IReadOnlyDictionary<SceneObject, SceneObject> Arrows => _cache;

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.WorldMapLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var arrows = o.AddComponent<HighlightArrow>();
        var arrow = o.AddChild("Arrow");
        var head = UiTemplates.AddSprite(arrow, "Head", ArrowColor, ArrowSize, ArrowSize, 20, 0, ArrowSize);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        arrow.SetActive(false);
        arrows._arrowTemplate = arrow;
    }

    /// <summary>Puts an arrow on the object; an object that has one keeps it.</summary>
    public void Focus(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (_cache.ContainsKey(go) || _arrowTemplate is null) return;
        var arrow = UITools.AddChild(go, _arrowTemplate);
        arrow.Layer = go.Layer;
        arrow.Transform.Position = go.Transform.Position;
        arrow.SetActive(true);
        _cache[go] = arrow;
    }

    /// <summary>Takes the object's arrow away; nothing when it has none.</summary>
    public void Unfocus(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!_cache.Remove(go, out var arrow)) return;
        if (SceneObject.Exists(arrow)) SceneObject.Destroy(arrow);
    }

    /// <summary>Takes every arrow away (the profile was reset).</summary>
    public void DropAll()
    {
        foreach (var arrow in _cache.Values)
            if (SceneObject.Exists(arrow)) SceneObject.Destroy(arrow);
        _cache.Clear();
    }
}
