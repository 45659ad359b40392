using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

public class BonusChestTests : IDisposable
{
    private const string Chest = "Zone01_Start/chest";
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly List<IDisposable> _tables = [];

    public BonusChestTests()
    {
        foreach (string id in new[] { "BonusLoot5_12", "kit_required" })
        {
            var bucket = new LootBucket
            {
                Id = id + "_card", BaseWeight = 1, CanReceiveLockedContent = true, MinigameValue = id == "kit_required" ? 95 : 0,
                Content = new BucketContentSettings { Type = LootContentType.Card, CardId = id == "kit_required" ? "kit_fire_magic" : "kit_tooth_tower" },
            };
            _tables.Add(SettingsStorage.AddLootSettingsForTests(new LootSettings { Id = id, Ranges = [new LootRange([bucket])] }));
        }
    }

    public void Dispose()
    {
        foreach (IDisposable table in _tables)
        {
            table.Dispose();
        }
        _cards.Dispose();
    }

    private static PlayerProfile AtLevelFive(out BonusPointState chest)
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = 5;
        chest = profile.Data.BonusesState!.Get(Chest);
        chest.Visibility = MapPointVisibility.Unlocked;
        profile.BonusManager.SetData(profile.Data, profile, profile);
        return profile;
    }

    [Fact]
    public void A_due_timer_shows_a_chest_of_five_cards_and_a_queued_loot_takes_the_last_place()
    {
        PlayerProfile profile = AtLevelFive(out BonusPointState chest);
        profile.Data.RequiredChestLoot.Add("kit_required");
        profile.Data.NextBonusTime = ProfileKit.Start;

        profile.BonusManager.InternalUpdate(ProfileKit.Start);

        Assert.Equal(MapPointVisibility.Visible, chest.Visibility);
        Assert.Equal(["kit_tooth_tower", "kit_tooth_tower", "kit_tooth_tower", "kit_tooth_tower", "kit_fire_magic"], chest.Loot!.Select(c => c.Card!.TypeId));
        Assert.Equal(95f, chest.Loot![^1].MinigameValue);
        Assert.Empty(profile.Data.RequiredChestLoot);
        Assert.Equal(1, profile.BonusManager.VisibleCount);
        Assert.Equal(DateTime.MinValue, profile.Data.NextBonusTime);
    }

    [Fact]
    public void An_unknown_queued_loot_id_is_skipped_and_the_chest_takes_its_tables_five_cards()
    {
        PlayerProfile profile = AtLevelFive(out BonusPointState chest);
        profile.Data.RequiredChestLoot.AddRange(["no_such_loot", "kit_required"]);
        profile.Data.NextBonusTime = ProfileKit.Start;

        profile.BonusManager.InternalUpdate(ProfileKit.Start);

        // The unknown id goes with an error; the next queued id fills the chest's last place.
        Assert.Equal(["kit_tooth_tower", "kit_tooth_tower", "kit_tooth_tower", "kit_tooth_tower", "kit_fire_magic"], chest.Loot!.Select(c => c.Card!.TypeId));
        Assert.Empty(profile.Data.RequiredChestLoot);
    }

    [Theory]
    // Minigame value, the opening (1 for the first of five), the card's weight.
    [InlineData(-95f, 1f, 100000f)]
    [InlineData(-90f, 1f, 190f)]
    [InlineData(0f, 1f, 100f)]
    [InlineData(40f, 1f, 60f)]
    [InlineData(40f, 5f, 140f)]
    [InlineData(60f, 2f, 0f)]
    [InlineData(60f, 3f, 100f)]
    [InlineData(60f, 4f, 130f)]
    [InlineData(95f, 4f, 0f)]
    [InlineData(95f, 5f, 100f)]
    public void A_chest_cards_weight_follows_its_minigame_value_and_the_opening(float value, float opening, float weight) =>
        Assert.Equal(weight, BonusManager.DrawWeight(value, opening));

    [Fact]
    public void Cards_that_all_weigh_nothing_yet_are_drawn_alike()
    {
        PlayerProfile profile = AtLevelFive(out _);
        var counts = new int[3];
        for (int i = 0; i < 600; i++)
        {
            // Three cards left (the third opening): three cards of value 95 all weigh 0.
            var left = Enumerable.Range(0, 3).Select(n => new BonusLootCard { Card = new RegularCardInstance { UniqueId = n.ToString(System.Globalization.CultureInfo.InvariantCulture) }, MinigameValue = 95f }).ToList();
            ICardInstance drawn = profile.BonusManager.DrawCardFromBonusLoot(left);
            counts[int.Parse(drawn.UniqueId!, System.Globalization.CultureInfo.InvariantCulture)]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 140, 260));
    }

    [Fact]
    public void A_zone_unlock_shows_its_chest_with_its_loot_never_an_empty_one()
    {
        WorldMapInfo map = ProfileKit.Map();
        var chestInfo = new MapPointInfo { Name = "Zone02_Hills/chest", Type = MapPointType.Bonus };
        map.AddPoint(chestInfo);
        map.GetZone("Zone02_Hills").Points.Add(chestInfo);
        PlayerProfile profile = ProfileKit.New(map: map);
        profile.Data.Level = 5;

        profile.UnlockZone("Zone02_Hills", ignorePrice: true, noCommit: true, visibleMines: true);

        BonusPointState chest = profile.Data.BonusesState!.Get("Zone02_Hills/chest");
        Assert.Equal(MapPointVisibility.Visible, chest.Visibility);
        Assert.Equal(5, chest.Loot!.Count);
        Assert.Equal(5, profile.BonusManager.GetPointLoot("Zone02_Hills/chest").Count);
    }

    [Fact]
    public void A_taken_chest_cools_its_point_down_and_restarts_the_timer()
    {
        PlayerProfile profile = AtLevelFive(out BonusPointState chest);
        profile.Data.NextBonusTime = ProfileKit.Start;
        profile.BonusManager.InternalUpdate(ProfileKit.Start);
        List<BonusLootCard> window = profile.BonusManager.GetPointLoot(Chest);

        ICardInstance first = profile.BonusManager.DrawCardFromBonusLoot(window);
        profile.BonusManager.TakeBonus(Chest, null);
        profile.BonusManager.TakeBonus(Chest, null);

        Assert.Equal("kit_tooth_tower", ((RegularCardInstance)first).TypeId);
        Assert.Equal(4, window.Count);
        Assert.Null(chest.Loot);
        Assert.Equal((MapPointVisibility.Unlocked, 1), (chest.Visibility, chest.CompleteCount));
        Assert.Equal(ProfileKit.Start.AddMinutes(30), chest.Cooldown);
        Assert.Equal(0, profile.BonusManager.VisibleCount);
        Assert.InRange(profile.Data.NextBonusTime, ProfileKit.Start.AddHours(3), ProfileKit.Start.AddHours(10));
    }

    [Fact]
    public void A_due_timer_waits_for_the_earliest_cooldown_when_every_point_is_cooling_down()
    {
        PlayerProfile profile = AtLevelFive(out BonusPointState chest);
        chest.Cooldown = ProfileKit.Start.AddMinutes(20);
        profile.Data.NextBonusTime = ProfileKit.Start;

        profile.BonusManager.InternalUpdate(ProfileKit.Start);

        Assert.Equal(MapPointVisibility.Unlocked, chest.Visibility);
        Assert.Equal(ProfileKit.Start.AddMinutes(20), profile.Data.NextBonusTime);
    }

    [Fact]
    public void The_timer_starts_only_from_level_five()
    {
        PlayerProfile profile = AtLevelFive(out _);
        profile.Data.Level = 4;
        profile.BonusManager.UpdateNextBonusTime();
        Assert.Equal(DateTime.MinValue, profile.Data.NextBonusTime);
        profile.Data.Level = 5;
        profile.BonusManager.UpdateNextBonusTime();
        Assert.InRange(profile.Data.NextBonusTime, ProfileKit.Start.AddHours(3), ProfileKit.Start.AddHours(10));
    }

    [Fact]
    public void Loot_of_a_point_that_is_no_chest_is_empty()
    {
        PlayerProfile profile = AtLevelFive(out _);
        Assert.Empty(profile.BonusManager.GetPointLoot("Zone01_Start/nowhere"));
        Assert.Empty(profile.BonusManager.GetPointLoot(Chest));
        Assert.Throws<InvalidOperationException>(() => profile.BonusManager.TakeBonus("Zone01_Start/s1", null));
    }
}
