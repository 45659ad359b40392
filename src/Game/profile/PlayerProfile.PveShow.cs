using OstrelLog;

namespace Korv;

/// <summary>
/// The player's regeneration of an active renewable PvE point's battle (the map's reroll),
/// which shows the point again through <see cref="ShowPvePoint"/>.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>Points can be regenerated from this player level on.</summary>
    public const int MinResetMapPointLevel = 5;

    /// <summary>The player's spender group as the server last set it; no purchases yet when unset or unknown.</summary>
    public SpenderGroup CurrentSpenderGroup =>
        Enum.TryParse(Data.SpenderGroup, out SpenderGroup group) && Enum.IsDefined(group) ? group : SpenderGroup.NP;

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
        ShowPvePoint(state, ShowMapPointType.Active, PointVisibilityReason.Reset);
        return true;
    }

    /// <summary>
    /// The player's activation of a spent endless, raid or replayable point: it is shown active with
    /// a new battle. When it was the point marked to come back next, its pair's timer starts again
    /// from now with another spent point marked (or stops when there is none); false for any other point.
    /// </summary>
    public bool ActivateMapPoint(MapPointState mapPointState)
    {
        ArgumentNullException.ThrowIfNull(mapPointState);
        if (mapPointState is not PvePointState) return false;
        MapPointStatus old = mapPointState.Status;
        SessionMode mode = mapPointState.SessionMode;
        DifficultyMode difficulty = mapPointState.DifficultyMode;
        ShowPvePoint(mapPointState, ShowMapPointType.Active, PointVisibilityReason.Activate);
        if (old == MapPointStatus.Next)
        {
            DateTime time = CalcNextPveSpawnTime(mode, difficulty, CurrentTime);
            MapPointState? next = time == default
                ? null
                : GetNextPvePointStateToSpawn([.. Data.GetPvePointsState(mode).Where(s => s.Visibility == MapPointVisibility.VisibleDeactive && s.DifficultyMode == difficulty)]);
            SetNextPveSpawnTime(mode, difficulty, next is null ? default : time);
            if (next is not null)
            {
                next.Status = MapPointStatus.Next;
                SendUpdatePointState(next);
            }
        }
        SaveLocalDeferred();
        return true;
    }
}
