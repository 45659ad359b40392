/*
 * Sets up a UI and a Core whose player profile reports to an in-memory recorder, then drives
 * window code and reads back what arrived. The tests never hand the recorder to the windows:
 * reports reach it only through the profile given to Core in the constructor. One test opens a
 * chest through the WindowController, the other steps the fixture's frames to run a page timer.
 * xUnit builds a new instance for each test, so the recorder starts empty every time.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>What the windows tell statistics: a bonus chest opened with its loot, and a window page looked at.</summary>
public sealed class WindowStatisticsTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly Recorder _statistics = new();
    private readonly SceneObject _root;

    private sealed class Recorder : IStatisticProvider
    {
        public List<IReadOnlyList<BonusLootCard>> Chests { get; } = [];
        public List<(string Window, string Page)> Pages { get; } = [];

        /// <summary>
        /// Copies the list, so a card taken out of the caller's list later cannot change what was
        /// recorded.
        /// </summary>
        public void BonusChestOpenedEvent(IReadOnlyList<BonusLootCard> loot) => Chests.Add([.. loot]);
        public void WindowPageOpenEvent(string windowName, string pageName) => Pages.Add((windowName, pageName));
    }

    public WindowStatisticsTests()
    {
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New(statistics: _statistics));
    }

    public void Dispose()
    {
        // Teardown runs in reverse of setup: the Core object goes first, while the cards and the
        // fixture it was built on still exist.
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    [Fact]
    public void A_bonus_chest_is_reported_with_its_loot_and_dealt_in_chest_mode_with_the_taker()
    {
        string[] ids = ["kit_tooth_tower", "kit_lightning_magic", "kit_fire_magic"];
        List<BonusLootCard> loot = [.. ids.Select((id, i) => new BonusLootCard
        {
            Card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.EpveLoot),
            MinigameValue = i,
        })];
        // A separate copy to compare with, because the window's context keeps the very list passed
        // in, as the Same check below shows.
        BonusLootCard[] offered = [.. loot];
        Action taker = () => { };
        WindowController windows = Ui.Require<WindowController>();

        windows.ShowChest(loot, taker);

        // Reported once, before any pick could take a card out of the list.
        Assert.Equal(offered, Assert.Single(_statistics.Chests));
        TakeCardWindow chest = windows.TakeCardWindow!;
        Assert.True(chest.Enabled);
        TakeCardWindowContext context = chest.Context!;
        Assert.True(context.IsChest);
        Assert.Equal(LootType.BOOSTER, context.LootType);
        Assert.Null(context.LootId);
        Assert.Same(loot, context.LootResult);
        Assert.Same(taker, context.OnCardTaken);
        Assert.NotNull(context.Callback);
    }

    [Fact]
    public void A_page_counts_once_it_stays_open_past_three_seconds_and_a_page_left_sooner_counts_nothing()
    {
        var obj = new SceneObject("pages");
        WindowEventSender sender = obj.AddComponent<WindowEventSender>();

        // Left after two seconds: nothing, and the next page starts from zero.
        sender.StartEventTimer("shop", "offers");
        _fx.Step(20, 0.1f);
        sender.StopEventTimer();
        Assert.Empty(_statistics.Pages);
        Assert.Equal(0f, sender.PanelViewingTime);

        sender.StartEventTimer("shop", "boosters");
        // Thirty steps of 0.1 s add up to about 3 s and send nothing yet; two more reach about 3.2
        // s, clear of float rounding at the limit.
        _fx.Step(30, 0.1f);
        Assert.Empty(_statistics.Pages);
        _fx.Step(2, 0.1f);
        Assert.Equal([("shop", "boosters")], _statistics.Pages);
        // Nothing here called StopEventTimer: sending the event ended the timer, so the six
        // further seconds add no second entry.
        Assert.False(sender.TimerStarted);

        // Sent once: staying on the page sends no more.
        _fx.Step(60, 0.1f);
        Assert.Single(_statistics.Pages);
        SceneObject.DestroyImmediate(obj);
    }
}
