using Korv.Utils;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The card info view's widgets: the card face (art with its rarity border, gem, letter and stars),
/// the level and fuse bar or the shard progress, the use pips, the rune gems, the role of an enchant
/// card, the description, the base stat rows and the action buttons, laid out per infocard mode.
/// </summary>
public sealed partial class CollectionInfoView
{
    [TextKeySource]
    public static class Keys
    {
        public const string LevelTitle = "collection_cardinfo_lvl";
        public const string FreeShard = "freeshard_title";
        public const string Upgrade = "collection_info_upgrade";
        public const string Craft = "collection_info_craft";
        public const string Assemble = "collection_info_assemble";
        public const string MultiSell = "collection_info_multisell";
        public const string RuneCraft = "collection_info_rune_craft";
        public const string MergeRune = "collection_info_merge_rune";
        public const string MergeAllRunes = "collection_info_merge_all_runes";
        public const string Shared = "collection_info_shared";
        public const string CraftReward = "collection_info_craft_reward";
        public const string CraftNoReward = "collection_info_craft_no_reward";
        public const string CraftNoAttempts = CRAFT_NO_ATTEMPTS_LABEL;
        public const string CraftAttempts = CRAFT_ATTEMPTS_LABEL;
    }

    /// <summary>Where the parts lie in the view (its centre at the panel's origin).</summary>
    public static readonly Vector2 ArtCentre = new(-560, 215);

    /// <summary>The centre of the box that stands in the rune rows' place while they are empty.</summary>
    public static readonly Vector2 RuneStatsHintCentre = new(405, 196);

    /// <summary>The box's height: from the top of the rune rows' place down to just over the runes panel's box under it.</summary>
    public const int RuneStatsHintHeight = 348;
    public const int ArtSize = 190;

    /// <summary>
    /// The rarity mark's gem: its width, its height and its centre, standing on the art's upper edge at its left end
    /// and rising over the frame's; the name's ribbon runs right from behind it across the frame's upper edge.
    /// </summary>
    public const int RarityBadgeSize = 54, RarityBadgeHeight = 60, RarityNameSize = 20;
    public static readonly Vector2 RarityBadgeCentre = new(ArtCentre.X - ArtSize / 2f + RarityBadgeSize / 2f - 2, ArtCentre.Y + ArtSize / 2f + RarityBadgeHeight / 2f);

    /// <summary>The rarity letter's place: the middle of the gem's table.</summary>
    public static readonly Vector2 RarityLetterCentre = RarityBadgeCentre + new Vector2((RarityMark.TableCentre.X - 0.5f) * RarityBadgeSize, (RarityMark.TableCentre.Y - 0.5f) * RarityBadgeHeight);

    /// <summary>The height of the ribbon's middle line: on the frame's upper edge.</summary>
    public static readonly float RarityRibbonY = ArtCentre.Y + ArtSize / 2f + 8;

    /// <summary>The stars' size and step, their row's height (on the frame's lower edge) and the plate's height.</summary>
    public const int StarSize = 22, StarStep = 23, StarPlateHeight = 30;
    public static readonly float StarsY = ArtCentre.Y - ArtSize / 2f - 8;

    /// <summary>The rune sockets' size and step, their row's height and left end (the runes' sign first).</summary>
    public const int PipSize = 24, PipStep = 25;
    public static readonly float RunesY = StarsY - StarPlateHeight / 2f - PipSize / 2f - 6;
    public static readonly float RunesRowLeft = ArtCentre.X - (PipSize + 6 + 7 * PipStep) / 2f;

    /// <summary>The icon row of the sign that leads the rune sockets.</summary>
    public const string RunesSignIcon = "tab:runes";

    private UISprite? _starPlate;

    /// <summary>The plate the stars stand on.</summary>
    public UISprite? StarPlate => _starPlate;

    /// <summary>The use pips' size and step.</summary>
    public const int UsePipSize = 32, UsePipStep = 36;
    public const float TextLeft = -430;
    public static readonly Vector2 StatsOrigin = new(150, 360);
    public const float ButtonsX = 540;
    public const int ButtonWidth = 230;
    public const int ButtonHeight = 62;

    public static readonly Color TextColor = new(230 / 255f, 230 / 255f, 230 / 255f, 1f);
    public static readonly Color DimColor = new(150 / 255f, 150 / 255f, 150 / 255f, 1f);
    public static readonly Color BarBackColor = new(34 / 255f, 36 / 255f, 46 / 255f, 1f);
    public static readonly Color FuseBarColor = new(0.35f, 0.8f, 0.35f, 1f);
    public static readonly Color FuseBarOverColor = new(0.85f, 0.25f, 0.2f, 1f);
    public static readonly Color NextFuseBarColor = new(0.55f, 0.95f, 0.55f, 0.55f);
    public static readonly Color ShardBarColor = new(0.45f, 0.6f, 0.95f, 1f);

    /// <summary>The fuse bars' foreground: the plain one, and the one of a selection past the fuse limit.</summary>
    public const string FuseBarSprite = "card_level_exp";
    public const string FuseBarOverSprite = "card_level_exp_red";

    public UILabel? _fuseProgressLabel;
    public UILabel? _shardsCount;
    public UILabel? _levelLabel;
    public UILabel? _rarityLetter;

    /// <summary>The gem in the rarity's colour the rarity letter stands on, on the card frame's upper edge.</summary>
    public UISprite? _rarityBadge;

    /// <summary>The rarity mark: the gem, the letter on it and the rarity's name on its ribbon.</summary>
    public RarityMark? RarityMarkView { get; private set; }
    public UILabel? _levelTitle;
    public UILabel? _description;
    public UILabel? _usesLabel;
    public UILabel? _assemblePrice;
    public UILabel? _addCount;
    public UILabel? _roleName;
    public UILabel? _shardVideoBtn;
    public UILabel? _craftLabel;
    public UILabel? _craftDescriptionLabel;
    public UILabel? _craftemptyLabel;
    public UILabel? _cardName;
    public UIProgressBar? _fuseProgress;
    public UIProgressBar? _nextFuseProgress;
    public UIProgressBar? _shardsProgress;
    public BundledUITexture? _icon;
    public UISprite? _gem;
    public UIAtlasedSprite? _border;
    public UISprite? _evolColor;
    public UIAtlasedSprite[] _rarityStars = [];
    public SceneObject[] _runesLock = [];
    public UISprite[] _runesGem = [];
    public UIAtlasedSprite[] _usesCount = [];
    public UIAtlasedSprite[] _maxUsesCount = [];
    public SceneObject? _countRoot;
    public SceneObject? _arrow;
    public SceneObject? _firstStatsSet;
    public SceneObject? _secondStatsSet;
    public SceneObject? _switchers;
    public SceneObject? _runesRoot;
    public SceneObject? _shardsRoot;
    public SceneObject? _fuseRoot;
    public SceneObject? _upgradeBtn;
    public SceneObject? _addCountAnim;
    public SceneObject? _addCountTower, _addCountMagic, _addCountCrew;
    public SceneObject? _roleRoot;
    public SceneObject? _upgradeMarker;
    public SceneObject? _runesShirt;
    public SceneObject? _collectionCard;
    public SceneObject? _sharedMark;
    public SceneObject? _craftBtn;
    public SceneObject? _multiSellBtn;
    public SceneObject? _runeCraftBtn;

    /// <summary>The fuse-lock and share switches of the card shown, in Info mode.</summary>
    public InfocardSettingsButtonView? _settingsButtons;
    public SceneObject? _mergeRuneBtn;
    public SceneObject? _mergeAllRunesBtn;
    public SceneObject? _infoObj;
    public SceneObject? _craftInfoObj;
    public SceneObject? _shardMaskObj;
    public SceneObject? _craftProgressObj;
    public SceneObject? _statsGrid;
    public SceneObject? _runeStatsGrid;
    private SceneObject? _runeStatsHint;

    /// <summary>Whether the box in the empty rune rows' place is shown.</summary>
    public bool RuneStatsHintShown => _runeStatsHint is { ActiveInHierarchy: true };

    /// <summary>The box in the empty rune rows' place, which tells what runes do.</summary>
    public SceneObject? RuneStatsHint => _runeStatsHint;
    public SceneObject? _assembleBtn;
    public SceneObject? _videoBtn;
    public SceneObject? craftCardTransform;
    public SceneObject? _foilVfxRoot;

    private readonly List<InfocardStat> _baseStats = [];
    private InfocardWindowContext? _infocardWindowContext;
    private CollectionCardView? _cardView;
    private string? _activeTexture;
    private int _activeFoilLevel = -1;
    private int _prevCount;
    private CollectionCardView? _craftReward;
    private string _fuseBarSprite = FuseBarSprite;

    /// <summary>The info panel that holds this view; a view asks it whether it is the centre one.</summary>
    public CollectionInfo? Holder { get; set; }

    public InfocardModel? Model { get; private set; }

    public ICardInstance? CardInstance { get; private set; }

    public CollectionCardView? CardView => _cardView;

    /// <summary>The infocard context the last fill made for this card (Fuse mode until shown).</summary>
    public InfocardWindowContext? InfocardContext => _infocardWindowContext;

    /// <summary>The mode the view was last laid out for.</summary>
    public NewInfocard.ViewMode CurrentMode { get; private set; }

    public SceneObject? DescriptionGO => _description?.SceneObject;
    public SceneObject? UpgrageBtnGo => _upgradeBtn;
    public SceneObject? TowersGo => _countRoot;
    public SceneObject? DamageStatGo => _baseStats.FirstOrDefault(s => s.Stat == CardStat.Damage)?.SceneObject;
    public SceneObject? CounterIconGo => _addCountAnim;
    public SceneObject? RunesStatsGo => _runeStatsGrid;
    public SceneObject? FuseExpGo => _fuseRoot;
    public SceneObject? ShardsGo => _shardsRoot;


    /// <summary>The base stat rows made, in row order.</summary>
    public IReadOnlyList<InfocardStat> BaseStatRows => _baseStats;

    /// <summary>The foreground of the fuse bars now: plain, or red for a selection past the fuse limit.</summary>
    public string FuseBarForeground => _fuseBarSprite;

    /// <summary>The "+N" of the uses a fuse selection adds, 0 while none.</summary>
    public int PreviewUses => _prevCount;

    /// <summary>The texture name the art shows.</summary>
    public string? ActiveTexture => _activeTexture;

    private static bool Shown(SceneObject? o) => o is { ActiveSelf: true };

    public bool UpgradeButtonShown => Shown(_upgradeBtn);
    public bool UpgradeButtonLocked => _upgradeBtn?.GetComponent<UIButton>() is { } b && b.DefaultColor == LockedButtonColor;

    /// <summary>Gives a button the look of an active or a greyed one.</summary>
    public static void SetButtonLook(SceneObject? button, bool active)
    {
        if (button?.GetComponent<UIButton>() is { } b) b.DefaultColor = active ? ButtonColor : LockedButtonColor;
        else if (button?.GetComponent<UISprite>() is { } s) s.Color = active ? ButtonColor : LockedButtonColor;
    }

    private static bool LooksActive(SceneObject? button) => button?.GetComponent<UIButton>() is { } b && b.DefaultColor == ButtonColor;

    public bool VideoButtonActive => LooksActive(_videoBtn);
    public bool AssembleButtonActive => LooksActive(_assembleBtn);
    public bool MergeAllButtonActive => LooksActive(_mergeAllRunesBtn);
    public bool CraftButtonShown => Shown(_craftBtn);
    public bool AssembleButtonShown => Shown(_assembleBtn);
    public bool VideoButtonShown => Shown(_videoBtn);
    public bool RuneButtonsShown => Shown(_multiSellBtn) && Shown(_mergeAllRunesBtn);

    public bool RuneCraftButtonShown => Shown(_runeCraftBtn);

    /// <summary>Whether the fuse-lock switch is offered, and whether its mark shows the card locked.</summary>
    public (bool Shown, bool On) FuseLockSwitch => (_settingsButtons is { } v && Shown(v.SceneObject) && Shown(v.lockBtn), Shown(_settingsButtons?.lockIcon));
    public bool MergeRuneButtonShown => Shown(_mergeRuneBtn);
    public string LevelText => _levelLabel?.Text ?? "";
    public string LevelTitleText => _levelTitle?.Text ?? "";
    public string UsesText => _usesLabel?.Text ?? "";
    public string ShardsText => _shardsCount?.Text ?? "";
    public string CraftText => _craftLabel?.Text ?? "";
    public int ShownStars => _rarityStars.Count(s => s.SceneObject.ActiveSelf);
    public int FoilStars => _rarityStars.Count(s => s.SceneObject.ActiveSelf && s.SpriteName == "little_star_foil");
    public int ShownUsePips => _usesCount.Count(s => s.SceneObject.ActiveSelf);
    public int ShownMaxPips => _maxUsesCount.Count(s => s.SceneObject.ActiveSelf);
    public bool ArrowShown => Shown(_arrow);
    public string BorderSprite => _border?.SpriteName ?? "";

    // The gold of the game's other buttons: their dark captions read at 4.5:1 down to the skin's darkest shade.
    public static readonly Color ButtonColor = ShellTemplates.ButtonColor;
    public static readonly Color LockedButtonColor = new(0.66f, 0.66f, 0.66f, 1f);

    /// <summary>A view under the parent, its widgets built and its handlers bound.</summary>
    public static CollectionInfoView Create(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        var view = obj.AddComponent<CollectionInfoView>();
        view.Build();
        obj.SetLayerRecursively(parent.Layer);
        return view;
    }

    /// <summary>Where the level's value stands after the left edge of the texts, unless its caption is wider.</summary>
    private const float LevelValueOffset = 70f;

    private static UILabel Label(SceneObject parent, string name, int size, Color color, float x, float y, int depth = 5)
    {
        UILabel label = UiTemplates.AddLabel(parent, name, "", size, color, depth, x, y);
        label.Pivot = UIPivot.Left;
        return label;
    }

    private static UIAtlasedSprite Atlased(SceneObject parent, string name, int size, int depth, float x, float y)
    {
        var sprite = parent.AddChild(name).AddComponent<UIAtlasedSprite>();
        sprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
        sprite.Transform.LocalPosition = new Vector3(x, y, 0);
        sprite.SetDimensions(size, size);
        sprite.Depth = depth;
        return sprite;
    }

    private static UIProgressBar Bar(SceneObject parent, string name, Color color, float x, float y, int width, int depth, int fillDepth = -1, Color? backColor = null)
    {
        SceneObject root = parent.AddChild(name);
        UISprite back = UiTemplates.AddSprite(root, "Back", backColor ?? BarBackColor, width, 14, depth, x + width / 2f, y);
        UISprite fill = UiTemplates.AddSprite(root, "Fill", color, width, 14, fillDepth >= 0 ? fillDepth : depth + 1, x + width / 2f, y);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Horizontal;
        var bar = root.AddComponent<UIProgressBar>();
        bar.Foreground = fill;
        bar.Background = back;
        return bar;
    }

    // A part of the face that explains itself while pressed.
    private void Explained(SceneObject target)
    {
        UITools.AddWidgetCollider(target);
        ScreenWidgets.BindPress(target, () => ShowTooltip(target));
        ScreenWidgets.BindRelease(target, HideTootip);
    }

    private SceneObject Button(SceneObject parent, string name, string key, float x, float y, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(parent, name, key, ButtonColor, ButtonWidth, ButtonHeight, 5, x, y, onClick);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 30;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(ButtonWidth - 16, ButtonHeight - 8);
        }
        return button.SceneObject;
    }

    /// <summary>The switches' width: they reach left of the button column, under the stat rows, so a caption keeps one line.</summary>
    public const int SwitchWidth = 330, SwitchCaptionSize = 26;

    // A button with a check box at its left: the box's mark shows while the switch is on. It keeps the column's right edge.
    /// <summary>The icon of a switch's tick.</summary>
    public const string SwitchTickIcon = "hud:confirm";

    /// <summary>The sides of the evolution's gem on the art's corner and of the upgrade badge on the upgrade button.</summary>
    public const int GemSize = 34, UpgradeMarkerSize = 30;

    /// <summary>
    /// Where the evolution's gem stands: on the art's upper edge, its right side just left of the base rarity's mark, which the
    /// card's picture draws on a disc 0.31 of its width in from its right edge and 0.2 of it across.
    /// </summary>
    public static readonly Vector2 GemCentre = new(ArtCentre.X + ArtSize / 2f - ArtSize * 0.33f - GemSize / 2f, ArtCentre.Y + ArtSize / 2f - ArtSize * 0.2f);

    private (SceneObject Button, SceneObject Mark) SettingsSwitch(SceneObject parent, string name, string key, float x, float y, Action onClick)
    {
        UIButton body = ScreenWidgets.AddButton(parent, name, key, ButtonColor, SwitchWidth, ButtonHeight, 5, x + (ButtonWidth - SwitchWidth) / 2f, y, onClick);
        SceneObject button = body.SceneObject;
        if (ScreenWidgets.Caption(body) is { } caption)
        {
            caption.FontSize = SwitchCaptionSize;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.MaxLineCount = 1;
            caption.SetDimensions(SwitchWidth - 76, ButtonHeight - 12);
            caption.Transform.LocalPosition = new Vector3(24, 0, 0);
        }
        float boxX = -SwitchWidth / 2f + 28;
        UiTemplates.AddSprite(button, "Box", BarBackColor, 30, 30, 6, boxX, 0);
        // The box's tick while the switch is on.
        UISprite tick = UiTemplates.AddArtSprite(button, "Mark", IconTable.SpriteName(SwitchTickIcon), 26, 26, 7, boxX, 0);
        ScreenWidgets.ShowIcon(tick, SwitchTickIcon);
        SceneObject mark = tick.SceneObject;
        return (button, mark);
    }

    private void Build()
    {
        SceneObject o = SceneObject;
        _infoObj = o.AddChild("Info");
        _collectionCard = o.AddChild("CollectionCard");
        _border = Atlased(_collectionCard, "Border", ArtSize + 16, 1, ArtCentre.X, ArtCentre.Y);
        _border.SetSpriteName("card_border_middle");
        _evolColor = UiTemplates.AddSprite(_collectionCard, "EvolColor", Color.White, ArtSize + 6, ArtSize + 6, 2, ArtCentre.X, ArtCentre.Y);
        _icon = _collectionCard.AddChild("Icon").AddComponent<BundledUITexture>();
        _icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        _icon.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        _icon.SetDimensions(ArtSize, ArtSize);
        _icon.Depth = 3;
        _icon._autoTouched = true;
        UITools.AddWidgetCollider(_icon.SceneObject);
        ScreenWidgets.BindTap(_icon.SceneObject, OnDoubleClick);
        _foilVfxRoot = _collectionCard.AddChild("FoilVfx");
        _foilVfxRoot.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        // The evolution's gem: a cut stone in the evolution's colour, as on the infocard, left of the base rarity's mark the card's
        // picture has in its upper right corner.
        _gem = UiTemplates.AddArtSprite(_collectionCard, "Gem", IconTable.SpriteName("hud:gem"), GemSize, GemSize, 4, GemCentre.X, GemCentre.Y);
        // The rarity mark, its gem standing on the art's upper edge at its left end and its name's ribbon
        // along the frame's upper edge: clear of the art and of the gem in the art's other corner.
        _rarityLetter = UiTemplates.AddLabel(_collectionCard, "RarityLetter", "", 30, TextColor, 9, RarityLetterCentre.X, RarityLetterCentre.Y);
        RarityMarkView = RarityMark.Build(_rarityLetter, RarityBadgeSize, RarityBadgeHeight, RarityNameSize, RarityRibbonY - RarityLetterCentre.Y, 6);
        _rarityBadge = RarityMarkView.Gem;
        Explained(_rarityLetter.SceneObject);
        // The stars stand in one row on a plate across the frame's lower edge, centred under the art (FillRarity).
        _starPlate = CardFaceArt.Add(_collectionCard, "StarPlate", CardFaceArt.StarPlate, 120, StarPlateHeight, 5, ArtCentre.X, StarsY);
        _rarityStars = new UIAtlasedSprite[8];
        for (int i = 0; i < _rarityStars.Length; i++)
        {
            _rarityStars[i] = Atlased(_collectionCard, "Star" + i, StarSize, 6, ArtCentre.X - 84 + i * StarStep, StarsY);
        }
        _runeGoRoot = _collectionCard.AddChild("RuneFace");
        _runeItem = RuneItemView.Create(_runeGoRoot, "RuneItem", 120);
        _runeGoRoot.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        _runeGoRoot.SetActive(false);

        // The rune sockets under the stars, led by the runes' sign: round gold-ringed sockets, a filled one
        // holding a stone in its rune's rarity colour, a socket the card's rarity has not opened yet locked.
        _runesRoot = _infoObj.AddChild("Runes");
        _runesLock = new SceneObject[7];
        _runesGem = new UISprite[7];
        UISprite runesSign = UiTemplates.AddArtSprite(_runesRoot, "Sign", IconTable.SpriteName(RunesSignIcon), PipSize, PipSize, 4, RunesRowLeft + PipSize / 2f, RunesY);
        ScreenWidgets.ShowIcon(runesSign, RunesSignIcon);
        for (int i = 0; i < 7; i++)
        {
            float x = RunesRowLeft + PipSize + 6 + PipSize / 2f + i * PipStep, y = RunesY;
            CardFaceArt.Add(_runesRoot, "Slot" + i, CardFaceArt.Socket, PipSize, PipSize, 4, x, y);
            _runesGem[i] = CardFaceArt.Add(_runesRoot, "Gem" + i, CardFaceArt.Stone, PipSize - 10, PipSize - 10, 5, x, y);
            UISprite socketLock = UiTemplates.AddArtSprite(_runesRoot, "Lock" + i, IconTable.SpriteName(CollectionWindow.TabLockIcon), PipSize - 10, PipSize - 10, 6, x, y);
            ScreenWidgets.ShowIcon(socketLock, CollectionWindow.TabLockIcon);
            _runesLock[i] = socketLock.SceneObject;
        }
        UISprite runesHit = UiTemplates.AddSprite(_runesRoot, "RunesHit", new Color(0, 0, 0, 0), ArtSize + 10, PipSize + 4, 3, ArtCentre.X, RunesY);
        runesHit.SceneObject.Name = "Runes";
        Explained(runesHit.SceneObject);

        _cardName = Label(_infoObj, "CardName", 40, TextColor, TextLeft, 370);
        Explained(_cardName.SceneObject);
        _sharedMark = Label(_infoObj, "SharedMark", 24, DimColor, ArtCentre.X - ArtSize / 2f, 375).SceneObject;
        _sharedMark.AddComponent<UILocalize>().key = Keys.Shared;

        _fuseRoot = _infoObj.AddChild("Fuse");
        SceneObject level = _fuseRoot.AddChild("Level");
        _levelTitle = Label(level, "Title", 30, DimColor, TextLeft, 322);
        _levelLabel = Label(level, "Value", 30, TextColor, TextLeft + LevelValueOffset, 322);
        UISprite levelHit = UiTemplates.AddSprite(level, "Hit", new Color(0, 0, 0, 0), 200, 36, 3, TextLeft + 100, 322);
        levelHit.SceneObject.Name = "Level";
        Explained(levelHit.SceneObject);
        _fuseProgressLabel = Label(_fuseRoot, "Progress", 24, DimColor, TextLeft + 310, 290);
        // The bar after the fuse lies between the bar's back and its fill now.
        _fuseProgress = Bar(_fuseRoot, "FuseProgress", FuseBarColor, TextLeft, 290, 300, 4, 7);
        _nextFuseProgress = Bar(_fuseRoot, "NextFuseProgress", NextFuseBarColor, TextLeft, 290, 300, 5, 6, new Color(0, 0, 0, 0));

        _shardsRoot = _infoObj.AddChild("Shards");
        _shardsCount = Label(_shardsRoot, "Count", 30, TextColor, TextLeft, 322);
        _shardsProgress = Bar(_shardsRoot, "Progress", ShardBarColor, TextLeft, 290, 300, 4);
        UISprite shardHit = UiTemplates.AddSprite(_shardsRoot, "Hit", new Color(0, 0, 0, 0), 300, 60, 3, TextLeft + 150, 305);
        shardHit.SceneObject.Name = "ShardBack";
        Explained(shardHit.SceneObject);

        _countRoot = _infoObj.AddChild("Count");
        _usesCount = new UIAtlasedSprite[MAX_VISIBLE_USES_COUNT];
        _maxUsesCount = new UIAtlasedSprite[MAX_VISIBLE_USES_COUNT];
        for (int i = 0; i < MAX_VISIBLE_USES_COUNT; i++)
        {
            _maxUsesCount[i] = Atlased(_countRoot, "Max" + i, UsePipSize, 5, TextLeft + UsePipSize / 2f + i * UsePipStep, 250);
            _maxUsesCount[i].SetSpriteName("little_tower_dark");
            _usesCount[i] = Atlased(_countRoot, "Use" + i, UsePipSize, 6, TextLeft + UsePipSize / 2f + i * UsePipStep, 250);
            _usesCount[i].SetSpriteName("little_tower");
        }
        _arrow = Label(_countRoot, "Arrow", 28, TextColor, TextLeft + MAX_VISIBLE_USES_COUNT * UsePipStep, 250).SceneObject;
        _arrow.GetComponent<UILabel>()!.Text = ">";
        _usesLabel = Label(_countRoot, "Uses", 30, TextColor, TextLeft + MAX_VISIBLE_USES_COUNT * UsePipStep + 24, 250);
        UISprite countHit = UiTemplates.AddSprite(_countRoot, "Hit", new Color(0, 0, 0, 0), MAX_VISIBLE_USES_COUNT * UsePipStep + 80, 36, 3, TextLeft + (MAX_VISIBLE_USES_COUNT * UsePipStep + 80) / 2f, 250);
        countHit.SceneObject.Name = "Count";
        Explained(countHit.SceneObject);
        // The badge of the uses a fuse adds: the kind's use mark and the count, scaled about its own place.
        _addCountAnim = _countRoot.AddChild("AddCount");
        _addCountAnim.Transform.LocalPosition = new Vector3(TextLeft + MAX_VISIBLE_USES_COUNT * UsePipStep + 110, 250, 0);
        _addCountTower = Atlased(_addCountAnim, "Tower", 26, 5, 0, 0).SceneObject;
        _addCountTower.GetComponent<UIAtlasedSprite>()!.SetSpriteName("little_tower");
        _addCountMagic = Atlased(_addCountAnim, "Magic", 26, 5, 0, 0).SceneObject;
        _addCountMagic.GetComponent<UIAtlasedSprite>()!.SetSpriteName("little_magic");
        _addCountCrew = Atlased(_addCountAnim, "Crew", 26, 5, 0, 0).SceneObject;
        _addCountCrew.GetComponent<UIAtlasedSprite>()!.SetSpriteName("little_crew");
        _addCount = Label(_addCountAnim, "Label", 30, new Color(0.4f, 1f, 0.4f, 1f), 20, 0);
        _addCountAnim.SetActive(false);

        _roleRoot = _infoObj.AddChild("Role");
        _roleName = Label(_roleRoot, "Role", 30, TextColor, TextLeft, 215);
        Explained(_roleName.SceneObject);

        _description = UiTemplates.AddLabel(_infoObj, "Description", "", 24, TextColor, 5, TextLeft, 150);
        _description.Pivot = UIPivot.Left;
        _description.Overflow = LabelOverflow.ShrinkContent;
        _description.SetDimensions(540, 96);

        _firstStatsSet = _infoObj.AddChild("FirstStats");
        _statsGrid = _firstStatsSet.AddChild("StatsGrid");
        _statsGrid.Transform.LocalPosition = new Vector3(StatsOrigin.X, StatsOrigin.Y, 0);
        _secondStatsSet = _infoObj.AddChild("SecondStats");
        _switchers = _infoObj.AddChild("Switchers");
        _switchers.SetActive(false);
        _runeStatsGrid = o.AddChild("RuneStats");
        _runeStatsGrid.Transform.LocalPosition = new Vector3(StatsOrigin.X, StatsOrigin.Y, 0);
        _runeStatsGrid.SetActive(false);
        _runesShirt = o.AddChild("RunesShirt");
        BuildSocketBoards(_runesShirt);
        // While no rune is inserted or chosen, the rune rows' place holds a box with the runes' sign
        // and what the sockets are for.
        _runeStatsHint = _runesShirt.AddChild("RuneStatsHint");
        _runeStatsHint.Transform.LocalPosition = new Vector3(RuneStatsHintCentre.X, RuneStatsHintCentre.Y, 0);
        UiTemplates.AddSprite(_runeStatsHint, "Back", RunesPanel.BoxColor, 500, RuneStatsHintHeight, 2, 0, 0);
        UISprite hintSign = UiTemplates.AddArtSprite(_runeStatsHint, "Sign", IconTable.SpriteName("tab:runes"), 96, 96, 3, 0, 76);
        ScreenWidgets.ShowIcon(hintSign, "tab:runes");
        UILabel hintLine = ScreenWidgets.AddLocalizedLabel(_runeStatsHint, "Line", ActionKeys.RunesDescription, 28, ScreenWidgets.EmptyLineColor, 4, 0, -62);
        hintLine.Overflow = LabelOverflow.ShrinkContent;
        hintLine.SetDimensions(460, 150);
        _runesShirt.SetActive(false);

        _upgradeBtn = Button(o, "OpenInfoCard", Keys.Upgrade, ButtonsX, 350, OnMoreClick);
        ScreenWidgets.BindPress(_upgradeBtn, () => ShowTooltip(_upgradeBtn!));
        ScreenWidgets.BindRelease(_upgradeBtn, HideTootip);
        // An upgrade is ready: the cells' upgrade badge on the button's upper right corner.
        _upgradeMarker = UiTemplates.AddArtSprite(_upgradeBtn, "UpgradeMarker", CollectionCardView.BadgeSprite("upgrade"), UpgradeMarkerSize, UpgradeMarkerSize, 7,
            ButtonWidth / 2f - UpgradeMarkerSize / 2f + 4, ButtonHeight / 2f - UpgradeMarkerSize / 2f + 4).SceneObject;
        _craftBtn = Button(o, "Craft", Keys.Craft, ButtonsX, 275, OpenCraftTabFromView);
        _assembleBtn = Button(o, "Assemble", Keys.Assemble, ButtonsX, 200, OnAssemble);
        // The Lumen the assembly costs stands beside the button, left of it (it goes with the button, but is not written on
        // it, and the button below leaves no room under it): the price, then the Lumen's icon.
        SceneObject assemblePriceLine = _assembleBtn.AddChild("PriceLine");
        assemblePriceLine.Transform.LocalPosition = new Vector3(-ButtonWidth / 2f - 12, 0, 0);
        UiTemplates.AddArtSprite(assemblePriceLine, "PriceIcon", IconTable.SpriteName("currency:lumen"), 32, 32, 6, -16, 0);
        _assemblePrice = UiTemplates.AddLabel(assemblePriceLine, "Price", "", 26, TextColor, 6, -36, 0);
        _assemblePrice.Pivot = UIPivot.Right;
        _videoBtn = Button(o, "Video", "", ButtonsX, 125, OnVideoReward);
        _shardVideoBtn = _videoBtn.Transform.Find("Caption")?.SceneObject.GetComponent<UILabel>();
        _multiSellBtn = Button(o, "MultiSell", Keys.MultiSell, ButtonsX - 250, 200, OpenMultiSellTab);
        _runeCraftBtn = Button(o, "RuneCraft", Keys.RuneCraft, ButtonsX - 250, 125, OpenRuneCraftTab);
        _mergeAllRunesBtn = Button(o, "MergeAllRunes", Keys.MergeAllRunes, ButtonsX, 200, () => Holder?.OnMergeAllRunes());
        _mergeRuneBtn = Button(o, "MergeRune", Keys.MergeRune, ButtonsX, 125, () => Holder?.OnMergeRunes());
        // The switches stand in the button column below craft, where only a shard's assembly and video
        // buttons and a rune's merge buttons go: shards and runes have no switches.
        SceneObject settings = o.AddChild("SettingsButtons");
        _settingsButtons = settings.AddComponent<InfocardSettingsButtonView>();
        (_settingsButtons.lockBtn, _settingsButtons.lockIcon) = SettingsSwitch(settings, "FuseLock", InfocardTexts.LockCard, ButtonsX, 200, _settingsButtons.OnLockClick);
        (_settingsButtons.sharedBtn, _settingsButtons.shredIcon) = SettingsSwitch(settings, "Share", InfocardTexts.ShareCard, ButtonsX, 125, _settingsButtons.OnShareClick);
        settings.SetActive(false);

        _craftInfoObj = o.AddChild("CraftInfo");
        _craftProgressObj = _craftInfoObj.AddChild("Attempts");
        _craftLabel = Label(_craftProgressObj, "Label", 30, TextColor, TextLeft, 322);
        _craftDescriptionLabel = Label(_craftInfoObj, "Description", 26, TextColor, TextLeft, 250);
        _craftDescriptionLabel.SceneObject.AddComponent<UILocalize>().key = Keys.CraftReward;
        _craftemptyLabel = Label(_craftInfoObj, "Empty", 26, DimColor, TextLeft, 250);
        _craftemptyLabel.SceneObject.AddComponent<UILocalize>().key = Keys.CraftNoReward;
        craftCardTransform = _craftInfoObj.AddChild("CraftReward");
        craftCardTransform.Transform.LocalPosition = new Vector3(TextLeft + 60, 150, 0);
        craftCardTransform.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        _craftInfoObj.SetActive(false);
        _shardMaskObj = UiTemplates.AddSprite(_collectionCard, "ShardMask", new Color(0.45f, 0.6f, 0.95f, 0.35f), ArtSize, ArtSize, 4, ArtCentre.X, ArtCentre.Y).SceneObject;
        _shardMaskObj.SetActive(false);
    }

    private SceneObject? _runeGoRoot;
    private RuneItemView? _runeItem;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static bool FuseUnlocked => Profile?.IsUnlocked(GameBonus.UnlockFuse) ?? false;

    private static int PlayerLevel => Profile?.Level ?? 1;

    private bool M(InfocardBoolData key) => Model is { } m && m[key];

    private int C(InfocardCountData key) => Model is { } m ? m[key] : 0;

    // ----- filling -----

    /// <summary>Shows the card of a grid cell in Info mode; a missing cell hides the view and drops its rune rows.</summary>
    public void SetCardView(CollectionCardView? cardView) => Fill(cardView, craftResult: false);

    /// <summary>Shows a craft result card in Craft mode.</summary>
    public void SetCardViewAsCraftResult(CollectionCardView? cardView) => Fill(cardView, craftResult: true);

    private void Fill(CollectionCardView? cardView, bool craftResult)
    {
        if (cardView?.CardInstance is not { } card)
        {
            SceneObject.SetActive(false);
            ClearRuneStats();
            _cardView = null;
            return;
        }
        _cardView = cardView;
        Model = new InfocardModel(card, null, NewInfocard.OpenedFromPlace.Collection);
        if (craftResult) Model.FillCardIsCraftResultData(true);
        if (_shardVideoBtn is not null) _shardVideoBtn.Text = TextManager.ParseAndFormat(Keys.FreeShard, 1);
        _upgradeMarker?.SetActive(Profile?.Collection?.HasUpgrade(card) ?? false);
        CardInstance = card;
        FillRuneFace(card);
        FillArt();
        SetMode(craftResult ? NewInfocard.ViewMode.Craft : NewInfocard.ViewMode.Info);
        FillAll(update: false);
        if (_cardName is not null) _cardName.Text = Model[InfocardStringData.Title];
        _infocardWindowContext = NewContext(card);
        _sharedMark?.SetActive((Profile?.Collection?.IsCardShared(card) ?? false) && (Core.FacebookPlatform?.IsLoggedIn ?? false));
    }

    /// <summary>Refreshes the view for a cell after a page turn, without reloading the art, rarity and fuse blocks.</summary>
    public void UpdateCard(CollectionCardView? cardView)
    {
        if (cardView?.CardInstance is not { } card) return;
        _cardView = cardView;
        CardInstance = card;
        Model = new InfocardModel(card, null, NewInfocard.OpenedFromPlace.Collection);
        _upgradeBtn?.SetActive(M(InfocardBoolData.HasFuse) || M(InfocardBoolData.HasEvolve));
        FillAll(update: true);
        if (_cardName is not null) _cardName.Text = Model[InfocardStringData.Title];
        _infocardWindowContext = NewContext(card);
    }

    private void FillAll(bool update)
    {
        FillUseCounts();
        FillRuneGems();
        if (!update)
        {
            FillRarity();
            FillFuse();
        }
        FillShards();
        if (update) UpdateStats();
        else FillStats();
        FillEnchant();
        FillAssemble();
        FillRole();
        UpdateSockets();
        FillActiveRunes();
        bool plain = !M(InfocardBoolData.IsShard) && !M(InfocardBoolData.IsEnchante);
        if (!plain) _upgradeBtn?.SetActive(false);
        else if (CurrentMode == NewInfocard.ViewMode.Info) _upgradeBtn?.SetActive(M(InfocardBoolData.HasFuse) || M(InfocardBoolData.HasEvolve));
        if (_description is not null)
        {
            _description.Text = Model![InfocardStringData.Description];
        }
    }

    private static InfocardWindowContext NewContext(ICardInstance card) =>
        new(card, null, NewInfocard.Buttons.Evolve | NewInfocard.Buttons.Fuse | NewInfocard.Buttons.Runes, null, NewInfocard.OpenedFromPlace.Collection)
        {
            ViewMode = NewInfocard.ViewMode.Fuse,
        };

    private void FillRuneFace(ICardInstance card)
    {
        bool rune = card.Kind == CardInstanceKind.Rune;
        _runeGoRoot?.SetActive(rune);
        if (rune && card.CardType is RuneCardType && _runeItem is not null)
        {
            _runeItem.Init(card, disableCollider: true, is3d: false);
            _runeItem.SetViewMode(RuneItemView.ViewMode.InfoCard);
        }
    }

    private void FillArt()
    {
        string texture = Model![InfocardStringData.TextureName];
        bool changed = !string.Equals(texture, _activeTexture, StringComparison.Ordinal);
        _activeTexture = texture.Length > 0 ? texture : null;
        if (_icon is null) return;
        if (_activeTexture is not null && Core.TextureCache is { } cache && cache.Get(_activeTexture) is null) cache.Load(_activeTexture);
        _icon.SetSpriteName(null);
        _icon.SetTexture(_activeTexture);
        _icon.SceneObject.SetActive(Model.Kind != InfocardModel.CardKind.Rune);
        if (changed) _icon.ForceRedraw();
        FillFoilEffect();
    }

    // A foil card whose large foil effect the library holds shows the effect in place of its art.
    private void FillFoilEffect()
    {
        if (_foilVfxRoot is null) return;
        _foilVfxRoot.Transform.RemoveAllChildren();
        if (Library.Instance?.GetFoilLargeVfx(Model![InfocardStringData.CardTypeId]) is not { } effect) return;
        SceneObject copy = SceneObject.Instantiate(effect, _foilVfxRoot.Transform);
        copy.SetLayerRecursively(SceneObject.Layer);
        _icon?.SceneObject.SetActive(false);
    }

    /// <summary>Whether the large foil effect shows in place of the art.</summary>
    public bool FoilEffectShown => _foilVfxRoot is { ActiveSelf: true } root && root.Transform.ChildCount > 0;

    private void FillUseCounts()
    {
        if (_countRoot is null) return;
        if (!M(InfocardBoolData.HasCounts))
        {
            _countRoot.SetActive(false);
            return;
        }
        _countRoot.SetActive(true);
        int uses = C(InfocardCountData.UseCount);
        int max = C(InfocardCountData.MaxUseCountForRarity);
        (string Lit, string Dark)? sprites = Model!.CardInstanceKind switch
        {
            CardInstanceKind.Magic => ("little_magic", "little_magic_dark"),
            CardInstanceKind.Crew => ("little_crew", "little_crew_dark"),
            CardInstanceKind.Tower => ("little_tower", "little_tower_dark"),
            _ => null,
        };
        for (int i = 0; i < MAX_VISIBLE_USES_COUNT; i++)
        {
            if (sprites is { } s)
            {
                _usesCount[i].SetSpriteName(s.Lit);
                _maxUsesCount[i].SetSpriteName(s.Dark);
            }
            _usesCount[i].SceneObject.SetActive(i < uses);
            _maxUsesCount[i].SceneObject.SetActive(i < max);
        }
        if (_usesLabel is not null) _usesLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(uses, max), max);
        _arrow?.SetActive(max > MAX_VISIBLE_USES_COUNT);
    }

    private void FillRuneGems()
    {
        if (_runesRoot is null) return;
        _runesRoot.SetActive(!M(InfocardBoolData.IsEnchante) && M(InfocardBoolData.HasRunes));
        if (M(InfocardBoolData.IsEnchante)) return;
        ActiveRune?[] runes = Model?.ActiveRunes ?? [];
        int rarity = C(InfocardCountData.Rarity);
        for (int i = 0; i < _runesGem.Length; i++)
        {
            _runesLock[i].SetActive(i > rarity);
            ActiveRune? rune = i < runes.Length ? runes[i] : null;
            bool has = rune is { CardTypeId.Length: > 0 };
            _runesGem[i].SceneObject.SetActive(has);
            if (has) _runesGem[i].Color = UiUtils.GetTextEvolColor(rune!.Rarity);
        }
    }

    private void FillRarity()
    {
        if (Model is not { } m) return;
        int foil = m[InfocardCountData.BaseFoilLevel];
        int rarity = m[InfocardCountData.Rarity];
        int count = Math.Min(_rarityStars.Length, rarity + foil + 1);
        float first = ArtCentre.X - (count - 1) * StarStep / 2f;
        for (int i = 0; i < _rarityStars.Length; i++)
        {
            bool shown = i < count;
            _rarityStars[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            // The row is centred under the art.
            _rarityStars[i].Transform.LocalPosition = new Vector3(first + i * StarStep, StarsY, 0);
            _rarityStars[i].SetSpriteName(i < foil ? "little_star_foil" : "little_star");
            _rarityStars[i].ForceRedraw();
        }
        _starPlate?.SetDimensions(Math.Max(StarPlateHeight * 2, (count - 1) * StarStep + StarSize + 20), StarPlateHeight);
        int baseRarity = m[InfocardCountData.BaseRarity];
        RarityMarkView?.Show(baseRarity, TextManager.ParseAndFormat(InfocardView.FUSE_LETTER_LOCALIZATION_PREFIX + baseRarity.ToString(CultureInfo.InvariantCulture)));
        if (_evolColor is not null) _evolColor.Color = UiUtils.GetSmallBorderEvolColor(baseRarity);
        if (_gem is not null) _gem.Color = UiUtils.GetCrystalEvolColor(m[InfocardCountData.RarityForView]);
        if (_border is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "_border is null in {0} object Fixme", SceneObject.Name));
        }
        else if ((foil > 0) != (_activeFoilLevel > 0) || _activeFoilLevel < 0)
        {
            _border.SetSpriteName(foil > 0 ? "card_border_middle_foil" : "card_border_middle");
            _border.ForceRedraw();
        }
        _activeFoilLevel = foil;
    }

    private void FillFuse()
    {
        if (Model is not { } m || CardInstance is not { } card) return;
        if (_fuseProgress is not null) _fuseProgress.Value = 0;
        if (m.CardRole == CardRole.UseEnchant || card.Kind == CardInstanceKind.Rune)
        {
            if (_levelLabel is not null) _levelLabel.Text = card.Kind == CardInstanceKind.Rune ? m[InfocardCountData.RuneInCollectionCount].ToString(CultureInfo.InvariantCulture) : "";
            if (_levelTitle is not null) _levelTitle.Text = "";
            PlaceLevelValue();
            return;
        }
        int level = m[InfocardCountData.FuseLevel];
        if (_levelLabel is not null)
        {
            _levelLabel.Text = m.CardRole == CardRole.FuseEnchant
                ? level.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", level, m[InfocardCountData.MaxFuseLevel]);
        }
        if (_fuseProgress is not null)
        {
            _fuseProgress.Value = m.CardRole == CardRole.FuseEnchant ? 0 : ConstantData.GetFuseProgress(m[InfocardFloatData.FuseExp], PlayerLevel, card.BaseRarity);
        }
        if (_fuseProgressLabel is not null)
        {
            _fuseProgressLabel.Text = m.CardRole == CardRole.FuseEnchant ? "" : FuseExpFraction(m[InfocardFloatData.FuseExp], card.BaseRarity, m[InfocardCountData.MaxFuseLevel]);
        }
        if (_levelTitle is not null) _levelTitle.Text = TextManager.GetText(Keys.LevelTitle);
        PlaceLevelValue();
    }

    /// <summary>The space between the level's caption and its value.</summary>
    private const float LevelValueGap = 12f;

    // The level's value stands after its caption, however wide the caption is in the language shown.
    private void PlaceLevelValue()
    {
        if (_levelLabel is null || _levelTitle is null) return;
        float x = TextLeft + Math.Max(LevelValueOffset, _levelTitle.Width + LevelValueGap);
        var at = _levelLabel.Transform.LocalPosition;
        if (at.X != x) _levelLabel.Transform.LocalPosition = at with { X = x };
    }

    /// <summary>
    /// The fuse bar's fraction: the experience gained in the level and what the next level takes,
    /// "gained/needed"; the empty text at the card's highest level.
    /// </summary>
    public static string FuseExpFraction(float exp, int baseRarity, int maxLevel)
    {
        int level = ConstantData.GetFuseLevel(exp, baseRarity, false);
        if (level >= maxLevel) return "";
        float low = ConstantData.GetTotalExpForFuse(level, baseRarity, false);
        float high = ConstantData.GetTotalExpForFuse(level + 1, baseRarity, false);
        long gained = (long)MathF.Floor(Math.Max(0f, exp - low));
        long needed = (long)MathF.Round(high - low);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(gained, needed), needed);
    }

    /// <summary>The fuse bar's fraction as shown.</summary>
    public string FuseFractionText => _fuseProgressLabel is { } label && label.SceneObject.ActiveInHierarchy ? label.Text : "";

    private void FillShards()
    {
        if (Model is null) return;
        bool shard = M(InfocardBoolData.IsShard);
        _fuseRoot?.SetActive(!shard);
        _shardsRoot?.SetActive(shard);
        int count = C(InfocardCountData.ShardsCount), need = C(InfocardCountData.ShardsForAssemble);
        if (_shardsCount is not null) _shardsCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, need);
        // A card type that names no shard count has nothing to fill the bar towards.
        if (shard && _shardsProgress is not null) _shardsProgress.Value = need > 0 ? Math.Clamp((float)count / need, 0f, 1f) : 0f;
    }

    private void FillEnchant()
    {
        _switchers?.SetActive(false);
        bool enchant = M(InfocardBoolData.IsEnchante);
        _statsGrid?.SetActive(!enchant);
        if (!enchant) return;
        _firstStatsSet?.SetActive(true);
        _secondStatsSet?.SetActive(false);
        _description?.SceneObject.SetActive(true);
    }

    private void FillRole()
    {
        bool enchant = M(InfocardBoolData.IsEnchante);
        _roleRoot?.SetActive(enchant);
        if (enchant && _roleName is not null) _roleName.Text = TextManager.LocalizeCardRoleTitle(Model!.CardRole);
    }

    /// <summary>Whether the assemble button shows for the card (Algorithm of the assemble block).</summary>
    public bool AssembleTest()
    {
        if (Model is not { } m || CardInstance is not { } card) return false;
        string id = m[InfocardStringData.CardTypeId];
        if (id is "craft_tower" or "craft_magic" or "craft_crew" || m[InfocardBoolData.IsCraftResult] || !m[InfocardBoolData.IsShard]) return false;
        if (!ConstantData.VideoRewardConfig.CardShardsEnabled(Profile?.GetSpenderGroup() ?? SpenderGroup.NP) || !ConstantData.CanObtainsShards(card)) return true;
        return m[InfocardCountData.ShardsCount] >= m[InfocardCountData.ShardsForAssemble];
    }

    /// <summary>Whether the video-shard button shows for the card; on the stand-alone build only with test videos.</summary>
    public bool VideoTest()
    {
        if (Model is not { } m || CardInstance is not { } card) return false;
        if (AssembleTest() || !m[InfocardBoolData.IsShard] || m[InfocardBoolData.IsCraftResult] || (Core.IsStandalone && Core.RewardedVideoService is null)) return false;
        return ConstantData.CanObtainsShards(card);
    }

    private void FillAssemble()
    {
        _assembleBtn?.SetActive(AssembleTest());
        _videoBtn?.SetActive(VideoTest());
        string id = Model?[InfocardStringData.CardTypeId] ?? "";
        SetButtonLook(_videoBtn, Profile?.RewardedVideoManager is { } videos && !videos.IsShardObtained(id) && !videos.IsShardsLimitReached()
            && Core.SupersonicManager is { IsLimitReached: false });
        if (M(InfocardBoolData.IsShard))
        {
            SetButtonLook(_assembleBtn, C(InfocardCountData.ShardsCount) >= C(InfocardCountData.ShardsForAssemble));
            if (_assemblePrice is not null) _assemblePrice.Text = ConstantData.GetPriceForAssemble(C(InfocardCountData.Rarity)).ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- modes -----

    /// <summary>Lays the view out for an infocard mode; nothing happens without a card.</summary>
    public void SetMode(NewInfocard.ViewMode mode)
    {
        if (Model is null) return;
        CurrentMode = mode;
        _infoObj?.SetActive(true);
        _craftInfoObj?.SetActive(false);
        _shardMaskObj?.SetActive(false);
        _description?.SceneObject.SetActive(true);
        _runeStatsGrid?.SetActive(false);
        _statsGrid?.SetActive(!M(InfocardBoolData.IsEnchante));
        _runesRoot?.SetActive(!M(InfocardBoolData.IsEnchante) && M(InfocardBoolData.HasRunes));
        _collectionCard?.SetActive(true);
        _runesShirt?.SetActive(false);
        _nextFuseProgress?.SceneObject.SetActive(false);
        SetFuseBarSprite(FuseBarSprite);
        _fuseProgress?.SceneObject.SetActive(!M(InfocardBoolData.IsShard));
        _upgradeBtn?.SetActive(false);
        _mergeRuneBtn?.SetActive(false);
        _mergeAllRunesBtn?.SetActive(false);
        _settingsButtons?.SceneObject.SetActive(false);
        bool rune = CardInstance?.Kind == CardInstanceKind.Rune;
        switch (mode)
        {
            case NewInfocard.ViewMode.Info:
                if (CardInstance is { } shown && _settingsButtons is { } switches)
                {
                    switches.SceneObject.SetActive(true);
                    switches.Initialize(shown);
                }
                bool plain = !M(InfocardBoolData.IsShard) && !M(InfocardBoolData.IsEnchante);
                _upgradeBtn?.SetActive((M(InfocardBoolData.HasFuse) || M(InfocardBoolData.HasEvolve)) && plain);
                FillFuse();
                FillShards();
                _craftBtn?.SetActive(!rune && CraftAvailable());
                _multiSellBtn?.SetActive(rune);
                _runeCraftBtn?.SetActive(rune && CardInstance is { IsShard: false, IsUsedInMining: false });
                _mergeAllRunesBtn?.SetActive(rune);
                if (rune) SetButtonLook(_mergeAllRunesBtn, Profile?.Collection?.IsMultiMergePossible() == true);
                _mergeRuneBtn?.SetActive(rune && CardInstance is { } r && (Profile?.Collection?.HaveEnoughRunesForMerge(r) ?? false));
                break;
            case NewInfocard.ViewMode.Fuse:
                _nextFuseProgress?.SceneObject.SetActive(true);
                HideActionButtons(multiSell: true);
                UpdateFuseStats();
                break;
            case NewInfocard.ViewMode.Runes:
                _description?.SceneObject.SetActive(false);
                _runeStatsGrid?.SetActive(true);
                // The rune rows take the base rows' place, and the board the gems' and the art's.
                _statsGrid?.SetActive(false);
                _runesRoot?.SetActive(false);
                _collectionCard?.SetActive(false);
                _runesShirt?.SetActive(true);
                HideActionButtons(multiSell: true);
                UpdateSockets();
                FillActiveRunes();
                FillRunesStats();
                break;
            case NewInfocard.ViewMode.Craft:
                _nextFuseProgress?.SceneObject.SetActive(false);
                HideActionButtons(multiSell: true);
                _infoObj?.SetActive(false);
                _craftInfoObj?.SetActive(true);
                if (_cardView?.CardInstance is { } crafted) _shardMaskObj?.SetActive(crafted.IsShard);
                UpdateCraftResultCount(0);
                break;
            default:
                HideActionButtons(multiSell: false);
                FillFuse();
                FillShards();
                break;
        }
        _addCountAnim?.SetActive(false);
        _prevCount = 0;
        SetButtonLook(_upgradeBtn, FuseUnlocked);
    }

    private void HideActionButtons(bool multiSell)
    {
        _upgradeBtn?.SetActive(false);
        _craftBtn?.SetActive(false);
        if (multiSell) _multiSellBtn?.SetActive(false);
        _runeCraftBtn?.SetActive(false);
        _mergeRuneBtn?.SetActive(false);
        _mergeAllRunesBtn?.SetActive(false);
    }

    /// <summary>Craft is offered while the craft block is not shown, for a card whose entity names craft slots.</summary>
    public bool CraftAvailable()
    {
        if (Shown(_craftInfoObj)) return false;
        return CardInstance?.CardType is EntityCardType type && SettingsStorage.GetEntitySettings(type.EntityId)?.CraftSettings is not null;
    }

    private void SetFuseBarSprite(string sprite)
    {
        _fuseBarSprite = sprite;
        Color colour = sprite == FuseBarOverSprite ? FuseBarOverColor : FuseBarColor;
        if (_fuseProgress?.Foreground is UISprite fill) fill.Color = colour;
        if (_nextFuseProgress?.Foreground is UISprite next) next.Color = sprite == FuseBarOverSprite ? FuseBarOverColor : NextFuseBarColor;
    }

    public void SetUpgradeBtnVisibility(bool value) => _upgradeBtn?.SetActive(value && (M(InfocardBoolData.HasFuse) || M(InfocardBoolData.HasEvolve)));

    public void SetUpgradeMarkVisibility(bool value) =>
        _upgradeMarker?.SetActive(value && CardInstance is { } card && (Profile?.Collection?.HasUpgrade(card) ?? false));

    // ----- stat rows -----

    /// <summary>The base rows of the card: made on the first fill of a view, refreshed for later cards.</summary>
    public void FillStats()
    {
        if (CardInstance is not { } card || Model is null) return;
        if (card.Kind == CardInstanceKind.Crew)
        {
            UpdateCrewStats();
            return;
        }
        if (M(InfocardBoolData.IsEnchante)) return;
        if (_baseStats.Count > 0)
        {
            UpdateStats();
            return;
        }
        if (_statsGrid is null) return;
        _statsGrid.Transform.RemoveAllChildren();
        int row = 0;
        foreach (CardStat stat in BaseStats(card))
        {
            SceneObject rowObj = _statsGrid.AddChild(stat.ToString());
            rowObj.Transform.LocalPosition = new Vector3(0, -row * 40, 0);
            var statRow = rowObj.AddComponent<InfocardStat>();
            statRow._stat = stat;
            statRow._statName = Label(rowObj, "Name", 26, DimColor, 0, 0);
            statRow._baseValue = Label(rowObj, "Value", 26, TextColor, 200, 0);
            UISprite hit = UiTemplates.AddSprite(rowObj, "Hit", new Color(0, 0, 0, 0), 340, 36, 3, 170, 0);
            UITools.AddWidgetCollider(hit.SceneObject);
            ScreenWidgets.BindPress(hit.SceneObject, () => ShowStatTooltip(statRow));
            ScreenWidgets.BindRelease(hit.SceneObject, HideTootip);
            rowObj.SetLayerRecursively(SceneObject.Layer);
            statRow.SetCardInstance(card, null);
            statRow.SetMode(NewInfocard.ViewMode.Info);
            _baseStats.Add(statRow);
            row++;
        }
        UpdateStats();
    }

    /// <summary>Refreshes the base rows for the card with its built stats.</summary>
    public void UpdateStats()
    {
        if (CardInstance is not { } card || card.Upgrades is null) return;
        if (card.Kind == CardInstanceKind.Crew)
        {
            UpdateCrewStats();
            return;
        }
        // A card whose type builds no entity has no stats to show.
        EntityModifiers? modifiers = SettingsStorage.GetEntitySettingsByCardTypeId(card.CardType?.Id ?? "") is not null ? EntityBuilder.BuildEntityModifiers(card) : null;
        foreach (InfocardStat row in _baseStats)
        {
            row.SetCardInstance(card, modifiers);
            row.SetMode(NewInfocard.ViewMode.Info);
        }
    }

    /// <summary>Shows the first or the second stat set and keeps the choice.</summary>
    public void SwitchStatSet(bool first)
    {
        FirstStatsSetActivated = first;
        bool stored = FirstStatsSetActivated;
        _firstStatsSet?.SetActive(stored);
        _secondStatsSet?.SetActive(!stored);
    }

    /// <summary>The fuse preview of the infocard's selection: the level gain, both bars and the uses added.</summary>
    public void UpdateFuseStats()
    {
        if (Model is null || CardInstance is not { } card) return;
        FusePanel? panel = Ui.Get<WindowController>()?.NewInfocard?.FusePanel;
        List<CardSelectData> selection = panel?.GetCardsForFuse() ?? [];
        (int gain, float current, float next, float resultExp) = FusePreview(card, selection, PlayerLevel);
        if (_levelLabel is not null) _levelLabel.Text = FuseLevelText(card.FuseLevel, gain);
        if (_fuseProgress is not null) _fuseProgress.Value = current;
        // The figures say what the bar after the fuse shows: the experience the card will hold in the level it reaches.
        if (_fuseProgressLabel is not null)
            _fuseProgressLabel.Text = Model.CardRole == CardRole.FuseEnchant ? "" : FuseExpFraction(resultExp, card.BaseRarity, Model[InfocardCountData.MaxFuseLevel]);
        if (_nextFuseProgress is not null)
        {
            _nextFuseProgress.SceneObject.SetActive(true);
            _nextFuseProgress.Value = next;
        }
        SetFuseBarSprite(panel?.IsFuseOverLimit() == true ? FuseBarOverSprite : FuseBarSprite);
        foreach (InfocardStat row in _baseStats)
        {
            row.SetCardInstance(card, null);
            row.SetMode(NewInfocard.ViewMode.Fuse);
        }
        int gained = GainedUses(card, selection, C(InfocardCountData.MaxUseCountForRarity));
        if (gained > 0)
        {
            _addCountTower?.SetActive(card.Kind == CardInstanceKind.Tower);
            _addCountMagic?.SetActive(card.Kind == CardInstanceKind.Magic);
            _addCountCrew?.SetActive(card.Kind == CardInstanceKind.Crew);
            _addCountAnim?.SetActive(true);
            // The badge comes in with its show clip, then keeps pulsing while it shows a gain.
            if (_prevCount == 0 && _addCountAnim is { ActiveInHierarchy: true }) StartRoutine(ShowCountBadge());
            if (_addCount is not null) _addCount.Text = SignedNumbers.Gain(gained);
        }
        else if (_prevCount != 0)
        {
            InfocardClips.Play(_addCountAnim, InfocardClips.CountHide);
        }
        _prevCount = gained;
    }

    private System.Collections.IEnumerator ShowCountBadge()
    {
        yield return new WaitForSeconds(InfocardClips.Play(_addCountAnim, InfocardClips.CountShow));
        if (_prevCount > 0 && _addCountAnim is { ActiveInHierarchy: true }) InfocardClips.Play(_addCountAnim, InfocardClips.CountAnimation);
    }

    /// <summary>The clip the fuse preview's use badge plays now, or null.</summary>
    public string? CountBadgeClip => _addCountAnim?.GetComponent<Animation>() is { } badge
        ? new[] { InfocardClips.CountShow, InfocardClips.CountAnimation, InfocardClips.CountHide }.FirstOrDefault(badge.IsPlayingClip)
        : null;

    // ----- frame work -----

    protected override void OnEnable()
    {
        if (Model is null) return;
        if (_activeTexture is not null)
        {
            Core.TextureCache?.Load(_activeTexture);
            _icon?.SetTexture(_activeTexture);
            _icon?.ForceRedraw();
        }
        SwitchStatSet(true);
        SetMode(NewInfocard.ViewMode.Info);
    }

    protected override void Update()
    {
        if (_activeTexture is not null) Core.TextureCache?.Touch(_activeTexture);
    }
}
