using Engine;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The shards lesson in the running game, and how a screen lesson lets go: shown on the browsing
/// tower tab, it points at the shard and the panel's counter and finishes; one whose shard the tab
/// does not show fails, says so once however often it tries, and leaves the collection usable.
/// </summary>
public sealed class ScreenLessonFailureTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    private string AnyTower() => _kit.Profile.Collection!.AllCards(CardInstanceKind.Tower, false).First().CardType!.Id;

    private CollectionWindow OpenCollection()
    {
        _kit.Profile.UnlockGameBonus(GameBonus.UnlockCollection);
        Ui.ShowWindow(new CollectionWindowContext(_kit.Profile.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, true));
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        _kit.Fx.StepUntil(() => window.Enabled, "the collection", 10);
        return window;
    }

    [Fact]
    public void A_shard_on_the_browsing_tower_tab_is_pointed_at_with_its_counter_and_the_lesson_finishes()
    {
        _kit.Start();
        ICardInstance shard = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(AnyTower(), 3, CurrencyAction.Cheat);
        _kit.Profile.Collection!.AddCard(shard);
        // Not on the map and not in the collection: nothing to show.
        _kit.Fx.Step(20);
        Assert.False(BaseScenario.Locked);
        CollectionWindow window = OpenCollection();
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<ShardsScenario>(BaseScenario.CurrentScenario);

        _kit.StepUntilMessage(ShardsScenario.Keys.Shard);
        // The collection keeps the shards as a card of its own.
        ICardInstance kept = ScreenLessonKit.Element(ShardsScenario.ShardForTutorial).GetComponent<CollectionCardView>()!.CardInstance!;
        Assert.True(kept.IsShard);
        Assert.Equal(shard.CardType!.Id, kept.CardType!.Id);
        Assert.True(Overlay.IsLifted(ScreenLessonKit.Element(ShardsScenario.ShardForTutorial)));
        Assert.Same(kept, window.GetCurrentCollectionInfo()!.CardInstance);
        foreach (string key in new[] { ShardsScenario.Keys.Shard, ShardsScenario.Keys.Collect, ShardsScenario.Keys.Assemble, ShardsScenario.Keys.Counter, ShardsScenario.Keys.Where })
            _kit.TapMessage(key);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 10);
        Assert.True(_kit.Finished(ProfileRegistryKeys.ShardsScenarioStarted));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    [Fact]
    public void A_shard_the_tab_does_not_show_fails_the_lesson_once_and_leaves_the_collection_usable()
    {
        _kit.Start();
        CollectionWindow window = OpenCollection();
        _kit.Fx.Step(5);
        Assert.False(BaseScenario.Locked);
        // A shard that came while the tab shows: the tab has no view of it until it is filled again.
        ICardInstance shard = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(AnyTower(), 3, CurrencyAction.Cheat);
        _kit.Profile.Collection!.AddCard(shard);
        Assert.Null(window.GetTab(CollectionWindow.TabKind.Tower).GetCardView(shard));
        _kit.Fx.Step(60);

        Assert.Single(_kit.Fx.Lines(LogLevel.Error), l => l.Contains(ShardsScenario.NoViewError, StringComparison.Ordinal));
        Assert.False(_kit.Finished(ProfileRegistryKeys.ShardsScenarioStarted));
        _kit.AssertLetGo();
        Assert.Null(TutorialUi.FindTutorialElement(ShardsScenario.ShardForTutorial));
        // The collection still takes taps: a card's tap selects it on the panel.
        CollectionTab tab = window.GetTab(CollectionWindow.TabKind.Tower);
        CollectionCardView other = tab.CreatedCardViews.First(v => v.CardInstance is { IsShard: false } c && !ReferenceEquals(c, window.GetCurrentCollectionInfo()?.CardInstance));
        ScreenLessonKit.Click(other.SceneObject);
        Assert.Same(other.CardInstance, window.GetCurrentCollectionInfo()!.CardInstance);
    }
}
