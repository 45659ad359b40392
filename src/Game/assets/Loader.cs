using Engine;

namespace Korv;

/// <summary>
/// Loads named assets once and calls back everyone who asked. This holds the load-once bookkeeping
/// with its callbacks and unloading, loading synchronously from the engine's resources; the job queue
/// with its cap on active jobs and the asset bundles come with the loading work.
/// </summary>
public partial class Loader
{
    /// <summary>One named load and the callbacks waiting for it.</summary>
    public sealed class Job
    {
        internal Job(string name) => Name = name;

        public string Name { get; }
        public object? Asset { get; internal set; }
        public bool IsDone { get; internal set; }
        internal List<Action<object?>> Callbacks { get; } = [];
    }

    private readonly Dictionary<string, Job> _jobs = new(StringComparer.Ordinal);

    /// <summary>Loads the named asset (once) and calls <paramref name="action"/> with it; nothing for an empty name.</summary>
    public Job? Load<T>(string itemName, Action<T?> action) where T : class
    {
        if (string.IsNullOrEmpty(itemName))
        {
            return null;
        }
        if (!_jobs.TryGetValue(itemName, out Job? job))
        {
            job = new Job(itemName);
            _jobs[itemName] = job;
            job.Asset = Resources.Load<T>(itemName);
            job.IsDone = true;
        }
        action(job.Asset as T);
        return job;
    }

    /// <summary>Forgets the named asset at once; nothing when it was never loaded.</summary>
    public void Unload(string itemName)
    {
        if (_jobs.Remove(itemName))
        {
            Resources.Unload(itemName);
        }
    }

    public bool IsLoaded(string itemName) => _jobs.ContainsKey(itemName);

    /// <summary>The job of the name, or null when it was never asked for (or was unloaded); starts nothing.</summary>
    public Job? Get(string itemName) => string.IsNullOrEmpty(itemName) ? null : _jobs.GetValueOrDefault(itemName);
}
