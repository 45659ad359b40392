/*
 * Holds the data that describes a contextual hint: the screen it belongs to, the event that turns
 * it on, the event that turns it off, and its content. The types carry no logic; a record pairs
 * one screen value with two values of the same trigger enum, so any event can serve at either end.
 */
namespace Korv;

public enum TutorialScreens
{
    WorldMap = 0,
    SessionPreview = 1,
    SessionBattle = 2,
}

/// <summary>The game events that switch hints.</summary>
public enum TutorialHelperTriggers
{
    /// <summary>
    /// Each number is written out, so reordering names leaves values unchanged; 0 to 46 are taken.
    /// </summary>
    Start = 0, AvailableStoryLevel = 1, CompletedStoryLevel = 2, AvailableMine = 3, BossAssignedToMine = 4,
    AvailableAmountOfLumen = 5, BoughtBooster = 6, AvailableTwoIdenticalCards = 7, FusedCard = 8, LevelUp = 9,
    UnlockZone = 10, AvailableBonusOnMap = 11, TakeBonusOnMap = 12, AvailableRune = 13, InsertedRune = 14,
    AvailablePVPLevel = 15, CompletePVPLevel = 16, CompletedQuest = 17, TookRewardForQuest = 18, CompletedJob = 19,
    TookRewardForJob = 20, PlunderMine = 21, LetterAboutPlunderMine = 22, CaptureMine = 23, LetterAboutCaptureMine = 24,
    AvailableEPVELevel = 25, CompletedEPVELevel = 26, CompletedEPVEStageLevel = 27, AvailableRPVELevel = 28, CompletedRPVELevel = 29,
    CanEvolveCard = 30, EvolvedCard = 31, StartBattle = 32, InfoInBattle = 33, CompletedInfoInBattle = 34,
    ContainsSpecialEnemies = 35, EquipDeckForSpecialEnemies = 36, BuildTower = 37, AfterWaves = 38, CastMagic = 39,
    UseCountZero = 40, CanUpgradeTower = 41, UpgradedTower = 42, ContainsFlyEnemies = 43, BuildAirOccupierTower = 44,
    StartPVPLevel = 45, StartEPVELevel = 46,
}

/// <summary>The design record of one contextual hint.</summary>
public sealed class TutorialHelperSettings
{
    public string Key = string.Empty;
    public TutorialScreens Screen;
    /// <summary>
    /// Left unset, this is Start, the zero value.
    /// </summary>
    public TutorialHelperTriggers ActivationTrigger;

    /// <summary>When the event comes with a value, the value must be at least this.</summary>
    public float ActivationMinValue;
    /// <summary>
    /// No member means "none": an unset field also reads as Start.
    /// </summary>
    public TutorialHelperTriggers DeactivationTrigger;

    /// <summary>Order within the screen; lower first.</summary>
    public int Priority;
    /// <summary>
    /// Null until set, as are Images and TimeSpans, whereas Descriptions starts as an empty array.
    /// </summary>
    public string? Title;
    public string[] Descriptions = [];
    public string[]? Images;
    public float[]? TimeSpans;
}
