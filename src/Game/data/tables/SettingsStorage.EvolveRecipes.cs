/*
 * Builds and serves the table of essences a card spends to evolve. InitializeEvolveRecipes walks
 * four lists of card names and passes each name to a helper, which checks the card type through
 * GetCardType and stores its recipes in _evolveRecipes by way of AddEvolveRecipe. Ladder cards get
 * one recipe per rarity from their base rarity up to 5, while red cards get a single recipe at
 * rarity 5. GetEvolveRecipeForCard builds the same kind of key from a live card and reads that
 * dictionary. The card types have to be available before the table is filled, because names that
 * do not resolve are passed over without an error.
 */
namespace Korv;

/// <summary>
/// The evolve recipes (build step 4): the essences a card spends to rise from its current rarity to
/// the next, keyed by card type id and that rarity. The ladders start at each card's base rarity.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Starts empty, so a lookup made before InitializeEvolveRecipes has run falls through to the
    /// default recipe instead of failing. Ordinal comparison makes the ids case-sensitive:
    /// "manawyrm_S4_crew" with its capital S is found only when the card type's id is spelled the
    /// same way.
    /// </summary>
    private static Dictionary<string, EvolveRecipe[]> _evolveRecipes = new(StringComparer.Ordinal);

    // Four-essence ladder counts by base rarity (rows) and rarity (columns); null where no recipe exists.
    private static readonly int[]?[][] FourEssenceLadder =
    [
        [[35], [235, 115], [550, 275, 140], [1325, 660, 330, 330], [3340, 1815, 910, 910], [10000, 5000, 2500, 2500]],
        [null, [255, 125], [605, 300, 150], [1455, 725, 365, 365], [4000, 2000, 1000, 1000], [11000, 5500, 2750, 2750]],
        [null, null, [660, 330, 135], [1585, 795, 395, 395], [4365, 2185, 1090, 1090], [12000, 6000, 3000, 3000]],
        [null, null, null, [1720, 860, 430, 430], [4730, 2365, 1180, 1180], [13000, 6500, 3250, 3250]],
        [null, null, null, null, [5095, 2546, 1275, 1275], [14000, 7000, 3500, 3500]],
    ];

    // Crew (three hero essences) ladder counts by base rarity and rarity.
    private static readonly int[]?[][] HeroLadder =
    [
        [[35], [235, 115], [550, 275, 140], [1325, 660, 330], [3340, 1815, 910], [10000, 5000, 2500]],
        [null, [128, 63], [303, 150, 75], [728, 363, 183], [2000, 1000, 500], [5500, 2750, 1375]],
        [null, null, [330, 165, 68], [793, 398, 198], [2183, 1093, 545], [6000, 3000, 1500]],
        [null, null, null, [860, 430, 215], [2365, 1183, 590], [6500, 3250, 1625]],
        [null, null, null, null, [2548, 1273, 638], [7000, 3500, 1750]],
    ];

    /// <summary>Every stored recipe by key (card type id followed by the rarity).</summary>
    public static IReadOnlyDictionary<string, EvolveRecipe[]> EvolveRecipes => _evolveRecipes;

    /// <summary>
    /// Takes the id and current rarity from a live card and leaves the formatting to the overload
    /// below. AddEvolveRecipe uses that same overload, so stored keys and looked-up keys cannot
    /// drift apart.
    /// </summary>
    public static string GetEvolveRecipeKey(ICardInstance card)
    {
        // A null card is a caller's error and throws here. A card that merely has no type is
        // accepted by the next step, so the two cases end differently.
        ArgumentNullException.ThrowIfNull(card);
        // Without a card type the key is the rarity alone, such as "3". No list registers such a
        // key, so GetEvolveRecipeForCard answers with its default recipe instead of throwing.
        return GetEvolveRecipeKey(card.CardType?.Id ?? string.Empty, card.Upgrades.Rarity);
    }

    /// <summary>
    /// Joins id and rarity with no separator: "cone_tower" at rarity 3 becomes "cone_tower3". The
    /// rarities stored by this class run from 0 to 5, one digit each, so the last character of a
    /// stored key is its rarity. A two-digit rarity would make keys ambiguous, since "x1" with 2
    /// and "x" with 12 both give "x12". The invariant culture keeps the text the same whatever the
    /// machine's regional settings are.
    /// </summary>
    public static string GetEvolveRecipeKey(string id, int rarity) =>
        id + rarity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The recipe for evolving the card from its current rarity. A card without one (below its base
    /// rarity, at the top rarity, or of a type that does not evolve by essences) gets a new default
    /// recipe of 5 Fire twice; the stored arrays are shared and not to be changed.
    /// </summary>
    public static EvolveRecipe[] GetEvolveRecipeForCard(ICardInstance card) =>
        _evolveRecipes.TryGetValue(GetEvolveRecipeKey(card), out EvolveRecipe[]? recipe)
            ? recipe
            : [er(EssenceTypes.Fire, 5), er(EssenceTypes.Fire, 5)];

    /// <summary>One recipe entry at quality 0.</summary>
    private static EvolveRecipe er(EssenceTypes essenceType, int need) => new(essenceType, 0, need);

    /// <summary>
    /// The single place where recipes enter the dictionary, used by the ladder and red helpers
    /// alike. The array is stored as it is, without a copy, and GetEvolveRecipeForCard later hands
    /// out that same array, so neither the code that built it nor a reader may change it
    /// afterwards.
    /// </summary>
    private static void AddEvolveRecipe(string card, int rarity, EvolveRecipe[] recipes)
    {
        // An empty recipe would make an evolution that costs nothing, and a reader taking the
        // first entry would run out of range. Rejecting it here stops the filling of the table at
        // the faulty entry.
        if (recipes.Length == 0)
        {
            // The message names the card but not the rarity, so a ladder mistake has to be
            // searched for across that card's whole row.
            throw new ArgumentException("Empty evolve recipe for card: " + card);
        }
        // Add, unlike the indexer, throws on a key that is already present. A card named twice in
        // one list, or named in both a ladder list and a red list, therefore stops initialization
        // instead of silently replacing the earlier recipe.
        _evolveRecipes.Add(GetEvolveRecipeKey(card, rarity), recipes);
    }

    /// <summary>
    /// The cast with "as" folds two cases into one null: GetCardType returning null, and a card
    /// type of some class other than EntityCardType. The callers treat both as a card that gets no
    /// recipe.
    /// </summary>
    private static EntityCardType? EvolvingCardType(string cardName) => GetCardType(cardName) as EntityCardType;

    /// <summary>
    /// Turns one row of a ladder into stored recipes, one per rarity. The order of the types
    /// matters, because the first essence takes the first and largest count of each cell. There
    /// must be at least as many types as the longest cell of the ladder has counts: four for
    /// FourEssenceLadder and three for HeroLadder.
    /// </summary>
    private static void AddLadder(string cardName, int[]?[][] ladder, EssenceTypes[] types)
    {
        // Both ladders have five rows, for base rarities 0 to 4, so this range check protects the
        // row index below. A ladder that gains a sixth row needs the upper bound raised with it,
        // or the new row is never reached.
        if (EvolvingCardType(cardName) is not { } cardType || cardType.BaseRarity is < 0 or > 4)
        {
            // Skipping is silent: a misspelled name in the lists shows up only later, as a card
            // whose recipe is the default one. Look here first when a listed card does not show
            // its ladder costs.
            return;
        }
        // The row is chosen by the base rarity and the column by the current rarity, so two cards
        // that now share a rarity can pay differently. At rarity 3 a four-essence card of base
        // rarity 0 needs 1325 of its first essence, one of base rarity 3 needs 1720.
        int[]?[] row = ladder[cardType.BaseRarity];
        // Begins at the base rarity because the cells to its left are null. Rows have six cells,
        // so the last recipe is for rarity 5. A card of base rarity 2 goes through rarities 2, 3,
        // 4 and 5 and gets four recipes, while one of base rarity 4 gets two.
        for (int rarity = cardType.BaseRarity; rarity < row.Length; rarity++)
        {
            // The null-forgiving mark holds because row n has exactly n leading nulls in both
            // ladders and the loop starts at column n. A null put at or after the diagonal would
            // fail on the next line.
            int[] counts = row[rarity]!;
            // A new array is made for each card and rarity, so no two keys share one even when
            // their numbers are equal. Its length follows the cell: one entry at rarity 0, two at
            // rarity 1, three at rarity 2, then four from rarity 3 on in FourEssenceLadder, but
            // still three in HeroLadder.
            var recipe = new EvolveRecipe[counts.Length];
            // Shorter cells simply use fewer of the types, starting from the first. At rarity 0 a
            // card thus costs only its first essence, and the later ones join as the rarity rises.
            for (int k = 0; k < counts.Length; k++)
            {
                // Pairs count and essence by position. With Wood, Stone, Water, Air and base
                // rarity 0, the recipe at rarity 1 is 235 Wood and 115 Stone. Repeated essences
                // are not merged: a boss listed with Air four times gets, at rarity 3, separate
                // Air entries of 1325, 660, 330 and 330, and a reader that wants the total has to
                // add them up.
                recipe[k] = er(types[k], counts[k]);
            }
            // The key is made from the name in the list, while a lookup uses the Id of the card's
            // type. The recipe is found only if the two strings are equal, so the lists must hold
            // real type ids.
            AddEvolveRecipe(cardName, rarity, recipe);
        }
    }

    /// <summary>The four-essence ladder of a tower, spell or boss from its base rarity to rarity 5.</summary>
    private static void InitializeEvolveRecipeForCard(string cardName, EssenceTypes t0, EssenceTypes t1, EssenceTypes t2, EssenceTypes t3) =>
        AddLadder(cardName, FourEssenceLadder, [t0, t1, t2, t3]);

    /// <summary>The hero ladder of a crew member from its base rarity to rarity 5.</summary>
    private static void InitializeEvolveRecipeForCard(string cardName, EssenceTypes t0, EssenceTypes t1, EssenceTypes t2) =>
        AddLadder(cardName, HeroLadder, [t0, t1, t2]);

    /// <summary>The one recipe (rarity 5) of a red tower or spell.</summary>
    private static void InitializeEvolveRecipeForRedCard(string cardName, EssenceTypes t0, EssenceTypes t1, EssenceTypes t2)
    {
        // Only the existence of the card type is checked here, not its base rarity, because the
        // costs do not depend on it and no ladder row is indexed. An unknown name is skipped
        // silently, as in AddLadder.
        if (EvolvingCardType(cardName) is not null)
        {
            // The rarity is fixed at 5, so at lower rarities such a card falls back to the default
            // recipe. The counts go by position, which is why the essence meant to cost 1500 must
            // come first: "pumpkin_tower" needs 1500 RedCrystals, 20000 Air and 10000 Fire.
            AddEvolveRecipe(cardName, 5, [er(t0, 1500), er(t1, 20000), er(t2, 10000)]);
        }
    }

    /// <summary>A one-entry red recipe (rarity 5).</summary>
    private static void InitializeEvolveRecipeForRedCard(string cardName, EssenceTypes t0)
    {
        if (EvolvingCardType(cardName) is not null)
        {
            AddEvolveRecipe(cardName, 5, [er(t0, 50)]);
        }
    }

    /// <summary>The one recipe (rarity 5) of a red crew member.</summary>
    private static void InitializeEvolveRecipeForRedHeroCard(string cardName, EssenceTypes t0, EssenceTypes t1, EssenceTypes t2)
    {
        // Applies the same test as the red towers and spells: a name without an EntityCardType
        // leaves no entry behind, and the base rarity plays no part.
        if (EvolvingCardType(cardName) is not null)
        {
            // The first count equals that of a red tower, but the other two are far smaller: 4500
            // and 2250 against 20000 and 10000. Passing a crew member to the tower helper would
            // still run, yet it would store those much higher costs.
            AddEvolveRecipe(cardName, 5, [er(t0, 1500), er(t1, 4500), er(t2, 2250)]);
        }
    }

    /// <summary>
    /// Fills the table from the four card lists. GetCardType has to know the cards by then, or
    /// their names are skipped. The lists and ladders are static fields themselves, so calling this
    /// from a static field initializer that runs before theirs would find them null. The order of
    /// the four loops does not affect the result, because no key may occur twice.
    /// </summary>
    private static void InitializeEvolveRecipes()
    {
        // Starting from a new dictionary lets the method run again; refilling the old one would
        // throw on the first repeated key. It must come before the loops, since AddEvolveRecipe
        // writes to whatever the field holds. A reference taken earlier from EvolveRecipes stays
        // on the old dictionary and does not see the new entries.
        _evolveRecipes = new Dictionary<string, EvolveRecipe[]>(StringComparer.Ordinal);
        // Cards are grouped by the order of their essences and not just by the set, because
        // position decides the amount. Two groups with the same four essences in another order are
        // therefore different recipes and must not be joined.
        foreach ((EssenceTypes[] types, string[] cards) in FourEssenceCards)
        {
            foreach (string card in cards)
            {
                // Four essence arguments select the overload that uses FourEssenceLadder. Each
                // group must list four types, even when some repeat, as the boss groups do; a
                // shorter array would throw here.
                InitializeEvolveRecipeForCard(card, types[0], types[1], types[2], types[3]);
            }
        }
        // Crew need no groups, because all of them spend the same three essences in the same
        // order. Only the base rarity of each card type makes their costs differ.
        foreach (string card in HeroCards)
        {
            // Three essence arguments select the overload with HeroLadder. For a crew member of
            // base rarity 0, HeroBronze alone is spent at rarity 0 (35), HeroSilver joins at
            // rarity 1 (235 and 115), and HeroGold at rarity 2 (550, 275 and 140).
            InitializeEvolveRecipeForCard(card, EssenceTypes.HeroBronze, EssenceTypes.HeroSilver, EssenceTypes.HeroGold);
        }
        // A card belongs either here or in a ladder list, not in both. Each ladder row also ends
        // at rarity 5, so a resolved card found in both would produce the same key twice and make
        // the dictionary's Add throw.
        foreach ((EssenceTypes[] types, string[] cards) in RedCards)
        {
            foreach (string card in cards)
            {
                // Each group puts RedCrystals first, which gives it the count of 1500. The second
                // and third types take 20000 and 10000, so swapping those two changes the price of
                // the whole group.
                InitializeEvolveRecipeForRedCard(card, types[0], types[1], types[2]);
            }
        }
        // Red crew members are kept apart from HeroCards because they get no ladder: below rarity
        // 5 nothing is stored for them.
        foreach (string card in RedHeroCards)
        {
            // HeroBronze has no part in this recipe; RedCrystals takes its place at the front. For
            // "wendigo_crew" the result is 1500 RedCrystals, 4500 HeroSilver and 2250 HeroGold.
            InitializeEvolveRecipeForRedHeroCard(card, EssenceTypes.RedCrystals, EssenceTypes.HeroSilver, EssenceTypes.HeroGold);
        }
    }

    // Towers, spells and bosses with the four-essence ladder: the essence of each entry, then the cards.
    private static readonly (EssenceTypes[] Types, string[] Cards)[] FourEssenceCards =
    [
        ([EssenceTypes.Wood, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Air],
            [
                "l_shoot_tower", "l_shoot_tower_foil",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Water, EssenceTypes.Poison, EssenceTypes.Stone],
            [
                "l_frost_tower", "l_frost_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Wood, EssenceTypes.Water, EssenceTypes.Stone],
            [
                "l_poison_tower", "super_l_poison_tower",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Wood, EssenceTypes.Water],
            [
                "assault_tower", "assault_tower_foil", "mortar_tower", "mortar_tower_foil", "fly_shoot_tower",
                "fly_shoot_tower_foil", "meteor_machine_tower",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Water, EssenceTypes.Poison],
            [
                "l_air_tower", "l_air_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "cone_tower", "cone_tower_foil", "magma_magic",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Stone],
            [
                "flare_tower", "flare_zone51_tower", "flare_tower_foil", "thunderball_magic", "thunderball_magic_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Wood],
            [
                "curse_tower", "super_curse_tower", "super_curse_tower_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "air_tower", "air_tower_foil",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.Fire, EssenceTypes.Stone],
            [
                "buff_tower", "buff_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Water, EssenceTypes.Stone, EssenceTypes.Fire],
            [
                "poison_tower", "poison_tower_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Air, EssenceTypes.Water],
            [
                "shoot_tower", "shoot_zone51_tower", "shoot_tower_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Fire],
            [
                "stun_tower", "stun_tower_foil", "mermaid_tower", "mermaid_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Poison, EssenceTypes.Wood],
            [
                "t_shoot_tower", "t_shoot_tower_foil", "volcano_tower", "volcano_tower_foil", "ufo_tower", "ufo_tower_foil",
                "ufo_zone51_tower", "ufo_zone51_tower_foil", "tornado_tower",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison],
            [
                "dragon_tower", "dragon_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Wood],
            [
                "knb_tower", "super_knb_tower", "super_knb_tower_foil", "flame_thorn_tower", "flame_thorn_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Water],
            [
                "frost_tower", "super_frost_tower", "super_frost_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Stone],
            [
                "chain_tower", "chain_tower_foil", "sphere_tower", "sphere_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Air],
            [
                "machinegun_tower", "super_machinegun_tower", "super_machinegun_tower_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Air, EssenceTypes.Fire, EssenceTypes.Poison],
            [
                "sniper_tower", "sniper_tower_foil", "sniper_zone51_tower", "legend_sniper_tower", "legend_sniper_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Fire, EssenceTypes.Wood, EssenceTypes.Water],
            [
                "zone_shoot_tower", "zone_shoot_tower_foil", "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Water],
            [
                "ray_tower", "ray_tower_foil", "craft_tower",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Water],
            [
                "teleport_tower",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Wood],
            [
                "air_poison_tower", "air_poison_tower_foil",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Water, EssenceTypes.Stone, EssenceTypes.Air],
            [
                "tooth_tower", "tooth_tower_foil",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Water, EssenceTypes.Fire, EssenceTypes.Stone],
            [
                "witcher_tower", "witcher_tower_foil",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "ice_tower", "ice_tower_foil", "frost_magic",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.Poison, EssenceTypes.Air],
            [
                "snow_tower", "snow_tower_foil",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Poison, EssenceTypes.Air, EssenceTypes.Fire],
            [
                "xray_tower", "xray_tower_foil", "fly_eye_tower", "fly_eye_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Wood],
            [
                "clean_tower", "clean_tower_foil", "poison_magic", "curse_magic", "curse_magic_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Poison, EssenceTypes.Water],
            [
                "trample_tower", "trample_tower_foil", "fly_trample_tower", "fly_trample_tower_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "sanken_tower", "sanken_tower_foil", "epic_sanken_tower", "epic_sanken_tower_foil", "unbreakable_idol_tower",
                "unbreakable_idol_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Fire],
            [
                "radiation_tower", "radiation_tower_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Water],
            [
                "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Air],
            [
                "collapsible_tower", "collapsible_tower_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Stone, EssenceTypes.Fire],
            [
                "electric_tower", "electric_tower_foil", "zap_tower", "zap_tower_foil", "thistle_tower", "fly_electric_tower",
                "fly_electric_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Air, EssenceTypes.Water],
            [
                "burst_fire_tower", "burst_fire_tower_foil",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.Stone, EssenceTypes.Fire],
            [
                "detonator_tower", "detonator_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Wood, EssenceTypes.Stone, EssenceTypes.Air],
            [
                "aoe_stun_tower", "aoe_stun_tower_foil",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Air, EssenceTypes.Wood, EssenceTypes.Water],
            [
                "fireball_magic", "fireball_magic_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Poison, EssenceTypes.Fire],
            [
                "lumen_explosion_magic", "lumen_explosion_magic_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Fire],
            [
                "lumen_bomb_magic", "lumen_bomb_magic_foil",
            ]),
        ([EssenceTypes.Wood, EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Air],
            [
                "mine_trap_magic",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Stone, EssenceTypes.Wood, EssenceTypes.Water],
            [
                "firerain_magic", "firerain_magic_foil",
            ]),
        ([EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Wood, EssenceTypes.Air],
            [
                "meteor_magic", "meteor_magic_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Fire, EssenceTypes.Wood],
            [
                "lightning_magic", "lightning_magic_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water],
            [
                "flare_magic", "flare_magic_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Poison, EssenceTypes.Wood],
            [
                "wind_magic",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Wood],
            [
                "target_magic",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Air, EssenceTypes.Stone, EssenceTypes.Wood],
            [
                "shield_magic",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Wood],
            [
                "clean_magic",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.Poison],
            [
                "storm_magic",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Wood, EssenceTypes.Water, EssenceTypes.Air],
            [
                "witch_magic", "witch_magic_foil",
            ]),
        ([EssenceTypes.Poison, EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Stone],
            [
                "deadliness_magic", "legend_deadliness_magic", "legend_deadliness_magic_foil",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Poison, EssenceTypes.Water, EssenceTypes.Fire],
            [
                "tornado_magic", "tornado_magic_foil",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Fire, EssenceTypes.Wood],
            [
                "vision_magic", "vision_magic_foil", "craft_magic",
            ]),
        ([EssenceTypes.Air, EssenceTypes.Air, EssenceTypes.Air, EssenceTypes.Air],
            [
                "urdshas_boss_creep", "goblin_boss_creep", "catboss_creep", "zeppelin_boss_creep", "miniboss_creep",
                "scavenger_boss_creep", "champion_boss_creep", "forester_boss_creep", "teamster_boss_creep", "dragon_boss_creep",
                "glowworms_boss_creep", "bronnerog_boss_creep", "main_boss_creep", "harpy_boss_creep", "worm_boss_creep",
                "ghoul_boss_creep", "lumenmage_boss_creep",
            ]),
        ([EssenceTypes.Fire, EssenceTypes.Air, EssenceTypes.Air, EssenceTypes.Air],
            [
                "mountain_king_boss_creep", "carrier_boss_creep", "carrier_zone51_boss_creep", "scarecrow_boss_creep",
                "obscure_boss_creep", "voodoo_boss_creep", "frostmage_boss_creep", "forwarder_boss_creep",
            ]),
        ([EssenceTypes.Water, EssenceTypes.Air, EssenceTypes.Air, EssenceTypes.Air],
            [
                "druid_boss_creep", "witchdoctor_boss_creep", "firemage_boss_creep", "immune_boss_creep",
                "necromancer_boss_creep", "anubis_boss_creep",
            ]),
    ];

    // Crew members with the hero ladder (HeroBronze, HeroSilver, HeroGold).
    private static readonly string[] HeroCards =
    [
        "audrey_crew", "imir_crew", "ranger_crew", "piedpiper_crew", "lightningmaster_crew", "hunter_crew", "hunter_crew_foil",
        "firefox_crew", "jaeger_crew", "duelist_crew", "warlord_crew", "demonologist_crew", "fay_crew", "inventor_crew",
        "nightqueen_crew", "doctrine_crew", "artist_crew", "marine_s4_crew", "marine_s4_crew_foil", "defender_crew",
        "defender_crew_foil", "daka_crew", "daka_crew_foil", "freeze_crew", "witch_crew", "mage_crew", "plane_crew",
        "gunner_crew", "plaguedoctor_crew", "rockman_crew", "snowqueen_crew", "dryad_crew", "monster_crew", "rifleman_crew",
        "faceless_crew", "archeress_crew", "invisible_crew", "pinkgirl_crew", "gunslinger_crew", "assassin_crew",
        "witchdoctor_crew", "witcher_crew", "ent_crew", "werewolf_s1_a_crew", "werewolf_s1_a_crew_foil", "bard_s2_crew",
        "bard_s2_crew_foil", "manawyrm_crew", "fallenangel_crew", "jaeger_v2_crew", "jaeger_v2_crew_foil", "rockman_v2_crew",
        "rockman_s2_crew", "rockman_s2_crew_foil", "ghostlord_v2_crew", "healer_crew", "firefox_s4_crew", "firefox_s4_crew_foil",
        "faceless_s2_crew", "magicgirl_crew", "headhunter_crew", "vampire_crew", "vampire_crew_foil", "banshee_crew",
        "banshee_crew_foil", "ghostlord_s2_crew", "ghostlord_s2_crew_foil", "firelady_crew", "firefox_s1_crew",
        "firefox_s1_crew_foil", "mage_s1_a_crew", "lightningmaster_s1_crew", "pestilence_crew", "highlander_crew",
        "highlander_crew_foil", "alien_mechanic_crew", "alien_operator_crew", "alien_dispatcher_crew", "alien_pilot_crew",
        "unicorn_crew", "naga_crew", "stalker_crew", "witchdoctor_a_crew", "witchdoctor_a_crew_foil", "zealot_crew",
        "zealot_crew_foil", "ghostlord_crew", "fluffy_crew", "techna_crew", "snowmaiden_crew", "snowmaiden_crew_foil",
        "frogenglut_crew", "frogenglut_crew_foil", "berserk_crew", "mage_crew_foil", "firelady_crew_foil", "duelist_s1_a_crew",
        "duelist_s1_a_crew_foil", "nightqueen_s1_a_crew", "nightqueen_s1_a_crew_foil", "demonologist_s1_a_crew",
        "demonologist_s1_a_crew_foil", "craft_crew",
    ];

    // Red towers and spells: one rarity-5 recipe of three entries each.
    private static readonly (EssenceTypes[] Types, string[] Cards)[] RedCards =
    [
        ([EssenceTypes.RedCrystals, EssenceTypes.Poison, EssenceTypes.Stone],
            [
                "spider_nest_tower", "spider_nest_tower_foil", "teleport_magic", "teleport_magic_foil", "spoilage_magic",
                "spoilage_magic_foil", "mythic_deadliness_magic",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Air, EssenceTypes.Fire],
            [
                "pumpkin_tower", "pumpkin_tower_foil", "queen_tower", "queen_tower_foil", "weight_tower", "weight_tower_foil",
                "rocket_tower", "rocket_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Fire, EssenceTypes.Water],
            [
                "banshee_tower", "banshee_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Air, EssenceTypes.Wood],
            [
                "ghost_tower", "ghost_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Stone, EssenceTypes.Water],
            [
                "fly_bat_tower", "fly_bat_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Wood, EssenceTypes.Stone],
            [
                "order_tower", "order_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Air, EssenceTypes.Water],
            [
                "chaos_tower", "chaos_tower_foil", "judgment_magic", "judgment_magic_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Fire, EssenceTypes.Stone],
            [
                "aim_tower", "aim_tower_foil", "mythic2_mortar_tower", "mythic2_mortar_tower_foil", "chance_tower",
                "chance_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Water, EssenceTypes.Air],
            [
                "snowball_tower", "snowball_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Wood, EssenceTypes.Fire],
            [
                "pine_tree_tower", "pine_tree_tower_foil", "minigun_tower", "minigun_tower_foil", "laser_tower",
                "laser_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Stone, EssenceTypes.Fire],
            [
                "mythic_mortar_tower", "mythic_mortar_tower_foil", "mythic_flame_thorn_tower", "mythic_flame_thorn_tower_foil",
                "mythic_ufo_tower", "mythic_sanken_tower", "mythic_stun_tower", "bossgun_tower", "zap_totem_tower",
                "gold_dust_barrier_magic", "gold_dust_barrier_magic_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Water, EssenceTypes.Stone],
            [
                "regen_stone_tower", "regen_stone_tower_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Water, EssenceTypes.Wood],
            [
                "timestop_magic", "timestop_magic_foil",
            ]),
        ([EssenceTypes.RedCrystals, EssenceTypes.Poison, EssenceTypes.Water],
            [
                "swamp_magic", "swamp_magic_foil",
            ]),
    ];

    // Red crew members: one rarity-5 recipe (RedCrystals, HeroSilver, HeroGold).
    private static readonly string[] RedHeroCards =
    [
        "wendigo_crew", "wendigo_crew_foil", "electra_crew", "electra_crew_foil", "plaguedoctor_s2_crew",
        "plaguedoctor_s2_crew_foil", "vampire_s1_b_crew", "vampire_s1_b_crew_foil", "witch_s1_a_crew", "witch_s1_a_crew_foil",
        "chronicle_crew", "chronicle_crew_foil", "snowdeer_crew", "snowdeer_crew_foil", "reaper_crew", "reaper_crew_foil",
        "shaman_crew", "shaman_crew_foil", "monster_s1_b_crew", "monster_s1_b_crew_foil", "berserk_s1_crew",
        "berserk_s1_crew_foil", "rifleman_s1_crew", "rifleman_s1_crew_foil", "katana_crew", "katana_crew_foil",
        "bladedancer_crew", "watercolor_crew", "watercolor_crew_foil", "vendetta_crew", "vendetta_crew_foil", "anubis_crew",
        "anubis_crew_foil", "capellan_crew", "capellan_crew_foil", "grenadeur_crew", "grenadeur_crew_foil", "bard_crew",
        "bard_crew_foil", "firemaster_crew", "firemaster_crew_foil", "tamer_crew", "tamer_crew_foil", "werewolf_s1_b_crew",
        "werewolf_s1_b_crew_foil", "warlord_s3_crew", "warlord_s3_crew_foil", "ent_s1_crew", "manawyrm_S4_crew",
    ];
}
