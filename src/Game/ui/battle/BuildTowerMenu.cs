using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The build face of the radial menu: one <see cref="BuildTowerCard"/> per slot of the tower deck,
/// laid out on a ring around the free tile. A first tap on a cell selects the tower, a second tap on
/// the selected cell builds it when the battle's Lumen pays for it and the card has uses left.
/// </summary>
public sealed class BuildTowerMenu : Behaviour, IRadialMenuPresentation
{
    /// <summary>The layout of a ring of n cells: its scale, the angle of position 0 and the deck slot each position shows.</summary>
    public sealed record MenuParams(float Scale, float StartingAngle, int[] Order);

    private static readonly int[] s_straight = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>Entry n − 1 serves a ring of n cells.</summary>
    public static readonly MenuParams[] Layouts =
    [
        new(1f, 0f, s_straight),
        new(1f, MathF.PI / 2f, s_straight),
        new(1f, 0f, s_straight),
        new(1f, 0f, s_straight),
        new(1f, 0f, s_straight),
        new(1f, 0f, s_straight),
        new(1.1f, 0f, s_straight),
        new(1.42f, -MathF.PI / 2f, [0, 1, 2, 3, 7, 6, 5, 4]),
    ];

    private readonly List<ICardInstance?> _cards = [];
    public SceneObject? _template;
    public SceneObject? _pivot;

    /// <summary>The parent of the cells under the pivot (the pivot itself when not set).</summary>
    public SceneObject? _cellRoot;
    public UIWidget? _bg;
    public RadialMenu? _owner;
    public Engine.Animation? _animation;
    private bool _repositioned;
    private Action<ICardInstance>? _selectCallback;
    private Action<ICardInstance, bool>? _confirmCallback;
    private Action<bool, ICardInstance>? _onHoverCallback;
    private Node? _node;
    private bool _enableInput;
    private readonly List<BuildTowerCard> _createdCards = [];
    private MenuParams _layout = Layouts[0];

    public SceneObject? Pivot => _pivot;

    public Engine.Animation? Anim => _animation;

    /// <summary>The cells, in ring position order.</summary>
    public IReadOnlyList<BuildTowerCard> Cards => _createdCards;

    /// <summary>The layout of the ring built last.</summary>
    public MenuParams Layout => _layout;

    public bool InputEnabled => _enableInput;

    public SceneObject? GetItem(int index) => index >= 0 && index < _createdCards.Count ? _createdCards[index].SceneObject : null;

    public void SetCallbacks(Action<ICardInstance>? selectCallback, Action<ICardInstance, bool>? confirmCallback)
    {
        _selectCallback = selectCallback;
        _confirmCallback = confirmCallback;
    }

    public void SetOnHoverAction(Action<bool, ICardInstance>? onHoverAction) => _onHoverCallback = onHoverAction;

    public BuildTowerCard? GetBuildTowerCard(string key) =>
        _createdCards.FirstOrDefault(c => c.Card?.CardType?.Id is { } id && id == key);

    /// <summary>Destroys the cells at once; the next opening builds them again.</summary>
    public void ResetCards()
    {
        foreach (BuildTowerCard cell in _createdCards)
        {
            if (SceneObject.Exists(cell)) SceneObject.DestroyImmediate(cell.SceneObject);
        }
        _createdCards.Clear();
        _cards.Clear();
        _repositioned = false;
    }

    /// <summary>An animation event's hook: the ring has opened.</summary>
    public void RadialMenuOpened() => _enableInput = true;

    public void Activate(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Ui.PlaySound("ui_click_7");
        _node = node;
        node.Selected = true;
        node.UpdateView();
        RepositionCards();
        foreach (BuildTowerCard cell in _createdCards) cell.Reset();
        if (_owner?.RadialMenuTint is { } tint)
        {
            int size = (int)(_layout.Scale * RadialMenu.MenuRadius * 2f);
            tint.Width = size;
            tint.Height = size;
        }
    }

    public void Deactivate()
    {
        _enableInput = false;
        if (_node is { } node)
        {
            node.Selected = false;
            node.UpdateView();
            _node = null;
        }
    }

    private void RepositionCards()
    {
        if (_repositioned || _template is null || _pivot is null || Core.SessionManager is not { } session)
        {
            return;
        }
        _cards.Clear();
        ICardCollection? collection = session.CardCollection;
        bool castle = session.IsCastleSession;
        int slots = castle ? CastleExt.CastleTowerDeckSize : collection?.TowerDeckSize ?? 0;
        for (int i = 0; i < slots; i++)
        {
            _cards.Add(castle
                ? collection?.GetCardInCastleDeckSlot(CardInstanceKind.Tower, i)
                : collection?.GetCardInDeckSlot(CardInstanceKind.Tower, i));
        }
        int n = _cards.Count;
        if (n < 1 || n > Layouts.Length)
        {
            Log.Error(LogChannels.UI, "No ring layout for a tower deck of {0} slots", n);
            return;
        }
        _layout = Layouts[n - 1];
        if (_bg is not null) _bg.Transform.LocalScale = new Vector3(_layout.Scale, _layout.Scale, 1f);
        for (int i = 0; i < n; i++)
        {
            SceneObject obj = UITools.AddChild(_cellRoot ?? _pivot, _template);
            obj.Name = "Cell" + i;
            obj.Transform.LocalPosition = CellPosition(n, i);
            BuildTowerCard cell = obj.GetComponent<BuildTowerCard>()!;
            ICardInstance? card = _cards[_layout.Order[i]];
            if (card is not null) cell.SetInfo(card, OnSelect, OnConfirm, false);
            else cell.ShowNotInitializedSlot(false);
            obj.SetActive(true);
            _createdCards.Add(cell);
        }
        _repositioned = true;
    }

    /// <summary>Where ring position i of n sits: angle 0 is straight up, angles grow clockwise.</summary>
    public static Vector3 CellPosition(int n, int i)
    {
        MenuParams layout = Layouts[n - 1];
        float theta = MathF.PI / n * 2f * i + layout.StartingAngle;
        float r = RadialMenu.MenuRadius * layout.Scale;
        return new Vector3(MathF.Sin(theta) * r, MathF.Cos(theta) * r, 0f);
    }

    private void OnSelect(ICardInstance card)
    {
        Ui.PlaySound("ui_click_4");
        foreach (BuildTowerCard cell in _createdCards) cell.SetTransparent();
        _onHoverCallback?.Invoke(true, card);
        _selectCallback?.Invoke(card);
    }

    private void OnConfirm(ICardInstance card, bool confirm)
    {
        Ui.PlaySound("ui_click_8");
        _confirmCallback?.Invoke(card, confirm);
        _onHoverCallback?.Invoke(false, card);
    }
}
