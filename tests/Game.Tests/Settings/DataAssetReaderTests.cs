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

    /// <summary>A reflection resolver that notes every type asked of it.</summary>
    private sealed class NotingResolver : IJsonTypeInfoResolver
    {
        private readonly DefaultJsonTypeInfoResolver _inner = new();
        public readonly List<Type> Asked = [];

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            lock (Asked) Asked.Add(type);
            return _inner.GetTypeInfo(type, options);
        }
    }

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

    [Theory]
    [InlineData("Data/LootBoxes", typeof(LootBoxStorageKeeper))]
    [InlineData("Data/RatingRewards", typeof(RatingRewardStorageKeeper))]
    [InlineData("Data/Tasks", typeof(TaskStorageKeeper))]
    [InlineData(SettingsManager.ResourcePath, typeof(SettingsManager))]
    public void No_type_of_a_content_file_is_left_to_reflection(string path, Type type)
    {
        Resources.ContentRoot = MapFixture.ContentFolder;
        string text = Resources.LoadText(path) ?? throw new InvalidOperationException(path + " is missing");
        var noting = new NotingResolver();
        var options = new JsonSerializerOptions(DataLoader.JsonOptions)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(DataJsonContext.Default, noting),
        };

        JsonSerializer.Deserialize(text, type, options);

        Assert.Empty(noting.Asked.Select(t => t.FullName).Distinct());
    }

    [Theory]
    [InlineData("\"CardItem\"", "\"RedCrystal\"", LootBoxItemType.CardItem, LootBoxResourceType.RedCrystal)]
    [InlineData("1", "20", LootBoxItemType.CardItem, LootBoxResourceType.RedCrystal)]
    [InlineData("\"ResourceItem\"", "\"Keys\"", LootBoxItemType.ResourceItem, LootBoxResourceType.Keys)]
    public void An_enum_is_read_by_its_name_or_its_number(string itemType, string resource, LootBoxItemType expectedType, LootBoxResourceType expectedResource)
    {
        var item = JsonSerializer.Deserialize<LootBoxItem>($"{{ \"itemType\": {itemType}, \"resource\": {resource} }}", DataLoader.JsonOptions)!;

        Assert.Equal(expectedType, item.itemType);
        Assert.Equal(expectedResource, item.resource);
    }

    [Fact]
    public void An_enum_name_it_does_not_have_is_refused()
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<LootBoxItem>("{ \"itemType\": \"NoSuchItem\" }", DataLoader.JsonOptions));
    }

    [Fact]
    public void A_malformed_asset_is_still_refused()
    {
        Assert.ThrowsAny<JsonException>(() => SettingsManager.Parse("{ \"shopSettings\": [1, 2] }"));
    }
}
