namespace Korv.UserInterface;

/// <summary>
/// The profile's one change listener: forwards each notification to the screens that show the
/// changed data, looked up on every call. It holds no state. Zone and point states go to the world
/// map; the notifications of the screens the shell does not build are not routed.
/// </summary>
public sealed class UiChangeListener : PlayerProfile.IChangeListener
{
    private static WorldmapUIController? Map => Ui.Get<WorldmapUIController>();

    public void UpdateZoneState(string zoneName, MapZoneState state) => Map?.UpdateZoneState(zoneName, state);

    public void UpdatePointState(string pointName, MapPointState state, bool notifyUI) => Map?.UpdatePointState(pointName, state, notifyUI);

    public void ProfileUpdated() { }
    public void QuestUpdated() { }
    public void TalentUpdated() { }
    public void ProfileReseted() { }
    public void UpdatePvpNotifications() { }
    public void UpdateBonusPointViews() => Map?.UpdateBonusPointViews();
    public void UpdateResource(PlayerResourceType type, int newValue, int oldValue) { }
    public void UpdateResource(ResourceTypes type, int newValue, int oldValue) { }
    public void UpdateExp(int exp, float levelPart) { }
    // The zones' price anchors depend on the level.
    public void UpdateLevel(int lvl) => Map?.UpdateAllZones();
    public void UpdateUIMessages() { }
    public void UpdatePlayerName(string? name) { }
    public void UpdatePlayerPvpRating(double rating) { }
    public void UpdatePvpNotification(int notCapturedMines, bool onlyRewardUpdate) { }
    public void UpdatePlayerLeagueRating(int rating) { }
    public void UpdatePlayerMinesState(int mining) { }
    public void UpdateLeaguesPvpNotification(int value, bool onlyRewardUpdate) { }
    public void SetBattlePassNotification() { }
    public void UpdateBattlePassNotification(int uncollectedAwardsCount) { }
    public void UpdateNewCardsCount(int numNewCards) { }
    public void UpdateShop() { }
    public void UpdateShipNotification() { }
    public void PlayerInfoUpdated(PlayerInfoUpdate upd) => Ui.Get<SessionUiController>()?.PlayerInfoUpdated(upd);
    public void UpdateUnlock(GameBonus bonus) { }
    public void UpdateGMEvents() => Map?.UpdateCurrentArea();
    public void UpdateGMEventTimer() { }
    public void ShowBeginnersEvent() { }
    public void UpdateBoost(bool active, TimeSpan remaining) { }
    public void UpdateBattlePassStatus(bool active, TimeSpan remaining) { }
    public void UpdateZoneEventPointLevel(int difficult) { }
    public void UpdateHudOfferTimer(TimeSpan remaining) { }
    public void UpdateHudOfferButton() { }
    public void UpdateNewOffersNotification() { }
}
