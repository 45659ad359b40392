namespace Korv.UserInterface;

/// <summary>
/// Whether a panel of the collection window is open, telling its host each time that flips (the
/// grid makes room for the panel's bar under it, or takes the room back).
/// </summary>
public sealed class PanelShownFlag
{
    public bool Value { get; private set; }

    /// <summary>Raised after the value flipped.</summary>
    public event Action? Changed;

    public void Set(bool value)
    {
        if (Value == value) return;
        Value = value;
        Changed?.Invoke();
    }
}
