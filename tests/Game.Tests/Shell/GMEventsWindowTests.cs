using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The timed events window in the running game: opened from the map HUD's events button on the
/// active roll event, its roulette spins onto the drawn item and the card the roll added is the one
/// presented; bulk rolls and task rewards present what they granted; showing the window leaves the
/// loot state untouched; an event without enabled draw items shows the empty-event panel.
/// </summary>
public sealed class GMEventsWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static WindowController Windows => Ui.Require<WindowController>();

    private static GMEventsWindowController Window => Windows.GMEventsWindow!;

    private PlayerProfile StartOnTheMap()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        ComicWindowController comic = Windows.ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        Core.ScenarioController!.Stop();
        Ui.CloseWindow();
        _fx.Step(2);
        PlayerProfile profile = Core.PlayerProfile!;
        // The server's own events come in wall-clock time: a test's delivered event must not be replaced by their late answer.
        _fx.StepUntil(() => profile.GMEventManager.DatasetVersion > 0 && !profile.GMEventManager.IsUpdating, "the server's events");
        (profile.Data.Level, profile.Data.ActualLevel) = (12, 12);
        // The daily reward stays out of the way.
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddDays(1);
        return profile;
    }

    /// <summary>The loopback server's roll event, as received, with currency for <paramref name="rolls"/> rolls.</summary>
    private static RollGMEvent Deliver(PlayerProfile profile, int rolls, Action<RollGMEvent>? change = null, int version = 1)
    {
        List<BaseGMEvent> events = LocalEventContent.Events(profile.CurrentTime, ["roll"], version);
        var roll = (RollGMEvent)events[0];
        if (change is not null)
        {
            change(roll);
            // A changed event is a new edit of it: the client takes it in place of the one it holds.
            roll.ModifyTime = roll.ModifyTime.AddSeconds(1);
        }
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(version, events), true));
        result.Unpack();
        profile.GMEventManager.OnUpdateEvents(result);
        RollGMEvent held = profile.GMEventManager.GetEventById<RollGMEvent>(roll.EventId)!;
        if (rolls > 0) profile.GMEventManager.AcquireCurrency(held, rolls * held.LootRandom!.Price, "test", false);
        return held;
    }

    private static string DrawStates(PlayerProfile profile) =>
        string.Join(";", profile.LootSystem.LootStates.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => p.Key + "=" + p.Value.Ordinal));

    private static (int Lumen, int Keys, int Premium) Wallet(PlayerProfile profile) =>
        (profile.Resources!.Lumen, profile.Resources.Keys, profile.Resources.Premium);

    private void OpenFromTheHud(PlayerProfile profile, RollGMEvent roll)
    {
        Assert.Equal(roll.EventId, profile.GMEventManager.Rolls.GetActiveEventId());
        Ui.Require<MapUiController>().ShowGMEvents();
        _fx.Step(2);
        Assert.True(Window.Enabled, "the events button opened no window");
        Assert.IsType<GMEventsWindowContext>(Windows.ActiveContext);
    }

    [Fact]
    public void A_roll_spins_onto_its_drop_and_presents_the_card_it_added_and_showing_the_window_draws_nothing()
    {
        PlayerProfile profile = StartOnTheMap();
        RollGMEvent roll = Deliver(profile, rolls: 3);
        string states = DrawStates(profile);
        OpenFromTheHud(profile, roll);
        RollEventFrameController frame = Window.Frame!;
        Assert.False(Window.EmptyPanelShown);
        Assert.StartsWith("Amber Wheel - ", Window.TitleLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(6, frame.RouletteItems.Count);
        // The event's picture, named by its server text, stands behind the strip and is drawn by our banners.
        Assert.Equal("evp_amber_wheel", frame.Picture!.Url);
        Assert.True(BannerArt.Knows(frame.Picture.Url));
        Assert.Equal("300", frame.CurrencyText);
        Assert.Equal("300", frame.MaxPriceText);
        Assert.Equal("500", frame.BulkPriceText);
        Assert.True(frame.PremiumRollShown);
        Assert.Equal("Gems\nGems buy boosters, offers and time. Spend them in the shop.", frame.PremiumTooltipText());
        Assert.Equal("Amber of the running event. Spend it on the event's wheel.", frame.CurrencyTooltipText());
        // The counters are the shared currency counters: a press on the amount shows its tooltip, a release hides it.
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        foreach ((CurrencyCounterView counter, string text) in new[] { (frame.PremiumCounter!, frame.PremiumTooltipText()), (frame.CurrencyCounter!, frame.CurrencyTooltipText()) })
        {
            counter.OnShowTooltip();
            Assert.True(tooltip.IsShown, "no tooltip for " + text);
            Assert.Contains(text, tooltip.Text, StringComparison.Ordinal);
            counter.OnHideTooltip();
            Assert.False(tooltip.IsShown);
        }
        Assert.Equal("300", frame.CurrencyCounter!.ValueText);
        Assert.Equal(roll.CurrencyBuyPackAvailable(), frame.CurrencyCounter.TopUpShown);
        Assert.All(frame.Roulette!.Views, v => Assert.NotNull(v.CardInstance));
        // Three tasks on one row: the first asks for 1 roll, the counter shows 0/1.
        Assert.Equal(1, frame.TaskRows);
        Assert.Equal([0, 1, 2, -1, -1], frame.TaskCells.Select(c => c.TaskIndex));
        Assert.Equal("0/1", frame.TaskCells[0].Counter.Text);
        // Showing every cell's sample left the player's draw states as they were.
        Assert.Equal(states, DrawStates(profile));

        var wallet = Wallet(profile);
        int essences = profile.Resources!.GetEssence(EssenceTypes.Fire) + profile.Resources.GetEssence(EssenceTypes.Water);
        List<int> order = [.. frame.RouletteItems];
        var context = (GMEventsWindowContext)Windows.ActiveContext!;
        frame.OnSingleRollClick();
        Assert.True(frame.Roulette.IsRotating, "the roulette does not spin");
        Assert.True(frame.SkipOverlayShown);
        // Made and charged before the spin.
        Assert.Equal(200, profile.GMEventManager.GetProgression(roll)!.GetCurrencyValue());
        Assert.Equal("200", frame.CurrencyText);
        _fx.StepUntil(() => !frame.Roulette.IsRotating, "the end of the spin");
        int drawn = frame.LastRollResult;
        // The strip stops on the drawn item; the window keeps that position for its return.
        Assert.Equal(order.IndexOf(drawn), context.RollEventCenteredItem);
        Assert.False(frame.SkipOverlayShown);
        // The window gave way to the chest window, which deals the very card the roll added.
        _fx.Step();
        Assert.False(Window.Enabled);
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled, "the drop is not presented");
        ICardInstance card = Assert.Single(Assert.Single(chest.Context!.Loots))!;
        var after = Wallet(profile);
        int essencesAfter = profile.Resources.GetEssence(EssenceTypes.Fire) + profile.Resources.GetEssence(EssenceTypes.Water);
        string key = roll.LootRandom!.Items[drawn].ItemKey!;
        Assert.Equal(CardInstanceKind.Resource, card.Kind);
        int gained = (after.Lumen - wallet.Lumen) + (after.Keys - wallet.Keys) + (essencesAfter - essences);
        // The boost's hours go to the boost, not to a counter of the wallet.
        if (!key.Contains("BoostHour", StringComparison.Ordinal))
            Assert.Equal(card.Resource.Amount, gained);
        Assert.Equal(1, profile.GMEventManager.GetProgression(roll)!.Counter);
    }

    [Fact]
    public void A_bulk_roll_and_several_task_rewards_present_what_they_granted_and_an_event_without_items_shows_the_empty_panel()
    {
        PlayerProfile profile = StartOnTheMap();
        RollGMEvent roll = Deliver(profile, rolls: 5);
        // A personal offer waits for five rolls of a roll event.
        profile.ContextOfferManager.SetConfig([Game.Tests.Meta.ShopFixture.Record("Box003", OfferTrigger.CompleteRoll, intParam: 5)]);
        OpenFromTheHud(profile, roll);
        RollEventFrameController frame = Window.Frame!;
        frame.OnBulkRollClick();
        _fx.Step();
        Assert.Equal(5, profile.GMEventManager.GetProgression(roll)!.Counter);
        Assert.Equal("Box003", profile.ContextOfferManager.ReadyForActivationOffer?.OfferId);
        Assert.Equal(0, profile.GMEventManager.GetProgression(roll)!.GetCurrencyValue());
        // Five cards: the chest window deals them (the simple-loot switch is off).
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled, "the bulk drop is not presented");
        Assert.Equal(5, chest.Context!.Loots[0].Length);
        Assert.All(chest.Context.Loots[0], c => Assert.NotNull(c));
        // Closing it brings the window back; two tasks (1 and 5 rolls) are ready: one press takes both.
        chest.Context.Callback!.Invoke();
        chest.Disable();
        _fx.Step();
        Assert.True(Window.Enabled);
        Assert.True(frame.TaskCells[0].Take.SceneObject.ActiveSelf);
        Assert.True(frame.TaskCells[1].Take.SceneObject.ActiveSelf);
        Assert.False(frame.TaskCells[2].Take.SceneObject.ActiveSelf);
        int lumen = profile.Resources!.Lumen, keys = profile.Resources.Keys;
        frame.OnTakeClick(frame.TaskCells[0]);
        _fx.Step();
        Assert.Equal(lumen + 2000, profile.Resources.Lumen);
        Assert.Equal(keys + 5, profile.Resources.Keys);
        Assert.True(Windows.ActiveContext is RewardWindowContext, "two task rewards open the reward window");

        // The event comes again with every draw item switched off: the empty-event panel, no title.
        Ui.CloseWindow();
        Deliver(profile, 0, e => { foreach (LootRandomItem item in e.LootRandom!.Items) item.Enabled = false; }, version: 2);
        Ui.ShowWindow(new GMEventsWindowContext(roll.EventId, false));
        _fx.Step();
        Assert.True(Window.EmptyPanelShown);
        Assert.Equal("", Window.TitleLabel!.Text);
        Assert.False(Window.Frame!.Visible);
    }

    [Fact]
    public void The_maximum_roll_spends_whole_prices_only_and_with_less_than_one_offers_the_pack()
    {
        PlayerProfile profile = StartOnTheMap();
        RollGMEvent roll = Deliver(profile, rolls: 3);
        profile.GMEventManager.AcquireCurrency(roll, 50, "test", false);
        OpenFromTheHud(profile, roll);
        RollEventFrameController frame = Window.Frame!;
        // 350 at 100 a roll: the maximum is three rolls for 300.
        Assert.Equal("300", frame.MaxPriceText);
        frame.OnMaxRollClick();
        _fx.Step();
        GMEventProgression progression = profile.GMEventManager.GetProgression(roll)!;
        Assert.Equal((3, 50), (progression.Counter, progression.GetCurrencyValue()));
        // Three granted cards: the chest window deals them.
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled, "the maximum roll's drop is not presented");
        Assert.Equal(3, chest.Context!.Loots[0].Length);
        chest.Context.Callback!.Invoke();
        chest.Disable();
        _fx.Step();
        Assert.Equal("0", frame.MaxPriceText);
        // Less than one price held: the maximum roll rolls nothing and offers the event's pack of 1000.
        frame.OnMaxRollClick();
        _fx.Step();
        ModalController modal = Ui.Require<ModalController>();
        Assert.True(modal.HasActiveDialogs, "no pack offer");
        Assert.Equal(TextManager.ParseAndFormat(GMCurrencyPipeline.Keys.BuyForPremiumRequiredMessage, 1000), modal.DialogView.Message);
        Assert.Equal(3, progression.Counter);
    }

    [Fact]
    public void Twelve_tasks_stand_in_three_rows_of_five_and_the_focus_scrolls_to_a_row()
    {
        PlayerProfile profile = StartOnTheMap();
        RollGMEvent roll = Deliver(profile, 0, e =>
        {
            List<LootTaskItem> items = e.LootTask!.Items;
            LootTaskItem first = items[0];
            while (items.Count < 12)
                items.Add(new LootTaskItem { Enabled = true, ItemKey = first.ItemKey, CountRequired = 20 + items.Count, TaskText = first.TaskText });
        });
        OpenFromTheHud(profile, roll);
        RollEventFrameController frame = Window.Frame!;
        Assert.Equal(3, frame.TaskRows);
        Assert.Equal(15, frame.TaskCells.Count);
        Assert.Equal([.. Enumerable.Range(0, 12), -1, -1, -1], frame.TaskCells.Select(c => c.TaskIndex));
        Assert.All(frame.TaskCells.Skip(12), c => Assert.False(c.Root.ActiveSelf));
        // The last row lies below the first by two row pitches; the focus on it brings it up into the list's view.
        float gap = frame.TaskCells[0].Root.Transform.LocalPosition.Y - frame.TaskCells[10].Root.Transform.LocalPosition.Y;
        Assert.Equal(2 * RollEventFrameController.TaskRowPitch, gap);
        // The opening's focus came a moment after the show, on the first task not ready: the first row.
        _fx.Step(60);
        Assert.Equal(0, frame.FocusedRow);
        Engine.Ui.UIPanel panel = frame.TaskScroll!.Panel;
        float before = panel.Transform.LocalPosition.Y;
        frame.FocusOnRow(2);
        _fx.Step(120);
        Assert.Equal(2, frame.FocusedRow);
        Assert.Equal(before + gap, panel.Transform.LocalPosition.Y, 1f);
    }

    [Fact]
    public void Two_queued_pack_offers_each_act_once_for_the_flow_that_opened_them()
    {
        PlayerProfile profile = StartOnTheMap();
        RollGMEvent roll = Deliver(profile, 0);
        PlayerProfileResources res = profile.Resources!;
        res.UpdateResource(ResourceTypes.Premium, 200 - res.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        ModalController modal = Ui.Require<ModalController>();
        void Press(AlertButtonType type) => modal.DialogView.ButtonViews.First(b => b.Button!.Type == type).Click();
        int successA = 0, failA = 0, successB = 0, failB = 0;
        GMCurrencyPipeline a = GMCurrencyPipeline.BuyCurrencyPack(roll, () => successA++, () => failA++);
        GMCurrencyPipeline b = GMCurrencyPipeline.BuyCurrencyPack(roll, () => successB++, () => failB++);
        _fx.Step();
        Assert.True(modal.HasActiveDialogs, "no pack offer");
        // The first dialog buys for the first flow only: 1000 of the currency for 50 premium.
        Press(AlertButtonType.Currency);
        _fx.Step(2);
        Assert.Equal((1, 0, 0, 0), (successA, failA, successB, failB));
        Assert.Equal(1000, profile.GMEventManager.GetProgression(roll)!.GetCurrencyValue());
        Assert.Equal(150, res.Premium);
        // The second, queued, is declined: only the second flow fails, and nothing more is bought.
        Assert.True(modal.HasActiveDialogs, "the second offer was lost");
        Press(AlertButtonType.Negative);
        _fx.Step(2);
        Assert.Equal((1, 0, 0, 1), (successA, failA, successB, failB));
        Assert.True(a.Done && b.Done);
        Assert.Equal(1000, profile.GMEventManager.GetProgression(roll)!.GetCurrencyValue());
        Assert.Equal(150, res.Premium);
    }

    [Theory]
    [InlineData(40, 50, 50, 10, GMCurrencyPipeline.Outcome.Offer)]
    [InlineData(0, 60, 50, 10, GMCurrencyPipeline.Outcome.Refused)]
    [InlineData(0, 50, 50, 10, GMCurrencyPipeline.Outcome.Offer)]
    [InlineData(60, 50, 50, 10, GMCurrencyPipeline.Outcome.Enough)]
    [InlineData(0, 50, 60, 0, GMCurrencyPipeline.Outcome.Refused)]
    [InlineData(0, 0, 100, 20, GMCurrencyPipeline.Outcome.Offer)]
    [InlineData(0, 0, 0, 20, GMCurrencyPipeline.Outcome.Refused)]
    public void The_currency_pack_is_offered_when_one_pack_covers_the_shortfall(int held, int required, int pack, int price, GMCurrencyPipeline.Outcome expected) =>
        Assert.Equal(expected, GMCurrencyPipeline.Check(held, required, pack, price));

    [Theory]
    [InlineData(4, false, GMEventsWindowController.BulkPresentation.RewardWindow)]
    [InlineData(3, false, GMEventsWindowController.BulkPresentation.Chest)]
    [InlineData(5, false, GMEventsWindowController.BulkPresentation.Chest)]
    [InlineData(1, true, GMEventsWindowController.BulkPresentation.SimpleLoot)]
    [InlineData(5, true, GMEventsWindowController.BulkPresentation.SimpleLoot)]
    [InlineData(6, true, GMEventsWindowController.BulkPresentation.RewardWindow)]
    public void Several_cards_open_the_window_their_count_calls_for(int count, bool simpleLoot, GMEventsWindowController.BulkPresentation expected) =>
        Assert.Equal(expected, GMEventsWindowController.PresentationFor(count, simpleLoot));
}
