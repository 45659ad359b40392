namespace Korv;

/// <summary>
/// The statistics context a screen or the ads manager passes along with a user action: what was
/// spent, in which context, for which card. Every field is optional; screens usually fill only
/// <see cref="st2"/> and, for card actions, <see cref="cardInstance"/>.
/// </summary>
public sealed class StatisticData
{
    /// <summary>Event name, for deferred custom events.</summary>
    public string? eventName;

    /// <summary>First category.</summary>
    public string? st1;

    /// <summary>The reason of a spend (a <see cref="CurrencyAction"/> name) or the context of a rewarded video.</summary>
    public string? st2;

    /// <summary>Detail: for rewarded videos the placement name.</summary>
    public string? st3;

    public string? v;

    /// <summary>Level.</summary>
    public string? l;

    /// <summary>Extra parameters.</summary>
    public object? data;

    /// <summary>The card the action concerns, when there is one.</summary>
    public ICardInstance? cardInstance;

    public StatisticData()
    {
    }

    public StatisticData(string? eventName, string? st1, string? st2, string? st3, string? v, string? l, object? data, ICardInstance? cardInstance)
    {
        this.eventName = eventName;
        this.st1 = st1;
        this.st2 = st2;
        this.st3 = st3;
        this.v = v;
        this.l = l;
        this.data = data;
        this.cardInstance = cardInstance;
    }
}
