using System.Globalization;

namespace Korv;

/// <summary>
/// A kind of resource: the currency, and for essences their type and quality, for crystals their
/// level, for an event currency its code and event id. Saved and sent inside loot, cards, mail and
/// server messages.
/// </summary>
public sealed class PlayerResourceType
{
    /// <summary>A Lumen kind with everything else 0 or empty; the reader fills the saved members.</summary>
    public PlayerResourceType()
    {
        Type = ResourceTypes.Lumen;
    }

    public PlayerResourceType(ResourceTypes type, EssenceTypes essenceType, int essenceQuality, int crystalLevel)
    {
        Type = type;
        EssenceType = essenceType;
        EssenceQuality = essenceQuality;
        CrystalLevel = crystalLevel;
    }

    [Zovev.Member(1)] public ResourceTypes Type;

    /// <summary>Meaningful for essences.</summary>
    [Zovev.Member(2)] public EssenceTypes EssenceType;

    /// <summary>Meaningful for essences: 0 to 2.</summary>
    [Zovev.Member(3)] public int EssenceQuality;

    /// <summary>The crystal level for crystals; the event id for an event currency.</summary>
    [Zovev.Member(4)] public int CrystalLevel;

    /// <summary>The event currency's code.</summary>
    [Zovev.Member(5)] public string CurrencyCode = string.Empty;

    public static PlayerResourceType Lumen() => new(ResourceTypes.Lumen, EssenceTypes.Water, 0, 0);

    public static PlayerResourceType Premium() => new(ResourceTypes.Premium, EssenceTypes.Water, 0, 0);

    public static PlayerResourceType Keys() => new(ResourceTypes.Keys, EssenceTypes.Water, 0, 0);

    public static PlayerResourceType Exp() => new(ResourceTypes.Exp, EssenceTypes.Water, 0, 0);

    public static PlayerResourceType BoostHour() => new(ResourceTypes.BoostHour, EssenceTypes.Water, 0, 0);

    public static PlayerResourceType Essence(EssenceTypes essenceType, int quality) => new(ResourceTypes.Essence, essenceType, quality, 0);

    public static PlayerResourceType Crystals(int level) => new(ResourceTypes.Crystals, EssenceTypes.Water, 0, level);

    public static PlayerResourceType EventCurrency(string code, int eventId) =>
        new(ResourceTypes.EventCurrency, EssenceTypes.Fire, 0, eventId) { CurrencyCode = code };

    /// <summary>The essence type's name for an essence, else the currency's name.</summary>
    public string CurrencyType => Type == ResourceTypes.Essence ? EssenceType.ToString() : Type.ToString();

    public override string ToString() => Type switch
    {
        ResourceTypes.Essence => Type + "essence: " + EssenceType + "q: " + EssenceQuality.ToString(CultureInfo.InvariantCulture),
        ResourceTypes.Crystals => Type + "crys_level: " + CrystalLevel.ToString(CultureInfo.InvariantCulture),
        ResourceTypes.EventCurrency => Type + "for_event: " + CrystalLevel.ToString(CultureInfo.InvariantCulture),
        _ => Type.ToString(),
    };
}

/// <summary>An amount of one kind of resource; negative for a spend.</summary>
public sealed class PlayerResource
{
    public PlayerResource()
        : this(PlayerResourceType.Lumen(), 0)
    {
    }

    public PlayerResource(PlayerResourceType type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    [Zovev.Member(1)] public PlayerResourceType Type;

    [Zovev.Member(2)] public int Amount;

    public static PlayerResource CreateLumen(int amount) => new(PlayerResourceType.Lumen(), amount);

    public static PlayerResource CreatePremuim(int amount) => new(PlayerResourceType.Premium(), amount);

    public static PlayerResource CreateKeys(int amount) => new(PlayerResourceType.Keys(), amount);

    public static PlayerResource CreateExp(int amount) => new(PlayerResourceType.Exp(), amount);

    public static PlayerResource CreateBoostHour(int amount) => new(PlayerResourceType.BoostHour(), amount);

    public static PlayerResource CreateEssence(int amount, EssenceTypes essenceType, int essenceQuality) =>
        new(PlayerResourceType.Essence(essenceType, essenceQuality), amount);

    public static PlayerResource CreateCrystals(int amount, int level) => new(PlayerResourceType.Crystals(level), amount);

    public static PlayerResource CreateGMCurrency(int amount, string code, int eventId) =>
        new(PlayerResourceType.EventCurrency(code, eventId), amount);

    public override string ToString() => "amt: " + Amount.ToString(CultureInfo.InvariantCulture) + " " + Type;
}
