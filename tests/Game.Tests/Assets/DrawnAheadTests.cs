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
