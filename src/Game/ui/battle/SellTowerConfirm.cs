using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The dialog that confirms a tower's sale: it shows the Lumen the sale returns over the shared
/// modal tint and answers with one of its two actions.
/// </summary>
public sealed class SellTowerConfirm : UIControllerSubordinate<ModalController>
{
    public const string Template = "Modal/SellTowerConfirm";
    public const float TintAlpha = 0.7f;
    public const int TintDepth = 11;

    public UILabel? _lumenAmount;
    public UITable? _table;
    public SceneObject? _confirmButton;
    public SceneObject? _rejectButton;
    private Action? _confirm;
    private Action? _reject;
    private bool _shown;

    /// <summary>Whether the dialog is up.</summary>
    public bool Shown => _shown;

    /// <summary>The price the dialog shows.</summary>
    public string PriceText => _lumenAmount?.Text ?? "";

    protected override void Awake()
    {
        if (_confirmButton is not null) UIEventListener.Get(_confirmButton).OnClickEvent += _ => OnConfirm();
        if (_rejectButton is not null) UIEventListener.Get(_rejectButton).OnClickEvent += _ => OnReject();
    }

    public void Show(int price, Action? confirm, Action? reject)
    {
        Enable();
        _shown = true;
        Controller.EnableModalMode(TintAlpha);
        Ui.Get<CommonTint>()?.SetDepthAndCollider(TintDepth, true);
        if (_lumenAmount is not null) _lumenAmount.Text = price.ToString(CultureInfo.InvariantCulture);
        _confirm = confirm;
        _reject = reject;
        StartRoutine(RepositionAtEndOfFrame());
    }

    private IEnumerator RepositionAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        _table?.Reposition();
    }

    public void OnConfirm()
    {
        if (!_shown) return;
        Action? confirm = _confirm;
        Hide();
        confirm?.Invoke();
    }

    public void OnReject()
    {
        if (!_shown) return;
        Action? reject = _reject;
        Hide();
        reject?.Invoke();
        Ui.PlaySound("ui_click_1");
    }

    /// <summary>Closes the dialog; the modal mode ends only when the dialog had taken it.</summary>
    public void Hide()
    {
        _confirm = null;
        _reject = null;
        if (_shown)
        {
            _shown = false;
            Controller.DisableModalMode();
        }
        Disable();
    }
}
