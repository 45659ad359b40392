using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The questions asked before an irreversible card operation: each confirmation asks the next, a
/// cancel ends the operation with nothing changed, and the operation runs after the last
/// confirmation (at once when no question was collected).
/// </summary>
public sealed class ConfirmationQueue
{
    private readonly List<(string Title, string Text)> _questions = [];

    public IReadOnlyList<(string Title, string Text)> Questions => _questions;

    public void Add(string titleKey, string textKey) => _questions.Add((titleKey, textKey));

    /// <summary>What each question shows as its body, made from its message; null (or no factory) asks with the message alone.</summary>
    public Func<string, SceneObject?>? Content { get; set; }

    /// <summary>Asks the questions in order through the modal controller, then runs the operation.</summary>
    public void Ask(Action onConfirmed) => AskFrom(0, onConfirmed);

    private void AskFrom(int index, Action onConfirmed)
    {
        if (index >= _questions.Count)
        {
            onConfirmed();
            return;
        }
        if (Ui.Get<ModalController>() is not { } modal)
        {
            Log.Error(LogChannels.UI, "No modal controller to ask \"{0}\"; the operation is not done.", _questions[index].Text);
            return;
        }
        (string title, string text) = _questions[index];
        string message = TextManager.ParseAndFormat(text);
        modal.Confirm(TextManager.ParseAndFormat(title), message, Content?.Invoke(message), () => AskFrom(index + 1, onConfirmed), null);
    }
}
