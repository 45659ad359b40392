namespace Korv;

/// <summary>Small shared pieces of the analytics: the currency actions they ignore and text helpers.</summary>
public static class StatisticHelper
{
    /// <summary>Gains (and cards taken) with these reasons are not reported; spends are reported all the same.</summary>
    public static bool IgnoredCurrencyAction(CurrencyAction action) => action is
        CurrencyAction.Cheat or CurrencyAction.SellRune or CurrencyAction.SellCard or
        CurrencyAction.SellEssence or CurrencyAction.Temporary or CurrencyAction.StartupShard;

    public static string? UppercaseFirst(string? text) =>
        string.IsNullOrEmpty(text) ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>The body alone without a prefix; else the prefix and the body with its first letter in upper case.</summary>
    public static string WithPrefix(string? prefix, string body)
    {
        if (string.IsNullOrEmpty(body)) throw new ArgumentException("body cannot be empty or null", nameof(body));
        return string.IsNullOrEmpty(prefix) ? body : prefix + UppercaseFirst(body);
    }

    public static string? GetMessageId(MailboxMessage? message) => message?.GetType().Name;

    /// <summary>A product's name in the statistics: its store product id without the build's store prefix.</summary>
    public static string? ProductName(string? productId) =>
        string.IsNullOrEmpty(productId) || !productId.StartsWith(StoreProducts.Prefix, StringComparison.Ordinal)
            ? productId
            : productId[StoreProducts.Prefix.Length..];
}
