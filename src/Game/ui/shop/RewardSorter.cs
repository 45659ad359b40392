using Engine;

namespace Korv.UserInterface;

/// <summary>The order of the reward window's cells.</summary>
public interface IRewardSorter
{
    Comparison<Transform> GetSortMode();

    void AddToCache(RewardWindowItemView view);

    void ClearCache();
}

/// <summary>
/// Cards first (higher rarity first; towers, then spells, then crew), then shards, then runes, then
/// resources (essences, then keys, then the rest); cells it does not know sort first.
/// </summary>
public sealed class RewardSorter : IRewardSorter
{
    private readonly Dictionary<Transform, RewardWindowItemView> _cache = [];

    public Comparison<Transform> GetSortMode() => Compare;

    public void AddToCache(RewardWindowItemView view) => _cache.Add(view.SelfTransform!, view);

    public void ClearCache() => _cache.Clear();

    private int Compare(Transform a, Transform b)
    {
        RewardWindowItemView? x = a is null ? null : _cache.GetValueOrDefault(a);
        RewardWindowItemView? y = b is null ? null : _cache.GetValueOrDefault(b);
        if (x is null) return -1;
        if (y is null) return 1;
        return Compare(x, y);
    }

    /// <summary>Negative when <paramref name="x"/> goes first, positive when <paramref name="y"/> does, 0 when equal.</summary>
    public static int Compare(RewardWindowItemView x, RewardWindowItemView y)
    {
        bool cardX = IsCollectible(x), cardY = IsCollectible(y);
        bool sameType = (x.IsShard && y.IsShard) || (x.IsRune && y.IsRune) || (x.IsResource && y.IsResource) || (cardX && cardY);
        if (!sameType)
        {
            if (cardX || cardY) return cardX ? -1 : 1;
            if (x.IsShard || y.IsShard) return x.IsShard ? -1 : 1;
            return x.IsRune ? -1 : 1;
        }
        if ((x.IsShard && y.IsShard) || (cardX && cardY) || (x.IsRune && y.IsRune))
        {
            int byRarity = y.GetRarity().CompareTo(x.GetRarity());
            if (byRarity != 0) return byRarity;
        }
        Func<RewardWindowItemView, bool>[] kinds = [v => v.IsTower, v => v.IsMagic, v => v.IsCrew, v => v.IsRune, v => v.IsEssence, v => v.IsKey];
        foreach (var kind in kinds)
        {
            bool kx = kind(x), ky = kind(y);
            if (kx && ky) return 0;
            if (kx || ky) return kx ? -1 : 1;
        }
        return 0;
    }

    private static bool IsCollectible(RewardWindowItemView v) => (v.IsTower || v.IsMagic || v.IsCrew) && !v.IsShard;
}
