namespace Korv;

/// <summary>Why the collection refuses a fuse before it changes anything.</summary>
public enum FuseRefusal
{
    /// <summary>Nothing stands in the way (the Lumen is checked by the fuse itself).</summary>
    None = 0,

    /// <summary>The card or a material is a friend's lent card.</summary>
    FriendCard = 1,

    /// <summary>A material guards a mine.</summary>
    OnMine = 2,

    /// <summary>The card or a material is no longer in the collection.</summary>
    NotOwned = 3,

    /// <summary>The choice itself is unsound: the card fed into itself, a material listed twice or offered as what it is not.</summary>
    Selection = 4,

    /// <summary>None of the materials feeds the card (use enchants below its base rarity, shard offers below a whole set).</summary>
    NothingUsable = 5,
}
