using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The rules of the card info panel's stat rows: which base rows a card kind shows, the stored
/// choice between the two stat sets, and the numbers of the fuse preview (the level gain, the
/// progress bars and the uses a selection adds). The panel itself (its widgets and modes) is
/// the component this class grows into.
/// </summary>
public sealed partial class CollectionInfoView : Behaviour
{
    public const int MAX_VISIBLE_USES_COUNT = 7;
    public const string PREFS_KEY = "CollectionInfo_ActiveStatSet";
    public const string CRAFT_NO_ATTEMPTS_LABEL = "craft_no_attempts_label";
    public const string CRAFT_ATTEMPTS_LABEL = "craft_attempts_label";

    /// <summary>The base stat rows, by card kind, in row order.</summary>
    public static readonly IReadOnlyList<(CardInstanceKind Kind, CardStat Stat)> _statsInfoMapping =
    [
        (CardInstanceKind.Tower, CardStat.Damage),
        (CardInstanceKind.Tower, CardStat.Range),
        (CardInstanceKind.Tower, CardStat.Price),
        (CardInstanceKind.Magic, CardStat.Damage),
        (CardInstanceKind.Magic, CardStat.Range),
        (CardInstanceKind.Magic, CardStat.Cooldown),
        (CardInstanceKind.Creep, CardStat.MaxHP),
        (CardInstanceKind.Creep, CardStat.MoveSpeed),
    ];

    /// <summary>The base rows of a card: none for an enchant card, else those of its kind in table order.</summary>
    public static IReadOnlyList<CardStat> BaseStats(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant) return [];
        return [.. _statsInfoMapping.Where(p => p.Kind == card.Kind).Select(p => p.Stat)];
    }

    /// <summary>
    /// Whether the first stat set is shown. Stored as 1 (first) or 0 (second); a missing key
    /// stores 1 and reads as the first set. Every write saves the store at once.
    /// </summary>
    public static bool FirstStatsSetActivated
    {
        get
        {
            if (Preferences.HasKey(PREFS_KEY)) return Preferences.GetInt(PREFS_KEY) > 0;
            Preferences.SetInt(PREFS_KEY, 1);
            Preferences.Save();
            return true;
        }
        set
        {
            Preferences.SetInt(PREFS_KEY, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>The level label of the fuse preview: the level, and the gain in green from one level up.</summary>
    public static string FuseLevelText(int fuseLevel, int gain)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "{0} ", fuseLevel);
        return gain >= 1 ? text + string.Format(CultureInfo.InvariantCulture, "[00FF00]+ {0}[-]", gain) : text;
    }

    /// <summary>
    /// The uses a fuse selection adds to a card: the steps of the selected copies of its type and
    /// of use enchants, up to the room left below the card's maximum for its rarity (never below 0).
    /// </summary>
    public static int GainedUses(ICardInstance card, IEnumerable<CardSelectData> selection, int maxUseCountForRarity)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(selection);
        string? id = card.CardType?.Id;
        int sum = selection
            .Where(e => e.Card?.CardType is { } type && (type.Id == id || type.Role == CardRole.UseEnchant))
            .Sum(e => e.SelectStep);
        return Math.Max(0, Math.Min(sum, maxUseCountForRarity - card.Upgrades.UseCount));
    }

    /// <summary>
    /// The fuse preview of a selection for a card, for the player's level: the fuse levels gained, the bar's share kept
    /// from now (none once the fuse reaches a level above the card's: the bar is then the new level's), the bar after the
    /// fuse, and the experience the card will hold.
    /// </summary>
    public static (int Gain, float Current, float Next, float ResultExp) FusePreview(ICardInstance card, List<CardSelectData> selection, int profileLevel)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(selection);
        float current = ConstantData.GetFuseProgress(card.Upgrades.FuseExp, profileLevel, card.BaseRarity);
        float resultExp = CardInstanceHelper.GetResultFuseExp(card, profileLevel, selection, true);
        int gain = ConstantData.GetFuseLevel(resultExp, card.BaseRarity, false) - card.FuseLevel;
        return (gain, gain >= 1 ? 0f : current, ConstantData.GetFuseProgress(resultExp, profileLevel, card.BaseRarity), resultExp);
    }
}
