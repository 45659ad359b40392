using Engine;
using Korv;

namespace Game.Tests.Net;

public sealed class CensorTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("korv-censor-").FullName;

    public CensorTests() => World.CreateForTests();

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(_content, recursive: true);
    }

    private void List(params string[] lines)
    {
        File.WriteAllLines(Path.Combine(_content, "badwords.txt"), lines);
        Resources.ContentRoot = _content;
    }

    [Theory]
    [InlineData("A.b", "***")]            // the dot between the letters goes with them; case is ignored
    [InlineData("xab", "x**")]
    [InlineData("X-Y-Z 9", "***** 9")]
    [InlineData("", "")]
    [InlineData("clean text", "clean text")]
    public void Masks_listed_words_keeping_the_length(string text, string masked)
    {
        List("ab", "\"xyz\",");
        Assert.Equal(masked, Censor.CensorText(text));
        Assert.Equal(masked != text, Censor.HasBadWords(text));
    }

    [Theory]
    [InlineData(new[] { "ab", "abc" }, "abc", "**c")] // the shorter word wins and the scan resumes at b
    [InlineData(new[] { "ab", "bc" }, "abc", "***")]  // the scan resumes on the shared b and finds bc
    [InlineData(new[] { "a" }, "banana", "b*n*n*")]   // a one-letter word still moves the scan on
    public void Overlapping_words(string[] words, string text, string masked)
    {
        List(words);
        Assert.Equal(masked, Censor.CensorText(text));
    }

    [Fact]
    public void Without_a_list_nothing_is_masked_and_nothing_is_refused()
    {
        Resources.ContentRoot = _content;
        Assert.Equal("ab", Censor.CensorText("ab"));
        Assert.False(Censor.HasBadWords("ab"));
        Assert.Null(Censor.CensorText(null));
        Assert.False(Censor.HasBadWords(null));
    }

    [Fact]
    public void The_shipped_list_refuses_a_listed_word_inside_a_name()
    {
        Resources.ContentRoot = Repository.Content;
        Assert.True(Censor.HasBadWords("Big-Scum.bag_99"));
        Assert.False(Censor.HasBadWords("Captain Korv"));
    }
}
