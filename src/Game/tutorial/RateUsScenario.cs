using System.Collections;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Asks for a rating in the store: on the map, right after the level-up screen of a prompt level
/// (9, 20, 35, …) higher than the last one asked at, when the last battle was won. The dialog opens
/// on its first screen the first time and straight on its five-star screen after that; an answer
/// of rate, never or feedback ends the lesson for good, later lets it ask again at the next level.
/// </summary>
public sealed class RateUsScenario : BaseScenario
{
    /// <summary>The finished flag's value once the answer was given for good.</summary>
    public const int Done = 100;

    public RateUsScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.WinInRowCount(1),
            StepCondition.RateUsCondition(ProfileRegistryKeys.RateUsStepIndex),
            StepCondition.OnMap(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.RateUsStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.RateUsStepIndex;

    private IEnumerator Step1()
    {
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        Lock();
        try
        {
            int previous = profile.Registry?.GetNumberValue(ProfileRegistryKeys.RateUsStepIndex, 0) ?? 0;
            SetRegistryValue(ProfileRegistryKeys.RateUsStepIndex, profile.Level, commit: false);
            yield return RateUsDialog.ShowRateUsAndWaitAnswer(previous > 0);
            if (!RateUsDialog.MustShowAgain)
            {
                Finish();
                SetRegistryValue(ProfileRegistryKeys.RateUsStarted, Done, commit: false);
            }
        }
        finally
        {
            Unlock();
        }
    }
}
