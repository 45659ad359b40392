namespace Korv;

/// <summary>
/// The analytics interface the profile reports events to. Every event returns nothing and changes
/// nothing the game relies on.
/// </summary>
public interface IStatisticProvider
{
    void ResourceTakenEvent(PlayerResource resource, CurrencyAction action);

    void SpendResourceEvent(PlayerResource resource, CurrencyAction action);

    void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast);

    /// <summary>An inventory limit was bought up; <paramref name="type"/> is "rune" or "card".</summary>
    void LimitIncreasedEvent(string type);

    /// <summary>An inventory is over its limit before a battle; <paramref name="type"/> is "rune" or "card".</summary>
    void LimitReachedEvent(string type)
    {
    }

    void CriticalErrorEvent(string error);

    /// <summary>A tutorial lesson reached a step; the numbers run in hundreds per lesson (101, 102, ..., 201, ...).</summary>
    void SendTutorialStepEvent(string stepName, int stepIndex)
    {
    }

    /// <summary>A map point's battle was generated again; <paramref name="currency"/> is "free", "video" or the resource paid with.</summary>
    void NodeRerolledEvent(MapPointState state, string currency, int value)
    {
    }

    // Card events; the shared state is 0 not shared, 1 shared by hand, 2 shared automatically, 3 a friend's card.

    /// <summary>A material was consumed by fusing it into the target.</summary>
    void FusedOutEvent(ICardInstance target, int targetShared, ICardInstance material, int materialShared)
    {
    }

    /// <summary>A card gained fuse experience.</summary>
    void CardLevelUpEvent(ICardInstance card, int shared)
    {
    }

    void CardEvolvedEvent(ICardInstance card, int shared)
    {
    }

    void CardSoldEvent(ICardInstance card, int shared)
    {
    }

    void RuneSold(string? runeTypeId)
    {
    }

    void CardSharedEvent(ICardInstance card, int shared)
    {
    }

    void CardUnsharedEvent(ICardInstance card, int shared)
    {
    }

    /// <summary>A loaded card's fuse experience was cut to what the player's level allows.</summary>
    void CardExperienceCutEvent(ICardInstance card, float previousFuseExp)
    {
    }

    /// <summary>Pauses the statistics; a provider without a pause does nothing.</summary>
    void Stop()
    {
    }

    /// <summary>Resumes the statistics, sending the events deferred meanwhile when asked.</summary>
    void Start(bool sendDeferredEvents)
    {
    }
}

public static class StatisticHelper
{
    /// <summary>Gains with these reasons are not reported as resources taken.</summary>
    public static bool IgnoredCurrencyAction(CurrencyAction action) => action is
        CurrencyAction.Cheat or CurrencyAction.SellRune or CurrencyAction.SellCard or
        CurrencyAction.SellEssence or CurrencyAction.Temporary or CurrencyAction.StartupShard;
}
