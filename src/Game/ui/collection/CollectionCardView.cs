using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The card cell of every card grid: one card's picture, rarity frame, evolution stars, fuse level
/// and progress, use count, shard counter and rune art, the marks other screens switch on, a look
/// per view mode, and a click and a long-press tooltip. It never changes the player's data.
/// </summary>
public sealed class CollectionCardView : Behaviour, IPressHandler, IClickHandler, ISelectableCardCell
{
    public const string Template = "Common/CollectionCardView";
    public const float ToolTipShowTime = 0.2f;
    public const float TooltipCancelDistance = 40f;
    public const int CellWidth = 180;
    public const int CellHeight = 230;

    public enum ViewMode
    {
        Idle = 0,
        Selected = 1,
        SelectedForFuse = 2,
        Busy = 3,
        InFuse = 4,
        SelectedForFuseRed = 5,
        InDeck = 6,
        FuseIncreaseCount = 7,
        LootPreview = 8,
        SelectedForSell = 9,
        SelectedForCraft = 10,
        InCraft = 11,
    }

    public enum InteractionModes
    {
        Normal = 0,
        ClickOnly = 1,
        PressOnly = 2,
    }

    /// <summary>Which touches every cell reacts to; only tutorial steps change it.</summary>
    public static InteractionModes InteractionMode { get; set; }

    static CollectionCardView() => World.RegisterStaticReset(() => InteractionMode = InteractionModes.Normal);

    // Parts of the cell (built by <see cref="Build"/>).
    public UIAtlasedSprite? _icon;
    public SceneObject? _rarirySpritesRoot;
    public List<SceneObject> _baseRaritySprites = [];
    public UISprite? _evolColorSprite;
    public SceneObject? _evolGo;
    public List<UIAtlasedSprite> _starsEvol = [];
    public SceneObject? runeGo;
    public RuneItemView? runeIcon;
    public SceneObject? _fuseRoot;
    public UILabel? _fuseLevel;
    public UISprite? _fuseIndicator;
    public SceneObject? _usagesGo;
    public UILabel? _usagesLabel;
    public UIAtlasedSprite? _usagesSprite;
    public SceneObject? _shardRoot;
    public UILabel? _shardsCount;
    public SceneObject? _shardMask;
    public SceneObject? _shardMaskNotFull;
    public SceneObject? _newMark, _upgMark, _newLeagueMark, _sharedMark, _friendMark, _jobMark;
    public SceneObject? _friendsCd;
    public UILabel? _friendsCdLabel;
    public SceneObject? _infoGo;
    public SceneObject? _airOccMark, _underOccMark, _airAndUnderOccMark;
    public SceneObject? _crewInDeckLabel;
    public UISprite? _crewRoleIcon, _crewGroupIcon, _crewSecondGroupIcon;
    public UISprite? _sectionMark, _selectionMarkFuse;
    public SceneObject? _selectionMarkChant, _selectionMarkSell;
    public UILabel? _selectionSellCount, _selectionMaxSellLabel;
    public SceneObject? _inDeck, _fuseMark, _busyMark, _inFuseMark, _redSelection;
    public SceneObject? _fuseIncreaseCountMarkTower, _fuseIncreaseCountMarkMagic, _fuseIncreaseCountMarkCrew;
    public UISprite? _widget;
    public BoxCollider2D? _collider;

    private ViewMode _viewMode;
    private EntityModifiers? _entityModifiers;
    private bool _showNewMark, _showUpgMark, _showJobMark, _showLeagueNewMark;
    private bool _checkRunes, _showOnlyFoilSymbols, _isOnFrieandCd;
    private bool _presssed, _blockClick, _waitForTooltipHide;
    private float _pressedTime;
    private Vector2 _lastPressPos = new(1, 1);

    public ICardInstance? CardInstance { get; private set; }

    public Action<CollectionCardView>? OnCardClick { get; set; }

    public Action<CollectionCardView, bool>? OnCardTooltip { get; set; }

    public BoxCollider2D? Collider => _collider;

    public UISprite? Widget => _widget;

    /// <summary>Where a screen's tooltip shows its pop-up: the cell's stats, built when the card was drawn.</summary>
    public EntityModifiers? EntityModifiers => _entityModifiers;

    public ViewMode Mode
    {
        get => _viewMode;
        set => SetMode(value);
    }

    private static PlayerProfileCardCollection? Collection => Core.PlayerProfile?.Collection;

    /// <summary>A cell under the parent, made from the cell template.</summary>
    public static CollectionCardView Create(SceneObject parent, string name)
    {
        SceneObject obj = UiTemplates.Instantiate(Template, parent.Transform);
        obj.Name = name;
        return obj.GetComponent<CollectionCardView>()!;
    }

    // ----- drawing -----

    /// <summary>The group signs of crew that act in castle play and on the ship.</summary>
    public const string CastleGroupIcon = "icon_castle_group";
    public const string ShipGroupIcon = "icon_ship_group";

    /// <summary>
    /// While the ship's crew tab shows, a crew card shows its role's icon (when its row names one)
    /// and the group sign of where its role acts: the castle one (with the ship one beside it for a
    /// role that acts on the ship too), or the ship one.
    /// </summary>
    private void ShowCrewRoleIcons(ICardInstance card)
    {
        Settings.CrewRoleIconHolder? row = card.Kind == CardInstanceKind.Crew && card.CardType is { } type
            && Ui.Get<WindowController>()?.ShipWindow is { CrewWindowActive: true }
            ? Core.Settings?.uiSettings.GetCrewRoleIconId(type.Role) : null;
        bool role = row is { IconId.Length: > 0 };
        _crewRoleIcon?.SceneObject.SetActive(role);
        if (role && _crewRoleIcon is not null) ShopWindowLayout.SetArt(_crewRoleIcon, row!.IconId!);
        _crewGroupIcon?.SceneObject.SetActive(row is not null);
        if (row is not null && _crewGroupIcon is not null) ShopWindowLayout.SetArt(_crewGroupIcon, row.IsCastle ? CastleGroupIcon : ShipGroupIcon);
        _crewSecondGroupIcon?.SceneObject.SetActive(row is { IsCastle: true, IsShip: true });
    }

    /// <summary>Stores the card and draws it; nothing is drawn for no card.</summary>
    public void SetCard(ICardInstance? instance)
    {
        CardInstance = instance;
        if (instance is null)
        {
            return;
        }
        // Only a castle bonus battle greys cards: those its castle keeps out of the deck.
        if (_icon is not null)
        {
            UiUtils.Desaturate(_icon.SceneObject, CollectionWindow.IsBlockedForCastleBonus(instance));
        }
        if (instance.Kind != CardInstanceKind.Resource && instance.CardType is not null)
        {
            DrawCollectionCard(instance);
        }
        else
        {
            DrawOtherCard(instance);
        }
    }

    private void DrawCollectionCard(ICardInstance card)
    {
        CardType type = card.CardType!;
        int rarity = card.Upgrades.Rarity;
        if (card.Kind == CardInstanceKind.Rune)
        {
            SetRuneIcon(card);
            _icon?.SceneObject.SetActive(false);
        }
        else
        {
            SetRuneIcon(null);
            if (_icon is not null)
            {
                _icon.SceneObject.SetActive(true);
                if (_icon.SpriteName != type.SmallImage)
                {
                    _icon.SetSpriteName(type.SmallImage);
                    (_icon as BundledUITexture)?.SetTexture(type.SmallImage);
                    _icon.ForceRedraw();
                }
            }
        }
        int needed = type.GetShardsForAssemble(rarity);
        if (card.IsShard)
        {
            _rarirySpritesRoot?.SetActive(false);
            _evolColorSprite?.SceneObject.SetActive(false);
            _shardMask?.SetActive(true);
            _shardMaskNotFull?.SetActive(card.ShardsCount < needed);
        }
        else
        {
            _evolColorSprite?.SceneObject.SetActive(true);
            _shardMask?.SetActive(false);
            _shardMaskNotFull?.SetActive(false);
            if (_evolColorSprite is not null)
            {
                _evolColorSprite.Color = UiUtils.GetSmallBorderEvolColor(card.BaseRarity);
            }
            _rarirySpritesRoot?.SetActive(true);
            AssignCardRarityBorder(card.Kind == CardInstanceKind.Rune || type.Role == CardRole.UseEnchant ? rarity : card.BaseRarity);
        }
        _selectionSellCount?.SceneObject.SetActive(false);
        _selectionMaxSellLabel?.SceneObject.SetActive(false);
        UpdateNewLabel();
        UpdateUpgLabel();
        _crewInDeckLabel?.SetActive(SaysCrewInDeck && card.Kind == CardInstanceKind.Crew && card.IsInDeck);
        ShowCrewRoleIcons(card);
        SetEvol(rarity + 1, type.BaseFoilLevel);
        // Feeders and other cards that build no entity are drawn without stats rather than
        // breaking the whole grid they stand in.
        _entityModifiers = SettingsStorage.GetEntitySettingsByCardTypeId(type.Id) is null ? null : EntityBuilder.BuildEntityModifiers(card);
        _fuseRoot?.SetActive(!card.IsShard);
        if (card.Kind != CardInstanceKind.Rune)
        {
            if (_usagesLabel is not null)
            {
                _usagesLabel.Text = card.Upgrades.UseCount.ToString(CultureInfo.InvariantCulture);
            }
            if (_fuseLevel is not null)
            {
                _fuseLevel.Text = card.FuseLevel.ToString(CultureInfo.InvariantCulture);
            }
            if (_fuseIndicator is not null)
            {
                _fuseIndicator.FillAmount = ConstantData.GetFuseProgress(card.Upgrades.FuseExp, Core.PlayerProfile?.Level ?? 1, card.BaseRarity);
            }
        }
        _shardRoot?.SetActive(card.IsShard);
        if (_shardsCount is not null)
        {
            _shardsCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", card.ShardsCount, needed);
        }
        _friendMark?.SetActive(card.FriendInfo is not null);
        DateTime now = Core.Client?.SyncedRealTime ?? DeviceClock.UtcNow;
        if (PlayerProfileCardCollection.IsCardOnCooldown(card, now))
        {
            _isOnFrieandCd = true;
            UpdateFriendCd();
        }
        if (_checkRunes)
        {
            CheckRuneMarks();
        }
        else
        {
            HideRuneMarks();
        }
        UpdatedShardShader();
    }

    private void DrawOtherCard(ICardInstance card)
    {
        _rarirySpritesRoot?.SetActive(false);
        if (card.Kind != CardInstanceKind.Resource)
        {
            return;
        }
        PlayerResourceType resource = card.Resource.Type;
        if (_icon is not null)
        {
            _icon.SceneObject.SetActive(true);
            _icon.SetSpriteName(UiUtils.GetResourceImageSmall(resource.Type, resource.EssenceType));
            (_icon as BundledUITexture)?.SetTexture(null);
            _icon.ForceRedraw();
        }
        _evolGo?.SetActive(false);
        _shardMaskNotFull?.SetActive(false);
        _shardMask?.SetActive(false);
        _shardRoot?.SetActive(false);
        _fuseRoot?.SetActive(false);
        SetRuneIcon(null);
    }

    /// <summary>Shows the frame of a rarity; 7 and above show the first.</summary>
    public void AssignCardRarityBorder(int rarity)
    {
        int index = rarity is >= 0 and < 7 ? rarity : 0;
        for (int i = 0; i < _baseRaritySprites.Count; i++)
        {
            _baseRaritySprites[i].SetActive(i == index);
        }
    }

    /// <summary>The star row: <paramref name="rarity"/> stars after <paramref name="foilLevel"/> foil stars (foil only while foil symbols are asked for).</summary>
    public void SetEvol(int rarity, int foilLevel)
    {
        int count = Math.Min(_starsEvol.Count, _showOnlyFoilSymbols ? foilLevel : foilLevel + rarity);
        // A short row takes large stars, so a card's one or two stars fill its strip instead of dotting it.
        int size = StarSizeFor(count);
        for (int i = 0; i < _starsEvol.Count; i++)
        {
            bool shown = i < count;
            _starsEvol[i].SceneObject.SetActive(shown);
            _starsEvol[i].SetDimensions(size, size);
            _starsEvol[i].Transform.LocalPosition = new Vector3(StarX(i, count), StarsY, 0);
            if (shown)
            {
                _starsEvol[i].SetSpriteName(i < foilLevel ? "little_star_foil" : "little_star");
                _starsEvol[i].ForceRedraw();
            }
        }
    }

    public void ForceRedraw() => _icon?.ForceRedraw();

    /// <summary>The lower row: foil stars only with <paramref name="showFoil"/>, and the use count for towers and spells.</summary>
    public void ShowUsages(bool showFoil)
    {
        _showOnlyFoilSymbols = showFoil;
        _evolGo?.SetActive(showFoil);
        if (showFoil && CardInstance?.CardType is { } type)
        {
            SetEvol(0, type.BaseFoilLevel);
        }
        if (CardInstance?.Kind is CardInstanceKind.Magic or CardInstanceKind.Tower)
        {
            _usagesSprite?.SetSpriteName(CardInstance.Kind == CardInstanceKind.Magic ? "little_magic" : "little_tower");
            _usagesSprite?.ForceRedraw();
            _usagesGo?.SetActive(true);
        }
        else
        {
            _usagesGo?.SetActive(false);
        }
    }

    public void ShowEvol()
    {
        _showOnlyFoilSymbols = false;
        _evolGo?.SetActive(true);
        _usagesGo?.SetActive(false);
    }

    public void SetRuneCount(int count)
    {
        if (_fuseLevel is not null)
        {
            _fuseLevel.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        if (_fuseIndicator is not null)
        {
            _fuseIndicator.FillAmount = 0f;
        }
    }

    public void SetRuneProbabilityOfCraft(int value)
    {
        if (_fuseLevel is not null)
        {
            _fuseLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", value);
        }
        if (_fuseIndicator is not null)
        {
            _fuseIndicator.FillAmount = 0f;
        }
    }

    private void SetRuneIcon(ICardInstance? card)
    {
        if (runeGo is null)
        {
            return;
        }
        if (card?.CardType is not RuneCardType || runeIcon is null)
        {
            runeGo.SetActive(false);
            return;
        }
        _evolGo?.SetActive(true);
        // The rune's picture is part of the cell: a tap on it selects or opens the card like the rest of the cell.
        runeIcon.Init(card, true, false);
        runeGo.SetActive(true);
    }

    // ----- marks -----

    public bool ShowNewMark
    {
        get => _showNewMark;
        set
        {
            _showNewMark = value;
            UpdateNewLabel();
        }
    }

    public bool ShowUpgMark
    {
        get => _showUpgMark;
        set
        {
            _showUpgMark = value;
            if (CardInstance is not { } card || _upgMark is null)
            {
                return;
            }
            PlayerProfileCardCollection? collection = Collection;
            bool shown = value && collection is not null
                && (collection.HasUpgrade(card) || (card.Kind == CardInstanceKind.Rune && collection.RuneHasUpgrade(card)) || (card.IsShard && collection.ShardHasUpgrade(card)));
            _upgMark.SetActive(shown);
        }
    }

    public bool ShowJobMark
    {
        get => _showJobMark;
        set
        {
            _showJobMark = value;
            _jobMark?.SetActive(value);
        }
    }

    public bool ShowLeagueNewMark
    {
        get => _showLeagueNewMark;
        set
        {
            _showLeagueNewMark = value;
            _newLeagueMark?.SetActive(value);
        }
    }

    /// <summary>Whether a crew card in the deck says so on its "In deck" chip; a cell that stands in the deck itself (a ship's cabin) does not.</summary>
    public bool SaysCrewInDeck { get; set; } = true;

    public bool InfoShown
    {
        get => _infoGo?.ActiveSelf ?? false;
        set => _infoGo?.SetActive(value);
    }

    public bool IsOnFriendCd => _isOnFrieandCd;

    public void UpdateNewLabel() => _newMark?.SetActive(_showNewMark && CardInstance?.IsNew == true);

    public void UpdateNewLabelForce() => _newMark?.SetActive(true);

    public void UpdateUpgLabel()
    {
        if (_upgMark is null || CardInstance is not { } card)
        {
            return;
        }
        PlayerProfileCardCollection? collection = Collection;
        bool shown = _showUpgMark && collection is not null
            && (card.IsShard ? collection.ShardHasUpgrade(card) : card.Kind == CardInstanceKind.Rune ? collection.RuneHasUpgrade(card) : collection.HasUpgrade(card));
        _upgMark.SetActive(shown);
    }

    public void UpdateCardSharedState() =>
        _sharedMark?.SetActive(CardInstance is { } card && Collection?.IsCardShared(card) == true && Core.FacebookPlatform?.IsLoggedIn == true);

    public void MustCheckRuneMarks(bool flag)
    {
        _checkRunes = flag;
        if (flag)
        {
            CheckRuneMarks();
        }
        else
        {
            HideRuneMarks();
        }
    }

    private void CheckRuneMarks()
    {
        if (CardInstance is not { } card)
        {
            return;
        }
        bool air = false, under = false;
        foreach (ActiveRune? rune in card.Upgrades.ActiveRunes ?? [])
        {
            if (rune?.CardTypeId is not { } id)
            {
                continue;
            }
            air |= id.Contains("airoccupier_", StringComparison.Ordinal);
            under |= id.Contains("undergroundoccupier_", StringComparison.Ordinal) || id.Contains("underground_", StringComparison.Ordinal);
        }
        _airOccMark?.SetActive(air && !under);
        _underOccMark?.SetActive(under && !air);
        _airAndUnderOccMark?.SetActive(air && under);
    }

    private void HideRuneMarks()
    {
        _airOccMark?.SetActive(false);
        _underOccMark?.SetActive(false);
        _airAndUnderOccMark?.SetActive(false);
    }

    public void SetSelectionCount(int selectStep, bool isMaximumSelect)
    {
        if (_selectionSellCount is not null)
        {
            _selectionSellCount.SceneObject.SetActive(selectStep > 0);
            _selectionSellCount.Text = selectStep.ToString(CultureInfo.InvariantCulture);
        }
        if (_selectionMaxSellLabel is not null)
        {
            _selectionMaxSellLabel.SceneObject.SetActive(isMaximumSelect);
            if (isMaximumSelect) _selectionMaxSellLabel.Text = TextManager.GetText(CollectionWindow.Keys.MaxSelection);
        }
    }

    private UILabel? _sellPriceLabel;

    /// <summary>Shows the amount a sale of the cell's selection pays; no price hides it.</summary>
    public void SetCardSellPrice(PlayerResource price)
    {
        if (price is null || price.Amount <= 0)
        {
            _sellPriceLabel?.SceneObject.SetActive(false);
            return;
        }
        _sellPriceLabel ??= UiTemplates.AddLabel(SceneObject, "SellPrice", "", 26, ShellTemplates.TextColor, 12, 0, -CellHeight / 2 + 20);
        _sellPriceLabel.SceneObject.Layer = SceneObject.Layer;
        _sellPriceLabel.Text = price.Amount.ToString(CultureInfo.InvariantCulture);
        _sellPriceLabel.SceneObject.SetActive(true);
    }

    /// <summary>The sale price the cell shows, or the empty text when none is shown.</summary>
    public string SellPriceText => _sellPriceLabel is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    /// <summary>False only for a set of shards still short of the shards its assembly needs.</summary>
    public static bool CardSaleAvailable(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return !card.IsShard || card.CardType is not { } type || card.ShardsCount >= type.GetShardsForAssemble(card.Upgrades.Rarity);
    }

    /// <summary>The friend cooldown: "hh:mm:ss" of the seconds left; at 0 the display goes.</summary>
    public void UpdateFriendCd()
    {
        if (!_isOnFrieandCd)
        {
            return;
        }
        int left = CardInstance is { } card ? PlayerProfileCardCollection.GetCardCooldownSecondsLeft(card, Core.Client?.SyncedRealTime ?? DeviceClock.UtcNow) : 0;
        if (left <= 0)
        {
            _isOnFrieandCd = false;
            _friendsCd?.SetActive(false);
            return;
        }
        _friendsCd?.SetActive(true);
        if (_friendsCdLabel is not null)
        {
            _friendsCdLabel.Text = FormatCooldown(left);
        }
    }

    public static string FormatCooldown(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    private void UpdatedShardShader()
    {
        if (CardInstance is not { } card || _shardMaskNotFull is null)
        {
            return;
        }
        if (card.IsShard && card.CardType is { } type)
        {
            _shardMaskNotFull.SetActive(card.ShardsCount < type.GetShardsForAssemble(card.Upgrades.Rarity));
        }
        else if (_viewMode is not (ViewMode.Busy or ViewMode.InFuse))
        {
            _shardMaskNotFull.SetActive(false);
        }
    }

    // ----- modes -----

    public void SetMode(ViewMode mode)
    {
        ViewMode previous = _viewMode;
        _viewMode = mode;
        foreach (SceneObject? mark in new[] { _sectionMark?.SceneObject, _sharedMark, _fuseMark, _busyMark, _inFuseMark, _redSelection, _selectionMarkFuse?.SceneObject,
            _selectionMarkSell, _selectionMarkChant, _fuseIncreaseCountMarkTower, _fuseIncreaseCountMarkMagic, _fuseIncreaseCountMarkCrew, _inDeck })
        {
            mark?.SetActive(false);
        }
        UpdateUpgLabel();
        Transform.LocalScale = Vector3.One;
        UpdatedShardShader();
        bool shard = CardInstance?.IsShard == true;
        switch (mode)
        {
            case ViewMode.Idle:
                UpdateCardSharedState();
                SetSelectionCount(0, false);
                break;
            case ViewMode.Selected:
                UpdateCardSharedState();
                Show(_sectionMark?.SceneObject, _selectionMarkFuse?.SceneObject, _selectionMarkChant);
                SetAlpha(1f);
                break;
            case ViewMode.SelectedForFuse:
            case ViewMode.SelectedForCraft:
                Show(_sectionMark?.SceneObject, _fuseMark);
                ShowUpgMark = false;
                if (!shard) _selectionMarkFuse?.SceneObject.SetActive(true);
                break;
            case ViewMode.Busy:
                _busyMark?.SetActive(true);
                if (previous != ViewMode.Busy) _shardMaskNotFull?.SetActive(true);
                break;
            case ViewMode.InFuse:
                _upgMark?.SetActive(false);
                Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
                Show(_busyMark, _sectionMark?.SceneObject, _selectionMarkFuse?.SceneObject);
                SetAlpha(0.8f);
                _shardMaskNotFull?.SetActive(true);
                break;
            case ViewMode.SelectedForFuseRed:
                ShowUpgMark = false;
                _redSelection?.SetActive(true);
                if (!shard) _selectionMarkFuse?.SceneObject.SetActive(true);
                break;
            case ViewMode.InDeck:
                Show(_inDeck, _sectionMark?.SceneObject, _selectionMarkFuse?.SceneObject, _selectionMarkChant);
                _crewInDeckLabel?.SetActive(false);
                break;
            case ViewMode.FuseIncreaseCount:
                (CardInstance?.Kind switch
                {
                    CardInstanceKind.Tower => _fuseIncreaseCountMarkTower,
                    CardInstanceKind.Magic => _fuseIncreaseCountMarkMagic,
                    CardInstanceKind.Crew => _fuseIncreaseCountMarkCrew,
                    _ => null,
                })?.SetActive(true);
                SetSelectionCount(0, false);
                break;
            case ViewMode.LootPreview:
                _fuseRoot?.SetActive(false);
                _shardRoot?.SetActive(false);
                if (CardInstance?.Kind != CardInstanceKind.Resource && CardInstance?.CardType is { } type)
                {
                    _rarirySpritesRoot?.SetActive(true);
                    AssignCardRarityBorder(type.Role == CardRole.UseEnchant ? CardInstance.Upgrades.Rarity : CardInstance.BaseRarity);
                }
                break;
            case ViewMode.SelectedForSell:
                ShowUpgMark = false;
                Show(_sectionMark?.SceneObject, _selectionMarkSell);
                break;
            case ViewMode.InCraft:
                Show(_sectionMark?.SceneObject, _busyMark);
                ShowUpgMark = false;
                if (!shard) _selectionMarkFuse?.SceneObject.SetActive(true);
                break;
        }
    }

    private static void Show(params SceneObject?[] marks)
    {
        foreach (SceneObject? mark in marks)
        {
            mark?.SetActive(true);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_sectionMark is not null) _sectionMark.Alpha = alpha;
        if (_selectionMarkFuse is not null) _selectionMarkFuse.Alpha = alpha;
    }

    // ----- touch -----

    public void OnPress(bool pressed)
    {
        if (InteractionMode == InteractionModes.ClickOnly)
        {
            return;
        }
        if (pressed)
        {
            _presssed = true;
            _pressedTime = Time.RealTimeSinceStartup;
            _lastPressPos = Input.PointerPosition;
            _blockClick = false;
            return;
        }
        _presssed = false;
        OnCardTooltip?.Invoke(this, false);
        if (_blockClick)
        {
            _waitForTooltipHide = false;
        }
    }

    public void OnClick()
    {
        if (InteractionMode == InteractionModes.PressOnly || (_blockClick && InteractionMode != InteractionModes.ClickOnly))
        {
            return;
        }
        OnCardClick?.Invoke(this);
    }

    protected override void Update()
    {
        UpdateFriendCd();
        if (!_presssed || InteractionMode == InteractionModes.ClickOnly || Time.RealTimeSinceStartup - _pressedTime < ToolTipShowTime)
        {
            return;
        }
        if (Vector2.Distance(Input.PointerPosition, _lastPressPos) >= TooltipCancelDistance)
        {
            _presssed = false;
            OnCardTooltip?.Invoke(this, false);
            _waitForTooltipHide = false;
            return;
        }
        OnCardTooltip?.Invoke(this, true);
        _blockClick = true;
    }

    /// <summary>A routine for a tutorial step: ends in the first frame after the tooltip was hidden.</summary>
    public System.Collections.IEnumerator WaitTooltipHide()
    {
        _waitForTooltipHide = true;
        while (_waitForTooltipHide)
        {
            yield return null;
        }
    }

    // ----- sort values -----

    public bool IsNewCard => CardInstance?.IsNew == true;

    public float GetFuse => CardInstance is { } c ? c.FuseLevel + ConstantData.GetFuseProgress(c.Upgrades.FuseExp, Core.PlayerProfile?.Level ?? 1, c.BaseRarity) : 0f;

    public float GetDps => CardInstance?.CardType is { } type ? InfocardStatHelpers.GetStatValue(_entityModifiers, type, CardInstance.Upgrades, CardStat.Damage, -1).Value : 0f;

    public float GetRange => _entityModifiers?.GetValue(ModifierTypes.Range) ?? 0f;

    public float GetSpeed => _entityModifiers?.GetValue(ModifierTypes.MoveSpeed) ?? 0f;

    public float GetToughness => _entityModifiers?.GetValue(ModifierTypes.MaxHP) ?? 0f;

    public int GetRarity => CardInstance?.Upgrades.Rarity ?? 0;

    public int GetBaseRarity => CardInstance?.BaseRarity ?? 0;

    public CardRole GetCardRole => CardInstance?.CardType?.Role ?? CardRole.None;

    public int GetBaseFoilLevel => CardInstance?.CardType?.BaseFoilLevel ?? 0;

    public int GetUseCount => CardInstance?.Upgrades.UseCount ?? 0;

    // ----- the cell's template -----

    /// <summary>The frame drawn round a selected cell.</summary>
    public const string SelectionFrameSprite = "selection_frame_silver";

    /// <summary>The sign a cell shows while its card has an unfinished job.</summary>
    public const string JobMarkSprite = "icon_job_gold";

    internal static void Register() => UiTemplates.Register(Template, Ui.UiWindowsLayerName, Build);

    /// <summary>The card's picture: nearly the width of the rarity frame, in the cell's upper part above the star row.</summary>
    public const int ArtSize = CellWidth - 20;
    public const float ArtY = 22;

    /// <summary>The evolution stars: a centred row under the art.</summary>
    public const int StarSize = 24;
    public const float StarStep = 21, StarsY = -CellHeight / 2f + 24;

    /// <summary>The chip the fuse level stands on, over the art's upper left corner.</summary>
    public const int LevelChipWidth = 50, LevelChipHeight = 40, LevelFontSize = 34;
    public static readonly Vector2 LevelChipCentre = new(-CellWidth / 2f + 34, CellHeight / 2f - 30);
    public static readonly Color LevelChipColor = new(0.09f, 0.1f, 0.14f, 0.92f);

    /// <summary>The use count's size on its chip, and the room of one digit at a font size (DejaVu Sans's figures).</summary>
    public const int UseFontSize = 28;
    public const float DigitShare = 0.64f;

    /// <summary>
    /// Sizes the counters over the art (the level, the use count) for a card shown at <paramref name="scale"/> of its own size, as a
    /// deck's slot or a cabin shows it: each prints at least at a window's readable size on the screen
    /// (<see cref="UiTemplates.ReadableFontSize"/> over the scale), on a chip grown to hold it about its middle row, the level's
    /// (two digits) from the art's upper left corner, the count's (one digit beside its kind's mark) from its upper right, and the
    /// info sign between the two. A card shown large enough keeps (or takes back) the face's own sizes and places, so a grid
    /// whose scale changes with its mode sizes its cells again.
    /// </summary>
    public void ReadableCountersAt(float scale)
    {
        if (scale <= 0f) return;
        int size = (int)MathF.Ceiling(UiTemplates.ReadableFontSize / scale);
        bool own = size <= UseFontSize;
        int levelSize = Math.Max(LevelFontSize, size), useSize = Math.Max(UseFontSize, size);
        int height = own ? LevelChipHeight : Math.Max(LevelChipHeight, size + 8);
        float y = LevelChipCentre.Y, left = LevelChipCentre.X - LevelChipWidth / 2f, right = CellWidth / 2f - 46 + 36;
        float levelRight = left + LevelChipWidth, usesLeft = CellWidth / 2f - 46 - 36;
        if (_fuseRoot?.Transform.Find("LevelChip")?.SceneObject.GetComponent<UISprite>() is { } levelChip && _fuseLevel is not null)
        {
            int width = Math.Max(LevelChipWidth, (int)MathF.Ceiling(2 * DigitShare * levelSize + 10));
            if (levelSize == LevelFontSize) width = LevelChipWidth;
            levelChip.SetDimensions(width, height);
            levelChip.Transform.LocalPosition = new Vector3(left + width / 2f, y, 0);
            _fuseLevel.FontSize = levelSize;
            _fuseLevel.SetDimensions(width - 6, height - 4);
            _fuseLevel.Transform.LocalPosition = levelChip.Transform.LocalPosition;
            levelRight = left + width;
        }
        if (_usagesGo?.Transform.Find("Chip")?.SceneObject.GetComponent<UISprite>() is { } usesChip && _usagesLabel is not null && _usagesSprite is not null)
        {
            // At the face's own size the chip's own layout: the count right of its kind's mark.
            float digit = DigitShare * useSize, countX = own ? CellWidth / 2f - 28 : right - 8 - digit / 2f;
            float iconX = own ? CellWidth / 2f - 62 : countX - digit / 2f - 4 - _usagesSprite.Width / 2f;
            usesLeft = own ? usesLeft : iconX - _usagesSprite.Width / 2f - 6;
            usesChip.SetDimensions((int)MathF.Ceiling(right - usesLeft), height);
            usesChip.Transform.LocalPosition = new Vector3((usesLeft + right) / 2f, y, 0);
            _usagesLabel.FontSize = useSize;
            if (own)
            {
                _usagesLabel.Overflow = LabelOverflow.ResizeFreely;
                _usagesLabel.Transform.LocalPosition = new Vector3(countX, y, 0);
            }
            else
            {
                _usagesLabel.Overflow = LabelOverflow.ShrinkContent;
                _usagesLabel.SetDimensions((int)MathF.Ceiling(right - 4 - (iconX + _usagesSprite.Width / 2f + 2)), height - 4);
                _usagesLabel.Transform.LocalPosition = new Vector3((iconX + _usagesSprite.Width / 2f + 2 + right - 4) / 2f, y, 0);
            }
            _usagesSprite.Transform.LocalPosition = new Vector3(iconX, y, 0);
        }
        if (_infoGo?.GetComponent<UISprite>() is { } info)
        {
            int side = own ? InfoMarkSize : (int)MathF.Min(InfoMarkSize, usesLeft - levelRight - 4);
            info.SetDimensions(side, side);
            info.Transform.LocalPosition = new Vector3(own ? InfoMarkCentre.X : (levelRight + usesLeft) / 2f, y, 0);
        }
    }

    /// <summary>The chip a shard's count stands on, over the art's lower edge and above the star row.</summary>
    public const int ShardChipWidth = 100;
    public const float ShardChipY = ArtY - ArtSize / 2f + 24;

    /// <summary>
    /// A short row draws larger stars, side by side: up to <see cref="FewStars"/> at <see cref="LargeStarSize"/>,
    /// one or two at <see cref="LargestStarSize"/>; a longer row keeps <see cref="StarSize"/>, <see cref="StarStep"/> apart.
    /// </summary>
    public const int FewStars = 4, LargeStarSize = 38, LargestStarSize = 44;

    /// <summary>The size of the stars of a row of <paramref name="count"/>.</summary>
    public static int StarSizeFor(int count) => count <= 2 ? LargestStarSize : count <= FewStars ? LargeStarSize : StarSize;

    /// <summary>The centre of star <paramref name="index"/> of a centred row of <paramref name="count"/>.</summary>
    public static float StarX(int index, int count) => (index - (count - 1) / 2f) * (count <= FewStars ? StarSizeFor(count) : StarStep);

    [TextKeySource]
    public static class Keys
    {
        /// <summary>The chip of a card the player has not looked at yet.</summary>
        public const string New = "collection_card_new";

        /// <summary>The chip of a card in the deck.</summary>
        public const string InDeck = "collection_card_in_deck";
    }

    /// <summary>
    /// The marks' places over the art, in rows clear of the level chip and the use count's chip above the art and of the
    /// progress bar and the stars under it: an upper row of badges (upgrade at the left, the tick of a chosen card in the
    /// middle, shared or a friend's at the right), a middle row (the job's coin at the left, the rune occupation between)
    /// and a lower band for a word's chip ("In deck").
    /// </summary>
    public const float MarkUpperY = 42, MarkMiddleY = -1, MarkLowerY = -41, MarkSideX = 54;

    /// <summary>The badges' sides: the upper row's, and the middle row's smaller ones.</summary>
    public const int MarkBadgeSize = 44, MarkSmallSize = 40;

    public const int WashDepth = 8;

    /// <summary>The marks' depth: over the washes (8) and the selection's frame and wash (10), so a chosen card's marks read clear.</summary>
    public const int MarkDepth = 11;

    /// <summary>
    /// A word's chip: its height, and the word's size there, large enough to read (capitals of 7 pixels) on a card of the
    /// collection's row in the smallest window.
    /// </summary>
    public const int WordChipHeight = 40, WordChipFontSize = 34;

    /// <summary>The lower band's chips span nearly the art's width.</summary>
    public const int LowerChipWidth = 150;

    /// <summary>
    /// The "New" chip stands over the art's upper right corner, where the use count's chip stands in the deck (which shows
    /// no new marks), right of the info sign between the two chips.
    /// </summary>
    public const int NewChipWidth = 84;
    public static readonly Vector2 NewChipCentre = new(CellWidth / 2f - 43, LevelChipCentre.Y);

    public static readonly Color NewChipColor = UiPalette.Gold;
    public static readonly Color InDeckChipColor = new(0.15f, 0.36f, 0.74f, 1f);

    /// <summary>The dark chip the picture marks (rune occupation, uses a fuse adds) stand on.</summary>
    public static readonly Color PictureChipColor = new(0.09f, 0.1f, 0.14f, 0.88f);

    /// <summary>The info sign (while the grid's info switch is on) between the level chip and the use count's chip.</summary>
    public const int InfoMarkSize = 34;
    public static readonly Vector2 InfoMarkCentre = new(-13, LevelChipCentre.Y);

    /// <summary>A crew card's role icon at the art's left, its group signs at its right edge, one over the other.</summary>
    public static readonly Vector2 CrewRoleCentre = new(-62, 31);
    public const int CrewGroupSize = 36;
    public const float CrewGroupX = 70, CrewGroupY = 34, CrewSecondGroupY = -2;

    /// <summary>The league's sign on the chip of a card new in the league.</summary>
    public static readonly string LeagueIconSprite = IconTable.SpriteName("hud:leagues");

    /// <summary>The sprite of an icon table badge ("badge:upgrade" is "badge_upgrade_icon").</summary>
    public static string BadgeSprite(string badge) => "badge_" + badge + "_icon";

    // A word on a rounded chip of the mark's colour, with a picture before it when one is named; a longer word shrinks into the chip.
    private static SceneObject WordChip(SceneObject cell, string name, string key, Color face, Color ink, float x, float y, int width, string? picture = null)
    {
        SceneObject root = cell.AddChild(name);
        root.Transform.LocalPosition = new Vector3(x, y, 0);
        UISprite chip = CardFaceArt.Add(root, "Chip", CardFaceArt.MarkChip, width, WordChipHeight, MarkDepth, 0, 0);
        chip.Color = face;
        int pictureSide = WordChipHeight - 6;
        float wordX = 0;
        int wordWidth = width - 8;
        if (picture is not null)
        {
            UiTemplates.AddArtSprite(root, "Picture", picture, pictureSide, pictureSide, MarkDepth + 1, -width / 2f + 6 + pictureSide / 2f, 0);
            wordX = (pictureSide + 2) / 2f;
            wordWidth -= pictureSide + 2;
        }
        UILabel word = ScreenWidgets.AddLocalizedLabel(root, "Word", key, WordChipFontSize, ink, MarkDepth + 1, wordX, 0);
        word.Overflow = LabelOverflow.ShrinkContent;
        word.MaxLineCount = 1;
        word.SetDimensions(wordWidth, WordChipHeight - 4);
        return root;
    }

    // Pictures side by side on a dark chip that fits them.
    private static SceneObject PictureChip(SceneObject cell, string name, float x, float y, params string[] pictures)
    {
        SceneObject root = cell.AddChild(name);
        root.Transform.LocalPosition = new Vector3(x, y, 0);
        int side = pictures.Length > 1 ? 30 : 34, step = side + 1, height = MarkSmallSize;
        int width = pictures.Length * step + 6;
        UISprite chip = CardFaceArt.Add(root, "Chip", CardFaceArt.MarkChip, width, height, MarkDepth, 0, 0);
        chip.Color = PictureChipColor;
        for (int i = 0; i < pictures.Length; i++)
            UiTemplates.AddArtSprite(root, "Picture" + i.ToString(CultureInfo.InvariantCulture), pictures[i], side, side, MarkDepth + 1, (i - (pictures.Length - 1) / 2f) * step, 0);
        return root;
    }

    // The uses a fuse adds: a green plus before the kind's use mark, on a dark chip in the upper row's middle, as the info
    // panel counts the uses a fuse adds.
    private static SceneObject PlusChip(SceneObject cell, string name, string useMark)
    {
        SceneObject root = cell.AddChild(name);
        root.Transform.LocalPosition = new Vector3(0, MarkUpperY, 0);
        const int side = 34, width = 76;
        UISprite chip = CardFaceArt.Add(root, "Chip", CardFaceArt.MarkChip, width, MarkSmallSize, MarkDepth, 0, 0);
        chip.Color = PictureChipColor;
        UILabel plus = UiTemplates.AddLabel(root, "Plus", "+", WordChipFontSize, FuseAddsColor, MarkDepth + 1, -width / 2f + 20, 2);
        plus.Effect = LabelEffect.Shadow;
        UiTemplates.AddArtSprite(root, "Picture", useMark, side, side, MarkDepth + 1, width / 2f - 6 - side / 2f, 0);
        return root;
    }

    /// <summary>The green of the uses a fuse adds.</summary>
    public static readonly Color FuseAddsColor = new(0.4f, 1f, 0.4f, 1f);

    private static void Build(SceneObject o)
    {
        var cell = o.AddComponent<CollectionCardView>();
        cell._widget = UiTemplates.AddSprite(o, "Back", InfocardTemplates.RuneFrameColor, CellWidth, CellHeight, 0);
        cell._collider = UITools.AddWidgetCollider(cell._widget.SceneObject);
        // Touches land on the collider's object; the cell itself answers them.
        cell._widget.SceneObject.AddComponent<TouchForwarder>().Cell = cell;
        cell._evolColorSprite = UiTemplates.AddSprite(o, "EvolColor", Color.White, CellWidth - 8, CellHeight - 8, 1);
        cell._rarirySpritesRoot = o.AddChild("RarityFrames");
        for (int r = 0; r <= ConstantData.MaxRarity; r++)
        {
            var frame = UiTemplates.AddSprite(cell._rarirySpritesRoot, "Frame" + r, UiUtils.GetBorderEvolColor(r), CellWidth - 16, CellHeight - 16, 2);
            cell._baseRaritySprites.Add(frame.SceneObject);
        }
        var icon = o.AddChild("Icon").AddComponent<BundledUITexture>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(ArtSize, ArtSize);
        icon.Transform.LocalPosition = new Vector3(0, ArtY, 0);
        icon.Depth = 3;
        cell._icon = icon;
        cell.runeGo = o.AddChild("Rune");
        cell.runeIcon = RuneItemView.Create(cell.runeGo, "RuneIcon", 110);
        cell.runeGo.SetActive(false);
        cell._evolGo = o.AddChild("Stars");
        for (int i = 0; i < 8; i++)
        {
            var star = cell._evolGo.AddChild("Star" + i).AddComponent<UIAtlasedSprite>();
            star.SetAtlasName(AtlasDataManager.CommonAtlasName);
            star.SetDimensions(StarSize, StarSize);
            star.Transform.LocalPosition = new Vector3(StarX(i, 8), StarsY, 0);
            star.Depth = 5;
            cell._starsEvol.Add(star);
        }
        cell._fuseRoot = o.AddChild("Fuse");
        // The level on a dark chip over the art's upper left corner, so it reads on any picture, at a size read at every window's
        // (the fuse lesson sends the player to compare two copies' levels).
        UiTemplates.AddSprite(cell._fuseRoot, "LevelChip", LevelChipColor, LevelChipWidth, LevelChipHeight, 5, LevelChipCentre.X, LevelChipCentre.Y);
        cell._fuseLevel = UiTemplates.AddLabel(cell._fuseRoot, "Level", "", LevelFontSize, Color.White, 6, LevelChipCentre.X, LevelChipCentre.Y);
        cell._fuseLevel.Overflow = LabelOverflow.ShrinkContent;
        cell._fuseLevel.SetDimensions(LevelChipWidth - 6, LevelChipHeight - 4);
        cell._fuseIndicator = UiTemplates.AddSprite(cell._fuseRoot, "Progress", new Color(0.35f, 0.8f, 0.35f, 1f), ArtSize - 8, 6, 6, 0, ArtY - ArtSize / 2f - 6);
        cell._fuseIndicator.Type = SpriteType.Filled;
        cell._fuseIndicator.FillDirection = FillDirection.Horizontal;
        cell._usagesGo = o.AddChild("Usages");
        // The use count and its kind's mark share a dark chip over the art's upper right corner.
        UiTemplates.AddSprite(cell._usagesGo, "Chip", LevelChipColor, 72, LevelChipHeight, 5, CellWidth / 2f - 46, LevelChipCentre.Y);
        cell._usagesLabel = UiTemplates.AddLabel(cell._usagesGo, "Count", "", UseFontSize, Color.White, 6, CellWidth / 2f - 28, LevelChipCentre.Y);
        var usageIcon = cell._usagesGo.AddChild("Kind").AddComponent<UIAtlasedSprite>();
        usageIcon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        usageIcon.SetDimensions(28, 28);
        usageIcon.Transform.LocalPosition = new Vector3(CellWidth / 2f - 62, LevelChipCentre.Y, 0);
        usageIcon.Depth = 6;
        cell._usagesSprite = usageIcon;
        cell._usagesGo.SetActive(false);
        cell._shardRoot = o.AddChild("Shards");
        // The shards' count on a dark chip over the art's lower edge, clear of the stars under the art, large enough to read on a
        // card of the collection's row in the smallest window.
        UiTemplates.AddSprite(cell._shardRoot, "Chip", LevelChipColor, ShardChipWidth, LevelChipHeight, 5, 0, ShardChipY);
        cell._shardsCount = UiTemplates.AddLabel(cell._shardRoot, "Count", "", 34, Color.White, 7, 0, ShardChipY);
        cell._shardsCount.Overflow = LabelOverflow.ShrinkContent;
        cell._shardsCount.SetDimensions(ShardChipWidth - 8, LevelChipHeight - 2);
        cell._shardMask = UiTemplates.AddSprite(o, "ShardFrame", new Color(0.6f, 0.6f, 0.7f, 1f), CellWidth - 8, CellHeight - 8, 1).SceneObject;
        cell._shardMaskNotFull = UiTemplates.AddSprite(o, "ShardNotFull", new Color(0f, 0f, 0f, 0.45f), ArtSize, ArtSize, 4, 0, ArtY).SceneObject;
        // The marks: each a badge of the icon table or a word on a chip, standing over the art clear of the level and use
        // chips above it and of the progress bar and stars under it (see MarkUpperY).
        SceneObject Badge(string name, string badge, int size, float x, float y) =>
            UiTemplates.AddArtSprite(o, name, BadgeSprite(badge), size, size, MarkDepth, x, y).SceneObject;
        cell._newMark = WordChip(o, "NewMark", Keys.New, NewChipColor, UiPalette.DarkText, NewChipCentre.X, NewChipCentre.Y, NewChipWidth);
        cell._upgMark = Badge("UpgMark", "upgrade", MarkBadgeSize, -MarkSideX, MarkUpperY);
        cell._newLeagueMark = WordChip(o, "LeagueNewMark", Keys.New, NewChipColor, UiPalette.DarkText, 0, MarkLowerY, LowerChipWidth, LeagueIconSprite);
        cell._sharedMark = Badge("SharedMark", "shared", MarkBadgeSize, MarkSideX, MarkUpperY);
        cell._friendMark = Badge("FriendMark", "friend", MarkBadgeSize, MarkSideX, MarkUpperY);
        cell._jobMark = UiTemplates.AddArtSprite(o, "JobMark", JobMarkSprite, MarkSmallSize, MarkSmallSize, MarkDepth, -MarkSideX, MarkMiddleY).SceneObject;
        cell._friendsCd = o.AddChild("FriendCooldown");
        cell._friendsCdLabel = UiTemplates.AddLabel(cell._friendsCd, "Time", "", 22, Color.White, 9, 0, 0);
        cell._infoGo = UiTemplates.AddArtSprite(o, "Info", CollectionTab.InfoIconSprite, InfoMarkSize, InfoMarkSize, MarkDepth, InfoMarkCentre.X, InfoMarkCentre.Y).SceneObject;
        // A rune that makes the card block the flyers' way shows the air's bat, one that blocks the burrowers' the mole, both both.
        cell._airOccMark = PictureChip(o, "AirOccupied", 0, MarkMiddleY, "little_air");
        cell._underOccMark = PictureChip(o, "UndergroundOccupied", 0, MarkMiddleY, "little_underground");
        cell._airAndUnderOccMark = PictureChip(o, "BothOccupied", 0, MarkMiddleY, "little_air", "little_underground");
        cell._crewInDeckLabel = WordChip(o, "CrewInDeck", Keys.InDeck, InDeckChipColor, UiPalette.LightText, 0, MarkLowerY, LowerChipWidth);
        cell._crewRoleIcon = UiTemplates.AddArtSprite(o, "CrewRole", CastleGroupIcon, 44, 44, MarkDepth, CrewRoleCentre.X, CrewRoleCentre.Y);
        cell._crewGroupIcon = UiTemplates.AddArtSprite(o, "CrewGroup", ShipGroupIcon, CrewGroupSize, CrewGroupSize, MarkDepth, CrewGroupX, CrewGroupY);
        cell._crewSecondGroupIcon = UiTemplates.AddArtSprite(o, "CrewSecondGroup", ShipGroupIcon, CrewGroupSize, CrewGroupSize, MarkDepth, CrewGroupX, CrewSecondGroupY);
        // The selection: a silver frame round the cell over a light wash of the card, so the card stays readable.
        cell._sectionMark = UiTemplates.AddArtSprite(o, "Selection", SelectionFrameSprite, CellWidth + 10, CellHeight + 10, 10);
        UiTemplates.AddSprite(cell._sectionMark.SceneObject, "Wash", new Color(1f, 1f, 1f, 0.22f), CellWidth - 8, CellHeight - 8, 10);
        // The ticks of a chosen card: both selection marks draw the one tick at one place, so a mode that shows both shows one.
        cell._selectionMarkFuse = UiTemplates.AddArtSprite(o, "FuseSelection", BadgeSprite("picked"), MarkBadgeSize, MarkBadgeSize, MarkDepth, 0, MarkUpperY);
        cell._selectionMarkChant = Badge("EnchantSelection", "picked", MarkBadgeSize, 0, MarkUpperY);
        cell._selectionMarkSell = Badge("SellSelection", "sell", MarkBadgeSize, 0, MarkUpperY);
        cell._selectionSellCount = UiTemplates.AddLabel(o, "SelectionCount", "", 28, Color.White, 12, 0, 0);
        // Large enough to read on a card of the collection's row in the smallest window.
        cell._selectionMaxSellLabel = UiTemplates.AddLabel(o, "MaxSelection", "", 34, Color.White, 12, 0, -34);
        cell._inDeck = WordChip(o, "InDeck", Keys.InDeck, InDeckChipColor, UiPalette.LightText, 0, MarkLowerY, LowerChipWidth);
        // The washes tint the whole card: picked for a fuse (green), busy (dark), over the fuse's limit (red).
        SceneObject Wash(string name, Color color) => UiTemplates.AddSprite(o, name, color, CellWidth - 20, CellHeight - 20, WashDepth, 0, 0).SceneObject;
        cell._fuseMark = Wash("FuseMark", new Color(0.2f, 0.8f, 0.2f, 0.5f));
        cell._busyMark = Wash("BusyMark", new Color(0f, 0f, 0f, 0.5f));
        cell._inFuseMark = Wash("InFuseMark", new Color(0.2f, 0.8f, 0.2f, 0.3f));
        cell._redSelection = Wash("RedSelection", new Color(0.9f, 0.2f, 0.2f, 0.5f));
        // A card whose fuse adds a use to the target: a plus and its kind's use mark, as the info panel counts the uses added.
        cell._fuseIncreaseCountMarkTower = PlusChip(o, "FuseCountTower", "little_tower");
        cell._fuseIncreaseCountMarkMagic = PlusChip(o, "FuseCountMagic", "little_magic");
        cell._fuseIncreaseCountMarkCrew = PlusChip(o, "FuseCountCrew", "little_crew");
        foreach (SceneObject? hidden in new[] { cell._newMark, cell._upgMark, cell._newLeagueMark, cell._sharedMark, cell._friendMark, cell._jobMark, cell._friendsCd,
            cell._infoGo, cell._airOccMark, cell._underOccMark, cell._airAndUnderOccMark, cell._crewInDeckLabel, cell._sectionMark.SceneObject,
            cell._crewRoleIcon.SceneObject, cell._crewGroupIcon.SceneObject, cell._crewSecondGroupIcon.SceneObject,
            cell._selectionMarkFuse.SceneObject, cell._selectionMarkChant, cell._selectionMarkSell, cell._selectionSellCount.SceneObject,
            cell._selectionMaxSellLabel.SceneObject, cell._inDeck, cell._fuseMark, cell._busyMark, cell._inFuseMark, cell._redSelection,
            cell._fuseIncreaseCountMarkTower, cell._fuseIncreaseCountMarkMagic, cell._fuseIncreaseCountMarkCrew, cell._shardRoot, cell._shardMask, cell._shardMaskNotFull })
        {
            hidden?.SetActive(false);
        }
    }

    /// <summary>Hands the touches of the cell's back sprite, which holds the collider, to the cell.</summary>
    public sealed class TouchForwarder : Behaviour, IPressHandler, IClickHandler
    {
        public CollectionCardView? Cell;

        // Every handler of the cell's object hears the touch: the cell, and a tutorial element a lesson put there.
        public void OnPress(bool pressed)
        {
            if (Cell != null) UIMessenger.Send<IPressHandler>(Cell.SceneObject, h => h.OnPress(pressed));
        }

        public void OnClick()
        {
            if (Cell != null) UIMessenger.Send<IClickHandler>(Cell.SceneObject, static h => h.OnClick());
        }
    }
}
