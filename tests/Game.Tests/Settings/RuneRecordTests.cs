/*
 * Pins the rune part of the settings registry: the rune cards of the catalogue, and the entity
 * records that several cards share through their EntityId. The first tests check counts, order and
 * chosen rows, so an accidental change to the tables shows up. The later ones pass an ActiveRune
 * to EntityBuilder.BuildEntityModifiers and compare the result with a build that has no rune,
 * which shows that a record's entries and flags arrive on the carrier. Crew runes are checked on
 * their records alone. The tests read the shared static registry and leave it unchanged.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The rune cards of the catalogue and the rune records they name: slots, fields, entries by rarity, flags, and what a fitted rune adds.</summary>
public class RuneRecordTests
{
    /// <summary>
    /// Copies the card values into a new list on each access, because the tests address cards by
    /// position. The positions follow the enumeration order of the registry's table, so adding or
    /// moving a card ahead of the runes shifts the slots checked below. Keep the result in a local
    /// when reading it repeatedly.
    /// </summary>
    private static List<CardType> Catalogue => SettingsStorage.CardTypes.Values.ToList();

    /// <summary>
    /// GetEntitySettings answers a miss with null, so the throw turns a mistyped rune id into a
    /// failure that names it, instead of a null reference later in a test.
    /// </summary>
    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    [Fact]
    public void The_249_rune_cards_stand_at_slots_337_to_585_in_four_families()
    {
        List<CardType> catalogue = Catalogue;
        // Skipping 337 and taking 249 covers slots 337 to 585. With non-rune cards on both sides
        // and a total count of 249, the runes must form one unbroken block with no stray rune card
        // elsewhere.
        Assert.All(catalogue.Skip(337).Take(249), c => Assert.IsType<RuneCardType>(c));
        Assert.IsNotType<RuneCardType>(catalogue[336]);
        Assert.IsNotType<RuneCardType>(catalogue[586]);
        Assert.Equal(249, catalogue.Count(c => c is RuneCardType));
        // These are the first cards at the family boundaries and the last rune card. The gaps give
        // the family sizes: 77 cards from 337, 35 from 414, 68 from 449 and 69 from 517, together
        // 249.
        Assert.Equal(("damage_tower_rune1", "damage_airoccupier_halloween_tower_rune1", "range_magic_rune1", "damage_crew_rune1", "effectiveness_range_upgrade_crew_rune7"),
            (catalogue[337].Id, catalogue[414].Id, catalogue[449].Id, catalogue[517].Id, catalogue[585].Id));
        Assert.All(catalogue.OfType<RuneCardType>(), rune =>
        {
            // The slot's numeric value starts at zero, so one is added before it is appended:
            // Slot1 has value 0 and turns "damage_tower_rune" into "damage_tower_rune1". The
            // parentheses matter, since without them the value and the 1 would be joined as text.
            Assert.Equal(rune.EntityId + ((int)rune.Slot + 1), rune.Id);
            Assert.NotNull(SettingsStorage.GetEntitySettings(rune.EntityId));
        });
        Assert.Equal(21, catalogue.OfType<RuneCardType>().Count(r => r.NotUsed));
        Assert.Equal(34, catalogue.OfType<RuneCardType>().Count(r => r.MinLevelForEpveSlot1 > 0));
        Assert.Equal(28, catalogue.OfType<RuneCardType>().Count(r => r.MinLevelForEpveSlot2 > 0));
        Assert.True(SettingsStorage.ValidationCardUniqueNumber());
    }

    /// <summary>
    /// Columns are card id, entity id, unique number, slot, category, rune type, glyph and a
    /// summary string. In "0 23/15" the base rarity is 0 and the two level limits are 23 and 15.
    /// Unique numbers have to be written out because they don't follow the slot: damage_tower_rune5
    /// sits in Slot5 but has number 4. Numeric casts stand where a row gives the enum value as a
    /// plain number.
    /// </summary>
    public static TheoryData<string, string, uint, RuneSlots, UseCategories, RuneType, RuneGlyphType, string> TellingRows => new()
    {
        { "damage_tower_rune1", "damage_tower_rune", 1, RuneSlots.Slot1, UseCategories.ForTower, RuneType.Single, RuneGlyphType.Damage, "0 0/0" },
        { "damage_tower_rune3", "damage_tower_rune", 3, RuneSlots.Slot3, UseCategories.ForTower, RuneType.Single, RuneGlyphType.Damage, "0 23/15" },
        { "damage_tower_rune5", "damage_tower_rune", 4, RuneSlots.Slot5, UseCategories.ForTower, RuneType.Single, RuneGlyphType.Damage, "0 0/0 not used" },
        { "upgrade_tower_rune4", "upgrade_tower_rune", 18, RuneSlots.Slot4, (UseCategories)25, RuneType.Single, RuneGlyphType.Upgrade, "1 33/25" },
        { "taunt_tower_rune5", "taunt_tower_rune", 38, RuneSlots.Slot5, UseCategories.ForTower, RuneType.Single, RuneGlyphType.Accuracy, "2 44/29" },
        { "damage_firerate_universal_tower_rune7", "damage_firerate_universal_tower_rune", 70, RuneSlots.Slot7, (UseCategories)17, RuneType.Triple, (RuneGlyphType)43, "4 0/0" },
        { "damage_firerate_universal_halloween_tower_rune7", "damage_firerate_universal_halloween_tower_rune", 176, RuneSlots.Slot7, (UseCategories)17, RuneType.EventDouble, (RuneGlyphType)56, "3 0/0" },
        { "damage_firerate_upgrade_space_tower_rune7", "damage_firerate_upgrade_space_tower_rune", 197, RuneSlots.Slot7, UseCategories.ForTower, RuneType.EventTriple, (RuneGlyphType)59, "3 0/0" },
        { "livetime_magic_rune1", "livetime_magic_rune", 124, RuneSlots.Slot1, UseCategories.ForMagic, RuneType.Single, (RuneGlyphType)16, "1 13/0" },
        { "damage_universal_magic_rune4", "damage_universal_magic_rune", 138, RuneSlots.Slot4, (UseCategories)18, RuneType.Double, (RuneGlyphType)42, "3 0/0" },
        { "upgrade_damage_usecooldown_magic_rune7", "upgrade_damage_usecooldown_magic_rune", 157, RuneSlots.Slot7, (UseCategories)26, RuneType.Triple, (RuneGlyphType)52, "4 0/0" },
        { "damage_crew_rune1", "damage_crew_rune", 1101, RuneSlots.Slot1, (UseCategories)32, RuneType.Single, RuneGlyphType.Damage, "3 0/0" },
        { "effectiveness_range_upgrade_crew_rune7", "effectiveness_range_upgrade_crew_rune", 1098, RuneSlots.Slot7, (UseCategories)40, RuneType.Triple, (RuneGlyphType)70, "5 0/0" },
        { "duration_tower_rune3", "duration_tower_rune", 12, RuneSlots.Slot3, UseCategories.ForTower, RuneType.Single, (RuneGlyphType)14, "1 29/15" },
        { "upgrade_airoccupier_space_tower_rune1", "upgrade_airoccupier_space_tower_rune", 191, RuneSlots.Slot1, UseCategories.ForTower, RuneType.EventDouble, (RuneGlyphType)59, "3 0/0" },
        { "effectiveness_range_crew_rune7", "effectiveness_range_crew_rune", 1092, RuneSlots.Slot7, (UseCategories)32, RuneType.Double, (RuneGlyphType)34, "4 0/0" },
        { "damage_duration_crew_rune2", "damage_duration_crew_rune", 1091, RuneSlots.Slot2, (UseCategories)32, RuneType.Double, RuneGlyphType.DamageDuration, "4 0/0" },
        { "universal_underground_tower_rune4", "universal_underground_tower_rune", 57, RuneSlots.Slot4, (UseCategories)17, RuneType.Double, RuneGlyphType.UniversalUnderground, "3 0/0" },
        { "accuracy_magic_rune7", "accuracy_magic_rune", 121, RuneSlots.Slot7, UseCategories.ForMagic, RuneType.Single, RuneGlyphType.Accuracy, "2 0/0 not used" },
    };

    [Theory]
    [MemberData(nameof(TellingRows))]
    public void A_rune_card_holds_its_row(string id, string entity, uint number, RuneSlots slot, UseCategories category, RuneType type, RuneGlyphType glyph,
        string rarityLimitsAndUse)
    {
        // rarityLimitsAndUse: the base rarity, the two endless-PvE level limits and whether the card is out of use
        var rune = Assert.IsType<RuneCardType>(SettingsStorage.GetCardType(id));
        Assert.Equal((entity, number, slot, category, type, glyph), (rune.EntityId, rune.UniqueNumber, rune.Slot, rune.Category, rune.RuneType, rune.GlyphType));
        // Four values are folded into one string so that a row stays short and a failure shows
        // them together. The suffix appears just for unused cards, as in "2 0/0 not used" for
        // accuracy_magic_rune7.
        Assert.Equal(rarityLimitsAndUse,
            $"{rune.BaseRarity} {rune.MinLevelForEpveSlot1}/{rune.MinLevelForEpveSlot2}{(rune.NotUsed ? " not used" : "")}");
        // The description key comes from the entity, so cards of one rune share it, while the
        // title key comes from the card id and differs by slot.
        Assert.Equal(entity + "_description", rune.DescriptionKey);
        Assert.Equal(id + "_title", rune.TitleKey);
    }

    [Fact]
    public void The_111_rune_records_come_tower_magic_crew_and_each_is_named_by_a_card()
    {
        // Records are picked by their id suffix, so a new rune record must end in "_rune" to be
        // counted here. The array keeps the table's order, which the position checks below rely
        // on.
        string[] runes = SettingsStorage.EntitySettings.Keys.Where(k => k.EndsWith("_rune", StringComparison.Ordinal)).ToArray();
        Assert.Equal(111, runes.Length);
        // The three counts add up to 111, so no rune record falls outside the tower, magic and
        // crew suffixes. They also give the positions checked next: magic starts at 67 and crew at
        // 67 + 29 = 96, with the last record at 110.
        Assert.Equal((67, 29, 15), (runes.Count(r => r.EndsWith("_tower_rune")), runes.Count(r => r.EndsWith("_magic_rune")), runes.Count(r => r.EndsWith("_crew_rune"))));
        Assert.Equal(("universal_tower_rune", "universal_magic_rune", "damage_crew_rune", "effectiveness_range_upgrade_crew_rune"),
            (runes[0], runes[67], runes[96], runes[110]));
        // Comparing sets works in both directions: a rune record that no card names fails, and so
        // does a card whose entity is not among these records. Sets are needed because several
        // cards name the same record.
        Assert.Equal(runes.ToHashSet(), Catalogue.OfType<RuneCardType>().Select(c => c.EntityId!).ToHashSet());
        // The sum over the records catches an entry that is lost or added in a rune that the
        // chosen rows below don't cover.
        Assert.Equal(854, runes.Sum(r => Record(r).Modifiers!.Length));
        // The accuracy runes hold an empty array rather than null, so code can loop over their
        // modifiers without a null check.
        Assert.Empty(Record("accuracy_tower_rune").Modifiers!);
        Assert.Empty(Record("accuracy_magic_rune").Modifiers!);
    }

    /// <summary>
    /// An empty string means that nothing is picked at that rarity, as for damage_hp_tower_rune at
    /// 2, whose entries are there at 3. A stat of None stands for the carrier's universal stat,
    /// which is resolved when the modifiers are built and not here. Entries can also span rarities:
    /// the taunt rune has AttackPriority 200 at 1, 2 and 9, and at 2 gains a health bonus of 5 as
    /// well.
    /// </summary>
    public static TheoryData<string, int, string> EntriesAtRarity => new()
    {
        // rune, rarity, the entries picked there: stat value group, in list order
        { "taunt_tower_rune", 1, "AttackPriority 200 None" },
        { "taunt_tower_rune", 9, "AttackPriority 200 None" },
        { "taunt_tower_rune", 2, "AttackPriority 200 None; MaxHPPercentBonus 5 RuneSum" },
        { "damage_hp_tower_rune", 2, "" },
        { "damage_hp_tower_rune", 3, "MaxHPPercentBonus 45 RuneSum; DamagePercentBonus 20 RuneSum" },
        { "upgrade_tower_rune", 4, "MaxUpgradeLevel 2 None; None 9 RuneSum" },
        { "universal_tower_rune", 0, "None 1 RuneSum" },
        { "universal_tower_rune", 2, "None 10 RuneSum" },
        { "damage_firerate_upgrade_crew_rune", 4, "" },
        { "damage_firerate_upgrade_crew_rune", 5, "DamagePercentBonus 12 RuneSum; FireRatePercentBonus 5 RuneSum; MaxUpgradeLevel 1 None" },
        { "upgrade_damage_usecooldown_magic_rune", 6, "MaxUpgradeLevel 2 None; None 9 RuneSum; DamagePercentBonus 25 RuneSum; UseCooldownDecreasePercent 20 None" },
        { "chance_range_hp_chinany_tower_rune", 5, "ToHitChanceBonus 40 RuneSum; RangePercentBonus 6 RuneSum; MaxHPPercentBonus 65 RuneSum" },
        { "effectiveness_range_hp_newyear_tower_rune", 6, "Effectiveness 70 RuneSum; MaxHPPercentBonus 75 RuneSum; RangePercentBonus 9 RuneSum" },
        { "universal_range_space_tower_rune", 3, "MaxUpgradeLevel 1 None; DamagePercentBonus 15 RuneSum; RangePercentBonus 14 RuneSum" },
        { "accuracy_magic_rune", 6, "" },
    };

    [Theory]
    [MemberData(nameof(EntriesAtRarity))]
    public void A_rune_picks_exactly_the_entries_of_its_rarity(string id, int rarity, string expected)
    {
        // The join keeps the order in which the entries are picked, so reordering a record's list
        // fails the test even if the values stay the same. With no entries the join gives an empty
        // string.
        string picked = string.Join("; ", Record(id).GetModifiersForRarity(rarity).Select(m => $"{m.ModType} {m.Value} {m.Group}"));
        Assert.Equal(expected, picked);
    }

    /// <summary>
    /// Six runes carry the air flag and six the underground flag. A new flag rune needs a row here
    /// and a higher count in the test below, which counts flagged records over the whole registry.
    /// </summary>
    public static TheoryData<string, EntityFlags> FlagRunes => new()
    {
        { "airoccupier_tower_rune", EntityFlags.AirOccupier },
        { "damage_airoccupier_halloween_tower_rune", EntityFlags.AirOccupier },
        { "damage_undergroundoccupier_halloween_tower_rune", EntityFlags.UndergroundOccupier },
        { "undergroundoccupier_tower_rune", EntityFlags.UndergroundOccupier },
        { "upgrade_airoccupier_tower_rune", EntityFlags.AirOccupier },
        { "upgrade_undergroundoccupier_tower_rune", EntityFlags.UndergroundOccupier },
        { "upgrade_airoccupier_space_tower_rune", EntityFlags.AirOccupier },
        { "upgrade_undergroundoccupier_space_tower_rune", EntityFlags.UndergroundOccupier },
        { "damage_airoccupier_tower_rune", EntityFlags.AirOccupier },
        { "universal_underground_tower_rune", EntityFlags.UndergroundOccupier },
        { "effectiveness_airoccupier_newyear_tower_rune", EntityFlags.AirOccupier },
        { "effectiveness_undergroundoccupier_newyear_tower_rune", EntityFlags.UndergroundOccupier },
    };

    [Theory]
    [MemberData(nameof(FlagRunes))]
    public void The_twelve_flag_runes_add_their_flag_to_the_carrying_tower(string rune, EntityFlags flag)
    {
        // The flag sits on the entity record, which the cards of that rune share, so the first
        // card found stands for the others.
        RuneCardType card = Catalogue.OfType<RuneCardType>().First(c => c.EntityId == rune);
        Assert.Equal(flag, Record(rune).Flags);
        EntityModifiers bare = EntityBuilder.BuildEntityModifiers("l_shoot_tower", 1, 3, 0, null);
        EntityModifiers fitted = EntityBuilder.BuildEntityModifiers("l_shoot_tower", 1, 3, 0, [new ActiveRune { CardTypeId = card.Id, Rarity = 6 }]);
        // The bare tower must lack the flag, or finding it on the fitted tower would not show that
        // the rune added it.
        Assert.Equal(EntityFlags.None, bare.Flags & flag);
        Assert.Equal(flag, fitted.Flags & flag);
        Assert.Equal(12, SettingsStorage.EntitySettings.Where(e => e.Key.EndsWith("_rune", StringComparison.Ordinal)).Count(e => e.Value.Flags != EntityFlags.None));
    }

    /// <summary>A tower and a spell whose universal stats differ from every rune's own stats, so a redirected universal entry shows apart.</summary>
    private static string Carrier(string rune) => rune.EndsWith("_magic_rune", StringComparison.Ordinal) ? "lightning_magic" : "l_shoot_tower";

    /// <summary>
    /// Grouping by entity leaves one card per rune record, since the entries come from the record
    /// and not from the slot. Without the 15 crew records, 67 + 29 = 96 cases remain. Crew runes
    /// are left out because Carrier offers just a spell and a tower.
    /// </summary>
    public static IEnumerable<object[]> TowerAndMagicRuneCards() =>
        SettingsStorage.CardTypes.Values.OfType<RuneCardType>()
            .Where(c => !c.EntityId!.EndsWith("_crew_rune", StringComparison.Ordinal))
            .GroupBy(c => c.EntityId)
            .Select(g => new object[] { g.First().Id });

    [Theory]
    [MemberData(nameof(TowerAndMagicRuneCards))]
    public void Each_tower_and_magic_rune_raises_its_carrying_card_by_its_rarity_row(string runeCardId)
    {
        var card = (RuneCardType)SettingsStorage.GetCardType(runeCardId)!;
        string carrier = Carrier(card.EntityId!);
        EntityModifiers bare = EntityBuilder.BuildEntityModifiers(carrier, 1, 3, 0, null);
        // Taken from the bare build so that the stat behind None entries is the carrier's own,
        // unaffected by the rune under test.
        ModifierTypes universal = bare.UnivarsalModifier;
        // Runs from the base rarity up to and including 6: a base of 3 gives Range(3, 4), which is
        // 3, 4, 5 and 6.
        foreach (int rarity in Enumerable.Range(card.BaseRarity, 7 - card.BaseRarity))
        {
            EntityModifiers fitted = EntityBuilder.BuildEntityModifiers(carrier, 1, 3, 0, [new ActiveRune { CardTypeId = runeCardId, Rarity = rarity }]);
            foreach (ModifierSettings entry in Record(card.EntityId!).GetModifiersForRarity(rarity))
            {
                ModifierTypes type = entry.ModType == ModifierTypes.None ? universal : entry.ModType;
                // The gain is compared as a lower bound, so a stat that receives more than one
                // contribution still passes. The 0.001 absorbs float rounding in the subtraction
                // of the two sums.
                Assert.True(fitted.GetSum(type, 0f) - bare.GetSum(type, 0f) >= entry.Value - 0.001f, $"{runeCardId} at {rarity}: {type}");
            }
        }
    }

    [Fact]
    public void Crew_runes_give_their_entries_from_rarity_three_or_higher()
    {
        foreach (RuneCardType card in Catalogue.OfType<RuneCardType>().Where(c => c.EntityId!.EndsWith("_crew_rune", StringComparison.Ordinal)))
        {
            // One step below its base rarity a crew rune has no entries, and at the base it has
            // some. For effectiveness_range_upgrade_crew_rune, with base rarity 5, rarity 4 must
            // be empty and 5 filled. Changing a card's base rarity therefore means moving the
            // record's first entries with it.
            Assert.Empty(Record(card.EntityId!).GetModifiersForRarity(card.BaseRarity - 1));
            Assert.NotEmpty(Record(card.EntityId!).GetModifiersForRarity(card.BaseRarity));
            Assert.NotEmpty(Record(card.EntityId!).GetModifiersForRarity(6));
        }
    }

    [Fact]
    public void The_start_up_check_of_the_catalogue_logs_no_error_for_spells_and_runes()
    {
        // The capture must be open before the checks run, because the test judges them by what
        // they log and ignores their return values.
        using var log = new LogCapture();
        SettingsStorage.ValidationCardHasEntity();
        SettingsStorage.ValidationCardUniqueNumber();
        SettingsStorage.ValidationEntityHasCard();
        // The "or" pattern joins the two levels before the && applies, so both levels are filtered
        // by the text. Errors about cards whose log line has neither "_magic" nor "_rune" don't
        // fail this test.
        Assert.DoesNotContain(log.Records, r => r.Level is LogLevel.Error or LogLevel.Exception && (r.Line.Contains("_magic") || r.Line.Contains("_rune")));
    }
}
