/*
 * Three views for event screens: a reward cell, a currency counter and a priced button. In each, a
 * static Build creates the widgets, attaches the view component, hands presses to the view's On...
 * methods and returns the view. The screen then pushes values in through the setters and
 * subscribes to the events, which pass the view itself so that one handler can serve many views.
 * What is shown lives in the widgets, and the read-only properties read it back from there. Build
 * has to come first: on a view without its widgets the setters change nothing and raise no error.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One reward cell of the event screens: a card, rune or resource with its rarity border, stars,
/// shard mark, amount, counter and lock, and an optional description and take button. It holds no
/// game state; its screen fills it (<see cref="GMEventRewardViewModel"/>) and listens to its events.
/// </summary>
public sealed class GMEventRewardView : CommonClickableView
{
    /// <summary>
    /// The cell's layout in Build is worked out from this size around a centre origin, so the edges
    /// lie at x = -85 and 85 and at y = -105 and 105.
    /// </summary>
    public const int Width = 170;
    public const int Height = 210;
    /// <summary>
    /// Sets both the number of rarity rims and the number of stars. A card of rarity r is given r +
    /// 1 stars, so the top rarity, 6, lights all seven.
    /// </summary>
    public const int RarityCount = 7;
    public const string LockIcon = "badge_locked_icon";
    public const string FoilIcon = "icon_foil";
    public static readonly Color BackColor = ShellTemplates.DialogColor;
    public static readonly Color FadeColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color TopColor = new(1f, 0.78f, 0.25f, 1f);

    /// <summary>
    /// The widget references stay null until Build sets them. Without them the readers below fall
    /// back to false, an empty string, 0 stars or rarity -1.
    /// </summary>
    public Transform? SelfTransform;
    public UISprite? _frame;
    public UISprite? _icon;
    public SceneObject? _runeContainer;
    public UISprite? _runeStone;
    public UISprite? _runeGlow;
    public UISprite? _runeGlyph;
    /// <summary>
    /// The index in this list is the rarity, so the order in which Build adds the rims must not
    /// change.
    /// </summary>
    public readonly List<SceneObject> _rarityBorders = [];
    public SceneObject? _shards;
    /// <summary>
    /// One overlay with two users: SetShards switches it on and off, and SetLock switches it on.
    /// </summary>
    public SceneObject? _shardsFade;
    public UIGrid? _starsGrid;
    public SceneObject? _foil;
    public readonly List<SceneObject> _stars = [];
    public SceneObject? _multiplier;
    public UILabel? _multiplierLabel;
    public SceneObject? _counter;
    public UILabel? _counterLabel;
    public SceneObject? _lock;
    public UISprite? _border;
    public SceneObject? _top;
    public SceneObject? _description;
    public UILabel? _descriptionLabel;
    public UIButton? _takeButton;

    /// <summary>The take button was pressed.</summary>
    public event Action<GMEventRewardView>? OnTakeClickEvent;

    /// <summary>The card the cell shows (a sample of its loot id), for its preview.</summary>
    public ICardInstance? CardInstance { get; set; }

    public bool LockShown => _lock is { ActiveSelf: true };
    public bool ShardsShown => _shards is { ActiveSelf: true };
    public bool FadeShown => _shardsFade is { ActiveSelf: true };
    public bool RuneShown => _runeContainer is { ActiveSelf: true };
    public bool IconShown => _icon is { } i && i.SceneObject.ActiveSelf;
    public string IconName => _icon?.SpriteName ?? "";
    /// <summary>
    /// A hidden badge reads as empty even though its label keeps the last text, because the setter
    /// doesn't clear the label when hiding it.
    /// </summary>
    public string MultiplierText => _multiplier is { ActiveSelf: true } && _multiplierLabel is { } l ? l.Text : "";
    public string CounterText => _counter is { ActiveSelf: true } && _counterLabel is { } l ? l.Text : "";
    public int StarsShown => _stars.Count(s => s.ActiveSelf);
    public bool FoilShown => _foil is { ActiveSelf: true };
    /// <summary>
    /// FindIndex gives -1 when no rim is lit, which tells "no rarity" apart from rarity 0.
    /// </summary>
    public int RarityShown => _rarityBorders.FindIndex(b => b.ActiveSelf);
    public bool TopShown => _top is { ActiveSelf: true };
    /// <summary>
    /// Two switches must both be on: the container, set by EnableDescription, and the label inside
    /// it, set by SetDescription.
    /// </summary>
    public bool DescriptionShown => _description is { ActiveSelf: true } && _descriptionLabel is { } l && l.SceneObject.ActiveSelf;
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public bool TakeShown => _takeButton is { } b && b.SceneObject.ActiveSelf;
    public UIButton? TakeButton => _takeButton;

    /// <summary>
    /// An empty name with visible true shows the icon with whatever art it already had.
    /// </summary>
    public void SetIconSprite(bool visible, string? sprite)
    {
        if (_icon is null) return;
        _icon.SceneObject.SetActive(visible);
        if (visible && !string.IsNullOrEmpty(sprite)) UiTemplates.SetArt(_icon, sprite);
    }

    /// <summary>
    /// Lights at most one rim. A rarity outside 0 to 6 matches no index and leaves them all dark.
    /// </summary>
    public void SetRarityBorder(bool visible, int rarity)
    {
        for (int i = 0; i < _rarityBorders.Count; i++) _rarityBorders[i].SetActive(visible && i == rarity);
        // The outer border is tinted even when visible is false, so callers that want a plain cell
        // pass rarity 0 along with false.
        _border?.Color = UiUtils.GetSmallBorderEvolColor(rarity);
    }

    /// <summary>
    /// Also sets the fade, so it undoes the darkening of a lock shown earlier. Fill the cell first
    /// and call SetLock afterwards; in the other order a locked cell without shards would lose its
    /// fade.
    /// </summary>
    public void SetShards(bool visible)
    {
        _shards?.SetActive(visible);
        _shardsFade?.SetActive(visible);
    }

    /// <summary>
    /// Lights the first stars of the row: with stars = 3, Star0 to Star2 are on and the rest off. A
    /// count above the row's length lights them all, and the foil mark needs visible as well as
    /// foil.
    /// </summary>
    public void SetStars(bool visible, bool foil, int stars)
    {
        _foil?.SetActive(visible && foil);
        for (int i = 0; i < _stars.Count; i++) _stars[i].SetActive(visible && i < stars);
        // The set of active stars has just changed, so the grid has to lay them out again; a
        // hidden row needs no layout.
        if (visible) _starsGrid?.Reposition();
    }

    public void SetMultiplier(bool visible, string? valueText)
    {
        _multiplier?.SetActive(visible);
        if (visible) _multiplierLabel?.Text = valueText ?? "";
    }

    public void SetRune(bool visible, string? stone, string? glow, string? rune, Color tint, Vector2 offset)
    {
        _runeContainer?.SetActive(visible);
        // Hiding stops here, so the other arguments don't matter and callers may pass nulls.
        if (!visible) return;
        if (_runeStone is { } s && !string.IsNullOrEmpty(stone)) UiTemplates.SetArt(s, stone);
        if (_runeGlyph is { } g)
        {
            // An empty name keeps the earlier art, while the tint and position below are applied
            // regardless.
            if (!string.IsNullOrEmpty(rune)) UiTemplates.SetArt(g, rune);
            g.Color = tint;
            // The offset is relative to the rune container and moves only the glyph; the stone and
            // glow stay centred.
            g.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0);
        }
        // The glow shares the glyph's tint; the stone keeps its own colours.
        if (_runeGlow is { } l)
        {
            if (!string.IsNullOrEmpty(glow)) UiTemplates.SetArt(l, glow);
            l.Color = tint;
        }
    }

    public void SetCounter(bool visible, string? valueText)
    {
        _counter?.SetActive(visible);
        if (visible) _counterLabel?.Text = valueText ?? "";
    }

    /// <summary>The lock; showing it darkens the cell too (hiding it leaves the fade as it is).</summary>
    public void SetLock(bool visible)
    {
        _lock?.SetActive(visible);
        // Only switches the fade on. After unlocking, the darkening lasts until SetShards(false)
        // is called, directly or through a refill or Clear.
        if (visible) _shardsFade?.SetActive(true);
    }

    public void SetTop(bool visible) => _top?.SetActive(visible);

    public void EnableDescription(bool visible) => _description?.SetActive(visible);

    public void SetDescription(bool visible, string? value)
    {
        // Switches the label alone; nothing appears until EnableDescription has turned the
        // container on.
        _descriptionLabel?.SceneObject.SetActive(visible);
        if (visible) _descriptionLabel?.Text = value ?? "";
    }

    public void SetTakeButton(bool visible) => _takeButton?.SceneObject.SetActive(visible);

    public void OnTakeClick() => InvokeInputEvent(OnTakeClickEvent, this);

    /// <summary>An empty cell: its frame only.</summary>
    public void Clear()
    {
        // Dropped together with the pictures, so that a preview can't open the card of an earlier
        // fill. The description and take button aren't touched here; the screen switches those
        // itself.
        CardInstance = null;
        SetIconSprite(false, null);
        SetRune(false, null, null, null, Color.White, Vector2.Zero);
        // Rarity 0 also returns the outer border to its lowest tint.
        SetRarityBorder(false, 0);
        SetShards(false);
        SetStars(false, false, 0);
        SetMultiplier(false, null);
        SetCounter(false, null);
        _lock?.SetActive(false);
        SetTop(false);
    }

    /// <summary>The counter's badge and text size (a cell drawn small keeps a readable counter).</summary>
    public void SetCounterSize(int width, int height, int fontSize)
    {
        if (_counter?.GetComponent<UISprite>() is { } badge)
        {
            badge.SetDimensions(width, height);
            // Keeps the badge in the cell's top right corner at any size. A 100 by 50 badge is
            // centred at (85 - 50, 105 - 25) = (35, 80), so its edges still meet the cell's.
            badge.Transform.LocalPosition = new Vector3(Width / 2f - width / 2f, Height / 2f - height / 2f, 0);
        }
        _counterLabel?.FontSize = fontSize;
    }

    /// <summary>Builds a cell's widgets under <paramref name="obj"/>, drawn from <paramref name="depth"/> up.</summary>
    public static GMEventRewardView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<GMEventRewardView>();
        view.SelfTransform = obj.Transform;
        // Border, rims and frame are stacked plates, each smaller than the one behind: 182, 174
        // and 166 wide. What sticks out forms the outlines, 4 units of rim and 4 of border on each
        // side. Changing one size or depth changes those bands.
        view._border = UiTemplates.AddSprite(obj, "Border", UiUtils.GetSmallBorderEvolColor(0), Width + 12, Height + 12, depth);
        for (int r = 0; r < RarityCount; r++)
        {
            var rim = UiTemplates.AddSprite(obj, "Rarity" + r.ToString(CultureInfo.InvariantCulture), UiUtils.GetBorderEvolColor(r), Width + 4, Height + 4, depth + 1).SceneObject;
            rim.SetActive(false);
            view._rarityBorders.Add(rim);
        }
        view._frame = UiTemplates.AddSprite(obj, "Frame", BackColor, Width - 4, Height - 4, depth + 2);
        // The frame takes the taps for the whole cell, so it needs a collider before the tap is
        // bound.
        UITools.AddWidgetCollider(view._frame.SceneObject);
        ScreenWidgets.BindTap(view._frame.SceneObject, view.OnClick);
        view._icon = UiTemplates.AddArtSprite(obj, "Icon", "boosthour", 120, 120, depth + 3, 0, 16);
        view._runeContainer = obj.AddChild("Rune");
        view._runeContainer.Transform.LocalPosition = new Vector3(0, 16, 0);
        view._runeGlow = UiTemplates.AddSprite(view._runeContainer, "Glow", Color.White, 130, 130, depth + 3);
        view._runeStone = UiTemplates.AddSprite(view._runeContainer, "Stone", Color.White, 110, 110, depth + 4);
        view._runeGlyph = UiTemplates.AddSprite(view._runeContainer, "Glyph", Color.White, 56, 56, depth + 5);
        view._runeContainer.SetActive(false);
        view._shards = UiTemplates.AddArtSprite(obj, "Shards", "icon_shards", 40, 40, depth + 7, -56, -46).SceneObject;
        // Depth 6 puts the fade over the icon and rune (3 to 5) but under the shard mark, stars,
        // amount, counter and lock (7 and up), which stay bright.
        view._shardsFade = UiTemplates.AddSprite(obj, "Fade", FadeColor, Width - 4, Height - 4, depth + 6).SceneObject;
        var stars = obj.AddChild("Stars");
        // Seven stars 18 apart span 6 * 18 = 108 from first to last centre, so the row starts half
        // of that, 54, left of the middle.
        stars.Transform.LocalPosition = new Vector3(-(RarityCount - 1) * 9f, -Height / 2f + 18, 0);
        view._starsGrid = stars.AddComponent<UIGrid>();
        view._starsGrid.Layout = UIGrid.Arrangement.Horizontal;
        view._starsGrid.CellWidth = 18;
        // Sorting by name matches the numeric order only while the index has one digit; with more
        // than ten stars, Star10 would sort before Star2.
        view._starsGrid.SortBy = UIGrid.Sorting.Alphabetic;
        for (int i = 0; i < RarityCount; i++)
            view._stars.Add(UiTemplates.AddArtSprite(stars, "Star" + i.ToString(CultureInfo.InvariantCulture), SmallCardView.StarSprite, 18, 18, depth + 8).SceneObject);
        view._foil = UiTemplates.AddArtSprite(obj, "Foil", FoilIcon, 30, 30, depth + 8, -Width / 2f + 22, Height / 2f - 22).SceneObject;
        view._multiplier = obj.AddChild("Multiplier");
        view._multiplier.Transform.LocalPosition = new Vector3(0, -52, 0);
        view._multiplierLabel = UiTemplates.AddLabel(view._multiplier, "Value", "", 32, ShellTemplates.TextColor, depth + 9);
        view._multiplierLabel.Effect = LabelEffect.Outline;
        // Placed at (47, 88), the same corner rule that SetCounterSize applies when it resizes the
        // badge.
        view._counter = UiTemplates.AddSprite(obj, "Counter", ShellTemplates.WindowColor, 76, 34, depth + 9, Width / 2f - 38, Height / 2f - 17).SceneObject;
        view._counterLabel = UiTemplates.AddLabel(view._counter, "Value", "", 24, ShellTemplates.TextColor, depth + 10);
        view._lock = UiTemplates.AddArtSprite(obj, "Lock", LockIcon, 64, 64, depth + 9, 0, 16).SceneObject;
        view._top = UiTemplates.AddSprite(obj, "Top", TopColor, Width - 4, 8, depth + 8, 0, Height / 2f - 6).SceneObject;
        view._description = obj.AddChild("Description");
        view._description.Transform.LocalPosition = new Vector3(0, -Height / 2f - 34, 0);
        view._descriptionLabel = UiTemplates.AddLabel(view._description, "Text", "", 26, ShellTemplates.TextColor, depth + 3);
        view._descriptionLabel.Overflow = LabelOverflow.ShrinkContent;
        view._descriptionLabel.SetDimensions(Width + 40, 56);
        view._descriptionLabel.MaxLineCount = 2;
        // Sits at the same place as the description, 34 below the cell's lower edge, and one depth
        // higher, so with both on the button covers the text.
        view._takeButton = ScreenWidgets.AddButton(obj, "Take", RollEventFrameController.Keys.TakeReward, ShellTemplates.ButtonColor, Width + 20, 56, depth + 4, 0, -Height / 2f - 34, view.OnTakeClick);
        if (ScreenWidgets.Caption(view._takeButton) is { } caption)
        {
            caption.FontSize = 28;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(Width, 40);
        }
        // The optional parts start hidden. The icon and the stars are not switched off here, so a
        // new cell should be filled or cleared before it is shown.
        view._shards.SetActive(false);
        view._shardsFade.SetActive(false);
        view._foil.SetActive(false);
        view._multiplier.SetActive(false);
        view._counter.SetActive(false);
        view._lock.SetActive(false);
        view._top.SetActive(false);
        view._description.SetActive(false);
        view._takeButton.SceneObject.SetActive(false);
        return view;
    }
}

/// <summary>A currency amount with its icon and a top-up button; its presses come out as tooltip, force-touch and top-up events.</summary>
public sealed class CurrencyCounterView : CommonView
{
    public SceneObject? _topUpButton;
    public UILabel? _valueLabel;
    public UISprite? _valueIcon;

    public event Action<CurrencyCounterView>? OnShowTooltipEvent;
    public event Action<CurrencyCounterView>? OnHideTooltipEvent;
    public event Action<CurrencyCounterView>? OnForceTouchEvent;
    public event Action<CurrencyCounterView>? OnTopUpShowTooltipEvent;
    public event Action<CurrencyCounterView>? OnTopUpHideTooltipEvent;
    public event Action<CurrencyCounterView>? OnTopUpClickEvent;

    public string ValueText => _valueLabel?.Text ?? "";

    /// <summary>
    /// False also when the counter has no button, so a caller can't tell hidden from missing.
    /// </summary>
    public bool TopUpShown => _topUpButton is { ActiveSelf: true };

    public UILabel? ValueLabel => _valueLabel;

    public void SetValueText(string? value) => _valueLabel?.Text = value ?? "";

    public void SetValueIcon(string spriteName)
    {
        if (_valueIcon is { } icon) UiTemplates.SetArt(icon, spriteName);
    }

    public void SetTopUpButton(bool active) => _topUpButton?.SetActive(active);

    public void OnShowTooltip() => InvokeInputEvent(OnShowTooltipEvent, this);
    public void OnHideTooltip() => InvokeInputEvent(OnHideTooltipEvent, this);
    public void OnForceTouch() => InvokeInputEvent(OnForceTouchEvent, this);
    public void OnTopUpShowTooltip() => InvokeInputEvent(OnTopUpShowTooltipEvent, this);
    public void OnTopUpHideTooltip() => InvokeInputEvent(OnTopUpHideTooltipEvent, this);
    public void OnTopUpClick() => InvokeInputEvent(OnTopUpClickEvent, this);

    /// <summary>The counter under <paramref name="obj"/>: the icon, the amount beside it and the "+" top-up after it.</summary>
    public static CurrencyCounterView Build(SceneObject obj, string icon, int depth)
    {
        var view = obj.AddComponent<CurrencyCounterView>();
        view._valueIcon = UiTemplates.AddArtSprite(obj, "Icon", icon, 48, 48, depth, -90, 0);
        view._valueLabel = UiTemplates.AddLabel(obj, "Value", "", 38, ShellTemplates.TextColor, depth, 0, 0);
        view._valueLabel.Overflow = LabelOverflow.ShrinkContent;
        view._valueLabel.SetDimensions(120, 50);
        // The label needs a collider to receive the press and release that show and hide the
        // tooltip.
        UITools.AddWidgetCollider(view._valueLabel.SceneObject);
        ScreenWidgets.BindPress(view._valueLabel.SceneObject, view.OnShowTooltip);
        ScreenWidgets.BindRelease(view._valueLabel.SceneObject, view.OnHideTooltip);
        UIButton topUp = ScreenWidgets.AddButton(obj, "TopUp", "", ShellTemplates.ButtonColor, 56, 56, depth, 90, 0, view.OnTopUpClick);
        // The caption key is empty because "+" is a symbol, not a translated text; it is written
        // straight into the label.
        ScreenWidgets.Caption(topUp)?.Text = "+";
        // The button has press and release handlers beside its click, so a single tap can raise
        // the tooltip events as well as the top-up click.
        ScreenWidgets.BindPress(topUp.SceneObject, view.OnTopUpShowTooltip);
        ScreenWidgets.BindRelease(topUp.SceneObject, view.OnTopUpHideTooltip);
        view._topUpButton = topUp.SceneObject;
        return view;
    }
}

/// <summary>A button showing a price with its currency icon.</summary>
public sealed class PriceButtonView : CommonView
{
    public UILabel? _valueLabel;
    public UISprite? _valueIcon;
    public UIButton? Button;

    public event Action<PriceButtonView>? OnClickEvent;

    public string ValueText => _valueLabel?.Text ?? "";

    public void SetValueText(string? value) => _valueLabel?.Text = value ?? "";

    public void SetValueIcon(string spriteName)
    {
        if (_valueIcon is { } icon) UiTemplates.SetArt(icon, spriteName);
    }

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    /// <summary>A button with a caption above its price, under <paramref name="parent"/>.</summary>
    public static PriceButtonView Build(SceneObject parent, string name, string captionKey, string icon, int width, int height, int depth, float x, float y)
    {
        // The view lives on the button's own object, which exists only after AddButton, yet
        // AddButton already wants the click handler. The lambda captures the variable and reads it
        // at click time, when it has been set; passing view.OnClick directly would fail on the
        // null here.
        PriceButtonView? view = null;
        UIButton button = ScreenWidgets.AddButton(parent, name, captionKey, ShellTemplates.ButtonColor, width, height, depth, x, y, () => view!.OnClick());
        view = button.SceneObject.AddComponent<PriceButtonView>();
        view.Button = button;
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 30;
            // Caption and price share the button as two rows, the caption at y = 22 and the icon
            // and amount at y = -22, so a much lower height would push them over the edge.
            caption.Transform.LocalPosition = new Vector3(0, 22, 0);
        }
        view._valueIcon = UiTemplates.AddArtSprite(button.SceneObject, "Icon", icon, 36, 36, depth + 2, -40, -22);
        view._valueLabel = UiTemplates.AddLabel(button.SceneObject, "Price", "", 32, ScreenWidgets.ButtonTextColor, depth + 2, 20, -22);
        return view;
    }
}
