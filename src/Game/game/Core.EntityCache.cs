namespace Korv;

public partial class Core
{
    /// <summary>The crew bonus memo the screens open around one refresh.</summary>
    public static Korvex.EntityCache EntityCache => Korvex.EntityCache.Shared;
}
