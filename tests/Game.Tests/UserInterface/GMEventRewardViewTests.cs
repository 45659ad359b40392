/*
 * Checks what a reward cell shows after it has been filled from a sample card or from a task's
 * progress. Filled puts a card into the model's cache under an id of its own and lets
 * FillRewardView draw it into a new cell, so no loot table is needed; the tests then read back the
 * cell's state. FillTaskRewardView is static and works without that cache.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>
/// The event screens' reward cell and its filler: the amount a resource shows, a shard's mark and
/// count, a task reward's counter and lock, one draw per loot id, and an id no loot table has.
/// </summary>
public sealed class GMEventRewardViewTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root = new("cells");
    private readonly GMEventRewardViewModel _model = new();

    public GMEventRewardViewTests() => _fx.CreateUi();

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private GMEventRewardView Cell() => GMEventRewardView.Build(_root.AddChild("Cell"), 2);

    private GMEventRewardView Filled(ICardInstance card)
    {
        // FillRewardView finds the card by its id, and the cache keeps the first card given for an
        // id. A new id per call stops one sample from standing in for another.
        string id = "kit_loot_" + Guid.NewGuid().ToString("N");
        _model.CacheAdd(id, card);
        GMEventRewardView cell = Cell();
        _model.FillRewardView(cell, id);
        return cell;
    }

    [Theory]
    [InlineData(ResourceTypes.BoostHour, 23, "x23")]
    [InlineData(ResourceTypes.BoostHour, 24, "x1")]
    [InlineData(ResourceTypes.BoostHour, 47, "x1")]
    [InlineData(ResourceTypes.BoostHour, 48, "x2")]
    [InlineData(ResourceTypes.Lumen, 10, "x10")]
    public void A_resource_shows_its_amount_and_boost_hours_of_a_day_or_more_in_days(ResourceTypes type, int amount, string shown)
    {
        // Boost hours turn into days by whole division from 24 up: 23 stays 23, 47 / 24 gives 1
        // and 48 / 24 gives 2. Lumen keeps its amount.
        var resource = new PlayerResource(new PlayerResourceType(type, EssenceTypes.Water, 0, 0), amount);
        GMEventRewardView cell = Filled(CardInstanceHelper.InstantiateResourceCard(resource, CurrencyAction.Temporary));
        Assert.Equal(shown, cell.MultiplierText);
        Assert.True(cell.IconShown);
        // A rarity of -1 means that none is drawn.
        Assert.Equal((-1, false, false, ""), (cell.RarityShown, cell.ShardsShown, cell.RuneShown, cell.CounterText));
    }

    [Fact]
    public void A_shard_shows_its_mark_fade_and_count_and_a_whole_card_its_stars_without_a_count()
    {
        GMEventRewardView shard = Filled(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 4, CurrencyAction.Temporary, 3));
        Assert.Equal((true, true, "x4"), (shard.ShardsShown, shard.FadeShown, shard.MultiplierText));
        Assert.Equal(3, shard.RarityShown);
        GMEventRewardView whole = Filled(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 1, CurrencyAction.Temporary));
        Assert.Equal((false, false, ""), (whole.ShardsShown, whole.FadeShown, whole.MultiplierText));
        Assert.Equal(2, whole.StarsShown);   // rarity 1: two stars
        Assert.Equal(SettingsStorage.GetCardType("kit_tooth_tower")!.SmallImage, whole.IconName);
    }

    [Theory]
    // ready, taken, count, total: lock, counter
    [InlineData(false, false, 3, 0, false, "")]
    [InlineData(false, false, 7, 5, false, "5/5")]
    [InlineData(false, false, 2, 5, false, "2/5")]
    [InlineData(true, false, 7, 5, false, "")]
    [InlineData(true, true, 7, 5, true, "")]
    public void A_task_reward_counts_the_rolls_up_to_its_total_and_locks_once_taken(bool ready, bool taken, int count, int total, bool locked, string counter)
    {
        GMEventRewardView cell = Cell();
        // The counter stops at the total, so 7 rolls of 5 read 5/5. A total of 0 leaves it empty,
        // and so does a reward that is ready, taken or not; only taken brings the lock.
        GMEventRewardViewModel.FillTaskRewardView(cell, ready, taken, count, total);
        Assert.Equal((locked, counter), (cell.LockShown, cell.CounterText));
        // The lock darkens the cell with the shard fade.
        Assert.Equal(locked, cell.FadeShown);
    }

    [Fact]
    public void A_loot_id_keeps_its_first_sample_and_an_unknown_id_leaves_its_cell_unfilled()
    {
        ICardInstance first = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Temporary);
        _model.CacheAdd("kit_box", first);
        // The second card under the same id is ignored, not swapped in; the check below asks for
        // the very same object.
        _model.CacheAdd("kit_box", CardInstanceHelper.InstantiateCardWithRarity("kit_rare_tower", 3, CurrencyAction.Temporary));
        Assert.Same(first, _model.CacheGet("kit_box"));
        Assert.False(_model.IsInCache(""));

        // Opened before the fill, as the unknown id is reported by an error in the log and not by
        // an exception.
        using var log = new LogCapture();
        GMEventRewardView cell = Cell();
        _model.FillRewardView(cell, "no_such_loot");
        Assert.Null(cell.CardInstance);
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.UI), l => l.EndsWith("Can't cache loot ID: no_such_loot", StringComparison.Ordinal));
        Assert.Equal("view", Assert.Throws<ArgumentNullException>(() => _model.FillRewardView(null!, "kit_box")).ParamName);
        // An empty id throws here, while IsInCache above just answers false to it.
        Assert.Equal("lootId", Assert.ThrowsAny<ArgumentException>(() => _model.FillRewardView(cell, "")).ParamName);
    }
}
