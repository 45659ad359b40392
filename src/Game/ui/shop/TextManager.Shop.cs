namespace Korv;

// The titles of shop catalogue items.
public static partial class TextManager
{
    /// <summary>
    /// The title of a shop item. An offer shows the server's text of its offer's title; an item
    /// on sale the title of its sale settings. Any other item fills its title with the amount of
    /// its first loot card when that is a resource: split in two halves for a one-time offer
    /// ("2 + 3" of 5), else whole. Without loot given the title has no amount.
    /// </summary>
    public static string GetShopItemTitle(PremiumShopItem item, ICardInstance[]? loot = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsOffer)
            return GetExternalText(item.OfferSetting?.TitleKey);
        if (item.ForSale)
            return ParseAndFormat(item.SaleSetting?.TitleKey ?? string.Empty);
        string titleKey = item.TitleKey ?? string.Empty;
        if (loot is { Length: > 0 } && loot[0] is { Kind: CardInstanceKind.Resource } first && first.Resource.Amount > 0)
        {
            int amount = first.Resource.Amount;
            if (item.Limits is { OneTimeOffer: true })
                return ParseAndFormat(titleKey, amount / 2, amount - amount / 2);
            return ParseAndFormat(titleKey, amount);
        }
        return ParseAndFormat(titleKey);
    }
}
