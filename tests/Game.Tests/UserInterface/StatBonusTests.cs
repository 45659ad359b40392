/*
 * Checks the stat bonus that InfocardStatHelpers reports for fusing cards into a target. The
 * constructor registers one entity and two card types built on it, a tower and a magic card, and
 * Dispose takes them out again. The expected damage bonus is worked out separately, from the
 * entity's damage before and after the fuse.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>What a fuse adds to a card's stats.</summary>
public sealed class StatBonusTests : IDisposable
{
    private const string Entity = "t47_bonus_entity";
    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _entity;
    private readonly IDisposable _types;

    public StatBonusTests()
    {
        // Only damage and fire rate are given, so a range bonus has nothing to grow from and the
        // test expects 0 for it.
        _entity = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = Entity,
            Flags = EntityFlags.None,
            Components = [],
            FuseSettings = new FuseSettings { FuseDamageKind = 1 },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 10f }, new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 2f }],
        });
        // Both cards share the entity, so a different bonus between them can come only from the
        // card type: the fire rate of 2 counts for the tower and not for the magic card.
        _types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType("t47_bonus_tower", Entity, 47001) { BaseUseCount = 1, BaseMaxUseCount = 5 },
            new MagicCardType("t47_bonus_magic", Entity, 47002) { BaseUseCount = 1, BaseMaxUseCount = 5 });
        _fx.Profile.Data.Level = 40;
    }

    public void Dispose()
    {
        _types.Dispose();
        _entity.Dispose();
        _fx.Dispose();
    }

    // The damage of the shared entity at a fuse level, built without the code under test.
    private static float DamageAt(string typeId, int fuseLevel) =>
        EntityBuilder.BuildEntityModifiers(typeId, fuseLevel, 0, 0, null).GetValue(ModifierTypes.Damage);

    private List<CardSelectData> Food(string typeId, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => new CardSelectData { Card = _fx.Own(typeId), SelectStep = 1, InStackSelectedCardsCount = 1 })];

    [Theory]
    [InlineData("t47_bonus_tower", 2f)]
    [InlineData("t47_bonus_magic", 1f)]
    public void The_fuse_bonus_of_damage_is_the_damage_gain_times_the_towers_fire_rate(string typeId, float rate)
    {
        RegularCardInstance target = _fx.Own(typeId);
        List<CardSelectData> food = Food(typeId, 6);
        // The 40 repeats the profile level set in the constructor; keep the two equal.
        int newFuse = ConstantData.GetFuseLevel(CardInstanceHelper.GetResultFuseExp(target, 40, food, true), target.BaseRarity, false);
        // Without a rise in fuse level the expected gain would be 0 and the comparison below would
        // prove nothing.
        Assert.True(newFuse > target.FuseLevel);

        StatData bonus = InfocardStatHelpers.GetStatFuseBonus(CardStat.Damage, target, food);

        // A damage gain of 3, for example, is expected as 6 on the tower and 3 on the magic card.
        float expected = Math.Abs(DamageAt(typeId, newFuse) - DamageAt(typeId, target.FuseLevel)) * rate;
        Assert.True(expected > 0f);
        Assert.Equal(expected, bonus.Value, 4);
        Assert.Null(bonus.AddValue);
        Assert.Equal(0f, InfocardStatHelpers.GetStatFuseBonus(CardStat.Range, target, food).Value);
        Assert.Equal("%", InfocardStatHelpers.GetStatFuseBonus(CardStat.HPAura, target, food).Postfix);
    }

    [Fact]
    public void A_fuse_that_keeps_the_fuse_level_adds_nothing()
    {
        RegularCardInstance target = _fx.Own("t47_bonus_tower");

        // With no food the target gains no fuse level, so the damage before and after is the same.
        Assert.Equal(0f, InfocardStatHelpers.GetStatFuseBonus(CardStat.Damage, target, []).Value);
    }
}
