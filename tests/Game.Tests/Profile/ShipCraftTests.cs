/*
 * Checks a ship's talent crafts, which are paid for, run until an end time and then raise a level,
 * and its crew cabins, whose members change prices, rewards and bonuses. Time is passed in: a
 * finished craft counts only once the ship's update is called with a time at or after its end.
 * Crew cards must be in the collection and are then tapped into cabins, where group, role and
 * exclusions decide who has to leave. The card types and entity settings are registered in static
 * storage for each test and removed afterwards.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>Ship talent crafts and the crew cabins of a profile's ship.</summary>
public class ShipCraftTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _crew;
    private readonly IDisposable _settings;
    private readonly PlayerProfile _profile;
    private readonly RecordingRequestService _requests = new();

    public ShipCraftTests()
    {
        // The card types below refer to these rows by key. Bard, lute and silencer share one key
        // and therefore the same Lumen bonus, while their groups differ.
        _settings = SettingsStorage.AddEntitySettingsForTests(
            Settings("kit_haggler", Row(CrewMemberTalentType.DecreaseUnlockPrice, 0.25f)),
            Settings("kit_bard", Row(CrewMemberTalentType.InreaseLumenReward, 30f)),
            Settings("kit_hunter", Row(CrewMemberTalentType.HunterDamage, 12f)));
        _crew = SettingsStorage.AddCardTypesForTests(
            new CrewMemberCardType("kit_haggler_crew", "kit_haggler", 82001) { GroupTag = "traders" },
            new CrewMemberCardType("kit_haggler_crew_foil", "kit_haggler", 82002) { GroupTag = "traders" },
            new CrewMemberCardType("kit_bard_crew", "kit_bard", 82003) { GroupTag = "singers", Role = CardRole.Buffer },
            new CrewMemberCardType("kit_lute_crew", "kit_bard", 82004) { GroupTag = "lutes", Role = CardRole.Buffer },
            new CrewMemberCardType("kit_hunter_crew", "kit_hunter", 82006) { GroupTag = "hunters" },
            new CrewMemberCardType("kit_silencer_crew", "kit_bard", 82005) { GroupTag = "quiet", ExcludingGroupTags = ["singers", "traders"] });
        WorldMapInfo map = ProfileKit.Map();
        // Adds the point to the zone's own list, so that buying the zone has a point to reveal.
        map.GetZone("Zone02_Hills").Points.Add(map.GetPoint("Zone02_Hills/s1"));
        _profile = ProfileKit.New(map: map);
        _profile.SetAsyncRequestService(_requests);
    }

    /// <summary>
    /// Registrations are removed in the reverse of the order in which they were added.
    /// </summary>
    public void Dispose()
    {
        _crew.Dispose();
        _settings.Dispose();
        _cards.Dispose();
    }

    private ShipManager Ship => _profile.ShipManager;

    private static CrewMemberModifierSettings Row(CrewMemberTalentType talent, float value) => new() { CrewMemberTalentType = talent, Value = value };

    private static EntitySettings Settings(string key, params ModifierSettings[] rows) => new() { Key = key, Modifiers = rows };

    /// <summary>
    /// Adds exactly the essence for the next level, read from the talent's current level, so one
    /// call pays for one craft only.
    /// </summary>
    private void GiveRecipe(ShipTalentType type)
    {
        foreach (ConstantData.TalentRecipe row in ConstantData.GetTalentRecipe(type, Ship.GetTalentLevel(type) + 1))
        {
            _profile.Resources!.UpdateResource(ResourceTypes.Essence, row.NeedCount, CurrencyAction.Cheat, row.Type, 0);
        }
    }

    /// <summary>
    /// Each call makes a new card and adds it to the collection, so two calls with one id give two
    /// separate cards.
    /// </summary>
    private ICardInstance Crew(string id)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        _profile.Collection!.AddCard(card);
        return card;
    }

    [Fact]
    public void A_paid_craft_raises_the_level_at_its_end_and_keeps_its_group_busy_meanwhile()
    {
        Assert.False(Ship.CanAffordCraft(ShipTalentType.StartLumen));
        GiveRecipe(ShipTalentType.StartLumen);
        Assert.True(Ship.CanAffordCraft(ShipTalentType.StartLumen));
        Assert.True(Ship.CanCraft(ShipTalentType.StartLumen));
        Assert.True(Ship.StartCraft(ShipTalentType.StartLumen));
        // The exact recipe was spent at the start of the craft, so a second one is out of reach;
        // the start also sent a single commit.
        Assert.False(Ship.CanAffordCraft(ShipTalentType.StartLumen));
        Assert.Equal(1, _requests.Commits);

        // One craft per group: the battle group waits, the map group does not.
        Assert.False(Ship.CanCraft(ShipTalentType.MagicCDReduction));
        Assert.False(Ship.CanCraft(ShipTalentGroup.Battle));
        Assert.True(Ship.CanCraft(ShipTalentType.MineReward));
        // The duration is looked up with the level before the craft, here 0.
        DateTime end = ProfileKit.Start.AddSeconds(ConstantData.GetShipTalentCraftTime(ShipTalentType.StartLumen, 0));
        Assert.Equal(end, Ship.NextUpgradeFinishTime);

        // The end time itself counts as finished: one second earlier the level is still 0, at the
        // exact moment it is 1.
        Ship.InternalUpdate(end.AddSeconds(-1));
        Assert.Equal(0, Ship.GetTalentLevel(ShipTalentType.StartLumen));
        Ship.InternalUpdate(end);
        Assert.Equal(1, Ship.GetTalentLevel(ShipTalentType.StartLumen));
        // The maximum date means that no craft is running.
        Assert.Equal(DateTime.MaxValue, Ship.NextUpgradeFinishTime);
        Assert.True(Ship.CanCraft(ShipTalentGroup.Battle));
        // Level 1 is the most a level-1 player reaches.
        Assert.False(Ship.CanCraft(ShipTalentType.StartLumen));
        Assert.False(Ship.TryGiveTalentAsReward(ShipTalentType.StartLumen));
    }

    /// <summary>
    /// The rows fit one premium for each 600 seconds: 1200 seconds cost 2 and 6000 cost 10, while
    /// 599 still cost 1.
    /// </summary>
    [Theory]
    // seconds left -> premium cost
    [InlineData(599, 1)]
    [InlineData(1200, 2)]
    [InlineData(6000, 10)]
    public void Finishing_a_craft_at_once_costs_premium_by_the_time_left(int secondsLeft, int cost)
    {
        // A rewarded talent starts a craft without a recipe. Its end time is then overwritten, so
        // the time left is exactly the row's value.
        Assert.True(Ship.TryGiveTalentAsReward(ShipTalentType.MineReward));
        Ship.GetTalentState(ShipTalentType.MineReward).CraftEndTime = ProfileKit.Start.AddSeconds(secondsLeft);
        int premium = _profile.Resources!.Premium;
        Assert.True(Ship.FastenCraft(ShipTalentType.MineReward));
        Assert.Equal(premium - cost, _profile.Resources.Premium);
        // Paying only ends the waiting time; the level rises at the next update, after which there
        // is nothing left to finish.
        Assert.Equal(0, Ship.GetTalentLevel(ShipTalentType.MineReward));
        Ship.InternalUpdate(ProfileKit.Start);
        Assert.Equal(1, Ship.GetTalentLevel(ShipTalentType.MineReward));
        Assert.False(Ship.FastenCraft(ShipTalentType.MineReward));
    }

    [Fact]
    public void Finishing_a_craft_with_too_little_premium_changes_nothing()
    {
        Ship.TryGiveTalentAsReward(ShipTalentType.MineReward);
        // Ten hours are 36000 seconds, or 60 premium at the rate above, against the 20 the profile
        // holds.
        Ship.GetTalentState(ShipTalentType.MineReward).CraftEndTime = ProfileKit.Start.AddHours(10);
        Assert.False(Ship.FastenCraft(ShipTalentType.MineReward));
        Assert.Equal(20, _profile.Resources!.Premium);
        Assert.Equal(ProfileKit.Start.AddHours(10), Ship.NextUpgradeFinishTime);
    }

    [Theory]
    // mode, difficulty, nodes talent level -> one more point
    [InlineData(SessionMode.Endless, DifficultyMode.Hard, 8, false)]
    [InlineData(SessionMode.Endless, DifficultyMode.Hard, 9, true)]
    [InlineData(SessionMode.Raid, DifficultyMode.Easy, 1, true)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, 4, false)]
    [InlineData(SessionMode.Regular, DifficultyMode.Easy, 40, false)]
    public void The_nodes_talent_adds_an_active_point_from_its_threshold(SessionMode mode, DifficultyMode difficulty, int level, bool more)
    {
        // The base is measured before the level is set, so the test checks only the extra point
        // and survives a change of the base count. Thresholds depend on mode and difficulty: hard
        // endless play needs level 9, and the regular mode gains nothing even at 40.
        int @base = Ship.GetMaxActivePveCount(1, mode, difficulty, 0);
        Ship.GetTalentState(ShipTalentType.NodesQuantity).Level = level;
        Assert.Equal(more ? @base + 1 : @base, Ship.GetMaxActivePveCount(1, mode, difficulty, 0));
    }

    [Fact]
    public void A_tapped_crew_card_takes_the_lowest_free_cabin_and_leaves_it_when_tapped_again()
    {
        ICardInstance haggler = Crew("kit_haggler_crew");
        Assert.True(Ship.TryProcessHero(haggler, out int cabin, out ICardInstance? replaced));
        Assert.Equal((0, null), (cabin, replaced));
        Assert.Equal([haggler], Ship.GetCrew());
        Assert.True(Ship.TryProcessHero(haggler, out _, out replaced));
        // When a member leaves by being tapped again, the replaced card is the tapped card itself;
        // an empty cabin then has nobody to remove.
        Assert.Same(haggler, replaced);
        Assert.Empty(Ship.GetCrew());
        Assert.False(Ship.TryProcessCabin(0, out _));
    }

    /// <summary>
    /// Bard sits in cabin 0 and haggler in cabin 1. The foil belongs to the haggler's group and the
    /// lute has the bard's role, so each newcomer takes over that cabin and the crew stays at two.
    /// </summary>
    [Fact]
    public void The_foil_variant_and_a_member_of_the_same_role_replace_the_serving_one_in_its_cabin()
    {
        ICardInstance bard = Crew("kit_bard_crew");
        ICardInstance haggler = Crew("kit_haggler_crew");
        Ship.TryProcessHero(bard, out _, out _);
        Ship.TryProcessHero(haggler, out _, out _);
        Assert.True(Ship.TryProcessHero(Crew("kit_haggler_crew_foil"), out int cabin, out ICardInstance? replaced));
        Assert.Equal((1, haggler), (cabin, replaced));
        Assert.True(Ship.TryProcessHero(Crew("kit_lute_crew"), out cabin, out replaced));
        Assert.Equal((0, bard), (cabin, replaced));
        Assert.Equal(2, Ship.GetActiveHeroesCount());
    }

    [Fact]
    public void A_member_excluding_two_groups_takes_the_lower_cabin_and_both_leave()
    {
        ICardInstance bard = Crew("kit_bard_crew");
        ICardInstance haggler = Crew("kit_haggler_crew");
        Ship.TryProcessHero(haggler, out _, out _);
        Ship.TryProcessHero(bard, out _, out _);
        ICardInstance silencer = Crew("kit_silencer_crew");
        Assert.True(Ship.TryProcessHero(silencer, out int cabin, out ICardInstance? replaced));
        // Only the member from the lower cabin is reported as replaced. The bard in cabin 1 leaves
        // too, which shows only in the crew list.
        Assert.Equal((0, haggler), (cabin, replaced));
        Assert.Equal([silencer], Ship.GetCrew());
    }

    [Fact]
    public void With_every_cabin_taken_a_new_member_is_refused()
    {
        // All sailors share one entity key but have their own groups, so none replaces another and
        // they fill the cabins from 0 upwards.
        CrewMemberCardType[] sailors = [.. Enumerable.Range(0, Ship.GetCabinCount())
            .Select(i => new CrewMemberCardType("kit_sailor" + i + "_crew", "kit_bard", (uint)(82100 + i)) { GroupTag = "deck" + i })];
        using IDisposable added = SettingsStorage.AddCardTypesForTests(sailors);
        for (int i = 0; i < sailors.Length; i++)
        {
            Assert.True(Ship.TryProcessHero(Crew(sailors[i].Id), out int cabin, out _));
            Assert.Equal(i, cabin);
        }
        Assert.False(Ship.TryProcessHero(Crew("kit_haggler_crew"), out int none, out _));
        // A refusal gives -1 as the cabin. Cabins count from 0, so the index equal to the cabin
        // count is the first locked slot.
        Assert.Equal(-1, none);
        Assert.True(Ship.IsDeckSlotLocked(Ship.GetCabinCount()));
    }

    [Theory]
    // crew discount -> price of a zone of 101
    [InlineData(false, 101)]
    [InlineData(true, 76)]
    public void The_crew_lowers_the_price_of_a_zone(bool serving, int price)
    {
        if (serving)
        {
            Ship.TryProcessHero(Crew("kit_haggler_crew"), out _, out _);
        }
        // A quarter off 101 is 75.75, which comes out as 76; a price of 1 stays 1 instead of
        // dropping to a free zone.
        Assert.Equal(price, Ship.CalculateZoneUnlockPrice(101));
        Assert.Equal(1, Ship.CalculateZoneUnlockPrice(1));
        // A free zone stays free with any discount.
        Assert.Equal(0, Ship.CalculateZoneUnlockPrice(0));
    }

    [Fact]
    public void The_crew_raises_the_battle_reward_in_single_precision()
    {
        Assert.Equal((50, 50), Ship.CalculateSessionLumenReward(0, 20, 20, 0, 0));
        Ship.TryProcessHero(Crew("kit_bard_crew"), out _, out _);
        Assert.Equal(30f, Ship.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward));
        // On paper 30 percent on top of 50 is 65, yet the expected value is 64. It pins the float
        // steps of the calculation, so a change of number type or of the order of operations can
        // break it.
        Assert.Equal((64, 64), Ship.CalculateSessionLumenReward(0, 20, 20, 0, 0));
    }

    [Fact]
    public void Buying_a_zone_pays_the_discounted_price_and_shows_its_open_points()
    {
        Ship.TryProcessHero(Crew("kit_haggler_crew"), out _, out _);
        _profile.UnlockZone("Zone02_Hills", false, false, true);
        Assert.Equal(750 - 375, _profile.Resources!.Lumen);
        Assert.True(_profile.IsZoneUnlocked("Zone02_Hills"));
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState("Zone02_Hills/s1").Visibility);
        Assert.Equal(1, _requests.Commits);
        // Buying an open zone again neither takes Lumen nor sends another commit.
        _profile.UnlockZone("Zone02_Hills", false, false, true);
        Assert.Equal(375, _profile.Resources.Lumen);
        Assert.Equal(1, _requests.Commits);
    }

    [Fact]
    public void A_castle_crew_talent_counts_only_in_castle_play()
    {
        Ship.TryProcessHero(Crew("kit_hunter_crew"), out _, out _);
        Assert.Equal(0f, Ship.GetTotalCrewBonus(CrewMemberTalentType.HunterDamage));
        // The bonus follows the flag when it is asked for; the member already in the cabin need
        // not be placed again.
        Ship.IsCastlePlay = true;
        Assert.Equal(12f, Ship.GetTotalCrewBonus(CrewMemberTalentType.HunterDamage));
    }

    /// <summary>
    /// While a refresh is open, the first sum for a bonus is kept, so the bard joining in the
    /// middle still reads as 0. Only after the refresh has ended does the bonus become 30.
    /// </summary>
    [Fact]
    public void An_open_refresh_sums_each_crew_bonus_once()
    {
        var cache = new Korvex.EntityCache();
        Ship.Cache = cache;
        cache.BeginUiUpdate("ShipCrewPanelUpdateViews");
        try
        {
            Assert.Equal(0f, Ship.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward));
            Ship.TryProcessHero(Crew("kit_bard_crew"), out _, out _);
            Assert.Equal(0f, Ship.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward));
            using var log = new LogCapture();
            // A refresh begun inside another does not take over, and ending it leaves the outer
            // one active: only the name that opened the refresh closes it.
            cache.BeginUiUpdate("Other");
            Assert.Equal("ShipCrewPanelUpdateViews", cache.Context);
            cache.EndUiUpdate("Other");
            Assert.True(cache.IsActive);
        }
        finally
        {
            cache.EndUiUpdate("ShipCrewPanelUpdateViews");
        }
        Assert.False(cache.IsActive);
        Assert.Equal(30f, Ship.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward));
    }
}
