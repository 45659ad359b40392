/*
 * Checks how a profile's payment history decides its spender groups, and what statistics and
 * switches follow from them. Most tests write payments into the history at chosen ages, move the
 * profile's clock and read the groups back; the rest go through the profile's own payment and
 * log-in methods. Two figures matter: the sum of recent payments, and the largest recent payment,
 * which is cached for a day. The clock belongs to the profile, so ages and stamps are reckoned
 * from its current time.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>
/// The payment history and the spender groups read from it, with the default ranges: I 99–499,
/// II 500–999, III 1000–2999, IV 3000–9999, V from 10000; the top half of a range promotes.
/// </summary>
public class SpenderGroupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the cards are in place when the
    /// profile is built. Dispose takes them away again after each test.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public SpenderGroupTests()
    {
        Resources.ContentRoot = Repository.Content;
        _profile = ProfileKit.New();
        _profile.OfferConfigSource = static () => new OfferConfig();
    }

    public void Dispose() => _cards.Dispose();

    private DateTime Now => _profile.CurrentTime;

    /// <summary>
    /// Writes straight into the history without UpdateLastPayment, so the payment stamps and the
    /// total revenue stay as they were. The moment is the key: a second payment of the same age
    /// would replace the first, not add to it.
    /// </summary>
    private void Paid(TimeSpan ago, int cents) => _profile.Data.Spendings[Now - ago] = cents;

    /// <summary>
    /// Moves the promotion time a day ahead, so a sum in the top half of its range stays in its own
    /// group.
    /// </summary>
    private void GreaterGroupNotYet() => _profile.Data.NextGreaterSpenderGroupTime = Now.AddDays(1);

    [Fact]
    public void A_player_who_never_paid_is_NP_and_sees_only_NP()
    {
        Assert.Equal(SpenderGroup.NP, _profile.GetSpenderGroup());
        Assert.Equal([SpenderGroup.NP], _profile.GetSpenderGroups());
        // An empty history gives -1, while a history whose payments are all too old gives 0.
        Assert.Equal(-1, _profile.GetAverageSpendingAmount());
    }

    [Fact]
    public void Two_payments_add_up_to_the_sum_and_the_larger_one_is_the_largest()
    {
        Paid(TimeSpan.FromDays(10), 300);
        // The extra minute gives this payment its own key in the history.
        Paid(TimeSpan.FromDays(10) + TimeSpan.FromMinutes(1), 400);
        Assert.Equal(700, _profile.GetAverageSpendingAmount());
        Assert.Equal(400, _profile.GetMaxSpendingAmount(Now));
        Assert.Equal(SpenderGroup.II, _profile.GetSpenderGroup());
        // 700 lies below the top half of II, which starts at (int)(999 - 499 * 0.5) = 749.
        Assert.Equal([SpenderGroup.II], _profile.GetSpenderGroups());
    }

    [Theory]
    [InlineData(true, SpenderGroup.III)]
    [InlineData(false, SpenderGroup.II)]
    public void A_sum_in_the_top_half_of_its_range_sees_the_next_group_once_the_greater_group_time_has_come(bool timeCome, SpenderGroup expected)
    {
        // 900 lies in II and above 749, where its top half starts. With the time come, III takes
        // the place of II instead of joining it.
        Paid(TimeSpan.FromDays(2), 900);
        if (!timeCome)
        {
            GreaterGroupNotYet();
        }
        Assert.Equal([expected], _profile.GetSpenderGroups());
    }

    [Fact]
    public void A_largest_payment_still_cached_in_a_higher_group_adds_that_group()
    {
        // Without this the first check would see IV: 1500 + 600 = 2100, and the top half of III
        // starts at (int)(2999 - 1999 * 0.5) = 1999.
        GreaterGroupNotYet();
        // One hour short of 28 days: still inside the window now, outside it once the clock moves
        // two hours.
        Paid(TimeSpan.FromDays(28) - TimeSpan.FromHours(1), 1500);
        Paid(TimeSpan.FromDays(1), 600);
        Assert.Equal([SpenderGroup.III], _profile.GetSpenderGroups());

        // Two hours on, the 1500 has left the sum's 28 days, but the day's cached largest payment holds it.
        _profile.UpdateTime(Now.AddHours(2), false);
        Assert.Equal(600, _profile.GetAverageSpendingAmount());
        Assert.Equal([SpenderGroup.II, SpenderGroup.III], _profile.GetSpenderGroups());

        // A day on, the cache is dropped and the largest payment is the 600 too.
        _profile.UpdateTime(Now.AddDays(1), false);
        // The promotion time has come by now as well, but 600 is below 749, so II is not raised to
        // III.
        Assert.Equal([SpenderGroup.II], _profile.GetSpenderGroups());
    }

    [Fact]
    public void A_sum_in_group_V_never_yields_a_sixth_group()
    {
        // The amount still fits an int. It lies in the open-ended top range and no pause is set,
        // so a promotion past V would show here.
        Paid(TimeSpan.FromDays(1), 2_000_000_000);
        Assert.Equal([SpenderGroup.V], _profile.GetSpenderGroups());
    }

    [Fact]
    public void A_payment_29_days_old_counts_neither_for_the_sum_nor_the_largest_payment()
    {
        Paid(TimeSpan.FromDays(29), 5000);
        // The sum is 0, not -1, because the history is not empty; the group is NP all the same.
        Assert.Equal(0, _profile.GetAverageSpendingAmount());
        Assert.Equal(0, _profile.GetMaxSpendingAmount(Now));
        Assert.Equal(SpenderGroup.NP, _profile.GetSpenderGroup());
    }

    [Fact]
    public void A_payment_is_stamped_added_up_and_moves_the_groups_at_once()
    {
        long now = new DateTimeOffset(Now).ToUnixTimeSeconds();
        _profile.SetFirstPaymentTime();
        _profile.UpdateLastPayment(499);
        // This read fills the caches with 499, so the next payment has something stale to clear.
        Assert.Equal(SpenderGroup.I, _profile.GetSpenderGroup());
        _profile.UpdateLastPayment(1);
        PlayerProfileData data = _profile.Data;
        Assert.Equal((now, now, 500), (data.FirstPaymentUnixTimestamp, data.LastPaymentUnixTimestamp, data.TotalRevenue));
        // Both payments fall on the same moment, so UpdateLastPayment adds 499 and 1 under one
        // key.
        Assert.Equal(500, data.Spendings[Now]);
        // The caches were cleared by the payment: the sum is 500 now, group II.
        Assert.Equal(SpenderGroup.II, _profile.GetSpenderGroup());
        Assert.StartsWith("Max: II(500), Avg: II(500), NextGT: ", data.SpenderGroup);

        _profile.UpdateTime(Now.AddDays(1), false);
        // A second call a day later must leave the first stamp alone.
        _profile.SetFirstPaymentTime();
        Assert.Equal(now, data.FirstPaymentUnixTimestamp);
    }

    [Fact]
    public void The_greater_group_pause_starts_only_when_it_is_not_running()
    {
        _profile.UpdateNextGreaterSpenderGroupTime();
        // 5760 minutes are four days.
        Assert.Equal(Now.AddMinutes(5760), _profile.Data.NextGreaterSpenderGroupTime);
        Assert.False(_profile.IsGreaterSpenderGroupTime);
        _profile.UpdateTime(Now.AddHours(1), false);
        _profile.UpdateNextGreaterSpenderGroupTime();
        // The clock has moved an hour, so one hour is taken off to reach the end set by the first
        // call. A restarted pause would end an hour later.
        Assert.Equal(Now.AddHours(-1).AddMinutes(5760), _profile.Data.NextGreaterSpenderGroupTime);
    }

    [Fact]
    public void Two_log_ins_keep_the_first_and_move_the_last()
    {
        long first = new DateTimeOffset(Now).ToUnixTimeSeconds();
        _profile.UpdateLastLoginTime();
        _profile.UpdateTime(Now.AddHours(5), false);
        _profile.UpdateLastLoginTime();
        Assert.Equal((first, first + 5 * 3600), (_profile.Data.FirstLoginUnixTimestamp, _profile.Data.LastLoginUnixTimestamp));
    }

    [Fact]
    public void Visible_points_are_counted_by_kind_and_kinds_without_any_are_left_out()
    {
        PlayerProfileData data = _profile.Data;
        // Unlocked does not count as shown, so these three kinds drop out of the statistic and
        // leave the two points set below.
        foreach (MapPointState state in data.RaidsState!.Points.Concat(data.EpvesState!.Points).Concat(data.BonusesState!.Points))
        {
            state.Visibility = MapPointVisibility.Unlocked;
        }
        data.RpvesState!.Get("Zone01_Start/rPvE").Visibility = MapPointVisibility.Visible;
        data.MinesState!.Get("Zone01_Start/mine").Visibility = MapPointVisibility.Visible;

        var nodes = (Dictionary<string, object?>)_profile.VisiblePointsStatistic().Value!;
        Assert.Equal("nodes", _profile.VisiblePointsStatistic().Key);
        // A shown mine without a mine of the player's own is a target.
        Assert.Equal(new Dictionary<string, object?> { ["Pvp"] = 1, ["Rpve"] = 1 }, nodes);

        var properties = new Dictionary<string, object?> { ["is_test"] = true };
        // The properties are added to the dictionary passed in, and entries already there, such as
        // is_test, are kept.
        _profile.FillUserProperties(properties);
        Assert.Equal((1, 1, "NP", true), (properties["point_rpve"], properties["point_pvp"], properties["payer_rank_avg"], properties["is_test"]));
        // A kind with no shown point is left out of the properties, as of the nodes.
        Assert.False(properties.ContainsKey("point_raid"));
        Assert.Equal("organic", properties["campaign"]);
    }

    [Fact]
    public void The_video_booster_follows_the_switch_of_the_players_group()
    {
        // The config is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        VideoRewardConfig before = ConstantData.VideoRewardConfig;
        try
        {
            ConstantData.VideoRewardConfig = new VideoRewardConfig();
            // The booster is switched on for group II. The player starts as NP and sees none; a
            // payment of 600 moves them to II.
            ConstantData.VideoRewardConfig.Content![SpenderGroup.II] = new VideoContentParams { BoosterEnabled = true };
            Assert.False(_profile.NeedShowVideoBooster());
            Paid(TimeSpan.FromDays(1), 600);
            Assert.True(_profile.NeedShowVideoBooster());
        }
        finally
        {
            ConstantData.VideoRewardConfig = before;
        }
    }

    [Fact]
    public void The_revenue_and_default_parameters_carry_the_history_and_the_balances()
    {
        _profile.UpdateLastLoginTime();
        _profile.UpdateLastPayment(250);
        _profile.Data.CachedPvpRating = 1234.5;
        Dictionary<string, object?> values = _profile.DefaultStatistic();
        long now = new DateTimeOffset(Now).ToUnixTimeSeconds();
        // The first payment is 0 because UpdateLastPayment does not stamp it; that takes a call to
        // SetFirstPaymentTime.
        Assert.Equal((now, now, 0L, now, 250), (values["firstLogin"], values["lastLogin"], values["firstPayment"], values["lastPayment"], values["totalRevenue"]));
        // 1234.5 rounds to the even 1234.
        Assert.Equal((1234, _profile.Resources!.Lumen, _profile.Resources.Keys, _profile.Resources.Premium),
            (values["rating"], values["lumenTotal"], values["keysTotal"], values["premiumTotal"]));
        // The keys are sorted ordinally, so the check does not hang on the order in which they
        // were added. A new parameter has to be entered here at its sorted place.
        Assert.Equal(["device", "firstLogin", "firstPayment", "keysTotal", "lastLogin", "lastPayment", "lumenTotal", "mines", "os", "premiumTotal", "rating", "totalRevenue", "version", "xp"],
            values.Keys.Order(StringComparer.Ordinal));
    }
}
