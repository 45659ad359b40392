using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A pop-out strip of the player's tower deck as small pictures: opening grows it and fills it from
/// the profile's collection, hiding shrinks it and empties it; a touched item is highlighted and reported.
/// </summary>
public sealed class TowersPanel : Behaviour
{
    public CardItemView? _defaultItemView;
    public UISprite? _background;
    public UIGrid? _grid;
    public UITweener? _scaleTween;

    private CardItemView? _selectedView;
    public Action<CardItemView>? OnTowerTouch;

    public bool IsOpened { get; private set; }

    public CardItemView? SelectedView => _selectedView;

    public IEnumerable<CardItemView> Items => CardStrip.Items(_grid);

    protected override void Awake() => _grid ??= SceneObject.GetComponentInChildren<UIGrid>(true);

    protected override void Start() => _scaleTween = CardStrip.StartClosed(SceneObject, () => CardStrip.Refit(_background, _grid));

    public void Open()
    {
        IsOpened = true;
        _scaleTween?.PlayReverse();
        SetTowersFromDeck();
    }

    public void Hide()
    {
        IsOpened = false;
        _scaleTween?.PlayForward();
        RemoveItems();
    }

    public void SetTowersFromDeck()
    {
        foreach (ICardInstance card in Core.PlayerProfile?.Collection?.TowerDeck ?? []) CreateCard(card);
        if (_grid is not null) _grid.RepositionNow = true;
    }

    public void RemoveItems() => CardStrip.RemoveItems(_grid);

    public void CreateCard(ICardInstance card) => CardStrip.CreateCard(_defaultItemView, _grid, card, TouchTower);

    public void TouchTower(CardItemView view)
    {
        _selectedView?.HideLight();
        _selectedView = view;
        OnTowerTouch?.Invoke(view);
    }
}
