/*
 * Registers a run of crews in the settings tables, each through one AddCrew or AddCrewFoilRowsLast
 * call that takes a crew id, a recipe source and the crew's talents. AddCrewsLate has no branches
 * and keeps no local state, so the outcome rests on its literals and on the helpers shared across
 * the partial class. Most crews come as a plain and a foil row tied together only by the id string
 * handed to PairRecipes. The method is private, so these rows are registered only once another
 * member of SettingsStorage calls it.
 */
namespace Korv;

public static partial class SettingsStorage
{
    /// <summary>Adds the later crews, up to the manawyrm variant.</summary>
    private static void AddCrewsLate()
    {
        // The figures inside a Talent call depend on each other. The third number is the Ladder
        // top divided by 89: 35.625 / 89 = 0.400281 and 7.125 / 89 = 0.080056. The value at 6 is
        // the base times 1.15 for damage and duration (25 to 28.75, 5 to 5.75), but times 1.05 for
        // the upgrade talent. Changing one figure alone breaks these ratios, so retune them as a
        // set.
        AddCrew("vendetta_crew", PairRecipes("vendetta_crew", 10000),
            Talent(CrewMemberTalentType.VendettaDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.VendettaDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.VendettaUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.VendettaDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.VendettaDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.VendettaUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // PairRecipes gets the plain id, not the foil one, so both rows of the pair ask for the
        // same recipes. Damage and duration repeat the plain figures and add foil: 20f. The
        // upgrade talents take no foil argument; their larger growth sits in a separate Foil type
        // with doubled numbers: 0.005337 x 2 = 0.010674, and the gain at 6 goes from 0.05 to 0.1.
        AddCrew("vendetta_crew_foil", PairRecipes("vendetta_crew", 10000),
            Talent(CrewMemberTalentType.VendettaDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.VendettaDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.VendettaUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.VendettaDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.VendettaDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.VendettaUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Three talents instead of vendetta's six, because this crew has no Castle types. Adding
        // castle support would mean three more Talent entries here and three more in the foil row.
        AddCrew("plaguedoctor_s2_crew", PairRecipes("plaguedoctor_s2_crew", 10000),
            Talent(CrewMemberTalentType.PlagueDoctorS2Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.PlagueDoctorS2Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.PlagueDoctorS2UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // The foil row is added before its plain row, the reverse of the vendetta pair. Code that
        // went by position instead of by id would meet the foil crew first.
        AddCrew("grenadeur_crew_foil", PairRecipes("grenadeur_crew", 10000),
            Talent(CrewMemberTalentType.GrenadeurDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.GrenadeurFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.GrenadeurUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.GrenadeurDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.GrenadeurFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.GrenadeurUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Normal and Castle talents are separate literals that happen to hold equal numbers, so
        // tuning GrenadeurDamage leaves GrenadeurDamageCastle as it was. To keep them level,
        // change 25 / 0.400281 / 35.625 in four places: two here and two in the foil row.
        AddCrew("grenadeur_crew", PairRecipes("grenadeur_crew", 10000),
            Talent(CrewMemberTalentType.GrenadeurDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.GrenadeurFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.GrenadeurUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.GrenadeurDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.GrenadeurFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.GrenadeurUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // The grenadeur rows stand between this row and its plain partner, so the pair is easy to
        // miss when editing. The first two talents must carry the same figures as the plain row if
        // foil: 20f is to stay the only difference.
        AddCrew("plaguedoctor_s2_crew_foil", PairRecipes("plaguedoctor_s2_crew", 10000),
            Talent(CrewMemberTalentType.PlagueDoctorS2Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.PlagueDoctorS2Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.PlagueDoctorS2UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // The crew id carries the variant letter b, but the talent types are just VampireS1. A
        // search by talent type name therefore won't tell which variant a row belongs to; search
        // by crew id.
        AddCrew("vampire_s1_b_crew", PairRecipes("vampire_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.VampireS1Chance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.VampireS1Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.VampireS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("vampire_s1_b_crew_foil", PairRecipes("vampire_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.VampireS1Chance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.VampireS1Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.VampireS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Effectiveness takes the same 25-based figures that other crews give to damage or chance.
        // The enum member alone sets what the numbers apply to, so a wrong member in a copied row
        // would still compile.
        AddCrew("witch_s1_a_crew", PairRecipes("witch_s1_a_crew", 10000),
            Talent(CrewMemberTalentType.WitchS1Effectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WitchS1Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WitchS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // The id passed to PairRecipes keeps the variant letter a and drops only the _foil suffix.
        // Dropping more would ask for recipes under a different id than the plain row does.
        AddCrew("witch_s1_a_crew_foil", PairRecipes("witch_s1_a_crew", 10000),
            Talent(CrewMemberTalentType.WitchS1Effectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WitchS1Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WitchS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Upgrade talents pair 0.005337 with StandardUpgradeLadder by name. Editing that shared
        // ladder reaches all the rows that name it, not just this crew, while the 0.005337 and
        // 1.05 beside it are local copies that would stay behind.
        AddCrew("anubis_crew", PairRecipes("anubis_crew", 10000),
            Talent(CrewMemberTalentType.AnubisEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.AnubisDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.AnubisUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.AnubisEffectivenessCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.AnubisDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.AnubisUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // Both upgrade talents switch to their Foil types, the normal one and the Castle one.
        // Swapping only one would leave the crew with foil growth in one mode and plain growth in
        // the other.
        AddCrew("anubis_crew_foil", PairRecipes("anubis_crew", 10000),
            Talent(CrewMemberTalentType.AnubisEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.AnubisDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.AnubisUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.AnubisEffectivenessCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.AnubisDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.AnubisUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // This crew has no Castle talents, so its list stops after the upgrade talent, as in the
        // vampire and witch rows.
        AddCrew("chronicle_crew", PairRecipes("chronicle_crew", 10000),
            Talent(CrewMemberTalentType.ChronicleChance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.ChronicleDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.ChronicleUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("chronicle_crew_foil", PairRecipes("chronicle_crew", 10000),
            Talent(CrewMemberTalentType.ChronicleChance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.ChronicleDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.ChronicleUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // The only talent here is the upgrade one, and the plain row already uses the doubled
        // figures, 0.010674 and 1.1 with FoilUpgradeLadder, that other crews keep for foil. The
        // ladder's name is thus no sign of a foil crew.
        AddCrew("snowdeer_crew", PairRecipes("snowdeer_crew", 10000),
            Talent(CrewMemberTalentType.SnowdeerUpgradeLvl, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Unlike other foil rows, this one keeps the plain talent type and raises the numbers
        // instead: 0.016011 is three times 0.005337, and the gain at 6 is 0.15, three times 0.05.
        // The ladder is written out because neither shared ladder is used at this rate. It climbs
        // in even steps of about 0.1583 from rung 2, so rung 6 is 5 x 0.1583 = 0.7917 and rung 10
        // is 9 steps, 1.4252.
        AddCrew("snowdeer_crew_foil", PairRecipes("snowdeer_crew", 10000),
            Talent(CrewMemberTalentType.SnowdeerUpgradeLvl, 1f, 0.016011f, [(5, 1f), (6, 1.15f)], [(2, 0.1583f), (3, 0.3167f), (4, 0.475f), (5, 0.6333f), (6, 0.7917f), (7, 0.95f), (8, 1.1083f), (9, 1.2667f), (10, 1.4252f)]));
        // A lone cost talent with slower growth: 14.25 / 89 = 0.160112, half the third number that
        // the 20-based damage talents use. The values at 5 and 6 rise by 0.75 each, from 20 to
        // 20.75 to 21.5.
        AddCrew("snowmaiden_crew", PairRecipes("snowmaiden_crew", 2000),
            Talent(CrewMemberTalentType.SnowmaidenReduceCost, 20f, 0.160112f, [(5, 20.75f), (6, 21.5f)], Ladder(10, 14.25f)));
        AddCrew("snowmaiden_crew_foil", PairRecipes("snowmaiden_crew", 2000),
            Talent(CrewMemberTalentType.SnowmaidenReduceCost, 20f, 0.160112f, [(5, 20.75f), (6, 21.5f)], Ladder(10, 14.25f), foil: 20f));
        // The first talent copies snowmaiden's figures, though the recipe number is 10000 instead
        // of 2000. The Castle talent is flat: its third number is 0, its list holds just (6, 0f),
        // and each rung from 2 to 10 repeats the base of 20. To change the amount, edit the base
        // and all nine rungs together.
        AddCrew("capellan_crew", PairRecipes("capellan_crew", 10000),
            Talent(CrewMemberTalentType.CapellanReduceCost, 20f, 0.160112f, [(5, 20.75f), (6, 21.5f)], Ladder(10, 14.25f)),
            Talent(CrewMemberTalentType.CapellanReduceCostCastle, 20f, 0f, [(6, 0f)], [(2, 20f), (3, 20f), (4, 20f), (5, 20f), (6, 20f), (7, 20f), (8, 20f), (9, 20f), (10, 20f)]));
        // The Castle talent differs from the plain row in two ways: its flat amount is 25 instead
        // of 20, on all nine rungs as well as the base, and it also takes foil: 20f. Copying the
        // plain line and adding the foil argument would lose the higher base.
        AddCrew("capellan_crew_foil", PairRecipes("capellan_crew", 10000),
            Talent(CrewMemberTalentType.CapellanReduceCost, 20f, 0.160112f, [(5, 20.75f), (6, 21.5f)], Ladder(10, 14.25f), foil: 20f),
            Talent(CrewMemberTalentType.CapellanReduceCostCastle, 25f, 0f, [(6, 0f)], [(2, 25f), (3, 25f), (4, 25f), (5, 25f), (6, 25f), (7, 25f), (8, 25f), (9, 25f), (10, 25f)], foil: 20f));
        // The second talent is a range, yet it uses the 5 / 0.080056 / 7.125 figures that other
        // crews give to duration or fire rate.
        AddCrew("reaper_crew", PairRecipes("reaper_crew", 10000),
            Talent(CrewMemberTalentType.ReaperEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.ReaperRange, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.ReaperUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("reaper_crew_foil", PairRecipes("reaper_crew", 10000),
            Talent(CrewMemberTalentType.ReaperEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.ReaperRange, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.ReaperUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Six talents again, since this crew has Castle types. The Castle half repeats the first
        // half in the same order, effectiveness, range, upgrade, which makes the two halves easy
        // to compare line by line.
        AddCrew("watercolor_crew", PairRecipes("watercolor_crew", 10000),
            Talent(CrewMemberTalentType.WatercolorEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WatercolorRange, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WatercolorUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.WatercolorEffectivenessCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WatercolorRangeCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WatercolorUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("watercolor_crew_foil", PairRecipes("watercolor_crew", 10000),
            Talent(CrewMemberTalentType.WatercolorEffectiveness, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WatercolorRange, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WatercolorUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.WatercolorEffectivenessCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WatercolorRangeCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WatercolorUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Rows with a 2000 recipe number start from 20 and have no upgrade talent. The third
        // number is still the Ladder top over 89: 28.5 / 89 = 0.320225 and 4.75 / 89 = 0.053371.
        // Here the value has already moved off the base at 5, by 1.5 to 21.5 and by 0.25 to 5.25,
        // whereas in the 25-based rows it still equals the base there.
        AddCrew("frogenglut_crew", PairRecipes("frogenglut_crew", 2000),
            Talent(CrewMemberTalentType.FrogenglutDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.FrogenglutFireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // Goes through AddCrewFoilRowsLast, as do the firelady, mage and rockman_s2 foil rows. The
        // 2000 recipe number doesn't decide this, because the snowmaiden foil row has it too and
        // uses AddCrew. Check which helper a row uses before copying it.
        AddCrewFoilRowsLast("frogenglut_crew_foil", PairRecipes("frogenglut_crew", 2000),
            Talent(CrewMemberTalentType.FrogenglutDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.FrogenglutFireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        // Only the foil crew is added in this method, yet its recipes are still requested under
        // the plain id firelady_crew. Retuning it here leaves the plain crew's talents untouched.
        AddCrewFoilRowsLast("firelady_crew_foil", PairRecipes("firelady_crew", 2000),
            Talent(CrewMemberTalentType.FireLadyDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.FireLadyDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        // As with firelady, no plain mage_crew row is added in this method, so there is no
        // neighbour to compare these figures with. They match the frogenglut foil row number for
        // number.
        AddCrewFoilRowsLast("mage_crew_foil", PairRecipes("mage_crew", 2000),
            Talent(CrewMemberTalentType.MageEffectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.MageRange, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        // Uses OwnRecipe instead of PairRecipes, as do the ent and manawyrm rows, and these three
        // crews have no foil row in this method. Adding a foil partner means looking at this
        // recipe call too, not just copying the row.
        AddCrew("berserk_crew", OwnRecipe("berserk_crew", 2000),
            Talent(CrewMemberTalentType.BerserkDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.BerserkFirerate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // The foil row precedes its plain row and goes through a different helper than the plain
        // one, so the two calls differ in more than the foil arguments.
        AddCrewFoilRowsLast("rockman_s2_crew_foil", PairRecipes("rockman_s2_crew", 2000),
            Talent(CrewMemberTalentType.RockmanS2Damage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.RockmanS2FireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        AddCrew("rockman_s2_crew", PairRecipes("rockman_s2_crew", 2000),
            Talent(CrewMemberTalentType.RockmanS2Damage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.RockmanS2FireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // The Castle upgrade talent spells out its ladder instead of naming StandardUpgradeLadder,
        // so edits to the shared ladder don't reach it. The list begins at rung 3, climbs by about
        // 0.0528 a rung to 0.4222 at rung 9, and ends at 0.48.
        AddCrew("werewolf_s1_b_crew", PairRecipes("werewolf_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.WerewolfS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WerewolfS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WerewolfS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.WerewolfS1DamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WerewolfS1FireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WerewolfS1UpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], [(3, 0.1056f), (4, 0.1583f), (5, 0.2111f), (6, 0.2639f), (7, 0.3167f), (8, 0.3694f), (9, 0.4222f), (10, 0.48f)]));
        // The written-out ladder of the plain row isn't repeated here: both Foil upgrade talents
        // name FoilUpgradeLadder, so for this crew the shared ladder governs normal and Castle
        // alike.
        AddCrew("werewolf_s1_b_crew_foil", PairRecipes("werewolf_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.WerewolfS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WerewolfS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WerewolfS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.WerewolfS1DamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WerewolfS1FireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WerewolfS1UpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Carries the same written-out Castle upgrade ladder as werewolf_s1_b_crew. The two lists
        // are separate copies, so a change to one must be made by hand in the other if they are to
        // stay equal.
        AddCrew("warlord_s3_crew", PairRecipes("warlord_s3_crew", 10000),
            Talent(CrewMemberTalentType.WarlordS3Chance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WarlordS3Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WarlordS3UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.WarlordS3ChanceCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WarlordS3DurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WarlordS3UpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], [(3, 0.1056f), (4, 0.1583f), (5, 0.2111f), (6, 0.2639f), (7, 0.3167f), (8, 0.3694f), (9, 0.4222f), (10, 0.48f)]));
        AddCrew("warlord_s3_crew_foil", PairRecipes("warlord_s3_crew", 10000),
            Talent(CrewMemberTalentType.WarlordS3Chance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WarlordS3Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WarlordS3UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.WarlordS3ChanceCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WarlordS3DurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WarlordS3UpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // A single row with an OwnRecipe source, but with the 25-based figures and the 10000
        // recipe number, unlike berserk_crew. The recipe helper and the talent profile are
        // therefore chosen independently.
        AddCrew("ent_s1_crew", OwnRecipe("ent_s1_crew", 10000),
            Talent(CrewMemberTalentType.EntS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.EntS1Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.EntS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // The id has a capital S, unlike the lowercase s in the other numbered crew ids here. C#
        // compares strings by case by default, so both arguments must keep this exact spelling,
        // and a lookup with manawyrm_s4_crew would be asking for a different string.
        AddCrew("manawyrm_S4_crew", OwnRecipe("manawyrm_S4_crew", 10000),
            Talent(CrewMemberTalentType.ManawyrmS4Chance, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.ManawyrmS4Duration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.ManawyrmS4UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
    }
}
