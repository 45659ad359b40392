/*
 * Builds a drop-down list from plain strings each time it opens and discards the rows when it
 * closes. Show makes one child object holding a label, a collider and a CollectionPopupListItem
 * per string, and those items pass hover, press and click back as Highlight, Select and Close.
 * Select writes value, which runs TriggerCallbacks, so a choice is told on press while the list is
 * still open. mChild marks the open state: Show sets it, Close clears it, and Show on an open list
 * closes it. Opening disables the object's UIKeyNavigation, if it has one, and closing enables it
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A drop-down list set up on a scene object: a click on the object opens its text items over the
/// background sprite; hovering an item moves the highlight onto it, pressing an item selects it, and
/// the selection is told through the callbacks (the delegates of <see cref="onChange"/>, the older
/// <see cref="onSelectionChange"/>, or a message to <see cref="eventReceiver"/>). The background and
/// highlight are sprites on the object, shown and hidden, never made or destroyed here.
/// </summary>
public sealed class CollectionPopupList : UIWidgetContainer, IClickHandler, IDoubleClickHandler, ISelectHandler, IKeyHandler, ILocalizeHandler
{
    public enum Position
    {
        /// <summary>
        /// Auto is settled at each opening by IsInLowerHalf: above when the list's point lies in
        /// the lower half of the camera view, else below.
        /// </summary>
        Auto = 0,
        Above = 1,
        Below = 2,
    }

    public enum OpenOn
    {
        ClickOrTap = 0,
        RightClick = 1,
        DoubleClick = 2,
        /// <summary>
        /// No click handler opens the list in this mode; other code has to call Show.
        /// </summary>
        Manual = 3,
    }

    /// <summary>The length of every open and close animation, in seconds.</summary>
    public const float animSpeed = 0.15f;

    /// <summary>The first item's offset below the top of the background.</summary>
    public const float FirstItemOffset = 60f;

    /// <summary>
    /// The static outlives a world, so it is cleared on reset; a stale reference would keep the old
    /// list alive.
    /// </summary>
    static CollectionPopupList() => World.RegisterStaticReset(() => current = null);

    /// <summary>The list whose callbacks are running.</summary>
    public static CollectionPopupList? current;

    // Settings.
    public UIFont? bitmapFont;
    public UIFont? trueTypeFont;
    public int fontSize = 16;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAlignment alignment = TextAlignment.Left;
    public Color textColor = Color.White;
    public Color highlightColor = new(225 / 255f, 200 / 255f, 150 / 255f, 1f);
    public Color backgroundColor = Color.White;
    public Position position = Position.Auto;
    public OpenOn openOn = OpenOn.ClickOrTap;
    public bool isAnimated = true;
    public bool isLocalized;
    public Vector2 padding = new(4, 4);
    public List<string> items = [];
    /// <summary>
    /// Runs parallel to items by index. It may be shorter, for instance when items is filled
    /// directly, and data then reads null for the rows beyond its end.
    /// </summary>
    public List<object?> itemData = [];
    public List<UICallback> onChange = [];
    public SceneObject? eventReceiver;
    public string functionName = "OnSelectionChange";
    public UIAtlasedSprite? mBackground;
    public UIAtlasedSprite? mHighlight;

    // Older font settings, taken over when the component is enabled.
    public float textScale;
    public UIFont? font;

    // Run-time state.
    private string? mSelectedItem;
    private UIPanel? mPanel;
    /// <summary>
    /// The object holding the rows; null means the list is closed.
    /// </summary>
    private SceneObject? mChild;
    private UILabel? mHighlightedLabel;
    /// <summary>
    /// The row labels in item order, so OnNavigate can step through them by index. Filled by Show
    /// and emptied by Close.
    /// </summary>
    private readonly List<UILabel> mLabelList = [];
    private float mBgBorder;
    private Action<string?>? mLegacyEvent;
    private bool mUseDynamicFont;
    /// <summary>
    /// True while an UpdateTweenPosition routine runs, so that a second glide does not start
    /// another.
    /// </summary>
    private bool mTweening;
    private RoutineHandle? _closeIfUnselected;
    /// <summary>
    /// Set on the first enable, so later enables neither preselect an item nor tell the callbacks
    /// again.
    /// </summary>
    private bool _started;

    /// <summary>The selected item; writing stores the text and, unless empty, tells the callbacks.</summary>
    public string? value
    {
        get => mSelectedItem;
        set
        {
            // The text is not checked against items, and writing the same text again still tells
            // the callbacks. Null alone is stored silently; an empty string is told like any other
            // text.
            mSelectedItem = value;
            if (mSelectedItem is not null)
            {
                TriggerCallbacks();
            }
        }
    }

    public string? selection
    {
        get => value;
        // Here the bare word is the setter's argument and this.value is the property, so the write
        // goes through its callbacks.
        set => this.value = value;
    }

    /// <summary>The data of the selected item, or null when it has none.</summary>
    public object? data
    {
        get
        {
            // Looks up by text, so among duplicate items the first one's data is returned,
            // whichever row was pressed.
            int index = mSelectedItem is null ? -1 : items.IndexOf(mSelectedItem);
            return index >= 0 && index < itemData.Count ? itemData[index] : null;
        }
    }

    public bool isOpen => mChild is not null;

    /// <summary>
    /// The older font field does not count here; OnEnable moves it into one of these two before the
    /// list can be shown.
    /// </summary>
    public bool isValid => bitmapFont is not null || trueTypeFont is not null;

    private bool UsesDynamic => trueTypeFont is not null || bitmapFont is null;

    /// <summary>
    /// A bitmap font is laid out at its own size and scaled by activeFontScale. With a default size
    /// of 32 and fontSize 16 this gives 32 and a scale of 0.5, so a row is 16 high, as it would be
    /// with a dynamic font. bitmapFont cannot be null in that branch, since UsesDynamic is true
    /// without it.
    /// </summary>
    public int activeFontSize => UsesDynamic ? fontSize : bitmapFont!.DefaultSize;

    public float activeFontScale => UsesDynamic ? 1f : fontSize / (float)Math.Max(1, bitmapFont!.DefaultSize);

    /// <summary>The font in use: the dynamic one, else the bitmap one, else the older one.</summary>
    public UIFont? ambigiousFont
    {
        get => trueTypeFont ?? bitmapFont ?? font;
        set
        {
            // Leaves just one of the two font fields set, so the getter's order cannot pick a
            // leftover. Assigning null keeps both and drops only the older font.
            if (value is { IsDynamic: true })
            {
                trueTypeFont = value;
                bitmapFont = null;
            }
            else if (value is not null)
            {
                bitmapFont = value;
                trueTypeFont = null;
            }
            font = null;
        }
    }

    /// <summary>
    /// Runs before the onChange delegates and independently of them. Plain assignment replaces the
    /// handlers already there; += keeps them.
    /// </summary>
    public Action<string?>? onSelectionChange
    {
        get => mLegacyEvent;
        set => mLegacyEvent = value;
    }

    /// <summary>Whether the list handles keys itself: true while its object has no enabled key navigation.</summary>
    public bool handleEvents
    {
        get => GetComponent<UIKeyNavigation>() is not { Enabled: true };
        set
        {
            // Without a UIKeyNavigation there is nothing to switch: the write has no effect and
            // the getter stays true.
            if (GetComponent<UIKeyNavigation>() is { } keys)
            {
                keys.Enabled = !value;
            }
        }
    }

    public IReadOnlyList<UILabel> Labels => mLabelList;

    public UILabel? HighlightedLabel => mHighlightedLabel;

    public SceneObject? ListObject => mChild;

    public void Clear()
    {
        items.Clear();
        itemData.Clear();
    }

    public void AddItem(string text) => AddItem(text, null);

    public void AddItem(string text, object? itemDataEntry)
    {
        items.Add(text);
        itemData.Add(itemDataEntry);
    }

    public static UIAtlasedSprite AddSprite(SceneObject obj, string atlas, string spriteName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sprite = obj.AddComponent<UIAtlasedSprite>();
        sprite.SetAtlasName(atlas);
        sprite.SetSpriteName(spriteName);
        return sprite;
    }

    private void TriggerCallbacks()
    {
        // A callback that writes value on this same list stores the new text but is not called
        // again, which stops endless recursion.
        if (ReferenceEquals(current, this))
        {
            return;
        }
        // A callback may change another list, which then becomes current for its own callbacks.
        // Restoring the previous one in the finally block keeps the outer list current afterwards,
        // even when a callback throws.
        CollectionPopupList? previous = current;
        current = this;
        try
        {
            mLegacyEvent?.Invoke(mSelectedItem);
            // The message to eventReceiver is only a fallback: one valid delegate in onChange is
            // enough to suppress it.
            if (onChange.Any(c => c.IsValid))
            {
                UICallback.Execute(onChange);
            }
            else if (eventReceiver is not null && !string.IsNullOrEmpty(functionName))
            {
                SendSelectionMessage(eventReceiver, functionName, mSelectedItem);
            }
        }
        finally
        {
            current = previous;
        }
    }

    // The older way to tell a selection: the receiver's first component with a method of that name
    // (taking the text, or nothing) gets it; a receiver without one is no error.
    private static void SendSelectionMessage(SceneObject receiver, string name, string? text)
    {
        foreach (Component component in receiver.GetComponents<Component>())
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // On each component the form taking the text is tried before the one without
            // parameters, and the search ends at the first hit. An exception thrown by the called
            // method arrives wrapped in a TargetInvocationException.
            MethodInfo? withText = component.GetType().GetMethod(name, flags, [typeof(string)]);
            if (withText is not null)
            {
                withText.Invoke(component, [text]);
                return;
            }
            MethodInfo? bare = component.GetType().GetMethod(name, flags, Type.EmptyTypes);
            if (bare is not null)
            {
                bare.Invoke(component, null);
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // With valid delegates present the message route is cleared for good, so it does not come
        // back if the delegates are removed later.
        if (onChange.Any(c => c.IsValid))
        {
            eventReceiver = null;
            functionName = "";
        }
        // Moves the older font into the field matching its kind. A dynamic one replaces both
        // fields, while a bitmap one only fills an empty bitmapFont. This runs before the size
        // conversion below, which reads bitmapFont.
        if (font is not null)
        {
            if (font.IsDynamic)
            {
                trueTypeFont = font;
                bitmapFont = null;
            }
            else
            {
                bitmapFont ??= font;
            }
            font = null;
        }
        // Turns the older scale into a size: 1.5 with a default size of 20 gives 30, and 16 is the
        // base when there is no bitmap font. Zeroing the scale keeps the next enable from
        // overwriting fontSize.
        if (textScale != 0f)
        {
            fontSize = (int)MathF.Round(textScale * (bitmapFont?.DefaultSize ?? 16), MidpointRounding.ToEven);
            textScale = 0f;
        }
        // A dynamic font found in the bitmap field is moved over, because UsesDynamic and the size
        // properties go by the field and not by the font's kind.
        if (trueTypeFont is null && bitmapFont is { IsDynamic: true } dynamic)
        {
            trueTypeFont = dynamic;
            bitmapFont = null;
        }
        mUseDynamicFont = trueTypeFont is not null;
        if (!_started)
        {
            _started = true;
            // A selection written earlier is kept; otherwise the first item becomes the selection.
            // Either one is then told, so listeners receive the starting value without any click.
            if (string.IsNullOrEmpty(mSelectedItem) && items.Count > 0)
            {
                mSelectedItem = items[0];
            }
            if (!string.IsNullOrEmpty(mSelectedItem))
            {
                TriggerCallbacks();
            }
        }
    }

    protected override void OnDisable()
    {
        Close();
        base.OnDisable();
    }

    /// <summary>The language changed: a localized list tells its selection again.</summary>
    public void OnLocalize()
    {
        if (isLocalized)
        {
            TriggerCallbacks();
        }
    }

    void IClickHandler.OnClick()
    {
        bool right = UICamera.CurrentKey == KeyCode.Mouse1;
        // ClickOrTap opens on any button, the right one included; RightClick opens on Mouse1 only.
        if (openOn == OpenOn.ClickOrTap || (openOn == OpenOn.RightClick && right))
        {
            Show();
        }
    }

    void IDoubleClickHandler.OnDoubleClick()
    {
        if (openOn == OpenOn.DoubleClick)
        {
            Show();
        }
    }

    void ISelectHandler.OnSelect(bool selected)
    {
        // Losing the selection closes the list, unless an item of this list took it.
        if (selected || !isOpen)
        {
            return;
        }
        // Pressing a row can move the UI selection from this object to that row. Closing then
        // would destroy the row before its own click arrives, so only a selection outside this
        // list's rows closes it.
        CollectionPopupListItem? item = UICamera.SelectedObject?.GetComponent<CollectionPopupListItem>();
        if (item is null || !ReferenceEquals(item.List, this))
        {
            Close();
        }
    }

    void IKeyHandler.OnKey(KeyCode key) => OnNavigate(key);

    /// <summary>Escape closes the list; Down and Up select the next and the previous item.</summary>
    public void OnNavigate(KeyCode key)
    {
        if (!Enabled || !SceneObject.ActiveInHierarchy || !handleEvents)
        {
            return;
        }
        // On a closed list mLabelList is empty, so the arrow keys find no row and do nothing.
        int index = mHighlightedLabel is null ? -1 : mLabelList.IndexOf(mHighlightedLabel);
        switch (key)
        {
            case KeyCode.Escape:
                Close();
                break;
            case KeyCode.DownArrow:
                // With no highlighted row, Down goes to the second row (index 1), as the first is
                // the one Show marks by default. Neither arrow wraps around at the ends.
                int next = index < 0 ? 1 : index + 1;
                if (next < mLabelList.Count)
                {
                    Select(mLabelList[next], instant: false);
                }
                break;
            case KeyCode.UpArrow:
                if (index > 0)
                {
                    Select(mLabelList[index - 1], instant: false);
                }
                break;
        }
    }

    /// <summary>Opens the list (or, when it cannot open, closes it).</summary>
    public void Show()
    {
        // An open list also ends up here, which is what makes a second click on the object close
        // it.
        if (!Enabled || !SceneObject.ActiveInHierarchy || mChild is not null || !isValid || items.Count == 0)
        {
            Close();
            return;
        }
        mLabelList.Clear();
        mPanel ??= UIPanel.FindFor(Transform, false);
        // Leaves before handleEvents is touched, so a list without a panel or background does not
        // take the keys away from UIKeyNavigation.
        if (mPanel is null || mBackground is null)
        {
            return;
        }
        handleEvents = true;
        Transform parent = Transform.Parent ?? Transform;
        // Measured before the new child exists, so the rows about to be made cannot add to the
        // object's own width.
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(parent, Transform);
        mChild = mBackground.SceneObject.AddChild("Drop-down List");
        mChild.Layer = SceneObject.Layer;
        Vector3 worldPosition;
        // Opened by code while another object holds the UI selection, this object gets no deselect
        // event to close it. CloseIfUnselected watches the selection instead, and the earlier
        // watcher is stopped first so that two do not run together.
        if (openOn == OpenOn.Manual && !ReferenceEquals(UICamera.SelectedObject, SceneObject) && bounds.Size == Vector3.Zero)
        {
            StopRoutine(_closeIfUnselected);
            mChild.Transform.LocalPosition = mBackground.Transform.Position;
            worldPosition = mChild.Transform.Position;
            _closeIfUnselected = StartRoutine(CloseIfUnselected());
        }
        else
        {
            mChild.Transform.LocalPosition = Vector3.Zero;
            worldPosition = mChild.Transform.Position;
        }
        mChild.Transform.LocalRotation = Quaternion.Identity;
        mChild.Transform.LocalScale = Vector3.One;
        mBackground.SceneObject.SetActive(true);
        float bx = mBackground.Border.X;
        mBgBorder = mBackground.Border.W;
        if (mHighlight is not null)
        {
            mHighlight.Color = highlightColor;
        }
        float labelHeight = activeFontSize * activeFontScale;
        // A selection no longer among the items is dropped without telling the callbacks; the
        // first row is then highlighted but not selected.
        if (mSelectedItem is not null && !items.Contains(mSelectedItem))
        {
            mSelectedItem = null;
        }
        // y is the top of the next row and runs downward. With padding 4 and 16-high rows it
        // starts at -64 and drops by 20 a row, so it stands at -124 after three.
        float y = -FirstItemOffset - padding.Y;
        float x = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            string item = items[i];
            UILabel label = UITools.AddWidget<UILabel>(mChild, i.ToString(CultureInfo.InvariantCulture));
            label.Depth = i + 10;
            label.Pivot = UIPivot.TopLeft;
            label.Font = ambigiousFont ?? UIFont.Default;
            label.FontSize = activeFontSize;
            label.FontStyle = fontStyle;
            label.Text = isLocalized && UILocalize.Lookup is { } lookup ? lookup(item) : item;
            label.Color = textColor;
            label.Transform.LocalPosition = new Vector3(bx + padding.X - (label.PivotOffset.X * label.Width), y, -1);
            // Free resizing lets PrintedSize report the text's natural width, from which the
            // widest row is found; the width is fixed only after the loop.
            label.Overflow = LabelOverflow.ResizeFreely;
            label.Alignment = alignment;
            var entry = label.SceneObject.AddComponent<CollectionPopupListItem>();
            entry.List = this;
            entry.Item = item;
            mLabelList.Add(label);
            // Highlighted at once, so the sprite is already in place when AnimateOpen reads its
            // position as the end of the slide. With duplicate texts the last matching row keeps
            // the highlight.
            if (item == mSelectedItem || (i == 0 && mSelectedItem is null))
            {
                Highlight(label, instant: true);
            }
            y -= labelHeight + padding.Y;
            x = MathF.Max(x, label.PrintedSize.X);
        }
        // The rows are at least as wide as the object less the border and padding on both sides:
        // 200 wide with border 6, padding 4 and scale 1 gives 180.
        x = MathF.Max(x, (activeFontScale * bounds.Size.X) - (2f * (bx + padding.X)));
        foreach (UILabel label in mLabelList)
        {
            BoxCollider2D box = label.SceneObject.GetComponent<BoxCollider2D>() ?? label.SceneObject.AddComponent<BoxCollider2D>();
            box.Offset = new Vector2(x / 2f, -labelHeight / 2f);
            // The collider is taller than the text by one padding, so neighbouring rows leave no
            // dead gap between them.
            box.Size = new Vector2(x, labelHeight + padding.Y);
            label.AutoResizeBoxCollider = false;
        }
        int width = RoundEven(x);
        // After the three rows traced above, y is -124 and the height is twice the border plus 49.
        // It must be set before AnimateOpen, which divides by it.
        mBackground.Height = RoundEven((2f * mBgBorder) - y - 75f);
        foreach (UILabel label in mLabelList)
        {
            // The width is now that of the widest row, so the text has to fit the label instead of
            // resizing it.
            label.Overflow = LabelOverflow.ShrinkContent;
            label.Width = width;
        }
        if (mHighlight is not null)
        {
            mHighlight.Width = width;
            mHighlight.Height = RoundEven(labelHeight);
        }
        bool above = position switch
        {
            Position.Above => true,
            Position.Below => false,
            _ => IsInLowerHalf(worldPosition),
        };
        if (isAnimated)
        {
            AnimateOpen(labelHeight);
        }
        if (above)
        {
            mChild.Transform.LocalPosition = Vector3.Zero;
        }
        IsPlacedAbove = above;
    }

    /// <summary>Whether the open list was placed above its object.</summary>
    public bool IsPlacedAbove { get; private set; }

    private static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private bool IsInLowerHalf(Vector3 world)
    {
        SceneObject target = UICamera.SelectedObject ?? SceneObject;
        // Without a camera for the layer the answer is false, and Auto then places the list below.
        if (UICamera.FindCameraForLayer(target.Layer)?.Camera is not { } camera)
        {
            return false;
        }
        return camera.Projection.WorldToViewportPoint(world).Y < 0.5f;
    }

    private void AnimateOpen(float labelHeight)
    {
        const float speed = animSpeed;
        if (mHighlight is not null)
        {
            Fade(mHighlight, speed);
        }
        foreach (UILabel label in mLabelList)
        {
            Fade(label, speed);
        }
        if (mBackground is { } back)
        {
            Color colour = back.Color;
            back.Color = new Color(colour.R, colour.G, colour.B, 0f);
            TweenColor.Begin(back.SceneObject, speed, colour).Method = EaseMethod.EaseOut;
            // Starts the background at the height of one row plus its borders: a 16-high row with
            // border 4 in a height of 96 starts at 24/96, a scale of 0.25. A height of zero skips
            // the division and starts at full scale.
            float start = back.Height > 0 ? (labelHeight + (2f * mBgBorder)) / back.Height : 1f;
            back.Transform.LocalScale = new Vector3(1f, start, 1f);
            TweenScale.Begin(back.SceneObject, speed, Vector3.One).Method = EaseMethod.EaseOut;
        }
    }

    private static void Fade(UIWidget widget, float speed)
    {
        // The widget's present colour and position are the end values, so both must be final
        // before this call. It then starts transparent at y 0 and slides to its place.
        Color colour = widget.Color;
        widget.Color = new Color(colour.R, colour.G, colour.B, 0f);
        TweenColor.Begin(widget.SceneObject, speed, colour).Method = EaseMethod.EaseOut;
        Vector3 to = widget.Transform.LocalPosition;
        widget.Transform.LocalPosition = new Vector3(to.X, 0f, to.Z);
        TweenPosition.Begin(widget.SceneObject, speed, to).Method = EaseMethod.EaseOut;
    }

    /// <summary>Moves the highlight onto the label: at once, or with a short glide that follows the label.</summary>
    public void Highlight(UILabel? label, bool instant)
    {
        if (mHighlight is null)
        {
            return;
        }
        mHighlightedLabel = label;
        Vector3 target = label?.Transform.LocalPosition ?? Vector3.Zero;
        if (instant || !isAnimated)
        {
            mHighlight.Transform.LocalPosition = target;
            return;
        }
        TweenPosition tween = TweenPosition.Begin(mHighlight.SceneObject, 0.1f, target);
        tween.Method = EaseMethod.EaseOut;
        if (!mTweening)
        {
            mTweening = true;
            StartRoutine(UpdateTweenPosition(tween));
        }
    }

    private IEnumerator UpdateTweenPosition(TweenPosition tween)
    {
        while (!tween.IsDestroyed && tween.Enabled)
        {
            // The row may itself still be sliding open, or another row may have been highlighted
            // since, so the target is read afresh each frame.
            if (mHighlightedLabel is { } label && !label.IsDestroyed)
            {
                tween.To = label.Transform.LocalPosition;
            }
            yield return null;
        }
        mTweening = false;
    }

    /// <summary>Selects the label's item (or clears the selection for a label without one).</summary>
    public void Select(UILabel label, bool instant)
    {
        ArgumentNullException.ThrowIfNull(label);
        // The highlight moves before the value is written, since the callbacks run inside that
        // write and may close the list, which clears the highlighted label.
        Highlight(label, instant);
        if (label.SceneObject.GetComponent<CollectionPopupListItem>() is { } entry)
        {
            value = entry.Item;
        }
        else
        {
            mSelectedItem = null;
        }
        foreach (UIButtonSound sound in SceneObject.GetComponents<UIButtonSound>())
        {
            if (!string.IsNullOrEmpty(sound.Sound))
            {
                Ui.PlaySound(sound.Sound);
            }
        }
    }

    /// <summary>Closes the open list; the selection stays.</summary>
    public void Close()
    {
        if (mChild is null)
        {
            return;
        }
        mLabelList.Clear();
        handleEvents = false;
        SceneObject child = mChild;
        if (isAnimated && SceneObject.ActiveInHierarchy)
        {
            foreach (UIWidget widget in child.GetComponentsInChildren<UIWidget>())
            {
                Color colour = widget.Color;
                TweenColor.Begin(widget.SceneObject, animSpeed, new Color(colour.R, colour.G, colour.B, 0f)).Method = EaseMethod.EaseOut;
            }
            // The rows live on for the length of the fade, so their colliders are switched off to
            // keep them from being hovered or pressed meanwhile.
            foreach (Collider2D collider in child.GetComponentsInChildren<Collider2D>())
            {
                collider.Enabled = false;
            }
            Engine.SceneObject.Destroy(child, animSpeed);
        }
        else
        {
            Engine.SceneObject.DestroyImmediate(child);
        }
        mBackground?.SceneObject.SetActive(false);
        mHighlight?.SceneObject.SetActive(false);
        // Cleared at once, though the object may be destroyed only after animSpeed; the list
        // counts as closed and can be opened again during the fade.
        mChild = null;
        mHighlightedLabel = null;
    }

    private IEnumerator CloseIfUnselected()
    {
        SceneObject? selected = UICamera.SelectedObject;
        while (true)
        {
            yield return null;
            if (!ReferenceEquals(UICamera.SelectedObject, selected))
            {
                Close();
                yield break;
            }
        }
    }
}

/// <summary>One item label of an open <see cref="CollectionPopupList"/>.</summary>
public sealed class CollectionPopupListItem : Behaviour, IHoverHandler, IPressHandler, IClickHandler
{
    public CollectionPopupList? List { get; set; }

    public string Item { get; set; } = "";

    void IHoverHandler.OnHover(bool over)
    {
        // Hovering only moves the highlight; the selection and the callbacks wait for a press.
        if (over && List is not null && GetComponent<UILabel>() is { } label)
        {
            List.Highlight(label, instant: false);
        }
    }

    void IPressHandler.OnPress(bool pressed)
    {
        if (pressed && List is not null && GetComponent<UILabel>() is { } label)
        {
            // Selection happens on press and closing on click, so the callbacks run before the
            // list goes away.
            List.Select(label, instant: true);
        }
    }

    void IClickHandler.OnClick() => List?.Close();
}
