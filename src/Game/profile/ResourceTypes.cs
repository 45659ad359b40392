namespace Korv;

/// <summary>The player's currencies. The numbers are stored in saves and sent to the server.</summary>
public enum ResourceTypes
{
    Premium = 0,
    Lumen = 1,
    Keys = 2,
    Essence = 3,
    Crystals = 4,
    Exp = 5,
    EventCurrency = 6,
    BoostHour = 7,
}

/// <summary>The kinds of essence; each comes in qualities 0 to 2. The numbers are stored in saves.</summary>
public enum EssenceTypes
{
    Fire = 0,
    Water = 1,
    Air = 2,
    Stone = 3,
    Wood = 4,
    Poison = 5,
    HeroBronze = 6,
    HeroSilver = 7,
    HeroGold = 8,
    RedCrystals = 9,
    Castle = 10,
}
