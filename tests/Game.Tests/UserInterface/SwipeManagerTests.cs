/*
 * Drives SwipeManager frame by frame with a scripted pointer and a host that records what it is
 * told. Press, Hold and Release each set the whole pointer state and run ProcessSwipe once, so a
 * gesture is a sequence of these calls. The tests then read the manager's drag and glide state,
 * the host's last positions and scales, and the input lock kept in the static Ui.
 */
using System.Numerics;
using Game.Tests.Shell;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The card swipe: when a touch becomes a drag, where a release glides, the scales and the input lock.</summary>
public sealed class SwipeManagerTests : IDisposable
{
    /// <summary>
    /// Start, prepare and finish go into Calls in order, while place and scale keep only their
    /// latest values, so a test sees where a glide ended and not its path.
    /// </summary>
    private sealed class Host : ISwipe
    {
        public readonly List<string> Calls = [];
        public (float L, float R, float C) LastPlace;
        public (float L, float R, float C) LastScale;
        public bool Allowed = true;

        /// <summary>
        /// The distances in the tests follow from these numbers: a drag needs more than 25
        /// sideways, and the side views rest at -1000 and 1000.
        /// </summary>
        public SwipeSettings SwipeSettings { get; set; } = new() { Adjustment = 1, XOffset = 0, PreswipeOffset = 25, SwipeSpeed = 5000, LeftX = -1000, RightX = 1000 };

        public bool CanSwipe() => Allowed;
        public void StartSwipe() => Calls.Add("start");
        public void DoSwipe(float leftX, float rightX, float centerX) => LastPlace = (leftX, rightX, centerX);
        public void DoSwipeScale(float l, float r, float c) => LastScale = (l, r, c);
        public void DoPrepareSwipe() => Calls.Add("prepare");
        public void FinishSwipe(bool toLeft) => Calls.Add(toLeft ? "finish left" : "finish right");
    }

    private sealed class Pointer : ISwipePointer
    {
        public bool Down { get; set; }
        public bool Up { get; set; }
        public bool Held { get; set; }
        public Vector2 Position { get; set; }
        /// <summary>
        /// Time is fixed at 0.01 s a frame, so glides do not depend on the real clock.
        /// </summary>
        public float UnscaledDeltaTime { get; set; } = 0.01f;
    }

    private readonly RootFixture _fx = new();
    private readonly Host _host = new();
    private readonly Pointer _pointer = new();
    private readonly SwipeManager _swipe;

    public SwipeManagerTests()
    {
        _fx.CreateUi();
        _swipe = new SwipeManager(_host, _pointer);
    }

    public void Dispose()
    {
        // Some tests end in mid-drag with the input locked; it is unlocked here, before the
        // fixture goes, so that the lock does not outlast the test.
        Ui.UnLockInput();
        _fx.Dispose();
    }

    private void Frame(bool down, bool up, bool held, float x, float y)
    {
        (_pointer.Down, _pointer.Up, _pointer.Held, _pointer.Position) = (down, up, held, new Vector2(x, y));
        _swipe.ProcessSwipe();
    }

    private void Press(float x = 0, float y = 0) => Frame(true, false, true, x, y);

    private void Hold(float x, float y = 0) => Frame(false, false, true, x, y);

    private void Release(float x, float y = 0) => Frame(false, true, false, x, y);

    /// <summary>
    /// 20 falls short of the preswipe distance of 25 and 30 passes it in either direction; 41
    /// straight up is no sideways move at all.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, false)]
    [InlineData(30f, 0f, true)]
    [InlineData(-30f, 0f, true)]
    [InlineData(0f, 41f, false)]
    public void A_touch_becomes_a_drag_only_past_the_preswipe_distance_sideways(float dx, float dy, bool drags)
    {
        Press();
        Hold(dx, dy);
        Assert.Equal(drags, _swipe.IsDragging);
        Assert.Equal(drags, _host.Calls.Contains("start"));
        Assert.Equal(drags, !Ui.EnableInput);
    }

    [Fact]
    public void A_vertical_move_discards_the_touch_until_it_is_released()
    {
        Press();
        Hold(0, 41);
        // 200 sideways is far past 25, yet the touch stays discarded; only the release and new
        // press below allow a drag again.
        Hold(200, 41);
        Assert.False(_swipe.IsDragging);
        Release(200, 41);
        Press();
        Hold(30);
        Assert.True(_swipe.IsDragging);
    }

    [Fact]
    public void A_short_release_glides_back_to_rest_without_finishing()
    {
        Press();
        Hold(30);       // the drag starts here, the offset counted from this point
        Hold(100);      // 70 from rest, under the 80 threshold
        Release(100);
        // Each pass is another frame of 0.01 s. The limit of 10 makes a glide that never ends fail
        // the assertion below instead of hanging the test.
        for (int i = 0; i < 10 && _swipe.IsGliding; i++) Release(100);

        Assert.False(_swipe.IsGliding);
        Assert.DoesNotContain(_host.Calls, c => c.StartsWith("finish", StringComparison.Ordinal));
        Assert.Equal((-1000f, 1000f, 0f), _host.LastPlace);
        // The sides end a glide back at 0.5, not at the 0.3 that Prepare gives them.
        Assert.Equal((0.5f, 0.5f, 1f), _host.LastScale);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void A_long_release_to_the_right_glides_on_and_finishes_towards_the_right()
    {
        Press();
        Hold(30);
        Hold(330);      // 300 to the right of rest
        Release(330);
        int frames = 0;
        while (_swipe.IsGliding && frames++ < 100) Frame(false, false, false, 330, 0);

        // Comparing the whole list also proves that the swipe started once and finished once.
        Assert.Equal(["start", "finish right"], _host.Calls);
        // The centre has travelled the full width, from 0 to RightX.
        Assert.Equal((-1000f, 0f, 1000f), _host.LastPlace);
        Assert.Equal((1f, 1f, 1f), _host.LastScale);
        Assert.True(Ui.EnableInput);
        Assert.False(_swipe.HoldsInputLock);
    }

    [Fact]
    public void At_rest_the_side_views_are_small_and_the_centre_whole()
    {
        _swipe.Prepare();
        Assert.Equal(["prepare"], _host.Calls);
        Assert.Equal(0.3f, _host.LastScale.L, 4);
        Assert.Equal(0.3f, _host.LastScale.R, 4);
        Assert.Equal(1f, _host.LastScale.C, 4);
    }

    [Fact]
    public void A_host_that_goes_away_mid_drag_gives_the_input_back()
    {
        Press();
        Hold(40);
        Assert.False(Ui.EnableInput);

        // This is the manager's own Release, not the helper above: no pointer frame runs, so the
        // lock must be given back by this call alone.
        _swipe.Release();

        Assert.True(Ui.EnableInput);
        Assert.False(_swipe.IsDragging);
    }

    [Fact]
    public void A_host_that_cannot_swipe_starts_nothing()
    {
        _host.Allowed = false;
        Press();
        // 300 would be a clear drag for a willing host, so the refusal is what stops it.
        Hold(300);
        Assert.False(_swipe.IsDragging);
        Assert.True(Ui.EnableInput);
    }
}
