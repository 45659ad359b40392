using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The battle HUD's row of spell cards: four slots filled from the battle's magic deck and one hidden
/// card that moves a tower. A spell is cast by dragging its card onto the map and letting go over the
/// target tile, or by tapping the card and then pressing on the map, sliding to the target and letting
/// go. While the player aims, a marker entity follows the tile under the pointer and shows whether the
/// tile is a valid target; letting go over a valid tile casts through the session, elsewhere the
/// "magic_failed" notice shows. Keys 1 to 4 click the four cards.
/// </summary>
public sealed class MagicDeck : UIControllerSubordinate<SessionUiController>
{
    public const int SlotCount = 4;

    /// <summary>The key code of the "1" key; slot i has the hot key 49 + i.</summary>
    public const int FirstMagicHotKey = 49;

    /// <summary>Farthest distance from a tile centre at which a pointer ray that hits no tile still picks it.</summary>
    public const float NearestTileDistance = 330f;

    public SceneObject? _cardTemplate;
    public UIGrid? _grid;
    public ConfirmMagicCast? _confirmMagicCast;
    public Transform? _leftAnchor;
    public Transform? _rightAnchor;

    private bool _inited;
    private bool _blockedByEntity;
    private Node? _lastNode;
    private readonly MagicDeckCard?[] _createdCards = new MagicDeckCard?[SlotCount];
    private MagicDeckCard? _moveTowerCard;
    private bool _isDragged;
    private MagicDeckCard? _draggedCard;
    private MagicDeckCard? _selectedCard;
    private Entity? _dragMarker;
    private bool _canPlayChecked;

    public MagicDeckCard? MoveTowerCard => _moveTowerCard;

    /// <summary>A card is dragged or selected.</summary>
    public bool UsingMagic => _draggedCard is not null || _selectedCard is not null;

    public MagicDeckCard? SelectedCard => _selectedCard;

    public MagicDeckCard? DraggedCard => _draggedCard;

    /// <summary>The marker entity on the map while the player aims, or null.</summary>
    public Entity? Marker => _dragMarker;

    /// <summary>The four slots, in slot order (empty before the first enabling).</summary>
    public IEnumerable<MagicDeckCard> Cards => _createdCards.Where(c => c is not null)!;

    /// <summary>Hides the cards' key numbers under an open ring (its price labels may reach down over the deck), or shows them again.</summary>
    public void CoverKeys(bool covered)
    {
        foreach (MagicDeckCard card in Cards) card.CoverKey(covered);
    }

    public override void Enable()
    {
        if (!_inited) Init();
        base.Enable();
        Fill();
    }

    public override void Disable()
    {
        base.Disable();
        Reset();
    }

    public MagicDeckCard? GetFirstCanUseMagicCard() =>
        _inited ? _createdCards.FirstOrDefault(c => c is not null && c.CanUse()) : null;

    public MagicDeckCard? GetMagicDeckCard(string name) =>
        _createdCards.FirstOrDefault(c => c is not null && c.SceneObject.Name == name);

    private void Init()
    {
        if (_cardTemplate is null || _grid is null) return;
        for (int i = 0; i <= SlotCount; i++)
        {
            SceneObject obj = UITools.AddChild(_grid.SceneObject, _cardTemplate);
            obj.Name = "Card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            obj.SetActive(true);
            MagicDeckCard card = obj.GetComponent<MagicDeckCard>() ?? obj.AddComponent<MagicDeckCard>();
            if (i < SlotCount)
            {
                card.HotKey = (KeyCode)(FirstMagicHotKey + i);
                card.CardIndex = i;
                _createdCards[i] = card;
            }
            else
            {
                _moveTowerCard = card;
                obj.SetActive(false);
            }
        }
        _inited = true;
    }

    private void Fill()
    {
        if (!_inited || Core.SessionManager is not { CardCollection: { } collection } session) return;
        bool castle = session.SessionMode == SessionMode.Castle;
        int n = castle ? CastleExt.CastleMagicDeckSize : collection.MagicDeckSize;
        for (int j = 0; j < SlotCount; j++)
        {
            MagicDeckCard card = _createdCards[j]!;
            if (j < n)
            {
                ICardInstance? instance = castle
                    ? collection.GetCardInCastleDeckSlot(CardInstanceKind.Magic, j)
                    : collection.GetCardInDeckSlot(CardInstanceKind.Magic, j);
                card.SetCardType(instance);
                card.ClickAction = CardClicked;
                card.DragAction = CardDragStart;
            }
            else
            {
                card.SetLockedSlot();
            }
        }
        if (_moveTowerCard is { } move)
        {
            move.SetCardType(null);
            move.CardInstanceClear();
            int towers = castle ? CastleExt.CastleTowerDeckSize : collection.TowerDeckSize;
            for (int j = 0; j < towers; j++)
            {
                ICardInstance? tower = castle
                    ? collection.GetCardInCastleDeckSlot(CardInstanceKind.Tower, j)
                    : collection.GetCardInDeckSlot(CardInstanceKind.Tower, j);
                if (tower?.CardType is { } type
                    && SettingsStorage.GetEntitySettingsByCardType(type) is { } settings
                    && (settings.Flags & EntityFlags.MoveTower) != 0)
                {
                    move.SetCardType(tower);
                    move.ClickAction = CardClicked;
                    break;
                }
            }
            if (move.CardInstance is null) move.SetLockedSlot();
            move.SceneObject.SetActive(false);
        }
        if (_grid is not null) _grid.RepositionNow = true;
    }

    /// <summary>A tap on a card selects it (a second tap deselects); the battle runs at normal speed while the player aims.</summary>
    public void CardClicked(MagicDeckCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_draggedCard is not null || !card.CanUse()) return;
        _selectedCard?.SetSelected(false);
        if (_dragMarker is not null) DestroyMarker();
        if (ReferenceEquals(card, _selectedCard))
        {
            _selectedCard = null;
            HidePopUp();
            return;
        }
        Core.SessionManager?.SlowDown();
        Ui.PlaySound("ui_click_7");
        _selectedCard = card;
        card.SetSelected(true);
        ShowPopUp(card);
        if (Core.SessionManager is { SpawnManager: { } spawner } session && card.CardInstance is { } instance)
        {
            Vector3 position = card.CurrentEntity is { } tower ? tower.Position : GroundPointUnder(session, HudLayout.ScreenPoint(card)) ?? Vector3.Zero;
            _dragMarker = spawner.SpawnMagicPlaceholder(position, instance, card.CurrentEntity);
            if (!card.IsTowerCard) session.ShowNodes(false);
        }
        Ui.DisableFallThroughAndCamera();
    }

    /// <summary>A drag from a usable card starts aiming it with the button held.</summary>
    public void CardDragStart(MagicDeckCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_draggedCard is not null || _isDragged) return;
        if (_selectedCard is { } selected)
        {
            selected.SetSelected(false);
            _selectedCard = null;
            DestroyMarker();
        }
        _confirmMagicCast?.Reset();
        Core.SessionManager?.SlowDown();
        _draggedCard = card;
        card.SetSelected(true);
        ShowPopUp(card);
        _isDragged = true;
    }

    // The stat pop-up of the aimed card, over the deck's left end.
    private void ShowPopUp(MagicDeckCard card)
    {
        if (card.CardInstance is { } instance)
        {
            Ui.Get<ModalController>()?.SmallPopUp?.Show(instance, card.CurrentEntity, _leftAnchor);
        }
    }

    private static void HidePopUp() => Ui.Get<ModalController>()?.SmallPopUp?.Hide();

    protected override void Update()
    {
        if (!_canPlayChecked)
        {
            _canPlayChecked = true;
            _grid?.SceneObject.SetActive(true);
        }
        if (Input.GetMouseButtonDown(0) && _selectedCard is { } selected)
        {
            bool onDeckCard = HudLayout.WidgetUnderPointer() is { } pressed && pressed.GetComponentInParent<MagicDeckCard>() is not null;
            if (!onDeckCard)
            {
                _draggedCard = selected;
                _selectedCard = null;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            _isDragged = false;
            TryCastMagic();
            return;
        }
        if (Input.GetMouseButtonUp(1))
        {
            CancelCasting();
        }
        if (_draggedCard is not { } dragged || Core.SessionManager is not { SpawnManager: { } spawner } session) return;
        if (HudLayout.WidgetUnderPointer() is not null)
        {
            if (_dragMarker is { } marker) marker.State = EntityStates.Dead;
            _lastNode = null;
            return;
        }
        Vector2 pointer = Input.PointerPosition;
        float w = Screen.Width, h = Screen.Height;
        if (pointer.X < 0.05f * w || pointer.X > 0.95f * w || pointer.Y < 0.05f * h || pointer.Y > 0.95f * h)
        {
            if (_dragMarker is { } marker) marker.State = EntityStates.Dead;
            return;
        }
        if (ReyCastToNode(session, pointer) is not { } node) return;
        if (_dragMarker is null)
        {
            if (dragged.CardInstance is not { } instance) return;
            _dragMarker = spawner.SpawnMagicPlaceholder(node, instance, dragged.CurrentEntity);
            if (_dragMarker is null) return;
            session.ShowNodes(false);
        }
        _lastNode = node;
        _dragMarker.View.Locate(node.CenterPosition);
        _dragMarker.State = IsValidTarget(dragged, node) ? EntityStates.Alive : EntityStates.Dead;
    }

    /// <summary>Whether the card may be cast (or its tower moved) on the node: its own filter, else no blocking entity there.</summary>
    public bool IsValidTarget(MagicDeckCard card, Node node)
    {
        if (card.NodeFilter is { } filter) return filter.IsTarget(node);
        _blockedByEntity = Core.SessionManager?.EntityManager?.InBlockRange(node.CenterPosition) ?? false;
        return !_blockedByEntity;
    }

    private void TryCastMagic()
    {
        if (_draggedCard is not { } card) return;
        SessionManager? session = Core.SessionManager;
        if (_dragMarker is { State: EntityStates.Dead } dead)
        {
            session?.FailMagic(dead);
        }
        else if (_lastNode is { } node)
        {
            if (IsValidTarget(card, node))
            {
                if (card.CurrentEntity is { } tower)
                {
                    if (session?.MoveTower(tower, node) == false && _dragMarker is { } refused) session.FailMagic(refused);
                }
                else if (card.CardInstance is { } instance) session?.UseMagic(instance, node);
            }
            else if (_dragMarker is { } marker)
            {
                session?.FailMagic(marker);
            }
            _lastNode = null;
        }
        else if (session is not null && HudLayout.WidgetUnderPointer() is null && GroundPointUnder(session, Input.PointerPosition) is { } point)
        {
            // No tile near the pointer: the notice shows at the ground point under it.
            Controller.EntityNotificationsPanel?.ShowTextNotification(point, TextManager.GetText(MagicDeckTexts.MagicFailed));
        }
        DestroyMarker();
        card.SetSelected(false);
        _draggedCard = null;
        HidePopUp();
    }

    private void DestroyMarker()
    {
        if (Core.SessionManager is { } session)
        {
            session.RestoreSpeed();
            if (_dragMarker is { } marker)
            {
                marker.State = EntityStates.PendingDestroy;
                _dragMarker = null;
                session.ShowNodes(true);
            }
        }
        _dragMarker = null;
        if (Core.StartGlobalCoroutine(RestoreFallThroughNextFrame()) is null) Ui.RestoreFallThroughAndCamera();
    }

    // A restore left over from an earlier marker does not open the map again while a card is aimed.
    private IEnumerator RestoreFallThroughNextFrame()
    {
        yield return null;
        if (!UsingMagic) Ui.RestoreFallThroughAndCamera();
    }

    /// <summary>Ends any aiming: no card stays highlighted, the marker goes.</summary>
    public void CancelCasting()
    {
        _draggedCard?.SetSelected(false);
        _selectedCard?.SetSelected(false);
        _draggedCard = null;
        _selectedCard = null;
        _isDragged = false;
        DestroyMarker();
        HidePopUp();
    }

    public override void Reset()
    {
        _draggedCard = null;
        _selectedCard = null;
        _isDragged = false;
        _confirmMagicCast?.Reset();
        if (_dragMarker is { } marker)
        {
            marker.State = EntityStates.Dead;
            _dragMarker = null;
            Core.SessionManager?.ShowNodes(true);
        }
        foreach (MagicDeckCard? card in _createdCards) card?.Reset();
        _moveTowerCard?.Reset();
        _canPlayChecked = false;
    }

    /// <summary>Shows the confirmation pop-up over a point for a card.</summary>
    public void SpawnMagicConfirm(Transform trans, MagicDeckCard card) =>
        _confirmMagicCast?.Show(trans.Position, card, MagicConfirmed, MagicCenceled);

    public void MagicConfirmed(ICardInstance card)
    {
        Ui.PlaySound("ui_click_8");
        if (_lastNode is { } node) Core.SessionManager?.UseMagic(card, node);
        _draggedCard = null;
        DestroyMarker();
    }

    public void MagicCenceled() => DestroyMarker();

    public void OnInfocardClose() => Ui.RestoreShow(SceneObject);

    /// <summary>
    /// The tile under a screen point: the first tile view hit by the battle camera's ray, or else the
    /// tile whose centre lies nearest to where the ray meets its height, when that is near enough.
    /// </summary>
    public static Node? ReyCastToNode(SessionManager session, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.SessionCamera is not { } camera) return null;
        Ray ray = camera.ScreenPointToRay(screenPoint);
        ray = new Ray(ray.Origin + camera.Transform.Up, ray.Direction);
        foreach (RaycastHit hit in Physics.RaycastAll(ray))
        {
            if (hit.SceneObject.GetComponent<TileView>() is { Node: { } hitNode }) return hitNode;
        }
        Node? best = null;
        float bestDistance = float.MaxValue;
        foreach (Node node in session.Nodes)
        {
            if (MathF.Abs(ray.Direction.Y) < 1e-6f) break;
            float t = (node.CenterPosition.Y - ray.Origin.Y) / ray.Direction.Y;
            if (t < 0f) continue;
            float d = Vector3.Distance(ray.Origin + ray.Direction * t, node.CenterPosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = node;
            }
        }
        return bestDistance < NearestTileDistance ? best : null;
    }

    private static Vector3? GroundPointUnder(SessionManager session, Vector2 screenPoint)
    {
        if (session.SessionCamera is not { } camera) return null;
        Ray ray = camera.ScreenPointToRay(screenPoint);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return t < 0f ? null : ray.Origin + ray.Direction * t;
    }
}

/// <summary>One card of the magic deck: picture, remaining uses, cooldown cover, highlight and key number.</summary>
public sealed class MagicDeckCard : Behaviour, IClickHandler, IDragStartHandler, IDragHandler
{
    public const string EmptySlotSprite = "magic_wood_s";

    public BundledUITexture? _texture;
    public UISprite? _cdCover;
    public SceneObject? _selection;
    public SceneObject? _counter;
    public UILabel? _counterLabel;
    public SceneObject? _lockedSprite;
    public UILabel? _cardIndexLabel;

    private bool _isPalceholder = true;
    private bool _wasDragged;
    private SessionManager? _useCountSession;

    public ICardInstance? CardInstance { get; private set; }
    public NodeFilter? NodeFilter { get; private set; }
    public Action<MagicDeckCard>? DragAction { get; set; }
    public Action<MagicDeckCard>? ClickAction { get; set; }
    public int UseCount { get; private set; }
    public Entity? CurrentEntity { get; set; }
    public KeyCode HotKey { get; set; } = KeyCode.None;

    public bool Selected => _selection is { ActiveSelf: true };
    public bool IsPlaceholder => _isPalceholder;
    public bool IsLocked => _lockedSprite is { ActiveSelf: true };
    public bool IsTowerCard => CardInstance?.CardType is TowerCardType;
    public float CooldownFill => _cdCover?.FillAmount ?? 0f;
    public string? PictureName => _texture?.BundleName;
    public string CounterText => _counterLabel?.Text ?? "";

    /// <summary>Desktop builds show the key number on the card.</summary>
    public int CardIndex
    {
        set
        {
            if (!Core.IsStandalone || _cardIndexLabel is null) return;
            _keyAssigned = true;
            ShowKey();
            _cardIndexLabel.Text = (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private bool _keyAssigned, _keyCovered;

    /// <summary>Hides the key number while something stands over the deck (an open build or tower ring), and shows it again.</summary>
    public void CoverKey(bool covered)
    {
        _keyCovered = covered;
        ShowKey();
    }

    /// <summary>Whether the card shows its key number now.</summary>
    public bool KeyShown => _cardIndexLabel?.Transform.Parent?.SceneObject.ActiveSelf == true;

    private void ShowKey() => _cardIndexLabel?.Transform.Parent?.SceneObject.SetActive(_keyAssigned && !_keyCovered);

    public void SetSelected(bool on) => _selection?.SetActive(on);

    internal void CardInstanceClear()
    {
        CardInstance = null;
        NodeFilter = null;
    }

    public void SetCardType(ICardInstance? card)
    {
        _lockedSprite?.SetActive(false);
        _texture?.SceneObject.SetActive(true);
        LeaveUseCountNotice();
        if (card is not null)
        {
            _counter?.SetActive(true);
            _cdCover?.SceneObject.SetActive(true);
            _isPalceholder = false;
            CardInstance = card;
            NodeFilter = SettingsStorage.GetEntitySettingsByCardType(card.CardType)?.PlaceNodeFilter is { } filter ? new NodeFilter(filter) : null;
            _texture?.SetTexture(card.CardType?.SmallImage);
            UseCountChanged(null);
            if (Core.SessionManager is { } session)
            {
                session.OnCardUseCountChange += UseCountChanged;
                _useCountSession = session;
            }
        }
        else
        {
            CardInstance = null;
            NodeFilter = null;
            _isPalceholder = true;
            _cdCover?.SceneObject.SetActive(false);
            _counter?.SetActive(false);
            _texture?.SetTexture(EmptySlotSprite);
        }
        SceneObject.SetActive(true);
    }

    public void SetLockedSlot()
    {
        LeaveUseCountNotice();
        _lockedSprite?.SetActive(true);
        _texture?.SceneObject.SetActive(false);
        _cdCover?.SceneObject.SetActive(false);
        _counter?.SetActive(false);
        CardInstance = null;
        NodeFilter = null;
        _isPalceholder = true;
        SceneObject.SetActive(true);
    }

    public void Reset()
    {
        if (_cdCover is not null) _cdCover.FillAmount = 0f;
        SetSelected(false);
        SceneObject.SetActive(false);
    }

    /// <summary>A magic card can be used off cooldown with uses left; the move card always.</summary>
    public bool CanUse()
    {
        if (CardInstance is null) return false;
        if (IsTowerCard) return true;
        return !_isPalceholder && (Core.SessionManager?.GetMagicCdIconValue(CardInstance) ?? 1f) <= 0f && UseCount > 0;
    }

    public void UseCountChanged(string? cardTypeId)
    {
        if (_isPalceholder || CardInstance?.CardType?.Id is not { } id) return;
        if (cardTypeId is not null && cardTypeId != id) return;
        UseCount = Core.SessionManager?.GetCardUseCount(id) ?? 0;
        if (_counterLabel is not null) _counterLabel.Text = UseCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (_isPalceholder) return;
        if (_cdCover is not null && CardInstance is not null)
            _cdCover.FillAmount = UseCount < 1 ? 1f : Core.SessionManager?.GetMagicCdIconValue(CardInstance) ?? 0f;
        if (HotKey != KeyCode.None && Input.GetKeyUp(HotKey)) OnClick();
    }

    public void OnClick()
    {
        if (_isPalceholder) return;
        if (UseCount == 0 && CardInstance is not null) StepCondition.NameMagicWith0Count = SceneObject.Name;
        if (UseCount == 0 && CardInstance is not null
            && Ui.Get<CommonUiController>()?.Notification is { } alert && !alert.Enabled && !Ui.IsTutorialLocked())
        {
            alert.DelayedShow(TextManager.GetText(MagicDeckTexts.CantUseMagic), 0f, 2f);
        }
        ClickAction?.Invoke(this);
    }

    void IDragStartHandler.OnDragStart() => OnDrag(Vector2.Zero);

    public void OnDrag(Vector2 delta)
    {
        if (_isPalceholder || !CanUse()) return;
        _wasDragged = true;
        DragAction?.Invoke(this);
    }

    /// <summary>A long press on a deck card opens nothing.</summary>
    public bool needShowInfocard() => false;

    public bool WasDragged => _wasDragged;

    private void LeaveUseCountNotice()
    {
        if (_useCountSession is { } session) session.OnCardUseCountChange -= UseCountChanged;
        _useCountSession = null;
    }

    protected override void OnDestroy() => LeaveUseCountNotice();
}

/// <summary>The pop-up that asks to confirm a spell cast at a point; a tap elsewhere cancels it.</summary>
public sealed class ConfirmMagicCast : Behaviour, IDismissOnMissClick, IClickHandler
{
    public BundledUITexture? _texture;

    private Action<ICardInstance>? _confirm;
    private Action? _cencel;
    private MagicDeckCard? _card;

    public SceneObject GObject => SceneObject;

    public bool Shown => SceneObject.ActiveSelf;

    public void Show(Vector3 position, MagicDeckCard card, Action<ICardInstance> confirm, Action cencel)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        Transform.Position = position;
        Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        SceneObject.SetActive(true);
        _texture?.SetTexture(card.CardInstance?.CardType?.SmallImage);
        _card = card;
        _confirm = confirm;
        _cencel = cencel;
    }

    public void Reset()
    {
        SceneObject.SetActive(false);
        _card = null;
        _confirm = null;
        _cencel = null;
    }

    public void OnClick()
    {
        MagicDeckCard? card = _card;
        Action<ICardInstance>? confirm = _confirm;
        card?.SetSelected(false);
        if (card?.CardInstance is { } instance) confirm?.Invoke(instance);
        Reset();
    }

    public void MissClick()
    {
        if (_card is not { } card) return;
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
        card.SetSelected(false);
        Action? cancel = _cencel;
        cancel?.Invoke();
        Reset();
    }

    public void ForceReset()
    {
    }
}

/// <summary>The texts of the magic deck and the castle battle's start.</summary>
[TextKeySource]
public static class MagicDeckTexts
{
    public const string MagicFailed = "magic_failed";
    public const string CantUseMagic = "cant_use_magic_notification";
    public const string CastleBudgetWarning = CastleExt.WarningNotEnoughBudget;
    public const string CastleBudgetNotExhausted = CastleExt.WarningBudgetNotExhausted;
}
