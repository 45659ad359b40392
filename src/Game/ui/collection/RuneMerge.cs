namespace Korv.UserInterface;

/// <summary>
/// The merge of equal runes, as every screen that merges runes runs it: the missing-copies alert,
/// the confirmation, the Lumen check at the collection's merge price, the merge and its commit.
/// </summary>
public static class RuneMerge
{
    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string Confirm = "warning_rune_merge_confirm";
        public const string MissingRunes = "warning_rune_merge_missing_second_rune";
        public const string ConfirmAll = "warning_rune_multi_merge_confirm";
        public const string NothingToMerge = "warning_rune_cant_multi_merge";
    }

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static StatisticData Statistics() => new() { st2 = nameof(CurrencyAction.MergeRunes) };

    /// <summary>
    /// Merges one rune with its copies once the player confirms; <paramref name="onMerged"/> gets
    /// the merged rune. No rune does nothing: each screen says so on its own channel.
    /// </summary>
    public static void Merge(ICardInstance? rune, Action<ICardInstance>? onMerged)
    {
        if (rune is null)
        {
            return;
        }
        if (Core.PlayerProfile?.Collection is not { } collection || Modal is not { } modal) return;
        string count = ConstantData.GetRunesCountForMerge(rune.Upgrades.Rarity).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string title = TextManager.ParseAndFormat(Keys.WarningTitle);
        if (!collection.HaveEnoughRunesForMerge(rune))
        {
            modal.Alert(title, TextManager.ParseAndFormat(Keys.MissingRunes, count), null);
            return;
        }
        modal.Confirm(title, TextManager.ParseAndFormat(Keys.Confirm, count), () =>
            ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Lumen, PlayerProfileCardCollection.GetRuneMergePrice(rune), () =>
            {
                if (!collection.HaveEnoughRunesForMerge(rune)) return;
                ICardInstance merged = collection.MergeRunes(rune);
                Core.Client?.RequestProfileCommit(0);
                onMerged?.Invoke(merged);
            }, null, Statistics()), null);
    }

    /// <summary>Merges every stack that can merge once the player confirms.</summary>
    public static void MergeAll(Action? onMerged)
    {
        if (Core.PlayerProfile?.Collection is not { } collection || Modal is not { } modal) return;
        string title = TextManager.ParseAndFormat(Keys.WarningTitle);
        if (!collection.IsMultiMergePossible())
        {
            modal.Alert(title, TextManager.ParseAndFormat(Keys.NothingToMerge, "0"), null);
            return;
        }
        modal.Confirm(title, TextManager.ParseAndFormat(Keys.ConfirmAll), () =>
            ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Lumen, PlayerProfileCardCollection.GetRuneMergePrice(null), () =>
            {
                if (!collection.IsMultiMergePossible()) return;
                collection.MergeAllRunes();
                Core.Client?.RequestProfileCommit(0);
                onMerged?.Invoke();
            }, null, Statistics()), null);
    }
}
