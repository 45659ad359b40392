/*
 * Fills a grid with one small view per card of the session's magic deck and shows or hides it
 * through a scale tween. Start sets up the tween in its closing direction, so Open plays it in
 * reverse and Hide plays it forward. Each view gets TouchMagic as its callback, which moves the
 * selection and passes the view on to OnMagicTouch. The grid, template and background are
 * optional: steps that lack one are skipped.
 */
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A pop-out strip of the battle's magic deck as small pictures: opening fills it from the session's
/// deck and grows it, hiding empties and shrinks it; a touched item is highlighted and reported.
/// </summary>
public sealed class MagicPanel : Behaviour
{
    public CardItemView? _defaultItemView;
    public UISprite? _background;
    public UIGrid? _grid;
    public UITweener? _scaleTween;

    public Action<CardItemView>? OnMagicTouch;
    private CardItemView? _selectedView;

    public bool IsOpened { get; private set; }

    public CardItemView? SelectedView => _selectedView;

    /// <summary>
    /// Read from the grid's children on each call, not from a list kept here; a child without a
    /// CardItemView is left out.
    /// </summary>
    public IEnumerable<CardItemView> Items => CardStrip.Items(_grid);

    /// <summary>
    /// A grid assigned beforehand is kept; the search runs only when there is none.
    /// </summary>
    protected override void Awake() => _grid ??= SceneObject.GetComponentInChildren<UIGrid>(true);

    protected override void Start() => _scaleTween = CardStrip.StartClosed(SceneObject, () => CardStrip.Refit(_background, _grid));

    public void Open()
    {
        IsOpened = true;
        if (Core.SessionManager?.CardCollection is { } deck) SetMagicFromDeck(deck);
        _scaleTween?.PlayReverse();
    }

    /// <summary>
    /// The items leave the grid before the refit, so the background is measured without them; the
    /// tween's end refits it again.
    /// </summary>
    public void Hide()
    {
        IsOpened = false;
        RemoveItems();
        _scaleTween?.PlayForward();
        CardStrip.Refit(_background, _grid);
    }

    /// <summary>
    /// Appends to what the grid already holds, so a refill needs RemoveItems first, as Hide does.
    /// </summary>
    public void SetMagicFromDeck(ICardCollection cardCollection)
    {
        ArgumentNullException.ThrowIfNull(cardCollection);
        foreach (ICardInstance card in cardCollection.MagicDeck) CreateCard(card);
        if (_grid is not null) _grid.RepositionNow = true;
    }

    public void RemoveItems() => CardStrip.RemoveItems(_grid);

    public void CreateCard(ICardInstance card) => CardStrip.CreateCard(_defaultItemView, _grid, card, TouchMagic);

    /// <summary>
    /// The old selection loses its light before the new one is stored, so touching the selected
    /// view again also puts its light out, then reports it again.
    /// </summary>
    public void TouchMagic(CardItemView view)
    {
        _selectedView?.HideLight();
        _selectedView = view;
        OnMagicTouch?.Invoke(view);
    }
}

/// <summary>What the two strips share: their items, their closing tween and their background.</summary>
internal static class CardStrip
{
    public const float TweenSeconds = 0.1f;
    public const int Margin = 20;

    public static IEnumerable<CardItemView> Items(UIGrid? grid) =>
        grid is null ? [] : grid.GetChildList().Select(t => t.SceneObject.GetComponent<CardItemView>()).OfType<CardItemView>();

    // The strip starts shrinking from full size to nothing; the background is refitted when it is done.
    public static UITweener StartClosed(SceneObject strip, Action refit)
    {
        var tween = UITweener.Begin<TweenScale>(strip, TweenSeconds);
        tween.From = System.Numerics.Vector3.One;
        tween.To = System.Numerics.Vector3.Zero;
        tween.AddOnFinished(refit);
        return tween;
    }

    /// <summary>
    /// A null card throws even when the template or grid is missing. The template must carry a
    /// CardItemView, because the copy's component is used unchecked.
    /// </summary>
    public static void CreateCard(CardItemView? template, UIGrid? grid, ICardInstance card, Action<CardItemView> touch)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (template is null || grid is null) return;
        SceneObject obj = UITools.AddChild(grid.SceneObject, template.SceneObject);
        obj.SetActive(true);
        CardItemView view = obj.GetComponent<CardItemView>()!;
        view.sptire?.SetTexture(card.CardType?.SmallImage);
        view.Card = card;
        view.callback = touch;
        grid.AddChild(obj.Transform);
    }

    public static void RemoveItems(UIGrid? grid)
    {
        if (grid is null) return;
        foreach (Transform child in grid.GetChildList()) SceneObject.Destroy(child.SceneObject);
        // Detaching empties the grid at once, whatever the timing of the destruction.
        grid.Transform.DetachChildren();
        grid.RepositionNow = true;
    }

    public static void Refit(UISprite? background, UIGrid? grid)
    {
        if (background is null || grid is null) return;
        var bounds = UITools.CalculateRelativeWidgetBounds(background.Transform, grid.Transform);
        // Margin is added on both sides after the fraction is cut: a 300.7 by 80 grid gives 340 by
        // 120.
        background.SetDimensions((int)bounds.Size.X + 2 * Margin, (int)bounds.Size.Y + 2 * Margin);
    }
}
