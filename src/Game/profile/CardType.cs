namespace Korv;

/// <summary>
/// The design record of a card, keyed by its card id. The card catalogue of the settings registry
/// holds one per card of the game. This holds the identity and the link to the entity a card
/// builds; the per-kind fields (rarities, use counts, roles, rune slots and categories, shard costs)
/// come with the card catalogue work.
/// </summary>
public class CardType
{
    public CardType(string id, uint uniqueNumber)
    {
        Id = id;
        UniqueNumber = uniqueNumber;
    }

    public string Id { get; }

    /// <summary>A number unique among the card types, for compact references.</summary>
    public uint UniqueNumber { get; }

    /// <summary>The foil level every card of this type has.</summary>
    public int BaseFoilLevel { get; set; }

    /// <summary>The card's role; <see cref="CardRole.None"/> when it has none.</summary>
    public CardRole Role { get; set; }

    /// <summary>The card stays in the catalogue but is left out of the enumerations of usable cards.</summary>
    public bool NotUsed { get; set; }

    /// <summary>The text key of the card's name.</summary>
    public virtual string TitleKey => Id + "_title";

    /// <summary>The text key of the card's description.</summary>
    public virtual string DescriptionKey => Id + "_description";

    /// <summary>The text key of the card's short description.</summary>
    public virtual string ShortDescriptionKey => Id + "_short_description";

    public override string ToString() => Id;
}

/// <summary>A card type that builds a battle entity: its <see cref="EntityId"/> names the entity's design record.</summary>
public class EntityCardType : CardType
{
    private EntitySettings? _entitySettings;

    public EntityCardType(string id, string? entityId, uint uniqueNumber) : base(id, uniqueNumber)
    {
        EntityId = entityId;
    }

    public string? EntityId { get; }

    /// <summary>
    /// The entity's design record, looked up on first use and kept; a miss is not kept, so the next
    /// read looks again. No entity id gives null without a lookup.
    /// </summary>
    public EntitySettings? EntitySettings
    {
        get
        {
            if (_entitySettings is not null)
            {
                return _entitySettings;
            }
            if (string.IsNullOrEmpty(EntityId))
            {
                return null;
            }
            _entitySettings = SettingsStorage.GetEntitySettings(EntityId);
            return _entitySettings;
        }
    }
}

public class TowerCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

public class MagicCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

public class CreepCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

public class BossCardType(string id, string entityId, uint uniqueNumber) : CreepCardType(id, entityId, uniqueNumber);

public class TotemCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

public class AnomalyCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

public class EventCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);

/// <summary>A rune card; its entity id is its card id without the trailing level digit.</summary>
public class RuneCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber)
{
    /// <summary>Every level of one rune shares one description, keyed by the rune's entity id.</summary>
    public override string DescriptionKey => EntityId + "_description";
}

/// <summary>A crew member card; its entity's modifiers are the crew member's talent rows.</summary>
public class CrewMemberCardType(string id, string entityId, uint uniqueNumber) : EntityCardType(id, entityId, uniqueNumber);
