using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pop-up of a battle point of the world map: by the point's kind and state a header, the
/// level's title, the loot rows the battle can give and the buttons that act on the point. Attack
/// and scouting close the pop-up, run the inventory check and start the battle for the point. A
/// story point whose win waits for a connection offers neither: a line in their place says so. One whose
/// win a reached server failed to take offers both, under a line saying that the server failed to take
/// the win and that it goes again by itself.
/// </summary>
public sealed partial class WorldMapPopUp : BasePointPopUp, IWorldMapPopUp
{
    static WorldMapPopUp() => World.RegisterStaticReset(() => RegenerationFatness = 1);

    public const string Template = "WorldMap/PopUp";

    [TextKeySource]
    public static class Keys
    {
        public const string HeaderStory = "popup_header_story";
        public const string HeaderEndless = "popup_header_endless";
        public const string HeaderReplayable = "popup_header_replayable";
        public const string HeaderRaid = "popup_header_raid";
        public const string Attack = "popup_btn_attack";
        public const string Scout = "popup_btn_scout";
        public const string Reset = "popup_btn_reset";
        public const string Rewards = "popup_rewards";
        public const string WinWaits = "popup_story_win_waits";
        public const string WinFailed = "popup_story_win_failed";
    }

    /// <summary>The prefix of a level's title key; the level art's name follows it.</summary>
    public const string LevelNamePrefix = "art_level_name_";

    [TextKeySource]
    private static IEnumerable<string> LevelNameKeys() =>
        SettingsStorage.MapLevelNames.Select(n => SettingsStorage.GetMapLevelSettings(n)?.PrefabName).OfType<string>().Where(n => n.Length > 0).Distinct().Select(n => LevelNamePrefix + n);

    public static readonly Color BodyColor = new(28 / 255f, 34 / 255f, 54 / 255f, 1f);
    public const int BodyWidth = 480;

    /// <summary>How many times a reroll resets the point.</summary>
    public static int RegenerationFatness = 1;

    public UILabel? _titleLabel;
    public UILabel? _headerLabel;
    public SceneObject? _attackGo;
    public SceneObject? _scoutGo;
    public SceneObject? _resetGo;
    public SceneObject? _unlocksGo;
    public UILabel? _winWaitsLabel;
    public SceneObject? _winFailedGo;
    public UILabel? _winFailedLabel;
    public UIGrid? lootRowContainer;
    public IncrementalLootRowView? lootRowViewTemplate;

    private readonly List<IncrementalLootRowView> _incrementalLootRowViews = [];
    private WorldMapPoint? _activePoint;

    public WorldMapPoint? ActivePoint => _activePoint;

    public string HeaderText => _headerLabel is { } h && h.SceneObject.ActiveSelf ? h.Text : "";

    public string TitleText => _titleLabel?.Text ?? "";

    public bool AttackShown => _attackGo is { ActiveSelf: true };

    public bool ScoutShown => _scoutGo is { ActiveSelf: true };

    public bool ResetShown => _resetGo is { ActiveSelf: true };

    /// <summary>Whether the line saying that the point's win waits for a connection shows (in the place of the attack).</summary>
    public bool WinWaitsShown => _winWaitsLabel is { SceneObject.ActiveSelf: true };

    /// <summary>Whether the line saying that the server failed to take the point's win shows (above the attack).</summary>
    public bool WinFailedShown => _winFailedGo is { ActiveSelf: true };

    /// <summary>The loot rows shown now.</summary>
    public IEnumerable<IncrementalLootRowView> LootRows =>
        lootRowContainer is { } c && c.SceneObject.ActiveSelf ? _incrementalLootRowViews.Where(r => r.SceneObject.ActiveSelf) : [];

    public UIButton? AttackButton => _attackGo?.GetComponent<UIButton>();

    /// <summary>The tutorial ids the lessons find the pop-up's parts by.</summary>
    public static class TutorialIds
    {
        public const string Attack = "WorldMapPopUpAttack";
        public const string Unlocks = "WorldMapPopUpUnlocks";
        public const string Description = "WorldMapPopUpDecription";
    }

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    /// <summary>A row of the panel holding one line of text (shrunk to fit <paramref name="textHeight"/>): the row and its label.</summary>
    private static (SceneObject Row, UILabel Label) AddTextRow(SceneObject table, string name, int rowHeight, int textHeight)
    {
        var row = table.AddChild(name);
        UiTemplates.AddSprite(row, "Spacer", BodyColor, BodyWidth - 20, rowHeight, 1);
        UILabel label = UiTemplates.AddLabel(row, "Label", "", 28, ShellTemplates.TextColor, 3);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(BodyWidth - 40, textHeight);
        return (row, label);
    }

    /// <summary>The pop-up's template: an arrow, and above it a panel whose rows stack upwards.</summary>
    public static void BuildTemplate(SceneObject o)
    {
        var popUp = o.AddComponent<WorldMapPopUp>();
        // The pointer lies under the panel: only its tip beyond the panel's edge shows, clear of the rows.
        SceneObject tableObj = SpecialPopUpParts.Frame(o, popUp, BodyWidth, padding: 6, pointerDepth: -1);

        var buttons = tableObj.AddChild("1Buttons");
        UiTemplates.AddSprite(buttons, "Spacer", BodyColor, BodyWidth - 20, 110, 1);
        popUp._attackGo = ScreenWidgets.AddButton(buttons, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 220, 90, 3, AttackBesideX, 0, null).SceneObject;
        popUp._scoutGo = ScreenWidgets.AddButton(buttons, "Scout", Keys.Scout, CollectionWindow.BackColor, 200, 90, 3, -120, 0, null).SceneObject;
        popUp._resetGo = ScreenWidgets.AddButton(buttons, "Reset", Keys.Reset, CollectionWindow.BackColor, 90, 90, 3, -190, 0, null).SceneObject;
        ScreenWidgets.AddIcon(popUp._attackGo.GetComponent<UIButton>()!, "hud:attack", 44, 36);
        ScreenWidgets.AddIcon(popUp._scoutGo.GetComponent<UIButton>()!, "hud:scout", 44, 32);
        ScreenWidgets.AddIcon(popUp._resetGo.GetComponent<UIButton>()!, "hud:reroll", 40, 18);
        popUp._winWaitsLabel = UiTemplates.AddLabel(buttons, "WinWaits", "", 30, ShellTemplates.TextColor, 3);
        popUp._winWaitsLabel.Overflow = LabelOverflow.ShrinkContent;
        popUp._winWaitsLabel.SetDimensions(BodyWidth - 60, 90);

        // Above the buttons, under the rewards: the line of a win the server failed to take, room for three lines of text.
        (popUp._winFailedGo, popUp._winFailedLabel) = AddTextRow(tableObj, "1cWinFailed", 100, 96);

        popUp._attackGo.AddComponent<TutorialElement>()._id = TutorialIds.Attack;
        BuildMineParts(popUp, buttons, tableObj);
        BuildActivateParts(popUp, buttons, tableObj);
        var unlocks = tableObj.AddChild("2Unlocks");
        popUp._unlocksGo = unlocks;
        unlocks.AddComponent<TutorialElement>()._id = TutorialIds.Unlocks;
        ScreenWidgets.AddLocalizedLabel(unlocks, "Caption", Keys.Rewards, 30, ShellTemplates.TextColor, 2, 0, 20);
        var rows = unlocks.AddChild("Rows");
        rows.Transform.LocalPosition = new Vector3(0, -72, 0);
        var grid = rows.AddComponent<UIGrid>();
        grid.Layout = UIGrid.Arrangement.Vertical;
        grid.CellHeight = IncrementalLootRowView.RowHeight;
        grid.Pivot = UIPivot.Top;
        grid.HideInactive = true;
        popUp.lootRowContainer = grid;
        var rowTemplate = unlocks.AddChild("RowTemplate");
        popUp.lootRowViewTemplate = IncrementalLootRowView.Build(rowTemplate);

        var title = tableObj.AddChild("3Title");
        // The title and the header above it describe the point; the epic lesson lights them.
        title.AddComponent<TutorialElement>()._id = TutorialIds.Description;
        popUp._titleLabel = UiTemplates.AddLabel(title, "Label", "", 40, ShellTemplates.TextColor, 2);

        var header = tableObj.AddChild("4Header");
        popUp._headerLabel = UiTemplates.AddLabel(header, "Label", "", 34, ShellTemplates.ButtonColor, 2);
    }

    /// <summary>The row of the point's header (its kind and difficulty, over its title), which the epic lesson lights with the title.</summary>
    public SceneObject? HeaderObject => _headerLabel?.Transform.Parent?.SceneObject;

    protected override void OnCreated()
    {
        // Each copy of the template binds its own buttons.
        ScreenWidgets.Bind(_attackGo?.GetComponent<UIButton>(), OnAttackButton);
        ScreenWidgets.Bind(_scoutGo?.GetComponent<UIButton>(), OnScout);
        ScreenWidgets.Bind(_resetGo?.GetComponent<UIButton>(), OnReset);
        BindMineParts();
        BindActivateParts();
        lootRowViewTemplate?.SceneObject.SetActive(false);
        _winWaitsLabel?.SceneObject.SetActive(false);
        _winFailedGo?.SetActive(false);
        base.OnCreated();
    }

    public override void Hide()
    {
        base.Hide();
        _activePoint = null;
    }

    public void Show(object point)
    {
        if (point is WorldMapPoint mapPoint) Show(mapPoint);
    }

    public void HideForPoint(object point)
    {
        if (point is WorldMapPoint mapPoint && ReferenceEquals(mapPoint, _activePoint)) Hide();
    }

    public bool AlreadyOpenedForPoint(WorldMapPoint point) => ReferenceEquals(point, _activePoint);

    /// <summary>Opens the pop-up for the point, or closes it when it is open for it.</summary>
    public void Show(WorldMapPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (ReferenceEquals(point, _activePoint))
        {
            Hide();
            return;
        }
        string name = point.ComplexName.ToString();
        PlayerProfile? profile = Core.PlayerProfile;
        profile?.TrySetMapPointNotNew(name);
        _activePoint = point;
        _attackGo?.SetActive(false);
        _scoutGo?.SetActive(false);
        _resetGo?.SetActive(false);
        _unlocksGo?.SetActive(false);
        _winWaitsLabel?.SceneObject.SetActive(false);
        _winFailedGo?.SetActive(false);
        HideMineParts();
        HideActivateParts();
        _headerLabel?.SceneObject.SetActive(true);
        MapPointState? state = profile is null ? null : TryGetState(profile, name);
        int level = profile?.Level ?? 0;
        switch (point.Info.Type)
        {
            case MapPointType.Story:
                _headerLabel?.Text = TextManager.ParseAndFormat(Keys.HeaderStory);
                if (profile?.IsStoryWinKept(name) == true)
                {
                    // Won, as far as the player is concerned: no second battle, and a line saying why the win has not counted yet.
                    _winWaitsLabel?.Text = TextManager.ParseAndFormat(Keys.WinWaits);
                    _winWaitsLabel?.SceneObject.SetActive(true);
                    break;
                }
                if (profile?.IsStoryWinFailedByServer(name) == true)
                {
                    // The win goes again by itself, but nothing says when it is taken: the point may be fought meanwhile.
                    _winFailedLabel?.Text = TextManager.ParseAndFormat(Keys.WinFailed);
                    _winFailedGo?.SetActive(true);
                }
                _attackGo?.SetActive(true);
                _scoutGo?.SetActive(ConstantData.ScoutIsEnabled(level));
                break;
            case MapPointType.Bonus:
                _scoutGo?.SetActive(true);
                break;
            case MapPointType.Endless:
                PveFilling(Keys.HeaderEndless, state, level);
                break;
            case MapPointType.ReplayablePve:
                PveFilling(Keys.HeaderReplayable, state, level);
                break;
            case MapPointType.RaidPve:
                PveFilling(Keys.HeaderRaid, state, level);
                break;
            case MapPointType.Mine:
                MineFilling(state as MinePointState, level);
                break;
            case MapPointType.LeagueMine:
                LeagueMineFilling(state as LeagueMinePointState, level);
                break;
        }
        _titleLabel?.Text = profile is null ? "" : IWorldMapPopUpExt.GetTitle(this, point);
        PlaceAttack();
        FitButtonsRow();
        ApplyLoot(point, state);
        ShowAt(PopUpPivot(point));
    }

    /// <summary>Where the attack button stands beside the scout (or the reroll) button, right of the row's middle.</summary>
    public const float AttackBesideX = 110;

    /// <summary>Places the attack button: alone in its row (no scout, reroll or other button shown there) in the row's middle, else right of it.</summary>
    public void PlaceAttack()
    {
        if (_attackGo is not { ActiveSelf: true } attack || attack.Transform.Parent is not { } row) return;
        bool alone = true;
        for (int i = 0; i < row.ChildCount; i++)
        {
            SceneObject other = row.GetChild(i).SceneObject;
            if (!ReferenceEquals(other, attack) && ShowsButton(other)) alone = false;
        }
        attack.Transform.LocalPosition = new Vector3(alone ? 0 : AttackBesideX, 0, 0);
    }

    /// <summary>Whether the row of the attack and scout buttons shows: while it holds a shown button or the line of a win that waits.</summary>
    public bool ButtonsRowShown => _attackGo?.Transform.Parent is { } row && row.SceneObject.ActiveSelf;

    // The row of the attack and scout buttons shows while it holds a shown button or the line of a win that waits: a league
    // mine's reward to take has its own row, and an empty row would only make the pop-up taller than the screen's room.
    private void FitButtonsRow()
    {
        if (_attackGo?.Transform.Parent is not { } row) return;
        row.SceneObject.SetActive(true);
        row.SceneObject.SetActive(ShowsButton(row.SceneObject) || _winWaitsLabel is { SceneObject.ActiveSelf: true });
    }

    // Whether the part shows a button once the pop-up shows: the pop-up is laid out before it opens, while it is still
    // hidden, so what counts is each object's own switch from the button up to the part, not its place in the scene.
    private static bool ShowsButton(SceneObject part) =>
        part.GetComponentsInChildren<UIButton>(true).Any(button =>
        {
            for (Transform? t = button.Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf) return false;
                if (ReferenceEquals(t.SceneObject, part)) return true;
            }
            return false;
        });

    private static MapPointState? TryGetState(PlayerProfile profile, string name)
    {
        try
        {
            return profile.GetPointState(name);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    // A PvE point: its header with the difficulty (an epic battle's, its name alone); attack and scouting only while it is visible.
    private void PveFilling(string headerKey, MapPointState? state, int level)
    {
        DifficultyMode difficulty = state?.DifficultyMode ?? DifficultyMode.None;
        _headerLabel?.Text = PVPOpponentInfo.PveHeader(headerKey, difficulty, SettingsStorage.IsEpicLevel(state?.GetCurrentLevelName()));
        if (state is null) return;
        if (state.Visibility != MapPointVisibility.Visible)
        {
            if (Core.PlayerProfile is { } profile) UpdateActivateButton(state, profile);
            return;
        }
        _attackGo?.SetActive(true);
        _scoutGo?.SetActive(ConstantData.ScoutIsEnabled(level));
        bool reset = Core.PlayerProfile?.CanResetMapPoint(state, false) == true;
        _resetGo?.SetActive(reset);
        LayOutScout(reset);
    }

    // With the reroll button beside it the scout button narrows, so the two never overlap.
    private void LayOutScout(bool withReset)
    {
        if (_scoutGo?.GetComponent<UIWidget>() is not { } scout) return;
        scout.Width = withReset ? 115 : 200;
        scout.SceneObject.Transform.LocalPosition = new Vector3(withReset ? -67 : -120, 0, 0);
        if (_resetGo?.GetComponent<UIWidget>() is { } reset)
        {
            reset.Width = 95;
            reset.SceneObject.Transform.LocalPosition = new Vector3(-177, 0, 0);
        }
    }

    /// <summary>
    /// The reroll: with battle rerolls on for the player, the reroll pop-up on the side this pop-up
    /// points from; otherwise the point is rerolled for free at once (the button shows only when it may be).
    /// </summary>
    public void OnReset()
    {
        WorldMapPoint? point = _activePoint;
        int rotZ = PivotRotationZ;
        float y = SceneObject.Transform.LocalPosition.Y;
        Hide();
        if (point is null || Core.PlayerProfile is not { } profile) return;
        if (ConstantData.VideoRewardConfig.BattleRerollEnabled(profile.CurrentSpenderGroup))
        {
            float h = (UIRoot.Find(Transform)?.ActiveHeight ?? Screen.Height) * 0.5f;
            Controller?.ChangeBattlePopUp?.Show(point, RerollPivot(rotZ, y, h));
            return;
        }
        MapPointState state = profile.GetPointState(point.ComplexName.ToString());
        if (!profile.CanResetMapPoint(state, true)) return;
        for (int i = 0; i < RegenerationFatness; i++)
        {
            if (!profile.ResetMapOnPoint(state.PointName!)) continue;
            Core.Client?.RequestProfileCommit(0);
            Core.StatisticProvider?.NodeRerolledEvent(state, "free", 0);
        }
    }

    /// <summary>The side of the reroll pop-up from this pop-up's arrow turn and height (<paramref name="h"/>: half the UI height).</summary>
    public static UIPivot RerollPivot(int pivotRotationZ, float y, float h)
    {
        int row = y < -h / 2 ? 0 : y > h / 2 ? 2 : 1;
        return pivotRotationZ switch
        {
            180 => UIPivot.Top,
            90 => row switch { 0 => UIPivot.BottomRight, 1 => UIPivot.Right, _ => UIPivot.TopRight },
            -90 or 270 => row switch { 0 => UIPivot.BottomLeft, 1 => UIPivot.Left, _ => UIPivot.TopLeft },
            _ => UIPivot.Bottom,
        };
    }

    /// <summary>The anchor the pop-up opens at: the point controller's pivot (its own transform when it has none).</summary>
    public static Transform PopUpPivot(WorldMapPoint point) => point.Controller?.PopUpPivot ?? point.Transform;

    // The rows of the point's reward table, each with its basic and boost boxes.
    private void ApplyLoot(WorldMapPoint point, MapPointState? state)
    {
        if (!SessionLootExt.IsLootPoint(point.Info.Type) || state is null || Core.Settings?.sessionLootSettings is not { } settings) return;
        int row = point.Info.Type is MapPointType.Mine or MapPointType.LeagueMine
            ? SessionLootSettingsExt.GetLootRowIndex(settings, state.BattleDifficulty, DifficultyMode.Easy)
            : state.SessionLootRow;
        if (row < 0 || row >= settings.rewardLoot.Count) return;
        List<SessionLootDropRow> rows = settings.rewardLoot[row].rows;
        // The rows are filled while the panel is active, so that the cells' tints reach every sprite.
        bool bodyShown = _body?.ActiveSelf ?? false;
        _body?.SetActive(true);
        _unlocksGo?.SetActive(true);
        SetIncrementalRows(rows.Count);
        bool boost = Core.PlayerProfile?.BoostManager.IsBoostActive() == true;
        for (int i = 0; i < rows.Count; i++) IncrementalLootRowViewModel.FillView(rows[i], _incrementalLootRowViews[i], boost);
        _body?.SetActive(bodyShown);
    }

    private void SetIncrementalRows(int count)
    {
        if (lootRowContainer is not { } container || lootRowViewTemplate is null) return;
        container.SceneObject.SetActive(count > 0);
        if (count == 0) return;
        while (_incrementalLootRowViews.Count < count)
        {
            var obj = UITools.AddChild(container.SceneObject, lootRowViewTemplate.SceneObject);
            obj.Name = _incrementalLootRowViews.Count.ToString("00", CultureInfo.InvariantCulture);
            obj.SetActive(true);
            var view = obj.GetComponent<IncrementalLootRowView>()!;
            view.BindInput();
            view.DataIndex = _incrementalLootRowViews.Count;
            if (view.BasicRewardView is { } basic) basic.OnClickEvent += OnLootBoxSlotClick;
            if (view.BoostRewardView is { } boost) boost.OnClickEvent += OnLootBoxSlotClick;
            _incrementalLootRowViews.Add(view);
        }
        for (int i = 0; i < _incrementalLootRowViews.Count; i++) _incrementalLootRowViews[i].SceneObject.SetActive(i < count);
        container.RepositionNow = true;
    }

    /// <summary>A tapped loot box of a row opens its preview; the pop-up closes and opens again for its point when the preview is left.</summary>
    public void OnLootBoxSlotClick(LootBoxSlotView loot)
    {
        ArgumentNullException.ThrowIfNull(loot);
        if (string.IsNullOrEmpty(loot.LootBoxId) || _activePoint is not { } point) return;
        Hide();
        Ui.ShowWindow(new LootBoxShoppingConfirmContext(loot.LootBoxId) { ActivePoint = point });
    }

    public void OnAttackButton() => IWorldMapPopUpExt.DoAttack(this, _activePoint);

    /// <summary>
    /// Start mining: the pop-up closes; for a mine, when the player has a boss free of mining, the
    /// mine boss selection opens over the map for the point (otherwise the empty-boss alert shows).
    /// </summary>
    public void OnStartMining()
    {
        WorldMapPoint? point = _activePoint;
        Hide();
        if (point is null) return;
        if (Ui.Get<WindowController>() is { ActiveContext: MailboxWindowContext mailbox }) Ui.CloseWindowContext(mailbox);
        if (point.Info.Type != MapPointType.Mine || ModalWindows.CheckIsBossesDeckEmptyAndShowAlert(Core.PlayerProfile?.Collection)) return;
        Ui.OpenSelectBossPanel(point.Info, false, true);
    }

    /// <summary>Scouting: the battle with the normal preview, after the inventory check.</summary>
    public void OnScout()
    {
        WorldMapPoint? point = _activePoint;
        Hide();
        if (point is null || Core.PlayerProfile is not { } profile) return;
        string name = point.ComplexName.ToString();
        MapPointState state = profile.GetPointState(name);
        ExpandInventoryAlert.CheckAndShowCommon(() => Core.Instance?.GoToSession(name, SessionManager.PreviewMode.Normal, state.SessionMode), null);
    }

    /// <summary>The text of a price: below 1000 the number, from 1000 on the thousands followed by "K".</summary>
    public static string FormatPrice(int price) =>
        price < 1000 ? price.ToString(CultureInfo.InvariantCulture) : (price / 1000).ToString(CultureInfo.InvariantCulture) + "K";
}

/// <summary>The attack and the title of the battle point pop-up.</summary>
public static class IWorldMapPopUpExt
{
    /// <summary>The level's title: the text of "art_level_name_" followed by the level art of the point's current level.</summary>
    public static string GetTitle(IWorldMapPopUp popUp, WorldMapPoint activePoint)
    {
        ArgumentNullException.ThrowIfNull(activePoint);
        string? prefab = Core.PlayerProfile?.GetPrefabNameForPoint(activePoint.ComplexName.ToString());
        return TextManager.ParseAndFormat(WorldMapPopUp.LevelNamePrefix + prefab);
    }

    /// <summary>
    /// Closes the pop-up, runs the inventory check and starts the battle of the point's saved state,
    /// with the preview its first completion decides.
    /// </summary>
    public static void DoAttack(IWorldMapPopUp popUp, WorldMapPoint? activePoint) => Attack(popUp, activePoint, null);

    public static void DoVendettaAttack(IWorldMapPopUp popUp, WorldMapPoint? activePoint) => Attack(popUp, activePoint, SessionMode.PvpVendetta);

    private static void Attack(IWorldMapPopUp popUp, WorldMapPoint? activePoint, SessionMode? mode)
    {
        ArgumentNullException.ThrowIfNull(popUp);
        popUp.Hide();
        if (activePoint is null || Core.PlayerProfile is not { } profile) return;
        string name = activePoint.ComplexName.ToString();
        MapPointState state = profile.GetPointState(name);
        ExpandInventoryAlert.CheckAndShowCommon(() =>
        {
            SessionManager.PreviewMode preview = ConstantData.GetEnterPreviewMode(name, state.CompleteCount);
            Core.Instance?.GoToSession(name, preview, mode ?? state.SessionMode);
        }, null);
    }
}
