namespace Korv;

/// <summary>One mailbox entry: a message in a container of ordinal 0, the time it counts from, and whether it was read.</summary>
public sealed class StoredUiMessage
{
    [Zovev.Member(1)] public DateTime TimeAddedUtc;
    [Zovev.Member(2)] public MailboxMessageContainer? Container;
    [Zovev.Member(3)] public bool WasRead;

    public StoredUiMessage() { }

    public StoredUiMessage(MailboxMessageContainer container, DateTime time)
    {
        Container = container;
        TimeAddedUtc = time;
    }

    public void MarkAsRead() => WasRead = true;

    public bool NeedsInteraction => Container?.Message?.NeedsInteraction ?? false;
}
