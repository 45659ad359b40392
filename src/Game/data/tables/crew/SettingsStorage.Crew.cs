namespace Korv;

/// <summary>
/// The design records of the crew members: each sets its talent rows (one base row per talent, then
/// the rows that replace the base at higher rarities, the rows added at higher use counts and a foil
/// row) and its craft recipes. Every crew id is also the id of the crew's card type.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>Use-count rows 2 to 10 of the upgrade-level talents of plain crews.</summary>
    private static readonly (int Counter, float Value)[] StandardUpgradeLadder =
        [(2, 0.0528f), (3, 0.1056f), (4, 0.1583f), (5, 0.2111f), (6, 0.2639f), (7, 0.3167f), (8, 0.3694f), (9, 0.4222f), (10, 0.48f)];

    /// <summary>Use-count rows 2 to 10 of the upgrade-level talents of foil crews.</summary>
    private static readonly (int Counter, float Value)[] FoilUpgradeLadder =
        [(2, 0.1056f), (3, 0.2111f), (4, 0.3167f), (5, 0.4222f), (6, 0.5278f), (7, 0.6333f), (8, 0.7389f), (9, 0.8444f), (10, 0.951f)];

    /// <summary>Adds the 183 crew entries in roster order.</summary>
    private static void InitializeCrewMembersEntitySettings()
    {
        AddCrewsEarly();
        AddCrewsMiddle();
        AddCrewsLate();
        AddCrewsChevrons();
    }

    /// <summary>Adds a crew whose talents stand block after block, each foil row closing its own talent's block.</summary>
    private static void AddCrew(string id, EntityCraftSettings[]? craft, params CrewMemberModifierSettings[][] talents) =>
        AddUnique(_entitySettings, id, new EntitySettings { CraftSettings = craft, Modifiers = [.. talents.SelectMany(t => t)] }, "the entity table");

    /// <summary>Adds a foil crew whose foil rows all stand at the end, in the order of its talents.</summary>
    private static void AddCrewFoilRowsLast(string id, EntityCraftSettings[]? craft, params CrewMemberModifierSettings[][] talents)
    {
        CrewMemberModifierSettings[] rows = [.. talents.SelectMany(t => t)];
        AddUnique(_entitySettings, id, new EntitySettings
        {
            CraftSettings = craft,
            Modifiers = [.. rows.Where(r => r.Foil == 0), .. rows.Where(r => r.Foil != 0)],
        }, "the entity table");
    }

    /// <summary>Adds a crew whose rows are written one by one through the modifier chain.</summary>
    private static void AddChainedCrew(string id, EntityCraftSettings[]? craft, Func<List<ModifierSettings>, List<ModifierSettings>> rows)
    {
        List<ModifierSettings> list = EntitySettingsExtChain.BeginModifiers(new EntitySettings { CraftSettings = craft });
        AddUnique(_entitySettings, id, EntitySettingsExtChain.CommitModifiers(rows(list)), "the entity table");
    }

    /// <summary>Appends one use-count row per entry.</summary>
    private static List<ModifierSettings> AddCounterValues(this List<ModifierSettings> modifiers, CrewMemberTalentType talent,
        (int Counter, float Value)[] counters)
    {
        foreach ((int counter, float value) in counters)
        {
            modifiers.AddCounterValue(talent, counter, value);
        }
        return modifiers;
    }

    /// <summary>One shard recipe for the crew itself.</summary>
    private static EntityCraftSettings[] OwnRecipe(string id, int cost) =>
        [new EntityCraftSettings { CraftResultId = id, IsShard = true, CraftChance = 100, CraftCost = cost }];

    /// <summary>The shard recipes of a crew with a foil twin: the plain crew for certain, the twin at 10 percent.</summary>
    private static EntityCraftSettings[] PairRecipes(string plainId, int cost) =>
    [
        new EntityCraftSettings { CraftResultId = plainId, IsShard = true, CraftChance = 100, CraftCost = cost },
        new EntityCraftSettings { CraftResultId = plainId + "_foil", IsShard = true, CraftChance = 10, CraftCost = cost },
    ];

    /// <summary>
    /// Use-count rows 2 to <paramref name="last"/> rising evenly to <paramref name="top"/>: the row at n holds
    /// top × (n − 1) / (last − 1), rounded to four decimals.
    /// </summary>
    private static (int Counter, float Value)[] Ladder(int last, float top) =>
        [.. Enumerable.Range(2, last - 1).Select(n =>
            (n, (float)Math.Round((decimal)top * (n - 1) / (last - 1), 4, MidpointRounding.AwayFromZero)))];

    /// <summary>The single talent-less row of the feeder and craft crews: it grants nothing.</summary>
    private static CrewMemberModifierSettings[] EmptyTalent() => [new CrewMemberModifierSettings { CrewMemberTalentType = CrewMemberTalentType.None }];

    /// <summary>One talent's block: its base row, its rarity rows by rising rarity, its use-count rows, and a foil row when given.</summary>
    private static CrewMemberModifierSettings[] Talent(CrewMemberTalentType talent, float value, float valuePerLevel,
        (int Rarity, float Value)[] rarities, (int Counter, float Value)[] counters, float? foil = null, string? customEventId = null)
    {
        var rows = new List<CrewMemberModifierSettings>
        {
            new() { CrewMemberTalentType = talent, Value = value, ValuePerLevel = valuePerLevel, CustomEventId = customEventId },
        };
        rows.AddRange(rarities.Select(r => new CrewMemberModifierSettings { CrewMemberTalentType = talent, Rarity = r.Rarity, Value = r.Value }));
        rows.AddRange(counters.Select(c => new CrewMemberModifierSettings { CrewMemberTalentType = talent, Counter = c.Counter, Value = c.Value }));
        if (foil is { } foilValue)
        {
            rows.Add(new CrewMemberModifierSettings { CrewMemberTalentType = talent, Foil = 1, Value = foilValue });
        }
        return rows.ToArray();
    }
}
