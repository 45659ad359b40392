using System.Collections.Concurrent;

namespace Korv.Server;

public sealed partial class ReferenceServer
{
    /// <summary>
    /// The most list, array and dictionary elements a committed profile may unpack to, nested ones
    /// included (far more than a player with every card of the game holds). Its plain bytes
    /// alone do not bound it: an empty record takes two of them and many times that in memory.
    /// </summary>
    public const int MaxProfileElements = 1 << 18;

    /// <summary>What the server keeps of a stored profile between reads: its commit id and the head it read of it.</summary>
    private sealed record KeptHead(string CommitId, ProfileHead? Head);

    /// <summary>The head of each player's stored profile, read once per commit rather than on every look at it.</summary>
    private readonly ConcurrentDictionary<uint, KeptHead> _heads = new();

    /// <summary>
    /// One commit is read and checked at a time (and one stored profile read back, or a taken commit
    /// handed to the game's rules), so that what commits unpack to is held for one at most; the
    /// stores of commits read so run side by side.
    /// </summary>
    private readonly object _commitGate = new();

    /// <summary>
    /// A commit record read with the server's limits: null when it holds more elements than a
    /// profile may (or is no commit record at all).
    /// </summary>
    private static ProfileCommit? ReadCommit(byte[] bytes)
    {
        try
        {
            return Zovev.Deserialize<ProfileCommit>(bytes, MaxProfileElements);
        }
        catch (ZovevException)
        {
            return null;
        }
    }

    /// <summary>
    /// The head of the player's stored profile, with the stored profile; the head is read once per
    /// commit and kept as a copy that holds nothing else of the profile.
    /// </summary>
    private ProfileHead? StoredHead(uint player, out StoredProfile? stored)
    {
        stored = Store.GetProfile(player);
        if (stored == null)
        {
            _heads.TryRemove(player, out _);
            return null;
        }
        if (_heads.TryGetValue(player, out KeptHead? kept) && kept.CommitId == stored.CommitId)
            return kept.Head;
        ProfileHead? head = Trimmed(ReadCommit(stored.Data)?.Data);
        _heads[player] = new KeptHead(stored.CommitId, head);
        return head;
    }

    private ProfileHead? StoredHead(uint player) => StoredHead(player, out _);

    /// <summary>
    /// The parts of a head the server reads later, in records of their own: the read one keeps the
    /// entries it did not know (the rest of the profile), which a kept copy must not hold on to.
    /// </summary>
    private static ProfileHead? Trimmed(ProfileHead? head) => head is null ? null : new ProfileHead
    {
        Name = head.Name,
        Level = head.Level,
        LastIncomingMessageOrdinal = head.LastIncomingMessageOrdinal,
        CachedPvpRating = head.CachedPvpRating,
        ResourceData = new ResourceHead { SimpleResources = new Dictionary<int, int>(head.ResourceData?.SimpleResources ?? []) },
    };
}
