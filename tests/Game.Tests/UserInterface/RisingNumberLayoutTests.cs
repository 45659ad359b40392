using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The layout check over the battle's rising numbers (the Lumen rewards floating up from killed creeps): they pass
/// through whatever they rise over and fade, so they are judged only against what they must not cover. Two crossing each
/// other, or one crossing the HUD's counter, is no finding; one drawn over a lesson's words, or standing off the screen, is.
/// </summary>
public sealed class RisingNumberLayoutTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    // A Lumen reward made from the battle's own template at a place of the notices' panel, shown as the battle shows one
    // but standing still and opaque while the test looks at it.
    private EntityRewardNotification Reward(Vector3 at, float lumen)
    {
        SessionEntityNotifications panel = _b.Hud.EntityNotificationsPanel!;
        SceneObject obj = UITools.AddChild(panel.SceneObject, panel._lumenRewardNotification!.SceneObject);
        obj.SetActive(true);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = at;
        EntityRewardNotification notice = obj.GetComponent<EntityRewardNotification>()!;
        notice.ShowReward(0f, Vector3.UnitY, 60f, lumen, 59f);
        return notice;
    }

    // Where a widget stands in the notices' panel's space.
    private Vector3 InPanel(Component widget) => _b.Hud.EntityNotificationsPanel!.Transform.InverseTransformPoint(widget.Transform.Position);

    /// <summary>What a reward crosses.</summary>
    public enum Crossing
    {
        // Another reward, a little up and to the right: two creeps' rewards rising together.
        AnotherReward,
        // The HUD's Lumen counter.
        HudCounter,
        // The words of a lesson's message, drawn over the reward (the lesson's panels come after the battle's).
        LessonWordsOverIt,
        // The same words, the reward drawn over them.
        LessonWordsUnderIt,
        // The screen's right edge.
        ScreensEdge,
    }

    [Theory]
    [InlineData(Crossing.AnotherReward, null)]
    [InlineData(Crossing.HudCounter, null)]
    [InlineData(Crossing.LessonWordsOverIt, null)]
    [InlineData(Crossing.LessonWordsUnderIt, LayoutCheck.TextOverText)]
    [InlineData(Crossing.ScreensEdge, LayoutCheck.TextOffScreen)]
    public void A_rising_number_is_judged_only_against_a_lessons_words_it_is_drawn_over_and_the_screens_edges(Crossing crossing, string? found)
    {
        EntityRewardNotification reward;
        UILabel? word = null;
        switch (crossing)
        {
            case Crossing.AnotherReward:
                Reward(Vector3.Zero, 12f);
                reward = Reward(new Vector3(20f, 10f, 0f), 7f);
                break;
            case Crossing.HudCounter:
                reward = Reward(InPanel(_b.Indicators._lumenLabel!), 12f);
                break;
            case Crossing.ScreensEdge:
                float halfWidth = ScreenWidgets.ViewSize(_b.Hud.EntityNotificationsPanel!.Transform).X / 2f;
                reward = Reward(new Vector3(halfWidth, 0f, 0f), 12f);
                break;
            default:
                TutorialUi overlay = Ui.Require<TutorialUi>();
                overlay.ShowMessage(FirstCombatScenario.Keys.Entrance, TMAlign.Center, false);
                _b.Fx.Step(2);
                word = overlay.Message!._text!;
                reward = Reward(InPanel(word), 12f);
                // Drawn after every panel of the lesson.
                if (crossing == Crossing.LessonWordsUnderIt) reward._panel!.Depth = 10000;
                break;
        }
        _b.Fx.Step(2);
        Assert.True(reward.SceneObject.ActiveInHierarchy && reward._label!.ProcessedText.StartsWith('+'), $"the reward shows \"{reward._label!.ProcessedText}\"");

        var onReward = LayoutCheck.Run().Where(i => (i.Widget + " " + i.Other).Contains("LumenReward", StringComparison.Ordinal)).ToList();
        if (found is null)
        {
            Assert.Empty(onReward.Select(i => i.ToString()));
            return;
        }
        LayoutCheck.Issue issue = Assert.Single(onReward);
        Assert.Equal(found, issue.Kind);
        Assert.EndsWith("/Label", issue.Widget, StringComparison.Ordinal);
        if (word is not null) Assert.Equal(word.Transform.GetPath(), issue.Other);
    }
}
