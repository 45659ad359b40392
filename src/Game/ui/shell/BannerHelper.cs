/*
 * Picks names by fixed mappings: banner textures by the current text language, and the statistics'
 * screen names by view mode, card kind, talent or task tab. Nothing is cached, so each banner call
 * asks TextManager for the language again. The season and random shop banners go through a checked
 * lookup that can fail with a logged error, while the zone event and castle banners only tell
 * Russian from the rest. For screen names, ST2 decides by view mode first and hands the remaining
 * modes to ST3.
 */
using System.Collections.Frozen;
using Korv.UserInterface;

namespace Korv;

/// <summary>The default banners' texture names, by the language of the texts.</summary>
public static class BannerHelper
{
    /// <summary>
    /// Languages that share the English banner art. The comparison is ordinal, so "en" would not
    /// match "EN".
    /// </summary>
    private static readonly FrozenSet<string> EnglishBanners =
        new[] { "EN", "PL", "ZH", "ES", "TR", "DE", "AR", "JP", "PT", "IN", "IT", "FR" }.ToFrozenSet(StringComparer.Ordinal);

    private static bool IsRussian => TextManager.GetLanguageAbbreviation() == "RU";

    public static string GetSeasonInfoTextureName() => ByLanguage("season_banner_rus", "season_banner_eng", "Unknown season banner language!");

    public static string GetRandomShopDefaultBanner() =>
        ByLanguage("banner_random_shop_ru", "banner_random_shop_en", "Unknown random shop banner language!");

    /// <summary>
    /// Any language but "RU" gets the "en" suffix here, even one missing from EnglishBanners, and
    /// nothing is logged.
    /// </summary>
    public static string GetZoneEventDefaultInfoBanner(bool main) =>
        (main ? "zone_event_main_banner_" : "zone_event_rating_banner_") + (IsRussian ? "ru" : "en");

    public static string GetZoneEventDefaultShopBanner() => "zone_event_shop_banner_" + (IsRussian ? "ru" : "en");

    public static string GetCastleDefaultInfoBanner() => "castle_main_banner_" + (IsRussian ? "ru" : "en");

    public static string GetCastleDefaultShopBanner() => "castle_shop_banner_" + (IsRussian ? "ru" : "en");

    /// <summary>
    /// Russian is tested first because "RU" is not in EnglishBanners. An unlisted language logs the
    /// caller's message and yields an empty name, so callers must cope with "".
    /// </summary>
    private static string ByLanguage(string russian, string english, string unknown)
    {
        string language = TextManager.GetLanguageAbbreviation();
        if (language == "RU") return russian;
        if (EnglishBanners.Contains(language)) return english;
        Log.Error(LogChannels.UI, unknown);
        return "";
    }
}

/// <summary>The tasks window's tabs.</summary>
public enum TaskWindowState
{
    LoreAndEventsTasks = 0,
    DailyTasks = 1,
    Achievements = 2,
    Jobs = 3,
}

/// <summary>The statistics' names of the infocard's screens, by view mode and card kind.</summary>
public static class ST2
{
    /// <summary>
    /// The mode wins over the kind: a Tower in Runes mode gives "RunesMenu", and only in the
    /// remaining modes "TowersMenu". There an unhandled kind throws.
    /// </summary>
    public static string FromModeAndKind(NewInfocard.ViewMode mode, CardInstanceKind kind) => mode switch
    {
        NewInfocard.ViewMode.Evolve => "EvolveMenu",
        NewInfocard.ViewMode.Runes => "RunesMenu",
        NewInfocard.ViewMode.Fuse or NewInfocard.ViewMode.Craft => "FuseMenu",
        _ => ST3.FromCardKind(kind),
    };
}

/// <summary>The statistics' names of screens by card kind, talent and task tab.</summary>
public static class ST3
{
    public static string FromCardKind(CardInstanceKind kind) => kind switch
    {
        CardInstanceKind.Magic => "MagicMenu",
        CardInstanceKind.Tower => "TowersMenu",
        CardInstanceKind.Creep => "BossMenu",
        CardInstanceKind.Rune => "Rune",
        CardInstanceKind.Other => "EnchantMenu",
        CardInstanceKind.Resource => "Resource",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not handled kind"),
    };

    public static string FromTalentType(TalentType type) => type switch
    {
        TalentType.Gun => "CannonMenu",
        TalentType.Hangar => "DeckMenu",
        _ => "BalloonMenu",
    };

    /// <summary>
    /// LoreAndEventsTasks and Jobs both fall to the default and count as "MissionsMenu".
    /// </summary>
    public static string FromTaskCategory(TaskWindowState state) => state switch
    {
        TaskWindowState.DailyTasks => "TasksMenu",
        TaskWindowState.Achievements => "FeatsMenu",
        _ => "MissionsMenu",
    };
}
