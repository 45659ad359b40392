/*
 * Pins the hint table served by SettingsStorage against literal values, then runs it through
 * PlayerProfileTutorial. The facts read the records directly or through Record, while the theory
 * takes one row of Switches per hint and drives its state from None through New and Activated to
 * Completed. Those states live in the PlayerProfileTutorialData that the test passes in, so a
 * fresh one per case keeps progress from leaking between hints. A hint added to the table has to
 * be followed here in the count, the step list, its screen's list and Switches.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>
/// The 23 contextual hints of the registry: their screens, triggers, ranks and slide shows, and how
/// each switches through the game events that name it.
/// </summary>
public sealed class TutorialHintTableTests
{
    /// <summary>
    /// The lookup gives null for an unknown key, so a misspelt key ends the test with a null
    /// reference at the first member read, not with a failed assertion.
    /// </summary>
    private static TutorialHelperSettings Record(string key) => SettingsStorage.GetTutorialHelperSettings(key)!;

    [Fact]
    public void The_table_holds_23_hints_under_their_own_keys_each_slide_show_of_one_length()
    {
        IReadOnlyList<TutorialHelperSettings> hints = SettingsStorage.TutorialHelpers;
        Assert.Equal(23, hints.Count);
        Assert.Equal(23, hints.Select(h => h.Key).Distinct().Count());
        foreach (TutorialHelperSettings hint in hints)
        {
            // The lookup must hand back the very instance in the list, not an equal copy.
            Assert.Same(hint, SettingsStorage.GetTutorialHelperSettings(hint.Key));
            // The three arrays run in parallel, one index per slide, so a slide added to one must
            // be added to the other two.
            Assert.Equal(hint.Descriptions.Length, hint.Images!.Length);
            Assert.Equal(hint.Descriptions.Length, hint.TimeSpans!.Length);
            Assert.StartsWith("tutorial_", hint.Title);
            Assert.EndsWith("_title", hint.Title);
        }
        // An unknown key and a null key both give null; neither throws.
        Assert.Null(SettingsStorage.GetTutorialHelperSettings("Unknown"));
        Assert.Null(SettingsStorage.GetTutorialHelperSettings(null));
        // Steps per hint, in table order.
        Assert.Equal([4, 3, 6, 3, 5, 7, 3, 3, 3, 4, 4, 3, 7, 6, 2, 6, 5, 3, 4, 5, 5, 3, 6], hints.Select(h => h.Descriptions.Length));
    }

    [Fact]
    public void Minimums_ranks_and_the_world_map_order()
    {
        Assert.Equal(2f, Record("Exploring").ActivationMinValue);
        Assert.Equal(5f, Record("CastMagic").ActivationMinValue);
        // "StartBuyingCards" takes the booster shop's price (the "RareBooster" item: 1500 Lumen); every other hint has none.
        Assert.Equal(1500f, Record("StartBuyingCards").ActivationMinValue);
        // Checked beside the hint's minimum so that a new shop price cannot leave the hint turning
        // new at the old amount.
        Assert.Equal(1500, SettingsStorage.GetShopItemSettingByHeader("RareBooster")!.Price);
        Assert.All(SettingsStorage.TutorialHelpers.Where(h => h.Key is not ("Exploring" or "CastMagic" or "StartBuyingCards")),
            h => Assert.Equal(0f, h.ActivationMinValue));
        Assert.Equal(0, Record("Exploring").Priority);

        // The profile is fresh, so hints still in state None are listed too when the second
        // argument is false. The three screens hold 13, 3 and 7 hints, which makes 23: with
        // distinct keys, each hint belongs to exactly one of them.
        var hints = new PlayerProfileTutorial(new PlayerProfileTutorialData(), SettingsStorage.TutorialHelpers);
        Assert.Equal(
            ["StartCampaign", "Exploring", "StartBuyingCards", "StartFusion", "Treasures", "Runes", "StartPVP", "Capturing", "Quests", "Jobs", "SeizedMine", "StartEPVE", "Evolution"],
            hints.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, false).Select(h => h.Key));
        Assert.Equal(["StartBattle", "NewContent", "SpecialEnemies"], hints.GetTutorialHelpersForScreen(TutorialScreens.SessionPreview, false).Select(h => h.Key));
        Assert.Equal(["BuildTower", "CastMagic", "UseCount", "PVPRules", "Upgrading", "AirOccupier", "EPVERules"],
            hints.GetTutorialHelpersForScreen(TutorialScreens.SessionBattle, false).Select(h => h.Key));
    }

    [Fact]
    public void The_slide_shows_that_break_the_naming_rule_and_their_times()
    {
        // The second and third slides share one picture, so the images cannot be derived from the
        // slide index.
        Assert.Equal(["TutorialImage_W8_0", "TutorialImage_W8_1", "TutorialImage_W8_1"], Record("Capturing").Images!);
        // The first slide carries the W9 prefix and the other three W10, in the descriptions and
        // the images alike.
        Assert.Equal(["tutorial_W9_description0", "tutorial_W10_description1", "tutorial_W10_description2", "tutorial_W10_description3"], Record("Jobs").Descriptions);
        Assert.Equal(["TutorialImage_W9_0", "TutorialImage_W10_1", "TutorialImage_W10_2", "TutorialImage_W10_3"], Record("Jobs").Images!);
        Assert.Equal(["tutorial_W11_description0", "tutorial_W12_description1", "tutorial_W12_description2", "tutorial_W12_description3"], Record("SeizedMine").Descriptions);
        Assert.Equal(["TutorialImage_W11_0", "TutorialImage_W12_1", "TutorialImage_W12_2", "TutorialImage_W12_3"], Record("SeizedMine").Images!);
        // The numbering skips P0_3, so the six pictures end at P0_6 and not at P0_5.
        Assert.Equal(["TutorialImage_P0_0", "TutorialImage_P0_1", "TutorialImage_P0_2", "TutorialImage_P0_4", "TutorialImage_P0_5", "TutorialImage_P0_6"], Record("StartBattle").Images!);
        Assert.Equal(["tutorial_W0_description0", "tutorial_W0_description1", "tutorial_W0_description2", "tutorial_W0_description3"], Record("StartCampaign").Descriptions);
        // The title follows the prefix of the later slides, W12, not the W11 of the first one.
        Assert.Equal("tutorial_W12_title", Record("SeizedMine").Title);
        Assert.Equal([10f, 9f, 7.5f], Record("Capturing").TimeSpans!);
        Assert.Equal([8.5f, 4f, 10f, 5f, 7.5f, 10f, 8f], Record("Evolution").TimeSpans!);
        Assert.Equal([4f, 12f, 5f, 20f], Record("UseCount").TimeSpans!);
    }

    /// <summary>Per hint: the event that makes it new (with its value), and the one that completes it.</summary>
    public static TheoryData<string, TutorialHelperTriggers, float?, TutorialHelperTriggers> Switches => new()
    {
        { "StartCampaign", TutorialHelperTriggers.Start, null, TutorialHelperTriggers.CompletedStoryLevel },
        { "StartFusion", TutorialHelperTriggers.AvailableTwoIdenticalCards, null, TutorialHelperTriggers.FusedCard },
        { "Exploring", TutorialHelperTriggers.LevelUp, 2f, TutorialHelperTriggers.UnlockZone },
        { "Treasures", TutorialHelperTriggers.AvailableBonusOnMap, null, TutorialHelperTriggers.TakeBonusOnMap },
        { "Runes", TutorialHelperTriggers.AvailableRune, null, TutorialHelperTriggers.InsertedRune },
        { "StartPVP", TutorialHelperTriggers.AvailablePVPLevel, null, TutorialHelperTriggers.CompletePVPLevel },
        { "Capturing", TutorialHelperTriggers.CompletePVPLevel, null, TutorialHelperTriggers.BossAssignedToMine },
        { "Quests", TutorialHelperTriggers.CompletedQuest, null, TutorialHelperTriggers.TookRewardForQuest },
        { "Jobs", TutorialHelperTriggers.CompletedJob, null, TutorialHelperTriggers.TookRewardForJob },
        { "SeizedMine", TutorialHelperTriggers.CaptureMine, null, TutorialHelperTriggers.LetterAboutCaptureMine },
        { "StartEPVE", TutorialHelperTriggers.AvailableEPVELevel, null, TutorialHelperTriggers.CompletedEPVELevel },
        { "Evolution", TutorialHelperTriggers.CanEvolveCard, null, TutorialHelperTriggers.EvolvedCard },
        { "StartBattle", TutorialHelperTriggers.Start, null, TutorialHelperTriggers.StartBattle },
        { "NewContent", TutorialHelperTriggers.InfoInBattle, null, TutorialHelperTriggers.CompletedInfoInBattle },
        { "SpecialEnemies", TutorialHelperTriggers.ContainsSpecialEnemies, null, TutorialHelperTriggers.EquipDeckForSpecialEnemies },
        { "BuildTower", TutorialHelperTriggers.Start, null, TutorialHelperTriggers.BuildTower },
        { "CastMagic", TutorialHelperTriggers.AfterWaves, 5f, TutorialHelperTriggers.CastMagic },
        { "UseCount", TutorialHelperTriggers.UseCountZero, null, TutorialHelperTriggers.BuildTower },
        { "PVPRules", TutorialHelperTriggers.StartPVPLevel, null, TutorialHelperTriggers.CompletePVPLevel },
        { "Upgrading", TutorialHelperTriggers.CanUpgradeTower, null, TutorialHelperTriggers.UpgradedTower },
        { "AirOccupier", TutorialHelperTriggers.ContainsFlyEnemies, null, TutorialHelperTriggers.BuildAirOccupierTower },
        { "EPVERules", TutorialHelperTriggers.StartEPVELevel, null, TutorialHelperTriggers.CompletedEPVEStageLevel },
        { "StartBuyingCards", TutorialHelperTriggers.AvailableAmountOfLumen, 1_000_000f, TutorialHelperTriggers.BoughtBooster },
    };

    /// <summary>
    /// Runs once per row of Switches. The order of the steps matters, since each assertion relies
    /// on the state the step before it left in data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_hint_turns_new_on_its_event_is_seen_and_completes_on_its_own(string key, TutorialHelperTriggers on, float? value, TutorialHelperTriggers off)
    {
        var data = new PlayerProfileTutorialData();
        var hints = new PlayerProfileTutorial(data, SettingsStorage.TutorialHelpers);
        // A key with no stored entry reads as None, so the test does not tell a missing entry from
        // a stored None.
        TutorialHelperStates State() => data.States.GetValueOrDefault(key, TutorialHelperStates.None);

        // Hints switched on by Start skip this block: building PlayerProfileTutorial has to make
        // them New already, with no trigger sent.
        if (on != TutorialHelperTriggers.Start)
        {
            Assert.Equal(TutorialHelperStates.None, State());
            // Its completing event comes first: nothing happens to a hint not yet shown.
            hints.SetTrigger(off);
            Assert.Equal(TutorialHelperStates.None, State());
            // One below the minimum must not switch the hint on: Exploring needs 2 and gets 1,
            // CastMagic needs 5 and gets 4. StartBuyingCards is left out because its row holds an
            // ample amount and not its minimum of 1500, so 999,999 would still turn it new. A null
            // value fails the pattern and skips the check.
            if (value is { } minimum && minimum > 0f && key != "StartBuyingCards")
            {
                hints.SetTrigger(on, minimum - 1f);
                Assert.Equal(TutorialHelperStates.None, State());
            }
            // For Exploring and CastMagic the value sent equals the minimum, so the bound is
            // inclusive.
            hints.SetTrigger(on, value);
        }
        Assert.Equal(TutorialHelperStates.New, State());
        // Viewing is what moves a hint from New to Activated, and the call reports true when it
        // does.
        Assert.True(hints.TutorialHelperViewed(key));
        Assert.Equal(TutorialHelperStates.Activated, State());
        hints.SetTrigger(off);
        Assert.Equal(TutorialHelperStates.Completed, State());
        // Completed for good: its event does not bring it back.
        hints.SetTrigger(on, value);
        // For the Start hints this is the first time the test sends Start itself, and it must not
        // reopen them either.
        Assert.Equal(TutorialHelperStates.Completed, State());
    }
}
