using System.Net;
using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>
/// A stop of the server (the game's quit stops its in-process one) while an answer is held back: the stop cuts the
/// exchange at once rather than waiting the answer out, the caller hears a cut connection, and what the handler
/// stored before its answer was held back is in the database.
/// </summary>
public sealed class ServerStopTests
{
    private const string Commit = "ProfileService/UpdatePlayerProfile";

    // Only stops a hang: far less than the host's own shutdown time-out (30 s) that would end the held-back answer
    // otherwise, far more than the cut takes on a busy machine.
    private static readonly TimeSpan StopGuard = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("that one answer held back")]
    [InlineData("every answer held back")]
    public async Task A_stop_cuts_an_answer_held_back_at_once_and_keeps_what_its_handler_stored(string fault)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        var auth = await wire.LoginAsync("device-hash-held-back-01");
        var faults = kit.Server.Faults;
        // Held back far longer than any guard here: only the stop can end the exchange.
        faults.StallTime = TimeSpan.FromHours(1);
        if (fault == "every answer held back") faults.Connection = ConnectionFault.Stall;
        else faults.StallNext(Commit);
        var profile = new VersionedPlayerProfileData { Version = new PlayerProfileVersion { CommitId = "held" }, Data = new PlayerProfileData { Name = "held" } };

        Task<(HttpStatusCode, int?, byte[])> held = wire.SendAsync(Commit, RawWire.Arg(Zovev.Serialize(profile, true)), RawWire.Arg(true));
        // The handler has stored the commit; its answer is held back.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (kit.Server.Store.GetProfile(auth.PlayerId)?.CommitId != "held")
        {
            Assert.True(DateTime.UtcNow < until, "the commit was not stored");
            Assert.False(held.IsCompleted, "the answer was not held back");
            await Task.Delay(10);
        }

        Task stop = kit.Server.DisposeAsync().AsTask();
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(StopGuard)));
        await stop;
        // The caller hears the connection cut, not an answer.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => held);

        // What the handler stored is kept.
        await kit.StartServerAsync();
        Assert.Equal("held", kit.Server.Store.GetProfile(auth.PlayerId)?.CommitId);
    }
}
