using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One cell of the build ring: the tower's picture, its build price, its remaining uses, the marks
/// of its air and underground runes, and whether it can be built now. It follows the session's
/// Lumen, use counts and the kind of tile that was tapped. Tap once to select, again to build.
/// </summary>
public sealed class BuildTowerCard : Behaviour, IClickHandler
{
    public const string EmptySlotPicture = "tower_wood_s";
    public const string CantUseTowerText = "cant_use_tower_notification";
    public const float TransparentAlpha = 0.5f;
    public const float FadeSeconds = 0.1f;

    /// <summary>The start of the tutorial ids of the cells' counters; a running number follows.</summary>
    public const string CounterTutorialIdPrefix = "TowerBuildCount";

    public enum State
    {
        Idle = 0,
        Selected = 1,
        Transparent = 2,
    }

    public SceneObject? _priceGo;
    public UILabel? _priceLabel;
    public UILabel? _priceLabelUnavalable;
    public SceneObject? _counterGo;
    public UILabel? _counterLabel;
    public BundledUITexture? _sprite;
    public SceneObject? _unavalableSprite;
    public SceneObject? _selectedSprite;
    public SceneObject? _selectedOkSprite;
    public SceneObject? _borderFrame;
    public SceneObject? _placeholderTexture;
    public SceneObject? _lockedSlotTexture;
    public SceneObject? _emptyBorder;
    public UIWidget? _evolColor;
    public SceneObject? _airOccupier;
    public SceneObject? _undergroundOccupier;
    public SceneObject? _airAndUndergroundOccupier;
    public UIPanel? _panel;

    private ICardInstance? _card;
    private Action<ICardInstance>? _selectCallback;
    private Action<ICardInstance, bool>? _confirmCallback;
    private bool _isPlaceholder;
    private SessionManager? _subscribed;
    private bool _fly;

    public State CurrentState { get; private set; }

    /// <summary>The card's remaining uses, as last read from the session.</summary>
    public int UseCount { get; private set; }

    public ICardInstance? Card => _card;

    public ICardInstance? Info => _card;

    public SceneObject? GetPriceGo => _priceGo;

    public bool IsPlaceholder => _isPlaceholder;

    /// <summary>Whether the overlay telling that the tower cannot be built now shows.</summary>
    public bool ShowsUnavailable => _unavalableSprite is { ActiveSelf: true };

    /// <summary>Whether the mark telling that a second tap builds shows.</summary>
    public bool ShowsBuildMark => _selectedOkSprite is { ActiveSelf: true };

    /// <summary>The price as the cell shows it now, in the affordable or the unaffordable style.</summary>
    public string PriceText => (_priceLabel?.SceneObject.ActiveSelf == true ? _priceLabel : _priceLabelUnavalable)?.Text ?? "";

    public string CounterText => _counterLabel?.Text ?? "";

    public bool Affordable => _priceLabel?.SceneObject.ActiveSelf == true;

    /// <summary>The rune mark shown: "air", "underground", "both" or "".</summary>
    public string RuneMark =>
        _airAndUndergroundOccupier is { ActiveSelf: true } ? "both"
        : _airOccupier is { ActiveSelf: true } ? "air"
        : _undergroundOccupier is { ActiveSelf: true } ? "underground" : "";

    public float Alpha => _panel?.Alpha ?? 1f;

    private static SessionManager? Session => Core.SessionManager;

    public void SetInfo(ICardInstance card, Action<ICardInstance>? selectCallback, Action<ICardInstance, bool>? confirmCallback, bool isLocked)
    {
        ArgumentNullException.ThrowIfNull(card);
        _card = card;
        _isPlaceholder = false;
        _sprite?.SceneObject.SetActive(true);
        _evolColor?.SceneObject.SetActive(true);
        _borderFrame?.SetActive(true);
        _counterGo?.SetActive(true);
        _lockedSlotTexture?.SetActive(false);
        _placeholderTexture?.SetActive(false);
        string id = card.CardType?.Id ?? "";
        if (_sprite is not null && card.CardType is { } type)
        {
            _sprite.SetSpriteName(type.SmallImage);
            _sprite.SetTexture(type.SmallImage);
        }
        string price = (Session?.GetTowerBuildPrice(id) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_priceLabel is not null) _priceLabel.Text = price;
        if (_priceLabelUnavalable is not null) _priceLabelUnavalable.Text = price;
        _selectCallback = selectCallback;
        _confirmCallback = confirmCallback;
        _emptyBorder?.SetActive(false);
        _priceGo?.SetActive(true);
        if (_evolColor is not null) _evolColor.Color = UiUtils.GetBackgroundRarityColor(card.Upgrades.Rarity);
        UseCountChanged(null);
        UpdateAvalblility(false);
        Subscribe();
        CheckRuneMarks();
        _sprite?.ForceRedraw();
    }

    /// <summary>
    /// An empty (or locked) deck slot, drawn as one: its own picture in the empty frame, no card's picture or rarity behind it,
    /// no price, no counter, no taps.
    /// </summary>
    public void ShowNotInitializedSlot(bool isLocked)
    {
        _isPlaceholder = true;
        _card = null;
        if (_sprite is not null)
        {
            _sprite.SetSpriteName(EmptySlotPicture);
            _sprite.SetTexture(null);
            _sprite.SceneObject.SetActive(false);
        }
        _evolColor?.SceneObject.SetActive(false);
        _priceGo?.SetActive(false);
        _counterGo?.SetActive(false);
        _unavalableSprite?.SetActive(false);
        _selectCallback = null;
        _lockedSlotTexture?.SetActive(isLocked);
        _placeholderTexture?.SetActive(!isLocked);
        _borderFrame?.SetActive(false);
        _emptyBorder?.SetActive(true);
        _airOccupier?.SetActive(false);
        _undergroundOccupier?.SetActive(false);
        _airAndUndergroundOccupier?.SetActive(false);
        _sprite?.ForceRedraw();
    }

    private void Subscribe()
    {
        if (Session is not { } session) return;
        Unsubscribe();
        session.OnPlayerLumenChange += SessionCurrencyChanged;
        session.OnCardUseCountChange += UseCountChanged;
        session.OnTileChange += OnTileChanged;
        _subscribed = session;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } session) return;
        session.OnPlayerLumenChange -= SessionCurrencyChanged;
        session.OnCardUseCountChange -= UseCountChanged;
        session.OnTileChange -= OnTileChanged;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The tutorial id of the cell's counter, once the cell has started.</summary>
    public string? CounterTutorialId { get; private set; }

    protected override void Start()
    {
        // Every cell's counter gets an id of its own, which the tower-limit lesson points at.
        if (_counterGo?.GetComponent<TutorialElement>() is not { } element) return;
        element.ApplyTutorialElementId(CounterTutorialIdPrefix + IdIncrementor.Next().ToString(CultureInfo.InvariantCulture));
        element.Tag = this;
        CounterTutorialId = element.Id;
    }

    /// <summary>The toolkit's click on the cell (its "OnClick" message).</summary>
    public void OnClick() => OnDeckTowerBuildClick();

    private void OnDeckTowerBuildClick()
    {
        if (_isPlaceholder || _card is not { } card || _selectCallback is null || Session is not { } session)
        {
            return;
        }
        string id = card.CardType?.Id ?? "";
        int lumen = session.SessionCurrency;
        int price = session.GetTowerBuildPrice(id);
        UseCount = session.GetCardUseCount(id);
        if (UseCount == 0 && CounterTutorialId is not null) StepCondition.TutorialElementTowerWith0Count = CounterTutorialId;
        if (UseCount == 0 && Ui.Get<CommonUiController>()?.Notification is { } alert && !alert.Enabled && !BaseScenario.Locked)
        {
            alert.DelayedShow(TextManager.GetText(CantUseTowerText), 0f, 2f);
        }
        bool canBuild = lumen >= price && UseCount > 0;
        switch (CurrentState)
        {
            case State.Idle:
            case State.Transparent:
                _selectCallback(card);
                SetSelected(canBuild);
                break;
            case State.Selected:
                Reset();
                if (canBuild) _confirmCallback?.Invoke(card, true);
                break;
        }
    }

    /// <summary>A card's use count changed (null: every card's).</summary>
    public void UseCountChanged(string? cardTypeId)
    {
        if (_isPlaceholder || _card?.CardType is not { } type || (cardTypeId is not null && cardTypeId != type.Id)) return;
        UseCount = Session?.GetCardUseCount(type.Id) ?? 0;
        if (_counterLabel is not null) _counterLabel.Text = UseCount.ToString(CultureInfo.InvariantCulture);
        UpdateAvalblility(_fly);
    }

    // A change of Lumen or uses keeps the kind of the tile last tapped, so a ground tower stays
    // marked unavailable on a fly-only tile.
    public void SessionCurrencyChanged(int lumen) => UpdateAvalblility(_fly);

    /// <summary>The player tapped a tile; <paramref name="fly"/> tells that only flying towers may stand on it.</summary>
    public void OnTileChanged(bool fly) => UpdateAvalblility(fly);

    /// <summary>Shows the price by affordability and the unavailable overlay; on a fly-only tile every ground tower is unavailable.</summary>
    public void UpdateAvalblility(bool fly)
    {
        if (_isPlaceholder || _card?.CardType is not { } type || Session is not { } session) return;
        _fly = fly;
        bool unaffordable = session.SessionCurrency < session.GetTowerBuildPrice(type.Id);
        _priceLabel?.SceneObject.SetActive(!unaffordable);
        _priceLabelUnavalable?.SceneObject.SetActive(unaffordable);
        bool unavailable = UseCount == 0 || unaffordable || (fly && RadialMenu.IsGroundOccupier(_card));
        _unavalableSprite?.SetActive(unavailable);
        if (CurrentState != State.Selected) return;
        _selectedOkSprite?.SetActive(!unaffordable && UseCount > 0);
        // The chosen card's pop-up says what a second tap does now.
        if (Ui.Get<ModalController>() is { } modals && modals.SmallPopUp is { SceneObject.ActiveSelf: true } popUp) popUp.SaySecondTap(!unaffordable && UseCount > 0);
    }

    /// <summary>Whether the last availability check was for a fly-only tile.</summary>
    public bool FlyTile => _fly;

    public void CheckRuneMarks()
    {
        bool air = false, underground = false;
        foreach (ActiveRune? rune in _card?.Upgrades.ActiveRunes ?? [])
        {
            if (rune?.CardTypeId is not { } id) continue;
            air |= id.Contains("airoccupier_", StringComparison.Ordinal);
            underground |= id.Contains("undergroundoccupier_", StringComparison.Ordinal) || id.Contains("underground_", StringComparison.Ordinal);
        }
        _airOccupier?.SetActive(air && !underground);
        _undergroundOccupier?.SetActive(underground && !air);
        _airAndUndergroundOccupier?.SetActive(air && underground);
    }

    public void SetSelected(bool canBuild)
    {
        CurrentState = State.Selected;
        SetAlpha(1f);
        _selectedSprite?.SetActive(true);
        _selectedOkSprite?.SetActive(canBuild);
    }

    public void Reset() => SetIdle();

    public void SetIdle()
    {
        CurrentState = State.Idle;
        SetAlpha(1f);
        _selectedSprite?.SetActive(false);
        _selectedOkSprite?.SetActive(false);
    }

    public void SetTransparent()
    {
        CurrentState = State.Transparent;
        if (_panel is not null)
        {
            var tween = TweenAlpha.Begin(_panel.SceneObject, FadeSeconds, TransparentAlpha);
            tween.IgnoreTimeScale = true;
        }
        _selectedSprite?.SetActive(false);
        _selectedOkSprite?.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (_panel is null) return;
        if (_panel.GetComponent<TweenAlpha>() is { } tween) tween.Enabled = false;
        _panel.Alpha = alpha;
    }
}
