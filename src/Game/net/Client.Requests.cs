using System.Collections;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv;

public sealed partial class Client
{
    private bool _profileReseted;
    private bool _profileResetInFlight;

    // ---- shop ----

    public void FetchShopSettings(Action<PremiumShopSettings?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _shopService.FetchShopSettings((settings, code) =>
            callback(Checked<PremiumShopSettings?>(code, settings, null, "Failed to fetch shop settings, code {0}")));
    }

    public void FetchTimeOffersSettings(Action<TimeOffersUpdate?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _shopService.FetchTimeOffersSettings((update, code) =>
            callback(Checked<TimeOffersUpdate?>(code, update, null, "Failed to fetch shop settings, code {0}")));
    }

    /// <summary>Whether a limited item may still be bought; any failure gives <see cref="PremiumShopTransactionState.ValidationFailed"/>.</summary>
    public void ValidateLimitedItem(string productId, Action<PremiumShopTransactionState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _shopService.ValidateLimitedItem(productId, (state, code) =>
        {
            if (code != ResponseCode.OK)
            {
                Log.Warning(LogChannels.Client, "Failed to validate limited item: productId={0}, code={1}", productId, code);
                callback(PremiumShopTransactionState.ValidationFailed);
                return;
            }
            callback(state);
        });
    }

    public void UpdateLimitedItem(string productId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _shopService.UpdateLimitedItem(productId, (done, code) =>
        {
            if (code != ResponseCode.OK)
            {
                Log.Warning(LogChannels.Client, "Failed to update limited item: productId={0}, code={1}", productId, code);
                callback(false);
                return;
            }
            callback(done);
        });
    }

    // ---- profile service ----

    /// <summary>Another player's current information, handed to the profile; failures are dropped silently.</summary>
    public void GetActualPlayerInfo(uint playerId, int token) =>
        _profileService.GetActualPlayerInfo(playerId, (info, code) =>
        {
            if (code == ResponseCode.OK) _playerProfile.OnPlayerInfoUpdated(info, token);
        });

    public void FetchFriendHelpData(string friendHelpId, Action<FetchFriendHelpResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _profileService.FetchFriendHelpData(friendHelpId, (result, code) =>
            callback(Checked<FetchFriendHelpResult?>(code, result, null, "Failed to fetch friend help data: code={0}")));
    }

    public void FriendHelp(string pointName, byte[] binaryData, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _profileService.FriendHelp(pointName, binaryData, (id, code) =>
            callback(Checked<string?>(code, id, null, "Failed to send friend help: code={0}")));
    }

    /// <summary>The start-up league-mine data: on success it goes to the league mines; any failure passes on without it.</summary>
    private IEnumerator FetchPvpData(Action? onSuccess)
    {
        bool done = false;
        _profileService.FetchPvpData((result, code) =>
        {
            done = true;
            if (code != ResponseCode.OK) return;
            if (_playerProfile.IsValid) _playerProfile.PvpManager.OnNewPvpData(result);
            onSuccess?.Invoke();
        });
        while (!done) yield return null;
    }

    /// <summary>
    /// Asks the server to reset the profile. On success the profile starts anew under the kept
    /// name and with the ordinal of the last server message already received, so no earlier
    /// message (the reset order among them) is taken again; it is saved and committed
    /// unconditionally, and the client logs in again. On failure the local profile stays as it is
    /// and the client logs in again as well. A reset asked for while one is on its way is refused.
    /// </summary>
    public void ResetProfile(Action<bool>? callback)
    {
        if (_profileResetInFlight)
        {
            Log.Warning(LogChannels.Client, "Profile reset already requested");
            callback?.Invoke(false);
            return;
        }
        _profileResetInFlight = true;
        _profileService.ResetProfile(code =>
        {
            _profileResetInFlight = false;
            if (code != ResponseCode.OK)
            {
                Log.Error(LogChannels.Client, "Profile reset failed!");
                ReturnToAuthentication();
                callback?.Invoke(false);
                return;
            }
            ProfileReseted();
            Log.Warning(LogChannels.Client, "Profile reset done!");
            string? name = _playerProfile.PlayerName;
            bool nameChosen = _playerProfile.IsValid && _playerProfile.Data.IsPlayerNameSet;
            int lastMessage = _playerProfile.IsValid
                ? Math.Max(_playerProfile.Data.LastIncomingMessageOrdinal,
                    _playerProfile.Data.IncomingMessageQueue.Messages.Select(m => m.OrdinalNumber).DefaultIfEmpty(0).Max())
                : 0;
            _playerProfile.Invalidate();
            UpdateProfileTime(true);
            _playerProfile.InitWithEmptyData(name);
            if (!string.IsNullOrEmpty(name))
            {
                // The new record keeps the player's name, and whether the player chose it.
                _playerProfile.Data.Name = name;
                _playerProfile.Data.IsPlayerNameSet = nameChosen;
            }
            _playerProfile.Data.LastIncomingMessageOrdinal = lastMessage;
            _playerProfile.SaveLocal();
            _playerProfile.FullUpdateUI();
            _playerProfile.UpdateLastLoginTime();
            _playerProfile.ProfileReseted();
            RequestUnconditionalProfileCommit();
            ReturnToAuthentication();
            _playerProfile.TimeOfferManager.Reset();
            callback?.Invoke(true);
        });
    }

    /// <summary>Pauses the statistics around a profile reset, once until the next log-in.</summary>
    public void ProfileReseted()
    {
        if (_profileReseted) return;
        _profileReseted = true;
        _statisticProvider?.Stop();
    }

    /// <summary>After the log-in that follows a reset: the statistics go on, with what was deferred.</summary>
    public void SendProfileResetedDefferedStatistic()
    {
        if (!_profileReseted) return;
        _profileReseted = false;
        _statisticProvider?.Start(true);
    }

    /// <summary>Back to log-in, unless the client has meanwhile entered a failure state the root object leads it out of.</summary>
    private void ReturnToAuthentication()
    {
        if (IsFailureState(State))
        {
            Log.Warning(LogChannels.Client, "Late answer for {0} ignored in state {1}", ClientState.Authentication, State);
            return;
        }
        if (State != ClientState.Authentication) State = ClientState.Authentication;
    }

    /// <summary>The states only the root object's restart, update or a new run leave.</summary>
    internal static bool IsFailureState(ClientState state) => state is ClientState.SessionInvalid or ClientState.PrepareRestart
        or ClientState.VersionMismatch or ClientState.PendingToUpdate or ClientState.ServerMaintenance;

    // ---- timed events and the random shop ----

    /// <summary>The timed events newer than <paramref name="version"/> (0 asks for all), unpacked; null on any failure.</summary>
    public void UpdateGMEvents(int version, Action<GetGMEventsResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _gmEventService.GetGMEvents(version, _playerProfile.Level, _platformType, (result, code) =>
        {
            if (code != ResponseCode.OK || result == null)
            {
                callback(null);
                return;
            }
            result.Unpack();
            callback(result);
        });
    }

    /// <summary>Starts the timed events' update routine.</summary>
    public void RequestUpdateGMEvents() => Run(_playerProfile.GMEventManager.UpdateEvents(UpdateGMEvents));

    /// <summary>The random shop's configuration newer than <paramref name="version"/>; null on any failure.</summary>
    public void UpdateRandomShopContent(int version, Action<GetRandomShopConfigResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _randomShopService.GetRandomShopConfig(version, (result, code) => callback(code == ResponseCode.OK ? result : null));
    }

    /// <summary>Starts the random shop's update routine; nothing while the profile has no random shop.</summary>
    public void RequestUpdateRandomShopContent()
    {
        if (_playerProfile.RandomShop is { } shop) Run(shop.UpdateShopContent(UpdateRandomShopContent));
    }

    // ---- chat ----

    public void ChatSend(string? channel, string? name, int level, string? message, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _chatService.SendText(channel, name, level, message, meta, (result, code) => callback(code == ResponseCode.OK ? result : null));
    }

    public void ChatSend(string? channel, string? name, int level, ChatMessageAnnounceData? announce, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _chatService.SendAnnounce(channel, name, level, announce, meta, (result, code) => callback(code == ResponseCode.OK ? result : null));
    }

    public void ChatUpdate(string? channel, int lastMessageId, Action<ChatGetRequestResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _chatService.Get(channel, lastMessageId, (result, code) => callback(code == ResponseCode.OK ? result : null));
    }

    /// <summary>Starts a chat fetch when the chat's schedule asks for one; the working loop calls it on every pass.</summary>
    public void RequestUpdateChat()
    {
        ChatManager chat = _playerProfile.ChatManager;
        if (chat.UpdateRequired()) Run(chat.UpdateMessages());
    }
}
