using Engine;

namespace Korv;

/// <summary>
/// Balance runs: a battle on a world-map point whose design record has <see cref="MapPointInfo.UnitTest"/>
/// set keeps one <see cref="UnitTestManager"/>. Every replay goes active the moment it is ready; a won
/// or lost replay, instead of ending the battle, hands its result to the run at the next frame and the
/// battle is rebuilt in place with the next difficulty or the next tower and creep pair. When every pair
/// is done the battle ends as aborted through the ordinary end of battle.
/// </summary>
public partial class SessionManager
{
    private UnitTestManager? _unitTest;
    private bool? _unitTestResult;
    private int _unitTestReplays;

    /// <summary>The balance run of this session, once a battle on a test point has set it up.</summary>
    public UnitTestManager? UnitTest => _unitTest;

    /// <summary>The replays of the balance run played to their end so far.</summary>
    public int UnitTestReplays => _unitTestReplays;

    /// <summary>The folder the balance runs write their result files to; the data folder's "UnitTest" when not set.</summary>
    public static string? UnitTestFolder { get; set; }

    /// <summary>Whether the battle's point is a balance-run test point.</summary>
    public bool IsUnitTestPoint => _sessionProgress.PointStateContext?.CachedInfo?.UnitTest == true;

    // The first set-up of the managers on a test point makes the run; later set-ups keep it.
    private void SetUpUnitTest()
    {
        if (_unitTest is not null || !IsUnitTestPoint || MapLevel is not { } level) return;
        string? creep = level.SpawnSettings?.Waves?.FirstOrDefault(w => w?.settings is { Length: > 0 })?.settings?[0]?.EntityName;
        string? tower = CardCollection?.TowerDeck.Select(c => c.CardType?.Id).FirstOrDefault(id => !string.IsNullOrEmpty(id));
        if (string.IsNullOrEmpty(creep) || string.IsNullOrEmpty(tower))
        {
            Log.Error(LogChannels.Session, "A balance run needs a tower in the deck and a creep in the first wave; the battle plays as usual");
            return;
        }
        string levelName = level.BaseSpawnSettings?.LevelName ?? _levelName ?? "UnitTest";
        var statistics = new UnitTestManager.UnitTestStatistics(levelName, UnitTestFolder ?? UnitTestManager.UnitTestStatistics.DefaultFolder,
            DateTime.Now, UnitTestManager.UnitTestStatistics.CreepColumns());
        _unitTest = new UnitTestManager(creep, tower, _sessionProgress.BattleDifficulty, statistics, SettingsStorage.TestDict);
        _unitTestReplays = 0;
    }

    // A replay of a run ended won or lost: the run takes the result at the next frame.
    private bool DeferToUnitTest(SessionResult result)
    {
        if (_unitTest is null || result is not (SessionResult.Win or SessionResult.Loss)) return false;
        _unitTestResult = result == SessionResult.Win;
        return true;
    }

    // The between-replays step, at the frame after the replay's end.
    private bool StepUnitTest()
    {
        if (_unitTestResult is not { } win || _unitTest is not { } run) return false;
        _unitTestResult = null;
        _unitTestReplays++;
        if (MapLevel is not { } level || !run.NextUnitTest(level, _sessionProgress.DifficultyMode, win))
        {
            // Every pair is done (or the level is gone): the battle ends as aborted, the ordinary way.
            _unitTest = null;
            FinishGameOver(SessionResult.Aborted, _spawnManager?.KilledWavesCount ?? 0, false, -1);
            return true;
        }
        RebuildForUnitTest(run);
        return true;
    }

    // The next replay on the same map: new managers from the regenerated plan, hit points and Lumen
    // as the battle began, the templates of the pair under test, and the replay under way at once.
    private void RebuildForUnitTest(UnitTestManager run)
    {
        SessionProgress p = _sessionProgress;
        Time.TimeScale = 1f;
        DisposeManagers();
        foreach (Node node in Nodes)
        {
            node.Reset();
        }
        TowerSpawnerComponent.Queue.Clear();
        ApplyStartEntities();
        p.Result = SessionResult.None;
        p.PlayerHp = p.StartPlayerHp;
        p.LeftCurrency = p.StartCurrency;
        p.GainCurrency = 0;
        p.SellCurrency = 0;
        p.AllSessionCurrency = p.StartCurrency;
        InitManagers();
        UpdatePreviewEnemyModifiers(MapLevel!.SpawnSettings!, _spawnManager!);
        _waveCounter = -1;
        OnPlayerHPChange?.Invoke(p.PlayerHp);
        OnPlayerLumenChange?.Invoke(p.LeftCurrency);
        SetupDeck();
        _resourceManager.LoadEntityResources([run.CurrentCreep, run.CurrentTower], () => { });
        _state = State.Inactive;
        SetSessionState(State.Ready);
        SetSessionState(State.Active);
        // The run keeps the speed-up it was given.
        ForceSpeedUp(SpeedState);
    }
}
