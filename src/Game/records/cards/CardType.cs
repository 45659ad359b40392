namespace Korv;

/// <summary>
/// The design record of a card, keyed by its card id. The card catalogue of the settings registry
/// holds one per card of the game; rows set only the fields that differ from the defaults here.
/// </summary>
public class CardType
{
    public CardType(string id, uint uniqueNumber)
    {
        Id = id;
        UniqueNumber = uniqueNumber;
    }

    public string Id { get; }

    /// <summary>A number unique among the card types, for compact references (analytics encode cards by it).</summary>
    public uint UniqueNumber { get; }

    /// <summary>The rarity (0 to 6) a card of this type starts at; evolving raises it.</summary>
    public int BaseRarity { get; set; }

    /// <summary>The foil level every card of this type has.</summary>
    public int BaseFoilLevel { get; set; }

    /// <summary>The use count a new card starts with.</summary>
    public int BaseUseCount { get; set; }

    /// <summary>The highest use count at <see cref="BaseRarity"/>.</summary>
    public int BaseMaxUseCount { get; set; }

    /// <summary>Added to the highest use count for each rarity step above <see cref="BaseRarity"/>.</summary>
    public int MaxUseCountBonus { get; set; }

    /// <summary>The card's role; <see cref="CardRole.None"/> when it has none.</summary>
    public CardRole Role { get; set; }

    /// <summary>Where a rune card fits (towers, spells, crew, upgrades).</summary>
    public UseCategories Category { get; set; }

    public RuneType RuneType { get; set; }

    /// <summary>The small image's name when it is not the id followed by "_small".</summary>
    public string? DefaultSmallImage { get; set; }

    /// <summary>The large image's name when it is not the id followed by "_large".</summary>
    public string? DefaultLargeImage { get; set; }

    /// <summary>Shards that assemble one card, unless the count depends on the rarity.</summary>
    public int ShardsForAssemble { get; set; }

    /// <summary>Shards per rarity (index 0 to 6), read when <see cref="ShardsDependFromRarity"/> is set.</summary>
    public int[]? RarityShardsForAssemble { get; set; }

    public bool ShardsDependFromRarity { get; set; }

    /// <summary>The cards that counter this enemy, in display order.</summary>
    public string[]? Counters { get; set; }

    /// <summary>The card stays in the catalogue but is left out of the enumerations of usable cards.</summary>
    public bool NotUsed { get; set; }

    /// <summary>Cards that may not stand in one deck with this one.</summary>
    public string[]? DeckExclusive { get; set; }

    public int[]? Rarities { get; set; }

    /// <summary>Whether cards of this type can be assembled from shards.</summary>
    public virtual bool AssembledFromShards =>
        ShardsDependFromRarity ? RarityShardsForAssemble is { Length: > 0 } : ShardsForAssemble > 0;

    /// <summary>The text key of the card's name.</summary>
    public virtual string TitleKey => Id + "_title";

    /// <summary>The text key of the card's description.</summary>
    public virtual string DescriptionKey => Id + "_description";

    /// <summary>The text key of the card's short description.</summary>
    public virtual string ShortDescriptionKey => Id + "_short_description";

    public virtual string SmallImage => DefaultSmallImage ?? Id + "_small";

    public virtual string LargeImage => DefaultLargeImage ?? Id + "_large";

    /// <summary>Whether the level preview may show the card.</summary>
    public virtual bool CanShowInMapPreview => false;

    /// <summary>Whether a newly received card of this type is marked new.</summary>
    public virtual bool CanBeNew => false;

    /// <summary>Whether a level-up unlocks the card in the general content table (else per game mode).</summary>
    public virtual bool IsUnlockedAsContent => true;

    /// <summary>The shards that assemble a card of this type at a rarity; 0 when it is not assembled from shards.</summary>
    public int GetShardsForAssemble(int rarity)
    {
        if (!AssembledFromShards)
        {
            return 0;
        }
        return ShardsDependFromRarity ? RarityShardsForAssemble![rarity] : ShardsForAssemble;
    }

    public override string ToString() => Id;
}

/// <summary>A card type that builds a battle entity: its <see cref="EntityId"/> names the entity's design record.</summary>
public class EntityCardType : CardType
{
    public EntityCardType(string id, string? entityId, uint uniqueNumber) : base(id, uniqueNumber)
    {
        RuneAffectsDamageBonus = true;
        RuneAffectsFireRateBonus = true;
        RuneAffectsRangeBonus = true;
        RuneAffectsUpgradeBonus = true;
        EntityId = entityId;
    }

    public string? EntityId { get; }

    public string[]? Modifiers { get; set; }

    /// <summary>The text key of the ability that runes put into the card improve.</summary>
    public string? RuneAbilityLocalizationKey { get; set; }

    /// <summary>Runes that raise a hit chance fit into the card.</summary>
    public bool RuneAffectsChance { get; set; }

    /// <summary>Runes that raise a duration fit into the card.</summary>
    public bool RuneAffectsDuration { get; set; }

    /// <summary>Runes that raise effectiveness fit into the card.</summary>
    public bool RuneAffectsEffectiveness { get; set; }

    public bool RuneAffectsDamageBonus { get; set; }
    public bool RuneAffectsFireRateBonus { get; set; }
    public bool RuneAffectsRangeBonus { get; set; }
    public bool RuneAffectsUpgradeBonus { get; set; }

    /// <summary>The enemies the card's jobs are about; null: its jobs have no such condition.</summary>
    public string[]? JobTargets { get; set; }

    /// <summary>
    /// The highest use count of a card of the type at a rarity: the base maximum, plus the bonus for
    /// each rarity step above the base rarity; 0 for no card type.
    /// </summary>
    public static int GetMaxUseCountForRarity(int rarity, CardType? cardType)
    {
        if (cardType is null)
        {
            return 0;
        }
        return rarity > cardType.BaseRarity
            ? cardType.BaseMaxUseCount + cardType.MaxUseCountBonus * (rarity - cardType.BaseRarity)
            : cardType.BaseMaxUseCount;
    }
}

public class TowerCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool CanShowInMapPreview => true;
    public override bool CanBeNew => Role is not (CardRole.FuseEnchant or CardRole.UseEnchant);
}

public class MagicCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    /// <summary>The spell is ready at the start of a battle instead of starting on its full cooldown.</summary>
    public bool CanCastAtStart { get; set; }

    public override bool CanShowInMapPreview => true;
    public override bool CanBeNew => Role is not (CardRole.FuseEnchant or CardRole.UseEnchant);
}

public class CreepCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool IsUnlockedAsContent => false;
}

public class BossCardType(string id, string entityId, uint uniqueNumber) : CreepCardType(id, entityId, uniqueNumber)
{
    public override bool CanShowInMapPreview => true;
    public override bool CanBeNew => true;
}

public class TotemCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool IsUnlockedAsContent => false;
}

public class AnomalyCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool IsUnlockedAsContent => false;
}

public class EventCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool IsUnlockedAsContent => false;
}

/// <summary>A rune card; its entity id is its card id without the trailing level digit.</summary>
public class RuneCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public RuneSlots Slot { get; set; }
    public int MinLevelForEpveSlot1 { get; set; }
    public int MinLevelForEpveSlot2 { get; set; }
    public RuneGlyphType GlyphType { get; set; }

    /// <summary>Every level of one rune shares one description, keyed by the rune's entity id.</summary>
    public override string DescriptionKey => EntityId + "_description";

    public override bool CanShowInMapPreview => true;
    public override bool CanBeNew => true;
}

/// <summary>A crew member card; its entity's modifiers are the crew member's talent rows.</summary>
public class CrewMemberCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    /// <summary>The crew group the member belongs to; two members of excluded groups cannot sit together.</summary>
    public string? GroupTag { get; set; }

    public List<string>? ExcludingGroupTags { get; set; }

    public override bool CanBeNew => true;
}
