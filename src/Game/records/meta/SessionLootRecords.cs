namespace Korv;

/// <summary>A map point whose first completion drops a fixed card.</summary>
public sealed class SessionLootPredefinedItem
{
    public string? pointId;
    public string? cardId;
}

/// <summary>One drop row: the challenges needed and the basic and boost loot boxes with their amounts.</summary>
public sealed class SessionLootDropRow
{
    public int challengeCount;
    public string basicLootBoxId = string.Empty;
    public int basicLootBoxAmount;
    public bool isBoostDefined;
    public string boostLootBoxId = string.Empty;
    public int boostLootBoxAmount;
}

/// <summary>One level row of the session loot: from which level it applies, the difficulty additions and its drop rows.</summary>
public sealed class SessionRewardLootParams
{
    public int minLevel;
    public int normalDifficultyAdd;
    public int hardDifficultyAdd;
    public List<SessionLootDropRow> rows = [];
}

/// <summary>The loot of battles, authored as data: the boxes behind the letter codes, the level rows, predefined drops and the choose-three cards.</summary>
public sealed class SessionLootSettings
{
    public string lootBoxC = string.Empty;
    public string lootBoxN = string.Empty;
    public string lootBoxS = string.Empty;
    public string lootBoxR = string.Empty;
    public string lootBoxE = string.Empty;
    public string lootBoxL = string.Empty;
    public string lootBoxM = string.Empty;
    public List<string> rewardLootParams = [];
    public SessionLootPredefinedItem[] predefined = [];
    public List<string> chooseThreeCards = [];

    /// <summary>Built from <see cref="rewardLootParams"/> by <see cref="SessionLootSettingsExt.Init"/>.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public List<SessionRewardLootParams> rewardLoot = [];
}
