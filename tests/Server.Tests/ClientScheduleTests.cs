/*
 * Runs a client against a test server through ClientKit and checks when the client calls the
 * server and what survives in the local and stored profiles. The tests bring the client to the
 * Working state, plant a fault, message or clock jump, then let Until run until a condition holds
 * and compare call counts, deadlines and profile contents. Timing tests freeze the clock first and
 * move it by adding milliseconds to Now, so deadlines can be compared exactly. Call counts are
 * read as a baseline before the action, because start-up already talks to the server.
 */
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>The working client's own timing: commit retries, polls, clock re-syncs, on a clock the test moves.</summary>
public class ClientScheduleTests
{
    private const string Commit = "ProfileService/UpdatePlayerProfile";
    private const string Poll = "ProfileService/FetchMessages";
    private const string TimedEvents = "GMEventService/GetGMEvents";
    private const string Time = "ProfileService/GetUTCTime";

    /// <summary>
    /// The clock is frozen before the wait for Working, so deadlines set during start-up are
    /// already measured from the Now that the test reads afterwards. The poll interval is in
    /// seconds; the default of 1 gives the 1000 ms steps the polling test expects.
    /// </summary>
    private static async Task<ClientKit> WorkingAsync(string device, int pollInterval = 1)
    {
        var kit = await ClientKit.StartAsync(device, pollInterval: pollInterval);
        kit.FreezeClock();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        return kit;
    }

    /// <summary>
    /// Plants one of the failures named in FailedCommits. A name without a case here plants nothing
    /// and the commit would succeed, so a new entry in that list needs its own case.
    /// </summary>
    private static void Break(ServerFaults faults, string how)
    {
        switch (how)
        {
            case "code":
                faults.SetCode(Commit, ResponseCode.InternalError);
                break;
            case "conflict without profile":
                // Reports a version conflict but carries no server profile, so there is nothing to
                // offer for resolving it. The tests expect this to be handled like a failed call,
                // with Conflict staying None.
                faults.SetAnswer(Commit, new UpdatePlayerProfileResponse { Result = UpdatePlayerProfileResponse.Code.VersionConflict });
                break;
        }
    }

    // A commit that is not answered, and one answered with neither acceptance nor a usable conflict.
    public static TheoryData<string> FailedCommits => new() { "code", "conflict without profile" };

    [Theory]
    [MemberData(nameof(FailedCommits))]
    public async Task A_failed_commit_while_working_is_tried_again_by_itself_five_seconds_later(string how)
    {
        await using var kit = await WorkingAsync("retry-" + how.Replace(' ', '-'));
        uint player = kit.Client.PlayerId;
        string before = kit.Server.Store.GetProfile(player)!.CommitId;
        // Start-up may have committed already, so the test counts from here instead of from zero.
        int commits = kit.Server.Faults.CallsOf(Commit);

        Break(kit.Server.Faults, how);
        kit.Client.RequestProfileCommit(0);
        // The call count alone is too early a signal: the server counts the call before the client
        // has dealt with the answer. Waiting for no commit in flight and for an alarm makes sure
        // the failure has been processed. NumCommitsInFlight is a static of Client, not a value of
        // this one client.
        kit.Until(() => kit.Server.Faults.CallsOf(Commit) == commits + 1 && Client.NumCommitsInFlight == 0 && kit.Client.CommitAlarm != null, "the failed commit");
        Assert.Equal(kit.Now + 5000, kit.Client.CommitAlarm);
        Assert.Equal(Client.ProfileCommitStatus.None, kit.Client.CommitStatus);
        Assert.Equal(ProfileConflict.None, kit.Client.Conflict);

        // Reset lifts the fault but keeps the call counts, as the next check relies on. The 60
        // frames on a still clock show that the retry waits for its alarm and does not start
        // merely because the server works again.
        kit.Server.Faults.Reset();
        kit.Frames(60);
        Assert.Equal(commits + 1, kit.Server.Faults.CallsOf(Commit));

        // One millisecond past the alarm at Now + 5000. No commit is requested here, so the second
        // call can come only from the alarm.
        kit.Now += 5001;
        kit.Until(() => kit.Server.Store.GetProfile(player)!.CommitId != before && Client.NumCommitsInFlight == 0, "the retried commit");
        Assert.Equal(commits + 2, kit.Server.Faults.CallsOf(Commit));
        Assert.Null(kit.Client.CommitAlarm);
        // The client's base id has to follow the stored commit id; if it lagged behind, the next
        // ordinary commit would look like one built on an outdated profile.
        Assert.Equal(kit.Server.Store.GetProfile(player)!.CommitId, kit.Profile.VersionedData!.Version.BaseCommitId);
    }

    [Fact]
    public async Task A_failed_unconditional_commit_is_retried_unconditionally()
    {
        await using var kit = await WorkingAsync("retry-unconditional");
        uint player = kit.Client.PlayerId;
        // Kept so that the other device's commit can be imitated below by a copy that differs in
        // the commit id alone.
        var stored = kit.Server.Store.GetProfile(player)!;

        kit.Server.Faults.SetCode(Commit, ResponseCode.InternalError);
        kit.Client.RequestUnconditionalProfileCommit();
        kit.Until(() => kit.Client.CommitAlarm != null && Client.NumCommitsInFlight == 0, "the failed commit");
        // Meanwhile another device committed: only an unconditional commit is taken now.
        kit.Server.Store.SaveProfile(player, stored with { CommitId = "another-device" });
        kit.Server.Faults.Reset();

        kit.Now += 5001;
        // The stored id moving away from "another-device" shows that the retry overwrote the
        // foreign commit. Had the retry forgotten that it was unconditional, it would have ended
        // in a conflict and the id would have stayed.
        kit.Until(() => kit.Server.Store.GetProfile(player)!.CommitId != "another-device" && Client.NumCommitsInFlight == 0, "the retried commit");
        Assert.Equal(ProfileConflict.None, kit.Client.Conflict);
    }

    [Theory]
    [MemberData(nameof(FailedCommits))]
    public async Task A_start_up_commit_that_fails_is_retried_after_a_pause(string how)
    {
        await using var kit = await ClientKit.StartAsync("startup-" + how.Replace(' ', '-'));
        // The fault has to be in place before start-up reaches its commit. The clock is not frozen
        // in this test, so the pause between attempts passes without moving Now.
        Break(kit.Server.Faults, how);
        // A second call proves the retry; the state check after it shows that the client stays in
        // the commit step instead of going on with an uncommitted profile.
        kit.Until(() => kit.Server.Faults.CallsOf(Commit) >= 2, "two start-up commits");
        Assert.Equal(ClientState.StartupProfileCommit, kit.Client.State);
        Assert.Equal(ProfileConflict.None, kit.Client.Conflict);

        kit.Server.Faults.Reset();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Assert.Equal(kit.Server.Store.GetProfile(kit.Client.PlayerId)!.CommitId, kit.Profile.VersionedData!.Version.BaseCommitId);
    }

    [Fact]
    public async Task A_poll_while_fetching_is_paused_asks_for_nothing_and_is_rescheduled()
    {
        await using var kit = await WorkingAsync("paused-polls");
        var faults = kit.Server.Faults;
        int polls = faults.CallsOf(Poll), events = faults.CallsOf(TimedEvents);

        kit.Client.DisableMessageFetch();
        kit.Client.ForceMessagePoll();
        kit.Frames(60);
        Assert.Equal((polls, events), (faults.CallsOf(Poll), faults.CallsOf(TimedEvents)));
        // The skipped poll still sets the next deadline, one period of 1000 ms ahead. Without
        // that, polling would not resume after the pause.
        Assert.Equal(kit.Now + 1000, kit.Client.NextMessagePoll);

        kit.Now += 1001;
        kit.Frames(60);
        Assert.Equal((polls, events), (faults.CallsOf(Poll), faults.CallsOf(TimedEvents)));
        Assert.Equal(kit.Now + 1000, kit.Client.NextMessagePoll);

        kit.Client.EnableMessageFetch();
        // The deadline left by the last skipped poll is Now + 1000, so 1001 ms passes it. One poll
        // brings one message fetch and one timed-event fetch, and the 60 further frames show no
        // second pair.
        kit.Now += 1001;
        kit.Until(() => faults.CallsOf(Poll) == polls + 1 && faults.CallsOf(TimedEvents) == events + 1, "the poll after the pause");
        kit.Frames(60);
        Assert.Equal((polls + 1, events + 1), (faults.CallsOf(Poll), faults.CallsOf(TimedEvents)));
    }

    [Theory]
    // A configured period of zero or below polls at the default period.
    [InlineData(0, 30)]
    [InlineData(-5, 30)]
    [InlineData(7, 7)]
    public async Task The_poll_period_is_the_configured_one_or_the_default(int configured, int expected)
    {
        await using var kit = await WorkingAsync("period" + configured, configured);
        // The first poll is spread by a whole number of seconds below one period.
        long first = kit.Client.NextMessagePoll - kit.Now;
        // With a period of 7 s the first poll lies 7000 to 13000 ms ahead, which is the period
        // plus 0 to 6 whole seconds. With the default of 30 s the range is 30000 to 59000 ms.
        Assert.InRange(first, expected * 1000L, expected * 2000L - 1000);
        Assert.Equal(0, first % 1000);

        int polls = kit.Server.Faults.CallsOf(Poll);
        kit.Client.ForceMessagePoll();
        // After a forced poll the next one is due exactly one period later, without the spread of
        // the first: Now + 7000 for a period of 7. The frames that follow give the request time to
        // reach the server before it is counted.
        kit.Until(() => kit.Client.NextMessagePoll == kit.Now + expected * 1000L, "the forced poll");
        kit.Frames(60);
        Assert.Equal(polls + 1, kit.Server.Faults.CallsOf(Poll));
    }

    [Theory]
    // The whole round trip bounds the sample; half of it corrects the server's time.
    [InlineData(120001L, true, 60000L)]
    [InlineData(120002L, false, 0L)]
    [InlineData(0L, true, 0L)]
    [InlineData(301L, true, 150L)]
    public async Task A_time_sample_is_taken_by_its_round_trip_and_a_rejected_one_backs_off(long roundTrip, bool taken, long correction)
    {
        await using var kit = await WorkingAsync("sample-" + roundTrip);
        var faults = kit.Server.Faults;
        var server = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // Makes a re-sync due, but no frame runs before the sample is handed in directly. Whether
        // a request follows in the frames below therefore depends on how AcceptTimeSync moved the
        // deadline.
        kit.Now += Client.TimeResyncPeriodMs + 1;
        DateTime before = kit.Client.SyncedRealTime;

        Assert.Equal(taken, kit.Client.AcceptTimeSync(server, roundTrip, kit.Now));
        // Halving drops the remainder: 301 ms corrects by 150 and 120001 ms by 60000. At 120002 ms
        // the sample is refused and the previous time stays. The comparison can be exact because
        // the clock does not move in between.
        Assert.Equal(taken ? server.AddMilliseconds(correction) : before, kit.Client.SyncedRealTime);
        int syncs = faults.CallsOf(Time);
        kit.Frames(30);
        if (taken)
        {
            Assert.Equal(syncs, faults.CallsOf(Time));
            return;
        }
        // Rejected: the next sample is asked for after the back-off, not on the next pass.
        Assert.Equal(syncs, faults.CallsOf(Time));
        kit.Now += Client.TimeResyncRetryMs;
        kit.Until(() => faults.CallsOf(Time) == syncs + 1, "the next sample");
    }

    [Fact]
    public async Task A_failed_clock_re_sync_backs_off_doubling_and_a_good_one_ends_the_back_off()
    {
        await using var kit = await WorkingAsync("resync");
        var faults = kit.Server.Faults;
        int syncs = faults.CallsOf(Time);
        faults.SetCode(Time, ResponseCode.InternalError);

        // True once the server has counted the call and the client's service is idle with an empty
        // queue. The second part matters because the next wait is set when the failure is handled;
        // moving the clock earlier would measure from the wrong moment.
        bool Answered(int calls) => faults.CallsOf(Time) == calls && !kit.Service.IsBusy && kit.Service.QueuedCount == 0;
        kit.Now += Client.TimeResyncPeriodMs + 1;
        kit.Until(() => Answered(syncs + 1), "the first re-sync");
        // Waits after each failure: 5 s, then 10 s, then 20 s.
        foreach (long wait in new long[] { 5000, 10000, 20000 })
        {
            int before = faults.CallsOf(Time);
            // Brackets the deadline to the millisecond: after the first failure nothing is sent at
            // 4999 ms, and the request goes out at 5000 ms.
            kit.Now += wait - 1;
            kit.Frames(30);
            Assert.Equal(before, faults.CallsOf(Time));
            kit.Now += 1;
            kit.Until(() => Answered(before + 1), "the re-sync after " + wait);
        }

        faults.Reset();
        // After waits of 5, 10 and 20 s the next doubling gives 40 s, so this jump makes the
        // re-sync due. Once it succeeds, 60 more frames at the same time must bring no further
        // request.
        kit.Now += 40000;
        int accepted = faults.CallsOf(Time) + 1;
        kit.Until(() => faults.CallsOf(Time) == accepted, "the accepted re-sync");
        kit.Frames(60);
        Assert.Equal(accepted, faults.CallsOf(Time));
    }
}

/// <summary>Messages worked off by the working client: a long backlog, and a reset the server orders.</summary>
public class ClientBacklogTests
{
    [Fact]
    public async Task Backlog_messages_the_profile_does_not_take_reach_the_games_handler_and_the_batch_is_committed()
    {
        await using var kit = await ClientKit.StartAsync("backlog");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        // Three of the 25 messages are notifications, which the profile does not take; the other
        // 22 are offers, which it queues itself. They are placed at the start, middle and end of
        // the backlog so that order and batching both show.
        var notified = new HashSet<int> { 2, 10, 21 };
        for (int i = 1; i <= 25; i++)
        {
            if (notified.Contains(i)) kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "n" + i });
            else kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "offer" + i });
        }
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Profile.IncomingMessagesCount() == 25, "the backlog");

        var seen = new List<string>();
        var progress = new List<(int, int)>();
        // Processing is repeated until the queue is empty, so the test does not depend on how many
        // messages one call works off.
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(m => seen.Add(m.ToString()!), (a, b) => progress.Add((a, b)));
            return kit.Profile.IncomingMessagesCount() == 0;
        }, "the backlog worked off");

        Assert.Equal(new[] { "Notification: n2", "Notification: n10", "Notification: n21" }, seen);
        Assert.Equal((25, 25), progress[0]);
        Assert.Equal(22, kit.Profile.Data.ForceOfferQueue.Count);
        // Reads the copy stored on the server, not the local profile. The test requests no commit
        // itself, so ordinal 25 arriving there shows that working off the messages led to one.
        kit.Until(() => Zovev.Deserialize<VersionedPlayerProfileData>(kit.Server.Store.GetProfile(player)!.Data).Data!.LastIncomingMessageOrdinal == 25,
            "the backlog committed");
    }

    [Fact]
    public async Task A_forced_reset_happens_once_and_earlier_messages_are_not_taken_again()
    {
        await using var kit = await ClientKit.StartAsync("forced-reset");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "before" });
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceResetProfile, Info = "support" });
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceResetProfile, Info = "twice" });
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "after" });

        // Stands in for the game's handler: the client passes the reset order on, and the reset
        // happens because the handler calls ResetProfile. Two such orders are queued, yet one
        // server call is expected.
        void Handle(MailboxMessage m)
        {
            if (m is ServiceMessage { MessageType: ServiceMessageType.ForceResetProfile }) kit.Client.ResetProfile(null);
        }
        kit.Client.ForceMessagePoll();
        kit.Until(() => kit.Profile.IncomingMessagesCount() == 4, "the four messages");
        // One more waits on the server, not yet fetched when the reset comes: it is dropped with the old profile.
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "pending" });
        // Working alone would not do, since the client is in that state before the reset too. The
        // server's reset call and the finished commits together mark the end of the new start-up.
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(Handle, null);
            return kit.Server.Faults.CallsOf("ProfileService/ResetProfile") == 1 && kit.Client.State == ClientState.Working
                && Client.NumCommitsInFlight == 0 && kit.Client.CommitStatus == Client.ProfileCommitStatus.None;
        }, "the reset and the new start-up");

        Assert.Empty(kit.Profile.Data.ForceOfferQueue);
        // Messages are numbered in the order sent: "before" 1, "support" 2, "twice" 3, "after" 4,
        // "pending" 5. The fresh profile carries on from 4, the last one fetched, instead of from
        // zero, which would bring the old messages back.
        Assert.Equal(4, kit.Profile.Data.LastIncomingMessageOrdinal);
        // Later polls bring nothing old again, and no second reset follows.
        for (int i = 0; i < 2; i++)
        {
            // Waits for a poll newer than this count and then for an idle service, so that its
            // answer has been handled before the checks below look for leftovers.
            int polls = kit.Server.Faults.CallsOf("ProfileService/FetchMessages");
            kit.Client.ForceMessagePoll();
            kit.Until(() =>
            {
                kit.Client.ProcessServerMessages(Handle, null);
                return kit.Server.Faults.CallsOf("ProfileService/FetchMessages") > polls && !kit.Service.IsBusy && kit.Service.QueuedCount == 0;
            }, "another poll");
        }
        Assert.Equal(0, kit.Profile.IncomingMessagesCount());
        Assert.Empty(kit.Profile.Data.ForceOfferQueue);
        Assert.Equal(1, kit.Server.Faults.CallsOf("ProfileService/ResetProfile"));

        // What the server sends after the reset reaches the fresh profile.
        kit.Server.InjectMessage(player, new ServiceMessage { MessageType = ServiceMessageType.ForceActivateOffer, Info = "later" });
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(Handle, null);
            return kit.Profile.Data.ForceOfferQueue.Count == 1;
        }, "the later message");
        Assert.Equal(new[] { "later" }, kit.Profile.Data.ForceOfferQueue);
        // "later" is the sixth message: the dropped "pending" has used up number 5.
        Assert.Equal(6, kit.Profile.Data.LastIncomingMessageOrdinal);
    }
}

/// <summary>What a conflict and a device sync keep of the local progress.</summary>
public class ClientConflictTests
{
    private const string Sync = "ProfileService/SyncDeviceToOtherDevice";

    [Fact]
    public async Task Battles_waiting_on_this_device_keep_waiting_in_the_servers_profile()
    {
        await using var kit = await ClientKit.StartAsync("conflict-battles");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Committed before the conflict, so this battle is in both copies and must not appear
        // twice after they are merged.
        kit.Profile.Data.UnconfirmedSessionUids.Add("battle-both");
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the commit");
        // Started after the server's copy was taken: only this device knows it, and its report is still to be sent.
        kit.Profile.Data.UnconfirmedSessionUids.Add("battle-local");
        kit.Profile.Data.KeptSessionReports.Add(new KeptSessionReport { Report = new SessionEndReport { SessionUid = "battle-local" } });

        kit.Server.Faults.ForceConflict = true;
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.Conflict == ProfileConflict.ServerOverwritesLocalProfile, "the conflict");
        // Switched off before resolving, so that a commit following the resolution does not run
        // into the same forced conflict.
        kit.Server.Faults.ForceConflict = false;
        kit.Client.ResolveConflict(ProfileConflictResolution.UseServerProfile);

        // The server's profile replaces the local one, but the waiting battles are joined: the
        // shared one once, then the local one. Losing "battle-local" or its kept report would
        // leave that battle's result unsent.
        Assert.Equal(new[] { "battle-both", "battle-local" }, kit.Profile.Data.UnconfirmedSessionUids);
        Assert.True(kit.Profile.IsSessionPending("battle-local"));
        Assert.Equal("battle-local", Assert.Single(kit.Profile.KeptSessionReports).Report!.SessionUid);
    }

    [Fact]
    public async Task A_device_sync_commits_the_local_progress_first_and_waits_for_it()
    {
        await using var kit = await ClientKit.StartAsync("sync-commits");
        kit.FreezeClock();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        kit.Server.Faults.SetAnswer(Sync, true);
        kit.Profile.Data.Name = "Progress Here";
        // Progress with only a late deadline: the clock stands still, so only the sync can commit it.
        kit.Client.CommitNoLaterThan(600);

        bool? synced = null;
        string? nameAtSync = null;
        kit.Client.SyncDeviceToOtherDeviceAsync(2, ok => synced = ok);
        kit.Until(() =>
        {
            // The stored name is sampled in the first pass that sees the sync call. Looking after
            // the sync had ended would show that the progress was committed, but not that it came
            // first.
            if (nameAtSync == null && kit.Server.Faults.CallsOf(Sync) == 1)
                nameAtSync = Zovev.Deserialize<VersionedPlayerProfileData>(kit.Server.Store.GetProfile(kit.Client.PlayerId)!.Data).Data!.Name;
            return synced != null;
        }, "the sync");

        Assert.True(synced);
        Assert.Equal("Progress Here", nameAtSync);
        // A successful sync ends this device's session, and the restart is not marked as a manual
        // one.
        Assert.Equal(ClientState.SessionInvalid, kit.Client.State);
        Assert.False(kit.Client.ManualSessionRestart);
    }

    public static TheoryData<string> RefusedSyncs => new() { "failed commit", "conflict" };

    [Theory]
    [MemberData(nameof(RefusedSyncs))]
    public async Task A_device_sync_is_refused_when_the_local_progress_cannot_be_committed(string why)
    {
        await using var kit = await ClientKit.StartAsync("sync-refused-" + why.Replace(' ', '-'));
        kit.FreezeClock();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // The server would agree to the sync, so a refusal can come only from the commit that has
        // to precede it.
        kit.Server.Faults.SetAnswer(Sync, true);
        if (why == "failed commit") kit.Server.Faults.SetCode("ProfileService/UpdatePlayerProfile", SharedTypes.SharedConsts.ServerResponseCodes.InternalError);
        else kit.Server.Faults.ForceConflict = true;

        // Null means not answered yet, which keeps a refusal apart from a callback that has not
        // come.
        bool? synced = null;
        kit.Client.SyncDeviceToOtherDeviceAsync(2, ok => synced = ok);
        kit.Until(() => synced != null, "the answer");

        Assert.False(synced);
        // The refusal is decided on the client before the sync call is sent, and the session and
        // the local profile stay usable.
        Assert.Equal(0, kit.Server.Faults.CallsOf(Sync));
        Assert.Equal(ClientState.Working, kit.Client.State);
        Assert.True(kit.Profile.IsValid);
    }
}
