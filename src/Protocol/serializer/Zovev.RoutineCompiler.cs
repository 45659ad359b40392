using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// The one thread that compiles the member tables' routines, one table after the other, at the
    /// lowest scheduling priority the system gives without privileges. The routines only make reads
    /// and writes faster (the accessors give the same bytes meanwhile), so their compiling, much
    /// processor time while a program starts, neither takes the pool threads the program's own
    /// work waits for nor competes with its main thread for a core. The thread is made on the first
    /// table to compile and lives as long as the process (a background thread: it never holds the
    /// process up); the tables it holds are those of every model, whose routines are their own.
    /// </summary>
    internal static class RoutineCompiler
    {
        private static readonly BlockingCollection<Action> s_queue = new(new ConcurrentQueue<Action>());
        private static int s_started;

        public static void Add(DataType table) => Add(table.CompileOrSettle);

        /// <summary>Queues a piece of work for the compiler thread, after what it holds already.</summary>
        internal static void Add(Action work)
        {
            if (Interlocked.Exchange(ref s_started, 1) == 0)
            {
                var thread = new Thread(Run) { IsBackground = true, Name = "Serializer compiler", Priority = ThreadPriority.Lowest };
                thread.Start();
            }
            s_queue.Add(work);
        }

        private static void Run()
        {
            LowerOwnPriority();
            foreach (Action work in s_queue.GetConsumingEnumerable())
                work();
        }

        /// <summary>On Linux a thread's niceness is its own: the calling thread's is set to the lowest priority (19).</summary>
        private static void LowerOwnPriority()
        {
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                setpriority(0, 0, 19);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The thread keeps the process's priority.
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int setpriority(int which, uint who, int priority);
    }
}
