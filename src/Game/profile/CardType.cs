namespace Korv;

/// <summary>
/// The design record of one kind of card, keyed by its card id. The card catalogue of the settings
/// registry holds one per card of the game; records are shared and never changed after the
/// catalogue is built (an entity card type only caches its entity settings on first use).
/// </summary>
public class CardType
{
    public CardType(string id, uint uniqueNumber)
    {
        Id = id;
        UniqueNumber = uniqueNumber;
    }

    /// <summary>The card id: key of the catalogue, of the text keys and of the image names.</summary>
    public string Id { get; set; }

    /// <summary>A number unique among the card types, for compact references.</summary>
    public uint UniqueNumber { get; set; }

    /// <summary>The lowest rarity of a card of this type; every new instance is raised to it.</summary>
    public int BaseRarity;

    /// <summary>The foil level every card of this type has: 0 for ordinary cards, 1 for "_foil" variants.</summary>
    public int BaseFoilLevel;

    /// <summary>The use count a new instance has at least.</summary>
    public int BaseUseCount;

    /// <summary>The largest use count at the base rarity.</summary>
    public int BaseMaxUseCount;

    /// <summary>How much the largest use count grows per rarity step above the base rarity.</summary>
    public int MaxUseCountBonus;

    /// <summary>The card's role; <see cref="CardRole.None"/> when it has none.</summary>
    public CardRole Role;

    /// <summary>For runes: which cards the rune may go into.</summary>
    public UseCategories Category;

    /// <summary>For runes: the rune's kind.</summary>
    public RuneType RuneType;

    public string? DefaultSmallImage;
    public string? DefaultLargeImage;

    /// <summary>Shards that assemble one card when the count does not depend on rarity.</summary>
    public int ShardsForAssemble;

    /// <summary>Shards that assemble one card, by rarity.</summary>
    public int[]? RarityShardsForAssemble;

    /// <summary>Selects <see cref="RarityShardsForAssemble"/> over <see cref="ShardsForAssemble"/>.</summary>
    public bool ShardsDependFromRarity;

    /// <summary>Ids of the card types that counter this card.</summary>
    public string[]? Counters;

    /// <summary>The card stays in the catalogue but is left out of listings and random picks.</summary>
    public bool NotUsed;

    /// <summary>Ids of card types that cannot share a deck with this one.</summary>
    public string[]? DeckExclusive;

    /// <summary>The rarities at which loot may produce the type (see <see cref="GetNearRarity"/>).</summary>
    public int[]? Rarities;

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

    public virtual bool CanShowInMapPreview => false;

    /// <summary>A new instance of a type that can be new carries the new mark.</summary>
    public virtual bool CanBeNew => false;

    /// <summary>True types belong to the player's content table; creeps, bosses, totems, anomalies and map events do not.</summary>
    public virtual bool IsUnlockedAsContent => true;

    /// <summary>Whether the role marks a feeder card (fuse or use-count material only).</summary>
    public bool IsFeeder => Role is CardRole.FuseEnchant or CardRole.UseEnchant;

    /// <summary>Shards that assemble one card at the rarity; 0 when the type is not assembled from shards.</summary>
    public int GetShardsForAssemble(int rarity)
    {
        if (!AssembledFromShards)
        {
            return 0;
        }
        return ShardsDependFromRarity ? RarityShardsForAssemble![rarity] : ShardsForAssemble;
    }

    /// <summary>The largest listed rarity not above <paramref name="rarity"/> (the base rarity when none is); without a list the larger of the two.</summary>
    public int GetNearRarity(int rarity)
    {
        if (Rarities is null)
        {
            return Math.Max(rarity, BaseRarity);
        }
        int result = BaseRarity;
        foreach (int r in Rarities)
        {
            if (r <= rarity && r > result)
            {
                result = r;
            }
        }
        return result;
    }

    public override string ToString() => Id;
}

/// <summary>A card type that builds a battle entity: its <see cref="EntityId"/> names the entity's design record.</summary>
public class EntityCardType : CardType
{
    private EntitySettings? _entitySettings;
    private bool _entitySettingsLooked;

    public EntityCardType(string id, string? entityId, uint uniqueNumber) : base(id, uniqueNumber)
    {
        EntityId = entityId;
    }

    public string? EntityId { get; set; }

    /// <summary>Not filled by the catalogue and not read.</summary>
    public string[]? Modifiers;

    /// <summary>Text key of the ability that runes in this card change.</summary>
    public string? RuneAbilityLocalizationKey { get; set; }

    public bool RuneAffectsChance { get; set; }
    public bool RuneAffectsDuration { get; set; }
    public bool RuneAffectsEffectiveness { get; set; }
    public bool RuneAffectsDamageBonus = true;
    public bool RuneAffectsFireRateBonus = true;
    public bool RuneAffectsRangeBonus = true;
    public bool RuneAffectsUpgradeBonus = true;

    /// <summary>Ids of entities the card is good against; not read.</summary>
    public string[]? JobTargets;

    /// <summary>
    /// The entity's design record, looked up on first use and kept, a miss included, so an id that
    /// names no entity is looked up once. No entity id gives null without a lookup.
    /// </summary>
    public EntitySettings? EntitySettings
    {
        get
        {
            if (_entitySettingsLooked)
            {
                return _entitySettings;
            }
            if (string.IsNullOrEmpty(EntityId))
            {
                return null;
            }
            _entitySettings = SettingsStorage.GetEntitySettings(EntityId);
            _entitySettingsLooked = true;
            return _entitySettings;
        }
    }

    /// <summary>The largest use count of a card of the type at the rarity; 0 for no type.</summary>
    public static int GetMaxUseCountForRarity(int rarity, CardType? cardType)
    {
        if (cardType is null)
        {
            return 0;
        }
        if (rarity <= cardType.BaseRarity)
        {
            return cardType.BaseMaxUseCount;
        }
        return cardType.BaseMaxUseCount + cardType.MaxUseCountBonus * (rarity - cardType.BaseRarity);
    }
}

public class TowerCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    public override bool CanShowInMapPreview => true;

    public override bool CanBeNew => !IsFeeder;
}

public class MagicCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    /// <summary>The spell may be cast at the start of a castle battle.</summary>
    public bool CanCastAtStart;

    public override bool CanShowInMapPreview => true;

    public override bool CanBeNew => !IsFeeder;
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
    /// <summary>The card socket the rune goes into.</summary>
    public RuneSlots Slot;

    /// <summary>Player levels the catalogue gives some runes; not read.</summary>
    public int MinLevelForEpveSlot1;
    public int MinLevelForEpveSlot2;

    /// <summary>Picks the rune's icon.</summary>
    public RuneGlyphType GlyphType;

    /// <summary>Every level of one rune shares one description, keyed by the rune's entity id.</summary>
    public override string DescriptionKey => EntityId + "_description";

    public override bool CanShowInMapPreview => true;

    public override bool CanBeNew => true;
}

/// <summary>A crew member card; its entity's modifiers are the crew member's talent rows.</summary>
public class CrewMemberCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    /// <summary>The crew member's group.</summary>
    public string? GroupTag;

    /// <summary>Groups that may not be aboard together with it.</summary>
    public List<string>? ExcludingGroupTags;

    public override bool CanBeNew => true;
}
