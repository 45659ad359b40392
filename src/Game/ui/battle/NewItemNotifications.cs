using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The notices of the level preview on every enemy and map object the player has not met yet: one
/// per card type, under its preview cell for a creep or a boss, over its entity for anything else,
/// and in the events grid for a map event that is not placed at its object. Tapping a notice opens
/// the object's infocard; opening the infocard any other way removes the notices of its card too.
/// Switching the panel off (the battle arrangement) destroys every notice.
/// </summary>
public sealed class NewItemNotifications : UIControllerSubordinate<SessionUiController>
{
    /// <summary>The drawing depth of the panel under windows, and over the deck window while that edits the previewed battle's deck.</summary>
    public const int PanelDepth = HudLayout.PreviewNoticesDepth, RaisedPanelDepth = LevelPreviewController.RaisedDepth + 1;

    public NewItemNotification? _newItemNotification;
    public UIGrid? eventsGrid;
    /// <summary>The parent of the notices: the panel's content, drawn at the HUD's design scale.</summary>
    public Transform? _content;
    private Camera? _worldCamera;
    private Camera? _uiCamera;
    private readonly List<NewItemNotification> _newItemNotifications = [];
    private UIPanel? _panel;
    private int _ownLayer = -1;

    [TextKeySource]
    public const string NoticeKey = "new_item_notice";

    /// <summary>The badge's colour and the generated arrow's name.</summary>
    public static readonly Color NoticeColor = UiPalette.Notice;
    public const string ArrowSprite = SpriteGenerator.MarkerPrefix + "new_item_arrow";

    /// <summary>The badge's size in design units (the panel's content is drawn at the HUD's scale).</summary>
    public const int BadgeWidth = 220, BadgeHeight = 96;

    /// <summary>The panel's template: the scaled content, the events grid at the left and the notice template.</summary>
    public static void Build(SceneObject o)
    {
        var panel = o.AddComponent<NewItemNotifications>();
        panel._panel = UiTemplates.AddPanel(o, PanelDepth);
        SceneObject content = o.AddChild("Content");
        content.Transform.LocalScale = new Vector3(HudInfoTemplates.HudScale, HudInfoTemplates.HudScale, 1f);
        panel._content = content.Transform;
        SceneObject gridObj = content.AddChild("EventsGrid");
        gridObj.Transform.LocalPosition = new Vector3(-1250, 250, 0);
        panel.eventsGrid = gridObj.AddComponent<UIGrid>();
        panel.eventsGrid.Layout = UIGrid.Arrangement.Vertical;
        panel.eventsGrid.CellWidth = BadgeWidth + 20;
        panel.eventsGrid.CellHeight = BadgeHeight + 20;
        panel.eventsGrid.Pivot = UIPivot.Center;

        SceneObject template = o.AddChild("NewItemNotification");
        var notice = template.AddComponent<NewItemNotification>();
        UISprite badge = UiTemplates.AddSprite(template, "Badge", NoticeColor, BadgeWidth, BadgeHeight, 20);
        UITools.AddWidgetCollider(badge.SceneObject);
        notice._button = badge.SceneObject;
        ScreenWidgets.AddLocalizedLabel(badge.SceneObject, "Label", NoticeKey, 56, Color.White, 21, 0, 0);
        SceneObject arrowRoot = template.AddChild("Arrow");
        notice._arrowRoot = arrowRoot.Transform;
        UISprite arrow = UiTemplates.AddArtSprite(arrowRoot, "Point", ArrowSprite, 60, 80, 20, 0, -(BadgeHeight / 2 + 36));
        template.SetActive(false);
        panel._newItemNotification = notice;
    }

    /// <summary>The live notices, in the order they were made.</summary>
    public IReadOnlyList<NewItemNotification> Notifications => _newItemNotifications;

    /// <summary>The card type ids of the live notices, in order.</summary>
    public IReadOnlyList<string> Shown => [.. _newItemNotifications.Select(n => n.CardType?.Id ?? "")];

    /// <summary>
    /// The scale of the notices under the preview's cells: 1 on the board, smaller over the deck window where the row of
    /// cells is drawn small (set by the preview's layout of the row).
    /// </summary>
    public float CellNoticeScale
    {
        get => _cellNoticeScale;
        set
        {
            _cellNoticeScale = value;
            foreach (NewItemNotification notice in _newItemNotifications) notice.ApplyCellScale();
        }
    }

    private float _cellNoticeScale = 1f;

    /// <summary>Whether the panel draws over the deck window now.</summary>
    public bool Raised { get; private set; }

    /// <summary>The world camera the notices convert through, once a fill has looked for it.</summary>
    public Camera? WorldCamera => _worldCamera;

    /// <summary>The notices of the preview's enemy cells, in list order.</summary>
    public void FillCreeps(IReadOnlyList<EntityPreview> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        FillNewItemNotifications(
            [.. entities.Select(e => e.Settings)],
            [.. entities.Select(e => (Transform?)e.Transform)],
            [.. entities.Select(e => e.Modifiers)]);
    }

    /// <summary>The notices of the live entities the battle lists for notices (totems, anomalies, magic and events).</summary>
    public void FillEntities()
    {
        var settings = new List<EntitySettings?>();
        var transforms = new List<Transform?>();
        var modifiers = new List<EntityModifiers?>();
        if ((Core.SessionManager?.EntityManager ?? EntityManager.Instance) is { } entities)
        {
            foreach (Entity entity in entities.GetAllForNotification())
            {
                settings.Add(entity.Settings);
                transforms.Add(entity.View?.MainTransform);
                modifiers.Add(entity.Modifiers);
            }
        }
        FillNewItemNotifications(settings, transforms, modifiers);
        RepositionEventsGrid();
    }

    /// <summary>
    /// One notice for each entry whose card the player has not met (a map event every time), not
    /// known from the start, not announced already in this preview, and known to the card registry.
    /// </summary>
    public void FillNewItemNotifications(IReadOnlyList<EntitySettings?> settings, IReadOnlyList<Transform?> transforms, IReadOnlyList<EntityModifiers?> modifiers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(transforms);
        modifiers ??= [];
        SetCameras();
        PlayerProfile? profile = Core.PlayerProfile;
        bool made = false;
        for (int i = 0; i < settings.Count; i++)
        {
            if (settings[i] is not { } s || s.AlreadyKnown || string.IsNullOrEmpty(s.Key) || !s.Flags.Is(EntityFlags.HasCard)) continue;
            if (SettingsStorage.GetCardType(s.Key) is not { } card) continue;
            if (_newItemNotifications.Any(n => n.CardType?.Id == card.Id)) continue;
            if (profile?.Registry?.IsCardSeen(card.Id) == true && !s.Flags.Is(EntityFlags.Event)) continue;
            CreateNewItemNotification(card, i < transforms.Count ? transforms[i] : null, i < modifiers.Count ? modifiers[i] : null);
            made = true;
        }
        if (made) profile?.SetTutorialTrigger(TutorialHelperTriggers.InfoInBattle);
        RepositionEventsGrid();
    }

    /// <summary>Removes the notices of the card (its infocard was opened); an event card's notices stay.</summary>
    public void HideNewItemNotificator(CardType? card)
    {
        if (card is null or EventCardType || _newItemNotifications.Count == 0) return;
        for (int i = _newItemNotifications.Count - 1; i >= 0; i--)
        {
            NewItemNotification notice = _newItemNotifications[i];
            if (notice.CardType?.Id != card.Id) continue;
            notice.Finish();
            _newItemNotifications.RemoveAt(i);
        }
        RepositionEventsGrid();
        Core.PlayerProfile?.SetTutorialTrigger(TutorialHelperTriggers.CompletedInfoInBattle);
    }

    /// <summary>The same by the card type's id; an id the card registry lacks removes nothing.</summary>
    public void HideNewItemNotificator(string cardTypeId) =>
        HideNewItemNotificator(string.IsNullOrEmpty(cardTypeId) ? null : SettingsStorage.GetCardType(cardTypeId));

    private void CreateNewItemNotification(CardType card, Transform? target, EntityModifiers? entityModifiers)
    {
        if (_newItemNotification is null)
        {
            Log.Error(LogChannels.UI, "Cannot create instance of {0}", nameof(NewItemNotification));
            return;
        }
        SceneObject obj = UITools.AddChild(_content?.SceneObject ?? SceneObject, _newItemNotification.SceneObject);
        NewItemNotification notice = obj.GetComponent<NewItemNotification>()!;
        notice.SetInfo(card, target, entityModifiers, _uiCamera, _worldCamera);
        _newItemNotifications.Add(notice);
    }

    private void SetCameras()
    {
        if (Core.SessionManager is { } session) _worldCamera = session.SessionCamera;
        _uiCamera = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
    }

    private void RepositionEventsGrid()
    {
        if (eventsGrid is not null) eventsGrid.RepositionNow = true;
    }

    /// <summary>
    /// Draws the notices over the deck window (on the windows' layer, above their depth) while the
    /// collection edits the previewed battle's deck, and back in the HUD otherwise. Over the deck only
    /// the notices of the preview's cells show: the battle field and its objects lie under the window.
    /// </summary>
    public void SetRaised(bool raised)
    {
        if (Raised == raised) return;
        Raised = raised;
        if (_ownLayer < 0) _ownLayer = SceneObject.Layer;
        SceneObject.SetLayerRecursively(raised ? Layers.NameToLayer(Ui.UiWindowsLayerName) : _ownLayer);
        _panel ??= SceneObject.GetComponent<UIPanel>();
        _panel?.Depth = raised ? RaisedPanelDepth : PanelDepth;
        foreach (NewItemNotification notice in _newItemNotifications) notice.ApplyRaised(raised);
        eventsGrid?.SceneObject.SetActive(!raised);
    }

    /// <summary>Whether a window stands over the preview and its notices hide under it (never while they are raised over the deck window).</summary>
    public bool Covered => _content is { } c && !c.SceneObject.ActiveSelf;

    // A window over the preview (an infocard opened from a notice, say) covers the notices: they hide
    // until it closes, so none is left at a cell the window's arrangement has moved.
    protected override void LateUpdate()
    {
        bool covered = !Raised && Ui.Get<WindowController>() is { HasActiveWindows: true };
        if (_content is { } c && c.SceneObject.ActiveSelf == covered) c.SceneObject.SetActive(!covered);
    }

    private void FinishAll()
    {
        foreach (NewItemNotification notice in _newItemNotifications) notice.Finish();
        _newItemNotifications.Clear();
    }

    public override void Disable()
    {
        FinishAll();
        SetRaised(false);
        base.Disable();
    }

    // The HUD going away with the panel on takes the notices too.
    protected override void OnDisable() => FinishAll();
}

/// <summary>One new-item notice: a badge with an arrow at what it announces; a tap opens the card's infocard.</summary>
public sealed class NewItemNotification : Behaviour
{
    /// <summary>Design units the notice stands above (or, near the top, below) an entity.</summary>
    public const int TOTEM_OFFSET = 120;

    /// <summary>Design units the notice hangs under the bottom of a preview cell.</summary>
    public const int WAVE_OFFSET = -90;

    /// <summary>The local height above which a notice turns below its entity.</summary>
    public const float TOP_BORDER = 600.0f;

    /// <summary>Event cards whose notice stands at the object like any entity's.</summary>
    public static readonly IReadOnlyList<string> s_eventsAsEntity = ["burrow_portal_enter", "small_portal", "tornado_event"];

    public UIGrid? _grid;
    public Transform? _arrowRoot;
    public SceneObject? _button;
    private bool _updatePosition;
    private bool _underCell;
    private Transform? parent;
    private Camera? _uiCamera;
    private Camera? _worldCamera;
    private NewItemNotifications? _panel;

    public CardType? CardType { get; private set; }
    public Transform? Target { get; private set; }
    public EntityModifiers? EntityModifiers { get; private set; }

    /// <summary>Whether the notice follows its entity on screen every frame.</summary>
    public bool UpdatePosition => _updatePosition;

    /// <summary>Whether the notice hangs under a preview cell.</summary>
    public bool UnderCell => _underCell;

    /// <summary>Whether the notice waits in the events grid.</summary>
    public bool InEventsGrid { get; private set; }

    /// <summary>The arrow's turn about the view axis, in degrees: 0 pointing up, 180 pointing down.</summary>
    public float ArrowAngle { get; private set; }

    public void SetInfo(CardType? cardType, Transform? target, EntityModifiers? entityModifiers, Camera? uiCamera, Camera? worldCamera)
    {
        var panel = SceneObject.GetComponentInParent<NewItemNotifications>(true);
        parent = panel?._content ?? panel?.Transform ?? SceneObject.Transform.Parent;
        _grid = panel?.eventsGrid;
        _uiCamera = uiCamera;
        _worldCamera = worldCamera;
        CardType = cardType;
        Target = target;
        EntityModifiers = entityModifiers;
        bool placedEvent = cardType is EventCardType && !s_eventsAsEntity.Contains(cardType.Id);
        _updatePosition = !placedEvent && cardType is not CreepCardType;
        if (parent is not null && SceneObject.Transform.Parent != parent) SceneObject.Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
        _panel = panel;
        ScreenWidgets.BindTap(_button, OnClick);
        SceneObject.SetActive(true);
        if (placedEvent)
        {
            _arrowRoot?.SceneObject.SetActive(false);
            InEventsGrid = true;
            if (_grid is not null) _grid.AddChild(Transform);
            return;
        }
        if (cardType is CreepCardType)
        {
            _underCell = true;
            ApplyCellScale();
            SetArrow(180f);
            FollowCell();
            return;
        }
        UpdateWorldPosObject();
    }

    protected override void LateUpdate()
    {
        if (_underCell) FollowCell();
        else if (_updatePosition) UpdateWorldPosObject();
    }

    /// <summary>A notice under a cell takes the panel's scale of cell notices (smaller over the deck window).</summary>
    internal void ApplyCellScale()
    {
        if (!_underCell) return;
        float k = _panel?.CellNoticeScale ?? 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
        FollowCell();
    }

    // Under the bottom of the cell, WAVE_OFFSET design units (at the notice's scale) lower.
    private void FollowCell()
    {
        if (CellPlace() is { } place) Transform.LocalPosition = place;
    }

    private Vector3? CellPlace()
    {
        if (Target is null || !SceneObject.Exists(Target.SceneObject) || Transform.Parent is not { } p) return null;
        float half = Target.SceneObject.GetComponentInChildren<UIWidget>() is { } w ? w.Height / 2f : 0f;
        Vector3 bottom = Target.TransformPoint(new Vector3(0, -half, 0));
        Vector3 local = Vector3.Transform(bottom, p.WorldToLocalMatrix);
        return new Vector3(local.X, local.Y + WAVE_OFFSET * Transform.LocalScale.Y, 0f);
    }

    /// <summary>Over the entity on screen, or under it when that would pass the top border; the arrow points at it.</summary>
    public void UpdateWorldPosObject()
    {
        if (WorldPlace() is not { } place) return;
        SetArrow(place.Below ? 180f : 0f);
        Transform.LocalPosition = place.At;
    }

    private (Vector3 At, bool Below)? WorldPlace()
    {
        if (_worldCamera is null || _uiCamera is null || Target is null || Transform.Parent is not { } p) return null;
        Vector3 screen = _worldCamera.WorldToScreenPoint(Target.Position);
        Vector3 world = _uiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        Vector3 local = Vector3.Transform(world, p.WorldToLocalMatrix);
        bool below = local.Y > TOP_BORDER;
        local.Y += below ? -TOTEM_OFFSET : TOTEM_OFFSET;
        return (local with { Z = 0f }, below);
    }

    /// <summary>
    /// Whether the notice stands where what it announces puts it now: false for a frame after its cell or
    /// entity moved and before the notice followed (a row rearranged over the deck window, say).
    /// </summary>
    public bool AtItsPlace
    {
        get
        {
            Vector3? place = _underCell ? CellPlace() : _updatePosition ? WorldPlace()?.At : null;
            return place is not { } at || Vector3.DistanceSquared(at, Transform.LocalPosition) < 1f;
        }
    }

    private void SetArrow(float degrees)
    {
        ArrowAngle = degrees;
        _arrowRoot?.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>Over the deck window only the notices of cells stay in sight.</summary>
    internal void ApplyRaised(bool raised)
    {
        if (!_underCell) SceneObject.SetActive(!raised);
    }

    /// <summary>Opens the announced card's infocard from the preview, then removes the card's notices.</summary>
    public void OnClick()
    {
        ICardInstance? card = null;
        EntityModifiers? shown = EntityModifiers;
        if (CardType is TowerCardType tower)
        {
            card = CardInstanceHelper.InstantiateCardWithFuseLevel(tower.Id, EntityModifiers?.FuseLevel ?? 0, CurrencyAction.Temporary);
        }
        else if (CardType is EntityCardType entityCard && SettingsStorage.GetEntitySettingsByCardType(entityCard) is { } settings)
        {
            card = CardInstanceHelper.InstantiateSessionEntityCard(settings, SpawnManager.Instance?.BossAura, CurrencyAction.Temporary);
        }
        SessionUiController? hud = Ui.Get<SessionUiController>();
        InfocardWindowContext context = card is not null
            ? new InfocardWindowContext(card, shown, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Preview)
            : new InfocardWindowContext(CardType, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Preview);
        context.CardSwipe = hud?.LevelPreview;
        Ui.ShowWindow(context);
        hud?.NewItemNotificationPanel?.HideNewItemNotificator(CardType);
    }

    /// <summary>Destroys the notice's object.</summary>
    public void Finish()
    {
        if (InEventsGrid && _grid is not null && SceneObject.Exists(_grid.SceneObject)) _grid.RemoveChild(Transform);
        if (SceneObject.Exists(SceneObject)) SceneObject.Destroy(SceneObject);
    }
}
