using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The currency checks screens run before a spend. With enough of the currency a check runs the
/// caller's success step at once and spends nothing itself (the success step spends); otherwise it
/// offers the currency's remedy and runs the success step only after a successful purchase.
/// </summary>
public static class ResourcesModalWindows
{
    public const string NotEnoughPremiumMessage = "warning_notenough_premium";
    public const string NotEnoughLumenMessage = AlertDialog.NotEnoughLumenMessage;
    public const string NotEnoughEssenceMessage = "warning_notenough_essence";

    [TextKeySource]
    public static class Keys
    {
        public const string SpendStarsTitle = "spend_stars_title";
        public const string BuyMissing = "buy_the_missing_resources_warning_msg";
        public const string NotEnoughPremium = NotEnoughPremiumMessage;
        public const string NotEnoughLumen = NotEnoughLumenMessage;
        public const string NotEnoughEssence = NotEnoughEssenceMessage;
        public const string NotEnoughEssences = AlertDialog.NotEnoughEssenceMessage;
        public const string WarningTitle = AlertDialog.WarningTitle;
        public const string Cancel = "btn_cancel";
        public const string Shop = "btn_shop";
        public const string WatchVideo = "btn_watch_video";
        public const string NoInternet = "warning_internet_not_reachable";
    }

    public const string PremiumVideoPlacement = "video_premium";
    public const string PremiumVideoContext = "EarnFreeStars";

    static ResourcesModalWindows() => World.RegisterStaticReset(() => CancelToShop = false);

    /// <summary>True when the last not-enough-premium dialog was left through its shop button; every check clears it.</summary>
    public static bool CancelToShop { get; private set; }

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static PlayerProfileResources? Resources => Profile?.Resources;

    private static bool VideoAvailable => Core.SupersonicManager?.RewardedVideoAvailability == true;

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
                CancelToShop = false;
                Log.Warning(LogChannels.UI, "Purchase for {0} is not implemented", currency);
                return false;
        }
    }

    /// <summary>The success step at once with enough premium currency; otherwise the video offer or the not-enough dialog.</summary>
    public static bool CheckPremiumAndBuy(int premium, Action? onSucceed, Action? onCancel, StatisticData? statisticData, bool videoRewardAvaible)
    {
        CancelToShop = false;
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check premium currency against");
            return false;
        }
        if (resources.HaveEnoughPremium(premium, out _))
        {
            BuyForPremium(premium, onSucceed, onCancel);
            return true;
        }
        if (videoRewardAvaible && VideoAvailable)
        {
            ShowVideoReward(ResourceTypes.Premium, premium, onSucceed, onCancel, statisticData);
            return false;
        }
        NotEnoughPremium(onCancel);
        return false;
    }

    /// <summary>
    /// The success step at once when the Lumen covers the amount; otherwise the offer to buy the
    /// missing Lumen for premium currency, which runs the success step once bought.
    /// </summary>
    public static bool CheckLumenAndBuy(int lumen, Action? onSucceed, Action? onCancel, StatisticData? statisticData, bool videoRewardAvaible)
    {
        CancelToShop = false;
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check Lumen against");
            return false;
        }
        if (resources.HaveEnoughLumen(lumen, out int need))
        {
            BuyForLumen(lumen, onSucceed, onCancel);
            return true;
        }
        if (videoRewardAvaible && VideoAvailable)
        {
            ShowVideoReward(ResourceTypes.Lumen, lumen, onSucceed, onCancel, statisticData);
            return false;
        }
        NotEnoughLumen(need, lumen, onSucceed, onCancel);
        return false;
    }

    /// <summary>The success step at once when the essences cover the amount; otherwise the not-enough alert.</summary>
    public static bool CheckEssenceAndBuy(int essAmount, EssenceTypes essType, Action? onSucceed, Action? onCancel)
    {
        CancelToShop = false;
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check essences against");
            return false;
        }
        if (resources.HaveEnoughEssence(essAmount, essType, out _))
        {
            BuyForEssence(essAmount, essType, onSucceed, onCancel);
            return true;
        }
        Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.NotEnoughEssences, onCancel);
        return false;
    }

    /// <summary>The success step at once when the keys cover the amount; otherwise the offer to buy the missing keys.</summary>
    public static void CheckKeysAndBuy(int keys, Action? onSucceed, Action? onCancel, StatisticData? statisticData)
    {
        CancelToShop = false;
        if (Resources is not { } resources)
        {
            Log.Error(LogChannels.UI, "No profile to check keys against");
            return;
        }
        if (resources.HaveEnoughKeys(keys, out int need))
        {
            BuyForKeys(keys, onSucceed, onCancel);
            return;
        }
        NotEnoughKeys(need, keys, onSucceed, onCancel);
    }

    /// <summary>
    /// Shows a rewarded video for a screen that sells an item for one; the screen grants the item
    /// itself when <paramref name="callback"/> gets true.
    /// </summary>
    public static void BuyForVideo(Action<bool>? callback, string context, string placementName)
    {
        CancelToShop = false;
        if (!Application.IsInternetReachable)
        {
            Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.NoInternet, () => callback?.Invoke(false));
            return;
        }
        if (Core.SupersonicManager is not { } videos)
        {
            callback?.Invoke(false);
            return;
        }
        videos.ShowRewardedVideo(placementName, false, context, callback);
    }

    // The spend steps test the balance a second time: the caller spends only when it still covers the price.
    private static void BuyForPremium(int premium, Action? onSucceed, Action? onCancel) =>
        SpendStep(Resources?.Premium >= premium, onSucceed, onCancel, "Not enough premium");

    private static void BuyForLumen(int lumen, Action? onSucceed, Action? onCancel) =>
        SpendStep(Resources?.Lumen >= lumen, onSucceed, onCancel, "Not enough lumen");

    private static void BuyForEssence(int essAmount, EssenceTypes essType, Action? onSucceed, Action? onCancel) =>
        SpendStep(Resources?.GetEssence(essType) >= essAmount, onSucceed, onCancel, "Not enough essence");

    private static void BuyForKeys(int keys, Action? onSucceed, Action? onCancel) =>
        SpendStep(Resources?.Keys >= keys, onSucceed, onCancel, "Not enough keys");

    private static void SpendStep(bool covered, Action? onSucceed, Action? onCancel, string shortfall)
    {
        if (covered)
        {
            onSucceed?.Invoke();
            return;
        }
        onCancel?.Invoke();
        Log.Error(LogChannels.UI, shortfall);
    }

    private static void ShowVideoReward(ResourceTypes currency, int price, Action? onSucceed, Action? onCancel, StatisticData? statisticData)
    {
        if (currency != ResourceTypes.Premium)
        {
            Log.Error(LogChannels.UI, "Show video reward for {0} is not implemented", currency);
            return;
        }
        var dialog = AlertDialog.NewAlert
            .SetTitle(Keys.WarningTitle)
            .SetMessage(Keys.NotEnoughPremium)
            .SetNegativeButton(Keys.Cancel, onCancel)
            .SetPositiveButton(Keys.WatchVideo, () => Core.SupersonicManager?.ShowRewardedVideo(PremiumVideoPlacement, true, PremiumVideoContext, granted =>
            {
                if (granted) CheckPremiumAndBuy(price, onSucceed, onCancel, statisticData, false);
            }));
        Ui.Require<ModalController>().ShowCustom(dialog);
    }

    // The missing amount is not shown; with the shop unlocked the dialog leads there.
    private static void NotEnoughPremium(Action? onCancel)
    {
        var modal = Ui.Require<ModalController>();
        if (Profile?.IsUnlocked(GameBonus.UnlockShop) != true)
        {
            modal.Alert(Keys.WarningTitle, Keys.NotEnoughPremium, onCancel);
            return;
        }
        modal.ShowCustom(AlertDialog.NewAlert
            .SetTitle(Keys.WarningTitle)
            .SetMessage(Keys.NotEnoughPremium)
            .SetNegativeButton(Keys.Cancel, onCancel)
            .SetPositiveButton(Keys.Shop, () => ToShop(onCancel)));
    }

    private static void ToShop(Action? onCancel)
    {
        CancelToShop = true;
        onCancel?.Invoke();
        if (!Application.IsInternetReachable)
        {
            Ui.Require<ModalController>().Alert(Keys.WarningTitle, Keys.NoInternet, null);
            return;
        }
        var windows = Ui.Require<WindowController>();
        if (windows.ActiveContext is ShopWindowContext) windows.CloseWindow();
        windows.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
    }

    // One premium unit per started thousand Lumen; what is missing is counted again at the press.
    private static void NotEnoughLumen(int needLumen, int callerPrice, Action? onSucceed, Action? onCancel) =>
        OfferForPremium(ResourceTypes.Lumen, needLumen, callerPrice, onSucceed, onCancel);

    private static void NotEnoughKeys(int needKeys, int callerPrice, Action? onSucceed, Action? onCancel) =>
        OfferForPremium(ResourceTypes.Keys, needKeys, callerPrice, onSucceed, onCancel);

    // The premium price of the missing Lumen or keys.
    private static int PremiumPriceOf(ResourceTypes bought, int need) =>
        bought == ResourceTypes.Lumen ? ConstantData.GetPriceForLumenInPremium(need) : ConstantData.GetPriceForKeysInPremium(need);

    private static void OfferForPremium(ResourceTypes bought, int need, int callerPrice, Action? onSucceed, Action? onCancel)
    {
        int price = PremiumPriceOf(bought, need);
        Ui.Require<ModalController>().BuyForResource(Keys.SpendStarsTitle, Keys.BuyMissing, ResourceTypes.Premium, bought, price, need,
            () => OnConfirmBuyForPremium(bought, price, callerPrice, onSucceed, onCancel), onCancel);
    }

    // What is missing is counted again at the press, since the balances may have changed while the
    // dialog was open: a balance that covers the price now buys nothing and runs the success step; a
    // shortfall at another premium price than the one shown is offered again at its own price; without
    // enough premium the profile is left alone. Only the missing amount is ever bought.
    private static void OnConfirmBuyForPremium(ResourceTypes bought, int price, int callerPrice, Action? onSucceed, Action? onCancel)
    {
        if (Resources is not { } resources) return;
        bool lumen = bought == ResourceTypes.Lumen;
        bool covered = lumen ? resources.HaveEnoughLumen(callerPrice, out int need) : resources.HaveEnoughKeys(callerPrice, out need);
        if (!covered)
        {
            if (PremiumPriceOf(bought, need) != price)
            {
                OfferForPremium(bought, need, callerPrice, onSucceed, onCancel);
                return;
            }
            if (!resources.HaveEnoughPremium(price, out _))
            {
                NotEnoughPremium(onCancel);
                return;
            }
            if (lumen) resources.PurchaseLumenForPremium(price, need);
            else resources.PurchaseKeysForPremium(price, need);
        }
        if (lumen) BuyForLumen(callerPrice, onSucceed, onCancel);
        else BuyForKeys(callerPrice, onSucceed, onCancel);
    }

}

/// <summary>The custom content of the dialog that buys a missing resource: the icon of what is bought and how much.</summary>
public sealed class BuyForResourceModal : Behaviour
{
    public UILabel? _text;
    public UILabel? _toCount;

    /// <summary>One object per <see cref="ResourceTypes"/> value, in its order, each showing that currency's icon.</summary>
    public SceneObject[] _toCurrencies = [];

    public string ToCountText => _toCount?.Text ?? "";

    public void FillContent(ResourceTypes toType, int to, string text)
    {
        ShowCurrency(toType, _toCurrencies);
        if (_text != null) _text.Text = "";
        if (_toCount != null) _toCount.Text = to.ToString(CultureInfo.InvariantCulture);
        // The dialog shows the message itself; the content's own text stays empty.
        _ = text;
    }

    public static void ShowCurrency(ResourceTypes type, SceneObject[] objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == (int)type);
    }

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>A currency icon with an amount; the amount shows only above 0.</summary>
public sealed class CurrencyItemView : Behaviour
{
    public UILabel? _amount;
    public UIAtlasedSprite? _icon;

    public int Amount { get; private set; }

    public void Init(int amount)
    {
        Amount = amount;
        if (_amount == null) return;
        _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
        _amount.SceneObject.SetActive(amount > 0);
    }

    public void Init()
    {
        Amount = 0;
        _amount?.SceneObject.SetActive(false);
    }
}
