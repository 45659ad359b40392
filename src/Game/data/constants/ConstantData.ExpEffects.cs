namespace Korv;

/// <summary>
/// The level-up effects table: per player level, the changes of the map-generation parameters and
/// the card unlocks the level brings, each at a position within its level. The schedules fill it
/// once during <see cref="Initialize"/>; afterwards it is only read.
/// </summary>
public static partial class ConstantData
{
    /// <summary>What a level-up effect does.</summary>
    public enum ExpEffectKind
    {
        UpdateParam = 0,
        UnlockForPvp = 1,
        UnlockForPve = 2,
        UnlockContent = 3,
        UnlockForEasyPve = 4,
        UnlockForNormalPve = 5,
        UnlockForHardPve = 6,
    }

    /// <summary>
    /// One level-up effect: a parameter update or a card unlock, taking hold <see cref="Fraction"/>
    /// percent of the way from its level to the next.
    /// </summary>
    public sealed class ExpEffect
    {
        /// <summary>0 to 99: where within its level the effect takes hold.</summary>
        public int Fraction;

        public ExpEffectKind Kind;

        /// <summary>Card type id of an unlock; null for a parameter update.</summary>
        public string? UnlockId;

        /// <summary>Weight with which the card enters its unlock table.</summary>
        public float UnlockWeight;

        /// <summary>Game mode whose parameters change (Regular for unlocks).</summary>
        public SessionMode ParamSessionMode;

        /// <summary>The change itself; null for unlocks.</summary>
        public MapLevelParameterUpdate? ParamUpdate;

        public override string ToString() => Kind == ExpEffectKind.UpdateParam
            ? $"{Fraction}% {ParamSessionMode} {ParamUpdate?.Parameter}={ParamUpdate?.Value} {ParamUpdate?.DifficultyMode}"
            : $"{Fraction}% {Kind} {UnlockId} {UnlockWeight}";
    }

    /// <summary>Effects by player level, each list in the order its effects were added; levels in the order they got their lists.</summary>
    public static readonly Dictionary<int, List<ExpEffect>> ExpEffects = [];

    private static List<ExpEffect> LevelEffects(int level)
    {
        if (!ExpEffects.TryGetValue(level, out var list))
        {
            list = [];
            ExpEffects.Add(level, list);
        }
        return list;
    }

    // A position moved on by a number of hundredths of a level.
    private static (int Level, int Fraction) Step(int level, int fraction, int hundredths) =>
        (level + (fraction + hundredths) / 100, (fraction + hundredths) % 100);

    /// <summary>
    /// Appends one parameter update. The PvE modes keep the difficulty; the PvP attack modes take
    /// every difficulty.
    /// </summary>
    /// <exception cref="InvalidOperationException">Any other mode.</exception>
    public static void SetExpParameter(int level, int fraction, SessionMode mode, MapLevelParameter param, int value, DifficultyMode difficultyMode)
    {
        DifficultyMode difficulty = mode switch
        {
            SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable => difficultyMode,
            SessionMode.PvpAttack or SessionMode.PvpVendetta => DifficultyMode.None,
            _ => throw new InvalidOperationException("Unsupported session mode for level up parameter update"),
        };
        var update = new MapLevelParameterUpdate { Parameter = param, Value = value, DifficultyMode = difficulty };
        LevelEffects(level).Add(new ExpEffect
        {
            Fraction = fraction,
            Kind = ExpEffectKind.UpdateParam,
            ParamSessionMode = mode,
            ParamUpdate = update,
        });
    }

    private static readonly SessionMode[] PveModes = [SessionMode.Endless, SessionMode.Raid, SessionMode.Replayable];

    /// <summary>A parameter update of one difficulty for the three PvE modes.</summary>
    public static void SetPvEExpParameter(int level, int fraction, MapLevelParameter param, int value, DifficultyMode diffMode)
    {
        foreach (var mode in PveModes)
        {
            SetExpParameter(level, fraction, mode, param, value, diffMode);
        }
    }

    /// <summary>A parameter update staggered by difficulty for the three PvE modes.</summary>
    public static void SetPvEExpParameter(int level, int fraction, MapLevelParameter param, int value, int fractionForDifficultyDelay)
    {
        foreach (var mode in PveModes)
        {
            SetPvEExpParameter(level, fraction, mode, param, value, fractionForDifficultyDelay);
        }
    }

    /// <summary>
    /// A parameter update staggered by difficulty: with a delay d above 0 Easy at the position,
    /// Normal d and Hard 2d hundredths of a level later; a negative delay starts with Hard; with
    /// 0 one update for every difficulty.
    /// </summary>
    public static void SetPvEExpParameter(int level, int fraction, SessionMode mode, MapLevelParameter param, int value, int fractionForDifficultyDelay)
    {
        if (fractionForDifficultyDelay == 0)
        {
            SetExpParameter(level, fraction, mode, param, value, DifficultyMode.None);
            return;
        }
        foreach (var (difficulty, at) in Staggered(level, fraction, fractionForDifficultyDelay))
        {
            SetExpParameter(at.Level, at.Fraction, mode, param, value, difficulty);
        }
    }

    private static (DifficultyMode Difficulty, (int Level, int Fraction) At)[] Staggered(int level, int fraction, int delay)
    {
        int d = Math.Abs(delay);
        DifficultyMode first = delay > 0 ? DifficultyMode.Easy : DifficultyMode.Hard;
        DifficultyMode last = delay > 0 ? DifficultyMode.Hard : DifficultyMode.Easy;
        return
        [
            (first, (level, fraction)),
            (DifficultyMode.Normal, Step(level, fraction, d)),
            (last, Step(level, fraction, 2 * d)),
        ];
    }

    /// <summary>The unlock effect of a level, position, kind and id: the existing one, or a new one of weight 1 appended.</summary>
    /// <exception cref="ArgumentException">The kind is a parameter update.</exception>
    public static ExpEffect GetExpUnlockEffect(int level, int fraction, ExpEffectKind kind, string id)
    {
        if (kind == ExpEffectKind.UpdateParam)
        {
            throw new ArgumentException();
        }
        var list = LevelEffects(level);
        foreach (var effect in list)
        {
            if (effect.Kind == kind && string.Equals(effect.UnlockId, id, StringComparison.Ordinal) && effect.Fraction == fraction)
            {
                return effect;
            }
        }
        var added = new ExpEffect { Fraction = fraction, Kind = kind, UnlockId = id, UnlockWeight = 1f };
        list.Add(added);
        return added;
    }

    public static void AddExpUnlockPvp(int level, int fraction, float pvpWeight, string id) =>
        GetExpUnlockEffect(level, fraction, ExpEffectKind.UnlockForPvp, id).UnlockWeight = pvpWeight;

    public static void AddExpUnlockPvp(int level, int fraction, float pvpWeight, string[] ids)
    {
        foreach (var id in ids)
        {
            AddExpUnlockPvp(level, fraction, pvpWeight, id);
        }
    }

    /// <summary>The PvE unlock, then the PvP unlock, of one id at one position.</summary>
    public static void AddExpUnlockPveAndPvp(int level, int fraction, float weight, string id)
    {
        GetExpUnlockEffect(level, fraction, ExpEffectKind.UnlockForPve, id).UnlockWeight = weight;
        GetExpUnlockEffect(level, fraction, ExpEffectKind.UnlockForPvp, id).UnlockWeight = weight;
    }

    public static void AddExpUnlockPveAndPvp(int level, int fraction, float weight, string[] ids)
    {
        foreach (var id in ids)
        {
            AddExpUnlockPveAndPvp(level, fraction, weight, id);
        }
    }

    /// <summary>A PvE unlock staggered by difficulty like <see cref="SetPvEExpParameter(int, int, SessionMode, MapLevelParameter, int, int)"/>.</summary>
    public static void AddExpUnlockPve(int level, int fraction, float pveWeight, int fractionForDifficultyDelay, string id)
    {
        if (fractionForDifficultyDelay == 0)
        {
            GetExpUnlockEffect(level, fraction, ExpEffectKind.UnlockForPve, id).UnlockWeight = pveWeight;
            return;
        }
        foreach (var (difficulty, at) in Staggered(level, fraction, fractionForDifficultyDelay))
        {
            var kind = difficulty switch
            {
                DifficultyMode.Easy => ExpEffectKind.UnlockForEasyPve,
                DifficultyMode.Normal => ExpEffectKind.UnlockForNormalPve,
                _ => ExpEffectKind.UnlockForHardPve,
            };
            GetExpUnlockEffect(at.Level, at.Fraction, kind, id).UnlockWeight = pveWeight;
        }
    }

    public static void AddExpUnlockPve(int level, int fraction, float pveWeight, int fractionForDifficultyDelay, string[] ids)
    {
        foreach (var id in ids)
        {
            AddExpUnlockPve(level, fraction, pveWeight, fractionForDifficultyDelay, id);
        }
    }

    public static void AddExpContentUnlock(int level, int fraction, float weight, string id) =>
        GetExpUnlockEffect(level, fraction, ExpEffectKind.UnlockContent, id).UnlockWeight = weight;

    public static void AddExpContentUnlock(int level, int fraction, float weight, string[] ids)
    {
        foreach (var id in ids)
        {
            AddExpContentUnlock(level, fraction, weight, id);
        }
    }

    public static void AddExpContentUnlock(int level, int fraction, string[] ids) => AddExpContentUnlock(level, fraction, 1f, ids);

    /// <summary>The level's effects in their order; empty (and no list made) for a level without any.</summary>
    public static IEnumerable<ExpEffect> GetExpEffects(int level) =>
        ExpEffects.TryGetValue(level, out var list) ? list : [];

    /// <summary>All effects: levels in table order, each list in its order.</summary>
    public static IEnumerable<ExpEffect> GetAllExpEffects() => ExpEffects.Values.SelectMany(list => list);
}
