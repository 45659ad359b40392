using Korv;
using OstrelLog;
using Game.Tests.Settings;
using static Game.Tests.Settings.SpellRecordTests;

namespace Game.Tests.Battle;

/// <summary>
/// Every spell cast on "Map01" next to a walking creep, as a battle casts a card (a card spell at each rarity,
/// at its card's foil level; the four spells without a card started on the road): it runs without an error and
/// carries the bonus of its rarity row and its foil row.
/// </summary>
public sealed class SpellCastOnMapTests : IDisposable
{
    private readonly MapBattle _battle = new();

    public SpellCastOnMapTests()
    {
        // The fog's screen of clouds is a generated texture the view loads by name.
        TemplateGenerator.RegisterResources();
        _battle.Register("tough_walker", MapBattle.Walker(hp: 1000000f, speed: 20f));
        _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = "tough_walker", PathName = "road", Count = 1 }] }],
        });
    }

    public void Dispose() => _battle.Dispose();

    public static IEnumerable<object[]> SpellsAtEachRarity() =>
        from spell in Spells
        from rarity in Enumerable.Range(0, 7)
        select new object[] { spell, rarity };

    [Theory]
    [MemberData(nameof(SpellsAtEachRarity))]
    public void Each_spell_is_cast_on_the_map_with_the_bonus_of_its_rarity_and_foil(Spell spell, int rarity)
    {
        _battle.Step(2f);
        Entity creep = _battle.Entities.GetEntitiesWithKey("tough_walker").Single();
        Node node = creep.CurrentNode!;
        CardType? card = SettingsStorage.GetCardType(spell.Id);
        int foil = card?.BaseFoilLevel ?? 0;
        using var log = new LogCapture();

        Entity? cast;
        if (card is null)
        {
            cast = EntityBuilder.Build(SettingsStorage.GetEntitySettings(spell.Id)!, rarity, foil, null, null);
            _battle.Spawner.StartEntity(cast, node, node.CenterPosition);
        }
        else
        {
            cast = _battle.Spawner.SpawnEntityFromCard(new TestCard(card, rarity: rarity, fuseLevel: 1), node, 0);
        }
        _battle.Step(3f);

        Assert.NotNull(cast);
        Assert.Equal((spell.Id, rarity, foil), (cast.Key, cast.Modifiers.Rarity, cast.Modifiers.FoilLevel));
        float ladder = rarity >= spell.FirstRarity && rarity - spell.FirstRarity < spell.Values.Length && spell.Values.Length > 0
            ? spell.Values[rarity - spell.FirstRarity]
            : 0f;
        float foilBonus = foil == 1 && spell.FoilStat != ModifierTypes.None ? 20f : 0f;
        if (spell.Ladder != ModifierTypes.None)
        {
            // Rows of one stat outside a summing group compound: (1 + a) (1 + b) - 1.
            float expected = spell.FoilStat == spell.Ladder ? ((1f + ladder / 100f) * (1f + foilBonus / 100f) - 1f) * 100f : ladder;
            Assert.Equal(expected, cast.Modifiers.GetValue(spell.Ladder), 3);
        }
        if (spell.FoilStat != ModifierTypes.None && spell.FoilStat != spell.Ladder)
        {
            Assert.Equal(foilBonus, cast.Modifiers.GetValue(spell.FoilStat), 3);
        }
        Assert.True(!log.Records.Any(r => r.Level is LogLevel.Error or LogLevel.Exception), string.Join("\n", log.Records.Where(r => r.Level is LogLevel.Error or LogLevel.Exception).Select(r => r.Line)));
        Assert.True(creep.Health!.Value > 0f);
    }
}
