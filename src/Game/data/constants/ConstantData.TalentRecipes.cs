using System.Globalization;

namespace Korv;

/// <summary>
/// The essences each ship talent level costs: the recipe stored for level L is the price of
/// raising the talent from L − 1 to L. Built once by <see cref="Initialize"/> from count ladders.
/// </summary>
public static partial class ConstantData
{
    /// <summary>One requirement of a recipe: a number of essences of one type at quality 0.</summary>
    public sealed class TalentRecipe
    {
        public TalentRecipe(EssenceTypes type, int needCount)
        {
            Type = type;
            NeedCount = needCount;
        }

        public EssenceTypes Type { get; private set; }

        public int NeedCount { get; private set; }

        public override string ToString() => $"{Type} {NeedCount}";
    }

    private static readonly Dictionary<string, TalentRecipe[]> _talentRecipes = new(StringComparer.Ordinal);

    /// <summary>The stored recipe of a talent level.</summary>
    /// <exception cref="KeyNotFoundException">The table holds no recipe for that talent level.</exception>
    public static TalentRecipe[] GetTalentRecipe(ShipTalentType talent, int level)
    {
        string key = GetTalentRecipeKey(talent, level);
        return _talentRecipes.TryGetValue(key, out var recipe) ? recipe : throw new KeyNotFoundException("Talent has no recipe: " + key);
    }

    private static string GetTalentRecipeKey(ShipTalentType talent, int level) =>
        talent.ToString().ToLowerInvariant() + level.ToString(CultureInfo.InvariantCulture);

    private static void AddTalentRecipe(ShipTalentType talent, int level, TalentRecipe[] recipes)
    {
        if (recipes.Length == 0)
        {
            throw new ArgumentException("Empty talent recipe for card: " + talent);
        }
        _talentRecipes.Add(GetTalentRecipeKey(talent, level), recipes);
    }

    // Geometric ladders: counts b × r^(L − 1) rounded down for levels 1 to the top; the level above repeats the top.
    private static (int, int) GeometricCounts(double b1, double b2, double r, int top, int level)
    {
        int l = Math.Min(level, top);
        double f = Math.Pow(r, l - 1);
        return ((int)Math.Floor(b1 * f), (int)Math.Floor(b2 * f));
    }

    private static readonly int[] LadderEFirst = [13, 14, 14, 15, 16, 17, 19, 20, 21, 22, 24, 25, 27, 29, 30];

    private static readonly int[] LadderESecond =
    [
        6, 7, 7, 8, 8, 9, 9, 10, 11, 11, 12, 13, 13, 14, 15, 16, 17, 18, 19, 20, 22, 23, 24, 25, 27, 29, 30, 32, 34, 36, 39, 41, 43, 46,
        49, 52, 55, 58, 61, 65, 69, 73,
    ];

    private static (int, int) LadderE(int level)
    {
        int l = Math.Min(level, 90);
        int first = l <= LadderEFirst.Length ? LadderEFirst[l - 1] : (int)Math.Round(2416 * Math.Pow(1.06, l - 90));
        int second = l <= LadderESecond.Length ? LadderESecond[l - 1] : (int)Math.Round(1208 * Math.Pow(1.06, l - 90));
        return (first, second);
    }

    private static readonly (int, int)[] LadderF = [(13, 27), (29, 58), (62, 124), (132, 264), (281, 563), (600, 1201), (1250, 2500)];

    private static void AddLadder(ShipTalentType talent, int levels, Func<int, (EssenceTypes, EssenceTypes)> types, Func<int, (int, int)> counts)
    {
        for (int level = 1; level <= levels; level++)
        {
            var (t1, t2) = types(level);
            var (c1, c2) = counts(level);
            AddTalentRecipe(talent, level, [new TalentRecipe(t1, c1), new TalentRecipe(t2, c2)]);
        }
    }

    /// <summary>Fills the recipe table, talent by talent and level by level.</summary>
    public static void InitTalentsRecipes()
    {
        Func<int, (int, int)> a = l => GeometricCounts(486, 216, 2.902, 5, l);
        Func<int, (int, int)> b = l => GeometricCounts(156, 66, 1.68, 10, l);
        Func<int, (int, int)> c = l => GeometricCounts(44, 20, 1.109, 45, l);
        Func<int, (int, int)> d = l => GeometricCounts(11, 5, 1.06, 90, l);
        AddLadder(ShipTalentType.BaseHPRegen, 6, _ => (EssenceTypes.Air, EssenceTypes.Fire), a);
        AddLadder(ShipTalentType.OrdersQuantity, 6, _ => (EssenceTypes.Wood, EssenceTypes.Air), a);
        AddLadder(ShipTalentType.NodesQuantity, 11, _ => (EssenceTypes.Air, EssenceTypes.Poison), b);
        AddLadder(ShipTalentType.MagicCDReduction, 11, _ => (EssenceTypes.Air, EssenceTypes.Wood), b);
        AddLadder(ShipTalentType.UnlockCabin, 11, _ => (EssenceTypes.Poison, EssenceTypes.Wood), b);
        AddLadder(ShipTalentType.NodeSpawnCDReduction, 46, _ => (EssenceTypes.Poison, EssenceTypes.Stone), c);
        AddLadder(ShipTalentType.ReturnLumenSpeed, 46, _ => (EssenceTypes.Poison, EssenceTypes.Water), c);
        AddLadder(ShipTalentType.MineReward, 91, _ => (EssenceTypes.Fire, EssenceTypes.Water), d);
        AddLadder(ShipTalentType.StartLumen, 91, _ => (EssenceTypes.Stone, EssenceTypes.Wood), d);
        AddLadder(ShipTalentType.CardEfficiency, 91, _ => (EssenceTypes.Water, EssenceTypes.Wood), d);
        AddLadder(ShipTalentType.CabinLevel, 7, _ => (EssenceTypes.Stone, EssenceTypes.Air), l => LadderF[l - 1]);
        AddLadder(ShipTalentType.ComboBonus, 91, l => (EssenceTypes.Poison, l <= 16 ? EssenceTypes.Wood : EssenceTypes.Stone), LadderE);
        AddLadder(ShipTalentType.LeagueMineCostCut, 91,
            l => (l <= 16 ? EssenceTypes.Wood : EssenceTypes.Fire, l <= 19 ? EssenceTypes.Air : EssenceTypes.Water), LadderE);
    }

    /// <summary>How many talent levels have a recipe.</summary>
    public static int TalentRecipeCount => _talentRecipes.Count;
}
