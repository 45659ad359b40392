using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's actions that change the profile: selling the shown card and assembling a card
/// from its shards, with their questions, and the texts of the face's and the locked tabs' tooltips.
/// The window calls them and closes when they report completion.
/// </summary>
public static class InfocardActions
{
    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string UsedInMining = "boss_is_used_in_mining_warning";
        public const string WithRunes = "sell_card_with_runes_warning";
        public const string SellCard = "sell_card_warning";
        public const string SellBronze = "sell_card_bronze_warning";
        public const string SellSilver = "sell_card_silver_warning";
        public const string SellGold = "sell_card_gold_warning";
        public const string No = "confirm_window_no";
        public const string Sell = "runespanel_sell_button";
        public const string NotEnoughShards = "not_enough_shards_warning_msg";
        public const string NotEnoughLumen = AlertDialog.NotEnoughLumenMessage;
    }

    /// <summary>The seconds within which a sale is committed.</summary>
    public const int SaleCommitSeconds = 10;

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static void Alert(string key) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key), null);

    /// <summary>What the sale of the card pays: its rarity's price; a shard stack its share, halves to even.</summary>
    public static PlayerResource GetSalePrice(ICardInstance card)
    {
        bool feeder = card.CardType?.IsFeeder() ?? false;
        PlayerResource price = ConstantData.GetPriceForCardSelling(card.Kind, feeder, card.Upgrades.Rarity);
        if (!card.IsShard) return price;
        int perCard = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
        double share = perCard > 0 ? Math.Round((double)card.ShardsCount / perCard * price.Amount, MidpointRounding.ToEven) : 0;
        return new PlayerResource(price.Type, (int)Math.Clamp(share, 0, int.MaxValue));
    }

    /// <summary>The message key of the sale dialog by the currency the sale pays.</summary>
    public static string SaleMessageKey(PlayerResource price) => price.Type.Type != ResourceTypes.Essence ? Keys.SellCard : price.Type.EssenceType switch
    {
        EssenceTypes.HeroBronze => Keys.SellBronze,
        EssenceTypes.HeroSilver => Keys.SellSilver,
        EssenceTypes.HeroGold => Keys.SellGold,
        _ => Keys.SellCard,
    };

    /// <summary>
    /// Sells the shown card: a card in a mine is refused, a card with runes asks first, then the sale
    /// dialog; a confirmed sale is committed within ten seconds and <paramref name="onSold"/> runs.
    /// </summary>
    public static void OnSell(ICardInstance card, Action? onSold)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.IsUsedInMining)
        {
            Alert(Keys.UsedInMining);
            return;
        }
        if (SellPanel.HasRune(card))
        {
            Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.WithRunes), () => ShowSaleDialog(card, onSold), null);
            return;
        }
        ShowSaleDialog(card, onSold);
    }

    private static void ShowSaleDialog(ICardInstance card, Action? onSold)
    {
        PlayerResource price = GetSalePrice(card);
        string title = TextManager.ParseAndFormat(card.CardType?.TitleKey ?? "");
        string message = TextManager.ParseAndFormat(SaleMessageKey(price), title, price.Amount.ToString(CultureInfo.InvariantCulture));
        Modal?.TryShow(AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(Keys.WarningTitle))
            .SetMessage(message)
            .SetNegativeButton(TextManager.ParseAndFormat(Keys.No), null, "ui_click_4")
            .SetPositiveButton(TextManager.ParseAndFormat(Keys.Sell), () => Sell(card, onSold)));
    }

    private static void Sell(ICardInstance card, Action? onSold)
    {
        if (Core.PlayerProfile?.Collection is not { } collection) return;
        bool sold;
        try
        {
            sold = collection.SellCard(card);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The sale was refused: {0}", e.Message);
            return;
        }
        if (!sold) return;
        Core.Client?.RequestProfileCommit(SaleCommitSeconds);
        onSold?.Invoke();
    }

    /// <summary>
    /// Assembles a card from the shown shards after the Lumen check. It is done only when the
    /// collection made the card; then <paramref name="onAssembled"/> runs with whether shards are
    /// left. The collection saves the profile itself; no commit is asked.
    /// </summary>
    public static void OnAssemble(ICardInstance card, Action<ICardInstance, bool>? onAssembled)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!card.IsShard) return;
        int need = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
        if (need <= 0 || card.ShardsCount < need)
        {
            Alert(Keys.NotEnoughShards);
            return;
        }
        int price = ConstantData.GetPriceForAssemble(card.Upgrades.Rarity);
        var statistics = new StatisticData { st2 = nameof(CurrencyAction.Assemble), cardInstance = card };
        ResourcesModalWindows.CheckLumenAndBuy(price, () => Assemble(card, onAssembled), null, statistics, false);
    }

    private static void Assemble(ICardInstance shards, Action<ICardInstance, bool>? onAssembled)
    {
        if (Core.PlayerProfile?.Collection is not { } collection) return;
        ICardInstance? made;
        try
        {
            made = collection.AssembleCard(shards);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The assembly was refused: {0}", e.Message);
            made = null;
        }
        if (made is null)
        {
            Alert(Keys.NotEnoughLumen);
            return;
        }
        onAssembled?.Invoke(made, shards.ShardsCount > 0);
    }
}
