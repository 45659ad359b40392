using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korv;

/// <summary>
/// The readers of the JSON data assets, made when the game is built: the first load at start-up
/// reads with them instead of first building every record's reader by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LootBoxStorageKeeper))]
[JsonSerializable(typeof(RatingRewardStorageKeeper))]
[JsonSerializable(typeof(TaskStorageKeeper))]
[JsonSerializable(typeof(Settings.SettingsManager))]
internal sealed partial class DataJsonContext : JsonSerializerContext
{
    /// <summary>The made readers first; any other type read with the same options falls back to reflection.</summary>
    internal static IJsonTypeInfoResolver Resolver { get; } = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
}
