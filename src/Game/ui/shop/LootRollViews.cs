/*
 * Rolls loot cards in two ways behind one base class: an animator moved on by the events of its
 * clips, and a scene of card points timed by waits. An owner fills a view through UpdateCards and
 * starts it with StartRoll; OnRerolEvent then comes partway through the motion, when a listener
 * can call UpdateCards again with new cards. Both rolls lock the interface's input while they run,
 * so a change to either has to keep its lock and unlock calls paired. Price, currency icon and
 * card clicks are handled in the base, which reaches the label and icon through abstract
 * properties.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A few candidate loot cards, a roll that lands on one of them, each candidate's drop chance and a
/// paid button to roll again. An owner places one from a template and drives it through these
/// operations and events.
/// </summary>
public abstract class RollLootViewBase : Behaviour
{
    public event Action<ICardInstance>? CardClick;
    public event Action? OnShowEvent;
    /// <summary>
    /// Raised in the middle of a roll, not when the button is clicked; the click goes to the
    /// callback given to UpdateCards.
    /// </summary>
    public event Action? OnRerolEvent;

    protected int _price;
    protected PlayerResourceType? _currency;

    public bool Opened { get; set; }

    public bool Skipped { get; set; }

    /// <summary>The price of a further roll, shown as a number on the view's price label.</summary>
    public int Price
    {
        get => _price;
        set
        {
            // The value is kept even when the view has no label, so the getter answers either way.
            _price = value;
            PriceLabel?.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The currency of that price, shown by its icon.</summary>
    public PlayerResourceType? Currency
    {
        get => _currency;
        set
        {
            _currency = value;
            if (PriceCurrencyIcon is not { } icon) return;
            icon.SetSpriteName(CurrencyIcon(value));
            icon.ForceRedraw();
        }
    }

    protected abstract UILabel? PriceLabel { get; }

    protected abstract UIAtlasedSprite? PriceCurrencyIcon { get; }

    public abstract void SetButtonEnabled(bool btnEnabled, string tooltip);

    /// <summary>
    /// The flat view uses only the cards and the callback; the scene also uses main, the index of
    /// the card for the centre, and chances, which run parallel to cards. A null callback hides the
    /// button in both.
    /// </summary>
    public abstract void UpdateCards(ICardInstance[] cards, int main, int boost, bool boosted, float[] chances, Action? callback);

    public abstract void Open();

    public abstract void Close();

    public abstract void SkipAnimation();

    public abstract IEnumerator RollCoroutine();

    public void OnCardClick(SmallCardView view)
    {
        // A view emptied of its card raises nothing, so listeners get a real card.
        if (view?.CardInstance is { } card) CardClick?.Invoke(card);
    }

    public void OnShow() => OnShowEvent?.Invoke();

    public void OnReroll() => OnRerolEvent?.Invoke();

    public void StartRoll() => StartRoutine(RollCoroutine());

    /// <summary>The icon of a price's currency: Lumen, an essence by its type, else the premium currency.</summary>
    public static string CurrencyIcon(PlayerResourceType? currency) => currency?.Type switch
    {
        ResourceTypes.Lumen => "silver_simetric",
        ResourceTypes.Essence => "essences_" + currency.EssenceType.ToString().ToLowerInvariant(),
        _ => "money_icon",
    };

}

/// <summary>
/// The flat roll view: an animator steps through its states by the integer "State" (0 closed, 1
/// open, 2 to 5 the roll's steps, each ended by its clip's event through <see cref="IncreaseStateProxy"/>)
/// with "CardsCount" the cards shown.
/// </summary>
public sealed class RollLootView : RollLootViewBase
{
    public const string StateParameter = "State";
    public const string CardsCountParameter = "CardsCount";

    public Animator? _animator;
    public SceneObject?[] _cardRoots = [];
    public SmallCardView?[] _cardViews = [];
    public SceneObject? _selection;
    public ParticleSystem? _selectionFx;
    public SceneObject? _button;
    public UIAtlasedSprite? _priceCurrency;
    public UILabel? _priceLabel;
    private UIButton? _buttonTrigger;
    /// <summary>
    /// Number of card slots filled by the last UpdateCards, so it cannot exceed the number of card
    /// views. A roll needs at least two.
    /// </summary>
    private int _cardsCount;
    /// <summary>
    /// True while a roll of this view holds the input lock; OnDisable uses it to tell whether there
    /// is a lock to give back.
    /// </summary>
    private bool _lock;
    /// <summary>
    /// Set by the clip's event and cleared by RollCoroutine before it enters a state; this is the
    /// only signal that moves the roll on.
    /// </summary>
    private bool _finishState;

    public int CardsCount => _cardsCount;

    protected override UILabel? PriceLabel => _priceLabel;

    protected override UIAtlasedSprite? PriceCurrencyIcon => _priceCurrency;

    protected override void Awake() => _buttonTrigger = _button?.GetComponent<UIButton>();

    protected override void Start()
    {
        _buttonTrigger ??= _button?.GetComponent<UIButton>();
        // Sends the count again, as UpdateCards may have run before the animator was started.
        _animator?.SetInteger(CardsCountParameter, _cardsCount);
        _animator?.SetInteger(StateParameter, 0);
    }

    protected override void OnDisable()
    {
        // A view disabled in the middle of a roll would leave the interface locked. The flag keeps
        // a view that is not rolling from releasing a lock it did not take.
        if (!_lock) return;
        _lock = false;
        Ui.UnLockInput();
    }

    public override void SetButtonEnabled(bool btnEnabled, string tooltip)
    {
        // Works through the button's animator component; a button without one is left as it is.
        if (_button?.GetComponent<UIButtonAnimator>() is { } animator) animator.Active = btnEnabled;
    }

    public override void UpdateCards(ICardInstance[] cards, int main, int boost, bool boosted, float[] chances, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(cards);
        _cardsCount = 0;
        // Walks the slots, not the cards: with three slots and two cards the count ends at 2 and
        // the third slot is hidden and cleared, while cards beyond the last slot are ignored.
        for (int i = 0; i < _cardViews.Length; i++)
        {
            SceneObject? root = i < _cardRoots.Length ? _cardRoots[i] : null;
            if (i < cards.Length)
            {
                _cardsCount++;
                root?.SetActive(true);
                _cardViews[i]?.SetCardType(cards[i], SmallCardView.Mode.VictoryScreen);
            }
            else
            {
                root?.SetActive(false);
                _cardViews[i]?.Clear();
            }
        }
        _animator?.SetInteger(CardsCountParameter, _cardsCount);
        // With a single card there is nothing to choose between, so the selection marker is
        // hidden.
        _selection?.SetActive(_cardsCount > 1);
        // Looked up again because this can be called before Awake has found the button.
        _buttonTrigger ??= _button?.GetComponent<UIButton>();
        if (callback is null)
        {
            _button?.SetActive(false);
            return;
        }
        _button?.SetActive(true);
        ScreenWidgets.Bind(_buttonTrigger, callback);
    }

    public override void Open()
    {
        if (Opened) return;
        _animator?.SetInteger(StateParameter, 1);
        Opened = true;
    }

    public override void Close()
    {
        if (!Opened) return;
        _animator?.SetInteger(StateParameter, 0);
        Opened = false;
    }

    public override void SkipAnimation()
    {
    }

    /// <summary>The animator's event at the end of a state's clip.</summary>
    public void IncreseState() => _finishState = true;

    /// <summary>
    /// Steps the animator from its present state up to 5, waiting in each for the clip's end event.
    /// A first roll from 0 or 1 plays 1 to 5; the state then stays at 5, so the next roll plays 2
    /// to 5. Each of those clips has to raise the event, or the loop keeps waiting with input
    /// locked.
    /// </summary>
    public override IEnumerator RollCoroutine()
    {
        _selectionFx?.Stop();
        _lock = true;
        Ui.LockInput();
        int s = _animator?.GetInteger(StateParameter) ?? 0;
        if (s == 0) s = 1;
        else if (s == 5) s = 2;
        // The count is tested before each step. With one card or none no state is played and
        // OnReroll is not raised; if a listener cuts the cards to one at step 4, the roll ends
        // after that step.
        while (s <= 5 && _cardsCount > 1)
        {
            if (s == 4)
            {
                OnReroll();
                _selectionFx?.Play();
            }
            // Cleared before the state changes, so an end event left from an earlier clip cannot
            // end this one at once.
            _finishState = false;
            _animator?.SetInteger(StateParameter, s);
            while (!_finishState) yield return null;
            s++;
        }
        Ui.UnLockInput();
        _lock = false;
    }
}

/// <summary>Forwards the end-of-state event of a roll view's animator clips to the view.</summary>
public sealed class IncreaseStateProxy : Behaviour
{
    /// <summary>
    /// Has to be set for a roll to advance; without it the clip's event is dropped here.
    /// </summary>
    public RollLootView? Target;

    public void IncreseState() => Target?.IncreseState();
}

/// <summary>
/// The roll as a scene of six card points around a central one: the main card goes to the centre,
/// the others to the points of the pattern for their number, greyed, with spark effects.
/// </summary>
public sealed class Victory3dScene : RollLootViewBase
{
    public const int LeftCard = 0;
    public const int RightCard = 1;
    public const int CentralCard = 2;
    public const string StartClip = "start";
    public const string FirstRollClip = "first_roll";
    public const string NextRollClip = "next roll";

    /// <summary>The card points a number of cards takes (index: the number less one); the first is always the centre.</summary>
    public int[][] _patterns = [[2], [2, 5], [2, 3, 4], [2, 5, 3, 4], [2, 0, 1, 3, 4]];

    /// <summary>
    /// Parallel to the card points and the created cards: the same index means the same place in
    /// all three, and the patterns hold these indices.
    /// </summary>
    public Engine.Animation?[] _cardsAnimations = new Engine.Animation?[6];
    public Transform?[] _sixCardPoint = new Transform?[6];
    public UIAtlasedSprite? _priceCurrency;
    public UILabel? _priceLabel;
    public SceneObject? _button;
    public Transform? _toolTipPivot;
    public SmallCardView? _smallCardViewInstance;
    public SceneObject? _zovevFx;
    public SceneObject? _zovevFx2;
    private SmallCardView?[] _createdCards = new SmallCardView?[6];
    /// <summary>
    /// The number of cards less one, ready to index the patterns, and not the number itself.
    /// </summary>
    private int _cardCount;
    private float[] _chances = [];
    public float _showCardDelay = 0.6f;
    /// <summary>
    /// True until the first roll has started. Up to then UpdateCards fills the side cards but
    /// leaves them hidden.
    /// </summary>
    private bool _firstRoll = true;
    private string _tooltip = "";
    private bool _btnEnabled = true;
    private Action? _callback;
    private RoutineHandle? _show;

    public IReadOnlyList<SmallCardView?> CreatedCards => _createdCards;

    public bool ButtonEnabled => _btnEnabled;

    public bool FirstRoll => _firstRoll;

    protected override UILabel? PriceLabel => _priceLabel;

    protected override UIAtlasedSprite? PriceCurrencyIcon => _priceCurrency;

    /// <summary>
    /// Clamping covers both ends: an empty list gives -1 and falls back to the centre alone, and a
    /// count past the last pattern uses the five-card one.
    /// </summary>
    private int[] Pattern => _patterns[Math.Clamp(_cardCount, 0, _patterns.Length - 1)];

    /// <summary>
    /// Copies the template card to each point and keeps the copies hidden. UpdateCards fills these
    /// copies, so cards passed before this has run have no view to appear in.
    /// </summary>
    protected override void Start()
    {
        _firstRoll = true;
        for (int i = 0; i < _sixCardPoint.Length; i++)
        {
            if (_sixCardPoint[i] is not { } point || _smallCardViewInstance is null) continue;
            SceneObject copy = SceneObject.Instantiate(_smallCardViewInstance.SceneObject, point);
            copy.SetActive(false);
            var view = copy.GetComponent<SmallCardView>()!;
            view.OnClick = OnCardClick;
            _createdCards[i] = view;
        }
        ShowOnEnable();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before the card points are made; their start shows the view.
        if (_createdCards[CentralCard] is not null) ShowOnEnable();
    }

    private void ShowOnEnable()
    {
        // Both the animated point and its card must be on, the two flags ShowCentral sets. If so,
        // the card is already out and the entrance is not repeated on a later enabling.
        bool centralShown = _cardsAnimations[CentralCard] is { } anim && anim.SceneObject.ActiveSelf
            && _createdCards[CentralCard] is { } card && card.SceneObject.ActiveSelf;
        if (centralShown)
        {
            _zovevFx2?.SetActive(false);
            _zovevFx?.SetActive(false);
            return;
        }
        OnShow();
        Ui.LockInput();
        // The handle is kept so that FastShow can stop the entrance before it finishes.
        _show = StartRoutine(DelayedShow());
    }

    /// <summary>
    /// With the default delay the card appears at 0.6 seconds, input returns at 1.6 and the effect
    /// is turned off at 3.6.
    /// </summary>
    private IEnumerator DelayedShow()
    {
        _zovevFx2?.SetActive(true);
        yield return new WaitForSeconds(_showCardDelay);
        if (Skipped) yield break;
        ShowCentral();
        yield return new WaitForSeconds(1f);
        Ui.UnLockInput();
        yield return new WaitForSeconds(2f);
        _zovevFx2?.SetActive(false);
    }

    /// <summary>
    /// Returns the animation so that FastShow can move its clip to the end; null when the centre
    /// has none.
    /// </summary>
    private Engine.Animation? ShowCentral()
    {
        Engine.Animation? anim = _cardsAnimations[CentralCard];
        anim?.SceneObject.SetActive(true);
        _createdCards[CentralCard]?.SceneObject.SetActive(true);
        if (anim is not null)
        {
            anim.Enabled = false;
            anim.Enabled = true;
            anim.Play(StartClip);
        }
        return anim;
    }

    public override void SkipAnimation() => FastShow();

    /// <summary>
    /// Takes over from DelayedShow: it stops that routine, then does the rest of its work at once,
    /// showing the card, releasing input and turning the effect off. Setting the clip's time to its
    /// length leaves the card in its final pose.
    /// </summary>
    public void FastShow()
    {
        StopRoutine(_show);
        _show = null;
        if (ShowCentral() is { } anim && anim[StartClip] is { } state) state.Time = state.Length;
        Ui.UnLockInput();
        _zovevFx2?.SetActive(false);
        Skipped = true;
    }

    public override void SetButtonEnabled(bool btnEnabled, string tooltip)
    {
        // The lock is applied only on a change, and _btnEnabled starts true to match an unlocked
        // button. The tooltip is replaced on every call, and null becomes empty, which
        // OnButtonPress takes as nothing to show.
        if (_btnEnabled != btnEnabled && _button is not null)
        {
            UiUtils.SetLockButton(_button, !btnEnabled);
            _btnEnabled = btnEnabled;
        }
        _tooltip = tooltip ?? "";
    }

    public void OnButtonPress()
    {
        if (_tooltip.Length > 0 && _toolTipPivot is not null) Ui.Get<ModalController>()?.Tooltip?.Show(_toolTipPivot, _tooltip, 0);
    }

    public void OnButtonRelease() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    public void OnButtonClick()
    {
        if (_btnEnabled) _callback?.Invoke();
    }

    /// <summary>
    /// Empties the card views, trims the list to what the patterns hold, moves the main card to the
    /// front and fills the views in pattern order. The lists are copies, so the caller's arrays are
    /// not reordered.
    /// </summary>
    public override void UpdateCards(ICardInstance[] cards, int main, int boost, bool boosted, float[] chances, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(cards);
        ArgumentNullException.ThrowIfNull(chances);
        foreach (SmallCardView? view in _createdCards)
        {
            if (view is null) continue;
            view.SceneObject.SetActive(false);
            view.ShowChance(false, 0f);
            view.Clear();
        }
        var list = cards.ToList();
        var rates = chances.ToList();
        if (list.Count > 5)
        {
            // The dropped card is never the main one: index 0 goes when main is 1, otherwise index
            // 1. With six cards and main 4, card 1 goes and main becomes 3; with main 1, card 0
            // goes and main becomes 0.
            int drop = main == 1 ? 0 : 1;
            ICardInstance dropped = list[drop];
            list.RemoveAll(c => ReferenceEquals(c, dropped));
            if (drop < rates.Count) rates.RemoveAt(drop);
            main = main == 0 ? 0 : main - 1;
        }
        _chances = [.. rates];
        _cardCount = list.Count - 1;
        int[] pattern = Pattern;
        // A pattern's first point is the centre, so the main card has to be first. The chances are
        // swapped the same way, or the percentages would appear on the wrong cards.
        if (main > 0 && main < list.Count)
        {
            (list[0], list[main]) = (list[main], list[0]);
            if (main < _chances.Length && _chances.Length > 0) (_chances[0], _chances[main]) = (_chances[main], _chances[0]);
        }
        for (int i = 0; i < pattern.Length && i < list.Count; i++)
        {
            if (_createdCards[pattern[i]] is not { } view) continue;
            if (!_firstRoll) view.SceneObject.SetActive(true);
            view.SetCardType(list[i], SmallCardView.Mode.VictoryScreen);
            // The centre card is left alone. The flag is true for positions up to main and false
            // after it: with five cards and main 2, positions 1 and 2 get true, 3 and 4 get false.
            if (i > 0) view.Desaturate(i <= main);
        }
        if (_firstRoll) _cardsAnimations[CentralCard]?.Play(StartClip);
        _callback = callback;
        _button?.SetActive(callback is not null);
    }

    public void ShowChances(bool show)
    {
        if (!show)
        {
            foreach (SmallCardView? view in _createdCards) view?.ShowChance(false, 0f);
            return;
        }
        int[] pattern = Pattern;
        // Goes by the pattern UpdateCards used, so a chance meets its card; a list shorter than
        // the pattern leaves the remaining cards without one.
        for (int i = 0; i < pattern.Length && i < _chances.Length; i++) _createdCards[pattern[i]]?.ShowChance(true, _chances[i]);
    }

    public void PlayFX() => StartRoutine(Zovev());

    private IEnumerator Zovev()
    {
        // Turning the effect off and on again restarts one that is still showing from an earlier
        // call.
        _zovevFx?.SetActive(false);
        _zovevFx?.SetActive(true);
        yield return new WaitForSeconds(1f);
        _zovevFx?.SetActive(false);
    }

    /// <summary>
    /// Plays the roll clip on the points, raises OnReroll after 1.8 seconds and ends 0.9 seconds
    /// later with the effect, the input released and the chances shown.
    /// </summary>
    public override IEnumerator RollCoroutine()
    {
        ShowChances(false);
        if (_firstRoll)
        {
            // UpdateCards left the side cards hidden before the first roll, so they are revealed
            // here.
            foreach (int p in Pattern) _createdCards[p]?.SceneObject.SetActive(true);
        }
        yield return null;
        Ui.LockInput();
        foreach (Engine.Animation? anim in _cardsAnimations) anim?.Play(_firstRoll ? FirstRollClip : NextRollClip);
        // Has to be cleared before OnReroll: a listener that calls UpdateCards there hides the
        // cards, and they are shown again only when this is false.
        _firstRoll = false;
        yield return new WaitForSeconds(1.8f);
        OnReroll();
        yield return new WaitForSeconds(0.9f);
        StartRoutine(Zovev());
        Ui.UnLockInput();
        // Comes after OnReroll so that it shows the chances a listener may have just supplied.
        ShowChances(true);
    }

    /// <summary>
    /// Only the flag changes here; the entrance itself is started by Start or OnEnable.
    /// </summary>
    public override void Open()
    {
        if (!Opened) Opened = true;
    }

    public override void Close()
    {
        if (Opened) Opened = false;
    }
}
