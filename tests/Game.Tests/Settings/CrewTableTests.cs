/*
 * Checks the crew cards held by SettingsStorage and the talent bonuses a ship draws from them.
 * Some tests count and compare whole tables, so adding or removing a crew, a row or a recipe means
 * changing the numbers here. Others fetch single cards through Card, or let Total put one card
 * into a ShipManager and read one talent's sum. The later tests follow the same cards into the
 * start-up data check, the English texts and the drawn portraits. Expected numbers come from the
 * settings tables, so a failure can mean either changed data or a changed calculation.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The crew members' design records and card types, and what a crew card gives aboard the ship.</summary>
public class CrewTableTests
{
    /// <summary>
    /// Picks the crew cards out of the card types of all kinds by their class. The order is that of
    /// the storage, so callers sort or count instead of relying on positions.
    /// </summary>
    private static CrewMemberCardType[] CrewCards() => [.. SettingsStorage.CardTypes.Values.OfType<CrewMemberCardType>()];

    /// <summary>
    /// Looks a card up and checks it at the same time: a missing id or a card of another class
    /// fails the test here, before its properties are read.
    /// </summary>
    private static CrewMemberCardType Card(string id) => Assert.IsType<CrewMemberCardType>(SettingsStorage.GetCardType(id));

    /// <summary>The ship's total of one talent with one card of the crew in a cabin.</summary>
    private static float Total(string id, CrewMemberTalentType talent, int rarity, int useCount, int fuseLevel, bool castle)
    {
        // The ship gets its crew through a delegate, so a one-card array is enough to stand for
        // the cabins. With a single card aboard, the total is that card's bonus alone.
        ICardInstance[] crew = [new TestCard(Card(id), rarity: rarity, fuseLevel: fuseLevel, useCount: useCount)];
        var ship = new ShipManager(new PlayerProfileShipTalentsData(), () => crew) { IsCastlePlay = castle };
        return ship.GetTotalCrewBonus(talent);
    }

    /// <summary>
    /// Guards the size and shape of the whole crew table, so that a lost, doubled or misfiled row
    /// shows up even where no other test reads it.
    /// </summary>
    [Fact]
    public void The_table_holds_183_crews_with_their_rows_and_recipes_and_each_has_a_card_of_its_id()
    {
        CrewMemberCardType[] cards = CrewCards();
        Assert.Equal(183, cards.Length);
        // 46 of the 183 cards are foil, which leaves 137 plain ones. The next check ties the level
        // to the id: a "_foil" ending means level 1, any other ending level 0.
        Assert.Equal(46, cards.Count(c => c.BaseFoilLevel == 1));
        Assert.All(cards, c => Assert.Equal(c.Id.EndsWith("_foil", StringComparison.Ordinal) ? 1 : 0, c.BaseFoilLevel));
        EntitySettings[] entries = [.. cards.Select(c => c.EntitySettings!)];
        Assert.All(cards, c => Assert.Equal(c.Id, c.EntityId));
        Assert.All(entries, e => Assert.NotNull(e));
        // Both sides are sorted because only the set of ids matters. Equal lists mean that each
        // record's key is the id of one card, with none left over on either side.
        Assert.Equal(cards.Select(c => c.Id).Order(StringComparer.Ordinal), entries.Select(e => e.Key).Order(StringComparer.Ordinal));

        // Flattens the records into one list. The cast throws if a crew record holds a modifier
        // row of another class.
        CrewMemberModifierSettings[] rows = [.. entries.SelectMany(e => e.Modifiers!).Cast<CrewMemberModifierSettings>()];
        Assert.Equal(4552, rows.Length);
        Assert.Equal(95, rows.Count(r => r.Foil != 0));
        Assert.Equal(831, rows.Count(r => r.Rarity != 0));
        Assert.Equal(3235, rows.Count(r => r.Counter != 0));
        // 4552 - 95 - 831 - 3235 = 391, the rows bound to no foil level, rarity or use count. The
        // sum works out this way because a row sets at most one of the three; a row with two would
        // be subtracted twice.
        Assert.Equal(391, rows.Length - 95 - 831 - 3235);
        Assert.All(rows, r => Assert.Equal((ModifierTypes.None, ModifierGroups.None), (r.ModType, r.Group)));
        // OfType drops the nulls, so this says that exactly one row of the table names a custom
        // event.
        Assert.Equal(["plaguedoctor_crew_event"], rows.Select(r => r.CustomEventId).OfType<string>());

        Assert.Equal(116, entries.Count(e => e.CraftSettings is not null));
        // A record without recipes has null here and adds 0, so the 208 recipes belong to the 116
        // records counted above.
        Assert.Equal(208, entries.Sum(e => e.CraftSettings?.Length ?? 0));
    }

    [Fact]
    public void The_talents_number_284_and_63_of_them_count_in_castle_play_only()
    {
        // The count takes in the None member as well, so a new talent raises it by one.
        Assert.Equal(284, Enum.GetValues<CrewMemberTalentType>().Length);
        // Distinct keeps a talent listed twice from hiding a missing one.
        Assert.Equal(63, SettingsStorage.CastleCrewTalents.Distinct().Count());
        // The name does not decide the matter: HunterDamage is bound to castle play, while
        // CastleMoreStartLumen counts everywhere.
        Assert.True(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.HunterDamage));
        Assert.True(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.RockmanS2Damage));
        Assert.False(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.CastleMoreStartLumen));
        Assert.False(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.PlaneDamage));
    }

    /// <summary>
    /// A total is the value for the card's rarity plus the value for its exact use count, raised by
    /// the fuse levels above 1 and then by the foil percentage. For daka_crew_foil at rarity 6, use
    /// count 10 and fuse level 1 that is 7.7 + 16.15 = 23.85, and 20 percent more gives 28.62. Use
    /// count rows do not pile up: only the one for the current count is added. The castle-only
    /// talents are asked with castle play on, since they would give 0 otherwise, and a talent the
    /// card has no row for gives 0.
    /// </summary>
    [Theory]
    // crew, talent, rarity, use count, fuse level, castle play → the ship's total
    [InlineData("witch_crew", CrewMemberTalentType.WitchEffectiveness, 3, 1, 1, false, 15f)]
    [InlineData("witch_crew", CrewMemberTalentType.WitchEffectiveness, 4, 1, 1, false, 15.75f)]
    [InlineData("witch_crew", CrewMemberTalentType.WitchEffectiveness, 4, 2, 2, false, 18.365169f)]
    [InlineData("warlord_crew", CrewMemberTalentType.XPChanceX2, 6, 8, 1, false, 61.05f)]
    [InlineData("warlord_crew", CrewMemberTalentType.XPChanceX2, 2, 1, 1, false, 34.65f)]
    [InlineData("warlord_crew", CrewMemberTalentType.XPChanceX2, 1, 1, 1, false, 33f)]
    [InlineData("daka_crew", CrewMemberTalentType.IncreaseTowerDamage, 5, 3, 4, false, 10.983283f)]
    [InlineData("daka_crew_foil", CrewMemberTalentType.IncreaseTowerDamage, 5, 3, 4, false, 13.17994f)]
    [InlineData("daka_crew_foil", CrewMemberTalentType.IncreaseTowerDamage, 6, 10, 1, false, 28.62f)]
    [InlineData("defender_crew_foil", CrewMemberTalentType.DecreaseCreapHP, 4, 1, 1, false, 12f)]
    [InlineData("imir_crew", CrewMemberTalentType.SimplifyingChestGethering, 3, 7, 1, false, 85f)]
    [InlineData("demonologist_crew", CrewMemberTalentType.AddPositiveAnomaly, 6, 7, 1, false, 3.404f)]
    [InlineData("ranger_crew", CrewMemberTalentType.DecreaseUnlockPrice, 1, 1, 11, false, 0.404f)]
    [InlineData("duelist_crew", CrewMemberTalentType.AddFarmPointEasy, 6, 7, 1, false, 69.7f)]
    [InlineData("duelist_crew", CrewMemberTalentType.AddFarmPointHard, 6, 7, 1, false, 7.331f)]
    [InlineData("duelist_s1_a_crew_foil", CrewMemberTalentType.AddFarmPointNormal, 4, 1, 1, false, 6.6666f)]
    [InlineData("hunter_crew", CrewMemberTalentType.HunterDamage, 3, 1, 1, true, 15f)]
    [InlineData("hunter_crew_foil", CrewMemberTalentType.HunterDamage, 3, 1, 1, true, 18f)]
    [InlineData("hunter_crew_foil", CrewMemberTalentType.HunterFireRate, 6, 10, 1, true, 9.15f)]
    [InlineData("werewolf_s1_a_crew_foil", CrewMemberTalentType.WerewolfS1ADamage, 6, 10, 1, true, 46.35f)]
    [InlineData("werewolf_s1_a_crew_foil", CrewMemberTalentType.WerewolfS1AFireRate, 6, 10, 1, true, 9.15f)]
    [InlineData("werewolf_s1_a_crew", CrewMemberTalentType.WerewolfS1ADamage, 3, 1, 1, true, 15f)]
    [InlineData("plane_crew", CrewMemberTalentType.PlaneDamage, 6, 10, 1, false, 38.625f)]
    [InlineData("katana_crew", CrewMemberTalentType.InreaseLumenReward, 5, 1, 1, false, 50f)]
    [InlineData("katana_crew", CrewMemberTalentType.InreaseLumenReward, 6, 10, 1, false, 89.375f)]
    [InlineData("katana_crew_foil", CrewMemberTalentType.InreaseLumenReward, 6, 10, 1, false, 107.25f)]
    [InlineData("audrey_crew", CrewMemberTalentType.InreaseLumenReward, 2, 9, 3, false, 85.16f)]
    [InlineData("nightqueen_crew", CrewMemberTalentType.UpgradeAnomaly, 2, 12, 1, false, 36.2f)]
    [InlineData("fay_crew", CrewMemberTalentType.SlowdownFlyCreaps, 2, 10, 1, false, 44.256f)]
    [InlineData("freeze_crew", CrewMemberTalentType.DecreaseCreapSpeed, 2, 10, 1, false, 44.256f)]
    [InlineData("plaguedoctor_crew", CrewMemberTalentType.PlagueDoctorIncreaseDamage, 2, 1, 5, false, 10.960676f)]
    [InlineData("mines_srt1_crew", CrewMemberTalentType.OutstandingTessarinDamage, 5, 7, 1, false, 15f)]
    [InlineData("mines_srt1_crew", CrewMemberTalentType.ChatTagPvPTop, 5, 1, 1, false, 1f)]
    [InlineData("mines_srt1_crew", CrewMemberTalentType.ChatTagPvPTop, 5, 3, 1, false, 3f)]
    [InlineData("mines_srt1_crew", CrewMemberTalentType.ChatTagPvPTop, 5, 7, 1, false, 5f)]
    [InlineData("halloween1_crew", CrewMemberTalentType.ChatTagHalloweenTop, 5, 5, 1, false, 5f)]
    [InlineData("castle2_crew", CrewMemberTalentType.CastleMoreStartLumen, 4, 9, 1, false, 900f)]
    [InlineData("castle2_crew", CrewMemberTalentType.ChatTagCastleMiddle, 4, 9, 1, false, 9f)]
    [InlineData("castle2_crew", CrewMemberTalentType.CastleMoreStartLumen, 4, 1, 1, false, 100f)]
    [InlineData("castle3_crew", CrewMemberTalentType.CastleMoreStartLumen, 3, 4, 1, false, 40f)]
    [InlineData("castle3_crew", CrewMemberTalentType.ChatTagCastleLow, 3, 4, 1, false, 4f)]
    [InlineData("helper_crew", CrewMemberTalentType.ChatTagHelper, 6, 1, 1, false, 1f)]
    [InlineData("witch_crew", CrewMemberTalentType.MageRange, 6, 10, 5, false, 0f)]
    [InlineData("use_enchant_crew", CrewMemberTalentType.WitchEffectiveness, 6, 10, 5, false, 0f)]
    public void A_cabin_cards_bonus_follows_its_rows_by_rarity_use_count_fuse_and_foil(string id, CrewMemberTalentType talent,
        int rarity, int useCount, int fuseLevel, bool castle, float expected)
    {
        // Compared to four decimal places, because the per-level and percentage steps leave small
        // float remainders.
        Assert.Equal(expected, Total(id, talent, rarity, useCount, fuseLevel, castle), 4);
    }

    /// <summary>
    /// Covers what the single-card cases cannot: adding up over several cards, and the same crew
    /// giving different totals in and out of the castle.
    /// </summary>
    [Fact]
    public void The_ship_sums_the_cabin_cards_and_castle_talents_count_only_in_castle_play()
    {
        // The two _srt1 cards share a talent and so test the sum. The hunter and rockman cards
        // bring castle-only talents, and castle1_crew brings one that counts in both kinds of
        // play.
        ICardInstance[] crew =
        [
            new TestCard(Card("mines_srt1_crew"), rarity: 5, fuseLevel: 1, useCount: 1),
            new TestCard(Card("swords_srt1_crew"), rarity: 5, fuseLevel: 1, useCount: 1),
            new TestCard(Card("hunter_crew"), rarity: 6, fuseLevel: 1, useCount: 10),
            new TestCard(Card("rockman_s2_crew"), rarity: 6, fuseLevel: 1, useCount: 10),
            new TestCard(Card("castle1_crew"), rarity: 5, fuseLevel: 1, useCount: 2),
        ];
        // Both ships read the same array and differ only in IsCastlePlay, so a difference between
        // their totals can come from nothing else.
        var outside = new ShipManager(new PlayerProfileShipTalentsData(), () => crew);
        var inCastle = new ShipManager(new PlayerProfileShipTalentsData(), () => crew) { IsCastlePlay = true };

        // Two cards at 15 each make 30.
        Assert.Equal(30f, outside.GetTotalCrewBonus(CrewMemberTalentType.OutstandingTessarinDamage));
        // The hunter card is aboard, yet its talent gives 0 outside the castle. The 0 is the
        // result of the castle rule, not of a missing card.
        Assert.Equal(0f, outside.GetTotalCrewBonus(CrewMemberTalentType.HunterDamage));
        Assert.Equal(0f, outside.GetTotalCrewBonus(CrewMemberTalentType.RockmanS2Damage));
        // One card, two parts: 17.25 for rarity 6 and 21.375 for use count 10, together 38.625.
        // The foil werewolf card in the theory above has the same sum raised by 20 percent, 46.35.
        Assert.Equal(17.25f + 21.375f, inCastle.GetTotalCrewBonus(CrewMemberTalentType.HunterDamage), 4);
        Assert.Equal(23f + 28.5f, inCastle.GetTotalCrewBonus(CrewMemberTalentType.RockmanS2Damage), 4);
        // Castle start Lumen is no castle-only talent: the same total everywhere.
        Assert.Equal(2000f, outside.GetTotalCrewBonus(CrewMemberTalentType.CastleMoreStartLumen));
        Assert.Equal(2000f, inCastle.GetTotalCrewBonus(CrewMemberTalentType.CastleMoreStartLumen));
        // A talent that none of the five cards carries gives 0 and does not throw.
        Assert.Equal(0f, inCastle.GetTotalCrewBonus(CrewMemberTalentType.IncreaseTowerHP));
        // A custom event is asked for by its id as well as its talent. No card aboard has a row
        // with this id, so the total stays 0.
        Assert.Equal(0f, inCastle.GetTotalCrewBonus(CrewMemberTalentType.CustomEvent, "plaguedoctor_crew_event"));
    }

    /// <summary>
    /// Compares rows by index, so reordering a record's modifiers fails here even when each total
    /// stays the same.
    /// </summary>
    [Fact]
    public void Entries_keep_the_row_order_their_readers_expect()
    {
        ModifierSettings[] castle3 = SettingsStorage.GetEntitySettings("castle3_crew")!.Modifiers!;
        // Two talents with nine rows each: one without a use count and eight for the counts 2 to
        // 9.
        Assert.Equal(18, castle3.Length);
        var c3 = castle3.Cast<CrewMemberModifierSettings>().Select(r => (r.CrewMemberTalentType, r.Value, r.Counter)).ToArray();
        // The rows interleave at first: Lumen then tag without a count, tag then Lumen for count
        // 2. After that the seven tag rows for counts 3 to 9 fill indexes 4 to 10, and the seven
        // Lumen rows fill 11 to 17.
        Assert.Equal((CrewMemberTalentType.CastleMoreStartLumen, 10f, 0), c3[0]);
        Assert.Equal((CrewMemberTalentType.ChatTagCastleLow, 1f, 0), c3[1]);
        Assert.Equal((CrewMemberTalentType.ChatTagCastleLow, 1f, 2), c3[2]);
        Assert.Equal((CrewMemberTalentType.CastleMoreStartLumen, 10f, 2), c3[3]);
        Assert.Equal((CrewMemberTalentType.ChatTagCastleLow, 8f, 9), c3[10]);
        Assert.Equal((CrewMemberTalentType.CastleMoreStartLumen, 80f, 9), c3[17]);

        // Two-talent foil twins keep both foil rows last; single foil rows close their talent.
        var hunter = SettingsStorage.GetEntitySettings("hunter_crew_foil")!.Modifiers!.Cast<CrewMemberModifierSettings>().ToArray();
        // 13 rows for each of the two talents make 26, and the two foil rows follow at indexes 26
        // and 27.
        Assert.Equal(28, hunter.Length);
        Assert.Equal([(CrewMemberTalentType.HunterDamage, 1), (CrewMemberTalentType.HunterFireRate, 1)], hunter[26..].Select(r => (r.CrewMemberTalentType, r.Foil)));
        // Index 13 is the first row after the 13 of HunterDamage. Its ValuePerLevel is the part
        // that grows with the fuse level.
        Assert.Equal((CrewMemberTalentType.HunterFireRate, 5f, 0.026685f), (hunter[13].CrewMemberTalentType, hunter[13].Value, hunter[13].ValuePerLevel));

        var daka = SettingsStorage.GetEntitySettings("daka_crew_foil")!;
        // In order: the starting value 6, two rarity values (6.85 and 7.7), nine use count values
        // from 1.7944 for count 2 to 16.15 for count 10, and last the foil percentage 20.
        float[] dakaValues = [6f, 6.85f, 7.7f, 1.7944f, 3.5889f, 5.3833f, 7.1778f, 8.9722f, 10.7667f, 12.5611f, 14.3556f, 16.15f, 20f];
        Assert.Equal(dakaValues, daka.Modifiers!.Select(r => r.Value));
        // The foil card's record lists both results, the plain card first, so the order and the
        // chance of each are part of the check.
        Assert.Equal([("daka_crew", 100, 2000), ("daka_crew_foil", 10, 2000)], daka.CraftSettings!.Select(c => (c.CraftResultId!, c.CraftChance, c.CraftCost)));
        Assert.All(daka.CraftSettings!, c => Assert.True(c.IsShard));
        // A crew without recipes has null here, not an empty array, and the count of 116 above
        // depends on that difference.
        Assert.Null(SettingsStorage.GetEntitySettings("warlord_crew")!.CraftSettings);

        // The enchant card still has one modifier row, but its talent is None, so it adds to no
        // talent's total.
        var enchant = Assert.Single(SettingsStorage.GetEntitySettings("fuse_enchant_crew")!.Modifiers!);
        Assert.Equal(CrewMemberTalentType.None, ((CrewMemberModifierSettings)enchant).CrewMemberTalentType);
    }

    [Fact]
    public void Crew_cards_take_use_counts_shards_roles_and_rune_slots_from_their_family()
    {
        // A standard damage crew, read field by field: it starts with at most 4 uses, and
        // MaxUseCountBonus is what each further rarity adds.
        CrewMemberCardType lightning = Card("lightningmaster_crew");
        Assert.Equal((3, 0, 1, 4, 2, CardRole.Damage, 25, "Damage"), (lightning.BaseRarity, lightning.BaseFoilLevel, lightning.BaseUseCount,
            lightning.BaseMaxUseCount, lightning.MaxUseCountBonus, lightning.Role, lightning.ShardsForAssemble, lightning.GroupTag));
        Assert.Equal(["Grenadeur"], lightning.ExcludingGroupTags!);
        Assert.Equal((true, true, false, false, false, false, false), (lightning.RuneAffectsDamageBonus, lightning.RuneAffectsFireRateBonus,
            lightning.RuneAffectsRangeBonus, lightning.RuneAffectsUpgradeBonus, lightning.RuneAffectsChance, lightning.RuneAffectsDuration, lightning.RuneAffectsEffectiveness));

        CrewMemberCardType ranger = Card("ranger_crew");
        Assert.False(ranger.AssembledFromShards);
        // Economy crews gain fewer uses: 2 at rarity 1 and 7 at rarity 6, five more over five
        // steps.
        Assert.Equal(2, EntityCardType.GetMaxUseCountForRarity(1, ranger));
        Assert.Equal(7, EntityCardType.GetMaxUseCountForRarity(6, ranger));
        Assert.Equal((CardRole.None, "LandStudy"), (ranger.Role, ranger.GroupTag));

        // The shards needed follow from the base rarity. These four cards stand at different steps
        // of the scale, which is why the numbers climb from 5 to 100.
        Assert.Equal([5, 10, 25, 100], new[] { "alien_mechanic_crew", "alien_operator_crew", "alien_dispatcher_crew", "alien_pilot_crew" }
            .Select(id => Card(id).GetShardsForAssemble(Card(id).BaseRarity)));
        CrewMemberCardType use = Card("use_enchant_crew");
        // The whole scale for rarities 0 to 6: it stops rising at 100 from rarity 4 on. Index 3
        // gives 25, the number lightningmaster_crew needs at its base rarity 3.
        Assert.Equal([2, 5, 10, 25, 100, 100, 100], Enumerable.Range(0, 7).Select(use.GetShardsForAssemble));
        Assert.Equal((0, 0, 0, CardRole.UseEnchant, null), (use.BaseUseCount, use.BaseMaxUseCount, use.MaxUseCountBonus, use.Role, use.GroupTag));
        Assert.False(use.RuneAffectsDamageBonus || use.RuneAffectsUpgradeBonus || use.RuneAffectsChance);
        Assert.False(Card("fuse_enchant_crew").AssembledFromShards);

        // A foil twin repeats its plain card's family values but has a number and a foil level of
        // its own.
        CrewMemberCardType defender = Card("defender_crew"), defenderFoil = Card("defender_crew_foil");
        Assert.Equal((916u, 990u, 1), (defender.UniqueNumber, defenderFoil.UniqueNumber, defenderFoil.BaseFoilLevel));
        Assert.Equal((defender.BaseRarity, defender.Role, defender.GroupTag, defender.ShardsForAssemble), (defenderFoil.BaseRarity, defenderFoil.Role, defenderFoil.GroupTag, defenderFoil.ShardsForAssemble));
        Assert.Equal(defender.ExcludingGroupTags!, defenderFoil.ExcludingGroupTags!);
        // Equal contents in two separate arrays, so a change to one card's list cannot reach its
        // twin.
        Assert.NotSame(defender.ExcludingGroupTags, defenderFoil.ExcludingGroupTags);
        // An id without a card gives null and does not throw.
        Assert.Null(SettingsStorage.GetCardType("tessarin_crew"));

        CrewMemberCardType summer = Card("summer1_crew");
        Assert.Equal((5, 1, 5, 0, 100, CardRole.Events), (summer.BaseRarity, summer.BaseUseCount, summer.BaseMaxUseCount, summer.MaxUseCountBonus, summer.ShardsForAssemble, summer.Role));
        // With a bonus of 0 the limit stays at the base maximum of 5, even at rarity 6.
        Assert.Equal(5, EntityCardType.GetMaxUseCountForRarity(6, summer));
        Assert.Equal((100, 9), (Card("swords_srt3_crew").ShardsForAssemble, EntityCardType.GetMaxUseCountForRarity(3, Card("swords_srt3_crew"))));
        Assert.Equal((6, 1), (Card("helper_crew").BaseRarity, EntityCardType.GetMaxUseCountForRarity(6, Card("company_agent_crew"))));
        CrewMemberCardType wendigo = Card("wendigo_crew");
        Assert.Equal((true, false, false, true, false, true, false), (wendigo.RuneAffectsDamageBonus, wendigo.RuneAffectsFireRateBonus,
            wendigo.RuneAffectsRangeBonus, wendigo.RuneAffectsUpgradeBonus, wendigo.RuneAffectsChance, wendigo.RuneAffectsDuration, wendigo.RuneAffectsEffectiveness));
        // This tag is the text "None", which is not the same as no tag. That is why craft_crew is
        // missing from the list of null tags below.
        Assert.Equal("None", Card("craft_crew").GroupTag);
        Assert.Equal(["company_agent_crew", "fuse_enchant_crew", "helper_crew", "use_enchant_crew"],
            CrewCards().Where(c => c.GroupTag is null).Select(c => c.Id).Order(StringComparer.Ordinal));
        Assert.Null(SettingsStorage.GetCardType("manawyrm_s4_crew"));
        Assert.Null(Card("witch_crew").ExcludingGroupTags);
        // Every standard crew reaches 10 uses at rarity 6, every economy crew 7.
        Assert.Equal(10, EntityCardType.GetMaxUseCountForRarity(6, Card("reaper_crew")));
        // Spot checks of the rule above, on crews other than those used for the field checks.
        Assert.Equal(10, EntityCardType.GetMaxUseCountForRarity(6, Card("rifleman_crew")));
        Assert.Equal(7, EntityCardType.GetMaxUseCountForRarity(6, Card("audrey_crew")));
    }

    [Fact]
    public void The_start_up_data_check_finds_every_crew_card_the_level_up_table_grants()
    {
        string[] granted = ["audrey_crew", "imir_crew", "ranger_crew", "piedpiper_crew", "firefox_crew", "warlord_crew", "jaeger_crew", "duelist_crew"];
        // Makes sure the level-up table really grants these cards. Without it the log check below
        // could pass simply because nothing was looked up.
        Assert.All(granted, id => Assert.Contains(ConstantData.LevelUpBonuses, b => b.CardId == id));
        // Initialized before the capture starts, so that the captured lines come from the
        // validation.
        ConstantData.Initialize();
        using var log = new LogCapture();
        Core.ValidateConstantData();
        // Looks only at errors on the Profile channel that mention a level-up bonus or a crew id;
        // errors about other data do not fail this test.
        Assert.DoesNotContain(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("Levelup bonus", StringComparison.Ordinal) || l.Contains("_crew", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_crew_card_has_an_English_name_and_description_and_a_drawn_portrait()
    {
        // Collects the log records for the last check and is disposed when the test ends.
        using var f = new Game.Tests.Texts.TextsFixture();
        // The content root must be set before Load, which reads the text files from under it.
        Resources.ContentRoot = Repository.Content;
        Assert.True(TextManager.Load());
        // Add returns false for a title already present, which is how two crews with the same name
        // are caught.
        var titles = new HashSet<string>(StringComparer.Ordinal);
        foreach (CrewMemberCardType card in CrewCards())
        {
            Assert.True(TextManager.IsText(card.TitleKey), card.TitleKey);
            Assert.True(TextManager.IsText(card.DescriptionKey), card.DescriptionKey);
            string title = TextManager.GetText(card.TitleKey);
            // Ids and keys are written with underscores, so one in a title points to a raw key
            // shown in place of a name.
            Assert.DoesNotContain("_", title);
            Assert.True(titles.Add(title), "two crews are called " + title);
            Assert.Equal(CardImageGenerator.CardKind.Crew, CardImageGenerator.KindOf(card.Id));
        }
        // Drawing is tried on three samples: a plain, a foil and a castle card. The loop above
        // only checks that the ids of the others are recognised as crew.
        foreach (string id in new[] { "witch_crew", "defender_crew_foil", "castle1_crew" })
        {
            Texture2D picture = CardImageGenerator.Make(id + CardImageGenerator.LargeSuffix);
            Assert.Equal(CardImageGenerator.LargeWidth, picture.Width);
            // Samples the left edge at half height. The placeholder colour there would mean that
            // no portrait was drawn. The cast makes both sides the same colour type.
            Assert.NotEqual((Color32)SpriteGenerator.PlaceholderColor, picture.GetPixel32(0, picture.Height / 2));
        }
        // Runs last so that it covers the loading, the lookups and the drawing: none of them may
        // log a warning or worse.
        Assert.DoesNotContain(f.Records, r => r.Level >= LogLevel.Warning);
    }
}
