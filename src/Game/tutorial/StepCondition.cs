/*
 * Decides whether a tutorial step may start, by testing the player's profile, the running battle
 * and the open windows. A scenario builds its conditions through the static factories, which store
 * a test type and its parameters in general-purpose fields whose meaning depends on that type.
 * Check then runs Test, a single switch over the type, and flips the answer if Invert was called.
 * Evaluation only reads: the launched and reported flags change through their own methods, called
 * from outside. Three static properties carry taps and window state into the tests, and
 * ClearStatics resets them.
 */
using Korv.UserInterface;

namespace Korv;

/// <summary>The tests a step condition makes; the numbers are fixed.</summary>
public enum StepConditionType
{
    /// <summary>
    /// A new value needs its own case in StepCondition.Test, because a value without one falls to
    /// the default branch and does not hold.
    /// </summary>
    None = 0, OnMap = 1, HasCard = 2, StepName = 3, RegistryKey = 4, OncePerLaunch = 5, RegistryFlag = 6, IsBossOnMine = 7,
    HasLumen = 8, IsZoneUnlocked = 9, IsMapPointVisible = 10, InSession = 11, HasLevel = 12, IsZoneLocked = 13, NotFinished = 14,
    OneFreeSlot = 15, InDeckWindow = 16, HasActivePve = 17, TimeToSpawnPve = 18, HasForSaleZones = 19, HasMineLostMail = 20,
    HasCardForEvolve = 21, HasShardInCurrentTab = 22, HasRuneAndCardForRune = 23, NotNeedShowWindows = 24,
    RegistryStepIndexLessThan = 25, RateUsCondition = 26, WinInRowCount = 27, ClickOnTowerWith0Count = 28,
    ClickOnMagicWith0Count = 29, CanUpgradeTower = 30, CanUseMagic = 31, HardModeButtonAvalable = 32, CanBuildSecondTower = 33,
    HasCardsForFuse = 34, HasAnyCard = 35, ChestsOnMap = 36, InOpenChestWindow = 37, IsGameBonusUnlocked = 38,
    InRatingsWindow = 39, InLeaguesWindow = 40, InLeagueLeaderboardWindow = 41, IsLeaguePvpMapPointVisibleWithReward = 42,
    SpawnCreepsWaves = 43, SpawnTeaserTower = 44, UnlockCastleZone = 45, ChestOnMapTutorialWasFinished = 46,
}

/// <summary>
/// One guard of a scenario step: a test and its parameters, made by a factory when the scenario is
/// built. A test that lacks what it looks at (no battle, no window) fails, so its inverted form
/// holds. A zone or point the world map does not have is never unlocked nor visible.
/// </summary>
public sealed class StepCondition
{
    /// <summary>
    /// An explicit static constructor runs before the first use of the class, so the reset is
    /// registered before any of the static properties below can be set.
    /// </summary>
    static StepCondition() => Engine.World.RegisterStaticReset(ClearStatics);

    /// <summary>The tutorial id of a tower card's count, set when the card is tapped with no uses left.</summary>
    public static string? TutorialElementTowerWith0Count { get; set; }

    /// <summary>The object name of a magic card tapped with no uses left.</summary>
    public static string? NameMagicWith0Count { get; set; }

    /// <summary>Whether the victory window shows its challenge button.</summary>
    public static bool HardModeAvalableOnVictoryScreen { get; set; }

    /// <summary>
    /// Selects the case in Test and thereby which of the fields below are read; the rest keep their
    /// defaults and are ignored.
    /// </summary>
    private readonly StepConditionType _conditionType;
    /// <summary>
    /// A card id, or a mine, zone, point or tower name, depending on the type. Empty means "any
    /// point" for InSession and "no difficulty given" for HasActivePve.
    /// </summary>
    private string _data = string.Empty;
    /// <summary>
    /// Holds notInDeck, trueIfNotContanes, notCompleted or noCompleted, depending on the factory.
    /// </summary>
    private bool _boolData;
    private ProfileRegistryKeys _registryKey;
    /// <summary>
    /// A minimum for most counts, a maximum for HasForSaleZones and for HasActivePve without a
    /// difficulty, an exact value for RegistryKey, and a 0 or 1 switch for NotFinished.
    /// </summary>
    private int _numData;
    /// <summary>
    /// Only HasLevel reads this, as the highest level allowed; below 1 there is no upper limit.
    /// </summary>
    private int _numData2;
    private TimeSpan _timeSpanData;
    private DifficultyMode _difficulty;
    /// <summary>
    /// Lives in memory only and is not written to the registry, so a newly built condition starts
    /// as not launched.
    /// </summary>
    private bool _launched;
    private bool _inverted;
    /// <summary>
    /// An empty list works both ways: InSession then accepts any enemies, while HasAnyCard and
    /// StepName can't hold.
    /// </summary>
    private string[] _strings = [];
    /// <summary>
    /// Empty means that any session state will do.
    /// </summary>
    private SessionManager.State[] _sessionStates = [];
    private GameBonus _gameBonus;

    /// <summary>
    /// Sets the type alone, leaving zeros and empty lists as parameters; a bare HasLumen, for
    /// example, asks for at least 0. Use the factories when a test takes parameters.
    /// </summary>
    public StepCondition(StepConditionType conditionType) => _conditionType = conditionType;

    public StepConditionType ConditionType => _conditionType;

    /// <summary>
    /// The tests do not read this: they work on the scenario passed to Check.
    /// </summary>
    public BaseScenario? Owner { get; set; }

    public bool IsLaunched => _launched;

    public bool IsInverted => _inverted;

    /// <summary>
    /// Makes a Once condition fail from here on until ResetLaunched; the other tests don't look at
    /// the flag. Check does not set it, so asking repeatedly does not use up the launch.
    /// </summary>
    public void Launched() => _launched = true;

    public void ResetLaunched() => _launched = false;

    private bool _failureReported;

    /// <summary>True the first time a failure of this condition is to be reported.</summary>
    internal bool MarkFailureReported()
    {
        // Nothing in this class sets the flag back, not even ResetLaunched, so a condition answers
        // true here once in its lifetime.
        if (_failureReported) return false;
        _failureReported = true;
        return true;
    }

    /// <summary>
    /// Changes this instance and returns it for chaining, so don't invert a condition that is
    /// shared. It sets the flag and does not toggle it: a second call leaves the condition
    /// inverted.
    /// </summary>
    public StepCondition Invert()
    {
        _inverted = true;
        return this;
    }

    /// <summary>
    /// With these values the two zero-count tests and the challenge button test fail until
    /// something sets the properties again.
    /// </summary>
    public static void ClearStatics()
    {
        TutorialElementTowerWith0Count = null;
        NameMagicWith0Count = null;
        HardModeAvalableOnVictoryScreen = false;
    }

    // ----- factories -----

    public static StepCondition None() => new(StepConditionType.None);

    public static StepCondition OnMap() => new(StepConditionType.OnMap);

    /// <summary>
    /// A count below 1 asks for at least one card, the same as 1; a count of 3 asks for three or
    /// more. Shards are not counted.
    /// </summary>
    public static StepCondition HasCard(string cardName, int count = 0) => new(StepConditionType.HasCard) { _data = cardName, _numData = count };

    /// <summary>
    /// With notInDeck, owning a listed card is not enough: if even one owned copy of a listed card
    /// is in the deck, the test fails.
    /// </summary>
    public static StepCondition HasAnyCard(string[] cards, bool notInDeck) => new(StepConditionType.HasAnyCard) { _strings = cards, _boolData = notInDeck };

    public static StepCondition StepName(ProfileRegistryKeys registryKey, string[] strings) => new(StepConditionType.StepName) { _registryKey = registryKey, _strings = strings };

    /// <summary>
    /// The stored number must equal the value exactly. A missing key reads as 0, so a value of 0
    /// also holds for a player who has no entry.
    /// </summary>
    public static StepCondition RegistryKey(ProfileRegistryKeys registryKey, int value) => new(StepConditionType.RegistryKey) { _registryKey = registryKey, _numData = value };

    /// <summary>
    /// With trueIfNotContanes the condition holds only while the key is missing; without it, only
    /// when the key is stored with a number above 0.
    /// </summary>
    public static StepCondition RegistryFlag(ProfileRegistryKeys registryKey, bool trueIfNotContanes) => new(StepConditionType.RegistryFlag) { _registryKey = registryKey, _boolData = trueIfNotContanes };

    public static StepCondition Once() => new(StepConditionType.OncePerLaunch);

    public static StepCondition IsBossOnMine(string mineName) => new(StepConditionType.IsBossOnMine) { _data = mineName };

    public static StepCondition HasLumen(int lumen) => new(StepConditionType.HasLumen) { _numData = lumen };

    /// <summary>
    /// With notCompleted the point must also have a completion count of 0.
    /// </summary>
    public static StepCondition IsMapPointVisible(string pointName, bool notCompleted) => new(StepConditionType.IsMapPointVisible) { _data = pointName, _boolData = notCompleted };

    public static StepCondition IsZoneUnlocked(string zoneName) => new(StepConditionType.IsZoneUnlocked) { _data = zoneName };

    /// <summary>
    /// Holds for any state other than unlocked, including a zone the profile has no entry for.
    /// </summary>
    public static StepCondition IsZoneLocked(string zoneName) => new(StepConditionType.IsZoneLocked) { _data = zoneName };

    public static StepCondition InSession(SessionManager.State[] sessionStates) => new(StepConditionType.InSession) { _sessionStates = sessionStates };

    /// <summary>
    /// Like the overload above, but the battle must also be on this map point.
    /// </summary>
    public static StepCondition InSession(string pointName, SessionManager.State[] sessionStates) => new(StepConditionType.InSession) { _data = pointName, _sessionStates = sessionStates };

    /// <summary>A battle whose level holds at least one of the enemies, in one of the states.</summary>
    public static StepCondition InSession(string[] creeps, SessionManager.State[] sessionStates) => new(StepConditionType.InSession) { _strings = creeps, _sessionStates = sessionStates };

    /// <summary>
    /// Both ends are included: (1, 5) holds for levels 1 to 5, (1, 1) for level 1 only, and (10, 0)
    /// from level 10 up with no limit.
    /// </summary>
    public static StepCondition HasLevel(int level, int maxLevel) => new(StepConditionType.HasLevel) { _numData = level, _numData2 = maxLevel };

    /// <summary>
    /// With noBlocked the scenario must also not be blocked at the moment of the check; the switch
    /// is kept as 1 or 0 in the number field.
    /// </summary>
    public static StepCondition NotFinished(bool noBlocked) => new(StepConditionType.NotFinished) { _numData = noBlocked ? 1 : 0 };

    /// <summary>No map pop-up is due: no level-up to announce, no reward letters to hand over, no offer, daily reward or sync question waiting.</summary>
    public static StepCondition NotNeedShowWindows() => new(StepConditionType.NotNeedShowWindows);

    /// <summary>
    /// Holds while the stored index is below the value, or while no index is stored at all.
    /// </summary>
    public static StepCondition RegistryStepIndexLessThan(ProfileRegistryKeys registryKey, int value) => new(StepConditionType.RegistryStepIndexLessThan) { _registryKey = registryKey, _numData = value };

    /// <summary>The levels after whose level-up screen the game may ask to be rated.</summary>
    public static readonly int[] RateUsLevels = [9, 20, 35, 45, 55, 65, 75, 80, 90];

    /// <summary>
    /// The key names the registry number that the player's level must exceed, which keeps the
    /// question from coming back at a level already recorded there.
    /// </summary>
    public static StepCondition RateUsCondition(ProfileRegistryKeys registryKey) => new(StepConditionType.RateUsCondition) { _registryKey = registryKey };

    public static StepCondition WinInRowCount(int count) => new(StepConditionType.WinInRowCount) { _numData = count };

    public static StepCondition ClickOnTowerWith0Count() => new(StepConditionType.ClickOnTowerWith0Count);

    public static StepCondition ClickOnMagicWith0Count() => new(StepConditionType.ClickOnMagicWith0Count);

    public static StepCondition HardModeButtonAvalable() => new(StepConditionType.HardModeButtonAvalable);

    /// <summary>
    /// A maximum: holds while at most this many points are active. The data string stays empty,
    /// which is how the test tells this form from the next.
    /// </summary>
    public static StepCondition HasActivePve(int maxCount) => new(StepConditionType.HasActivePve) { _numData = maxCount };

    /// <summary>
    /// A minimum, the reverse of the overload above. The difficulty's text makes the data string
    /// non-empty and so selects this form; the comparison itself uses the enum value.
    /// </summary>
    public static StepCondition HasActivePve(DifficultyMode difficultyMode, int minCount) => new(StepConditionType.HasActivePve) { _data = difficultyMode.ToString(), _difficulty = difficultyMode, _numData = minCount };

    /// <summary>
    /// A maximum: holds while no more than this many zones are for sale, so 0 asks for none.
    /// </summary>
    public static StepCondition HasForSaleZones(int maxCount) => new(StepConditionType.HasForSaleZones) { _numData = maxCount };

    public static StepCondition TimeToSpawnPve(TimeSpan minTime) => new(StepConditionType.TimeToSpawnPve) { _timeSpanData = minTime };

    public static StepCondition SpawnTeaserTower() => new(StepConditionType.SpawnTeaserTower);

    /// <summary>
    /// The battle must have spawned more than this number: 3 holds from the fourth wave on.
    /// </summary>
    public static StepCondition SpawnCreepsWaves(int waveCount) => new(StepConditionType.SpawnCreepsWaves) { _numData = waveCount };

    public static StepCondition InDeckWindow() => new(StepConditionType.InDeckWindow);

    /// <summary>The league window is the top window.</summary>
    public static StepCondition InLeaguesWindow() => new(StepConditionType.InLeaguesWindow);

    public static StepCondition HasMineLostMail() => new(StepConditionType.HasMineLostMail);

    public static StepCondition IsAnyLeaguePvpMapPointVisibleWithReward() => new(StepConditionType.IsLeaguePvpMapPointVisibleWithReward);

    /// <summary>A league group's leaderboard is the top window.</summary>
    public static StepCondition InRatingsWindow() => new(StepConditionType.InRatingsWindow);

    public static StepCondition CanUpgradeTower() => new(StepConditionType.CanUpgradeTower);

    public static StepCondition CanUseMagic() => new(StepConditionType.CanUseMagic);

    public static StepCondition CanBuildSecondTower(string towerKey) => new(StepConditionType.CanBuildSecondTower) { _data = towerKey };

    public static StepCondition HasCardsForFuse() => new(StepConditionType.HasCardsForFuse);

    public static StepCondition HasCardForEvolve() => new(StepConditionType.HasCardForEvolve);

    public static StepCondition HasShardInCurrentTab() => new(StepConditionType.HasShardInCurrentTab);

    public static StepCondition HasRuneAndCardForRune() => new(StepConditionType.HasRuneAndCardForRune);

    public static StepCondition OneFreeSlot() => new(StepConditionType.OneFreeSlot);

    public static StepCondition ChestsOnMap(int minCount, bool noCompleted) => new(StepConditionType.ChestsOnMap) { _numData = minCount, _boolData = noCompleted };

    /// <summary>
    /// A negative number of keys skips the key check; 0 or more is the least the player must own.
    /// </summary>
    public static StepCondition InOpenChestWindow(int keys, bool noCompleted) => new(StepConditionType.InOpenChestWindow) { _numData = keys, _boolData = noCompleted };

    public static StepCondition IsGameBonusUnlocked(GameBonus gameBonus) => new(StepConditionType.IsGameBonusUnlocked) { _gameBonus = gameBonus };

    /// <summary>
    /// The matching enum value has a different name, UnlockCastleZone, and that is the name
    /// ToString prints.
    /// </summary>
    public static StepCondition CastleZoneUnlocked() => new(StepConditionType.UnlockCastleZone);

    public static StepCondition ChestOnMapTutorialWasFinished() => new(StepConditionType.ChestOnMapTutorialWasFinished);

    /// <summary>The tower cards, deck slots and cards in the deck of the one layout the deck lesson starts in.</summary>
    public const int EquipLessonTowers = 3, EquipLessonSlots = 3, EquipLessonInDeck = 2;

    /// <summary>The waves a battle must have released before the upgrade lesson, and before the magic lesson.</summary>
    public const int UpgradeLessonWaves = 3, MagicLessonWaves = 6;

    /// <summary>The creeps that must be alive for the magic lesson.</summary>
    public const int MagicLessonCreeps = 3;

    // ----- evaluation -----

    /// <summary>The test's result, negated when the condition is inverted.</summary>
    public bool Check(PlayerProfile profile, BaseScenario scenario) => Test(profile, scenario) ^ _inverted;

    /// <summary>
    /// Reads the live state afresh on each call and keeps no result. Missing battles, windows or
    /// registries are mostly handled with null patterns that end in false, which Check then turns
    /// into true for an inverted condition.
    /// </summary>
    private bool Test(PlayerProfile profile, BaseScenario scenario)
    {
        // May be null, and the cases differ in what that means: a step index counts as not
        // reached, a flag gives the trueIfNotContanes answer, and a number reads as 0.
        PlayerProfileRegistry? registry = profile.Registry;
        switch (_conditionType)
        {
            case StepConditionType.OnMap:
                return Core.CanShowDialog();
            case StepConditionType.HasCard:
                int count = profile.Collection?.AllCards().Count(c => !c.IsShard && c.CardType?.Id == _data) ?? 0;
                return _numData < 1 ? count > 0 : count >= _numData;
            case StepConditionType.HasAnyCard:
                return HasAnyCardTest(profile);
            case StepConditionType.StepName:
                // A missing or null text fails; otherwise it must match one of the listed names
                // with exact case.
                return registry is not null && registry.GetTextValue(_registryKey, out string? step) && step is not null && _strings.Contains(step, StringComparer.Ordinal);
            case StepConditionType.RegistryKey:
                return (registry?.GetNumberValue(_registryKey, 0) ?? 0) == _numData;
            case StepConditionType.OncePerLaunch:
                return !_launched;
            case StepConditionType.RegistryFlag:
                // No registry or no entry: the factory's choice is the answer.
                if (registry is null || !registry.GetNumberValue(_registryKey, out int flag)) return _boolData;
                // The entry exists here, so trueIfNotContanes fails even when the stored number is
                // 0. Without it, a stored 1 holds and a stored 0 does not.
                return !_boolData && flag > 0;
            case StepConditionType.IsBossOnMine:
                // Left without a rule by the design, which raised a not-implemented error here (and so ended the
                // lesson's run loop); no lesson asks it, so it answers false instead. Not for want of bosses: a
                // captured mine gets a boss guard (PlayerProfile.GetBossOnMine).
                return false;
            case StepConditionType.HasMineLostMail:
                return profile.HasNewMineLostMessage();
            case StepConditionType.IsLeaguePvpMapPointVisibleWithReward:
                return profile.PvpManager.MineStates.TransientPointsState.Values.Any(LeagueMineScenario.Waiting);
            case StepConditionType.HasLumen:
                return (profile.Resources?.Lumen ?? 0) >= _numData;
            case StepConditionType.IsZoneUnlocked:
                return ZoneState(profile) == MapZoneState.Unlocked;
            case StepConditionType.IsZoneLocked:
                // Compares with Unlocked and not with Locked, so this stays the exact opposite of
                // IsZoneUnlocked for every zone state.
                return ZoneState(profile) != MapZoneState.Unlocked;
            case StepConditionType.IsMapPointVisible:
                // The pattern also rejects a null state, which is what PointState gives for an
                // unknown point.
                return PointState(profile) is { Visibility: MapPointVisibility.Visible } point && (!_boolData || point.CompleteCount == 0);
            case StepConditionType.InSession:
                return InSessionTest();
            case StepConditionType.HasLevel:
                return profile.Level >= _numData && (_numData2 < 1 || profile.Level <= _numData2);
            case StepConditionType.NotFinished:
                // A missing entry reads as 0 and counts as unfinished. The key comes from the
                // scenario passed in, so the same condition type serves different lessons.
                return (registry?.GetNumberValue(scenario.ScenarioKey, 0) ?? 0) == 0 && (_numData == 0 || !scenario.Blocked);
            case StepConditionType.NotNeedShowWindows:
                return !profile.WasLevelUp
                    && !profile.HasLootToHandOver
                    && profile.ContextOfferManager?.ReadyForActivationOffer is null
                    && !profile.IsDailyRewardTime
                    && !Core.NeedSync && !Core.InSync;
            case StepConditionType.RegistryStepIndexLessThan:
                // A missing index passes even with a limit of 0, where a stored index of 0 would
                // fail.
                return registry is null || !registry.GetNumberValue(_registryKey, out int index) || index < _numData;
            case StepConditionType.RateUsCondition:
                // All three must hold: the level-up screen was the last window closed, the level
                // is on the list, and it is above the recorded one. At level 20 a recorded 9
                // passes and a recorded 20 fails.
                return Ui.LastClosedWindowType == typeof(LevelUpScreen)
                    && RateUsLevels.Contains(profile.Level)
                    && profile.Level > (registry?.GetNumberValue(_registryKey, 0) ?? 0);
            case StepConditionType.WinInRowCount:
                return profile.WinInRowCount >= _numData;
            case StepConditionType.ClickOnTowerWith0Count:
                return !string.IsNullOrEmpty(TutorialElementTowerWith0Count);
            case StepConditionType.ClickOnMagicWith0Count:
                return !string.IsNullOrEmpty(NameMagicWith0Count);
            case StepConditionType.HardModeButtonAvalable:
                return HardModeAvalableOnVictoryScreen;
            case StepConditionType.SpawnCreepsWaves:
                // Strictly more, unlike the upgrade and magic tests below, which already hold when
                // their wave count is reached.
                return Core.SessionManager?.SpawnManager is { } spawn && spawn.SpawnedWavesCount > _numData;
            case StepConditionType.CanUpgradeTower:
                // The cheap counts come first, so ChooseTower is asked only when towers stand and
                // enough waves have come; a null from it means there is no tower to point at.
                return Core.SessionManager is { SpawnManager: { } towersSpawn } upgrading
                    && towersSpawn.Towers.Count > 0 && towersSpawn.SpawnedWavesCount >= UpgradeLessonWaves
                    && TowerUpgradeScenario.ChooseTower(upgrading) is not null;
            case StepConditionType.CanUseMagic:
                return Core.SessionManager is { SpawnManager: { } magicSpawn, EntityManager: { } entities } casting
                    && magicSpawn.SpawnedWavesCount >= MagicLessonWaves && casting.CanUseMagic() && entities.CreepsIsAlive(MagicLessonCreeps);
            case StepConditionType.CanBuildSecondTower:
                // One tower standing that has done its share of damage, and the named tower affordable and in the deck.
                return Core.SessionManager is { SpawnManager: { } secondSpawn } building
                    && secondSpawn.Towers.Count == 1 && building.TowerDamage > FirstCombatScenario.SecondTowerDamage
                    && building.CanBuildTower(_data);
            case StepConditionType.HasActivePve:
                return HasActivePveTest(profile);
            case StepConditionType.HasForSaleZones:
                return profile.ForSaleZonesCount <= _numData;
            case StepConditionType.TimeToSpawnPve:
                return profile.IsTimeToSpawnPve(_timeSpanData);
            case StepConditionType.SpawnTeaserTower:
                return Core.SessionManager is { IsInitialized: true, HasTeaserInSession: true };
            case StepConditionType.InLeaguesWindow:
                return Ui.Get<WindowController>()?.ActiveContext is LeagueWindowContext;
            // Two enum values share one test; only InRatingsWindow has a factory here.
            case StepConditionType.InRatingsWindow or StepConditionType.InLeagueLeaderboardWindow:
                return Ui.Get<WindowController>()?.ActiveContext is LeagueGroupLeaderboardWindowContext;
            case StepConditionType.InDeckWindow:
                return Ui.Get<WindowController>()?.ActiveContext is CollectionWindowContext { Mode: CollectionWindow.Mode.Deck };
            case StepConditionType.HasCardsForFuse:
                return profile.Collection is { } fuseCollection && FuseScenario.FusableTypeId(fuseCollection.AllCards()).Length > 0;
            case StepConditionType.HasCardForEvolve:
                // The kinds form one pattern, so CanEvolveCard is asked for towers and magic alike
                // and for no other kind. Comparing with true turns a missing collection into
                // false.
                return profile.Collection?.AllCards().Any(c => c.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic && EvolvePanel.CanEvolveCard(c)) == true;
            case StepConditionType.HasShardInCurrentTab:
                // The lesson's step finds its shard with this same method, so the condition and
                // the step agree on which card is meant; a change to the search affects both.
                return ShardsScenario.ShardInCurrentTab(profile) is not null;
            case StepConditionType.HasRuneAndCardForRune:
                // The key must be absent altogether: any stored number, even 0, ends the lesson's
                // chance. The rune and card search comes last, after the cheaper registry reads.
                return registry is not null && !registry.GetNumberValue(ProfileRegistryKeys.RuneWasInserted, out _)
                    && registry.GetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, 0) >= RunesScenario.BattlesWithRune
                    && profile.Collection is { } runeCollection && RunesScenario.GetRuneAndCard(runeCollection.AllCards()).Card is not null;
            case StepConditionType.OneFreeSlot:
                // Exact counts, not minimums: three towers, three slots and two in the deck leave
                // one tower and one free slot. A fourth tower or a larger deck makes the test
                // fail.
                return profile.Collection is { } deckCollection
                    && deckCollection.AllCards(CardInstanceKind.Tower, false).Count() == EquipLessonTowers
                    && deckCollection.TowerDeckSize == EquipLessonSlots
                    && deckCollection.TowerDeck.Count() == EquipLessonInDeck;
            case StepConditionType.ChestsOnMap:
                // The minimum counts visible chests, while noCompleted looks at the completion
                // count and requires it to be 0.
                return profile.BonusManager is { } chests && chests.VisibleCount >= _numData && (!_boolData || chests.CompleteCount == 0);
            case StepConditionType.InOpenChestWindow:
                // The two optional requirements can only reject; the window test below gives the
                // final answer.
                if (_boolData && profile.BonusManager.CompleteCount != 0) return false;
                if (_numData >= 0 && (profile.Resources?.Keys ?? 0) < _numData) return false;
                // The window must exist, be enabled and have been opened for a chest; a missing
                // window or context fails the pattern.
                return Ui.Get<WindowController>()?.TakeCardWindow is { Enabled: true, Context.IsChest: true };
            case StepConditionType.IsGameBonusUnlocked:
                return profile.IsUnlocked(_gameBonus);
            case StepConditionType.UnlockCastleZone:
                // Unlike the zone tests above, this takes its zone name from the map controller; a
                // profile without that entry fails.
                return profile.Data.ZonesState.TryGetValue(MapUiController.CastleZoneName, out MapZoneState castleZone) && castleZone == MapZoneState.Unlocked;
            case StepConditionType.ChestOnMapTutorialWasFinished:
                return profile.BonusManager.CompleteCount > 0;
            case StepConditionType.None:
                // Does not hold as it stands, so an inverted None always holds.
                return false;
            default:
                // A number no test has (a damaged table): it does not hold.
                return false;
        }
    }

    // With a difficulty: at least that many active points of it; without: at most that many active points.
    private bool HasActivePveTest(PlayerProfile profile)
    {
        IReadOnlyList<MapPointState> active = profile.ActivePves;
        // With a maximum of 0 this holds only while no point is active.
        if (_data.Length == 0) return active.Count <= _numData;
        int count = 0;
        for (int i = 0; i < active.Count; i++)
            if (active[i].DifficultyMode == _difficulty) count++;
        return count >= _numData;
    }

    private bool HasAnyCardTest(PlayerProfile profile)
    {
        // Without names to look for or a collection to search the answer is false, even when
        // notInDeck is set.
        if (_strings.Length == 0 || profile.Collection is not { } collection) return false;
        // Collected into a list once, because the cards are both counted and compared with the
        // deck below.
        var cards = collection.AllCards().Where(c => !c.IsShard && c.CardType is { } type && _strings.Contains(type.Id, StringComparer.Ordinal)).ToList();
        if (!_boolData) return cards.Count > 0;
        var inDeck = collection.GetCardsInDeck().ToHashSet();
        // The count is checked because All is true on an empty list: a player owning none of the
        // cards would otherwise pass. With two owned copies, one of them in the deck, the result
        // is false.
        return cards.Count > 0 && cards.All(c => !inDeck.Contains(c));
    }

    /// <summary>
    /// A zone without an entry counts as locked, so IsZoneLocked holds for a misspelled name.
    /// </summary>
    private MapZoneState ZoneState(PlayerProfile profile) =>
        profile.Data.ZonesState.TryGetValue(_data, out MapZoneState state) ? state : MapZoneState.Locked;

    private MapPointState? PointState(PlayerProfile profile)
    {
        // An unknown point name raises KeyNotFoundException; turning it into null makes the
        // visibility test fail quietly, where the exception would otherwise leave Check.
        try
        {
            return profile.GetPointState(_data);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Each line removes one reason to refuse, and an empty filter refuses nothing. The fixed rules
    /// come first: there must be a battle with progress, outside the two castle modes and without a
    /// friend help id.
    /// </summary>
    private bool InSessionTest()
    {
        if (Core.SessionManager is not { } session) return false;
        if (session.SessionMode is SessionMode.Castle or SessionMode.CastleBonus) return false;
        if (session.SessionProgress is not { } progress || !string.IsNullOrEmpty(progress.FriendHelpId)) return false;
        // The name must match in full, case included.
        if (_data.Length > 0 && progress.PointName != _data) return false;
        if (_sessionStates.Length > 0 && !_sessionStates.Contains(session.SessionState)) return false;
        // With names given, one match among the level's entities is enough. A level without spawn
        // settings gives an empty list, and so false.
        return _strings.Length == 0 || (session.MapLevel?.SpawnSettings?.GetAllEntities() ?? []).Any(e => _strings.Contains(e, StringComparer.Ordinal));
    }

    /// <summary>
    /// Shows the type, the inversion and the data string only: HasLevel(1, 5) prints as "HasLevel",
    /// and an inverted HasCard for card X as "!HasCard(X)".
    /// </summary>
    public override string ToString() => (_inverted ? "!" : "") + _conditionType + (_data.Length > 0 ? "(" + _data + ")" : "");
}
