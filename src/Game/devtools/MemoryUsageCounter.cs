using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>The six memory figures the counter shows, in bytes.</summary>
public readonly record struct MemoryFigures(long UsedHeap, long ManagedHeap, long ManagedUsed, long Alloc, long Reserved, long UnusedReserved)
{
    /// <summary>The process's figures now: its working set, the collected heap's committed size (at least its live part) and live part, the bytes allocated since start, its private memory, and the private memory not in the working set.</summary>
    public static MemoryFigures Current()
    {
        using var process = Process.GetCurrentProcess();
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        long reserved = process.PrivateMemorySize64;
        long used = Environment.WorkingSet;
        long live = GC.GetTotalMemory(false);
        // Before the first collection the collector reports no committed heap; the live part is its least size.
        return new MemoryFigures(used, Math.Max(info.TotalCommittedBytes, live), live, GC.GetTotalAllocatedBytes(), reserved, Math.Max(0, reserved - used));
    }
}

/// <summary>
/// Six labels with memory figures in megabytes, filled when the counter is enabled and then each time
/// more than <see cref="UpdatePeriod"/> seconds of real time have passed (also while the game is paused).
/// </summary>
public sealed class MemoryUsageCounter : Behaviour
{
    /// <summary>Real seconds between two refreshes.</summary>
    public const float UpdatePeriod = 0.5f;

    public List<UILabel> _labels = [];
    private float _timeSinceLastUpdate;

    /// <summary>Where the figures come from; the process's own by default.</summary>
    public Func<MemoryFigures> Source { get; set; } = MemoryFigures.Current;

    /// <summary>The number of refreshes so far.</summary>
    public int Refreshes { get; private set; }

    protected override void OnEnable()
    {
        _timeSinceLastUpdate = 0f;
        Fill();
    }

    protected override void Update()
    {
        if (_timeSinceLastUpdate > UpdatePeriod)
        {
            _timeSinceLastUpdate = 0f;
            Fill();
        }
        _timeSinceLastUpdate += Time.UnscaledDeltaTime;
    }

    /// <summary>A byte count in megabytes, two decimals, no whole part when it is zero (".50").</summary>
    public static string Megabytes(long bytes) => string.Format(CultureInfo.CurrentCulture, "{0:.00}", (float)bytes * 0.0009765625f * 0.0009765625f);

    private void Fill()
    {
        MemoryFigures f = Source();
        Refreshes++;
        Set(5, f.UsedHeap, "{0} UsedHeap");
        Set(4, f.ManagedHeap, "{0} ManagedHeap");
        Set(3, f.ManagedUsed, "{0} ManagedUsed");
        Set(2, f.Alloc, "{0} Alloc");
        Set(1, f.Reserved, "{0} Reserved");
        Set(0, f.UnusedReserved, "{0} UnusedReserved");
    }

    private void Set(int index, long bytes, string format)
    {
        if (index < _labels.Count && _labels[index] is { } label) label.Text = format.Replace("{0}", Megabytes(bytes), StringComparison.Ordinal);
    }
}
