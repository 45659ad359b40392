using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A wallet bar along a window's foot: one dark plate holding a row of equal cells, each an anchor for its
/// picture, its count beside the picture and, when a caption key is given, a short line under the count that
/// tells what the amount is for; faint seams part the cells.
/// </summary>
public sealed class WalletBar
{
    public static readonly Color PlateColor = new(0.08f, 0.09f, 0.19f, 1f);
    public static readonly Color SeamColor = new(1f, 0.86f, 0.5f, 0.22f);
    public static readonly Color CaptionColor = new(0.78f, 0.82f, 0.92f, 1f);
    public const int Height = 80, CountSize = 28, CaptionSize = UiTemplates.ReadableFontSize;

    private readonly List<SceneObject> _anchors = [];
    private readonly List<UILabel> _counts = [];
    private readonly List<UILabel?> _captions = [];

    private WalletBar(UISprite plate) => Plate = plate;

    /// <summary>The bar's plate: the cells, counts and captions lie inside it.</summary>
    public UISprite Plate { get; }

    /// <summary>Where each cell's picture goes: an object at the picture's middle.</summary>
    public IReadOnlyList<SceneObject> Anchors => _anchors;

    public IReadOnlyList<UILabel> Counts => _counts;

    /// <summary>Each cell's caption, null for a cell without one.</summary>
    public IReadOnlyList<UILabel?> Captions => _captions;

    /// <summary>
    /// A bar of <paramref name="captionKeys"/>.Count cells centred at (x, y), <paramref name="width"/> wide; a null or
    /// empty key gives a cell with no caption (its count then stands in the cell's middle height).
    /// </summary>
    public static WalletBar Add(SceneObject parent, string name, float x, float y, int width, int iconSize, int depth, IReadOnlyList<string?> captionKeys, int height = Height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(captionKeys);
        UISprite plate = UiTemplates.AddSprite(parent, name, PlateColor, width, height, depth, x, y);
        var bar = new WalletBar(plate);
        int cells = Math.Max(1, captionKeys.Count);
        float cell = width / (float)cells;
        for (int i = 0; i < cells; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            float left = -width / 2f + i * cell;
            if (i > 0) UiTemplates.AddSprite(plate.SceneObject, "Seam" + index, SeamColor, 2, height - 28, depth + 1, left, 0);
            SceneObject anchor = plate.SceneObject.AddChild("Cell" + index);
            float iconX = left + 16 + iconSize / 2f;
            anchor.Transform.LocalPosition = new Vector3(iconX, 0, 0);
            bar._anchors.Add(anchor);
            string? key = i < captionKeys.Count ? captionKeys[i] : null;
            bool captioned = !string.IsNullOrEmpty(key);
            float textLeft = iconSize / 2f + 10, textWidth = cell - 16 - iconSize - 10 - 10;
            UILabel count = UiTemplates.AddLabel(anchor, "Count", "0", CountSize, ShellTemplates.TextColor, depth + 2, textLeft, captioned ? 13 : 0);
            count.Pivot = UIPivot.Left;
            count.Overflow = LabelOverflow.ShrinkContent;
            count.SetDimensions((int)textWidth, CountSize + 6);
            bar._counts.Add(count);
            if (!captioned)
            {
                bar._captions.Add(null);
                continue;
            }
            UILabel caption = ScreenWidgets.AddLocalizedLabel(anchor, "Caption", key!, CaptionSize, CaptionColor, depth + 2, textLeft, -17);
            caption.Text = TextManager.GetText(key!);
            caption.Pivot = UIPivot.Left;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions((int)textWidth, CaptionSize + 6);
            bar._captions.Add(caption);
        }
        return bar;
    }

    /// <summary>Shows a cell's amount.</summary>
    public void SetCount(int i, int amount) => _counts[i].Text = amount.ToString(CultureInfo.InvariantCulture);
}
