using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The texts of an infocard face.</summary>
[TextKeySource]
public static class InfocardTexts
{
    public const string LevelInfo = "infocard_level_info";
    public const string LocationCaption = "location_caption";
    public const string LocationUnderground = "location_underground";
    public const string LocationGround = "location_ground";
    public const string LocationFly = "location_fly";
    public const string TargetCaption = "target_caption";
    public const string TargetAntiFly = "target_anti_fly";
    public const string TargetAntiGround = "target_anti_ground";
    public const string TargetAntiGroundAndFly = "target_anti_ground_and_fly";
    public const string TargetAntiUnderground = "target_anti_underground";
    public const string TargetAntiUndergroundAndFly = "target_anti_underground_and_fly";
    public const string TargetAntiGroundAndUnderground = "target_anti_ground_and_underground";
    public const string TargetAntiAll = "target_anti_all";
    public const string TargetTower = "target_tower";
    public const string TargetTowerAndAntiGroundAndFly = "target_tower_and_anti_ground_and_fly";
    public const string DamageTitle = "damage_title";

    /// <summary>The names of the stats no modifier type names: a card's uses a battle, its rune sockets and its top fuse level.</summary>
    public const string MaxUsesTitle = "infocard_max_uses_title", RuneCountTitle = "infocard_rune_count_title", MaxLevelTitle = "infocard_max_level_title";
    public const string Close = "infocard_close";
    public const string Take = "infocard_take";
    public const string Buy = "infocard_buy";
    public const string MaxLevelInfo = "infocard_max_level_info";

    /// <summary>The Evolve mode's line of the card's top level and, after it, the top level evolving raises it to.</summary>
    public const string MaxLevelNext = "infocard_max_level_next";
    public const string NeedFuseLevel = "need_fuse_level";
    public const string Settings = "infocard_settings";
    public const string Share = "infocard_share";
    public const string LockCard = "infocard_lock_card";
    public const string ShareCard = "infocard_share_card";
    public const string SellLockTooltip = InfocardSettingsView.SellLockTooltip;

    /// <summary>The rarity letters and rarity names, one per rarity 0 to 6.</summary>
    [TextKeySource]
    public static IEnumerable<string> RarityKeys() =>
        Enumerable.Range(0, ConstantData.MaxRarity + 1).SelectMany(r => new[] { InfocardView.FUSE_LETTER_LOCALIZATION_PREFIX + r, "rarity_level_name_" + r });
}

/// <summary>
/// One card type as an icon cell: its small picture, a frame in its rarity's colour, a lock mark,
/// an optional drop-chance block and shard mask. Its owner fills it and takes its taps and presses
/// (the infocard's counters, task card slots, the level-up loot).
/// </summary>
public sealed class CardTypeItemView : Behaviour, IPressHandler, IClickHandler
{
    public BundledUITexture? sptire;
    public Action<CardTypeItemView>? callback;
    public Action<CardTypeItemView, bool>? OnPressCallback;
    public Action? InternalClick;
    public ICardInstance? Card;
    public UIAtlasedSprite? CardEvol;
    public SceneObject? Lock;
    public SceneObject? Chance;
    public UILabel? ChanceLabel;
    public UIAtlasedSprite? ChanceGlow;
    public UIAtlasedSprite? _shardMask;

    public string? CardTypeId { get; set; }

    /// <summary>The shard mask over a shard card, in its rarity's material; a cell without a mask ignores it.</summary>
    public void EnableShard(bool isShard, int rarity)
    {
        if (_shardMask is null) return;
        _shardMask.SceneObject.SetActive(isShard);
        if (isShard) _shardMask.Material = UiUtils.GetMaterialForAddRarity(rarity);
    }

    /// <summary>The drop-chance block, shown only with a card: the rate as a number or a word, by the balance switch.</summary>
    public void ShowChance(ICardInstance? card, float rate)
    {
        if (Chance is null) return;
        Chance.SetActive(card is not null);
        if (ChanceLabel is not null) ChanceLabel.Text = TextManager.GetChance(rate);
    }

    public void OnPress(bool pressed)
    {
        OnPressCallback?.Invoke(this, pressed);
        if (pressed) InternalClick?.Invoke();
    }

    public void OnClick() => callback?.Invoke(this);
}

/// <summary>
/// One face of the infocard: it shows a card (or card type) with its art, title, rarity letter,
/// stars and frame colour, description, target or location, role, use counts, level, the stat
/// columns of its kind, its rune sockets and its counters, all read from the <see cref="InfocardModel"/>
/// it builds for the card.
/// </summary>
public sealed class InfocardView : Behaviour
{
    public const string Template = "Windows/InfocardView";
    public const string FUSE_LETTER_LOCALIZATION_PREFIX = "fuse_level_letter_";
    public const int MAX_VISIBLE_USES_COUNT = 13;
    public const int RuneSockets = 7;

    /// <summary>Where a stat row goes (flags).</summary>
    [Flags]
    public enum CardStatViews
    {
        None = 0,
        LeftColumn = 1,
        RightColumn = 2,
        CheckBaseModTypeForStat = 4,
    }

    /// <summary>The Info mode's stat rows: kind, stat, column, priority (lower first).</summary>
    public static readonly IReadOnlyList<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> StatsInfoMapping =
    [
        (InfocardModel.CardKind.Tower, CardStat.Damage, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Tower, CardStat.FireRate, CardStatViews.LeftColumn, 1),
        (InfocardModel.CardKind.Tower, CardStat.Range, CardStatViews.LeftColumn, 2),
        (InfocardModel.CardKind.Tower, CardStat.Price, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Tower, CardStat.MaxHP, CardStatViews.RightColumn, 1),
        (InfocardModel.CardKind.Magic, CardStat.Damage, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Magic, CardStat.Range, CardStatViews.LeftColumn, 1),
        (InfocardModel.CardKind.Magic, CardStat.Cooldown, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Magic, CardStat.MagicDuration, CardStatViews.RightColumn, -1),
        (InfocardModel.CardKind.Boss, CardStat.MaxHP, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Boss, CardStat.MoveSpeed, CardStatViews.LeftColumn, 1),
        (InfocardModel.CardKind.Boss, CardStat.Damage, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Creep, CardStat.MaxHP, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Creep, CardStat.MoveSpeed, CardStatViews.LeftColumn, 1),
        (InfocardModel.CardKind.Creep, CardStat.Damage, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Totem, CardStat.MaxHP, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Totem, CardStat.Damage, CardStatViews.RightColumn | CardStatViews.CheckBaseModTypeForStat, 0),
        (InfocardModel.CardKind.Totem, CardStat.Range, CardStatViews.LeftColumn, 1),
        (InfocardModel.CardKind.Event, CardStat.MaxHP, CardStatViews.LeftColumn | CardStatViews.CheckBaseModTypeForStat, 0),
        (InfocardModel.CardKind.Event, CardStat.Damage, CardStatViews.RightColumn | CardStatViews.CheckBaseModTypeForStat, 0),
    ];

    /// <summary>The Fuse mode's stat rows.</summary>
    public static readonly IReadOnlyList<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> StatsFuseMapping =
    [
        (InfocardModel.CardKind.Tower, CardStat.Damage, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Boss, CardStat.HPAura, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Magic, CardStat.Damage, CardStatViews.LeftColumn, 0),
    ];

    /// <summary>The stats that runes add, shown in Runes mode above the base stats.</summary>
    public static readonly IReadOnlyList<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> AddStatsMapping =
    [
        (InfocardModel.CardKind.Tower, CardStat.EffectDuration, CardStatViews.LeftColumn, -1),
        (InfocardModel.CardKind.Tower, CardStat.MaxUpgrades, CardStatViews.RightColumn, -2),
        (InfocardModel.CardKind.Tower, CardStat.Chance, CardStatViews.LeftColumn, -1),
        (InfocardModel.CardKind.Tower, CardStat.EffectPower, CardStatViews.LeftColumn, -2),
        (InfocardModel.CardKind.Magic, CardStat.EffectDuration, CardStatViews.RightColumn, -2),
        (InfocardModel.CardKind.Magic, CardStat.Chance, CardStatViews.LeftColumn, -1),
        (InfocardModel.CardKind.Magic, CardStat.EffectPower, CardStatViews.LeftColumn, -2),
        (InfocardModel.CardKind.Magic, CardStat.MaxUpgrades, CardStatViews.RightColumn, -2),
    ];

    /// <summary>The upgrade limit that runes raise, shown in Info mode for a card of any kind.</summary>
    public static readonly (InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority) InfoMaxUpgradesRule =
        (InfocardModel.CardKind.Tower, CardStat.MaxUpgrades, CardStatViews.RightColumn, -1);

    /// <summary>The Evolve mode's stat rows; each face makes its own.</summary>
    private readonly List<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> _statsEvolveMapping =
    [
        (InfocardModel.CardKind.Tower, CardStat.RuneCount, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Tower, CardStat.MaxUses, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Magic, CardStat.RuneCount, CardStatViews.LeftColumn, 0),
        (InfocardModel.CardKind.Magic, CardStat.MaxUses, CardStatViews.RightColumn, 0),
        (InfocardModel.CardKind.Boss, CardStat.RuneCount, CardStatViews.LeftColumn, 0),
    ];

    public IReadOnlyList<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> StatsEvolveMapping => _statsEvolveMapping;

    /// <summary>The column order: by priority, lower first.</summary>
    public static int ComparisonByPriotity(InfocardStat a, InfocardStat b) => a.Priority.CompareTo(b.Priority);

    // Top.
    public UILabel? _titleLabel;
    public UILabel? _rarityLetter;
    public UISprite? _rarityChip;

    /// <summary>The rarity mark: the gem (<see cref="_rarityChip"/>), the letter on it and the rarity's name on its ribbon.</summary>
    public RarityMark? RarityMarkView { get; set; }
    public UIAtlasedSprite[] _rarityStars = [];
    public SceneObject? _grayStars;
    public UISprite? _border;
    public UIAtlasedSprite? _borderSprite;
    public UISprite? _gem;
    public SceneObject? _lumen, _premium, _keys, _essence, _exp, _boost;

    // Art and description.
    public BundledUITexture? _largeImage;
    public SceneObject? _runeRoot;
    public RuneItemView? _runeItem;
    /// <summary>The art area's fill behind a rune card's stone, in the rune's rarity colour.</summary>
    public UISprite? _runeBack;
    public UILabel? _description;
    public UISprite? _descriptionPlate;
    public UILabel? _foilDescription;
    public SceneObject? _foilDescriptionContainer;
    public UILabel? _resourceInfo;

    /// <summary>A rune's description, shown in place of the ordinary one for a rune card.</summary>
    public RuneDescriptionController? _runeDescriptionPanel;

    // Target, role, use counts, level.
    public SceneObject? _targetRoot;
    public UILabel? _targetCaption, _targetValue;
    public SceneObject? _roleRoot;
    public UILabel? _roleLabel;
    public UISprite? _roleChip;
    public SceneObject? _towersRoot;

    /// <summary>The row of the card's counts (uses and towers), which the fuse lesson lights.</summary>
    public SceneObject? TowersRoot => _towersRoot;
    public UIAtlasedSprite[] _usesCountProgressBar = [];
    public UIAtlasedSprite[] _maxUsesCountProgressBar = [];
    public UILabel? _usesCountLabel;
    public SceneObject? _arrow;
    public SceneObject? _levelRoot;
    public UILabel? _levelLabel;
    public UIProgressBar? _levelProgressBar;
    public UIProgressBar? _nexLevelProgressBar;
    public UILabel? _levelBarText;
    public SceneObject? _needFuseLevelRoot;
    public UILabel? _needFuseLevelText;
    public SceneObject? _separator;

    // Stats, runes, counters, shards.
    public SceneObject? _leftStatsGrid, _rightStatsGrid;
    public UISprite? _statsBack;
    public List<InfocardStat> _stats = [];
    public SceneObject? _runeFrame;
    public UIAtlasedSprite? _runeFrameSprite;

    /// <summary>The locks over the row's sockets, one a socket: shown over each the card's rarity has not opened yet.</summary>
    public SceneObject?[] _runeLocks = [];
    public SceneObject? _runesGrid;
    public SceneObject? _countersFram;
    public SceneObject? _countersGrid;
    public SceneObject? _shardRoot;
    public UILabel? _shardsCount;
    public UIProgressBar? _shardProgressBar;

    // Fades, buttons and the pieces of the fuse and shard presentations.
    public SceneObject? _evolveFade, _runesFade;
    public SceneObject? _centerRoot;
    public SceneObject? _btnSettings, _btnShare;
    public InfocardSettingsView? _settingsViwe;
    public SceneObject? _cardAnimation;
    public SceneObject? _cardAnimationContainer;
    public SceneObject[] _particles = [];
    private readonly List<InfocardStat> _hiddenStats = [];
    private bool _assembledFromShards;
    private int _flights;

    private readonly RuneItemView?[] _createdRunes = new RuneItemView?[RuneSockets];
    private readonly List<CardTypeItemView> _createdCounters = [];
    private List<ICardInstance>? _runes;
    private NewInfocard.ViewMode _currentViewMode;
    private int _prevCount;

    public ICardInstance? CardInstance { get; private set; }

    public EntityModifiers? EntityModifiers { get; private set; }

    public ShopItemSetting? Booster { get; private set; }

    /// <summary>The modifiers the shown card was given (null: built from the card).</summary>
    public EntityModifiers? GivenModifiers { get; private set; }

    public InfocardModel? Model { get; private set; }

    public int Price { get; set; }

    public ResourceTypes Currency { get; set; }

    public Action<NewInfocard.Buttons, Action<bool>>? PreCloseCallback { get; set; }

    public NewInfocard.ViewMode ViewMode => _currentViewMode;

    /// <summary>The rows hidden by the last <see cref="HideAllStatsAnimated"/>.</summary>
    public IReadOnlyList<InfocardStat> HiddenStats => _hiddenStats;

    /// <summary>Set when the shard presentation played; read once by the share action.</summary>
    public bool AssembledFromShards
    {
        get => _assembledFromShards;
        set => _assembledFromShards = value;
    }

    /// <summary>How many card flights of the fuse presentation have started.</summary>
    public int CardFlights => _flights;

    public int PrevCount => _prevCount;

    public IEnumerable<SceneObject?> AllResourceIcons => [_lumen, _premium, _keys, _essence, _exp, _boost];

    /// <summary>The rune cells of the sockets, by position; null where the socket is empty.</summary>
    public IReadOnlyList<RuneItemView?> RuneCells => _createdRunes;

    /// <summary>The counter cells made so far (hidden ones included).</summary>
    public IReadOnlyList<CardTypeItemView> CounterCells => _createdCounters;

    /// <summary>The stat rows shown, left column first, each by priority.</summary>
    public IEnumerable<InfocardStat> ShownStats =>
        _stats.Where(s => s.SceneObject.ActiveSelf && s.Transform.Parent == _leftStatsGrid?.Transform).OrderBy(s => s.Priority)
            .Concat(_stats.Where(s => s.SceneObject.ActiveSelf && s.Transform.Parent == _rightStatsGrid?.Transform).OrderBy(s => s.Priority));

    protected override void Awake()
    {
        _btnSettings?.SetActive(false);
        _btnShare?.SetActive(false);
        ScreenWidgets.BindTap(_btnSettings, ShowSettings);
        if (_settingsViwe is { } settings)
        {
            ScreenWidgets.BindTap(settings._sellButton, settings.OnSell);
            ScreenWidgets.BindPress(settings._sellButton, settings.OnSellPress);
            ScreenWidgets.BindRelease(settings._sellButton, settings.OnSellRelease);
            ScreenWidgets.BindTap(settings._shareButton, settings.OnShare);
            settings._lockedCB?.BindTap(settings._lockedCB.SceneObject.Transform.Find("SelectableBack")!.SceneObject);
            settings._sharedCB?.BindTap(settings._sharedCB.SceneObject.Transform.Find("SelectableBack")!.SceneObject);
        }
    }

    /// <summary>Toggles the card settings drop-down for the shown card.</summary>
    public void ShowSettings()
    {
        if (_settingsViwe is not { } settings || CardInstance is not { } card)
        {
            return;
        }
        if (settings.SceneObject.ActiveSelf && settings.Enabled)
        {
            settings.Hide();
            return;
        }
        settings.Show(card);
    }

    public void HideSettings()
    {
        if (_settingsViwe is { } settings && settings.SceneObject.ActiveSelf)
        {
            settings.Hide();
        }
    }

    /// <summary>The settings button shows when the model offers settings (a card of the player's collection).</summary>
    public void BtnSettingsCheckVisability()
    {
        if (Model is { } m)
        {
            _btnSettings?.SetActive(m[InfocardBoolData.HasSettings]);
        }
    }

    public void BtnShareCheckVisability()
    {
        if (Model is not null)
        {
            _btnShare?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        // A face shown again starts empty: the window fills it.
        CardInstance = null;
        Booster = null;
        Model = null;
        _largeImage?.SetTexture(null);
    }

    /// <summary>Shows a card, or the empty card of a card type when there is no instance.</summary>
    public void SetCard(ICardInstance? cardInstance, CardType? cardType, EntityModifiers? modifiers, NewInfocard.ViewMode viewMode, NewInfocard.OpenedFromPlace openFrom)
    {
        _runes = null;
        Booster = null;
        CardInstance = null;
        if (cardInstance is null && cardType is null)
        {
            Log.Error(LogChannels.UI, "CardInstance and CardType are null, cannot show infocard.");
            return;
        }
        SceneObject.SetActive(true);
        GivenModifiers = modifiers;
        cardInstance ??= CardInstanceHelper.InstantiateEmptyCard(cardType!.Id, CurrencyAction.Temporary);
        CardInstance = cardInstance;
        Model = new InfocardModel(cardInstance, modifiers, openFrom);
        // A card whose type builds no entity (a feeder, say) shows no stats rather than failing.
        if (Model[InfocardBoolData.HasEntityModifiers]
            && (modifiers is not null || SettingsStorage.GetEntitySettingsByCardTypeId(cardInstance.CardType?.Id ?? "") is not null))
        {
            EntityModifiers = modifiers ?? EntityBuilder.BuildEntityModifiers(cardInstance);
        }
        _prevCount = Model[InfocardCountData.UseCount];
        _currentViewMode = viewMode;
        SetMode(viewMode);
        FillArt();
        FillTop();
        FillDescription();
        FillRunes();
        FillCounters();
    }

    /// <summary>Shows a shop booster, in Info mode.</summary>
    public void SetBooster(ShopItemSetting? booster)
    {
        _currentViewMode = NewInfocard.ViewMode.Info;
        _runes = null;
        if (booster is null)
        {
            Log.Error(LogChannels.UI, "Booster is null, cannot show infocard.");
            return;
        }
        SceneObject.SetActive(true);
        CardInstance = null;
        Model = new InfocardModel(booster);
        Booster = booster;
        SetMode(NewInfocard.ViewMode.Info);
        FillArt();
        FillTop();
        FillDescription();
        FillRunes();
        FillCounters();
    }

    /// <summary>Whether a mode must show as Info for this card.</summary>
    public bool NeedSwitchModeToInfo(NewInfocard.ViewMode mode)
    {
        if (mode == NewInfocard.ViewMode.Info || Model is not { } m)
        {
            return false;
        }
        if (m[InfocardBoolData.IsShard])
        {
            return true;
        }
        return mode switch
        {
            NewInfocard.ViewMode.Runes => !m[InfocardBoolData.HasRunes],
            NewInfocard.ViewMode.Evolve => m[InfocardCountData.Rarity] > 5 || !m[InfocardBoolData.HasEvolve],
            NewInfocard.ViewMode.Fuse => (m[InfocardBoolData.MaxFuseReached] && m[InfocardBoolData.MaxCountReached]) || !m[InfocardBoolData.HasFuse],
            _ => false,
        };
    }

    /// <summary>Switches the face to a mode and fills the panels of that mode.</summary>
    public void SetMode(NewInfocard.ViewMode mode)
    {
        if (CardInstance is null && Booster is null)
        {
            return;
        }
        _evolveFade?.SetActive(false);
        _runesFade?.SetActive(false);
        if (NeedSwitchModeToInfo(mode))
        {
            mode = NewInfocard.ViewMode.Info;
        }
        _currentViewMode = mode;
        switch (mode)
        {
            case NewInfocard.ViewMode.Info:
                FillTarget();
                FillRole();
                FillUseCounts();
                FillLevel();
                FillStats();
                break;
            case NewInfocard.ViewMode.Fuse:
                _evolveFade?.SetActive(false);
                FillStats();
                FillLevel();
                FillUseCounts();
                break;
            case NewInfocard.ViewMode.Evolve:
                _evolveFade?.SetActive(true);
                FillStats();
                FillLevel();
                _towersRoot?.SetActive(false);
                break;
            case NewInfocard.ViewMode.Runes:
                _evolveFade?.SetActive(true);
                FillLevel();
                FillUseCounts();
                FillStats();
                break;
        }
        FillShards();
        FitFacePlates();
    }

    /// <summary>The fuse preview changed: the stat columns, the level panel and the use counts again.</summary>
    public void UpdateFuseStats()
    {
        if (Model is null || CardInstance is null)
        {
            return;
        }
        FillStats();
        FillLevel();
        FillUseCounts();
    }

    /// <summary>
    /// Refreshes every panel after the card changed (a fuse, an evolution, a rune put in): a card given
    /// replaces the shown one, its stats are the given ones or built from it; <paramref name="needAnimateFuse"/>
    /// plays the fuse presentation over it.
    /// </summary>
    public void UpdateAllInfo(ICardInstance? cardInstance, EntityModifiers? modifiers, bool needAnimateFuse)
    {
        if (needAnimateFuse)
        {
            InfocardClips.Play(_centerRoot ?? SceneObject, InfocardClips.CenterRootFuse);
            FillDescriptionIfShown();
            if (SceneObject.ActiveInHierarchy)
            {
                StartRoutine(PlayFuseAnimation());
            }
        }
        if (NeedSwitchModeToInfo(_currentViewMode))
        {
            SetMode(NewInfocard.ViewMode.Info);
        }
        if (cardInstance is not null)
        {
            CardInstance = cardInstance;
            Model = new InfocardModel(cardInstance, modifiers, NewInfocard.OpenedFromPlace.Collection);
        }
        if (CardInstance is null || Model is null)
        {
            return;
        }
        _runes = null;
        // A card whose type builds no entity has no stats (as when the card is first shown).
        EntityModifiers = modifiers ?? (SettingsStorage.GetEntitySettingsByCardTypeId(CardInstance.CardType?.Id ?? "") is not null ? EntityBuilder.BuildEntityModifiers(CardInstance) : null);
        FillStats();
        FillTop();
        FillDescription();
        FillLevel();
        FillUseCounts();
        FillRunes();
        FillCounters();
    }

    /// <summary>The runes in the card's sockets, as display cards; computed once per card.</summary>
    public IReadOnlyList<ICardInstance> GetRunesInCard()
    {
        _runes ??= [.. (Model?.ActiveRunes ?? []).OfType<ActiveRune>().Where(r => !string.IsNullOrEmpty(r.CardTypeId))
            .Select(r => CardInstanceHelper.InstantiateCardWithRarity(r.CardTypeId!, r.Rarity, CurrencyAction.Temporary))];
        return _runes;
    }

    protected override void Update()
    {
        if (_largeImage?.BundleName is { Length: > 0 } name)
        {
            Core.TextureCache?.Touch(name);
        }
    }

    private void FillArt()
    {
        _runeRoot?.SetActive(false);
        string texture = Model![InfocardStringData.TextureName];
        if (_largeImage is not null)
        {
            _largeImage.SetSpriteName(null);
            _largeImage.SetTexture(texture.Length > 0 ? texture : null);
            _largeImage.SceneObject.SetActive(Model.Kind != InfocardModel.CardKind.Rune);
            if (texture.Length > 0 && Core.TextureCache is { } cache && cache.Get(texture) is null)
            {
                cache.Load(texture);
            }
            _largeImage.ForceRedraw();
        }
        if (Model.Kind == InfocardModel.CardKind.Rune && CardInstance is { } rune && _runeItem is not null)
        {
            _runeRoot?.SetActive(true);
            _runeItem.SceneObject.SetActive(true);
            _runeItem.Init(rune, disableCollider: true, is3d: false);
            _runeItem.SetViewMode(RuneItemView.ViewMode.InfoCard);
            if (_runeBack is not null)
            {
                _runeBack.Color = UiUtils.GetBorderEvolColor(_runeItem.Rarity);
            }
        }
    }

    private void FillTop()
    {
        InfocardModel m = Model!;
        foreach (SceneObject? icon in AllResourceIcons)
        {
            icon?.SetActive(false);
        }
        if (_titleLabel is not null)
        {
            _titleLabel.Text = m[InfocardStringData.Title];
        }
        if (m[InfocardBoolData.IsBooster])
        {
            _grayStars?.SetActive(false);
            foreach (UIAtlasedSprite star in _rarityStars)
            {
                star.SceneObject.SetActive(false);
            }
            SetLetter("");
            if (_border is not null)
            {
                _border.Color = UiUtils.GetBorderEvolColor(0);
            }
            return;
        }
        if (!m[InfocardBoolData.IsResource])
        {
            _grayStars?.SetActive(true);
            int baseRarity = m[InfocardCountData.BaseRarity];
            SetLetter(TextManager.ParseAndFormat(FUSE_LETTER_LOCALIZATION_PREFIX + baseRarity.ToString(CultureInfo.InvariantCulture)), baseRarity);
            int view = m[InfocardCountData.RarityForView];
            if (_border is not null)
            {
                _border.Color = UiUtils.GetBorderEvolColor(view);
            }
            if (_gem is not null)
            {
                _gem.Color = UiUtils.GetCrystalEvolColor(view);
                _gem.SceneObject.SetActive(true);
            }
            FillStars();
            return;
        }
        _grayStars?.SetActive(false);
        SetLetter("");
        _gem?.SceneObject.SetActive(false);
        if (_border is not null)
        {
            _border.Color = new Color(0, 0, 0, 0);
        }
        foreach (UIAtlasedSprite star in _rarityStars)
        {
            star.SceneObject.SetActive(false);
        }
        SceneObject? resourceIcon = CardInstance!.Resource.Type.Type switch
        {
            ResourceTypes.Premium => _premium,
            ResourceTypes.Lumen => _lumen,
            ResourceTypes.Keys => _keys,
            ResourceTypes.Essence or ResourceTypes.EventCurrency => _essence,
            ResourceTypes.Exp => _exp,
            ResourceTypes.BoostHour => _boost,
            _ => null,
        };
        resourceIcon?.SetActive(true);
    }

    // The rarity's letter on its gem, with the rarity's name on the ribbon (an empty letter hides the mark).
    private void SetLetter(string text, int baseRarity = 0)
    {
        RarityMarkView?.Show(baseRarity, text);
        FitFacePlates();
    }

    private void FillStars()
    {
        InfocardModel m = Model!;
        int foil = m[InfocardCountData.BaseFoilLevel];
        int rarity = m[InfocardCountData.Rarity];
        int count = 0;
        for (int i = 0; i < _rarityStars.Length; i++) count += (i == 0 ? foil > 0 : rarity >= i - 1) ? 1 : 0;
        // The shown stars stand in one row centred under the art.
        float first = InfocardTemplates.ArtCentre.X - (count - 1) * InfocardTemplates.StarStep / 2f;
        int placed = 0;
        for (int i = 0; i < _rarityStars.Length; i++)
        {
            UIAtlasedSprite star = _rarityStars[i];
            bool shown = i == 0 ? foil > 0 : rarity >= i - 1;
            star.SceneObject.SetActive(shown);
            if (shown)
            {
                star.Transform.LocalPosition = new Vector3(first + placed++ * InfocardTemplates.StarStep, InfocardTemplates.StarsOrigin.Y, 0);
                star.SetSpriteName(i == 0 ? "little_star_foil" : "little_star");
                star.ForceRedraw();
            }
        }
        if (_borderSprite is null)
        {
            EngineLog.Error("_borderSprite is null Fixme");
            return;
        }
        _borderSprite.SetSpriteName(foil > 0 ? "bordercard_back_silver" : "bordercard_back");
        _borderSprite.ForceRedraw();
    }

    private void FillDescription()
    {
        InfocardModel m = Model!;
        if (m.Kind == InfocardModel.CardKind.Rune && CardInstance is { CardType: RuneCardType } rune && _runeDescriptionPanel is { } runePanel)
        {
            // A rune's own panel takes the place of the description, the resource line and the foil line.
            _description?.SceneObject.SetActive(false);
            _resourceInfo?.SceneObject.SetActive(false);
            _foilDescriptionContainer?.SetActive(false);
            runePanel.SceneObject.SetActive(true);
            runePanel.UpdateView(rune, m[InfocardStringData.ResourceDescription]);
            return;
        }
        _runeDescriptionPanel?.SceneObject.SetActive(false);
        _description?.SceneObject.SetActive(true);
        if (_resourceInfo is not null)
        {
            bool shown = m[InfocardBoolData.IsResource] || m.Kind == InfocardModel.CardKind.Rune;
            _resourceInfo.SceneObject.SetActive(shown);
            _resourceInfo.Text = shown ? m[InfocardStringData.ResourceDescription] : "";
        }
        if (_description is not null)
        {
            _description.Text = m[InfocardStringData.Description];
        }
        bool foil = m[InfocardCountData.BaseFoilLevel] > 0;
        _foilDescriptionContainer?.SetActive(foil);
        if (foil && _foilDescription is not null)
        {
            _foilDescription.Text = m[InfocardStringData.FoilDescription];
        }
        FitFacePlates();
    }

    /// <summary>
    /// The Info face's plates: the description's round its text lines (the foil and resource lines
    /// included), and the role's chip round its name; both hidden on the other faces, whose clips move
    /// those lines elsewhere.
    /// </summary>
    public void FitFacePlates()
    {
        bool info = _currentViewMode == NewInfocard.ViewMode.Info;
        if (_descriptionPlate is not null)
        {
            var lines = new List<UILabel>();
            foreach (UILabel? label in new[] { _description, _foilDescription, _resourceInfo })
            {
                if (label is { SceneObject.ActiveInHierarchy: true } && !string.IsNullOrEmpty(label.Text)) lines.Add(label);
            }
            bool shown = info && lines.Count > 0 && _description is { SceneObject.ActiveSelf: true };
            _descriptionPlate.SceneObject.SetActive(shown);
            if (shown)
            {
                float top = lines.Max(l => l.Transform.LocalPosition.Y + l.PrintedSize.Y / 2f) + InfocardTemplates.DescriptionPlatePad;
                // The plate keeps at least the room of a description and its foil line, as a card's text box does.
                float bottom = Math.Min(InfocardTemplates.DescriptionPlateBottom,
                    lines.Min(l => l.Transform.LocalPosition.Y - l.PrintedSize.Y / 2f) - InfocardTemplates.DescriptionPlatePad);
                Vector3 at = _descriptionPlate.Transform.LocalPosition;
                _descriptionPlate.SetDimensions(InfocardTemplates.StatsBackWidth, (int)MathF.Ceiling(top - bottom));
                _descriptionPlate.Transform.LocalPosition = new Vector3(at.X, (top + bottom) / 2f, 0);
            }
        }
        if (RarityMarkView is { } mark && _rarityLetter is not null)
        {
            // The rarity mark shows on the Info face: the other faces' clips use the room over the art.
            mark.SetShown(info && !string.IsNullOrEmpty(_rarityLetter.Text));
        }
        if (_roleChip is not null && _roleLabel is not null)
        {
            bool shown = info && !string.IsNullOrEmpty(_roleLabel.Text);
            _roleChip.SceneObject.SetActive(shown);
            if (shown)
            {
                Vector3 label = _roleLabel.Transform.LocalPosition;
                int width = (int)MathF.Ceiling(_roleLabel.PrintedSize.X + 2 * InfocardTemplates.RoleChipPadX);
                _roleChip.SetDimensions(width, InfocardTemplates.RoleChipHeight);
                _roleChip.Transform.LocalPosition = new Vector3(label.X - InfocardTemplates.RoleChipPadX + width / 2f, label.Y, 0);
            }
        }
    }

    private void FillTarget()
    {
        if (_currentViewMode != NewInfocard.ViewMode.Info)
        {
            return;
        }
        _targetRoot?.SetActive(false);
        InfocardModel m = Model!;
        EntityFlags flags = EntityModifiers?.Flags ?? EntityFlags.None;
        string? caption = null, key = null;
        if (m[InfocardBoolData.HasLocation])
        {
            caption = InfocardTexts.LocationCaption;
            key = EntityModifiers?.Underground == true || (flags & EntityFlags.UndergroundPath) != 0 ? InfocardTexts.LocationUnderground
                : (flags & EntityFlags.Ground) != 0 ? InfocardTexts.LocationGround
                : (flags & EntityFlags.Fly) != 0 ? InfocardTexts.LocationFly
                : null;
        }
        else if (m[InfocardBoolData.HasTarget])
        {
            caption = InfocardTexts.TargetCaption;
            key = TargetKey(flags & EntityFlags.Targets);
        }
        if (key is null || _targetRoot is null)
        {
            return;
        }
        _targetRoot.SetActive(true);
        if (_targetCaption is not null)
        {
            _targetCaption.Text = TextManager.ParseAndFormat(caption!);
        }
        if (_targetValue is not null)
        {
            _targetValue.Text = TextManager.ParseAndFormat(key);
        }
    }

    /// <summary>The text key of a tower's or spell's targets, or null for a combination with no text.</summary>
    public static string? TargetKey(EntityFlags masked) => masked switch
    {
        EntityFlags.TargetFly => InfocardTexts.TargetAntiFly,
        EntityFlags.TargetGround => InfocardTexts.TargetAntiGround,
        EntityFlags.TargetGroundAndFly => InfocardTexts.TargetAntiGroundAndFly,
        EntityFlags.TargetUnderground => InfocardTexts.TargetAntiUnderground,
        EntityFlags.TargetUndergroundAndFly => InfocardTexts.TargetAntiUndergroundAndFly,
        EntityFlags.TargetGroundAndUnderground => InfocardTexts.TargetAntiGroundAndUnderground,
        EntityFlags.TargetAll => InfocardTexts.TargetAntiAll,
        EntityFlags.TargetTower => InfocardTexts.TargetTower,
        EntityFlags.TargetTower | EntityFlags.TargetGroundAndFly => InfocardTexts.TargetTowerAndAntiGroundAndFly,
        _ => null,
    };

    private void FillRole()
    {
        if (_currentViewMode != NewInfocard.ViewMode.Info || _roleRoot is null)
        {
            return;
        }
        // A card of no role has no role to name.
        bool has = Model![InfocardBoolData.HasRole] && Model.CardRole != CardRole.None;
        _roleRoot.SetActive(has);
        if (has && _roleLabel is not null)
        {
            _roleLabel.Text = TextManager.LocalizeCardRoleTitle(Model.CardRole);
        }
    }

    private static NewInfocard? Window => Ui.Get<WindowController>()?.NewInfocard;

    private static List<CardSelectData> FuseMaterials() => Window?.FusePanel?.GetCardsForFuse() ?? [];

    private void FillUseCounts()
    {
        if (_towersRoot is null)
        {
            return;
        }
        InfocardModel m = Model!;
        if (!m[InfocardBoolData.HasCounts] || _currentViewMode is NewInfocard.ViewMode.Evolve or NewInfocard.ViewMode.Runes)
        {
            _towersRoot.SetActive(false);
            return;
        }
        _towersRoot.SetActive(true);
        if (_currentViewMode == NewInfocard.ViewMode.Craft)
        {
            return;
        }
        int uses = m[InfocardCountData.UseCount];
        int max = m[InfocardCountData.MaxUseCountForRarity];
        FillUseIcons(m, uses, max);
        if (_usesCountLabel is null)
        {
            return;
        }
        if (_currentViewMode == NewInfocard.ViewMode.Fuse)
        {
            int gain = Math.Min(FuseUseSteps(), max - uses);
            _usesCountLabel.Text = uses.ToString(CultureInfo.InvariantCulture)
                + (gain >= 1 ? string.Format(CultureInfo.InvariantCulture, "[00FF00]+{0}[-]", gain) : "");
            return;
        }
        _usesCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(uses, max), max);
    }

    // The steps of the chosen food that add uses: cards of this type and use enchants.
    private int FuseUseSteps()
    {
        string? id = CardInstance?.CardType?.Id;
        return FuseMaterials()
            .Where(e => e.Card?.CardType is { } t && (t.Id == id || t.Role == CardRole.UseEnchant))
            .Sum(e => e.SelectStep);
    }

    private void FillUseIcons(InfocardModel m, int uses, int max)
    {
        (string lit, string dark)? sprites = m.CardInstanceKind switch
        {
            CardInstanceKind.Magic => ("little_magic", "little_magic_dark"),
            CardInstanceKind.Crew => ("little_crew", "little_crew_dark"),
            CardInstanceKind.Tower => ("little_tower", "little_tower_dark"),
            _ => null,
        };
        for (int i = 0; i < Math.Min(_usesCountProgressBar.Length, _maxUsesCountProgressBar.Length); i++)
        {
            if (sprites is { } s)
            {
                _usesCountProgressBar[i].SetSpriteName(s.lit);
                _maxUsesCountProgressBar[i].SetSpriteName(s.dark);
            }
            _usesCountProgressBar[i].SceneObject.SetActive(i < uses);
            _maxUsesCountProgressBar[i].SceneObject.SetActive(i < max);
            _usesCountProgressBar[i].ForceRedraw();
            _maxUsesCountProgressBar[i].ForceRedraw();
        }
        _arrow?.SetActive(max > MAX_VISIBLE_USES_COUNT);
    }

    private void FillLevel()
    {
        InfocardModel m = Model!;
        _needFuseLevelRoot?.SetActive(false);
        bool bar = m[InfocardBoolData.HasLevelBar];
        _levelRoot?.SetActive(bar);
        // The line stands between the text and what follows in the level bar's place; a rune's face has nothing there.
        _separator?.SetActive(!bar && m.Kind != InfocardModel.CardKind.Rune);
        if (!bar)
        {
            SetCenterRootY(0);
            return;
        }
        int level = m[InfocardCountData.FuseLevel];
        int maxLevel = m[InfocardCountData.MaxFuseLevel];
        int playerLevel = Core.PlayerProfile?.Level ?? 1;
        switch (_currentViewMode)
        {
            case NewInfocard.ViewMode.Info:
            {
                SetCenterRootY(0);
                bool plain = m.CardRole == CardRole.FuseEnchant
                    || m.Kind is InfocardModel.CardKind.Creep or InfocardModel.CardKind.Boss or InfocardModel.CardKind.Totem or InfocardModel.CardKind.Anomaly or InfocardModel.CardKind.Event;
                string shown = plain
                    ? level.ToString(CultureInfo.InvariantCulture)
                    : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", level, Math.Max(level, maxLevel));
                SetLevelText(TextManager.ParseAndFormat(InfocardTexts.LevelInfo, shown));
                FillProgressBars(m, playerLevel, null);
                break;
            }
            case NewInfocard.ViewMode.Fuse:
            {
                float predicted = CardInstance is { } card ? CardInstanceHelper.GetResultFuseExp(card, playerLevel, FuseMaterials(), true) : m[InfocardFloatData.FuseExp];
                int gain = ConstantData.GetFuseLevel(predicted, CardInstance?.BaseRarity ?? 0, false) - level;
                string t = level.ToString(CultureInfo.InvariantCulture) + " "
                    + (gain > 0 ? string.Format(CultureInfo.InvariantCulture, "[00FF00]+ {0}[-]", gain) : "");
                SetLevelText(TextManager.ParseAndFormat(InfocardTexts.LevelInfo, t));
                FillProgressBars(m, playerLevel, predicted);
                break;
            }
            case NewInfocard.ViewMode.Evolve:
            {
                // The top level evolving raises the card to stands after today's, in green as the gains of the rows it raises.
                int rarity = m[InfocardCountData.Rarity];
                int next = rarity < ConstantData.MaxRarity ? ConstantData.GetMaxFuseLevel(rarity + 1) : maxLevel;
                string info = next > maxLevel
                    ? TextManager.ParseAndFormat(InfocardTexts.MaxLevelNext, maxLevel.ToString(CultureInfo.InvariantCulture),
                        "[00FF00]" + next.ToString(CultureInfo.InvariantCulture) + "[-]")
                    : TextManager.ParseAndFormat(InfocardTexts.MaxLevelInfo, maxLevel.ToString(CultureInfo.InvariantCulture) + " ");
                // Below its top level the card's line of its highest level shows. What evolving asks is told in red only while
                // the card stands below the fuse level evolving needs, naming that level; a card that has reached it (it may
                // evolve now) is told its level, not sent on to fuse to its top first.
                bool short_ = level < maxLevel;
                _needFuseLevelRoot?.SetActive(short_);
                SetLevelText(!m[InfocardBoolData.MinEvolveFuseLevelReached]
                    ? "[FF0000]" + TextManager.ParseAndFormat(InfocardTexts.NeedFuseLevel, m[InfocardCountData.MinEvolveFuseLevel]) + "[-]"
                    : short_ ? TextManager.ParseAndFormat(InfocardTexts.LevelInfo, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", level, maxLevel))
                    : info);
                if (_needFuseLevelText is not null)
                {
                    _needFuseLevelText.Text = info;
                }
                if (_levelProgressBar is not null)
                {
                    _levelProgressBar.Value = maxLevel > 0 ? (float)level / maxLevel : 0f;
                }
                if (_nexLevelProgressBar is not null)
                {
                    _nexLevelProgressBar.Value = 0f;
                }
                SetLevelBarText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", level, maxLevel));
                break;
            }
            case NewInfocard.ViewMode.Runes:
                SetCenterRootY(250);
                _levelRoot?.SetActive(false);
                _separator?.SetActive(true);
                break;
        }
    }

    private void SetCenterRootY(float y)
    {
        if (_centerRoot is not null)
        {
            System.Numerics.Vector3 p = _centerRoot.Transform.LocalPosition;
            _centerRoot.Transform.LocalPosition = new System.Numerics.Vector3(p.X, y, p.Z);
        }
    }

    /// <summary>The share of the level reached as the bar writes it: whole percent, rounded down so a level short of its end never reads 100 %.</summary>
    public static string LevelShareText(float reached) =>
        ((int)MathF.Floor(Math.Clamp(reached, 0f, 1f) * 100f + 1e-4f)).ToString(CultureInfo.InvariantCulture) + " %";

    private void SetLevelBarText(string text)
    {
        if (_levelBarText is not null)
        {
            _levelBarText.Text = text;
        }
    }

    private void SetLevelText(string text)
    {
        if (_levelLabel is not null)
        {
            _levelLabel.Text = text;
        }
    }

    // The level bar at the fraction of the current level reached; in Fuse mode the next-level bar
    // shows the predicted experience, red when the food goes past what the level takes.
    private void FillProgressBars(InfocardModel m, int playerLevel, float? predicted)
    {
        int baseRarity = CardInstance?.BaseRarity ?? 0;
        float reached = ConstantData.GetFuseProgress(m[InfocardFloatData.FuseExp], playerLevel, baseRarity);
        if (_levelProgressBar is not null)
        {
            _levelProgressBar.Value = reached;
        }
        SetLevelBarText(LevelShareText(reached));
        bool fuse = predicted is not null;
        if (_nexLevelProgressBar is not null)
        {
            _nexLevelProgressBar.SceneObject.SetActive(fuse);
            if (predicted is { } exp)
            {
                _nexLevelProgressBar.Value = ConstantData.GetFuseProgress(exp, playerLevel, baseRarity);
            }
        }
        string sprite = fuse && Window?.FusePanel?.IsFuseOverLimit() == true ? "bordercard_levelframe_progress_red" : "bordercard_levelframe_progress";
        foreach (UIProgressBar? bar in new[] { _levelProgressBar, _nexLevelProgressBar })
        {
            // Only an atlas foreground takes the frame sprite; a flat one keeps its colour.
            if (bar?.Foreground is UIAtlasedSprite atlased)
            {
                atlased.SetSpriteName(sprite);
                atlased.ForceRedraw();
            }
        }
    }

    private void FillStats()
    {
        if (Model is not { } m || CardInstance is not { } card)
        {
            return;
        }
        if (m.CardInstanceKind == CardInstanceKind.Crew)
        {
            RepositionColumns();
            return;
        }
        foreach (InfocardStat row in _stats)
        {
            row.Disable();
        }
        if (!m[InfocardBoolData.HasStats])
        {
            FitStatsBack();
            return;
        }
        AddRuneStats(m, card);
        if (NeedSwitchModeToInfo(_currentViewMode))
        {
            _currentViewMode = NewInfocard.ViewMode.Info;
        }
        IReadOnlyList<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)>? table = _currentViewMode switch
        {
            NewInfocard.ViewMode.Info => StatsInfoMapping,
            NewInfocard.ViewMode.Fuse => StatsFuseMapping,
            NewInfocard.ViewMode.Evolve => _statsEvolveMapping,
            _ => null,
        };
        foreach (var rule in table ?? [])
        {
            if (rule.Kind != m.Kind)
            {
                continue;
            }
            Place(rule, card);
        }
        RepositionColumns();
    }

    /// <summary>
    /// The distance between two stat rows: on the Info face the rows spread to fill the room down to
    /// <see cref="InfocardTemplates.StatsBottom"/>, at most <see cref="InfocardTemplates.StatRowMaxHeight"/>
    /// apart; on the other faces, and when the rows need more room than that, the rows' own height.
    /// </summary>
    public float StatRowPitch
    {
        get
        {
            int rows = Math.Max(RowsIn(_leftStatsGrid), RowsIn(_rightStatsGrid));
            if (_currentViewMode != NewInfocard.ViewMode.Info || rows < 1) return InfocardTemplates.StatRowHeight;
            float room = StatsPlateTop - InfocardTemplates.StatsBottom - InfocardTemplates.StatsBackPad;
            return Math.Clamp(MathF.Floor(room / rows), InfocardTemplates.StatRowHeight, InfocardTemplates.StatRowMaxHeight);
        }
    }

    // The plate's top edge stays where the first row of the rows' own height puts it, under the level bar.
    private static float StatsPlateTop => InfocardTemplates.StatsTop + InfocardTemplates.StatRowHeight / 2f + InfocardTemplates.StatsBackPad / 2f;

    private void RepositionColumns()
    {
        float pitch = StatRowPitch;
        float firstRow = StatsPlateTop - InfocardTemplates.StatsBackPad / 2f - pitch / 2f;
        foreach (SceneObject? grid in new[] { _leftStatsGrid, _rightStatsGrid })
        {
            if (grid is null) continue;
            Vector3 at = grid.Transform.LocalPosition;
            grid.Transform.LocalPosition = new Vector3(at.X, firstRow, at.Z);
        }
        RepositionColumn(_leftStatsGrid, pitch);
        RepositionColumn(_rightStatsGrid, pitch);
        FitStatsBack();
    }

    /// <summary>The stats' plate: around the rows shown, from the first row to the last of the longer column; hidden without rows.</summary>
    public void FitStatsBack()
    {
        if (_statsBack is null)
        {
            return;
        }
        int rows = Math.Max(RowsIn(_leftStatsGrid), RowsIn(_rightStatsGrid));
        _statsBack.SceneObject.SetActive(rows > 0);
        if (rows < 1)
        {
            return;
        }
        const int pad = InfocardTemplates.StatsBackPad;
        int height = (int)MathF.Ceiling(rows * StatRowPitch + pad);
        Vector3 at = _statsBack.Transform.LocalPosition;
        _statsBack.SetDimensions(InfocardTemplates.StatsBackWidth, height);
        _statsBack.Transform.LocalPosition = new Vector3(at.X, StatsPlateTop - height / 2f, 0);
    }

    private int RowsIn(SceneObject? grid) => grid is null ? 0 : _stats.Count(s => s.SceneObject.ActiveSelf && s.Transform.Parent == grid.Transform);

    // The rows that the runes considered give: the rune-only stats and the base stats they change in
    // Runes mode, the raised upgrade limit in Info mode.
    private void AddRuneStats(InfocardModel m, ICardInstance card)
    {
        List<(InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority)> rules = _currentViewMode switch
        {
            NewInfocard.ViewMode.Runes => [.. AddStatsMapping.Where(r => r.Kind == m.Kind), .. StatsInfoMapping.Where(r => r.Kind == m.Kind)],
            NewInfocard.ViewMode.Info => [InfoMaxUpgradesRule],
            _ => [],
        };
        if (rules.Count == 0)
        {
            return;
        }
        ICardInstance[] runesInCard = InfocardStatHelpers.GetRuneInstancesFromCard(card);
        ICardInstance[] considered = Ui.Get<WindowController>()?.NewInfocard?.RunesPanel is { } panel ? panel.GetRunesActiveRunes(runesInCard) : runesInCard;
        foreach (var rule in rules)
        {
            if (_stats.FirstOrDefault(s => s.Stat == rule.Stat) is null
                || !InfocardStatHelpers.HasRuneValue(card, rule.Stat, considered))
            {
                continue;
            }
            Place(rule, card);
        }
    }

    private void Place((InfocardModel.CardKind Kind, CardStat Stat, CardStatViews Views, int Priority) rule, ICardInstance card)
    {
        if (_stats.FirstOrDefault(s => s.Stat == rule.Stat) is not { } row)
        {
            return;
        }
        if ((rule.Views & CardStatViews.CheckBaseModTypeForStat) != 0 && !InfocardStatHelpers.HasBaseModTypeForStat(card.CardType, rule.Stat))
        {
            return;
        }
        SceneObject? grid = (rule.Views & CardStatViews.LeftColumn) != 0 ? _leftStatsGrid : (rule.Views & CardStatViews.RightColumn) != 0 ? _rightStatsGrid : null;
        if (grid is null)
        {
            return;
        }
        row.Transform.SetParent(grid.Transform, false);
        row.SetInfocardView(this);
        row.SetCardInstance(card, EntityModifiers);
        row.Priority = rule.Priority;
        row.Enable();
        row.SetMode(_currentViewMode);
    }

    /// <summary>Hides the shown rows before a mode change, remembering them.</summary>
    public void HideAllStatsAnimated()
    {
        _hiddenStats.Clear();
        foreach (InfocardStat row in _stats.Where(r => r.SceneObject.ActiveSelf && r.Enabled))
        {
            _hiddenStats.Add(row);
            row.SceneObject.SetActive(false);
        }
    }

    /// <summary>After a fuse or evolve: the shown rows with a stored gain play their increase with it; the gains are then spent.</summary>
    public void ShowStatsAnimated()
    {
        Dictionary<CardStat, StatData>? gains = Ui.Get<WindowController>()?.NewInfocard?.FuseStatsValues;
        foreach (InfocardStat row in _stats.Where(r => r.SceneObject.ActiveSelf && r.Enabled))
        {
            if (gains is not null && gains.TryGetValue(row.Stat, out StatData? gain))
            {
                row.SetAnimationState(string.Format(CultureInfo.InvariantCulture, "[00FF00]+{0}[-]", gain.ToString()));
            }
            row.AnimateIfNeeded();
        }
        _hiddenStats.Clear();
        gains?.Clear();
    }

    /// <summary>The fuse presentation on the face: the use counts fade, then the fed cards fly in one by one.</summary>
    public System.Collections.IEnumerator PlayFuseAnimation()
    {
        Ui.PlaySound("fuse_new1");
        float length = InfocardClips.Play(_towersRoot, InfocardClips.FadeOutWidget);
        yield return new WaitForSeconds(length);
        yield return new WaitForSeconds(0.5f);
        NewInfocard? window = Ui.Get<WindowController>()?.NewInfocard;
        int n = Math.Clamp(window?.FusePanel?.LastDeckSize ?? 0, 0, 10);
        for (int i = 0; i < n && window?.FuseAnimationPlaying == true; i++)
        {
            StartRoutine(PlaySelectCardAnimation());
            yield return new WaitForSeconds(0.22f);
        }
        _btnSettings?.SetActive(true);
        _btnShare?.SetActive(false);
        foreach (SceneObject particle in _particles)
        {
            particle.SetActive(false);
        }
    }

    /// <summary>One fed card flying into the face.</summary>
    public System.Collections.IEnumerator PlaySelectCardAnimation()
    {
        _flights++;
        if (_cardAnimation is null || _cardAnimationContainer is null)
        {
            yield break;
        }
        SceneObject copy = SceneObject.Instantiate(_cardAnimation, _cardAnimationContainer.Transform, "CardFlight");
        copy.SetActive(true);
        InfocardClips.Play(copy, InfocardClips.CardFlight);
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(0.2f);
        copy.SetActive(false);
        SceneObject.DestroyImmediate(copy);
    }

    /// <summary>The use counts after a fuse: the panel fades in, then each use just gained plays its clip.</summary>
    public System.Collections.IEnumerator ShowCountAnimated()
    {
        _towersRoot?.SetActive(true);
        float length = InfocardClips.Play(_towersRoot, InfocardClips.FadeInWidget);
        yield return new WaitForSeconds(length);
        int count = Model?[InfocardCountData.UseCount] ?? 0;
        for (int i = _prevCount; i < count && i < _usesCountProgressBar.Length; i++)
        {
            if (i >= 0 && _usesCountProgressBar[i].SceneObject.ActiveSelf)
            {
                InfocardClips.Play(_usesCountProgressBar[i].SceneObject, InfocardClips.UseIconGain);
            }
        }
        _prevCount = count;
    }

    /// <summary>The assembly of a shard card: the art and the face play their clips.</summary>
    public void PlayShardAnimation()
    {
        _assembledFromShards = true;
        InfocardClips.Play(_largeImage?.SceneObject, InfocardClips.ArtAssemble);
        InfocardClips.Play(SceneObject, InfocardClips.Shake);
    }

    /// <summary>Ends both clips of the shard presentation at once.</summary>
    public void SkipAssembleAnimation()
    {
        InfocardClips.Finish(_largeImage?.SceneObject, InfocardClips.ArtAssemble);
        InfocardClips.Finish(SceneObject, InfocardClips.Shake);
    }

    /// <summary>After a fuse: the description with the values the fuse changed coloured (from the level before it).</summary>
    public void ShowFuseResultInDescription() =>
        ShowResultInDescription(ContextKeyResolverParams.UpgradeType.Fuse, Ui.Get<WindowController>()?.NewInfocard?.FusePanel?.OldFuse ?? CardInstance?.FuseLevel ?? 0, 0);

    /// <summary>After an evolve: the description with the values the evolution changed coloured (from the rarity before it).</summary>
    public void ShowEvolveResultInDescription() =>
        ShowResultInDescription(ContextKeyResolverParams.UpgradeType.Evolve, 0, (CardInstance?.Upgrades.Rarity ?? 1) - 1);

    private void ShowResultInDescription(ContextKeyResolverParams.UpgradeType upgrade, int oldFuse, int oldRarity)
    {
        // A card whose type builds no entity has no values to compare: its description stays.
        if (_description is null || CardInstance is not { CardType: { } type } card || SettingsStorage.GetEntitySettingsByCardType(type) is null)
        {
            return;
        }
        _description.Text = TextManager.ParseAndFormat(type.DescriptionKey, Contexts.GetEntityContext(new ContextKeyResolverParams
        {
            Id = type.Id,
            CardInstance = card,
            Upgrade = upgrade,
            Colored = true,
            OldFuseLevel = oldFuse,
            OldRarity = oldRarity,
        }));
    }

    private void FillDescriptionIfShown()
    {
        if (Model is not null)
        {
            FillDescription();
        }
    }

    private void RepositionColumn(SceneObject? grid, float pitch)
    {
        if (grid is null)
        {
            return;
        }
        int i = 0;
        foreach (InfocardStat row in _stats.Where(s => s.SceneObject.ActiveSelf && s.Transform.Parent == grid.Transform).OrderBy(s => s.Priority))
        {
            row.Transform.LocalPosition = new Vector3(0, -i * pitch, 0);
            i++;
        }
    }

    private void FillRunes()
    {
        InfocardModel m = Model!;
        if (m.Kind == InfocardModel.CardKind.Rune)
        {
            // A rune card's row shows where the rune goes: the stone in the one socket it fits, the others empty.
            _runeFrame?.SetActive(true);
            SetRuneFrameSprite();
            int fits = CardInstance is { CardType: RuneCardType type } ? (int)type.Slot : -1;
            ShowRuneLocks(-1);
            for (int i = 0; i < RuneSockets; i++)
            {
                if (i == fits) ShowRuneCell(i, CardInstance!.CardType!.Id, CardInstance.Upgrades.Rarity);
                else DestroyRuneCell(i);
            }
            return;
        }
        if (m[InfocardBoolData.IsBooster] || !m[InfocardBoolData.HasRunes])
        {
            for (int i = 0; i < _createdRunes.Length; i++)
            {
                DestroyRuneCell(i);
            }
            _runeFrame?.SetActive(false);
            return;
        }
        _runeFrame?.SetActive(true);
        SetRuneFrameSprite();
        // The sockets the card's rarity opens (the first at rarity 0, one more with each evolve) stand open; the others are locked.
        ShowRuneLocks(m[InfocardCountData.Rarity]);
        ActiveRune?[] runes = m.ActiveRunes ?? [];
        for (int i = 0; i < RuneSockets; i++)
        {
            ActiveRune? entry = i < runes.Length ? runes[i] : null;
            if (entry is null || string.IsNullOrEmpty(entry.CardTypeId))
            {
                DestroyRuneCell(i);
                continue;
            }
            ShowRuneCell(i, entry.CardTypeId!, entry.Rarity);
        }
    }

    // The socket cell <paramref name="i"/> showing a rune of the type and rarity (kept when it shows that one already).
    private void ShowRuneCell(int i, string typeId, int rarity)
    {
        RuneItemView? cell = _createdRunes[i];
        if (cell is not null && cell.CardInstance is { } shown && shown.Upgrades.Rarity == rarity && shown.CardType?.Id == typeId)
        {
            return;
        }
        if (cell is null && _runesGrid is not null)
        {
            cell = RuneItemView.Create(_runesGrid, i.ToString(CultureInfo.InvariantCulture) + "_rune", InfocardTemplates.RuneCellSize);
            cell.Transform.LocalPosition = new Vector3(i * InfocardTemplates.RuneCellSpacing, 0, 0);
            cell.SetOnPress(ShowRuneTooltip);
            cell.SetOnRealase(_ => HideRuneTooltip());
            _createdRunes[i] = cell;
        }
        if (cell is null)
        {
            return;
        }
        cell.SceneObject.SetActive(true);
        cell.Init(CardInstanceHelper.InstantiateCardWithRarity(typeId, rarity, CurrencyAction.Temporary), false, false);
        cell.SetViewMode(RuneItemView.ViewMode.WithoutStone);
    }

    // Locks every socket past the rarity's (none for a rarity of -1: a rune card's row shows where it fits).
    private void ShowRuneLocks(int rarity)
    {
        for (int i = 0; i < _runeLocks.Length; i++) _runeLocks[i]?.SetActive(rarity >= 0 && i > rarity);
    }

    /// <summary>How many of the row's sockets stand open (no lock over them), while the row shows.</summary>
    public int OpenRuneSockets => _runeFrame is { ActiveInHierarchy: true } ? _runeLocks.Count(l => l is { ActiveSelf: false }) : 0;

    private void SetRuneFrameSprite()
    {
        if (_runeFrameSprite is null)
        {
            return;
        }
        _runeFrameSprite.SetSpriteName(Model![InfocardCountData.BaseFoilLevel] > 0 ? "bordercard_runes_silver" : "bordercard_runes");
        _runeFrameSprite.ForceRedraw();
    }

    private void DestroyRuneCell(int i)
    {
        if (_createdRunes[i] is { } cell)
        {
            SceneObject.DestroyImmediate(cell.SceneObject);
            _createdRunes[i] = null;
        }
    }

    /// <summary>Shows the rune's name over its cell.</summary>
    public void ShowRuneTooltip(RuneItemView rune)
    {
        if (rune.RuneCardType is { } type && Ui.Get<ModalController>()?.Tooltip is { } tooltip)
        {
            tooltip.Show(rune.Transform, TextManager.ParseAndFormat(type.TitleKey), 0);
        }
    }

    public void HideRuneTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    private void FillCounters()
    {
        if (_countersFram is null)
        {
            return;
        }
        InfocardModel m = Model!;
        if (!m[InfocardBoolData.HasCounters])
        {
            _countersFram.SetActive(false);
            return;
        }
        _countersFram.SetActive(true);
        string[] counters = m.Counters;
        for (int i = 0; i < counters.Length; i++)
        {
            if (i >= _createdCounters.Count && _countersGrid is not null)
            {
                SceneObject obj = _countersGrid.AddChild(i.ToString(CultureInfo.InvariantCulture) + "_counter");
                obj.Transform.LocalPosition = new Vector3(i * (InfocardTemplates.CounterCellSize + 10), 0, 0);
                var icon = obj.AddComponent<BundledUITexture>();
                icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
                icon.SetDimensions(InfocardTemplates.CounterCellSize, InfocardTemplates.CounterCellSize);
                icon.Depth = 6;
                icon._autoTouched = true;
                UITools.AddWidgetCollider(obj);
                var cell = obj.AddComponent<CardTypeItemView>();
                cell.sptire = icon;
                cell.OnPressCallback = OnPressCounter;
                _createdCounters.Add(cell);
            }
            if (i >= _createdCounters.Count)
            {
                break;
            }
            CardTypeItemView counter = _createdCounters[i];
            CardType? type = SettingsStorage.GetCardType(counters[i]);
            if (counters[i].EndsWith("_foil", StringComparison.Ordinal) || type is null)
            {
                counter.SceneObject.SetActive(false);
                continue;
            }
            counter.SceneObject.SetActive(true);
            counter.CardTypeId = type.Id;
            counter.sptire!.SetSpriteName(type.SmallImage);
            counter.sptire.SetTexture(type.SmallImage);
            counter.sptire.ForceRedraw();
        }
        for (int i = counters.Length; i < _createdCounters.Count; i++)
        {
            _createdCounters[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>A press on a counter shows its name and short description; the release hides it.</summary>
    public void OnPressCounter(CardTypeItemView cell, bool down)
    {
        if (Ui.Get<ModalController>()?.Tooltip is not { } tooltip)
        {
            return;
        }
        if (!down)
        {
            tooltip.Hide();
            return;
        }
        if (SettingsStorage.GetCardType(cell.CardTypeId ?? "") is not { } type)
        {
            return;
        }
        EntityModifiers? mods = SettingsStorage.GetEntitySettingsByCardType(type) is { } settings
            ? EntityBuilder.BuildEntityModifiers(settings, type.BaseRarity, type.BaseFoilLevel, null)
            : null;
        string text = string.Format(CultureInfo.InvariantCulture, "[b]{0}[/b]\n\n{1}", TextManager.GetText(type.TitleKey), InfocardHelpers.GetShortDescription(type, mods));
        tooltip.Show(cell.Transform, text, type.BaseRarity + 1);
    }

    private void FillShards()
    {
        if (Model is not { } m || m[InfocardBoolData.IsBooster])
        {
            return;
        }
        bool shard = m[InfocardBoolData.IsShard];
        _shardRoot?.SetActive(shard);
        if (!shard)
        {
            return;
        }
        int count = m[InfocardCountData.ShardsCount], need = m[InfocardCountData.ShardsForAssemble];
        if (_shardsCount is not null)
        {
            _shardsCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, need);
        }
        if (_shardProgressBar is not null)
        {
            _shardProgressBar.Value = need > 0 ? (float)count / need : 0f;
        }
    }
}
