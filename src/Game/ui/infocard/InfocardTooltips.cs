using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// The text keys of the infocard's tooltips: a stat row's, the card face's parts' and a locked
/// tab's. The window shows them through the modal controller's tooltip.
/// </summary>
public static class InfocardTooltips
{
    /// <summary>The owner suffixes of the face keys: the player's own card, another player's.</summary>
    private static readonly string[] Owners = ["0", "1"];

    /// <summary>The card kinds whose face shows a use count.</summary>
    private static readonly CardInstanceKind[] CountedKinds = [CardInstanceKind.Magic, CardInstanceKind.Tower, CardInstanceKind.Crew];

    /// <summary>The locked-tab keys, by the word of the tab's button; each text takes the unlocking level as its argument.</summary>
    private static readonly (string Word, string Key, GameBonus Tested, GameBonus Shown)[] LockedTabs =
    [
        ("evolve", "infocard_evolve_locked_tooltip", GameBonus.UnlockEvolve, GameBonus.UnlockEvolve),
        ("runes", "infocard_runes_locked_tooltip", GameBonus.UnlockRunes, GameBonus.UnlockRunes),
        ("fuse", "infocard_fuse_locked_tooltip", GameBonus.UnlockFuse, GameBonus.UnlockFuse),
        ("spraying", "infocard_spraying_locked_tooltip", GameBonus.UnlockFuse, GameBonus.UnlockRunes),
        ("craft", "infocard_craft_locked_tooltip", GameBonus.UnlockFuse, GameBonus.UnlockRunes),
    ];

    /// <summary>
    /// Every key the tooltips can ask for: the stat rows the faces show per card kind (towers and
    /// spells also with the damage-over-time damage), the face parts per owner, rarity and
    /// counted kind, and the locked tabs.
    /// </summary>
    [TextKeySource]
    private static IEnumerable<string> TooltipKeys()
    {
        foreach (var row in InfocardView.StatsInfoMapping)
        {
            yield return StatTooltipKey(row.Stat, row.Kind, false);
            if (row.Stat == CardStat.Damage && row.Kind is InfocardModel.CardKind.Tower or InfocardModel.CardKind.Magic)
                yield return StatTooltipKey(row.Stat, row.Kind, true);
        }
        foreach (string owner in Owners)
        {
            yield return "infocard_level_description_" + owner;
            yield return "infocard_level_shard_description_" + owner;
            yield return "infocard_stars_description_" + owner;
            for (int rarity = 0; rarity <= ConstantData.MaxRarity; rarity++)
                yield return string.Format(CultureInfo.InvariantCulture, "infocard_rarity_{0}_description_", rarity) + owner;
        }
        foreach (CardInstanceKind kind in CountedKinds)
            yield return "infocard_count_description_" + kind.ToString().ToLowerInvariant();
        yield return "infocard_cardname_description";
        yield return "infocard_runesframe_description";
        foreach (var tab in LockedTabs)
            yield return tab.Key;
    }

    /// <summary>The key of a stat row's tooltip; damage of a damage-over-time card has its own.</summary>
    public static string StatTooltipKey(CardStat stat, InfocardModel.CardKind kind, bool hasDot) =>
        string.Format(CultureInfo.InvariantCulture, "infocard_stat_{0}{2}_{1}_description",
            stat.ToString().ToLowerInvariant(), kind.ToString().ToLowerInvariant(), stat == CardStat.Damage && hasDot ? "_dot" : "");

    /// <summary>
    /// The key of the tooltip of a part of the card face, by the touched object's name; null for a
    /// resource card and for the runes frame of another player's card, empty for an unknown name.
    /// </summary>
    public static string? CardFaceTooltipKey(string objectName, ICardInstance card, bool isMyCard)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.Kind == CardInstanceKind.Resource) return null;
        string owner = isMyCard ? "0" : "1";
        switch (objectName)
        {
            case "Level":
                return (card.IsShard ? "infocard_level_shard_description" : "infocard_level_description") + "_" + owner;
            case "Count":
                return "infocard_count_description_" + card.Kind.ToString().ToLowerInvariant();
            case "CardName":
                return "infocard_cardname_description";
            case "RarityLetter":
                int rarity = card.Kind == CardInstanceKind.Rune || card.CardType?.Role == CardRole.UseEnchant ? card.Upgrades.Rarity : card.BaseRarity;
                return string.Format(CultureInfo.InvariantCulture, "infocard_rarity_{0}_description_", rarity) + owner;
            case "Stars":
                return "infocard_stars_description_" + owner;
            case "RunesFrame":
                return isMyCard ? "infocard_runesframe_description" : null;
            default:
                return "";
        }
    }

    /// <summary>
    /// The tooltip of a locked tab, by the words of its button's name: the key and the player level
    /// at which the unlocking bonus comes; null when the player has the bonus or no word matches.
    /// </summary>
    public static (string Key, int Level)? LockedTabTooltip(string buttonName, int playerLevel, Func<GameBonus, bool> hasBonus)
    {
        ArgumentNullException.ThrowIfNull(buttonName);
        ArgumentNullException.ThrowIfNull(hasBonus);
        string name = buttonName.ToLowerInvariant();
        foreach ((string word, string key, GameBonus tested, GameBonus shown) in LockedTabs)
        {
            if (!name.Contains(word, StringComparison.Ordinal)) continue;
            if (hasBonus(tested)) return null;
            return (key, ConstantData.GetLevelForNextGameBonus(playerLevel, shown));
        }
        return null;
    }
}
