using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The root object's map check opens the choose-one-of-three window for a player who qualifies
/// (level 2 to 10, moved on the map after the first battle), again after a close without a take,
/// and never once a card was taken; it opens on the map only, never over a battle.
/// </summary>
public sealed class ChooseThreeOnMapTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_qualifying_player_sees_the_choice_until_a_card_is_taken_and_never_after()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        WindowController windows = Ui.Require<WindowController>();
        ChooseThreeWindowController window = windows.ChooseThreeWindow!;
        _fx.Step(10);
        // A new player at level 1 is not offered it.
        Assert.False(window.Enabled);

        // At level 2 with nothing left to announce.
        (profile.Data.Level, profile.Data.ActualLevel) = (2, 2);
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 1);
        _fx.StepUntil(() => window.Enabled, "the choice");
        List<string> offered = core.settings!.sessionLootSettings!.chooseThreeCards;
        Assert.Equal(3, offered.Count);
        Assert.Equal(offered, window.View!.CardViews.Select(v => v.SmallCardView!.CardInstance!.CardType!.Id));

        // Closed without a take, it comes back with nothing selected.
        Ui.CloseWindow();
        _fx.StepUntil(() => window.Enabled, "the choice again");
        var context = (ChooseThreeWindowContext)windows.ActiveContext!;
        Assert.Equal(-1, context.SelectedIndex);

        window.View.GetView(1).OnClickHandler();
        int owned = profile.Collection!.AllCards().Count(c => c.CardType?.Id == offered[1] && !c.IsShard);
        window.OnTakeHandler(window.View);

        Assert.Equal(owned + 1, profile.Collection.AllCards().Count(c => c.CardType?.Id == offered[1] && !c.IsShard));
        Assert.False(window.Enabled);
        _fx.Step(30);
        Assert.False(window.Enabled);
        Assert.False(windows.HasActiveWindows);
    }

    [Fact]
    public void A_run_straight_into_a_battle_offers_the_choice_back_on_the_map_and_never_over_the_battle()
    {
        // The run of a player who has reached the third story level (the choice is due) going straight into its battle.
        Core.StartProfileBuilder = (profile, name) => DevProfile.BuildAt(profile, name, "sPVE_3");
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        var start = new SceneObject("DirectBattleStart").AddComponent<DirectBattleStart>();
        start.Target = "sPVE_3";
        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");
        Assert.Null(start.Error);
        Assert.True(Core.PlayerProfile!.CanShowChooseThree(), "the choice is not due: the case is not tested");
        WindowController windows = Ui.Require<WindowController>();

        // Through the battle's first two seconds no window of the map is open over it.
        for (int frame = 0; frame < 120; frame++)
        {
            Assert.False(windows.HasActiveWindows, $"frame {frame}: {string.Join(", ", windows.Stack.Select(c => c.GetType().Name))} open over the battle");
            _fx.Step();
        }
        Assert.False(windows.IfMade<ChooseThreeWindowController>() is { Enabled: true });

        // Back on the map the choice comes.
        core.GoToMap(null, false);
        _fx.StepUntil(() => windows.ChooseThreeWindow is { Enabled: true }, "the choice on the map");
        Assert.IsType<ChooseThreeWindowContext>(windows.ActiveContext);
    }
}
