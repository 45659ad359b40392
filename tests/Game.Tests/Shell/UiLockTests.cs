using Engine;
using Engine.Ui;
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
