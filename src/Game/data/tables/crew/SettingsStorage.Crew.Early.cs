/*
 * Registers the first group of crews with their talents and, where they have one, their recipe.
 * AddCrew takes finished Talent values, which hold two base numbers, a list by rarity and a list
 * by counter; AddChainedCrew states the same kinds of rows one by one and serves the crews with
 * three talents. Foil crews are entries of their own: they repeat the plain crew's rows or carry
 * their own numbers, and they name the plain crew's id in their recipe. Nothing ties the two
 * entries together, so a balance change to a plain crew has to be repeated in its foil entry.
 */
namespace Korv;

public static partial class SettingsStorage
{
    /// <summary>Adds the first crews, from the witch to the two enchant crews.</summary>
    private static void AddCrewsEarly()
    {
        // This pair of talents is the common pattern for crews at base 15. The rarity list gives
        // the base plus a fixed gain: 15.75, 16.125 and 17.25 are 15 plus 0.75, 1.125 and 2.25.
        // The second talent does the same on a base of 5, with gains of about 0.0833, 0.125 and
        // 0.25. Rarities below 4 have no entry.
        AddCrew("witch_crew", OwnRecipe("witch_crew", 400),
            Talent(CrewMemberTalentType.WitchEffectiveness, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.WitchDuration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("ghostlord_v2_crew", OwnRecipe("ghostlord_v2_crew", 400),
            Talent(CrewMemberTalentType.GhostlordV2Effectiveness, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.GhostlordV2Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // The rarity values rise by 1.65, which is 5 percent of the base 33: 34.65, 36.3 and so on
        // up to 41.25. The list starts at 2, so only rarity 1 has no entry.
        AddCrew("warlord_crew", null,
            Talent(CrewMemberTalentType.XPChanceX2, 33f, 0.04f, [(2, 34.65f), (3, 36.3f), (4, 37.95f), (5, 39.6f), (6, 41.25f)], Ladder(7, 19.8f)));
        // The gains over the base are 0.85 at rarity 5 and 1.7 at rarity 6, so the second is twice
        // the first. Keep the numbers equal to those of the foil entry below.
        AddCrew("daka_crew", PairRecipes("daka_crew", 2000),
            Talent(CrewMemberTalentType.IncreaseTowerDamage, 6f, 0.181461f, [(5, 6.85f), (6, 7.7f)], Ladder(10, 16.15f)));
        // The recipe call names "daka_crew", not the foil id, and has the same arguments as the
        // plain crew's. The talent repeats the plain numbers, and the foil argument of 20 is the
        // one difference.
        AddCrew("daka_crew_foil", PairRecipes("daka_crew", 2000),
            Talent(CrewMemberTalentType.IncreaseTowerDamage, 6f, 0.181461f, [(5, 6.85f), (6, 7.7f)], Ladder(10, 16.15f), foil: 20f));
        // The counter values climb by 0.27 up to 1.35, but the last step is 0.254, giving 1.604.
        // That is why they stand as a written list and have to be edited one by one.
        AddCrew("demonologist_crew", null,
            Talent(CrewMemberTalentType.AddPositiveAnomaly, 1f, 0.0067f, [(3, 1.2f), (4, 1.4f), (5, 1.6f), (6, 1.8f)], [(2, 0.27f), (3, 0.54f), (4, 0.81f), (5, 1.08f), (6, 1.35f), (7, 1.604f)]));
        // Steps of 0.148 up to 1.184, then a last step of 0.153 to 1.337. The rarity gains are
        // 0.666 and 1.332.
        AddCrew("demonologist_s1_a_crew", PairRecipes("demonologist_s1_a_crew", 2000),
            Talent(CrewMemberTalentType.AddPositiveAnomaly, 1f, 0.014966f, [(5, 1.666f), (6, 2.332f)], [(2, 0.148f), (3, 0.296f), (4, 0.444f), (5, 0.592f), (6, 0.74f), (7, 0.888f), (8, 1.036f), (9, 1.184f), (10, 1.337f)]));
        // This foil has no foil argument; the bonus is worked into the numbers instead. Gains are
        // 1.25 times the plain ones: 0.666 becomes 0.8325, so rarity 5 reads 1.8325, and the
        // counter step of 0.148 becomes 0.185. The base stays at 1. After a change to the plain
        // crew these have to be worked out again.
        AddCrew("demonologist_s1_a_crew_foil", PairRecipes("demonologist_s1_a_crew", 2000),
            Talent(CrewMemberTalentType.AddPositiveAnomaly, 1f, 0.018708f, [(5, 1.8325f), (6, 2.665f)], [(2, 0.185f), (3, 0.37f), (4, 0.555f), (5, 0.74f), (6, 0.925f), (7, 1.11f), (8, 1.295f), (9, 1.48f), (10, 1.67f)]));
        AddCrew("doctrine_crew", OwnRecipe("doctrine_crew", 400),
            Talent(CrewMemberTalentType.DoctrineEffectiveness, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.DoctrineRange, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("artist_crew", OwnRecipe("artist_crew", 400),
            Talent(CrewMemberTalentType.ArtistEffectiveness, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.ArtistRange, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // One crew with three talents, for Easy, Normal and Hard, each with a block of base,
        // rarity and counter rows. The bonus shrinks as the difficulty rises: 10, 5 and 2 at the
        // base, and 40, 19.985 and 4.664 at rarity 6. Normal and Hard list their counter values by
        // hand because the steps are uneven: Normal climbs by 2.5 to 12.5 and then by 2.4 to 14.9.
        AddChainedCrew("duelist_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.AddFarmPointEasy, 10f, 0.346f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 2, 16f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 3, 17.5f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 4, 20f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 5, 25f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 6, 40f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointEasy, Ladder(7, 29.7f))
            .AddBaseValue(CrewMemberTalentType.AddFarmPointNormal, 5f, 0.16984f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 2, 7.997f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 3, 8.74625f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 4, 9.995f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 5, 12.4925f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 6, 19.985f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointNormal, [(2, 2.5f), (3, 5f), (4, 7.5f), (5, 10f), (6, 12.5f), (7, 14.9f)])
            .AddBaseValue(CrewMemberTalentType.AddFarmPointHard, 2f, 0.03f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 2, 2.5328f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 3, 2.666f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 4, 2.888f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 5, 3.332f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 6, 4.664f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointHard, [(2, 0.3f), (3, 0.77f), (4, 1.2432f), (5, 1.71f), (6, 2.19f), (7, 2.667f)]));
        // Rarity rows begin at 5 here, not at 2 as in duelist_crew, and the counter rows reach 10
        // instead of 7. In the Hard block the rarity 6 gain equals the ladder's number: 2.5 +
        // 5.8275 = 8.3275, and rarity 5 has half of that gain, 5.41375.
        AddChainedCrew("duelist_s1_a_crew", PairRecipes("duelist_s1_a_crew", 2000), rows => rows
            .AddBaseValue(CrewMemberTalentType.AddFarmPointEasy, 10f, 0.346f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 5, 25f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 6, 40f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointEasy, Ladder(10, 29.97f))
            .AddBaseValue(CrewMemberTalentType.AddFarmPointNormal, 5.71428f, 0.212f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 5, 14.752852f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 6, 23.791426f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointNormal, [(2, 2.0086f), (3, 4.0171f), (4, 6.0257f), (5, 8.0343f), (6, 10.0429f), (7, 12.0514f), (8, 14.06f), (9, 16.0686f), (10, 18.0771f)])
            .AddBaseValue(CrewMemberTalentType.AddFarmPointHard, 2.5f, 0.0657f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 5, 5.41375f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 6, 8.3275f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointHard, Ladder(10, 5.8275f)));
        // The Easy block is the same as the plain crew's, while Normal and Hard have higher
        // numbers of their own, such as a Hard base of 3.333 against 2.5. No foil argument is
        // involved, so the foil bonus cannot be changed in one place. The recipe names the plain
        // id.
        AddChainedCrew("duelist_s1_a_crew_foil", PairRecipes("duelist_s1_a_crew", 2000), rows => rows
            .AddBaseValue(CrewMemberTalentType.AddFarmPointEasy, 10f, 0.346f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 5, 25f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointEasy, 6, 40f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointEasy, Ladder(10, 29.97f))
            .AddBaseValue(CrewMemberTalentType.AddFarmPointNormal, 6.6666f, 0.242f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 5, 17.21161f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointNormal, 6, 27.756622f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointNormal, [(2, 2.3433f), (3, 4.6867f), (4, 7.03f), (5, 9.3733f), (6, 11.7167f), (7, 14.06f), (8, 16.4034f), (9, 18.7467f), (10, 21.1f)])
            .AddBaseValue(CrewMemberTalentType.AddFarmPointHard, 3.333f, 0.1f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 5, 7.7733054f)
            .AddRarityValue(CrewMemberTalentType.AddFarmPointHard, 6, 12.213311f)
            .AddCounterValues(CrewMemberTalentType.AddFarmPointHard, [(2, 0.9867f), (3, 1.9733f), (4, 2.96f), (5, 3.9467f), (6, 4.9333f), (7, 5.92f), (8, 6.9067f), (9, 7.8933f), (10, 8.9f)]));
        // The single-talent pattern at base 10: gains of 0.5625, 0.75, 1.125 and 2.25 from rarity
        // 3 on. The last three gains are those of the base 15 crews, so crews with different bases
        // grow by the same amounts, not by the same percentage.
        AddCrew("jaeger_crew", null,
            Talent(CrewMemberTalentType.JaegerDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        // Small gains on a base of 10: 0.25 at rarity 5 and 0.5 at rarity 6. The foil entry below
        // repeats them and adds the foil argument.
        AddCrew("defender_crew", PairRecipes("defender_crew", 2000),
            Talent(CrewMemberTalentType.DecreaseCreapHP, 10f, 0.053371f, [(5, 10.25f), (6, 10.5f)], Ladder(10, 4.75f)));
        AddCrew("defender_crew_foil", PairRecipes("defender_crew", 2000),
            Talent(CrewMemberTalentType.DecreaseCreapHP, 10f, 0.053371f, [(5, 10.25f), (6, 10.5f)], Ladder(10, 4.75f), foil: 20f));
        // The values are small fractions, not whole numbers like the other talents here: 0.4 at
        // the base and 0.02 more for each rarity, up to 0.5 at 6. Mind the scale when tuning.
        AddCrew("ranger_crew", null,
            Talent(CrewMemberTalentType.DecreaseUnlockPrice, 0.4f, 0.0004f, [(2, 0.42f), (3, 0.44f), (4, 0.46f), (5, 0.48f), (6, 0.5f)], Ladder(7, 0.24f)));
        AddCrew("imir_crew", null,
            Talent(CrewMemberTalentType.SimplifyingChestGethering, 50f, 0.06f, [(2, 55f), (3, 55f), (4, 57.5f), (5, 60f), (6, 62.5f)], Ladder(7, 30f)));
        AddCrew("firefox_crew", null,
            Talent(CrewMemberTalentType.RockmanDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        // Steps of 2.5 from rarity 3 to 6, taking 25 to 35. The audrey crew has the same numbers
        // on its reward talent.
        AddCrew("piedpiper_crew", null,
            Talent(CrewMemberTalentType.AdditionalXPAfterBattle, 25f, 0.08f, [(3, 27.5f), (4, 30f), (5, 32.5f), (6, 35f)], Ladder(7, 60f)));
        AddCrew("lightningmaster_crew", OwnRecipe("lightningmaster_crew", 400),
            Talent(CrewMemberTalentType.LightningMasterDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.LightningMasterFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // First of the crews with two talents and a foil twin. Both entries pass the same
        // PairRecipes arguments, whereas the crews here that use OwnRecipe have no foil entry in
        // this method.
        AddCrew("hunter_crew", PairRecipes("hunter_crew", 400),
            Talent(CrewMemberTalentType.HunterDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.HunterFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // Foils with two talents go through AddCrewFoilRowsLast, while daka, defender and katana,
        // with one talent, use plain AddCrew. Follow that split for a new foil. The foil argument
        // has to be given on both talents, since each Talent call stands alone.
        AddCrewFoilRowsLast("hunter_crew_foil", PairRecipes("hunter_crew", 400),
            Talent(CrewMemberTalentType.HunterDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.HunterFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        AddCrew("werewolf_s1_a_crew", PairRecipes("werewolf_s1_a_crew", 400),
            Talent(CrewMemberTalentType.WerewolfS1ADamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.WerewolfS1AFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrewFoilRowsLast("werewolf_s1_a_crew_foil", PairRecipes("werewolf_s1_a_crew", 400),
            Talent(CrewMemberTalentType.WerewolfS1ADamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.WerewolfS1AFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        // Same numbers as the hunter crew, but on a chance and a duration. Equal figures in this
        // method do not mean equal effects: the talent type decides what a number acts on.
        AddCrew("marine_s4_crew", PairRecipes("marine_s4_crew", 400),
            Talent(CrewMemberTalentType.MarineS4Chance, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.MarineS4Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrewFoilRowsLast("marine_s4_crew_foil", PairRecipes("marine_s4_crew", 400),
            Talent(CrewMemberTalentType.MarineS4Chance, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.MarineS4Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        AddCrew("bard_s2_crew", PairRecipes("bard_s2_crew", 400),
            Talent(CrewMemberTalentType.BardS2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.BardS2FireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrewFoilRowsLast("bard_s2_crew_foil", PairRecipes("bard_s2_crew", 400),
            Talent(CrewMemberTalentType.BardS2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.BardS2FireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        AddCrew("firefox_s4_crew", PairRecipes("firefox_s4_crew", 400),
            Talent(CrewMemberTalentType.FirefoxS4Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.FirefoxS4Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrewFoilRowsLast("firefox_s4_crew_foil", PairRecipes("firefox_s4_crew", 400),
            Talent(CrewMemberTalentType.FirefoxS4Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.FirefoxS4Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        // Has the base 15 pair of talents but takes OwnRecipe, as there is no foil entry for it
        // here.
        AddCrew("faceless_s2_crew", OwnRecipe("faceless_s2_crew", 400),
            Talent(CrewMemberTalentType.FacelessS2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.FacelessS2Duration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("audrey_crew", null,
            Talent(CrewMemberTalentType.InreaseLumenReward, 25f, 0.08f, [(3, 27.5f), (4, 30f), (5, 32.5f), (6, 35f)], Ladder(7, 60f)));
        // Shares its reward talent with audrey_crew at twice the base, 50 against 25, so code that
        // reads this talent serves both crews.
        AddCrew("katana_crew", PairRecipes("katana_crew", 10000),
            Talent(CrewMemberTalentType.InreaseLumenReward, 50f, 0.400281f, [(5, 50f), (6, 53.75f)], Ladder(10, 35.625f)));
        AddCrew("katana_crew_foil", PairRecipes("katana_crew", 10000),
            Talent(CrewMemberTalentType.InreaseLumenReward, 50f, 0.400281f, [(5, 50f), (6, 53.75f)], Ladder(10, 35.625f), foil: 20f));
        // The counter list follows multiples of 1.5834, with 12.6672 at 9 being eight of them, and
        // ends at 14.256. A value like 4.7502003 is a float's rendering of such a product and not
        // a separate tuning step.
        AddCrew("fay_crew", null,
            Talent(CrewMemberTalentType.SlowdownFlyCreaps, 30f, 0.16f, [(3, 30.375f), (4, 30.75f), (5, 31.125f), (6, 31.5f)], [(2, 1.5834f), (3, 3.1668f), (4, 4.7502003f), (5, 6.3336f), (6, 7.917f), (7, 9.500401f), (8, 11.0838f), (9, 12.6672f), (10, 14.256f)]));
        // Number for number the same as fay_crew; only the talent type differs. Change both lists
        // if the two crews are to stay equal.
        AddCrew("freeze_crew", null,
            Talent(CrewMemberTalentType.DecreaseCreapSpeed, 30f, 0.16f, [(3, 30.375f), (4, 30.75f), (5, 31.125f), (6, 31.5f)], [(2, 1.5834f), (3, 3.1668f), (4, 4.7502003f), (5, 6.3336f), (6, 7.917f), (7, 9.500401f), (8, 11.0838f), (9, 12.6672f), (10, 14.256f)]));
        // Two points for each rarity from 3 on, taking the base 20 to 28 at rarity 6.
        AddCrew("nightqueen_crew", null,
            Talent(CrewMemberTalentType.UpgradeAnomaly, 20f, 0.067f, [(3, 22f), (4, 24f), (5, 26f), (6, 28f)], Ladder(7, 16.2f)));
        AddCrew("plane_crew", OwnRecipe("plane_crew", 400),
            Talent(CrewMemberTalentType.PlaneDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.PlaneFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("rockman_v2_crew", OwnRecipe("rockman_v2_crew", 400),
            Talent(CrewMemberTalentType.RockmanV2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.RockmanV2FireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // The pattern at base 5, whose rarity list already starts at 2: the gains are 0.45,
        // 0.5625, 0.75, 1.125 and 2.25, so rarity 6 reads 7.25. The monster, gunner, archeress and
        // rifleman crews use the same figures.
        AddCrew("faceless_crew", null,
            Talent(CrewMemberTalentType.FacelessEffectiveness, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("monster_crew", null,
            Talent(CrewMemberTalentType.MonsterDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("dryad_crew", null,
            Talent(CrewMemberTalentType.DryadDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("inventor_crew", null,
            Talent(CrewMemberTalentType.InventorEffectiveness, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("gunner_crew", null,
            Talent(CrewMemberTalentType.GunnerDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("snowqueen_crew", null,
            Talent(CrewMemberTalentType.SnowQueenEffectiveness, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("archeress_crew", null,
            Talent(CrewMemberTalentType.ArcheresseDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        // The highest base among the two-talent crews here, 20, with rarity entries only for 5 and
        // 6. Its gains, 1.5 and 3 on the first talent and 0.25 and 0.5 on the second, are larger
        // than those of the base 15 crews at the same rarities.
        AddCrew("mage_crew", PairRecipes("mage_crew", 2000),
            Talent(CrewMemberTalentType.MageEffectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.MageRange, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrew("invisible_crew", null,
            Talent(CrewMemberTalentType.InvisibleDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("rifleman_crew", null,
            Talent(CrewMemberTalentType.RiflemanDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("pinkgirl_crew", null,
            Talent(CrewMemberTalentType.PinkGirlChance, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("rockman_crew", null,
            Talent(CrewMemberTalentType.FireFoxDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        // Keeps the base 10 pattern and is the one crew in this method that passes a
        // customEventId. The id is a plain string, so a change has to be matched wherever that
        // event is named.
        AddCrew("plaguedoctor_crew", null,
            Talent(CrewMemberTalentType.PlagueDoctorIncreaseDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f), customEventId: "plaguedoctor_crew_event"));
        // The two enchant crews have neither recipe nor talent numbers. They still pass an
        // EmptyTalent, so they are registered through the same call as the other crews.
        AddCrew("use_enchant_crew", null,
            EmptyTalent());
        AddCrew("fuse_enchant_crew", null,
            EmptyTalent());
    }
}
