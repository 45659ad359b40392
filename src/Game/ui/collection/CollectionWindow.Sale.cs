namespace Korv.UserInterface;

public sealed partial class CollectionWindow
{
    /// <summary>
    /// Sells the sell panel's selection: a rune stack as that many of the equal runes, a shard entry
    /// as its shards, any other entry as its card. Anything sold is committed at once.
    /// </summary>
    /// <returns>Whether the collection sold the pack.</returns>
    public static bool SellSelectedCards(List<CardSelectData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (Core.PlayerProfile?.Collection is not { } collection) return false;
        var pack = new PackedLoot();
        foreach (CardSelectData entry in entries)
        {
            if (entry.Card is not { } card) continue;
            if (entry.IsSelectedCardStack)
            {
                List<ICardInstance> runes = collection.GetSimilarRunes(card) ?? [];
                pack.AddStackOfRunes([.. runes.Take(entry.InStackSelectedCardsCount)]);
            }
            else if (entry.IsSelectedCardShard)
            {
                pack.AddShard(card, entry.SelectedShardsCount);
            }
            else
            {
                pack.AddCard(card);
            }
        }
        if (pack.Count == 0) return false;
        bool sold;
        try
        {
            sold = collection.SellCards(pack);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The sale was refused: {0}", e.Message);
            return false;
        }
        if (sold) Core.Client?.RequestProfileCommit(0);
        return sold;
    }
}
