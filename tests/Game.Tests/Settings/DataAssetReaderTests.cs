using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Game.Tests.Map;
using Korv;
using Settings;

namespace Game.Tests.Settings;

/// <summary>
/// The data assets are read at start-up with readers made when the game is built. Each content file
/// must come out of them exactly as a reader built by reflection reads it: no member dropped, no
/// enum read another way.
/// </summary>
public sealed class DataAssetReaderTests
{
    private static readonly JsonSerializerOptions ByReflection = new(DataLoader.JsonOptions)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    [Theory]
    [InlineData("Data/LootBoxes", typeof(LootBoxStorageKeeper))]
    [InlineData("Data/RatingRewards", typeof(RatingRewardStorageKeeper))]
    [InlineData("Data/Tasks", typeof(TaskStorageKeeper))]
    [InlineData(SettingsManager.ResourcePath, typeof(SettingsManager))]
    public void A_content_file_reads_the_same_as_by_reflection(string path, Type type)
    {
        Resources.ContentRoot = MapFixture.ContentFolder;
        string text = Resources.LoadText(path) ?? throw new InvalidOperationException(path + " is missing");

        object made = JsonSerializer.Deserialize(text, type, DataLoader.JsonOptions)!;
        object reflected = JsonSerializer.Deserialize(text, type, ByReflection)!;

        // Written back by one and the same writer, the two reads give the same text.
        string expected = JsonSerializer.Serialize(reflected, type, ByReflection);
        Assert.True(expected.Length > 100, path + " read as almost nothing");
        Assert.Equal(expected, JsonSerializer.Serialize(made, type, ByReflection));
    }

    /// <summary>
    /// Every record type of the content files gets its reader from the made ones through the loader's own
    /// options: none is left to be built by reflection (which compiles its accessors at start-up).
    /// </summary>
    [Theory]
    [InlineData(typeof(LootBoxStorageKeeper))]
    [InlineData(typeof(RatingRewardStorageKeeper))]
    [InlineData(typeof(TaskStorageKeeper))]
    [InlineData(typeof(SettingsManager))]
    [InlineData(typeof(LootBoxData))]
    [InlineData(typeof(List<uint>))]
    public void The_loaders_options_read_with_the_made_readers(Type type)
    {
        var info = DataLoader.JsonOptions.GetTypeInfo(type);

        Assert.IsNotType<DefaultJsonTypeInfoResolver>(info.OriginatingResolver);
        Assert.IsType<DataJsonContext>(info.OriginatingResolver);
    }

    [Fact]
    public void A_malformed_asset_is_still_refused()
    {
        Assert.ThrowsAny<JsonException>(() => SettingsManager.Parse("{ \"shopSettings\": [1, 2] }"));
    }
}
