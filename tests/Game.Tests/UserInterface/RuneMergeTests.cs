/*
 * Runs merges over a test collection through their dialogs and checks the Lumen, the runes left
 * and the callback. RuneMerge opens a dialog, and the test clicks its positive button before
 * looking at the result. With too few copies the dialog is an alert and the collection stays as it
 * was.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A rune merge costs the collection's one merge price (nothing) whichever screen runs it.</summary>
public sealed class RuneMergeTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_merge_takes_no_lumen_even_from_a_player_holding_fewer_than_the_merge_count()
    {
        // Four equal runes make one merge; the player has 0 Lumen, less than those four.
        _fx.SetLumen(0);
        ICardInstance rune = _fx.OwnRunes(4);
        ICardInstance? merged = null;

        RuneMerge.Merge(rune, m => merged = m);
        Assert.Equal(TextManager.ParseAndFormat(RuneMerge.Keys.Confirm, "4"), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        // The instance passed in survives as the merged rune, now of rarity 1, while the other
        // three leave the collection.
        Assert.Same(rune, merged);
        Assert.Equal(1, rune.Upgrades.Rarity);
        Assert.Equal(0, _fx.Profile.Resources!.Lumen);
        Assert.Single(_fx.Collection.GetAllRunes());
        Assert.Equal(0, PlayerProfileCardCollection.GetRuneMergePrice(rune));
    }

    [Fact]
    public void Merging_all_stacks_takes_no_lumen_either()
    {
        _fx.SetLumen(0);
        ICardInstance rune = _fx.OwnRunes(8);
        int done = 0;

        RuneMerge.MergeAll(() => done++);
        _fx.Button(AlertButtonType.Positive).Click();

        // Eight equal runes make two merges of four, yet the callback runs once for the whole
        // batch.
        Assert.Equal(1, done);
        Assert.Equal(0, _fx.Profile.Resources!.Lumen);
        Assert.Equal([1, 1], _fx.Collection.GetAllRunes().Select(r => r.Upgrades.Rarity));
        Assert.Equal(1, rune.Upgrades.Rarity);
    }

    [Fact]
    public void Too_few_copies_alert_and_merge_nothing()
    {
        ICardInstance rune = _fx.OwnRunes(3);
        int done = 0;

        RuneMerge.Merge(rune, _ => done++);

        Assert.Equal(TextManager.ParseAndFormat(RuneMerge.Keys.MissingRunes, "4"), _fx.Modal.DialogView.Message);
        Assert.Equal(0, done);
        // Three is one short of the four a merge needs, so the stack stays whole.
        Assert.Equal(3, _fx.Collection.GetSimilarRunesCount(rune));
    }
}
