using Korv.UserInterface;

namespace Korv;

// The helping side of friend help: a friend's request from the mailbox becomes a help battle.
public partial class Core
{
    /// <summary>
    /// Plays a friend's help request: refused with an alert once today's helps are used up;
    /// otherwise the request's data is fetched from the server (an alert when there is no answer,
    /// an alert and the request's mail removed when it has expired) and the help battle starts on
    /// the friend point at the friend's level with the friend's lent cards.
    /// </summary>
    public void HelpFriend(FriendHelpMessage msg)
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
        client.FetchFriendHelpData(helpId, result =>
        {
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
                return;
            }
            if (profile.LoadFriendHelpData(result.Data) is not { } container)
            {
                Log.Error(LogChannels.Profile, "Failed to load friend help data, id={0}", helpId);
                return;
            }
            SessionFlow?.GoToFriendHelpSession(container, helpId, msg.PlayerLevel, msg.PlayerId);
        });
    }
}
