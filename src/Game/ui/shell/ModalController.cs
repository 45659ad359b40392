using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

public enum AlertButtonType
{
    Positive = 0,
    Negative = 1,
    Neutral = 2,
    Currency = 3,
}

/// <summary>
/// A dialog record a screen builds and hands to <see cref="ModalController"/>: a title, a message
/// and one to three buttons. Texts that the text manager knows as keys are stored localized.
/// </summary>
public sealed class AlertDialog
{
    public const string WarningTitle = "warning_title";
    public const string InfoTitle = "info_title";
    public const string BuyButton = "btn_buy";
    public const string NoButton = "confirm_window_no";
    public const string NotEnoughLumenMessage = "warning_notenough_lumen";
    public const string NotEnoughEssenceMessage = "warning_notenough_essences";

    public sealed class AlertButton
    {
        public string Name = "";
        public Action? OnClick;
        public int Priority;
        public int CurrencyCount;
        public string? Sound;
        public bool DontClose;
        public ResourceTypes Currency;
        public AlertButtonType Type;
    }

    private readonly List<AlertButton> _buttons = [];

    public string? Title { get; private set; }
    public string? Message { get; private set; }
    public Color TitleColor { get; private set; } = Color.White;
    public SceneObject? CustomContent { get; private set; }

    public static AlertDialog NewAlert => new();

    public AlertDialog SetTitle(string? text)
    {
        Title = Localize(text);
        return this;
    }

    public AlertDialog SetMessage(string? text)
    {
        Message = Localize(text);
        return this;
    }

    public AlertDialog SetTitleColor(Color color)
    {
        TitleColor = color;
        return this;
    }

    public AlertDialog SetCustomContent(SceneObject? content)
    {
        CustomContent = content;
        return this;
    }

    public AlertDialog SetPositiveButton(string text, Action? onClick, string? sound = null)
    {
        if (_buttons.Any(b => b.Type == AlertButtonType.Positive))
        {
            Log.Warning(LogChannels.UI, "Alert dialog already contains positive button, can only be one positive button");
            return this;
        }
        _buttons.Add(new AlertButton { Name = Localize(text) ?? "", OnClick = onClick, Priority = int.MaxValue, Sound = sound, Type = AlertButtonType.Positive });
        return this;
    }

    public AlertDialog SetNegativeButton(string text, Action? onClick, string? sound = null)
    {
        if (_buttons.Any(b => b.Type == AlertButtonType.Negative))
        {
            Log.Warning(LogChannels.UI, "Alert dialog already contains negative button, can only be one negative button");
            return this;
        }
        _buttons.Add(new AlertButton { Name = Localize(text) ?? "", OnClick = onClick, Priority = int.MinValue, Sound = sound, Type = AlertButtonType.Negative });
        return this;
    }

    public AlertDialog SetNeutralButton(string text, Action? onClick, int priority, string? sound = null, bool dontClose = false)
    {
        if (_buttons.Any(b => b.Type == AlertButtonType.Neutral))
        {
            Log.Warning(LogChannels.UI, "Alert dialog already contains neutral button, can only be one neutral button.");
            return this;
        }
        if (_buttons.Count == 3)
        {
            Log.Warning(LogChannels.UI, "Alert dialog already contains three buttons, alert dialog can display only three buttons.");
            return this;
        }
        _buttons.Add(new AlertButton { Name = Localize(text) ?? "", OnClick = onClick, Priority = priority, Sound = sound, DontClose = dontClose, Type = AlertButtonType.Neutral });
        return this;
    }

    public AlertDialog SetCurrencyButton(string text, Action? onClick, ResourceTypes currency, int count, int priority, string? sound = null)
    {
        if (_buttons.Count == 3)
        {
            Log.Warning(LogChannels.UI, "Alert dialog already contains three buttons, alert dialog can display only three buttons.");
            return this;
        }
        _buttons.Add(new AlertButton { Name = Localize(text) ?? "", OnClick = onClick, Currency = currency, CurrencyCount = count, Priority = priority, Sound = sound, Type = AlertButtonType.Currency });
        return this;
    }

    /// <summary>A copy of the buttons, in the order they were added.</summary>
    public AlertButton[] GetButtons() => _buttons.ToArray();

    private static string? Localize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string localized = TextManager.GetText(text, errorLabel: false);
        return localized.Length > 0 ? localized : text;
    }
}

/// <summary>
/// Queues dialog records and shows one at a time in its one dialog view above the shared tint;
/// while a dialog is up only the "Modal" layer (and the tutorial and development layers) take touches.
/// </summary>
public sealed class ModalController : UIController
{
    public static readonly Color AlertTitleColor = new(0.953125f, 0.3359375f, 0.3984375f, 1f);
    public const float ModalTintAlpha = 0.7f;
    public const int ModalTintDepth = 89;

    public CommonModalDialogView? _commonModalDialog;
    public CommonProgressView? _commonProgress;
    private readonly Queue<AlertDialog> _modalQueue = new();

    /// <summary>Run once when the queue has drained.</summary>
    public Action? EventualCallback { get; set; }

    /// <summary>How many dialogs wait behind the one shown.</summary>
    public int QueuedCount => _modalQueue.Count;

    public CommonModalDialogView DialogView => _commonModalDialog ?? throw new InvalidOperationException("The modal template holds no dialog view");

    public CommonProgressView ProgressView => _commonProgress ?? throw new InvalidOperationException("The modal template holds no progress view");

    public bool HasActiveDialogs => DialogView.Enabled || ProgressView.Enabled;

    public bool CanDisableModalMode => !DialogView.Enabled && !ProgressView.Enabled && _modalQueue.Count == 0;

    public override void Reset() { }

    /// <summary>The confirmation of a tower's sale, or null when its template is not registered.</summary>
    public SellTowerConfirm? SellTower => Part(4, SellTowerConfirm.Template, static (SellTowerConfirm p) => p.Hide());

    /// <summary>The plunder-or-capture choice after a won battle for a PvP mine.</summary>
    public PostPvpVictory? PostPvpVictory => Part(3, PostPvpVictory.Template, static (PostPvpVictory p) => p.Hide());

    /// <summary>The small stat pop-up, or null when its template is not registered.</summary>
    public SmallInfoPopUp? SmallPopUp => Part(1, SmallInfoPopUp.Template, static (SmallInfoPopUp p) => p.Hide());

    /// <summary>The one tooltip of the UI, or null when its template is not registered.</summary>
    public Tooltip? Tooltip => Part(0, Tooltip.Template, static (Tooltip p) => p.Hide());

    /// <summary>The tooltip as it stands: none while it has not been made (it is not shown then).</summary>
    public Tooltip? MadeTooltip => _parts[0] as Tooltip;

    /// <summary>The modal name change, made hidden; no screen opens it.</summary>
    public ChangeUsernameModalWindow? ChangeUsernameModalWindow =>
        Part(2, ChangeUsernameModalWindow.Template, static (ChangeUsernameModalWindow p) => p.Disable());

    // The parts above by slot once made: each is made hidden on its first look-up, not with the UI at start-up (the first
    // frame shows none), in the slot order among those made before it, after the dialog views.
    private readonly Behaviour?[] _parts = new Behaviour?[5];
    private readonly bool[] _makingPart = new bool[5];
    private int _firstPartIndex = -1;

    private TPart? Part<TPart>(int slot, string template, Action<TPart> hide) where TPart : UIControllerSubordinate<ModalController>
    {
        if (_parts[slot] is TPart made) return made;
        if (_firstPartIndex < 0 || _makingPart[slot] || !UiTemplates.Exists(template)) return null;
        _makingPart[slot] = true;
        try
        {
            TPart? part = CreateSubordinate<ModalController, TPart>(template);
            if (part is null) return null;
            _parts[slot] = part;
            Transform obj = Transform.GetChild(Transform.ChildCount - 1);
            int index = _firstPartIndex;
            for (int k = 0; k < slot; k++)
                if (_parts[k] is not null) index++;
            obj.SetSiblingIndex(index);
            hide(part);
            return part;
        }
        finally
        {
            _makingPart[slot] = false;
        }
    }

    /// <summary>Readies the dialog views; the parts above wait for their first look-up.</summary>
    public override void CreateSubordinates()
    {
        PostPvpVictory.RegisterTemplate();
        _firstPartIndex = Transform.ChildCount;
        DialogView.Controller = this;
        ProgressView.Controller = this;
        DialogView.SetOnClose(ShowQueued);
        ProgressView.SetOnClose(ShowQueued);
    }

    public void TryShow(AlertDialog info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _modalQueue.Enqueue(info);
        ShowQueued();
    }

    public void ShowCustom(AlertDialog info) => TryShow(info);

    public void Alert(string? title, string? text, Action? callback) => Alert(title, text, Texts.Ok, callback);

    public void Alert(string? title, string? text, string btnText, Action? callback) =>
        TryShow(AlertDialog.NewAlert.SetTitle(title).SetMessage(text).SetPositiveButton(btnText, callback).SetTitleColor(AlertTitleColor));

    public void Confirm(string? title, string? text, Action? onConfirm, Action? onCancel) => Confirm(title, text, null, onConfirm, onCancel);

    /// <summary>A yes/no question whose body is <paramref name="content"/> (a copy is shown; null shows the message alone); the message is kept as the dialog's text.</summary>
    public void Confirm(string? title, string? text, SceneObject? content, Action? onConfirm, Action? onCancel) =>
        TryShow(AlertDialog.NewAlert.SetTitle(title).SetMessage(text).SetCustomContent(content)
            .SetPositiveButton(Texts.Yes, onConfirm)
            .SetNegativeButton(Texts.No, onCancel, "ui_click_4"));

    public void Info(string? title, string? text, string confirmText, string infoText, Action? onConfirm, Action? onInfo) =>
        TryShow(AlertDialog.NewAlert.SetTitle(title).SetMessage(text)
            .SetPositiveButton(confirmText, onConfirm)
            .SetNeutralButton(infoText, onInfo, 0, "ui_click_4", dontClose: true));

    public void Info(string? title, string? text, string infoText, Action? onInfo) =>
        TryShow(AlertDialog.NewAlert.SetTitle(title).SetMessage(text).SetNeutralButton(infoText, onInfo, 0, "ui_click_4", dontClose: true));

    public void BuyConfirm(string? title, string? text, ResourceTypes priceResource, int price, Action? onConfirm, Action? onCancel) =>
        TryShow(AlertDialog.NewAlert.SetTitle(title).SetMessage(text)
            .SetNegativeButton(AlertDialog.NoButton, onCancel)
            .SetCurrencyButton(AlertDialog.BuyButton, onConfirm, priceResource, price, 0));

    /// <summary>The content of the buy-for-resource dialog; a copy is shown with each such dialog.</summary>
    public BuyForResourceModal? _buyForResource;

    /// <summary>
    /// The dialog that buys <paramref name="toCount"/> of <paramref name="toType"/> for
    /// <paramref name="fromCount"/> of <paramref name="fromType"/>: its content shows what is bought,
    /// a "no" button runs <paramref name="onCancel"/> and a buy button with the price <paramref name="onConfirm"/>.
    /// </summary>
    public void BuyForResource(string title, string message, ResourceTypes fromType, ResourceTypes toType, int fromCount, int toCount, Action? onConfirm, Action? onCancel)
    {
        var dialog = AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(title))
            .SetMessage(TextManager.ParseAndFormat(message, toCount.ToString(CultureInfo.InvariantCulture)))
            .SetNegativeButton(Texts.No, onCancel)
            .SetCurrencyButton(Texts.Buy, onConfirm, fromType, fromCount, 1);
        if (_buyForResource != null)
        {
            // Each dialog gets its own filled copy, so that queued dialogs keep their amounts.
            var content = SceneObject.Instantiate(_buyForResource.SceneObject, _buyForResource.Transform.Parent);
            content.SetActive(false);
            var view = content.GetComponent<BuyForResourceModal>()!;
            view.FillContent(toType, toCount, message);
            dialog.SetCustomContent(content);
        }
        TryShow(dialog);
    }

    /// <summary>Shows progress while a backlog is worked off: remaining ≠ 0 shows it, 0 hides it.</summary>
    public void UpdateProgress(int remaining, int total)
    {
        if (remaining != 0) ProgressView.Show(remaining, total);
        else if (ProgressView.Enabled) ProgressView.Hide();
    }

    /// <summary>Shows the oldest queued dialog unless one is up; with the queue empty the modal mode ends.</summary>
    public void ShowQueued()
    {
        if (DialogView.Enabled || ProgressView.Enabled) return;
        if (_modalQueue.Count > 0)
        {
            EnableModalMode(ModalTintAlpha);
            DialogView.Show(_modalQueue.Dequeue());
            return;
        }
        DisableModalMode();
        if (EventualCallback is { } callback)
        {
            EventualCallback = null;
            callback();
        }
    }

    /// <summary>The shared tint at that alpha above the open screens, 2200 high with its collider, and UI input held to the modal layer.</summary>
    public void EnableModalMode(float alpha)
    {
        var tint = Ui.Require<CommonTint>();
        tint.SetCustomeHeight(CommonTint.DefaultTintHeight);
        if (tint.Enabled) tint.SetAlpha(alpha);
        else tint.Show(alpha, CommonTint.FadeTime);
        tint.SetDepthAndCollider(ModalTintDepth, true);
        Ui.LockUiByLayer(SceneObject, Ui.UiModalLayerName);
    }

    /// <summary>Gives the tint back to the open window (or hides it) and releases the modal layer.</summary>
    public void DisableModalMode()
    {
        var active = Ui.Get<WindowController>()?.ActiveContext;
        if (active is { AnimOptions.ShowTint: true }) active.RestoreTint();
        else
        {
            var tint = Ui.Require<CommonTint>();
            if (tint.Enabled) tint.Hide(CommonTint.FadeTime);
        }
        Ui.UnlockByLayer(SceneObject);
    }

    [TextKeySource]
    public static class Texts
    {
        public const string Ok = "confirm_window_ok";
        public const string Yes = "confirm_window_yes";
        public const string No = "confirm_window_no";
        public const string WarningTitle = AlertDialog.WarningTitle;
        public const string InfoTitle = AlertDialog.InfoTitle;
        public const string Buy = AlertDialog.BuyButton;
    }
}

/// <summary>One button of the dialog view: its caption, its click and its place among the buttons.</summary>
public class AlertDialogButtonView : Behaviour
{
    public UILabel? _name;
    public UIButton? _button;
    private Action? _onClick;

    public int Priority { get; set; }

    public string Caption => _name?.Text ?? "";

    public AlertDialog.AlertButton? Button { get; private set; }

    /// <summary>The currency picture of a price button, made on first use beside its caption.</summary>
    public UISprite? _currencyIcon;

    /// <summary>The kind's icon of a confirming, cancelling or information button, made on first use at the button's left end.</summary>
    public UISprite? _kindIcon;

    /// <summary>The side of a dialog button's kind icon.</summary>
    public const int KindIconSize = 44;

    public void Setup(AlertDialog.AlertButton button, Action onClick)
    {
        Button = button;
        if (_name != null) _name.Text = CaptionOf(button);
        ShowCurrency(button);
        ShowKind(button);
        Priority = button.Priority;
        _onClick = onClick;
        if (_button != null) _button.OnClicked.Clear();
        _button?.OnClicked.Add(new UICallback(Click));
    }

    /// <summary>Runs the button's action (the caller's callback, then the dialog's closing).</summary>
    public void Click() => _onClick?.Invoke();

    /// <summary>A price button says its price after its name (alone when it has none); other buttons their name.</summary>
    public static string CaptionOf(AlertDialog.AlertButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Type != AlertButtonType.Currency) return button.Name;
        string price = button.CurrencyCount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        return button.Name.Length > 0 ? button.Name + " " + price : price;
    }

    /// <summary>The icon row of a button's kind: a positive button confirms, a negative one cancels, a neutral one informs; a price button shows its currency instead.</summary>
    public static string? KindIconOf(AlertDialog.AlertButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Type switch
        {
            AlertButtonType.Positive => "hud:confirm",
            AlertButtonType.Negative => "hud:cancel",
            AlertButtonType.Neutral => "hud:help",
            _ => null,
        };
    }

    // The kind's icon at the button's left end and the caption moved right of it, kept inside the rim.
    private void ShowKind(AlertDialog.AlertButton button)
    {
        string? key = KindIconOf(button);
        if (key is null)
        {
            _kindIcon?.SceneObject.SetActive(false);
            if (_name != null) _name.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            return;
        }
        _kindIcon ??= UiTemplates.AddArtSprite(SceneObject, "KindIcon", IconTable.SpriteName(key), KindIconSize, KindIconSize, 5,
            -CommonModalDialogView.ButtonWidth / 2f + KindIconSize / 2f + 14, 0);
        ScreenWidgets.ShowIcon(_kindIcon, key, _button?.SceneObject.GetComponent<UIWidget>()?.Color);
        _kindIcon.SceneObject.SetActive(true);
        if (_name != null)
        {
            _name.Transform.LocalPosition = new System.Numerics.Vector3(KindIconSize / 2f, 0, 0);
            _name.MaxWidth = CommonModalDialogView.ButtonWidth - KindIconSize - 2 * ScreenWidgets.CaptionMargin - 14;
        }
    }

    // The price's currency as its picture at the caption's left; hidden on other buttons.
    private void ShowCurrency(AlertDialog.AlertButton button)
    {
        string? icon = button.Type != AlertButtonType.Currency ? null : button.Currency switch
        {
            ResourceTypes.Premium or ResourceTypes.Lumen => UiUtils.GetCurrencyIconName(button.Currency, EssenceTypes.Air),
            ResourceTypes.Keys => "key_icon",
            _ => null,
        };
        if (icon is null)
        {
            _currencyIcon?.SceneObject.SetActive(false);
            return;
        }
        if (_currencyIcon is null)
        {
            _currencyIcon = UiTemplates.AddArtSprite(SceneObject, "CurrencyIcon", icon, 44, 44, 5, -CommonModalDialogView.ButtonWidth / 2f + 34, 0);
        }
        _currencyIcon.SpriteName = icon;
        _currencyIcon.SceneObject.SetActive(true);
    }
}

/// <summary>The one dialog view: a title, a message and one to three buttons laid out by priority.</summary>
public sealed class CommonModalDialogView : UIControllerSubordinate<ModalController>
{
    public static readonly int[] _gridSizes = [1, 470, 320];
    public const int ButtonWidth = 300;

    public UILabel? _title;
    public UILabel? _message;
    public SceneObject? _buttonGrid;
    public SceneObject? _separator;
    public SceneObject? _contentRoot;
    public SceneObject? _buttonTemplate;
    private readonly List<AlertDialogButtonView> _views = [];
    private Action? _onClose;

    /// <summary>The dialog on screen, or null.</summary>
    public AlertDialog? Shown { get; private set; }

    /// <summary>The button views, left to right.</summary>
    public IReadOnlyList<AlertDialogButtonView> ButtonViews => _views;

    public string Title => _title?.Text ?? "";

    public string Message => _message?.Text ?? "";

    public void SetOnClose(Action onClose) => _onClose = onClose;

    public void Show(AlertDialog dialog)
    {
        Shown = dialog;
        Enable();
        if (_title != null)
        {
            _title.Text = dialog.Title ?? "";
            _title.Color = dialog.TitleColor;
        }
        if (_message != null) _message.Text = dialog.Message ?? "";
        _separator?.SetActive(!string.IsNullOrEmpty(dialog.Title));
        _message?.SceneObject.SetActive(dialog.CustomContent == null);
        if (!FillButtons(dialog)) return;
        Fit(dialog);
        if (dialog.CustomContent != null && _contentRoot != null)
        {
            var content = SceneObject.Instantiate(dialog.CustomContent, _contentRoot.Transform);
            content.SetActive(true);
        }
    }

    private bool FillButtons(AlertDialog dialog)
    {
        var buttons = dialog.GetButtons();
        if (buttons.Length > 3)
        {
            Log.Warning(LogChannels.UI, "Cannot show alerd dialog with more than 3 buttons.");
            Hide();
            return false;
        }
        foreach (var view in _views) SceneObject.DestroyImmediate(view.SceneObject);
        _views.Clear();
        if (_buttonGrid == null || _buttonTemplate == null) return true;
        foreach (var button in buttons)
        {
            var obj = UITools.AddChild(_buttonGrid, _buttonTemplate);
            obj.SetActive(true);
            var view = obj.GetComponent<AlertDialogButtonView>()!;
            var callback = button.OnClick;
            Action click = button.DontClose ? () => callback?.Invoke() : () => { callback?.Invoke(); Hide(); };
            view.Setup(button, click);
            if (buttons.Length == 1 || button.Type == AlertButtonType.Negative)
            {
                // On the button's own widget, the one a ray-cast at it hits, so the key reaches it while it is on top.
                var binding = (view._button?.SceneObject ?? obj).AddComponent<UIKeyBinding>();
                binding.KeyCode = KeyCode.Escape;
                binding.Action = UIKeyBinding.BindingAction.PressAndClick;
                binding.KeyModifier = UIKeyBinding.Modifier.None;
            }
            _views.Add(view);
        }
        // Ascending priority, left to right: a negative button first, a positive one last.
        var ordered = _views.OrderBy(v => v.Priority).ToList();
        _views.Clear();
        _views.AddRange(ordered);
        int cell = _gridSizes[Math.Max(0, _views.Count - 1)];
        float left = -(cell * (_views.Count - 1)) * 0.5f;
        for (int i = 0; i < _views.Count; i++)
            _views[i].Transform.LocalPosition = new System.Numerics.Vector3(left + i * cell, 0, 0);
        return true;
    }

    /// <summary>The narrowest and the widest a dialog's ground gets.</summary>
    public const int MinWidth = 720, MaxWidth = ShellTemplates.DialogWidth;

    /// <summary>Room between the ground's edge and its title (top), its buttons (bottom) and its message (sides).</summary>
    public const int EdgePad = 44, SidePad = 90;

    /// <summary>The gaps from the title's middle to its divider, the divider to the message and the message to the buttons.</summary>
    public const int TitleGap = 50, MessageGap = 46, ButtonsGap = 58;

    /// <summary>The message's size: larger than the dialog's small print so that the question leads.</summary>
    public const int MessageSize = 44;

    // Half the title's line at its size.
    private const int TitleHalf = 30;

    /// <summary>The dialog's ground, found once under the view.</summary>
    public UISprite? Ground => _ground ??= Transform.Find("Back")?.SceneObject.GetComponent<UISprite>();
    private UISprite? _ground;

    /// <summary>The ground's size as shown.</summary>
    public (int Width, int Height) GroundSize => Ground is { } g ? (g.Width, g.Height) : (0, 0);

    // A dialog of a message alone is sized to it: as wide as its longest line or its buttons need and as tall as
    // its title, message and buttons, stacked with even gaps. A dialog with its own body keeps the full ground
    // that body was laid out in.
    private void Fit(AlertDialog dialog)
    {
        if (Ground is not { } ground || _message is null) return;
        bool titled = !string.IsNullOrEmpty(dialog.Title);
        if (dialog.CustomContent != null)
        {
            Place(ground, ShellTemplates.DialogWidth, ShellTemplates.DialogHeight, ShellTemplates.DialogTitleY, ShellTemplates.DialogSeparatorY,
                ShellTemplates.DialogMessageY, ShellTemplates.DialogLineWidth, ShellTemplates.DialogMessageHeight, ShellTemplates.DialogButtonsY);
            _message.FontSize = ShellTemplates.DialogMessageSize;
            return;
        }
        _message.FontSize = MessageSize;
        _message.SetDimensions(ShellTemplates.DialogWidth - 2 * SidePad, ShellTemplates.DialogMessageHeight);
        var printed = _message.PrintedSize;
        int lineHeight = _message.FinalFontSize + 8;
        int messageHeight = Math.Max(lineHeight, (int)MathF.Ceiling(printed.Y));
        int buttons = _views.Count == 0 ? 0 : _gridSizes[_views.Count - 1] * (_views.Count - 1) + ShellTemplates.ButtonWidth;
        int titleWidth = titled && _title != null ? (int)MathF.Ceiling(_title.PrintedSize.X) : 0;
        int width = Math.Clamp(Math.Max(Math.Max((int)MathF.Ceiling(printed.X), titleWidth) + 2 * SidePad, buttons + 2 * 70), MinWidth, MaxWidth);
        int head = titled ? TitleHalf + TitleGap + MessageGap : 0;
        int height = EdgePad + head + messageHeight + ButtonsGap + ShellTemplates.ButtonHeight + EdgePad;
        float top = height / 2f;
        float titleY = top - EdgePad - TitleHalf;
        float separatorY = titleY - TitleGap;
        float messageTop = titled ? separatorY - MessageGap : top - EdgePad;
        float buttonsY = -top + EdgePad + ShellTemplates.ButtonHeight / 2f;
        Place(ground, width, height, titleY, separatorY, messageTop - messageHeight / 2f, width - 2 * SidePad, messageHeight, buttonsY);
    }

    private void Place(UISprite ground, int width, int height, float titleY, float separatorY, float messageY, int messageWidth, int messageHeight, float buttonsY)
    {
        ground.Width = width;
        ground.Height = height;
        if (_title != null) _title.Transform.LocalPosition = new System.Numerics.Vector3(0, titleY, 0);
        if (_separator != null)
        {
            _separator.Transform.LocalPosition = new System.Numerics.Vector3(0, separatorY, 0);
            int line = width - 120;
            if (_separator.GetComponent<UISprite>() is { } gold) gold.Width = line;
            if (_separator.Transform.Find("Shadow")?.SceneObject.GetComponent<UISprite>() is { } shadow) shadow.Width = line;
        }
        if (_message != null)
        {
            _message.Transform.LocalPosition = new System.Numerics.Vector3(0, messageY, 0);
            _message.SetDimensions(messageWidth, messageHeight);
        }
        if (_buttonGrid != null) _buttonGrid.Transform.LocalPosition = new System.Numerics.Vector3(0, buttonsY, 0);
    }

    /// <summary>Closes the dialog and lets the controller show the next one.</summary>
    public void Hide()
    {
        Disable();
        Shown = null;
        if (_contentRoot != null)
            for (int i = _contentRoot.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(_contentRoot.Transform.GetChild(i).SceneObject);
        _onClose?.Invoke();
    }
}

/// <summary>Shows how many of a backlog of server messages have been worked off.</summary>
public sealed class CommonProgressView : UIControllerSubordinate<ModalController>
{
    public UILabel? _title;
    public UILabel? _message;
    private Action? _onClose;

    public string Message => _message?.Text ?? "";

    public void SetOnClose(Action onClose) => _onClose = onClose;

    public void Show(int remaining, int total)
    {
        Enable();
        if (_message != null) _message.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", total - remaining, total);
    }

    public void Hide()
    {
        Disable();
        _onClose?.Invoke();
    }
}

/// <summary>A pop-up that closes when the player selects anything else.</summary>
public interface IDismissOnMissClick
{
    void MissClick();
    void ForceReset();
    SceneObject GObject { get; }
}

/// <summary>Closes the one registered dismissable pop-up when something else is selected.</summary>
public sealed class MissClickController
{
    public MissClickController() => UICamera.SelectionHandler = OnSelected;

    public bool IgnoreEvents { get; set; }

    public IDismissOnMissClick? ControlledObject { get; set; }

    public void OnSelected(SceneObject? go, bool selected)
    {
        if (!selected || IgnoreEvents || ControlledObject == null) return;
        // The controlled object's own parts (its buttons) do not dismiss it.
        if (go != null && IsWithin(go, ControlledObject.GObject)) return;
        // Nor do objects elsewhere that are marked as the pop-up's children.
        if (go?.GetComponent<SelectableChildClick>() is { } child && ReferenceEquals(child.Target, ControlledObject.GObject)) return;
        ControlledObject.MissClick();
    }

    private static bool IsWithin(SceneObject go, SceneObject root)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root)) return true;
        }
        return false;
    }

    public void ForceReset()
    {
        ControlledObject?.ForceReset();
        OnSelected(null, true);
    }
}
