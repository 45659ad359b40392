using Engine;
using System.Numerics;

namespace Korv.UserInterface;

/// <summary>
/// The kind marks of a card thumbnail on a screen that names the card on its large picture alone: there the
/// picture fills the frame and its name band runs along its foot, where the marks stand by default.
/// </summary>
public static class SmallCardMarkers
{
    /// <summary>How far up the marks go: their lower edge just above the top of the picture's name band.</summary>
    public const float Lift = 28;

    /// <summary>Raises the card's kind marks clear of its picture's name band.</summary>
    public static void LiftOffNameBand(SmallCardView card)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (SceneObject? mark in Marks(card))
            mark?.Transform.LocalPosition = new Vector3(SmallCardView.Width / 2f - 20, -SmallCardView.Height / 2f + 54 + Lift, 0);
    }

    /// <summary>The card's kind marks.</summary>
    public static IEnumerable<SceneObject?> Marks(SmallCardView card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return [card._tower, card._magic, card._ench, card._crew, card._rune, card._lumen, card._premium, card._keys, card._essence, card._exp];
    }
}
