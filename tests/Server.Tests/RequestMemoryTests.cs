using System.Net;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>
/// What battle reports and the calls in flight may cost the server in memory: a report holds at
/// most a commit's elements, and calls wait their turn for a budget of what their arguments unpack to.
/// </summary>
public class RequestMemoryTests
{
    public static TheoryData<int, ResponseCode> ReportDecks => new()
    {
        { 250_000, ResponseCode.OK },
        // Two plain bytes an empty deck entry: 600 KB unpacked from a few KiB on the wire.
        { ReferenceServer.MaxProfileElements + 1, ResponseCode.ValidationError },
        { 300_000, ResponseCode.ValidationError },
    };

    [Theory]
    [MemberData(nameof(ReportDecks))]
    public async Task A_battle_report_holds_at_most_a_commits_elements_and_a_refused_one_stores_nothing(int entries, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        var auth = await wire.LoginAsync("report-deck-device-001");
        var report = new ReportHead { SessionUid = "bulky" };
        report.Deck.AddRange(Enumerable.Range(0, entries).Select(_ => new OpaqueRecord()));
        byte[] arg = RawWire.Arg(report);
        Assert.True(arg.Length < 16 << 10, $"small on the wire ({arg.Length} bytes)");

        var (status, code, _) = await wire.SendAsync("ProfileService/SessionEnd", arg);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((int)expected, code);
        bool stored = expected == ResponseCode.OK;
        Assert.Equal(stored, kit.Server.Store.FindSessionEnd(auth.PlayerId, "bulky") != null);
        Assert.Equal(stored ? 1 : 0, kit.Server.Store.MessagesAfter(auth.PlayerId, 0).Count);
    }

    [Fact]
    public async Task A_call_waits_while_the_calls_in_flight_hold_the_budget_and_is_answered_once_it_is_free()
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        var auth = await wire.LoginAsync("budget-device-0000001");
        var budget = kit.Server.Unpacking;
        // As if other calls were being unpacked: the whole budget is taken.
        var held = await budget.TakeAsync(budget.Capacity, CancellationToken.None);

        var report = wire.SendAsync("ProfileService/SessionEnd", RawWire.Arg(new SessionEndReport { SessionUid = "waits" }));
        kit.Until(() => kit.Server.Faults.CallsOf("ProfileService/SessionEnd") == 1);
        // The call was read and checked, and is not handled while the budget is held.
        Assert.False(report.IsCompleted);
        Assert.Null(kit.Server.Store.FindSessionEnd(auth.PlayerId, "waits"));

        held.Dispose();
        Assert.Equal((int)ResponseCode.OK, (await report).Code);
        Assert.NotNull(kit.Server.Store.FindSessionEnd(auth.PlayerId, "waits"));
        Assert.Equal(budget.Capacity, budget.Free);
    }

    [Fact]
    public async Task The_budget_is_handed_out_first_come_first_served_and_a_call_larger_than_it_runs_alone()
    {
        var budget = new UnpackBudget(100);
        var first = await budget.TakeAsync(60, CancellationToken.None);
        var second = budget.TakeAsync(50, CancellationToken.None);
        // A small one that would fit waits behind the one that came before it.
        var third = budget.TakeAsync(10, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        var gone = budget.TakeAsync(1, cancel.Token);
        Assert.False(second.IsCompleted || third.IsCompleted || gone.IsCompleted);

        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await gone);
        first.Dispose();
        var (secondLease, thirdLease) = (await second, await third);
        Assert.Equal(40, budget.Free);

        var huge = budget.TakeAsync(1_000, CancellationToken.None);
        Assert.False(huge.IsCompleted);
        secondLease.Dispose();
        Assert.False(huge.IsCompleted);
        thirdLease.Dispose();
        var alone = await huge;
        Assert.Equal(0, budget.Free);
        alone.Dispose();
        alone.Dispose();
        Assert.Equal(100, budget.Free);
    }

    [Theory]
    [InlineData(1_000, 1_000 + 500 * ReferenceServer.BytesPerElement)]
    [InlineData(4 << 20, (4 << 20) + (long)ReferenceServer.MaxProfileElements * ReferenceServer.BytesPerElement)]
    public void What_a_call_may_cost_is_its_plain_bytes_and_an_element_for_every_two_of_them_up_to_a_reads_elements(int plain, long cost)
    {
        byte[] envelope = [Zovev.s_version, 1, (byte)plain, (byte)(plain >> 8), (byte)(plain >> 16), (byte)(plain >> 24), 0x10, (byte)'a'];
        Assert.Equal(cost, ReferenceServer.UnpackCost([envelope]));
        Assert.Equal(2 * cost, ReferenceServer.UnpackCost([envelope, envelope]));
    }
}
