using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The body of the fuse's questions in the shared confirmation dialog: the question, and under it the
/// cards to be fused as thumbnails, an arrow and the card they go into. Made once under the modal
/// controller and filled again for each question; the dialog shows a copy.
/// </summary>
public sealed class FuseConfirmContent : Behaviour
{
    public const string ObjectName = "FuseConfirmContent";

    /// <summary>The food thumbnails shown; past them a "+N" counts the rest.</summary>
    public const int MaxFood = 5;

    /// <summary>The thumbnails' scale against a full card's, the target's, and the food's step.</summary>
    public const float FoodScale = 0.54f, TargetScale = 0.66f, FoodStep = 102f;

    /// <summary>Where the question's text and the row of cards stand in the dialog.</summary>
    public const float MessageY = 98f, RowY = -32f;

    public const int MessageWidth = 880, MessageHeight = 84, ArrowSize = 56;

    /// <summary>The arrow from the food to the target: the page arrow's silhouette in gold.</summary>
    public static readonly string ArrowSprite = IconTable.SpriteName("hud:page");

    private UILabel? _message;
    private SceneObject? _row;
    private readonly List<SmallCardView> _food = [];
    private UILabel? _more;
    private UISprite? _arrow;
    private SmallCardView? _target;

    public string MessageText => _message?.Text ?? "";

    /// <summary>The food thumbnails shown, left to right.</summary>
    public IEnumerable<SmallCardView> FoodShown => _food.Where(static c => c.SceneObject.ActiveSelf);

    public string MoreText => _more is { SceneObject.ActiveSelf: true } more ? more.Text : "";

    public SmallCardView? TargetView => _target;

    /// <summary>The modal controller's content template, made on first use.</summary>
    public static FuseConfirmContent? For(ModalController? modal)
    {
        if (modal is null) return null;
        if (modal.Transform.FindChild(ObjectName)?.SceneObject.GetComponent<FuseConfirmContent>() is { } made) return made;
        SceneObject obj = modal.SceneObject.AddChild(ObjectName);
        FuseConfirmContent content = obj.AddComponent<FuseConfirmContent>();
        content.Build();
        obj.SetLayerRecursively(modal.SceneObject.Layer);
        obj.SetActive(false);
        return content;
    }

    private void Build()
    {
        _message = UiTemplates.AddLabel(SceneObject, "Message", "", 34, ShellTemplates.TextColor, 3, 0, MessageY);
        _message.Overflow = LabelOverflow.ShrinkContent;
        _message.SetDimensions(MessageWidth, MessageHeight);
        _row = SceneObject.AddChild("Row");
        _row.Transform.LocalPosition = new Vector3(0, RowY, 0);
        for (int i = 0; i < MaxFood; i++)
            _food.Add(Thumbnail("Food" + i.ToString(CultureInfo.InvariantCulture), FoodScale));
        _more = UiTemplates.AddLabel(_row, "More", "", 34, ShellTemplates.TextColor, 6);
        _arrow = UiTemplates.AddArtSprite(_row, "Arrow", ArrowSprite, ArrowSize, ArrowSize, 6);
        _arrow.Color = UiPalette.Gold;
        // The silhouette points up; turned as the collection's next-page arrow, it points to the target.
        _arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        _target = Thumbnail("Target", TargetScale);
    }

    private SmallCardView Thumbnail(string name, float scale)
    {
        SmallCardView card = SmallCardView.Build(_row!.AddChild(name), 4);
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        card.ShowChance(false, 0);
        card.Caption = SmallCardView.CaptionShow.Never;
        // The thumbnails show; the dialog's buttons take the taps.
        foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
        return card;
    }

    /// <summary>Fills the body for a question: its text, up to <see cref="MaxFood"/> food cards, "+N" for the rest, the arrow and the target; the row centred.</summary>
    public SceneObject Fill(string message, ICardInstance target, IReadOnlyList<ICardInstance> food)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(food);
        _message!.Text = message ?? "";
        int shown = Math.Min(food.Count, MaxFood), rest = food.Count - shown;
        float foodWidth = SmallCardView.Width * FoodScale, targetWidth = SmallCardView.Width * TargetScale;
        const float Gap = 28f;
        _more!.Text = rest > 0 ? SignedNumbers.Gain(rest) : "";
        float moreWidth = rest > 0 ? _more.PrintedSize.X + Gap / 2f : 0f;
        float width = (shown > 0 ? (shown - 1) * FoodStep + foodWidth : 0f) + moreWidth + Gap + ArrowSize + Gap + targetWidth;
        float x = -width / 2f;
        for (int i = 0; i < _food.Count; i++)
        {
            SmallCardView cell = _food[i];
            cell.SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            cell.SetCardType(food[i], SmallCardView.Mode.VictoryScreen);
            cell.Transform.LocalPosition = new Vector3(x + foodWidth / 2f + i * FoodStep, 0, 0);
        }
        if (shown > 0) x += (shown - 1) * FoodStep + foodWidth;
        _more.SceneObject.SetActive(rest > 0);
        if (rest > 0)
        {
            _more.Transform.LocalPosition = new Vector3(x + moreWidth / 2f + Gap / 4f, 0, 0);
            x += moreWidth;
        }
        _arrow!.Transform.LocalPosition = new Vector3(x + Gap + ArrowSize / 2f, 0, 0);
        x += Gap + ArrowSize + Gap;
        _target!.SetCardType(target, SmallCardView.Mode.VictoryScreen);
        _target.Transform.LocalPosition = new Vector3(x + targetWidth / 2f, 0, 0);
        return SceneObject;
    }
}
