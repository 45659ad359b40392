/*
 * Builds the table of tutorial hints and serves lookups by key. InitializeTutorialSettings takes
 * fresh records from TutorialHintRows, files them by key in a local dictionary, patches one record
 * with a shop price and only then publishes the result twice: as the dictionary behind
 * GetTutorialHelperSettings and as the collection _tutorialHelpers, from which
 * TutorialHintTextKeys gathers the text keys. Both hold the same record objects, so a change to a
 * record shows through either. The booster shop has to be loaded before this step, because the
 * price is read while the table is built and is not looked up again later.
 */
namespace Korv;

/// <summary>
/// The contextual hints (build step 21): 23 records, each bound to one screen, switched on and off
/// by a trigger, ranked within its screen and carrying a small slide show of text keys, picture
/// names and display times.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The booster shop item whose price is the Lumen balance that makes "StartBuyingCards" new.</summary>
    public const string RareBoosterHeader = "RareBooster";

    /// <summary>Logged when the booster shop has no "RareBooster" item; the hint then switches on at any balance.</summary>
    public const string NoRareBoosterError = "SettingsStorage: the booster shop holds no item \"{0}\"; the hint \"StartBuyingCards\" keeps the minimum 0";

    /// <summary>
    /// Starts empty and not null, so a lookup made before step 21 returns null instead of failing.
    /// The step swaps in a whole new dictionary and does not add to the published one. Keys compare
    /// ordinally, so "startcampaign" does not find "StartCampaign".
    /// </summary>
    private static Dictionary<string, TutorialHelperSettings> _tutorialHelperTable = new(StringComparer.Ordinal);

    /// <summary>The hint record of that key, or null for any other key (a null key included).</summary>
    public static TutorialHelperSettings? GetTutorialHelperSettings(string? key) =>
        key is not null && _tutorialHelperTable.TryGetValue(key, out TutorialHelperSettings? record) ? record : null;

    /// <summary>Step 21: the tutorial hints; "StartBuyingCards" takes its minimum from the "RareBooster" price.</summary>
    private static void InitializeTutorialSettings()
    {
        // The table grows in a local variable, so if a row or the price lookup throws, both fields
        // keep their former contents and no reader meets a half-filled table. It needs the same
        // ordinal comparer as the field's first value, whose place it takes at the end.
        var table = new Dictionary<string, TutorialHelperSettings>(StringComparer.Ordinal);
        // TutorialHintRows makes new records on each call. Running the step again therefore starts
        // from the literal values and not from records patched earlier: "StartBuyingCards" is back
        // at minimum 0 until its price is set below.
        foreach (TutorialHelperSettings record in TutorialHintRows())
        {
            // The indexer overwrites where Add would throw: two rows with one key would leave only
            // the later one, without any message. The 23 keys are distinct now, so give a new row
            // a key of its own. A null key would throw here.
            table[record.Key] = record;
        }
        // The row carries the placeholder 0 because the real minimum is a shop price. With a price
        // of 500, say, the hint's activation minimum becomes 500; with no such item, the null
        // turns into 0. The indexer throws KeyNotFoundException if the "StartBuyingCards" row is
        // renamed or removed, so that key has to stay in step with TutorialHintRows.
        table["StartBuyingCards"].ActivationMinValue = BoosterShopPrice(RareBoosterHeader) ?? 0;
        // Changing a property of a stored record is allowed during this loop, since the dictionary
        // itself is not altered. Adding or replacing entries here would invalidate the
        // enumeration.
        foreach (KeyValuePair<string, TutorialHelperSettings> entry in table)
        {
            // Holds the rule that a record's Key equals the key it is found under, so code that
            // has only the record can look it up again with GetTutorialHelperSettings.
            entry.Value.Key = entry.Key;
        }
        // Publishing comes after the price and the keys are set, so a record reached through the
        // lookup is already complete.
        _tutorialHelperTable = table;
        // The spread copies references and not records, so both fields share the same objects. It
        // is a snapshot: an entry put into the dictionary later would be missing here, and its
        // texts would then be missing from TutorialHintTextKeys. Dictionary promises no order for
        // Values, so ranking has to come from Priority and not from the position in this
        // collection.
        _tutorialHelpers = [.. table.Values];
    }

    /// <summary>
    /// The price of the first booster shop item with that header; without one, an error, and the
    /// hint switches on at any balance.
    /// </summary>
    private static int? BoosterShopPrice(string header)
    {
        // The pattern both tests for null and names the item, so an unknown header falls through
        // to the error below.
        if (GetShopItemSettingByHeader(header) is { } item)
        {
            // A price of 0 is returned as 0 and logs nothing. The caller ends up with the same
            // minimum as for a missing item, and only the log tells the two cases apart.
            return item.Price;
        }
        // A missing item is reported but does not stop the step: the null lets the caller choose
        // its own fallback, and the other hints load as usual. The header is passed as the
        // argument for the {0} in the message.
        Log.Error(LogChannels.Resources, NoRareBoosterError, header);
        return null;
    }

    /// <summary>The title, the step texts of every hint, which the hint window shows.</summary>
    [TextKeySource]
    private static IEnumerable<string> TutorialHintTextKeys() =>
        _tutorialHelpers.SelectMany(h => h.Descriptions.Prepend(h.Title!)).Distinct();

    /// <summary>
    /// Each row gives key, screen, trigger on, minimum, trigger off, priority, code and three
    /// parallel arrays: entry n of the texts, of the pictures and of the times makes slide n. In
    /// "StartCampaign" the second slide shows "tutorial_W0_description1" with "TutorialImage_W0_1"
    /// for 8. Add or remove a slide in all three arrays at once. The numbers in the names need not
    /// run on: "StartBattle" goes from description2 to description4. A text may also serve two
    /// hints, as "tutorial_W9_description0" does for "Quests" and "Jobs", which is why
    /// TutorialHintTextKeys removes duplicates.
    /// </summary>
    private static TutorialHelperSettings[] TutorialHintRows() =>
    [
        Hint("StartCampaign", TutorialScreens.WorldMap, TutorialHelperTriggers.Start, 0f, TutorialHelperTriggers.CompletedStoryLevel, 0, "W0",
            ["tutorial_W0_description0", "tutorial_W0_description1", "tutorial_W0_description2", "tutorial_W0_description3"],
            ["TutorialImage_W0_0", "TutorialImage_W0_1", "TutorialImage_W0_2", "TutorialImage_W0_3"],
            [6f, 8f, 5f, 7f]),
        Hint("StartBuyingCards", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailableAmountOfLumen, 0f, TutorialHelperTriggers.BoughtBooster, 2, "W2",
            ["tutorial_W2_description0", "tutorial_W2_description1", "tutorial_W2_description2"],
            ["TutorialImage_W2_0", "TutorialImage_W2_1", "TutorialImage_W2_2"],
            [6f, 8f, 7f]),
        Hint("StartFusion", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailableTwoIdenticalCards, 0f, TutorialHelperTriggers.FusedCard, 3, "W3",
            ["tutorial_W3_description0", "tutorial_W3_description1", "tutorial_W3_description2", "tutorial_W3_description3", "tutorial_W3_description4", "tutorial_W3_description5"],
            ["TutorialImage_W3_0", "TutorialImage_W3_1", "TutorialImage_W3_2", "TutorialImage_W3_3", "TutorialImage_W3_4", "TutorialImage_W3_5"],
            [5f, 5f, 5f, 8f, 11f, 6f]),
        Hint("Exploring", TutorialScreens.WorldMap, TutorialHelperTriggers.LevelUp, 2f, TutorialHelperTriggers.UnlockZone, 0, "W4",
            ["tutorial_W4_description0", "tutorial_W4_description1", "tutorial_W4_description2"],
            ["TutorialImage_W4_0", "TutorialImage_W4_1", "TutorialImage_W4_2"],
            [10f, 11f, 9f]),
        Hint("Treasures", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailableBonusOnMap, 0f, TutorialHelperTriggers.TakeBonusOnMap, 5, "W5",
            ["tutorial_W5_description0", "tutorial_W5_description1", "tutorial_W5_description2", "tutorial_W5_description3", "tutorial_W5_description4"],
            ["TutorialImage_W5_0", "TutorialImage_W5_1", "TutorialImage_W5_2", "TutorialImage_W5_3", "TutorialImage_W5_4"],
            [8f, 8f, 7f, 9f, 9f]),
        Hint("Runes", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailableRune, 0f, TutorialHelperTriggers.InsertedRune, 6, "W6",
            ["tutorial_W6_description0", "tutorial_W6_description1", "tutorial_W6_description2", "tutorial_W6_description3", "tutorial_W6_description4", "tutorial_W6_description5", "tutorial_W6_description6"],
            ["TutorialImage_W6_0", "TutorialImage_W6_1", "TutorialImage_W6_2", "TutorialImage_W6_3", "TutorialImage_W6_4", "TutorialImage_W6_5", "TutorialImage_W6_6"],
            [6f, 4f, 4f, 7f, 5f, 5f, 12f]),
        Hint("StartPVP", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailablePVPLevel, 0f, TutorialHelperTriggers.CompletePVPLevel, 7, "W7",
            ["tutorial_W7_description0", "tutorial_W7_description1", "tutorial_W7_description2"],
            ["TutorialImage_W7_0", "TutorialImage_W7_1", "TutorialImage_W7_2"],
            [8f, 7f, 12f]),
        Hint("Capturing", TutorialScreens.WorldMap, TutorialHelperTriggers.CompletePVPLevel, 0f, TutorialHelperTriggers.BossAssignedToMine, 8, "W8",
            ["tutorial_W8_description0", "tutorial_W8_description1", "tutorial_W8_description2"],
            ["TutorialImage_W8_0", "TutorialImage_W8_1", "TutorialImage_W8_1"],
            [10f, 9f, 7.5f]),
        Hint("Quests", TutorialScreens.WorldMap, TutorialHelperTriggers.CompletedQuest, 0f, TutorialHelperTriggers.TookRewardForQuest, 9, "W9",
            ["tutorial_W9_description0", "tutorial_W9_description1", "tutorial_W9_description2"],
            ["TutorialImage_W9_0", "TutorialImage_W9_1", "TutorialImage_W9_2"],
            [8.5f, 10f, 12f]),
        Hint("Jobs", TutorialScreens.WorldMap, TutorialHelperTriggers.CompletedJob, 0f, TutorialHelperTriggers.TookRewardForJob, 10, "W10",
            ["tutorial_W9_description0", "tutorial_W10_description1", "tutorial_W10_description2", "tutorial_W10_description3"],
            ["TutorialImage_W9_0", "TutorialImage_W10_1", "TutorialImage_W10_2", "TutorialImage_W10_3"],
            [9f, 4f, 10f, 15f]),
        Hint("SeizedMine", TutorialScreens.WorldMap, TutorialHelperTriggers.CaptureMine, 0f, TutorialHelperTriggers.LetterAboutCaptureMine, 12, "W12",
            ["tutorial_W11_description0", "tutorial_W12_description1", "tutorial_W12_description2", "tutorial_W12_description3"],
            ["TutorialImage_W11_0", "TutorialImage_W12_1", "TutorialImage_W12_2", "TutorialImage_W12_3"],
            [7f, 7f, 10f, 12f]),
        Hint("StartEPVE", TutorialScreens.WorldMap, TutorialHelperTriggers.AvailableEPVELevel, 0f, TutorialHelperTriggers.CompletedEPVELevel, 13, "W13",
            ["tutorial_W13_description0", "tutorial_W13_description1", "tutorial_W13_description2"],
            ["TutorialImage_W13_0", "TutorialImage_W13_1", "TutorialImage_W13_2"],
            [8.5f, 7.5f, 17f]),
        Hint("Evolution", TutorialScreens.WorldMap, TutorialHelperTriggers.CanEvolveCard, 0f, TutorialHelperTriggers.EvolvedCard, 15, "W15",
            ["tutorial_W15_description0", "tutorial_W15_description1", "tutorial_W15_description2", "tutorial_W15_description3", "tutorial_W15_description4", "tutorial_W15_description5", "tutorial_W15_description6"],
            ["TutorialImage_W15_0", "TutorialImage_W15_1", "TutorialImage_W15_2", "TutorialImage_W15_3", "TutorialImage_W15_4", "TutorialImage_W15_5", "TutorialImage_W15_6"],
            [8.5f, 4f, 10f, 5f, 7.5f, 10f, 8f]),
        Hint("StartBattle", TutorialScreens.SessionPreview, TutorialHelperTriggers.Start, 0f, TutorialHelperTriggers.StartBattle, 0, "P0",
            ["tutorial_P0_description0", "tutorial_P0_description1", "tutorial_P0_description2", "tutorial_P0_description4", "tutorial_P0_description5", "tutorial_P0_description6"],
            ["TutorialImage_P0_0", "TutorialImage_P0_1", "TutorialImage_P0_2", "TutorialImage_P0_4", "TutorialImage_P0_5", "TutorialImage_P0_6"],
            [9f, 5f, 3f, 5f, 3f, 7f]),
        Hint("NewContent", TutorialScreens.SessionPreview, TutorialHelperTriggers.InfoInBattle, 0f, TutorialHelperTriggers.CompletedInfoInBattle, 1, "P1",
            ["tutorial_P1_description0", "tutorial_P1_description1"],
            ["TutorialImage_P1_0", "TutorialImage_P1_1"],
            [11f, 10f]),
        Hint("SpecialEnemies", TutorialScreens.SessionPreview, TutorialHelperTriggers.ContainsSpecialEnemies, 0f, TutorialHelperTriggers.EquipDeckForSpecialEnemies, 2, "P2",
            ["tutorial_P2_description0", "tutorial_P2_description1", "tutorial_P2_description2", "tutorial_P2_description3", "tutorial_P2_description4", "tutorial_P2_description5"],
            ["TutorialImage_P2_0", "TutorialImage_P2_1", "TutorialImage_P2_2", "TutorialImage_P2_3", "TutorialImage_P2_4", "TutorialImage_P2_5"],
            [11f, 4f, 3f, 3f, 10f, 9f]),
        Hint("BuildTower", TutorialScreens.SessionBattle, TutorialHelperTriggers.Start, 0f, TutorialHelperTriggers.BuildTower, 0, "B0",
            ["tutorial_B0_description0", "tutorial_B0_description1", "tutorial_B0_description2", "tutorial_B0_description3", "tutorial_B0_description4"],
            ["TutorialImage_B0_0", "TutorialImage_B0_1", "TutorialImage_B0_2", "TutorialImage_B0_3", "TutorialImage_B0_4"],
            [10f, 5f, 3f, 3f, 10f]),
        Hint("CastMagic", TutorialScreens.SessionBattle, TutorialHelperTriggers.AfterWaves, 5f, TutorialHelperTriggers.CastMagic, 1, "B1",
            ["tutorial_B1_description0", "tutorial_B1_description1", "tutorial_B1_description2"],
            ["TutorialImage_B1_0", "TutorialImage_B1_1", "TutorialImage_B1_2"],
            [11f, 4f, 10f]),
        Hint("UseCount", TutorialScreens.SessionBattle, TutorialHelperTriggers.UseCountZero, 0f, TutorialHelperTriggers.BuildTower, 2, "B2",
            ["tutorial_B2_description0", "tutorial_B2_description1", "tutorial_B2_description2", "tutorial_B2_description3"],
            ["TutorialImage_B2_0", "TutorialImage_B2_1", "TutorialImage_B2_2", "TutorialImage_B2_3"],
            [4f, 12f, 5f, 20f]),
        Hint("PVPRules", TutorialScreens.SessionBattle, TutorialHelperTriggers.StartPVPLevel, 0f, TutorialHelperTriggers.CompletePVPLevel, 3, "B3",
            ["tutorial_B3_description0", "tutorial_B3_description1", "tutorial_B3_description2", "tutorial_B3_description3", "tutorial_B3_description4"],
            ["TutorialImage_B3_0", "TutorialImage_B3_1", "TutorialImage_B3_2", "TutorialImage_B3_3", "TutorialImage_B3_4"],
            [20f, 3f, 3f, 3f, 12f]),
        Hint("Upgrading", TutorialScreens.SessionBattle, TutorialHelperTriggers.CanUpgradeTower, 0f, TutorialHelperTriggers.UpgradedTower, 4, "B4",
            ["tutorial_B4_description0", "tutorial_B4_description1", "tutorial_B4_description2", "tutorial_B4_description3", "tutorial_B4_description4"],
            ["TutorialImage_B4_0", "TutorialImage_B4_1", "TutorialImage_B4_2", "TutorialImage_B4_3", "TutorialImage_B4_4"],
            [8f, 3f, 5f, 3f, 18f]),
        Hint("AirOccupier", TutorialScreens.SessionBattle, TutorialHelperTriggers.ContainsFlyEnemies, 0f, TutorialHelperTriggers.BuildAirOccupierTower, 5, "B5",
            ["tutorial_B5_description0", "tutorial_B5_description1", "tutorial_B5_description2"],
            ["TutorialImage_B5_0", "TutorialImage_B5_1", "TutorialImage_B5_2"],
            [4f, 12f, 3f]),
        Hint("EPVERules", TutorialScreens.SessionBattle, TutorialHelperTriggers.StartEPVELevel, 0f, TutorialHelperTriggers.CompletedEPVEStageLevel, 6, "B6",
            ["tutorial_B6_description0", "tutorial_B6_description1", "tutorial_B6_description2", "tutorial_B6_description3", "tutorial_B6_description4", "tutorial_B6_description5"],
            ["TutorialImage_B6_0", "TutorialImage_B6_1", "TutorialImage_B6_2", "TutorialImage_B6_3", "TutorialImage_B6_4", "TutorialImage_B6_5"],
            [9f, 7f, 3f, 7f, 3f, 7f]),
    ];

    /// <summary>
    /// Turns one row into a record. Only the title key is derived: code "W0" gives
    /// "tutorial_W0_title". The text and picture names are stored as written and are not checked
    /// against the code, nor are the three arrays checked for equal length, so a slip in a row
    /// passes through here unnoticed. Since a title is set for each record, TutorialHintTextKeys
    /// can rely on it being there. The minimum matters for few rows: "Exploring" has 2, "CastMagic"
    /// has 5, and "StartBuyingCards" gets its value after this method returns.
    /// </summary>
    private static TutorialHelperSettings Hint(string key, TutorialScreens screen, TutorialHelperTriggers on, float minValue, TutorialHelperTriggers off,
        int priority, string code, string[] descriptions, string[] images, float[] times) =>
        new()
        {
            Key = key,
            Screen = screen,
            ActivationTrigger = on,
            ActivationMinValue = minValue,
            DeactivationTrigger = off,
            Priority = priority,
            Title = "tutorial_" + code + "_title",
            Descriptions = descriptions,
            Images = images,
            TimeSpans = times,
        };
}
