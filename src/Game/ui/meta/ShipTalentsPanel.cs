using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One ship talent of a group: its picture, level of the current maximum, dimmed while it cannot be raised, and the time left of its craft.</summary>
public sealed class TalentWidget : Behaviour
{
    public static readonly Color BackColor = new(0.24f, 0.26f, 0.42f, 1f);
    public static readonly Color CappedColor = new(0.26f, 0.5f, 0.3f, 1f);
    /// <summary>A talent that cannot be raised now is veiled lightly: its picture still reads.</summary>
    public static readonly Color DimColor = new(0.05f, 0.05f, 0.1f, 0.4f);
    /// <summary>The rim round a tile and the dark strip its level stands on.</summary>
    public static readonly Color RimColor = new(0.55f, 0.45f, 0.25f, 1f);
    public static readonly Color LevelStripColor = new(0.06f, 0.06f, 0.14f, 0.85f);

    public UISprite? _icon, _background, _dimmer, _levelStrip;
    public SceneObject? _glow;

    /// <summary>The size of a tile's level and time: the least a window's text is read at in the smallest window (<see cref="LayoutCheck.MinCapHeight"/>).</summary>
    public const int TextSize = UiTemplates.ReadableFontSize;
    public UILabel? _level, _timeLabel;
    public SceneObject? _lock;

    /// <summary>Whether the talent shows its lock: no level opens it.</summary>
    public bool LockShown => _lock is { ActiveSelf: true };
    private Action<ShipTalentType>? _onClick;
    private bool _upgradeInProgress;

    public ShipTalentType Type { get; private set; } = ShipTalentType.None;

    public bool Craftable { get; private set; }

    public bool Dimmed => _dimmer is { SceneObject.ActiveSelf: true };

    public bool Glowing => _glow is { ActiveSelf: true };

    public string LevelText => _level?.Text ?? "";

    public void Init(ShipTalentType type)
    {
        Type = type;
        if (_icon is not null) ShopWindowLayout.SetArt(_icon, ShipTalentsPanel.TalentSprite(type));
        _timeLabel?.SceneObject.SetActive(false);
        _upgradeInProgress = false;
        Invalidate();
    }

    public void SetOnClick(Action<ShipTalentType>? callback) => _onClick = callback;

    public void EnableGlow(bool enable) => _glow?.SetActive(enable);

    public void Invalidate()
    {
        if (Core.PlayerProfile is not { ShipManager: { } ship } profile) return;
        int level = ship.GetTalentLevel(Type), max = ship.GetTalentMaxLevel(Type);
        // A talent no level opens says so under a lock, rather than "0/0" on the green of a talent raised to its top.
        bool neverOpen = ConstantData.IsPermanentlyLocked(Type);
        if (_level is not null)
        {
            _level.Text = neverOpen ? TextManager.ParseAndFormat(TalentsWindow.Keys.SlotClosed) : ShipWindowController.Format("{0}/{1}", level, max);
            _level.Color = neverOpen ? TalentsWindow.UnlockTextColor : ShellTemplates.TextColor;
            FitLevelStrip();
        }
        if (_background is not null) _background.Color = level >= max && !neverOpen ? CappedColor : BackColor;
        _lock?.SetActive(neverOpen);
        ShipTalentState state = ship.GetTalentState(Type);
        bool inProgress = !state.CraftComplete && state.CraftEndTime >= profile.CurrentTime;
        if (inProgress != _upgradeInProgress)
        {
            _upgradeInProgress = inProgress;
            _timeLabel?.SceneObject.SetActive(inProgress);
        }
        Craftable = ship.CanCraft(Type) && ship.CanAffordCraft(Type);
        _dimmer?.SceneObject.SetActive((level < max && !Craftable) || ConstantData.IsPermanentlyLocked(Type));
        if (inProgress) FillProgress(ship, state, profile.CurrentTime);
    }

    // The strip along the tile's foot holds the level's lines (two for a long word such as "Not open yet"), the level in its middle.
    private void FitLevelStrip()
    {
        if (_level is null || _levelStrip is null) return;
        int lines = _level.ProcessedText.Split('\n').Length;
        int height = lines * TextSize + 8;
        float y = -ShipTalentsPanel.WidgetSize / 2f + 2 + height / 2f;
        _levelStrip.SetDimensions(ShipTalentsPanel.WidgetSize - 8, height);
        _levelStrip.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        _level.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
    }

    /// <summary>The time left of a running craft, written only when its whole seconds change.</summary>
    public void FillProgress(ShipManager ship, ShipTalentState state, DateTime now)
    {
        if (_timeLabel is null) return;
        string text = TextManager.LocalizeDateTime(state.CraftEndTime - now);
        if (!string.Equals(text, _timeLabel.Text, StringComparison.Ordinal)) _timeLabel.Text = text;
    }

    public void OnClick()
    {
        Ui.PlaySound(CollectionWindow.CardSelectionSound);
        _onClick?.Invoke(Type);
    }
}

/// <summary>
/// The ship talents tab: the three talent groups with their talents, the player's drop essences,
/// and the selected talent's description with its recipe, its craft time or the time left, the
/// craft button and the hasten button. A craft is paid in essences; hastening asks to confirm its
/// premium price and goes through the premium check. The description is refreshed when something
/// changes (a selection, a craft, a hastening, a talent change, a craft's end), not every frame;
/// while a craft runs only its time left is written, once a second.
/// </summary>
public sealed class ShipTalentsPanel : Behaviour
{
    public const int WidgetSize = 120;
    public const float GroupsX = -600;
    public const float GroupsTop = 190;
    public const float GroupSpacing = 185;

    /// <summary>
    /// A group's talents in a row: the gap between two, how far the row's middles stand under the group's plate,
    /// the most in a row, and the plate's height; the plate spans the row, with <see cref="PlateMargin"/> to spare at each end.
    /// </summary>
    public const int WidgetGap = 18, RowMaxWidgets = 4, PlateHeight = 46, PlateMargin = 30;

    public const float WidgetDrop = 88, FirstWidgetX = GroupsX + 30;

    /// <summary>The left edge of a group's row, its width at the most widgets, and the plate's width and middle.</summary>
    public const float RowLeft = FirstWidgetX - WidgetSize / 2f, RowWidth = RowMaxWidgets * (WidgetSize + WidgetGap) - WidgetGap,
        PlateWidth = RowWidth + 2 * PlateMargin, PlateCentreX = RowLeft + RowWidth / 2f;
    public const float DescriptionX = 80;
    public const int DetailsWidth = 680, DetailsHeight = 540;
    public const float DetailsCentreX = DescriptionX + 268, DetailsCentreY = 0;

    /// <summary>The action bar along the details' foot: its height, its middle, and the buttons' size and line on it.</summary>
    public const int ActionBarHeight = 104, ActionBarMargin = 8, ActionButtonWidth = 250, ActionButtonHeight = 68;
    public const float ActionBarY = DetailsCentreY - DetailsHeight / 2f + ActionBarMargin + ActionBarHeight / 2f, ActionButtonY = ActionBarY + 8;

    /// <summary>The two buttons' middles across when both show; a lone upgrade button stands at the bar's middle.</summary>
    public const float CraftX = DetailsCentreX - 150, HastenX = DetailsCentreX + 150;

    public static readonly Color ActionBarColor = new(0.05f, 0.06f, 0.13f, 0.85f);
    public static readonly Color Red = new(1f, 0.35f, 0.35f, 1f);
    public static readonly Color Green = new(0.45f, 0.95f, 0.45f, 1f);

    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string NotEnoughEssences = "warning_notenough_essences";
        public const string NotEnoughPremium = "warning_notenough_premium";
        public const string Craft = "ship_talent_craft_button";
        public const string Hasten = "ship_talent_hasten_button";
        public const string HastenConfirm = "ship_talent_hasten_confirm";
        public const string NextLevel = "ship_talent_next_level";
        public const string TimeLeft = "talent_upgrade_time_left";
        public const string UpgradeTime = "ship_talent_upgrade_time";
        public const string Cost = "ship_talent_cost";
        public const string Missing = "ship_talent_cost_missing";
        public const string AbsoluteCap = "talent_upgrade_absolute_cap";
        public const string CurrentCap = "talent_upgrade_current_cap";
        public const string ComingSoon = "talent_soming_soon";
    }

    private static readonly ShipTalentGroup[] Groups = [ShipTalentGroup.Team, ShipTalentGroup.Battle, ShipTalentGroup.GlobalMap];

    /// <summary>The groups from the top, each on its plate with its talents in a row under it.</summary>
    public static IReadOnlyList<ShipTalentGroup> GroupOrder => Groups;

    private readonly List<TalentWidget> _widgets = [];
    private readonly List<(EssenceTypes Type, UILabel Label)> _essences = [];
    private WalletBar? _wallet;

    /// <summary>The essences' wallet bar along the foot: its middle, width and height.</summary>
    public const float WalletX = 0, WalletY = -322;
    public const int WalletWidth = 1240, WalletHeight = 64;

    /// <summary>The essences' wallet bar along the foot.</summary>
    public WalletBar? Wallet => _wallet;
    private readonly List<(UISprite Icon, UILabel Label)> _recipe = [];
    private readonly List<UISprite> _chips = [];
    private UILabel? _costCaption, _missing;
    private UISprite? _timeIcon;

    /// <summary>The stopwatch beside the upgrade's time.</summary>
    public static readonly string StopwatchSprite = IconTable.SpriteName("icon:event_time");

    // The price's caption, its chips (where the first starts, their step and width) and their colours.
    private const float CostChipsX = DescriptionX + 150, CostChipStep = 160;
    private const int CostChipWidth = 150, CostCaptionWidth = 170;
    private static readonly Color ChipColor = new(0.10f, 0.11f, 0.20f, 1f), CaptionColor = new(0.82f, 0.86f, 0.95f, 1f);
    private readonly Dictionary<ShipTalentGroup, SceneObject> _upMarks = [];
    private UISprite? _talentIcon;
    private UILabel? _title, _description, _fullDescription, _lore, _nextLevel, _prediction, _notice, _timeLabel, _hastenPrice;
    private UIProgressBar? _progress;
    private SceneObject? _recipeRoot, _timeBox;
    private UIButton? _craftButton, _hastenButton;
    private float _tick;
    private int _shownSeconds = -1;

    public ShipTalentType SelectedTalent { get; private set; } = ShipTalentType.None;

    /// <summary>How many times the description has been refreshed (a refresh only follows a change).</summary>
    public int DescriptionRefreshes { get; private set; }

    public IReadOnlyList<TalentWidget> Widgets => _widgets;

    public UIButton? CraftButton => _craftButton;

    public UIButton? HastenButton => _hastenButton;

    public string TitleText => _title?.Text ?? "";

    /// <summary>The selected talent's description with its current bonus.</summary>
    public string DescriptionText => _fullDescription?.Text ?? "";

    /// <summary>What the next level gives, while the talent can be raised; else empty.</summary>
    public string PredictionText => _prediction is { SceneObject.ActiveSelf: true } ? _prediction.Text : "";

    /// <summary>The level the next craft reaches, while the talent can be raised.</summary>
    public string NextLevelText => _nextLevel is { SceneObject.ActiveSelf: true } ? _nextLevel.Text : "";

    public string NoticeText => _notice is { SceneObject.ActiveInHierarchy: true } ? _notice.Text : "";

    public string TimeText => _timeLabel?.Text ?? "";

    public string HastenPriceText => _hastenPrice?.Text ?? "";

    public bool CraftShown => _craftButton is { SceneObject.ActiveSelf: true };

    public bool HastenShown => _hastenButton is { SceneObject.ActiveSelf: true };

    public bool UpMarkShown(ShipTalentGroup group) => _upMarks.TryGetValue(group, out SceneObject? mark) && mark.ActiveSelf;

    public string EssenceText(EssenceTypes type) => _essences.FirstOrDefault(e => e.Type == type).Label?.Text ?? "";

    /// <summary>The stopwatch beside the time, and the price's chip N (shown or not).</summary>
    public UISprite? Stopwatch => _timeIcon;

    public UISprite? CostChip(int index) => index >= 0 && index < _chips.Count ? _chips[index] : null;

    /// <summary>Whether the stopwatch shows beside the time.</summary>
    public bool StopwatchShown => _timeIcon is { SceneObject.ActiveInHierarchy: true };

    /// <summary>The note under the price while the player is short of an essence; else empty.</summary>
    public string MissingText => _missing is { SceneObject.ActiveInHierarchy: true } ? _missing.Text : "";

    public IReadOnlyList<(string Count, Color Color)> RecipeRows =>
        [.. _recipe.Where(r => r.Icon.SceneObject.ActiveSelf).Select(r => (r.Label.Text, r.Label.Color))];

    /// <summary>The picture of a ship talent ("icon_ship_" and its texture name).</summary>
    public static string TalentSprite(ShipTalentType type) => "icon_ship_" + UiUtils.GetShipTalentTexture(type);

    public static string GroupSprite(ShipTalentGroup group) => "icon_ship_" + UiUtils.GetShipTalentGroupTexture(group);

    private static string Lower(ShipTalentType type) => type.ToString().ToLowerInvariant();

    private static ShipManager? Ship => Core.PlayerProfile?.ShipManager;

    private static ModalController? Modal => Ui.Get<ModalController>();

    public void Build()
    {
        if (_title is not null) return;
        SceneObject o = SceneObject;
        for (int g = 0; g < Groups.Length; g++)
        {
            ShipTalentGroup group = Groups[g];
            float y = GroupsTop - g * GroupSpacing;
            SceneObject root = o.AddChild(group.ToString());
            ShellTemplates.AddSectionPlate(root, "Plate", (int)PlateWidth, PlateHeight, 4, PlateCentreX, y + 62);
            UiTemplates.AddArtSprite(root, "Icon", GroupSprite(group), 44, 44, 5, GroupsX, y + 62);
            UILabel caption = UiTemplates.AddLabel(root, "Caption", TextManager.ParseAndFormat("talent_group_" + group.ToString().ToLowerInvariant() + "_title"), 26, ShellTemplates.TextColor, 5, GroupsX + 34, y + 62);
            caption.Pivot = UIPivot.Left;
            _upMarks[group] = UiTemplates.AddArtSprite(root, "UpMark", "icon_ship_up", 34, 34, 6, GroupsX + 260, y + 62).SceneObject;
            ShipTalentType[] types = ConstantData.GetShipTalentTypes(group);
            for (int i = 0; i < types.Length; i++) _widgets.Add(BuildWidget(root, types[i], FirstWidgetX + i * (WidgetSize + WidgetGap), y + 62 - WidgetDrop));
        }

        // The chosen talent's card: a deep plate behind its picture, name and texts, a divider before
        // what the next level brings and what it costs.
        UiTemplates.AddSprite(o, "DetailsRim", TalentWidget.RimColor, DetailsWidth + 6, DetailsHeight + 6, 1, DetailsCentreX, DetailsCentreY);
        UiTemplates.AddSprite(o, "DetailsBack", UiPalette.SectionBody, DetailsWidth, DetailsHeight, 2, DetailsCentreX, DetailsCentreY);
        UiTemplates.AddSprite(o, "IconPlate", TalentWidget.BackColor, 112, 112, 3, DescriptionX, 210);
        ShellTemplates.AddDivider(o, "Divider", DetailsWidth - 60, 4, DetailsCentreX, 80);
        _talentIcon = UiTemplates.AddArtSprite(o, "TalentIcon", "icon_ship_" + UiUtils.GetShipTalentTexture(ShipTalentType.BaseHPRegen), 96, 96, 5, DescriptionX, 210);
        _title = TalentsWindow.Label(o, "Title", 32, DescriptionX + 64, 230);
        _description = TalentsWindow.Label(o, "Description", 24, DescriptionX + 64, 180);
        _description.Overflow = LabelOverflow.ShrinkContent;
        _description.SetDimensions(520, 44);
        _fullDescription = TalentsWindow.Label(o, "FullDescription", 22, DescriptionX - 48, 142);
        _fullDescription.Overflow = LabelOverflow.ShrinkContent;
        _fullDescription.SetDimensions(636, 28);
        _lore = TalentsWindow.Label(o, "Lore", 22, DescriptionX - 48, 108);
        _lore.Overflow = LabelOverflow.ShrinkContent;
        _lore.SetDimensions(636, 36);
        _lore.Color = new Color(0.75f, 0.75f, 0.8f, 1f);
        _nextLevel = TalentsWindow.Label(o, "NextLevel", 26, DescriptionX - 48, 50);
        _prediction = TalentsWindow.Label(o, "Prediction", 22, DescriptionX - 48, 18);
        _prediction.Overflow = LabelOverflow.ShrinkContent;
        _prediction.SetDimensions(636, 28);
        _notice = TalentsWindow.Label(o, "Notice", 26, DescriptionX - 48, -10);
        _notice.Overflow = LabelOverflow.ShrinkContent;
        _notice.SetDimensions(636, 60);
        // The price: a caption, then a chip per essence with what the player has of what it needs
        // ("have/need", red while short), and a note when any is short.
        _recipeRoot = o.AddChild("Recipe");
        _costCaption = TalentsWindow.Label(_recipeRoot, "Caption", 22, DescriptionX - 48, -20);
        _costCaption.Color = CaptionColor;
        // On two lines where it does not fit on one beside the chips, never under the size read in the smallest window.
        _costCaption.Overflow = LabelOverflow.ShrinkContent;
        _costCaption.MinFontSize = TalentWidget.TextSize;
        _costCaption.MaxLineCount = 2;
        _costCaption.SetDimensions(CostCaptionWidth, 50);
        for (int i = 0; i < 3; i++)
        {
            float x = CostChipsX + i * CostChipStep;
            UISprite chip = UiTemplates.AddSprite(_recipeRoot, "Chip" + i.ToString(CultureInfo.InvariantCulture), ChipColor, CostChipWidth, 50, 4, x + CostChipWidth / 2f - 28, -20);
            UISprite icon = UiTemplates.AddArtSprite(_recipeRoot, "Essence" + i.ToString(CultureInfo.InvariantCulture), "essences_fire", 40, 40, 5, x, -20);
            UILabel count = TalentsWindow.Label(_recipeRoot, "Count" + i.ToString(CultureInfo.InvariantCulture), 24, x + 26, -20);
            count.Overflow = LabelOverflow.ShrinkContent;
            count.SetDimensions(CostChipWidth - 62, 34);
            _recipe.Add((icon, count));
            _chips.Add(chip);
        }
        _missing = TalentsWindow.Label(_recipeRoot, "Missing", 20, DescriptionX - 48, -56);
        _missing.Color = Red;
        _missing.Overflow = LabelOverflow.ShrinkContent;
        _missing.SetDimensions(636, 28);
        // The upgrade's time: a stopwatch and what it reads ("Upgrade time: …", or the time left of a running upgrade).
        _timeBox = o.AddChild("Time");
        _timeIcon = UiTemplates.AddArtSprite(_timeBox, "Stopwatch", StopwatchSprite, 40, 40, 5, DescriptionX - 28, -96);
        _timeLabel = TalentsWindow.Label(_timeBox, "Label", 26, DescriptionX, -96);
        _timeLabel.Overflow = LabelOverflow.ShrinkContent;
        _timeLabel.SetDimensions(560, 36);
        _progress = TalentsWindow.Bar(o, "Progress", DescriptionX - 48, -130, 560);
        // The actions on a bar along the details' foot, a gold line over it: the upgrade's button, or the hasten's with its price under it.
        UiTemplates.AddSprite(o, "ActionBar", ActionBarColor, DetailsWidth - 2 * ActionBarMargin, ActionBarHeight, 3, DetailsCentreX, ActionBarY);
        ShellTemplates.AddDivider(o, "ActionDivider", DetailsWidth - 60, 4, DetailsCentreX, ActionBarY + ActionBarHeight / 2f);
        _craftButton = ScreenWidgets.AddButton(o, "CraftButton", Keys.Craft, ShellTemplates.ButtonColor, ActionButtonWidth, ActionButtonHeight, 6, DetailsCentreX, ActionButtonY, CraftTalent);
        _hastenButton = ScreenWidgets.AddButton(o, "HastenButton", Keys.Hasten, ShellTemplates.ButtonColor, ActionButtonWidth, ActionButtonHeight, 6, HastenX, ActionButtonY, FastenTalentCraft);
        // The price under the button, shown with it.
        _hastenPrice = UiTemplates.AddLabel(_hastenButton.SceneObject, "Price", "", 22, ShellTemplates.TextColor, 8, 0, -48);
        _hastenPrice.SceneObject.Transform.SetParent(o.AddChild("HastenPrice").Transform, false);
        _hastenPrice.Transform.LocalPosition = new Vector3(HastenX - 10, ActionButtonY - ActionButtonHeight / 2f - 14, 0);
        UiTemplates.AddArtSprite(_hastenPrice.SceneObject, "Premium", "money_icon", 28, 28, 8, 36, 0);

        EssenceTypes[] essences = ConstantData.UnlockedDropEssences(ConstantData.MaxLevel);
        // The essences the upgrades cost, on one wallet plate along the foot.
        _wallet = WalletBar.Add(o, "Wallet", WalletX, WalletY, WalletWidth, 40, 3, new string?[essences.Length], WalletHeight);
        for (int i = 0; i < essences.Length; i++)
        {
            UiTemplates.AddArtSprite(_wallet.Anchors[i], "Strip" + essences[i], UiUtils.GetEssenceIconName(essences[i]), 40, 40, 5);
            _essences.Add((essences[i], _wallet.Counts[i]));
        }
    }

    private TalentWidget BuildWidget(SceneObject parent, ShipTalentType type, float x, float y)
    {
        SceneObject obj = parent.AddChild(type.ToString());
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var widget = obj.AddComponent<TalentWidget>();
        widget._glow = UiTemplates.AddSprite(obj, "Glow", TalentsWindow.GlowColor, WidgetSize + 10, WidgetSize + 10, 3).SceneObject;
        widget._glow.SetActive(false);
        UiTemplates.AddSprite(obj, "Rim", TalentWidget.RimColor, WidgetSize + 4, WidgetSize + 4, 3);
        widget._background = UiTemplates.AddSprite(obj, "Back", TalentWidget.BackColor, WidgetSize, WidgetSize, 4);
        widget._icon = UiTemplates.AddArtSprite(obj, "Icon", TalentSprite(type), WidgetSize - 14, WidgetSize - 14, 5, 0, 8);
        widget._dimmer = UiTemplates.AddSprite(obj, "Dimmer", TalentWidget.DimColor, WidgetSize, WidgetSize, 6);
        widget._levelStrip = UiTemplates.AddSprite(obj, "LevelStrip", TalentWidget.LevelStripColor, WidgetSize - 8, 26, 7, 0, -WidgetSize / 2f + 15);
        widget._level = UiTemplates.AddLabel(obj, "Level", "", TalentWidget.TextSize, ShellTemplates.TextColor, 8, 0, -WidgetSize / 2f + 15);
        widget._level.Overflow = LabelOverflow.ShrinkContent;
        widget._level.MinFontSize = TalentWidget.TextSize;
        widget._level.MaxLineCount = 2;
        widget._level.SetDimensions(WidgetSize - 14, 2 * TalentWidget.TextSize + 4);
        // A talent no level opens: a lock over its dimmed picture.
        widget._lock = UiTemplates.AddArtSprite(obj, "Lock", IconTable.SpriteName("badge:locked"), 52, 52, 8, 0, 10).SceneObject;
        widget._lock.SetActive(false);
        widget._timeLabel = UiTemplates.AddLabel(obj, "Time", "", TalentWidget.TextSize, Green, 7, 0, WidgetSize / 2f - 14);
        UITools.AddWidgetCollider(widget._background.SceneObject);
        ScreenWidgets.BindTap(widget._background.SceneObject, widget.OnClick);
        widget.SetOnClick(OnTalentSelect);
        widget.Init(type);
        return widget;
    }

    // ----- showing -----

    /// <summary>Shows the tab with Hull Repair selected, the groups and the essences as they are now.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        SelectedTalent = ShipTalentType.None;
        foreach (TalentWidget widget in _widgets)
        {
            widget.Init(widget.Type);
            widget.EnableGlow(false);
        }
        OnTalentSelect(ShipTalentType.BaseHPRegen);
        FillGroups();
        FillResource();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>A talent changed: the groups, the essences and the description are shown again.</summary>
    public void Invalidate()
    {
        if (!SceneObject.ActiveSelf) return;
        FillGroups();
        FillResource();
        RefreshDescription();
    }

    private void FillGroups()
    {
        foreach (TalentWidget widget in _widgets) widget.Invalidate();
        foreach (ShipTalentGroup group in Groups)
        {
            bool any = _widgets.Any(w => ConstantData.ShipTalentsMap.TryGetValue(w.Type, out ShipTalentGroup g) && g == group && w.Craftable);
            _upMarks[group].SetActive(any);
        }
    }

    private void FillResource()
    {
        if (Core.PlayerProfile?.Resources is not { } resources) return;
        foreach ((EssenceTypes type, UILabel label) in _essences) label.Text = resources.GetEssenceCount(type, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A widget's tap: that talent is selected and described.</summary>
    public void OnTalentSelect(ShipTalentType type)
    {
        if (type == SelectedTalent) return;
        foreach (TalentWidget widget in _widgets) widget.EnableGlow(widget.Type == type);
        SelectedTalent = type;
        if (_talentIcon is not null) ShopWindowLayout.SetArt(_talentIcon, TalentSprite(type));
        string lower = Lower(type);
        if (_description is not null) _description.Text = TextManager.ParseAndFormat("talent_" + lower + "_short_description");
        if (_lore is not null) _lore.Text = TextManager.ParseAndFormat("talent_" + lower + "_lore");
        RefreshDescription();
    }

    /// <summary>The selected talent's title, its recipe or cap notice, its time and buttons, as they are now.</summary>
    public void RefreshDescription()
    {
        if (Ship is not { } ship || Core.PlayerProfile is not { } profile || SelectedTalent == ShipTalentType.None) return;
        DescriptionRefreshes++;
        ShipTalentType type = SelectedTalent;
        int level = ship.GetTalentLevel(type), max = ship.GetTalentMaxLevel(type);
        if (_title is not null) _title.Text = ShipWindowController.Format("{0}: {1}", TextManager.ParseAndFormat("talent_" + Lower(type) + "_title"), level);
        // The description names the current bonus, which a change (a finished craft) moves.
        if (_fullDescription is not null) _fullDescription.Text = TextManager.LocalizeTalentDescription(type);
        _prediction?.SceneObject.SetActive(false);
        if (ConstantData.IsPermanentlyLocked(type))
        {
            DrawAsLocked();
            return;
        }
        ShipTalentState state = ship.GetTalentState(type);
        if (level < max)
        {
            _notice?.SceneObject.SetActive(false);
            _nextLevel?.SceneObject.SetActive(true);
            _prediction?.SceneObject.SetActive(true);
            if (_prediction is not null) _prediction.Text = TextManager.LocalizeTalentUpgradePrediction(type);
            if (_nextLevel is not null)
            {
                // The gain is the prediction's, on the line under it, in the talent's own unit (a bare
                // difference of bonuses read "+0" for the hull repair and a fraction for the percentages).
                _nextLevel.Text = TextManager.ParseAndFormat(Keys.NextLevel, level + 1);
            }
            _progress?.SceneObject.SetActive(!state.CraftComplete);
            _craftButton?.SceneObject.SetActive(ship.CanCraft(type));
            int left = RemainingSeconds(state, profile.CurrentTime);
            bool running = !state.CraftComplete && left > 0;
            _recipeRoot?.SetActive(!running);
            _hastenButton?.SceneObject.SetActive(ship.CanFastenCraft(type));
            _hastenPrice?.SceneObject.SetActive(ship.CanFastenCraft(type));
            // A lone upgrade button stands in the bar's middle; beside the hasten it keeps to the left.
            _craftButton?.Transform.LocalPosition = new Vector3(ship.CanFastenCraft(type) ? CraftX : DetailsCentreX, ActionButtonY, 0);
            _timeBox?.SetActive(!running || ship.CanFastenCraft(type));
            _shownSeconds = -1;
            if (running) FillProgress(ship, state, left);
            else if (_timeLabel is not null) _timeLabel.Text = TextManager.ParseAndFormat(Keys.UpgradeTime, TextManager.LocalizeDateTime((int)ship.GetTalentCraftTime(type, -1)));
            FillRecipe(type, level + 1);
        }
        else
        {
            _notice?.SceneObject.SetActive(true);
            _nextLevel?.SceneObject.SetActive(false);
            _craftButton?.SceneObject.SetActive(false);
            _hastenButton?.SceneObject.SetActive(false);
            _hastenPrice?.SceneObject.SetActive(false);
            if (_notice is not null)
            {
                _notice.Text = max >= ConstantData.GetShipTalentAbsoluteMaxLevel(type)
                    ? TextManager.ParseAndFormat(Keys.AbsoluteCap)
                    : TextManager.ParseAndFormat(Keys.CurrentCap, ship.GetPlayerLevelToUnlockCraft(type));
            }
            _progress?.SceneObject.SetActive(false);
            _recipeRoot?.SetActive(false);
            _timeBox?.SetActive(false);
        }
    }

    private void DrawAsLocked()
    {
        _craftButton?.SceneObject.SetActive(false);
        _hastenButton?.SceneObject.SetActive(false);
        _hastenPrice?.SceneObject.SetActive(false);
        _nextLevel?.SceneObject.SetActive(false);
        _notice?.SceneObject.SetActive(true);
        if (_notice is not null) _notice.Text = TextManager.ParseAndFormat(Keys.ComingSoon);
        _progress?.SceneObject.SetActive(false);
        _recipeRoot?.SetActive(false);
        _timeBox?.SetActive(false);
    }

    private static int RemainingSeconds(ShipTalentState state, DateTime now) =>
        state.CraftComplete ? 0 : (int)Math.Max(0, Math.Floor((state.CraftEndTime - now).TotalSeconds));

    // The time left, the hasten price and the bar of a running craft.
    private void FillProgress(ShipManager ship, ShipTalentState state, int left)
    {
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        if (_timeLabel is not null) _timeLabel.Text = TextManager.ParseAndFormat(Keys.TimeLeft) + " " + TextManager.LocalizeDateTime(left);
        if (_hastenPrice is not null) _hastenPrice.Text = ConstantData.GetTalentCraftFastenCost(left).ToString(CultureInfo.InvariantCulture);
        float total = ship.GetTalentCraftTime(SelectedTalent, -1);
        if (_progress is not null) _progress.Value = total > 0 ? Math.Clamp(1f - left / total, 0f, 1f) : 1f;
    }

    private void FillRecipe(ShipTalentType type, int level)
    {
        if (Core.PlayerProfile?.Resources is not { } resources) return;
        ConstantData.TalentRecipe[] rows = ConstantData.GetTalentRecipe(type, level);
        _costCaption?.Text = TextManager.ParseAndFormat(Keys.Cost);
        bool lacking = false;
        for (int i = 0; i < _recipe.Count; i++)
        {
            (UISprite icon, UILabel label) = _recipe[i];
            bool shown = i < rows.Length;
            icon.SceneObject.SetActive(shown);
            label.SceneObject.SetActive(shown);
            _chips[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            ShopWindowLayout.SetArt(icon, UiUtils.GetEssenceIconName(rows[i].Type));
            int have = resources.GetEssenceCount(rows[i].Type, 0);
            label.Text = CostText(have, rows[i].NeedCount);
            label.Color = have < rows[i].NeedCount ? Red : Green;
            lacking |= have < rows[i].NeedCount;
        }
        _missing?.SceneObject.SetActive(lacking);
        _missing?.Text = TextManager.ParseAndFormat(Keys.Missing);
    }

    /// <summary>A cost chip's count: what the player has of what the price needs, "have/need".</summary>
    public static string CostText(int have, int need) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, have)}/{need}");

    /// <summary>
    /// Once a second while the tab shows: a running craft's time left; the description and the
    /// groups are refreshed only when the craft's state changes (it ended, or the ship completed it).
    /// </summary>
    protected override void Update()
    {
        _tick += Time.UnscaledDeltaTime;
        if (_tick < 1f) return;
        _tick = 0;
        if (Ship is not { } ship || Core.PlayerProfile is not { } profile || SelectedTalent == ShipTalentType.None) return;
        DateTime now = profile.CurrentTime;
        foreach (TalentWidget widget in _widgets)
        {
            ShipTalentState s = ship.GetTalentState(widget.Type);
            if (!s.CraftComplete && s.CraftEndTime >= now) widget.FillProgress(ship, s, now);
        }
        ShipTalentState state = ship.GetTalentState(SelectedTalent);
        if (state.CraftComplete) return;
        int left = RemainingSeconds(state, now);
        if (left > 0) FillProgress(ship, state, left);
        else RefreshDescription();
    }

    // ----- actions -----

    /// <summary>The craft button: the selected talent's next level for its essences; a shortfall says so.</summary>
    public void CraftTalent()
    {
        if (Ship is not { } ship) return;
        if (!ship.StartCraft(SelectedTalent))
        {
            Alert(Keys.NotEnoughEssences);
            return;
        }
        FillGroups();
        FillResource();
        RefreshDescription();
    }

    /// <summary>The hasten button: the price is confirmed, then paid through the premium check; a refusal says so.</summary>
    public void FastenTalentCraft()
    {
        if (Ship is not { } ship || Core.PlayerProfile is not { } profile) return;
        ShipTalentType type = SelectedTalent;
        int price = ConstantData.GetTalentCraftFastenCost(RemainingSeconds(ship.GetTalentState(type), profile.CurrentTime));
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.HastenConfirm, price), () =>
            ResourcesModalWindows.CheckPremiumAndBuy(price, () => Hasten(type), null, new StatisticData { st2 = nameof(CurrencyAction.BoostCraft) }, false), null);
    }

    private void Hasten(ShipTalentType type)
    {
        if (Ship is not { } ship) return;
        if (!ship.FastenCraft(type))
        {
            Alert(Keys.NotEnoughPremium);
            return;
        }
        FillGroups();
        FillResource();
        RefreshDescription();
    }

    private static void Alert(string key) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key), null);
}
