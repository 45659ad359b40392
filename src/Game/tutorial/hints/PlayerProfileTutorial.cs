namespace Korv;

/// <summary>A hint's state; the numbers also rank importance.</summary>
public enum TutorialHelperStates
{
    None = 0,
    Completed = 1,
    Activated = 2,
    New = 3,
}

/// <summary>One hint at run time.</summary>
public sealed class TutorialHelper(TutorialHelperSettings settings, TutorialHelperStates state)
{
    public TutorialHelperSettings Settings { get; } = settings;

    public TutorialHelperStates State { get; set; } = state;

    public string Key => Settings.Key;
}

/// <summary>The tutorial hints' part of the profile record: the state of every hint that ever changed.</summary>
public sealed class PlayerProfileTutorialData
{
    [Zovev.Member(0)] public Dictionary<string, TutorialHelperStates> States = new(StringComparer.Ordinal);
}

/// <summary>
/// The contextual hints over the record's <see cref="PlayerProfileTutorialData"/>: game events
/// make hints new and complete them; each screen lists its hints by priority.
/// </summary>
public sealed class PlayerProfileTutorial
{
    private readonly PlayerProfileTutorialData _data;
    private readonly Dictionary<string, TutorialHelper> _tutorialHelpers = new(StringComparer.Ordinal);
    private readonly Dictionary<TutorialScreens, TutorialHelper[]> _tutorialHelpersByScreens = [];

    public PlayerProfileTutorial(PlayerProfileTutorialData data)
        : this(data, SettingsStorage.TutorialHelpers)
    {
    }

    /// <summary>Hints over the given design records (tools and tests).</summary>
    internal PlayerProfileTutorial(PlayerProfileTutorialData data, IEnumerable<TutorialHelperSettings> settings)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        foreach (TutorialHelperSettings record in settings)
        {
            TutorialHelperStates state = data.States.TryGetValue(record.Key, out TutorialHelperStates saved) ? saved : TutorialHelperStates.None;
            _tutorialHelpers[record.Key] = new TutorialHelper(record, state);
        }
        foreach (TutorialScreens screen in Enum.GetValues<TutorialScreens>())
        {
            _tutorialHelpersByScreens[screen] = _tutorialHelpers.Values.Where(h => h.Settings.Screen == screen).OrderBy(h => h.Settings.Priority).ToArray();
        }
        Changed = new bool[Enum.GetValues<TutorialScreens>().Length];
        SetTrigger(TutorialHelperTriggers.Start);
    }

    /// <summary>Per screen: a hint of that screen changed since the screen's button last refreshed.</summary>
    public bool[] Changed { get; }

    /// <summary>Records a game event; true when any hint changed.</summary>
    public bool SetTrigger(TutorialHelperTriggers trigger, float? value = null)
    {
        bool changed = false;
        foreach (TutorialHelper helper in _tutorialHelpers.Values)
        {
            TutorialHelperSettings s = helper.Settings;
            if (helper.State is TutorialHelperStates.Activated or TutorialHelperStates.New && trigger == s.DeactivationTrigger)
            {
                Set(helper, TutorialHelperStates.Completed);
                changed = true;
            }
            else if (helper.State == TutorialHelperStates.None && trigger == s.ActivationTrigger && (value is null || s.ActivationMinValue <= value))
            {
                Set(helper, TutorialHelperStates.New);
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>The screen's hints by priority, or with <paramref name="sorting"/> the completed first, then the live ones, then the rest.</summary>
    public TutorialHelper[] GetTutorialHelpersForScreen(TutorialScreens tutorialScreen, bool sorting)
    {
        TutorialHelper[] helpers = _tutorialHelpersByScreens[tutorialScreen];
        if (!sorting)
        {
            return helpers;
        }
        return helpers.OrderBy(h => h.Settings.Priority + h.State switch
        {
            TutorialHelperStates.Completed => 0,
            TutorialHelperStates.New or TutorialHelperStates.Activated => 2000,
            _ => 3000,
        }).ToArray();
    }

    /// <summary>The screen's most important hint; on a tie the earlier one. Null for a screen without hints.</summary>
    public TutorialHelper? GetFirstTutorialHelperForScreen(TutorialScreens tutorialScreen)
    {
        TutorialHelper? best = null;
        foreach (TutorialHelper helper in _tutorialHelpersByScreens[tutorialScreen])
        {
            if (best is null || helper.State > best.State)
            {
                best = helper;
            }
        }
        return best;
    }

    /// <summary>A new hint was seen; true when it was new.</summary>
    public bool TutorialHelperViewed(string key)
    {
        if (!_tutorialHelpers.TryGetValue(key, out TutorialHelper? helper) || helper.State != TutorialHelperStates.New)
        {
            return false;
        }
        Set(helper, TutorialHelperStates.Activated);
        return true;
    }

    public void SetStateForAll(TutorialHelperStates state)
    {
        foreach (TutorialHelper helper in _tutorialHelpers.Values)
        {
            helper.State = state;
            _data.States[helper.Key] = state;
        }
    }

    private void Set(TutorialHelper helper, TutorialHelperStates state)
    {
        helper.State = state;
        _data.States[helper.Key] = state;
        Changed[(int)helper.Settings.Screen] = true;
    }
}
