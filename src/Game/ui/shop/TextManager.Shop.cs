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
    public static string GetShopItemTitle(PremiumShopItem item, ICardInstance[]? loot = null) => PremiumShop.FormatTitle(item, loot);
}
