/*
 * Checks several platform features that share little beyond their set-up: remote configuration and
 * the beginner event, the choice and timing of reminders, help desk pages, the matching of device
 * accounts, and the sign-in services. xUnit builds the class anew for each case, so the
 * constructor gives every case its own world, preference store and card set, and Dispose cleans up
 * after it. The features are driven through delegates or small recorders instead of the real
 * platform, and the tests assert on what those received. Reminder tests pass the local time in as
 * an argument, so their results do not depend on the hour at which they run.
 */
using Engine;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Platform;

/// <summary>The remote configuration and A/B tests, the reminder schedule, the help desk and the social account records.</summary>
public sealed class PlatformServicesTests : IDisposable
{
    private readonly IDisposable _cards;

    public PlatformServicesTests()
    {
        World.CreateForTests();
        Preferences.Store = new InMemoryPreferenceStore();
        _cards = ProfileKit.Cards();
    }

    /// <summary>
    /// Some tests set Resources.ContentRoot, which is static and outlives the instance. The reset
    /// stands here and not at the end of those tests because xUnit calls Dispose even when an
    /// assertion has thrown.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        Resources.Reset();
        World.CreateForTests();
    }

    /// <summary>
    /// Runs the whole path from configuration text to event flag. The remote is initialised before
    /// the A/B service, which reads it through the first delegate and reaches the event manager
    /// through the second. The profile states the flag as "unavailable", so the result is negated.
    /// A null text means that no configuration was found.
    /// </summary>
    private static bool BeginnerEventOn(string? remoteConfig)
    {
        PlayerProfile profile = ProfileKit.New();
        var remote = new Firebase_Desktop(() => remoteConfig);
        remote.Init();
        new AbTestService(() => remote, () => profile.GMEventManager).InitService();
        return !profile.GMEventManager.IsBeginnerEventUnavailable;
    }

    /// <summary>
    /// Fetched and on are checked apart because a flag of false is still a fetched configuration:
    /// that row expects true, false. An object without entries and an array both count as nothing
    /// fetched, while the text "true" is accepted like the boolean.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("{}", false, false)]
    [InlineData("{\"newbie_roll_active\": true}", true, true)]
    [InlineData("{\"newbie_roll_active\": false}", true, false)]
    [InlineData("{\"newbie_roll_active\": \"true\"}", true, true)]
    [InlineData("[true]", false, false)]
    public void The_beginners_event_follows_the_fetched_configuration_and_stays_off_without_one(string? file, bool fetched, bool on)
    {
        Assert.Equal(on, BeginnerEventOn(file));
        // Core.RemoteConfigFetched is static and reflects the run inside BeginnerEventOn, so this
        // check has to follow that call.
        Assert.Equal(fetched, Core.RemoteConfigFetched);
    }

    [Fact]
    public void The_builds_remote_configuration_file_fetches_nothing()
    {
        // The root must be set before LoadText can find the repository's own file. The test ties
        // that file to the code: once it holds a readable flag, the configuration counts as
        // fetched and this fails.
        Resources.ContentRoot = Repository.Content;
        Assert.False(BeginnerEventOn(Resources.LoadText(Firebase_Desktop.RemoteConfigPath)));
        Assert.False(RemoteConfig.Fetched);
    }

    // 2026-03-01 12:00 UTC is the profile's clock; the candidates are hours from it.
    [Theory]
    [InlineData(10, 9, null, "Respawn", 9)]       // the earlier of talent and respawn
    [InlineData(5, 5, null, "Respawn", 5)]        // a tie of talent and respawn goes to the respawn
    [InlineData(null, 3, 3, "Bonus", 3)]          // a tie of respawn and bonus goes to the bonus
    [InlineData(2, 3, 4, "Talent", 2)]
    [InlineData(-1, 3, null, "Respawn", 3)]       // a talent upgrade due in the past is no reminder
    [InlineData(-2, -1, 0, "None", 0)]            // nothing after now: nothing is scheduled
    [InlineData(null, null, 6, "Bonus", 6)]
    public void The_reminder_is_the_next_moment_after_now(int? talent, int? respawn, int? bonus, string kind, int at)
    {
        DateTime now = ProfileKit.Start;
        // Turns an hour offset into a moment and keeps null as "no such candidate". With now at
        // 12:00, the row -1, 3, null gives 11:00 and 15:00; 11:00 has passed, so the respawn at
        // 15:00 wins.
        DateTime? H(int? h) => h is { } v ? now.AddHours(v) : null;
        (NotificationsExt.Reminder chosen, DateTime time) = NotificationsExt.Choose(H(talent), H(respawn), H(bonus), now);
        Assert.Equal(kind, chosen.ToString());
        // The time is compared when a reminder was chosen; in the "None" row the last number is a
        // filler.
        if (chosen != NotificationsExt.Reminder.None) Assert.Equal(now.AddHours(at), time);
    }

    /// <summary>
    /// A night time gets the hour 8 and keeps its minutes, so 03:25 becomes 08:25 and 06:59 becomes
    /// 08:59, later than the untouched 07:10.
    /// </summary>
    [Theory]
    [InlineData("03:25", false, "08:25")]
    [InlineData("03:25", true, "03:25")]
    [InlineData("07:10", false, "07:10")]
    [InlineData("00:00", false, "08:00")]
    [InlineData("06:59", false, "08:59")]
    public void Night_reminders_move_to_eight_unless_night_notifications_are_on(string due, bool night, string shown)
    {
        var localNow = new DateTime(2026, 3, 1, 22, 40, 0);
        DateTime dueAt = new DateTime(2026, 3, 2) + TimeSpan.Parse(due, System.Globalization.CultureInfo.InvariantCulture);
        // The rule takes and returns a delay, not a moment. From 22:40 to 03:25 is 4 h 45 min; the
        // moved reminder needs 9 h 45 min, and adding that to localNow lands on 08:25 of the next
        // day.
        TimeSpan delay = NotificationsExt.ApplyNightRule(dueAt - localNow, localNow, night);
        Assert.Equal(new DateTime(2026, 3, 2) + TimeSpan.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), localNow + delay);
    }

    [Fact]
    public void The_schedule_cancels_then_sets_one_reminder_with_the_players_name()
    {
        Resources.ContentRoot = Repository.Content;
        Assert.True(TextManager.Load());
        PlayerProfile profile = ProfileKit.New();
        profile.Data.NextBonusTime = profile.CurrentTime.AddHours(3);
        var notifications = new RecordingNotifications();
        NotificationsExt.UpdateBonusAndRespawnNotifications(notifications, profile, new DateTime(2026, 3, 1, 12, 0, 0), false);
        Assert.Equal("cancel", notifications.Calls[0]);
        // Single fails on zero or several entries, so exactly one reminder may follow the cancel.
        string set = Assert.Single(notifications.Calls.Skip(1));
        Assert.StartsWith("set 03:00:00 ", set);
        Assert.Contains("bonus chest", set, StringComparison.Ordinal);

        notifications.Calls.Clear();
        // With the bonus an hour in the past there is nothing to set, yet the cancel must still
        // happen, or a reminder from an earlier schedule would stay.
        profile.Data.NextBonusTime = profile.CurrentTime.AddHours(-1);
        NotificationsExt.UpdateBonusAndRespawnNotifications(notifications, profile, new DateTime(2026, 3, 1, 12, 0, 0), false);
        Assert.Equal(["cancel"], notifications.Calls);

        // With local notifications off, not even the cancel is sent. The outcome is the same at
        // any hour, which is why DateTime.Now will do here.
        notifications.Enabled = false;
        notifications.Calls.Clear();
        NotificationsExt.UpdateBonusAndRespawnNotifications(notifications, profile, DateTime.Now, false);
        Assert.Empty(notifications.Calls);
    }

    [Fact]
    public void A_respawn_time_already_past_does_not_hide_a_later_one()
    {
        Resources.ContentRoot = Repository.Content;
        Assert.True(TextManager.Load());
        PlayerProfile profile = ProfileKit.New();
        // The default DateTime lies far in the past, which takes the bonus out of the choice and
        // leaves the respawn times alone.
        profile.Data.NextBonusTime = default;
        DateTime now = profile.CurrentTime;
        // Past times have to be dropped before the earliest is picked. Taking the minimum first
        // would give the moment two hours ago, which is no reminder, and the one in five hours
        // would be lost.
        profile.SetNextPveSpawnTime(SessionMode.Regular, DifficultyMode.None, now.AddHours(-2));
        profile.SetNextPveSpawnTime(SessionMode.Regular, DifficultyMode.Hard, now.AddHours(5));
        var notifications = new RecordingNotifications();

        NotificationsExt.UpdateBonusAndRespawnNotifications(notifications, profile, new DateTime(2026, 3, 1, 12, 0, 0), false);

        Assert.Equal("cancel", notifications.Calls[0]);
        Assert.StartsWith("set 05:00:00 ", Assert.Single(notifications.Calls.Skip(1)));
    }

    [Fact]
    public void The_help_desk_opens_its_three_pages_and_nothing_without_an_address()
    {
        var opened = new List<string>();
        var desk = new FakeZendesk("https://help.example.org", opened.Add);
        desk.ViewHelp();
        desk.CreateTicket();
        desk.ViewTickets();
        Assert.Equal(["https://help.example.org/hc/", "https://help.example.org/hc/requests/new", "https://help.example.org/hc/requests"], opened);
        opened.Clear();
        // An empty address and a file address must both leave the opener uncalled, so the list
        // stays empty.
        new FakeZendesk("", opened.Add).CreateTicket();
        new FakeZendesk("file:///etc/passwd", opened.Add).CreateTicket();
        Assert.Empty(opened);
    }

    [Fact]
    public void Device_accounts_match_on_a_shared_kind_with_the_same_id_and_never_without_an_id()
    {
        static DeviceSocialInfo Device(params (string Key, string? Id)[] accounts)
        {
            var device = new DeviceSocialInfo();
            foreach ((string key, string? id) in accounts) device.Networks[key] = new SocialNetworkInfo { UserId = id };
            return device;
        }
        Assert.False(Device(("fb", "1")).Instersects(Device(("fb", "2"))));
        // One shared kind with equal ids is enough; the differing kinds "gc" and "gpgs" do not
        // prevent the match.
        Assert.True(Device(("fb", "1"), ("gc", "x")).Instersects(Device(("fb", "1"), ("gpgs", "y"))));
        // Two missing ids compare as equal, so without a check for null and empty, two strangers'
        // devices would match.
        Assert.False(Device(("fb", null)).Instersects(Device(("fb", null))));
        Assert.False(Device(("fb", "")).Instersects(Device(("fb", ""))));
        Assert.False(Device().Instersects(Device(("fb", "1"))));

        var account = new FacebookData { id = "1", name = "Ann" };
        account.Reset();
        Assert.Equal(("", ""), (account.id, account.name));
    }

    [Fact]
    public void Game_services_and_apple_sign_in_report_not_ready()
    {
        SocialPlatformsHelper.Init();
        AppleSignInPlatform.Init();
        Assert.False(SocialPlatformsHelper.IsReady);
        Assert.False(AppleSignInPlatform.Instance!.IsReady);
        (bool, string?)? answer = null;
        // No world step follows, so the callback has to run within the call itself.
        SocialPlatformsHelper.TryLoginWithUserRefuseCheck((ok, name) => answer = (ok, name));
        Assert.Equal((false, null), answer);
        // The failed sign-in is remembered: the next start does not try again.
        Assert.True(SocialPlatformsHelper.WasSignInCanceledByUser);
        AppleSignInPlatform.Result? apple = null;
        AppleSignInPlatform.Instance.LogIn(r => apple = r);
        Assert.Equal(AppleSignInPlatform.Result.Failed, apple);
    }

    /// <summary>
    /// Cancels and sets go into one list so that their order can be checked. SetLocal writes the
    /// delay in the constant format, which turns three hours into "03:00:00" under any culture.
    /// </summary>
    private sealed class RecordingNotifications : IPlatformNotifications
    {
        public bool Enabled = true;
        public List<string> Calls { get; } = [];
        public bool LocalEnabled => Enabled;
        public void Init() { }
        public void Register() { }
        public void CancelAllLocal() => Calls.Add("cancel");
        public void SetLocal(string message, TimeSpan delay) => Calls.Add("set " + delay.ToString("c", System.Globalization.CultureInfo.InvariantCulture) + " " + message);
    }
}
