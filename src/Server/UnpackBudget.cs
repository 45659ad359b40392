namespace Korv.Server;

/// <summary>
/// The memory that requests being unpacked and handled may claim at once: each request takes
/// what its arguments may cost unpacked before it is handled and gives it back after, waiting
/// its turn (first come, first served) while the others hold too much. A request that may cost
/// more than the whole budget runs alone.
/// </summary>
public sealed class UnpackBudget(long capacity)
{
    private readonly object _gate = new();
    private readonly LinkedList<(long Bytes, TaskCompletionSource Turn)> _waiting = new();
    private long _free = capacity;

    public long Capacity { get; } = capacity;

    /// <summary>What is not taken now.</summary>
    public long Free
    {
        get { lock (_gate) return _free; }
    }

    /// <summary>Takes <paramref name="bytes"/> (at most the whole budget) once they are free; disposing the lease gives them back.</summary>
    public async ValueTask<Lease> TakeAsync(long bytes, CancellationToken cancel)
    {
        bytes = Math.Clamp(bytes, 0, Capacity);
        LinkedListNode<(long, TaskCompletionSource)> node;
        lock (_gate)
        {
            if (_waiting.Count == 0 && _free >= bytes)
            {
                _free -= bytes;
                return new Lease(this, bytes);
            }
            node = _waiting.AddLast((bytes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        var turn = node.Value.Item2;
        using (cancel.Register(() =>
        {
            lock (_gate)
            {
                // A request given its turn as it was cancelled keeps it and gives it back on disposal.
                if (node.List != null && turn.TrySetCanceled(cancel))
                {
                    _waiting.Remove(node);
                    GrantWaiting();
                }
            }
        }))
        {
            await turn.Task.ConfigureAwait(false);
        }
        return new Lease(this, bytes);
    }

    private void Give(long bytes)
    {
        lock (_gate)
        {
            _free += bytes;
            GrantWaiting();
        }
    }

    /// <summary>Hands the free bytes to the waiting requests in their order while the first of them fits.</summary>
    private void GrantWaiting()
    {
        while (_waiting.First is { } first && first.Value.Bytes <= _free)
        {
            _waiting.RemoveFirst();
            _free -= first.Value.Bytes;
            first.Value.Turn.TrySetResult();
        }
    }

    /// <summary>What a request took; disposing it gives the bytes back once.</summary>
    public sealed class Lease : IDisposable
    {
        private UnpackBudget? _budget;
        private readonly long _bytes;

        internal Lease(UnpackBudget budget, long bytes)
        {
            _budget = budget;
            _bytes = bytes;
        }

        public void Dispose() => Interlocked.Exchange(ref _budget, null)?.Give(_bytes);
    }
}
