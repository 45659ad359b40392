using System.Globalization;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// A balance run: for every pairing of a tower kind with a creep kind of <see cref="SettingsStorage.TestDict"/>,
/// the battle is replayed with only that tower and only that creep while the difficulty moves, in steps
/// of 5 and then of 1, until the result flips; the lowest losing difficulty next to a won one is the
/// pair's result. The difficulty never goes below 1 nor above <see cref="MaxDifficulty"/>: a pair that
/// still wins at the cap records <see cref="MaxDifficulty"/> + 1 (it loses, if at all, beyond the cap)
/// and the run moves on. Results go to <see cref="Statistics"/>, whose file is rewritten after every pair.
/// </summary>
public sealed class UnitTestManager
{
    /// <summary>The highest difficulty a run plays.</summary>
    public const int MaxDifficulty = 300;

    private const int CoarseStep = 5;

    private readonly List<string> _towersPull;
    private List<string> _creepsPull;
    private readonly IDictionary<string, string[]> _testDict;
    private bool? _findWin;
    private int _difficultyInc;
    private readonly int _defaultDifficulty;

    public string CurrentCreep { get; set; }
    public int CurrentDifficulty { get; set; }
    public string CurrentTower { get; set; }
    public int CurrentLossDifficulty { get; set; }
    public UnitTestStatistics Statistics { get; set; }

    /// <summary>
    /// A run starting with the pair of the battle's first tower and first creep at the battle's difficulty.
    /// A tower the table lacks gets a row of the starting creep alone, which stays in the table.
    /// </summary>
    public UnitTestManager(string firstCreep, string firstTower, int difficulty, UnitTestStatistics statistics, IDictionary<string, string[]> testDict)
    {
        ArgumentException.ThrowIfNullOrEmpty(firstCreep);
        ArgumentException.ThrowIfNullOrEmpty(firstTower);
        ArgumentNullException.ThrowIfNull(statistics);
        _testDict = testDict ?? throw new ArgumentNullException(nameof(testDict));
        CurrentCreep = firstCreep;
        CurrentTower = firstTower;
        if (!_testDict.ContainsKey(firstTower)) _testDict[firstTower] = [firstCreep];
        Statistics = statistics;
        _towersPull = [.. _testDict.Keys];
        _creepsPull = [.. _testDict[firstTower]];
        _defaultDifficulty = Math.Clamp(difficulty, 1, MaxDifficulty);
        CurrentDifficulty = _defaultDifficulty;
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Start defficulty {0} creep {1} tower {2} file {3}",
            CurrentDifficulty, CurrentCreep, CurrentTower, statistics.FilePath));
    }

    /// <summary>A placeholder tower spawner builds the tower under test.</summary>
    public void OnStartEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.GetComponent<TowerSpawnerComponent>() is { } spawner) spawner.TowerKey = CurrentTower;
    }

    /// <summary>
    /// Takes the result of the replay just played and prepares the level's waves for the next one, made
    /// of the creep under test alone at the chosen difficulty; false once every pair is done (the level
    /// is then left as it was).
    /// </summary>
    public bool NextUnitTest(MapLevel mapLevel, DifficultyMode difficultyMode, bool win)
    {
        ArgumentNullException.ThrowIfNull(mapLevel);
        if (!Advance(win)) return false;
        if (mapLevel.BaseSpawnSettings is { } baseSettings)
        {
            baseSettings.CreepSet = [new ItemWeight(CurrentCreep, 1.0f)];
            mapLevel.SpawnSettings = MapLevelGenerator.GenerateSpawnSettings(baseSettings, baseSettings.Mode, difficultyMode, null, CurrentDifficulty,
                null, true, 0, 0);
        }
        return true;
    }

    /// <summary>The search's step after a replay (the level untouched); false once every pair is done.</summary>
    public bool Advance(bool win)
    {
        if (_findWin is null)
        {
            _findWin = !win;
            _difficultyInc = win ? CoarseStep : -CoarseStep;
        }
        if (!win) CurrentLossDifficulty = CurrentDifficulty;
        bool finished = false;
        int candidate = 0;
        if (win != _findWin)
        {
            candidate = CurrentDifficulty + _difficultyInc;
        }
        else if (Math.Abs(_difficultyInc) == 1)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "End defficulty {0} loss {3}  creep {1} tower {2}",
                CurrentDifficulty, CurrentCreep, CurrentTower, CurrentLossDifficulty));
            finished = true;
        }
        else
        {
            _findWin = !win;
            _difficultyInc = win ? 1 : -1;
            candidate = CurrentDifficulty + _difficultyInc;
        }
        if (!finished)
        {
            if (candidate >= 1 && candidate <= MaxDifficulty) CurrentDifficulty = candidate;
            else if (candidate < 1 && CurrentDifficulty != 1) CurrentDifficulty = 1;
            else if (candidate > MaxDifficulty && CurrentDifficulty != MaxDifficulty) CurrentDifficulty = MaxDifficulty;
            else
            {
                // Won at the cap: the pair loses, if at all, beyond it.
                if (candidate > MaxDifficulty) CurrentLossDifficulty = MaxDifficulty + 1;
                finished = true;
            }
        }
        if (finished && !Next()) return false;
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "NextUnitTest defficulty {0} creep {1} tower {2}",
            CurrentDifficulty, CurrentCreep, CurrentTower));
        return true;
    }

    /// <summary>Records the current pair and selects the next; false when no tower is left.</summary>
    public bool Next()
    {
        Statistics.SetTowerResult(CurrentTower, CurrentCreep, CurrentLossDifficulty);
        _findWin = null;
        _difficultyInc = 0;
        CurrentLossDifficulty = 0;
        _creepsPull.Remove(CurrentCreep);
        if (_creepsPull.Count > 0)
        {
            CurrentCreep = _creepsPull[0];
            CurrentDifficulty = _defaultDifficulty;
            return true;
        }
        _towersPull.Remove(CurrentTower);
        if (NextTower() is not { } tower) return false;
        _creepsPull = [.. _testDict[tower]];
        CurrentCreep = _creepsPull[0];
        CurrentTower = tower;
        CurrentDifficulty = _defaultDifficulty;
        return true;
    }

    /// <summary>The next tower of the list with creeps to test, dropping those without; null when none is left.</summary>
    public string? NextTower()
    {
        while (_towersPull.Count > 0)
        {
            string id = _towersPull[0];
            if (_testDict.TryGetValue(id, out string[]? row) && row.Length > 0) return id;
            _towersPull.RemoveAt(0);
        }
        return null;
    }

    /// <summary>
    /// A run's result table: one column per creep (every creep card type that is not a boss, by id, and
    /// after them, in the order met, any other creep a run tested), one row per tower in the order of
    /// their first result. The file is rewritten whole after each result; a file that cannot be
    /// written is reported once and the run goes on.
    /// </summary>
    public sealed class UnitTestStatistics
    {
        public List<string> AllCreeps;
        public readonly Dictionary<string, List<int>> TowerResult = new(StringComparer.Ordinal);
        private readonly List<string> _rowOrder = [];
        public string FilePath;
        private bool _writeFailed;

        /// <summary>The statistics of a run on the level, its file in <paramref name="folder"/>, named by the level and the time.</summary>
        public UnitTestStatistics(string levelName, string folder, DateTime now, IEnumerable<string> creepColumns)
        {
            ArgumentNullException.ThrowIfNull(creepColumns);
            AllCreeps = [.. creepColumns.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
            FilePath = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "{0}_{1:dd.MM.yy HH.mm.ss}.txt", levelName, now));
        }

        /// <summary>The columns of the game's tables: every creep card type that is not a boss card type.</summary>
        public static IEnumerable<string> CreepColumns() =>
            SettingsStorage.CardTypes.Values.Where(t => t is CreepCardType and not BossCardType).Select(t => t.Id);

        /// <summary>The folder of the result files, under the game's data folder.</summary>
        public static string DefaultFolder => Path.Combine(Application.PersistentDataPath, "UnitTest");

        /// <summary>Stores one result and rewrites the file.</summary>
        public void SetTowerResult(string tower, string creep, int lossDifficulty)
        {
            int column = AllCreeps.IndexOf(creep);
            if (column < 0)
            {
                AllCreeps.Add(creep);
                foreach (List<int> other in TowerResult.Values) other.Add(0);
                column = AllCreeps.Count - 1;
            }
            if (!TowerResult.TryGetValue(tower, out List<int>? row))
            {
                row = [.. Enumerable.Repeat(0, AllCreeps.Count)];
                TowerResult[tower] = row;
                _rowOrder.Add(tower);
            }
            row[column] = lossDifficulty;
            Write();
        }

        private void Write()
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.WriteAllText(FilePath, ToFileText(), new UTF8Encoding(false));
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (_writeFailed) return;
                _writeFailed = true;
                Log.Error(LogChannels.Session, "The balance run cannot write {0}: {1}", FilePath, e.Message);
            }
        }

        /// <summary>The file's text: the creeps' line, then one line per tower, CR LF between lines.</summary>
        public string ToFileText()
        {
            var text = new StringBuilder("Creeps:");
            foreach (string creep in AllCreeps) text.Append(", ").Append(creep);
            foreach (string tower in _rowOrder)
            {
                text.Append("\r\n").Append(tower);
                foreach (int value in TowerResult[tower]) text.Append(", ").Append(value.ToString(CultureInfo.InvariantCulture));
            }
            return text.ToString();
        }
    }
}
