namespace Korv;

/// <summary>The player-wide boost as its readers see it.</summary>
public interface IBoostManager
{
    event Action<bool>? OnActiveChangeEvent;

    /// <summary>Whether the boost runs now, with the time left (zero when it does not).</summary>
    bool IsBoostActive(out TimeSpan remaining);

    /// <summary>Adds the hours of a boost-hour resource card; false for another resource or an amount below 1.</summary>
    bool AcquireCardResource(PlayerResource resource, CurrencyAction currencyAction);
}

public static class BoostManagerExt
{
    /// <summary>Whether the boost runs now.</summary>
    public static bool IsBoostActive(this IBoostManager manager) => manager.IsBoostActive(out _);

    /// <summary>The shop banner of the current language.</summary>
    public static string GetShopBannerTexture() =>
        TextManager.GetLanguageAbbreviation() == "RU" ? "boost_banner_shop_ru" : "boost_banner_shop_en";
}

/// <summary>
/// The player-wide boost's cached flag, shared by the whole process: the boost's clock sets it,
/// the mines, shops, events and the battle speed read it.
/// </summary>
public static class PlayerBoost
{
    static PlayerBoost() => Engine.World.RegisterStaticReset(() => Active = false);

    /// <summary>The boost was active at the last refresh.</summary>
    public static bool Active { get; internal set; }
}
