using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The counter lessons in the running game: before a battle whose level holds rats (levels 2 to 5)
/// or flyers (levels 11 to 15), with the countering tower owned but outside the deck, the deck
/// window shows the preview's counter marks and has the player make room and equip the tower; the
/// fly lesson picks the strongest air tower and finishes the plain lesson too.
/// </summary>
public sealed class DeckCounterLessonTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    // A story point whose level holds the enemy, shown on the map.
    private string StoryPointWith(string enemy)
    {
        MapPointInfo point = Core.WorldMapInfo!.Points.Values
            .Where(p => p.Type == MapPointType.Story && !p.UnitTest)
            .OrderBy(p => p.Order)
            .First(p => SettingsStorage.GetMapLevelSettings(p.LevelName!) is { } level && level.Default?.SpawnGeneratorSettings?.Waves?.Any(w => w.EntityName == enemy) == true);
        MapPointState state = _kit.Profile.GetPointState(point.Name!);
        _kit.Profile.SetPointVisibility(state, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        _kit.Profile.SendUpdatePointState(state);
        return point.Name!;
    }

    // A full tower deck of plain towers (the frost tower first when asked), none of the excluded ones.
    private string[] FullDeck(bool withFrost, params string[] excluded)
    {
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        foreach (ICardInstance tower in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(tower);
        int size = collection.TowerDeckSize;
        IEnumerable<string> plain = SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)
                && t.Id != EquipDeckScenario.FrostTower && !excluded.Contains(t.Id) && !t.Id.Contains("air", StringComparison.Ordinal) && !t.Id.EndsWith("_foil", StringComparison.Ordinal))
            .Select(t => t.Id);
        string[] deck = [.. (withFrost ? new[] { EquipDeckScenario.FrostTower } : []).Concat(plain).Take(size)];
        foreach (string id in deck) _kit.Own(id);
        Assert.True(collection.TryForceTowerDeck(deck));
        Assert.Equal(size, collection.TowerDeck.Count());
        return deck;
    }

    private SessionManager EnterDeck(string point)
    {
        _kit.Fx.Step(10);
        Assert.False(BaseScenario.Locked);
        MapPointState state = _kit.Profile.GetPointState(point);
        SessionManager session = Core.Instance!.GoToSession(point, SessionManager.PreviewMode.Fast, state.SessionMode)!;
        Assert.NotNull(session);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        Assert.True(ScreenLessonKit.Windows.CollectionWindow!.Enabled);
        return session;
    }

    // A card of the type at the fuse level, by the fuse experience table.
    private RegularCardInstance OwnAtFuse(string typeId, int fuseLevel)
    {
        RegularCardInstance card = _kit.Own(typeId);
        card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(fuseLevel, card.BaseRarity, false);
        Assert.Equal(fuseLevel, card.FuseLevel);
        return card;
    }

    // The key of the first of the messages that shows.
    private string NextMessage(params string[] keys)
    {
        _kit.Fx.StepUntil(() => Overlay.MessageShown && keys.Contains(Overlay.MessageKey), "one of the messages " + string.Join(", ", keys), 30);
        return Overlay.MessageKey;
    }

    private static LevelPreviewController Preview => Ui.Require<SessionUiController>().LevelPreview!;

    private static void HoldAndLetGo(string elementId, RootFixture fx)
    {
        SceneObject card = ScreenLessonKit.Element(elementId);
        UIMessenger.Send<IPressHandler>(card, h => h.OnPress(true));
        // Held past the tooltip's delay, then let go.
        fx.Step(30);
        UIMessenger.Send<IPressHandler>(card, h => h.OnPress(false));
    }

    // Whether the tower answers the rats in full (its counter mark a tick), by the counter table.
    private static bool AnswersRats(string tower) =>
        CounterCalculator.GetCounterPower(SettingsStorage.GetEntitySettingsByCardType(SettingsStorage.GetCardType(tower))?.Groups ?? default,
            SettingsStorage.GetEntitySettings("rats_creep")!.Groups) >= CounterPowers.Norm;

    // A deck weak against the rats (none of its towers answers them): the lesson calls the rats weak, the enemy the collapsible
    // tower answers, and frames them beside the tower. A deck that answers them already (a mortar in it): no enemy is called
    // weak, as the tower answers none the deck does not, and the rats it is strong against are framed beside it.
    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, true)]
    public void A_full_deck_gives_up_the_frost_tower_for_the_collapsible_tower_and_the_rats_are_answered(int width, int height, bool deckAnswersRats)
    {
        Screen.SetSize(width, height);
        _kit.Start();
        _kit.SetLevel(3);
        string point = StoryPointWith("rats_creep");
        string[] answering = [.. SettingsStorage.GetCardTypes(t => t is TowerCardType).Select(t => t.Id).Where(AnswersRats)];
        string[] deckTowers = deckAnswersRats ? FullDeck(withFrost: true, DeckCountersScenario.CounterCard) : FullDeck(withFrost: true, [DeckCountersScenario.CounterCard, .. answering]);
        Assert.Equal(deckAnswersRats, deckTowers.Any(AnswersRats));
        ICardInstance counter = _kit.Own(DeckCountersScenario.CounterCard);
        EnterDeck(point);
        Assert.IsType<DeckCountersScenario>(BaseScenario.CurrentScenario);
        Assert.False(UICamera.ForceTouchEnabled);
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        ICardInstance frost = collection.AllCards().Single(c => c.CardType?.Id == EquipDeckScenario.FrostTower);

        _kit.StepUntilMessage(DeckCountersScenario.Keys.Counters);
        Assert.True(Overlay.IsLifted(ScreenLessonKit.Element(LevelPreviewController.CountersPanel)));
        Assert.True(Preview.BlockWavesPress);
        // The card to take out is the frost tower of the full deck.
        Assert.Same(frost, ScreenLessonKit.Element(DeckCountersScenario.CardToRemove).GetComponent<CollectionCardView>()!.CardInstance);
        EntityPreview ratsCell = Preview.EntityPreviews.Single(p => p.Settings?.Key == "rats_creep");
        _kit.TapMessage(DeckCountersScenario.Keys.Counters);
        string next = NextMessage(DeckCountersScenario.Keys.Weak, DeckCountersScenario.Keys.Card);
        Assert.Equal(deckAnswersRats ? DeckCountersScenario.Keys.Card : DeckCountersScenario.Keys.Weak, next);
        if (!deckAnswersRats)
        {
            Assert.True(Overlay.IsLifted(ratsCell.SceneObject), "the weak enemy lit is not the rats");
            _kit.TapMessage(DeckCountersScenario.Keys.Weak);
        }
        _kit.StepUntilMessage(DeckCountersScenario.Keys.Card);
        Assert.True(Overlay.IsLifted(ratsCell.SceneObject), "the enemy the tower is strong against, lit beside it, is not the rats");
        _kit.TapMessage(DeckCountersScenario.Keys.Card);

        _kit.StepUntilMessage(DeckCountersScenario.Keys.Hold);
        Assert.Equal(CollectionCardView.InteractionModes.PressOnly, CollectionCardView.InteractionMode);
        _kit.Fx.Step(2);
        HoldAndLetGo(DeckCountersScenario.CardThatCounters, _kit.Fx);
        _kit.TapMessage(DeckCountersScenario.Keys.Held);
        // "Your deck is full." lights the deck's full places and names no one of them; beside them the player reads the places
        // still locked and the tab buttons, which the message leaves in sight.
        _kit.StepUntilMessage(DeckCountersScenario.Keys.Full);
        _kit.Fx.Step(2);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
        List<SceneObject> locked = [.. deck.Slots.Where(s => s.SlotState == CollectionEquipedSlot.State.TowerLocked).Select(s => s.SceneObject)];
        List<SceneObject> tabs = [.. Enum.GetValues<CollectionWindow.TabKind>().Select(window.GetTabButton).OfType<UIButton>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject)];
        Assert.NotEmpty(locked);
        Assert.NotEmpty(tabs);
        foreach (SceneObject readNext in locked.Concat(tabs)) LessonLayout.AssertClearOf(Overlay, DeckCountersScenario.Keys.Full, readNext);
        _kit.TapMessage(DeckCountersScenario.Keys.Full, pointed: false);
        _kit.TapPointed(DeckCountersScenario.Keys.TakeOut, DeckCountersScenario.CardToRemove);
        _kit.TapPointed(DeckCountersScenario.Keys.PutIn, DeckCountersScenario.CardThatCounters);

        _kit.StepUntilMessage(DeckCountersScenario.Keys.Marks);
        Assert.False(frost.IsInDeck);
        Assert.True(counter.IsInDeck);
        EntityPreview rats = Preview.EntityPreviews.Single(p => p.Settings?.Key == "rats_creep");
        Assert.True(rats.CountersValue >= CounterPowers.Norm, "the rats are answered: " + rats.CountersValue);
        _kit.TapMessage(DeckCountersScenario.Keys.Marks);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.DeckCountersScenarioStarted), "the lesson finished", 10);
        _kit.TapPointed(DeckCountersScenario.Keys.Attack, EquipDeckScenario.AttackButton);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 30);
        _kit.AssertLetGo();
        Assert.False(Preview.BlockWavesPress);
        Assert.Null(TutorialUi.FindTutorialElement(DeckCountersScenario.CardThatCounters));
        _kit.AssertNoLessonErrors();
    }

    [Fact]
    public void The_fly_lesson_points_at_the_strongest_air_tower_and_a_break_leaves_it_unfinished_and_lets_go()
    {
        _kit.Start();
        _kit.SetLevel(12);
        string point = StoryPointWith("fly_creep");
        string[] deck = FullDeck(withFrost: false);
        OwnAtFuse("air_tower", 2);
        ICardInstance stronger = OwnAtFuse("air_tower", 3);
        EnterDeck(point);
        Assert.IsType<DeckFlyCountersScenario>(BaseScenario.CurrentScenario);

        _kit.StepUntilMessage(DeckFlyCountersScenario.Keys.Enemy);
        Assert.True(Overlay.Glow!.Visible);
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Enemy);
        _kit.StepUntilMessage(DeckFlyCountersScenario.Keys.Card);
        Assert.Same(stronger, ScreenLessonKit.Element(DeckCountersScenario.CardThatCounters).GetComponent<CollectionCardView>()!.CardInstance);
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Card);
        // The deck is full: it gives up a card first, any of its slots.
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Full);
        _kit.StepUntilMessage(DeckFlyCountersScenario.Keys.TakeOut);
        Assert.Equal(deck.Length, Enumerable.Range(0, 8).Count(i => TutorialUi.FindTutorialElement(DeckFlyCountersScenario.DeckSlotPrefix + i) is not null));
        Assert.True(Preview.BlockWavesPress);
        // "A tower of your deck", any of them: no arrow singles one out; the deck's towers are lit, framed together.
        _kit.Fx.Step(2);
        Assert.False(Overlay.ClickItMark!.Visible, "an arrow at one tower of the deck");
        Assert.True(Overlay.Glow is { Framing: true }, "no glow round the deck's towers");
        foreach (string id in Enumerable.Range(0, deck.Length).Select(i => DeckFlyCountersScenario.DeckSlotPrefix + i))
        {
            Assert.True(Overlay.ShowsThroughTint(ScreenLessonKit.Element(id), wholly: true), id + " in the dark");
            _kit.AssertFramed(id);
        }

        // The deck window gone and the lesson broken off: everything it held goes back.
        ScreenLessonKit.Windows.CloseAllWindows();
        _kit.Controller.Break();
        _kit.Fx.Step(30);
        _kit.AssertLetGo();
        Assert.False(_kit.Finished(ProfileRegistryKeys.DeckFlyCountersScenarioStarted));
        Assert.False(_kit.Finished(ProfileRegistryKeys.DeckCountersScenarioStarted));
        Assert.False(Preview.BlockWavesPress);
        Assert.Null(TutorialUi.FindTutorialElement(DeckFlyCountersScenario.DeckSlotPrefix + "0"));
        Assert.Equal(deck.Length, _kit.Profile.Collection!.TowerDeck.Count());
        // Unfinished, it comes again when the deck window opens for the battle.
        Preview.Attack();
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson again", 30);
        Assert.IsType<DeckFlyCountersScenario>(BaseScenario.CurrentScenario);
        _kit.StepUntilMessage(DeckFlyCountersScenario.Keys.Enemy);
        _kit.AssertNoLessonErrors();
    }

    [Fact]
    public void The_fly_lesson_run_through_equips_the_air_tower_and_finishes_the_plain_lesson_too()
    {
        _kit.Start();
        _kit.SetLevel(12);
        string point = StoryPointWith("fly_creep");
        FullDeck(withFrost: false);
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        // A free slot: the slot stages are left out.
        ICardInstance given = collection.TowerDeck.Last();
        string[] kept = [.. collection.TowerDeck.Where(c => !ReferenceEquals(c, given)).Select(c => c.CardType!.Id)];
        Assert.True(collection.TryForceTowerDeck(kept));
        ICardInstance air = OwnAtFuse("l_air_tower", 2);
        EnterDeck(point);
        Assert.IsType<DeckFlyCountersScenario>(BaseScenario.CurrentScenario);

        _kit.TapMessage(DeckFlyCountersScenario.Keys.Enemy);
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Card);
        _kit.TapPointed(DeckFlyCountersScenario.Keys.PutIn, DeckCountersScenario.CardThatCounters);
        _kit.StepUntilMessage(DeckFlyCountersScenario.Keys.Marks);
        Assert.True(air.IsInDeck);
        Assert.True(_kit.Finished(ProfileRegistryKeys.DeckFlyCountersScenarioStarted));
        EntityPreview fly = Preview.EntityPreviews.Single(p => p.Settings?.Key == "fly_creep");
        Assert.True(fly.CountersValue >= CounterPowers.Norm, "the flyers are answered: " + fly.CountersValue);
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Marks);
        _kit.TapMessage(DeckFlyCountersScenario.Keys.Done);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.True(_kit.Finished(ProfileRegistryKeys.DeckCountersScenarioStarted));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    [Fact]
    public void The_strongest_air_card_is_the_first_with_the_highest_fuse_level_shards_and_other_towers_left_out()
    {
        _kit.Start();
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        foreach (ICardInstance tower in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(tower);
        string[] air = ["air_tower", "l_air_tower"];
        Assert.Null(DeckFlyCountersScenario.GetMostPowerfullCard(_kit.Profile, air));
        // Shards are never picked, however high their level.
        collection.AddCard(CardInstanceHelper.InstantiateCardShardsWithBaseRarity("l_air_tower", 3, CurrencyAction.Cheat));
        Assert.Null(DeckFlyCountersScenario.GetMostPowerfullCard(_kit.Profile, air));
        ICardInstance plain = _kit.Own("air_tower");
        Assert.Same(plain, DeckFlyCountersScenario.GetMostPowerfullCard(_kit.Profile, air));
        ICardInstance first = OwnAtFuse("air_tower", 2);
        OwnAtFuse("l_air_tower", 2);
        // Equal levels: the first in the collection.
        Assert.Same(first, DeckFlyCountersScenario.GetMostPowerfullCard(_kit.Profile, air));
        ICardInstance strongest = OwnAtFuse("l_air_tower", 3);
        OwnAtFuse("tooth_tower", 5);
        Assert.Same(strongest, DeckFlyCountersScenario.GetMostPowerfullCard(_kit.Profile, air));
    }
}
