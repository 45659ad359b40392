using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The map HUD's feature buttons. Each unlocks with its game bonus (or level); a locked button
/// keeps its locked look, opens nothing, and its press shows the level at which it unlocks. A
/// feature whose window this client does not have yet stays locked in the same look.
/// </summary>
public sealed partial class MapUiController
{
    [TextKeySource]
    public static class ButtonKeys
    {
        public const string Collection = "hud_btn_collection";
        public const string Shop = "hud_btn_shop";
        public const string Tasks = "hud_btn_tasks";
        public const string Mail = "hud_btn_mail";
        public const string Ship = "hud_btn_ship";
        public const string Leagues = "hud_btn_leagues";
        public const string DailyRewards = "hud_btn_daily";
        public const string Help = "hud_btn_help";
        public const string NextPoint = "hud_btn_next_point";
        public const string CollectionLocked = "collection_locked_tooltip";
        public const string ShopLocked = "shop_locked_tooltip";
        public const string ShipLocked = "ship_locked_tooltip";
        public const string QuestsLocked = "quests_locked_tooltip";
        public const string MailLocked = "mail_locked_tooltip";
        public const string LeaguesLocked = "leagues_locked_tooltip";
        public const string DailyRewardsLocked = "daily_rewards_locked_tooltip";
        public const string HelpUnavailable = "hud_help_unavailable";
        public const string Chat = "hud_btn_chat";
        public const string Mines = "hud_btn_mines";
        public const string Essences = "hud_btn_essences";
        public const string Sale = "hud_btn_sale";
        public const string Events = "hud_btn_events";
        public const string News = "hud_btn_news";
        public const string EventArea = "hud_btn_event_area";
        public const string EventWindow = "hud_btn_event_window";
        public const string Castle = "hud_btn_castle";
        public const string Offer = "hud_btn_offer";
    }

    /// <summary>Daily rewards open from this player level on.</summary>
    public const int DailyRewardsLevel = 2;

    public SceneObject? _cardsButton;
    public SceneObject? _shopButton;
    public SceneObject? _tasksButton;
    public SceneObject? _mailButton;
    public SceneObject? _shipButton;
    public SceneObject? _leaguesButton;
    public SceneObject? _dailyRewardsButton;
    public SceneObject? _helpButton;
    public SceneObject? _nextPointButton;

    private CollectionWindowContext? _collectionContext;

    /// <summary>A feature, its button, the bonus that unlocks it and the key of its locked tooltip.</summary>
    private IEnumerable<(SceneObject? Button, GameBonus Bonus, string LockedKey)> Features =>
    [
        (_cardsButton, GameBonus.UnlockCollection, ButtonKeys.CollectionLocked),
        (_shopButton, GameBonus.UnlockShop, ButtonKeys.ShopLocked),
        (_tasksButton, GameBonus.UnlockQuests, ButtonKeys.QuestsLocked),
        (_mailButton, GameBonus.UnlockMail, ButtonKeys.MailLocked),
        (_shipButton, GameBonus.UnlockShip, ButtonKeys.ShipLocked),
        (_leaguesButton, GameBonus.UnlockLeagues, ButtonKeys.LeaguesLocked),
    ];

    private static int PlayerLevel => Core.PlayerProfile is { IsValid: true } profile ? profile.Level : 0;

    /// <summary>Whether the button shows its locked look.</summary>
    public static bool IsLockedLook(SceneObject? button) => button?.GetComponent<UIButtonAnimator>() is { Active: false };

    /// <summary>Binds each copy's buttons: the built features to their handlers, every feature button to its locked tooltip.</summary>
    private void BindFeatureButtons()
    {
        ScreenWidgets.Bind(_cardsButton?.GetComponent<UIButton>(), ShowCollection);
        ScreenWidgets.Bind(_mailButton?.GetComponent<UIButton>(), ShowMailbox);
        ScreenWidgets.Bind(_shopButton?.GetComponent<UIButton>(), ShowShop);
        ScreenWidgets.Bind(_tasksButton?.GetComponent<UIButton>(), ShowQuestsWindow);
        ScreenWidgets.Bind(_shipButton?.GetComponent<UIButton>(), ShowShip);
        ScreenWidgets.Bind(_leaguesButton?.GetComponent<UIButton>(), ShowLeagues);
        ScreenWidgets.Bind(_dailyRewardsButton?.GetComponent<UIButton>(), ShowDailyRewards);
        ScreenWidgets.BindTap(_seasonTimerObj, ShowSeasonInfo);
        ScreenWidgets.Bind(_helpButton?.GetComponent<UIButton>(), ShowHelp);
        ScreenWidgets.Bind(_nextPointButton?.GetComponent<UIButton>(), GoToNextActivePoint);
        foreach (SceneObject? button in new[] { _cardsButton, _shopButton, _tasksButton, _mailButton, _shipButton, _leaguesButton, _dailyRewardsButton, _helpButton })
            if (button is { } b) ScreenWidgets.BindPress(b, () => ShowLockedTooltip(b));
        foreach (UILabel? counter in new[] { _lumenLabel, _starsLabel, _keysLabel })
        {
            if (counter is not { } label) continue;
            var handler = label.SceneObject.GetComponent<TapHandler>() ?? label.SceneObject.AddComponent<TapHandler>();
            handler.OnPressDown = () => ShowTooltip(label.SceneObject);
            handler.OnPressUp = HideTooltip;
        }
        // The player badge opens the player's card.
        ScreenWidgets.BindTap(_playerInfo?.Find("Background")?.SceneObject, ShowProfileAndOptions);
        BindCornerButtons();
        UpdateButtonsState();
        // The plain look until the boost's first notice.
        profileButtonView?.SetBoostStatus(false, TimeSpan.Zero);
    }

    /// <summary>Locks or unlocks every feature button by its rule.</summary>
    public void UpdateButtonsState()
    {
        UpdateRightButtons();
        UpdateHudOfferButton();
        RefreshRewardCount();
        foreach (var (button, bonus, _) in Features) SetLocked(button, !IsUnlocked(bonus));
        SetLocked(_dailyRewardsButton, PlayerLevel < DailyRewardsLevel);
        // The help pages come from the server: without them the window would open empty.
        SetLocked(_helpButton, !HelpWindowController.HasPages());
    }

    /// <summary>The body of a locked feature button: its flat colour has nothing for the grey shader to take away.</summary>
    public static readonly Color LockedButtonColor = UiPalette.Locked;

    // The HUD's buttons are their own flat sprite: the lock look greys the body as well as the parts below it.
    // The button's own colour states return to that body colour, so a press or a re-enable never undoes the lock look.
    private static void SetLocked(SceneObject? button, bool locked)
    {
        if (button is null) return;
        UiUtils.SetLockButton(button, locked);
        if (button.GetComponent<UISprite>() is not { } body) return;
        Color color = locked ? LockedButtonColor : WorldMapLayout.HudAccentColor;
        body.Color = color;
        if (button.GetComponent<UIButton>() is { } control && ReferenceEquals(control.TweenTarget, body)) control.DefaultColor = color;
    }

    /// <summary>Opens the mailbox once mail is unlocked; a second press while it shows closes it.</summary>
    public void ShowMailbox()
    {
        if (!IsUnlocked(GameBonus.UnlockMail)) return;
        if (Ui.Get<WindowController>()?.Mailbox is { Enabled: true })
        {
            CloseMailbox();
            return;
        }
        Ui.ShowWindow(new MailboxWindowContext());
    }

    /// <summary>Opens the player's card (the profile window).</summary>
    public void ShowProfileAndOptions() => Ui.ShowWindow(new ProfileWindowContext());

    /// <summary>Opens the collection; the same context is kept between openings so the window keeps its state.</summary>
    public void ShowCollection()
    {
        if (!IsUnlocked(GameBonus.UnlockCollection) || Core.PlayerProfile?.Collection is not { } collection) return;
        Ui.ResetTouches();
        if (_collectionContext != null) _collectionContext.CardCollection = collection;
        else _collectionContext = new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false);
        Ui.ShowWindow(_collectionContext);
    }

    /// <summary>Opens the shop on its main tab, once the shop is unlocked.</summary>
    public void ShowShop()
    {
        if (!IsUnlocked(GameBonus.UnlockShop)) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
    }

    /// <summary>Opens the tasks window on its first tab, once quests are unlocked.</summary>
    public void ShowQuestsWindow()
    {
        if (!IsUnlocked(GameBonus.UnlockQuests)) return;
        Ui.ShowWindow(new TaskWindowContext(TasksWindow.TaskWindowState.LoreAndEventsTasks));
    }

    /// <summary>Opens the ship window on its talents tab once the ship is unlocked; before that the button does nothing.</summary>
    public void ShowShip()
    {
        if (!IsUnlocked(GameBonus.UnlockShip)) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new ShipWindowContext(CollectionWindow.TabKind.ShipTalents));
    }

    /// <summary>The leagues button: the league window on its mines tab (it opens on the tab shown last), once leagues are unlocked.</summary>
    public void ShowLeagues()
    {
        if (!IsUnlocked(GameBonus.UnlockLeagues)) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
    }

    /// <summary>The currency counters' way to the shop: its main tab, under the same lock.</summary>
    public void ShowResourcesShop() => ShowShop();

    /// <summary>
    /// From level 2 on: the battle pass window while a pass runs, else the daily reward calendar in
    /// view mode.
    /// </summary>
    public void ShowDailyRewards()
    {
        if (PlayerLevel < DailyRewardsLevel) return;
        if (Core.PlayerProfile?.BattlePassManager.IsAvailable() == true) Ui.ShowWindow(new BattlePassWindowContext());
        else Ui.ShowWindow(new DailyRewardContext(false));
    }

    /// <summary>The season window, from the season line under the player badge.</summary>
    public void ShowSeasonInfo() => Ui.ShowWindow(new SeasonWindowContext());

    public void ShowHelp()
    {
        if (!HelpWindowController.HasPages()) return;
        Ui.ShowWindow(new HelpWindowContext());
    }

    public void GoToNextActivePoint() => Ui.Get<WorldmapUIController>()?.GoToNextActivePoint();

    /// <summary>The text a press on a locked button explains: the level at which the feature unlocks; none once it is open.</summary>
    public string LockedTooltipText(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (ReferenceEquals(button, _helpButton))
            return HelpWindowController.HasPages() ? "" : TextManager.ParseAndFormat(ButtonKeys.HelpUnavailable);
        if (ReferenceEquals(button, _dailyRewardsButton))
            return PlayerLevel < DailyRewardsLevel ? TextManager.ParseAndFormat(ButtonKeys.DailyRewardsLocked, DailyRewardsLevel) : "";
        foreach (var (b, bonus, key) in Features)
        {
            if (!ReferenceEquals(b, button)) continue;
            return IsUnlocked(bonus) ? "" : TextManager.ParseAndFormat(key, ConstantData.GetLevelForNextGameBonus(PlayerLevel, bonus));
        }
        return "";
    }

    public const string RedCrystalDescription = "red_crystal_description";
    public const string MinesTooltip = "mines_tooltip";
    public const string EssenceInventoryLocked = "essence_inventory_locked_tooltip";

    [TextKeySource]
    private static IEnumerable<string> TooltipKeys() => [RedCrystalDescription, MinesTooltip, EssenceInventoryLocked];

    /// <summary>
    /// The tooltip of a counter, chosen by the pressed object's name: the currency's title and
    /// description for keys, red crystals, Lumen and money; none for anything else.
    /// </summary>
    public static string CounterTooltipText(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        static string Titled(ResourceTypes type, string key) => TextManager.LocalizeResourceTitle(type) + "\n" + TextManager.ParseAndFormat(key);
        if (objectName.Contains("Keys", StringComparison.Ordinal)) return Titled(ResourceTypes.Keys, TextManager.ResourceDescriptionKeys.Keys);
        if (objectName.Contains("Red", StringComparison.Ordinal)) return Titled(ResourceTypes.Lumen, RedCrystalDescription);
        if (objectName.Contains("Lumen", StringComparison.Ordinal)) return Titled(ResourceTypes.Lumen, TextManager.ResourceDescriptionKeys.Lumen);
        if (objectName.Contains("Money", StringComparison.Ordinal)) return Titled(ResourceTypes.Premium, TextManager.ResourceDescriptionKeys.Premium);
        if (objectName.Contains("Mines", StringComparison.Ordinal)) return TextManager.ParseAndFormat(MinesTooltip);
        if (objectName.Contains("Ess", StringComparison.Ordinal) && !IsUnlocked(GameBonus.UnlockEvolve))
            return TextManager.ParseAndFormat(EssenceInventoryLocked, ConstantData.GetLevelForNextGameBonus(PlayerLevel, GameBonus.UnlockEvolve));
        return "";
    }

    /// <summary>A press on a counter: its tooltip at the counter.</summary>
    public void ShowTooltip(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        string text = CounterTooltipText(go.Name);
        if (text.Length > 0) Ui.Get<ModalController>()?.Tooltip?.Show(go.Transform, text, 0);
    }

    public void HideTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    /// <summary>A press on a locked feature button: its tooltip at the button.</summary>
    public void ShowLockedTooltip(SceneObject button)
    {
        string text = LockedTooltipText(button);
        if (text.Length > 0) Ui.Get<ModalController>()?.Tooltip?.Show(button.Transform, text, 0);
    }
}
