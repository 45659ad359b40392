/*
 * Times three low-level services, each chosen by name through Run. Each benchmark builds its own
 * state, warms up with the same work it will measure, and prints averages. The log and preference
 * benchmarks write real files in a folder from TempDir and delete it when they finish, while the
 * list benchmark stays in memory.
 */
using System.Diagnostics;
using Engine;
using Korv.Utils;
using OstrelLog;

namespace Bench;

/// <summary>Plain timing of the log, the fragmented list and the preference file.</summary>
public static class CoreServicesBench
{
    /// <summary>
    /// Each name needs a matching case in Run, which returns false for a name it doesn't know.
    /// </summary>
    public static readonly string[] Names = ["log-record", "fragmented-list", "prefs-save"];

    public static bool Run(string name)
    {
        switch (name)
        {
            case "log-record": LogRecord(); return true;
            case "fragmented-list": FragmentedListChurn(); return true;
            case "prefs-save": PreferencesSave(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// The random part of the name keeps runs from sharing a folder. The caller has to delete it.
    /// </summary>
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void LogRecord()
    {
        string dir = TempDir();
        Application.SetPersistentDataPath(dir);
        // The data path, the preference store and the channel setting are put in place before
        // Log.Initialize, so the log starts from them and not from the user's own preferences.
        Preferences.Store = new InMemoryPreferenceStore();
        Preferences.SetInt(Log.LogChannelsPreferenceKey, 0);
        EngineLog.Output = null;
        Log.Initialize(5, 3);
        const int n = 200_000;
        int warm = 0;
        WarmUp.Run(() =>
        {
            for (int j = 0; j < 120; j++) Log.Info(LogChannels.Session, "Wave {0} of {1}: {2} creeps", warm++, 40, 17);
            Log.Flush();
        });
        // Two stopwatches accumulate over the batches, so the cost of buffering a record is kept
        // apart from the cost of writing it out.
        var record = new Stopwatch();
        var flush = new Stopwatch();
        // Batches of 120 records and one flush, as at 60 frames a second with a record per frame.
        for (int i = 0; i < n; i += 120)
        {
            record.Start();
            for (int j = i; j < i + 120; j++) Log.Info(LogChannels.Session, "Wave {0} of {1}: {2} creeps", j, 40, 17);
            record.Stop();
            flush.Start();
            Log.Flush();
            flush.Stop();
        }
        // The log is shut down before its folder is deleted, as a file still held open can block
        // the deletion.
        Log.Quit();
        Console.WriteLine($"log-record: {record.Elapsed.TotalNanoseconds / n:F0} ns per record (buffered, masked from the console); {flush.Elapsed.TotalMilliseconds / (n / 120):F2} ms per flush of 120 records (with fsync)");
        Directory.Delete(dir, true);
    }

    private static void FragmentedListChurn()
    {
        var list = new FragmentedList<object>();
        var items = Enumerable.Range(0, 512).Select(_ => new object()).ToArray();
        var slots = new int[items.Length];
        for (int i = 0; i < items.Length; i++) slots[i] = list.SetOnEmpty(items[i]);
        var rnd = new Random(1);
        // Clears one random slot and refills it, so the number of items stays at 512. The returned
        // index is stored again because the item may land in a different slot, and the next clear
        // must hit the right one. The random draw is part of the measured time.
        void Churn()
        {
            int k = rnd.Next(items.Length);
            list.ClearAt(slots[k]);
            slots[k] = list.SetOnEmpty(items[k]);
        }
        WarmUp.Run(Churn);
        const int n = 2_000_000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) Churn();
        sw.Stop();
        Console.WriteLine($"fragmented-list: {sw.Elapsed.TotalNanoseconds / n:F0} ns per clear + refill over {list.Count} slots");
    }

    private static void PreferencesSave()
    {
        string dir = TempDir();
        var store = new FilePreferenceStore(Path.Combine(dir, "prefs.dat"));
        // Base64 turns each 3 bytes into 4 characters, so 4,000,000 bytes become 5,333,336
        // characters, reported as 5.3 MB.
        string profile = Convert.ToBase64String(new byte[4_000_000]);
        int warm = 0;
        WarmUp.Run(() =>
        {
            // The changing suffix gives each save a new value to store.
            store.SetString("player_data", profile + "warm" + warm++);
            store.Save();
            store.EncodeForBench();
        });
        const int n = 10;
        var sw = new Stopwatch();
        var encode = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            store.SetString("player_data", profile + i);
            // Save and encoding run on separate clocks, so the encoding share of a save can be
            // read off. SetString stays outside both.
            sw.Start();
            store.Save();
            sw.Stop();
            encode.Start();
            store.EncodeForBench();
            encode.Stop();
        }
        Console.WriteLine($"prefs-save: encoding and checksum alone {encode.Elapsed.TotalMilliseconds / n:F1} ms");
        var load = Stopwatch.StartNew();
        // Opening a second store on the same path times reading the file back, and its key count
        // shows that something was loaded.
        var reopened = new FilePreferenceStore(Path.Combine(dir, "prefs.dat"));
        load.Stop();
        Console.WriteLine($"prefs-save: {sw.Elapsed.TotalMilliseconds / n:F1} ms per save of a {profile.Length / 1e6:F1} MB value (with fsync); load {load.Elapsed.TotalMilliseconds:F1} ms, {reopened.Count} keys");
        Directory.Delete(dir, true);
    }
}
