using Engine;
using Korv;

namespace Game.Tests.Assets;

/// <summary>
/// Art and sounds made ahead on pool threads at start-up are what their first use would make itself:
/// the same pixels and samples, taken once, and a name of no family stays without a picture or a sound.
/// </summary>
public sealed class DrawnAheadTests : IDisposable
{
    public DrawnAheadTests() => World.CreateForTests();

    public void Dispose() => World.CreateForTests();

    private static byte[] Pixels(Texture2D texture) => texture.Data.ToArray();

    [Fact]
    public async Task The_world_maps_art_drawn_ahead_is_what_its_first_use_draws_and_is_drawn_once()
    {
        string[] names = [WorldMapArtGenerator.Sea, WorldMapArtGenerator.IslandOf("Zone01_Start"), WorldMapArtGenerator.CloudsOf("Zone01_Start"),
            WorldMapArtGenerator.Marker, "worldmap_unknown"];
        await WorldMapArtGenerator.DrawAhead(names).WaitAsync(TimeSpan.FromMinutes(1));
        UISpriteDataPair[] ahead = [.. names.Take(4).Select(n => new UISpriteDataPair(n, WorldMapArtGenerator.Make(n)!))];
        Assert.All(ahead, a => Assert.Same(a.Sprite, WorldMapArtGenerator.Make(a.Name)));
        Assert.Null(WorldMapArtGenerator.Make("worldmap_unknown"));

        World.CreateForTests();
        foreach (var (name, sprite) in ahead)
        {
            var drawn = WorldMapArtGenerator.Make(name)!;
            Assert.NotSame(sprite, drawn);
            Assert.Equal(Pixels(drawn.Texture), Pixels(sprite.Texture));
        }
    }

    /// <summary>
    /// At a first start the icon atlas is still being drawn when the world map asks for its art ahead:
    /// the caller goes on at once, the other art is drawn meanwhile, and the islands (whose props come
    /// from the atlas) are drawn once the atlas is there, or left to their first use when there is none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task While_the_icon_atlas_is_being_made_the_caller_goes_on_and_the_islands_wait_for_it(bool collection)
    {
        var making = new TaskCompletionSource<IconAtlas?>(TaskCreationOptions.RunContinuationsAsynchronously);
        IconAtlas.InstallMaking(making.Task);
        string island = WorldMapArtGenerator.IslandOf("Zone01_Start");

        // Asked for on another thread, so a caller held until the atlas is there fails rather than hangs.
        Task ahead = await Task.Run<Task>(() => WorldMapArtGenerator.DrawAhead([WorldMapArtGenerator.Sea, island])).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.False(ahead.IsCompleted);
        Assert.False(WorldMapArtGenerator.IsMade(island));

        string dir = Directory.CreateTempSubdirectory("korv-drawn-ahead-").FullName;
        try
        {
            string file = Path.Combine(dir, "icons.json");
            File.WriteAllText(file, """{"prefix":"game-icons","icons":{"square":{"body":"<path fill='currentColor' d='M2 2h12v12H2z'/>"}},"width":16,"height":16}""");
            making.SetResult(collection ? IconAtlas.Load(file, ["square"], null) : null);
            await ahead.WaitAsync(TimeSpan.FromMinutes(1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        Assert.True(WorldMapArtGenerator.IsMade(WorldMapArtGenerator.Sea));
        Assert.Equal(collection, WorldMapArtGenerator.IsMade(island));
    }

    private readonly record struct UISpriteDataPair(string Name, Engine.Ui.UISpriteData Sprite);

    [Fact]
    public void Sounds_made_ahead_are_the_samples_their_first_load_makes_and_silence_stays_silent()
    {
        string[] names = ["music_battle_1", "ui_click_3", "music_win", "wind_event_sfx"];
        SoundGenerator.MakeAhead(names);
        float[]?[] ahead = [.. names.Select(n => SoundGenerator.Make(n)?.Samples)];

        World.CreateForTests();
        float[]?[] direct = [.. names.Select(n => SoundGenerator.Make(n)?.Samples)];
        Assert.Equal(direct, ahead);
        Assert.Null(ahead[3]);
        Assert.All(ahead.Take(3), Assert.NotNull);
    }

    [Fact]
    public void A_comic_page_drawn_ahead_is_the_page_its_first_showing_draws()
    {
        const string page = "start_comic_1_en";
        ComicArtGenerator.DrawAhead(page);
        ComicArtGenerator.DrawAhead("no_such_page_en");
        byte[] ahead = Pixels(ComicArtGenerator.Make(page));

        World.CreateForTests();
        Assert.Equal(Pixels(ComicArtGenerator.Make(page)), ahead);
        Assert.Throws<ArgumentException>(() => ComicArtGenerator.Make("no_such_page_en"));
    }
}
