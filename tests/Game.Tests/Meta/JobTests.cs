/*
 * Pins down how `TaskManager` prices and times job refreshes, clears saved jobs on load, and pays
 * a finished job. Each test gets a new profile at level 12, and the card set is released
 * afterwards. Loading goes through `SetData`, which edits the saved data in place. Payment goes
 * from `IncreaseJobProgress` to `CompleteJob`, whose result is 0 when nothing is paid, positive
 * for essence and negative for event currency.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>Jobs: their refresh prices and times, their loading, and the pay of a finished job.</summary>
public sealed class JobTests : IDisposable
{
    /// <summary>
    /// Field initializers run in written order, so the cards are in place before the profile below
    /// is made. Keep this order.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    /// <summary>
    /// Level 12 lies inside the level range 1 to 99 of the event used in the payment test.
    /// </summary>
    public JobTests() => _profile.Data.Level = 12;

    public void Dispose() => _cards.Dispose();

    [Theory]
    [InlineData(0, 15)]
    [InlineData(1, 45)]
    [InlineData(5, 165)]
    [InlineData(6, 195)]
    [InlineData(40, 195)]
    public void A_paid_refresh_costs_15_then_30_more_each_time_up_to_195(int made, int price)
    {
        // The price is 15 + 30 for each refresh made: 5 gives 15 + 150 = 165, and 6 gives 195,
        // where it stops, so 40 refreshes still cost 195.
        for (int i = 0; i < made; i++) _profile.TaskManager.IncreaseJobRefreshCounter();
        Assert.Equal(price, _profile.TaskManager.GetJobRefreshPrice());
    }

    [Theory]
    [InlineData("2026-03-01T02:59:00", "2026-03-01T03:00:00")]
    [InlineData("2026-03-01T03:00:00", "2026-03-02T03:00:00")]
    public void Jobs_refresh_at_the_next_local_three_oclock(string now, string next)
    {
        using IDisposable clock = ProfileKit.Clock(TimeZoneInfo.Utc);
        // The two styles together read the text as UTC and keep it so. Without them the result
        // would depend on the time zone of the machine running the test.
        Assert.Equal(DateTime.Parse(next, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal),
            TaskManager.NextJobRefreshTime(DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)));
    }

    [Fact]
    public void The_refresh_time_is_local_three_oclock_given_in_utc()
    {
        using IDisposable clock = ProfileKit.Clock(ProfileKit.FixedZone(5));
        // 20:00 UTC is 01:00 the next local day: the refresh is at 03:00 local, 22:00 UTC.
        DateTime next = TaskManager.NextJobRefreshTime(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2026, 3, 1, 22, 0, 0, DateTimeKind.Utc), next);
        // `DateTime` equality compares ticks and ignores the kind, so the kind needs its own
        // check.
        Assert.Equal(DateTimeKind.Utc, next.Kind);
    }

    [Fact]
    public void A_saved_job_the_table_lacks_goes_alone()
    {
        PlayerProfileTaskData data = _profile.Data.TaskData;
        data.JobProgressDict["l_shoot_tower_0"] = new JobProgress { Progress = 12, EssenceType = EssenceTypes.Fire };
        data.JobProgressDict["l_shoot_tower_1"] = new JobProgress { Progress = 500, EssenceType = EssenceTypes.Fire };
        data.JobProgressDict["retired_tower_0"] = new JobProgress { Progress = 3 };
        // `SetData` changes the same dictionary it is given. The unknown job is removed, progress
        // 500 is cut to 100, and progress 12 stays.
        _profile.TaskManager.SetData(data);
        Assert.Equal(["l_shoot_tower_0", "l_shoot_tower_1"], data.JobProgressDict.Keys.Order());
        Assert.Equal((12, 100), (data.JobProgressDict["l_shoot_tower_0"].Progress, data.JobProgressDict["l_shoot_tower_1"].Progress));
    }

    private JobProgress Job(string name, int quality, int progress)
    {
        var job = new JobProgress { Settings = new TaskSettings(name, 1, -1, JobCondition.KillCreepsByTower, "kit_tooth_tower", 10, quality), EssenceType = EssenceTypes.Fire, Progress = progress };
        // The job is written straight into the dictionary `GetActiveJobs` returns, so these tests
        // depend on that being the live one and not a copy.
        _profile.TaskManager.GetActiveJobs()[name] = job;
        return job;
    }

    [Fact]
    public void A_finished_job_pays_its_essence_once_and_the_event_currency_in_its_place()
    {
        TaskManager tasks = _profile.TaskManager;
        JobProgress job = Job("kit_job_a", 1, 9);
        Assert.Equal(0, tasks.CompleteJob("kit_job_a"));   // unfinished
        // 9 + 5 would be 14, but progress stops at the job's target of 10.
        tasks.IncreaseJobProgress("kit_job_a", 5);
        Assert.Equal((10, 1), (job.Progress, tasks.CountFinishedJobs()));
        int fire = _profile.Resources!.GetEssence(EssenceTypes.Fire);
        Assert.Equal(150, tasks.CompleteJob("kit_job_a"));
        Assert.Equal(0, tasks.CompleteJob("kit_job_a"));   // once
        Assert.Equal(fire + 150, _profile.Resources.GetEssence(EssenceTypes.Fire));
        Assert.Equal(0, tasks.CountFinishedJobs());

        var roll = new RollGMEvent { EventId = 8, MinPlayerLevel = 1, MaxPlayerLevel = 99, CurrencyForTask2 = 20, CurrencyDropDue = ProfileKit.Start.AddDays(2), EndTime = ProfileKit.Start.AddDays(2) };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [roll]);
        // The packed events are unpacked before the manager gets them, as for a result that came
        // from the server.
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        Job("kit_job_b", 1, 10);
        // The minus sign tells the caller that event currency took the place of the 150 essence.
        // The event's progress then holds 20, its `CurrencyForTask2`.
        Assert.Equal(-150, tasks.CompleteJob("kit_job_b"));
        Assert.Equal(20, _profile.Data.GMEvents.Events[8].GetCurrencyValue());

        // The event's progress is lost: the drop is refused and the essences are paid after all.
        _profile.Data.GMEvents.Events.Remove(8);
        Job("kit_job_c", 1, 10);
        Assert.Equal(150, tasks.CompleteJob("kit_job_c"));
    }
}
