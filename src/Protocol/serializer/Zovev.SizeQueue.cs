using System.Buffers;
using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Joins the size pass to the write pass of one serialization. The size pass records the
    /// total of every value that starts with a size header, in the order in which the write pass
    /// meets those headers; the write pass takes them from the front. A container reserves its
    /// slot before it measures its contents and fills it in afterwards, so its total precedes the
    /// totals of everything inside it. Each call of the serializer uses a queue of its own; the
    /// queue also carries the call's nesting depth and its string encoding.
    /// </summary>
    public sealed class SizeQueue
    {
        [ThreadStatic]
        private static SizeQueue? t_spare;

        private int[] _items;
        private int _count;
        private int _head;
        private readonly bool _recording;

        /// <summary>Nesting depth of the container being measured.</summary>
        internal int Depth;

        /// <summary>Whether strings of this serialization are UTF-8 (fixed for the whole call).</summary>
        internal bool Utf8;

        /// <summary>
        /// Set while the write runs without a size pass: each value with a size header then
        /// writes its contents first and its header after them (see <see cref="Wire.EndHeader"/>),
        /// into a buffer with room to spare, and nothing is taken from the queue.
        /// </summary>
        internal bool OnePass;

        /// <summary>This thread's buffer for writes in one pass, kept between calls up to <see cref="MaxKeptScratch"/>.</summary>
        internal byte[]? Scratch;

        internal const int MaxKeptScratch = 1 << 20;

        /// <summary>The envelopes this thread's queue has written in one pass.</summary>
        internal int OnePassWrites;

        /// <summary>The envelopes written in one pass on this thread so far (a diagnostic).</summary>
        internal static int OnePassWritesOnThisThread => t_spare?.OnePassWrites ?? 0;

        public SizeQueue()
            : this(true)
        {
        }

        private SizeQueue(bool recording)
        {
            _recording = recording;
            _items = recording ? ArrayPool<int>.Shared.Rent(64) : System.Array.Empty<int>();
            Utf8 = UTF8Encoding;
        }

        /// <summary>A queue that only measures: it records nothing and can never be written from.</summary>
        internal static SizeQueue MeasureOnly() => new(false);

        /// <summary>Totals recorded and not yet taken.</summary>
        public int Count => _count - _head;

        /// <summary>The totals not yet taken, front first.</summary>
        public int[] ToArray() => _items.AsSpan(_head, _count - _head).ToArray();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal int Reserve()
        {
            if (!_recording)
                return -1;
            if (_count == _items.Length)
                Grow();
            _items[_count] = 0;
            return _count++;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Set(int slot, int total)
        {
            if (slot >= 0)
                _items[slot] = total;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Append(int total)
        {
            if (!_recording)
                return;
            if (_count == _items.Length)
                Grow();
            _items[_count++] = total;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Take()
        {
            if (_head >= _count)
                throw Errors.Changed();
            return _items[_head++];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Enter()
        {
            if (++Depth > ShallowDepth && !DeepEnough(Depth))
                throw Errors.TooDeep();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Leave() => Depth--;

        private void Grow()
        {
            var bigger = ArrayPool<int>.Shared.Rent(_items.Length * 2);
            _items.AsSpan(0, _count).CopyTo(bigger);
            ArrayPool<int>.Shared.Return(_items);
            _items = bigger;
        }

        // Set while a serialization on this thread holds the queue: one that starts meanwhile
        // (a value whose writing serializes another) gets a queue of its own.
        private bool _inUse;

        /// <summary>
        /// A cleared queue for one serialization: this thread's own one, kept for good and marked
        /// in use (one look at the thread's storage, no store into it), or a fresh one while that
        /// is held by a serialization further up the stack.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static SizeQueue Rent()
        {
            var queue = t_spare;
            if (queue is null || queue._inUse)
                return RentOther(queue);
            queue._inUse = true;
            queue.Utf8 = UTF8Encoding;
            return queue;
        }

        private static SizeQueue RentOther(SizeQueue? held)
        {
            var queue = new SizeQueue(true) { _inUse = true };
            // The thread's first serialization keeps its queue; one inside another drops its own.
            if (held is null)
                t_spare = queue;
            return queue;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static void Return(SizeQueue queue)
        {
            queue._count = 0;
            queue._head = 0;
            queue.Depth = 0;
            queue.OnePass = false;
            if (queue._items.Length > 1 << 16)
                queue.ShrinkItems();
            queue._inUse = false;
        }

        private void ShrinkItems()
        {
            ArrayPool<int>.Shared.Return(_items);
            _items = ArrayPool<int>.Shared.Rent(64);
        }
    }

    // Nesting up to this depth is common and needs no look at the stack.
    private const int ShallowDepth = 16;

    /// <summary>Depth check of the read side: containers read from untrusted bytes nest at most this deep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void EnterRead(int depth)
    {
        if (depth > ShallowDepth && !DeepEnough(depth))
            throw Errors.TooDeep();
    }

    /// <summary>
    /// Whether a container may open at this depth: within the limit, and with stack enough left
    /// on this thread (a thread with a small stack reaches its end before the limit).
    /// </summary>
    private static bool DeepEnough(int depth) => depth <= MaxDepth && RuntimeHelpers.TryEnsureSufficientExecutionStack();
}
