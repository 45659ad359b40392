using System.Globalization;
using System.Text.RegularExpressions;

namespace Korv;

/// <summary>The parse and the questions of the session loot settings.</summary>
public static partial class SessionLootSettingsExt
{
    [GeneratedRegex(@"^(\d+)/(\d+)(:\d+)*/0(:\d+)*/(\w\d?)(:\w\d?)*/(\w\d?)(:\w\d?)*$")]
    private static partial Regex LootParamPattern();

    /// <summary>Parses the level rows and checks the choose-three cards; bad data stops start-up.</summary>
    public static void Init(SessionLootSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var rows = new List<SessionRewardLootParams>(settings.rewardLootParams.Count);
        foreach (string param in settings.rewardLootParams)
        {
            rows.Add(ParseLootParams(settings, param));
        }
        settings.rewardLoot = rows;
        if (settings.chooseThreeCards is not { Count: 3 })
            throw new NotSupportedException("Choose three cards. Exactly 3 card must be defined.");
        foreach (string id in settings.chooseThreeCards)
        {
            if (id is null || !SettingsStorage.CardTypes.ContainsKey(id))
                throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Choose three cards. Card not found: {0}", id));
        }
    }

    public static string GetLootBoxId(SessionLootSettings settings, char code) => code switch
    {
        'C' => settings.lootBoxC,
        'E' => settings.lootBoxE,
        'L' => settings.lootBoxL,
        'M' => settings.lootBoxM,
        'N' => settings.lootBoxN,
        'R' => settings.lootBoxR,
        'S' => settings.lootBoxS,
        _ => throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Unknown lootbox code: {0}", code)),
    };

    /// <summary>
    /// A row string "minLevel/normalAdd:hardAdd/0:c1:c2/basic codes/boost codes"; a code is a
    /// letter and an optional digit, the amount (1 when absent).
    /// </summary>
    public static SessionRewardLootParams ParseLootParams(SessionLootSettings settings, string lootParam)
    {
        if (string.IsNullOrEmpty(lootParam)) throw new NotSupportedException("Empty loot param found");
        if (!LootParamPattern().IsMatch(lootParam))
            throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Wrong lootParam string: {0}", lootParam));
        string[] parts = lootParam.Split('/');
        string[] difficulties = parts[1].Split(':');
        if (difficulties.Length != 2)
            throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Wrong difficulties count: {0}", lootParam));
        string[] challenges = parts[2].Split(':');
        string[] basic = parts[3].Split(':');
        string[] boost = parts[4].Split(':');
        if (basic.Length != challenges.Length)
            throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Wrong basic rewards count: {0}", lootParam));
        var result = new SessionRewardLootParams
        {
            minLevel = int.Parse(parts[0], CultureInfo.InvariantCulture),
            normalDifficultyAdd = int.Parse(difficulties[0], CultureInfo.InvariantCulture),
            hardDifficultyAdd = int.Parse(difficulties[1], CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < challenges.Length; i++)
        {
            var row = new SessionLootDropRow { challengeCount = int.Parse(challenges[i], CultureInfo.InvariantCulture) };
            (row.basicLootBoxId, row.basicLootBoxAmount) = Code(settings, basic[i]);
            if (i < boost.Length)
            {
                row.isBoostDefined = true;
                (row.boostLootBoxId, row.boostLootBoxAmount) = Code(settings, boost[i]);
            }
            result.rows.Add(row);
        }
        return result;
    }

    private static (string Id, int Amount) Code(SessionLootSettings settings, string code) =>
        (GetLootBoxId(settings, code[0]), code.Length > 1 ? code[1] - '0' : 1);

    /// <summary>Easy keeps the level; other modes add the difficulty addition of the last row that the level reaches.</summary>
    public static int GetLootLevel(SessionLootSettings settings, int level, DifficultyMode difficultyMode)
    {
        if (difficultyMode == DifficultyMode.Easy) return level;
        SessionRewardLootParams? row = settings.rewardLoot.LastOrDefault(r => r.minLevel <= level)
            ?? throw new InvalidOperationException("Something strange happened");
        return level + (difficultyMode == DifficultyMode.Hard ? row.hardDifficultyAdd : row.normalDifficultyAdd);
    }

    /// <summary>The last level row whose first level the loot level reaches; -1 when none.</summary>
    public static int GetLootRowIndex(SessionLootSettings settings, int level, DifficultyMode difficulty)
    {
        int lootLevel = GetLootLevel(settings, level, difficulty);
        return settings.rewardLoot.FindLastIndex(r => r.minLevel <= lootLevel);
    }

    /// <summary>The level row with a chance of the next one that grows over the row's levels; the first two rows never blend.</summary>
    public static int GetLootRowIndex(SessionLootSettings settings, int level, DifficultyMode difficulty, double randomValue)
    {
        int lootLevel = GetLootLevel(settings, level, difficulty);
        int i = settings.rewardLoot.FindLastIndex(r => r.minLevel <= lootLevel);
        if (i <= 1 || i == settings.rewardLoot.Count - 1) return i;
        int d = settings.rewardLoot[i + 1].minLevel - settings.rewardLoot[i].minLevel;
        int k = lootLevel - settings.rewardLoot[i].minLevel;
        return k >= (int)Math.Floor(d * randomValue) ? i + 1 : i;
    }

    /// <summary>The highest challenge count of any drop row; 0 without rows.</summary>
    public static int HighestChallengeCount(SessionLootSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.rewardLoot.SelectMany(r => r.rows).Select(r => r.challengeCount).DefaultIfEmpty(0).Max();
    }

    /// <summary>The drop row the challenges reach: the row before the first that needs more, or (boosted) that has no boost box.</summary>
    public static int GetLootRewardIndex(SessionLootSettings settings, int rowIndex, int challenge, bool boosted)
    {
        List<SessionLootDropRow> rows = settings.rewardLoot[rowIndex].rows;
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i].challengeCount > challenge || (boosted && !rows[i].isBoostDefined)) return i - 1;
        }
        return rows.Count - 1;
    }

    public static int GetNextRewardIndex(SessionRewardLootParams lootParams, int currentIndex, bool boosted)
    {
        int next = currentIndex + 1;
        return next < lootParams.rows.Count && (!boosted || lootParams.rows[next].isBoostDefined) ? next : currentIndex;
    }

    public static string GetPredefinedDrop(SessionLootSettings settings, string pointName) =>
        settings.predefined.FirstOrDefault(p => p.pointId == pointName)?.cardId ?? string.Empty;
}
