namespace Korv;

/// <summary>
/// The daily rewards' tables as the server sends them: an intro table for the first 25 collected
/// days and a main table repeated after it, whose items are fixed loot tables or draws from the
/// named random tables. The profile reads the installed record (<see cref="Client.DailyRewardsConfig"/>)
/// when it uses it; without one there is no daily reward.
/// </summary>
public sealed class DailyRewardsConfig
{
    public const string IdString = "daily_rewards_config";

    /// <summary>Items each table holds.</summary>
    public const int TableItemCount = 25;

    /// <summary>Not serialized.</summary>
    public string Id = IdString;

    [Zovev.Member(1)] public string? IntroTableId;
    [Zovev.Member(2)] public string? MainTableId;
    [Zovev.Member(3)] public DailyRewardsItemTable? IntroTable;
    [Zovev.Member(4)] public DailyRewardsItemTable? MainTable;
    [Zovev.Member(5)] public Dictionary<string, LootRandom>? RandomTables;

    /// <summary>Both tables hold exactly 25 items; the random tables are not checked.</summary>
    public bool Validate(out string reason)
    {
        if (IntroTable is null) reason = "Empty intro table";
        else if (IntroTable.Items is not { Count: TableItemCount }) reason = "Not enough reward items in intro table";
        else if (MainTable is null) reason = "Empty main table";
        else if (MainTable.Items is not { Count: TableItemCount }) reason = "Not enough reward items in main table";
        else
        {
            reason = "";
            return true;
        }
        return false;
    }
}

/// <summary>One table of daily rewards, an item per day.</summary>
public sealed class DailyRewardsItemTable
{
    /// <summary>Not serialized.</summary>
    public string? Id;

    [Zovev.Member(1)] public List<DailyRewardsItemSettings>? Items;
}

/// <summary>One day's reward: a random table's id when <see cref="LootKey"/> is set, otherwise the loot table <see cref="GmolKey"/>.</summary>
public sealed class DailyRewardsItemSettings
{
    [Zovev.Member(1)] public string? GmolKey;
    [Zovev.Member(2)] public string? LootKey;

    /// <summary>The card picture shown for a random item.</summary>
    [Zovev.Member(3)] public string? IconKey;

    public static DailyRewardsItemSettings CreateGmol(string gmolKey) => new() { GmolKey = gmolKey };

    public static DailyRewardsItemSettings CreateLoot(string lootKey, string iconKey) => new() { LootKey = lootKey, IconKey = iconKey };
}

public static class DailyRewardItemTableExt
{
    /// <summary>The random table ids the table's items draw from, in item order.</summary>
    public static IEnumerable<string> EnumerateLootRandomIds(this DailyRewardsItemTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (DailyRewardsItemSettings item in table.Items ?? [])
            if (!string.IsNullOrEmpty(item.LootKey)) yield return item.LootKey;
    }
}
