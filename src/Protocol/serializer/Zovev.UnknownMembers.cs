using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Member entries a reader did not know, kept with the record they were read into and written
    /// back after its known members, so a record written by a newer build (a save, a record packed
    /// inside it) goes through this build without losing what only the newer one understands. The
    /// entries are kept as their exact bytes (header and value); records without any cost one flag
    /// test per write.
    /// </summary>
    public static class UnknownMembers
    {
        private static readonly ConditionalWeakTable<object, List<byte[]>> s_kept = new();
        private static volatile bool s_any;

        /// <summary>The number of unknown member entries kept with a record.</summary>
        public static int Count(object record)
        {
            ArgumentNullException.ThrowIfNull(record);
            if (!s_any || !s_kept.TryGetValue(record, out List<byte[]>? kept))
                return 0;
            lock (kept)
                return kept.Count;
        }

        internal static void Keep(object record, byte[] data, int start, int end)
        {
            List<byte[]> kept = s_kept.GetOrCreateValue(record);
            lock (kept)
                kept.Add(data[start..end]);
            s_any = true;
        }

        // The flag test is made in the caller: most programs never keep an unknown entry.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static long SizeOf(object record) => s_any ? SizeOfKept(record) : 0;

        private static long SizeOfKept(object record)
        {
            if (!s_kept.TryGetValue(record, out List<byte[]>? kept))
                return 0;
            long size = 0;
            lock (kept)
            {
                foreach (byte[] entry in kept)
                    size += entry.Length;
            }
            return size;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static void Write(object record, byte[] data, ref int index)
        {
            if (s_any)
                WriteKept(record, data, ref index);
        }

        private static void WriteKept(object record, byte[] data, ref int index)
        {
            if (!s_kept.TryGetValue(record, out List<byte[]>? kept))
                return;
            lock (kept)
            {
                foreach (byte[] entry in kept)
                {
                    if (entry.Length > data.Length - index)
                        throw Errors.Changed();
                    entry.CopyTo(data, index);
                    index += entry.Length;
                }
            }
        }
    }
}
