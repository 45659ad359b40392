using Engine;
using Korv;
using Korv.UserInterface;

namespace Desktop;

internal static partial class LessonSight
{
    // A battle's things: <c>hud-hp</c> and <c>hud-lumen</c> the HUD's hit points and Lumen.
    private static IReadOnlyList<SceneObject>? FindInBattle(string what, string arg)
    {
        SessionIndicatorsController? hud = Ui.Get<SessionUiController>()?.Indicators;
        return what switch
        {
            "hud-hp" => Shown(hud?._hpLabel),
            "hud-lumen" => Shown(hud?._lumenLabel),
            _ => null,
        };
    }
}
