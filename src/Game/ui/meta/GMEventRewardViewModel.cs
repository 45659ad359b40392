using System.Globalization;
using System.Numerics;
using Engine;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>
/// The sample card each loot id of one screen shows, drawn once for the screen's life with the
/// pictures that draw it, and the filler of the screen's reward cells. The draw is a preview on a
/// throw-away copy of the loot state: showing a screen leaves the player's real draws (miss counts
/// and weights) as they were.
/// </summary>
public sealed class GMEventRewardViewModel
{
    /// <summary>A loot id's sample and its pictures (for a rune the glyph in <see cref="Icon"/>, the stone in <see cref="RuneIcon"/>).</summary>
    public readonly record struct CacheItem(ICardInstance? Card, CardInstanceKind Kind, string? Icon, string? RuneIcon, string? RuneGlow, Color RuneColor, Vector2 RuneOffset);

    private readonly Dictionary<string, CacheItem> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _countStringCache = [];

    /// <summary>Draws and keeps the id's sample unless it is kept already; an id no loot table has gets no entry.</summary>
    public void CacheAdd(string? lootId)
    {
        if (string.IsNullOrEmpty(lootId) || _cache.ContainsKey(lootId)) return;
        if (SettingsStorage.GetLootSettings(lootId) is null || Core.PlayerProfile?.LootSystem is not { } loot) return;
        _cache[lootId] = ItemOf(loot.Preview(() => loot.GenerateCards(lootId, 1, CurrencyAction.Temporary, null).FirstOrDefault()?.CardInstance));
    }

    /// <summary>Keeps <paramref name="card"/> as the id's sample, when the id has none yet.</summary>
    public void CacheAdd(string? lootId, ICardInstance? card)
    {
        if (string.IsNullOrEmpty(lootId) || card is null || _cache.ContainsKey(lootId)) return;
        _cache[lootId] = ItemOf(card);
    }

    public ICardInstance? CacheGet(string? lootId) => !string.IsNullOrEmpty(lootId) && _cache.TryGetValue(lootId, out CacheItem item) ? item.Card : null;

    public bool IsInCache(string? lootId) => !string.IsNullOrEmpty(lootId) && _cache.ContainsKey(lootId);

    public void CacheClear()
    {
        _cache.Clear();
        _countStringCache.Clear();
    }

    /// <summary>The pictures a sample is drawn with, by its kind.</summary>
    public static CacheItem ItemOf(ICardInstance? card)
    {
        if (card is null) return default;
        CardInstanceKind kind = card.Kind;
        switch (kind)
        {
            case CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Crew:
                return new CacheItem(card, kind, card.CardType?.SmallImage, null, null, Color.White, Vector2.Zero);
            case CardInstanceKind.Rune when card.CardType is RuneCardType rune:
                return new CacheItem(card, kind, UiUtils.GetRuneGlyphTexture(rune.GlyphType), UiUtils.GetRuneTextureName(rune.Category, rune.Slot),
                    UiUtils.GetRuneGlowTextureName(rune.Category, rune.Slot), UiUtils.GetRuneEvolColor(card.Upgrades.Rarity), UiUtils.GetRuneCategoryOffset(rune.Category, rune.Slot));
            case CardInstanceKind.Resource:
                return new CacheItem(card, kind, ResourceIcon(card.Resource.Type), null, null, Color.White, Vector2.Zero);
            default:
                return new CacheItem(card, kind, null, null, null, Color.White, Vector2.Zero);
        }
    }

    /// <summary>A resource's small picture; an essence shows its own kind's gem.</summary>
    public static string ResourceIcon(PlayerResourceType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.Type switch
        {
            ResourceTypes.Essence => UiUtils.GetEssenceIconName(type.EssenceType),
            ResourceTypes.EventCurrency => GMEventsExt.GetCurrencyIconName(type.CurrencyCode ?? ""),
            _ => UiUtils.GetResourceImageSmall(type.Type, type.EssenceType),
        };
    }

    /// <summary>Fills a cell with the id's sample; an id that cannot be drawn leaves the cell as it was and is logged.</summary>
    public void FillRewardView(GMEventRewardView view, string lootId)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentException.ThrowIfNullOrEmpty(lootId);
        CacheAdd(lootId);
        if (!_cache.TryGetValue(lootId, out CacheItem item))
        {
            Log.Error(LogChannels.UI, "Can't cache loot ID: {0}", lootId);
            return;
        }
        if (item.Card is not { } card) return;
        view.CardInstance = card;
        switch (item.Kind)
        {
            case CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Crew:
                FillCard(view, card, item);
                break;
            case CardInstanceKind.Rune:
                view.SetIconSprite(false, null);
                view.SetRune(true, item.RuneIcon, item.RuneGlow, item.Icon, item.RuneColor, item.RuneOffset);
                view.SetRarityBorder(false, 0);
                view.SetShards(false);
                view.SetStars(false, false, 1);
                view.SetMultiplier(false, null);
                view.SetTop(false);
                break;
            case CardInstanceKind.Resource:
                view.SetIconSprite(true, item.Icon);
                view.SetRune(false, null, null, null, Color.White, Vector2.Zero);
                view.SetRarityBorder(false, 0);
                view.SetShards(false);
                view.SetStars(false, false, 1);
                view.SetMultiplier(true, CountText(ShownAmount(card.Resource)));
                view.SetTop(false);
                break;
            default:
                return;
        }
        view.SetCounter(false, null);
    }

    private void FillCard(GMEventRewardView view, ICardInstance card, CacheItem item)
    {
        CardType? type = card.CardType;
        view.SetIconSprite(true, item.Icon);
        view.SetRune(false, null, null, null, Color.White, Vector2.Zero);
        view.SetRarityBorder(true, type?.Role == CardRole.UseEnchant ? card.Upgrades.Rarity : card.BaseRarity);
        view.SetShards(card.IsShard);
        view.SetStars(true, (type?.BaseFoilLevel ?? 0) > 0, card.Upgrades.Rarity + 1);
        view.SetTop(false);
        view.SetMultiplier(card.IsShard, card.IsShard ? CountText(card.ShardsCount) : null);
    }

    /// <summary>The amount a resource shows: boost hours of a day or more in whole days.</summary>
    public static int ShownAmount(PlayerResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return resource.Type.Type == ResourceTypes.BoostHour && resource.Amount >= 24 ? resource.Amount / 24 : resource.Amount;
    }

    private string CountText(int amount)
    {
        if (!_countStringCache.TryGetValue(amount, out string? text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "x{0}", amount);
            _countStringCache[amount] = text;
        }
        return text;
    }

    /// <summary>A draw item's cell: the lock when none is left; no counter.</summary>
    public static void FillRollRewardView(GMEventRewardView view, bool locked, int left)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.SetLock(locked);
        view.SetCounter(false, null);
    }

    /// <summary>
    /// A task reward's cell: the lock once the reward is ready and taken; no counter when the task
    /// asks for no rolls or is ready, else "count/total" with the count held to the total.
    /// </summary>
    public static void FillTaskRewardView(GMEventRewardView view, bool ready, bool taken, int count, int total)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.SetLock(ready && taken);
        if (total < 1 || ready)
        {
            view.SetCounter(false, null);
            return;
        }
        view.SetCounter(true, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(count, total), total));
        view.SetMultiplier(false, null);
    }
}
