namespace Korv;

/// <summary>Text keys of the currencies that timed events bring.</summary>
public static class GMEventsExt
{
    /// <summary>"evc_{code}_title", the whole key in lower case.</summary>
    public static string GetCurrencyTitleKey(string code) => string.Format("evc_{0}_title", code).ToLowerInvariant();

    /// <summary>"evc_{code}_icon", the counter icon of the currency, in lower case.</summary>
    public static string GetCurrencyIconName(string code) => string.Format("evc_{0}_icon", code).ToLowerInvariant();

    /// <summary>"evc_{code}_large", the card picture of the currency, in lower case.</summary>
    public static string GetCurrencyLargeCardTexture(string code) => string.Format("evc_{0}_large", code).ToLowerInvariant();

    /// <summary>"evc_{code}_desc_infocard" or "evc_{code}_desc", with the code as it stands.</summary>
    public static string GetCurrencyDescriptionKey(string code, bool infocard) =>
        infocard ? string.Format("evc_{0}_desc_infocard", code) : string.Format("evc_{0}_desc", code);
}
