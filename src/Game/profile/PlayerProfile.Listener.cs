namespace Korv;

public sealed partial class PlayerProfile
{
    private IChangeListener? _changeListener;
    private bool _blockSendingUiChanges;

    /// <summary>The listener, or null while none is set or notices are blocked (while a new profile is built).</summary>
    public IChangeListener? ChangeListener => _blockSendingUiChanges ? null : _changeListener;

    public void SetChangeListener(IChangeListener listener) => _changeListener = listener;

    /// <summary>Re-sends the whole visible state to the listener; nothing without one.</summary>
    public void FullUpdateUI()
    {
        if (ChangeListener is not { } listener || !IsValid)
        {
            return;
        }
        PlayerProfileData data = Data;
        foreach ((string zone, MapZoneState state) in data.ZonesState)
        {
            listener.UpdateZoneState(zone, state);
        }
        foreach ((string name, MapPointState state) in EnumerateAllPoints())
        {
            listener.UpdatePointState(name, state, false);
        }
        listener.UpdatePvpNotifications();
        listener.UpdateExp(Resources!.Exp, Resources.CalculateExpPart());
        listener.UpdateLevel(data.Level);
        listener.UpdatePlayerName(data.Name);
        listener.UpdatePlayerPvpRating(ConstantData.RoundPvpRating(data.CachedPvpRating));
        listener.UpdatePlayerLeagueRating(data.LeagueRatingCache);
        Resources.FullUpdateUI();
        listener.QuestUpdated();
        listener.UpdateUIMessages();
        listener.ProfileUpdated();
        listener.SetBattlePassNotification();
        listener.UpdateNewOffersNotification();
    }

    /// <summary>Tells the listener the profile was reset.</summary>
    public void ProfileReseted() => ChangeListener?.ProfileReseted();

    /// <summary>Called by the balances after each change, before their notices: experience moves the actual level, a Lumen gain is counted by the tasks, an essence change re-marks the cards that can evolve.</summary>
    public void ResourceUpdated(PlayerResourceType t, int oldAmount, int newAmount, CurrencyAction action, bool updateCacheState)
    {
        if (t.Type == ResourceTypes.Exp)
        {
            OnExpChanged(oldAmount, newAmount, action);
        }
        if (t.Type == ResourceTypes.Lumen && oldAmount < newAmount)
        {
            Features.SilverGained(newAmount - oldAmount);
        }
        else if (t.Type == ResourceTypes.Essence && updateCacheState)
        {
            Collection?.UpdateCacheStatesAll(CardUpgradesCache.CardUpgradeStates.EnoughResForEvolve);
        }
    }
}
