using Engine;

namespace Korv;

/// <summary>
/// Steps an award animation with a row of up to six cards through its states from the keyboard: D
/// one state forward, A one back (never below 0); a step past <see cref="finalstate"/> starts again at
/// state 1. The animator's integer parameters "State" (the state number) and "CardsCount" (the cards
/// shown) drive the animation; the cards beyond <see cref="cardscount"/> are switched off when the
/// object starts (a row of 2 to 5 cards; any other count hides none).
/// </summary>
public sealed class RerollAward : Behaviour
{
    /// <summary>The animator parameter of the state number.</summary>
    public const string StateParameter = "State";

    /// <summary>The animator parameter of the cards shown.</summary>
    public const string CardsCountParameter = "CardsCount";

    public SceneObject? Card01, Card02, Card03, Card04, Card05, Card06;
    public int cardscount;
    public int finalstate;
    private Animator? _anim;
    private int _state;

    /// <summary>The current animation state number.</summary>
    public int State => _state;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _state = _anim?.GetInteger(StateParameter) ?? 0;
        _anim?.SetInteger(CardsCountParameter, cardscount);
        SceneObject?[] cards = [Card01, Card02, Card03, Card04, Card05, Card06];
        int hidden = cardscount is >= 2 and <= 5 ? 6 - cardscount : 0;
        for (int i = 0; i < hidden; i++)
        {
            if (cards[5 - i] is { } card && SceneObject.Exists(card)) card.SetActive(false);
        }
    }

    protected override void Update() => Step(Input.GetKeyDown(KeyCode.D), Input.GetKeyDown(KeyCode.A));

    /// <summary>One frame's keys: forward, back, then the wrap past the final state.</summary>
    public void Step(bool forward, bool back)
    {
        if (_anim is null) return;
        if (forward)
        {
            _anim.SetInteger(StateParameter, _state + 1);
            _state = _anim.GetInteger(StateParameter);
        }
        if (_state >= 1 && back)
        {
            _anim.SetInteger(StateParameter, _state - 1);
            _state = _anim.GetInteger(StateParameter);
        }
        if (_state > finalstate)
        {
            _state = 1;
            _anim.SetInteger(StateParameter, 1);
        }
    }

    /// <summary>One state forward, with no upper limit (the next frame wraps); an event of the award's animation calls it.</summary>
    public void IncreseState()
    {
        if (_anim is null) return;
        _anim.SetInteger(StateParameter, _anim.GetInteger(StateParameter) + 1);
        _state = _anim.GetInteger(StateParameter);
    }
}

/// <summary>A screen capture marker for development scenes; it does nothing of its own.</summary>
public sealed class ScreenCapture : Behaviour
{
}
