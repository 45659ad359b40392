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

    public static readonly BoosterSettings ShortPreviewBoostersSettings = ShortPreviews();
    public static readonly BoosterSettings LargePreviewBoostersSettings = LargePreviews();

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
        return new BoosterSettings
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
    }

    private static BoosterSettings LargePreviews() => new()
    {
        ["FeederBooster"] = [At(0, FeederSlots())],
    };
}
