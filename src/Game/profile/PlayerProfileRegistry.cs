using System.Text;

namespace Korv;

/// <summary>The saved key-value store of the profile.</summary>
public sealed class PlayerProfileRegistryData
{
    /// <summary>Card type id to its seen flag.</summary>
    [Zovev.Member(1)] public Dictionary<string, bool> CardsSeen = new(StringComparer.Ordinal);
    [Zovev.Member(2)] public Dictionary<ProfileRegistryKeys, string> TextKeys = [];
    [Zovev.Member(3)] public Dictionary<ProfileRegistryKeys, int> NumberKeys = [];
}

/// <summary>
/// Facts that have no field of their own: card types already shown, tutorial progress, counters
/// and one-time flags. A key may hold a text and a number at once. The registry neither saves nor
/// notifies; callers ask for a save themselves.
/// </summary>
public sealed class PlayerProfileRegistry(PlayerProfileRegistryData data)
{
    /// <summary>Marks every id that is neither null nor empty as seen.</summary>
    public void SetCardsSeen(IEnumerable<string?> ids)
    {
        foreach (string? id in ids)
        {
            if (!string.IsNullOrEmpty(id))
            {
                data.CardsSeen[id] = true;
            }
        }
    }

    public bool IsCardSeen(string? id) => !string.IsNullOrEmpty(id) && data.CardsSeen.TryGetValue(id, out bool seen) && seen;

    public void SetTextValue(ProfileRegistryKeys key, string value)
    {
        data.TextKeys[key] = value;
        Log.Info(LogChannels.Profile, "TextRegistry Set {0} = {1}", key, value);
    }

    public bool GetTextValue(ProfileRegistryKeys key, out string? value) => data.TextKeys.TryGetValue(key, out value);

    public void SetNumberValue(ProfileRegistryKeys key, int value) => data.NumberKeys[key] = value;

    public bool GetNumberValue(ProfileRegistryKeys key, out int value) => data.NumberKeys.TryGetValue(key, out value);

    public int GetNumberValue(ProfileRegistryKeys key, int defaultValue) => data.NumberKeys.TryGetValue(key, out int value) ? value : defaultValue;

    /// <summary>Logs every number entry, then every text entry, one "key = value" line each.</summary>
    public void Dump()
    {
        var text = new StringBuilder("\n");
        foreach ((ProfileRegistryKeys key, int value) in data.NumberKeys)
        {
            text.Append(key).Append(" = ").Append(value).Append('\n');
        }
        foreach ((ProfileRegistryKeys key, string value) in data.TextKeys)
        {
            text.Append(key).Append(" = ").Append(value).Append('\n');
        }
        Log.Info(LogChannels.Profile, "{0}", text.ToString());
    }
}
