using Korv;

namespace Game.Tests.Meta;

public class BoosterPreviewTests
{
    // The rare booster's first slot gains "super_l_poison_tower" at level 15 and "ice_tower" at 59.
    [Theory]
    [InlineData(10, 7)]
    [InlineData(11, 7)]
    [InlineData(15, 8)]
    [InlineData(58, 8)]
    [InlineData(59, 9)]
    [InlineData(90, 9)]
    public void The_rare_booster_preview_follows_the_player_level(int level, int towers)
    {
        ConstantData.SlotsByLvl entry = ConstantData.ShortPreviewBoostersSettings["RareBooster"].Last(e => e.Level <= level);
        Assert.Equal(towers, entry.Slots![0].Cards!.Length);
        ICardInstance[] cards = CardInstanceHelper.TryGetPredictedBoosterCards("RareBooster", CurrencyAction.OpenBooster, false, level)!;
        Assert.Equal(ConstantData.PredictSlotsCount, cards.Length);
        Assert.Contains(cards[0].CardType!.Id, entry.Slots[0].Cards!);
        Assert.All(cards, c => Assert.Equal(CurrencyAction.OpenBooster, c.SourceAction));
        if (level < 15)
        {
            Assert.Equal(("target_magic", true), (cards[2].CardType!.Id, cards[2].IsShard));
        }
    }

    [Fact]
    public void Resource_slots_stay_temporary_and_unknown_boosters_have_no_preview()
    {
        ICardInstance[] zone = CardInstanceHelper.TryGetPredictedBoosterCards("Zone51_Booster5", CurrencyAction.OpenBooster, false, 30)!;
        Assert.Equal((ResourceTypes.BoostHour, 24, CurrencyAction.Temporary), (zone[2].Resource.Type.Type, zone[2].Resource.Amount, zone[2].SourceAction));
        Assert.True(zone[0].IsShard);
        ICardInstance essence = CardInstanceHelper.TryGetPredictedBoosterCards("Zone51_Booster3", CurrencyAction.OpenBooster, false, 30)![2];
        Assert.Equal((EssenceTypes.HeroSilver, 0), (essence.Resource.Type.EssenceType, essence.Resource.Amount));

        Assert.Null(CardInstanceHelper.TryGetPredictedBoosterCards("rarebooster", CurrencyAction.OpenBooster, false, 30));
        Assert.Null(CardInstanceHelper.TryGetPredictedBoosterCards("RareBooster", CurrencyAction.OpenBooster, true, 30));
        Assert.Equal(3, CardInstanceHelper.TryGetPredictedBoosterCards("FeederBooster", CurrencyAction.OpenBooster, true, 1)!.Length);
    }
}

/// <summary>
/// Every booster the shop and the zone event sell has a preview row, and a derived row shows only
/// what the booster's own loot tables can hand out: the cards (or shards) their buckets name, the
/// card lists their shard buckets draw from, the cards of their fixed draws, and their resources.
/// </summary>
public class SoldBoosterPreviewTests
{
    // The rows written by hand, not derived; their contents follow the level tables of the design.
    private static readonly string[] HandWritten = ["RareBooster", "FeederBooster", "Zone51_Booster1", "Zone51_Booster3", "Zone51_Booster5", "Stone3LeagueBooster"];

    private static IEnumerable<(string Header, string[] Slots)> SoldBoosters()
    {
        foreach (ShopItemSetting item in SettingsStorage.ShopSettings) yield return (item.Header!, item.Loot![0]);
        for (int n = 1; n <= 5; n++)
        {
            EventShopItemSetting zone = SettingsStorage.GetEventShopSettings("Zone51_Booster" + n)!;
            yield return (zone.Header!, zone.Loot![0]);
        }
    }

    public static TheoryData<string> Headers()
    {
        var data = new TheoryData<string>();
        foreach ((string header, _) in SoldBoosters()) data.Add(header);
        return data;
    }

    // What a booster's tables can give: card ids (shards or whole cards alike) and resources.
    private static (HashSet<string> Cards, HashSet<(ResourceTypes, EssenceTypes?, int)> Resources) Gives(string[] slots)
    {
        var cards = new HashSet<string>(StringComparer.Ordinal);
        var resources = new HashSet<(ResourceTypes, EssenceTypes?, int)>();
        foreach (string slot in slots)
        {
            foreach (LootBucket bucket in SettingsStorage.LootSettings[slot].Ranges.SelectMany(r => r.Buckets))
            {
                BucketContentSettings c = bucket.Content;
                if (c.CardId is { } id) cards.Add(id);
                foreach (string listed in c.CardList ?? []) cards.Add(listed);
                if (c.Type == LootContentType.Resource) resources.Add((c.ResourceType, c.ResourceType == ResourceTypes.Essence ? c.EssenceType : null, c.MaxResource));
            }
        }
        return (cards, resources);
    }

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_sold_booster_previews_its_row_and_a_derived_row_only_what_its_loot_gives(string header)
    {
        ICardInstance[]? preview = CardInstanceHelper.TryGetPredictedBoosterCards(header, CurrencyAction.Temporary, false, 90);

        Assert.NotNull(preview);
        Assert.NotEmpty(preview!);
        Assert.All(preview!, card => Assert.NotNull(card.CardType ?? (object?)card.Resource));
        if (HandWritten.Contains(header)) return;
        (HashSet<string> cards, HashSet<(ResourceTypes, EssenceTypes?, int)> resources) = Gives(SoldBoosters().Single(b => b.Header == header).Slots);
        ConstantData.Slot[] slots = ConstantData.ShortPreviewBoostersSettings[header].Single().Slots!;
        foreach (ConstantData.Slot slot in slots)
        {
            if (slot.IsResource)
            {
                Assert.Contains((slot.ResourceType, (EssenceTypes?)slot.EssenceType, slot.AmountResource), resources);
                continue;
            }
            Assert.All(slot.Cards!, id => Assert.True(SettingsStorage.CardTypes.ContainsKey(id), $"{header}: no card type {id}"));
            Assert.All(slot.Cards!, id => Assert.True(cards.Contains(id), $"{header}: its loot never gives {id}"));
        }
    }

    // The gold-3 booster's tables draw from three tiers below it and its own: four slots, the second of the gold-3 towers alone.
    [Fact]
    public void A_league_booster_row_shows_each_of_its_tables_once_in_slot_order()
    {
        ConstantData.Slot[] slots = ConstantData.ShortPreviewBoostersSettings["Gold3LeagueBooster"].Single().Slots!;

        Assert.Equal(4, slots.Length);
        Assert.All(slots, s => Assert.True(s.Shard));
        Assert.Contains("thistle_tower", slots[1].Cards!);
        Assert.DoesNotContain("assault_tower_foil", slots[1].Cards!);
        Assert.Contains("assault_tower_foil", slots[3].Cards!);
        Assert.Equal(slots[1].Cards!.Length, slots[1].Cards!.Distinct().Count());
    }
}
