using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The one small text box screens show next to a widget the player presses: placed at the touch and
/// pushed to the side of it where it fits (above, else left, else right, else below), clear of the
/// finger by distances taken from the screen's pixel density.
/// </summary>
public sealed class Tooltip : UIControllerSubordinate<ModalController>
{
    public const string Template = "Tooltip";
    public const float DownOffsetCM = 2.0f;
    public const float UpOffsetCM = 0.75f;
    public const float SideOffsetCM = 1.0f;

    public enum Side
    {
        Above,
        Left,
        Right,
        Below,
    }

    public UILabel? _text;
    public UITable? _table;
    public UIWidget? _container;
    public SceneObject? _starsContainer;
    public UITable? _starsTable;
    public SceneObject[] _stars = [];
    public float _downOffset;
    public float _upOffset;
    public float _sideOffset;

    /// <summary>The side chosen by the last <see cref="Show"/>.</summary>
    public Side LastSide { get; private set; }

    public string Text => _text?.Text ?? "";

    public bool IsShown => SceneObject.ActiveSelf;

    // The UI's units are the desktop's (Screen.Scale): its density in them is the screen's over the scale.
    protected override void Awake() => SetOffsets(Screen.Dpi / Screen.Scale);

    /// <summary>The three distances for a screen density: one unit is a fifth of the dots per inch.</summary>
    public void SetOffsets(float dpi)
    {
        float u = dpi * 0.2f;
        _downOffset = DownOffsetCM * u;
        _upOffset = UpOffsetCM * u;
        _sideOffset = SideOffsetCM * u;
    }

    /// <summary>Bold parts white, the rest grey.</summary>
    public static string Colourize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains("[/b]", StringComparison.Ordinal))
            return text.Replace("[b]", "[FFFFFF][b]", StringComparison.Ordinal).Replace("[/b]", "[/b][-][c][BEBEBE]", StringComparison.Ordinal) + "[-]";
        return "[c][BEBEBE]" + text + "[-]";
    }

    public void Show(Transform target, string text, int stars)
    {
        ArgumentNullException.ThrowIfNull(target);
        bool starsShown = stars >= 1;
        _starsContainer?.SetActive(starsShown);
        if (starsShown)
            for (int i = 0; i < _stars.Length; i++) _stars[i].SetActive(i < stars);
        if (_text != null) _text.Text = Colourize(text ?? "");
        Transform.LocalPosition = Vector3.Zero;
        SceneObject.SetActive(true);
        if (starsShown) _starsTable?.Reposition();
        _table?.Reposition();

        var parent = Transform.Parent;
        Vector2 p = PointerInParentSpace(parent);
        Transform.LocalPosition = new Vector3(p, 0);
        var content = _table != null && parent != null ? UITools.CalculateRelativeWidgetBounds(parent, _table.Transform) : default;
        Vector2 size = new(MathF.Round(content.Size.X), MathF.Round(content.Size.Y));
        if (_container != null)
        {
            _container.Width = (int)size.X;
            _container.Height = (int)size.Y;
        }
        Vector2 half = HalfScreen();
        var grand = parent?.Parent;
        float targetTop = float.NegativeInfinity, targetBottom = float.PositiveInfinity;
        if (target.Parent?.Parent is { } targetSpace)
        {
            var t1 = UITools.CalculateRelativeWidgetBounds(targetSpace, target);
            targetBottom = t1.Min.Y;
        }
        if (grand != null)
            targetTop = UITools.CalculateRelativeWidgetBounds(grand, target).Max.Y;
        var min = new Vector2(content.Min.X, content.Min.Y);
        var max = new Vector2(content.Max.X, content.Max.Y);
        var (offset, side) = Place(p, min, max, half, _sideOffset, _upOffset, _downOffset, targetTop, targetBottom);
        LastSide = side;
        Transform.LocalPosition += new Vector3(offset, 0);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetDepth(int depth)
    {
        if (SceneObject.GetComponent<UIPanel>() is { } panel) panel.Depth = depth;
    }

    /// <summary>
    /// The side that fits and the offset that brings the content (its bounds <paramref name="min"/>
    /// to <paramref name="max"/>) inside the allowed area; <paramref name="half"/> is half the screen in
    /// UI pixels, centred on the origin.
    /// </summary>
    public static (Vector2 Offset, Side Side) Place(Vector2 p, Vector2 min, Vector2 max, Vector2 half, float side, float up, float down, float targetTop, float targetBottom)
    {
        Vector2 c = max - min;
        Vector2 a = new(p.X + side, p.Y + up);
        Vector2 b = new(p.X - side, p.Y - down);
        float x0 = -half.X, x1 = half.X, y0 = -half.Y, y1 = half.Y;
        Side chosen;
        if (a.Y + c.Y <= half.Y)
        {
            chosen = Side.Above;
            y0 = MathF.Max(a.Y + c.Y / 2, targetTop);
        }
        else if (b.X - c.X >= -half.X)
        {
            chosen = Side.Left;
            x1 = b.X - c.X / 2;
        }
        else if (a.X + c.X <= half.X)
        {
            chosen = Side.Right;
            x0 = a.X + c.X / 2;
        }
        else
        {
            chosen = Side.Below;
            y1 = MathF.Min(b.Y - c.Y / 2, targetBottom);
        }
        return (new Vector2(Constrain(min.X, max.X, x0, x1), Constrain(min.Y, max.Y, y0, y1)), chosen);
    }

    // Content larger than the area widens the area on both sides by the difference, then whatever
    // sticks out is pushed back in.
    private static float Constrain(float min, float max, float a0, float a1)
    {
        float excess = (max - min) - (a1 - a0);
        if (excess > 0)
        {
            a0 -= excess;
            a1 += excess;
        }
        if (min < a0) return a0 - min;
        if (max > a1) return a1 - max;
        return 0;
    }

    private Vector2 HalfScreen()
    {
        float adjust = UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f;
        return new Vector2(Screen.Width, Screen.Height) * adjust * 0.5f;
    }

    private Vector2 PointerInParentSpace(Transform? parent)
    {
        var camera = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        Vector3 pointer = Input.MousePosition;
        if (camera is null || parent is null) return new Vector2(pointer.X, pointer.Y);
        var world = camera.ScreenToWorldPoint(pointer);
        var local = parent.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }
}

/// <summary>
/// Shows the tooltip while the player holds a press on its widget, or once the mouse has rested over it for the UI
/// camera's tooltip delay (a desktop has a pointer to hover with), until the pointer leaves: the message set by code,
/// else the text of the key.
/// </summary>
public sealed class AutoTooltip : Behaviour, IPressHandler, IDragStartHandler, ITooltipHandler
{
    public string _tooltipKey = "";

    public string TooltipMsg { get; set; } = "";

    private static Tooltip? Shared => Ui.Get<ModalController>()?.Tooltip;

    public string TextToShow => TooltipMsg.Length > 0 ? TooltipMsg : TextManager.ParseAndFormat(_tooltipKey);

    public void OnPress(bool pressed)
    {
        if (!Enabled || Shared is not { } tooltip) return;
        if (pressed) tooltip.Show(Transform, TextToShow, 0);
        else tooltip.Hide();
    }

    public void OnTooltip(bool show) => OnPress(show);

    protected override void OnDisable()
    {
        if (Shared is { IsShown: true } tooltip) tooltip.Hide();
    }

    public void OnDragStart()
    {
        if (Enabled) Shared?.Hide();
    }
}
