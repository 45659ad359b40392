/*
 * Classifies world-map points and zones by kind, visibility, status and lock state, as plain
 * numbered values without logic.
 */
namespace Korv;

/// <summary>Kinds of world-map points. The numbers are stored in saves.</summary>
public enum MapPointType
{
    Story = 0,
    Text = 1,
    Mine = 2,
    Bonus = 3,
    Endless = 4,
    ReplayablePve = 5,
    RaidPve = 6,
    FriendPve = 7,
    LeagueMine = 8,
}

/// <summary>
/// A field never assigned holds 0, so it reads as Locked.
/// </summary>
public enum MapPointVisibility
{
    Locked = 0,
    Unlocked = 1,
    Visible = 2,
    VisibleDeactive = 3,
}

/// <summary>
/// None takes 0, which keeps an unassigned status distinct from New.
/// </summary>
public enum MapPointStatus
{
    None = 0,
    New = 1,
    Normal = 2,
    CanReset = 3,
    Next = 4,
}

public enum MapZoneState
{
    Locked = 0,
    ForSale = 1,
    Unlocked = 2,
}

/// <summary>Why a point's visibility changes.</summary>
public enum PointVisibilityReason
{
    /// <summary>
    /// Being 0, this is also what a default reason reads as.
    /// </summary>
    Complete = 0,
    Spawn = 1,
    ZoneUnlock = 2,
    Progress = 3,
    Scenario = 4,
    Expired = 5,
    GodMode = 6,
    Cheat = 7,
    MiningFinished = 8,
    WonPvp = 9,
    LostPvp = 10,
    Transient = 11,
    Activate = 12,
    Reset = 13,
    Reactivate = 14,
    IsOld = 15,
}

/// <summary>
/// Zero means Active here, whereas a default MapPointVisibility is Locked.
/// </summary>
public enum ShowMapPointType
{
    Active = 0,
    Inactive = 1,
    DifficultyUp = 2,
}
