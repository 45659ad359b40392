using Korv.Utils;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>What opens the player talents window.</summary>
public sealed class TalentsWindowContex : WindowContext
{
}

/// <summary>One craftable talent of the open type at one level: its picture over a strip with its name; a tap selects or deselects it.</summary>
public sealed class TalentItemView : Behaviour, IClickHandler
{
    public SceneObject? _glow;
    public UIAtlasedSprite? _icon;
    public UISprite? _back;
    public UILabel? _name;
    private TalentsWindow? _window;

    public PlayerTalent? Talent { get; private set; }

    public bool Selected => _glow is { ActiveSelf: true };

    /// <summary>The name on the tile's strip: which talent of the four it is.</summary>
    public string NameText => _name?.Text ?? "";

    public void Init(TalentsWindow window, TalentType type, int level)
    {
        _window = window;
        Talent = new PlayerTalent { Type = type, Level = level, Boost = false };
        _glow?.SetActive(false);
        if (_name is not null) _name.Text = TalentsWindow.NameText(type, level);
        _icon?.SetSpriteName(TalentsWindow.GetTalentTextureName(type, level));
        _icon?.ForceRedraw();
    }

    public void OnClick() => ShowSelection();

    public void ShowSelection()
    {
        if (_glow is { ActiveSelf: true })
        {
            HideSelection(true);
            return;
        }
        _glow?.SetActive(true);
        _window?.OnSelectTalentItem(this);
    }

    public void HideSelection(bool byItself)
    {
        _glow?.SetActive(false);
        if (byItself) _window?.OnDeselectTalentItem(this);
    }
}

/// <summary>One talent slot of a type: the talent in it, or its lock and the level that opens it.</summary>
public sealed class TalentSlotItemView : Behaviour
{
    public SceneObject? _glow;
    public UIAtlasedSprite? _icon;
    public TalentType Type;
    public SceneObject? _lock;
    public SceneObject? _emptyMark;
    public UILabel? _tooltipText;
    public UILabel? _unlockLabel;
    private TalentsWindow? _window;
    private bool _locked;
    private int _unlockLevel;

    /// <summary>An open slot without a talent shows its type's picture faintly: a talent of that type goes here.</summary>
    public bool EmptyMarkShown => _emptyMark is { ActiveSelf: true };

    public PlayerTalent? Talent { get; private set; }

    /// <summary>The player level that opens the slot; a locked slot names it under its lock.</summary>
    public int UnlockLevel
    {
        get => _unlockLevel;
        set
        {
            _unlockLevel = value;
            ShowUnlockLevel();
        }
    }

    /// <summary>What a locked slot says under its lock: "Level N", or that it is not open yet when no level opens it; empty for an open slot.</summary>
    public string UnlockText => _unlockLabel is { SceneObject.ActiveSelf: true } l ? l.Text : "";

    private void ShowUnlockLevel()
    {
        if (_unlockLabel is null) return;
        _unlockLabel.SceneObject.SetActive(_locked);
        _unlockLabel.Text = _unlockLevel > 0 ? TextManager.ParseAndFormat(TalentsWindow.Keys.SlotLevel, _unlockLevel) : TextManager.ParseAndFormat(TalentsWindow.Keys.SlotClosed);
    }

    public bool Selected => _glow is { ActiveSelf: true };

    public bool IsLocked
    {
        get => _locked;
        set
        {
            _locked = value;
            _lock?.SetActive(value);
            _emptyMark?.SetActive(!value && Talent is null);
            ShowUnlockLevel();
        }
    }

    public string TooltipText => _tooltipText is { } t && t.SceneObject.ActiveSelf ? t.Text : "";

    public void Init(TalentsWindow window, PlayerTalent talent)
    {
        _window = window;
        Talent = talent;
        _emptyMark?.SetActive(false);
        _icon?.SceneObject.SetActive(true);
        _icon?.SetSpriteName(TalentsWindow.GetTalentTextureName(talent.Type, talent.Level));
        _icon?.ForceRedraw();
    }

    public void Bind(TalentsWindow window) => _window = window;

    public void Clear()
    {
        _glow?.SetActive(false);
        Talent = null;
        _icon?.SceneObject.SetActive(false);
        _emptyMark?.SetActive(!_locked);
    }

    public void OnClick() => ShowSelection();

    public void ShowSelection()
    {
        if (Talent is null) return;
        if (_glow is { ActiveSelf: true })
        {
            HideSelection(true);
            return;
        }
        _glow?.SetActive(true);
        _window?.OnSelectTalentSlotItem(this);
    }

    public void HideSelection(bool byItself)
    {
        _glow?.SetActive(false);
        if (byItself) _window?.OnDeselectTalentSlotItem(this);
    }

    /// <summary>A locked slot explains, while pressed, the level that opens it.</summary>
    public void OnPress(bool pressed)
    {
        if (_tooltipText is null) return;
        _tooltipText.SceneObject.SetActive(pressed && IsLocked);
        // No level of the level-up table may open the slot: then it says so rather than naming level 0.
        if (pressed && IsLocked)
            _tooltipText.Text = UnlockLevel > 0 ? TextManager.ParseAndFormat(TalentsWindow.Keys.UnlockTooltip, UnlockLevel) : TextManager.ParseAndFormat(TalentsWindow.Keys.SlotClosed);
    }

    public void Lock()
    {
    }
}

/// <summary>
/// The player talents: the three talent types' slots with the talents in them, the four craftable
/// talents of the open type and the crystals; a talent is crafted from five crystals of its level,
/// its craft hastened for gems, the finished talent put into a free open slot of its type or
/// destroyed for crystals; a slot's talent boosted with a top crystal or destroyed for crystals.
/// No game screen opens it yet: the development entry <c>dev talents</c> does.
/// </summary>
public sealed class TalentsWindow : Window<TalentsWindowContex>, ITitledWindow
{
    public const int MAX_TALENT_LEVEL = 4;
    public const float CHECK_INTERVAL = 0.5f;
    public const int ItemSize = 140;

    /// <summary>The size of a talent tile's name, and the height of its middle on the tile's foot.</summary>
    public const int ItemNameSize = UiTemplates.ReadableFontSize;
    public const float ItemNameY = -ItemSize / 2f + 4 + ItemNameSize + 4;
    public const int SlotSize = 120;
    public const int PreviewSize = 88;

    /// <summary>The faint tint of an open empty slot's picture of its type.</summary>
    public static readonly Color EmptyMarkColor = new(1f, 1f, 1f, 0.4f);
    public const float SlotsX = 200;
    public const float SlotsTop = 172;

    /// <summary>The first slot's middle, the step from slot to slot along a branch and from branch to branch.</summary>
    public const float FirstSlotX = 262, SlotStep = 156, RowStep = 138;

    /// <summary>A type's root node at the start of its branch: its middle and size.</summary>
    public const float RootX = 110;
    public const int RootSize = 84;

    /// <summary>The path's links from node to node: thickness, gold up to an open slot, dim up to a locked one.</summary>
    public const int LinkThickness = 10;
    public static readonly Color LinkOpenColor = new(0.86f, 0.70f, 0.30f, 0.95f), LinkLockedColor = new(0.30f, 0.31f, 0.45f, 0.85f);
    public static readonly Color PickChipColor = new(0.10f, 0.11f, 0.20f, 1f);

    /// <summary>The chosen talent's plate in the left half, its picture and the price column at its right.</summary>
    public const float ChosenPlateX = -370, ChosenPlateY = -150;
    public const int ChosenPlateWidth = 640, ChosenPlateHeight = 210, ChosenIconSize = 116, ChosenPriceWidth = 164, ChosenTextWidth = 298;
    public static readonly Color BonusLineColor = new(0.62f, 0.92f, 0.62f, 1f);

    /// <summary>The chosen slot's talent plate under the branches, between the last branch and the wallet.</summary>
    public const float PreviewPlateX = 364, PreviewPlateY = -228;
    public const int PreviewPlateWidth = 548, PreviewPlateHeight = 112, PreviewButtonWidth = 150;

    /// <summary>The plate of the craft in progress and of the finished talent: the left half from under the tabs down to the wallet.</summary>
    public const float CraftPlateY = 10, CraftTextX = ChosenPlateX - ChosenPlateWidth / 2f + 60 + CraftIconSize;
    public const int CraftPlateHeight = 430, CraftIconSize = 150, CraftTextWidth = ChosenPlateWidth - 90 - CraftIconSize;

    /// <summary>The wallet bar of the five crystals along the window's foot, left of the close button.</summary>
    public const float WalletX = -130, WalletY = -326;
    public const int WalletWidth = 1120;
    public static readonly Color LockChipColor = new(0.07f, 0.07f, 0.15f, 1f);
    public static readonly Color LockedCellColor = new(0.15f, 0.16f, 0.27f, 1f), LockShadeColor = new(0f, 0f, 0f, 0.35f);
    public static readonly Color UnlockTextColor = new(1f, 0.85f, 0.45f, 1f);
    public static readonly Color GlowColor = new(0.95f, 0.85f, 0.35f, 1f);
    public static readonly Color CellColor = new(0.22f, 0.24f, 0.38f, 1f);
    public static readonly Color LockColor = new(0.05f, 0.05f, 0.1f, 0.55f);
    public static readonly Color BarColor = new(0.45f, 0.8f, 0.4f, 1f);

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "talents_window_title";
        public const string Craft = "talents_tab_craft";
        public const string PickHint = "talents_pick_hint";
        public const string Buy = "talents_buy_button";
        public const string BoostCraft = "talents_boost_craft_button";
        public const string Insert = "talents_insert_button";
        public const string Destroy = "talents_destroy_button";
        public const string Boost = "talents_boost_button";
        public const string Close = "infocard_close";
        public const string WarningTitle = "warning_title";
        public const string NotEnoughCrystals = "warning_notenough_lumen_crystals";
        public const string CraftWaits = "talents_craft_message";
        public const string NothingCrafted = "talents_craft_none";
        public const string CraftAndBoost = "talents_craft_and_boost_message";
        public const string BoostCraftConfirm = "talents_boost_craft_confirm";
        public const string NotEnoughPremium = "warning_notenough_premium";
        public const string CannotInsert = "warning_cannot_insert_talent";
        public const string CannotInsertTop = "warning_cannot_insert_talent_1";
        public const string DestroyWarning = "warning_destroy_talent";
        public const string UnlockTooltip = "talent_unlock_tooltip";
        public const string SlotLevel = "talent_slot_level";
        public const string SlotClosed = "talent_slot_closed";
        public const string SlotsHint = "talents_slots_hint";
        public const string PickPrice = "talents_pick_price";
        public const string DaysAndHours = "days_and_hours";
        public const string TypeGun = "talents_cannon_title";
        public const string TypeHangar = "talents_deck_title";
        public const string TypeDrive = "talents_balloon_title";
        public const string BonusCaption = "talents_bonus_caption";
        public const string CraftTime = "talents_craft_time";
        public const string BonusRange = "talents_bonus_range";
        public const string Days = "talents_days", Hours = "talents_hours", Minutes = "talents_minutes", Seconds = "talents_seconds";

        /// <summary>What the crystals of a level are for, under their count in the wallet: "talents_crystal_use0" … 4.</summary>
        public static string CrystalUse(int level) => "talents_crystal_use" + level.ToString(CultureInfo.InvariantCulture);

        public const string CrystalUse0 = "talents_crystal_use0", CrystalUse1 = "talents_crystal_use1", CrystalUse2 = "talents_crystal_use2",
            CrystalUse3 = "talents_crystal_use3", CrystalUse4 = "talents_crystal_use4";
    }

    /// <summary>The plain message of a talent type that cannot be crafted yet.</summary>
    public const string ComingSoon = "coming soon...";

    private static readonly TalentType[] Types = [TalentType.Drive, TalentType.Gun, TalentType.Hangar];

    private TalentType _selectedCategory = TalentType.Drive;
    private readonly Dictionary<string, UIButton> _tabs = [];
    private string _chosenTab = "Drive";
    private bool _craftLive;

    /// <summary>The icon rows of the drive, guns, hangar and craft tabs, in that order.</summary>
    public static readonly string[] TabIcons = ["icon:talent_drive_0", "icon:talent_gun_0", "icon:talent_hangar_0", "tab:craft"];
    private SceneObject? _selectItemPanel, _progressPanel, _completedPanel, _slotPreviewPanel, _buyItem;
    private UIAtlasedSprite? _completedIcon, _craftingIcon, _slotPreviewIcon;
    private UISprite? _pickSign;
    private UILabel? _slotsHint;
    private readonly UILabel?[] _pickPrices = new UILabel?[MAX_TALENT_LEVEL];

    /// <summary>The pick box's price per talent level: the crystals of that level the player has of the price, "have/need".</summary>
    public string PickPriceText(int level) => _pickPrices[level]?.Text ?? "";

    /// <summary>The line under the slots while no slot's talent is chosen.</summary>
    public string SlotsHintText => _slotsHint is { SceneObject.ActiveInHierarchy: true } h ? h.Text : "";
    private UIProgressBar? _craftingProgress;
    private UILabel? _craftingLabel, _topHeader, _talentName, _bottomHeader, _talentDescription, _completedLabel, _craftingLabelStat, _previewLabel, _buyPrice, _boostCraftPrice;
    private readonly UILabel?[] _crystalAmounts = new UILabel?[5];
    private readonly UILabel?[] _bonusLines = new UILabel?[4];
    private UISprite? _buyPlate;
    private SceneObject? _pickBox;

    /// <summary>Whether the pick box (the type's sign, the ask to choose and each level's price) shows.</summary>
    public bool PickBoxShown => _pickBox is { ActiveInHierarchy: true };
    private UIAtlasedSprite? _chosenIcon;
    private UILabel? _craftTime, _craftingName, _completedName;
    private UISprite? _progressPlate, _completedPlate, _slotPreviewPlate;

    /// <summary>The plate of the chosen slot's talent under the branches.</summary>
    public UISprite? SlotPreviewPlate => _slotPreviewPlate;

    /// <summary>The plate of the craft in progress.</summary>
    public UISprite? ProgressPlate => _progressPlate;

    /// <summary>The plate of the finished talent.</summary>
    public UISprite? CompletedPlate => _completedPlate;

    public string CraftingNameText => _craftingName?.Text ?? "";

    public string CompletedNameText => _completedName?.Text ?? "";
    private WalletBar? _wallet;
    private readonly List<(TalentSlotItemView Slot, UISprite Link)> _links = [];

    /// <summary>The crystals' wallet bar along the foot.</summary>
    public WalletBar? Wallet => _wallet;

    /// <summary>The chosen talent's plate, shown while a talent is chosen.</summary>
    public UISprite? ChosenPlate => _buyPlate;

    /// <summary>The chosen talent's picture on its plate.</summary>
    public UIAtlasedSprite? ChosenIcon => _chosenIcon;

    /// <summary>The lines of the bonuses a craft of the chosen talent draws from, with their ranges.</summary>
    public IEnumerable<string> ChosenBonusTexts => _bonusLines.Select(l => l?.Text ?? "");

    public string ChosenPriceText => _buyPrice?.Text ?? "";

    public Color ChosenPriceColor => _buyPrice?.Color ?? Color.White;

    public string ChosenCraftTimeText => _craftTime?.Text ?? "";

    /// <summary>The link drawn into a slot along its branch (from the root or the slot before it).</summary>
    public UISprite? LinkInto(TalentSlotItemView slot) => _links.FirstOrDefault(l => ReferenceEquals(l.Slot, slot)).Link;
    private readonly UIAtlasedSprite?[] _buyIcons = new UIAtlasedSprite?[4];
    private SceneObject? _talentsGrid;
    private UIButton? _boostCraftBotton, _boostButton;
    private readonly List<TalentSlotItemView> _talentSlotItems = [];
    private readonly List<TalentItemView> _talentItems = [];
    private TalentItemView? _selectedItem;
    private TalentSlotItemView? _selectedSlot;
    private CraftingTalentState? _craftingTalentState;
    private bool _craftingPanelOpen;
    private float _elapsedTime;

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    public TalentType SelectedCategory => _selectedCategory;

    public IReadOnlyList<TalentItemView> Items => _talentItems;

    public IReadOnlyList<TalentSlotItemView> Slots => _talentSlotItems;

    public bool CraftingPanelOpen => _craftingPanelOpen;

    public bool ProgressShown => _progressPanel is { ActiveSelf: true };

    public bool CompletedShown => _completedPanel is { ActiveSelf: true };

    public bool SlotPreviewShown => _slotPreviewPanel is { ActiveSelf: true };

    public bool BuyBoxShown => _buyItem is { ActiveSelf: true };

    public string CraftingTimeText => _craftingLabel?.Text ?? "";

    public string BoostCraftPriceText => _boostCraftPrice?.Text ?? "";

    public string PreviewText => _previewLabel?.Text ?? "";

    public string TalentNameText => _talentName?.Text ?? "";

    public float CraftingProgress => _craftingProgress?.Value ?? 0f;

    public string CrystalText(int level) => _crystalAmounts[level]?.Text ?? "";

    public UIButton? Tab(string name) => _tabs.GetValueOrDefault(name);

    public UIButton? BuyButton { get; private set; }

    public UIButton? BoostCraftButton => _boostCraftBotton;

    public UIButton? InsertButton { get; private set; }

    public UIButton? BoostButton => _boostButton;

    public UIButton? DestroyCompletedButton { get; private set; }

    public UIButton? DestroySlotButton { get; private set; }

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static PlayerProfileTalents? Talents => Profile?.Talents;

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static void Alert(string key, Action? then = null) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key), then);

    public static string GetTalentTextureName(TalentType type, int level) =>
        string.Format(CultureInfo.InvariantCulture, "icon_talent_{0}_{1}", type.ToString().ToLowerInvariant(), level);

    public static string GetTextPrefix(TalentType type) => type switch
    {
        TalentType.Gun => "cannon",
        TalentType.Hangar => "deck",
        TalentType.Drive => "balloon",
        _ => "",
    };

    /// <summary>The value a talent gives: half again while boosted, in whole numbers; 0 for no talent.</summary>
    public static int GetTalentValue(PlayerTalent? talent) => talent is null ? 0 : talent.Boost ? talent.Value * 3 / 2 : talent.Value;

    public static string BonusText(PlayerTalentBonus bonus, int value) => TextManager.ParseAndFormat("talent_bonus_" + bonus, value);

    public static string NameText(TalentType type, int level) =>
        TextManager.ParseAndFormat(string.Format(CultureInfo.InvariantCulture, "talent_{0}_name{1}", GetTextPrefix(type), level + 1));

    /// <summary>The player level that opens slot i: the level-up bonus that raises the open slots to i + 1; 0 when none does.</summary>
    public static int GetSlotUnlockLevel(int i) =>
        ConstantData.LevelUpBonuses.FirstOrDefault(b => b.Bonus == GameBonus.SetUnlockedTalentSlotsCount && b.Amount == i + 1)?.Level ?? 0;

    /// <summary>A time left: days and hours from a day on, else hours and minutes, minutes and seconds, or seconds.</summary>
    public static string FormatSeconds(double totalSeconds)
    {
        var time = TimeSpan.FromSeconds(Math.Max(0, totalSeconds));
        if (time.TotalSeconds >= 86400) return TextManager.ParseAndFormat(Keys.DaysAndHours, (int)time.TotalDays, time.Hours);
        if (time.TotalHours >= 1) return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)time.TotalHours, time.Minutes);
        if (time.TotalMinutes >= 1) return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)time.TotalMinutes, time.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "0:{0:00}", time.Seconds);
    }

    // ----- building -----

    private void EnsureParts()
    {
        if (_talentsGrid is not null) return;
        SceneObject o = SceneObject;
        string[] tabs = ["Drive", "Gun", "Hangar", "Craft"];
        string[] captions = [Keys.TypeDrive, Keys.TypeGun, Keys.TypeHangar, Keys.Craft];
        for (int i = 0; i < tabs.Length; i++)
        {
            SceneObject? tabObj = null;
            UIButton tab = ScreenWidgets.AddButton(o, tabs[i], captions[i], UiPalette.TabIdle, 200, 60, 6, -600 + i * 215, 270, () => ActivateCategory(tabObj));
            ScreenWidgets.AddIcon(tab, TabIcons[i], 36, 32);
            tabObj = tab.SceneObject;
            _tabs[tabs[i]] = tab;
        }

        // The left part: the items and buy box, or the craft in progress, or the finished talent.
        _selectItemPanel = o.AddChild("SelectItem");
        _talentsGrid = _selectItemPanel.AddChild("Talents");
        _talentsGrid.Transform.LocalPosition = new Vector3(-600, 140, 0);
        ShellTemplates.AddSectionPlate(_selectItemPanel, "HeaderPlate", 640, 48, 4, -400, 40);
        _bottomHeader = Label(_selectItemPanel, "Header", 30, -680, 40);
        _talentDescription = Label(_selectItemPanel, "Description", 24, -680, -10);
        _talentDescription.Overflow = LabelOverflow.ShrinkContent;
        _talentDescription.SetDimensions(600, 50);
        // Until a talent is chosen, a box under the description shows the type's sign and asks for one
        // (it goes with the description, which steps aside for the chosen talent's price).
        SceneObject pick = _pickBox = _talentDescription.SceneObject.AddChild("PickHint");
        // It stands where the chosen talent's plate will, at its size, so choosing one swaps the one for the other in place.
        pick.Transform.LocalPosition = new Vector3(ChosenPlateX + 680, ChosenPlateY + 10, 0);
        // The box also tells what a talent of each level costs, in crystals of its level, and how many of those the player has.
        UiTemplates.AddSprite(pick, "Back", RunesPanel.BoxColor, ChosenPlateWidth, ChosenPlateHeight, 2, 0, 0);
        _pickSign = UiTemplates.AddArtSprite(pick, "Sign", IconTable.SpriteName(TabIcons[0]), 80, 80, 3, -240, -10);
        ScreenWidgets.ShowIcon(_pickSign, TabIcons[0]);
        UILabel pickLine = ScreenWidgets.AddLocalizedLabel(pick, "Line", Keys.PickHint, 26, ScreenWidgets.EmptyLineColor, 4, 40, 52);
        pickLine.Overflow = LabelOverflow.ShrinkContent;
        pickLine.SetDimensions(480, 40);
        UILabel priceLine = ScreenWidgets.AddLocalizedLabel(pick, "PriceLine", Keys.PickPrice, 22, ScreenWidgets.EmptyLineColor, 4, 40, 12);
        priceLine.Overflow = LabelOverflow.ShrinkContent;
        priceLine.SetDimensions(480, 32);
        for (int i = 0; i < _pickPrices.Length; i++)
        {
            float x = -140 + i * 116;
            UiTemplates.AddSprite(pick, "PriceChip" + i, PickChipColor, 106, 48, 3, x + 26, -44);
            Icon(pick, "PriceCrystal" + i, CrystalIcon(i), 36, x, -44);
            UILabel amount = Label(pick, "Price" + i, 22, x + 22, -44);
            amount.Overflow = LabelOverflow.ShrinkContent;
            amount.SetDimensions(60, 32);
            _pickPrices[i] = amount;
        }
        // The chosen talent, large on a plate of its own in the pick box's place: its picture in a burst of light,
        // its name, the bonuses one of which the craft draws with their ranges at its level, and at the right its
        // price (the crystals of its level, have/need), its craft time and the craft button.
        _buyItem = _selectItemPanel.AddChild("Buy");
        _buyPlate = UiTemplates.AddSprite(_buyItem, "Plate", RunesPanel.BoxColor, ChosenPlateWidth, ChosenPlateHeight, 2, ChosenPlateX, ChosenPlateY);
        float plateLeft = ChosenPlateX - ChosenPlateWidth / 2f, plateTop = ChosenPlateY + ChosenPlateHeight / 2f;
        ShellTemplates.AddRays(_buyItem, "Rays", ChosenIconSize + 36, 3, plateLeft + 18 + ChosenIconSize / 2f, ChosenPlateY);
        _chosenIcon = Icon(_buyItem, "Icon", "", ChosenIconSize, plateLeft + 18 + ChosenIconSize / 2f, ChosenPlateY);
        float textLeft = plateLeft + 36 + ChosenIconSize;
        _talentName = Label(_buyItem, "Name", 30, textLeft, plateTop - 30);
        _talentName.Overflow = LabelOverflow.ShrinkContent;
        _talentName.SetDimensions(ChosenTextWidth, 40);
        UILabel drawn = ScreenWidgets.AddLocalizedLabel(_buyItem, "BonusCaption", Keys.BonusCaption, 20, ScreenWidgets.EmptyLineColor, 5, textLeft, plateTop - 64);
        drawn.Text = TextManager.GetText(Keys.BonusCaption);
        drawn.Pivot = UIPivot.Left;
        drawn.Overflow = LabelOverflow.ShrinkContent;
        drawn.SetDimensions(ChosenTextWidth, 28);
        for (int i = 0; i < _bonusLines.Length; i++)
        {
            UILabel line = Label(_buyItem, "Bonus" + i.ToString(CultureInfo.InvariantCulture), 20, textLeft + 14, plateTop - 96 - i * 28);
            line.Color = BonusLineColor;
            line.Overflow = LabelOverflow.ShrinkContent;
            line.SetDimensions(ChosenTextWidth - 14, 28);
            UiTemplates.AddSprite(_buyItem, "BonusDot" + i.ToString(CultureInfo.InvariantCulture), UiPalette.Gold, 6, 6, 5, textLeft + 4, plateTop - 96 - i * 28);
            _bonusLines[i] = line;
        }
        float priceX = ChosenPlateX + ChosenPlateWidth / 2f - 16 - ChosenPriceWidth / 2f;
        UiTemplates.AddSprite(_buyItem, "PriceChip", PickChipColor, ChosenPriceWidth, 52, 3, priceX, plateTop - 40);
        for (int i = 0; i < _buyIcons.Length; i++)
        {
            _buyIcons[i] = Icon(_buyItem, "Crystal" + i, CrystalIcon(i), 40, priceX - ChosenPriceWidth / 2f + 30, plateTop - 40);
        }
        _buyPrice = Label(_buyItem, "Price", 28, priceX - ChosenPriceWidth / 2f + 58, plateTop - 40);
        _buyPrice.Overflow = LabelOverflow.ShrinkContent;
        _buyPrice.SetDimensions(ChosenPriceWidth - 68, 34);
        UiTemplates.AddArtSprite(_buyItem, "TimeIcon", ShipTalentsPanel.StopwatchSprite, 30, 30, 5, priceX - ChosenPriceWidth / 2f + 30, plateTop - 96);
        // The craft's time beside its stopwatch, on two lines where it is long, between the price and the button.
        _craftTime = Label(_buyItem, "CraftTime", ItemNameSize, priceX - ChosenPriceWidth / 2f + 52, plateTop - 96);
        _craftTime.Overflow = LabelOverflow.ShrinkContent;
        _craftTime.MinFontSize = ItemNameSize;
        _craftTime.MaxLineCount = 2;
        _craftTime.SetDimensions(ChosenPriceWidth - 56, 2 * ItemNameSize + 4);
        BuyButton = ScreenWidgets.AddButton(_buyItem, "BuyButton", Keys.Buy, ShellTemplates.ButtonColor, ChosenPriceWidth, 62, 6, priceX, ChosenPlateY - ChosenPlateHeight / 2f + 46, OnBuy);

        // The craft in progress and the finished talent, each on a plate of its own in the left half: the talent
        // large in a burst of light with its name and the bonus it drew; then the craft's time left over its bar and
        // the hasten button with its price in gems on a chip, or the buttons that insert or destroy the finished one.
        _progressPanel = o.AddChild("Progress");
        _progressPlate = CraftPlate(_progressPanel, out _craftingIcon, out _craftingName, out _craftingLabelStat);
        // The time left over the bar's left end, the bar across the plate's middle.
        float barLeft = ChosenPlateX - ChosenPlateWidth / 2f + 30;
        UiTemplates.AddArtSprite(_progressPanel, "TimeIcon", ShipTalentsPanel.StopwatchSprite, 34, 34, 5, barLeft + 17, CraftPlateY - 30);
        _craftingLabel = Label(_progressPanel, "Time", 28, barLeft + 44, CraftPlateY - 30);
        _craftingLabel.Overflow = LabelOverflow.ShrinkContent;
        _craftingLabel.SetDimensions(260, 36);
        _craftingProgress = Bar(_progressPanel, "Bar", barLeft, CraftPlateY - 70, ChosenPlateWidth - 60);
        float buttonsY = CraftPlateY - CraftPlateHeight / 2f + 56;
        _boostCraftBotton = ScreenWidgets.AddButton(_progressPanel, "BoostCraftButton", Keys.BoostCraft, ShellTemplates.ButtonColor, 220, 62, 6, ChosenPlateX - 110, buttonsY, OnBoostCraft);
        UiTemplates.AddSprite(_progressPanel, "PriceChip", PickChipColor, 150, 52, 3, ChosenPlateX + 100, buttonsY);
        Icon(_progressPanel, "Premium", "money_icon", 36, ChosenPlateX + 50, buttonsY);
        _boostCraftPrice = Label(_progressPanel, "BoostPrice", 28, ChosenPlateX + 76, buttonsY);
        _boostCraftPrice.Overflow = LabelOverflow.ShrinkContent;
        _boostCraftPrice.SetDimensions(90, 34);

        _completedPanel = o.AddChild("Completed");
        _completedPlate = CraftPlate(_completedPanel, out _completedIcon, out _completedName, out _completedLabel);
        InsertButton = ScreenWidgets.AddButton(_completedPanel, "InsertButton", Keys.Insert, ShellTemplates.ButtonColor, 200, 62, 6, ChosenPlateX - 120, buttonsY, OnInsert);
        DestroyCompletedButton = ScreenWidgets.AddButton(_completedPanel, "DestroyButton", Keys.Destroy, ShellTemplates.ButtonColor, 200, 62, 6, ChosenPlateX + 120, buttonsY, OnBreakCompleted);

        // The right part: a branch per type, a path from the type's root node (its picture and name) through
        // its three slots, each link gold up to an open slot and dim up to a locked one; and the selected slot's talent.
        for (int row = 0; row < Types.Length; row++)
        {
            TalentType type = Types[row];
            float y = SlotsTop - row * RowStep;
            UiTemplates.AddSprite(o, "RootRim" + type, TalentWidget.RimColor, RootSize + 6, RootSize + 6, 3, RootX, y + 12);
            UiTemplates.AddSprite(o, "Root" + type, TalentWidget.BackColor, RootSize, RootSize, 4, RootX, y + 12);
            Icon(o, "RootIcon" + type, GetTalentTextureName(type, 0), RootSize - 14, RootX, y + 12);
            UILabel name = UiTemplates.AddLabel(o, "Row" + type, "", 20, ShellTemplates.TextColor, 5, RootX, y - 48);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.SetDimensions(RootSize + 40, 26);
            name.SceneObject.AddComponent<UILocalize>().key = captions[row];
            float from = RootX + RootSize / 2f + 3;
            for (int i = 0; i < ConstantData.MaxPlayerTalents; i++)
            {
                float x = FirstSlotX + i * SlotStep, to = x - SlotSize / 2f - 4;
                UISprite link = UiTemplates.AddSprite(o, "Link" + type + i.ToString(CultureInfo.InvariantCulture), LinkOpenColor, (int)(to - from), LinkThickness, 2, (from + to) / 2f, y);
                TalentSlotItemView slot = BuildSlot(o, type, i, x, y);
                _talentSlotItems.Add(slot);
                _links.Add((slot, link));
                from = x + SlotSize / 2f + 4;
            }
        }
        // While no slot's talent is chosen, a line says what the slots are for.
        _slotsHint = UiTemplates.AddLabel(o, "SlotsHint", "", 22, ScreenWidgets.EmptyLineColor, 5, SlotsX + 120, -215);
        _slotsHint.Overflow = LabelOverflow.ShrinkContent;
        _slotsHint.SetDimensions(560, 70);
        _slotsHint.MaxLineCount = 2;
        _slotsHint.SceneObject.AddComponent<UILocalize>().key = Keys.SlotsHint;
        _slotPreviewPanel = o.AddChild("SlotPreview");
        // The chosen slot's talent on a plate under the branches: its picture, name and bonus, its two buttons at the right.
        _slotPreviewPlate = UiTemplates.AddSprite(_slotPreviewPanel, "Plate", RunesPanel.BoxColor, PreviewPlateWidth, PreviewPlateHeight, 2, PreviewPlateX, PreviewPlateY);
        float previewLeft = PreviewPlateX - PreviewPlateWidth / 2f, previewRight = PreviewPlateX + PreviewPlateWidth / 2f;
        _slotPreviewIcon = Icon(_slotPreviewPanel, "Icon", "", PreviewSize, previewLeft + 12 + PreviewSize / 2f, PreviewPlateY);
        float previewText = previewLeft + 24 + PreviewSize, previewTextWidth = previewRight - 12 - PreviewButtonWidth - 12 - previewText;
        _topHeader = Label(_slotPreviewPanel, "Header", 26, previewText, PreviewPlateY + 20);
        _topHeader.Overflow = LabelOverflow.ShrinkContent;
        _topHeader.SetDimensions((int)previewTextWidth, 34);
        _previewLabel = Label(_slotPreviewPanel, "Bonus", 22, previewText, PreviewPlateY - 18);
        _previewLabel.Color = BonusLineColor;
        _previewLabel.Overflow = LabelOverflow.ShrinkContent;
        _previewLabel.SetDimensions((int)previewTextWidth, 30);
        float buttonX = previewRight - 10 - PreviewButtonWidth / 2f;
        _boostButton = ScreenWidgets.AddButton(_slotPreviewPanel, "BoostButton", Keys.Boost, ShellTemplates.ButtonColor, PreviewButtonWidth, 46, 6, buttonX, PreviewPlateY + 27, OnBoostTalent);
        DestroySlotButton = ScreenWidgets.AddButton(_slotPreviewPanel, "DestroyButton", Keys.Destroy, ShellTemplates.ButtonColor, PreviewButtonWidth, 46, 6, buttonX, PreviewPlateY - 27, OnBreakFromSlot);

        // The crystals of levels 0 to 4 on one wallet plate along the foot, each with what it is for.
        _wallet = WalletBar.Add(o, "Wallet", WalletX, WalletY, WalletWidth, 44, 3,
            [.. Enumerable.Range(0, _crystalAmounts.Length).Select(Keys.CrystalUse)]);
        for (int i = 0; i < _crystalAmounts.Length; i++)
        {
            Icon(_wallet.Anchors[i], "CrystalCount" + i, CrystalIcon(i), 44, 0, 0);
            _crystalAmounts[i] = _wallet.Counts[i];
        }
        CloseButton = ScreenWidgets.AddButton(o, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 200, 70, 8, 560, -320, OnClose);
        o.SetLayerRecursively(o.Layer);
    }

    private static string CrystalIcon(int level) => "icon_crystal_" + level.ToString(CultureInfo.InvariantCulture);

    // A craft's plate: its back, the talent's picture in a burst of light at its top left, its name and its bonus beside.
    private static UISprite CraftPlate(SceneObject panel, out UIAtlasedSprite icon, out UILabel name, out UILabel bonus)
    {
        UISprite plate = UiTemplates.AddSprite(panel, "Plate", RunesPanel.BoxColor, ChosenPlateWidth, CraftPlateHeight, 2, ChosenPlateX, CraftPlateY);
        float top = CraftPlateY + CraftPlateHeight / 2f, iconX = ChosenPlateX - ChosenPlateWidth / 2f + 24 + CraftIconSize / 2f;
        ShellTemplates.AddRays(panel, "Rays", CraftIconSize + 40, 3, iconX, top - 24 - CraftIconSize / 2f);
        icon = Icon(panel, "Icon", "", CraftIconSize, iconX, top - 24 - CraftIconSize / 2f);
        name = Label(panel, "Name", 32, CraftTextX, top - 44);
        name.Overflow = LabelOverflow.ShrinkContent;
        name.SetDimensions(CraftTextWidth, 42);
        bonus = Label(panel, "Bonus", 26, CraftTextX, top - 96);
        bonus.Color = BonusLineColor;
        bonus.Overflow = LabelOverflow.ShrinkContent;
        bonus.SetDimensions(CraftTextWidth, 36);
        return plate;
    }

    /// <summary>A left-aligned label in the window's text colour.</summary>
    internal static UILabel Label(SceneObject parent, string name, int size, float x, float y)
    {
        UILabel label = UiTemplates.AddLabel(parent, name, "", size, ShellTemplates.TextColor, 5, x, y);
        label.Pivot = UIPivot.Left;
        return label;
    }

    private static UIAtlasedSprite Icon(SceneObject parent, string name, string sprite, int size, float x, float y)
    {
        var icon = parent.AddChild(name).AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(size, size);
        icon.Depth = 6;
        icon.Transform.LocalPosition = new Vector3(x, y, 0);
        if (sprite.Length > 0) icon.SetSpriteName(sprite);
        return icon;
    }

    /// <summary>A horizontal progress bar from its left end.</summary>
    internal static UIProgressBar Bar(SceneObject parent, string name, float x, float y, int width)
    {
        SceneObject root = parent.AddChild(name);
        UISprite back = UiTemplates.AddSprite(root, "Back", CellColor, width, 16, 5, x + width / 2f, y);
        UISprite fill = UiTemplates.AddSprite(root, "Fill", BarColor, width, 16, 6, x + width / 2f, y);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Horizontal;
        var bar = root.AddComponent<UIProgressBar>();
        bar.Foreground = fill;
        bar.Background = back;
        return bar;
    }

    private TalentSlotItemView BuildSlot(SceneObject parent, TalentType type, int i, float x, float y)
    {
        SceneObject obj = parent.AddChild(type + "Slot" + i.ToString(CultureInfo.InvariantCulture));
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        UISprite back = UiTemplates.AddSprite(obj, "Back", CellColor, SlotSize, SlotSize, 4);
        var slot = obj.AddComponent<TalentSlotItemView>();
        slot.Type = type;
        slot._glow = UiTemplates.AddSprite(obj, "Glow", GlowColor, SlotSize + 8, SlotSize + 8, 3).SceneObject;
        slot._icon = Icon(obj, "Icon", "", SlotSize - 12, 0, 0);
        UIAtlasedSprite mark = Icon(obj, "EmptyMark", GetTalentTextureName(type, 0), SlotSize - 36, 0, 0);
        mark.Color = EmptyMarkColor;
        mark.Depth = 5;
        slot._emptyMark = mark.SceneObject;
        // A locked slot: a recessed tile of its own colour, its type's picture a shadow in it, a large lock over
        // the shadow and, on a chip across the tile's foot, the level that opens it (or that none does yet).
        slot._lock = UiTemplates.AddSprite(obj, "Lock", LockedCellColor, SlotSize, SlotSize, 8).SceneObject;
        UIAtlasedSprite shade = Icon(slot._lock, "LockShade", GetTalentTextureName(type, 0), SlotSize - 40, 0, 10);
        shade.Color = LockShadeColor;
        shade.Depth = 9;
        UiTemplates.AddArtSprite(slot._lock, "LockIcon", IconTable.SpriteName("badge:locked"), 60, 60, 10, 0, 14);
        UiTemplates.AddSprite(slot._lock, "LevelStrip", LockChipColor, SlotSize - 4, 34, 10, 0, -SlotSize / 2f + 21);
        slot._unlockLabel = UiTemplates.AddLabel(obj, "UnlockLevel", "", 21, UnlockTextColor, 11, 0, -SlotSize / 2f + 21);
        slot._unlockLabel.Overflow = LabelOverflow.ShrinkContent;
        slot._unlockLabel.SetDimensions(SlotSize - 8, 30);
        slot._unlockLabel.SceneObject.SetActive(false);
        slot._tooltipText = UiTemplates.AddLabel(obj, "Tooltip", "", 24, ShellTemplates.TextColor, 12, 0, SlotSize / 2f + 20);
        slot._tooltipText.SceneObject.SetActive(false);
        // Touches land on the slot's back, under its picture and lock.
        UITools.AddWidgetCollider(back.SceneObject);
        ScreenWidgets.BindTap(back.SceneObject, slot.OnClick);
        ScreenWidgets.BindPress(back.SceneObject, () => slot.OnPress(true));
        ScreenWidgets.BindRelease(back.SceneObject, () => slot.OnPress(false));
        slot.Bind(this);
        slot.Clear();
        return slot;
    }

    private TalentItemView BuildItem(int level)
    {
        SceneObject obj = _talentsGrid!.AddChild("Talent" + level.ToString(CultureInfo.InvariantCulture));
        obj.Transform.LocalPosition = new Vector3(level * (ItemSize + 16), 0, 0);
        UISprite back = UiTemplates.AddSprite(obj, "Back", CellColor, ItemSize, ItemSize, 4);
        var item = obj.AddComponent<TalentItemView>();
        item._back = back;
        item._glow = UiTemplates.AddSprite(obj, "Glow", GlowColor, ItemSize + 8, ItemSize + 8, 3).SceneObject;
        item._icon = Icon(obj, "Icon", "", ItemSize - 52, 0, 24);
        // Along the tile's foot, on a dark strip, the talent's name: the four tiles tell their ranks apart by more than colour.
        // It reads in the smallest window (LayoutCheck.MinCapHeight), on two lines where it does not fit on one.
        UiTemplates.AddSprite(obj, "NameStrip", TalentWidget.LevelStripColor, ItemSize - 8, 2 * ItemNameSize + 8, 7, 0, ItemNameY);
        item._name = UiTemplates.AddLabel(obj, "Name", "", ItemNameSize, ShellTemplates.TextColor, 8, 0, ItemNameY);
        item._name.Overflow = LabelOverflow.ShrinkContent;
        item._name.MinFontSize = ItemNameSize;
        item._name.MaxLineCount = 2;
        item._name.SetDimensions(ItemSize - 14, 2 * ItemNameSize + 4);
        UITools.AddWidgetCollider(obj);
        obj.SetLayerRecursively(SceneObject.Layer);
        return item;
    }

    // ----- opening and closing -----

    public override void Show(TalentsWindowContex context)
    {
        EnsureParts();
        Enable();
        if (TitleLabel is not null) TitleLabel.Text = TextManager.GetText(Keys.Title);
        Open();
    }

    public override void Hide(bool overlap) => Close();

    private void Open()
    {
        if (Talents is not { } talents) return;
        int unlocked = talents.GetUnlockedSlotCount();
        foreach (TalentType type in Types)
        {
            TalentSlotItemView[] slots = [.. _talentSlotItems.Where(s => s.Type == type).Take(ConstantData.MaxPlayerTalents)];
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i].IsLocked = i >= unlocked;
                slots[i].UnlockLevel = GetSlotUnlockLevel(i);
                if (LinkInto(slots[i]) is { } link) link.Color = slots[i].IsLocked ? LinkLockedColor : LinkOpenColor;
                slots[i].Clear();
            }
            PlayerTalent[] active = [.. talents.GetActiveTalents(type)];
            if (active.Length > unlocked)
            {
                Log.Warning(LogChannels.UI, "Active talents of type {0} more than unlocked. Current: {1}; Unlocked: {2} ", type, active.Length, unlocked);
            }
            int place = Math.Min(active.Length, unlocked);
            if (place > slots.Length) Log.Warning(LogChannels.UI, "Need more talent slots");
            for (int i = 0; i < Math.Min(place, slots.Length); i++) slots[i].Init(this, active[i]);
        }
        SetCurrency(0);
        _slotPreviewPanel?.SetActive(false);
        _selectItemPanel?.SetActive(false);
        _progressPanel?.SetActive(false);
        _completedPanel?.SetActive(false);
        UpdateCrystalAmount();
        _craftingTalentState = talents.GetTalentCraftedState();
        if (_craftingTalentState is not null) ShowCraftingPanel();
        else ShowSelectedPanel();
    }

    private void Close()
    {
        _selectedItem = null;
        _selectedSlot = null;
        _slotPreviewPanel?.SetActive(false);
        _selectItemPanel?.SetActive(false);
        _progressPanel?.SetActive(false);
        _completedPanel?.SetActive(false);
        foreach (TalentSlotItemView slot in _talentSlotItems) slot.Clear();
        _talentItems.Clear();
        _talentsGrid?.Transform.RemoveAllChildren();
        Disable();
    }

    /// <summary>The close button: the window leaves the stack like every other.</summary>
    public void OnClose() => Ui.CloseWindow();

    // ----- panels -----

    private void SetCurrency(int level)
    {
        for (int i = 0; i < _buyIcons.Length; i++) _buyIcons[i]?.SceneObject.SetActive(i == level);
    }

    private void UpdateCrystalAmount()
    {
        for (int i = 0; i < _crystalAmounts.Length; i++)
        {
            if (_crystalAmounts[i] is { } label) label.Text = (Profile?.Resources?.GetCrystalCount(i) ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < _pickPrices.Length; i++)
        {
            if (_pickPrices[i] is not { } price) continue;
            int have = Profile?.Resources?.GetCrystalCount(i) ?? 0;
            price.Text = ShipTalentsPanel.CostText(have, ConstantData.TalentPrice);
            price.Color = have < ConstantData.TalentPrice ? ShipTalentsPanel.Red : ShipTalentsPanel.Green;
        }
        if (_selectedItem?.Talent is { } chosen) ShowChosenPrice(chosen.Level);
    }

    private void ShowSelectedPanel()
    {
        UpdateTexts();
        _craftingPanelOpen = false;
        _slotPreviewPanel?.SetActive(false);
        _selectedSlot?.HideSelection(false);
        _progressPanel?.SetActive(false);
        _completedPanel?.SetActive(false);
        _selectItemPanel?.SetActive(true);
        SetCategoty(_selectedCategory);
        _talentDescription?.SceneObject.SetActive(true);
        _buyItem?.SetActive(false);
    }

    private void HighLight(string tab)
    {
        _chosenTab = tab;
        StyleTabs();
    }

    // The tabs as the other windows show theirs: the chosen one gold with its bar, the others deep;
    // the craft tab greyed while no craft runs.
    private void StyleTabs()
    {
        foreach ((string name, UIButton button) in _tabs)
            ScreenWidgets.StyleTab(button, name == _chosenTab, name == "Craft" && !_craftLive ? MapUiController.LockedButtonColor : null);
    }

    private void SetCraftLive(bool live)
    {
        _craftLive = live;
        StyleTabs();
    }

    private void SetCategoty(TalentType category)
    {
        _selectedCategory = category;
        HighLight(category.ToString());
        _selectedItem = null;
        _talentDescription?.SceneObject.SetActive(true);
        _pickBox?.SetActive(true);
        _buyItem?.SetActive(false);
        _talentItems.Clear();
        _talentsGrid?.Transform.RemoveAllChildren();
        for (int level = 0; level < MAX_TALENT_LEVEL; level++)
        {
            TalentItemView item = BuildItem(level);
            item.Init(this, category, level);
            _talentItems.Add(item);
        }
    }

    /// <summary>A tab: Craft opens the craft in progress (greyed while none runs, it says so); a type's tab shows its talents.</summary>
    public void ActivateCategory(SceneObject? tab)
    {
        if (tab is null) return;
        if (string.Equals(tab.Name, "craft", StringComparison.OrdinalIgnoreCase))
        {
            if (Talents?.GetTalentCraftedState() is not null) ShowCraftingPanel();
            else ScreenWidgets.ShowLockNotice(TextManager.ParseAndFormat(Keys.NothingCrafted));
            return;
        }
        if (!Enum.TryParse(tab.Name, out TalentType type)) return;
        if (type != _selectedCategory || _craftingPanelOpen)
        {
            _selectedCategory = type;
            ShowSelectedPanel();
            UpdateTexts();
        }
    }

    public void OnSelectTalentItem(TalentItemView item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (TalentItemView other in _talentItems.Where(i => !ReferenceEquals(i, item))) other.HideSelection(false);
        _selectedItem = item;
        _pickBox?.SetActive(false);
        _buyItem?.SetActive(true);
        int level = item.Talent?.Level ?? 0;
        SetCurrency(level);
        if (_talentName is not null) _talentName.Text = NameText(_selectedCategory, level);
        _chosenIcon?.SetSpriteName(GetTalentTextureName(_selectedCategory, level));
        _chosenIcon?.ForceRedraw();
        for (int i = 0; i < _bonusLines.Length; i++)
        {
            if (_bonusLines[i] is not { } line) continue;
            line.SceneObject.SetActive(i < PlayerProfileTalents.CraftedBonuses.Count);
            if (i < PlayerProfileTalents.CraftedBonuses.Count) line.Text = BonusRangeText(PlayerProfileTalents.CraftedBonuses[i], level);
        }
        if (_craftTime is not null) _craftTime.Text = TextManager.ParseAndFormat(Keys.CraftTime, FormatDuration(ConstantData.GetCraftingTime(level)));
        ShowChosenPrice(level);
    }

    // The chosen talent's price: the crystals of its level the player has of the price, red while short.
    private void ShowChosenPrice(int level)
    {
        if (_buyPrice is null) return;
        int have = Profile?.Resources?.GetCrystalCount(level) ?? 0;
        _buyPrice.Text = ShipTalentsPanel.CostText(have, ConstantData.TalentPrice);
        _buyPrice.Color = have < ConstantData.TalentPrice ? ShipTalentsPanel.Red : ShipTalentsPanel.Green;
    }

    /// <summary>A bonus a craft at a level may draw, with the range of its value: "Starting health +3-5 %".</summary>
    public static string BonusRangeText(PlayerTalentBonus bonus, int level)
    {
        int[] range = ConstantData.GetTalentBonusRange(bonus, level);
        // The range's top is exclusive: the highest value drawn is one below it.
        int low = range[0], high = Math.Max(range[0], range[1] - 1);
        string value = high > low ? TextManager.ParseAndFormat(Keys.BonusRange, low, high) : low.ToString(CultureInfo.InvariantCulture);
        return TextManager.ParseAndFormat("talent_bonus_" + bonus, value);
    }

    /// <summary>A length of time as a player reads it: "10 s", "10 min", "10 h" or "10 d", a part of the next unit beside it.</summary>
    public static string FormatDuration(TimeSpan time)
    {
        if (time.TotalDays >= 1) return time.Hours > 0 ? TextManager.ParseAndFormat(Keys.DaysAndHours, (int)time.TotalDays, time.Hours) : TextManager.ParseAndFormat(Keys.Days, (int)time.TotalDays);
        if (time.TotalHours >= 1) return TextManager.ParseAndFormat(Keys.Hours, (int)time.TotalHours);
        if (time.TotalMinutes >= 1) return TextManager.ParseAndFormat(Keys.Minutes, (int)time.TotalMinutes);
        return TextManager.ParseAndFormat(Keys.Seconds, (int)Math.Max(0, time.TotalSeconds));
    }

    public void OnDeselectTalentItem(TalentItemView item)
    {
        _selectedItem = null;
        _pickBox?.SetActive(true);
        _buyItem?.SetActive(false);
        SetCurrency(0);
    }

    public void OnDeselectTalent() => _selectedItem?.HideSelection(true);

    private void UpdateTexts()
    {
        if (_selectedSlot?.Talent is { } talent)
        {
            if (_previewLabel is not null) _previewLabel.Text = BonusText(talent.Bonus, GetTalentValue(talent));
            if (_topHeader is not null) _topHeader.Text = NameText(talent.Type, talent.Level);
        }
        string prefix = GetTextPrefix(_selectedCategory);
        if (_bottomHeader is not null) _bottomHeader.Text = TextManager.ParseAndFormat("talents_" + prefix + "_title");
        if (_talentDescription is not null) _talentDescription.Text = TextManager.ParseAndFormat("talents_" + prefix + "_description");
        if (_pickSign is not null) ScreenWidgets.ShowIcon(_pickSign, TabIcons[_selectedCategory switch { TalentType.Gun => 1, TalentType.Hangar => 2, _ => 0 }]);
    }

    private void ShowCraftingPanel()
    {
        _boostCraftBotton?.SceneObject.SetActive(true);
        _slotPreviewPanel?.SetActive(false);
        _selectedSlot?.HideSelection(false);
        _selectItemPanel?.SetActive(false);
        _progressPanel?.SetActive(false);
        _completedPanel?.SetActive(false);
        _craftingPanelOpen = true;
        HighLight("Craft");
        _craftingTalentState = Talents?.GetTalentCraftedState();
        if (_craftingTalentState is not { CraftingTalent: { } talent } state) return;
        if (state.CraftComplete)
        {
            ShowCompleted(talent);
            return;
        }
        if (_boostCraftPrice is not null && Profile is { } profile)
        {
            _boostCraftPrice.Text = ConstantData.GetBoostCostForTalentCraft(state.CraftEndTime - profile.CurrentTime, talent.Level).ToString(CultureInfo.InvariantCulture);
        }
        _progressPanel?.SetActive(true);
        _craftingIcon?.SetSpriteName(GetTalentTextureName(talent.Type, talent.Level));
        if (_craftingName is not null) _craftingName.Text = NameText(talent.Type, talent.Level);
        CheckCraftingState();
        if (_craftingLabelStat is not null) _craftingLabelStat.Text = BonusText(talent.Bonus, talent.Value);
    }

    private void ShowCompleted(PlayerTalent talent)
    {
        _progressPanel?.SetActive(false);
        _completedPanel?.SetActive(true);
        _completedIcon?.SetSpriteName(GetTalentTextureName(talent.Type, talent.Level));
        if (_completedName is not null) _completedName.Text = NameText(talent.Type, talent.Level);
        if (_completedLabel is not null) _completedLabel.Text = BonusText(talent.Bonus, talent.Value);
    }

    /// <summary>Follows the craft: its time left and progress while it runs, the finished talent once it is done.</summary>
    public void CheckCraftingState()
    {
        CraftingTalentState? state = Talents?.GetTalentCraftedState();
        if (!_craftingPanelOpen)
        {
            SetCraftLive(state is not null);
            return;
        }
        if (state is not { CraftingTalent: { } talent })
        {
            _progressPanel?.SetActive(false);
            _completedPanel?.SetActive(false);
            ShowSelectedPanel();
            return;
        }
        if (state.CraftComplete)
        {
            ShowCompleted(talent);
            return;
        }
        if (Profile is not { } profile) return;
        TimeSpan left = state.CraftEndTime - profile.CurrentTime;
        if (_craftingLabel is not null) _craftingLabel.Text = FormatSeconds(left.TotalSeconds);
        if (_craftingProgress is not null)
        {
            _craftingProgress.Value = (float)Math.Clamp(1 - left.TotalSeconds / ConstantData.GetCraftingTime(talent.Level).TotalSeconds, 0, 1);
        }
        if (_boostCraftPrice is not null) _boostCraftPrice.Text = ConstantData.GetBoostCostForTalentCraft(left, talent.Level).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        _slotsHint?.SceneObject.SetActive(_slotPreviewPanel is not { ActiveSelf: true });
        _elapsedTime += Time.UnscaledDeltaTime;
        if (_elapsedTime <= CHECK_INTERVAL) return;
        _elapsedTime = 0;
        CheckCraftingState();
    }

    // ----- actions -----

    /// <summary>The buy button: crafts the selected talent for five crystals of its level.</summary>
    public void OnBuy()
    {
        if (_selectedItem?.Talent is not { } wanted)
        {
            Log.Error(LogChannels.UI, "Cannot craft talet. Talent isn't selected");
            return;
        }
        if (_selectedCategory != TalentType.Gun)
        {
            Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), ComingSoon, null);
            return;
        }
        if (Talents is not { } talents) return;
        CraftingTalentState? state = talents.GetTalentCraftedState();
        if (state is null)
        {
            if (talents.StartCraft(_selectedCategory, wanted.Level))
            {
                _selectItemPanel?.SetActive(false);
                ShowCraftingPanel();
                SetCraftLive(true);
                UpdateCrystalAmount();
            }
            else
            {
                Alert(Keys.NotEnoughCrystals);
            }
            return;
        }
        if (state.CraftComplete)
        {
            Alert(Keys.CraftWaits, ShowCraftingPanel);
            return;
        }
        int price = Profile is { } profile && state.CraftingTalent is { } crafting
            ? ConstantData.GetBoostCostForTalentCraft(state.CraftEndTime - profile.CurrentTime, crafting.Level) : 0;
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.CraftAndBoost, price), () => Hasten(ShowCraftingPanel), null);
    }

    /// <summary>The boost-craft button: asks whether to finish the running craft for its price in gems, and on a yes pays it.</summary>
    public void OnBoostCraft()
    {
        if (Talents?.GetTalentCraftedState() is not { CraftingTalent: { } talent } state || Profile is not { } profile)
        {
            Log.Error(LogChannels.UI, "Cannot boost craft. Crafting talent is null.");
            return;
        }
        int price = ConstantData.GetBoostCostForTalentCraft(state.CraftEndTime - profile.CurrentTime, talent.Level);
        // The price is asked first; only a yes goes on to the premium check and the payment.
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.BoostCraftConfirm, price), () =>
            ResourcesModalWindows.CheckPremiumAndBuy(price, () => Hasten(() =>
            {
                _boostCraftBotton?.SceneObject.SetActive(false);
                CheckCraftingState();
            }), null, new StatisticData { st2 = nameof(CurrencyAction.BoostCraft) }, false), null);
    }

    // Pays the craft's haste; a refusal says so.
    private void Hasten(Action done)
    {
        if (Talents is not { } talents) return;
        if (!talents.BoostCraft())
        {
            Alert(Keys.NotEnoughPremium);
            return;
        }
        Core.Client?.RequestProfileCommit(0);
        done();
        UpdateCrystalAmount();
    }

    public void OnSelectTalentSlotItem(TalentSlotItemView slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        foreach (TalentSlotItemView other in _talentSlotItems.Where(s => !ReferenceEquals(s, slot))) other.HideSelection(false);
        _selectedSlot = slot;
        _slotPreviewPanel?.SetActive(true);
        if (slot.Talent is { } talent)
        {
            _slotPreviewIcon?.SetSpriteName(GetTalentTextureName(talent.Type, talent.Level));
            _boostButton?.SceneObject.SetActive(!talent.Boost);
        }
        UpdateTexts();
    }

    public void OnDeselectTalentSlotItem(TalentSlotItemView slot)
    {
        _selectedSlot = null;
        _slotPreviewPanel?.SetActive(false);
    }

    /// <summary>The boost button: the selected slot's talent raised by half for a while, for a top crystal.</summary>
    public void OnBoostTalent()
    {
        if (_selectedSlot?.Talent is not { } talent || Talents is not { } talents)
        {
            Log.Error(LogChannels.UI, "Cannot boost talent. Talent is null.");
            return;
        }
        if (!talents.BoostTalent(talent))
        {
            Alert(Keys.NotEnoughCrystals);
            return;
        }
        UpdateTexts();
        UpdateCrystalAmount();
        _boostButton?.SceneObject.SetActive(false);
    }

    /// <summary>The insert button: the finished talent into the first open empty slot of its type.</summary>
    public void OnInsert()
    {
        if (Talents is not { } talents || talents.GetTalentCraftedState() is not { CraftingTalent: { } talent })
        {
            Log.Error(LogChannels.UI, "Cannot insert talet. Crafting talent is null.");
            return;
        }
        if (!talents.CanInsertTalent(talent))
        {
            Alert(Keys.CannotInsertTop);
            return;
        }
        if (_talentSlotItems.FirstOrDefault(s => !s.IsLocked && s.Talent is null && s.Type == talent.Type) is not { } slot)
        {
            Alert(Keys.CannotInsert);
            return;
        }
        if (!talents.InsertTalent()) return;
        Core.Client?.RequestProfileCommit(0);
        slot.Init(this, talent);
        _craftingTalentState = null;
        ShowSelectedPanel();
        _completedPanel?.SetActive(false);
        SetCraftLive(false);
    }

    public void OnBreakFromSlot()
    {
        if (_selectedSlot is not { Talent: { } talent } slot || Talents is not { } talents)
        {
            Log.Error(LogChannels.UI, "Cannot destroy talet. Talent is null");
            return;
        }
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.DestroyWarning), () =>
        {
            if (!talents.DestroyTalent(talent, true)) return;
            Core.Client?.RequestProfileCommit(0);
            slot.Clear();
            _slotPreviewPanel?.SetActive(false);
            _selectedSlot = null;
            UpdateCrystalAmount();
        }, null);
    }

    public void OnBreakCompleted()
    {
        if (Talents is not { } talents || talents.GetTalentCraftedState() is not { CraftingTalent: { } talent })
        {
            Log.Error(LogChannels.UI, "Cannot destroy crafting talet. Crafting talent is null.");
            return;
        }
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.DestroyWarning), () =>
        {
            if (!talents.DestroyTalent(talent, false)) return;
            Core.Client?.RequestProfileCommit(0);
            _completedPanel?.SetActive(false);
            _craftingTalentState = null;
            ShowSelectedPanel();
            UpdateCrystalAmount();
        }, null);
    }

    /// <summary>The craft state, the crystals and the selected slot's bonus, as they are now.</summary>
    public void UpdateValues()
    {
        CheckCraftingState();
        UpdateCrystalAmount();
        if (_selectedSlot?.Talent is { } talent && _previewLabel is not null) _previewLabel.Text = BonusText(talent.Bonus, talent.Value);
    }
}
