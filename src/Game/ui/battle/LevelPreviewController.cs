using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// The HUD panel shown while a battle waits in preview: the level's enemies as a row of cells with
/// a mark of how well the deck answers each, the header naming the level or the opponent, the entry
/// fee, and the way into the collection's deck mode, from which the battle starts after the deck,
/// inventory and fee checks. It also hands the deck's weakest answer to the session.
/// </summary>
public sealed class LevelPreviewController : UIControllerSubordinate<SessionUiController>, IInfoCardCardSwipe
{
    [TextKeySource]
    public static class Keys
    {
        public const string Attack = "preview_btn_attack";
        public const string Exit = "preview_btn_exit";
        public const string Mine = "preview_btn_mine";
    }

    /// <summary>The lessons' name for the row of enemy cells with their counter marks.</summary>
    public const string CountersPanel = "PreviewCountersPanel";

    private const string NoCardWarning = "Entity in level {0} preview doesn't have CardType";

    public static readonly Color PanelColor = UiPalette.PreviewPanel;
    public static readonly Color CellColor = UiPalette.PreviewCell;
    /// <summary>The enemy tiles on the preview's board: large, with a wide gap, so the row reads as the battle's line-up.</summary>
    public const int CellSize = 140;
    public const int CellSpacing = 158;

    /// <summary>The width the row may take on the board; a longer row is drawn smaller to fit it.</summary>
    public const float RowWidth = 1260;

    /// <summary>
    /// While the collection edits the deck of the previewed battle, the enemy row stands in the
    /// window's free left column, drawn over the window at this depth. Up to <see cref="RaisedFewCount"/>
    /// enemies stand two a line as large tiles filling the column; more stand four a line, smaller.
    /// </summary>
    public const int RaisedDepth = 12;
    public const float RaisedScale = 90f / CellSpacing;
    public const int RaisedPerLine = 4;
    public const int RaisedFewCount = 4;
    public const float RaisedFewScale = 0.9f;
    public const int RaisedFewPerLine = 2;

    /// <summary>
    /// Where the middle of the raised row stands in the window: the column's middle, and its height for many or for few
    /// enemies (a few stand between their heading, on the deck's top line, and the deck's lowest slots).
    /// </summary>
    public const float RaisedX = -502, RaisedCentreY = 217, RaisedFewCentreY = 176;

    /// <summary>
    /// The lowest the raised row and the notices under its cells may reach in the window: clear above the collection's
    /// sort chip under the column. A row whose notices need room between its lines (and under its last) is drawn
    /// smaller, down to <see cref="RaisedLeastScale"/>, until it ends there.
    /// </summary>
    public const float RaisedFoot = -56, RaisedLeastScale = 0.4f;

    /// <summary>The clear room (window units) between a raised cell's notice and the next line's cells or a neighbour's notice.</summary>
    public const float RaisedNoticeGap = 10;

    /// <summary>The heading's height over the raised row, in window units whatever the row's scale.</summary>
    public const float RaisedHeadingHeight = 28;

    /// <summary>The height of the enemy row on the board (under the header and the row's heading).</summary>
    public const int GridY = 152;

    /// <summary>The row's heading on the board: its plate, and its height under the header's middle.</summary>
    public const int EnemiesPlateWidth = 220, EnemiesPlateHeight = 36;
    public const float EnemiesHeadingY = -92;

    private EntityPreview? _entityPreview;
    private UIGrid? _creepsGrid;

    /// <summary>The grid of the battle's enemies, as it shows (beside the deck while the deck window is open).</summary>
    public SceneObject? EnemiesGrid => _creepsGrid?.SceneObject;
    private PVPOpponentInfo? _pvpOpponentInfo;
    private readonly List<SceneObject> _collectionHides = [];
    private SceneObject? _attackButton;
    private UILabel? _priceAttackLabel;
    private UISprite? _priceIcon;

    /// <summary>The word before the battle's level in the header.</summary>
    [TextKeySource]
    public const string LevelCaptionKey = "level";

    /// <summary>The heading over the row of enemies.</summary>
    [TextKeySource]
    public const string EnemiesHeadingKey = "preview_enemies_heading";
    private SceneObject? _exitButton;
    private SceneObject? _mineButton;

    /// <summary>The preview's hint button, left of the exit button.</summary>
    public TutorialButton? TutorialButton { get; private set; }
    private SceneObject? _topPart;
    private PreviewAutoClose? _autoClose;
    private MapPointInfo? _pointInfo;
    private CollectionWindowContext? _collectionContext;
    private readonly List<(EntitySettings Settings, EntityModifiers Modifiers)> _cardsForSwipe = [];
    private readonly Dictionary<string, ICardInstance> _cardForSwipeCache = new(StringComparer.Ordinal);
    /// <summary>The opponent whose information updates the header; 0 outside a battle against a player.</summary>
    public uint CurrentOpponentId { get; set; }
    private int _attackPrice;
    private PlayerResourceType _priceType = new(ResourceTypes.Lumen, EssenceTypes.Fire, 0, 0);
    private SessionManager.PreviewMode _previewMode;
    private bool _built;
    private bool _raised;
    private UIPanel? _topPanel;
    private int _ownLayer;

    /// <summary>Raised after an enemy cell opened its infocard.</summary>
    public event Action<EntitySettings>? OnPressEntityItem;

    /// <summary>When set, enemy cells open nothing (the tutorial sets it).</summary>
    public bool BlockWavesPress;

    public List<EntityPreview> EntityPreviews { get; } = [];

    public SessionManager.PreviewMode Mode => _previewMode;

    public MapPointInfo? PointInfo => _pointInfo;

    public bool HasBoss { get; private set; }

    public PlayerInfoUpdate? LastPlayerInfo { get; private set; }

    public int AttackPrice => _attackPrice;

    public PlayerResourceType PriceType => _priceType;

    /// <summary>The deck-mode context of the collection, built on the first attack and kept.</summary>
    public CollectionWindowContext? CollectionContext => _collectionContext;

    /// <summary>The entry fee as the panel shows it.</summary>
    public string PriceText => _priceAttackLabel?.Text ?? "";

    public PVPOpponentInfo? OpponentInfo => _pvpOpponentInfo;

    public bool AttackButtonShown => _attackButton is { ActiveSelf: true };

    public bool ExitButtonShown => _exitButton is { ActiveSelf: true };

    public bool MineButtonShown => _mineButton is { ActiveSelf: true };

    public UIButton? MineButton => _mineButton?.GetComponent<UIButton>();

    /// <summary>The cards the infocard swipes through, in order.</summary>
    public IReadOnlyList<(EntitySettings Settings, EntityModifiers Modifiers)> CardsForSwipe => _cardsForSwipe;

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        int layer = SceneObject.Layer;
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, HudLayout.PreviewDepth);
        _topPart = SceneObject.AddChild("TopPart");
        _topPanel = UiTemplates.AddPanel(_topPart, HudLayout.PreviewDepth);
        UISprite back = UiTemplates.AddSprite(_topPart, "Back", PanelColor, 1300, 320, 0, 0, 230);
        // A gold rim frames the board (it goes with the back while the row stands over the deck).
        UiTemplates.AddSprite(back.SceneObject, "Rim", UiPalette.GoldDark, 1306, 326, -1);
        var header = _topPart.AddChild("Header");
        header.Transform.LocalPosition = new Vector3(0, 352, 0);
        _pvpOpponentInfo = header.AddComponent<PVPOpponentInfo>();
        _pvpOpponentInfo._playerName = UiTemplates.AddLabel(header, "Name", "", 48, ShellTemplates.TextColor, 2);
        _pvpOpponentInfo._playerLvl = UiTemplates.AddLabel(header, "Level", "", 36, UiPalette.Gold, 2, 8, -55);
        // The number reads as the battle's level: its word stands left of it.
        _pvpOpponentInfo._playerLvl.Pivot = UIPivot.Left;
        ScreenWidgets.AddLocalizedLabel(header, "LevelCaption", LevelCaptionKey, 30, ShellTemplates.TextColor, 2, -8, -55).Pivot = UIPivot.Right;
        // The row of enemies has a heading of its own between two gold strokes (it goes with the
        // header, so the row over the deck window stands bare).
        // The heading stands on a plate of its own, the strokes running out from its ends, clear above the tiles.
        ShellTemplates.AddSectionPlate(header, "EnemiesPlate", EnemiesPlateWidth, EnemiesPlateHeight, 1, 0, EnemiesHeadingY);
        UILabel enemiesHeading = ScreenWidgets.AddLocalizedLabel(header, "EnemiesHeading", EnemiesHeadingKey, 24, UiPalette.Gold, 2, 0, EnemiesHeadingY);
        enemiesHeading.Overflow = LabelOverflow.ShrinkContent;
        // The plate's gold lines take its top and bottom: the heading keeps to the band between them.
        enemiesHeading.SetDimensions(EnemiesPlateWidth - 24, EnemiesPlateHeight - 8);
        float strokeX = EnemiesPlateWidth / 2f + 140;
        UiTemplates.AddSprite(header, "EnemiesStrokeLeft", UiPalette.GoldDark, 280, 3, 2, -strokeX, EnemiesHeadingY);
        UiTemplates.AddSprite(header, "EnemiesStrokeRight", UiPalette.GoldDark, 280, 3, 2, strokeX, EnemiesHeadingY);
        // Over the deck window the header stays behind: the row keeps a heading of its own there.
        _raisedHeading = UiTemplates.AddLabel(_topPart, "RaisedHeading", "", RaisedHeadingSize, UiPalette.Gold, 2, 0, GridY + CellSize / 2f + 30);
        _raisedHeading.SceneObject.SetActive(false);
        var gridObj = _topPart.AddChild("Enemies");
        TutorialElement.Attach(gridObj, CountersPanel);
        gridObj.Transform.LocalPosition = new Vector3(0, GridY, 0);
        _creepsGrid = gridObj.AddComponent<UIGrid>();
        _creepsGrid.CellWidth = CellSpacing;
        _creepsGrid.CellHeight = CellSpacing;
        _creepsGrid.Pivot = UIPivot.Center;
        _creepsGrid.HideInactive = true;
        var templateObj = SceneObject.AddChild("EntityPreviewTemplate");
        _entityPreview = EntityPreview.Build(templateObj);
        templateObj.SetActive(false);
        var bottom = SceneObject.AddChild("Bottom");
        _attackButton = ScreenWidgets.AddButton(bottom, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 320, 100, 3, 420, -320, Attack).SceneObject;
        // The price stands on a line of its own above the button (it goes with the button, but is not written on it).
        SceneObject priceLine = _attackButton.AddChild("PriceLine");
        _priceAttackLabel = UiTemplates.AddLabel(priceLine, "Price", "", 34, ShellTemplates.TextColor, 5, 4, 80);
        _priceAttackLabel.Pivot = UIPivot.Left;
        _priceIcon = UiTemplates.AddArtSprite(priceLine, "PriceIcon", IconTable.SpriteName("currency:lumen"), 44, 44, 5, -24, 80);
        _exitButton = CollectionWindow.AddBackButton(bottom, "Exit", Keys.Exit, 280, 100, 3, -420, -320, Exit).SceneObject;
        _mineButton = ScreenWidgets.AddButton(bottom, "Mine", Keys.Mine, ShellTemplates.ButtonColor, 280, 100, 3, 0, -320, OnStartMine).SceneObject;
        TutorialButton = TutorialButton.Build(bottom, TutorialScreens.SessionPreview, -620, -320, 3);
        var autoCloseObj = SceneObject.AddChild("AutoClose");
        _autoClose = autoCloseObj.AddComponent<PreviewAutoClose>();
        _autoClose._label = UiTemplates.AddLabel(autoCloseObj, "Label", "", 36, ShellTemplates.TextColor, 4, 0, -220);
        _autoClose.TimeIsUp = AutoCloseCallback;
        autoCloseObj.SetActive(false);
        _creepsGrid.OnReposition = OnBossGridRepositioned;
        SceneObject.SetLayerRecursively(layer);
        _ownLayer = layer;
    }

    /// <summary>Whether the enemy row stands over the deck window now.</summary>
    public bool EnemiesOverDeck => _raised;

    protected override void LateUpdate()
    {
        bool overDeck = Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, Context.Mode: CollectionWindow.Mode.Deck };
        if (overDeck != _raised) SetEnemiesOverDeck(overDeck);
        if (_raised) PlaceRaisedHeading();
    }

    /// <summary>The font size of the enemy row's own heading over the deck window (before the row's scale).</summary>
    public const int RaisedHeadingSize = 36;

    private UILabel? _raisedHeading;

    /// <summary>The enemy row's heading over the deck window; null before the panel is built.</summary>
    public UILabel? RaisedHeading => _raisedHeading;

    // The heading stands just above the row's highest line of cells, however many lines the enemies take.
    private void PlaceRaisedHeading()
    {
        if (_raisedHeading is null || _creepsGrid is null) return;
        float top = float.MinValue;
        Transform grid = _creepsGrid.Transform;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            Transform child = grid.GetChild(i);
            if (child.SceneObject.ActiveSelf) top = Math.Max(top, child.LocalPosition.Y);
        }
        _raisedHeading.SceneObject.SetActive(top > float.MinValue);
        if (top <= float.MinValue) return;
        float y = GridY + top + CellSize / 2f + _raisedHeading.FontSize / 2f + 8;
        // Its top lines up with the top of the deck's slots beside the column, where that keeps it above the cells.
        if (Ui.Get<WindowController>()?.CollectionWindow?.ActiveDeck?.SlotsTop is { } deckTop && _raisedHeading.Transform.Parent is { } parent)
            y = Math.Max(y, parent.InverseTransformPoint(deckTop).Y - _raisedHeading.PrintedSize.Y / 2f);
        _raisedHeading.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    protected override void OnDisable()
    {
        if (_raised) SetEnemiesOverDeck(false);
    }

    // The deck window leaves its left column free: the enemy row and the notices of its cells move
    // there, on the windows' layer (the window keeps the HUD's layer from being drawn) and above them;
    // they come back when the window closes or another window covers it.
    private void SetEnemiesOverDeck(bool over)
    {
        _raised = over;
        if (_topPart is null || _creepsGrid is null) return;
        _topPart.SetLayerRecursively(over ? Layers.NameToLayer(Ui.UiWindowsLayerName) : _ownLayer);
        _topPanel?.Depth = over ? RaisedDepth : HudLayout.PreviewDepth;
        _topPart.Transform.Find("Back")?.SceneObject.SetActive(!over);
        if (_raisedHeading is not null)
        {
            // Written at every raise, so it follows a change of language.
            _raisedHeading.Text = TextManager.GetText(EnemiesHeadingKey);
            _raisedHeading.SceneObject.SetActive(over);
        }
        ApplyRowLayout();
        Controller?.NewItemNotificationPanel?.SetRaised(over);
    }

    /// <summary>The scale the enemy row is drawn at now (over the deck window, or on the board).</summary>
    public float RowScale => _topPart is null || _creepsGrid is null ? 1f : _topPart.Transform.LocalScale.X * _creepsGrid.Transform.LocalScale.X;

    /// <summary>The number of cells a line of the enemy row holds now (0: one line).</summary>
    public int RowPerLine => _creepsGrid?.MaxPerLine ?? 0;

    // The row's place, scale and lines for its count of enemies: over the deck window by the count
    // (two a line and large for a few), on the board one line, drawn smaller when it would run past the board.
    private void ApplyRowLayout()
    {
        if (_topPart is null || _creepsGrid is null) return;
        int count = EntityPreviews.Count;
        if (_raised)
        {
            bool few = count <= RaisedFewCount;
            int perLine = few ? RaisedFewPerLine : RaisedPerLine;
            var (scale, centreY, lineStep) = RaisedRow(count, perLine, few ? RaisedFewScale : RaisedScale, few ? RaisedFewCentreY : RaisedCentreY);
            _topPart.Transform.LocalPosition = new Vector3(RaisedX, centreY - GridY * scale, 0);
            _topPart.Transform.LocalScale = new Vector3(scale, scale, 1f);
            _creepsGrid.Transform.LocalScale = Vector3.One;
            _creepsGrid.MaxPerLine = perLine;
            _creepsGrid.CellHeight = lineStep;
            _raisedHeading?.FontSize = (int)MathF.Round(RaisedHeadingHeight / scale);
            Controller?.NewItemNotificationPanel?.CellNoticeScale = RaisedNoticeScale(scale);
        }
        else
        {
            _creepsGrid.CellHeight = CellSpacing;
            Controller?.NewItemNotificationPanel?.CellNoticeScale = 1f;
            _topPart.Transform.LocalPosition = Vector3.Zero;
            _topPart.Transform.LocalScale = Vector3.One;
            float fit = count * CellSpacing > RowWidth ? RowWidth / (count * CellSpacing) : 1f;
            _creepsGrid.Transform.LocalScale = new Vector3(fit, fit, 1f);
            _creepsGrid.MaxPerLine = 0;
        }
        // Laid out at once: the cells stand in their lines from the first frame the row is raised.
        _creepsGrid.Reposition();
        _creepsGrid.RepositionNow = true;
    }

    /// <summary>
    /// The scale of a notice under a raised cell at the row's <paramref name="rowScale"/>: its own size, or smaller when
    /// its badge would be wider than a cell's place in the line (less the gap), so neighbours' notices stand apart.
    /// </summary>
    public static float RaisedNoticeScale(float rowScale) =>
        Math.Clamp((CellSpacing * rowScale - RaisedNoticeGap) / (NewItemNotifications.BadgeWidth * HudInfoTemplates.HudScale), 0.1f, 1f);

    /// <summary>How far (window units) a notice of the scale hangs under the bottom of its cell: its offset and half its badge.</summary>
    public static float NoticeHang(float noticeScale) =>
        (-NewItemNotification.WAVE_OFFSET + NewItemNotifications.BadgeHeight / 2f) * HudInfoTemplates.HudScale * noticeScale;

    // The raised row's scale, the height of its middle and the distance between its lines (row units). Its top line's top
    // stays where the row without notices has it, under the heading. Notices under the cells of a line with another below
    // it get room between the lines, and the row with the notices under its last line must end above the column's foot:
    // for that the row is drawn smaller.
    private (float Scale, float CentreY, float LineStep) RaisedRow(int count, int perLine, float scale, float centreY)
    {
        int lines = Math.Max(1, (count + perLine - 1) / perLine);
        float top = centreY + scale * ((lines - 1) * CellSpacing + CellSize) / 2f;
        bool between = false, last = false;
        if (Controller?.NewItemNotificationPanel is { } panel)
        {
            foreach (NewItemNotification notice in panel.Notifications)
            {
                int index = notice.UnderCell ? EntityPreviews.FindIndex(c => ReferenceEquals(c.Transform, notice.Target)) : -1;
                if (index < 0) continue;
                if (index / perLine < lines - 1) between = true;
                else last = true;
            }
        }
        if (!between && !last) return (scale, centreY, CellSpacing);
        float step = CellSpacing;
        for (; ; scale -= 0.01f)
        {
            float hang = NoticeHang(RaisedNoticeScale(scale));
            step = between ? MathF.Max(CellSpacing, CellSize + (hang + RaisedNoticeGap) / scale) : CellSpacing;
            float bottom = top - scale * ((lines - 1) * step + CellSize) - (last ? hang : 0f);
            if (bottom >= RaisedFoot || scale <= RaisedLeastScale) break;
        }
        return (scale, top - scale * ((lines - 1) * step + CellSize) / 2f, step);
    }

    private static void OnBossGridRepositioned() { }

    /// <summary>Shows the preview of the running session; in the fast mode it opens the collection's deck mode at once.</summary>
    public void Show(SessionManager.PreviewMode previewMode)
    {
        EnsureBuilt();
        ClearCells();
        _topPart!.SetActive(true);
        _attackButton!.SetActive(true);
        _exitButton!.SetActive(true);
        _mineButton!.SetActive(false);
        _autoClose!.SceneObject.SetActive(false);
        HasBoss = false;
        _pointInfo = null;
        SessionManager? session = Core.SessionManager;
        BuildCells(session?.PreviewEnemyModifiers);
        _pvpOpponentInfo!.SceneObject.SetActive(true);
        if (session is { ChallengeNumber: 0 }) _pvpOpponentInfo.UpdateInfo(session.SessionProgress);
        FillNotices();
        if (session is not null)
        {
            (_attackPrice, PlayerResourceType? type) = SessionEntryFee(session);
            if (type is not null) _priceType = type;
        }
        _priceAttackLabel?.Text = _attackPrice.ToString(CultureInfo.InvariantCulture);
        FillPriceIcon();
        ApplyDeckCounters();
        _previewMode = previewMode;
        if (previewMode == SessionManager.PreviewMode.Fast) Attack();
    }

    /// <summary>Shows the preview of a map point: its cells and fee, the mine button when it has a boss, no attack.</summary>
    public void Show(MapPointInfo info, bool hasBoss, SessionManager.PreviewMode previewMode)
    {
        ArgumentNullException.ThrowIfNull(info);
        EnsureBuilt();
        ClearCells();
        _pointInfo = info;
        HasBoss = hasBoss;
        _autoClose!.SceneObject.SetActive(false);
        SessionManager? session = Core.SessionManager;
        BuildCells(session?.PreviewEnemyModifiers);
        FillNotices();
        _attackPrice = session is null || session.Restart ? 0 : LumenEntryCost(session.SessionProgress);
        _priceAttackLabel?.Text = _attackPrice.ToString(CultureInfo.InvariantCulture);
        FillPriceIcon();
        _mineButton!.SetActive(hasBoss);
        _attackButton!.SetActive(false);
        _exitButton!.SetActive(true);
        _pvpOpponentInfo!.SceneObject.SetActive(false);
        _previewMode = previewMode;
    }

    // The fee's resource beside its number: Lumen, an essence, or any other currency's picture; none for a free battle.
    private void FillPriceIcon()
    {
        if (_priceIcon is null) return;
        string key = _priceType.Type == ResourceTypes.Essence
            ? "essence:" + _priceType.EssenceType.ToString().ToLowerInvariant()
            : "currency:" + _priceType.Type.ToString().ToLowerInvariant();
        bool shown = _attackPrice > 0 && IconTable.Get(key) is not null;
        _priceIcon.SceneObject.SetActive(shown);
        if (shown) UiTemplates.SetArt(_priceIcon, IconTable.SpriteName(key));
    }

    // The fee of the session's mode and the resource it is paid in (null: left as it is).
    private static (int Price, PlayerResourceType? Type) SessionEntryFee(SessionManager session)
    {
        SessionProgress progress = session.SessionProgress;
        switch (session.SessionMode)
        {
            case SessionMode.ZoneEvent:
                // One stamina per start; a restart costs none.
                return (session.Restart ? 0 : 1, null);
            case SessionMode.PvpLeague:
            {
                MiningLeagueGroup? group = progress.MiningLeagueGroup;
                uint playerId = Core.Client?.PlayerId ?? 0;
                int mineLevel = group?.GroupLeaderboard.FirstOrDefault(e => e.ClientId == playerId)?.MineLevel ?? progress.PointLevel;
                PlayerResourceType? resource = Core.WorldMapInfo?.TryGetPoint(session.PointName, out MapPointInfo? point) == true ? point?.MineResource : null;
                if (session.Restart || group is null) return (0, resource);
                int cost = ConstantData.PvpConfig.CalcBattleCost(group.League, mineLevel, resource);
                float cut = Core.PlayerProfile?.ShipManager.GetTalentBonus(ShipTalentType.LeagueMineCostCut) ?? 0f;
                return ((int)MathF.Round((1f - cut) * cost, MidpointRounding.ToEven), resource);
            }
            default:
                return (session.Restart ? 0 : LumenEntryCost(progress), new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Fire, 0, 0));
        }
    }

    // The notices of the enemies and map objects not met yet: the cells in child order, then the entities.
    private void FillNotices()
    {
        if (Controller?.NewItemNotificationPanel is not { } notices) return;
        List<EntityPreview> cells = [.. _creepsGrid!.GetChildList().Select(t => t.SceneObject.GetComponent<EntityPreview>()).OfType<EntityPreview>()];
        notices.FillCreeps(cells);
        notices.FillEntities();
        // Over the deck window the row makes room for the notices under its cells.
        if (_raised) ApplyRowLayout();
    }

    private static int LumenEntryCost(SessionProgress progress) =>
        Core.PlayerProfile?.Talents?.GetSessionEntryLumenCost(progress.PointLevel, progress.DifficultyMode)
        ?? ConstantData.GetSessionEntryBaseCostByDifficult(progress.PointLevel, progress.DifficultyMode);

    private void ClearCells()
    {
        if (_creepsGrid is { } grid)
        {
            foreach (var child in grid.GetChildList()) SceneObject.Destroy(child.SceneObject);
            grid.Transform.DetachChildren();
            grid.RepositionNow = true;
        }
        EntityPreviews.Clear();
        _cardsForSwipe.Clear();
        _cardForSwipeCache.Clear();
    }

    // The cells: creeps first, then bosses, each group in ascending id order.
    private void BuildCells(IReadOnlyDictionary<string, EntityModifiers>? enemies)
    {
        ClearCells();
        var creeps = new List<(EntitySettings, EntityModifiers)>();
        var bosses = new List<(EntitySettings, EntityModifiers)>();
        foreach (string id in (enemies?.Keys ?? []).Order(StringComparer.CurrentCulture))
        {
            if (SettingsStorage.GetEntitySettings(id) is not { } settings) continue;
            if (settings.Flags.Is(EntityFlags.Boss)) bosses.Add((settings, enemies![id]));
            else if (settings.Flags.Is(EntityFlags.Creep)) creeps.Add((settings, enemies![id]));
        }
        FillSwipeList(creeps, bosses);
        int position = 0;
        foreach (var (settings, modifiers, boss) in creeps.Select(c => (c.Item1, c.Item2, false)).Concat(bosses.Select(b => (b.Item1, b.Item2, true))))
        {
            var obj = UITools.AddChild(_creepsGrid!.SceneObject, _entityPreview!.SceneObject);
            obj.SetActive(true);
            var cell = obj.GetComponent<EntityPreview>()!;
            cell.BindInput();
            cell.Settings = settings;
            cell.Modifiers = modifiers;
            cell.OnPressAction = OnWaveIconPress;
            if (boss) cell.SetBossMode(modifiers.FuseLevel.ToString(CultureInfo.InvariantCulture), settings.Icon, false);
            else cell.SetCreepMode(settings.Icon, false);
            // The enemy's own card picture where the icon table draws it, in place of the generic wave face.
            cell.ShowCardPicture(settings.Key);
            obj.Name = (++position).ToString("00", CultureInfo.InvariantCulture);
            obj.Transform.LocalScale = Vector3.One;
            EntityPreviews.Add(cell);
        }
        // Cells made while the row stands over the deck window take its layer, so they take taps there.
        if (_raised) _topPart!.SetLayerRecursively(Layers.NameToLayer(Ui.UiWindowsLayerName));
        ApplyRowLayout();
    }

    private void FillSwipeList(List<(EntitySettings, EntityModifiers)> creeps, List<(EntitySettings, EntityModifiers)> bosses)
    {
        _cardsForSwipe.Clear();
        void Add(EntitySettings settings, EntityModifiers modifiers)
        {
            if (string.IsNullOrEmpty(settings.Key) || !settings.Flags.Is(EntityFlags.HasCard)) return;
            if (_cardsForSwipe.Any(p => p.Settings.Key == settings.Key)) return;
            _cardsForSwipe.Add((settings, modifiers));
        }
        foreach (var (s, m) in creeps) Add(s, m);
        foreach (var (s, m) in bosses) Add(s, m);
        if (EntityManager.Instance is { } entities)
        {
            foreach (Entity entity in entities.GetAllForNotification())
            {
                if (entity.Settings is { } s) Add(s, entity.Modifiers);
            }
        }
    }

    /// <summary>Marks each cell with how well the deck answers it; the session keeps the weakest mark.</summary>
    /// <summary>The card whose counter marks the cells show alone (while its tooltip shows), or null while they show the deck's.</summary>
    public ICardInstance? CountersCard { get; private set; }

    public void ApplyDeckCounters()
    {
        CountersCard = null;
        SessionManager? session = Core.SessionManager;
        IEnumerable<ICardInstance> deck = session?.CardCollection is { } collection
            ? session.IsCastleSession ? collection.GetCardsInCastleDeck() : collection.GetCardsInDeck()
            : [];
        EntityGroups[] groups = [.. deck.Select(c => SettingsStorage.GetEntitySettingsByCardType(c.CardType)?.Groups ?? default)];
        CounterPowers min = CounterPowers.Strong;
        foreach (EntityPreview cell in EntityPreviews)
        {
            CounterPowers power = CounterCalculator.GetCounterPower(groups, cell.Settings?.Groups ?? default);
            if (power == CounterPowers.Strong) power = CounterPowers.Norm;
            cell.SetCounterMode(power);
            if (power < min) min = power;
        }
        if (session is not null) session.MinCounterPower = min;
    }

    /// <summary>Marks each cell with how well one card answers it (while that card's tooltip shows).</summary>
    public void ApplyConters(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        CountersCard = card;
        EntityGroups groups = SettingsStorage.GetEntitySettingsByCardType(card.CardType)?.Groups ?? default;
        foreach (EntityPreview cell in EntityPreviews)
        {
            cell.SetCounterMode(CounterCalculator.GetCounterPower(groups, cell.Settings?.Groups ?? default));
        }
    }

    /// <summary>The first cell the deck answers badly (No, Low or NoNorm), or null.</summary>
    public SceneObject? GetNonCounteredEntityPreview() =>
        EntityPreviews.FirstOrDefault(c => c.CountersValue is CounterPowers.No or CounterPowers.Low or CounterPowers.NoNorm)?.SceneObject;

    public void RepositionCreepsGrid()
    {
        if (_creepsGrid is not null) _creepsGrid.RepositionNow = true;
    }

    /// <summary>Opens the collection in deck mode over the preview, with the attack starting the battle.</summary>
    public void Attack()
    {
        SessionManager? session = Core.SessionManager;
        ICardCollection? collection = session?.CardCollection;
        if (_collectionContext is null)
        {
            _collectionContext = new CollectionWindowContext(collection, CollectionWindow.Mode.Deck, CollectionWindow.TabKind.Tower, StartGame, false);
        }
        else
        {
            _collectionContext.CardCollection = collection;
        }
        if (CollectionWindow.IsFriendKind(_collectionContext.ActiveTab)
            && session?.SessionMode is SessionMode.PvpAttack or SessionMode.PvpVendetta or SessionMode.PvpLeague or SessionMode.Castle or SessionMode.CastleBonus)
        {
            _collectionContext.ActiveTab = CollectionWindow.TabKind.Tower;
        }
        _collectionContext.SessionMode = session?.SessionMode ?? SessionMode.Regular;
        _collectionContext.AttackCost = _attackPrice.ToString(CultureInfo.InvariantCulture);
        _collectionContext.CostType = _priceType;
        Ui.ShowWindow(_collectionContext);
        if (session?.CameraController is { } camera) camera.Enabled = false;
        if (_pvpOpponentInfo is { } header && header.SceneObject.ActiveSelf && !_collectionHides.Contains(header.SceneObject))
        {
            _collectionHides.Add(header.SceneObject);
        }
        foreach (SceneObject hidden in _collectionHides) hidden.SetActive(false);
    }

    /// <summary>The collection's attack: the deck checks, the inventory check, then the fee.</summary>
    public void StartGame()
    {
        ICardCollection? collection = Core.SessionManager?.CardCollection;
        if (ModalWindows.CheckIsTowerDeckEmptyAndShowAlert(collection) || ModalWindows.CheckIsMagicDeckEmptyAndShowAlert(collection))
        {
            return;
        }
        ExpandInventoryAlert.CheckAndShowCommon(CheckBattleEntryFeeAndStart, null);
        Core.SessionManager?.CameraController?.RestoreCamera();
    }

    /// <summary>Checks the entry fee (or the stamina) and starts the battle: the HUD switches to it and the collection closes.</summary>
    public void CheckBattleEntryFeeAndStart()
    {
        if (Core.SessionManager is not { } session)
        {
            return;
        }
        bool started = false;
        void Start()
        {
            if (started) return;
            started = true;
            Controller.SetGame();
            session.EndPreview();
            Ui.CloseWindow();
            OnHideCollection();
        }
        switch (session.SessionMode)
        {
            case SessionMode.Castle:
                Start();
                break;
            case SessionMode.ZoneEvent:
                // A battle costs a point of the event's stamina: without one, the refill is offered and the preview stays.
                if (Core.PlayerProfile?.GMEventManager.Zones is { } zones) ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(zones, Start, null);
                break;
            default:
                if (_priceType.Type == ResourceTypes.Essence)
                {
                    ResourcesModalWindows.CheckEssenceAndBuy(_attackPrice, _priceType.EssenceType, Start, null);
                }
                else
                {
                    ResourcesModalWindows.CheckLumenAndBuy(_attackPrice, Start, null, null, false);
                }
                break;
        }
    }

    /// <summary>The collection's back: the fast preview leaves for the map, the normal one stays.</summary>
    public void OnCollectionBack()
    {
        OnHideCollection();
        if (_previewMode == SessionManager.PreviewMode.Fast) Exit();
    }

    /// <summary>
    /// The end of the boss choice. Without a boss (its back) the mine and exit buttons come back. A
    /// chosen boss is set to guard the previewed mine through the profile's mine rules and the
    /// profile is committed; the preview then counts down to its close. A boss the rules refuse,
    /// or no mine to guard, leaves the buttons as they were before the choice.
    /// </summary>
    public void OnBossSelected(ICardInstance? boss)
    {
        _exitButton?.SetActive(true);
        if (boss is not null && PreviewedMine() is { } mine && Core.PlayerProfile is { } profile && profile.AssignCardToMine(mine, boss))
        {
            Core.Client?.RequestProfileCommit(0);
            _mineButton?.SetActive(false);
            _autoClose?.StartShow();
            return;
        }
        if (boss is not null) Log.Warning(LogChannels.UI, "The chosen boss {0} guards no mine", boss.CardType?.Id);
        _mineButton?.SetActive(HasBoss);
    }

    /// <summary>The countdown to the preview's close after a boss was set to guard the mine.</summary>
    public bool AutoCloseShown => _autoClose is { } close && close.SceneObject.ActiveSelf;

    // The mine the preview shows: the previewed point, or the running battle's point when it is a mine.
    private string? PreviewedMine()
    {
        if (_pointInfo is { Type: MapPointType.Mine, Name: { } name }) return name;
        if (Core.SessionManager?.PointName is { } point && Core.WorldMapInfo?.TryGetPoint(point, out MapPointInfo? info) == true && info?.Type == MapPointType.Mine) return point;
        return null;
    }

    /// <summary>
    /// The mine button: the collection's creep tab, when the collection (the battle's, or the
    /// player's own while no battle runs) has a boss card that is free of mining.
    /// </summary>
    public void OnStartMine()
    {
        ICardCollection? collection = SelectBossPanel.Collection;
        if (ModalWindows.CheckIsBossesDeckEmptyAndShowAlert(collection))
        {
            return;
        }
        _exitButton?.SetActive(false);
        _mineButton?.SetActive(false);
        Ui.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.Deck, CollectionWindow.TabKind.Creep, null, false));
    }

    /// <summary>
    /// Leaves the preview for the map without a battle result; a point's preview shown over the map
    /// with no battle behind it gives the map back at once.
    /// </summary>
    public void Exit()
    {
        _pointInfo = null;
        _autoClose?.SceneObject.SetActive(false);
        if (Core.SessionManager is null)
        {
            Ui.SwitchToMap();
            return;
        }
        Core.Instance?.GoToMap(null, false);
    }

    public void AutoCloseCallback() => Exit();

    /// <summary>Gives the preview back its camera and the objects the collection hid.</summary>
    public void OnHideCollection()
    {
        if (Core.SessionManager?.CameraController is { } camera) camera.Enabled = true;
        foreach (SceneObject hidden in _collectionHides)
        {
            if (SceneObject.Exists(hidden)) hidden.SetActive(true);
        }
        if (_pvpOpponentInfo is { } header) _collectionHides.Remove(header.SceneObject);
    }

    public void PlayerInfoUpdated(PlayerInfoUpdate upd)
    {
        LastPlayerInfo = upd;
        if (upd.PlayerId == CurrentOpponentId) _pvpOpponentInfo?.UpdateOpponentInfo(upd);
    }

    public void DeselectAll()
    {
        _attackButton?.SetActive(false);
    }

    /// <summary>The card instance shown for an enemy, made once per id for the infocard.</summary>
    public ICardInstance GetCardInstance(EntitySettings settings, EntityModifiers? modifiers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_cardForSwipeCache.TryGetValue(settings.Key ?? "", out ICardInstance? cached)) return cached;
        SessionManager? session = Core.SessionManager;
        ICardInstance card = session is { IsCastleZoneSession: true } && modifiers is not null
            ? CardInstanceHelper.InstantiateCardWithFuseLevel(settings.Key!, modifiers.FuseLevel, CurrencyAction.Temporary)
            : CardInstanceHelper.InstantiateSessionEntityCard(settings, SpawnManager.Instance?.BossAura, CurrencyAction.Temporary);
        _cardForSwipeCache[settings.Key ?? ""] = card;
        return card;
    }

    /// <summary>The next card of the swipe list after the card's type, wrapping; an empty answer with one card or none.</summary>
    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => Neighbour(card, 1);

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => Neighbour(card, -1);

    private SwipeData<ICardInstance> Neighbour(ICardInstance card, int step)
    {
        ArgumentNullException.ThrowIfNull(card);
        var data = new SwipeData<ICardInstance>();
        int i = _cardsForSwipe.FindIndex(p => p.Settings.Key == card.CardType?.Id);
        if (i < 0 || _cardsForSwipe.Count <= 1) return data;
        var (settings, modifiers) = _cardsForSwipe[(i + step + _cardsForSwipe.Count) % _cardsForSwipe.Count];
        data.Card = GetCardInstance(settings, modifiers);
        return data;
    }

    // A pressed enemy cell: its card's infocard, when it has a card.
    private void OnWaveIconPress(EntityPreview cell)
    {
        if (BlockWavesPress || cell.Settings is not { } settings) return;
        if (!settings.Flags.Is(EntityFlags.HasCard))
        {
            Log.Warning(LogChannels.Session, NoCardWarning, _pointInfo?.Name ?? Core.SessionManager?.PointName ?? "");
            return;
        }
        ICardInstance card = GetCardInstance(settings, cell.Modifiers);
        Controller?.NewItemNotificationPanel?.HideNewItemNotificator(card.CardType);
        var context = new InfocardWindowContext(card, cell.Modifiers, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Preview) { CardSwipe = this };
        WindowController windows = Ui.Require<WindowController>();
        if (windows.ActiveContext is InfocardWindowContext)
        {
            // The new infocard replaces the open one instead of stacking on it.
            windows.SetNextWindow(context);
            Ui.CloseWindow();
        }
        else
        {
            Ui.ShowWindow(context);
        }
        OnPressEntityItem?.Invoke(settings);
    }
}

/// <summary>One enemy cell of the level preview: the enemy's icon and the mark of how well the deck answers it.</summary>
public sealed class EntityPreview : Behaviour, IPressHandler
{
    public static readonly Color StrongFailColor = UiPalette.MarkStrongFail;
    public static readonly Color FailColor = UiPalette.MarkFail;
    public static readonly Color NoNormalColor = UiPalette.MarkNoNormal;
    public static readonly Color NormalColor = UiPalette.MarkNormal;
    public static readonly Color GoodColor = UiPalette.MarkGood;

    public SceneObject? _back;
    public UISprite? _sprite;
    public UILabel? _label;
    public UISprite? _newEntityIcon;
    public SceneObject? _normal;
    public SceneObject? _good;
    public SceneObject? _fail;
    public SceneObject? _strongFail;
    public SceneObject? _noNormal;
    public EntitySettings? Settings;
    public EntityModifiers? Modifiers;
    public Action<EntityPreview>? OnPressAction;

    public CounterPowers CountersValue { get; private set; }

    /// <summary>The icon's sprite name.</summary>
    public string IconName { get; private set; } = "";

    /// <summary>The enemy's picture on its tile, the counter mark's disc and how far the corner marks stand from the tile's middle.</summary>
    public const int IconSize = 106, MarkSize = 38;
    public const float CornerOffset = 58;

    public static EntityPreview Build(SceneObject obj)
    {
        var cell = obj.AddComponent<EntityPreview>();
        var back = UiTemplates.AddSprite(obj, "Back", LevelPreviewController.CellColor, LevelPreviewController.CellSize, LevelPreviewController.CellSize, 1);
        UITools.AddWidgetCollider(back.SceneObject);
        cell._sprite = UiTemplates.AddSprite(obj, "Icon", Color.White, IconSize, IconSize, 2);
        cell._label = UiTemplates.AddLabel(obj, "Label", "", 28, ShellTemplates.TextColor, 3, 0, -CornerOffset + 6);
        cell._newEntityIcon = UiTemplates.AddSprite(obj, "New", NoNormalColor, 24, 24, 4, CornerOffset, CornerOffset);
        cell._strongFail = Mark(obj, "StrongFail", "no", StrongFailColor);
        cell._fail = Mark(obj, "Fail", "low", FailColor);
        cell._noNormal = Mark(obj, "NoNormal", "nonorm", NoNormalColor);
        cell._normal = Mark(obj, "Normal", "norm", NormalColor);
        cell._good = Mark(obj, "Good", "strong", GoodColor);
        cell._back = back.SceneObject;
        cell.BindInput();
        return cell;
    }

    // A counter mark in the lower left corner: its generated sign on a disc in the mark's colour.
    private static SceneObject Mark(SceneObject cell, string name, string sign, Color color)
    {
        UISprite mark = UiTemplates.AddArtSprite(cell, name, SpriteGenerator.CounterMarkPrefix + sign, MarkSize, MarkSize, 4, -CornerOffset, -CornerOffset);
        mark.Color = color;
        return mark.SceneObject;
    }

    /// <summary>
    /// Shows the picture the icon table gives the enemy's card (a creep's or a boss's own figure) on
    /// the cell; an enemy whose card has no row keeps its wave icon.
    /// </summary>
    public void ShowCardPicture(string? cardId)
    {
        if (_sprite is null || string.IsNullOrEmpty(cardId) || CardPictureKey(cardId) is not { } key) return;
        // Without the icon collection the table draws no figure: the wave icon stays.
        if (SpriteGenerator.IconBadgeParts(key) is null && SpriteGenerator.PictureOf(key) is null) return;
        ScreenWidgets.ShowIcon(_sprite, key, LevelPreviewController.CellColor);
        if (_sprite.SpriteData is not { } data || UISprites.IsPlaceholder(data)) return;
        IconName = _sprite.SpriteName ?? IconName;
    }

    /// <summary>The icon table's row of a card, its foil twin falling back to the plain card's; null when neither has one.</summary>
    public static string? CardPictureKey(string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        if (IconTable.Get("card:" + cardId) is not null) return "card:" + cardId;
        string plain = cardId.EndsWith(IconTable.FoilSuffix, StringComparison.Ordinal) ? cardId[..^IconTable.FoilSuffix.Length] : cardId;
        return IconTable.Get("card:" + plain) is not null ? "card:" + plain : null;
    }

    public void SetCreepMode(string? spriteName, bool isNewEntity)
    {
        ChangeSprite(spriteName);
        _newEntityIcon?.SceneObject.SetActive(isNewEntity);
    }

    public void SetBossMode(string boosLevel, string? spriteName, bool isNewEntity)
    {
        ChangeSprite(spriteName);
        _newEntityIcon?.SceneObject.SetActive(isNewEntity);
    }

    // The icon changes only to a sprite the atlases hold or the generator makes by its name (an enemy's wave icon).
    private void ChangeSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName) || _sprite is null) return;
        if ((UISprites.Find(spriteName) is not { } known || UISprites.IsPlaceholder(known))
            && SpriteGenerator.FamilyOf(spriteName) != SpriteGenerator.SpriteFamily.Placeholder
            && SpriteGenerator.Make(spriteName) is { } made)
        {
            UISprites.Register(made);
        }
        if (UISprites.Find(spriteName) is { } found && !UISprites.IsPlaceholder(found))
        {
            _sprite.SpriteName = spriteName;
            _sprite.Color = Color.White;
            IconName = spriteName;
        }
    }

    /// <summary>Shows one of the five marks for the value.</summary>
    public void SetCounterMode(CounterPowers value)
    {
        foreach (var mark in new[] { _normal, _good, _fail, _strongFail, _noNormal }) mark?.SetActive(false);
        CountersValue = value;
        SceneObject? shown = value switch
        {
            CounterPowers.No => _strongFail,
            CounterPowers.Low => _fail,
            CounterPowers.NoNorm => _noNormal,
            CounterPowers.Strong => _good,
            _ => _normal,
        };
        shown?.SetActive(true);
    }

    /// <summary>The mark shown now, or null.</summary>
    public string? ShownMark => new[] { _normal, _good, _fail, _strongFail, _noNormal }.FirstOrDefault(m => m is { ActiveSelf: true })?.Name;

    void IPressHandler.OnPress(bool value) => OnPress();
    public void OnPress() => OnPressAction?.Invoke(this);

    /// <summary>Routes presses on the cell to <see cref="OnPress"/>; a copy of a cell binds again.</summary>
    public void BindInput() => ScreenWidgets.BindPress(_back, OnPress);
}

/// <summary>The header of the level preview: who or what is attacked.</summary>
public sealed class PVPOpponentInfo : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Story = "popup_header_story";
        public const string Endless = "popup_header_endless";
        public const string Raid = "popup_header_raid";
        public const string Replayable = "popup_header_replayable";
        public const string Epic = "popup_header_epic";
    }

    /// <summary>The prefix of a difficulty's text key; the difficulty's name in lower case follows it.</summary>
    public const string DifficultyPrefix = "difficulty_mode_";

    [TextKeySource]
    private static IEnumerable<string> DifficultyKeys() => Enum.GetNames<DifficultyMode>().Select(n => DifficultyPrefix + n.ToLowerInvariant());

    public UILabel? _playerName;
    public UILabel? _playerLvl;

    public string NameText => _playerName?.Text ?? "";

    public string LevelText => _playerLvl?.Text ?? "";

    public void UpdateInfo(SessionProgress sp)
    {
        ArgumentNullException.ThrowIfNull(sp);
        if (sp.AttackedMine is { } mine)
        {
            if (!string.IsNullOrEmpty(mine.OwnerName)) _playerName?.Text = mine.OwnerName;
            if (mine.Level >= 0) _playerLvl?.Text = mine.Level.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (sp.MiningLeagueGroup is { } group)
        {
            _playerName?.Text = TextManager.LocalizeLeagueTitle(group.League);
            return;
        }
        bool epic = IsEpicPoint(Core.PlayerProfile, sp.PointName);
        _playerName?.Text = sp.Mode switch
        {
            SessionMode.Regular => TextManager.GetText(Keys.Story),
            SessionMode.Endless => PveHeader(Keys.Endless, sp.DifficultyMode, epic),
            SessionMode.Raid => PveHeader(Keys.Raid, sp.DifficultyMode, epic),
            SessionMode.Replayable => PveHeader(Keys.Replayable, sp.DifficultyMode, epic),
            _ => "",
        };
        _playerLvl?.Text = sp.BattleDifficulty.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The header of a PvE battle: its kind and its difficulty ("Raid Hard"), or for an epic battle (a point of an epic row, every
    /// battle of it Hard) that name alone, as the lessons call it.
    /// </summary>
    public static string PveHeader(string key, DifficultyMode mode, bool epic) => epic
        ? TextManager.GetText(Keys.Epic)
        : TextManager.GetText(key) + " " + TextManager.GetText(DifficultyPrefix + mode.ToString().ToLowerInvariant());

    /// <summary>Whether the named point of the profile is an epic battle now: its level is an epic row's.</summary>
    public static bool IsEpicPoint(PlayerProfile? profile, string? pointName)
    {
        if (profile is null || string.IsNullOrEmpty(pointName)) return false;
        try
        {
            return SettingsStorage.IsEpicLevel(profile.GetPointState(pointName).GetCurrentLevelName());
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }

    public void UpdateOpponentInfo(PlayerInfoUpdate upd)
    {
        ArgumentNullException.ThrowIfNull(upd);
        _playerName?.Text = upd.Name ?? "";
        _playerLvl?.Text = upd.Level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A countdown label that calls back once its ten seconds have run out; it stands still while a window is open.</summary>
public sealed class PreviewAutoClose : Behaviour
{
    public const float WaitTime = 10f;

    [TextKeySource]
    public const string Key = "boss_assigned_auto_close";

    public UILabel? _label;
    public Action? TimeIsUp;
    private bool _timeOut;
    private float _timer;

    public void StartShow()
    {
        SceneObject.SetActive(true);
        _timer = WaitTime;
        _timeOut = false;
        _label?.Text = TextManager.ParseAndFormat(Key, "10");
    }

    protected override void Update()
    {
        if (Ui.Get<WindowController>()?.HasActiveWindows == true) return;
        _timer -= Time.UnscaledDeltaTime;
        _label?.Text = TextManager.ParseAndFormat(Key, Math.Max(0, (int)MathF.Round(_timer)).ToString(CultureInfo.InvariantCulture));
        if (_timer < 0 && !_timeOut)
        {
            _timeOut = true;
            TimeIsUp?.Invoke();
        }
    }
}
