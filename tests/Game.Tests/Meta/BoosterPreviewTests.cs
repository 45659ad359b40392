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
