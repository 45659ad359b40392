using System.Globalization;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>
/// The sample card each loot id of one screen shows, drawn once for the screen's life. The draw is
/// a preview on a throw-away copy of the loot state: showing a screen leaves the player's real
/// draws (miss counts and weights) as they were.
/// </summary>
public sealed class GMEventRewardViewModel
{
    private readonly Dictionary<string, ICardInstance?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Count, int Total), string> _countStringCache = [];

    /// <summary>Draws and keeps the id's sample unless it is kept already; an id no loot table has gets no entry.</summary>
    public void CacheAdd(string? lootId)
    {
        if (string.IsNullOrEmpty(lootId) || _cache.ContainsKey(lootId)) return;
        if (SettingsStorage.GetLootSettings(lootId) is null || Core.PlayerProfile?.LootSystem is not { } loot) return;
        _cache[lootId] = loot.Preview(() => loot.GenerateCards(lootId, 1, CurrencyAction.Temporary, null).FirstOrDefault()?.CardInstance);
    }

    /// <summary>Keeps <paramref name="card"/> as the id's sample, when the id has none yet.</summary>
    public void CacheAdd(string? lootId, ICardInstance? card)
    {
        if (string.IsNullOrEmpty(lootId) || card is null || _cache.ContainsKey(lootId)) return;
        _cache[lootId] = card;
    }

    public ICardInstance? CacheGet(string? lootId) => !string.IsNullOrEmpty(lootId) && _cache.TryGetValue(lootId, out ICardInstance? card) ? card : null;

    public bool IsInCache(string? lootId) => !string.IsNullOrEmpty(lootId) && _cache.ContainsKey(lootId);

    public void CacheClear()
    {
        _cache.Clear();
        _countStringCache.Clear();
    }

    /// <summary>Fills a cell with the id's sample; an id that cannot be drawn leaves the cell empty and is logged.</summary>
    public void FillRewardView(SmallCardView view, string lootId)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentException.ThrowIfNullOrEmpty(lootId);
        CacheAdd(lootId);
        if (!IsInCache(lootId))
        {
            Log.Error(LogChannels.UI, "Can't cache loot ID: {0}", lootId);
            view.Clear();
            return;
        }
        view.SetCardType(CacheGet(lootId), SmallCardView.Mode.SkipShopAnimation);
    }

    /// <summary>
    /// A task reward's counter: none when the task asks for no rolls or is ready, else
    /// "count/total" with the count held to the total.
    /// </summary>
    public string? TaskCounterText(bool ready, int count, int total)
    {
        if (total < 1 || ready) return null;
        int shown = Math.Min(count, total);
        if (!_countStringCache.TryGetValue((shown, total), out string? text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, total);
            _countStringCache[(shown, total)] = text;
        }
        return text;
    }

    /// <summary>A task reward shows the lock once it is ready and taken.</summary>
    public static bool TaskLocked(bool ready, bool taken) => ready && taken;
}
