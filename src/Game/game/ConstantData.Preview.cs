namespace Korv;

// The preview rule answers in the battle session's own preview modes, so it is written beside the session.
public static partial class ConstantData
{
    /// <summary>The preview a battle is entered with: none for the game's first battle before it was won, else the fast one.</summary>
    public static SessionManager.PreviewMode GetEnterPreviewMode(string pointName, int completeCount) =>
        completeCount == 0 && pointName == FirstBattlePointName ? SessionManager.PreviewMode.None : SessionManager.PreviewMode.Fast;
}
