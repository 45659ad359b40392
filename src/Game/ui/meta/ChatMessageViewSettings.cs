using Engine;
using Engine.Ui;
using SharedTypes;

namespace Korv;

/// <summary>One tag's picture in the chat: the tag id and its sprite.</summary>
public sealed record IconDefinition(string tag, string icon);

/// <summary>
/// How the chat writes names, texts and announcements and which picture a sender's tag shows.
/// Everything another player typed is escaped before it meets the label's markup: a name or a
/// text with colour or bold codes shows them as typed.
/// </summary>
public sealed class ChatMessageViewSettings
{
    public const string CardFoilPostfix = "_foil";
    public const string ChatAnnounceUnknownItem = "chat_announce_unknown_item";
    public const string ChatAnnouncePrefix = "chat_announce_";

    /// <summary>The announcements this client can word; any other operation shows the unknown-item text.</summary>
    public static readonly IReadOnlyList<string> Operations = ["drop", "craft", "share"];

    [TextKeySource]
    private static IEnumerable<string> TextKeys() => [ChatAnnounceUnknownItem, .. Operations.Select(o => ChatAnnouncePrefix + o)];

    public Color playerNameColor = new(1f, 0.84f, 0.4f, 1f);
    public Color announceTextColor = new(0.72f, 0.9f, 1f, 1f);

    /// <summary>The colour of a card's title by rarity, 0 to 6.</summary>
    public List<Color> rarityColors =
    [
        new(0.9f, 0.9f, 0.9f, 1f), new(0.36f, 0.84f, 0.36f, 1f), new(0.3f, 0.6f, 1f, 1f), new(0.69f, 0.4f, 1f, 1f),
        new(1f, 0.64f, 0.1f, 1f), new(1f, 0.3f, 0.3f, 1f), new(1f, 0.88f, 0.4f, 1f),
    ];

    public string defaultIcon = "icon_chat_tag_default";

    public List<IconDefinition> icons = [];

    private Dictionary<string, string> _icons = new(StringComparer.Ordinal);

    /// <summary>The tags the crew gives, each with its own picture; the rest show <see cref="defaultIcon"/>.</summary>
    public static ChatMessageViewSettings CreateDefault()
    {
        var settings = new ChatMessageViewSettings();
        foreach (string tag in ChatManager.TagIds) settings.icons.Add(new IconDefinition(tag, "icon_chat_tag_" + tag));
        settings.OnLoaded();
        return settings;
    }

    /// <summary>Builds the lookup from <see cref="icons"/>; a later entry of a tag replaces an earlier one.</summary>
    public void OnLoaded()
    {
        _icons = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (IconDefinition icon in icons) _icons[icon.tag] = icon.icon;
    }

    /// <summary>A copy the window can change without touching the shared record.</summary>
    public ChatMessageViewSettings Copy()
    {
        var copy = new ChatMessageViewSettings
        {
            playerNameColor = playerNameColor,
            announceTextColor = announceTextColor,
            rarityColors = [.. rarityColors],
            defaultIcon = defaultIcon,
            icons = [.. icons],
        };
        copy.OnLoaded();
        return copy;
    }

    public string GetTagIcon(string? tagId) => tagId is not null && _icons.TryGetValue(tagId, out string? icon) ? icon : defaultIcon;

    /// <summary>Six upper-case hexadecimal digits of the colour's red, green and blue.</summary>
    public static string ColorCode(Color color) => ((Color32)color).ToHex();

    public string FormatPlayerName(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return TextMarkup.Escape(message.SenderName);
    }

    public string FormatMessage(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.Announce is { } announce ? FormatAnnounce(TextMarkup.Escape(message.SenderName), announce) : TextMarkup.Escape(message.Message);
    }

    /// <summary>The map widget's line: the name in bold in its colour, then the announcement or ": " and the text.</summary>
    public string FormatInlineMessage(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        string name = "[" + ColorCode(playerNameColor) + "][b]" + TextMarkup.Escape(message.SenderName) + "[/b][-]";
        return message.Announce is { } announce ? FormatAnnounce(name, announce) : name + ": " + TextMarkup.Escape(message.Message);
    }

    /// <summary>
    /// An announcement: "chat_announce_" and its operation, worded with the name and the card's
    /// title in its rarity's colour (the unknown-item text for a card this client does not know),
    /// all in the announcement colour. <paramref name="name"/> is already escaped or composed.
    /// </summary>
    public string FormatAnnounce(string name, ChatMessageAnnounceData announce)
    {
        ArgumentNullException.ThrowIfNull(announce);
        string operation = announce.Operation ?? "";
        string item;
        if (Operations.Contains(operation) && SettingsStorage.GetCardType(AnnouncedCardId(announce.StrParam)) is { } cardType)
        {
            bool rune = cardType is RuneCardType;
            int rarity = announce.IntParam > 0 && (rune || operation != "share") ? announce.IntParam : cardType.BaseRarity;
            Color color = rarity >= 0 && rarity < rarityColors.Count ? rarityColors[rarity] : Color.White;
            string title = (cardType.Id.EndsWith(CardFoilPostfix, StringComparison.Ordinal) ? "*" : "") + TextMarkup.Escape(TextManager.ParseAndFormat(cardType.TitleKey));
            item = "[" + ColorCode(color) + "][b]" + title + "[/b][-]";
        }
        else
        {
            item = TextManager.ParseAndFormat(ChatAnnounceUnknownItem);
        }
        // An operation this client cannot word is told as the dropping of an unknown item.
        string key = ChatAnnouncePrefix + (Operations.Contains(operation) ? operation : "drop");
        return "[" + ColorCode(announceTextColor) + "]" + TextManager.ParseAndFormat(key, name, item) + "[-]";
    }

    /// <summary>The card type id an announcement names: its text up to the first ":", then up to the first "|".</summary>
    public static string AnnouncedCardId(string? strParam)
    {
        string text = strParam ?? "";
        int colon = text.IndexOf(ChatManager.FirstOrderSeparator, StringComparison.Ordinal);
        if (colon >= 0) text = text[..colon];
        int bar = text.IndexOf(ChatManager.SecondOrderSeparator, StringComparison.Ordinal);
        return bar >= 0 ? text[..bar] : text;
    }
}
