namespace Korv;

/// <summary>
/// Walks a creep along its path (a component without a settings record). This holds the remaining
/// route length that target sorters read; the waypoints and the stepping along them come with the
/// battle map's path work.
/// </summary>
public class PathComponent : EntityComponent<EntityComponentSettings>
{
    public PathComponent() : base(null)
    {
    }

    /// <summary>The remaining length of the route: the nodes still ahead plus 50 per waypoint still ahead.</summary>
    public int PathLength { get; protected set; }
}
