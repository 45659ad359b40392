/*
 * Checks how features hang on a profile, from two sides. Real profiles show which objects survive
 * FillTransientData and Invalidate and which are replaced or dropped, while a ProfileFeatureSet
 * filled with Recording doubles shows how calls are passed on. The doubles write into one shared
 * list, so the order across features can be compared directly.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>
/// The meta features ride on the profile without the profile naming them: each profile makes its
/// own, keeps them over its records, and its hooks reach every feature in order.
/// </summary>
public sealed class ProfileFeatureTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void Each_profile_has_its_own_managers_kept_over_its_records()
    {
        PlayerProfile first = ProfileKit.New();
        PlayerProfile second = ProfileKit.New();
        TaskManager tasks = first.TaskManager;
        PvpManager leagues = first.PvpManager;

        first.FillTransientData();

        // The long-lived managers stay; the working objects are made again over the record.
        Assert.Same(tasks, first.TaskManager);
        Assert.Same(leagues, first.PvpManager);
        // The property on the profile hands out the manager that MetaFeatures holds, so there is
        // no second instance to fall out of step.
        Assert.Same(first.Features.Get<MetaFeatures>().BoostManager, first.BoostManager);
        Assert.NotSame(first.TaskManager, second.TaskManager);
        Assert.NotSame(first.CastleShop, second.CastleShop);
        // Checked before Invalidate, so that the null checks below show something being dropped
        // and not something that was never made.
        Assert.NotNull(first.RandomShop);
        Assert.NotNull(first.Castle);

        // Dropping the record drops the features' working objects with the profile's own.
        first.Invalidate();
        Assert.Null(first.RandomShop);
        Assert.Null(first.ZoneEventShop);
        Assert.Null(first.Castle);
        Assert.Null(first.CastleShop);
        Assert.Same(tasks, first.TaskManager);
    }

    [Fact]
    public void The_league_mines_come_with_the_first_record_and_their_points_are_the_profiles()
    {
        var bare = new PlayerProfile();
        // Without a record PvpManager throws instead of returning null, so code may reach for it
        // only once a record has been made.
        Assert.Throws<InvalidOperationException>(() => bare.PvpManager);

        PlayerProfile profile = ProfileKit.New();
        var state = new LeagueMinePointState { PointName = "Zone01_Start/league" };
        // Planted directly in the manager's own dictionary. The three lookups below must find this
        // very object, so the profile may not keep a copy of its own.
        profile.PvpManager.MineStates["Zone01_Start/league"] = state;
        Assert.Same(state, profile.LeagueMineStates["Zone01_Start/league"]);
        Assert.Same(state, profile.GetPointState("Zone01_Start/league"));
        Assert.Contains(profile.EnumerateAllPoints(), p => ReferenceEquals(p.State, state));
    }

    /// <summary>
    /// The defaults of null and false mean that a double has no answer to give, which lets the set
    /// move on to the next feature.
    /// </summary>
    private sealed class Recording(string name, List<string> calls, MapPointState? point = null, bool runs = false, int? castleLevel = null) : IProfileFeature
    {
        public void LevelUpSent(int level) => calls.Add($"{name} sent {level}");

        public void EntityCardAdded(ICardInstance card, bool evolved) => calls.Add($"{name} card {evolved}");

        public void Tick(DateTime now, ProfileTick stage) => calls.Add($"{name} tick {stage}");

        public MapPointState? FindPoint(string pointId) => point;

        public bool EventRuns(int eventId) => runs;

        public int? CastleSessionRewardLevel() => castleLevel;
    }

    [Fact]
    public void A_hook_reaches_every_feature_in_order_and_a_question_takes_the_first_answer()
    {
        var calls = new List<string>();
        var castlePoint = new CastlePointState { PointName = "castle" };
        // The first double answers nothing, the second answers everything and the third offers
        // only castle level 9. A result of 4 shows that the set passes over a null and stops at
        // the first real answer.
        var set = new ProfileFeatureSet([new Recording("a", calls), new Recording("b", calls, castlePoint, runs: true, castleLevel: 4), new Recording("c", calls, castleLevel: 9)]);

        set.LevelUpSent(3);
        set.EntityCardAdded(new RegularCardInstance(), true);
        set.Tick(ProfileKit.Start, ProfileTick.SlotShops);

        // Each hook runs through all the features before the next hook starts.
        Assert.Equal(["a sent 3", "b sent 3", "c sent 3", "a card True", "b card True", "c card True",
            "a tick SlotShops", "b tick SlotShops", "c tick SlotShops"], calls);
        Assert.Same(castlePoint, set.FindPoint("castle"));
        Assert.True(set.EventRuns(7));
        Assert.Equal(4, set.CastleSessionRewardLevel());

        // Without an answering feature: the answers of a profile without features.
        var none = new ProfileFeatureSet([new Recording("a", calls)]);
        Assert.Null(none.FindPoint("castle"));
        Assert.False(none.EventRuns(7));
        Assert.Null(none.CastleSessionRewardLevel());
        Assert.False(none.IsCardBlockedByTask("kit_tooth_tower"));
        // Questions fall back to null or false, but asking for a particular feature throws when
        // the set does not contain it.
        Assert.Throws<InvalidOperationException>(() => none.Boost);
        Assert.Throws<InvalidOperationException>(() => none.Get<MetaFeatures>());
    }
}
