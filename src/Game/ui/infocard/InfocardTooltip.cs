using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A text balloon with an arrow pointing at a widget: above the target when asked or when it fits,
/// below otherwise, held inside its panel horizontally while the arrow keeps to the target's centre.
/// </summary>
public sealed class InfocardTooltip : Behaviour
{
    public Transform? _arrow;
    public Transform? _background;
    public UILabel? _text;
    public float _sideOffset = 50f;
    public float _arrowOffset = 5f;

    /// <summary>Where the balloon and the arrow go, in world units.</summary>
    public readonly record struct Placement(float X, float Y, Vector3 Arrow, bool Below);

    /// <summary>
    /// The placement rule: P the panel's, B the balloon's, T the target's and A the arrow's bounds;
    /// <paramref name="scale"/> the pixels per world unit.
    /// </summary>
    public static Placement Place(Bounds panel, Bounds balloon, Bounds target, Bounds arrow, float scale,
        float sideOffset, float arrowOffset, bool forceDown, float downOffset, bool forceUp)
    {
        float s = scale > 0f ? scale : 1f;
        float half = balloon.Size.X / 2f;
        bool centred = false;
        float x;
        if (target.Center.X - half < panel.Min.X) x = panel.Min.X + half + sideOffset / s;
        else if (target.Center.X + half > panel.Max.X) x = panel.Max.X - half - sideOffset / s;
        else
        {
            x = target.Center.X;
            centred = true;
        }
        bool above = forceUp || (!forceDown && arrow.Size.Y + balloon.Size.Y + target.Max.Y <= panel.Max.Y);
        if (above)
        {
            return new Placement(x, target.Max.Y + arrow.Size.Y - arrowOffset / s, new Vector3(target.Center.X, target.Max.Y, 0f), false);
        }
        if (centred) x += downOffset / s;
        return new Placement(x, target.Min.Y - arrow.Size.Y - balloon.Size.Y + 6f * arrowOffset / s, new Vector3(target.Center.X, target.Min.Y, 0f), true);
    }

    public const int Padding = 24;

    /// <summary>The balloon: a panel of its own above its host, the arrow (a turned square), the background and the label.</summary>
    public static InfocardTooltip Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.AddChild("InfocardTooltip");
        var tooltip = obj.AddComponent<InfocardTooltip>();
        UiTemplates.AddPanel(obj, 40);
        var arrow = obj.AddChild("Arrow");
        var notch = UiTemplates.AddSprite(arrow, "Notch", ShellTemplates.TooltipColor, 28, 28, 0);
        notch.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The arrow's point is its origin: the turned square stands above it, towards the balloon.
        notch.Transform.LocalPosition = new Vector3(0f, 14f * MathF.Sqrt(2f), 0f);
        tooltip._arrow = arrow.Transform;
        var back = UiTemplates.AddSprite(obj, "Background", ShellTemplates.TooltipColor, 200, 80, 1);
        back.Pivot = UIPivot.Bottom;
        tooltip._background = back.Transform;
        tooltip._text = UiTemplates.AddLabel(back.SceneObject, "Text", "", 30, ShellTemplates.TooltipTextColor, 2);
        tooltip._text.Overflow = LabelOverflow.ResizeHeight;
        tooltip._text.Width = 420;
        obj.SetActive(false);
        return tooltip;
    }

    public void Show(Transform target, string text, bool forceDown, float downOffset, bool forceUp)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_text is not null) _text.Text = text ?? "";
        SceneObject.SetActive(true);
        // The balloon takes the size of its text.
        if (_text is not null && _background?.SceneObject.GetComponent<UISprite>() is { } balloon)
        {
            Vector2 size = _text.PrintedSize;
            balloon.SetDimensions((int)MathF.Ceiling(size.X) + 2 * Padding, (int)MathF.Ceiling(size.Y) + 2 * Padding);
            _text.Transform.LocalPosition = new Vector3(0f, balloon.Height / 2f, 0f);
        }
        if (_background is null || _arrow is null) return;
        UIPanel? panel = UIPanel.FindFor(SceneObject.Transform, false);
        UIRoot? root = UIRoot.Find(SceneObject.Transform);
        float scale = root is not null ? root.PixelSizeAdjustment * Screen.Height : 1f;
        Bounds p = panel is not null ? UITools.CalculateAbsoluteWidgetBounds(panel.SceneObject.Transform) : default;
        if (panel?.WorldCorners is { Length: 4 } corners)
        {
            p = Bounds.FromMinMax(Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3])),
                Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3])));
        }
        Placement place = Place(p, UITools.CalculateAbsoluteWidgetBounds(_background), UITools.CalculateAbsoluteWidgetBounds(target),
            UITools.CalculateAbsoluteWidgetBounds(_arrow), scale, _sideOffset, _arrowOffset, forceDown, downOffset, forceUp);
        _background.SceneObject.SetActive(false);
        StartRoutine(PlaceNextFrame(place));
    }

    private IEnumerator PlaceNextFrame(Placement place)
    {
        yield return null;
        if (_arrow is null || _background is null) yield break;
        _arrow.Position = place.Arrow;
        _arrow.Rotation = place.Below ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
        _background.Position = new Vector3(place.X, place.Y, 0f);
        _background.SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
