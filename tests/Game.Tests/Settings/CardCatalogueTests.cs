/*
 * Pins the card catalogue held by SettingsStorage: the slot of its rows, their unique numbers,
 * their field values and the behaviour of the lookups. A slot is a card's position when CardTypes
 * is enumerated, so inserting or moving a row shifts the slots after it and breaks the checks that
 * count from the start. Small helpers fetch a card or fail, list the catalogue, expand number
 * ranges and pack a tower's fields for comparison, and the tests build on them. The catalogue is
 * shared and is only read here.
 */
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Settings;

/// <summary>The card catalogue's rows: kinds in their blocks, the rules that bind the rows of a kind, and its lookups.</summary>
public class CardCatalogueTests
{
    /// <summary>
    /// GetCardType answers null for an unknown id; throwing with the id makes a misspelt name in a
    /// test plain at once, where a null would fail later without saying which card was meant.
    /// </summary>
    private static CardType Card(string id) => SettingsStorage.GetCardType(id) ?? throw new InvalidOperationException("no card " + id);

    /// <summary>
    /// Builds a new list on each access. The list index is the slot, and tests that need several
    /// slots keep one copy in a local.
    /// </summary>
    private static List<CardType> Catalogue => [.. SettingsStorage.CardTypes.Values];

    /// <summary>Numbers written as ranges "a-b" and single numbers.</summary>
    private static SortedSet<uint> Numbers(string ranges)
    {
        // A set merges repeated numbers and ignores order, so two results compare by which numbers
        // occur and not by how often.
        var set = new SortedSet<uint>();
        foreach (string part in ranges.Split(',', StringSplitOptions.TrimEntries))
        {
            // "850-878" splits into two ends and the loop adds 29 numbers. "946" gives one part,
            // which is both ends[0] and ends[^1], so the loop runs once. A range written backwards
            // adds nothing.
            string[] ends = part.Split('-');
            uint from = uint.Parse(ends[0]), to = uint.Parse(ends[^1]);
            for (uint n = from; n <= to; n++)
            {
                set.Add(n);
            }
        }
        return set;
    }

    /// <summary>
    /// The blocks follow one another without a gap: a first slot plus its rows gives the next first
    /// slot, as in 0 + 38 = 38, 38 + 31 = 69 and 69 + 170 = 239. A row added to one block therefore
    /// raises its row count and moves the first slot of the blocks below it.
    /// </summary>
    public static TheoryData<string, int, int, string> Blocks => new()
    {
        // kind, first slot, rows, then the unique numbers the kind uses
        { nameof(CreepCardType), 0, 38, "800-825, 833-836, 842-844, 888, 945, 951, 952, 1200" },
        { nameof(BossCardType), 38, 31, "850-878, 946, 1020" },
        { nameof(TowerCardType), 69, 170, "" },
        { nameof(MagicCardType), 239, 52, "500-533, 535-541, 543-546, 549, 550, 560-563, 1007" },
        { nameof(AnomalyCardType), 291, 9, "700-707, 710" },
        { nameof(TotemCardType), 300, 26, "733-753, 777-780, 785" },
        { nameof(EventCardType), 326, 11, "766-776" },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Each_kind_fills_its_block_of_slots_with_the_numbers_of_its_kind(string kind, int firstSlot, int rows, string numbers)
    {
        List<CardType> catalogue = Catalogue;
        // The runtime type's name is compared, not "is", so a derived kind does not pass as its
        // base.
        Assert.All(catalogue.Skip(firstSlot).Take(rows), c => Assert.Equal(kind, c.GetType().Name));
        // The slot just past the block must hold another kind, which stops a block from being
        // longer than stated. It also means that a row must follow the last block, or the index
        // throws.
        Assert.NotEqual(kind, catalogue[firstSlot + rows].GetType().Name);
        if (numbers != "")
        {
            // Cards of the kind are gathered from the whole catalogue, so one standing outside its
            // block would bring its number in. The creep ranges hold 26 + 4 + 3 + 5 = 38 numbers,
            // as many as the block has rows, so a number used twice within the block would leave
            // the set one short.
            Assert.Equal(Numbers(numbers), new SortedSet<uint>(catalogue.Where(c => c.GetType().Name == kind).Select(c => c.UniqueNumber)));
        }
    }

    [Fact]
    public void The_tower_cards_use_their_numbers_and_two_stand_at_the_end_of_the_crew_block()
    {
        List<CardType> towers = Catalogue.Where(c => c is TowerCardType).ToList();
        // 170 towers fill the tower block and two more stand among the crew cards, which makes
        // 172.
        Assert.Equal(172, towers.Count);
        Assert.Equal(Numbers("200-234, 236-238, 240-301, 303-330, 333, 336-338, 340-349, 367, 377-379, 385, 389, 390, 392, 399, 401-405, 408, "
            + "411-415, 417, 418, 555, 944, 1008-1010, 1015, 1016, 1050"), new SortedSet<uint>(towers.Select(c => c.UniqueNumber)));
        // The two towers stand between the two blocks of crew cards, which end the catalogue.
        int swords = Catalogue.FindIndex(c => c.Id == "swords_srt3_crew");
        // swords_srt3_crew is the last row of the first crew block, and the checks of that block
        // count back from its index.
        Assert.Equal(["swords_srt3_crew", "ufo_zone51_tower", "ufo_zone51_tower_foil", "alien_mechanic_crew"], Catalogue.Skip(swords).Take(4).Select(c => c.Id));
        Assert.Equal(153, Catalogue.Take(swords + 1).TakeLast(153).Count(c => c is CrewMemberCardType));
        Assert.Equal(30, Catalogue.TakeLast(30).Count(c => c is CrewMemberCardType));
        // The 153 crew slots that end at index swords begin at swords - 152.
        Assert.Equal("lightningmaster_crew", Catalogue[swords - 152].Id);
        Assert.Equal("summer1_crew", Catalogue[^1].Id);
        Assert.Equal(["l_shoot_tower", "l_shoot_tower_foil"], Catalogue.Skip(69).Take(2).Select(c => c.Id));
        // The last slot of the tower block: 69 + 170 - 1 = 238.
        Assert.Equal("teleport_tower", Catalogue[238].Id);
        Assert.True(SettingsStorage.ValidationCardUniqueNumber());
    }

    /// <summary>
    /// Several pairs chain into one run: rocket_tower, weight_tower, rocket_tower_foil,
    /// weight_tower_foil, regen_stone_tower. Here a foil row does not stand right after its plain
    /// card, so code must not find a twin by adding one to a slot.
    /// </summary>
    [Theory]
    [InlineData("sniper_zone51_tower", "sniper_tower_foil")]
    [InlineData("laser_tower_foil", "minigun_tower_foil")]
    [InlineData("mythic_flame_thorn_tower_foil", "rocket_tower")]
    [InlineData("rocket_tower", "weight_tower")]
    [InlineData("weight_tower", "rocket_tower_foil")]
    [InlineData("rocket_tower_foil", "weight_tower_foil")]
    [InlineData("weight_tower_foil", "regen_stone_tower")]
    [InlineData("flare_magic_foil", "swamp_magic_foil")]
    [InlineData("spoilage_magic_foil", "curse_magic_foil")]
    public void Rows_out_of_the_twin_order_stand_where_the_catalogue_puts_them(string before, string after)
    {
        List<string> ids = Catalogue.Select(c => c.Id).ToList();
        // IndexOf gives -1 for an unknown id. A misspelt "after" can then never match, and a
        // misspelt "before" would ask for slot 0.
        Assert.Equal(ids.IndexOf(before) + 1, ids.IndexOf(after));
    }

    [Fact]
    public void Tower_rows_follow_the_rules_of_shards_twins_use_counts_and_rarities()
    {
        TowerCardType[] towers = [.. Catalogue.OfType<TowerCardType>()];
        // Indexed by BaseRarity, so rarity 3 needs 25 shards. A tower with a rarity above 5 would
        // throw here and not merely fail.
        int[] shardsByRarity = [2, 5, 10, 25, 100, 100];
        // The enchant cards are left out because their shard count is not fixed by the base
        // rarity: one reads a table of its own and the other needs none.
        foreach (TowerCardType tower in towers.Where(t => t.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant)))
        {
            Assert.True(shardsByRarity[tower.BaseRarity] == tower.ShardsForAssemble, tower.Id);
            // The "or" belongs to the pattern after "is", and the conditional applies to the whole
            // test before it. Two towers have foil level 1 without the suffix, so the id alone
            // does not tell whether a card is foil.
            Assert.Equal(tower.Id.EndsWith("_foil") || tower.Id is "thistle_tower" or "shiny_crest_tower" ? 1 : 0, tower.BaseFoilLevel);
        }
        // The six counts add up to 172, the number of all towers, so no tower has a rarity outside
        // 0 to 5.
        Assert.Equal([13, 19, 16, 29, 50, 45], Enumerable.Range(0, 6).Select(r => towers.Count(t => t.BaseRarity == r)));
        Assert.Equal(161, towers.Count(t => t.BaseUseCount == 1));
        // The ids are compared in catalogue order. detonator_tower_foil appears without its plain
        // card, one reason why it is among the exceptions below.
        Assert.Equal(["l_air_tower", "l_air_tower_foil", "l_frost_tower", "l_frost_tower_foil", "detonator_tower_foil", "collapsible_tower", "collapsible_tower_foil"],
            towers.Where(t => t.BaseUseCount == 2).Select(t => t.Id));

        // Twins whose values differ from their plain card. They skip the comparison in the loop
        // and are checked one by one after it, so a new exception needs its own check there.
        string[] exceptions = ["tooth_tower_foil", "trample_tower_foil", "detonator_tower_foil", "epic_sanken_tower_foil", "weight_tower_foil"];
        TowerCardType[] twins = [.. towers.Where(t => t.Id.EndsWith("_foil"))];
        Assert.Equal(75, twins.Length);
        foreach (TowerCardType twin in twins.Where(t => !exceptions.Contains(t.Id)))
        {
            // Cuts the five characters of the suffix: "mortar_tower_foil" becomes "mortar_tower".
            // Card throws if a twin has no plain card.
            var plain = (TowerCardType)Card(twin.Id[..^"_foil".Length]);
            // Tuple equality compares field by field, and passing the id as the message names the
            // failing card.
            Assert.True(Values(plain) == Values(twin), twin.Id);
            // Kept out of the tuple, since the target lists have to be compared by their contents.
            Assert.Equal(plain.JobTargets, twin.JobTargets);
        }
        // The foil starts at 10 uses and plain tooth_tower at 6, while the bonus per rarity is 2
        // for both.
        Assert.Equal((10, 12, 2), (Card("tooth_tower_foil").BaseUseCount, Card("tooth_tower_foil").BaseMaxUseCount, Card("tooth_tower_foil").MaxUseCountBonus));
        Assert.Equal((6, 8, 2), (Card("tooth_tower").BaseUseCount, Card("tooth_tower").BaseMaxUseCount, Card("tooth_tower").MaxUseCountBonus));
        var detonator = (TowerCardType)Card("detonator_tower_foil");
        Assert.Equal((2, "detonation_ability_type", true), (detonator.BaseUseCount, detonator.RuneAbilityLocalizationKey, detonator.RuneAffectsEffectiveness));
        var weight = (TowerCardType)Card("weight_tower_foil");
        // Here the flags are spelt out in full, as this twin takes no part in the comparison
        // above.
        Assert.Equal(("stun_ability_type", true, true, false), (weight.RuneAbilityLocalizationKey, weight.RuneAffectsChance, weight.RuneAffectsDuration, weight.RuneAffectsEffectiveness));
        Assert.Equal((true, false), (((TowerCardType)Card("epic_sanken_tower_foil")).RuneAffectsDuration, ((TowerCardType)Card("epic_sanken_tower_foil")).RuneAffectsEffectiveness));
        Assert.True(((TowerCardType)Card("trample_tower_foil")).RuneAffectsDuration);
        Assert.False(((TowerCardType)Card("trample_tower")).RuneAffectsDuration);

        // The zone51 variants are exactly the rows of their role.
        Assert.Equal(towers.Where(t => t.Id.Contains("zone51")).Select(t => t.Id), towers.Where(t => t.Role == CardRole.UfoGroup).Select(t => t.Id));
    }

    /// <summary>
    /// Packs the fields a tower shares with its twin. Unique number, foil level and deck exclusions
    /// stay out because they differ between twins. The last element joins four bonus flags with
    /// "and", so it does not tell which of them is false; another test requires all four to be true
    /// for the towers.
    /// </summary>
    private static (int, int, int, int, CardRole, int, string?, bool, bool, bool, bool) Values(TowerCardType t) =>
        (t.BaseRarity, t.BaseUseCount, t.BaseMaxUseCount, t.MaxUseCountBonus, t.Role, t.ShardsForAssemble, t.RuneAbilityLocalizationKey,
            t.RuneAffectsChance, t.RuneAffectsDuration, t.RuneAffectsEffectiveness, t.RuneAffectsDamageBonus && t.RuneAffectsFireRateBonus && t.RuneAffectsRangeBonus && t.RuneAffectsUpgradeBonus);

    [Fact]
    public void Magic_twins_carry_their_base_cards_values()
    {
        MagicCardType[] spells = [.. Catalogue.OfType<MagicCardType>()];
        MagicCardType[] twins = [.. spells.Where(s => s.Id.EndsWith("_foil"))];
        Assert.Equal(19, twins.Length);
        foreach (MagicCardType twin in twins)
        {
            var plain = (MagicCardType)Card(twin.Id[..^"_foil".Length]);
            Assert.Equal((1, 0), (twin.BaseFoilLevel, plain.BaseFoilLevel));
            Assert.Equal((plain.BaseRarity, plain.BaseUseCount, plain.BaseMaxUseCount, plain.MaxUseCountBonus, plain.Role, plain.CanCastAtStart, plain.ShardsForAssemble,
                plain.RuneAbilityLocalizationKey, plain.RuneAffectsChance, plain.RuneAffectsDuration, plain.RuneAffectsEffectiveness),
                (twin.BaseRarity, twin.BaseUseCount, twin.BaseMaxUseCount, twin.MaxUseCountBonus, twin.Role, twin.CanCastAtStart, twin.ShardsForAssemble,
                twin.RuneAbilityLocalizationKey, twin.RuneAffectsChance, twin.RuneAffectsDuration, twin.RuneAffectsEffectiveness));
            // Magic twins hold equal exclusion lists, unlike l_air_tower and its foil, which name
            // each other.
            Assert.Equal(plain.DeckExclusive, twin.DeckExclusive);
            Assert.Equal(plain.JobTargets, twin.JobTargets);
        }
        Assert.Equal(["flare_magic", "flare_magic_foil", "wind_magic"], spells.Where(s => s.CanCastAtStart).Select(s => s.Id));
        Assert.Equal(["poison_magic", "mine_trap_magic", "lightning_magic", "lightning_magic_foil", "wind_magic"], spells.Where(s => s.BaseUseCount == 2).Select(s => s.Id));
        // This count and the next include foil cards as well as plain ones.
        Assert.Equal(11, spells.Count(s => s.DeckExclusive is not null));
        Assert.Equal(12, spells.Count(s => s.JobTargets is not null));
        Assert.Equal(1007u, Card("craft_magic").UniqueNumber);
        var explosion = (MagicCardType)Card("lumen_explosion_magic");
        // A card can have an ability key with all three flags false, so the key must not be taken
        // to mean that a rune changes something.
        Assert.Equal(("lumenexplosion_ability_type", false, false, false),
            (explosion.RuneAbilityLocalizationKey, explosion.RuneAffectsChance, explosion.RuneAffectsDuration, explosion.RuneAffectsEffectiveness));
    }

    [Fact]
    public void Telling_tower_rows_carry_every_field_they_set()
    {
        var mortar = (TowerCardType)Card("mortar_tower");
        Assert.Equal((3, 1, 4, 1, CardRole.AreaDamage, 25, 201u), (mortar.BaseRarity, mortar.BaseUseCount, mortar.BaseMaxUseCount, mortar.MaxUseCountBonus, mortar.Role,
            mortar.ShardsForAssemble, mortar.UniqueNumber));
        // The exclusions reach beyond the foil twin to two mythic variants.
        Assert.Equal(["mortar_tower_foil", "mythic_mortar_tower", "mythic2_mortar_tower"], mortar.DeckExclusive!);
        Assert.Null(mortar.RuneAbilityLocalizationKey);
        Assert.Null(mortar.JobTargets);

        var air = (TowerCardType)Card("l_air_tower");
        Assert.Equal((0, 2, 4, 1, CardRole.None, 2), (air.BaseRarity, air.BaseUseCount, air.BaseMaxUseCount, air.MaxUseCountBonus, air.Role, air.ShardsForAssemble));
        Assert.Equal(["fly_creep", "swarm_fly_creep", "zeppelin_creep", "zeppelin_boss_creep", "fly_underground_creep"], air.JobTargets!);
        Assert.Equal(["l_air_tower_foil"], air.DeckExclusive!);
        Assert.Equal(air.JobTargets!, ((TowerCardType)Card("l_air_tower_foil")).JobTargets!);
        // Exclusion is written on both rows of this pair: the plain card names the foil, and the
        // foil names the plain card.
        Assert.Equal(["l_air_tower"], Card("l_air_tower_foil").DeckExclusive!);

        var useEnchant = (TowerCardType)Card("use_enchant_tower");
        // A fixed shard count of 0 does not mean that no shards are needed. ShardsDependFromRarity
        // sends the question to the table checked next.
        Assert.Equal((0, 0, 0, 0, CardRole.UseEnchant, true, 0), (useEnchant.BaseRarity, useEnchant.BaseUseCount, useEnchant.BaseMaxUseCount,
            useEnchant.MaxUseCountBonus, useEnchant.Role, useEnchant.ShardsDependFromRarity, useEnchant.ShardsForAssemble));
        // Seven entries, for rarities 0 to 6, one more than the base rarities of the towers need.
        Assert.Equal([2, 5, 10, 25, 100, 100, 100], useEnchant.RarityShardsForAssemble!);
        var fuseEnchant = (TowerCardType)Card("fuse_enchant_tower");
        // With no table and a fixed count of 0, this card is not assembled from shards at all.
        Assert.Equal((CardRole.FuseEnchant, false, 0, null), (fuseEnchant.Role, fuseEnchant.ShardsDependFromRarity, fuseEnchant.ShardsForAssemble, fuseEnchant.RarityShardsForAssemble));

        var thistle = (TowerCardType)Card("thistle_tower");
        Assert.Equal((100, 4, 1, 1, 5, 1, CardRole.Service, "totemdamage_ability_type", true, false, false),
            (thistle.ShardsForAssemble, thistle.BaseRarity, thistle.BaseFoilLevel, thistle.BaseUseCount, thistle.BaseMaxUseCount, thistle.MaxUseCountBonus, thistle.Role,
                thistle.RuneAbilityLocalizationKey, thistle.RuneAffectsEffectiveness, thistle.RuneAffectsChance, thistle.RuneAffectsDuration));
        // For a card with foil level 1 but no suffix, the unfoiled id is its own id, and no
        // separate foil row exists.
        Assert.Equal("thistle_tower", thistle.GetUnfoiledId());
        Assert.Null(SettingsStorage.GetCardType("thistle_tower_foil"));

        var pine = (TowerCardType)Card("pine_tree_tower");
        Assert.Equal((5, 1, 25, 15, CardRole.FearGroup, 100, "fear_ability_type", true, true, false),
            (pine.BaseRarity, pine.BaseUseCount, pine.BaseMaxUseCount, pine.MaxUseCountBonus, pine.Role, pine.ShardsForAssemble, pine.RuneAbilityLocalizationKey,
                pine.RuneAffectsDuration, pine.RuneAffectsChance, pine.RuneAffectsEffectiveness));

        var ufo = (TowerCardType)Card("ufo_zone51_tower");
        // The zone51 variant stands one rarity above ufo_tower, 4 against 3, and so needs 100
        // shards where the other needs 25.
        Assert.Equal((4, 100, 1, 6, 1, CardRole.UfoGroup, "dot_burn_ability_type", true), (ufo.BaseRarity, ufo.ShardsForAssemble, ufo.BaseUseCount,
            ufo.BaseMaxUseCount, ufo.MaxUseCountBonus, ufo.Role, ufo.RuneAbilityLocalizationKey, ufo.RuneAffectsDuration));
        Assert.Equal(["ufo_tower", "ufo_tower_foil"], ufo.DeckExclusive!);
        Assert.Equal((3, 25), (Card("ufo_tower").BaseRarity, Card("ufo_tower").ShardsForAssemble));
        // Backs the joined bonus flag in Values: as long as this holds, that element is true for
        // every tower.
        Assert.All(Catalogue.OfType<TowerCardType>(), t => Assert.True(t.RuneAffectsDamageBonus && t.RuneAffectsFireRateBonus && t.RuneAffectsRangeBonus && t.RuneAffectsUpgradeBonus));
        Assert.All(Catalogue.Where(c => c is TowerCardType or MagicCardType),
            c => Assert.True(c.Counters is null && c.Category == UseCategories.None && c.RuneType == RuneType.None && !c.NotUsed, c.Id));
    }

    /// <summary>
    /// The limit is BaseMaxUseCount plus MaxUseCountBonus for each rarity above the base.
    /// pine_tree_tower has base rarity 5, limit 25 and bonus 15, so rarity 6 gives 25 + 15 = 40.
    /// mortar_tower has base rarity 3 and limit 4; asked for rarity 0 it still gives 4, so a rarity
    /// below the base takes nothing away.
    /// </summary>
    public static TheoryData<string, int, int> MaxUseCounts => new()
    {
        { "pine_tree_tower", 6, 40 },
        { "tooth_tower_foil", 1, 14 },
        { "mortar_tower", 0, 4 },
        { "mortar_tower", 3, 4 },
        { "flare_magic", 3, 6 },
        { "flare_magic", 4, 9 },
        { "flare_magic", 6, 15 },
        { "lightning_magic", 2, 6 },
    };

    [Theory]
    [MemberData(nameof(MaxUseCounts))]
    public void The_highest_use_count_grows_with_each_rarity_above_the_base(string id, int rarity, int max) =>
        Assert.Equal(max, EntityCardType.GetMaxUseCountForRarity(rarity, Card(id)));

    [Theory]
    [InlineData("use_enchant_tower", 3, 25)]
    [InlineData("use_enchant_tower", 6, 100)]
    [InlineData("use_enchant_magic", 0, 2)]
    [InlineData("fuse_enchant_tower", 4, 0)]
    [InlineData("fuse_enchant_magic", 0, 0)]
    [InlineData("ufo_zone51_tower", 4, 100)]
    [InlineData("ufo_tower", 3, 25)]
    [InlineData("l_poison_tower", 5, 2)]
    public void Shards_to_assemble_follow_the_rarity_or_the_enchant_table(string id, int rarity, int shards)
    {
        // An ordinary card ignores the rarity passed in: l_poison_tower asked for rarity 5 still
        // needs 2. use_enchant_tower reads its table, so rarity 3 gives 25 and rarity 6 gives 100.
        Assert.Equal(shards, Card(id).GetShardsForAssemble(rarity));
        // AssembledFromShards takes no rarity, and it has to agree with whether the count above is
        // greater than zero.
        Assert.Equal(shards > 0, Card(id).AssembledFromShards);
    }

    [Fact]
    public void Only_bosses_and_playable_cards_are_new_or_shown_in_the_preview()
    {
        // The magic pair stands in the opposite order to the tower pair, and the comparison keeps
        // catalogue order, so the list can't be tidied.
        Assert.Equal(["use_enchant_tower", "fuse_enchant_tower", "fuse_enchant_magic", "use_enchant_magic"],
            Catalogue.Where(c => c is TowerCardType or MagicCardType && !c.CanBeNew).Select(c => c.Id));
        Assert.All(Catalogue.OfType<BossCardType>(), b => Assert.True(b.CanBeNew && b.CanShowInMapPreview && !b.IsUnlockedAsContent));
        // In the pattern "and" binds tighter than "or", so the exclusion of bosses applies to the
        // creep part alone.
        Assert.All(Catalogue.Where(c => c is CreepCardType and not BossCardType or TotemCardType or AnomalyCardType or EventCardType),
            c => Assert.False(c.CanBeNew || c.CanShowInMapPreview || c.IsUnlockedAsContent));
        Assert.True(Card("tooth_tower").IsUnlockedAsContent && Card("tooth_tower").CanShowInMapPreview);
    }

    [Fact]
    public void Enemy_rows_keep_their_counters_images_and_unused_marks()
    {
        // A row without counters holds null, not an empty list, so readers must test for it.
        Assert.Null(Card("fast_creep").Counters);
        Assert.Equal(["mythic_mortar_tower", "minigun_tower", "laser_tower", "mythic_flame_thorn_tower", "pine_tree_tower", "banshee_tower"], Card("carrier_bug_creep").Counters!);
        // A list that repeats another row's is a copy of its own.
        Assert.Equal(Card("carrier_bug_creep").Counters!, Card("antipoison_small_creep").Counters!);
        Assert.NotSame(Card("carrier_bug_creep").Counters, Card("antipoison_small_creep").Counters);
        Assert.Equal(Card("fly_creep").Counters!, Card("harpy_boss_creep").Counters!);
        // Equal counter lists also occur across kinds, here between a totem and an event.
        Assert.Equal(Card("tower_damage_totem").Counters!, Card("tornado_event").Counters!);
        Assert.Equal((CardRole.Tank, null), (Card("bronnerog_boss_creep").Role, Card("bronnerog_boss_creep").Counters));
        Assert.Contains("witcher_tower_foil", Card("base_creep").Counters!);

        // Image names are data of the row and can't be built from the id: spawner_totem_yeti uses
        // the pictures of spawner_totem, and storm_event and wind_event below use names that
        // belong to other ids.
        Assert.Equal(("spawner_totem_small", "spawner_totem_large"), (Card("spawner_totem_yeti").SmallImage, Card("spawner_totem_yeti").LargeImage));
        Assert.Equal(("damage_totem_small", "damage_totem_large"), (Card("tower_damage_totem").SmallImage, Card("tower_damage_totem").LargeImage));
        Assert.Equal(("totem_small", "totem_large"), (Card("totem").SmallImage, Card("totem").LargeImage));
        Assert.Equal("lighting_event_large", Card("storm_event").LargeImage);
        Assert.Equal("storm_event_large", Card("wind_event").LargeImage);
        Assert.Equal("night_magic_small", Card("night_magic").SmallImage);
        // The id ends in "magic" but the row is an event card, so a card's kind must be read from
        // its type and not from its id.
        Assert.IsType<EventCardType>(Card("global_fog_whole_map_magic"));

        Assert.Equal(["time_anomaly", "effectiveness_anomaly", "stone_anomaly", "heal_anomaly", "refund_anomaly", "magic_cooldown_totem", "invisible_totem", "tower_damage_totem"],
            Catalogue.Where(c => c.NotUsed && c is not RuneCardType).Select(c => c.Id));
        // The predicate accepts everything, yet an unused row is missing: GetCardTypes drops
        // NotUsed cards by itself. GetCardType still finds the same card by id.
        Assert.DoesNotContain(SettingsStorage.GetCardTypes(_ => true), c => c.Id == "time_anomaly");
        Assert.Equal(new[] { (1200u, "fire_creep"), (945u, "bomber_zone51_creep"), (1020u, "anubis_boss_creep"), (710u, "tower_anomaly"), (785u, "antimagic_totem") },
            new[] { "fire_creep", "bomber_zone51_creep", "anubis_boss_creep", "tower_anomaly", "antimagic_totem" }.Select(id => (Card(id).UniqueNumber, id)));
    }

    [Theory]
    [InlineData("mythic_ufo_tower", "ufo_tower", true)]
    [InlineData("frost_tower", "super_frost_tower", true)]
    [InlineData("shield_magic", "gold_dust_barrier_magic_foil", true)]
    [InlineData("lightning_magic_foil", "judgment_magic", true)]
    [InlineData("sniper_tower_foil", "legend_sniper_tower", true)]
    [InlineData("chain_tower", "chain_tower_foil", true)]
    [InlineData("tooth_tower", "l_shoot_tower", false)]
    [InlineData("flare_zone51_tower", "shoot_tower", false)]
    public void Deck_exclusion_reads_the_lists_of_both_cards(string a, string b, bool exclusive)
    {
        // A card without a list gives null, and the comparison with true turns that into false.
        bool Lists(string x, string y) => Card(x).DeckExclusive?.Contains(y) == true;
        // One direction is enough, since an exclusion may be written on one of the two rows alone.
        // Code that asks whether two cards go together has to look at both lists.
        Assert.Equal(exclusive, Lists(a, b) || Lists(b, a));
    }

    [Fact]
    public void Lookups_are_exact_silent_and_walk_in_catalogue_order()
    {
        // Opened before the lookups so that the check for an empty log covers the failed ones as
        // well.
        using var log = new LogCapture();
        Assert.NotSame(Card("l_shoot_tower"), Card("l_shoot_tower_foil"));
        Assert.Equal((200u, 245u), (Card("l_shoot_tower").UniqueNumber, Card("l_shoot_tower_foil").UniqueNumber));
        // Ids are case-sensitive, and a miss answers null without logging.
        Assert.Null(SettingsStorage.GetCardType("L_SHOOT_TOWER"));
        Assert.Null(SettingsStorage.GetCardType(""));
        Assert.NotNull(SettingsStorage.GetCardType("time_anomaly"));
        Assert.Empty(log.Records);
        Assert.Throws<ArgumentNullException>(() => SettingsStorage.GetCardType(null!));

        var ignore = new HashSet<string> { "fast_creep" };
        Assert.Equal("small_creep", SettingsStorage.GetCardTypesWithCustomIgnore(_ => true, ignore).First().Id);
        // The two walks agree for towers because no tower is marked NotUsed.
        Assert.Equal(SettingsStorage.GetCardTypes(c => c is TowerCardType), SettingsStorage.GetCardTypesWithCustomIgnore(c => c is TowerCardType, new HashSet<string>()));
        // The set is read while walking, not copied.
        IEnumerable<CardType> lazy = SettingsStorage.GetCardTypesWithCustomIgnore(_ => true, ignore);
        ignore.Add("small_creep");
        // The query was built before small_creep joined the set, yet skips it, so a caller that
        // changes the set later also changes what an unfinished walk yields.
        Assert.Equal("large_creep", lazy.First().Id);

        IEnumerable<CardType> walk = SettingsStorage.GetCardTypes(["l_shoot_tower", "no_such_tower", "mortar_tower"]);
        using IEnumerator<CardType> e = walk.GetEnumerator();
        // The walk resolves one id at a time. The unknown second id does no harm to the first card
        // and throws when the walk reaches it, so a caller may have handled some cards before the
        // error.
        Assert.True(e.MoveNext());
        Assert.Equal("l_shoot_tower", e.Current.Id);
        var error = Assert.Throws<InvalidOperationException>(() => e.MoveNext());
        Assert.Equal("Invalid card type id no_such_tower", error.Message);
        // The result follows the order of the ids given and repeats a card whose id is repeated.
        Assert.Equal(["tooth_tower", "tooth_tower"], SettingsStorage.GetCardTypes(["tooth_tower", "tooth_tower"]).Select(c => c.Id));
    }
}
