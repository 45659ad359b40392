/*
 * Checks the card rules in InfocardHelpers by building card types in code, wrapping them in
 * TestCard and comparing the helper's answers with literal values. Rules that depend on modifiers,
 * flags or texts find these through static stores, so those tests first register entity settings,
 * card types or English strings. The registrations are held in using variables and are undone when
 * the test ends, even after a failed assertion. A card type points to its entity settings by key,
 * the second constructor argument, so both spellings must match.
 */
using Game.Tests.Texts;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The rules about one card that the card screens read: upgrade paths, limits, picture and texts.</summary>
public class InfocardHelpersTests
{
    /// <summary>
    /// The first and last rows use the same class and differ in Role: as a FuseEnchant, a tower
    /// card loses fusing, evolving and runes but keeps its role. The class alone therefore doesn't
    /// decide the answer. Evolving and runes share one column because they agree in these rows.
    /// </summary>
    public static TheoryData<CardType, bool, bool, bool> FeatureCases() => new()
    {
        // card, fuse, evolve and runes, role
        { new TowerCardType("t46_tower", "t46_tower", 1), true, true, true },
        { new MagicCardType("t46_magic", "t46_magic", 2), true, true, true },
        { new CreepCardType("t46_creep", "t46_creep", 3), true, false, false },
        { new CrewMemberCardType("t46_crew", "t46_crew", 4), true, true, true },
        { new RuneCardType("t46_rune1", "t46_rune", 5), false, false, false },
        { new TowerCardType("t46_fuse_essence", "t46_fuse_essence", 6) { Role = CardRole.FuseEnchant }, false, false, true },
    };

    [Theory]
    [MemberData(nameof(FeatureCases))]
    public void Upgrade_paths_by_kind_and_role(CardType type, bool fuse, bool evolve, bool role)
    {
        var card = TestCard.Of(type);
        Assert.Equal(fuse, InfocardHelpers.HasFuse(card));
        Assert.Equal(evolve, InfocardHelpers.HasEvolve(card));
        Assert.Equal(evolve, InfocardHelpers.HasRunes(card));
        Assert.Equal(role, InfocardHelpers.HasRole(card));
        // A resource wrapped as a card can't be fused. This doesn't depend on the row, so it
        // repeats with each one.
        Assert.False(InfocardHelpers.HasFuse(TestCard.Of(PlayerResource.CreateLumen(5))));
    }

    /// <summary>
    /// Rarities 0 and 3 put their number into the picture name, while 7 falls back to the name
    /// without a number. The rarity shown is still 7, so only the picture lookup has a limit.
    /// </summary>
    [Theory]
    [InlineData(3, "runes_back_3_large")]
    [InlineData(0, "runes_back_0_large")]
    [InlineData(7, "runes_back_large")]
    public void Rune_pictures_follow_the_rarity(int rarity, string expected)
    {
        var card = new TestCard(new RuneCardType("t46_rune1", "t46_rune", 5), rarity: rarity);
        Assert.Equal(rarity, InfocardHelpers.GetRarityForView(card));
        Assert.Equal(expected, InfocardHelpers.GetTextureName(card));
    }

    [Fact]
    public void Pictures_of_cards_and_resources()
    {
        Assert.Equal("t46_tower_large", InfocardHelpers.GetTextureName(TestCard.Of(new TowerCardType("t46_tower", "t46_tower", 1))));
        // An explicit DefaultLargeImage replaces the name built from the card, and is used as it
        // stands, with no suffix added.
        Assert.Equal("own_large", InfocardHelpers.GetTextureName(TestCard.Of(new TowerCardType("t46_tower", "t46_tower", 1) { DefaultLargeImage = "own_large" })));
        Assert.Equal("silver10_large", InfocardHelpers.GetTextureName(TestCard.Of(PlayerResource.CreateLumen(5))));
        Assert.Equal("boosthour_large", InfocardHelpers.GetTextureName(TestCard.Of(PlayerResource.CreateBoostHour(2))));
        // An essence takes its picture from its element, here Fire; the amount of 3 leaves no
        // trace in the name.
        Assert.Equal("fire_essence_large", InfocardHelpers.GetTextureName(TestCard.Of(new PlayerResource(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Fire, 1, 0), 3))));
        // A tower's face shows the card's base rarity, not its current one.
        Assert.Equal(0, InfocardHelpers.GetRarityForView(new TestCard(new TowerCardType("t46_tower", "t46_tower", 1), rarity: 4)));
    }

    [Fact]
    public void Limits_follow_the_rarity()
    {
        // BaseRarity is 1, so the use bonus counts steps above 1 rather than the rarity itself. At
        // rarity 3 that is two steps, which gives 20 uses; counting from zero would give 25 and
        // fail the check below.
        var type = new TowerCardType("t46_tower", "t46_tower", 1) { BaseMaxUseCount = 10, MaxUseCountBonus = 5, BaseRarity = 1 };
        Assert.True(InfocardHelpers.HasMaxRarity(new TestCard(type, rarity: 6)));
        Assert.False(InfocardHelpers.HasMaxRarity(new TestCard(type, rarity: 5)));
        // rarity 3: 10 + 5 × 2 uses
        Assert.True(InfocardHelpers.HasMaxUseCount(new TestCard(type, rarity: 3, useCount: 20)));
        // One use below the limit must not count as full, which together with the line above pins
        // the exact boundary.
        Assert.False(InfocardHelpers.HasMaxUseCount(new TestCard(type, rarity: 3, useCount: 19)));
        // The top level is read from the design table, so a change of balance there doesn't break
        // this test; only the comparison around it is checked.
        int top = ConstantData.GetMaxFuseLevel(2);
        Assert.True(InfocardHelpers.HasMaxFuseLevel(new TestCard(type, rarity: 2, fuseLevel: top)));
        Assert.False(InfocardHelpers.HasMaxFuseLevel(new TestCard(type, rarity: 2, fuseLevel: top - 1)));
    }

    [Fact]
    public void Titles_and_descriptions_expand_their_values()
    {
        var type = new MagicCardType("t46_spell", "t46_spell", 46400);
        // The entity has no modifiers of its own, so the 7 in the expected texts comes from the
        // stats passed to each call.
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings { Key = "t46_spell", Modifiers = [] });
        using var c = SettingsStorage.AddCardTypesForTests(type);
        // Text keys are the card's id plus a suffix, and the foil suffix has no underscore before
        // its last word. The rune text is the exception, with one key that doesn't carry the
        // rune's id.
        using var f = new TextsFixture().English(
            ("t46_spell_title", "Spark"),
            ("t46_spell_description", "Deals {mod:Damage} damage."),
            ("t46_spell_short_description", "{mod:Damage}!"),
            ("t46_spell_descriptionfoil", "Foil: {mod:Damage}"),
            ("rune_description", "Runes"));
        var stats = new EntityModifiers(EntityFlags.None, -1, -1, null);
        stats.Add(ModifierTypes.Damage, 7f, ModifierGroups.None);
        var card = TestCard.Of(type);

        Assert.Equal("Spark", InfocardHelpers.GetTitle(card));
        // A title with no text gives an empty string, not the key.
        Assert.Equal("", InfocardHelpers.GetTitle(TestCard.Of(new MagicCardType("t46_untitled", "t46_untitled", 46401))));
        Assert.Equal("Deals 7 damage.", InfocardHelpers.GetDescription(card, stats, false));
        // The last argument decides whether values are wrapped in colour markup: false gives a
        // bare 7 above, true gives the tagged one here. This overload takes the card type instead
        // of a card.
        Assert.Equal("Deals [c][000000]7[-][/c] damage.", InfocardHelpers.GetDescription(type, stats, true));
        Assert.Equal("7!", InfocardHelpers.GetShortDescription(card, stats));
        // The foil text has no such switch and comes out with the markup, while the short text
        // above comes out without it.
        Assert.Equal("Foil: [c][000000]7[-][/c]", InfocardHelpers.GetFoilDescription(card, stats));
        // Stats may be null for a rune, whose text here has no value to fill in.
        Assert.Equal("Runes", InfocardHelpers.GetDescription(new TestCard(new RuneCardType("t46_rune1", "t46_rune", 5)), null, false));
        Assert.Equal("", InfocardHelpers.GetResourceDescription(card));
    }

    /// <summary>
    /// The default of 5 is arbitrary for the tests below, which ask what kind of stat a rune
    /// changes, not by how much.
    /// </summary>
    private static ModifierSettings Mod(ModifierTypes type, float value = 5f) => new() { ModType = type, Value = value };

    [Fact]
    public void A_tower_rune_affects_only_its_first_listed_effect()
    {
        // The order of this list is the point of the test. Damage comes first, then two effects,
        // and swapping those two would change the answer for towers.
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = "t46_mixed_rune", Modifiers = [Mod(ModifierTypes.Damage), Mod(ModifierTypes.Effectiveness), Mod(ModifierTypes.ToHitChanceBonus)],
        });
        var rune = new RuneCardType("t46_mixed_rune1", "t46_mixed_rune", 46600);
        // Damage is passed over, Effectiveness is the first effect found, and the chance bonus
        // after it is ignored. Since an effect was found, onlyDamage is false.
        InfocardHelpers.GetRuneAffectsForTowerOrMagic(rune, 0, out bool chance, out bool duration, out bool effectiveness, out bool liveTime, out bool onlyDamage);
        Assert.Equal((false, false, true, false, false), (chance, duration, effectiveness, liveTime, onlyDamage));
        // For crew both effects are reported, whatever their order. The plain Damage modifier
        // doesn't set the damage flag. The first three variables are reused, and as out arguments
        // they are overwritten.
        InfocardHelpers.GetRuneAffectsForCrew(rune, 0, out chance, out duration, out effectiveness, out bool damage, out bool fireRate, out bool range, out bool upgrade);
        Assert.Equal((true, false, true, false, false, false, false), (chance, duration, effectiveness, damage, fireRate, range, upgrade));
    }

    /// <summary>
    /// The second row is the one that fits. The last three rows keep its rarity and its empty
    /// socket, so their refusals come from the pairing of rune and target alone.
    /// </summary>
    public static TheoryData<string, int, bool, bool> SocketCases() => new()
    {
        // target, target rarity, socket 3 already filled, fits
        { "tower", 1, false, false }, // rarity 1 opens sockets 1 and 2 only
        { "tower", 2, false, true },
        { "tower", 2, true, false },
        { "magic", 2, false, false }, // a tower rune has no place in a spell
        { "flying", 2, false, false }, // a path-occupying rune has no place in a flying tower
        { "chanceless", 2, false, false }, // a chance rune needs a card that runes of chance affect
    };

    [Theory]
    [MemberData(nameof(SocketCases))]
    public void Rune_sockets(string target, int rarity, bool filled, bool fits)
    {
        // The flags that make a rune occupy the path or a tower fly sit on the entity settings,
        // not on the card types, so both sides of the flying case must be registered here.
        using var e = SettingsStorage.AddEntitySettingsForTests(
            new EntitySettings { Key = "t46_slot_rune", Modifiers = [Mod(ModifierTypes.Damage)] },
            new EntitySettings { Key = "t46_wall_rune", Flags = EntityFlags.GroundOccupier, Modifiers = [Mod(ModifierTypes.Damage)] },
            new EntitySettings { Key = "t46_chance_rune", Modifiers = [Mod(ModifierTypes.ToHitChanceBonus)] },
            new EntitySettings { Key = "t46_ground", Modifiers = [] },
            new EntitySettings { Key = "t46_flyer", Flags = EntityFlags.FlyTower, Modifiers = [] });
        var slotRune = new RuneCardType("t46_slot_rune1", "t46_slot_rune", 46601) { Category = UseCategories.ForTower, Slot = RuneSlots.Slot3 };
        var wallRune = new RuneCardType("t46_wall_rune1", "t46_wall_rune", 46602) { Category = UseCategories.ForTower, Slot = RuneSlots.Slot3 };
        var chanceRune = new RuneCardType("t46_chance_rune1", "t46_chance_rune", 46603) { Category = UseCategories.ForTower, Slot = RuneSlots.Slot3 };
        // The spell shares the ground tower's entity, so only its class sets it apart. The default
        // branch serves both "tower" and "chanceless"; its ban on chance runes doesn't touch the
        // "tower" rows, whose runes carry only Damage.
        CardType targetType = target switch
        {
            "magic" => new MagicCardType("t46_ground_spell", "t46_ground", 46604),
            "flying" => new TowerCardType("t46_flyer", "t46_flyer", 46605),
            _ => new TowerCardType("t46_ground", "t46_ground", 46606) { RuneAffectsChance = false },
        };
        RuneCardType runeType = target switch { "flying" => wallRune, "chanceless" => chanceRune, _ => slotRune };
        // A null entry is an empty socket. The array is zero-based, so index 2 below is socket 3,
        // the one all three runes ask for.
        var sockets = new ActiveRune?[CardUpgrades.SocketCount];
        if (filled)
            sockets[2] = new ActiveRune { CardTypeId = "t46_slot_rune1", Rarity = 0 };
        var card = new TestCard(targetType, rarity: rarity, fuseLevel: 1, runes: sockets);
        Assert.Equal(fits, InfocardHelpers.CanInsertRune(card, new TestCard(runeType)));
        // The ground tower takes the wall rune that the flying one refuses.
        if (target == "tower" && rarity == 2 && !filled)
            Assert.True(InfocardHelpers.CanInsertRune(card, new TestCard(wallRune)));
    }

    [Fact]
    public void Only_a_rune_goes_into_a_socket()
    {
        // Must exist before the call, because the warnings are read back from it afterwards.
        using var f = new TextsFixture();
        var tower = new TestCard(new TowerCardType("t46_tower", "t46_tower", 1), rarity: 6);
        // A tower offered as a rune is refused with a logged warning, not an exception.
        Assert.False(InfocardHelpers.CanInsertRune(tower, tower));
        Assert.Contains(f.Warnings(OstrelLog.LogChannels.UI), l => l.Contains("CanInsertRune. Kind of second card instance must be Rune.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crew_rune_needs_every_stat_it_raises_allowed()
    {
        using var e = SettingsStorage.AddEntitySettingsForTests(
            new EntitySettings { Key = "t46_crew_rune", Modifiers = [Mod(ModifierTypes.DamagePercentBonus), Mod(ModifierTypes.FireRatePercentBonus)] });
        var rune = new RuneCardType("t46_crew_rune1", "t46_crew_rune", 46607) { Category = UseCategories.ForCrew };
        var open = new TestCard(new CrewMemberCardType("t46_crew", "t46_crew", 46608), rarity: 3);
        // Only the fire rate is closed here and the damage bonus stays allowed, yet the whole rune
        // is refused: one forbidden stat is enough.
        var closed = new TestCard(new CrewMemberCardType("t46_crew2", "t46_crew2", 46609) { RuneAffectsFireRateBonus = false }, rarity: 3);
        Assert.True(InfocardHelpers.IsRuneAvailableForCrew(rune, 0, open));
        Assert.False(InfocardHelpers.IsRuneAvailableForCrew(rune, 0, closed));
    }

    /// <summary>
    /// The kind mostly follows the class, with two special rows: a spell whose role is UseEnchant
    /// counts as Enchant, and the plain base type has no kind.
    /// </summary>
    public static TheoryData<CardType, InfocardModel.CardKind> KindCases() => new()
    {
        { new TowerCardType("t46_k1", "t46_k1", 1), InfocardModel.CardKind.Tower },
        { new BossCardType("t46_k2", "t46_k2", 2), InfocardModel.CardKind.Boss },
        { new CreepCardType("t46_k3", "t46_k3", 3), InfocardModel.CardKind.Creep },
        { new TotemCardType("t46_k4", "t46_k4", 4), InfocardModel.CardKind.Totem },
        { new EventCardType("t46_k5", "t46_k5", 5), InfocardModel.CardKind.Event },
        { new CrewMemberCardType("t46_k6", "t46_k6", 6), InfocardModel.CardKind.Crew },
        { new MagicCardType("t46_k7", "t46_k7", 7) { Role = CardRole.UseEnchant }, InfocardModel.CardKind.Enchant },
        { new CardType("t46_k8", 8), InfocardModel.CardKind.None },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void Card_classes(CardType type, InfocardModel.CardKind kind)
    {
        Assert.Equal(kind, InfocardHelpers.GetCardKind(TestCard.Of(type)));
        Assert.Equal(InfocardModel.CardKind.None, InfocardHelpers.GetCardKind(TestCard.Of(PlayerResource.CreateKeys(1))));
        // A count of -1 means "not a rune", which keeps it distinct from owning zero of one. A row
        // for a rune would need a real count, hence the condition.
        if (kind != InfocardModel.CardKind.Rune)
            Assert.Equal(-1, InfocardHelpers.GetRuneCardCount(TestCard.Of(type)));
    }
}
