using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>A country's flag by its location code; hidden for no code or "N/A".</summary>
public sealed class LocationView : Behaviour
{
    public const string NoLocation = "N/A";

    public UIAtlasedSprite? _locationIcon;

    public void Init(string? location)
    {
        if (_locationIcon is null) return;
        if (!string.IsNullOrEmpty(location) && location != NoLocation)
        {
            _locationIcon.SetSpriteName(location.ToLowerInvariant());
            _locationIcon.SceneObject.SetActive(true);
        }
        else _locationIcon.SceneObject.SetActive(false);
    }
}

/// <summary>The count of a shop slot or reward item, shown only while visible and not bought.</summary>
public sealed class ViewSlotCounter : Behaviour
{
    public SceneObject? labelObj;
    public UILabel? label;

    public void Set(bool visible, bool isPurchased, int count, int additionalCount)
    {
        labelObj?.SetActive(visible && !isPurchased);
        if (label is null) return;
        label.Text = additionalCount < 1
            ? count.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, additionalCount);
    }
}

/// <summary>Keeps the decoration sprite under a row of buttons 200 pixels wider than the row after each layout.</summary>
public sealed class BottomDecorResizer : Behaviour
{
    public const int Margin = 200;

    public UIGrid? _grid;
    public UITable? _table;
    private UISprite? _sprite;

    protected override void Start()
    {
        _sprite = GetComponent<UISprite>();
        if (_grid is not null) _grid.OnReposition += Resize;
        if (_table is not null) _table.OnReposition += Resize;
    }

    protected override void OnDestroy()
    {
        if (_grid is not null) _grid.OnReposition -= Resize;
        if (_table is not null) _table.OnReposition -= Resize;
    }

    public void Resize()
    {
        Transform? content = _grid?.Transform ?? _table?.Transform;
        if (_sprite is null || content is null) return;
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(Transform, content);
        _sprite.Width = (int)bounds.Size.X + Margin;
    }
}

/// <summary>The buy button of a shop slot: the currency icon and the price, struck through and discounted when the slot has a discount.</summary>
public sealed class BuyButtonView : Behaviour
{
    public const string DiscountFormat = "[cccccc][s]{0}[/s][-] {1}";

    public UIAtlasedSprite? currencyIcon;
    public UILabel? priceLabel;
    public UITable? priceTable;
    private RandomShopSlot? _slot;
    private Action<RandomShopSlot>? _onBuy;

    public void Initialize(RandomShopSlot slot, Action<RandomShopSlot>? onBuy)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _slot = slot;
        _onBuy = onBuy;
        if (currencyIcon is not null)
        {
            currencyIcon.SetSpriteName(CurrencyIcon(slot.Currency));
            currencyIcon.ForceRedraw();
        }
        if (priceLabel is not null)
        {
            priceLabel.Text = slot.Discount > 0f
                ? string.Format(CultureInfo.InvariantCulture, DiscountFormat, slot.Price, ConstantData.GetSlotPriceWithDiscount(slot))
                : slot.Price.ToString(CultureInfo.InvariantCulture);
        }
        priceTable?.Reposition();
    }

    /// <summary>The icon of a slot's currency; an unhandled currency has none and is reported.</summary>
    public static string CurrencyIcon(ResourceTypes currency)
    {
        switch (currency)
        {
            case ResourceTypes.Premium: return "money_icon";
            case ResourceTypes.Lumen: return "silver_simetric";
            case ResourceTypes.Essence: return CastleExt.CastleEssenceIconId;
            case ResourceTypes.EventCurrency:
                return Core.PlayerProfile?.GMEventManager.Zones.GetActive() is { } zoneEvent
                    ? GMEventsExt.GetCurrencyIconName(zoneEvent.CurrencyCode ?? "")
                    : "";
            default:
                Log.Warning(LogChannels.UI, "{0} icon is not implemented", currency);
                return "";
        }
    }

    public void OnBuyClick()
    {
        if (_slot is not null && _onBuy is not null) _onBuy(_slot);
    }
}

/// <summary>
/// Marks an object as part of a dismissable pop-up (the miss-click controller leaves the pop-up of
/// its target open) and forwards its click to a handler of the target.
/// </summary>
public sealed class SelectableChildClick : Behaviour, IClickHandler
{
    public SceneObject? _target;
    public Action? _clickDelegate;

    /// <summary>A handler found on the target by name when no delegate is bound.</summary>
    public string _clickMethod = "";

    public SceneObject? Target
    {
        get => _target;
        set => _target = value;
    }

    public void OnClick()
    {
        if (_target is null || !SceneObject.Exists(_target)) return;
        if (_clickDelegate is not null)
        {
            _clickDelegate();
            return;
        }
        if (string.IsNullOrEmpty(_clickMethod)) return;
        foreach (Component component in _target.GetComponents<Component>())
        {
            var method = component.GetType().GetMethod(_clickMethod, Type.EmptyTypes);
            method?.Invoke(component, null);
        }
    }
}

/// <summary>Spreads its children (sorted by the first letter of their names) evenly over the width of its parent's widget.</summary>
public sealed class TopPanelStretch : Behaviour
{
    public bool _updateOnce;
    public readonly List<UIWidget> _widgets = [];
    public UIWidget? _alignWidget;

    protected override void Start()
    {
        _widgets.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<UIWidget>() is { } widget) _widgets.Add(widget);
        }
        _widgets.Sort(static (a, b) => FirstChar(a).CompareTo(FirstChar(b)));
        _alignWidget = Transform.Parent?.SceneObject.GetComponent<UIWidget>();
        Layout();
    }

    private static char FirstChar(UIWidget widget) => widget.SceneObject.Name.Length > 0 ? widget.SceneObject.Name[0] : '\0';

    protected override void Update()
    {
        if (!_updateOnce) Layout();
    }

    public void Layout()
    {
        int w = _widgets.Count == 0 ? 0 : _widgets.Max(static x => x.Width);
        int n = _widgets.Count;
        if (w == 0 || n == 0) return;
        int align = _alignWidget?.Width ?? 0;
        int gap = (align - w * n) / (n + 1);
        float x = w / 2f - align / 2f + gap;
        foreach (UIWidget widget in _widgets)
        {
            Vector3 p = widget.Transform.LocalPosition;
            widget.Transform.LocalPosition = new Vector3(x, p.Y, 0f);
            x += w + gap;
        }
    }
}

/// <summary>Gives the UI root of its object the constrained-on-mobiles scaling of the game unless it has it already.</summary>
public sealed class RootPlatformAdjustment : Behaviour
{
    public int ManualHeight;
    public int MinimumHeight;
    public int MaximumHeight;

    protected override void Start()
    {
        if (GetComponent<UIRoot>() is not { } root || root.ScalingStyle == UIRoot.Scaling.ConstrainedOnMobiles) return;
        root.ScalingStyle = UIRoot.Scaling.ConstrainedOnMobiles;
        root.ManualHeight = 2048;
        root.MinimumHeight = 800;
        root.MaximumHeight = 2048;
    }
}

/// <summary>A button that shows one of its icons at a time and can go back to the one before.</summary>
public sealed class SimpleMultiIconButton : Behaviour
{
    public SceneObject?[] _icons = [];
    private int _prevIndex;
    private int _currentIndex;

    public int CurrentIndex => _currentIndex;

    protected override void Start() => SetIconIndex(0);

    public void SetIconIndex(int index)
    {
        _prevIndex = _currentIndex;
        _currentIndex = index;
        for (int j = 0; j < _icons.Length; j++) _icons[j]?.SetActive(j == index);
    }

    public void SetPreviousIcon() => SetIconIndex(_prevIndex);
}

/// <summary>Lights its toggle while its button is held.</summary>
public sealed class ButtonToggle : Behaviour, IPressHandler
{
    public UIToggle? _toggle;

    public void OnPress(bool pressed)
    {
        if (_toggle is not null) _toggle.Value = pressed;
    }
}

/// <summary>Shows the landscape objects on a wide screen and the portrait ones on a tall one.</summary>
public sealed class HorizontalVerticalSwitch : Behaviour
{
    public readonly List<SceneObject?> _horizontal = [];
    public readonly List<SceneObject?> _vertical = [];

    protected override void Start() => Switch();

    public void Switch()
    {
        bool wide = Screen.Width > Screen.Height;
        for (int i = 0; i < Math.Max(_horizontal.Count, _vertical.Count); i++)
        {
            if (i < _horizontal.Count && _horizontal[i] is { } h && SceneObject.Exists(h)) h.SetActive(wide);
            if (i < _vertical.Count && _vertical[i] is { } v && SceneObject.Exists(v)) v.SetActive(!wide);
        }
    }
}

/// <summary>Makes the localised label of its object take its key's text now, before its own start.</summary>
public sealed class UiLocalizeHelper : Behaviour
{
    public void TryForceLocalization()
    {
        if (GetComponent<UILocalize>() is { } localize) localize.Value = TextManager.GetText(localize.key);
    }
}

/// <summary>A view showing one line of text, for checking a layout.</summary>
public sealed class ItemTestView : CommonView
{
    public UILabel? testText;

    public void SetTestText(string text)
    {
        if (testText is not null) testText.Text = text;
    }
}

/// <summary>
/// A card cell of a selection box: the card's small picture, its rarity stars and fuse level, a
/// lock for a card in a mine, and a light while selected; a long press opens its infocard.
/// </summary>
public sealed class SelectBoxItemView : Behaviour, IPressHandler
{
    public const float LightFade = 0.2f;

    public BundledUITexture? _sptire;
    public UIAtlasedSprite? _lockSprite;
    public UIAtlasedSprite? _light;
    public Collider2D? _collider;
    public readonly List<SceneObject> _stars = [];
    public UILabel? _chantLevel;
    public SceneObject? _newMark;
    private float _pressedTime;
    private string _activeCard = "";
    private bool _state;

    public event Action<SelectBoxItemView>? OnClick;

    public ICardInstance? Card { get; private set; }

    public string ActiveCard => _activeCard;

    public bool State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            if (_light is null) return;
            _light.SceneObject.SetActive(true);
            TweenAlpha.Begin(_light.SceneObject, LightFade, value ? 1f : 0f, value ? 0f : 1f);
        }
    }

    public void Init(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Card = card;
        _activeCard = card.CardType?.SmallImage ?? "";
        Core.TextureCache?.Load(_activeCard);
        _sptire?.SetTexture(_activeCard);
        _newMark?.SetActive(false);
        if (_lockSprite is not null)
        {
            bool locked = card.IsUsedInMining;
            _lockSprite.SceneObject.SetActive(locked);
            if (_collider is not null) _collider.Enabled = !locked;
        }
        int rarity = card.Upgrades.Rarity;
        if (rarity + 1 < _stars.Count)
        {
            for (int i = 0; i < _stars.Count; i++) _stars[i].SetActive(i < rarity + 1);
        }
        if (_chantLevel is not null)
        {
            _chantLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", card.FuseLevel, ConstantData.GetMaxFuseLevel(rarity));
        }
    }

    protected override void Update()
    {
        if (_activeCard.Length > 0) Core.TextureCache?.Touch(_activeCard);
    }

    public void OnItemSelect()
    {
        State = !State;
        OnClick?.Invoke(this);
    }

    public void OnPress(bool down)
    {
        if (down)
        {
            _pressedTime = Time.RealTimeSinceStartup;
            return;
        }
        if (Time.RealTimeSinceStartup - _pressedTime < ConstantData.DuringLongPress) return;
        if (!ReferenceEquals(UICamera.HoveredObject, SceneObject) || Card is null) return;
        Ui.ShowWindow(new InfocardWindowContext(Card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
    }
}
