using System.Collections;

namespace Korv.UserInterface;

/// <summary>
/// The world map's point pop-up as one object (<see cref="MapUiController.PopUpMenu"/>): a tap on
/// a map point, a zone's unlock icon or a special point view opens it for that object, and any
/// zoom change or camera drag closes it.
/// </summary>
public interface IWorldMapPopUp
{
    /// <summary>Opens the pop-up for the object (a point, a zone or a point view), or closes it when it is open for it already.</summary>
    void Show(object point);

    void Hide();

    /// <summary>Closes the pop-up only when it is open for that object.</summary>
    void HideForPoint(object point);

    /// <summary>A routine that ends once the pop-up is fully open.</summary>
    IEnumerator CheckOpened();

    /// <summary>Deactivates the pop-up's scene object.</summary>
    void Disable();

    /// <summary>Whether the pop-up's scene object is active (also while its body is closed).</summary>
    bool Enabled { get; }
}
