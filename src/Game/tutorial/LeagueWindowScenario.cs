using System.Collections;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The lesson of the league window, from level 9, the first time the window is on top: it opens
/// the leagues tab, scrolls to the lowest stone league and has the player open its details with
/// the row's info button, lets the player read and close them, then points at the mines tab.
/// One plain step; interrupted, it starts again the next time the window is on top.
/// </summary>
public sealed class LeagueWindowScenario : BaseScenario
{
    public const int MinLevel = 9;
    public const string StoneInfoButton = "StoneLeagueChestButton";

    private LeagueWindowController? _window;

    public LeagueWindowScenario()
    {
        AddStep(Step,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.InLeaguesWindow(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.LeagueWindowScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.LeagueWindowScenarioIndex;

    private IEnumerator Step()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        _window = Ui.Get<WindowController>()?.LeaguesWindow ?? throw new TutorialStepStoppedException("No league window");
        Lock();
        _window.OpenLeaguesPanel();
        overlay.ShowFilledTint();
        // "Climb from Stone up": the Stone leagues and the league over them stand at the foot of the list's view, alone in it, the
        // view's top left empty for the message, which in a window that fills the screen finds no room beside them otherwise and
        // would cut the rows over them in pieces.
        _window.LeaguesPanelController?.ShowLowestAlone(League.Bronze3);
        // The leagues it names, from Stone up, are the tab's rows: the Stone ones are lit in the tint's hole (lifted, they would leave
        // their list to close up under them); the league over them stays in sight.
        List<SceneObject> stones = [.. _window.LeaguesPanelController?.Products.Where(p => p.League is League.Stone1 or League.Stone2 or League.Stone3).Select(p => p.SceneObject) ?? []];
        if (stones.Count > 0) yield return OverlayTintAround(overlay, stones[0], 0f, stones, TintAnimMode.Instant, 0f, type: TintType.Square);
        List<SceneObject> next = [.. _window.LeaguesPanelController?.Products.Where(p => p.League == League.Bronze3).Select(p => p.SceneObject) ?? []];
        // The line under the tabs, which says what the rows list, where the screen leaves room.
        if (_window._headerTitle is { } header) overlay.KeepMessageClearWhereRoom(header.SceneObject);
        yield return TapMessage(Keys.Intro, TMAlign.Center, [.. stones, .. next]);
        _window.LeaguesPanelController?.ShowEveryRow();
        overlay.ShowFilledTint();

        LeaguesPanelController panel = _window.LeaguesPanelController ?? throw new TutorialStepStoppedException("No leagues panel");
        LeagueInfoItem stone = panel.Products.FirstOrDefault(static p => p.League == League.Stone3) ?? throw new TutorialStepStoppedException("No Stone 3 row");
        panel.ScrollTo(League.Stone3);
        SceneObject info = stone.Transform.Find(LeagueInfoItem.InfoButtonName)?.SceneObject ?? throw new TutorialStepStoppedException("No info button");
        AddTutorialElementToGo(info, StoneInfoButton);
        Message(Keys.InfoButton, TMAlign.HalfTop);
        Lift(StoneInfoButton);
        MarkOn(StoneInfoButton, 0, -50);
        yield return WaitForClickOn(StoneInfoButton);

        PutBack(StoneInfoButton);
        overlay.ClickItMark?.Hide();
        // The rewards the details show are lit while the message speaks of them, and the details' head (their title, the league's
        // badge and name, the line over the rewards) stays in sight; the button that closes them is the next step's, lit then.
        LeagueDetailsPopup? details = Ui.Get<WindowController>()?.LeagueDetailsPopup;
        List<SceneObject> rewards = [.. details?.Cells.Select(c => c.SceneObject) ?? []];
        foreach (SceneObject reward in rewards) Lift(reward);
        // "These rewards": the glow frames them all. The button that closes them, the next step's, stays in sight under the message.
        overlay.ShowGlowOnFrontObjects();
        overlay.KeepMessageClearOf(LeagueDetailsPopup.OkElement);
        IEnumerable<SceneObject?> head = details?.HeadParts ?? [];
        yield return TapMessage(Keys.Details, TMAlign.Center, [.. head, .. rewards]);
        foreach (SceneObject reward in rewards) PutBack(reward);
        overlay.Glow?.Hide(true);

        // The button that closes them, lit and marked; the rewards with their names and the details' head stay in sight beside the
        // mark and the message.
        Lift(LeagueDetailsPopup.OkElement);
        foreach (SceneObject reward in rewards.Concat(head.OfType<SceneObject>())) overlay.KeepMessageClearOf(reward);
        MarkOn(LeagueDetailsPopup.OkElement, 0, 0);
        Message(Keys.CloseDetails, TMAlign.Center);
        yield return WaitForClickOn(LeagueDetailsPopup.OkElement);
        PutBack(LeagueDetailsPopup.OkElement);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();

        overlay.ShowFilledTint();
        Lift(LeagueWindowController.MinesTabElement);
        MarkOn(LeagueWindowController.MinesTabElement, 0, -50);
        Message(Keys.MinesButton, TMAlign.Center);
        yield return WaitForClickOn(LeagueWindowController.MinesTabElement);

        PutBack(LeagueWindowController.MinesTabElement);
        IgnoreMissClicks(false);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        Finish();
        // The mines whose buttons the words speak of are lit together in the tint's hole, their buttons with them.
        List<SceneObject> mines = [.. _window._minesPanelController?.Profucts.Select(m => m.SceneObject).Where(m => m.ActiveInHierarchy) ?? []];
        if (mines.Count > 0) yield return OverlayTintAround(overlay, mines[0], 0f, mines, TintAnimMode.Instant, 0f, type: TintType.Square);
        yield return TapMessage(Keys.End, TMAlign.HalfBottom, mines);

        overlay.HideTint();
        Unlock();
        _window = null;
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_leaguewindow_0";
        public const string InfoButton = "tutorial_leaguewindow_1";
        public const string Details = "tutorial_leaguewindow_2";
        public const string CloseDetails = "tutorial_leaguewindow_2_1";
        public const string MinesButton = "tutorial_leaguewindow_3";
        public const string End = "tutorial_leaguewindow_4";
    }
}

/// <summary>The lesson of a league group's leaderboard, from level 9: it lights the player's own row and tells what the places decide.</summary>
public sealed class LeagueMineRatingsScenario : BaseScenario
{
    public LeagueMineRatingsScenario()
    {
        AddStep(Step,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(LeagueWindowScenario.MinLevel, -1),
            StepCondition.InRatingsWindow(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.LeagueMineRatingsScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.LeagueMineRatingsScenarioIndex;

    private IEnumerator Step()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Lock();
        overlay.ShowFilledTint();
        LeagueGroupLeaderboardWindow? board = Ui.Get<WindowController>()?.LeagueGroupLeaderboardWindow;
        // "Your place" is the player's own row, its place and mine level lit; the heads of those columns stay in sight.
        List<SceneObject> own = [.. board?.Groups.SelectMany(g => g.Rows).Where(r => r.IsOwnRow).Select(r => r.SceneObject) ?? []];
        foreach (SceneObject row in own) Lift(row);
        yield return TapMessage(Keys.Place, TMAlign.HalfTop, TutorialUi.FindTutorialElement(LeagueGroupLeaderboardWindow.PlaceTitleElement)?.SceneObject,
            TutorialUi.FindTutorialElement(LeagueGroupLeaderboardWindow.PlaceIconElement)?.SceneObject);

        foreach (SceneObject row in own) PutBack(row);
        // The outcomes it tells of are the leaderboard's blocks of the first places and of the last ones, with the league changes up
        // and down beside them: they are lit while it speaks, the blocks of the places that stay and the league's chest in sight.
        List<SceneObject> outcomes = board is null ? [] :
            [.. board.Groups.Where(g => g.RewardState is LeagueRewardState.ToNext or LeagueRewardState.ToPrev).Select(g => g.SceneObject),
             .. new[] { board.topLeagueChange?.SceneObject, board.bottomLeagueChange?.SceneObject }.OfType<SceneObject>()];
        foreach (SceneObject block in outcomes) Lift(block);
        // The words speak of both ways at once, the first places' up and the last ones' down (in the point's lowest league a dead
        // end: nobody moves down from it, as the last places' block and the change beside it show): all of it is lit alike, and
        // neither a pointer nor a frame picks out one of them.
        overlay.LiftedShowWhole = true;
        string words = board?.bottomLeagueChange is { NextShown: false } && board.LeagueChangeShown ? Keys.OutcomeLowest : Keys.Outcome;
        yield return TapMessage(words, TMAlign.Center, [.. board?.Groups.Select(g => g.SceneObject) ?? [], board?._chestSprite?.SceneObject]);
        foreach (SceneObject block in Enumerable.Reverse(outcomes)) PutBack(block);

        Finish();
        overlay.HideTint();
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Place = "tutorial_leaguemineratings_0";
        public const string Outcome = "tutorial_leaguemineratings_1";
        /// <summary>The outcomes told in the point's lowest league, from which nobody moves down.</summary>
        public const string OutcomeLowest = "tutorial_leaguemineratings_1_lowest";
    }
}
