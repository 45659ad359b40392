using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The window that ends a battle with its report. It meets the return-to-map flow only through its
/// flag set: the flow waits for <see cref="States.ResAnimationDone"/>, answers with
/// <see cref="States.ReadyToMainAnimation"/>, then waits for <see cref="States.Closing"/> and reads
/// <see cref="States.Restart"/> and <see cref="States.Challenge"/> to know where to go. This holds the
/// flags, the report, the loot claim and the three ways out; the window's screens build on it.
/// </summary>
public sealed class VictoryWindow : BaseWindow
{
    [Flags]
    public enum States
    {
        None = 0,
        ResAnimationDone = 1,
        ReadyToMainAnimation = 2,
        AnimationSkipped = 4,
        ButtonsInAnimations = 8,
        Closing = 16,
        StartedFirstAnimation = 32,
        FirstAnimationSkipped = 64,
        SkipCardsLevelUp = 128,
        Restart = 256,
        Challenge = 512,
        FirstScreenClosed = 1024,
    }

    private States _currentStates;
    private Action? _callback;

    /// <summary>The report shown, or null between showings.</summary>
    public SessionEndReport? Report { get; private set; }

    public States CurrentStates => _currentStates;

    /// <summary>Whether the battle pays loot the window lists, and whether it is still to be claimed.</summary>
    public bool RewardLootAvailable { get; private set; }

    public bool RewardLootNotCollected { get; private set; }

    public void SetState(States state) => _currentStates |= state;

    public bool HasState(States state) => (_currentStates & state) == state;

    /// <summary>Shows the window for a finished battle; <paramref name="callback"/> runs when it has closed.</summary>
    public void Show(SessionEndReport report, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(report);
        Report = report;
        _callback = callback;
        _currentStates = States.None;
        RewardLootAvailable = report.SessionRewards is { } rewards && (rewards.ResourceReward is not null || !string.IsNullOrEmpty(rewards.BonusPointLootId));
        RewardLootNotCollected = RewardLootAvailable;
        Enable();
        if (report.Result != SessionResult.Win)
        {
            // A defeat has no header animation to wait for.
            SetState(States.ResAnimationDone);
        }
    }

    /// <summary>The header of a win has played (or a tap skipped it).</summary>
    public void ResultAnimationDone() => SetState(States.ResAnimationDone);

    /// <summary>The loot button: the listed loot is taken (the profile holds it since the server's answer).</summary>
    public bool ClaimLoot()
    {
        if (!RewardLootNotCollected)
        {
            return false;
        }
        RewardLootNotCollected = false;
        return true;
    }

    /// <summary>The continue button: back to the map.</summary>
    public void CloseAndGoToMap() => Close(States.None);

    /// <summary>The restart button: the same battle again.</summary>
    public void OnRestart() => Close(States.Restart);

    /// <summary>The challenge button (after a win): the battle goes on with harder waves.</summary>
    public void OnChallenge()
    {
        if (Report?.Result == SessionResult.Win)
        {
            Close(States.Challenge);
        }
    }

    private void Close(States way)
    {
        if (HasState(States.Closing))
        {
            return;
        }
        SetState(States.ResAnimationDone | States.Closing | way);
    }

    /// <summary>The hide routine's end: called by the flow once it has read the flags.</summary>
    public void Hide()
    {
        Action? callback = _callback;
        _callback = null;
        Report = null;
        _currentStates = States.None;
        Disable();
        callback?.Invoke();
    }
}
