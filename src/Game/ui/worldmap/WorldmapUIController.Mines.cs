namespace Korv.UserInterface;

/// <summary>The world map's mines: collecting from them all and the map HUD's PvP and league badges.</summary>
public sealed partial class WorldmapUIController
{
    /// <summary>While set (the PvP mines window is shown), the map does not recount the PvP badge itself.</summary>
    public bool PvpMinesNotificationLock { get; set; }

    /// <summary>Collects every mine shown as filled, each with its own flight to the counter.</summary>
    public void TakeMinedFromAllMines()
    {
        if (Core.PlayerProfile is not { } profile) return;
        foreach (MinePointState state in profile.GetCollectableMines().ToList())
        {
            if (state.PointName is { } name && _mapPointsCache.TryGetValue(name, out WorldMapPoint? point) && point.Controller is MinePointController mine)
                mine.TakeMined();
        }
    }

    /// <summary>The PvP badge: the mines open to PvP that the player does not hold.</summary>
    public void UpdatePvpNotification()
    {
        if (PvpMinesNotificationLock || Core.PlayerProfile is not { } profile) return;
        int count = profile.GetMinesAvailableForPVP().Count(name => profile.GetMinePointState(name).MineState != MineState.Mining);
        profile.ChangeListener?.UpdatePvpNotification(count, false);
    }

    /// <summary>The league badge: the league mines in a run where the player's place would move him down.</summary>
    public void UpdateLeaguesNotification()
    {
        if (Core.PlayerProfile is not { } profile) return;
        uint own = RunningGame.Current?.PlayerId ?? 0;
        int count = 0;
        foreach (var (name, point) in _mapPointsCache)
        {
            if (point.Info.Type != MapPointType.LeagueMine || profile.PvpManager.MineStates[name] is not { MineState: LeagueMineState.InRun } state) continue;
            if (MiningLeaderboardEntry.CalculateRewardState(own, state.Group?.GroupLeaderboard, ConstantData.PvpConfig, state.Record?.League ?? League.None, false)
                == LeagueRewardState.ToPrev) count++;
        }
        profile.ChangeListener?.UpdateLeaguesPvpNotification(count, false);
    }
}
