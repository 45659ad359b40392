namespace Korv;

/// <summary>
/// The example cards the shop shows before a booster is bought: per booster and player level, a
/// row of slots, each a list of candidate cards (or a resource), from which one card is shown.
/// A booster without a row here is previewed by rolling its own loot instead.
/// </summary>
public static partial class ConstantData
{
    /// <summary>One previewed card: its candidates, or a resource.</summary>
    public sealed class Slot
    {
        public string[]? Cards;
        public bool Shard;
        public bool IsResource;
        public ResourceTypes ResourceType;
        public EssenceTypes EssenceType;
        public int AmountResource;
    }

    /// <summary>The slots a booster previews from <see cref="Level"/> on.</summary>
    public sealed class SlotsByLvl
    {
        public int Level;
        public Slot[]? Slots;
    }

    /// <summary>Booster id (the shop item's header) to its level entries in ascending level order.</summary>
    public sealed class BoosterSettings : Dictionary<string, SlotsByLvl[]>
    {
        public BoosterSettings()
            : base(StringComparer.Ordinal)
        {
        }
    }

    // Built on first use: the league rows read the league reward lists, which this class also holds.
    private static readonly Lazy<BoosterSettings> ShortPreviewsTable = new(ShortPreviews);
    private static readonly Lazy<BoosterSettings> LargePreviewsTable = new(LargePreviews);

    public static BoosterSettings ShortPreviewBoostersSettings => ShortPreviewsTable.Value;

    public static BoosterSettings LargePreviewBoostersSettings => LargePreviewsTable.Value;

    private static Slot Cards(params string[] ids) => new() { Cards = ids };

    private static Slot Shards(params string[] ids) => new() { Cards = ids, Shard = true };

    private static Slot Resource(ResourceTypes type, EssenceTypes essence = EssenceTypes.Fire, int amount = 0) =>
        new() { IsResource = true, ResourceType = type, EssenceType = essence, AmountResource = amount };

    private static SlotsByLvl At(int level, params Slot[] slots) => new() { Level = level, Slots = slots };

    private static Slot[] FeederSlots() =>
        [Cards("fuse_enchant_magic"), Cards("fuse_enchant_tower"), Cards("use_enchant_magic", "use_enchant_tower")];

    private static BoosterSettings ShortPreviews()
    {
        string[] rareTowers = ["curse_tower", "t_shoot_tower", "dragon_tower", "frost_tower", "machinegun_tower", "sniper_tower", "zone_shoot_tower"];
        string[] rareTowers15 = [.. rareTowers, "super_l_poison_tower"];
        string[] rareTowers59 = [.. rareTowers15, "ice_tower"];
        string[] spells = ["lumen_explosion_magic", "magma_magic"];
        SlotsByLvl Rare(int level, string[] towers, params string[] shards) => At(level, Cards(towers), Cards(spells), Shards(shards));
        var table = new BoosterSettings
        {
            ["RareBooster"] =
            [
                Rare(0, rareTowers, "target_magic"), Rare(11, rareTowers, "target_magic"), Rare(15, rareTowers15, "target_magic", "shield_magic"),
                Rare(22, rareTowers15, "target_magic", "shield_magic"), Rare(29, rareTowers15, "target_magic", "shield_magic"),
                Rare(40, rareTowers15, "target_magic", "shield_magic"), Rare(47, rareTowers15, "target_magic", "shield_magic"),
                Rare(59, rareTowers59, "target_magic", "shield_magic"),
            ],
            ["FeederBooster"] = [At(0, FeederSlots())],
            ["Zone51_Booster1"] = [At(0, Cards("alien_mechanic_crew"), Cards("flare_zone51_tower"), Cards("shoot_zone51_tower"))],
            ["Zone51_Booster3"] = [At(0, Shards("alien_dispatcher_crew"), Shards("engineer_zone51_tower"), Resource(ResourceTypes.Essence, EssenceTypes.HeroSilver))],
            ["Zone51_Booster5"] = [At(0, Shards("alien_pilot_crew"), Shards("ufo_zone51_tower"), Resource(ResourceTypes.BoostHour, amount: 24))],
            ["Stone3LeagueBooster"] = [At(0, Shards("l_air_tower_foil"), Shards("l_shoot_tower_foil", "l_frost_tower_foil"), Cards("fuse_enchant_tower"))],
        };
        foreach ((string booster, SlotsByLvl[] rows) in DerivedPreviews()) table.Add(booster, rows);
        return table;
    }

    /// <summary>
    /// The rows of the other boosters the shop and the zone event sell, derived from each booster's
    /// loot by one rule: a row holds one slot per loot table of the booster, in the order of its
    /// slots (a table in several slots counts once); a table of named cards or shards gives those
    /// cards (as shards when it pays shards); a table of random cards of a kind gives the cards its
    /// fixed draws name; an enchant table its enchant card; a resource table its resource with the
    /// amount it pays. A zone-event booster's one table gives the event's own buckets (its crew and
    /// towers) and its resource. A league booster's tables draw shards from the league reward lists:
    /// each gives the shards of the towers of the leagues its bucket draws from.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, SlotsByLvl[]>> DerivedPreviews()
    {
        static KeyValuePair<string, SlotsByLvl[]> Row(string booster, params Slot[] slots) => new(booster, [At(0, slots)]);
        yield return Row("RedBooster",
            Shards("spider_nest_tower", "ghost_tower", "pumpkin_tower", "fly_bat_tower", "banshee_tower", "order_tower", "chaos_tower", "aim_tower",
                "snowball_tower", "pine_tree_tower", "timestop_magic"),
            Shards("wendigo_crew", "plaguedoctor_s2_crew", "vampire_s1_b_crew", "witch_s1_a_crew", "chronicle_crew", "snowdeer_crew"));
        yield return Row("CrewBoosterBronzeHeroTokens", Resource(ResourceTypes.Essence, EssenceTypes.HeroBronze, 1000));
        yield return Row("CrewBoosterSilverHeroTokens", Resource(ResourceTypes.Essence, EssenceTypes.HeroSilver, 1000));
        string[] boosterTowers = ["machinegun_tower", "sniper_tower", "t_shoot_tower", "ice_tower", "dragon_tower", "burst_fire_tower", "detonator_tower",
            "chain_tower", "ray_tower", "radiation_tower", "snow_tower", "electric_tower", "volcano_tower"];
        yield return Row("TowerBooster", Cards(boosterTowers), Cards("use_enchant_tower"), Cards("fuse_enchant_tower"), Shards(boosterTowers));
        string[] boosterSpells = ["lumen_explosion_magic", "target_magic", "tornado_magic", "thunderball_magic", "meteor_magic", "firerain_magic"];
        yield return Row("MagicBooster", Cards(boosterSpells), Cards("use_enchant_magic"), Cards("fuse_enchant_magic"), Shards(boosterSpells));
        yield return Row("Zone51_Booster2", Shards("alien_operator_crew"), Shards("sniper_zone51_tower"), Resource(ResourceTypes.Essence, EssenceTypes.HeroSilver, 100));
        yield return Row("Zone51_Booster4", Shards("ufo_zone51_tower"), Resource(ResourceTypes.Essence, EssenceTypes.HeroGold, 100));
        Slot L(League from, League to) => Shards([.. LeagueRewardCards(from, to)]);
        Slot stone = L(League.Stone3, League.Stone1), bronze = L(League.Bronze3, League.Bronze1), silver = L(League.Silver3, League.Silver1);
        Slot legend3 = L(League.Gold3, League.Legend3);
        yield return Row("Stone2LeagueBooster", L(League.Stone3, League.Stone2));
        yield return Row("Stone1LeagueBooster", stone);
        yield return Row("Bronze3LeagueBooster", stone, L(League.Bronze3, League.Bronze3));
        yield return Row("Bronze2LeagueBooster", stone, L(League.Bronze3, League.Bronze2));
        yield return Row("Bronze1LeagueBooster", stone, bronze);
        yield return Row("Silver3LeagueBooster", bronze, L(League.Silver3, League.Silver3), stone);
        yield return Row("Silver2LeagueBooster", bronze, L(League.Silver3, League.Silver2), stone);
        yield return Row("Silver1LeagueBooster", bronze, silver, stone);
        yield return Row("Gold3LeagueBooster", silver, L(League.Gold3, League.Gold3), bronze, stone);
        yield return Row("Gold2LeagueBooster", silver, L(League.Gold3, League.Gold2), bronze, stone);
        yield return Row("Gold1LeagueBooster", silver, L(League.Gold3, League.Gold1), bronze, stone);
        yield return Row("Legend3LeagueBooster", silver, legend3, bronze, stone);
        yield return Row("Legend2LeagueBooster", legend3, L(League.Legend2, League.Legend2), silver, bronze);
        yield return Row("Legend1LeagueBooster", legend3, L(League.Legend2, League.Legend1), silver, bronze);
    }

    // The towers a league booster's bucket draws from: the reward towers of the leagues from one to another, each once.
    private static IEnumerable<string> LeagueRewardCards(League from, League to) =>
        SettingsStorage.LeagueRewardsRange(from, to, LootCardType.Tower).Distinct(StringComparer.Ordinal);

    private static BoosterSettings LargePreviews() => new()
    {
        ["FeederBooster"] = [At(0, FeederSlots())],
    };
}
