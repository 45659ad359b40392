using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Shell;

public sealed class UiLockTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public UiLockTests() => _fx.CreateUi();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void TheWholeInputLockDoesNotNest()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        Ui.LockInput();
        Ui.LockInput();
        Assert.False(Ui.EnableInput);
        Assert.False(camera.UseTouch);
        Ui.UnLockInput();
        Assert.True(Ui.EnableInput);
        Assert.True(camera.UseTouch);
        Ui.UnLockInput();
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void TheUiTakesTouchesAndOnTheDesktopTheMouseMakesThem()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        Assert.False(camera.UseMouse);
        Assert.True(camera.UseTouch);
        Assert.True(Input.MouseSimulatesTouch);
    }

    [Fact]
    public void ALockTakenWhileNoCameraIsOnIsLiftedAgain()
    {
        var cameras = UICamera.List.Where(c => c.Enabled).ToList();
        cameras.ForEach(c => c.Enabled = false);
        Ui.LockInput();
        Assert.False(Ui.EnableInput);
        cameras.ForEach(c => c.Enabled = true);

        Ui.UnLockInput();

        Assert.True(Ui.EnableInput);
        Assert.All(cameras, c => Assert.True(c.UseTouch));
    }

    [Fact]
    public void UnlockingWithNothingLockedChangesNothing()
    {
        Ui.UnLockInput();
        Assert.True(Ui.EnableInput);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerLocksLiftedInAnyOrderEndWithWhatHeldBefore(bool oldestFirst)
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        var fallThrough = new SceneObject("fall-through");
        UICamera.FallThrough = fallThrough;
        var before = camera.EventReceiverMask;
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Ui.LockUiByLayer(a, Ui.UiWindowsLayerName);
        Ui.LockUiByLayer(b, Ui.UiModalLayerName);
        Assert.Equal(LayerMask.GetMask(Ui.UiModalLayerName, Ui.UiTutorialLayerName, Ui.CheatLayerName), camera.EventReceiverMask);
        Assert.Null(UICamera.FallThrough);

        Ui.UnlockByLayer(oldestFirst ? a : b);
        Ui.UnlockByLayer(oldestFirst ? b : a);

        Assert.Equal(before, camera.EventReceiverMask);
        Assert.Same(fallThrough, UICamera.FallThrough);
    }

    [Fact]
    public void ASecondLockForTheSameObjectChangesNothing()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        var owner = new SceneObject("owner");
        Ui.LockUiByLayer(owner, Ui.UiWindowsLayerName);
        var locked = camera.EventReceiverMask;
        Ui.LockUiByLayer(owner, Ui.UiModalLayerName);
        Assert.Equal(locked, camera.EventReceiverMask);
    }

    [Fact]
    public void AnUnknownLayerLetsNothingThrough()
    {
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        Ui.LockUiByLayer(new SceneObject("owner"), "NoSuchLayer");
        Assert.Equal(LayerMask.Nothing, camera.EventReceiverMask);
    }

    [Fact]
    public void ASecondUiAndADuplicateRootControllerAreRefused()
    {
        Assert.Throws<InvalidOperationException>(Ui.CreateUi);
        var controllers = Ui.TypeCache.Count;
        Ui.RegisterController(new SceneObject("another").AddComponent<CommonUiController>());
        Assert.Equal(controllers, Ui.TypeCache.Count);
    }

    [Fact]
    public void TheWaitingScreenHoldsOneLockFromShowToHide()
    {
        var waiter = Ui.Require<WaiterScreenController>();
        waiter.Show(false);
        Assert.Equal(1f, waiter.BackgroundAlpha);
        waiter.Show(true);
        Assert.Equal(WaiterScreenController.BaseTransparency, waiter.BackgroundAlpha);
        Assert.True(Ui.HoldsLayerLock(waiter.SceneObject));
        Assert.Equal(Korv.TextManager.GetText(WaiterScreenController.Keys.PleaseWait), waiter.Text);
        waiter.Hide();
        Assert.False(Ui.HoldsLayerLock(waiter.SceneObject));
        Assert.False(waiter.IsShown);
    }

    // The opaque waiter (the connection's, start-up's among them) is a screen of its own on the logo's ground: the logo's
    // mark and the game's name over its line, and under the line an activity sign whose marks pulse in turn while it
    // waits, all inside the shortest view (800 units) however many lines the text wraps to. The see-through waiter and
    // the battle's keep the line alone over what they wait over.
    [Theory]
    [InlineData("Connecting to the server...")]
    [InlineData("The server is under maintenance. It will be back shortly; the game connects again by itself as soon as it is, so there is no need to restart it.")]
    public void TheConnectionWaiterShowsTheMarkTheLineAndAPulsingSignUnderIt(string line)
    {
        var waiter = Ui.Require<WaiterScreenController>();
        waiter.Show(line, false);
        Tick(1);
        Assert.True(waiter.ShowsActivity);
        Assert.Equal(line, waiter.Text);
        Assert.Equal((StartScene.LogoBackground, 1f), (((Color32)waiter._bg!.Color) with { A = 255 }, waiter.BackgroundAlpha));
        var camera = UICamera.List.Single(c => ReferenceEquals(c.Camera, Ui.MainCamera));
        Assert.Contains(camera.DrawList.Batches, b => b.Texture?.Name == "logo_mark" && b.Panel.Transform.IsChildOf(waiter.Transform));

        // Read in the waiter's own units: the name and the mark over the line's top, the sign under its bottom, on the view.
        var text = waiter._textLabel!;
        Assert.True(text.Width <= WaiterScreenController.MaxTextWidth, $"the line is {text.Width} wide");
        float top = text.Height / 2f, bottom = -top;
        float MinY(UIWidget w) => w.Transform.LocalPosition.Y + w.Transform.Parent!.LocalPosition.Y - w.Height / 2f;
        float MaxY(UIWidget w) => w.Transform.LocalPosition.Y + w.Transform.Parent!.LocalPosition.Y + w.Height / 2f;
        var name = waiter._brand!.Transform.Find("Name")!.SceneObject.GetComponent<UILabel>()!;
        var mark = waiter._brand.Transform.Find("Mark")!.SceneObject.GetComponent<UITexture>()!;
        Assert.True(MinY(name) > top && MinY(mark) > MaxY(name) && MaxY(mark) < Ui.MinimumHeight / 2f, $"line top {top}, name {MinY(name)}..{MaxY(name)}, mark {MinY(mark)}..{MaxY(mark)}");
        Assert.All(waiter._marks, m => Assert.True(MaxY(m) < bottom && MinY(m) > -Ui.MinimumHeight / 2f, $"a sign's mark at {MinY(m)}..{MaxY(m)} under a line reaching {bottom}"));

        // The sign's marks pulse in turn: over a pulse each is once the brightest of the row, and none goes out.
        var brightest = new HashSet<int>();
        for (float t = 0; t < WaiterScreenController.PulseSeconds; t += 1f / 60f)
        {
            Tick(1);
            var alphas = waiter.MarkAlphas;
            Assert.All(alphas, a => Assert.InRange(a, WaiterScreenController.DimmestMark - 0.001f, 1.001f));
            brightest.Add(alphas.ToList().IndexOf(alphas.Max()));
        }
        Assert.Equal(Enumerable.Range(0, WaiterScreenController.ActivityMarks), brightest.Order());

        waiter.Show(true);
        Assert.False(waiter.ShowsActivity);
        Assert.Equal((Color.Black, WaiterScreenController.BaseTransparency), (waiter._bg.Color with { A = 1f }, waiter.BackgroundAlpha));
        waiter.ShowInSession();
        Assert.False(waiter.ShowsActivity);
        waiter.Hide();
        Assert.False(waiter.ShowsActivity);
    }

    [Fact]
    public void OnlyTheSecondOfTwoDelayedNotificationsShowsAndDisablingCancelsIt()
    {
        var alert = Ui.Require<CommonUiController>().Notification!;
        alert.DelayedShow("first", 0.1f, 0f);
        alert.DelayedShow("second", 0.1f, 0f);
        Tick(10);
        Assert.True(alert.Enabled);
        Assert.Equal("second", alert.Text);
        alert.Disable();
        alert.DelayedShow("third", 0.1f, 0f);
        alert.Disable();
        Tick(10);
        Assert.False(alert.Enabled);
    }

    /// <summary>What becomes of the window a notice was asked for over.</summary>
    public enum WindowFate
    {
        Closed,
        Covered,
        // No window: the notice was asked for over the bare screen, and a window opened after it.
        None,
    }

    // A notice asked for over a window speaks of it: it goes once the window closes or another covers it. One asked for
    // over the bare screen stays under the window opened after it, to its end.
    [Theory]
    [InlineData(WindowFate.Closed, false)]
    [InlineData(WindowFate.Covered, false)]
    [InlineData(WindowFate.None, true)]
    public void A_notice_asked_for_over_a_window_goes_once_the_window_no_longer_shows(WindowFate fate, bool stays)
    {
        var alert = Ui.Require<CommonUiController>().Notification!;
        if (fate != WindowFate.None) Ui.ShowWindow(new DailyRewardContext(claim: false));
        Tick(2);
        alert.Show("A notice of the test's own", 5f);
        Tick(2);
        Assert.True(alert.Enabled);
        Assert.Equal(fate != WindowFate.None, alert.AskedOverWindow);
        switch (fate)
        {
            case WindowFate.Closed: Ui.CloseWindow(); break;
            case WindowFate.Covered: Ui.ShowWindow(new CollectionWindowContext()); break;
            case WindowFate.None: Ui.ShowWindow(new DailyRewardContext(claim: false)); break;
        }
        Tick(2);
        Assert.Equal(stays, alert.Enabled);
    }

    /// <summary>Frames with the scheduler advanced, as the root object does.</summary>
    private void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _fx.Step();
            Korv.Scheduler.Update();
        }
    }
}
