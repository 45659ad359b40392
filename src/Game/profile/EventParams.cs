namespace Korv;

/// <summary>An event's parameters: keys in the order they were added, values replaced in place.</summary>
public sealed class EventParams : OrderedDictionary<string, object?>
{
    public EventParams()
        : base(StringComparer.Ordinal)
    {
    }
}
