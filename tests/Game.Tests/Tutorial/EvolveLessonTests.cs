/*
 * Drives the evolve mode and its lesson in a running game and checks what the player sees and what
 * the evolve takes. The tests share one path: StartUnlocked opens the features at a level too low
 * for the lesson, then EvolvableCard gives a card plus exactly known resources, so later counts
 * can be compared by subtraction. Three tests open the infocard themselves through OpenInfocard
 * and use the mode without a lesson. The last one raises the level and lets the lesson lead to the
 * same button. StartUnlocked has to come first, because the other helpers work on the started
 * game's profile and windows.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The evolve lesson and the infocard's Evolve mode it leads into, in the running game: a card of
/// the tables at the fuse level evolving needs, with the recipe's essences and the Lumen, is
/// evolved through the mode; the lesson comes from level 12 and finishes with the evolve.
/// </summary>
public sealed class EvolveLessonTests : IDisposable
{
    // The Lumen an evolve from rarity 0 costs.
    private const int PriceFromRarity0 = 250;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case has its own kit and disposes it afterwards.
    /// </summary>
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    /// <summary>
    /// Returns the first type, in the order the tables yield them, that passes the checks below.
    /// Finding none throws, so a change in the tables fails with a clear message and not with a
    /// null further on.
    /// </summary>
    private static string PlainTypeOf(CardInstanceKind kind)
    {
        // The "or" belongs to the type pattern and binds before the "&&", so the role filter
        // applies to towers and magic cards alike.
        foreach (CardType type in SettingsStorage.GetCardTypes(t => t is TowerCardType or MagicCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)))
        {
            // Kind, rarity and shard state are read from an instance, so each type is tried out
            // with one made at rarity 0. The length pattern rejects both a null and an empty
            // recipe, which lets the tests dereference the recipe of the chosen type.
            ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(type.Id, 0, CurrencyAction.Cheat);
            if (card.Kind == kind && card.Upgrades.Rarity == 0 && !card.IsShard && InfocardHelpers.HasEvolve(card) && SettingsStorage.GetEvolveRecipeForCard(card) is { Length: > 0 }) return type.Id;
        }
        throw new Xunit.Sdk.XunitException("No plain " + kind + " card of the tables evolves from rarity 0");
    }

    // A card of the kind at the fuse level evolving from rarity 0 needs (or one short), with the recipe's essences and the Lumen held.
    private RegularCardInstance EvolvableCard(CardInstanceKind kind, bool fused = true)
    {
        string type = PlainTypeOf(kind);
        // Index 0 is the card's present rarity, not the one it evolves to. The level is 13, so a
        // card made with fused false gets the experience of level 12.
        int need = ConstantData.MinEvolveFuseLevelForRarity[0];
        RegularCardInstance card = _kit.Own(type, 0);
        card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(fused ? need : need - 1, card.BaseRarity, false);
        IPlayerProfileResources resources = _kit.Profile.Resources!;
        // Adds each entry's need to what is held. If two entries name the same essence and
        // quality, both amounts are added, so the whole recipe stays covered.
        foreach (EvolveRecipe entry in SettingsStorage.GetEvolveRecipeForCard(card)!)
            resources.UpdateResource(ResourceTypes.Essence, entry.NeedCount, CurrencyAction.Cheat, entry.Type, entry.Quality);
        // The update takes a change, not a total: passing the difference brings the Lumen to
        // exactly 10,000 whatever the profile began with. The tests count the price down from that
        // figure.
        resources.UpdateResource(ResourceTypes.Lumen, 10_000 - resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        return card;
    }

    /// <summary>
    /// Callers pass one level below the lesson's minimum, so unlocking the evolve does not start
    /// the lesson while the card and resources are still being prepared.
    /// </summary>
    private void StartUnlocked(int level)
    {
        _kit.Start();
        _kit.Profile.Registry!.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
        _kit.SetLevel(level);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockCollection);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockEvolve);
    }

    /// <summary>
    /// A snapshot of the count for each essence type at qualities 0, 1 and 2, zero counts included.
    /// A recipe asking for a quality outside that range would fail at the lookup in the snapshot.
    /// </summary>
    private static Dictionary<(EssenceTypes, int), int> Held(IPlayerProfileResources resources) =>
        Enum.GetValues<EssenceTypes>().SelectMany(t => Enumerable.Range(0, 3).Select(q => (t, q))).ToDictionary(k => k, k => resources.GetEssenceCount(k.t, k.q));

    /// <summary>
    /// The window is not taken as open right after the call: frames are stepped until it is
    /// enabled, so callers can click its tabs at once.
    /// </summary>
    private NewInfocard OpenInfocard(ICardInstance card)
    {
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Evolve | NewInfocard.Buttons.Fuse | NewInfocard.Buttons.Runes, null, NewInfocard.OpenedFromPlace.Collection));
        NewInfocard infocard = ScreenLessonKit.Windows.NewInfocard!;
        _kit.Fx.StepUntil(() => infocard.Enabled, "the infocard", 10);
        return infocard;
    }

    [Fact]
    public void The_evolve_mode_shows_the_recipe_and_price_of_the_tables_and_evolves_the_card_once()
    {
        StartUnlocked(EvolveScenario.MinLevel - 1);
        RegularCardInstance card = EvolvableCard(CardInstanceKind.Tower);
        EvolveRecipe[] recipe = SettingsStorage.GetEvolveRecipeForCard(card)!;
        IPlayerProfileResources resources = _kit.Profile.Resources!;
        // Taken after EvolvableCard has handed out the essences and before the evolve, so the
        // later difference is the recipe's cost alone.
        Dictionary<(EssenceTypes, int), int> before = Held(resources);
        NewInfocard infocard = OpenInfocard(card);

        Assert.True(infocard.EvolveTab!.SceneObject.ActiveInHierarchy);
        ScreenLessonKit.Click(infocard.EvolveTab.SceneObject);
        _kit.Fx.Step(2);
        Assert.True(infocard.EvolveShown);
        Assert.Equal(NewInfocard.ViewMode.Evolve, infocard.Context!.ViewMode);
        // Each cell reads "need / held", the recipe's need first.
        Assert.Equal(recipe.Select(e => (e.Type, e.Quality, e.NeedCount.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            infocard.EvolveEssenceViews.Select(v => (v.Type, v.Quality, v.AmountText.Split(" / ")[0])));
        // The price is the literal 250 held by this class, not a value asked of the game's price
        // function, so a changed price shows up here. The wording goes through the same text
        // lookup as the window and may change freely.
        Assert.Equal(TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, PriceFromRarity0)), infocard.EvolvePriceText);
        Assert.Equal("", infocard.EvolveFuseText);
        // The rows evolving raises carry the lesson's ids.
        foreach (string id in new[] { NewInfocard.MaxCountStatId, NewInfocard.MaxRunesStatId, NewInfocard.MaxFuseLevelStatId, NewInfocard.EvolveButtonId })
            Assert.True(ScreenLessonKit.Element(id).ActiveInHierarchy, id);

        ScreenLessonKit.Click(NewInfocard.EvolveButtonId);
        ModalController modal = Ui.Require<ModalController>();
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.Confirm), modal.DialogView.Message);
        // The confirming button may be of either type, so the first match is clicked. Without this
        // click the evolve stays unconfirmed.
        modal.DialogView.ButtonViews.First(b => b.Button!.Type is AlertButtonType.Positive or AlertButtonType.Currency).Click();
        _kit.Fx.StepUntil(() => !infocard.EvolveAnimationPlaying, "the evolve scene's end", 600);

        // The card is looked up again by type, and Single also fails if the evolve left the old
        // card beside the new one or removed both.
        ICardInstance evolved = _kit.Profile.Collection!.AllCards().Single(c => c.CardType?.Id == card.CardType!.Id);
        Assert.Equal(1, evolved.Upgrades.Rarity);
        Assert.Equal(10_000 - PriceFromRarity0, resources.Lumen);
        // Entries are summed per essence and quality before comparing. With entries of 3 and 2 for
        // the same essence the count must drop by 5, which a check entry by entry would report as
        // wrong.
        foreach (IGrouping<(EssenceTypes Type, int Quality), EvolveRecipe> need in recipe.GroupBy(e => (e.Type, e.Quality)))
            Assert.Equal(before[need.Key] - need.Sum(e => e.NeedCount), resources.GetEssenceCount(need.Key.Type, need.Key.Quality));
        // The evolve scene ends on Info with the evolved card; the mode opens again for the next rarity, priced anew.
        Assert.Equal(NewInfocard.ViewMode.Info, infocard.Context!.ViewMode);
        Assert.False(infocard.EvolveShown);
        Assert.Same(evolved, infocard.CardInstance);
        ScreenLessonKit.Click(infocard.EvolveTab!.SceneObject);
        _kit.Fx.Step(2);
        Assert.True(infocard.EvolveShown);
        Assert.Equal(TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, ConstantData.GetPriceForEvolve(1))), infocard.EvolvePriceText);
        // The first letter is left out so that the case-sensitive search finds both "Infocard" and
        // "infocard" in the error lines.
        Assert.DoesNotContain(_kit.Fx.Lines(OstrelLog.LogLevel.Error), l => l.Contains("nfocard", StringComparison.Ordinal));
    }

    // In the smallest window the Evolve mode's essence counts read ("need / held", however large the held count) at capitals
    // a player reads, clear of the fuse notice and the price under them; nothing of the mode is too small or on another text.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(false, 150_000)]
    public void The_evolve_modes_essence_counts_read_in_the_smallest_window(bool fused, int moreHeld)
    {
        // The size is set before the game starts, so the windows opened later are laid out for it.
        Screen.SetSize(800, 600);
        StartUnlocked(EvolveScenario.MinLevel - 1);
        RegularCardInstance card = EvolvableCard(CardInstanceKind.Tower, fused);
        // This comes on top of the recipe's need that EvolvableCard already gave: with a need of 5
        // and 150,000 more, 150,005 are held, which makes the count text long. With 0 the held
        // count stays as it was.
        foreach (EvolveRecipe entry in SettingsStorage.GetEvolveRecipeForCard(card)!)
            _kit.Profile.Resources!.UpdateResource(ResourceTypes.Essence, moreHeld, CurrencyAction.Cheat, entry.Type, entry.Quality);
        NewInfocard infocard = OpenInfocard(card);
        ScreenLessonKit.Click(infocard.EvolveTab!.SceneObject);
        _kit.Fx.Step(2);

        Assert.True(infocard.EvolveShown);
        // Without this check an empty list would let the loop below pass without measuring
        // anything.
        Assert.NotEmpty(infocard.EvolveEssenceViews);
        foreach (EssenceItemView cell in infocard.EvolveEssenceViews)
        {
            UILabel amount = cell.SceneObject.Transform.Find("Amount")!.SceneObject.GetComponent<UILabel>()!;
            float cap = LayoutCheck.CapHeightOnScreen(amount);
            Assert.True(cap >= LayoutCheck.MinCapHeight, $"\"{amount.ProcessedText}\" stands {cap:0.0} px high");
        }
        // The layout check's findings are narrowed to widgets under the infocard, so other windows
        // cannot fail this test. They are turned into text so that a failure prints them.
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/NewInfocard/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Fact]
    public void A_card_short_of_the_fuse_level_shows_the_notice_and_is_refused()
    {
        StartUnlocked(EvolveScenario.MinLevel - 1);
        RegularCardInstance card = EvolvableCard(CardInstanceKind.Tower, fused: false);
        NewInfocard infocard = OpenInfocard(card);
        ScreenLessonKit.Click(infocard.EvolveTab!.SceneObject);
        _kit.Fx.Step(2);

        Assert.True(infocard.EvolveShown);
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.NeedFuseLevel, ConstantData.MinEvolveFuseLevelForRarity[0].ToString(System.Globalization.CultureInfo.InvariantCulture)), infocard.EvolveFuseText);
        // The button still answers a click for a card at level 12, but the dialog that opens is
        // the refusal, not the confirmation. Rarity and Lumen must then be unchanged.
        ScreenLessonKit.Click(NewInfocard.EvolveButtonId);
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.NotEnoughFuse), Ui.Require<ModalController>().DialogView.Message);
        Assert.Equal(0, card.Upgrades.Rarity);
        Assert.Equal(10_000, _kit.Profile.Resources!.Lumen);

        // Back to Info: the evolve part goes.
        Ui.Require<ModalController>().DialogView.ButtonViews.First().Click();
        Assert.True(infocard.InfoTab!.SceneObject.ActiveInHierarchy);
        infocard.ActivateCategory(infocard.InfoTab!.SceneObject);
        Assert.False(infocard.EvolveShown);
        Assert.Equal(NewInfocard.ViewMode.Info, infocard.Context!.ViewMode);
    }

    [Theory]
    [InlineData(CardInstanceKind.Tower)]
    [InlineData(CardInstanceKind.Magic)]
    public void The_lesson_leads_into_the_evolve_mode_and_finishes_with_the_evolve(CardInstanceKind kind)
    {
        StartUnlocked(EvolveScenario.MinLevel - 1);
        RegularCardInstance card = EvolvableCard(kind);
        // The lesson picks its card from the whole collection. If it picked another one, the later
        // steps would point at a card this test did not prepare.
        Assert.Same(card, EvolveScenario.GetCardForEvolution(_kit.Profile.Collection!.AllCards()));

        // Below level 12 the lesson waits.
        _kit.Fx.Step(20);
        Assert.False(BaseScenario.Locked);
        _kit.SetLevel(EvolveScenario.MinLevel);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<EvolveScenario>(BaseScenario.CurrentScenario);

        _kit.TapMessage(EvolveScenario.Keys.Intro);
        _kit.TapMessage(EvolveScenario.Keys.Rarity);
        _kit.TapPointed(EvolveScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        _kit.Fx.StepUntil(() => TutorialUi.FindTutorialElement(EvolveScenario.CardForEvolution) is not null, "the card pointed at", 10);
        CollectionWindow.TabKind tab = kind == CardInstanceKind.Tower ? CollectionWindow.TabKind.Tower : CollectionWindow.TabKind.Magic;
        Assert.Same(window.GetTab(tab).GetCardView(card)!.SceneObject, ScreenLessonKit.Element(EvolveScenario.CardForEvolution));
        // The step asking to select the card is expected only when the window is not already
        // showing it, so the tap depends on the current selection.
        if (!ReferenceEquals(window.GetCurrentCollectionInfo()!.CardInstance, card)) _kit.TapPointed(EvolveScenario.Keys.SelectCard, EvolveScenario.CardForEvolution);
        // The words name the level the card stands at, the fuse level a first evolve needs (13 at the lowest rarity), as a number.
        _kit.StepUntilMessage(EvolveScenario.Keys.FuseExperience);
        Assert.Contains("level 13,", Overlay.Message!.Text, StringComparison.Ordinal);
        _kit.TapMessage(EvolveScenario.Keys.FuseExperience);
        _kit.TapPointed(EvolveScenario.Keys.OpenCard, EvolveScenario.CardForEvolution);
        NewInfocard infocard = ScreenLessonKit.Windows.NewInfocard!;
        _kit.Fx.StepUntil(() => infocard.Enabled, "the infocard", 10);

        _kit.TapPointed(EvolveScenario.Keys.EvolveMode, NewInfocard.EvolveTabId);
        _kit.Fx.StepUntil(() => infocard.EvolveShown, "the evolve mode", 10);
        _kit.TapMessage(EvolveScenario.Keys.EvolveModeShown);
        foreach (string key in new[] { EvolveScenario.Keys.MaxCount, EvolveScenario.Keys.MaxRunes, EvolveScenario.Keys.MaxFuseLevel })
        {
            // The message is awaited separately first because the glow has to be checked while it
            // is up, before the tap moves the lesson on.
            _kit.StepUntilMessage(key);
            Assert.True(Overlay.Glow!.Visible, key);
            _kit.TapMessage(key);
        }
        // The lesson's tap needs no confirmation.
        _kit.TapPointed(EvolveScenario.Keys.TapEvolve, NewInfocard.EvolveButtonId);
        // The lesson counts as finished once the evolve is done, while its last two messages are
        // still to come. The lock is therefore checked only after those have been tapped.
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.EvolveScenarioStarted), "the lesson finished", 10);
        Assert.Equal(1, _kit.Profile.Collection!.AllCards().Single(c => c.CardType?.Id == card.CardType!.Id).Upgrades.Rarity);
        Assert.Equal(10_000 - PriceFromRarity0, _kit.Profile.Resources!.Lumen);

        _kit.TapMessage(EvolveScenario.Keys.LevelProgress);
        _kit.TapMessage(EvolveScenario.Keys.Done);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 10);
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
        Assert.False(infocard.EvolvePanel.Shown && Ui.Require<ModalController>().HasActiveDialogs);
    }
}
