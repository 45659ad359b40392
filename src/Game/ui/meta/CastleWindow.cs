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
    }

    private SceneObject? _view;
    private UILabel? _level;
    private UILabel? _stamina;
    private UILabel? _nextStamina;
    private UILabel? _essence;
    private UILabel? _essenceRate;
    private UISprite? _storeFill;

    /// <summary>The width of the essence store's bar.</summary>
    public const int StoreBarWidth = 320;

    /// <summary>The essence production line: how much an hour and how much the store holds.</summary>
    public string EssenceRateText => _essenceRate?.Text ?? "";

    /// <summary>How full the essence store's bar is drawn, 0 to 1.</summary>
    public float StoreFillFraction => _storeFill is { SceneObject.ActiveSelf: true } fill ? fill.Width / (float)StoreBarWidth : 0f;
    private UILabel? _stampPrice;
    private float _timer;

    /// <summary>The castle's picture on the tab's scene.</summary>
    public UISprite? CastleIcon { get; private set; }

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

    // The hero card on the left, the stamina and essence cards on the right, the battle buttons under them.
    private const float HeroX = -400, CardX = 230, CardLeft = CardX - 380, StaminaY = 130, EssenceY = -45;
    /// <summary>The castle's colour picture on the first tab's scene.</summary>
    public static readonly string CastlePicture = IconTable.SpriteName("icon:castle");

    private static readonly Color HeroHorizon = new(0.45f, 0.58f, 0.78f, 1f), HeroGlow = new(1f, 0.9f, 0.6f, 0.45f),
        HeroHill = new(0.27f, 0.50f, 0.30f, 1f), HeroHillTop = new(0.33f, 0.60f, 0.35f, 1f);

    private static readonly Color HeroBack = new(0.17f, 0.20f, 0.33f, 1f), HeroSky = new(0.30f, 0.40f, 0.62f, 1f),
        CardBack = new(0.20f, 0.23f, 0.36f, 1f), Ribbon = new(0.86f, 0.70f, 0.25f, 1f),
        PipFull = new(0.99f, 0.80f, 0.22f, 1f), PipEmpty = new(0.12f, 0.14f, 0.22f, 1f);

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
        UiTemplates.AddSprite(view, "HeroCard", HeroBack, 460, 560, 1, HeroX, -70);
        // The castle's scene: a sky lighter towards the horizon, a warm glow behind the castle on its green hill.
        UiTemplates.AddSprite(view, "HeroSky", HeroSky, 420, 290, 2, HeroX, 55);
        UiTemplates.AddSprite(view, "HeroHorizon", HeroHorizon, 420, 120, 2, HeroX, 0);
        UiTemplates.AddArtSprite(view, "HeroGlow", ScreenWidgets.EmptyHaloSprite, 380, 300, 2, HeroX, 70).Color = HeroGlow;
        UiTemplates.AddSprite(view, "HeroHill", HeroHill, 420, 54, 2, HeroX, -63);
        UiTemplates.AddSprite(view, "HeroHillTop", HeroHillTop, 300, 20, 2, HeroX, -30);
        UiTemplates.AddArtSprite(view, "Cloud", IconTable.SpriteName("icon:scene_cloud"), 90, 90, 3, HeroX - 140, 160);
        UiTemplates.AddArtSprite(view, "TreeLeft", IconTable.SpriteName("biome:woods"), 80, 80, 3, HeroX - 150, -5);
        UiTemplates.AddArtSprite(view, "TreeRight", IconTable.SpriteName("biome:meadow"), 76, 76, 3, HeroX + 152, -7);
        panel.CastleIcon = UiTemplates.AddArtSprite(view, "CastleIcon", CastlePicture, 170, 170, 3, HeroX, 54);
        UiTemplates.AddSprite(view, "LevelRibbon", Ribbon, 380, 64, 3, HeroX, -128);
        panel._level = UiTemplates.AddLabel(view, "Level", "", 32, UiPalette.DarkText, 4, HeroX, -128);
        panel._level.Overflow = LabelOverflow.ShrinkContent;
        panel._level.SetDimensions(350, 48);
        var description = ScreenWidgets.AddLocalizedLabel(view, "Description", Keys.Description, 22, ShellTemplates.TextColor, 3, HeroX, -250);
        description.Overflow = LabelOverflow.ShrinkContent;
        description.SetDimensions(420, 140);

        UiTemplates.AddSprite(view, "StaminaCard", CardBack, 760, 180, 1, CardX, StaminaY);
        UiTemplates.AddArtSprite(view, "StaminaIcon", "icon_stamina", 80, 80, 3, CardLeft + 60, StaminaY + 10);
        panel._stamina = Line(view, "Stamina", CardLeft + 120, StaminaY + 48, 30, 330);
        for (int i = 0; i < MaxPips; i++)
        {
            var pip = UiTemplates.AddSprite(view, "Pip" + i.ToString("00", CultureInfo.InvariantCulture), PipEmpty, 28, 30, 3, CardLeft + 134 + i * 34, StaminaY - 2);
            pip.SceneObject.SetActive(false);
            panel._pips.Add(pip);
        }
        panel._nextStamina = Line(view, "NextStamina", CardLeft + 120, StaminaY - 52, 22, 330);
        panel._nextStamina.Color = ShopWindowLayout.NoteColor;

        UiTemplates.AddSprite(view, "EssenceCard", CardBack, 760, 130, 1, CardX, EssenceY);
        UiTemplates.AddArtSprite(view, "EssenceIcon", CastleExt.CastleEssenceIconId, 76, 76, 3, CardLeft + 60, EssenceY);
        panel._essence = Line(view, "Essence", CardLeft + 120, EssenceY + 26, 28, 330);
        // The store fills towards a day's worth; the line under it says how fast.
        UiTemplates.AddSprite(view, "StoreBar", PipEmpty, StoreBarWidth, 14, 3, CardLeft + 120 + StoreBarWidth / 2f, EssenceY - 6);
        panel._storeFill = UiTemplates.AddSprite(view, "StoreFill", PipFull, StoreBarWidth, 14, 4, CardLeft + 120, EssenceY - 6);
        panel._storeFill.Pivot = UIPivot.Left;
        panel._essenceRate = Line(view, "EssenceRate", CardLeft + 120, EssenceY - 38, 20, 330);
        panel._essenceRate.Color = ShopWindowLayout.NoteColor;

        panel.DefendButton = Button(view, "Defend", Keys.Defend, ShellTemplates.ButtonColor, 440, 104, 40, CardX - 120, -230, panel.OnDefend);
        ScreenWidgets.AddIcon(panel.DefendButton, "hud:attack", 56, 40);
        ScreenWidgets.BoxCaption(panel.DefendButton, 40, 56);
        panel.ReplayButton = Button(view, "Replay", Keys.Replay, ShopWindowLayout.TabColor, 270, 80, 26, CardX + 250, -230, panel.OnReplay);
        panel.BuyStaminaButton = Button(view, "BuyStamina", Keys.BuyStamina, ShopWindowLayout.VideoColor, 270, 72, 24, CardX + 235, StaminaY, panel.OnBuyStamina);
        UiTemplates.AddArtSprite(panel.BuyStaminaButton.SceneObject, "Currency", UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), 28, 28, 5, 85, 0);
        panel._stampPrice = UiTemplates.AddLabel(panel.BuyStaminaButton.SceneObject, "Price", "", 24, ShellTemplates.TextColor, 5, 120, 0);
        if (ScreenWidgets.Caption(panel.BuyStaminaButton) is { } caption)
        {
            caption.Transform.LocalPosition = new Vector3(-35, 0, 0);
            caption.SetDimensions(180, 40);
        }
        panel.CollectButton = Button(view, "Collect", Keys.Collect, ShopWindowLayout.VideoColor, 270, 72, 24, CardX + 235, EssenceY, panel.OnCollect);
        view.SetActive(false);
        return panel;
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
        Fill();
    }

    public void Hide() => _view?.SetActive(false);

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
        _storeFill.SetDimensions(Math.Max(1, (int)MathF.Round(StoreBarWidth * fraction)), 14);
        ReplayButton!.SceneObject.SetActive(castle.CanReplay);
        // Alone, the defence stands in the middle under the cards; beside the replay it leaves it the right end.
        DefendButton!.Transform.LocalPosition = new Vector3(castle.CanReplay ? CardX - 120 : CardX, DefendButton.Transform.LocalPosition.Y, 0);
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
