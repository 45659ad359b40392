using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on league mines, from level 9, the first time a league mine shows on the map
/// new or not in a run: the camera goes to it, two messages explain it, the player taps it and
/// then the pop-up's take button; the run's group's rating then shows the player's place and what
/// the run's end brings (without a group, the run's end is told over the mine). One on-map step;
/// interrupted, it starts again from the top.
/// </summary>
public sealed class LeagueMineScenario : BaseScenario
{
    public const int MinLevel = 9;
    public const string FirstLeagueMinePoint = "FirstLeagueMinePoint";

    /// <summary>
    /// How long (seconds) the lesson waits for the run's group once the mine was taken and the game has no exchange with a working
    /// server under way (every request answered, the messages asked for each second; or no connection, or a maintenance), before it
    /// goes on without it.
    /// </summary>
    public const float GroupWait = 10f;

    /// <summary>The most frames the lesson waits for the group's leaderboard to show its blocks.</summary>
    public const int WindowFrames = 60;

    public LeagueMineScenario()
    {
        AddOnMapStep(Step,
            StepCondition.OnMap(),
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.IsAnyLeaguePvpMapPointVisibleWithReward(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.LeagueMineScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.LeagueMineScenarioIndex;

    /// <summary>Whether a league mine state asks for the lesson: shown on the map, and new or not in a run.</summary>
    public static bool Waiting(LeagueMinePointState state) =>
        state.Visibility == MapPointVisibility.Visible && state.MineState is LeagueMineState.New or LeagueMineState.NotInRun;

    private IEnumerator Step()
    {
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        // The first waiting league mine the map holds; a state of no map point has nothing to show.
        LeagueMinePointState? state = profile.PvpManager.MineStates.TransientPointsState.Values
            .FirstOrDefault(s => Waiting(s) && s.PointName is { } name && map.Points.ContainsKey(name));
        if (state?.PointName is not { } pointName || map.GetWMPoint(pointName).Controller?.SceneObject is not { } point)
        {
            yield return null;
            yield break;
        }
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Lock();
        // The tap lands on the point's own collider, not on the backdrop under its button: the mark
        // goes on the point itself, so the player's tap is the one the lesson waits for.
        AddTutorialElementToGo(point, FirstLeagueMinePoint);
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return map.FocusCameraSequence(pointName, 0.3f, 0f, 0.3f);

        TMAlign side = AlignmentFor(point);
        Lift(point);
        yield return TapMessage(Keys.Intro, side);
        yield return TapMessage(Keys.Run, side);

        // The whole point stays lifted, its collider with it: a tap on it is the one the lesson waits for (its button's
        // backdrop alone above the tint would take no tap).
        MarkOn(FirstLeagueMinePoint, 0, 70);
        Message(Keys.TapMine, side);
        yield return WaitForClickOn(FirstLeagueMinePoint);

        yield return WaitForPointPopUp(point);
        overlay.ShowFilledTint();
        Lift(WorldMapPopUp.TakeTutorialId);
        Message(Keys.TapTake, ElementAlignment(WorldMapPopUp.TakeTutorialId));
        MarkOn(WorldMapPopUp.TakeTutorialId, 0, -50);
        yield return WaitForClickOn(WorldMapPopUp.TakeTutorialId);

        PutBack(WorldMapPopUp.TakeTutorialId);
        IgnoreMissClicks(false);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        Finish();
        // The run's group comes from the server once the mine was taken: its leaderboard shows the rating the words speak
        // of, the player's place lit. The server sends it as a message, which the game leaves waiting while a lesson holds the
        // tutorial lock: the lesson asks for the messages at once, and again each second the group has not come, and takes
        // them in itself, the screen dimmed meanwhile. It waits as long as the game has an exchange with a working server under
        // way (a slow server's answers however late, each bounded by the client's own time-outs), and then GroupWait seconds
        // more; time without a connection or behind a maintenance counts towards those seconds.
        overlay.ShowFilledTint();
        for (float idle = 0f, polled = 0f; state.Group?.GroupLeaderboard is not { Count: > 0 } && idle < GroupWait && Core.Client is { } client;)
        {
            if (client.State == ClientState.Working)
            {
                if (idle >= polled)
                {
                    client.PollMessagesNow();
                    polled = idle + 1f;
                }
                Core.Instance?.ProcessServerMessages();
            }
            // Only an exchange with a server that takes requests holds the count: a connection lost or a maintenance brings no
            // group while it lasts, and counts as the bound's time like a quiet server.
            if (client.State != ClientState.Working || Core.Instance is not { WaitsOnServerOrClock: true }) idle += Time.UnscaledDeltaTime;
            yield return null;
        }
        List<SceneObject?> endSpeaksOf = [];
        if (state.Group is { GroupLeaderboard: { Count: > 0 } board } group)
        {
            Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = group.League, Leaderboard = board, Config = ConstantData.PvpConfig, PointName = pointName });
            LeagueGroupLeaderboardWindow? shown = null;
            for (int frame = 0; frame < WindowFrames && shown is null; frame++)
            {
                yield return null;
                shown = Ui.Get<WindowController>()?.LeagueGroupLeaderboardWindow is { Enabled: true, Groups.Count: > 0 } window ? window : null;
            }
            overlay.ShowFilledTint();
            // The player's place lit in the group's rating, whose blocks stay in sight.
            List<SceneObject> own = [.. shown?.Groups.SelectMany(g => g.Rows).Where(r => r.IsOwnRow).Select(r => r.SceneObject) ?? []];
            List<SceneObject> blocks = [.. shown?.Groups.Select(g => g.SceneObject) ?? []];
            List<SceneObject> changes = [.. new[] { shown?.topLeagueChange?.SceneObject, shown?.bottomLeagueChange?.SceneObject }.OfType<SceneObject>()];
            List<SceneObject?> league = [shown?._leagueSprite?.SceneObject, shown?._subleague?.SceneObject, shown?._title?.SceneObject];
            foreach (SceneObject row in own) Lift(row);
            yield return TapMessage(Keys.Rating, TMAlign.HalfBottom, [.. blocks, .. changes]);
            foreach (SceneObject row in own) PutBack(row);
            // What the run's end brings the best places: the league change up beside the blocks, the league's chest under them and
            // the block of the places that move up where the group has one, lit; the league they belong to in sight. The blocks of
            // the other outcomes stay in the dark (a new run's lone player stands in the block that moves down): the words are not
            // about them.
            List<SceneObject> best = [.. new[] { shown?.topLeagueChange?.SceneObject, shown?._chestSprite?.SceneObject }.OfType<SceneObject>(),
                .. shown?.Groups.Where(g => g.RewardState == LeagueRewardState.ToNext).Select(g => g.SceneObject) ?? []];
            foreach (SceneObject part in best) Lift(part);
            // The words speak of the chest, the way up and the places together: what they name is lit, no arrow picks one of them.
            overlay.LiftedShowWhole = true;
            yield return TapMessage(Keys.Reward, TMAlign.Center, league);
            foreach (SceneObject part in Enumerable.Reverse(best)) PutBack(part);
            overlay.HideMessage();
            endSpeaksOf = [.. league, .. own];
        }
        else
        {
            // No group came (no server, or none that sends it): there is no rating to show, and what the run's end brings is
            // told over the mine itself, lit on the map.
            SceneObject? mine = map.Points.TryGetValue(pointName, out WorldMapPoint? taken) && taken.IsShown ? taken.Controller?.SceneObject : null;
            if (mine is not null) Lift(mine);
            yield return TapMessage(Keys.Reward, AlignmentFor(mine ?? point));
            if (mine is not null) PutBack(mine);
            endSpeaksOf = [mine];
        }

        overlay.HideTint();
        overlay.ShowFilledTint();
        yield return TapMessage(Keys.End, TMAlign.Center, endSpeaksOf);

        overlay.HideMessage();
        overlay.HideTint();
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_leaguemine_0";
        public const string Run = "tutorial_leaguemine_1";
        public const string Reward = "tutorial_leaguemine_2";
        public const string TapMine = "tutorial_leaguemine_3";
        public const string TapTake = "tutorial_leaguemine_4";
        public const string Rating = "tutorial_leaguemine_5";
        public const string End = "tutorial_leaguemine_6";
    }
}

/// <summary>
/// The lesson of a lost mine, from level 5, the first time an unread report of a mine taken by
/// another player waits in the mailbox: it shows the mine on the map, leads into the mailbox's PvP
/// tab, opens the report, has its Lumen collected and its go-to tapped, and back on the map shows
/// the mine and its pop-up's attack. One plain step; interrupted, it starts again from the top.
/// </summary>
public sealed class MineCapturedScenario : BaseScenario
{
    public const int MinLevel = 5;
    public const string PvpMessage = "TutorialPvpMsg", PvpMessageCollect = "TutorialPvpMsgCollect", PvpMessageGoTo = "TutorialPvpMsgGoTo";
    public const string CapturedMinePoint = "CapturedMinePoint";

    private bool _messageClicked;

    public MineCapturedScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.OnMap(),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.HasMineLostMail(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.MineCapturedScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.MineCapturedScenarioIndex;

    private IEnumerator Step1()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        Lock();
        overlay.ShowFilledTint();
        // The mine the report tells of comes into view, lit, before the words speak of it (the map may show it in its new
        // owner's hands, or not at all).
        string? mineName = LostMine(profile);
        SceneObject? minePoint = mineName is null ? null : map.GetWMPoint(mineName).Controller?.SceneObject;
        if (minePoint is not null)
        {
            AddTutorialElementToGo(minePoint, CapturedMinePoint);
            yield return map.FocusCameraSequence(mineName!, 0.3f, 0f, 0.3f);
            Lift(CapturedMinePoint);
        }
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop);
        yield return TapMessage(Keys.Explain, TMAlign.HalfTop);
        if (minePoint is not null) PutBack(CapturedMinePoint);

        Lift(TutorialUi.OpenMailButton);
        yield return TapMessage(Keys.Mailbox, TMAlign.Center);
        MarkOn(TutorialUi.OpenMailButton, 0, 0);
        Message(Keys.OpenMailbox, TMAlign.Center);
        yield return WaitForClickOn(TutorialUi.OpenMailButton);

        PutBack(TutorialUi.OpenMailButton);
        overlay.ClickItMark?.Hide();
        Lift(Mailbox.PvpTabTutorialId);
        // The mines tab lit, the reports it keeps in sight; the window's title, its other tabs and its close button stay clear
        // too.
        Mailbox? shown = Ui.Get<WindowController>()?.Mailbox;
        if (shown is not null)
        {
            foreach (Mailbox.TabButton tab in shown.TabButtons)
                if (tab.TabType != Mailbox.MailTab.PvP && tab.Button is { } button) overlay.KeepMessageClearOf(button.SceneObject);
            if (shown.TitleLabel is { } title) overlay.KeepMessageClearOf(title.SceneObject);
            if (shown.Transform.Find("Close") is { } close) overlay.KeepMessageClearOf(close.SceneObject);
        }
        // "The mines tab": the glow fitted round the tab shows which it is at every window size, its rim short of the list's caption
        // under it; the message needs no pointer of its own to it.
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.PvpTab, TMAlign.HalfTop, shown?.GetTab(shown.ActiveTab)?.Messages.Select(m => m.SceneObject) ?? []);
        overlay.Glow?.Hide(true);
        PutBack(Mailbox.PvpTabTutorialId);
        yield return null;

        Mailbox mailbox = Ui.Get<WindowController>()?.Mailbox is { Enabled: true } open ? open : throw new TutorialStepStoppedException("No mailbox");
        MailboxPvPMessage view = mailbox.SwitchToPvpAndGetLostPvpMessage() ?? throw new TutorialStepStoppedException("No lost-mine report");
        mailbox.FocusOn(view.SceneObject, true);
        AddTutorialElementToGo(view.SceneObject, PvpMessage);
        overlay.Glow?.Frame(PvpMessage);
        _messageClicked = false;
        overlay.SetupTintCenterClick(() => _messageClicked = true);
        yield return overlay.FocusTintOn(PvpMessage, TintType.Square, TintAnimMode.Instant, 1f, 0.5f);

        MarkOn(PvpMessage, 0, 0);
        Message(Keys.OpenReport, TMAlign.HalfTop);
        while (!_messageClicked) yield return null;

        view.OnClick();
        overlay.ShowFilledTint();
        overlay.Glow?.Hide(false);
        overlay.ClickItMark?.Hide();
        var report = (PvpAttackDisplayInfoMessage)view.StoredMessage!.Container!.Message!;
        if (report.LumenReward > 0 && view.CollectButtonGo is { } collect)
        {
            AddTutorialElementToGo(collect, PvpMessageCollect);
            Lift(PvpMessageCollect);
            // "Some Lumen": the amount it collects, on the report's row beside the button, is lit with it.
            SceneObject? amount = view._collectChip is { ActiveInHierarchy: true } chip ? chip : null;
            if (amount is not null) Lift(amount);
            MarkOn(PvpMessageCollect, 0, 0);
            Message(Keys.Collect, TMAlign.HalfTop, view.SceneObject);
            yield return WaitForClickOn(PvpMessageCollect);
            if (amount is not null) PutBack(amount);
            PutBack(PvpMessageCollect);
            overlay.ClickItMark?.Hide();
        }
        SceneObject goTo = view.GoToButtonGo ?? throw new TutorialStepStoppedException("No go-to button");
        AddTutorialElementToGo(goTo, PvpMessageGoTo);
        Lift(PvpMessageGoTo);
        MarkOn(PvpMessageGoTo, 0, 0);
        Message(Keys.GoTo, TMAlign.HalfTop);
        yield return WaitForClickOn(PvpMessageGoTo);

        PutBack(PvpMessageGoTo);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        // The go-to travels to the mine behind the mailbox: the mailbox and its report's details close, and the mine the
        // lesson speaks of stands lit on the map.
        LockInput();
        IgnoreMissClicks(true);
        if (Ui.Get<WindowController>()?.MailboxPopUp is { Enabled: true } details) details.Hide();
        if (Ui.Get<WindowController>()?.Mailbox is { Enabled: true } box) box.Close();
        yield return map.WaitWhileCameraMoving;
        UnLockInput();
        string reportedMine = report.MinePointName ?? mineName ?? "";
        WorldMapPoint? lost = reportedMine.Length > 0 && map.Points.TryGetValue(reportedMine, out WorldMapPoint? point) && point.IsShown ? point : null;
        if (lost?.Controller?.SceneObject is { } mine)
        {
            AddTutorialElementToGo(mine, CapturedMinePoint);
            Lift(CapturedMinePoint);
        }
        yield return TapMessage(Keys.LostMine, TMAlign.Top);

        SceneObject? attack = null;
        if (lost?.Controller?.SceneObject is { } shownMine)
        {
            PutBack(CapturedMinePoint);
            // The way to win it back: the mine's pop-up and its attack, the mine beside it.
            MapUiController.CurrentPopUpMenu?.Show(lost);
            if (MapUiController.CurrentPopUpMenu is { } popUp) yield return popUp.CheckOpened();
            Lift(shownMine);
            attack = TutorialUi.FindTutorialElement(WorldMapPopUp.TutorialIds.Attack) is { SceneObject.ActiveInHierarchy: true } button ? button.SceneObject : null;
            if (attack is not null) Lift(attack);
        }
        // The mark shows the attack, clear of the pop-up's other buttons, so the message may stand anywhere off the pop-up.
        if (attack is not null) MarkOn(attack, 0, 0);
        yield return TapMessage(Keys.End, TMAlign.HalfBottom);

        overlay.ClickItMark?.Hide();
        if (lost?.Controller?.SceneObject is { } liftedMine) PutBack(liftedMine);
        if (attack is not null) PutBack(attack);
        IgnoreMissClicks(false);
        Finish();
        overlay.HideTint();
        Unlock();
    }

    // The mine of the newest report, not read yet, of a mine another player took.
    private static string? LostMine(PlayerProfile profile) =>
        profile.Data.ActiveUiMessages.Where(m => !m.WasRead).Select(m => m.Container?.Message).OfType<PvpAttackDisplayInfoMessage>()
            .LastOrDefault(m => m.AttackerWon && m.MinePointName is { Length: > 0 })?.MinePointName;

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_minerycapture_0";
        public const string Explain = "tutorial_minerycapture_1";
        public const string Mailbox = "tutorial_minerycapture_2";
        public const string OpenMailbox = "tutorial_minerycapture_3";
        public const string PvpTab = "tutorial_minerycapture_4";
        public const string OpenReport = "tutorial_minerycapture_5";
        public const string LostMine = "tutorial_minerycapture_6";
        public const string Collect = "tutorial_minerycapture_6a";
        public const string GoTo = "tutorial_minerycapture_7";
        public const string End = "tutorial_minerycapture_8";
    }
}
