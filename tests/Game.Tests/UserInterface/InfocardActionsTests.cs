/*
 * Runs InfocardActions.OnSell and OnAssemble against a fixture that owns the cards, the Lumen
 * balance and the modal dialog. Each call opens a dialog or acts at once, and the tests click the
 * dialog's buttons to move it on, then read the collection, the balance and what the callback
 * recorded. The remaining tests start improvement effects on an InfocardAnimationState, directly
 * or through an open infocard window, and check that ending them drops both the playing flags and
 * the gains stored in FuseStatsValues.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>The infocard's sale and shard assembly, and the end of its improvement effects.</summary>
public sealed class InfocardActionsTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();
    private int _sold;
    /// <summary>
    /// Each callback adds an entry, so Assert.Single on this list also proves that one assembly
    /// reports exactly once.
    /// </summary>
    private readonly List<(ICardInstance Card, bool ShardsLeft)> _assembled = [];

    public void Dispose() => _fx.Dispose();

    private string Text(string key) => TextManager.ParseAndFormat(key);

    // Rarity 0 sells for 10 Lumen a card, twenty shards make one: the share is rounded halves to even.
    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(20, 10)]
    [InlineData(30, 15)]
    public void A_shard_stack_sells_for_its_share_of_a_card_rounded_halves_to_even(int shards, int lumen)
    {
        // Five shards are 5 / 20 * 10 = 2.5, which goes to the even 2, while seven are 3.5 and go
        // to the even 4. Rounding halves up would give 3 for the first row, and truncating would
        // give 3 for the second. The rows of 20 and 30 come out whole.
        Assert.Equal(lumen, InfocardActions.GetSalePrice(_fx.OwnShards(PineShardTower, shards, 0)).Amount);
    }

    [Fact]
    public void A_card_in_a_mine_is_not_sold()
    {
        RegularCardInstance creep = _fx.Own("kit_wolf_creep");
        // The mine assignment is the only thing set on the card, so it alone has to stop the sale.
        creep.AssignedToMine = "mine_1";

        InfocardActions.OnSell(creep, () => _sold++);

        Assert.Equal(Text(InfocardActions.Keys.UsedInMining), _fx.Modal.DialogView.Message);
        // The positive button only dismisses this message. The card must still be owned afterwards
        // and the callback not run, which shows that the click was not taken as consent to sell.
        _fx.Button(AlertButtonType.Positive).Click();
        Assert.Contains(creep, _fx.Collection.AllCards());
        Assert.Equal(0, _sold);
    }

    [Fact]
    public void A_card_with_runes_asks_first_and_a_confirmed_sale_pays_and_reports_once()
    {
        _fx.SetLumen(0);
        RegularCardInstance tower = _fx.Own(AshTower, 3);
        // One filled socket is enough to put the rune question in front of the ordinary sale
        // question.
        tower.Upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2" };

        InfocardActions.OnSell(tower, () => _sold++);
        Assert.Equal(Text(InfocardActions.Keys.WithRunes), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Negative).Click();
        Assert.Contains(tower, _fx.Collection.AllCards());

        // The second attempt starts from the beginning: declining must leave no trace, so the rune
        // question has to be answered again.
        InfocardActions.OnSell(tower, () => _sold++);
        _fx.Button(AlertButtonType.Positive).Click();
        // Accepting the rune question does not sell yet. It replaces the dialog with the sale
        // question, which names the card and its price, and only the second positive click pays.
        Assert.Equal(TextManager.ParseAndFormat(InfocardActions.Keys.SellCard, TextManager.ParseAndFormat(tower.CardType!.TitleKey), "1000"), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        Assert.DoesNotContain(tower, _fx.Collection.AllCards());
        // The balance started at zero, so it equals the price named in the dialog.
        Assert.Equal(1000, _fx.Profile.Resources!.Lumen);
        // The count covers both attempts, so it also shows that the declined one did not report a
        // sale.
        Assert.Equal(1, _sold);
    }

    [Fact]
    public void Too_few_shards_are_not_assembled()
    {
        _fx.SetLumen(1000);
        // Nineteen is one short of the twenty a card takes. Lumen is plentiful, so the refusal can
        // only come from the shards.
        RegularCardInstance shards = _fx.OwnShards(PineShardTower, 19, 0);

        InfocardActions.OnAssemble(shards, (c, left) => _assembled.Add((c, left)));

        Assert.Equal(Text(InfocardActions.Keys.NotEnoughShards), _fx.Modal.DialogView.Message);
        Assert.Empty(_assembled);
        Assert.Equal(19, shards.ShardsCount);
    }

    // Assembling a card of rarity 0 costs 100 Lumen.
    [Theory]
    [InlineData(20, false)]
    [InlineData(45, true)]
    public void Assembling_pays_makes_the_card_and_says_whether_shards_are_left(int shards, bool left)
    {
        _fx.SetLumen(1000);
        RegularCardInstance stack = _fx.OwnShards(PineShardTower, shards, 0);

        InfocardActions.OnAssemble(stack, (c, l) => _assembled.Add((c, l)));

        (ICardInstance made, bool shardsLeft) = Assert.Single(_assembled);
        Assert.Equal(left, shardsLeft);
        // One call makes one card, even where the stack would cover two: 45 shards leave 25 and
        // report true, while 20 leave 0 and report false.
        Assert.Equal(shards - 20, stack.ShardsCount);
        Assert.Equal(900, _fx.Profile.Resources!.Lumen);
        Assert.False(made.IsShard);
        Assert.Contains(made, _fx.Collection.AllCards());
    }

    [Fact]
    public void Declining_to_buy_the_missing_lumen_assembles_nothing()
    {
        // The price is 100, so 50 leaves the player short and opens the offer to buy the rest. The
        // shards suffice, which keeps the shard refusal out of the way.
        _fx.SetLumen(50);
        RegularCardInstance stack = _fx.OwnShards(PineShardTower, 20, 0);

        InfocardActions.OnAssemble(stack, (c, l) => _assembled.Add((c, l)));
        _fx.Button(AlertButtonType.Negative).Click();

        Assert.Empty(_assembled);
        Assert.Equal((20, 50), (stack.ShardsCount, _fx.Profile.Resources!.Lumen));
    }

    public static TheoryData<string> EffectEnds => ["fuse finished or skipped", "evolve finished or failed", "window shown or closed"];

    [Theory]
    [MemberData(nameof(EffectEnds))]
    public void Every_end_of_a_fuse_or_evolve_effect_clears_its_flag_and_the_stored_gains(string end)
    {
        var state = new InfocardAnimationState();
        // Both effects run at the start of each case, and a gain is stored, so whichever end is
        // called has something to clear.
        state.StartFuse();
        state.StartEvolve();
        state.FuseStatsValues[CardStat.Damage] = new StatData { Value = 5 };

        switch (end)
        {
            case "fuse finished or skipped":
                state.EndFuse();
                Assert.False(state.FuseAnimationPlaying);
                break;
            case "evolve finished or failed":
                state.EndEvolve();
                Assert.False(state.EvolveAnimationPlaying);
                break;
            // The third name of EffectEnds lands here. Assemble is started too, so EndAll is tried
            // with all three effects running.
            default:
                state.StartAssemble();
                state.EndAll();
                Assert.False(state.AnyPlaying);
                break;
        }
        Assert.Empty(state.FuseStatsValues);
    }
}

/// <summary>The infocard window ends whatever effect ran when it closes or is shown again.</summary>
public sealed class InfocardWindowEffectTests : IDisposable
{
    private readonly Game.Tests.Shell.RootFixture _fx = new();
    private readonly IDisposable _cards = Game.Tests.Profile.ProfileKit.Cards();

    public InfocardWindowEffectTests() => _fx.CreateUi();

    public void Dispose()
    {
        // Released in the reverse order of creation: the cards were set up after the root fixture.
        _cards.Dispose();
        _fx.Dispose();
    }

    [Fact]
    public void Closing_the_window_mid_effect_clears_the_flags_and_the_stored_gains()
    {
        ICardInstance card = CardSelectionFixture.New("tooth_tower", 0);
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Collection));
        // The reference is taken while the window is open, because the state is read from it after
        // closing.
        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;
        window.Animations.StartFuse();
        window.Animations.StartEvolve();
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 5 };

        Ui.CloseWindow();

        Assert.False(window.Animations.AnyPlaying);
        Assert.Empty(window.FuseStatsValues);
    }
}
