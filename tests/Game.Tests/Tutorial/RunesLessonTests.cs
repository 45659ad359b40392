using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The runes lesson in the running game: a player of level 8 who owns a fitting rune and played two
/// battles with runes is led into the collection, to the card with the most fuse experience that
/// takes the rune, into its infocard's runes mode, and inserts the rune; the lesson is then finished.
/// </summary>
public sealed class RunesLessonTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    // A rune of the tables and a plain tower it fits, at rarity 0.
    private (string Tower, string Rune) FittingPair()
    {
        foreach (CardType rune in SettingsStorage.GetCardTypes(t => t is RuneCardType))
        {
            ICardInstance runeCard = CardInstanceHelper.InstantiateCardWithRarity(rune.Id, 0, CurrencyAction.Cheat);
            foreach (CardType tower in SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)))
            {
                ICardInstance towerCard = CardInstanceHelper.InstantiateCardWithRarity(tower.Id, 0, CurrencyAction.Cheat);
                if (InfocardHelpers.CanInsertRune(towerCard, runeCard)) return (tower.Id, rune.Id);
            }
        }
        throw new Xunit.Sdk.XunitException("No rune of the tables fits a tower");
    }

    [Fact]
    public void The_rune_is_inserted_into_the_card_with_the_most_fuse_experience_through_the_runes_mode()
    {
        _kit.Start();
        // The fuse lesson, which two copies would bring, is behind the player.
        _kit.Profile.Registry!.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
        _kit.SetLevel(RunesScenario.MinLevel);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockCollection);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockRunes);
        (string tower, string runeId) = FittingPair();
        RegularCardInstance weaker = _kit.Own(tower, 3);
        RegularCardInstance stronger = _kit.Own(tower, 7);
        RegularCardInstance rune = _kit.Own(runeId);
        Assert.Equal((stronger, rune), RunesScenario.GetRuneAndCard(_kit.Profile.Collection!.AllCards()));

        // One battle with runes is not enough.
        _kit.Profile.Registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, RunesScenario.BattlesWithRune - 1);
        _kit.Fx.Step(20);
        Assert.False(BaseScenario.Locked);
        _kit.Profile.Registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, RunesScenario.BattlesWithRune);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<RunesScenario>(BaseScenario.CurrentScenario);

        _kit.TapPointed(RunesScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        // The card is picked on the panel first, unless the panel shows it already.
        _kit.Fx.StepUntil(() => TutorialUi.FindTutorialElement(RunesScenario.CardForRune) is not null, "the card pointed at", 10);
        CollectionCardView view = window.GetTab(CollectionWindow.TabKind.Tower).GetCardView(stronger)!;
        Assert.Same(view.SceneObject, ScreenLessonKit.Element(RunesScenario.CardForRune));
        if (!ReferenceEquals(window.GetCurrentCollectionInfo()!.CardInstance, stronger))
        {
            _kit.TapPointed(RunesScenario.Keys.SelectCard, RunesScenario.CardForRune);
            _kit.TapPointed(RunesScenario.Keys.OpenCard, RunesScenario.CardForRune);
        }
        else _kit.TapPointed(RunesScenario.Keys.OpenShownCard, RunesScenario.CardForRune);
        NewInfocard infocard = ScreenLessonKit.Windows.NewInfocard!;
        _kit.Fx.StepUntil(() => infocard.Enabled, "the infocard", 10);
        Assert.Same(stronger, infocard.Context!.CardInstance);

        // The sockets stand just above the runes button and the other modes beside it, leaving room for neither the mark nor the
        // message's pointer: the glow frames the button to tap, and the sockets are not lit as if they were what the step asks for.
        _kit.StepUntilMessage(RunesScenario.Keys.RunesMode);
        Assert.False(Overlay.IsLifted(infocard.CurrentView!._runeFrame!));
        _kit.TapFramed(RunesScenario.Keys.RunesMode, RunesScenario.InfocardRunesButton);
        _kit.Fx.StepUntil(() => infocard.RunesShown, "the runes mode", 10);
        // "The runes you own that fit": the panel's list (its title, rows and sort line) is lit and framed; the panel's chosen rune and
        // its buttons, which the words do not speak of yet, stay in the dark.
        _kit.StepUntilMessage(RunesScenario.Keys.Panel);
        RunesPanel runes = infocard.RunesPanel!;
        Assert.NotEmpty(runes.ListParts);
        Assert.All(runes.ListParts, part => Assert.True(Overlay.IsLifted(part), part.Name));
        Assert.False(Overlay.IsLifted(ScreenLessonKit.Element(RunesScenario.RunesPanelId)));
        Assert.True(Overlay.Glow!.Framing);
        _kit.TapMessage(RunesScenario.Keys.Panel);
        _kit.TapMessage(RunesScenario.Keys.Description);
        // The merge is told of while the chosen rune shows its merge button, lit and framed, with the rune's lines lit; the
        // insert button beside it, the next step's, stays in the dark.
        _kit.StepUntilMessage(RunesScenario.Keys.Crafting);
        Assert.True(Overlay.ShowsThroughTint(ScreenLessonKit.Element(RunesScenario.MergeButton), wholly: true));
        Assert.True(Overlay.ShowsThroughTint(ScreenLessonKit.Element(RunesScenario.RuneDescription), wholly: true));
        _kit.AssertFramed(RunesScenario.MergeButton);
        Assert.False(Overlay.ShowsThroughTint(ScreenLessonKit.Element(RunesScenario.InsertButton), wholly: false));
        _kit.TapMessage(RunesScenario.Keys.Crafting);
        _kit.TapPointed(RunesScenario.Keys.Insert, RunesScenario.InsertButton);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.RunesScenarioStarted), "the lesson finished", 10);
        // The rune sits in the stronger card, none in the weaker.
        Assert.Equal(1, _kit.Profile.Registry.GetNumberValue(ProfileRegistryKeys.RuneWasInserted, 0));
        Assert.Single(stronger.Upgrades.ActiveRunes!, r => r is not null);
        Assert.DoesNotContain(weaker.Upgrades.ActiveRunes!, r => r is not null);

        foreach (string key in new[] { RunesScenario.Keys.Sockets, RunesScenario.Keys.Stats, RunesScenario.Keys.SocketKinds, RunesScenario.Keys.SocketOpening, RunesScenario.Keys.Removing })
            _kit.TapMessage(key);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 10);
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    // The number a row of the collection's panel shows, its colour tags taken off.
    private static string Shown(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\[[0-9A-Fa-f]{6}\]|\[-\]", "");

    // What the rune adds to the card's damage, as the stat rows show it: the damage with it less the damage without it, each as the
    // info row rounds it. The preview before the rune goes in, and the row of what the card's runes add once it is in, show that
    // same number, signed as the gain it is (the card's damage of 72 and more makes it 4 where the rune adds 5 %).
    [Theory]
    [InlineData(1f)]
    [InlineData(79f)]
    public void What_the_rune_adds_reads_as_one_signed_gain_before_and_after_it_goes_in(float fuseExp)
    {
        _kit.Start();
        _kit.Profile.Registry!.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
        _kit.SetLevel(RunesScenario.MinLevel);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockCollection);
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockRunes);
        (string tower, string runeId) = FittingPair();
        RegularCardInstance card = _kit.Own(tower, fuseExp);
        RegularCardInstance rune = _kit.Own(runeId);
        float without = InfocardStatHelpers.GetStatValue(card, null, CardStat.Damage, -1).Value;
        _kit.Profile.Registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, RunesScenario.BattlesWithRune);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        _kit.TapPointed(RunesScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        _kit.Fx.StepUntil(() => TutorialUi.FindTutorialElement(RunesScenario.CardForRune) is not null, "the card pointed at", 10);
        if (!ReferenceEquals(window.GetCurrentCollectionInfo()!.CardInstance, card))
        {
            _kit.TapPointed(RunesScenario.Keys.SelectCard, RunesScenario.CardForRune);
            _kit.TapPointed(RunesScenario.Keys.OpenCard, RunesScenario.CardForRune);
        }
        else _kit.TapPointed(RunesScenario.Keys.OpenShownCard, RunesScenario.CardForRune);
        _kit.TapFramed(RunesScenario.Keys.RunesMode, RunesScenario.InfocardRunesButton);
        _kit.TapMessage(RunesScenario.Keys.Panel);
        _kit.TapMessage(RunesScenario.Keys.Description);
        _kit.TapMessage(RunesScenario.Keys.Crafting);
        _kit.StepUntilMessage(RunesScenario.Keys.Insert);
        CollectionInfoView panel = window.GetCurrentCollectionInfo()!.ActiveView!;
        string preview = Shown(panel.RuneStatRows[CardStat.Damage].Text);
        _kit.TapPointed(RunesScenario.Keys.Insert, RunesScenario.InsertButton);
        _kit.TapMessage(RunesScenario.Keys.Sockets);
        _kit.StepUntilMessage(RunesScenario.Keys.Stats);
        float with = InfocardStatHelpers.GetStatValue(card, null, CardStat.Damage, -1).Value;
        string added = Shown(panel.RuneStatRows[CardStat.Damage].Text);

        // The info row shows the damage as a whole number (rounded half away from zero): the gain is the rounded values' difference.
        int gain = (int)MathF.Round(with, MidpointRounding.AwayFromZero) - (int)MathF.Round(without, MidpointRounding.AwayFromZero);
        string expected = "+" + gain.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(gain > 0, $"the rune adds nothing to {without}");
        Assert.Equal((expected, expected), (preview, added));
    }
}
