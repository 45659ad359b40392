namespace Korv;

/// <summary>The game event that makes a context offer ready. The numbers are sent by the server.</summary>
public enum OfferTrigger
{
    None = 0,
    TeaserTower = 1,
    GetCard = 2,
    CompleteRoll = 3,
    ReachPlayerLevel = 4,
    CurrencyAmount = 5,
    OfferActivation = 6,
    ChangeLeague = 7,
    CastleStaminaDecrease = 8,
    ReachCastleLevel = 9,
}

/// <summary>The trigger of a configured offer and its parameters (their meaning depends on the type).</summary>
public sealed class OfferTriggerData
{
    [Zovev.Member(1)] public OfferTrigger Type;
    [Zovev.Member(2)] public string? StrParam;
    [Zovev.Member(3)] public int IntParam;
    [Zovev.Member(4)] public int IntParam2;
}

/// <summary>The server's overrides of an offer's displayed contents; each field that carries a value replaces the offer item's own.</summary>
public sealed class OfferItemRecord
{
    [Zovev.Member(1)] public List<string>? Loot;
    [Zovev.Member(2)] public string? Title;
    [Zovev.Member(3)] public string? Description;
    [Zovev.Member(4)] public string? Caption;
    [Zovev.Member(5)] public string? IconName;
    [Zovev.Member(6)] public OfferPreviewMode Preview;
    [Zovev.Member(7)] public bool ForFbShare;
    [Zovev.Member(8)] public string? BannerId;
}

/// <summary>The server's record of one configured offer, matched to the registry's offer by its store product id.</summary>
public sealed class ContextOfferRecord
{
    /// <summary>The store product id of the offer's catalogue item (not the offer id).</summary>
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public bool Enabled;

    /// <summary>Lowest player level at which a trigger takes effect; 0 for no bound.</summary>
    [Zovev.Member(3)] public int AppearLevel;

    /// <summary>Player level from which triggers no longer take effect; 0 for no bound.</summary>
    [Zovev.Member(4)] public int DisappearLevel;
    [Zovev.Member(5)] public List<SpenderGroup>? ForSpenders;
    [Zovev.Member(6)] public int ActivateStartHour;
    [Zovev.Member(7)] public int ActivateEndHour;
    [Zovev.Member(8)] public OfferGroup Group;

    /// <summary>Purchases after which an active offer is sold out; 0 unlimited.</summary>
    [Zovev.Member(9)] public int BuyCount;
    [Zovev.Member(10)] public bool Repeatable;
    [Zovev.Member(11)] public bool Rebuyable;
    [Zovev.Member(12)] public OfferItemRecord? ItemSetting;
    [Zovev.Member(13)] public PremiumShopLocationGroup LocationGroup;

    /// <summary>Shown by the map HUD's offer button; at most one such offer is active at a time.</summary>
    [Zovev.Member(14)] public bool ForHud;
    [Zovev.Member(15)] public int DurationInHours;
    [Zovev.Member(16)] public OfferTriggerData? Trigger;
    [Zovev.Member(17)] public string? HudIconId;
}

/// <summary>
/// A configured personal offer of the registry, keyed by its offer id. Its catalogue item
/// (<see cref="Product"/>) is what the shop lists while the offer is ready or active. The server's
/// records overwrite its rules once at start-up. Whether it may show is the offers' rule
/// (<see cref="OfferAppearance"/>).
/// </summary>
public class ContextOfferSetting
{
    public string Id = string.Empty;
    public bool Enabled = true;
    public OfferGroup Group;
    public List<SpenderGroup>? ForSpenders;
    public int AppearLevel;
    public int DisappearLevel;
    public bool Repeatable;
    public bool Rebuyable;

    /// <summary>Set for some offers by the registry; no rule reads it.</summary>
    public TimeSpan? LifeTime;

    public PremiumShopItem Product = new();
    public int ActivateStartHour;
    public int ActivateEndHour;
    public bool ForHud;
    public string? HudIconId;
    public int DurationInHours;
    public OfferTriggerData? Trigger;
    public int BuyCount;

    /// <summary>Whether the player's level lies in the offer's window: at least the appear level, below the disappear level when that is set.</summary>
    public bool CanAppearForLevel(int playerLevel) =>
        playerLevel >= AppearLevel && (DisappearLevel == 0 || playerLevel < DisappearLevel);

    /// <summary>Whether a local hour lies in the offer's hour window; equal bounds allow every hour, a start after the end wraps past midnight.</summary>
    public bool InActivationTime(int nowHour)
    {
        if (ActivateStartHour < ActivateEndHour)
            return ActivateStartHour <= nowHour && nowHour < ActivateEndHour;
        if (ActivateStartHour > ActivateEndHour)
            return nowHour >= ActivateStartHour || nowHour < ActivateEndHour;
        return true;
    }

    public bool IsContext => Group == OfferGroup.Context;

    /// <summary>Whether some spender group of the offer is in the list; false when either is missing.</summary>
    public bool ForSpenderGroups(List<SpenderGroup>? groups) =>
        ForSpenders is not null && groups is not null && ForSpenders.Any(groups.Contains);
}

/// <summary>A progress offer: its level to win or its tutorial scenario to complete.</summary>
public sealed class ProgressOfferSetting : ContextOfferSetting
{
    public string LevelToWin = string.Empty;
    public ProfileRegistryKeys ScenarioToComplete;
}

/// <summary>A rune offer: the cards and rarities it is for.</summary>
public sealed class RuneOfferSetting : ContextOfferSetting
{
    public List<string>? Cards;
    public List<int>? CardRarities;
    public int? NoRuneMinRarity;
}

/// <summary>A first-purchase offer: the days of the week it is shown on.</summary>
public sealed class FirstBuyOfferSetting : ContextOfferSetting
{
    public List<DayOfWeek>? DaysOfWeek;
}

/// <summary>A counter offer: a card that counters the creeps a player keeps losing to, for a player who lacks it.</summary>
public sealed class CounterOfferSetting : ContextOfferSetting
{
    public List<string>? HasNotCards;
    public CounterOfferTrigger[]? Triggers;
}

/// <summary>A sale offer, optionally tied to a context text.</summary>
public sealed class SellOfferSetting : ContextOfferSetting
{
    public string? NeedContext;
}

/// <summary>A keys offer, optionally tied to a context text.</summary>
public sealed class KeyOfferSettings : ContextOfferSetting
{
    public string? NeedContext;
}

/// <summary>An essence offer for evolving a card of one rarity.</summary>
public sealed class EssenceOfferSetting : ContextOfferSetting
{
    public int CardRarity;
    public EssenceTypes EssenceType;
}

/// <summary>The mobile operator's offer.</summary>
public sealed class MtsOfferSetting : ContextOfferSetting;

/// <summary>One loss rule of a counter offer: the level and challenge window, the entities and the losses needed.</summary>
public sealed class CounterOfferTrigger
{
    public int Chance;
    public int MinLevel;

    /// <summary>0 leaves the top open.</summary>
    public int MaxLevel;
    public List<string> Entities = [];
    public int MinChallengeNumber;

    /// <summary>0 leaves the top open.</summary>
    public int MaxChallengeNumber;
    public int NeedLossCount;

    /// <summary>
    /// Counts a loss against one of the trigger's entities inside its windows; passes (and starts the
    /// count afresh) once the losses reach <see cref="NeedLossCount"/>.
    /// </summary>
    public bool Check(int level, string[] entities, int lossChallengeNumber, ref int lossCounter)
    {
        ArgumentNullException.ThrowIfNull(entities);
        if (level < MinLevel || (MaxLevel != 0 && level >= MaxLevel))
            return false;
        if (lossChallengeNumber < MinChallengeNumber || (MaxChallengeNumber != 0 && lossChallengeNumber >= MaxChallengeNumber))
            return false;
        if (!Entities.Any(entities.Contains))
            return false;
        lossCounter++;
        if (lossCounter < NeedLossCount)
            return false;
        lossCounter = 0;
        return true;
    }
}
