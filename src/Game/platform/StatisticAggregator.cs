namespace Korv;

/// <summary>Forwards every analytics event to each of its providers, in their order.</summary>
public sealed class StatisticAggregator : IStatisticProvider
{
    private readonly IEnumerable<IStatisticProvider> _providers;

    /// <param name="providers">Kept as handed over; their order is the order of forwarding.</param>
    public StatisticAggregator(IEnumerable<IStatisticProvider> providers)
    {
        ArgumentNullException.ThrowIfNull(providers);
        _providers = providers;
    }

    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.ResourceTakenEvent(resource, action);
        }
    }

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.SpendResourceEvent(resource, action);
        }
    }

    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.ResourceBoughtEvent(currency, price, itemName, quantity, isFast);
        }
    }

    public void SendTutorialStepEvent(string stepName, int stepIndex)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.SendTutorialStepEvent(stepName, stepIndex);
        }
    }

    public void LimitIncreasedEvent(string type)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.LimitIncreasedEvent(type);
        }
    }

    public void LimitReachedEvent(string type)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.LimitReachedEvent(type);
        }
    }

    public void CriticalErrorEvent(string error)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.CriticalErrorEvent(error);
        }
    }

    public void NodeRerolledEvent(MapPointState state, string currency, int value)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.NodeRerolledEvent(state, currency, value);
        }
    }

    public void Stop()
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.Stop();
        }
    }

    public void Start(bool sendDeferredEvents)
    {
        foreach (IStatisticProvider provider in _providers)
        {
            provider.Start(sendDeferredEvents);
        }
    }
}
