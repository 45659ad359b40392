using System.Diagnostics;
using System.Globalization;
using Engine;
using Korv;
using Korv.Server;
using OstrelLog;

namespace Bench;

/// <summary>
/// The start of a game as the screen tests make it, over and over in one process: a fresh world,
/// preferences in memory, a data folder of its own, the in-process server on a free port, and frames
/// stepped until start-up has finished. Per start it prints the wall time of each start-up stage, the
/// frames stepped, and the CPU time of the main thread and of the whole process (the server's and the
/// pool's threads included). The first start pays the process's one-off costs (JIT, shared tables);
/// the later ones are what each further test pays. Arguments: the number of starts (default 6).
/// </summary>
internal static class TestStartBench
{
    public static int Run(string[] args)
    {
        int starts = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        string content = BattleBench.FindContent();
        Console.WriteLine("test start: world, loopback server, start-up until done (ms)");
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < starts; i++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "korv-bench-start-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            World.CreateForTests();
            Resources.ContentRoot = content;
            Application.SetPersistentDataPath(folder);
            Preferences.Store = new InMemoryPreferenceStore();
            Log.ResetForTests();
            EngineLog.Output = null;
            Log.Callback = static (_, _, _) => { };
            SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
            Screen.SetSize(1280, 720);
            Preferences.SetInt(Core.TutorialOffPrefKey, 1);

            process.Refresh();
            TimeSpan processCpu = process.TotalProcessorTime;
            double threadCpu = ThreadCpu.Milliseconds();
            long begin = Stopwatch.GetTimestamp();
            Core core = StartScene.Build(new LoopbackServer(folder));
            int frames = 0;
            while (!core.StartupFinished && core.StartupError is null)
            {
                World.Current.Step(1f / 60f);
                frames++;
                Thread.Sleep(1);
            }
            double wall = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            double thread = ThreadCpu.Milliseconds() - threadCpu;
            process.Refresh();
            double all = (process.TotalProcessorTime - processCpu).TotalMilliseconds;
            if (core.StartupError is { } error) throw new InvalidOperationException("start-up failed", error);

            var stages = core.StartupStages;
            var line = new System.Text.StringBuilder();
            for (int s = 0; s + 1 < stages.Count; s++)
            {
                double ms = Stopwatch.GetElapsedTime(stages[s].Timestamp, stages[s + 1].Timestamp).TotalMilliseconds;
                line.Append(CultureInfo.InvariantCulture, $" {stages[s].Stage}={ms:0}");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  start {i + 1}: wall {wall,6:0}  main-thread CPU {thread,6:0}  process CPU {all,6:0}  frames {frames,4} |{line}"));

            Application.NotifyQuitting();
            World.CreateForTests();
            SynchronizationContext.SetSynchronizationContext(null);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        PrintThreads();
        return 0;
    }

    /// <summary>The CPU time of the process's threads by name (Linux), the busiest first: where the time off the main thread goes.</summary>
    private static void PrintThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        var byName = new Dictionary<string, (double Ms, int Count)>();
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = stat[(open + 1)..close];
                string[] fields = stat[(close + 2)..].Split(' ');
                double ms = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
                byName[name] = byName.TryGetValue(name, out var had) ? (had.Ms + ms, had.Count + 1) : (ms, 1);
            }
            catch (IOException) { }
        }
        Console.WriteLine("threads alive at the end (CPU ms, count):");
        foreach (var (name, (ms, count)) in byName.OrderByDescending(static p => p.Value.Ms))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-20} {ms,8:0} {count,4}"));
    }
}
