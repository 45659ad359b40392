/*
 * Supplies the magic block of the card catalogue, which InitializeCardTypes places after the
 * towers and before the anomalies. Each ordinary row goes through Magic, which constructs the
 * card, sets its foil level, start casting, exclusions and targets, and hands it to SetPlayable
 * for the values that tower cards share. The two enchant rows bypass that path, so they get no
 * base rarity, use counts or rune flags from SetPlayable. Nothing is kept here: a call builds new
 * cards, and they can be looked up only after InitializeCardTypes has indexed them by id.
 */
namespace Korv;

/// <summary>
/// The magic cards of the catalogue (slots 239 to 290). A premium twin carries its base card's
/// values, deck exclusions and job targets, with foil level 1. Shards follow the rarity except on
/// the two enchant cards.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Row position, not the number, decides catalogue order: swamp_magic_foil stands third
    /// although swamp_magic comes much later, and craft_magic has 1007 between 545 and 516. Moving
    /// a row therefore changes the order in which GetCardTypes yields cards. A new row needs an id
    /// and a number that no card of any other group uses, since InitializeCardTypes checks ids and
    /// ValidationCardUniqueNumber checks numbers over the whole catalogue. It also needs entity
    /// settings flagged HasCard, or ValidationCardHasEntity fails. Twins are separate rows with
    /// separate arrays, so a balance change to a base card must be repeated by hand on its foil
    /// row.
    /// </summary>
    private static CardType[] MagicCardTypes() =>
        [
            Magic("flare_magic", 500, 3, 1, 6, 3, CardRole.Counter, "flare_ability_type", RuneFits.Duration, castAtStart: true, jobs: ["stealth_creep", "pollywog_creep", "global_fog_with_direction_magic", "global_fog_whole_map_magic"]),
            Magic("flare_magic_foil", 540, 3, 1, 6, 3, CardRole.Counter, "flare_ability_type", RuneFits.Duration, foil: 1, castAtStart: true, jobs: ["stealth_creep", "pollywog_creep", "global_fog_with_direction_magic", "global_fog_whole_map_magic"]),
            Magic("swamp_magic_foil", 533, 5, 1, 7, 5, CardRole.GroundGroup, "slow_ability_type", RuneFits.Effectiveness, foil: 1),
            Magic("curse_magic", 501, 4, 1, 7, 3, CardRole.CurseGroup, "curse_ability_type", RuneFits.Effectiveness),
            Magic("spoilage_magic", 561, 5, 1, 7, 5, CardRole.CurseGroup, "curse_ability_type", RuneFits.Effectiveness, deck: ["curse_magic", "curse_magic_foil"]),
            Magic("spoilage_magic_foil", 562, 5, 1, 7, 5, CardRole.CurseGroup, "curse_ability_type", RuneFits.Effectiveness, foil: 1, deck: ["curse_magic", "curse_magic_foil"]),
            Magic("curse_magic_foil", 535, 4, 1, 7, 3, CardRole.CurseGroup, "curse_ability_type", RuneFits.Effectiveness, foil: 1),
            Magic("poison_magic", 502, 0, 2, 5, 1, CardRole.None, "dot_poison_ability_type", RuneFits.Duration),
            Magic("frost_magic", 503, 1, 1, 5, 2, CardRole.None, "slow_ability_type", RuneFits.Effectiveness),
            Magic("shield_magic", 504, 2, 1, 6, 2, CardRole.BuffGroup, "shield_ability_type", RuneFits.Duration | RuneFits.Effectiveness, deck: ["gold_dust_barrier_magic"], jobs: ["zeppelin_creep", "goblin_boss_creep", "firemage_boss_creep", "carrier_boss_creep", "dragon_boss_creep", "tornado_event", "storm_event"]),
            Magic("deadliness_magic", 505, 1, 1, 5, 2, CardRole.BuffGroup, "crit_ability_type", RuneFits.Effectiveness, deck: ["legend_deadliness_magic", "mythic_deadliness_magic"]),
            Magic("thunderball_magic", 506, 3, 1, 6, 1, CardRole.AreaDamage),
            Magic("thunderball_magic_foil", 524, 3, 1, 6, 1, CardRole.AreaDamage, foil: 1),
            Magic("fireball_magic", 507, 1, 1, 5, 1, CardRole.None),
            Magic("fireball_magic_foil", 527, 1, 1, 5, 1, CardRole.None, foil: 1),
            Magic("lumen_bomb_magic", 508, 1, 1, 5, 1, CardRole.None),
            Magic("lumen_bomb_magic_foil", 526, 1, 1, 5, 1, CardRole.None, foil: 1),
            Magic("mine_trap_magic", 509, 0, 2, 5, 1, CardRole.None),
            Magic("lumen_explosion_magic", 510, 2, 1, 6, 1, CardRole.Service, "lumenexplosion_ability_type", RuneFits.None),
            Magic("lumen_explosion_magic_foil", 525, 2, 1, 6, 1, CardRole.Service, "lumenexplosion_ability_type", RuneFits.None, foil: 1),
            Magic("tornado_magic", 511, 3, 1, 7, 2, CardRole.FlyGroup, "tornado_ability_type", RuneFits.Duration),
            Magic("tornado_magic_foil", 536, 3, 1, 7, 2, CardRole.FlyGroup, "tornado_ability_type", RuneFits.Duration, foil: 1),
            Magic("meteor_magic", 512, 4, 1, 7, 3, CardRole.StunGroup, "stun_ability_type", RuneFits.Duration),
            Magic("meteor_magic_foil", 538, 4, 1, 7, 3, CardRole.StunGroup, "stun_ability_type", RuneFits.Duration, foil: 1),
            Magic("magma_magic", 513, 2, 1, 6, 2, CardRole.GroundGroup, "slow_ability_type", RuneFits.Effectiveness),
            Magic("judgment_magic", 549, 5, 1, 7, 5, CardRole.StunGroup, "stun_ability_type", RuneFits.Duration),
            Magic("judgment_magic_foil", 550, 5, 1, 7, 5, CardRole.StunGroup, "stun_ability_type", RuneFits.Duration, foil: 1),
            Magic("lightning_magic", 514, 0, 2, 4, 1, CardRole.None, "stun_ability_type", RuneFits.Duration, deck: ["judgment_magic", "judgment_magic_foil"]),
            Magic("lightning_magic_foil", 528, 0, 2, 4, 1, CardRole.None, "stun_ability_type", RuneFits.Duration, foil: 1, deck: ["judgment_magic", "judgment_magic_foil"]),
            Magic("firerain_magic", 515, 4, 1, 8, 2, CardRole.FireGroup),
            Magic("firerain_magic_foil", 545, 4, 1, 8, 2, CardRole.FireGroup, foil: 1),
            Magic("craft_magic", 1007, 4, 1, 8, 2, CardRole.None),
            Magic("wind_magic", 516, 0, 2, 4, 2, CardRole.None, castAtStart: true, jobs: ["pollywog_creep", "global_fog_with_direction_magic", "global_fog_whole_map_magic"]),
            Magic("target_magic", 517, 2, 1, 6, 2, CardRole.Counter, "target_ability_type", RuneFits.Duration, jobs: ["goblin_boss_creep", "zeppelin_boss_creep", "mountain_king_boss_creep", "main_boss_creep", "urdshas_boss_creep", "champion_boss_creep"]),
            Magic("storm_magic", 518, 3, 1, 7, 2, CardRole.FlyGroup, "slow_ability_type", RuneFits.Effectiveness, jobs: ["fly_creep", "zeppelin_creep", "swarm_fly_creep", "zeppelin_boss_creep", "fly_underground_creep"]),
            Magic("witch_magic", 519, 4, 1, 8, 3, CardRole.Counter, "silence_ability_type", RuneFits.Duration, jobs: ["mage_creep"]),
            Magic("witch_magic_foil", 537, 4, 1, 8, 3, CardRole.Counter, "silence_ability_type", RuneFits.Duration, foil: 1, jobs: ["mage_creep"]),
            Magic("clean_magic", 520, 3, 1, 4, 1, CardRole.None),
            Magic("vision_magic", 521, 4, 1, 8, 3, CardRole.Counter, "vision_ability_type", RuneFits.Duration, jobs: ["zeppelin_creep", "goblin_boss_creep", "firemage_boss_creep", "carrier_boss_creep", "dragon_boss_creep", "stealth_creep", "pollywog_creep", "yeti_creep", "tornado_event", "storm_event", "global_fog_with_direction_magic", "global_fog_whole_map_magic"]),
            Magic("vision_magic_foil", 539, 4, 1, 8, 3, CardRole.Counter, "vision_ability_type", RuneFits.Duration, foil: 1, jobs: ["zeppelin_creep", "goblin_boss_creep", "firemage_boss_creep", "carrier_boss_creep", "dragon_boss_creep", "stealth_creep", "pollywog_creep", "yeti_creep", "tornado_event", "storm_event", "global_fog_with_direction_magic", "global_fog_whole_map_magic"]),
            new MagicCardType("fuse_enchant_magic", "fuse_enchant_magic", 522) { Role = CardRole.FuseEnchant },
            UseEnchant(new MagicCardType("use_enchant_magic", "use_enchant_magic", 523)),
            Magic("timestop_magic", 529, 5, 1, 7, 5, CardRole.SlowGroup, "slow_ability_type", RuneFits.Effectiveness),
            Magic("timestop_magic_foil", 541, 5, 1, 7, 5, CardRole.SlowGroup, "slow_ability_type", RuneFits.Effectiveness, foil: 1),
            Magic("gold_dust_barrier_magic", 530, 5, 1, 7, 5, CardRole.BuffGroup, "shield_ability_type", RuneFits.Duration | RuneFits.Effectiveness, deck: ["shield_magic"], jobs: ["zeppelin_creep", "goblin_boss_creep", "firemage_boss_creep", "carrier_boss_creep", "dragon_boss_creep", "tornado_event", "storm_event"]),
            Magic("gold_dust_barrier_magic_foil", 560, 5, 1, 7, 5, CardRole.BuffGroup, "shield_ability_type", RuneFits.Duration | RuneFits.Effectiveness, foil: 1, deck: ["shield_magic"], jobs: ["zeppelin_creep", "goblin_boss_creep", "firemage_boss_creep", "carrier_boss_creep", "dragon_boss_creep", "tornado_event", "storm_event"]),
            Magic("swamp_magic", 531, 5, 1, 7, 5, CardRole.GroundGroup, "slow_ability_type", RuneFits.Effectiveness),
            Magic("legend_deadliness_magic", 532, 4, 1, 8, 3, CardRole.BuffGroup, "crit_ability_type", RuneFits.Effectiveness, deck: ["deadliness_magic", "mythic_deadliness_magic"]),
            Magic("legend_deadliness_magic_foil", 543, 4, 1, 8, 3, CardRole.BuffGroup, "crit_ability_type", RuneFits.Effectiveness, foil: 1, deck: ["deadliness_magic", "mythic_deadliness_magic"]),
            Magic("teleport_magic", 544, 5, 1, 7, 5, CardRole.Teleportation, "teleport_ability_type", RuneFits.Chance | RuneFits.Effectiveness),
            Magic("teleport_magic_foil", 546, 5, 1, 7, 5, CardRole.Teleportation, "teleport_ability_type", RuneFits.Chance | RuneFits.Effectiveness, foil: 1),
            Magic("mythic_deadliness_magic", 563, 5, 1, 7, 5, CardRole.BuffGroup, "crit_ability_type", RuneFits.Effectiveness, deck: ["deadliness_magic", "legend_deadliness_magic"]),
        ];

    /// <summary>
    /// The four integers after the number are easy to swap, as the compiler can't tell them apart:
    /// rarity, starting use count, maximum use count, then the bonus to that maximum. For example,
    /// poison_magic passes 0, 2, 5, 1, which gives rarity 0, 2 uses, a maximum of 5 and a bonus of
    /// 1, and through ShardsForRarity 2 shards to assemble. Meteor_magic has rarity 4 and so needs
    /// 100 shards, the same as a rarity 5 card. A row that omits the rune arguments, such as
    /// fireball_magic, ends with a null rune key and all three rune flags false.
    /// </summary>
    private static MagicCardType Magic(string id, uint number, int rarity, int useCount, int maxUseCount, int maxUseCountBonus, CardRole role,
        string? runeAbilityKey = null, RuneFits runes = RuneFits.None, int foil = 0, bool castAtStart = false, string[]? deck = null,
        string[]? jobs = null)
    {
        // The id fills both string arguments of the constructor, just as the enchant rows write
        // theirs out twice. A row without deck or jobs assigns null here, not an empty array. An
        // exclusion is stored only on the row that names it and is not mirrored onto the other
        // card: lightning_magic lists judgment_magic, while judgment_magic lists nothing. Pairs
        // meant to name each other, like shield_magic and gold_dust_barrier_magic, need an entry
        // on both rows.
        var card = new MagicCardType(id, id, number) { BaseFoilLevel = foil, CanCastAtStart = castAtStart, DeckExclusive = deck, JobTargets = jobs };
        // SetPlayable splits the combined rune value into three separate flags. Teleport_magic
        // passes Chance | Effectiveness, 1 | 4 = 5, so chance and effectiveness become true and
        // duration stays false. The rune key is independent of these flags: lumen_explosion_magic
        // has a key but RuneFits.None, so all three are false.
        SetPlayable(card, rarity, useCount, maxUseCount, maxUseCountBonus, role, runeAbilityKey, runes);
        return card;
    }
}
