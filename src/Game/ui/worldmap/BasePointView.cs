using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A point view of a special area of the map (the castle, its bonus points, the zone event's point):
/// not a story or battle point of a zone, but a marker of its own. A tap plays the click sound, sends
/// the ship to the view's ship pivot and raises <see cref="PointViewClicked"/> with the view; the
/// marker grows and shrinks with the map zoom as the ordinary points do.
/// </summary>
public class BasePointView : Behaviour, IClickHandler
{
    public const string ClickSound = "ui_click_1";

    public Transform? _shipPivot;
    public Transform? _popUpPivot;
    public Transform? _scalePoint;
    private MapZoomFollow _zoom;

    /// <summary>Run by a tap, with the tapped view; the area that holds the view sets it at each set-up.</summary>
    public Action<BasePointView>? PointViewClicked;

    public Transform ShipPivot => _shipPivot ?? Transform;

    public Transform PopUpPivot => _popUpPivot ?? Transform;

    public virtual void OnClick()
    {
        Ui.PlaySound(ClickSound);
        Ui.Get<WorldmapUIController>()?.MapShip?.Goto(ShipPivot);
        PointViewClicked?.Invoke(this);
    }

    protected override void OnEnable() => _zoom.Follow(UpdateScale);

    protected override void OnDisable() => _zoom.Stop(UpdateScale);

    /// <summary>The marker keeps about its size on the screen as the map zooms.</summary>
    public void UpdateScale(float zoom)
    {
        if (_scalePoint is null) return;
        float s = Math.Clamp(zoom, 0.6f, 1.6f);
        _scalePoint.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>A marker of the map's art with a picture of the icon table over it, its collider and pivots, under <paramref name="parent"/>.</summary>
    public static T Build<T>(SceneObject parent, string name, Color color, string iconSprite) where T : BasePointView, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = parent.AddChild(name);
        var view = o.AddComponent<T>();
        o.AddComponent<BoxCollider2D>().Size = new Vector2(WorldMapLayout.PointSize + 16, WorldMapLayout.PointSize + 16);
        SceneObject scale = o.AddChild("Scale");
        view._scalePoint = scale.Transform;
        UISprite marker = WorldMapLayout.AddArt(scale, "Marker", WorldMapArtGenerator.Marker, WorldMapLayout.PointSize + 16, WorldMapLayout.PointSize + 16, 3);
        marker.Color = color;
        view.Icon = UiTemplates.AddArtSprite(scale, "Icon", iconSprite, WorldMapLayout.PointSize - 12, WorldMapLayout.PointSize - 12, 4);
        SceneObject ship = o.AddChild("ShipPivot");
        ship.Transform.LocalPosition = new Vector3(0, -WorldMapLayout.ShipParkDistance, 0);
        view._shipPivot = ship.Transform;
        view.Marker = marker;
        return view;
    }

    /// <summary>The marker's body and the picture over it.</summary>
    public UISprite? Marker { get; private set; }

    public UISprite? Icon { get; private set; }

    /// <summary>A caption under the marker (the level), grown with the marker.</summary>
    protected UILabel AddCaption(string name, float y, int size)
    {
        SceneObject plate = (_scalePoint ?? Transform).SceneObject.AddChild(name);
        plate.Transform.LocalPosition = new Vector3(0, y, 0);
        UiTemplates.AddSprite(plate, "Plate", WorldMapLayout.HudColor, 96, size + 10, 5);
        UILabel label = UiTemplates.AddLabel(plate, "Label", "", size, WorldMapLayout.TextColor, 6);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(90, size + 6);
        return label;
    }
}

/// <summary>The shared parts of the special areas' pop-ups: a row of a label, and a battle button greyed while its stamina is spent.</summary>
public static class SpecialPopUpParts
{
    /// <summary>A battle button that answers only while active; held while grey, it shows why in the tooltip above the attack button.</summary>
    public sealed class GreyableButton
    {
        public GreyableButton(UIButton button, Color color)
        {
            Button = button;
            Color = color;
        }

        public UIButton Button { get; }

        public Color Color { get; }

        public bool Active { get; private set; } = true;

        public SceneObject SceneObject => Button.SceneObject;

        /// <summary>The wrapper of a button object of the pop-up's own copy; none without one.</summary>
        public static GreyableButton? Of(SceneObject? button, Color color) =>
            button?.GetComponent<UIButton>() is { } b ? new GreyableButton(b, color) : null;

        /// <summary>Binds the click (only while active) and, where it has one, the reason of a grey button: a hold shows it in the tooltip, a tap in the notice.</summary>
        public void Bind(Action onClick, Func<Transform>? tooltipAt, string tooltipKey)
        {
            ScreenWidgets.Bind(Button, () =>
            {
                if (Active) onClick();
                else if (tooltipAt is not null) ScreenWidgets.ShowLockNotice(TextManager.ParseAndFormat(tooltipKey));
            });
            ScreenWidgets.BindPress(Button.SceneObject, () =>
            {
                if (!Active && tooltipAt is not null) Ui.Get<ModalController>()?.Tooltip?.Show(tooltipAt(), TextManager.ParseAndFormat(tooltipKey), 0);
            });
            ScreenWidgets.BindRelease(Button.SceneObject, () => Ui.Get<ModalController>()?.Tooltip?.Hide());
        }

        public void SetActive(bool active)
        {
            Active = active;
            Color color = active ? Color : UiPalette.Locked;
            if (Button.SceneObject.GetComponent<UISprite>() is { } body) body.Color = color;
            Button.DefaultColor = color;
            UiUtils.Desaturate(Button.SceneObject, !active);
        }
    }

    /// <summary>A line of the pop-up's rows: a label in a row object named so that the rows stack in order.</summary>
    public static UILabel Line(SceneObject table, string name, int size, Color color, int width)
    {
        ArgumentNullException.ThrowIfNull(table);
        SceneObject row = table.AddChild(name);
        UiTemplates.AddSprite(row, "Spacer", WorldMapPopUp.BodyColor, width, size + 12, 1);
        UILabel label = UiTemplates.AddLabel(row, "Label", "", size, color, 2);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(width - 20, size + 8);
        return label;
    }

    /// <summary>
    /// A pop-up's template parts: its panel, the arrow (at <paramref name="pointerDepth"/>), the body with its background
    /// (<paramref name="height"/> high until the rows size it) and the table whose rows stack upwards <paramref name="padding"/> apart.
    /// </summary>
    public static SceneObject Frame(SceneObject o, BasePointPopUp popUp, int width, int height = 300, float padding = 8, int pointerDepth = 1)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(popUp);
        UiTemplates.AddPanel(o, 40);
        UISprite pointer = UiTemplates.AddSprite(o, "Pointer", WorldMapPopUp.BodyColor, BasePointPopUp.PointerSize, BasePointPopUp.PointerSize, pointerDepth);
        pointer.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        popUp._pointer = pointer.SceneObject;
        SceneObject body = o.AddChild("Body");
        popUp._body = body;
        popUp._background = UiTemplates.AddSprite(body, "Background", WorldMapPopUp.BodyColor, width, height, 0);
        popUp._background.Pivot = UIPivot.Bottom;
        UITools.AddWidgetCollider(popUp._background.SceneObject);
        SceneObject tableObj = body.AddChild("Elements");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 1;
        table.Growth = UITable.Direction.Up;
        table.Pivot = UIPivot.Bottom;
        table.CellAlignment = UIPivot.Bottom;
        table.Padding = new Vector2(0, padding);
        popUp._elementsTable = table;
        return tableObj;
    }

    /// <summary>A button of the pop-up with its caption shrunk to fit.</summary>
    public static UIButton Button(SceneObject row, string name, string key, Color color, int width, float x, string? icon = null)
    {
        UIButton button = ScreenWidgets.AddButton(row, name, key, color, width, 80, 3, x, 0, null);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 28;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(width - (icon is null ? 20 : 60), 40);
            if (icon is not null) caption.Transform.LocalPosition = new Vector3(18, 0, 0);
        }
        if (icon is not null) ScreenWidgets.AddIcon(button, icon, 36, 28);
        return button;
    }
}
