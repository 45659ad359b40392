using Engine;
using Korv;
using Korv.UserInterface;

namespace Desktop;

internal static partial class LessonSight
{
    // The screens' things: the collection's <c>deck-slots</c> (the shown deck's places), <c>collection-row</c> (the cards of its
    // shown tab on the screen), <c>collection-tabs</c> (its tab buttons) and <c>collection-sort</c> (its sort line).
    private static IReadOnlyList<SceneObject>? FindOnScreens(string what, string arg)
    {
        CollectionWindow? collection = Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true } window ? window : null;
        return what switch
        {
            "deck-slots" => Shown(collection?.ActiveDeck?.Slots ?? []),
            "collection-row" => Shown(collection?.ActiveTab?.PageCards.Select(c => c.Widget) ?? []),
            "collection-tabs" => Shown(Enum.GetValues<CollectionWindow.TabKind>().Select(k => collection?.GetTabButton(k))),
            "collection-sort" => Shown(collection?.ActiveTab?.SortLabel),
            _ => null,
        };
    }
}
