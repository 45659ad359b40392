/*
 * Follows the pointer frame by frame and tells an ISwipe host where to put its three views and how
 * large to draw them. The host calls Prepare first, which has it fill SwipeSettings, and then
 * ProcessSwipe each frame. A touch goes from watched (_preswipe) to dragged (_swipeStarted) to
 * gliding (_needTweakingSwipe), and the input lock is held from the start of the drag to the end
 * of the glide. FinishSwipe is called only when a glide ends at a neighbour, not when the views
 * return to rest.
 */
using System.Numerics;
using Engine;

namespace Korv.UserInterface;

/// <summary>The distances and speeds of a swipe; the host fills them when it prepares.</summary>
public sealed class SwipeSettings
{
    public const float DEFAULT_PRESWIPE_OFFSET = 100f;
    public const float DEFAULT_SWIPE_SPEED = 4000f;

    public float PreswipeOffset = DEFAULT_PRESWIPE_OFFSET;
    public float SwipeSpeed = DEFAULT_SWIPE_SPEED;
    public float LeftX;
    public float RightX;
    /// <summary>
    /// Factor from pointer pixels to view units: pointer movement is multiplied by it, and so are
    /// the pixel thresholds in ProcessSwipe.
    /// </summary>
    public float Adjustment;
    /// <summary>
    /// The centre view's resting position, from which drag offsets are counted.
    /// </summary>
    public float XOffset;
}

/// <summary>A screen whose three card views a <see cref="SwipeManager"/> moves.</summary>
public interface ISwipe
{
    bool CanSwipe();

    void StartSwipe();

    void DoSwipe(float leftX, float rightX, float centerX);

    void DoSwipeScale(float leftScaleFactor, float rightScaleFactor, float centerScaleFactor);

    void DoPrepareSwipe();

    void FinishSwipe(bool toLeft);

    SwipeSettings SwipeSettings { get; set; }
}

/// <summary>What the swipe reads of the pointer each frame; the engine's first mouse button by default.</summary>
public interface ISwipePointer
{
    bool Down { get; }
    bool Up { get; }
    bool Held { get; }
    Vector2 Position { get; }
    float UnscaledDeltaTime { get; }
}

/// <summary>
/// Turns a sideways drag into a swipe of three views: a touch is watched until it moves far enough
/// sideways, then dragged with the finger, then on release glides back to rest or on to the
/// neighbour. While a drag or glide runs the whole UI's input is locked; every end of it, and the
/// host going away (<see cref="Release"/>), unlocks it once.
/// </summary>
public sealed class SwipeManager
{
    /// <summary>The engine's first mouse button (or first touch), read raw.</summary>
    public sealed class EnginePointer : ISwipePointer
    {
        public bool Down => Input.GetMouseButtonDown(0);
        public bool Up => Input.GetMouseButtonUp(0);
        public bool Held => Input.GetMouseButton(0);
        public Vector2 Position => Input.PointerPosition;
        public float UnscaledDeltaTime => Time.UnscaledDeltaTime;
    }

    private readonly ISwipe _swipe;
    private readonly ISwipePointer _pointer;
    private bool _needTweakingSwipe;
    private bool _preswipe;
    private bool _swipeStarted;
    private float _currentSwipeOffset;
    private float _offsetTarget;
    private Vector2 _touchPosition;
    private bool _preswipeDiscarded;
    private bool _holdsInputLock;

    public SwipeManager(ISwipe swipe, ISwipePointer? pointer = null)
    {
        _swipe = swipe ?? throw new ArgumentNullException(nameof(swipe));
        _pointer = pointer ?? new EnginePointer();
    }

    static SwipeManager() => World.RegisterStaticReset(() => RuneDragStarted = NoRuneDrag);

    private static bool NoRuneDrag() => false;

    /// <summary>Whether a rune item is being dragged (no swipe starts then); set by the rune screens.</summary>
    public static Func<bool> RuneDragStarted { get; set; } = NoRuneDrag;

    public float CurrentSwipeOffset => _currentSwipeOffset;

    public bool IsDragging => _swipeStarted;

    public bool IsGliding => _needTweakingSwipe;

    public bool HoldsInputLock => _holdsInputLock;

    private SwipeSettings S => _swipe.SwipeSettings;

    public void Prepare()
    {
        // Must come before ScaleStep, which reads the settings the host fills here.
        _swipe.DoPrepareSwipe();
        ScaleStep();
    }

    public void Reset()
    {
        // Drops the swipe without moving the views or calling FinishSwipe. A touch already
        // discarded stays discarded until it is released.
        _needTweakingSwipe = false;
        _preswipe = false;
        _swipeStarted = false;
        _currentSwipeOffset = 0;
        _offsetTarget = 0;
        Unlock();
    }

    /// <summary>The host is hidden, disabled or destroyed: a drag or glide it leaves behind gives the input back.</summary>
    public void Release() => Reset();

    public bool SwipeInPosition() => Math.Abs(_currentSwipeOffset - _offsetTarget) <= 100f;

    public void ProcessSwipe()
    {
        var s = S;
        bool down = _pointer.Down, up = _pointer.Up, held = _pointer.Held;
        Vector2 position = _pointer.Position;
        // A held pointer counts as a new press while nothing is being watched, so a touch refused
        // by CanSwipe or by locked input is tried again on later frames. A discarded touch is not.
        if (down || (held && !_preswipe && !_swipeStarted && !_preswipeDiscarded))
        {
            // A press during a glide cuts it short and puts the views at rest, without
            // FinishSwipe. The manager's own lock is given back before EnableInput is read below.
            if (_needTweakingSwipe)
            {
                _swipe.DoSwipe(s.LeftX, s.RightX, s.XOffset);
                _swipe.DoSwipeScale(0.5f, 0.5f, 1f);
                _needTweakingSwipe = false;
                Unlock();
            }
            if (Ui.EnableInput)
            {
                if (!_swipe.CanSwipe())
                {
                    _preswipeDiscarded = false;
                    return;
                }
                _touchPosition = position;
                _preswipe = true;
            }
        }
        if (up && _swipeStarted)
        {
            _swipeStarted = false;
            _needTweakingSwipe = true;
            // Uses the offset of the last dragged frame. With Adjustment 1 and XOffset 0,
            // releasing at -90 goes on to LeftX, while -60 returns to rest because it is within
            // 80.
            _offsetTarget = Math.Abs(_currentSwipeOffset) > s.Adjustment * 80f + s.XOffset
                ? (_currentSwipeOffset < s.XOffset ? s.LeftX : s.RightX)
                : s.XOffset;
        }
        if (up || RuneDragStarted()) _preswipe = false;
        if (up) _preswipeDiscarded = false;
        if (_preswipe)
        {
            _currentSwipeOffset = (position.X - _touchPosition.X) * s.Adjustment + s.XOffset;
            // Vertical movement is tested first, so it wins on a diagonal: with the default
            // offset, 120 pixels sideways and 10 down starts a swipe, but 120 sideways and 50 down
            // discards the touch.
            if (Math.Abs((position.Y - _touchPosition.Y) * s.Adjustment) > s.Adjustment * 40f)
            {
                _preswipe = false;
                _preswipeDiscarded = true;
            }
            else if (Math.Abs(_currentSwipeOffset - s.XOffset) > s.PreswipeOffset * s.Adjustment)
            {
                _preswipe = false;
                _swipeStarted = true;
                _currentSwipeOffset = s.XOffset;
                // Counts the drag from here rather than from the first touch; otherwise the views
                // would jump by the distance already used to recognise the swipe.
                _touchPosition = position;
                _swipe.StartSwipe();
                Lock();
            }
        }
        if (_swipeStarted)
        {
            if (Ui.Get<ModalController>()?.Tooltip is { IsShown: true } tooltip && Math.Abs(_currentSwipeOffset) > s.Adjustment * 5f) tooltip.Hide();
            _currentSwipeOffset = (position.X - _touchPosition.X) * s.Adjustment + s.XOffset;
            _swipe.DoSwipe(s.LeftX + _currentSwipeOffset, s.RightX + _currentSwipeOffset, _currentSwipeOffset);
            ScaleStep();
        }
        if (_needTweakingSwipe) Glide(s);
    }

    private void Glide(SwipeSettings s)
    {
        if (SwipeInPosition())
        {
            // The input is given back before FinishSwipe runs, so the host's handler is not called
            // under this swipe's lock.
            Unlock();
            _needTweakingSwipe = false;
            _currentSwipeOffset = s.XOffset;
            if (Math.Abs(_offsetTarget - s.XOffset) <= float.Epsilon)
            {
                _swipe.DoSwipe(s.LeftX, s.RightX, s.XOffset);
                _swipe.DoSwipeScale(0.5f, 0.5f, 1f);
            }
            else
            {
                bool toLeft = _offsetTarget < s.XOffset;
                _swipe.DoSwipe(toLeft ? s.XOffset : s.LeftX, toLeft ? s.RightX : s.XOffset, toLeft ? s.LeftX : s.RightX);
                _swipe.DoSwipeScale(1f, 1f, 1f);
                _swipe.FinishSwipe(toLeft);
            }
            return;
        }
        // The first sign points away from rest, the second turns it round when the offset is
        // farther out than the target. At speed 4000 and 0.016 s the step is 64: from 150 towards
        // 0 the offset becomes 86, which the next frame snaps into place.
        float step = s.SwipeSpeed * _pointer.UnscaledDeltaTime
            * (_currentSwipeOffset < s.XOffset ? -1f : 1f)
            * (Math.Abs(_currentSwipeOffset) > Math.Abs(_offsetTarget) ? -1f : 1f);
        float next = _currentSwipeOffset + step;
        // Stops at the target when a step would pass it: from 150 towards 0, a 0.05 s frame steps
        // by -200 to -50, so the offset is set to 0.
        if (_offsetTarget >= Math.Min(_currentSwipeOffset, next) && _offsetTarget <= Math.Max(_currentSwipeOffset, next)) _currentSwipeOffset = _offsetTarget;
        else _currentSwipeOffset = next;
        _swipe.DoSwipe(s.LeftX + _currentSwipeOffset, s.RightX + _currentSwipeOffset, _currentSwipeOffset);
        ScaleStep();
    }

    private void ScaleStep()
    {
        var s = S;
        float side = _currentSwipeOffset > s.XOffset ? s.RightX : s.LeftX;
        // The centre shrinks as the sides grow. With LeftX -1000, RightX 1000 and XOffset 0,
        // offset 0 gives centre 1 and sides 0.3, offset 500 gives 0.65 for all three, and offset
        // 1000 gives centre 0.3 and sides 1.
        float centre = Lerp(0.3f, 1f, Math.Abs(side - _currentSwipeOffset + s.XOffset) / s.RightX);
        float left = Lerp(0.3f, 1f, Math.Abs(_currentSwipeOffset) / (s.RightX + s.XOffset));
        float right = Lerp(0.3f, 1f, Math.Abs(_currentSwipeOffset) / (s.RightX - s.XOffset));
        _swipe.DoSwipeScale(left, right, centre);
    }

    private static float Lerp(float a, float b, float t)
    {
        // Zero divided by zero, as when RightX is still 0, gives NaN, which Math.Clamp would let
        // through to the views' scale.
        if (float.IsNaN(t)) t = 0f;
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    private void Lock()
    {
        if (_holdsInputLock) return;
        _holdsInputLock = true;
        Ui.LockInput();
    }

    private void Unlock()
    {
        // Several paths end a swipe and may call this with no lock held; the flag pairs each
        // UnLockInput with one LockInput made here.
        if (!_holdsInputLock) return;
        _holdsInputLock = false;
        Ui.UnLockInput();
    }
}
