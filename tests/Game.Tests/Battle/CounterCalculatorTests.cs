/*
 * Pins down how CounterCalculator rates cards against a target when both are described by
 * EntityGroups flags. The tests go from the overlap of layers, through the rating of one card, to
 * the rating of a whole deck. The two GetCounterPower overloads take the attacking side first, but
 * GetLayersIntersection takes the target first, so check the argument order when adding rows.
 */
using Korv;
using static Korv.EntityGroups;

namespace Game.Tests.Battle;

public class CounterCalculatorTests
{
    // The pack kind Single; its name clashes with the float type's.
    private const EntityGroups One = EntityGroups.Single;

    /// <summary>
    /// One fully shared layer is enough for 2, as with Ground and Air against Air. A full layer
    /// against its light form gives 1 in either direction, and different layers give 0, light or
    /// not.
    /// </summary>
    [Theory]
    [InlineData(Ground, Ground, 2)]
    [InlineData(Ground | Air, Air, 2)]
    [InlineData(Ground, GroundLight, 1)]
    [InlineData(GroundLight, Ground, 1)]
    [InlineData(Air, GroundLight, 0)]
    [InlineData(UndergroundLight, AirLight, 0)]
    [InlineData(Underground, Ground | AirLight, 0)]
    public void Layers_meet_fully_partly_or_not(EntityGroups target, EntityGroups source, int intersection)
    {
        Assert.Equal(intersection, CounterCalculator.GetLayersIntersection(target, source));
    }

    /// <summary>
    /// Lapses can add up: GroundLight against Ground gives NoNorm, Boss against Swarm gives NoNorm,
    /// and both together give Norm. HardCounter makes up for a wrong layer and pack kind but not
    /// for a missing counter group: against Ground, Swarm and Fog it is Strong with Fog and Norm
    /// without. Service answers Armor and Fog without carrying either flag.
    /// </summary>
    [Theory]
    [InlineData(Ground | One, Ground | One, CounterPowers.Strong)]
    [InlineData(Ground | One, Air | One, CounterPowers.Norm)]
    [InlineData(GroundLight | One, Ground | One, CounterPowers.NoNorm)]
    [InlineData(Ground | One, Ground | Swarm, CounterPowers.NoNorm)]
    [InlineData(Ground | One, Ground | Boss, CounterPowers.Norm)]
    [InlineData(Ground | One | Boss, Ground | Boss, CounterPowers.Strong)]
    [InlineData(Ground | One | Boss, Ground | Swarm | Boss, CounterPowers.NoNorm)]
    [InlineData(GroundLight | Boss, Ground | Swarm, CounterPowers.Norm)]
    [InlineData(Ground | Boss, Ground | Swarm, CounterPowers.NoNorm)]
    [InlineData(Ground | One | ControlOrImmune, Ground | One | ControlOrImmune, CounterPowers.Norm)]
    [InlineData(Ground | One | ControlOrImmune | DamageAffectControlImmunes, Ground | One | ControlOrImmune, CounterPowers.NoNorm)]
    [InlineData(Ground | One | ControlOrImmune | DamageAffectControlImmunes | MagicOrImmune, Ground | One | MagicOrImmune, CounterPowers.Norm)]
    [InlineData(Ground | One, Ground | One | Armor, CounterPowers.NoNorm)]
    [InlineData(Ground | One | Armor, Ground | One | Armor, CounterPowers.Strong)]
    [InlineData(Ground | One | Service, Ground | One | Armor | Fog, CounterPowers.Strong)]
    [InlineData(Ground | One, Ground | One | Stealth, CounterPowers.NoNorm)]
    [InlineData(Ground | One | Stealth, Ground | One | Stealth, CounterPowers.Strong)]
    [InlineData(Air | One | HardCounter | Fog, Ground | Swarm | Fog, CounterPowers.Strong)]
    [InlineData(Air | One | HardCounter, Ground | Swarm | Fog, CounterPowers.Norm)]
    public void One_card_scores_by_its_weakest_criterion(EntityGroups source, EntityGroups target, CounterPowers power)
    {
        Assert.Equal(power, CounterCalculator.GetCounterPower(source, target));
    }

    /// <summary>
    /// A second copy of a card adds nothing, and a target on two layers needs both covered: Ground
    /// alone gives Low, Ground with Air gives Norm. A counter group on an ordinary card counts only
    /// if that card reaches the target, so Stealth on an Air card leaves a stealthy Ground target
    /// at Low.
    /// </summary>
    public static TheoryData<EntityGroups[], EntityGroups, CounterPowers> Decks => new()
    {
        { [], Ground | One, CounterPowers.No },
        { [Ground | One, Ground | One], Air | One, CounterPowers.No },
        { [GroundLight | One], Ground | One, CounterPowers.Low },
        { [Ground | One], Ground | One, CounterPowers.Norm },
        { [Air | One, Ground | One], Ground | One, CounterPowers.Norm },
        { [Ground | One], Ground | Air | One, CounterPowers.Low },
        { [Ground | One, Air | One], Ground | Air | One, CounterPowers.Norm },
        { [Ground | One], Ground | One | Stealth, CounterPowers.Low },
        { [Ground | One, Air | One | Stealth], Ground | One | Stealth, CounterPowers.Low },
        { [Ground | One, Ground | One | Stealth], Ground | One | Stealth, CounterPowers.Norm },
        // A service card is no counter itself but covers the counter groups.
        { [Ground | One, Ground | Service | Stealth], Ground | One | Stealth, CounterPowers.Norm },
        { [Ground | One | Service], Ground | One, CounterPowers.No },
        // A spell that reaches no layer still covers counter groups through its magic.
        { [Ground | One, MagicOrImmune | Fog], Ground | One | Fog, CounterPowers.Norm },
        { [Ground | Swarm], Ground | One, CounterPowers.Low },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void A_deck_needs_every_layer_strongly_covered_and_every_counter_group_answered(EntityGroups[] deck, EntityGroups target, CounterPowers power)
    {
        Assert.Equal(power, CounterCalculator.GetCounterPower(deck, target));
    }
}
