/*
 * Passes each call to a screen controller looked up at that moment; when no modal controller is
 * found, the dialogs run a callback themselves so the caller isn't left waiting.
 */
namespace Korv.UserInterface;

/// <summary>The purchase's waiter, alerts and confirmation on the game's modal layer.</summary>
public sealed class ShopPurchaseDialogs(Func<bool> internetReachable) : IPurchaseDialogs
{
    public bool InternetReachable => internetReachable();

    public void ShowWaiter() => Ui.Get<WaiterScreenController>()?.Show(true);

    public void HideWaiter() => Ui.Get<WaiterScreenController>()?.Hide();

    public void Alert(string title, string message, Action? onClosed)
    {
        if (Ui.Get<ModalController>() is { } modal)
            modal.Alert(title, message, onClosed);
        else
            onClosed?.Invoke();
    }

    public void Confirm(string title, string message, Action onYes, Action onNo)
    {
        // With no modal to ask the player, the answer counts as no, so onYes never runs
        // unconfirmed.
        if (Ui.Get<ModalController>() is { } modal)
            modal.Confirm(title, message, onYes, onNo);
        else
            onNo();
    }
}
