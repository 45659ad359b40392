using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The map lessons in the running game: the zone lesson at level 2 leads through the zone's sign
/// and its pop-up's open button, which opens the zone; the chest lesson points at the first of two
/// chests, and its tap opens the chest window, where the chest lesson leads through the shuffle and
/// the picks and finishes both chest lessons.
/// </summary>
public sealed class MapLessonTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    [Fact]
    public void At_level_2_the_zone_is_opened_through_its_sign_and_its_pop_up()
    {
        _kit.Start();
        Assert.NotEqual(MapZoneState.Unlocked, _kit.Profile.Data.ZonesState.GetValueOrDefault(UnlockZoneScenario.ZoneName));
        _kit.Profile.Resources!.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _kit.Fx.Step(10);
        Assert.False(BaseScenario.Locked);
        _kit.SetLevel(UnlockZoneScenario.Level);
        Ui.Require<WorldmapUIController>().UpdateAllZones();
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<UnlockZoneScenario>(BaseScenario.CurrentScenario);

        // "More lands to explore": the zone to open, closed, stands lit with its name, and the message points at no one land.
        _kit.StepUntilMessage(UnlockZoneScenario.Keys.Intro);
        _kit.Fx.Step(2);
        WorldMapZone zone = Ui.Require<WorldmapUIController>().Zones[UnlockZoneScenario.ZoneName];
        Assert.True(Overlay.IsLifted(zone._decor!) && Overlay.IsLifted(zone._nameObject!), "the closed land the lesson speaks of is not lit");
        Assert.False(Overlay.Message!.PointerShown, "the message points at one of the lands it speaks of together");
        _kit.TapMessage(UnlockZoneScenario.Keys.Intro);
        _kit.TapMessage(UnlockZoneScenario.Keys.Zone);
        _kit.TapPointed(UnlockZoneScenario.Keys.TapSign, UnlockZoneScenario.UnlockZonePoint);
        var popUp = Ui.Require<MapUiController>().GetPopUp<ExploreZonePopUp>();
        _kit.Fx.StepUntil(() => popUp.Shown, "the zone's pop-up", 10);
        Assert.True(Ui.MissClickController!.IgnoreEvents);
        _kit.TapPointed(UnlockZoneScenario.Keys.TapUnlock, UnlockZoneScenario.PopUpUnlockZone);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.True(_kit.Finished(ProfileRegistryKeys.UnlockZoneScenarioStarted));
        Assert.Equal(MapZoneState.Unlocked, _kit.Profile.Data.ZonesState.GetValueOrDefault(UnlockZoneScenario.ZoneName));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    // Two chests on the map, the lesson led to the first and its window's lesson through the shuffle to the free pick, made;
    // the second pick is offered.
    private TakeCardWindow PickTheFreeCard()
    {
        _kit.Start();
        PlayerProfile profile = _kit.Profile;
        profile.Resources!.UpdateResource(ResourceTypes.Keys, 5, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // One chest is not enough.
        string[] chests = ["Zone02_Marsh/chest", "Zone11_Ruins/chest"];
        foreach (string zone in chests.Select(c => c.Split('/')[0])) profile.Data.ZonesState[zone] = MapZoneState.Unlocked;
        profile.BonusManager.ShowBonusesOnZoneUnlock([(BonusPointState)profile.GetPointState(chests[0])]);
        _kit.Fx.Step(10);
        Assert.False(BaseScenario.Locked);
        profile.BonusManager.ShowBonusesOnZoneUnlock([(BonusPointState)profile.GetPointState(chests[1])]);
        Ui.Require<WorldmapUIController>().UpdateAllZones();
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<MapChestScenario>(BaseScenario.CurrentScenario);

        _kit.TapMessage(MapChestScenario.Keys.Intro);
        _kit.TapPointed(MapChestScenario.Keys.TapChest, MapChestScenario.ActiveBonusPoint);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.MapChestScenarioStarted), "the chest lesson finished", 10);

        // The chest window's lesson.
        TakeCardWindow window = ScreenLessonKit.Windows.TakeCardWindow!;
        _kit.Fx.StepUntil(() => BaseScenario.CurrentScenario is OpenChestScenario, "the chest window's lesson", 20);
        _kit.TapMessage(OpenChestScenario.Keys.Intro);
        _kit.TapPointed(OpenChestScenario.Keys.Shuffle, OpenChestScenario.ShuffleChestButton);
        _kit.StepUntilMessage(OpenChestScenario.Keys.PickFree);
        Assert.False(window.CollectBtnEnabled);
        _kit.Fx.StepUntil(() => window.LootCards.Count > 0 && window.CardsLocked && !window.InputLocked, "the shuffled cards", 20);
        _kit.Fx.Step(120);
        window.CardItemClick(window.LootCards[0], true);
        _kit.StepUntilMessage(OpenChestScenario.Keys.PickMore);
        _kit.Fx.Step(30);
        // Another pick is the player's choice: the collect button takes taps, in sight beside the words.
        Assert.True(window.CollectBtnEnabled);
        LessonLayout.AssertClearOf(Overlay, OpenChestScenario.Keys.PickMore, window.CollectButton!.SceneObject);
        return window;
    }

    [Fact]
    public void Two_chests_on_the_map_lead_to_the_first_and_its_window_teaches_the_shuffle_and_the_picks()
    {
        TakeCardWindow window = PickTheFreeCard();
        window.CardItemClick(window.LootCards[1], true);
        _kit.TapMessage(OpenChestScenario.Keys.KeysCost);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.True(window.CollectBtnEnabled);
        Assert.True(_kit.Finished(ProfileRegistryKeys.OpenChestScenarioIndex));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    // "Pick another card if you like": a player who collects after the free pick keeps it, and both chest lessons are over.
    [Fact]
    public void A_collect_after_the_free_pick_closes_the_chest_and_ends_both_chest_lessons()
    {
        TakeCardWindow window = PickTheFreeCard();
        ScreenLessonKit.Click(window.CollectButton!.SceneObject);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.False(window.Enabled);
        Assert.True(_kit.Finished(ProfileRegistryKeys.OpenChestScenarioIndex));
        Assert.True(_kit.Finished(ProfileRegistryKeys.MapChestScenarioStarted));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }
}
