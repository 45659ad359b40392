using OstrelLog;

namespace Korv;

/// <summary>How a renewable PvE point is put on the map: ready to fight, or waiting for its next spawn.</summary>
public enum PveShowType
{
    Active = 0,
    Inactive = 1,
}

/// <summary>
/// Showing a renewable PvE point with fresh battle data, and the player's regeneration of an
/// active point's battle (the map's reroll).
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>Points can be regenerated from this player level on.</summary>
    public const int MinResetMapPointLevel = 5;

    /// <summary>The player's spender group as the server last set it; no purchases yet when unset or unknown.</summary>
    public SpenderGroup CurrentSpenderGroup =>
        Enum.TryParse(Data.SpenderGroup, out SpenderGroup group) && Enum.IsDefined(group) ? group : SpenderGroup.NP;

    /// <summary>
    /// Shows the point active or deactivated with a fresh difficulty, battle difficulty, level and
    /// loot. A reset counts as a completion of the point; a unit-test point is always active.
    /// </summary>
    public void ShowPvePoint(MapPointState state, PveShowType showType, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        ClearActivePves();
        bool unitTest = state.CachedInfo?.UnitTest ?? false;
        bool betterLootOnly = reason == PointVisibilityReason.Activate && (unitTest || showType == PveShowType.Active)
            && state.Visibility == MapPointVisibility.VisibleDeactive;
        if (unitTest) showType = PveShowType.Active;
        state.Visibility = showType == PveShowType.Inactive ? MapPointVisibility.VisibleDeactive : MapPointVisibility.Visible;
        bool reset = reason == PointVisibilityReason.Reset;
        if (reset) state.CompleteCount += 1;
        if (!string.IsNullOrEmpty(state.FriendHelpId))
        {
            CancelFriendHelp(state.FriendHelpId);
            RequestCommit(10);
        }
        if (showType == PveShowType.Inactive)
        {
            state.DifficultyMode = CalcDifficultyMode(state);
            state.CanResetTime = default;
            state.Status = MapPointStatus.None;
            state.MapLevel = null;
            state.BattleDifficulty = RandomizedPveDifficulty(state);
            UpdatePveLoot(state, true, betterLootOnly);
        }
        else
        {
            if (reset || state.DifficultyMode == DifficultyMode.None) state.DifficultyMode = CalcDifficultyMode(state);
            state.CanResetTime = default;
            state.Status = MapPointStatus.New;
            state.BattleDifficulty = 0;
            state.MapLevel = null;
            state.MapLevel = GenerateMapLevel(state, state.SessionMode, null);
            if (unitTest) state.BattleDifficulty = 40;
            else if (state.BattleDifficulty == 0) state.BattleDifficulty = RandomizedPveDifficulty(state);
            UpdatePveLoot(state, reset, betterLootOnly);
            if (!reset && LevelPrefabOf(state) is { } prefab) ReduceChanceOfLevelPrefab(prefab, 50);
        }
        SendUpdatePointState(state);
    }

    /// <summary>
    /// Whether the point's battle may be regenerated: a visible endless, raid or replayable point of
    /// a player of level 5 or more whose cooldown is over, or, when not free, whose player's spender
    /// group has battle rerolls.
    /// </summary>
    public bool CanResetMapPoint(MapPointState state, bool freeReset)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Visibility != MapPointVisibility.Visible || Level < MinResetMapPointLevel || state is not PvePointState) return false;
        if (state.Status == MapPointStatus.CanReset) return true;
        return !freeReset && ConstantData.VideoRewardConfig.BattleRerollEnabled(CurrentSpenderGroup);
    }

    /// <summary>Regenerates the battle of a visible endless, raid or replayable point; false (logged) for any other point.</summary>
    public bool ResetMapOnPoint(string pointName)
    {
        MapPointState state = GetPointState(pointName);
        if (state.Visibility != MapPointVisibility.Visible)
        {
            Log.Error(LogChannels.Profile, "Unable to regenerate invisible point {0}", pointName);
            return false;
        }
        if (state is not PvePointState)
        {
            Log.Error(LogChannels.Profile, "Failed to regenerate point {0}", pointName);
            return false;
        }
        ShowPvePoint(state, PveShowType.Active, PointVisibilityReason.Reset);
        return true;
    }
}
