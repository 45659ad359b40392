using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>
/// What a start begins on other threads ends with the test that started it: once the fixture's dispose has returned,
/// none of that work runs any more, so none of it logs into the next test's capture or reads the tables the next test
/// changes.
/// </summary>
public sealed class StartWorkEndsWithItsTestTests
{
    private static LootSettings NamingAnAbsentCard(string id) => new()
    {
        Id = id,
        Ranges = [new LootRange([new LootBucket { Id = id + "_row", BaseWeight = 1, Content = new BucketContentSettings { Type = LootContentType.Rune, CardId = id + "_absent_rune" } }])],
    };

    [Fact]
    public void A_starts_check_of_the_design_data_held_on_its_pool_thread_has_ended_when_its_fixture_is_gone()
    {
        var fixture = new RootFixture();
        RootFixture? next = null;
        Thread test = Thread.CurrentThread;
        using var held = new ManualResetEventSlim();
        using var released = new ManualResetEventSlim();
        int disposing = 0, disposed = 0;
        bool heldPastDispose = false;
        try
        {
            // Two loot tables naming a card the catalogue lacks: the start's check of the design data logs a line for
            // each, and its first line is held on the check's own thread.
            _ = SettingsStorage.AddLootSettingsForTests(NamingAnAbsentCard("kit_outlive_a"), NamingAnAbsentCard("kit_outlive_b"));
            Action<LogLevel, LogChannels, string> fixtureLog = Log.Callback!;
            World world = fixture.World;
            Log.Callback = (level, channel, line) =>
            {
                if (Thread.CurrentThread != test && line.Contains("ValidateLootError: loot(kit_outlive_", StringComparison.Ordinal) && !held.IsSet)
                {
                    held.Set();
                    // Held until the fixture's dispose has returned and the next test's fixture stands, or until the
                    // test's thread waits inside the dispose while the world owns this check (its dispose then waits for
                    // it): a dispose that waits for the check is never kept waiting on it for good, and one that waits
                    // only for other work of the world (the icon table's check, a read ahead) lets the check go on
                    // being held past its end.
                    var guard = System.Diagnostics.Stopwatch.StartNew();
                    while (Volatile.Read(ref disposed) == 0 && !(Volatile.Read(ref disposing) == 1 && WaitsThroughout(test) && world.OwnsCurrentTask())
                        && guard.Elapsed.TotalSeconds < RootFixture.HangGuardSeconds)
                        Thread.Sleep(1);
                    heldPastDispose = Volatile.Read(ref disposed) == 1;
                    released.Set();
                }
                fixtureLog(level, channel, line);
            };
            StartScene.Build();
            fixture.StepUntil(() => held.IsSet, "the start's check of the design data on its pool thread");
        }
        finally
        {
            Volatile.Write(ref disposing, 1);
            fixture.Dispose();
            // The next test's fixture, whose capture hears what is logged from here on.
            next = new RootFixture();
            Volatile.Write(ref disposed, 1);
        }
        using (next)
        {
            Assert.True(released.Wait(TimeSpan.FromSeconds(RootFixture.HangGuardSeconds)), "the held check was never let go");

            Assert.False(heldPastDispose, "the start's check of the design data still ran once its fixture's dispose had returned");
            lock (next.Records) Assert.DoesNotContain(next.Records, r => r.Line.Contains("kit_outlive_", StringComparison.Ordinal));
        }
    }

    // Whether the thread is blocked in a wait at each of a few looks a millisecond apart: a dispose waiting for work
    // stays blocked until the work ends, while a passing lock or file write lets the thread go before the last look.
    private static bool WaitsThroughout(Thread thread)
    {
        for (int look = 0; look < 5; look++)
        {
            if ((thread.ThreadState & ThreadState.WaitSleepJoin) == 0) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
