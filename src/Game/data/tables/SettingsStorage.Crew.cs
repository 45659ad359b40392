namespace Korv;

/// <summary>
/// The design records of the crew members: each sets its talent rows (one base row per talent, then
/// the rows that replace the base at higher rarities, the rows added at higher use counts and a foil
/// row) and its craft recipes.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeCrewMembersEntitySettings()
    {
        AddUnique(_entitySettings, "witch_crew", new EntitySettings
        {
            CraftSettings = [new EntityCraftSettings { CraftResultId = "witch_crew", IsShard = true, CraftChance = 100, CraftCost = 400 }],
            Modifiers = Crew(
                Talent(CrewMemberTalentType.WitchEffectiveness, 15f, 0.240169f,
                    rarities: [(4, 15.75f), (5, 16.125f), (6, 17.25f)],
                    counters: [(2, 2.375f), (3, 4.75f), (4, 7.125f), (5, 9.5f), (6, 11.875f), (7, 14.25f), (8, 16.625f), (9, 19f), (10, 21.375f)]),
                Talent(CrewMemberTalentType.WitchDuration, 5f, 0.026685f,
                    rarities: [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)],
                    counters: [(2, 0.2639f), (3, 0.5278f), (4, 0.7917f), (5, 1.0556f), (6, 1.3194f), (7, 1.5833f), (8, 1.8472f), (9, 2.1111f), (10, 2.375f)])),
        }, "the entity table");
    }

    private static ModifierSettings[] Crew(params CrewMemberModifierSettings[][] talents) => talents.SelectMany(t => t).ToArray();

    /// <summary>One talent's block: its base row, its rarity rows by rising rarity, its use-count rows, and a foil row when given.</summary>
    private static CrewMemberModifierSettings[] Talent(CrewMemberTalentType talent, float value, float valuePerLevel,
        (int Rarity, float Value)[] rarities, (int Counter, float Value)[] counters, float? foil = null)
    {
        var rows = new List<CrewMemberModifierSettings>
        {
            new() { CrewMemberTalentType = talent, Value = value, ValuePerLevel = valuePerLevel },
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
