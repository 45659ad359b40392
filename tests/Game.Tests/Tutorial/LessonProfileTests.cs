using Korv;

namespace Game.Tests.Tutorial;

/// <summary>
/// The development step that prepares a profile for a screen lesson leaves the player where the lesson's words find him.
/// </summary>
public sealed class LessonProfileTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // The shards' lesson ends on "Keep playing to collect the rest!": the player holds some shards of a card, fewer than a whole
    // card takes, so the panel shows a count short of it and no card to assemble.
    [Fact]
    public void The_shards_lessons_profile_holds_fewer_shards_than_a_whole_card_takes()
    {
        _kit.Start();
        Assert.True(LessonProfiles.Prepare(LessonProfiles.Shards));

        ICardInstance shard = Assert.Single(_kit.Profile.Collection!.AllCards(), c => c.IsShard);
        int whole = shard.CardType!.GetShardsForAssemble(shard.Upgrades.Rarity);
        Assert.InRange(shard.ShardsCount, 1, whole - 1);
    }

    // "Tap the stronger copy, the one of the higher level": the copies' faces show two levels, the stronger above; and the player's
    // level leaves the stronger room to grow by the fuse the lesson makes (a card's level reaches the player's, never past it).
    [Fact]
    public void The_fuse_lessons_profile_shows_the_stronger_copy_a_level_above_the_other_with_room_to_grow()
    {
        _kit.Start();
        Assert.True(LessonProfiles.Prepare(LessonProfiles.Fuse));

        string type = FuseScenario.FusableTypeId(_kit.Profile.Collection!.AllCards());
        ICardInstance[] copies = [.. _kit.Profile.Collection.AllCards().Where(c => c.CardType?.Id == type && !c.IsShard).OrderByDescending(c => c.Upgrades.FuseExp)];
        Assert.Equal(2, copies.Length);
        Assert.True(copies[0].FuseLevel > copies[1].FuseLevel, $"copies at levels {copies[0].FuseLevel} and {copies[1].FuseLevel}");
        Assert.True(_kit.Profile.Level > copies[0].FuseLevel, $"a player of level {_kit.Profile.Level} leaves a card of level {copies[0].FuseLevel} no room");
    }

    // The flyers lesson ends on "Your deck stands against the flyers now." after the player takes out "a tower of your deck", any of
    // them, for the air tower: whichever goes, the deck with the air tower answers every enemy of the battle in full (the preview's
    // deck mark a tick), as the counter table reckons a deck; before, it leaves the flyers unanswered.
    [Fact]
    public void The_flyers_lessons_deck_answers_every_enemy_whichever_tower_makes_room_for_the_air_tower()
    {
        _kit.Start();
        Assert.True(LessonProfiles.Prepare(LessonProfiles.FlyCounters));

        MapPointInfo point = Core.WorldMapInfo!.Points.Values.Where(p => p.Type == MapPointType.Story && !p.UnitTest).OrderBy(p => p.Order)
            .First(p => SettingsStorage.GetMapLevelSettings(p.LevelName!)?.Default?.SpawnGeneratorSettings?.Waves?.Any(w => DeckFlyCountersScenario.Enemies.Contains(w.EntityName)) == true);
        string[] enemies = [.. SettingsStorage.GetMapLevelSettings(point.LevelName!)!.Default!.SpawnGeneratorSettings!.Waves!.Select(w => w.EntityName!).Distinct()];
        static EntityGroups Groups(string type) => SettingsStorage.GetEntitySettingsByCardType(SettingsStorage.GetCardType(type))!.Groups;
        bool Answers(IEnumerable<string> deck, string enemy) =>
            CounterCalculator.GetCounterPower([.. deck.Select(Groups)], SettingsStorage.GetEntitySettings(enemy)!.Groups) >= CounterPowers.Norm;
        string[] deck = [.. _kit.Profile.Collection!.TowerDeck.Select(c => c.CardType!.Id)];
        Assert.Equal(_kit.Profile.Collection.TowerDeckSize, deck.Length);
        Assert.Contains(DeckFlyCountersScenario.Enemies, e => enemies.Contains(e) && !Answers(deck, e));
        foreach (string taken in deck)
        {
            string[] after = [.. deck.Where(t => t != taken), DeckFlyCountersScenario.Cards[0]];
            Assert.True(enemies.All(e => Answers(after, e)), $"{string.Join(", ", after)} leaves {string.Join(", ", enemies.Where(e => !Answers(after, e)))} unanswered");
        }
    }
}
