using Korv;

namespace Korvex;

/// <summary>
/// The memo of crew bonus sums while one screen refreshes: a screen opens a context, every crew
/// bonus it reads is summed once, and closing the context drops the memo.
/// </summary>
public sealed class EntityCache
{
    /// <summary>The memo the screens open around one refresh.</summary>
    public static EntityCache Shared { get; } = new();

    private string _context = string.Empty;
    private bool _active;
    private Dictionary<CrewMemberTalentType, float>? _totalCrewBonus;

    public bool IsActive => _active;

    public string Context => _context;

    public void BeginUiUpdate(string context)
    {
        if (string.IsNullOrEmpty(context))
        {
            Log.Error(LogChannels.Profile, "Can't start cache with empty context");
        }
        if (_active)
        {
            Log.Warning(LogChannels.Profile, "Cache, trying to create new context [" + context + "], while having [" + _context + "] active");
            return;
        }
        CrewSetup();
        _context = context ?? string.Empty;
        _active = true;
    }

    public void EndUiUpdate(string context)
    {
        if (context != _context)
        {
            Log.Warning(LogChannels.Profile, "Cache, trying to end context [" + context + "], while having [" + _context + "] active");
            return;
        }
        _active = false;
        CrewRelease();
        _context = string.Empty;
    }

    public bool TryGetTotalCrewBonus(CrewMemberTalentType type, out float value)
    {
        value = 0f;
        return _active && _totalCrewBonus is not null && _totalCrewBonus.TryGetValue(type, out value);
    }

    public void TrySetTotalCrewBonus(CrewMemberTalentType type, float value)
    {
        if (_active && _totalCrewBonus is not null)
        {
            _totalCrewBonus[type] = value;
        }
    }

    public void CrewSetup() => _totalCrewBonus = [];

    public void CrewRelease() => _totalCrewBonus = null;
}
