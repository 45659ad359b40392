using Korv.UserInterface;

namespace Korv;

// The helping side of friend help: a friend's request from the mailbox becomes a help battle.
public partial class Core
{
    /// <summary>
    /// Plays a friend's help request: refused with an alert once today's helps are used up;
    /// otherwise the request's data is fetched from the server (an alert when there is no answer,
    /// an alert and the request's mail removed when it has expired) and the help battle starts on
    /// the friend point at the friend's level with the friend's lent cards. Help data that names no
    /// point of this map, decks outside the game's sizes, no cards or no tower card gets the
    /// fetch-error alert.
    /// <paramref name="onExpired"/> runs after an expired request's mail was removed,
    /// <paramref name="beforeBattle"/> just before the help battle starts (the mailbox closes).
    /// </summary>
    public void HelpFriend(FriendHelpMessage msg, Action? onExpired = null, Action? beforeBattle = null)
    {
        ArgumentNullException.ThrowIfNull(msg);
        PlayerProfile profile = _playerProfile ?? throw new InvalidOperationException("No player profile");
        Client client = _client ?? throw new InvalidOperationException("No server client");
        ModalController modal = Ui.Require<ModalController>();
        if (string.IsNullOrEmpty(msg.HelpId))
        {
            Log.Error(LogChannels.Profile, "Friend help id is null");
            return;
        }
        string helpId = msg.HelpId;
        if ((profile.Registry?.GetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 0) ?? 0) >= ConstantData.FriendHelpDailyLimit)
        {
            string text = TextManager.ParseAndFormat(ModalWindows.Keys.FriendHelpDailyLimit, ConstantData.FriendHelpDailyLimit);
            modal.Alert(ModalWindows.Keys.WarningTitle, text, null);
            return;
        }
        WaiterScreenController? waiter = Ui.Get<WaiterScreenController>();
        waiter?.Show(true);
        client.FetchFriendHelpData(helpId, result =>
        {
            waiter?.Hide();
            if (result is null)
            {
                modal.Alert(ModalWindows.Keys.WarningTitle, ModalWindows.Keys.FetchFriendHelpError, null);
                return;
            }
            if (result.Expired)
            {
                modal.Alert(ModalWindows.Keys.WarningTitle, ModalWindows.Keys.FriendHelpExpired, null);
                if (profile.HelpFriendMsgRemove(helpId))
                {
                    profile.ChangeListener?.UpdateUIMessages();
                }
                profile.SaveLocalDeferred();
                onExpired?.Invoke();
                return;
            }
            if (profile.LoadFriendHelpData(result.Data) is not { } container)
            {
                Log.Error(LogChannels.Profile, "Failed to load friend help data, id={0}", helpId);
                return;
            }
            if (FriendHelpDataFault(profile, container) is { } fault)
            {
                Log.Warning(LogChannels.Profile, "Friend help data {0} refused: {1}", helpId, fault);
                modal.Alert(ModalWindows.Keys.WarningTitle, ModalWindows.Keys.FetchFriendHelpError, null);
                return;
            }
            beforeBattle?.Invoke();
            SessionFlow?.GoToFriendHelpSession(container, helpId, msg.PlayerLevel, msg.PlayerId);
        });
    }

    /// <summary>Why help data cannot be played here, or null: its point must be one of this map, its decks within the game's sizes, its cards there with a tower among them.</summary>
    public static string? FriendHelpDataFault(PlayerProfile profile, FriendHelpContainer container)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(container);
        if (container.State?.PointName is not { Length: > 0 } point || profile.WorldMapInfo?.TryGetPoint(point, out _) != true)
            return "its point is not on this map";
        if (container.TowerDeckSize is < 1 or > PlayerProfileCardCollection.MaxTowerDeckSize
            || container.MagicDeckSize is < 0 or > PlayerProfileCardCollection.MaxMagicDeckSize)
            return "its deck sizes are out of range";
        if (container.Collection is not { Count: > 0 }) return "it lends no cards";
        // A battle is built with towers: spells alone leave nothing to play it with.
        if (!container.Collection.Any(c => c?.CardType is TowerCardType)) return "it lends no tower card";
        return null;
    }
}
