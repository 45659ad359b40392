/*
 * Drives the ship window by calling its panels' handlers directly, then compares what the panels
 * show with what the ship, the resources and the collection hold. xUnit builds a new instance for
 * each test case, so the constructor's registrations, level 20 and 100 premium are set up afresh
 * and Dispose ends them. A typical test sets essences, opens a tab through Open, acts on the
 * returned window's panel and reads the outcome back through Profile, Ship and Windows. Order
 * matters: balances, cards and level are set before the window opens, because the panels do not
 * redraw on each frame. The layout tests measure the same live panels with absolute bounds or
 * local positions, where Y grows upward.
 */
using System.Numerics;
using Game.Tests.Profile;
using Korv;
using Korv.UserInterface;
using Engine.Ui;

namespace Game.Tests.UserInterface;

/// <summary>
/// The ship window headless: the tab it opens on, the crew seated and taken out through the crew
/// tab, a ship talent crafted and hastened through a confirmed premium price (a refusal says so),
/// the description refreshed on changes only, the ship badge, and the crew boosters paid before
/// they are drawn, every purchase's loot window leading back to the boosters tab.
/// </summary>
public sealed class ShipWindowTests : IDisposable
{
    /// <summary>
    /// Handle of the card type registration, kept so that Dispose can end it before the entity
    /// settings the types point to.
    /// </summary>
    private readonly IDisposable _crewTypes;
    /// <summary>
    /// Handle of the entity settings the two crew card types name by key; it is released last.
    /// </summary>
    private readonly IDisposable _crewSettings;
    /// <summary>
    /// Supplies the profile under test, the dialog host, the dialog buttons and the root whose
    /// frames a test can step.
    /// </summary>
    private readonly CardSelectionFixture _fx;

    public ShipWindowTests()
    {
        // The entities come first because the card types registered below refer to them by these
        // keys.
        _crewSettings = SettingsStorage.AddEntitySettingsForTests(
            new EntitySettings { Key = "kit_ship_haggler", Modifiers = [new CrewMemberModifierSettings { CrewMemberTalentType = CrewMemberTalentType.DecreaseUnlockPrice, Value = 0.25f }] },
            new EntitySettings { Key = "kit_ship_bard", Modifiers = [new CrewMemberModifierSettings { CrewMemberTalentType = CrewMemberTalentType.InreaseLumenReward, Value = 30f }] });
        _fx = new CardSelectionFixture();
        // Both types belong to this test class alone, so a test can add a crew card without
        // depending on the game's own crew.
        _crewTypes = SettingsStorage.AddCardTypesForTests(
            new CrewMemberCardType("kit_ship_haggler_crew", "kit_ship_haggler", 83001) { GroupTag = "traders" },
            new CrewMemberCardType("kit_ship_bard_crew", "kit_ship_bard", 83002) { GroupTag = "singers", Role = CardRole.Buffer });
        // Level 20 lies above the 15 that the crew boosters need, so their tab has products unless
        // a test lowers the level before opening the window.
        _fx.Profile.Data.Level = 20;
        Premium(100);
    }

    /// <summary>
    /// Releases in the reverse order of the constructor: the card types, then the fixture, then the
    /// entity settings the types rely on.
    /// </summary>
    public void Dispose()
    {
        _crewTypes.Dispose();
        _fx.Dispose();
        _crewSettings.Dispose();
    }

    private PlayerProfile Profile => _fx.Profile;

    /// <summary>
    /// Read through the profile at each use, so it follows the fixture's profile and needs no setup
    /// of its own.
    /// </summary>
    private ShipManager Ship => Profile.ShipManager;

    private static WindowController Windows => Ui.Require<WindowController>();

    /// <summary>
    /// Sets the balance to an exact amount. UpdateResource takes a change, so the difference is
    /// sent: with 100 held, Premium(0) sends -100.
    /// </summary>
    private void Premium(int amount) =>
        Profile.Resources!.UpdateResource(ResourceTypes.Premium, amount - Profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Air, 0);

    /// <summary>
    /// Sets one essence to an exact count in the same way: with 7 held, asking for 600 sends 593. A
    /// later call replaces the earlier count instead of adding to it.
    /// </summary>
    private void Essence(EssenceTypes type, int amount) =>
        Profile.Resources!.UpdateResource(ResourceTypes.Essence, amount - Profile.Resources.GetEssenceCount(type, 0), CurrencyAction.Cheat, type, 0);

    /// <summary>
    /// Grants what the talent's next level costs, so at level 0 it pays for level 1. It adds to
    /// what is held, so calls for two talents leave both recipes covered even if they share an
    /// essence.
    /// </summary>
    private void GiveRecipe(ShipTalentType type)
    {
        foreach (ConstantData.TalentRecipe row in ConstantData.GetTalentRecipe(type, Ship.GetTalentLevel(type) + 1))
            Profile.Resources!.UpdateResource(ResourceTypes.Essence, row.NeedCount, CurrencyAction.Cheat, row.Type, 0);
    }

    /// <summary>
    /// Goes through the same context a caller in the game would show, then returns the controller.
    /// It closes nothing beforehand; a test that opens a second tab closes the first window itself.
    /// </summary>
    private static ShipWindowController Open(CollectionWindow.TabKind tab)
    {
        Ui.ShowWindow(new ShipWindowContext(tab));
        return Windows.ShipWindow!;
    }

    /// <summary>
    /// Answers the open dialog with its positive button, so a dialog has to be up before this is
    /// called.
    /// </summary>
    private void PressPositive() => _fx.Button(AlertButtonType.Positive).Click();

    [Theory]
    [InlineData(CollectionWindow.TabKind.ShipTalents, CollectionWindow.TabKind.ShipTalents)]
    [InlineData(CollectionWindow.TabKind.ShipCrew, CollectionWindow.TabKind.ShipCrew)]
    [InlineData(CollectionWindow.TabKind.ShipCrewBoosters, CollectionWindow.TabKind.ShipCrewBoosters)]
    [InlineData(CollectionWindow.TabKind.ShipCustomization, CollectionWindow.TabKind.ShipTalents)]
    [InlineData(CollectionWindow.TabKind.Tower, CollectionWindow.TabKind.ShipTalents)]
    public void The_window_opens_on_its_tab_and_an_unknown_tab_opens_the_talents(CollectionWindow.TabKind asked, CollectionWindow.TabKind shown)
    {
        // The last two rows ask for ShipCustomization and Tower, which this window has no panel
        // for, and expect the talents instead.
        ShipWindowController window = Open(asked);
        Assert.Equal(shown, window.State);
        // Each panel's flag is compared with the expected tab, so a row proves that its own panel
        // is on and that the other two are off.
        Assert.Equal(shown == CollectionWindow.TabKind.ShipTalents, window.TalentsPanel!.SceneObject.ActiveSelf);
        Assert.Equal(shown == CollectionWindow.TabKind.ShipCrew, window.CrewWindowActive);
        Assert.Equal(shown == CollectionWindow.TabKind.ShipCrewBoosters, window.BoostersPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Crew_cards_are_seated_from_the_collection_and_taken_out_from_their_cabin()
    {
        // The card joins the collection before the window opens, so the crew grid already has a
        // view for it.
        ICardInstance haggler = CardInstanceHelper.InstantiateCardWithRarity("kit_ship_haggler_crew", 0, CurrencyAction.OpenBooster);
        Profile.Collection!.AddCard(haggler);
        ShipWindowController window = Open(CollectionWindow.TabKind.ShipCrew);
        ShipCrewPanel crew = window.CrewPanel!;
        // Asked of the ship rather than written as a number, so the counter and slot checks follow
        // the cabin count.
        int cabins = Ship.GetCabinCount();
        Assert.Equal($"0/{cabins}", crew.CounterText);
        Assert.Equal(cabins, crew.Slots.Count(s => s.ViewState == CrewDeckSlotView.State.Empty));
        // The panel has a fixed number of slot views. Those beyond the open cabins are locked, so
        // with nobody seated the empty and locked ones add up to SlotViews.
        Assert.Equal(ShipCrewPanel.SlotViews - cabins, crew.Slots.Count(s => s.ViewState == CrewDeckSlotView.State.Locked));

        // Matched by reference, so the view found belongs to this very card and not to another of
        // the same type.
        CollectionCardView cell = crew.Collection!.CreatedCardViews.Single(c => ReferenceEquals(c.CardInstance, haggler));
        // A click on a grid card seats it in a free cabin, with no dialog to confirm.
        crew.OnCollectionClickHandler(cell);
        Assert.Equal([haggler], Ship.GetCrew());
        Assert.Equal($"1/{cabins}", crew.CounterText);
        CrewDeckSlotView seated = crew.Slots.Single(s => s.ViewState == CrewDeckSlotView.State.Filled);
        Assert.Same(haggler, seated.CardView!.CardInstance);
        // A seated card keeps its view in the grid, switched to InDeck mode. The view is looked up
        // again so the check does not rely on the earlier object having survived the change.
        Assert.Equal(CollectionCardView.ViewMode.InDeck, crew.Collection.CreatedCardViews.Single(c => ReferenceEquals(c.CardInstance, haggler)).Mode);

        // A click on a filled cabin takes its card out. The same slot view is checked afterwards,
        // so it must return to Empty rather than be replaced.
        crew.OnDeckClickHandler(seated);
        Assert.Empty(Ship.GetCrew());
        Assert.Equal(CrewDeckSlotView.State.Empty, seated.ViewState);

        // An empty cabin answers nothing.
        crew.OnDeckClickHandler(seated);
        Assert.False(_fx.Modal.HasActiveDialogs);
    }

    /// <summary>
    /// Two boxes overlap when their ranges cross on both axes. The comparisons are strict, so
    /// touching edges do not count: a box from 0 to 2 and one from 2 to 4 are clear of each other.
    /// Z is ignored.
    /// </summary>
    private static bool Overlap(Engine.Bounds a, Engine.Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    // The cabins fill the room between the tab row and the crew grid: a seated card near the grid's
    // card size and whole inside its cabin, the lines clear of each other, of their caption and of the
    // grid, with no wide bare strip left above the grid.
    [Fact]
    public void The_cabins_stand_large_in_two_lines_just_above_the_crew_grid()
    {
        ICardInstance haggler = CardInstanceHelper.InstantiateCardWithRarity("kit_ship_haggler_crew", 0, CurrencyAction.OpenBooster);
        Profile.Collection!.AddCard(haggler);
        ShipCrewPanel crew = Open(CollectionWindow.TabKind.ShipCrew).CrewPanel!;
        // One card has to be seated first, as only a filled cabin has a card view to measure.
        crew.OnCollectionClickHandler(crew.Collection!.CreatedCardViews.Single(c => ReferenceEquals(c.CardInstance, haggler)));
        CrewDeckSlotView seated = crew.Slots.Single(s => s.ViewState == CrewDeckSlotView.State.Filled);
        // The card is measured by its Back child, here and in the grid, so the two sizes compare
        // like with like.
        Engine.Bounds card = UITools.CalculateAbsoluteWidgetBounds(seated.CardView!.Transform.Find("Back")!);
        Engine.Bounds body = UITools.CalculateAbsoluteWidgetBounds(seated.Transform);
        // The allowance of 0.01 on each side absorbs float rounding when the card fits its cabin
        // exactly.
        Assert.True(card.Min.X >= body.Min.X - 0.01f && card.Max.X <= body.Max.X + 0.01f && card.Min.Y >= body.Min.Y - 0.01f && card.Max.Y <= body.Max.Y + 0.01f, $"the card {card} leaves its cabin {body}");
        // Views that are not active in the hierarchy are left out, since their positions say
        // nothing about what is on screen.
        CollectionCardView[] grid = [.. crew.Collection.CreatedCardViews.Where(c => c.SceneObject.ActiveInHierarchy)];
        Assert.NotEmpty(grid);
        Engine.Bounds gridCard = UITools.CalculateAbsoluteWidgetBounds(grid[0].Transform.Find("Back")!);
        // A seated card may be at most a quarter narrower than a grid card: beside a grid card 100
        // across, 75 still passes.
        Assert.True(card.Size.X >= 0.75f * gridCard.Size.X, $"a seated card is {card.Size.X:0.##} across beside the grid's {gridCard.Size.X:0.##}");

        Engine.Bounds[] cabins = [.. crew.Slots.Select(s => UITools.CalculateAbsoluteWidgetBounds(s.Transform))];
        // Starting j after i compares each pair once and keeps a cabin from being tested against
        // itself.
        for (int i = 0; i < cabins.Length; i++)
        {
            for (int j = i + 1; j < cabins.Length; j++) Assert.False(Overlap(cabins[i], cabins[j]), $"cabins {i} and {j} overlap");
        }
        // The caption and counter lines (left-pivoted texts, by their printed size) stand above the first line.
        float firstTop = crew.Slots.Max(s => s.Transform.LocalPosition.Y + ShipCrewPanel.SlotHeight / 2f);
        foreach (string name in new[] { "CabinsCaption", "Counter" })
        {
            UILabel label = crew.Transform.Find(name)!.SceneObject.GetComponent<UILabel>()!;
            // The label's Y is its vertical middle, so half the printed height below it is the
            // text's foot. A text at 200 printed 30 high ends at 185, and the highest cabin must
            // not reach above that.
            Assert.True(label.Transform.LocalPosition.Y - label.PrintedSize.Y / 2f >= firstTop, $"{name} over the first line of cabins");
        }
        Engine.Bounds[] gridCards = [.. grid.Select(c => UITools.CalculateAbsoluteWidgetBounds(c.Transform.Find("Back")!))];
        foreach (Engine.Bounds cabin in cabins)
        {
            // Both sides are absolute bounds, so they can be compared although the cabins and the
            // grid cards have different parents.
            Assert.All(gridCards, g => Assert.False(Overlap(g, cabin), $"a grid card {g} under a cabin {cabin}"));
        }
        // The gap runs from the lowest cabin edge down to the highest grid card edge.
        float cabinsBottom = cabins.Min(c => c.Min.Y), gridTop = gridCards.Max(g => g.Max.Y);
        // Below 0 the grid would reach into the cabins; above a fifth of a card's height the strip
        // between them would look bare. For a card 100 high the gap may be 0 to 20.
        Assert.InRange(cabinsBottom - gridTop, 0f, 0.2f * gridCard.Size.Y);
    }

    [Fact]
    public void A_talent_is_crafted_and_its_hastening_is_confirmed_and_paid_through_the_premium_check()
    {
        // Paid in before the window opens, so the widget is already craftable on the first draw.
        GiveRecipe(ShipTalentType.StartLumen);
        ShipWindowController window = Open(CollectionWindow.TabKind.ShipTalents);
        ShipTalentsPanel talents = window.TalentsPanel!;
        // With nothing clicked yet, the window starts on this talent, which is also the one
        // expected to glow below.
        Assert.Equal(ShipTalentType.BaseHPRegen, talents.SelectedTalent);
        // The groups' talents in their order; the cabin level and combo bonus are locked for good.
        Assert.Equal(
            [ShipTalentType.CardEfficiency, ShipTalentType.UnlockCabin, ShipTalentType.CabinLevel, ShipTalentType.ComboBonus,
             ShipTalentType.StartLumen, ShipTalentType.ReturnLumenSpeed, ShipTalentType.MagicCDReduction, ShipTalentType.BaseHPRegen,
             ShipTalentType.MineReward, ShipTalentType.NodeSpawnCDReduction, ShipTalentType.NodesQuantity, ShipTalentType.OrdersQuantity],
            talents.Widgets.Select(w => w.Type));
        Assert.True(talents.Widgets.Single(w => w.Type == ShipTalentType.CabinLevel).Dimmed);
        Assert.True(talents.Widgets.Single(w => w.Type == ShipTalentType.BaseHPRegen).Glowing);
        Assert.True(talents.Widgets.Single(w => w.Type == ShipTalentType.StartLumen).Craftable);
        // StartLumen's recipe is covered, so the Battle group carries the mark; no recipe was
        // granted for the Team group, which stays without one.
        Assert.True(talents.UpMarkShown(ShipTalentGroup.Battle));
        Assert.False(talents.UpMarkShown(ShipTalentGroup.Team));
        talents.OnTalentSelect(ShipTalentType.StartLumen);
        Assert.True(talents.CraftShown);
        Assert.All(talents.RecipeRows, r => Assert.Equal(ShipTalentsPanel.Green, r.Color));

        talents.CraftTalent();
        ShipTalentState state = Ship.GetTalentState(ShipTalentType.StartLumen);
        // Starting a craft does not raise the level. It sets an end time, and the hasten button
        // takes the place of the wait.
        Assert.False(state.CraftComplete);
        Assert.True(talents.HastenShown);
        // Whole seconds still to run, rounded down. The profile's clock is used because the
        // craft's end time is set against it.
        int left = (int)Math.Floor((state.CraftEndTime - Profile.CurrentTime).TotalSeconds);
        // One premium for each full 600 seconds left, and at least one. The division drops the
        // remainder: 3599 seconds cost 5, while 300 seconds give 0 and are raised to 1.
        int price = Math.Max(left / 600, 1);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), talents.HastenPriceText);

        talents.FastenTalentCraft();
        // The price is asked first: nothing is paid until it is confirmed.
        Assert.True(_fx.Modal.HasActiveDialogs);
        Assert.Equal(100, Profile.Resources!.Premium);
        // The confirmation is what triggers the payment, so the balance is read once before and
        // once after this click.
        PressPositive();
        Assert.Equal(100 - price, Profile.Resources.Premium);
        // The ship is updated by hand so that the finished craft has been turned into a level
        // before the level is read.
        Ship.InternalUpdate(Profile.CurrentTime);
        Assert.Equal(1, Ship.GetTalentLevel(ShipTalentType.StartLumen));
    }

    [Fact]
    public void The_price_chips_say_what_the_player_has_of_what_they_need_and_the_time_says_what_it_is()
    {
        // The recipe is that of the next level, the same one the panel lists for the selected
        // talent.
        ConstantData.TalentRecipe[] recipe = ConstantData.GetTalentRecipe(ShipTalentType.StartLumen, Ship.GetTalentLevel(ShipTalentType.StartLumen) + 1);
        // The checks below read the first row, so an empty recipe has to stop the test here with a
        // clear reason.
        Assert.NotEmpty(recipe);
        // Short of the first essence by one, the others covered twice over.
        for (int i = 0; i < recipe.Length; i++) Essence(recipe[i].Type, i == 0 ? recipe[i].NeedCount - 1 : recipe[i].NeedCount * 2);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        talents.OnTalentSelect(ShipTalentType.StartLumen);
        // Each row reads held/needed, in the recipe's order. For a need of 10 the first row says
        // 9/10, and a later one with the same need says 20/10.
        Assert.Equal(recipe.Select((r, i) => (i == 0 ? r.NeedCount - 1 : r.NeedCount * 2) + "/" + r.NeedCount), talents.RecipeRows.Select(r => r.Count));
        Assert.Equal(ShipTalentsPanel.Red, talents.RecipeRows[0].Color);
        Assert.All(talents.RecipeRows.Skip(1), r => Assert.Equal(ShipTalentsPanel.Green, r.Color));
        // One essence short by one is enough to bring up the note about what is missing.
        Assert.NotEqual("", talents.MissingText);
        // The time is named, beside its stopwatch.
        Assert.Equal("Upgrade time: " + TextManager.LocalizeDateTime((int)Ship.GetTalentCraftTime(ShipTalentType.StartLumen, -1)), talents.TimeText);
        Assert.True(talents.StopwatchShown);

        // With the price covered, no note.
        Essence(recipe[0].Type, recipe[0].NeedCount);
        // Asked for by hand, because the description is not rewritten each frame. The first
        // essence now stands at exactly its need, and holding exactly the need counts as covered.
        talents.RefreshDescription();
        Assert.Equal(recipe[0].NeedCount + "/" + recipe[0].NeedCount, talents.RecipeRows[0].Count);
        Assert.Equal("", talents.MissingText);
    }

    [Fact]
    public void A_hastening_the_premium_does_not_cover_is_refused_with_the_premium_warning_and_spends_nothing()
    {
        GiveRecipe(ShipTalentType.StartLumen);
        // Starting the craft costs essences alone, so it still goes through with no premium left.
        Premium(0);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        talents.OnTalentSelect(ShipTalentType.StartLumen);
        talents.CraftTalent();

        talents.FastenTalentCraft();
        // The price dialog opens even with a balance of 0. The shortage shows after it is
        // confirmed, so the dialog found next is the refusal.
        PressPositive();

        Assert.True(_fx.Modal.HasActiveDialogs);
        Assert.Equal(0, Profile.Resources!.Premium);
        // The refused hastening leaves the craft running as it was.
        Assert.False(Ship.GetTalentState(ShipTalentType.StartLumen).CraftComplete);
    }

    [Fact]
    public void The_talent_description_is_refreshed_on_a_change_and_not_every_frame()
    {
        GiveRecipe(ShipTalentType.StartLumen);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        // Opening the window has already refreshed the description, so later counts are compared
        // with this one rather than with 0.
        int shown = talents.DescriptionRefreshes;
        _fx.Root.Step(120);
        // A description rewritten on each frame would have moved this counter during the steps
        // above.
        Assert.Equal(shown, talents.DescriptionRefreshes);

        talents.OnTalentSelect(ShipTalentType.StartLumen);
        talents.CraftTalent();
        int afterCraft = talents.DescriptionRefreshes;
        // Selecting and crafting may each cause a refresh, so the check asks for an increase and
        // not for an exact number.
        Assert.True(afterCraft > shown);
        // While the craft runs only its time left is written.
        _fx.Root.Step(120);
        Assert.Equal(afterCraft, talents.DescriptionRefreshes);
        // The ship's change reaches the window through the listener.
        Windows.ShipWindow!.Invalidate();
        // One invalidation must cost exactly one refresh; a higher number would mean the panel
        // redraws the same change twice.
        Assert.Equal(afterCraft + 1, talents.DescriptionRefreshes);
    }

    [Theory]
    [InlineData(ShipTalentType.BaseHPRegen)]
    [InlineData(ShipTalentType.NodeSpawnCDReduction)]
    public void The_next_level_line_names_the_level_and_leaves_the_gain_to_the_prediction_in_its_own_unit(ShipTalentType type)
    {
        // The text tables are static and shared between tests. They are cleared, pointed at the
        // repository's content and set to English before loading, because the expected lines below
        // are English. The closing Reset drops them again.
        TextManager.Reset();
        Engine.Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        GiveRecipe(type);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        talents.OnTalentSelect(type);

        Assert.Equal("Next level: 1", talents.NextLevelText);
        Assert.StartsWith("Next level: ", talents.PredictionText);
        // The marker is a zero in the gain's green. It would appear if a gain smaller than one
        // were written as a whole number, for example 0.4 cut down to 0.
        Assert.DoesNotContain("[00FF00]0[-]", talents.PredictionText);
        TextManager.Reset();
    }

    [Fact]
    public void The_talents_description_names_its_current_bonus_and_the_prediction_its_next_levels_gain_both_following_a_level()
    {
        // English texts are loaded here too, since whole sentences are compared below.
        TextManager.Reset();
        Engine.Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        GiveRecipe(ShipTalentType.StartLumen);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        talents.OnTalentSelect(ShipTalentType.StartLumen);

        // Lumen Reserve gives 1.25 Lumen a level, shown whole: 0 at level 0, the gain 1.25 in green.
        Assert.Equal("Every battle starts with 0 more Lumen.", talents.DescriptionText);
        // The prediction keeps the fraction of the gain, while the description above it shows a
        // whole number.
        Assert.Equal("Next level: +[c][00FF00]1.25[-][/c] Lumen.", talents.PredictionText);

        // The craft is started and hastened on the ship itself, past the panel and its price
        // dialog, so the window has not been told of the change.
        Assert.True(Ship.StartCraft(ShipTalentType.StartLumen));
        Assert.True(Ship.FastenCraft(ShipTalentType.StartLumen));
        // Turns the hastened craft into a level, which the next check needs.
        Ship.InternalUpdate(Profile.CurrentTime);
        Assert.Equal(1, Ship.GetTalentLevel(ShipTalentType.StartLumen));
        // Passes the change on to the window, which then rewrites both lines from the new level.
        Windows.ShipWindow!.Invalidate();
        // At level 1 the bonus is 1.25, which the sentence shows as 1.
        Assert.Equal("Every battle starts with 1 more Lumen.", talents.DescriptionText);
        TextManager.Reset();
    }

    [Fact]
    public void The_ship_badge_counts_the_groups_that_can_be_raised_and_none_whose_craft_runs()
    {
        // With no recipe granted, no group can be raised and the badge starts at 0.
        Assert.Equal(0, ShipWindowController.CountShipNotifications(Ship, Profile.Resources!));
        GiveRecipe(ShipTalentType.StartLumen);
        GiveRecipe(ShipTalentType.MineReward);
        // The two talents sit in different groups, so each adds one to the badge.
        Assert.Equal(2, ShipWindowController.CountShipNotifications(Ship, Profile.Resources!));
        Assert.True(Ship.StartCraft(ShipTalentType.StartLumen));
        // Starting StartLumen's craft takes its group off the badge, and MineReward's group alone
        // remains.
        Assert.Equal(1, ShipWindowController.CountShipNotifications(Ship, Profile.Resources!));
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_crew_booster_is_paid_before_its_card_is_drawn(int essences, bool bought)
    {
        // This booster is paid for in HeroSilver, whatever its header suggests, and one draw costs
        // 500. The two rows stand on either side of that price.
        ShopItemSetting bronze = SettingsStorage.ShopSettings.Single(s => s.Header == "CrewBoosterBronzeHeroTokens");
        Essence(EssenceTypes.HeroSilver, essences);

        ShipCrewBoostersPanel.PurchaseItem(bronze, 1);

        // With 499 the whole sum stays, a dialog is up and the card window is closed. With 500 the
        // sum drops to 0, there is no dialog and the card window is open.
        Assert.Equal(bought ? 0 : essences, Profile.Resources!.GetEssenceCount(EssenceTypes.HeroSilver, 0));
        Assert.Equal(!bought, _fx.Modal.HasActiveDialogs);
        Assert.Equal(bought, Windows.TakeCardWindow!.Enabled);
    }

    [Fact]
    public void A_refused_payment_draws_nothing_says_so_and_leaves_the_booster_hint_open()
    {
        ShopItemSetting bronze = SettingsStorage.ShopSettings.Single(s => s.Header == "CrewBoosterBronzeHeroTokens");
        // Far below the 500 asked for, so the first purchase must fail.
        Essence(EssenceTypes.HeroSilver, 100);
        PlayerProfileTutorial hints = Profile.Tutorial!;
        // A Lumen amount this high brings out the StartBuyingCards hint, which has to be listed
        // and New before the purchases can be compared.
        hints.SetTrigger(TutorialHelperTriggers.AvailableAmountOfLumen, 1e9f);
        TutorialHelper hint = hints.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, false).Single(h => h.Key == "StartBuyingCards");
        Assert.Equal(TutorialHelperStates.New, hint.State);

        // Null is how a refused purchase reports itself: there is no loot, the balance is
        // untouched and the hint stays open.
        Assert.Null(ShipCrewBoostersPanel.OnPurchaseConfirm(bronze, 500, 1));
        Assert.True(_fx.Modal.HasActiveDialogs);
        Assert.Equal(100, Profile.Resources!.GetEssenceCount(EssenceTypes.HeroSilver, 0));
        Assert.Equal(TutorialHelperStates.New, hint.State);

        // Essence sets an exact count, so the balance is now 500 and not 600.
        Essence(EssenceTypes.HeroSilver, 500);
        Assert.NotNull(ShipCrewBoostersPanel.OnPurchaseConfirm(bronze, 500, 1));
        // The hint closes with the paid purchase, not with the attempt.
        Assert.Equal(TutorialHelperStates.Completed, hint.State);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void Every_crew_booster_purchase_leads_back_to_the_boosters_tab(int count)
    {
        ShopItemSetting bronze = SettingsStorage.ShopSettings.Single(s => s.Header == "CrewBoosterBronzeHeroTokens");
        // Covers the price of one draw as well as that of ten.
        Essence(EssenceTypes.HeroSilver, 5000);
        Open(CollectionWindow.TabKind.ShipCrewBoosters);

        // Returns one array of cards for each draw, so ten draws give ten arrays holding one card
        // each.
        ICardInstance[][] loot = ShipCrewBoostersPanel.OnPurchaseConfirm(bronze, ShipCrewBoostersPanel.PriceOf(bronze, count), count)!;

        Assert.Equal(count, loot.Length);
        Assert.All(loot, l => Assert.Single(l));
        // The ship steps aside while the loot is shown; the callbacks used below are what brings
        // it back.
        Assert.False(Windows.ShipWindow!.Enabled);
        // One draw is shown by the card window and a bulk buy by the reward window. Each holds its
        // own way back, so both paths need a row.
        if (count == 1)
        {
            TakeCardWindow chest = Windows.TakeCardWindow!;
            Assert.True(chest.Enabled);
            // Called directly, in place of the player finishing with the chest.
            chest.Context!.Callback!();
        }
        else
        {
            var reward = Assert.IsType<RewardWindowContext>(Windows.ActiveContext);
            // The reward window is closed first and its OnClose is then called by hand, so the
            // ship reopens with nothing left above it.
            Ui.CloseWindow();
            reward.OnClose!();
        }
        Assert.True(Windows.ShipWindow.Enabled);
        // The ship must come back on the boosters tab and not on the talents it falls back to for
        // a tab it does not know.
        Assert.Equal(CollectionWindow.TabKind.ShipCrewBoosters, Windows.ShipWindow.State);
    }

    [Theory]
    [InlineData("x1", 1)]
    [InlineData("x10", 10)]
    [InlineData("cancel", 0)]
    public void A_crew_boosters_buy_opens_its_confirmation_whose_buttons_buy_one_or_the_bulk_and_come_back_to_the_tab(string button, int bought)
    {
        ShopItemSetting bronze = SettingsStorage.ShopSettings.Single(s => s.Header == "CrewBoosterBronzeHeroTokens");
        Essence(EssenceTypes.HeroSilver, 10000);
        Open(CollectionWindow.TabKind.ShipCrewBoosters);
        // Cards are held in two lists, the collection's own and the purchased ones. Their sum
        // shows a new card in whichever list it lands.
        int cards = Profile.Collection!.AllCards().Count() + Profile.Collection.AllPurchasedCards().Count;

        LootBoxShoppingConfirmContext context = ShipCrewBoostersPanel.OnProductClick(bronze);

        // The booster's own confirmation, over the ship: its sample of cards and both prices, no dialog.
        Assert.Same(context, Windows.ActiveContext);
        Assert.False(_fx.Modal.HasActiveDialogs);
        ShoppingConfirmWithCards confirm = Windows.BoosterShoppingConfirm!;
        Assert.True(confirm.Enabled);
        Assert.Same(bronze, context.ShopItem);
        // The confirmation's price, bulk count and bulk price must all come from the shop item
        // itself.
        Assert.Equal((bronze.Price, bronze.XTimes, bronze.XTimesPrice), (context.Price, context.BulkCount, context.BulkPrice));
        Assert.NotEmpty(confirm.PredictedLoot.OfType<ICardInstance>());
        Assert.True(confirm.BulkButton!.SceneObject.ActiveSelf);
        // The sample shown in the confirmation is a prediction, so the player holds as many cards
        // as before.
        Assert.Equal(cards, Profile.Collection.AllCards().Count() + Profile.Collection.AllPurchasedCards().Count);

        // The labels in the rows choose the handler, and the second value says how many draws it
        // must buy, with 0 for cancel.
        if (button == "x1") confirm.OnConfirm();
        else if (button == "x10") confirm.OnConfirmX10();
        else confirm.OnCancel();

        // Cancel must cost nothing, so the price is 0 here without asking PriceOf for a count of
        // 0.
        int price = bought == 0 ? 0 : ShipCrewBoostersPanel.PriceOf(bronze, bought);
        Assert.Equal(10000 - price, Profile.Resources!.GetEssenceCount(EssenceTypes.HeroSilver, 0));
        // After cancel the ship is back at once, with no loot window to pass through, so the row
        // ends here.
        if (bought == 0)
        {
            Assert.True(Windows.ShipWindow!.Enabled);
            Assert.Equal(CollectionWindow.TabKind.ShipCrewBoosters, Windows.ShipWindow.State);
            return;
        }
        Assert.False(Windows.ShipWindow!.Enabled);
        // From here a purchase returns the same way as one confirmed without this window: one draw
        // through the card window, ten through the reward window.
        if (bought == 1) Windows.TakeCardWindow!.Context!.Callback!();
        else
        {
            var reward = Assert.IsType<RewardWindowContext>(Windows.ActiveContext);
            Ui.CloseWindow();
            reward.OnClose!();
        }
        Assert.True(Windows.ShipWindow.Enabled);
        Assert.Equal(CollectionWindow.TabKind.ShipCrewBoosters, Windows.ShipWindow.State);
    }

    [Fact]
    public void Each_crew_booster_cell_previews_its_cards_on_a_throw_away_draw_and_a_tapped_card_opens_its_infocard()
    {
        Essence(EssenceTypes.HeroSilver, 500);
        // Writes the loot states out as a single string. The keys are sorted ordinally because a
        // dictionary's order is not a promise, and each state is serialised in full, so a change
        // inside any of them changes the string.
        string LootState() => string.Join(";", Profile.LootSystem.LootStates.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Key + "=" + Convert.ToBase64String(Zovev.SerializeNoCompression(kv.Value))));
        // Taken before the window opens, because opening the tab is what builds the previews.
        string lootBefore = LootState();
        int held = Profile.Collection!.AllCards().Count() + Profile.Collection.AllPurchasedCards().Count;

        ShipCrewBoostersPanel panel = Open(CollectionWindow.TabKind.ShipCrewBoosters).BoostersPanel!;

        // At level 20 both crew boosters are on offer.
        Assert.Equal(2, panel.Products.Count);
        for (int i = 0; i < panel.Products.Count; i++)
        {
            BoosterPreview preview = panel.Preview(i)!;
            // A preview holds at least one card and no more than the cell has room for.
            Assert.InRange(preview.Cards.Count, 1, ShipCrewBoostersPanel.PreviewShown);
            // The views follow the order of the cards, so the first view belongs to the first
            // card, as the tap below relies on.
            Assert.Equal(preview.Cards, preview.Views.Select(v => v.CardInstance!));
            // One or two cards get one wording, three or more the other.
            Assert.Equal(TextManager.ParseAndFormat(preview.Cards.Count < 3 ? "booster_contains_description" : "new_booster_contents"), preview.Text);
        }
        // Previewing drew on copies: nothing was added and no draw state moved.
        Assert.Equal(lootBefore, LootState());
        Assert.Equal(held, Profile.Collection.AllCards().Count() + Profile.Collection.AllPurchasedCards().Count);
        // Looking at the previews must not be charged either.
        Assert.Equal(500, Profile.Resources!.GetEssenceCount(EssenceTypes.HeroSilver, 0));

        // The view is handed to its own click handler, as a tap would do.
        SmallCardView card = panel.Preview(0)!.Views[0];
        card.OnClick!(card);
        var infocard = Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        // The same instance must be passed on, not another card of the same type.
        Assert.Same(panel.Preview(0)!.Cards[0], infocard.CardInstance);
    }

    [Fact]
    public void The_booster_confirmation_over_the_ship_shows_the_hero_essences_and_leaves_the_currency_panel_down()
    {
        ShopItemSetting bronze = SettingsStorage.ShopSettings.Single(s => s.Header == "CrewBoosterBronzeHeroTokens");
        // Three different amounts, so a count shown under the wrong essence would be noticed.
        Essence(EssenceTypes.HeroBronze, 7);
        Essence(EssenceTypes.HeroSilver, 600);
        Essence(EssenceTypes.HeroGold, 42);
        Open(CollectionWindow.TabKind.ShipCrewBoosters);
        UIPanel top = Ui.Require<MapUiController>()._topInfoConstrolls!.SceneObject.GetComponent<UIPanel>()!;
        // The depth before anything opens over the ship. It has to read the same while the
        // confirmation is up and after it is cancelled.
        int depth = top.Depth;

        ShipCrewBoostersPanel.OnProductClick(bronze);

        ShoppingConfirmWithCards confirm = Windows.BoosterShoppingConfirm!;
        Assert.True(confirm.EssencesShown);
        // EssenceToDisplay runs bronze, silver, gold, which gives the texts this order.
        Assert.Equal(["7", "600", "42"], ShipCrewBoostersPanel.EssenceToDisplay.Select(confirm.EssenceText));
        Assert.Equal(depth, top.Depth);
        confirm.OnCancel();
        Assert.Equal(depth, top.Depth);

        // Opened elsewhere, the confirmation raises the currency panel over every panel of its window and shows no essences.
        Ui.ShowWindow(new LootBoxShoppingConfirmContext(bronze));
        // The same confirmation window serves both cases. This time it was shown straight from its
        // context and not by the boosters panel, and that decides whether the essences appear.
        Assert.False(confirm.EssencesShown);
        // A panel with a greater depth is drawn later, so lying above the deepest panel of the
        // window puts the currency on top of all of it.
        Assert.True(top.Depth > confirm.SceneObject.GetComponentsInChildren<UIPanel>().Max(p => p.Depth), $"the currency panel at {top.Depth}");
    }

    // The talents stand large in rows under their groups' plates, each row inside its plate and clear of it
    // and of the next group's plate, the rows reaching near the details panel without touching it.
    // A wallet bar's cells: each one's picture, count and caption on the plate, left to right without overlapping.
    private static void AssertWallet(WalletBar wallet, int cells)
    {
        // Left, right, bottom and top in world space. Taking the smallest and largest corner keeps
        // the result independent of the order in which the corners are listed.
        static (float L, float R, float B, float T) Box(Engine.Ui.UIWidget w) =>
            (w.WorldCorners.Min(c => c.X), w.WorldCorners.Max(c => c.X), w.WorldCorners.Min(c => c.Y), w.WorldCorners.Max(c => c.Y));
        // A small allowance for rounding, in world units.
        const float e = 1e-4f;
        var plate = Box(wallet.Plate);
        Assert.Equal(cells, wallet.Anchors.Count);
        // The first cell has no neighbour on its left, so it starts from a limit that any position
        // passes.
        float previousRight = float.MinValue;
        for (int i = 0; i < cells; i++)
        {
            // Hidden widgets are skipped, as they take no room on the plate.
            Engine.Ui.UIWidget[] parts = [.. wallet.Anchors[i].GetComponentsInChildren<Engine.Ui.UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy)];
            Assert.Contains(parts, p => p is Engine.Ui.UISprite);
            // Ties the two lists together: the count at index i has to lie under the anchor at
            // index i.
            Assert.Contains(wallet.Counts[i], parts);
            foreach (Engine.Ui.UIWidget part in parts)
            {
                var b = Box(part);
                Assert.True(b.L >= plate.L - e && b.R <= plate.R + e && b.B >= plate.B - e && b.T <= plate.T + e, $"cell {i}'s {part.SceneObject.Name} runs off the wallet");
                // Each part is held against the right edge of the whole cell before it. Parts of
                // one cell may overlap each other.
                Assert.True(b.L >= previousRight - e, $"cell {i}'s {part.SceneObject.Name} runs into the cell before it");
                // The printed size is the width of the text itself, which can exceed the label's
                // box even when the box lies within the plate.
                if (part is Engine.Ui.UILabel label) Assert.True(label.PrintedSize.X <= label.Width + 0.5f, $"'{label.Text}' runs out of its cell");
            }
            // Moved on after all of the cell's parts are checked, so a cell is never measured
            // against itself.
            previousRight = parts.Max(p => Box(p).R);
        }
    }

    [Fact]
    public void The_talent_details_end_on_an_action_bar_that_holds_the_upgrade_then_the_hasten_and_its_price_with_no_empty_foot()
    {
        GiveRecipe(ShipTalentType.StartLumen);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        talents.OnTalentSelect(ShipTalentType.StartLumen);
        Engine.Transform root = talents.SceneObject.Transform;
        // Looks the widget up and measures it on each call, so a later call sees the layout as it
        // stands after the craft has begun.
        Engine.Bounds B(string path) => UITools.CalculateAbsoluteWidgetBounds(root.Find(path)!);
        Engine.Bounds panel = B("DetailsBack"), bar = B("ActionBar");
        // True when the inner box lies within the outer one, with half a unit allowed on each
        // side.
        static bool Inside(Engine.Bounds inner, Engine.Bounds outer) =>
            inner.Min.X >= outer.Min.X - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;
        // The bar spans the panel's foot: a thin margin under it and at its sides.
        Assert.True(Inside(bar, panel));
        // The bar may stand at most 3 percent of the panel's height above its foot: 18 units in a
        // panel 600 high.
        Assert.InRange(bar.Min.Y - panel.Min.Y, 0f, 0.03f * panel.Size.Y);
        Assert.True(bar.Size.X >= 0.95f * panel.Size.X, "the bar spans the panel");

        Assert.True(talents.CraftShown);
        Engine.Bounds craft = B("CraftButton");
        Assert.True(Inside(craft, bar), "the upgrade button stands on the bar");
        // Alone, it stands in the bar's middle.
        Assert.InRange(craft.Center.X - bar.Center.X, -1f, 1f);
        // What stands over the bar (the upgrade time) ends above it.
        Assert.True(B("Time/Label").Min.Y >= bar.Max.Y, "the time line runs into the bar");

        // The running craft swaps the upgrade button for the hasten button, its price and a
        // progress bar, so the second half measures those.
        talents.CraftTalent();
        Assert.True(talents.HastenShown);
        // The price is measured by its first child rather than by the node that holds it.
        Engine.Bounds hasten = B("HastenButton"), price = UITools.CalculateAbsoluteWidgetBounds(root.Find("HastenPrice")!.GetChild(0));
        Assert.True(Inside(hasten, bar), "the hasten button stands on the bar");
        Assert.True(Inside(price, bar), "the hasten's price stands on the bar");
        // Y grows upward, so the price's top must not rise past the button's lower edge.
        Assert.True(price.Max.Y <= hasten.Min.Y + 0.5f, "the price is under the hasten button");
        Assert.True(B("Progress").Min.Y >= bar.Max.Y, "the progress bar runs into the action bar");
    }

    [Fact]
    public void The_essences_under_the_talents_and_the_boosters_stand_on_one_wallet_plate_clear_of_the_panels_above()
    {
        Essence(EssenceTypes.Fire, 216);
        Essence(EssenceTypes.HeroGold, 42);
        ShipTalentsPanel talents = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        // Taken at the highest level, so the wallet is expected to have a cell for each essence
        // that can drop at all, not just for those open at level 20.
        EssenceTypes[] drops = ConstantData.UnlockedDropEssences(ConstantData.MaxLevel);
        AssertWallet(talents.Wallet!, drops.Length);
        Assert.Equal("216", talents.EssenceText(EssenceTypes.Fire));
        // The plate lies under the details panel, not over its foot.
        float plateTop = ShipTalentsPanel.WalletY + ShipTalentsPanel.WalletHeight / 2f;
        // Worked out from the panel's layout constants: the details' centre less half their height
        // is their foot, and the wallet's top must stay more than 3 units below it.
        Assert.True(plateTop < ShipTalentsPanel.DetailsCentreY - ShipTalentsPanel.DetailsHeight / 2f - 3, "the wallet runs into the details panel");
        Ui.CloseWindow();

        ShipCrewBoostersPanel boosters = Open(CollectionWindow.TabKind.ShipCrewBoosters).BoostersPanel!;
        // The boosters' wallet has a cell for each hero essence and must pass the same checks as
        // the one under the talents.
        AssertWallet(boosters.Wallet!, ShipCrewBoostersPanel.EssenceToDisplay.Length);
        Assert.Equal("42", boosters.EssenceText(EssenceTypes.HeroGold));
        // Each hero essence is named under its count.
        Assert.Equal(ShipCrewBoostersPanel.EssenceToDisplay.Select(t => TextManager.LocalizeEssenceName(t, 0)), boosters.Wallet!.Captions.Select(c => c!.Text));
    }

    [Fact]
    public void Each_locked_cabin_names_the_crew_cabins_level_that_opens_it_under_a_header_that_says_how()
    {
        // Eight cabins at level 0 and two more per level: cabins 8 and 9 open at level 1, 18 and 19 at level 6.
        Assert.Equal([1, 1, 2, 2, 6, 6], new[] { 8, 9, 10, 11, 18, 19 }.Select(ShipManager.CabinOpeningLevel));
        ShipCrewPanel crew = Open(CollectionWindow.TabKind.ShipCrew).CrewPanel!;
        CrewDeckSlotView[] locked = [.. crew.Slots.Where(s => s.ViewState == CrewDeckSlotView.State.Locked)];
        // A new ship has 8 open cabins, so the remaining slot views are locked.
        Assert.Equal(ShipCrewPanel.SlotViews - 8, locked.Length);
        foreach (CrewDeckSlotView slot in locked)
        {
            UILabel opens = slot._opensLabel!;
            // Integer division pairs the cabins up. Index 8 and 9 give 0 + 1 = 1, index 11 gives 3
            // / 2 = 1, so level 2, and index 19 gives 11 / 2 = 5, so level 6.
            Assert.Equal("Lv " + ((slot.DataIndex - 8) / 2 + 1), opens.Text);
            Assert.True(opens.PrintedSize.X <= opens.Width + 0.5f, $"'{opens.Text}' runs out of its chip");
            // The chip lies inside the cabin, under its lock.
            Engine.Bounds body = UITools.CalculateAbsoluteWidgetBounds(slot.Transform);
            Engine.Bounds chip = UITools.CalculateAbsoluteWidgetBounds(slot.Transform.Find("Locked")!.Find("OpensChip")!);
            Engine.Bounds lockIcon = UITools.CalculateAbsoluteWidgetBounds(slot.Transform.Find("Locked")!.Find("LockIcon")!);
            Assert.True(chip.Min.X >= body.Min.X - 1e-4f && chip.Max.X <= body.Max.X + 1e-4f && chip.Min.Y >= body.Min.Y - 1e-4f, "the chip runs off its cabin");
            Assert.True(lockIcon.Min.Y >= chip.Max.Y - 1e-4f, "the lock runs into its chip");
        }
        // The header says what opens more cabins, beside the caption and the seated count, without running into them.
        UILabel more = crew.Transform.Find("MoreCabins")!.SceneObject.GetComponent<UILabel>()!;
        Assert.Equal(TextManager.GetText(ShipCrewPanel.Keys.LockedTooltip), more.Text);
        // A label that does not fit is drawn in a smaller font, so equal sizes mean the line fits
        // as it is.
        Assert.True(more.FinalFontSize == more.FontSize, "the header's line shrinks");
        // The line ends at the label's position and runs to the left, so its left end is that
        // position less the printed width.
        float lineLeft = more.Transform.LocalPosition.X - more.PrintedSize.X;
        Engine.Bounds counterChip = UITools.CalculateAbsoluteWidgetBounds(crew.Transform.Find("CounterChip")!);
        // The left end is a local position while the chip's bounds are absolute, so it is
        // converted before the two are compared.
        Assert.True(crew.Transform.TransformPoint(new Vector3(lineLeft, 0, 0)).X > counterChip.Max.X, "the header's line runs into the seated count");
        Assert.Equal("0/8", crew.CounterText);
    }

    [Fact]
    public void A_ship_talent_no_level_opens_shows_a_lock_and_says_so_instead_of_a_full_zero_of_zero()
    {
        ShipTalentsPanel panel = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        foreach (TalentWidget widget in panel.Widgets)
        {
            // The game data decides which talents stay locked; the widget has to agree with it in
            // both directions.
            bool never = ConstantData.IsPermanentlyLocked(widget.Type);
            Assert.Equal(never, widget.LockShown);
            if (never)
            {
                Assert.Equal("Not open yet", widget.LevelText);
                // A talent that cannot be raised must not wear the colour of one raised to its
                // limit.
                Assert.NotEqual(TalentWidget.CappedColor, widget._background!.Color);
                Assert.True(widget._level!.PrintedSize.X <= widget._level.Width + 0.5f, "the line runs out of its strip");
            }
            else
            {
                // The others show their level over their maximum, both as plain numbers.
                Assert.Matches(@"^\d+/\d+$", widget.LevelText);
            }
        }
        // Makes sure the locked branch above ran for at least one widget.
        Assert.Contains(panel.Widgets, w => w.LockShown);
    }

    [Fact]
    public void The_talent_rows_stand_under_their_plates_and_reach_close_to_the_details_panel()
    {
        ShipTalentsPanel panel = Open(CollectionWindow.TabKind.ShipTalents).TalentsPanel!;
        Engine.SceneObject o = panel.SceneObject;
        // The panel is placed by its centre, so its left edge lies half a width to the left.
        float detailsLeft = ShipTalentsPanel.DetailsCentreX - ShipTalentsPanel.DetailsWidth / 2f;
        float rightmost = float.MinValue;
        // Null for the first group, which has no row above to keep clear of.
        float? previousBottom = null;
        foreach (ShipTalentGroup group in ShipTalentsPanel.GroupOrder)
        {
            Engine.Transform root = o.Transform.Find(group.ToString())!;
            var plate = root.Find("Plate")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
            Vector2 at = new(plate.Transform.LocalPosition.X, plate.Transform.LocalPosition.Y);
            // The plate's height is found by adding its offset to its group's. A group at 200 with
            // a plate at -10 that is 40 high has its top at 210 and its foot at 170.
            float plateTop = root.LocalPosition.Y + at.Y + plate.Height / 2f, plateBottom = root.LocalPosition.Y + at.Y - plate.Height / 2f;
            if (previousBottom is { } above) Assert.True(above > plateTop, $"{group}: its plate's top {plateTop} under the row above, reaching {above}");
            // A talent belongs to the group whose node is its parent.
            Engine.Transform[] widgets = [.. panel.Widgets.Select(w => w.SceneObject.Transform).Where(t => t.Parent == root)];
            Assert.NotEmpty(widgets);
            float lowest = float.MaxValue;
            foreach (Engine.Transform w in widgets)
            {
                var rim = w.Find("Rim")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
                Assert.True(rim.Width >= 120, "a talent is drawn large");
                // X stays relative to the group, as the plate's own X is, so the two compare
                // directly. Y is brought up to the panel's level, to match the plate edges above.
                float x = w.LocalPosition.X, y = root.LocalPosition.Y + w.LocalPosition.Y;
                Assert.True(y + rim.Height / 2f <= plateBottom, $"{w.SceneObject.Name}: its top {y + rim.Height / 2f} over its plate's foot {plateBottom}");
                Assert.InRange(x - rim.Width / 2f, at.X - plate.Width / 2f, at.X + plate.Width / 2f);
                Assert.InRange(x + rim.Width / 2f, at.X - plate.Width / 2f, at.X + plate.Width / 2f);
                // The group's own X is added here, because the result is compared with the details
                // panel, which lies outside the group.
                rightmost = MathF.Max(rightmost, root.LocalPosition.X + x + rim.Width / 2f);
                lowest = MathF.Min(lowest, y - rim.Height / 2f);
            }
            // The foot of this group's lowest talent becomes the line that the next plate has to
            // stay under.
            previousBottom = lowest;
        }
        // No wide bare gutter between the rows and the details, and no touching.
        Assert.InRange(detailsLeft - rightmost, 20, 120);
    }

    [Fact]
    public void Below_level_15_the_boosters_tab_shows_a_full_colour_picture_over_its_title_line_and_a_button_that_leads_to_the_map()
    {
        // Lowered before the window opens, since the panel picks its products by level; 14 is the
        // last level without any.
        Profile.Data.Level = 14;
        ShipCrewBoostersPanel panel = Open(CollectionWindow.TabKind.ShipCrewBoosters).BoostersPanel!;

        EmptyState empty = panel.Empty!;
        Assert.True(empty.Shown);
        Assert.Empty(panel.Products);
        // A colour picture drawn large, never a tinted silhouette or a small mark.
        Assert.True(IconCollection.IsColour(IconTable.Get(ShipCrewBoostersPanel.EmptyIcon)!.Value.Icon));
        Assert.True(empty.Picture.Width >= ScreenWidgets.EmptyPictureSize);
        // From the top: picture, title, line, button, each clear of the next.
        float Y(Engine.Ui.UIWidget w) => w.SceneObject.Transform.LocalPosition.Y;
        UIButton go = Assert.IsType<UIButton>(empty.Button);
        // Positions are centres, so half a height is taken off the upper widget and added to the
        // lower one to compare the edges that face each other.
        Assert.True(Y(empty.Picture) - empty.Picture.Height / 2f > Y(empty.Title) + empty.Title.Height / 2f);
        Assert.True(Y(empty.Title) > Y(empty.Line));
        Assert.True(Y(empty.Line) - empty.Line.Height / 2f >= go.SceneObject.Transform.LocalPosition.Y + ScreenWidgets.EmptyButtonHeight / 2f);
        // The way to the boosters is winning battles: the button closes the ship onto the map.
        Engine.Ui.UICallback.Execute(go.OnClicked);
        // The button shows no window of its own. With the ship closed nothing is left open, and
        // that is the map.
        Assert.False(Windows.HasActiveWindows);
    }

    [Fact]
    public void A_player_below_level_15_sees_no_crew_booster()
    {
        // The filter is tested by itself at 14 and 15, the levels on either side of the limit; at
        // 15 both boosters appear, bronze first.
        Assert.Empty(ShipCrewBoostersPanel.ItemsFor(SettingsStorage.ShopSettings, 14));
        Assert.Equal(["CrewBoosterBronzeHeroTokens", "CrewBoosterSilverHeroTokens"], ShipCrewBoostersPanel.ItemsFor(SettingsStorage.ShopSettings, 15).Select(s => s.Header));
    }
}
