using System.Collections;
using Korv.UserInterface;

namespace Korv;

/// <summary>The map check's level-up: the announcement first, then the bonuses once it is visible.</summary>
public partial class Core
{
    private Engine.RoutineHandle? _levelUpRoutine;
    private bool _noLevelUpScreenLogged;

    /// <summary>
    /// Whether a level-up holds the map's pop-ups this frame: with the screen hidden it is
    /// announced (the level's random card drawn first); while the screen is still up every other
    /// pop-up waits. Runs under the tutorial lock too.
    /// </summary>
    private bool UpdateLevelUp(PlayerProfile profile)
    {
        if (!profile.WasLevelUp) return false;
        if (Ui.Get<WindowController>()?.LevelUpScreen is not { } screen)
        {
            // Checked every frame on the map: said once, not once a frame.
            if (!_noLevelUpScreenLogged) Log.Error(LogChannels.UI, "No level-up screen to announce level {0}", profile.ActualLevel);
            _noLevelUpScreenLogged = true;
            return false;
        }
        if (!screen.InState(LevelUpScreen.State.Hide)) return true;
        if (profile.ActualLevel < profile.Level)
        {
            // A record below the level already reached has nothing to announce: the profile puts it right.
            profile.GiveLevelUpBonuses(null);
            return true;
        }
        ICardInstance? card = profile.GenerateRandomCardForLevelUp();
        screen.Show(profile.ActualLevel, card);
        StopRoutine(_levelUpRoutine);
        _levelUpRoutine = StartRoutine(WaitForLevelUpToShow(card));
        return true;
    }

    /// <summary>Waits, frame by frame, until the level-up screen shows its body, then gives the level-up bonuses with the card it shows.</summary>
    public IEnumerator WaitForLevelUpToShow(ICardInstance? randomCard)
    {
        LevelUpScreen? screen = Ui.Get<WindowController>()?.LevelUpScreen;
        while (screen is not null && !(screen.InState(LevelUpScreen.State.Show) && screen.IsActive()))
        {
            // Hidden before it was seen: the next check announces the level again.
            if (screen.InState(LevelUpScreen.State.Hide)) yield break;
            yield return null;
        }
        _levelUpRoutine = null;
        if (_playerProfile is not { } profile || screen is null) yield break;
        profile.GiveLevelUpBonuses(randomCard);
        _platform?.AppsFlyerService.TrackLevelUp(profile.ActualLevel);
    }
}
