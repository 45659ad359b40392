namespace Korv.UserInterface;

/// <summary>
/// The profile's one change listener: forwards each notification to the screens that show the
/// changed data, looked up on every call, so it holds no state and keeps no screen alive; a
/// notification whose screen is not up changes nothing, and a window not made yet is not made for it
/// (it fills itself as it is shown).
/// </summary>
public sealed class UiChangeListener : PlayerProfile.IChangeListener
{
    private static WorldmapUIController? Map => Ui.Get<WorldmapUIController>();

    private static MapUiController? Hud => Ui.Get<MapUiController>();

    public void ProfileUpdated()
    {
        UpdateShipLevel();
        FillOwnedPlates();
    }

    // The castle and zone-event windows' plates of the currency owned, after the whole profile was sent again or reset.
    private static void FillOwnedPlates()
    {
        Ui.Get<WindowController>()?.IfMade<CastleWindowController>()?.FillOwned();
        Ui.Get<WindowController>()?.IfMade<ZoneEventWindowController>()?.ShowCurrency();
    }

    public void QuestUpdated()
    {
        Ui.Get<WindowController>()?.IfMade<TasksWindow>()?.UpdateCount();
        Hud?.RefreshRewardCount();
        // A day's rating rewards recalculated: the league and mines badges count the rewards won.
        UpdateLeaguesPvpNotification(0, true);
        UpdatePvpNotification(0, true);
        Ui.Get<WindowController>()?.IfMade<ZoneEventWindowController>()?.RatingsChanged();
    }

    public void TalentUpdated()
    {
        Ui.Get<WindowController>()?.IfMade<ShipWindowController>()?.Invalidate();
        UpdateShipLevel();
    }

    public void ProfileReseted()
    {
        UpdateShop();
        Map?.HighlightArrow?.DropAll();
        Ui.Get<TutorialUi>()?.HideTint();
        UpdateShipLevel();
        FillOwnedPlates();
    }

    /// <summary>A collected league-mine reward (already in the collection) dealt in the chest window, batch by batch.</summary>
    public void ShowLeagueReward(string pointName, ICardInstance[][] loot)
    {
        ArgumentNullException.ThrowIfNull(loot);
        if (loot.Length == 0 || Ui.Get<WindowController>()?.TakeCardWindow is not { } chest) return;
        Ui.PlaySound("sunduk_click");
        chest.Show(new TakeCardWindowContext([.. loot.Select(static b => b.Cast<ICardInstance?>().ToArray())], LootType.NONE, pointName, null));
    }

    public void UpdateZoneState(string zoneName, MapZoneState state) => Map?.UpdateZoneState(zoneName, state);

    public void UpdatePointState(string pointName, MapPointState state, bool notifyUI) => Map?.UpdatePointState(pointName, state, notifyUI);

    public void UpdatePvpNotifications()
    {
        Map?.UpdatePvpNotification();
        Map?.UpdateLeaguesNotification();
    }

    public void UpdateBonusPointViews() => Map?.UpdateBonusPointViews();

    public void UpdateResource(PlayerResourceType type, int newValue, int oldValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.Type != ResourceTypes.Essence || type.EssenceType == EssenceTypes.RedCrystals)
            ShowBalance(type.Type, newValue, oldValue);
        // The castle window's plate shows the castle essence owned.
        if (type is { Type: ResourceTypes.Essence, EssenceType: EssenceTypes.Castle })
            Ui.Get<WindowController>()?.IfMade<CastleWindowController>()?.FillOwned();
        UpdateShipNotification();
    }

    public void UpdateResource(ResourceTypes type, int newValue, int oldValue)
    {
        ShowBalance(type, newValue, oldValue);
        UpdateShipNotification();
    }

    /// <summary>The counter of a balance; a premium spend also goes to the attribution service.</summary>
    private static void ShowBalance(ResourceTypes type, int newValue, int oldValue)
    {
        switch (type)
        {
            case ResourceTypes.Premium:
                Hud?.SetStars(newValue);
                if (newValue < oldValue && RunningGame.Current is { Platform: { } platform } game)
                    platform.AppsFlyerService.TrackSpendPremium(game.PlayerProfile?.Level ?? 0, oldValue - newValue);
                break;
            case ResourceTypes.Lumen:
                Hud?.SetLumen(newValue);
                break;
            case ResourceTypes.Keys:
                Hud?.SetKeys(newValue);
                break;
            case ResourceTypes.Essence:
                Hud?.SetRedCrystals(newValue);
                break;
        }
    }

    public void UpdateExp(int exp, float levelPart) => Hud?.SetExp(levelPart);

    public void UpdateLevel(int lvl)
    {
        // The zones' price anchors depend on the level.
        Map?.UpdateAllZones();
        Hud?.SetLvl(lvl);
    }

    public void UpdateUIMessages()
    {
        Hud?.UpdateMailCounter();
        Ui.Get<WindowController>()?.IfMade<Mailbox>()?.UpdateMailbox();
    }

    public void UpdatePlayerName(string? name) => Hud?.SetPlayerName(name);

    public void UpdatePlayerPvpRating(double rating) => Hud?.SetPvpRating(rating);

    public void UpdatePvpNotification(int notCapturedMines, bool onlyRewardUpdate) =>
        Hud?.SetPvpNotification(notCapturedMines, onlyRewardUpdate, WaitingRewards(RatingKind.PvP));

    public void UpdatePlayerLeagueRating(int rating) => Hud?.SetPvpLeagueRating(rating);

    // The map HUD's mines state shows nothing.
    public void UpdatePlayerMinesState(int mining) { }

    /// <summary>The league badge: the league mines the map counts (unless only the rewards are updated) and the league rewards won and not claimed.</summary>
    public void UpdateLeaguesPvpNotification(int value, bool onlyRewardUpdate) =>
        Hud?.SetLeaguePvpNotification(value, onlyRewardUpdate, WaitingRewards(RatingKind.League));

    /// <summary>The rating rewards of a kind won and not claimed yet; 0 before the tasks' record is there.</summary>
    public static int WaitingRewards(RatingKind kind) =>
        Core.PlayerProfile is { } profile && profile.TaskManager.HasData
            ? profile.RatingRewards.Entries(kind).Count(static e => e is { Active: true, Completed: true, Claimed: false })
            : 0;

    /// <summary>Counts the battle pass rewards waiting, on the window's tabs (open or not) and the map HUD.</summary>
    public void SetBattlePassNotification()
    {
        int[] counts = Core.PlayerProfile?.BattlePassManager.CountTabMarkers() ?? [];
        Ui.Get<WindowController>()?.IfMade<BattlePassWindowController>()?.SetTabMarkers(counts);
        UpdateBattlePassNotification(counts.Sum());
    }

    public void UpdateBattlePassNotification(int uncollectedAwardsCount) => Hud?.SetBattlePassNotification(uncollectedAwardsCount);

    public void UpdateNewCardsCount(int numNewCards) => Hud?.UpdateNewCardsCount(numNewCards);

    /// <summary>A shop change: the shop window fills its random shop (and its offer lists) again while it shows them; the HUD's new-offers mark and sale button follow.</summary>
    public void UpdateShop()
    {
        Ui.Get<WindowController>()?.IfMade<ShopWindowController>()?.Refresh();
        Ui.Get<WindowController>()?.IfMade<ShopPanelController>()?.UpdateRandomShop();
        Hud?.UpdateShopNewOffersNotification();
        Hud?.UpdateRightButtons();
    }

    public void UpdateShipNotification() => ShipWindowController.UpdateShipNotifications();

    public void PlayerInfoUpdated(PlayerInfoUpdate upd)
    {
        Ui.Get<SessionUiController>()?.PlayerInfoUpdated(upd);
        Core.SessionManager?.PlayerInfoUpdated(upd);
    }

    public void UpdateUnlock(GameBonus bonus)
    {
        Hud?.UpdateButtonsState();
        Hud?.UpdateMailCounter();
    }

    public void UpdateGMEvents()
    {
        Hud?.UpdateButtonsState();
        Map?.UpdateCurrentArea();
        Ui.Get<WindowController>()?.IfMade<GMEventsWindowController>()?.OnEventsUpdateHandler();
        Ui.Get<WindowController>()?.IfMade<GMTextsWindowController>()?.OnTextsUpdateHandler();
        // The zone event may have come or gone: its window's tokens follow.
        Ui.Get<WindowController>()?.IfMade<ZoneEventWindowController>()?.ShowCurrency();
    }

    /// <summary>An event's currency changed: the HUD's counter and the zone-event window's plate and shop balance show it.</summary>
    public void UpdateGMEventCurrency()
    {
        Hud?.UpdateZoneEventCurrency();
        Ui.Get<WindowController>()?.IfMade<ZoneEventWindowController>()?.ShowCurrency();
    }

    public void UpdateGMEventTimer() => Hud?.UpdateRollEventTimer();

    /// <summary>The beginners' event has started: the HUD's events button shows it.</summary>
    /// <summary>The beginners' event starts at level 10: the HUD's buttons follow and the events window opens on the active roll event.</summary>
    public void ShowBeginnersEvent()
    {
        Hud?.UpdateButtonsState();
        Hud?.ShowGMEvents();
    }

    public void UpdateBoost(bool active, TimeSpan remaining)
    {
        Hud?.UpdateBoostStatus(active, remaining);
        Map?.MapShip?.SetBoost(active);
    }

    public void UpdateChat(bool active, ChatMessage? lastMessage) => Hud?.UpdateChat(active, lastMessage);

    public void UpdateBattlePassStatus(bool active, TimeSpan remaining) => Hud?.UpdateBattlePassStatus(active, remaining);

    public void UpdateZoneEventPointLevel(int difficult)
    {
        // Only a shown zone-event area takes the level; an ordinary area ignores it.
        if (Map?.CurrentArea is ZoneGMEventWorldMapArea area) area.UpdateWithZoneEvent(difficult);
    }

    public void UpdateHudOfferTimer(TimeSpan remaining) => Hud?.UpdateHudOfferTimer(remaining);

    public void UpdateHudOfferButton() => Hud?.UpdateHudOfferButton();

    public void UpdateNewOffersNotification() => Hud?.UpdateShopNewOffersNotification();

    private static void UpdateShipLevel() => Hud?.UpdateShipLevel();
}
