using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The choice of the boss that guards a mine. Only its arguments are kept: the boss grid and the
/// choice itself come with the mines and are not built yet.
/// </summary>
public sealed class SelectBossPanel : UIControllerSubordinate<SessionUiController>
{
    /// <summary>Called with the chosen boss's card type when the choice is made.</summary>
    public Action<string>? Callback { get; set; }

    public bool IsPreview { get; private set; }
    public bool CanAssignBoss { get; private set; }
    public MapPointInfo? PointInfo { get; private set; }

    public void Show(MapPointInfo? info, bool isPreview, bool canAssignBoss)
    {
        PointInfo = info;
        IsPreview = isPreview;
        CanAssignBoss = canAssignBoss;
        Log.NotBuilt(LogChannels.UI, "The mine boss selection panel");
    }
}

/// <summary>The window of a zone event's chest opened in a battle; its content is not built yet (the panel stays empty and hidden).</summary>
public sealed class EpveOpenChestWindow : UIControllerSubordinate<SessionUiController>
{
}
