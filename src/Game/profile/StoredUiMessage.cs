namespace Korv;

/// <summary>One mailbox entry: a wrapped message and the time it counts from.</summary>
public sealed class StoredUiMessage
{
    [Zovev.Member(1)] public DateTime TimeAddedUtc;
    [Zovev.Member(2)] public MailboxMessageContainer? Container;
    [Zovev.Member(3)] public bool WasRead;

    public StoredUiMessage()
    {
    }

    public StoredUiMessage(MailboxMessageContainer container, DateTime time)
    {
        Container = container;
        TimeAddedUtc = time;
    }

    public void MarkAsRead() => WasRead = true;

    /// <summary>Whether the wrapped message asks for the user's action.</summary>
    public bool NeedsInteraction => Container?.Message?.NeedsInteraction ?? false;
}
