using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the castle window at a tab; it keeps the tab while the window stays in the stack.</summary>
public sealed class CastleWindowContext : TabbedWindowContext;

/// <summary>
/// The castle window: the castle's state with its battles, stamina and essence; the castle's slot
/// shop; and the castle levels around the player's with the enemies that attack. The map HUD's
/// castle button opens it once the castle is open to the player.
/// </summary>
public sealed class CastleWindowController : TabbedMetaWindow<CastleWindowContext>
{
    public const int InfoPanelIndex = 0, ShopPanelIndex = 1, EnemyPanelIndex = 2, MaxTabIndex = 2;
    public const string InfoTabHeader = "castle_info_tab", ShopTabHeader = "castle_shop_tab", EnemyTabHeader = "castle_enemy_tab";

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "castle_window_title";
        public const string Back = "shop_back";
        public const string Owned = "castle_essence_owned";
    }

    /// <summary>The tab headers, in the tab bar's order.</summary>
    public static readonly IReadOnlyList<string> TabHeaders = [InfoTabHeader, ShopTabHeader, EnemyTabHeader];

    public CastleInfoPanel? InfoPanel;
    public CastleShopPanel? ShopPanel;
    public CastleEnemyPanel? EnemyPanel;

    protected override int LastTabIndex => MaxTabIndex;

    protected override TabRow Row { get; } = new(TabHeaders, 220, -565, 235, 206, 290, 340, Keys.Back);

    protected override bool PartsBuilt => InfoPanel is not null;

    protected override void ShowPanel(int index)
    {
        switch (index)
        {
            case InfoPanelIndex: InfoPanel!.Show(); break;
            case ShopPanelIndex: ShopPanel!.Show(); break;
            case EnemyPanelIndex: EnemyPanel!.Show(); break;
        }
    }

    // The castle shop's prices are in castle essence.
    protected override (string Text, string Icon)? Owned =>
        Core.PlayerProfile?.Resources is { } resources ? (TextManager.ParseAndFormat(Keys.Owned, resources.GetEssence(EssenceTypes.Castle)), CastleExt.CastleEssenceIconId) : null;

    protected override void HidePanel(int index)
    {
        switch (index)
        {
            case InfoPanelIndex: InfoPanel?.Hide(); break;
            case ShopPanelIndex: ShopPanel?.Hide(); break;
            case EnemyPanelIndex: EnemyPanel?.Hide(); break;
        }
    }

    protected override void BuildPanels(SceneObject panels)
    {
        // The tabs name the window's parts; in the header's place stands what the player owns of the castle's currency.
        ShowOwnedInHeader(panels, CastleExt.CastleEssenceIconId);
        InfoPanel = CastleInfoPanel.Build(panels.AddChild("InfoPanel"));
        ShopPanel = CastleShopPanel.Build(panels.AddChild("ShopPanel"));
        EnemyPanel = CastleEnemyPanel.Build(panels.AddChild("EnemyPanel"));
    }

    /// <summary>A battle button greyed while the castle has no stamina (it still answers: it offers the stamina then).</summary>
    public static void SetGreyed(UIButton button, Color normal, bool greyed)
    {
        ArgumentNullException.ThrowIfNull(button);
        Color color = greyed ? UiPalette.Locked : normal;
        if (button.SceneObject.GetComponent<UISprite>() is { } body) body.Color = color;
        button.DefaultColor = color;
        UiUtils.Desaturate(button.SceneObject, greyed);
    }

    /// <summary>
    /// The castle's stamina purchase: the question naming its premium price, then the premium check;
    /// a bought refill is committed and <paramref name="onBought"/> runs.
    /// </summary>
    public static void BuyStamina(Action? onBought)
    {
        if (Core.PlayerProfile?.Castle is not { } castle) return;
        int price = castle.GetCurrentStaminaPrice();
        Ui.Get<ModalController>()?.BuyConfirm(CastleInfoPanel.Keys.WarningTitle, CastleInfoPanel.Keys.BuyStaminaQuestion, ResourceTypes.Premium, price,
            () => ResourcesModalWindows.CheckPremiumAndBuy(price, () =>
            {
                if (!castle.TryBuyStamina()) return;
                Core.Client?.RequestProfileCommit(0);
                onBought?.Invoke();
            }, null, null, false), null);
    }

    /// <summary>Starts the castle battle: every window closes first. Without stamina the stamina purchase is offered instead.</summary>
    public static void Defend(Action? onStaminaBought)
    {
        if (Core.PlayerProfile?.Castle is not { } castle) return;
        if (castle.GetCastleCurrentStamina() < 1)
        {
            BuyStamina(onStaminaBought);
            return;
        }
        Ui.CloseAllWindows();
        if (!castle.GoToCastleSession()) Log.Warning(LogChannels.UI, "The castle battle did not start");
    }
}

/// <summary>
/// The castle window's first tab: the castle level, the stamina with its next refill, the essence
/// waiting to be collected, and the battle buttons (defend, and the replay of the level below from
/// castle level 2).
/// </summary>
public sealed class CastleInfoPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string Level = "castle_info_level";
        public const string Stamina = "castle_info_stamina";
        public const string NextStamina = "castle_info_next_stamina";
        public const string Essence = "castle_info_essence";
        public const string EssenceRate = "castle_info_essence_rate";
        public const string EssenceFull = "castle_info_essence_full";
        public const string Defend = "castle_btn_defend";
        public const string Replay = "castle_btn_replay";
        public const string BuyStamina = "castle_btn_buy_stamina";
        public const string Collect = "castle_btn_collect";
        public const string BuyStaminaQuestion = "castle_buy_stamina_question";
        public const string Description = "castle_info_description";
        public const string NextBattle = "castle_info_next_battle";
    }

    private SceneObject? _view;
    private UILabel? _level;
    private UILabel? _stamina;
    private UILabel? _nextStamina;
    private UILabel? _essence;
    private UILabel? _essenceRate;
    private UILabel? _storeAmount;
    private UISprite? _storeFill;
    private UILabel? _nextBattle;
    private UISprite? _battleReward;
    private UILabel? _battleRewardCount;
    private UISprite? _battleCard;
    private readonly List<CastleEnemyItem.Tile> _enemyTiles = [];

    /// <summary>The width and height of the essence store's bar.</summary>
    public const int StoreBarWidth = 340, StoreBarHeight = 30;

    /// <summary>The essence production line: how much an hour and how much the store holds.</summary>
    public string EssenceRateText => _essenceRate?.Text ?? "";

    /// <summary>What the essence store's bar reads: the essence waiting over what the store holds.</summary>
    public string StoreAmountText => _storeAmount?.Text ?? "";

    /// <summary>The essence store's bar, its fill drawn over it.</summary>
    public UISprite? StoreBar { get; private set; }

    /// <summary>How full the essence store's bar is drawn, 0 to 1.</summary>
    public float StoreFillFraction => _storeFill is { SceneObject.ActiveSelf: true } fill ? fill.Width / (float)StoreBarWidth : 0f;
    private UILabel? _stampPrice;
    private float _timer;

    /// <summary>The castle's picture on the tab's scene.</summary>
    public UISprite? CastleIcon { get; private set; }

    /// <summary>The card of the next battle: its level, the enemies that attack, its reward and the battle buttons.</summary>
    public UISprite? BattleCard => _battleCard;

    /// <summary>The heading of the next battle's card.</summary>
    public string NextBattleText => _nextBattle?.Text ?? "";

    /// <summary>The enemies the next battle's card shows, by their record ids' titles.</summary>
    public IReadOnlyList<string> NextBattleEnemies => [.. _enemyTiles.Where(static t => t.Root.ActiveSelf).Select(static t => t.Name.Text)];

    /// <summary>Whether the next battle's card marks a boss among its enemies.</summary>
    public bool NextBattleHasBoss => _enemyTiles.Any(static t => t.Root.ActiveSelf && t.BossMark.ActiveSelf);

    /// <summary>The loot box the next battle's victory gives, empty when it gives none.</summary>
    public string NextBattleRewardId { get; private set; } = "";

    public UIButton? DefendButton { get; private set; }
    public UIButton? ReplayButton { get; private set; }
    public UIButton? BuyStaminaButton { get; private set; }
    public UIButton? CollectButton { get; private set; }

    public bool Shown => _view is { ActiveSelf: true };

    public string LevelText => _level?.Text ?? "";
    public string StaminaText => _stamina?.Text ?? "";
    public string EssenceText => _essence?.Text ?? "";
    public string StaminaPriceText => _stampPrice?.Text ?? "";

    private static CastleManager? Castle => Core.PlayerProfile?.Castle;

    /// <summary>The most stamina pips the tab draws; a larger stamina shares them out.</summary>
    public const int MaxPips = 10;

    /// <summary>The most enemies the next battle's card shows.</summary>
    public const int MaxBattleEnemies = 5;

    // The hero card on the left; on the right the stamina, essence and next-battle cards, their tops and bottoms
    // level with the hero card's.
    private const float HeroX = -400, HeroY = -70, CardX = 230, CardLeft = CardX - 380, StaminaY = 135, EssenceY = -30, BattleY = -235;
    private const int HeroHeight = 560, CardWidth = 760, StaminaHeight = 150, EssenceHeight = 150, BattleHeight = 230;
    private const float EnemyStep = 114, FirstEnemyX = CardLeft + 70, BattleRewardX = CardX + 310;
    private const int EnemyTileWidth = 108;

    /// <summary>The side the castle's picture is drawn at on the hero card.</summary>
    public const int CastlePictureSize = 250;

    /// <summary>The castle's colour picture on the first tab's scene.</summary>
    public static readonly string CastlePicture = IconTable.SpriteName("icon:castle");

    private static readonly Color HeroHorizon = new(0.45f, 0.58f, 0.78f, 1f), HeroGlow = new(1f, 0.9f, 0.6f, 0.45f),
        HeroHill = new(0.27f, 0.50f, 0.30f, 1f), HeroHillTop = new(0.33f, 0.60f, 0.35f, 1f);

    private static readonly Color HeroBack = new(0.17f, 0.20f, 0.33f, 1f), HeroSky = new(0.30f, 0.40f, 0.62f, 1f),
        CardBack = new(0.20f, 0.23f, 0.36f, 1f), Ribbon = new(0.86f, 0.70f, 0.25f, 1f),
        PipFull = new(0.99f, 0.80f, 0.22f, 1f), PipEmpty = new(0.12f, 0.14f, 0.22f, 1f),
        BarRim = new(0.55f, 0.45f, 0.20f, 1f), BarShine = new(1f, 1f, 1f, 0.22f), BattleBack = new(0.24f, 0.20f, 0.30f, 1f);

    private readonly List<UISprite> _pips = [];

    /// <summary>How many stamina pips show and how many of them are full: one a point up to <see cref="MaxPips"/>, else the share of that many (a partly full pip counts as empty).</summary>
    public static (int Pips, int Full) StaminaPips(int stamina, int max)
    {
        if (max < 1) return (0, 0);
        int pips = Math.Min(max, MaxPips);
        int full = (int)((long)Math.Clamp(stamina, 0, max) * pips / max);
        return (pips, full);
    }

    /// <summary>The full stamina pips shown.</summary>
    public int FullPips => _pips.Count(static p => p.SceneObject.ActiveSelf && p.Color == PipFull);

    /// <summary>The stamina pips shown.</summary>
    public int PipsShown => _pips.Count(static p => p.SceneObject.ActiveSelf);

    public static CastleInfoPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<CastleInfoPanel>();
        SceneObject view = panel._view = obj.AddChild("View");
        UiTemplates.AddSprite(view, "HeroCard", HeroBack, 460, HeroHeight, 1, HeroX, HeroY);
        // The castle's scene fills the card's upper part: a sky lighter towards the horizon, a warm glow behind
        // the castle on its green hill, a tree on either side.
        UiTemplates.AddSprite(view, "HeroSky", HeroSky, 420, 330, 2, HeroX, 35);
        UiTemplates.AddSprite(view, "HeroHorizon", HeroHorizon, 420, 150, 2, HeroX, -45);
        UiTemplates.AddArtSprite(view, "HeroGlow", ScreenWidgets.EmptyHaloSprite, 420, 340, 2, HeroX, 60).Color = HeroGlow;
        UiTemplates.AddSprite(view, "HeroHill", HeroHill, 420, 70, 2, HeroX, -95);
        UiTemplates.AddSprite(view, "HeroHillTop", HeroHillTop, 340, 26, 2, HeroX, -57);
        UiTemplates.AddArtSprite(view, "Cloud", IconTable.SpriteName("icon:scene_cloud"), 96, 96, 3, HeroX - 140, 150);
        UiTemplates.AddArtSprite(view, "CloudSmall", IconTable.SpriteName("icon:scene_cloud"), 64, 64, 3, HeroX + 150, 170);
        UiTemplates.AddArtSprite(view, "TreeLeft", IconTable.SpriteName("biome:woods"), 96, 96, 3, HeroX - 155, -40);
        UiTemplates.AddArtSprite(view, "TreeRight", IconTable.SpriteName("biome:meadow"), 90, 90, 3, HeroX + 158, -42);
        panel.CastleIcon = UiTemplates.AddArtSprite(view, "CastleIcon", CastlePicture, CastlePictureSize, CastlePictureSize, 3, HeroX, 58);
        UiTemplates.AddSprite(view, "LevelRibbon", Ribbon, 380, 64, 3, HeroX, -170);
        panel._level = UiTemplates.AddLabel(view, "Level", "", 32, UiPalette.DarkText, 4, HeroX, -170);
        panel._level.Overflow = LabelOverflow.ShrinkContent;
        panel._level.SetDimensions(350, 48);
        var description = ScreenWidgets.AddLocalizedLabel(view, "Description", Keys.Description, 22, ShellTemplates.TextColor, 3, HeroX, -275);
        description.Overflow = LabelOverflow.ShrinkContent;
        description.SetDimensions(420, 120);

        UiTemplates.AddSprite(view, "StaminaCard", CardBack, CardWidth, StaminaHeight, 1, CardX, StaminaY);
        UiTemplates.AddArtSprite(view, "StaminaIcon", "icon_stamina", 80, 80, 3, CardLeft + 60, StaminaY);
        panel._stamina = Line(view, "Stamina", CardLeft + 120, StaminaY + 40, 30, 330);
        for (int i = 0; i < MaxPips; i++)
        {
            var pip = UiTemplates.AddSprite(view, "Pip" + i.ToString("00", CultureInfo.InvariantCulture), PipEmpty, 28, 30, 3, CardLeft + 134 + i * 34, StaminaY - 6);
            pip.SceneObject.SetActive(false);
            panel._pips.Add(pip);
        }
        panel._nextStamina = Line(view, "NextStamina", CardLeft + 120, StaminaY - 48, 22, 330);
        panel._nextStamina.Color = ShopWindowLayout.NoteColor;

        UiTemplates.AddSprite(view, "EssenceCard", CardBack, CardWidth, EssenceHeight, 1, CardX, EssenceY);
        UiTemplates.AddArtSprite(view, "EssenceIcon", CastleExt.CastleEssenceIconId, 80, 80, 3, CardLeft + 60, EssenceY);
        panel._essence = Line(view, "Essence", CardLeft + 120, EssenceY + 42, 28, 330);
        // The store fills towards a day's worth, reading how much of it is full; the line under it says how fast.
        float barX = CardLeft + 120 + StoreBarWidth / 2f, barY = EssenceY - 2;
        UiTemplates.AddSprite(view, "StoreRim", BarRim, StoreBarWidth + 6, StoreBarHeight + 6, 2, barX, barY);
        panel.StoreBar = UiTemplates.AddSprite(view, "StoreBar", PipEmpty, StoreBarWidth, StoreBarHeight, 3, barX, barY);
        panel._storeFill = UiTemplates.AddSprite(view, "StoreFill", PipFull, StoreBarWidth, StoreBarHeight, 4, CardLeft + 120, barY);
        panel._storeFill.Pivot = UIPivot.Left;
        UiTemplates.AddSprite(view, "StoreShine", BarShine, StoreBarWidth, StoreBarHeight / 3, 5, barX, barY + StoreBarHeight / 3f);
        panel._storeAmount = UiTemplates.AddLabel(view, "StoreAmount", "", 22, ShellTemplates.TextColor, 6, barX, barY);
        panel._storeAmount.Effect = LabelEffect.Outline;
        panel._storeAmount.EffectColor = UiPalette.TitleShadow;
        panel._storeAmount.Overflow = LabelOverflow.ShrinkContent;
        panel._storeAmount.SetDimensions(StoreBarWidth - 12, StoreBarHeight);
        panel._essenceRate = Line(view, "EssenceRate", CardLeft + 120, EssenceY - 46, 20, 330);
        panel._essenceRate.Color = ShopWindowLayout.NoteColor;

        BuildBattleCard(panel, view);
        panel.BuyStaminaButton = Button(view, "BuyStamina", Keys.BuyStamina, ShopWindowLayout.VideoColor, 270, 72, 24, CardX + 235, StaminaY, panel.OnBuyStamina);
        UiTemplates.AddArtSprite(panel.BuyStaminaButton.SceneObject, "Currency", UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), 28, 28, 5, 85, 0);
        panel._stampPrice = UiTemplates.AddLabel(panel.BuyStaminaButton.SceneObject, "Price", "", 24, ShellTemplates.TextColor, 5, 120, 0);
        if (ScreenWidgets.Caption(panel.BuyStaminaButton) is { } caption)
        {
            caption.Transform.LocalPosition = new Vector3(-35, 0, 0);
            caption.SetDimensions(180, 40);
        }
        panel.CollectButton = Button(view, "Collect", Keys.Collect, ShopWindowLayout.VideoColor, 220, 72, 24, CardX + 265, EssenceY, panel.OnCollect);
        view.SetActive(false);
        return panel;
    }

    // The next battle's card: its level over a row of the enemies that attack (the boss marked) and the loot box
    // a victory brings; the defence button under them, the replay beside it from castle level 2.
    private static void BuildBattleCard(CastleInfoPanel panel, SceneObject view)
    {
        panel._battleCard = UiTemplates.AddSprite(view, "BattleCard", BattleBack, CardWidth, BattleHeight, 1, CardX, BattleY);
        panel._nextBattle = Line(view, "NextBattle", CardLeft + 30, BattleY + 88, 26, 520);
        for (int i = 0; i < MaxBattleEnemies; i++)
        {
            SceneObject root = view.AddChild("Enemy" + i.ToString(CultureInfo.InvariantCulture));
            root.Transform.LocalPosition = new Vector3(FirstEnemyX + i * EnemyStep, BattleY + 14, 0);
            UISprite back = UiTemplates.AddSprite(root, "Back", CastleEnemyItem.TileColor, EnemyTileWidth, CastleEnemyItem.TileHeight, 2);
            UISprite picture = UiTemplates.AddSprite(root, "Picture", Color.White, 44, 44, 3, 0, CastleEnemyItem.PictureY);
            UILabel name = CastleEnemyItem.TileName(root, EnemyTileWidth - 8, CastleEnemyItem.NameY, 3);
            SceneObject mark = UiTemplates.AddArtSprite(root, "BossMark", WorldMapLayout.BadgeSprite("boss"), 26, 26, 4, EnemyTileWidth / 2f - 12, CastleEnemyItem.TileHeight / 2f - 12).SceneObject;
            root.SetActive(false);
            panel._enemyTiles.Add(new CastleEnemyItem.Tile(root, back, picture, name, mark));
        }
        panel._battleReward = UiTemplates.AddSprite(view, "BattleReward", Color.White, 84, 84, 3, BattleRewardX, BattleY + 22);
        panel._battleRewardCount = UiTemplates.AddLabel(view, "BattleRewardCount", "", 24, ShellTemplates.TextColor, 4, BattleRewardX + 40, BattleY - 8);
        panel._battleRewardCount.Effect = LabelEffect.Outline;
        panel._battleRewardCount.EffectColor = UiPalette.TitleShadow;
        panel.DefendButton = Button(view, "Defend", Keys.Defend, ShellTemplates.ButtonColor, 380, 72, 34, CardX, BattleY - 72, panel.OnDefend);
        ScreenWidgets.AddIcon(panel.DefendButton, "hud:attack", 46, 34);
        ScreenWidgets.BoxCaption(panel.DefendButton, 34, 48);
        panel.ReplayButton = Button(view, "Replay", Keys.Replay, ShopWindowLayout.TabColor, 270, 72, 24, CardX + 225, BattleY - 72, panel.OnReplay);
    }

    /// <summary>The next battle's card: the castle level's enemies, its reward box and count.</summary>
    private void FillBattle(int level)
    {
        _nextBattle!.Text = TextManager.ParseAndFormat(Keys.NextBattle, level);
        CastleSessionSettingsItem? entry = SettingsStorage.GetCastleSessionSettingsRange(level).Find(e => e.Level == level);
        // With more kinds than places, the bosses keep theirs: the last places go to them.
        CastleEnemyItem.ShowEnemies(_enemyTiles, entry?.Creeps);
        SessionLootDropRow? loot = entry is null ? null : CastleEnemyPanel.GetLoot(level, entry.RewardLevel);
        bool reward = loot is { boostLootBoxId: { Length: > 0 } };
        NextBattleRewardId = reward ? loot!.boostLootBoxId : "";
        _battleReward!.SceneObject.SetActive(reward);
        _battleRewardCount!.SceneObject.SetActive(reward);
        if (!reward) return;
        ShopWindowLayout.SetArt(_battleReward, NextBattleRewardId);
        _battleRewardCount.Text = "x" + loot!.boostLootBoxAmount.ToString(CultureInfo.InvariantCulture);
    }

    private static UILabel Line(SceneObject view, string name, float x, float y, int size, int width)
    {
        UILabel label = UiTemplates.AddLabel(view, name, "", size, ShellTemplates.TextColor, 3, x, y);
        label.Pivot = UIPivot.Left;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(width, size + 14);
        return label;
    }

    private static UIButton Button(SceneObject view, string name, string key, Color color, int width, int height, int fontSize, float x, float y, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(view, name, key, color, width, height, 3, x, y, onClick);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = fontSize;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(width - 30, fontSize + 18);
        }
        return button;
    }

    public void Show()
    {
        _view?.SetActive(true);
        if (CastleIcon is { } icon && icon.SpriteName != HeroPicture) UiTemplates.SetArt(icon, HeroPictureName());
        Fill();
    }

    public void Hide() => _view?.SetActive(false);

    /// <summary>The hero card's castle: the colour picture at the icon atlas's full size, sharper drawn large than the table's smaller icon.</summary>
    public const string HeroPicture = "castle_hero";

    // Painted once the atlas holds the picture; until then (or without the collection) the table's icon stands in.
    private static string HeroPictureName()
    {
        if (UISprites.Find(HeroPicture) is { } made && !UISprites.IsPlaceholder(made)) return HeroPicture;
        if (SpriteGenerator.PictureOf("icon:castle") is not { } picture) return CastlePicture;
        var canvas = new ArtCanvas(IconAtlas.Size, IconAtlas.Size, HeroPicture);
        canvas.Picture(picture, IconAtlas.Size, 0, 0, IconAtlas.Size, shadowOffset: 4, shadowAlpha: 0.4f);
        UISprites.Register(new UISpriteData(HeroPicture, canvas.Finish()) { OwnColours = true });
        return HeroPicture;
    }

    /// <summary>The castle's state and the buttons it allows now.</summary>
    public void Fill()
    {
        if (Castle is not { } castle) return;
        int stamina = castle.GetCastleCurrentStamina(), max = castle.GetCastleStaminaMax();
        _level!.Text = TextManager.ParseAndFormat(Keys.Level, castle.GetCastleDifficulty());
        _stamina!.Text = TextManager.ParseAndFormat(Keys.Stamina, stamina, max);
        (int pips, int full) = StaminaPips(stamina, max);
        for (int i = 0; i < _pips.Count; i++)
        {
            _pips[i].SceneObject.SetActive(i < pips);
            _pips[i].Color = i < full ? PipFull : PipEmpty;
        }
        TimeSpan refill = castle.GetStaminaRefillTimeout();
        _nextStamina!.SceneObject.SetActive(stamina < max && refill > TimeSpan.Zero);
        if (stamina < max) _nextStamina.Text = TextManager.ParseAndFormat(Keys.NextStamina, ShopWindowLayout.FormatTime(refill));
        int waiting = Core.PlayerProfile?.Data.CastleData.CastleEssenceAmount ?? 0;
        _essence!.Text = TextManager.ParseAndFormat(castle.IsResourceCapReached() ? Keys.EssenceFull : Keys.Essence, waiting);
        int perHour = castle.GetCastleResourceAmountPerHour();
        int cap = castle.GetDailyResourceCap(perHour);
        _essenceRate!.Text = TextManager.ParseAndFormat(Keys.EssenceRate, perHour, cap);
        float fraction = cap > 0 ? Math.Clamp(waiting / (float)cap, 0f, 1f) : 0f;
        _storeFill!.SceneObject.SetActive(fraction > 0f);
        _storeFill.SetDimensions(Math.Max(1, (int)MathF.Round(StoreBarWidth * fraction)), StoreBarHeight);
        _storeAmount!.Text = string.Create(CultureInfo.InvariantCulture, $"{waiting} / {cap}");
        FillBattle(castle.GetCastleDifficulty());
        ReplayButton!.SceneObject.SetActive(castle.CanReplay);
        // Alone, the defence stands in the middle of its card; beside the replay it leaves it the right end.
        DefendButton!.Transform.LocalPosition = new Vector3(castle.CanReplay ? CardX - 150 : CardX, DefendButton.Transform.LocalPosition.Y, 0);
        BuyStaminaButton!.SceneObject.SetActive(stamina < max);
        _stampPrice!.Text = castle.GetCurrentStaminaPrice().ToString(CultureInfo.InvariantCulture);
        CollectButton!.SceneObject.SetActive(castle.HasUncollectedResources());
        CastleWindowController.SetGreyed(DefendButton!, ShellTemplates.ButtonColor, stamina < 1);
    }

    protected override void Update()
    {
        if (!Shown) return;
        _timer += Time.UnscaledDeltaTime;
        if (_timer < 1f) return;
        _timer = 0f;
        Fill();
    }

    public void OnDefend() => CastleWindowController.Defend(Fill);

    /// <summary>The replay of the level below: no stamina, no progress; every window closes first.</summary>
    public void OnReplay()
    {
        if (Castle is not { CanReplay: true } castle) return;
        Ui.CloseAllWindows();
        if (!castle.GoToCastleReplaySession()) Log.Warning(LogChannels.UI, "The castle replay did not start");
    }

    public void OnBuyStamina() => CastleWindowController.BuyStamina(Fill);

    /// <summary>The waiting essence goes to the player's castle essence, committed; the HUD's counter follows.</summary>
    public void OnCollect()
    {
        if (Castle is not { } castle || castle.CollectResources() < 1) return;
        Core.Client?.RequestProfileCommit(0);
        Ui.Get<MapUiController>()?.UpdateCastleEventCurrency();
        Fill();
    }
}
