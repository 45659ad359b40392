using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// Measures where loading time goes: loading code names the step it enters with
/// <see cref="StartState"/>; each state's last stint and every frame that ended while it was
/// current are timed in whole milliseconds. Everything does nothing without an instance.
/// </summary>
public sealed class UpdateStateManager : Behaviour
{
    public const string ObjectName = "UpdateStateManager";

    /// <summary>The clock of the measurements, in stopwatch ticks; tests put a manual clock here.</summary>
    internal static Func<long> Timestamp = Stopwatch.GetTimestamp;
    internal static long TimestampFrequency = Stopwatch.Frequency;

    private Dictionary<string, List<float>> _dict = [];
    private Dictionary<string, float> _dictDuration = [];
    private string? _currentStateName;
    private readonly Watch _stopwatch = new();
    private readonly Watch _stopwatchUpdate = new();

    public static UpdateStateManager? Instance { get; private set; }

    // A world reset drops every object without destroying them one by one.
    static UpdateStateManager() => World.RegisterStaticReset(() =>
    {
        Instance = null;
        Timestamp = Stopwatch.GetTimestamp;
        TimestampFrequency = Stopwatch.Frequency;
    });

    /// <summary>Makes the instance on a new scene object unless one exists.</summary>
    public static void Create()
    {
        if (Instance is not null) return;
        new SceneObject(ObjectName).AddComponent<UpdateStateManager>();
    }

    /// <summary>Destroys the instance's scene object and clears <see cref="Instance"/>.</summary>
    public static void Destroy()
    {
        var instance = Instance;
        if (instance is null) return;
        Instance = null;
        SceneObject.Destroy(instance.SceneObject);
    }

    protected override void Awake()
    {
        Instance = this;
        _stopwatchUpdate.Restart();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        _stopwatchUpdate.Stop();
        if (_currentStateName is not null)
            _dict[_currentStateName].Add(_stopwatchUpdate.ElapsedMilliseconds);
        _stopwatchUpdate.Restart();
    }

    public static void StartState(string? stateName)
    {
        var m = Instance;
        if (stateName is null || m is null || stateName == m._currentStateName) return;
        m.EndCurrentStint();
        m._stopwatch.Restart();
        m._currentStateName = stateName;
        if (!m._dict.ContainsKey(stateName)) m._dict[stateName] = [];
    }

    /// <summary>Ends the current state and hands over both maps; the instance goes on with new empty ones.</summary>
    public static Dictionary<string, List<float>>? StopAndGetResult(out Dictionary<string, float>? stateDurations)
    {
        stateDurations = null;
        var m = Instance;
        if (m is null) return null;
        m.EndCurrentStint();
        m._currentStateName = null;
        var frames = m._dict;
        stateDurations = m._dictDuration;
        m._dict = [];
        m._dictDuration = [];
        return frames;
    }

    /// <summary>The result as one line: " state: NAME duration: MS updates count: N [ F F … ]" per state.</summary>
    public static string StopAndGetResultString()
    {
        if (Instance is null) return "";
        var frames = StopAndGetResult(out var durations)!;
        var b = new StringBuilder();
        foreach (var (name, list) in frames)
        {
            b.Append(" state: ").Append(name)
             .Append(" duration: ").Append(Number(durations!.GetValueOrDefault(name)))
             .Append(" updates count: ").Append(list.Count.ToString(CultureInfo.InvariantCulture))
             .Append(" [ ");
            foreach (float f in list) b.Append(Number(f)).Append(' ');
            b.Append(']');
        }
        return b.ToString();
    }

    private void EndCurrentStint()
    {
        if (_currentStateName is null) return;
        _stopwatch.Stop();
        _dictDuration[_currentStateName] = _stopwatch.ElapsedMilliseconds;
        _stopwatch.Reset();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stopwatch over <see cref="Timestamp"/>.</summary>
    private sealed class Watch
    {
        private long _startedAt;
        private long _elapsed;
        private bool _running;

        public float ElapsedMilliseconds
        {
            get
            {
                long ticks = _elapsed + (_running ? Timestamp() - _startedAt : 0);
                return ticks * 1000 / TimestampFrequency;
            }
        }

        public void Stop()
        {
            if (!_running) return;
            _elapsed += Timestamp() - _startedAt;
            _running = false;
        }

        public void Reset()
        {
            _elapsed = 0;
            _running = false;
        }

        public void Restart()
        {
            _elapsed = 0;
            _startedAt = Timestamp();
            _running = true;
        }
    }
}
