/*
 * Checks GetElapsedRealtime against the system's UTC clock, within a minute either way, then over
 * 1000 reads in a row, where equal readings pass and a smaller one fails.
 */
using Korv;

namespace Game.Tests.Net;

public class NativeBridgeTests
{
    [Fact]
    public void The_elapsed_clock_reads_milliseconds_since_1970_and_never_goes_back()
    {
        long first = NativeSystemUtils.GetElapsedRealtime();
        long expected = (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        Assert.InRange(first, expected - 60_000, expected + 60_000);
        long previous = first;
        for (int i = 0; i < 1000; i++)
        {
            long now = NativeSystemUtils.GetElapsedRealtime();
            Assert.True(now >= previous);
            previous = now;
        }
    }
}
