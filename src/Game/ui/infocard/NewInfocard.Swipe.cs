/*
 * Runs one swipe as a chain of phases, advanced by Update through ProcessSwipe once a frame. A
 * touch sets _preswipe, enough sideways travel turns it into _swipeStarted, and the release turns
 * that into _needTweakingSwipe, during which Settle moves _currentSwipeOffset towards
 * _offsetTarget. After a committed swipe Settle puts the faces where their new roles belong and
 * starts Rotate, which swaps the three view fields a frame later and refills one face. Show has to
 * create the views and call ComputeSwipeGeometry before anything is placed, since the resting
 * positions come from there. Hide ends any phase through EndSwipe(bool), which also gives the
 * input lock back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Paging of the infocard between the cards of its swipe source: a touch that moves more than 20
/// units sideways drags the three faces (the whole input locked meanwhile); on release they settle
/// back or, past 80 units, slide on, and one frame later the faces rotate and the recycled face is
/// filled with the next neighbour.
/// </summary>
public sealed partial class NewInfocard
{
    public const float PRESWIPE_OFFSET = 20f;
    /// <summary>
    /// Units per second of unscaled time: a 0.016 s frame moves the faces 64 units.
    /// </summary>
    public const float SWIPE_SPEED = 4000f;
    public const float COMMIT_OFFSET = 80f;
    /// <summary>
    /// Once the offset is this close to its target, Settle stops sliding and puts the faces
    /// straight into their final places.
    /// </summary>
    public const float SETTLE_DISTANCE = 100f;

    /// <summary>
    /// Resting x of the side faces; _leftX is kept as the negative of _rightX. These starting
    /// values hold until ComputeSwipeGeometry replaces them.
    /// </summary>
    private float _leftX = -Screen.DefaultWidth;
    private float _rightX = Screen.DefaultWidth;
    /// <summary>
    /// Factor from screen pixels to UI units; pointer distances are multiplied by it before they
    /// meet the offsets and thresholds here.
    /// </summary>
    private float _adjustment = 1f;
    /// <summary>
    /// Pointer position, in pixels, from which the offset is measured: first the touch-down point,
    /// then the point where the drag began.
    /// </summary>
    private Vector2 _touchPosition;
    private bool _preswipe;
    private bool _swipeStarted;
    private bool _needTweakingSwipe;
    private float _currentSwipeOffset;
    /// <summary>
    /// Where settling ends: _leftX for the next card, _rightX for the previous one, 0 for staying
    /// on the same card.
    /// </summary>
    private float _offsetTarget;
    /// <summary>
    /// Height shared by the three faces, set by Show: DOWN_OFFSET for a window opened from a
    /// preview, otherwise 0.
    /// </summary>
    private float _viewsY;
    /// <summary>
    /// True only while this window owes Ui one UnLockInput, so that the lock is returned once even
    /// though both Settle and EndSwipe ask for it.
    /// </summary>
    private bool _holdsSwipeLock;
    private RoutineHandle? _rotation;

    /// <summary>Where touches are read; the engine's pointer unless a test sets its own.</summary>
    public ISwipePointer Pointer { get; set; } = new SwipeManager.EnginePointer();

    /// <summary>A drag or its settling runs.</summary>
    public bool InSwipe => _swipeStarted || _needTweakingSwipe;

    public bool Preswipe => _preswipe;

    public float CurrentSwipeOffset => _currentSwipeOffset;

    public float OffsetTarget => _offsetTarget;

    public float LeftX => _leftX;

    public float RightX => _rightX;

    /// <summary>Kept for templates that bind them; the paging is the window's own.</summary>
    public void StartSwipe()
    {
    }

    /// <summary>
    /// Changes no state, unlike the private overload with a parameter, which is the one that
    /// cancels a swipe.
    /// </summary>
    public void EndSwipe()
    {
    }

    private void ComputeSwipeGeometry()
    {
        _adjustment = UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f;
        float screen = Screen.Width * _adjustment;
        float border = _centerView?._border?.Width ?? 0f;
        // The border terms cancel out, leaving the screen width in UI units. With a screen of 1280
        // and a border of 600 this is 640 + 340 + 300 = 1280, so a side face rests one full screen
        // away from the centre.
        _rightX = screen / 2f + (screen - border) / 2f + border / 2f;
        _leftX = -_rightX;
    }

    private static Vector3 SideScale => Ui.IsNeedToAdjustAspect ? new Vector3(0.5f, 0.5f, 1f) : Vector3.One;

    private void PlaceViews(float left, float right, float centre)
    {
        if (_leftView is not null)
        {
            _leftView.Transform.LocalPosition = new Vector3(left, _viewsY, 0);
        }
        if (_rightView is not null)
        {
            _rightView.Transform.LocalPosition = new Vector3(right, _viewsY, 0);
        }
        if (_centerView is not null)
        {
            _centerView.Transform.LocalPosition = new Vector3(centre, _viewsY, 0);
        }
    }

    private void PlaceViewsAtRest()
    {
        PlaceViews(_leftX, _rightX, 0f);
        if (_leftView is not null)
        {
            _leftView.Transform.LocalScale = SideScale;
        }
        if (_rightView is not null)
        {
            _rightView.Transform.LocalScale = SideScale;
        }
        if (_centerView is not null)
        {
            _centerView.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The faces' scales for an offset: the centre shrinks as it leaves, the sides grow as they come.</summary>
    public static (float Centre, float Sides) SwipeScales(float offset, float rightX)
    {
        // Without a positive width there is nothing to divide by, so the faces keep their full
        // size.
        if (rightX <= 0f)
        {
            return (1f, 1f);
        }
        // Measures the centre's scale from the edge it is heading for, which makes both directions
        // symmetric. With rightX 1000, an offset of 250 or -250 gives a centre of 0.3 + 0.7 * 0.75
        // = 0.825 and sides of 0.3 + 0.7 * 0.25 = 0.475.
        float side = offset > 0f ? rightX : -rightX;
        float centre = Lerp(0.3f, 1f, MathF.Abs(side - offset) / rightX);
        float sides = Lerp(0.3f, 1f, MathF.Abs(offset) / rightX);
        return (centre, sides);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private void MoveAndScale()
    {
        // The three faces move by the same offset from their resting places, so the distances
        // between them stay constant during the drag.
        PlaceViews(_leftX + _currentSwipeOffset, _rightX + _currentSwipeOffset, _currentSwipeOffset);
        (float centre, float sides) = SwipeScales(_currentSwipeOffset, _rightX);
        if (_centerView is not null)
        {
            _centerView.Transform.LocalScale = new Vector3(centre, centre, 1f);
        }
        foreach (InfocardView? view in new[] { _leftView, _rightView })
        {
            if (view is not null)
            {
                view.Transform.LocalScale = new Vector3(sides, sides, 1f);
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        ProcessSwipe();
    }

    /// <summary>One frame of the paging: touch down, drag, release, settling.</summary>
    public void ProcessSwipe()
    {
        ISwipePointer pointer = Pointer;
        bool down = pointer.Down, up = pointer.Up, held = pointer.Held;
        Vector2 position = pointer.Position;
        // Comes before the CanSwipe test below, which refuses a swipe while Animations.AnyPlaying
        // is set.
        if (down && Animations.AssembleAnimationPlaying)
        {
            SkipAssembleAnimation();
        }
        if (down && Ui.EnableInput)
        {
            if (!CanSwipe())
            {
                // Leaves the whole frame, so neither the release nor the settling steps below run
                // for a refused touch.
                return;
            }
            _touchPosition = position;
            _preswipe = true;
        }
        if (up && _swipeStarted)
        {
            _swipeStarted = false;
            _needTweakingSwipe = true;
            // Uses the offset of the last dragged frame, because the release frame no longer
            // updates it. The comparisons are strict: -90 goes on to _leftX, while exactly 80
            // returns to 0.
            _offsetTarget = _currentSwipeOffset < -COMMIT_OFFSET ? _leftX : _currentSwipeOffset > COMMIT_OFFSET ? _rightX : 0f;
        }
        if (up)
        {
            // A release before the drag began was a plain tap and must not leave a touch waiting
            // to become a swipe.
            _preswipe = false;
        }
        else if (held && _preswipe)
        {
            float offset = (position.X - _touchPosition.X) * _adjustment;
            if (MathF.Abs(offset) > PRESWIPE_OFFSET)
            {
                _preswipe = false;
                _swipeStarted = true;
                _currentSwipeOffset = 0f;
                // Measuring starts again from here, so the faces set off from 0 instead of jumping
                // by the distance already travelled.
                _touchPosition = position;
                Ui.LockInput();
                _holdsSwipeLock = true;
            }
        }
        if (_swipeStarted)
        {
            // Looks at the previous frame's offset, as the new one is computed only below; the
            // tooltip and the selected rune therefore go one frame after the drag passes 5 units.
            if (MathF.Abs(_currentSwipeOffset) > 5f)
            {
                if (Ui.Get<ModalController>()?.Tooltip is { Enabled: true } tooltip)
                {
                    tooltip.Hide();
                }
                if (_runesPanel is { RuneSelected: true } panel)
                {
                    panel.DeselectActiveRune();
                }
            }
            _currentSwipeOffset = (position.X - _touchPosition.X) * _adjustment;
            MoveAndScale();
        }
        if (_needTweakingSwipe)
        {
            // Also runs in the release frame itself, since the release branch above has just set
            // the flag.
            Settle(Time.UnscaledDeltaTime);
        }
    }

    private void Settle(float deltaTime)
    {
        // A return to 0 never slides: it is chosen only for offsets up to 80, which are already
        // within this distance, so it ends in the release frame.
        if (MathF.Abs(_currentSwipeOffset - _offsetTarget) > SETTLE_DISTANCE)
        {
            // The first sign follows the side the faces are on, the second turns the step back
            // when they were dragged beyond the target. At -200 with target -1280 a 64 unit step
            // leads to -264; at 1500 with target 1280 it leads to 1436.
            float step = deltaTime * SWIPE_SPEED * (_currentSwipeOffset < 0f ? -1f : 1f) * (MathF.Abs(_currentSwipeOffset) > MathF.Abs(_offsetTarget) ? -1f : 1f);
            float next = _currentSwipeOffset + step;
            // Keeps a long frame from overshooting: from 1000 towards 1280, a 0.1 s frame would
            // reach 1400, so the offset stops at 1280 and the next frame finishes.
            bool reaches = _offsetTarget >= MathF.Min(next, _currentSwipeOffset) && _offsetTarget <= MathF.Max(next, _currentSwipeOffset);
            _currentSwipeOffset = reaches ? _offsetTarget : next;
            MoveAndScale();
            return;
        }
        UnlockSwipeInput();
        _needTweakingSwipe = false;
        _currentSwipeOffset = 0f;
        float target = _offsetTarget;
        if (target == 0f)
        {
            PlaceViewsAtRest();
            return;
        }
        // The view fields still hold their old roles here. Each face is put where its new role
        // will rest, so the PlaceViewsAtRest call in Rotate causes no visible jump.
        bool toLeft = target < 0f;
        if (toLeft)
        {
            // The next card (right face) comes to the middle.
            SetX(_rightView, 0f);
            SetX(_leftView, _rightX);
            SetX(_centerView, _leftX);
        }
        else
        {
            SetX(_leftView, 0f);
            SetX(_rightView, _leftX);
            SetX(_centerView, _rightX);
        }
        InfocardView? middle = toLeft ? _rightView : _leftView;
        foreach (InfocardView? view in new[] { _leftView, _rightView, _centerView })
        {
            if (view is not null)
            {
                view.Transform.LocalScale = ReferenceEquals(view, middle) ? Vector3.One : SideScale;
            }
        }
        if (SceneObject.ActiveInHierarchy)
        {
            // The handle is kept so that EndSwipe can stop the rotation if the window is hidden
            // before it runs.
            _rotation = StartRoutine(Rotate(toLeft));
        }
    }

    private void SetX(InfocardView? view, float x)
    {
        if (view is not null)
        {
            view.Transform.LocalPosition = new Vector3(x, _viewsY, 0);
        }
    }

    private void UnlockSwipeInput()
    {
        if (_holdsSwipeLock)
        {
            _holdsSwipeLock = false;
            Ui.UnLockInput();
        }
    }

    /// <summary>The window is hidden: any drag or settling ends, and the input it locked is given back.</summary>
    private void EndSwipe(bool unlock)
    {
        _preswipe = false;
        _swipeStarted = false;
        _needTweakingSwipe = false;
        _currentSwipeOffset = 0f;
        // A rotation still waiting for its frame would otherwise swap and refill the faces of a
        // window already hidden.
        StopRoutine(_rotation);
        _rotation = null;
        if (unlock)
        {
            UnlockSwipeInput();
        }
    }

    /// <summary>One frame after a committed swipe: the faces change roles and the recycled one takes the next neighbour.</summary>
    public IEnumerator Rotate(bool toLeft)
    {
        yield return null;
        InfocardView? left = _leftView, centre = _centerView, right = _rightView;
        InfocardView? recycled;
        if (toLeft)
        {
            _centerView = right;
            _leftView = centre;
            _rightView = left;
            recycled = _rightView;
        }
        else
        {
            _centerView = left;
            _rightView = centre;
            _leftView = right;
            recycled = _leftView;
        }
        _rotation = null;
        if (Context is not { } context || _centerView is null)
        {
            yield break;
        }
        // The buttons and Hide read the price, currency and pre-close callback from the context,
        // so it must take those of the new centre face before UpdateButtons runs below.
        context.CardPrice = _centerView.Price;
        context.Currency = _centerView.Currency;
        context.PreCloseCallback = _centerView.PreCloseCallback;
        // Here toLeft is the direction of travel, while the lookups take the side of the wanted
        // face, hence the negation: after a move to the left the recycled face is on the right and
        // needs the next record. Without a neighbour it keeps its old content.
        if (context.Booster is not null)
        {
            if (recycled is not null && _centerView.Booster is { } booster && GetNextBooster(!toLeft, booster) is { Card: { } next } boosterData)
            {
                FillBoosterSide(recycled, boosterData, next);
            }
        }
        else if (recycled is not null && _centerView.CardInstance is { } shown && GetNextCard(!toLeft, shown) is { Card: { } card } data)
        {
            FillSide(recycled, data, card, context);
        }
        PlaceViewsAtRest();
        ICardInstance? newCard = _centerView.CardInstance;
        // Brings the collection behind the window along to the card now shown, so its tab and info
        // panel match, and clears the card's new mark.
        if (newCard is not null && context.From == OpenedFromPlace.Collection)
        {
            if (Ui.Get<WindowController>()?.CollectionWindow is { } collection)
            {
                CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(newCard);
                collection.SyncTabAndTrySetInfoFosuc(kind, newCard);
                if (collection.GetCardView(kind, newCard) is { } cell)
                {
                    collection.GetCurrentCollectionInfo()?.SetCardView(cell);
                }
            }
            if (newCard.IsNew)
            {
                Core.PlayerProfile?.Collection?.SetCardNotNew(newCard);
            }
        }
        if (newCard?.CardType is { } type && context.From == OpenedFromPlace.Preview)
        {
            Ui.Get<SessionUiController>()?.NewItemNotificationPanel?.HideNewItemNotificator(type.Id);
        }
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } title && newCard?.CardType is { } titled)
        {
            title.key = titled.TitleKey;
            title.OnLocalize();
        }
        _fusePanel?.ClearCardsForFuse();
        HideEvolveTooltip();
        if (_runesPanel is not null)
        {
            _runesPanel.NeedUpdateCollection = true;
            _runesPanel.NeedUpdateSockets = true;
        }
        // Runs after the context and faces are updated, because it applies the mode to the current
        // centre face and may fall back to Info.
        SetMode(context.ViewMode);
        UpdateButtons();
        Ui.Get<ModalController>()?.Tooltip?.Hide();
        foreach (InfocardView? view in new[] { _leftView, _centerView, _rightView })
        {
            view?.HideSettings();
        }
    }

    private static void FillSide(InfocardView view, SwipeData<ICardInstance> data, ICardInstance card, InfocardWindowContext context)
    {
        view.Price = data.Price;
        view.Currency = data.Currency;
        view.PreCloseCallback = data.PreCloseCallback;
        // Activation comes before SetCard because a face that is shown again empties itself.
        view.SceneObject.SetActive(true);
        view.SetCard(card, card.CardType, data.Modifiers, context.ViewMode, context.From);
    }

    /// <summary>The side faces take the neighbours of the centre card (in Info mode only); a face without one keeps what it showed.</summary>
    public void UpdateSideCards()
    {
        // UpdateCardInstance calls this after SetMode, so the mode read here is the one that
        // really took effect, fallback included.
        if (Context is not { ViewMode: ViewMode.Info } context || _centerView?.CardInstance is not { } card)
        {
            return;
        }
        if (_rightView is not null && GetNextCard(false, card) is { Card: { } next } right)
        {
            FillSide(_rightView, right, next, context);
        }
        if (_leftView is not null && GetNextCard(true, card) is { Card: { } prev } left)
        {
            FillSide(_leftView, left, prev, context);
        }
        PlaceViewsAtRest();
    }

    /// <summary>Whether a swipe may start now.</summary>
    public bool CanSwipe()
    {
        if (Context is not { } context || context.From == OpenedFromPlace.RandomShop
            || Ui.Get<ModalController>()?.HasActiveDialogs == true
            || Animations.AnyPlaying || BaseScenario.Locked)
        {
            return false;
        }
        if (context.Booster is not null)
        {
            // Only the previous neighbour is looked up; with a source that wraps at both ends,
            // that answers for the next one too. No new swipe may start while the last one
            // settles.
            return _centerView?.Booster is { } booster && GetNextBooster(true, booster)?.Card is not null
                && context.BoosterSwipe is not null && !_needTweakingSwipe;
        }
        return _centerView?.CardInstance is { } card && context.CardSwipe is not null && !_needTweakingSwipe
            && context.ViewMode == ViewMode.Info && GetNextCard(true, card)?.Card is not null;
    }

    /// <summary>Asks the booster source for the booster towards the left face (the previous one) or the right face (the next).</summary>
    public SwipeData<ShopItemSetting>? GetNextBooster(bool toLeft, ShopItemSetting? booster)
    {
        if (Context?.BoosterSwipe is not { } source || booster is null)
        {
            return null;
        }
        return toLeft ? source.GetPrevCard(booster) : source.GetNextCard(booster);
    }

    /// <summary>Asks the card source for the neighbour towards the left face (the previous card) or the right face (the next).</summary>
    public SwipeData<ICardInstance>? GetNextCard(bool toLeft, ICardInstance? card)
    {
        if (Context?.CardSwipe is not { } source || card is null)
        {
            return null;
        }
        return toLeft ? source.GetPrevCard(card) : source.GetNextCard(card);
    }
}
