using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The plate under a zone's name on the map: a rounded dark band behind the name's letters, sized to the name as it
/// reads in the player's language (a little wider and higher than the printed text), so that the name stands out on
/// the sea as a label, not as loose letters. It takes no taps and goes with the name's zoom.
/// </summary>
public sealed class ZoneNamePlate : Behaviour
{
    public const string PlateName = "Plate";

    /// <summary>The room beside and above-and-below the name's letters.</summary>
    public const int SideRoom = 22, EndRoom = 6;

    public static readonly Color PlateColor = new(0.25f, 0.16f, 0.09f, 0.8f);

    public UILabel? _name;
    public UISprite? _plate;

    /// <summary>Puts a plate under the name (one depth below it).</summary>
    public static ZoneNamePlate Add(UILabel name)
    {
        ArgumentNullException.ThrowIfNull(name);
        UISprite plate = UiTemplates.AddSprite(name.SceneObject, PlateName, PlateColor, 10, 10, name.Depth - 1);
        // The chrome's rounded chip, tinted dark (the skin draws it in its own colours first).
        UiSkin.Use(plate, UiSkin.Chip);
        plate.Color = PlateColor;
        name.Effect = LabelEffect.Shadow;
        name.EffectColor = WorldMapLayout.CaptionRimColor;
        name.EffectDistance = new Vector2(1f, -2f);
        var fit = plate.SceneObject.AddComponent<ZoneNamePlate>();
        fit._name = name;
        fit._plate = plate;
        fit.Fit();
        return fit;
    }

    protected override void LateUpdate()
    {
        Fit();
        KeepClearOfBottomBar();
    }

    /// <summary>The room a name keeps above the HUD's bottom row, in pixels, and the most it rises off its place, in map units.</summary>
    public const float BarMargin = 6f, MaxLift = 260f;

    private Vector3? _home;

    // A name the view brings down under the HUD's bottom row (its bar and its corner groups) rises above it, off its
    // place under the island, as far as its island still stands; back in the open it goes back to its place.
    private void KeepClearOfBottomBar()
    {
        if (_name is null || _plate is null || _plate.Alpha <= 0f) return;
        Transform t = _name.Transform;
        _home ??= t.LocalPosition;
        Vector3 home = _home.Value;
        float lift = 0f;
        if (Ui.Get<MapUiController>() is { } hud && t.Parent is { } parent && CameraOf(_name.SceneObject.Layer) is { } own)
        {
            (Vector2 Min, Vector2 Max) plate = Rect(own, _plate, t.LocalPosition - home);
            // The pixels one map unit up makes on the screen.
            float perUnit = own.WorldToScreenPoint(parent.TransformPoint(home + Vector3.UnitY)).Y - own.WorldToScreenPoint(parent.TransformPoint(home)).Y;
            foreach (Transform? row in new[] { hud._bottomControlls, hud._bottomLeftControls, hud._bottomRightControls })
            {
                if (row is null || !row.SceneObject.ActiveInHierarchy || CameraOf(row.SceneObject.Layer) is not { } barCamera) continue;
                Bounds drawn = UITools.CalculateRelativeWidgetBounds(row, row);
                if (drawn.Size.X <= 0f || drawn.Size.Y <= 0f) continue;
                Vector3 a = barCamera.WorldToScreenPoint(row.TransformPoint(drawn.Min)), b = barCamera.WorldToScreenPoint(row.TransformPoint(drawn.Max));
                float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Max(a.Y, b.Y), bottom = MathF.Min(a.Y, b.Y);
                bool across = plate.Min.X < right && left < plate.Max.X;
                if (across && plate.Min.Y < top + BarMargin && plate.Max.Y > bottom && perUnit > 0f)
                    lift = MathF.Max(lift, (top + BarMargin - plate.Min.Y) / perUnit);
            }
        }
        Vector3 at = home + new Vector3(0f, MathF.Min(lift, MaxLift), 0f);
        if (Vector3.DistanceSquared(t.LocalPosition, at) > 0.25f) t.LocalPosition = at;
    }

    // The plate's rectangle on the screen (pixels) as it would stand with the name at its place (the name now moved by `moved`).
    private static (Vector2 Min, Vector2 Max) Rect(Camera camera, UIWidget plate, Vector3 moved)
    {
        Transform own = plate.Transform;
        Bounds drawn = UITools.CalculateRelativeWidgetBounds(own, own);
        Transform? parent = own.Parent?.Parent;
        Vector3 shift = parent is null ? Vector3.Zero : parent.TransformVector(moved);
        Vector3 a = camera.WorldToScreenPoint(own.TransformPoint(drawn.Min) - shift), b = camera.WorldToScreenPoint(own.TransformPoint(drawn.Max) - shift);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private static Camera? CameraOf(int layer) =>
        UICamera.FindCameraForLayer(layer)?.Camera ?? Camera.AllCameras.LastOrDefault(c => c.Renders(layer)) ?? Ui.MainCamera;

    public void Fit()
    {
        if (_name is null || _plate is null) return;
        bool shown = _name.ProcessedText.Trim().Length > 0;
        float alpha = shown ? 1f : 0f;
        if (_plate.Alpha != alpha) _plate.Alpha = alpha;
        if (!shown) return;
        Vector2 printed = _name.PrintedSize;
        int w = (int)MathF.Ceiling(printed.X) + 2 * SideRoom, h = (int)MathF.Ceiling(MathF.Max(printed.Y, _name.FinalFontSize)) + 2 * EndRoom;
        if (_plate.Width != w || _plate.Height != h) _plate.SetDimensions(w, h);
        Vector2 pivot = _name.PivotOffset;
        var at = new Vector3((0.5f - pivot.X) * _name.Width, (0.5f - pivot.Y) * _name.Height, 0f);
        if (_plate.Transform.LocalPosition != at) _plate.Transform.LocalPosition = at;
    }
}
