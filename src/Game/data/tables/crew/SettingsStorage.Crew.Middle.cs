/*
 * Fills the middle stretch of the crew roster in the shared entity table.
 * InitializeCrewMembersEntitySettings runs AddCrewsMiddle after AddCrewsEarly and before
 * AddCrewsLate, so the order of statements here is the order in which these crews are added. Each
 * statement builds a recipe array with OwnRecipe or PairRecipes, or passes null, and builds one
 * row block per talent with Talent or EmptyTalent. AddCrew then flattens the blocks into one
 * Modifiers list, while AddCrewFoilRowsLast also moves the foil rows to the end. Nothing is
 * computed from other entries, so numbers that a plain crew and its foil twin share are written
 * out twice and have to be edited in both places.
 */
namespace Korv;

public static partial class SettingsStorage
{
    /// <summary>Adds the crews from the fallen angel to the middle of the roster.</summary>
    private static void AddCrewsMiddle()
    {
        // Ladder(10, 21.375f) gives nine rows in steps of 21.375 / 9 = 2.375: 2.375 at count 2,
        // 4.75 at count 3, 21.375 at count 10. The second ladder has a step of 0.26388…, so
        // rounding shows: 0.2639, then 0.5278. With one base row and three rarity rows, each
        // talent makes 13 rows and the crew 26. Only the base row carries the per-level value.
        AddCrew("fallenangel_crew", OwnRecipe("fallenangel_crew", 400),
            Talent(CrewMemberTalentType.FallenangelDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.FallenangelFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // PairRecipes builds the second result id by appending "_foil", so this entry offers
        // jaeger_v2_crew at chance 100 and jaeger_v2_crew_foil at chance 10, both for 400. The
        // twin's id in the next statement must keep exactly that spelling, or the recipe would
        // name a different entry.
        AddCrew("jaeger_v2_crew", PairRecipes("jaeger_v2_crew", 400),
            Talent(CrewMemberTalentType.JaegerV2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.JaegerV2FireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // The recipe call takes the plain id even though this is the foil entry, because passing
        // the foil id would yield a result ending in "_foil_foil". Both twins thus carry the same
        // two recipes. The 28 rows come out as 13 damage rows, 13 fire rate rows, then the damage
        // foil row and the fire rate foil row. AddCrew would instead put the damage foil row
        // straight after the damage rows, so swapping the helper changes the row order.
        AddCrewFoilRowsLast("jaeger_v2_crew_foil", PairRecipes("jaeger_v2_crew", 400),
            Talent(CrewMemberTalentType.JaegerV2Damage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f), foil: 20f),
            Talent(CrewMemberTalentType.JaegerV2FireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f), foil: 20f));
        // A null recipe argument leaves CraftSettings null rather than an empty array. The rarity
        // rows start at 3 here and add 2.25 / (7 − rarity) to the base of 10: 0.5625 at 3, 0.75 at
        // 4, 1.125 at 5 and 2.25 at 6. A rarity below the first listed one has no row of its own,
        // so only the base row describes it.
        AddCrew("assassin_crew", null,
            Talent(CrewMemberTalentType.AssassinEffectiveness, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        // The use-count rows are listed by hand because they are not what Ladder returns. They
        // climb by about 4.44 and end on a round 40, while Ladder(10, 40f) would start at 4.4444
        // and give 17.7778 at count 5 instead of 17.77. Replacing the list with a call would shift
        // these values. The rarity rows rise evenly by 5.
        AddCrew("witchdoctor_crew", null,
            Talent(CrewMemberTalentType.CastleMoreStartLumen, 50f, 0.4494382f, [(3, 55f), (4, 60f), (5, 65f), (6, 70f)], [(2, 4.44f), (3, 8.88f), (4, 13.32f), (5, 17.77f), (6, 22.2f), (7, 26.64f), (8, 31.08f), (9, 35.52f), (10, 40f)]));
        AddCrew("witcher_crew", null,
            Talent(CrewMemberTalentType.WitcherDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        // With the lower base of 5, the rarity rows begin at 2, which adds 2.25 / 5 = 0.45. The
        // five rarity rows make this block 15 rows long. The gains at rarities 3 to 6 match those
        // of the crews with a base of 10, and so does the ladder.
        AddCrew("gunslinger_crew", null,
            Talent(CrewMemberTalentType.GunslingerDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        // These rarity rows rise in equal steps of 0.375, unlike the damage talents around them,
        // whose steps widen with rarity. The use-count rows are multiples of 1.5834 up to count 9
        // (12.6672) and finish at 14.256, so Ladder(10, 14.256f), with its step of 1.584, would
        // not reproduce them.
        AddCrew("ent_crew", null,
            Talent(CrewMemberTalentType.EntDecreaseUndeground, 30f, 0.16f, [(3, 30.375f), (4, 30.75f), (5, 31.125f), (6, 31.5f)], [(2, 1.5834f), (3, 3.1668f), (4, 4.7502003f), (5, 6.3336f), (6, 7.917f), (7, 9.500401f), (8, 11.0838f), (9, 12.6672f), (10, 14.256f)]));
        // The pattern of the 2000-cost crews with a base of 20: the first rarity row is at 5, and
        // the gains are 1.5 and 3. The ladder step is 28.5 / 9, rounded away from zero to 3.1667
        // at count 2 and 6.3333 at count 3. The second talent's rarity gains and ladder top are
        // one sixth of the first's (0.25, 0.5 and 4.75), so scaling one talent alone breaks that
        // proportion.
        AddCrew("magicgirl_crew", OwnRecipe("magicgirl_crew", 2000),
            Talent(CrewMemberTalentType.MagicgirlChance, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.MagicgirlDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // The rarity gains are 6.66 and 13.32 over the base of 20. The use-count rows are
        // multiples of 1.48 up to 11.84 at count 9, then end at 13.36 rather than 13.32, which is
        // why they are spelled out.
        AddCrew("nightqueen_s1_a_crew", PairRecipes("nightqueen_s1_a_crew", 2000),
            Talent(CrewMemberTalentType.UpgradeAnomaly, 20f, 0.149663f, [(5, 26.66f), (6, 33.32f)], [(2, 1.48f), (3, 2.96f), (4, 4.44f), (5, 5.92f), (6, 7.4f), (7, 8.88f), (8, 10.36f), (9, 11.84f), (10, 13.36f)]));
        // No foil argument is passed, so this entry has no row with Foil set to 1. What sets it
        // apart from its plain twin is the numbers themselves: the same base of 20, but 0.205787
        // per level against 0.149663, 38.315 against 33.32 at rarity 6, and 18.365 against 13.36
        // at count 10. Code that tells foil crews by their foil rows finds none here.
        AddCrew("nightqueen_s1_a_crew_foil", PairRecipes("nightqueen_s1_a_crew", 2000),
            Talent(CrewMemberTalentType.UpgradeAnomaly, 20f, 0.205787f, [(5, 29.1575f), (6, 38.315f)], [(2, 2.035f), (3, 4.07f), (4, 6.105f), (5, 8.14f), (6, 10.175f), (7, 12.21f), (8, 14.245f), (9, 16.28f), (10, 18.365f)]));
        AddCrew("headhunter_crew", OwnRecipe("headhunter_crew", 2000),
            Talent(CrewMemberTalentType.HeadhunterDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.HeadhunterFireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // EmptyTalent still contributes one row, with talent type None and no values set, so
        // Modifiers holds one element instead of being empty.
        AddCrew("craft_crew", null,
            EmptyTalent());
        AddCrew("vampire_crew", PairRecipes("vampire_crew", 2000),
            Talent(CrewMemberTalentType.VampireChance, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.VampireDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // AddCrew keeps the blocks whole, so among these 26 rows the chance foil row is the 13th
        // and the duration foil row the 26th. A foil row holds only its talent, Foil = 1 and the
        // value, here 20. It does not change the other rows, which equal those of the plain twin.
        AddCrew("vampire_crew_foil", PairRecipes("vampire_crew", 2000),
            Talent(CrewMemberTalentType.VampireChance, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.VampireDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        AddCrew("banshee_crew", PairRecipes("banshee_crew", 2000),
            Talent(CrewMemberTalentType.BansheeEffectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.BansheeDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // Same row contents as a foil crew built with AddCrew, but the two foil rows are the 25th
        // and 26th. The split tests the Foil field, not the value, and keeps the talent order
        // within both halves.
        AddCrewFoilRowsLast("banshee_crew_foil", PairRecipes("banshee_crew", 2000),
            Talent(CrewMemberTalentType.BansheeEffectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.BansheeDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        AddCrew("ghostlord_s2_crew", PairRecipes("ghostlord_s2_crew", 2000),
            Talent(CrewMemberTalentType.GhostlordS2Effectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.GhostlordS2Duration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrewFoilRowsLast("ghostlord_s2_crew_foil", PairRecipes("ghostlord_s2_crew", 2000),
            Talent(CrewMemberTalentType.GhostlordS2Effectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.GhostlordS2Duration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        AddCrew("firelady_crew", PairRecipes("firelady_crew", 2000),
            Talent(CrewMemberTalentType.FireLadyDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.FireLadyDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrew("firefox_s1_crew", PairRecipes("firefox_s1_crew", 2000),
            Talent(CrewMemberTalentType.FirefoxS1Damage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.FirefoxS1Duration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrewFoilRowsLast("firefox_s1_crew_foil", PairRecipes("firefox_s1_crew", 2000),
            Talent(CrewMemberTalentType.FirefoxS1Damage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f), foil: 20f),
            Talent(CrewMemberTalentType.FirefoxS1Duration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f), foil: 20f));
        AddCrew("mage_s1_a_crew", OwnRecipe("mage_s1_a_crew", 2000),
            Talent(CrewMemberTalentType.MageS1Effectiveness, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.MageS1Range, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrew("lightningmaster_s1_crew", OwnRecipe("lightningmaster_s1_crew", 2000),
            Talent(CrewMemberTalentType.LightningMasterS1Damage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.LightningMasterS1FireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrew("pestilence_crew", OwnRecipe("pestilence_crew", 2000),
            Talent(CrewMemberTalentType.PestilenceDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.PestilenceDuration, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        // A single-talent crew with a base of 10 and rarity rows only at 5 and 6, adding 0.375 and
        // 0.75. The ladder step is 7.125 / 9, which rounds to 0.7917 at count 2.
        AddCrew("highlander_crew", PairRecipes("highlander_crew", 2000),
            Talent(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, 10f, 0.080056f, [(5, 10.375f), (6, 10.75f)], Ladder(10, 7.125f)));
        // With one talent, the foil row ends both the block and the whole list, so AddCrew and
        // AddCrewFoilRowsLast would give the same order here.
        AddCrew("highlander_crew_foil", PairRecipes("highlander_crew", 2000),
            Talent(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, 10f, 0.080056f, [(5, 10.375f), (6, 10.75f)], Ladder(10, 7.125f), foil: 20f));
        // The 400-cost pattern with a base of 15 has rarity rows from 4. The second talent's gains
        // are one ninth of the first's: 0.75 / 9 = 0.0833 at rarity 4, 1.125 / 9 = 0.125 at 5,
        // 2.25 / 9 = 0.25 at 6, and 21.375 / 9 = 2.375 at the top of the ladder.
        AddCrew("healer_crew", OwnRecipe("healer_crew", 400),
            Talent(CrewMemberTalentType.HealerDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.HealerDuration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("manawyrm_crew", null,
            Talent(CrewMemberTalentType.ManawyrmDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("alien_mechanic_crew", null,
            Talent(CrewMemberTalentType.AlienMechanicDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("alien_operator_crew", null,
            Talent(CrewMemberTalentType.AlienOperatorDamage, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("alien_dispatcher_crew", OwnRecipe("alien_dispatcher_crew", 400),
            Talent(CrewMemberTalentType.AlienDispatcherDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.AlienDispatcherFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("alien_pilot_crew", OwnRecipe("alien_pilot_crew", 2000),
            Talent(CrewMemberTalentType.AlienPilotDamage, 20f, 0.320225f, [(5, 21.5f), (6, 23f)], Ladder(10, 28.5f)),
            Talent(CrewMemberTalentType.AlienPilotFireRate, 5f, 0.053371f, [(5, 5.25f), (6, 5.5f)], Ladder(10, 4.75f)));
        AddCrew("unicorn_crew", OwnRecipe("unicorn_crew", 400),
            Talent(CrewMemberTalentType.UnicornDamage, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.UnicornFireRate, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("naga_crew", null,
            Talent(CrewMemberTalentType.NagaDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        AddCrew("stalker_crew", null,
            Talent(CrewMemberTalentType.StalkerDamage, 5f, 0.240169f, [(2, 5.45f), (3, 5.5625f), (4, 5.75f), (5, 6.125f), (6, 7.25f)], Ladder(10, 21.375f)));
        // MoreStartLumen is not tied to one crew: zealot_crew_foil and bladedancer_crew use it
        // too, with their own numbers. A change to what the talent does reaches those crews as
        // well. The ladder here climbs by exactly 42.75 / 9 = 4.75 per count.
        AddCrew("zealot_crew", PairRecipes("zealot_crew", 2000),
            Talent(CrewMemberTalentType.MoreStartLumen, 40f, 0.481f, [(5, 42.25f), (6, 44.5f)], Ladder(10, 42.75f)));
        AddCrew("zealot_crew_foil", PairRecipes("zealot_crew", 2000),
            Talent(CrewMemberTalentType.MoreStartLumen, 40f, 0.481f, [(5, 42.25f), (6, 44.5f)], Ladder(10, 42.75f), foil: 20f));
        // OwnRecipe offers only this crew, with no foil result. Each talent has a single rarity
        // row, at 6, so rarity 5 is left to the base row and a block is 1 + 1 + 9 = 11 rows. The
        // hand-written counts climb by 6.66 and 11.77 and end on the round values 60 and 106,
        // which Ladder would spread over the earlier rows instead.
        AddCrew("bladedancer_crew", OwnRecipe("bladedancer_crew", 10000),
            Talent(CrewMemberTalentType.MoreStartLumen, 60f, 0.49438202f, [(6, 88f)], [(2, 6.66f), (3, 13.32f), (4, 19.98f), (5, 26.64f), (6, 33.3f), (7, 39.96f), (8, 46.62f), (9, 53.28f), (10, 60f)]),
            Talent(CrewMemberTalentType.CastleMoreStartLumen, 120f, 1.1910112f, [(6, 172f)], [(2, 11.77f), (3, 23.54f), (4, 35.31f), (5, 47.08f), (6, 58.85f), (7, 70.62f), (8, 82.39f), (9, 94.16f), (10, 106f)]));
        // The use-count rows are multiples of 7.77 up to 62.16 at count 9 and close on a round 70.
        // The talent type is the one witchdoctor_crew and bladedancer_crew also use, here with a
        // base of 80.
        AddCrew("witchdoctor_a_crew", PairRecipes("witchdoctor_a_crew", 2000),
            Talent(CrewMemberTalentType.CastleMoreStartLumen, 80f, 0.78651685f, [(5, 100f), (6, 120f)], [(2, 7.77f), (3, 15.54f), (4, 23.31f), (5, 31.08f), (6, 38.85f), (7, 46.62f), (8, 54.39f), (9, 62.16f), (10, 70f)]));
        // This twin repeats the plain numbers and adds a foil row of 20, unlike
        // nightqueen_s1_a_crew_foil, which changes the numbers and has no such row.
        AddCrew("witchdoctor_a_crew_foil", PairRecipes("witchdoctor_a_crew", 2000),
            Talent(CrewMemberTalentType.CastleMoreStartLumen, 80f, 0.78651685f, [(5, 100f), (6, 120f)], [(2, 7.77f), (3, 15.54f), (4, 23.31f), (5, 31.08f), (6, 38.85f), (7, 46.62f), (8, 54.39f), (9, 62.16f), (10, 70f)], foil: 20f));
        AddCrew("ghostlord_crew", null,
            Talent(CrewMemberTalentType.GhostlordEffectiveness, 10f, 0.240169f, [(3, 10.5625f), (4, 10.75f), (5, 11.125f), (6, 12.25f)], Ladder(10, 21.375f)));
        AddCrew("fluffy_crew", OwnRecipe("fluffy_crew", 400),
            Talent(CrewMemberTalentType.FluffyChance, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.FluffyDuration, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        AddCrew("techna_crew", OwnRecipe("techna_crew", 400),
            Talent(CrewMemberTalentType.TechnaChance, 15f, 0.240169f, [(4, 15.75f), (5, 16.125f), (6, 17.25f)], Ladder(10, 21.375f)),
            Talent(CrewMemberTalentType.TechnaEffectiveness, 5f, 0.026685f, [(4, 5.0833335f), (5, 5.125f), (6, 5.25f)], Ladder(10, 2.375f)));
        // The 10000-cost pattern: the rarity 5 row repeats the base value, so the first gain comes
        // at rarity 6, with 3.75, 0.75 and 0.05. The upgrade talent takes the shared
        // StandardUpgradeLadder, which equals Ladder(10, 0.475f) up to count 9 but ends at 0.48.
        // Editing that table changes the other crews that refer to it. Three blocks of 12 rows
        // make 36.
        AddCrew("wendigo_crew", PairRecipes("wendigo_crew", 10000),
            Talent(CrewMemberTalentType.WendigoDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.WendigoDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.WendigoUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // Only the first two talents get a foil row. The upgrade talent is swapped for a separate
        // talent type whose name ends in Foil, with twice the per-level value (0.010674 against
        // 0.005337), 1.1 at rarity 6 and the FoilUpgradeLadder. Giving it a foil argument as well
        // would add a further row of its own. The total is 13 + 13 + 12 = 38 rows.
        AddCrew("wendigo_crew_foil", PairRecipes("wendigo_crew", 10000),
            Talent(CrewMemberTalentType.WendigoDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.WendigoDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.WendigoUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        AddCrew("electra_crew", PairRecipes("electra_crew", 10000),
            Talent(CrewMemberTalentType.ElectraToHitChanceBonus, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.ElectraEffectiveness, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.ElectraUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("electra_crew_foil", PairRecipes("electra_crew", 10000),
            Talent(CrewMemberTalentType.ElectraToHitChanceBonus, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.ElectraEffectiveness, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.ElectraUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // Six talents: three and their Castle counterparts, which are separate talent types with
        // the same numbers. Nothing links the two sets, so a balance change to one has to be
        // repeated in the other if they are to stay equal. The list comes to 6 × 12 = 72 rows.
        AddCrew("firemaster_crew", PairRecipes("firemaster_crew", 10000),
            Talent(CrewMemberTalentType.FireMasterDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.FireMasterDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.FireMasterUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.FireMasterDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.FireMasterDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.FireMasterUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // Both upgrade talents switch to their foil types here, while the four damage and duration
        // talents gain a foil row, giving 4 × 13 + 2 × 12 = 76 rows. In the Castle variant the
        // word Foil stands before Castle, not at the end.
        AddCrew("firemaster_crew_foil", PairRecipes("firemaster_crew", 10000),
            Talent(CrewMemberTalentType.FireMasterDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.FireMasterDuration, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.FireMasterUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.FireMasterDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.FireMasterDurationCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.FireMasterUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // The foil entry comes before its plain twin, the reverse of the pairs above. PairRecipes
        // only builds id strings, so the recipe does not need the plain entry to be added first,
        // but swapping the two statements would change the roster order.
        AddCrew("rifleman_s1_crew_foil", PairRecipes("rifleman_s1_crew", 10000),
            Talent(CrewMemberTalentType.RiflemanS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.RiflemanS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.RiflemanS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        AddCrew("rifleman_s1_crew", PairRecipes("rifleman_s1_crew", 10000),
            Talent(CrewMemberTalentType.RiflemanS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.RiflemanS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.RiflemanS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // Foil before plain again, so the position in a pair does not tell which twin is which;
        // the id and the upgrade talent type do.
        AddCrew("tamer_crew_foil", PairRecipes("tamer_crew", 10000),
            Talent(CrewMemberTalentType.TamerDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.TamerFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.TamerUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.TamerDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.TamerFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.TamerUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        AddCrew("tamer_crew", PairRecipes("tamer_crew", 10000),
            Talent(CrewMemberTalentType.TamerDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.TamerFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.TamerUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.TamerDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.TamerFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.TamerUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("shaman_crew", PairRecipes("shaman_crew", 10000),
            Talent(CrewMemberTalentType.ShamanDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.ShamanFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.ShamanUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("shaman_crew_foil", PairRecipes("shaman_crew", 10000),
            Talent(CrewMemberTalentType.ShamanDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.ShamanFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.ShamanUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        AddCrew("bard_crew", PairRecipes("bard_crew", 10000),
            Talent(CrewMemberTalentType.BardDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.BardFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.BardUpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder),
            Talent(CrewMemberTalentType.BardDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.BardFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.BardUpgradeLvlCastle, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("bard_crew_foil", PairRecipes("bard_crew", 10000),
            Talent(CrewMemberTalentType.BardDamage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.BardFireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.BardUpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder),
            Talent(CrewMemberTalentType.BardDamageCastle, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.BardFireRateCastle, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.BardUpgradeLvlFoilCastle, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // The id and the talent types are independent: this crew's id has a "_b" part, while its
        // talents are the MonsterS1 ones. Neither is derived from the other, so a new variant
        // needs both chosen by hand.
        AddCrew("monster_s1_b_crew", PairRecipes("monster_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.MonsterS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.MonsterS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.MonsterS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        AddCrew("monster_s1_b_crew_foil", PairRecipes("monster_s1_b_crew", 10000),
            Talent(CrewMemberTalentType.MonsterS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.MonsterS1FireRate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.MonsterS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
        // This enum member is spelled Firerate, with a small r, unlike the FireRate members of the
        // other crews, so a case-sensitive search for FireRate misses it.
        AddCrew("berserk_s1_crew", PairRecipes("berserk_s1_crew", 10000),
            Talent(CrewMemberTalentType.BerserkS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f)),
            Talent(CrewMemberTalentType.BerserkS1Firerate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f)),
            Talent(CrewMemberTalentType.BerserkS1UpgradeLvl, 1f, 0.005337f, [(5, 1f), (6, 1.05f)], StandardUpgradeLadder));
        // The last entry of this stretch. AddCrewsLate carries on straight after it, so a crew
        // appended here lands between the two stretches in the roster.
        AddCrew("berserk_s1_crew_foil", PairRecipes("berserk_s1_crew", 10000),
            Talent(CrewMemberTalentType.BerserkS1Damage, 25f, 0.400281f, [(5, 25f), (6, 28.75f)], Ladder(10, 35.625f), foil: 20f),
            Talent(CrewMemberTalentType.BerserkS1Firerate, 5f, 0.080056f, [(5, 5f), (6, 5.75f)], Ladder(10, 7.125f), foil: 20f),
            Talent(CrewMemberTalentType.BerserkS1UpgradeLvlFoil, 1f, 0.010674f, [(5, 1f), (6, 1.1f)], FoilUpgradeLadder));
    }
}
