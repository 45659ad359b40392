namespace Korv.UserInterface;

/// <summary>
/// Loose cards grouped into one container per item: equal cards into one container with their
/// count and instances, shards of one card key (type and rarity) into one container with the shard
/// count, resource payloads into one container per distinct resource (essence type and quality,
/// crystal level, event currency) with the summed amount. A container is applied as its first
/// card's item, so two items that would be applied differently never share one.
/// </summary>
public sealed class PackedLoot
{
    private readonly List<CardContainer> _consumablesLoot = [];
    private readonly Dictionary<(string Id, int Rarity), CardContainer> _cardLoot = [];

    public PackedLoot()
    {
    }

    public PackedLoot(IEnumerable<ICardInstance?> loot)
    {
        Fill(loot);
    }

    public PackedLoot(IEnumerable<ICardInstance?[]> loot)
    {
        Fill(loot);
    }

    /// <summary>Shard and resource containers, in the order first met.</summary>
    public List<CardContainer> ConsumablesLoot => _consumablesLoot;

    /// <summary>One container per card key.</summary>
    public Dictionary<(string Id, int Rarity), CardContainer> CardLoot => _cardLoot;

    public int Count => _cardLoot.Count + _consumablesLoot.Count;

    public void Fill(IEnumerable<ICardInstance?> loot)
    {
        foreach (ICardInstance? card in loot)
        {
            AddCard(card);
        }
    }

    public void Fill(IEnumerable<ICardInstance?[]> loot) => Fill(loot.SelectMany(static a => a));

    public void AddCard(ICardInstance? card)
    {
        if (card is null)
        {
            return;
        }
        if (card.IsShard)
        {
            AddShard(card, card.ShardsCount);
            return;
        }
        if (card.Kind != CardInstanceKind.Resource)
        {
            var key = CardInstanceHelper.Key(card);
            if (_cardLoot.TryGetValue(key, out CardContainer? container))
            {
                container.Amount++;
                container.Stack!.Add(card);
            }
            else
            {
                _cardLoot[key] = new CardContainer { Card = card, Amount = 1, Stack = [card] };
            }
            return;
        }
        PlayerResource resource = card.Resource;
        foreach (CardContainer container in _consumablesLoot)
        {
            if (container.Card is { Kind: CardInstanceKind.Resource } other && SameResource(other.Resource.Type, resource.Type))
            {
                container.Amount = checked(container.Amount + resource.Amount);
                return;
            }
        }
        _consumablesLoot.Add(new CardContainer { Card = card, Amount = resource.Amount });
    }

    public void AddShard(ICardInstance? card, int amount)
    {
        if (card is not { IsShard: true })
        {
            return;
        }
        var key = CardInstanceHelper.Key(card);
        foreach (CardContainer container in _consumablesLoot)
        {
            if (container.Card is { IsShard: true } other && CardInstanceHelper.Key(other) == key)
            {
                container.Amount = checked(container.Amount + amount);
                return;
            }
        }
        _consumablesLoot.Add(new CardContainer { Card = card, Amount = amount, Stack = [card] });
    }

    public void AddStackOfRunes(List<ICardInstance>? runes)
    {
        if (runes is not { Count: > 0 })
        {
            return;
        }
        var key = CardInstanceHelper.Key(runes[0]);
        if (_cardLoot.TryGetValue(key, out CardContainer? container))
        {
            container.Amount += runes.Count;
            container.Stack!.AddRange(runes);
        }
        else
        {
            _cardLoot[key] = new CardContainer { Card = runes[0], Amount = runes.Count, Stack = [.. runes] };
        }
    }

    public void Clear()
    {
        _cardLoot.Clear();
        _consumablesLoot.Clear();
    }

    // Essences match on their type and quality, crystals on their level, event currencies on their
    // code and event; other kinds on the kind alone (their other members mean nothing).
    private static bool SameResource(PlayerResourceType a, PlayerResourceType b) =>
        a.Type == b.Type && a.Type switch
        {
            ResourceTypes.Essence => a.EssenceType == b.EssenceType && a.EssenceQuality == b.EssenceQuality,
            ResourceTypes.Crystals => a.CrystalLevel == b.CrystalLevel,
            ResourceTypes.EventCurrency => a.CrystalLevel == b.CrystalLevel && a.CurrencyCode == b.CurrencyCode,
            _ => true,
        };
}
