/*
 * Exercises the window stack through the static Ui calls and the WindowController they act on,
 * checking stack order, context links, enabled windows and shared side effects. Each test builds
 * its own UI through the fixture, opens or closes windows by context, then reads the state back
 * from the controller. Much of that state outlives a single window: the tint, the HUD's settings,
 * the touch mask and the last closed window type. Fades take time, so tests that check their end
 * step the fixture first. Windows are also checked for being built only when first asked for,
 * without a hidden build passing for a close.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>
/// xUnit makes a new instance of the class for each test, so the constructor and Dispose bracket
/// every single case and no stack carries over through the fields.
/// </summary>
public sealed class WindowStackTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly WindowController _windows;

    public WindowStackTests()
    {
        // Has to come before the look-up below, which needs the controller that this UI build
        // provides.
        _fx.CreateUi();
        _windows = Ui.Require<WindowController>();
    }

    public void Dispose() => _fx.Dispose();

    private CommonTint Tint => Ui.Require<CommonTint>();

    [Fact]
    public void AWindowOpenedOverAnotherCoversItAndClosingRevealsItWithItsOwnContext()
    {
        var daily = new DailyRewardContext(claim: true);
        var collection = new CollectionWindowContext();
        Ui.ShowWindow(daily);
        Assert.True(_windows.DailyRewardWindow!.Enabled);
        Assert.False(_windows.AllWindowsDisabled);

        Ui.ShowWindow(collection);
        Assert.False(_windows.DailyRewardWindow.Enabled);
        Assert.True(_windows.CollectionWindow!.Enabled);
        // While a window covers another, the covered context's NextContext points up and the
        // covering one's PrevContext points down. After the close below, both links swap
        // direction: they follow the order of showing, not the height in the stack.
        Assert.Same(collection, daily.NextContext);
        Assert.Same(daily, collection.PrevContext);
        // Stack lists the top context first, so the newest one leads.
        Assert.Equal([collection, daily], _windows.Stack);

        Ui.CloseWindow();
        // The closed context points at the one it reveals, so a tint they share stays up.
        Assert.Same(daily, collection.NextContext);
        Assert.Same(collection, daily.PrevContext);
        Assert.Same(daily, _windows.DailyRewardWindow.Context);
        Assert.True(_windows.DailyRewardWindow.Enabled);
        Assert.False(_windows.CollectionWindow.Enabled);
        Assert.Equal(typeof(CollectionWindow), Ui.LastClosedWindowType);

        Ui.CloseWindow();
        Assert.True(_windows.AllWindowsDisabled);
    }

    [Fact]
    public void TheInfocardIsBuiltOnItsFirstUseHiddenOnceAndWithoutCountingAsAWindowClosed()
    {
        // The UI's build leaves the costliest window out.
        Assert.Null(_windows.SceneObject.GetComponentInChildren<NewInfocard>(true));
        // Opening and closing this window leaves a known value in LastClosedWindowType; if hiding
        // the new infocard counted as a close, that value would be overwritten.
        Ui.ShowWindow(new DailyRewardContext(claim: true));
        Ui.CloseWindow();
        Assert.Equal(typeof(DailyRewardWindow), Ui.LastClosedWindowType);

        var infocard = Assert.IsType<NewInfocard>(_windows.WindowFor(typeof(InfocardWindowContext)));
        Assert.False(infocard.Enabled);
        Assert.Equal(typeof(DailyRewardWindow), Ui.LastClosedWindowType);
        Assert.Same(infocard, _windows.NewInfocard);
        // The search includes inactive objects, so a second hidden copy made by the property read
        // above would be counted and fail here.
        Assert.Single(_windows.SceneObject.GetComponentsInChildren<NewInfocard>(true));
    }

    [Fact]
    public void TheTablesWindowsAreMadeOnFirstUseInTheTablesOrderAndTheProfilesNoticesMakeNone()
    {
        // The UI's build makes only the windows outside the table.
        Assert.Equal(["TakeCardWindow", "LevelUpScreen"], Children());
        // Notices of the profile reach the made windows only: none is made for them.
        Ui.ProfileListener.QuestUpdated();
        Ui.ProfileListener.UpdateShop();
        Ui.ProfileListener.UpdateUIMessages();
        Ui.ProfileListener.SetBattlePassNotification();
        Ui.ProfileListener.UpdateGMEvents();
        Ui.ProfileListener.TalentUpdated();
        Assert.Equal(["TakeCardWindow", "LevelUpScreen"], Children());
        // IfMade returns null rather than building the window, which lets the test look without
        // changing what it measures.
        Assert.Null(_windows.IfMade<Mailbox>());

        // Shown for its context, a window is made then, shown, and takes its place in the table's order.
        Type? lastClosed = Ui.LastClosedWindowType;
        Ui.ShowWindow(new DailyRewardContext(claim: true));
        Assert.True(_windows.IfMade<DailyRewardWindow>()!.Enabled);
        // Reading the property is itself a first use: it builds the mailbox, hidden, while the
        // daily reward window stays the one shown.
        Mailbox mailbox = _windows.Mailbox!;
        Assert.False(mailbox.Enabled);
        Assert.Same(mailbox, _windows.IfMade<Mailbox>());
        Assert.NotNull(_windows.MailboxPopUp);
        Assert.Same(_windows.CollectionWindow, _windows.WindowFor(typeof(CollectionWindowContext)));
        // The daily reward window was made first, then the mailbox, then the collection, yet the
        // collection leads: a new window is inserted at its table position, not appended. The two
        // windows from outside the table stay last, and the mailbox pop-up adds no direct child
        // here.
        Assert.Equal(["CollectionWindow", "DailyRewardWindow", "Mailbox", "TakeCardWindow", "LevelUpScreen"], Children());
        // Made hidden, the later ones do not count as windows closed, and a second look-up makes nothing again.
        Assert.Equal(lastClosed, Ui.LastClosedWindowType);
        Assert.Same(mailbox, _windows.Mailbox);
        Assert.Equal(5, _windows.Transform.ChildCount);
        // Every context the table's windows open for finds its window.
        foreach (var (_, window, _) in WindowController.WindowTable)
            if (window.BaseType is { IsGenericType: true } baseType && baseType.GetGenericArguments() is [var context] && typeof(WindowContext).IsAssignableFrom(context))
                Assert.IsType(window, _windows.WindowFor(context));
    }

    /// <summary>
    /// Names only the direct children, in sibling order, so it shows both which windows exist and
    /// where they were inserted.
    /// </summary>
    private List<string> Children() =>
        [.. Enumerable.Range(0, _windows.Transform.ChildCount).Select(i => _windows.Transform.GetChild(i).SceneObject.Name)];

    [Fact]
    public void TheBattleRingIsMadeByTheBattlesArrangementInThePlaceItHadAmongTheHudsParts()
    {
        var hud = Ui.Require<SessionUiController>();
        Assert.Null(hud.SceneObject.GetComponentInChildren<RadialMenu>(true));
        // Asked for outside a battle, it comes out off.
        hud.ShowMinePreview(null);
        Assert.False(hud.RadialMenu!.Enabled);
        // Must reuse the ring that the property read above already returned; the single match
        // below fails if the battle's arrangement makes another.
        hud.SetGame();
        RadialMenu ring = Assert.Single(hud.SceneObject.GetComponentsInChildren<RadialMenu>(true));
        Assert.Same(ring, hud.RadialMenu);
        Assert.True(ring.Enabled);
        // Third of the HUD's parts: after the boss selection and the level preview.
        Transform top = ring.Transform;
        while (!ReferenceEquals(top.Parent, hud.Transform)) top = top.Parent!;
        // Sibling indexes start at 0, so 2 is the third place. The loop first climbs to the HUD's
        // direct child, because the ring may sit deeper and its own index would then say nothing
        // about the HUD's order.
        Assert.Equal(2, top.GetSiblingIndex());
    }

    [Fact]
    public void OpeningAWindowHidesTheTooltipOfTheButtonThatOpenedIt()
    {
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        // Belongs to no window or fixture tree here, so the test destroys it itself in the finally
        // block, even when an assertion fails.
        var button = new SceneObject("button");
        try
        {
            tooltip.Show(button.Transform, "hint", 0);
            Assert.True(tooltip.IsShown);

            Ui.ShowWindow(new DailyRewardContext(claim: true));

            Assert.True(_windows.DailyRewardWindow!.Enabled);
            Assert.False(tooltip.IsShown);
        }
        finally
        {
            SceneObject.DestroyImmediate(button);
        }
    }

    [Fact]
    public void WhileAWindowIsOpenOnlyTheWindowLayersTakeTouchesAndClosingItGivesThemBack()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        // Kept from before the opening, since closing has to restore this exact mask and not some
        // fixed default.
        var before = camera.EventReceiverMask;
        Ui.ShowWindow(new CollectionWindowContext());
        // Compares the whole mask, so one extra layer still taking touches fails as surely as a
        // missing one.
        Assert.Equal(LayerMask.GetMask(Ui.UiWindowsLayerName, Ui.UiTutorialLayerName, Ui.CheatLayerName), camera.EventReceiverMask);
        Ui.CloseWindow();
        Assert.Equal(before, camera.EventReceiverMask);
    }

    [Fact]
    public void TwoTintedWindowsInARowShareTheTintAndTheLastOneFadesItOut()
    {
        var first = new DailyRewardContext(claim: false);
        var second = new CollectionWindowContext();
        Ui.ShowWindow(first);
        Assert.True(Tint.Enabled);
        Ui.ShowWindow(second);
        Assert.True(Tint.Enabled);
        // Reveals the first window, which is tinted too, so the tint has to survive this close;
        // only the next one empties the stack.
        Ui.CloseWindow();
        Assert.True(Tint.Enabled);
        Ui.CloseWindow();
        // Enabled drops at once while the object stays active for the fade, so the two flags
        // differ until the steps below have run.
        Assert.False(Tint.Enabled);
        Assert.True(Tint.SceneObject.ActiveSelf, "the tint fades out over 0.2 s");
        _fx.Step(20);
        Assert.False(Tint.SceneObject.ActiveSelf);
        Assert.Equal(MapUiController.MapUISetting.Default, Ui.Require<MapUiController>().CurrentUISettings);
    }

    // Closing every window at once leaves the map as the last window's close does: the tint faded out and the HUD back. A window
    // once covered by another and shown again (a card's info card opened over the collection and closed) among them; one alone.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void ClosingEveryWindowAtOnceTakesTheTintAwayAndGivesTheMapItsHudBack(bool coveredOnce, int open)
    {
        var collection = new CollectionWindowContext();
        Ui.ShowWindow(collection);
        // The rows give three histories: (true, 1) leaves the collection alone after it was
        // covered and revealed, (true, 2) then covers it again, and (false, 1) never covers it.
        if (coveredOnce)
        {
            Ui.ShowWindow(new DailyRewardContext(claim: false));
            Ui.CloseWindow();
        }
        if (open == 2) Ui.ShowWindow(new DailyRewardContext(claim: false));
        _fx.Step(20);
        Assert.True(Tint.Enabled);

        // Called with one or two windows open; a tint count or HUD state left from the earlier
        // cover and reveal would show in the checks after the steps.
        _windows.CloseAllWindows();
        _fx.Step(40);

        Assert.True(_windows.AllWindowsDisabled);
        Assert.False(Tint.Enabled, "the tint stays over the map");
        Assert.False(Tint.SceneObject.ActiveSelf, "the tint stays over the map");
        Assert.Equal(MapUiController.MapUISetting.Default, Ui.Require<MapUiController>().CurrentUISettings);
    }

    /// <summary>
    /// A tap on the map's HUD right after a window closed goes to the HUD, not into the tint that
    /// is still fading out; while the window is open the tint takes the taps outside it.
    /// </summary>
    [Fact]
    public void ATapRightAfterAWindowClosedReachesTheMapThroughTheFadingTint()
    {
        SceneObject cards = Ui.Require<MapUiController>()._cardsButton!;
        _fx.Step(3);
        Assert.True(cards.ActiveInHierarchy);
        // The tap point comes from the button's real position through the camera for its layer, so
        // the test follows the layout instead of fixed coordinates.
        Camera camera = UICamera.FindCameraForLayer(cards.Layer)!.Camera!;
        System.Numerics.Vector3 at = camera.WorldToScreenPoint(cards.Transform.Position);
        var point = new System.Numerics.Vector2(at.X, at.Y);
        // A hit on a child of the button counts as well, since the collider the ray meets may lie
        // below the button's own object.
        bool HitsCards() => UICamera.Raycast(point, out SceneObject? hit) && hit is { } h && (ReferenceEquals(h, cards) || h.Transform.IsChildOf(cards.Transform));
        // Proves the point is good before any window opens; without it, the miss expected under
        // the tint could come from a wrong point.
        Assert.True(HitsCards());

        Ui.ShowWindow(new DailyRewardContext(claim: false));
        _fx.Step(20);
        Assert.True(Tint.ColliderEnabled);
        Assert.False(HitsCards());

        Ui.CloseWindow();
        // One step only: the tint must still be fading, or the hit below would not show that taps
        // pass through it.
        _fx.Step();
        Assert.True(Tint.SceneObject.ActiveSelf, "the tint fades out over 0.2 s");
        Assert.True(HitsCards(), "the fading tint caught the tap");
        Assert.False(Tint.ColliderEnabled);

        // The next tinted window catches taps again, from its first frame.
        Ui.ShowWindow(new DailyRewardContext(claim: false));
        // Checked with no step in between, so the collider has to be back on by the time
        // ShowWindow returns.
        Assert.True(Tint.ColliderEnabled);
        Ui.CloseWindow();
        _fx.Step(20);
        Assert.False(Tint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFullScreenWindowSwitchesTheMapOffUntilItCloses()
    {
        Ui.ShowWindow(new CollectionWindowContext());
        Assert.False(Ui.Require<WorldmapUIController>().Enabled);
        // The HUD's setting goes to None along with the map's UI being disabled; the tint tests
        // check its return to Default.
        Assert.Equal(MapUiController.MapUISetting.None, Ui.Require<MapUiController>().CurrentUISettings);
        Ui.CloseWindow();
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
    }

    [Fact]
    public void ClosingAnEmptyStackRaisesTheEventAndRecordsNoWindow()
    {
        int raised = 0;
        _windows.AllWindowsWereClosed += () => raised++;
        // With nothing to close, the call still raises the event once and writes "none" as the
        // crash reporter's window context.
        Ui.CloseWindow();
        Assert.Equal(1, raised);
        Assert.Equal("none", CrashReporter.CustomContext["currentWindowContext"]);
    }

    [Fact]
    public void ClosingAContextThatIsNotOnTopChangesNothing()
    {
        var below = new DailyRewardContext(false);
        var top = new RateUsWindowContext();
        Ui.ShowWindow(below);
        Ui.ShowWindow(top);
        // The context is in the stack but covered, so the call is ignored: it neither removes it
        // from the middle nor closes what lies above.
        Ui.CloseWindowContext(below);
        Assert.Equal([top, below], _windows.Stack);
        Ui.CloseWindowContext(top);
        Assert.Equal([below], _windows.Stack);
    }

    [Fact]
    public void CloseAllHidesEveryWindowTopFirstWithoutTheEvent()
    {
        int raised = 0;
        _windows.AllWindowsWereClosed += () => raised++;
        Ui.ShowWindow(new DailyRewardContext(false));
        Ui.ShowWindow(new RateUsWindowContext());
        Ui.ShowWindow(new ChooseThreeWindowContext());
        Ui.CloseAllWindows();
        Assert.Empty(_windows.Stack);
        // Closing all at once stays silent, unlike CloseWindow on an empty stack, so listeners to
        // the event are not told of it.
        Assert.Equal(0, raised);
        Assert.False(_windows.DailyRewardWindow!.Enabled || _windows.RateUs!.Enabled || _windows.ChooseThreeWindow!.Enabled);
    }

    [Fact]
    public void ANextWindowIsShownWhenTheActiveOneCloses()
    {
        var active = new DailyRewardContext(false);
        var next = new ChooseThreeWindowContext();
        Ui.ShowWindow(active);
        // Queues the context behind the active one without showing it; the close below then shows
        // it and links the two contexts both ways.
        _windows.SetNextWindow(next);
        Assert.False(_windows.ChooseThreeWindow!.Enabled);
        Ui.CloseWindow();
        Assert.Same(next, active.NextContext);
        Assert.Same(active, next.PrevContext);
        Assert.True(_windows.ChooseThreeWindow.Enabled);
    }

    [Fact]
    public void ANextWindowWithoutAnActiveOneGoesOnTopUnseenWithAnError()
    {
        var next = new ChooseThreeWindowContext();
        // With no active context to wait for, the queued one becomes the active context straight
        // away, but its window stays disabled and an error is logged.
        _windows.SetNextWindow(next);
        Assert.Same(next, _windows.ActiveContext);
        Assert.False(_windows.ChooseThreeWindow!.Enabled);
        Assert.Contains("Failed to insert window Context to stack", _fx.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A context type declared only here, so no window opens for it and the look-up has to fail.
    /// </summary>
    private sealed class UnknownContext : WindowContext;

    [Fact]
    public void AContextWithoutAWindowIsReportedAndStillStacked()
    {
        Ui.ShowWindow(new UnknownContext());
        Assert.Contains("No window context assigned!", _fx.Lines(LogLevel.Error));
        // The missing window does not stop the push: the context becomes the active one even
        // though nothing is shown for it.
        Assert.IsType<UnknownContext>(_windows.ActiveContext);
    }
}
