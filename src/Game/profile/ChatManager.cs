using System.Collections;
using System.Globalization;
using System.Text;
using Korv.UserInterface;
using SharedTypes;

namespace Korv;

public static class ChatMessageExt
{
    /// <summary>Appends a tag, making the list when absent.</summary>
    public static void AddTag(ChatMessageMetaData meta, string id, int counter)
    {
        ArgumentNullException.ThrowIfNull(meta);
        (meta.Tags ??= []).Add(new Tag { Id = id, Counter = counter });
    }

    /// <summary>Writes the tag text: each tag's id, with ":" and its count when the count is above 1.</summary>
    public static void PackTags(ChatMessageMetaData meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        var text = new StringBuilder();
        foreach (Tag tag in meta.Tags ?? [])
        {
            if (text.Length > 0)
            {
                text.Append(ChatMessageMetaData.TagSeparatorC);
            }
            text.Append(tag.Id);
            if (tag.Counter > 1)
            {
                text.Append(ChatMessageMetaData.TagParamsSeparator).Append(tag.Counter.ToString(CultureInfo.InvariantCulture));
            }
        }
        meta.TagString = text.ToString();
    }

    /// <summary>
    /// Reads the message's tags from its tag text: pieces split at blanks, each an id with an
    /// optional ":" and count (1 when absent, 0 when it is no number); empty pieces give empty ids.
    /// </summary>
    public static void ParseTags(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Meta is not { } meta)
        {
            return;
        }
        meta.Tags = [];
        if (string.IsNullOrEmpty(meta.TagString))
        {
            return;
        }
        foreach (string piece in meta.TagString.Split(ChatMessageMetaData.TagSeparatorC))
        {
            string[] parts = piece.Split(ChatMessageMetaData.TagParamsSeparator);
            int count = parts.Length < 2 ? 1
                : int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0;
            meta.Tags.Add(new Tag { Id = parts[0], Counter = count });
        }
    }
}

/// <summary>The chat requests of the server client.</summary>
public interface IClientChatMethods
{
    /// <summary>The player's id at the server; messages with this sender are the player's own.</summary>
    uint PlayerId { get; }

    void ChatSend(string? channel, string? name, int level, string? message, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback);

    void ChatSend(string? channel, string? name, int level, ChatMessageAnnounceData? announce, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback);

    void ChatUpdate(string? channel, int lastMessageId, Action<ChatGetRequestResult?> callback);
}

/// <summary>The chat as the profile and the screens use it.</summary>
public interface IChatManager
{
    bool Active { get; }

    bool IsUpdating { get; }

    bool FastUpdate { set; }

    Queue<ChatMessage> MessageHistory { get; }

    void ForceUpdate();

    bool UpdateRequired();

    event Action? OnMessagesUpdated;

    void SetConfig(ChatClientConfig? clientConfig);

    void SetChannel(string? channel);

    IEnumerator UpdateMessages();

    void SendMessage(string? message);

    void SendAnnounce(ChatAnnounceOperation operation, string? strParam, int intParam, bool isRune);

    void SendShare(ICardInstance card);
}

/// <summary>
/// The chat of one channel: the server's configuration (whether the chat is on, which cards are
/// always announced), the last 200 messages, the schedule of the polls (every 10 s, every 2 s
/// while the chat window is open), and the sending of texts (cut and masked), announcements and
/// shared cards through the server client.
/// </summary>
public sealed class ChatManager : IChatManager
{
    public const char FirstOrderSeparator = ':';
    public const char SecondOrderSeparator = '|';
    public const string EmptyRuneSlot = "none";
    public const int HistoryItemsCount = 200;
    public const int MaxMessageLength = 200;
    public const float UpdateTimeDefault = 10f;
    public const float UpdateTimeFast = 2f;

    private const string WarningTitleKey = "warning_title";

    [TextKeySource]
    private static IEnumerable<string> AlertTextKeys() => ["chat_error_ban", "chat_error_spam", "chat_error_unknown"];

    /// <summary>The crew talents that give chat tags, in the order the tags are written.</summary>
    private static readonly (CrewMemberTalentType Talent, string Tag)[] s_tagTable =
    [
        (CrewMemberTalentType.ChatTagOstrel, "ostrel"),
        (CrewMemberTalentType.ChatTagHelper, "helper"),
        (CrewMemberTalentType.ChatTagPvPTop, "pvp_top3"),
        (CrewMemberTalentType.ChatTagLeagueTop, "league_top3"),
        (CrewMemberTalentType.ChatTagPvPMiddle, "pvp_top10"),
        (CrewMemberTalentType.ChatTagLeagueMiddle, "league_top10"),
        (CrewMemberTalentType.ChatTagPvPLow, "pvp_top50"),
        (CrewMemberTalentType.ChatTagLeagueLow, "league_top50"),
        (CrewMemberTalentType.ChatTagSwordsTop, "swords_top3"),
        (CrewMemberTalentType.ChatTagSwordsMiddle, "swords_top10"),
        (CrewMemberTalentType.ChatTagSwordsLow, "swords_top50"),
        (CrewMemberTalentType.ChatTagHalloweenTop, "halloween_top3"),
        (CrewMemberTalentType.ChatTagHalloweenMiddle, "halloween_top10"),
        (CrewMemberTalentType.ChatTagHalloweenLow, "halloween_top50"),
        (CrewMemberTalentType.ChatTagNewYearTop, "newyear_top3"),
        (CrewMemberTalentType.ChatTagNewYearMiddle, "newyear_top10"),
        (CrewMemberTalentType.ChatTagNewYearLow, "newyear_top50"),
        (CrewMemberTalentType.ChatTagChinaNewYearTop, "chinanewyear_top3"),
        (CrewMemberTalentType.ChatTagChinaNewYearMiddle, "chinanewyear_top10"),
        (CrewMemberTalentType.ChatTagChinaNewYearLow, "chinanewyear_top50"),
        (CrewMemberTalentType.ChatTagSpaceDayTop, "spaceday_top3"),
        (CrewMemberTalentType.ChatTagSpaceDayMiddle, "spaceday_top10"),
        (CrewMemberTalentType.ChatTagSpaceDayLow, "spaceday_top50"),
        (CrewMemberTalentType.ChatTagSummerTop, "summer_top3"),
        (CrewMemberTalentType.ChatTagSummerMiddle, "summer_top10"),
        (CrewMemberTalentType.ChatTagSummerLow, "summer_top50"),
        (CrewMemberTalentType.ChatTagCastleTop, "castle_top3"),
        (CrewMemberTalentType.ChatTagCastleMiddle, "castle_top10"),
        (CrewMemberTalentType.ChatTagCastleLow, "castle_top50"),
    ];

    /// <summary>The tag ids the crew's talents give, in the order the tags are written.</summary>
    public static IEnumerable<string> TagIds => s_tagTable.Select(t => t.Tag);

    private readonly HashSet<string> _announceWhitelist = new(StringComparer.Ordinal);
    private readonly PlayerProfile? _profile;
    private IClientChatMethods? _client;
    private ChatClientConfig? _config;
    private string? _channel;
    private string? _previousAnnonce;
    private int _lastMessageId;
    private bool _isUpdating;
    private bool _forceReload;
    private int _channelChanges;
    private DateTime _nextUpdate;

    /// <param name="profile">The player whose name, level, ship and change listener the chat uses; null for a chat without a player.</param>
    public ChatManager(PlayerProfile? profile = null)
    {
        _profile = profile;
    }

    /// <summary>
    /// The clock of the poll schedule: the unmovable clock, so setting the system clock does not
    /// stop the polls (tests put their own here).
    /// </summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UnixEpoch.AddMilliseconds(NativeSystemUtils.GetElapsedRealtime());

    public bool FastUpdate { get; set; }

    public Queue<ChatMessage> MessageHistory { get; } = new(HistoryItemsCount);

    public event Action? OnMessagesUpdated;

    /// <summary>Shows a refusal of a sent text to the player, as (title key, text key); the root object sets the shell's warning dialog here.</summary>
    public Action<string, string>? ShowAlert { get; set; }

    /// <summary>Raised when the answer to a shared card came, whatever it was, so the chat window refreshes its log.</summary>
    public event Action? OnShareAnswered;

    public bool Active => _config is { Active: true };

    public bool IsUpdating => _isUpdating;

    public string? Channel => _channel;

    /// <summary>The next fetch starts from message 0 and replaces the history.</summary>
    public bool ForceReload => _forceReload;

    /// <summary>The id of the newest message received.</summary>
    public int LastMessageId => _lastMessageId;

    public IReadOnlySet<string> AnnounceWhitelist => _announceWhitelist;

    /// <summary>Connects the chat to the server client; made once by the client.</summary>
    public void SetClient(IClientChatMethods client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    public void ForceUpdate() => _nextUpdate = DateTime.MinValue;

    /// <summary>Whether a fetch should start now; the schedule moves on even while one is in flight.</summary>
    public bool UpdateRequired()
    {
        if (!Active)
        {
            return false;
        }
        DateTime now = UtcNow();
        if (now > _nextUpdate)
        {
            _nextUpdate = now.AddSeconds(FastUpdate ? UpdateTimeFast : UpdateTimeDefault);
            return !_isUpdating;
        }
        return false;
    }

    /// <summary>Takes a new configuration; null turns the chat off.</summary>
    public void SetConfig(ChatClientConfig? clientConfig)
    {
        _config = clientConfig;
        _announceWhitelist.Clear();
        if (clientConfig is not null)
        {
            foreach (string piece in (clientConfig.AnnounceList ?? string.Empty).Split(','))
            {
                _announceWhitelist.Add(piece.Trim());
            }
        }
        NotifyUi(Active, null);
    }

    /// <summary>Switches the channel; the history is replaced at the next fetch.</summary>
    public void SetChannel(string? channel)
    {
        _channel = channel;
        _forceReload = true;
        _channelChanges++;
    }

    /// <summary>Fetches the messages after the newest one held (all of them after a channel change) and waits for the answer.</summary>
    public IEnumerator UpdateMessages()
    {
        if (!Active || _isUpdating || _client is null)
        {
            yield break;
        }
        _isUpdating = true;
        int channelChanges = _channelChanges;
        _client.ChatUpdate(_channel, _forceReload ? 0 : _lastMessageId, result => OnUpdateHandler(result, channelChanges));
        while (_isUpdating)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The fetch answer: the new messages join the history (the oldest leave beyond 200); a failed
    /// fetch keeps a pending reload, so the next one asks from the start again. An answer for a
    /// channel left while it was on its way is dropped: the reload stays pending for the new one.
    /// </summary>
    private void OnUpdateHandler(ChatGetRequestResult? result, int channelChanges)
    {
        if (channelChanges != _channelChanges)
        {
            _isUpdating = false;
            return;
        }
        // Without an answer the history stays as it was (a reload replaces it once one comes).
        if (result is not null)
        {
            if (_forceReload)
            {
                MessageHistory.Clear();
            }
            if (result.NewMessagesCount != 0)
            {
                uint own = _client?.PlayerId ?? 0;
                ChatMessage? lastForeign = null;
                foreach (ChatMessage message in result.Messages ?? [])
                {
                    if (message is null)
                    {
                        continue;
                    }
                    ChatMessageExt.ParseTags(message);
                    if (message.Sender != own)
                    {
                        AsPlainText(message);
                    }
                    MessageHistory.Enqueue(message);
                    if (MessageHistory.Count > HistoryItemsCount)
                    {
                        MessageHistory.Dequeue();
                    }
                    _lastMessageId = message.Id;
                    if (message.Sender != own)
                    {
                        lastForeign = message;
                    }
                }
                NotifyUi(true, lastForeign);
            }
            _forceReload = false;
        }
        _isUpdating = false;
    }

    /// <summary>
    /// Sends a text, cut to at most 200 characters at a whole character and with its bad words
    /// masked; a blank text is not sent; a refusal is shown to the player, a text taken is fetched
    /// back at the next chance.
    /// </summary>
    public void SendMessage(string? message)
    {
        if (!Active || _client is null || message is null)
        {
            return;
        }
        if (string.IsNullOrWhiteSpace(message))
        {
            OstrelLog.Log.Warning(LogChannels.Client, "A blank chat text is not sent");
            return;
        }
        string text = Censor.CensorText(CutText(message, MaxMessageLength))!;
        _client.ChatSend(_channel, _profile?.PlayerName, _profile?.Level ?? 0, text, BuildMeta(_profile?.ShipManager), result =>
        {
            if (result is null)
            {
                return;
            }
            if (result.Status == ChatResponseStatus.Ok)
            {
                // The message stored, the next poll brings it back at once rather than at its time.
                ForceUpdate();
                return;
            }
            string key = result.Status switch
            {
                ChatResponseStatus.Banned => "chat_error_ban",
                ChatResponseStatus.Spam => "chat_error_spam",
                _ => "chat_error_unknown",
            };
            ShowAlert?.Invoke(WarningTitleKey, key);
        });
    }

    /// <summary>
    /// Announces a drop or craft when the card is whitelisted or rare enough, and not the same
    /// card as the last announcement; the answer is not looked at.
    /// </summary>
    public void SendAnnounce(ChatAnnounceOperation operation, string? strParam, int intParam, bool isRune)
    {
        if (!Active || _client is null)
        {
            return;
        }
        int threshold = isRune ? _config!.AnnounceRarityRune : _config!.AnnounceRarityCard;
        if (!_announceWhitelist.Contains(strParam ?? string.Empty) && intParam + 1 < threshold)
        {
            return;
        }
        if (strParam == _previousAnnonce)
        {
            return;
        }
        _previousAnnonce = strParam;
        var announce = new ChatMessageAnnounceData
        {
            Operation = operation.ToString().ToLowerInvariant(),
            StrParam = strParam,
            IntParam = intParam,
        };
        _client.ChatSend(_channel, _profile?.PlayerName, _profile?.Level ?? 0, announce, BuildMeta(_profile?.ShipManager), static _ => { });
    }

    /// <summary>Shares a card with the channel, unless it is the same as the last announcement.</summary>
    public void SendShare(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!Active || _client is null)
        {
            return;
        }
        string text = BuildShareText(card);
        if (text == _previousAnnonce)
        {
            return;
        }
        _previousAnnonce = text;
        var announce = new ChatMessageAnnounceData
        {
            Operation = ChatAnnounceOperation.Share.ToString().ToLowerInvariant(),
            StrParam = text,
            IntParam = card.Upgrades.Rarity,
        };
        _client.ChatSend(_channel, _profile?.PlayerName, _profile?.Level ?? 0, announce, BuildMeta(_profile?.ShipManager), _ => OnShareAnswered?.Invoke());
    }

    /// <summary>The text cut to at most that many UTF-16 units, never inside a character (a surrogate pair or a combined sign).</summary>
    public static string CutText(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= maxLength)
        {
            return text;
        }
        int end = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + elements.GetTextElement().Length;
            if (next > maxLength)
            {
                break;
            }
            end = next;
        }
        return text[..end];
    }

    /// <summary>Another player's name and text are shown as typed: a markup code in them is broken up (and said so), never run.</summary>
    private static void AsPlainText(ChatMessage message)
    {
        string? name = Engine.Ui.TextMarkup.Escape(message.SenderName);
        string? text = Engine.Ui.TextMarkup.Escape(message.Message);
        if ((message.SenderName is not null && name != message.SenderName) || (message.Message is not null && text != message.Message))
        {
            OstrelLog.Log.Error(LogChannels.Client, "Chat message {0} of player {1} carries markup; it is shown as plain text", message.Id, message.Sender);
        }
        message.SenderName = message.SenderName is null ? null : name;
        message.Message = message.Message is null ? null : text;
    }

    /// <summary>"type|fuse level|use count", then for a card that is not a rune ":rune|rarity" or ":none" per rune slot.</summary>
    public static string BuildShareText(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var text = new StringBuilder();
        text.Append(card.CardType?.Id).Append(SecondOrderSeparator)
            .Append(card.FuseLevel.ToString(CultureInfo.InvariantCulture)).Append(SecondOrderSeparator)
            .Append(card.Upgrades.UseCount.ToString(CultureInfo.InvariantCulture));
        if (card.Kind != CardInstanceKind.Rune)
        {
            foreach (ActiveRune? rune in card.Upgrades.ActiveRunes ?? [])
            {
                text.Append(FirstOrderSeparator);
                if (rune is null)
                {
                    text.Append(EmptyRuneSlot);
                }
                else
                {
                    text.Append(rune.CardTypeId).Append(SecondOrderSeparator).Append(rune.Rarity.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        return text.ToString();
    }

    /// <summary>The sender's distinctions from the ship's crew, packed; no ship gives no tags.</summary>
    public static ChatMessageMetaData BuildMeta(ShipManager? ship)
    {
        var meta = new ChatMessageMetaData();
        if (ship is not null)
        {
            foreach ((CrewMemberTalentType talent, string tag) in s_tagTable)
            {
                BuildMetaCheckTag(meta, ship, talent, tag);
            }
        }
        ChatMessageExt.PackTags(meta);
        return meta;
    }

    /// <summary>Adds the tag when the crew's bonus for the talent is at least 1, counted as the bonus rounded half to even.</summary>
    public static void BuildMetaCheckTag(ChatMessageMetaData meta, ShipManager ship, CrewMemberTalentType talentType, string tag)
    {
        ArgumentNullException.ThrowIfNull(ship);
        AddTagForBonus(meta, ship.GetTotalCrewBonus(talentType), tag);
    }

    internal static void AddTagForBonus(ChatMessageMetaData meta, float bonus, string tag)
    {
        ArgumentNullException.ThrowIfNull(meta);
        if (bonus >= 1f)
        {
            ChatMessageExt.AddTag(meta, tag, (int)Math.Round(bonus, MidpointRounding.ToEven));
        }
    }

    private void NotifyUi(bool active, ChatMessage? lastMessage)
    {
        if (active)
        {
            OnMessagesUpdated?.Invoke();
        }
        _profile?.ChangeListener?.UpdateChat(active, lastMessage);
    }
}
