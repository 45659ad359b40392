using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The fuse lesson in the running game: a player of level 1 to 10 who owns two fusable copies is
/// led from the map into the collection, picks the stronger copy, opens its fuse mode, picks the
/// other as food and fuses; the fuse is made and the lesson is finished, leaving nothing behind.
/// </summary>
public sealed class FuseLessonTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    // A tower the new player does not own, so that the two copies are the only ones.
    private string UnownedTower() =>
        SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)
            && !_kit.Profile.Collection!.AllCards().Any(c => c.CardType?.Id == t.Id)).First().Id;

    [Fact]
    public void The_stronger_copy_is_fused_with_the_other_one_through_the_fuse_mode_and_the_lesson_ends_clean()
    {
        _kit.Start();
        Assert.False(BaseScenario.Locked);
        string tower = UnownedTower();
        _kit.Profile.Resources!.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // One copy teaches nothing; the second, a level below it, brings the lesson.
        _kit.SetLevel(3);
        RegularCardInstance strong = _kit.Own(tower, ConstantData.GetTotalExpForFuse(2, 0, false));
        _kit.Fx.Step(20);
        Assert.False(BaseScenario.Locked);
        RegularCardInstance weak = _kit.Own(tower, 0.2f);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<FuseScenario>(BaseScenario.CurrentScenario);
        Assert.True(_kit.Profile.IsUnlocked(GameBonus.UnlockCollection));
        Assert.True(_kit.Profile.IsUnlocked(GameBonus.UnlockFuse));
        Assert.Equal(CollectionCardView.InteractionModes.ClickOnly, CollectionCardView.InteractionMode);
        Assert.True(Overlay.TintShown);

        _kit.TapPointed(FuseScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        _kit.Fx.StepUntil(() => window.Enabled, "the collection", 10);
        _kit.TapMessage(FuseScenario.Keys.SameCards);
        _kit.TapMessage(FuseScenario.Keys.TwoCopies);

        // The stronger copy is the one pointed at; the panel shows the other one first.
        _kit.StepUntilMessage(FuseScenario.Keys.TapPowerful);
        CollectionTab tab = window.GetTab(CollectionWindow.TabKind.Tower);
        Assert.Same(tab.GetCardView(strong)!.SceneObject, ScreenLessonKit.Element(FuseScenario.PowerfulCard));
        Assert.True(Overlay.IsLifted(tab.GetCardView(strong)!.SceneObject));
        Assert.Same(weak, window.GetCurrentCollectionInfo()!.CardInstance);
        ScreenLessonKit.Click(FuseScenario.PowerfulCard);
        Assert.Same(strong, window.GetCurrentCollectionInfo()!.CardInstance);

        _kit.TapPointed(FuseScenario.Keys.TapUpgrade, FuseScenario.UpgradeBtn);
        NewInfocard infocard = ScreenLessonKit.Windows.NewInfocard!;
        _kit.Fx.StepUntil(() => infocard.FuseShown, "the fuse mode", 10);
        Assert.Same(strong, infocard.FusePanel.Target);
        // The fuse mode's notice stays away while the lesson speaks: it would stand over its message and mark.
        Assert.False(Ui.Require<CommonUiController>().Notification!.Enabled, "a notice over the lesson");
        _kit.TapMessage(FuseScenario.Keys.FuseMode);

        _kit.TapPointed(FuseScenario.Keys.TapOther, FuseScenario.OtherCard);
        Assert.Equal([weak], infocard.FusePanel.GetCardsForFuse().Select(e => e.Card));
        _kit.TapMessage(FuseScenario.Keys.FuseExperience);
        _kit.TapMessage(FuseScenario.Keys.Counter);

        // The fuse goes through without its question while the lesson asks for it: a copy adds a use.
        int uses = strong.Upgrades.UseCount;
        _kit.TapPointed(FuseScenario.Keys.TapFuse, FuseScenario.DoingFuse);
        Assert.DoesNotContain(weak, _kit.Profile.Collection!.AllCards());
        Assert.Equal(uses + 1, strong.Upgrades.UseCount);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.FuseScenarioStarted), "the lesson finished", 10);
        Assert.False(Ui.Require<ModalController>().DialogView.Enabled);

        _kit.TapMessage(FuseScenario.Keys.Counts);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
        foreach (string id in new[] { FuseScenario.PowerfulCard, FuseScenario.UpgradeBtn, FuseScenario.OtherCard, FuseScenario.DoingFuse })
            Assert.Null(TutorialUi.FindTutorialElement(id));

        // Finished for good: two more copies start nothing.
        ScreenLessonKit.Windows.CloseAllWindows();
        _kit.Own(tower);
        _kit.Own(tower);
        _kit.Fx.Step(30);
        Assert.False(BaseScenario.Locked);
    }

    // The words call the copy picked the stronger one only where its face shows it, its level above the other's: copies alike (new
    // cards, of one level, one with a little more fuse experience) are "this copy". The copy pointed at is the one of more experience
    // either way, and its face's level is what the player compares.
    [Theory]
    [InlineData(2, 1, FuseScenario.Keys.TapPowerful)]
    [InlineData(3, 1, FuseScenario.Keys.TapPowerful)]
    [InlineData(1, 1, FuseScenario.Keys.TapCopy)]
    public void The_words_call_the_picked_copy_stronger_only_where_its_level_shows_it(int strongLevel, int weakLevel, string key)
    {
        _kit.Start();
        _kit.SetLevel(5);
        string tower = UnownedTower();
        // Of one level, the picked copy still holds a little more experience than the other.
        RegularCardInstance strong = _kit.Own(tower, ConstantData.GetTotalExpForFuse(strongLevel, 0, false) + 0.4f);
        _kit.Fx.Step(20);
        RegularCardInstance weak = _kit.Own(tower, ConstantData.GetTotalExpForFuse(weakLevel, 0, false) + 0.2f);
        Assert.Equal((strongLevel, weakLevel), (strong.FuseLevel, weak.FuseLevel));
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        _kit.TapPointed(FuseScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        _kit.TapMessage(FuseScenario.Keys.SameCards);
        _kit.TapMessage(FuseScenario.Keys.TwoCopies);
        _kit.Fx.StepUntil(() => Overlay.MessageShown && Overlay.MessageKey is FuseScenario.Keys.TapPowerful or FuseScenario.Keys.TapCopy, "the words sending to a copy", 30);
        Assert.Equal(key, Overlay.MessageKey);
        CollectionTab tab = ScreenLessonKit.Windows.CollectionWindow!.GetTab(CollectionWindow.TabKind.Tower);
        CollectionCardView picked = tab.GetCardView(strong)!;
        Assert.Same(picked.SceneObject, ScreenLessonKit.Element(FuseScenario.PowerfulCard));
        Assert.Equal(strongLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), picked._fuseLevel!.Text);
        Assert.Equal(weakLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), tab.GetCardView(weak)!._fuseLevel!.Text);
    }

    [Fact]
    public void A_lesson_broken_off_in_the_fuse_mode_gives_back_the_taps_and_the_question_and_stays_unfinished()
    {
        _kit.Start();
        string tower = UnownedTower();
        _kit.Profile.Resources!.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _kit.Own(tower, 0.2f);
        _kit.Own(tower, 0.4f);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        _kit.TapPointed(FuseScenario.Keys.OpenCollection, FuseScenario.OpenCollectionButton);
        _kit.TapMessage(FuseScenario.Keys.SameCards);
        _kit.TapMessage(FuseScenario.Keys.TwoCopies);
        _kit.TapPointed(FuseScenario.Keys.TapCopy, FuseScenario.PowerfulCard);
        _kit.TapPointed(FuseScenario.Keys.TapUpgrade, FuseScenario.UpgradeBtn);
        _kit.TapMessage(FuseScenario.Keys.FuseMode);
        _kit.TapPointed(FuseScenario.Keys.TapOther, FuseScenario.OtherCard);
        _kit.TapMessage(FuseScenario.Keys.FuseExperience);
        _kit.TapMessage(FuseScenario.Keys.Counter);
        _kit.StepUntilMessage(FuseScenario.Keys.TapFuse);
        Assert.True(Overlay.IsLifted(ScreenLessonKit.Element(FuseScenario.DoingFuse)));

        // The map's settings button breaks the lesson off: everything it held goes back.
        _kit.Controller.Break();
        _kit.Fx.Step(30);
        _kit.AssertLetGo();
        Assert.False(_kit.Finished(ProfileRegistryKeys.FuseScenarioStarted));
        Assert.Null(TutorialUi.FindTutorialElement(FuseScenario.DoingFuse));
        Assert.False(Overlay.IsLifted(ScreenLessonKit.Windows.NewInfocard!.FuseButton!.SceneObject));
        // Unfinished, it comes again on the map; a player past its levels is left alone.
        _kit.SetLevel(FuseScenario.MaxLevel + 1);
        ScreenLessonKit.Windows.CloseAllWindows();
        _kit.Fx.Step(10);
        Assert.False(BaseScenario.Locked);

        // The fuse button asks its question again.
        NewInfocard infocard = ScreenLessonKit.Windows.NewInfocard!;
        ICardInstance target = _kit.Profile.Collection!.AllCards().Last(c => c.CardType?.Id == tower);
        var grid = new Game.Tests.UserInterface.RecordingGrid();
        grid.Add(target);
        var food = grid.Add(_kit.Profile.Collection.AllCards().First(c => c.CardType?.Id == tower));
        infocard.FusePanel.Show(target, null, null, grid);
        infocard.FusePanel.OnCardSelect(food);
        infocard.FusePanel.FuseUp();
        Assert.True(Ui.Require<ModalController>().DialogView.Enabled);
    }
}
