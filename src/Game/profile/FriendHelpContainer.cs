using System.Globalization;

namespace Korv;

/// <summary>
/// What an asker sends with a request for help: the point (in the member of its kind), the cards
/// the friend plays with and the asker's deck and inventory sizes.
/// </summary>
public sealed class FriendHelpContainer
{
    [Zovev.Member(1)] public RaidPointState? RaidState;
    [Zovev.Member(2)] public RpvePointState? RpveState;
    [Zovev.Member(3)] public EpvePointState? EpveState;
    [Zovev.Member(4)] public List<RegularCardInstance> Collection = [];
    [Zovev.Member(5)] public int TowerDeckSize;
    [Zovev.Member(6)] public int MagicDeckSize;
    [Zovev.Member(7)] public int MaxOtherCardCount;

    public FriendHelpContainer()
    {
    }

    public FriendHelpContainer(MapPointState state, IEnumerable<RegularCardInstance> collection, int towerDeckSize, int magicDeckSize, int maxOtherCardCount)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(collection);
        switch (state)
        {
            case RaidPointState raid: RaidState = raid; break;
            case RpvePointState rpve: RpveState = rpve; break;
            case EpvePointState epve: EpveState = epve; break;
            default: throw new ArgumentException("Friends help only on endless, replayable and raid points, not on " + state.GetType().Name, nameof(state));
        }
        Collection = [.. collection];
        TowerDeckSize = towerDeckSize;
        MagicDeckSize = magicDeckSize;
        MaxOtherCardCount = maxOtherCardCount;
    }

    /// <summary>Whichever point member is set.</summary>
    public MapPointState? State => (MapPointState?)RaidState ?? (MapPointState?)RpveState ?? EpveState;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "FriendHelpContainer: Tower/MagicDeckSize={0}/{1}, MaxOtherCardCount={2}, CollectionSize={3}",
        TowerDeckSize, MagicDeckSize, MaxOtherCardCount, Collection?.Count ?? 0);
}
