/*
 * Guards the bot nickname file in two ways: the shipped copy must equal BotNameGenerator's text,
 * and RandomNames must split any such file purely at line feeds. Resources.ContentRoot chooses the
 * folder that RandomNames.Load reads, so it is set before each load.
 */
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Profile;

/// <summary>The bot nicknames: the shipped list is the generator's output, read line by line.</summary>
public sealed class BotNameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-names-").FullName;

    /// <summary>
    /// Names and content root are static, so both are reset before the temporary folder they may
    /// point to is deleted.
    /// </summary>
    public void Dispose()
    {
        RandomNames.Reset();
        Resources.Reset();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_shipped_nicknames_are_exactly_what_the_generator_makes_and_all_load()
    {
        string path = Path.Combine(Repository.Content, "TextResources", "BotNicknames.txt");
        // With the variable at 1 the list is regenerated in place before it is compared.
        if (Environment.GetEnvironmentVariable("KORV_WRITE_BOT_NAMES") == "1") File.WriteAllText(path, BotNameGenerator.FileText());
        Assert.True(File.Exists(path), "No nickname list; run the tests with KORV_WRITE_BOT_NAMES=1 to write it");
        Assert.Equal(BotNameGenerator.FileText(), File.ReadAllText(path));

        Resources.ContentRoot = Repository.Content;
        RandomNames.Load();
        // Counting distinct names makes a duplicate fail, and the pattern below rejects an empty
        // name, such as a closing line feed would produce.
        Assert.Equal(BotNameGenerator.Count, RandomNames.Names!.Distinct().Count());
        Assert.All(RandomNames.Names!, n => Assert.Matches("^[A-Z][a-z]+[0-9]*$", n));
    }

    [Theory]
    [InlineData("Avo\nBrin", new[] { "Avo", "Brin" })]
    [InlineData("Avo\nBrin\n", new[] { "Avo", "Brin", "" })]
    [InlineData("Avo\r\nBrin", new[] { "Avo\r", "Brin" })]
    public void Every_line_feed_splits_a_name_and_nothing_is_trimmed(string text, string[] names)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "TextResources"));
        File.WriteAllText(Path.Combine(_folder, "TextResources", "BotNicknames.txt"), text);
        Resources.ContentRoot = _folder;
        RandomNames.Load();
        Assert.Equal(names, RandomNames.Names);
        // Equal seeds must give equal names.
        Assert.Equal(RandomNames.GenerateName(new Random(5)), RandomNames.GenerateName(new Random(5)));
    }

    [Fact]
    public void A_name_asked_for_before_the_list_is_loaded_is_an_error()
    {
        // Another test may have filled the static list, so it is emptied first.
        RandomNames.Reset();
        Assert.Equal("Random names not loaded", Assert.Throws<InvalidOperationException>(() => RandomNames.GenerateName(new Random(1))).Message);
    }
}
