namespace Korv;

/// <summary>The grid the battle maps are laid out on.</summary>
public static class MapGrid
{
    /// <summary>World units between the centres of two neighbouring tiles.</summary>
    public const float TileSpacing = 70f;
}
