namespace Desktop.Tests;

public class MemoryRoomTests
{
    public static TheoryData<long?[], bool, int> Readings => new()
    {
        // What the machine says, one reading a poll (the last repeats), whether room is found, and the readings taken.
        { [null], true, 1 },                   // a machine that does not say holds nothing back
        { [2048], true, 1 },                   // room at once
        { [100, 500, 2048], true, 3 },          // room once other processes let go
        { [100], false, -1 },                  // never any: the wait ends at its bound all the same
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_start_waits_for_room_and_no_longer_than_its_bound(long?[] readings, bool found, int reads)
    {
        int taken = 0;
        long? Read() => readings[Math.Min(taken++, readings.Length - 1)];
        var wall = System.Diagnostics.Stopwatch.StartNew();

        bool room = MemoryRoom.WaitForRoom(Read, 1024, TimeSpan.FromMilliseconds(300), TimeSpan.FromMilliseconds(10));

        Assert.Equal(found, room);
        if (reads > 0) Assert.Equal(reads, taken);
        else Assert.True(taken >= 2 && wall.Elapsed >= TimeSpan.FromMilliseconds(300), $"{taken} readings in {wall.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_machines_reading_is_in_bytes_where_it_says_one()
    {
        long? available = MemoryRoom.ReadAvailable();
        if (!File.Exists("/proc/meminfo")) { Assert.Null(available); return; }
        // More than a megabyte and less than the machine's total.
        long total = File.ReadLines("/proc/meminfo").Where(l => l.StartsWith("MemTotal:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024).Single();
        Assert.InRange(available!.Value, 1L << 20, total);
    }
}
