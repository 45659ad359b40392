namespace Korv;

/// <summary>
/// The help pages the game's own local server sends: how battles, cards, the map, mines and leagues
/// work, each with a button title and icon, a page title and a picture. The mines' and the leagues'
/// pages carry the tags their windows' help buttons open. The texts are the client's own (the server
/// sends none of its own for them); each page's picture text names the picture <see cref="HelpArtGenerator"/> draws.
/// </summary>
public static class LocalHelpContent
{
    /// <summary>The pages by topic, in list order, with the tag a window opens the page by (none for most).</summary>
    public static readonly IReadOnlyList<(string Topic, string? Tag)> Pages =
    [
        ("battles", null), ("cards", null), ("map", null), ("mines", ConstantData.MineHelpPageTag), ("leagues", ConstantData.LeagueHelpPageTag),
    ];

    public static string ButtonTitleKey(string topic) => "help_button_" + topic;
    public static string PageTitleKey(string topic) => "help_title_" + topic;
    public static string PictureKey(string topic) => "help_picture_" + topic;

    /// <summary>The page's explanation, drawn into its picture.</summary>
    public static string TextKey(string topic) => "help_text_" + topic;

    /// <summary>The help configuration of the start data: one page a topic.</summary>
    public static HelpConfig Config() => new()
    {
        pages = [.. Pages.Select(static p => new HelpPage
        {
            buttonTitleKey = ButtonTitleKey(p.Topic),
            buttonIconName = p.Topic,
            pageTitleKey = PageTitleKey(p.Topic),
            pageImageUrlKey = PictureKey(p.Topic),
            pageTag = p.Tag,
        })],
    };

    /// <summary>The texts the pages name.</summary>
    [TextKeySource]
    public static IEnumerable<string> TextKeys() =>
        Pages.SelectMany(static p => new[] { ButtonTitleKey(p.Topic), PageTitleKey(p.Topic), PictureKey(p.Topic), TextKey(p.Topic) });
}
