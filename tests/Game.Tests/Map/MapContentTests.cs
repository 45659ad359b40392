using Korv;

namespace Game.Tests.Map;

/// <summary>The shipped map files are the generator's output, and the game reads them into a walkable board.</summary>
public sealed class MapContentTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_committed_map_files_are_exactly_what_the_generator_makes()
    {
        if (Environment.GetEnvironmentVariable("KORV_WRITE_MAPS") == "1")
        {
            MapFileGenerator.WriteAll(MapFixture.ContentFolder);
        }
        SortedDictionary<string, string> generated = MapFileGenerator.Generate();
        var committed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (MapFileGenerator.MapPlan plan in MapFileGenerator.Plans)
        {
            string folder = Path.Combine(MapFixture.ContentFolder, MapLoader.MAPS_FOLDER_PATH, plan.Name);
            Assert.True(Directory.Exists(folder), $"No map files at {folder}; run the tests with KORV_WRITE_MAPS=1 to write them");
            foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(MapFixture.ContentFolder, file).Replace('\\', '/');
                committed[relative] = File.ReadAllText(file).Replace("\r\n", "\n");
            }
        }
        Assert.Equal(generated.Keys, committed.Keys);
        foreach ((string path, string text) in generated)
        {
            Assert.True(text == committed[path], $"{path} differs from the generator's output; run the tests with KORV_WRITE_MAPS=1 to write it again");
        }
    }

    [Fact]
    public void The_generator_gives_the_same_files_on_every_run()
    {
        Assert.Equal(MapFileGenerator.Generate(), MapFileGenerator.Generate());
    }
}
