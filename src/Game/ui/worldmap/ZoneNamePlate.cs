using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The plate under a zone's name on the map: a rounded dark band behind the name's letters, sized to the name as it
/// reads in the player's language (a little wider and higher than the printed text), so that the name stands out on
/// the sea as a label, not as loose letters. It takes no taps and goes with the name's zoom; the name keeps clear of the
/// HUD (<see cref="MapLabelClearance"/>).
/// </summary>
public sealed class ZoneNamePlate : Behaviour
{
    public const string PlateName = "Plate";

    /// <summary>The room beside and above-and-below the name's letters.</summary>
    public const int SideRoom = 22, EndRoom = 6;

    public static readonly Color PlateColor = new(0.25f, 0.16f, 0.09f, 0.8f);

    public UILabel? _name;
    public UISprite? _plate;
    public MapLabelClearance? _clearance;

    /// <summary>
    /// Puts a plate under the name (one depth below it), the name and its plate kept clear of the HUD over its island: the zone's
    /// land beside the name, or the one given (the level a closed zone still needs, which stands on its clouds).
    /// </summary>
    public static ZoneNamePlate Add(UILabel name, UIWidget? land = null)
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
        // The name on its plate keeps clear of the HUD, over its island.
        fit._clearance = MapLabelClearance.Add(name.SceneObject, plate, land ?? name.Transform.Parent?.Find(WorldMapLayout.LandObjectName)?.SceneObject.GetComponent<UIWidget>());
        fit.Fit();
        return fit;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (_name is null || _plate is null) return;
        // No plate under a name the HUD leaves no room for (it is not drawn then), nor under an empty one.
        bool shown = _name.ProcessedText.Trim().Length > 0 && _clearance is not { Shown: false };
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
