using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>
/// Every relative link of the README and the pages under docs/ leads somewhere: its file or folder exists, and
/// its anchor names a heading of the page it points to, as GitHub makes a heading's anchor.
/// </summary>
public sealed class DocLinksTests
{
    [Fact]
    public void Every_relative_link_of_the_readme_and_the_docs_resolves_with_its_anchor()
    {
        var pages = new List<string> { Path.Combine(Repository.Root, "README.md") };
        pages.AddRange(Directory.EnumerateFiles(Path.Combine(Repository.Root, "docs"), "*.md", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        var broken = new List<string>();
        int links = 0;
        // Each page's anchors made once, however many links point into it.
        var anchors = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string> AnchorsOf(string file) => anchors.TryGetValue(file, out var made) ? made : anchors[file] = DocLinks.Anchors(File.ReadAllText(file));
        foreach (string page in pages)
        {
            foreach (DocLinks.Link link in DocLinks.Links(File.ReadAllText(page)))
            {
                links++;
                if (DocLinks.Problem(page, link.Target, File.Exists, Directory.Exists, AnchorsOf) is { } problem)
                    broken.Add($"{Path.GetRelativePath(Repository.Root, page)}:{link.Line}: ({link.Target}) {problem}");
            }
        }
        Assert.True(links > 0, "no link was found in the README and the docs");
        Assert.True(broken.Count == 0, "broken links:\n" + string.Join("\n", broken));
    }

    [Theory]
    [InlineData("Plain words", "plain-words")]
    [InlineData("A slow, failing or resting server", "a-slow-failing-or-resting-server")]
    [InlineData("The game's layers, folder by folder", "the-games-layers-folder-by-folder")]
    [InlineData("`--dev-profile-at LEVEL`", "--dev-profile-at-level")]
    [InlineData("`src/Server/` and `KORV_TEST_JOBS`", "srcserver-and-korv_test_jobs")]
    [InlineData("Mines, PvP opponents: 4½ and **more**", "mines-pvp-opponents-4½-and-more")]
    [InlineData("Links [to a page](PAGE.md) inside", "links-to-a-page-inside")]
    [InlineData("Two  spaces", "two--spaces")]
    public void A_heading_gets_the_anchor_github_makes_of_it(string heading, string anchor) =>
        Assert.Equal(anchor, DocLinks.Slug(heading));

    [Fact]
    public void Repeated_headings_are_numbered_and_headings_in_code_blocks_are_none()
    {
        const string page = """
            # Title
            ## Usage
            ```
            # not a heading
            ```
            ## Usage
            ### Usage
                # indented code, no heading either
            """;
        Assert.Equal(["title", "usage", "usage-1", "usage-2"], DocLinks.Anchors(page));
    }

    /// <summary>A small tree: README.md and docs/PAGE.md with two headings, and docs/images/a.png.</summary>
    private static string? ProblemOf(string target)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["/r/README.md"] = "# Top\n",
            ["/r/docs/PAGE.md"] = "# Page\n## The room's size\n",
            ["/r/docs/images/a.png"] = "",
        };
        return DocLinks.Problem("/r/README.md", target, files.ContainsKey, d => d is "/r/docs" or "/r/docs/images", p => DocLinks.Anchors(files[p]));
    }

    [Theory]
    [InlineData("docs/PAGE.md", null)]
    [InlineData("docs/PAGE.md#the-rooms-size", null)]
    [InlineData("docs/images/a.png", null)]
    [InlineData("docs/", null)]
    [InlineData("#top", null)]
    [InlineData("./docs/PAGE.md#page", null)]
    [InlineData("docs/MISSING.md", "no such file or folder")]
    [InlineData("docs/PAGE.md#the-room-size", "no heading makes the anchor #the-room-size")]
    [InlineData("#nowhere", "no heading makes the anchor #nowhere")]
    [InlineData("docs/images/a.png#x", "an anchor on a file that is no page")]
    public void A_link_resolves_only_to_a_file_that_exists_and_a_heading_it_has(string target, string? problem) =>
        Assert.Equal(problem, ProblemOf(target));

    [Fact]
    public void Links_are_found_in_text_and_tables_but_not_in_code_and_outside_links_are_left_alone()
    {
        const string page = """
            See [the page](docs/PAGE.md) and ![a picture](docs/images/a.png "its title").
            | a | [b](#top) |
            `[not a link](nowhere.md)` and [outside](https://example.org/x) and [mail](mailto:a@b.c)
            ```
            [in code](nowhere.md)
            ```
            """;
        Assert.Equal(
            [new DocLinks.Link("docs/PAGE.md", 1), new DocLinks.Link("docs/images/a.png", 1), new DocLinks.Link("#top", 2)],
            DocLinks.Links(page));
    }
}

/// <summary>The relative links of a Markdown page and the anchors its headings make, as GitHub renders them.</summary>
internal static partial class DocLinks
{
    public sealed record Link(string Target, int Line);

    [GeneratedRegex(@"!?\[(?<text>(?:[^\[\]]|\[[^\[\]]*\])*)\]\((?<target>[^\s()]+)(?:\s+""[^""]*"")?\)")]
    private static partial Regex InlineLink();

    [GeneratedRegex(@"`+[^`]*`+")]
    private static partial Regex CodeSpan();

    [GeneratedRegex(@"^(?<hashes>#{1,6})\s+(?<text>.*?)(?:\s+#+)?\s*$")]
    private static partial Regex Heading();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9+.-]*:")]
    private static partial Regex Scheme();

    /// <summary>The page's lines outside fenced and indented code blocks, with their numbers from 1.</summary>
    private static IEnumerable<(string Text, int Number)> ProseLines(string page)
    {
        string[] lines = page.ReplaceLineEndings("\n").Split('\n');
        bool fenced = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
            {
                fenced = !fenced;
                continue;
            }
            if (fenced || line.StartsWith("    ", StringComparison.Ordinal) && !IsListContinuation(lines, i)) continue;
            yield return (line, i + 1);
        }
    }

    // An indented line continues a list item (prose) when the lines above it, up to a blank one, start with a list
    // marker; after a blank line an indented line following a paragraph is a code block.
    private static bool IsListContinuation(string[] lines, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            string above = lines[i];
            if (above.Trim().Length == 0)
            {
                // A blank line inside a list keeps the list going when the item above it is a list's.
                continue;
            }
            string trimmed = above.TrimStart();
            if (trimmed.StartsWith("- ", StringComparison.Ordinal) || trimmed.StartsWith("* ", StringComparison.Ordinal)
                || Regex.IsMatch(trimmed, @"^\d+\. ")) return true;
            if (!above.StartsWith("    ", StringComparison.Ordinal) && !above.StartsWith("  ", StringComparison.Ordinal)) return false;
        }
        return false;
    }

    /// <summary>The page's links to somewhere in the repository (no scheme), in the order they stand.</summary>
    public static List<Link> Links(string page)
    {
        var links = new List<Link>();
        foreach ((string text, int number) in ProseLines(page))
        {
            string prose = CodeSpan().Replace(text, m => new string(' ', m.Length));
            foreach (Match m in InlineLink().Matches(prose))
            {
                string target = m.Groups["target"].Value;
                if (!Scheme().IsMatch(target)) links.Add(new Link(target, number));
            }
        }
        return links;
    }

    /// <summary>The anchors the page's headings make, a repeated one numbered as GitHub numbers it.</summary>
    public static List<string> Anchors(string page)
    {
        var anchors = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string text, _) in ProseLines(page))
        {
            Match m = Heading().Match(text);
            if (!m.Success) continue;
            string slug = Slug(m.Groups["text"].Value);
            if (seen.TryGetValue(slug, out int count))
            {
                seen[slug] = count + 1;
                anchors.Add(slug + "-" + count.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                seen[slug] = 1;
                anchors.Add(slug);
            }
        }
        return anchors;
    }

    /// <summary>
    /// A heading's anchor as GitHub makes it: the heading's text as rendered (links as their text, no markup), in
    /// lower case, with every character but letters, marks, digits, connectors, spaces and hyphens left out and each
    /// space a hyphen.
    /// </summary>
    public static string Slug(string heading)
    {
        string text = Regex.Replace(heading, @"!?\[([^\]]*)\]\([^)]*\)", "$1");
        text = text.Replace("`", "", StringComparison.Ordinal).Replace("*", "", StringComparison.Ordinal);
        var slug = new StringBuilder();
        foreach (char c in text.Trim().ToLowerInvariant())
        {
            UnicodeCategory category = char.GetUnicodeCategory(c);
            if (c == ' ') slug.Append('-');
            else if (c == '-' || char.IsLetterOrDigit(c) || category is UnicodeCategory.ConnectorPunctuation or UnicodeCategory.NonSpacingMark
                         or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.OtherNumber or UnicodeCategory.LetterNumber)
                slug.Append(c);
        }
        return slug.ToString();
    }

    /// <summary>What is wrong with a link of the page at <paramref name="pagePath"/>, or null when it resolves (<paramref name="anchorsOf"/> gives a page's anchors).</summary>
    public static string? Problem(string pagePath, string target, Func<string, bool> fileExists, Func<string, bool> folderExists, Func<string, List<string>> anchorsOf)
    {
        int hash = target.IndexOf('#', StringComparison.Ordinal);
        string path = hash < 0 ? target : target[..hash];
        string? anchor = hash < 0 ? null : Uri.UnescapeDataString(target[(hash + 1)..]);
        string pageFolder = Path.GetDirectoryName(pagePath)!;
        string file = path.Length == 0 ? pagePath : Path.GetFullPath(Path.Combine(pageFolder, Uri.UnescapeDataString(path)));
        string trimmed = file.TrimEnd('/');
        if (!fileExists(file) && !folderExists(trimmed)) return "no such file or folder";
        if (anchor is null) return null;
        if (!fileExists(file) || !file.EndsWith(".md", StringComparison.OrdinalIgnoreCase)) return "an anchor on a file that is no page";
        return anchorsOf(file).Contains(anchor, StringComparer.Ordinal) ? null : "no heading makes the anchor #" + anchor;
    }
}
