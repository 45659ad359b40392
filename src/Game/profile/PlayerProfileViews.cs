namespace Korv;

/// <summary>The profile's random view that its managers draw from.</summary>
public interface IPlayerProfileRandom
{
    Random Random { get; }

    /// <summary>The generator's next value in [0, 1).</summary>
    double GetNextRandom();

    int GetCurrentCraftSeed();

    void SetNewCraftSeed();
}

/// <summary>The profile's common view that its sub-objects and managers receive.</summary>
public interface IPlayerProfileCommon
{
    int Level { get; }

    void SaveLocal();

    void SaveLocalDeferred();

    /// <summary>The server-synced profile time; throws before the first sync.</summary>
    DateTime CurrentTime { get; }

    DateTime SyncedRealTime { get; }

    void PushMessageToServer(MailboxMessage message);

    IStatisticProvider? StatisticProvider { get; }

    MapPointState GetPointState(string pointName);

    void SetPointVisibility(MapPointState state, MapPointVisibility visibility, PointVisibilityReason reason);

    void ResourceUpdated(PlayerResourceType t, int oldAmount, int newAmount, CurrencyAction action, bool updateCacheState);

    /// <summary>The change listener, or null while none is set or notices are blocked.</summary>
    PlayerProfile.IChangeListener? ChangeListener { get; }

    PlayerProfileRegistry Registry { get; }

    ShipManager ShipManager { get; }

    /// <summary>Records a tutorial hint trigger with an optional value.</summary>
    void SetTutorialTrigger(TutorialHelperTriggers trigger, float? value = null);

    /// <summary>The profile's features (the meta features' managers are reached through them).</summary>
    ProfileFeatureSet Features { get; }

    /// <summary>The chat, which announces rare crafts and drops.</summary>
    ChatManager ChatManager { get; }

    /// <summary>Whether the game bonus or feature is open to the player.</summary>
    bool IsUnlocked(GameBonus bonus);

    /// <summary>The player's PvE rating.</summary>
    int PveRating { get; }

    /// <summary>Stamps the first payment when none is stamped yet.</summary>
    void SetFirstPaymentTime();

    /// <summary>Records a completed payment in US cents.</summary>
    void UpdateLastPayment(int spentUSDCents);
}

/// <summary>What the profile asks of the server client.</summary>
public interface IPlayerProfileAsyncRequestService
{
    /// <summary>Asks for a profile commit as soon as possible.</summary>
    void Commit();

    /// <summary>Asks for a commit within that many seconds.</summary>
    void CommitNoLaterThan(int seconds);

    DateTime SyncedRealTime { get; }

    /// <summary>Asks the server for another player's current information; answered through <see cref="PlayerProfile.OnPlayerInfoUpdated"/>.</summary>
    void GetActualPlayerInfo(uint playerId, int token);
}

public sealed partial class PlayerProfile
{
    /// <summary>
    /// The one observer of the profile's changes, implemented by the user interface. Every
    /// operation returns nothing.
    /// </summary>
    public interface IChangeListener
    {
        void ProfileUpdated();
        void QuestUpdated();
        void TalentUpdated();
        void ProfileReseted();
        void UpdateZoneState(string zoneName, MapZoneState state);
        void UpdatePointState(string pointName, MapPointState state, bool notifyUI);
        void UpdatePvpNotifications();
        void UpdateBonusPointViews();
        void UpdateResource(PlayerResourceType type, int newValue, int oldValue);
        void UpdateResource(ResourceTypes type, int newValue, int oldValue);
        void UpdateExp(int exp, float levelPart);
        void UpdateLevel(int lvl);
        void UpdateUIMessages();
        void UpdatePlayerName(string? name);
        void UpdatePlayerPvpRating(double rating);
        void UpdatePvpNotification(int notCapturedMines, bool onlyRewardUpdate);
        void UpdatePlayerLeagueRating(int rating);
        void UpdatePlayerMinesState(int mining);
        void UpdateLeaguesPvpNotification(int value, bool onlyRewardUpdate);
        void SetBattlePassNotification();
        void UpdateBattlePassNotification(int uncollectedAwardsCount);
        void UpdateNewCardsCount(int numNewCards);
        void UpdateShop();
        void UpdateShipNotification();
        void PlayerInfoUpdated(PlayerInfoUpdate upd);
        void UpdateUnlock(GameBonus bonus);
        void UpdateGMEvents();

        /// <summary>The currency of a held event changed (a drop, a purchase, a draw).</summary>
        void UpdateGMEventCurrency();
        void UpdateGMEventTimer();
        void ShowBeginnersEvent();
        void UpdateBoost(bool active, TimeSpan remaining);
        void UpdateBattlePassStatus(bool active, TimeSpan remaining);
        void UpdateZoneEventPointLevel(int difficult);
        void UpdateHudOfferTimer(TimeSpan remaining);
        void UpdateHudOfferButton();
        void UpdateNewOffersNotification();

        /// <summary>Whether the chat is on and, after new messages, the newest one another player sent (null when none).</summary>
        void UpdateChat(bool active, ChatMessage? lastMessage)
        {
        }
    }

    /// <summary>Whether the profile writes its local save.</summary>
    public enum LocalSaveMode
    {
        Regular = 0,
        NoLocalSaves = 1,
    }
}
