using Korv.UserInterface;
using Outcome = Korv.UserInterface.GMCurrencyPipeline.Outcome;

namespace Game.Tests.UserInterface;

/// <summary>The event-currency check before a spend: enough held, a pack that covers the shortfall offered, else refused.</summary>
public sealed class GMCurrencyPipelineTests
{
    [Theory]
    // held, required, pack, pack price
    [InlineData(40, 50, 50, 10, Outcome.Offer)]       // 10 short, one pack covers it
    [InlineData(0, 50, 50, 10, Outcome.Offer)]        // a pack exactly the need
    [InlineData(0, 60, 50, 10, Outcome.Refused)]      // one pack cannot cover 60
    [InlineData(60, 60, 50, 10, Outcome.Enough)]
    [InlineData(0, 50, 60, 0, Outcome.Refused)]       // a pack for nothing is not sold
    [InlineData(0, 0, 100, 20, Outcome.Offer)]        // nothing needed: the top-up before a free roll
    [InlineData(0, 0, 0, 20, Outcome.Refused)]
    public void A_pack_is_offered_only_when_one_covers_what_is_missing(int held, int required, int pack, int price, Outcome expected) =>
        Assert.Equal(expected, GMCurrencyPipeline.Check(held, required, pack, price));
}
