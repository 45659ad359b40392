using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>
/// The progression profile: the developer profile as a player stands who has won the story up to a
/// point. The expected figures are read off the shipped map (zone unlock levels, boss fuse levels)
/// and the constants' tables (deck-size bonuses, fuse caps, evolve minimums), worked out by hand.
/// </summary>
public class ProgressionProfileTests
{
    private static readonly WorldMapInfo ShippedMap = WorldMapDataTests.Shipped().Info;

    private readonly global::Settings.SettingsManager _settings;

    public ProgressionProfileTests()
    {
        ConstantData.Initialize();
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _settings = global::Settings.SettingsManager.Load();
        _settings.Init();
    }

    private PlayerProfile Build(string target)
    {
        PlayerProfile profile = ProfileKit.Bare(new InMemoryPreferenceStore(), ShippedMap);
        profile.GameSettings = _settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        DevProfile.BuildAt(profile, "Dev", target);
        return profile;
    }

    // sPVE_1: start zone (level 1), boss fuse 1. sPVE_13: Zone04 opens at 3, boss fuse 7 → 7.
    // sPVE_23: Zone08 opens at 14, boss fuse 12 → 14. sPVE_40: Zone17 opens at 23, boss fuse 20 → 23.
    // Tower deck 3, +1 at 5 and at 10; magic deck 1, +1 at 3. Evolving opens at 13, the ship at 15, runes at 8.
    // A rarity-0 card fuses to min(level, 15); from 13 its fuse level reaches the evolve minimum 13,
    // so it evolves to rarity 1 (cap 30) and fuses on to the player's level; rarity 1's minimum is 25.
    // The filler slot: towers built three times or more. "tooth_tower" (6 uses, 18 damage x 2.8 per
    // second for 15 Lumen: 3.36 per Lumen) is one from the start; "shoot_tower" (given at level 22
    // with 3 uses, 41 x 2.4 for 25 Lumen: 3.94 per Lumen) outranks it from then on; "l_air_tower"
    // (given at 11 with 3 uses) hits no ground, so it ranks after both.
    [Theory]
    [InlineData("sPVE_1", "Zone01_Start/s1", 1, 3, 1, 0, 1, false, "tooth_tower")]
    [InlineData("13", "Zone04_Canyon/s1", 7, 4, 2, 0, 7, false, "tooth_tower")]
    [InlineData("Zone08_Glacier/s1", "Zone08_Glacier/s1", 14, 5, 2, 1, 14, false, "tooth_tower")]
    [InlineData("sPVE_40", "Zone17_Citadel/s4", 23, 5, 2, 1, 23, true, "shoot_tower")]
    public void It_stands_at_the_level_decks_and_fuse_its_point_allows(string target, string point, int level, int towers, int spells,
        int toothRarity, int toothFuse, bool crewSeated, string filler)
    {
        Assert.Equal(point, DevProfile.FindStoryPoint(ShippedMap, target)!.Name);
        PlayerProfile profile = Build(target);
        PlayerProfileCardCollection collection = profile.Collection!;
        Assert.Equal(level, profile.Level);
        Assert.Equal(level, profile.ActualLevel);
        Assert.Equal(towers, collection.TowerDeckSize);
        Assert.Equal(spells, collection.MagicDeckSize);

        // The starter tower at the rarity and fuse level the rule gives.
        ICardInstance tooth = collection.AllCards().Single(c => !c.IsShard && c.CardType!.Id == "tooth_tower");
        Assert.Equal(toothRarity, tooth.Upgrades.Rarity);
        Assert.Equal(toothFuse, tooth.FuseLevel);

        // Every deck slot is filled with a distinct type, no card past the player's level or its rarity's cap.
        foreach ((CardInstanceKind kind, int size) in new[] { (CardInstanceKind.Tower, towers), (CardInstanceKind.Magic, spells) })
        {
            ICardInstance?[] deck = [.. Enumerable.Range(0, size).Select(slot => collection.GetCardInDeckSlot(kind, slot))];
            Assert.All(deck, Assert.NotNull);
            Assert.Equal(size, deck.Select(c => c!.CardType!.Id).Distinct().Count());
        }
        // Enchant cards are fuse food, kept as the level-up table gives them.
        Assert.All(collection.AllCards().Where(c => !c.IsShard && c.Kind != CardInstanceKind.Rune && c.CardType!.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant)), c =>
        {
            Assert.InRange(c.FuseLevel, 1, Math.Min(level, ConstantData.GetMaxFuseLevel(c.Upgrades.Rarity)));
            Assert.True(c.Upgrades.Rarity <= c.BaseRarity + (level >= 13 ? 1 : 0), c.CardType!.Id);
        });
        // The first slot holds the best filler, the others the strong towers by rarity: no filler among them.
        Assert.Equal(filler, collection.GetCardInDeckSlot(CardInstanceKind.Tower, 0)!.CardType!.Id);
        ICardInstance[] strong = [.. Enumerable.Range(1, towers - 1).Select(slot => collection.GetCardInDeckSlot(CardInstanceKind.Tower, slot)!)];
        Assert.All(strong, c => Assert.False(DevProfile.IsFiller(c), c.CardType!.Id));
        Assert.Equal(strong.Select(c => c.Upgrades.Rarity).OrderDescending(), strong.Select(c => c.Upgrades.Rarity));
        // The first tower slot hits flyers.
        var first = (EntityCardType)collection.GetCardInDeckSlot(CardInstanceKind.Tower, 0)!.CardType!;
        Assert.True(first.EntitySettings!.Flags.HasFlag(EntityFlags.TargetFly), first.Id);
        Assert.Equal(crewSeated, profile.ShipManager.GetCrew().Count > 0);
        // Room for a battle's loot: a full inventory refuses the attack once a card is won.
        Assert.True(collection.OtherCardCount + DevProfile.LootRoom <= collection.MaxOtherCardCount,
            $"{collection.OtherCardCount} cards in {collection.MaxOtherCardCount} places");
    }

    [Fact]
    public void Content_opens_with_the_level_and_the_map_stands_at_the_point()
    {
        PlayerProfile early = Build("sPVE_2");
        PlayerProfile late = Build("sPVE_28");
        bool Owns(PlayerProfile p, string id) => p.Collection!.AllCards().Any(c => !c.IsShard && c.CardType!.Id == id);
        // The content table opens "t_shoot_tower" at 3 and the flyer towers at 11; sPVE_2 stands at 1, sPVE_28 at 17.
        Assert.False(Owns(early, "t_shoot_tower"));
        Assert.True(Owns(late, "t_shoot_tower"));
        Assert.False(Owns(early, "air_tower"));
        Assert.True(Owns(late, "air_tower"));

        // The points before sPVE_28 count as won once; the point itself is shown; the zone after it is still closed.
        var s27 = (StoryPointState)late.GetPointState("Zone08_Glacier/s5");
        var s28 = (StoryPointState)late.GetPointState("Zone10_Volcano/s1");
        Assert.Equal(1, s27.WinCount);
        Assert.Equal(0, s28.WinCount);
        Assert.NotEqual(MapPointVisibility.Locked, s28.Visibility);
        Assert.Equal(MapZoneState.Locked, late.Data.ZonesState["Zone11_Ruins"]);
        Assert.Equal(17, DevProfile.ProgressionLevel(ShippedMap, ShippedMap.GetPoint("Zone10_Volcano/s1")));
    }

    // Zombies rise again 3 s after each death unless burnt; only the fire towers (counter group
    // Necromancy) burn them. sPVE_35 (level 20, zombie waves 6, 10 and 13) comes after the content
    // table opened "cone_tower", "ufo_tower" and "volcano_tower" at 17, so one of them takes the last
    // strong slot; at sPVE_18 (level 9) the player owns no fire tower and the deck stays as ranked.
    [Theory]
    [InlineData("sPVE_35", true)]
    [InlineData("sPVE_18", false)]
    public void A_creep_only_fire_finishes_brings_a_fire_tower_into_the_deck(string level, bool fire)
    {
        PlayerProfile profile = Build(level);
        PlayerProfileCardCollection collection = profile.Collection!;
        static bool Burns(ICardInstance? c) => c?.CardType is EntityCardType { EntitySettings: { } s } && s.Groups.HasFlag(EntityGroups.Necromancy);
        ICardInstance?[] deck = [.. Enumerable.Range(0, collection.TowerDeckSize).Select(slot => collection.GetCardInDeckSlot(CardInstanceKind.Tower, slot))];
        Assert.Equal(fire, deck.Any(Burns));
        Assert.Equal(fire, collection.AllCards().Any(c => !c.IsShard && c.Kind == CardInstanceKind.Tower && Burns(c)));
        // The filler and a tower that hits flyers keep their places.
        Assert.True(DevProfile.IsFiller(deck[0]!), deck[0]!.CardType!.Id);
        Assert.Contains(deck, c => c!.CardType is EntityCardType { EntitySettings: { } s } && s.Flags.HasFlag(EntityFlags.TargetFly));
    }

    // Moles walk underground all their way; towers pass over underground creeps unless made to hit them,
    // and by level 17 (sPVE_28: mole waves 5, 6, 7 and 8) the player owns none that is. Its spells of the
    // Underground counter group ("swamp_magic", "timestop_magic", "meteor_magic") take the magic deck
    // before "gold_dust_barrier_magic", which outranks them elsewhere (sPVE_27 has no moles).
    [Fact]
    public void Creeps_no_tower_finishes_give_the_magic_deck_to_the_spells_that_do()
    {
        static bool Underground(ICardInstance? c) => c?.CardType is EntityCardType { EntitySettings: { } s } && s.Groups.HasFlag(EntityGroups.Underground);
        ICardInstance?[] Deck(PlayerProfile p, CardInstanceKind kind, int size) =>
            [.. Enumerable.Range(0, size).Select(slot => p.Collection!.GetCardInDeckSlot(kind, slot))];
        PlayerProfile moles = Build("sPVE_28");
        PlayerProfileCardCollection collection = moles.Collection!;
        Assert.DoesNotContain(Deck(moles, CardInstanceKind.Tower, collection.TowerDeckSize), Underground);
        Assert.All(Deck(moles, CardInstanceKind.Magic, collection.MagicDeckSize), c => Assert.True(Underground(c), c!.CardType!.Id));
        PlayerProfile before = Build("sPVE_27");
        Assert.Contains(Deck(before, CardInstanceKind.Magic, before.Collection!.MagicDeckSize), c => c!.CardType!.Id == "gold_dust_barrier_magic");
    }

    [Fact]
    public void An_unknown_target_is_refused_with_its_name()
    {
        PlayerProfile profile = ProfileKit.Bare(new InMemoryPreferenceStore(), ShippedMap);
        var e = Assert.Throws<ArgumentException>(() => DevProfile.BuildAt(profile, "Dev", "sPVE_99"));
        Assert.Contains("sPVE_99", e.Message);
    }
}
