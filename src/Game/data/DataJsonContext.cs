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
    /// <remarks>
    /// Made on first use, not by a field initializer: the generated half of this class sets <c>Default</c> in an
    /// initializer of its own, and one that ran before it would combine nothing but the reflection reader.
    /// </remarks>
    internal static IJsonTypeInfoResolver Resolver => s_resolver.Value;

    private static readonly Lazy<IJsonTypeInfoResolver> s_resolver =
        new(static () => JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()));
}
