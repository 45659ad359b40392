/*
 * Checks how jobs are drawn for the player's cards, extended when the quality rises, advanced by
 * battles and refreshed for a price. A job belongs to one card and one quality, and the jobs of a
 * card form a chain that shares one essence. SetLevel prepares the task manager for a level with
 * no jobs held, Own adds cards that steer the draw, and GenerateJobs or RefreshJobs fills the
 * dictionary that JobsOf filters by card. The device zone is fixed to UTC because the daily
 * refresh falls at 03:00 local time.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The job draw: the daily refresh, the choice of cards, the chain of qualities and the quality upgrade.</summary>
public sealed class JobDrawTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    // The jobs' refresh keeps 03:00 of the device's zone: UTC here.
    private readonly IDisposable _clock = ProfileKit.Clock(TimeZoneInfo.Utc);

    /// <summary>
    /// Level 70 allows qualities 0 to 2, so a full chain has three jobs unless a test lowers the
    /// level.
    /// </summary>
    public JobDrawTests() => SetLevel(70);

    public void Dispose()
    {
        _clock.Dispose();
        _cards.Dispose();
    }

    private TaskManager Tasks => _profile.TaskManager;

    /// <summary>
    /// The level is written first because SetData works out the highest job quality from it: 40
    /// gives quality 1. Clearing comes last, so a test starts without jobs whatever SetData brought
    /// in.
    /// </summary>
    private void SetLevel(int level)
    {
        _profile.Data.Level = level;
        Tasks.SetData(_profile.Data.TaskData);
        Tasks.GetActiveJobs().Clear();
    }

    private void Own(string cardId, int fuseLevel)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithFuseLevel(cardId, fuseLevel, CurrencyAction.LevelUp);
        // Makes sure the card really got the wanted level, since the draw compares that level with
        // the player's.
        Assert.Equal(fuseLevel, card.FuseLevel);
        _profile.Collection!.AddCard(card);
    }

    /// <summary>
    /// Settings.Data holds the card id, while the job's own name adds the quality, as in
    /// sniper_tower_1.
    /// </summary>
    private List<JobProgress> JobsOf(string cardId) => [.. Tasks.GetActiveJobs().Values.Where(j => j.Settings!.Data == cardId)];

    [Fact]
    public void A_refresh_keeps_finished_unclaimed_jobs_as_outdated_and_draws_new_ones_until_the_next_three_oclock()
    {
        // This is the manager's live dictionary, so jobs put in here take part in the refresh and
        // the checks below see its result.
        Dictionary<string, JobProgress> jobs = Tasks.GetActiveJobs();
        TaskSettings Job(string name) => SettingsStorage.JobDictionary[name];
        jobs["l_shoot_tower_0"] = new JobProgress { Settings = Job("l_shoot_tower_0"), Progress = 50 };                   // finished
        jobs["tooth_tower_0"] = new JobProgress { Settings = Job("tooth_tower_0"), Progress = 49 };                      // unfinished
        jobs["collapsible_tower_0"] = new JobProgress { Settings = Job("collapsible_tower_0"), Progress = 50, Claimed = true };

        Tasks.RefreshJobs(ProfileKit.Start);   // 12:00 UTC

        Assert.True(jobs["l_shoot_tower_0"].Outdated);
        // The unfinished and the claimed job went (their cards may be drawn again, afresh).
        Assert.False(jobs.TryGetValue("tooth_tower_0", out JobProgress? tooth) && tooth.Progress == 49);
        Assert.False(jobs.TryGetValue("collapsible_tower_0", out JobProgress? collapsible) && collapsible.Claimed);
        // From 12:00 the next 03:00 is tomorrow's.
        Assert.Equal(ProfileKit.Start.Date.AddDays(1).AddHours(3), Tasks.TimeJobRefresh);
        EssenceTypes[] unlocked = ConstantData.UnlockedDropEssences(70);
        Assert.NotEmpty(unlocked);
        var chains = jobs.Values.Where(j => !j.Outdated).GroupBy(j => j.Settings!.Data).ToList();
        // One chain for each unlocked essence; the outdated job is left out of the count and takes
        // no essence away from the new draw.
        Assert.Equal(unlocked.Length, chains.Count);
        Assert.Equal(unlocked.Order(), chains.Select(c => c.First().EssenceType).Order());
        Assert.All(chains, c => Assert.Equal([0, 1, 2], c.Select(j => j.Settings!.Quality).Order()));   // quality 2 from level 67
        Assert.DoesNotContain(chains, c => c.Key == "l_shoot_tower");   // still served by its outdated job

        // The refresh falls due by the clock on the once-a-second update.
        jobs.Clear();
        // The exact 03:00 already counts as due, and the next refresh moves on by one day.
        Tasks.Update(ProfileKit.Start.Date.AddDays(1).AddHours(3));
        Assert.NotEmpty(jobs);
        Assert.Equal(ProfileKit.Start.Date.AddDays(2).AddHours(3), Tasks.TimeJobRefresh);
    }

    [Fact]
    public void Cards_owned_near_the_players_level_come_first_with_their_chain_of_one_essence()
    {
        Own("sniper_tower", 68);
        Tasks.GenerateJobs([EssenceTypes.Fire]);
        List<JobProgress> sniper = JobsOf("sniper_tower");
        Assert.Equal(["sniper_tower_0", "sniper_tower_1", "sniper_tower_2"], sniper.Select(j => j.Settings!.Name).Order());
        Assert.All(sniper, j => Assert.Equal((EssenceTypes.Fire, 0, false), (j.EssenceType, j.Progress, j.Claimed)));
        // One essence draws one card, and its three qualities are all the jobs there are.
        Assert.Equal(3, Tasks.GetActiveJobs().Count);
    }

    [Fact]
    public void A_card_far_below_the_level_is_chosen_only_after_the_close_ones()
    {
        Own("sniper_tower", 66);
        Own("frost_tower", 10);
        // One essence leaves room for one card: level 66 is close to the player's 70, level 10 is
        // not, so the sniper tower gets it.
        Tasks.GenerateJobs([EssenceTypes.Fire]);
        Assert.Equal(3, JobsOf("sniper_tower").Count);
        Assert.Empty(JobsOf("frost_tower"));
        Tasks.GenerateJobs([EssenceTypes.Water]);
        Assert.Contains(Tasks.GetActiveJobs().Values, j => j.EssenceType == EssenceTypes.Water);
        Assert.Equal(3, JobsOf("sniper_tower").Count);   // a served card is not drawn again
    }

    [Fact]
    public void A_card_whose_targets_no_active_point_holds_is_never_offered()
    {
        // Pins the condition the test rests on: this card's jobs have a single kind of target.
        Assert.Equal(["stealth_creep"], ((EntityCardType)SettingsStorage.GetCardType("flare_tower")!).JobTargets!);
        // At level 68 the card would be among the first choices, so only its target can keep it
        // out of the three draws.
        Own("flare_tower", 68);
        Tasks.GenerateJobs([EssenceTypes.Fire, EssenceTypes.Water, EssenceTypes.Air]);
        Assert.NotEmpty(Tasks.GetActiveJobs());
        Assert.Empty(JobsOf("flare_tower"));
    }

    [Fact]
    public void A_raised_quality_extends_each_chain_from_its_highest_job()
    {
        SetLevel(40);   // quality 1 from level 36
        Assert.Equal(1, Tasks.MaxJobQuality);
        Own("sniper_tower", 40);
        Tasks.GenerateJobs([EssenceTypes.HeroGold]);
        Assert.Equal(["sniper_tower_0", "sniper_tower_1"], JobsOf("sniper_tower").Select(j => j.Settings!.Name).Order());
        // Quality 1 asks for 100 kills; the progress reached here is what the added job has to
        // start from.
        Tasks.GetActiveJobs()["sniper_tower_1"].Progress = 100;   // finished

        _profile.Data.Level = 67;
        Tasks.UpdateMaxJobQuality();

        Assert.Equal(2, Tasks.MaxJobQuality);
        JobProgress added = Tasks.GetActiveJobs()["sniper_tower_2"];
        // The new job takes essence and progress from the chain's highest job but starts
        // unclaimed, so the 100 kills count toward quality 2 as well.
        Assert.Equal((EssenceTypes.HeroGold, 100, false), (added.EssenceType, added.Progress, added.Claimed));
    }

    [Fact]
    public void The_level_up_bonuses_unlock_job_essences_and_qualities()
    {
        SetLevel(66);
        Own("sniper_tower", 66);
        _profile.Data.Level = 67;
        Tasks.UpdateMaxJobQuality();   // nothing held yet: nothing to extend
        // The quality was raised to 2 just before, so the new essence gets a chain of three jobs;
        // at level 66 it would have been two.
        Tasks.AddNewJobEssenceTypes([EssenceTypes.HeroSilver]);
        Assert.Equal(3, JobsOf("sniper_tower").Count);
        Assert.All(JobsOf("sniper_tower"), j => Assert.Equal(EssenceTypes.HeroSilver, j.EssenceType));
    }

    [Fact]
    public void Only_a_won_battle_counts_its_kills_toward_the_jobs()
    {
        Own("sniper_tower", 68);
        Tasks.GenerateJobs([EssenceTypes.Fire]);
        var battle = new SessionProgress { Result = SessionResult.Loss };
        battle.KilledBySource["sniper_tower"] = 30;
        Tasks.SessionOver(battle);
        Assert.All(JobsOf("sniper_tower"), j => Assert.Equal(0, j.Progress));
        battle.Result = SessionResult.Win;
        Tasks.SessionOver(battle);
        Tasks.SessionOver(battle);
        // Two wins of 30 kills make 60. Quality 0 stops at its required 50 and is the one finished
        // job; the higher qualities ask for more and keep all 60.
        Assert.Equal([50, 60, 60], JobsOf("sniper_tower").OrderBy(j => j.Settings!.Quality).Select(j => j.Progress));
        Assert.Equal(1, Tasks.CountFinishedJobs());
    }

    [Fact]
    public void A_paid_refresh_spends_its_price_and_refuses_a_short_balance()
    {
        int premium = _profile.Resources!.Premium;
        // The call takes a difference, not a balance, so this leaves exactly 60 premium: enough
        // for the first two refreshes at 15 and 45.
        _profile.Resources.UpdateResource(ResourceTypes.Premium, 60 - premium, CurrencyAction.LevelUp, EssenceTypes.Fire, 0);
        Assert.True(Tasks.PurchaseJobRefresh());    // 15
        Assert.NotEmpty(Tasks.GetActiveJobs());
        Assert.True(Tasks.PurchaseJobRefresh());    // 45
        Assert.Equal(0, _profile.Resources.Premium);
        DateTime next = Tasks.TimeJobRefresh;
        Assert.False(Tasks.PurchaseJobRefresh());   // 75 wanted
        // A refusal leaves the balance, the price and the next refresh time as they were; only a
        // paid refresh raises the price, by 30 each time here.
        Assert.Equal((0, 75, next), (_profile.Resources.Premium, Tasks.GetJobRefreshPrice(), Tasks.TimeJobRefresh));
    }
}
