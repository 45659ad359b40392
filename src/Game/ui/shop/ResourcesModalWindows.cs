using System.Globalization;

namespace Korv.UserInterface;

/// <summary>Where a currency check was started from, for the statistics of a purchase it leads to.</summary>
public sealed class StatisticData
{
    public string? Source;

    /// <summary>The reason name of the spend (a <see cref="CurrencyAction"/> name).</summary>
    public string? Source2;

    public ICardInstance? Card;
}

/// <summary>
/// The currency checks screens run before a spend. With enough of the currency a check runs the
/// caller's success step at once and spends nothing itself (the success step spends); otherwise it
/// offers the currency's remedy and runs the success step only after a successful purchase.
/// </summary>
public static class ResourcesModalWindows
{
    [TextKeySource]
    public static class Keys
    {
        public const string SpendStarsTitle = "spend_stars_title";
        public const string BuyMissing = "buy_the_missing_resources_warning_msg";
        public const string NotEnoughPremium = "warning_notenough_premium";
        public const string NotEnoughEssences = AlertDialog.NotEnoughEssenceMessage;
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    private static PlayerProfileResources? Resources => Core.PlayerProfile?.Resources;

    /// <summary>
    /// Premium currency or Lumen: the success step when the balance covers the price, else the
    /// currency's not-enough dialog, whose refusal runs <paramref name="onCancel"/>.
    /// </summary>
    public static bool CheckCurrencyAndBuy(ResourceTypes currency, int price, Action? onSucceed, Action? onCancel, StatisticData? statisticData)
    {
        switch (currency)
        {
            case ResourceTypes.Premium:
                return CheckPremiumAndBuy(price, onSucceed, onCancel, statisticData, false);
            case ResourceTypes.Lumen:
                return CheckLumenAndBuy(price, onSucceed, onCancel, statisticData, false);
            default:
                Log.Error(LogChannels.UI, "Purchase for {0} is not implemented", currency);
                return false;
        }
    }

    /// <summary>
    /// The success step at once when the Lumen covers the amount; otherwise the offer to buy the
    /// missing Lumen for premium currency, which runs the success step once bought.
    /// </summary>
    public static bool CheckLumenAndBuy(int lumen, Action? onSucceed, Action? onCancel, StatisticData? statisticData, bool videoRewardAvaible)
    {
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check Lumen against");
            return false;
        }
        if (resources.HaveEnoughLumen(lumen, out int need))
        {
            onSucceed?.Invoke();
            return true;
        }
        int premium = ConstantData.GetPriceForLumenInPremium(need);
        var dialog = AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(Keys.SpendStarsTitle))
            .SetMessage(TextManager.ParseAndFormat(Keys.BuyMissing, need.ToString(CultureInfo.InvariantCulture)))
            .SetNegativeButton(ModalController.Texts.No, onCancel)
            .SetCurrencyButton("", () => BuyMissingLumen(premium, need, onSucceed, onCancel, statisticData), ResourceTypes.Premium, premium, 1);
        Ui.Require<ModalController>().ShowCustom(dialog);
        return false;
    }

    // The missing Lumen is bought when the premium currency covers it, then the caller's step runs.
    private static void BuyMissingLumen(int premium, int lumen, Action? onSucceed, Action? onCancel, StatisticData? statisticData)
    {
        if (Resources is not { } resources)
        {
            return;
        }
        if (!resources.HaveEnoughPremium(premium, out _))
        {
            CheckPremiumAndBuy(premium, null, onCancel, statisticData, false);
            return;
        }
        int before = resources.Lumen;
        resources.PurchaseLumenForPremium(premium, lumen);
        if (resources.Lumen - before >= lumen)
        {
            onSucceed?.Invoke();
        }
        else
        {
            onCancel?.Invoke();
        }
    }

    /// <summary>The success step at once with enough premium currency; otherwise the not-enough dialog (with the shop once it is unlocked).</summary>
    public static bool CheckPremiumAndBuy(int premium, Action? onSucceed, Action? onCancel, StatisticData? statisticData, bool videoRewardAvaible)
    {
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check premium currency against");
            return false;
        }
        if (resources.HaveEnoughPremium(premium, out _))
        {
            onSucceed?.Invoke();
            return true;
        }
        var dialog = AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(Keys.WarningTitle))
            .SetMessage(TextManager.ParseAndFormat(Keys.NotEnoughPremium))
            .SetNegativeButton(ModalController.Texts.Ok, onCancel);
        Ui.Require<ModalController>().ShowCustom(dialog);
        return false;
    }

    /// <summary>The success step at once when the essences cover the amount; otherwise the not-enough alert.</summary>
    public static bool CheckEssenceAndBuy(int essAmount, EssenceTypes essType, Action? onSucceed, Action? onCancel)
    {
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check essences against");
            return false;
        }
        if (resources.HaveEnoughEssence(essAmount, essType, out _))
        {
            onSucceed?.Invoke();
            return true;
        }
        Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.NotEnoughEssences, onCancel);
        return false;
    }
}
